/*
 * Covers a dropped item from its throw to its delivery, together with the pieces it relies on. The
 * main tests spawn a hero and a loot holder, let the holder cast the shipped drop skill, attach a
 * reward and then step the stage, reading the skill's flags, its projectiles and the delivered
 * rewards. The look table is static state on the skill class, so it has to be set before the skill
 * meets its item. The later classes test the map floor, the look table, the emitter's series of
 * copies and the homing flight on their own.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Commands;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.ES;
using KV.Feature.E;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>
/// A dropped item on a small stage, run by the shipped item-drop skill of the loot holder: it is thrown out once the
/// holder knows its item, lies on the floor, flies to the hero when touched or when the dungeon is completed, is
/// handed over once and the holder dies.
/// </summary>
public sealed class ItemDropTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");
    private static readonly SkillId DropSkill = new("100_Spawn1_1");
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each its own
    /// directory, which Dispose removes.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "kv-drops-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost host;
    private readonly SkillGalleryStage stage;
    /// <summary>
    /// Filled through the signal that Give attaches, so its count shows how often a reward was
    /// handed over, not merely whether it was.
    /// </summary>
    private readonly List<AbsRewardLogic> delivered = new();

    public ItemDropTests()
    {
        host = new EngineHost(new EngineHostOptions { DataDirectory = data, ContentDirectory = Content });
        // The readers are registered here because Fight loads the shipped skill configuration
        // through these resources.
        SkillConfigAssets.RegisterReaders(host.Resources);
        stage = new SkillGalleryStage(null, visuals: false);
        // The look is not under test here: entries without effects keep the projectiles bare.
        ItemDropSkill.SharedDropItemConfig = new DropItemConfig { sdvesvs = [new DropItemEntry("Weapon", Rarity.Epic), new DropItemEntry("", Rarity.Common)] };
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the data directory when that is deleted.
        host.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The move speed of zero keeps hero and holder where they were placed, so the distance between
    /// them changes only when a test moves one.
    /// </summary>
    private static CharacterConstantStat Kind(string name, int group) => new() { groupId = group, subId = 1, name = name, moveSpeed = 0f };

    /// <summary>
    /// Puts the hero on side A at the given x and the holder on side B at the origin, steps once,
    /// and casts the drop skill from the shipped configuration. The holder has no item yet: the
    /// skill is running but waits until Give is called. The exact type check makes sure the skill
    /// id leads to ItemDropSkill and not to a general skill.
    /// </summary>
    private (DefaultSkillCharacter Hero, DefaultSkillCharacter Holder, ItemDropSkill Skill) Fight(float heroX)
    {
        var frames = host.Resources.Load<SkillFrameConfig>(SkillConfigAssets.SkillConfigPath(100, DropSkill))!;
        var hero = stage.Spawn(Kind("Hero", 1), "A", new Vector3(heroX, 0, 0), [], null);
        var holder = stage.Spawn(Kind("Holder", 100), "B", new Vector3(0, 0, 0), [(DropSkill, frames)], null, hp: 50);
        stage.Step(Frame);
        var skill = Assert.IsType<ItemDropSkill>(holder.Cast(DropSkill, SkillCastingSource.System()));
        return (hero, holder, skill);
    }

    /// <summary>
    /// Hands the holder its reward by adding a component to its entity, which the running skill
    /// finds on a later step. A test must therefore call Run after this before it looks at the
    /// chosen entry or the projectiles.
    /// </summary>
    private void Give(DefaultSkillCharacter holder, AbsRewardLogic item, Rarity rarity)
    {
        var signal = new EquipmentPickupSignal();
        signal.AddListener(delivered.Add);
        holder.Entity!.AddComponent(new DroppedEquipment(item, new Look(rarity), signal));
    }

    /// <summary>
    /// Steps until the time is reached, so a part of a frame still costs a whole step; Frame * 2
    /// makes exactly two.
    /// </summary>
    private void Run(ItemDropSkill skill, float seconds)
    {
        // The stage steps the holder, whose step runs its skill, then the projectiles.
        for (var t = 0f; t < seconds; t += Frame) stage.Step(Frame);
    }

    private static Vector2 PositionOf(Projectile p) => p.Entity!.GetComponent<ProjectilePositionComponent>()!.Position;

    /// <summary>
    /// Counts hits waiting in the health component. The holder's death is seen here as a queued
    /// hit, not as lost health.
    /// </summary>
    private static int QueuedOn(DefaultSkillCharacter c) => c.Entity!.GetComponent<KV.Combat.Damage.HealthComponent>()!.PendingDamage.Count;

    [Fact]
    public void The_item_is_thrown_only_once_the_holder_knows_it_and_then_lies_on_the_floor()
    {
        var (_, holder, skill) = Fight(heroX: 8f);
        Run(skill, 0.3f);
        // A third of a second with no item known must produce neither a projectile nor the event
        // that would launch it.
        Assert.Empty(skill.GetLaunchedProjectiles());
        Assert.Null(skill.DroppingProjectileEvent);

        Give(holder, new GoldRewardLogic(10), Rarity.Common);
        Run(skill, 2.5f);

        // 2.5 s is enough for the throw and its bounces to end, and the hero at x = 8 is too far
        // off to touch the item.
        var item = Assert.Single(skill.GetLaunchedProjectiles());
        var lying = PositionOf(item);
        Run(skill, 1f);
        Assert.False(item.IsDeleted);
        // One more second may move the item by less than 0.05 units, which tells a resting item
        // from one that is still sliding or bouncing.
        Assert.True(Vector2.Distance(lying, PositionOf(item)) < 0.05f, $"the item moved from {lying} to {PositionOf(item)}");
        Assert.InRange(lying.Y, 0f, 0.6f);
        Assert.Empty(delivered);
        Assert.Equal(0, QueuedOn(holder));
    }

    [Fact]
    public void A_completed_dungeon_flies_the_lying_item_into_the_hero_delivers_it_once_and_the_holder_dies()
    {
        var (hero, holder, skill) = Fight(heroX: 6f);
        var item = new GoldRewardLogic(25);
        Give(holder, item, Rarity.Common);
        Run(skill, 2f);
        var lying = Assert.Single(skill.GetLaunchedProjectiles());
        var lay = PositionOf(lying);

        skill.OnDungeonEnd(null, RunStatus.Completed);
        // Two steps suffice to swap the projectiles: the lying one is deleted and a new one with
        // the tracking trajectory replaces it. The hero is still too far away for a delivery, so
        // the empty list below shows that completing the dungeon does not hand the item over by
        // itself.
        Run(skill, Frame * 2);
        Assert.True(lying.IsDeleted);
        Assert.True(skill.IsFollowActivated);
        var flying = Assert.Single(skill.GetLaunchedProjectiles());
        // The new projectile has already flown for a moment, so the start is compared with some
        // slack instead of exactly.
        Assert.True(Vector2.Distance(lay, PositionOf(flying)) < 0.6f, $"the flight starts where the item lay: {lay} vs {PositionOf(flying)}");
        Assert.IsType<ItemTrackTrajectory>(flying.Entity!.GetComponent<ProjectileTrajectoryComponent>()!.Logic);
        Assert.Empty(delivered);

        Run(skill, 2f);
        Assert.True(skill.HasDeliveredItem);
        // The very same reward object must arrive, not an equal copy.
        Assert.Same(item, Assert.Single(delivered));
        var kill = Assert.Single(holder.Entity!.GetComponent<KV.Combat.Damage.HealthComponent>()!.PendingDamage);
        // The kill is a hit for a share of health: scale 1 with isHpPercent set means the whole of
        // it, whatever the holder's HP. The holder is named as its own attacker, and the hero gets
        // no hit from the item that flew into it.
        Assert.True(kill.isHpPercent);
        Assert.Equal(1f, kill.damageScale);
        Assert.Equal(holder.Id(), kill.attackerId);
        Assert.Equal(0, QueuedOn(hero));

        // The skill keeps being stepped after the delivery, which would expose a second hand-over.
        Run(skill, 1f);
        Assert.Single(delivered);
    }

    [Fact]
    public void The_hero_touching_the_lying_item_takes_it_at_once_without_a_flight()
    {
        var (hero, holder, skill) = Fight(heroX: 8f);
        Give(holder, new GoldRewardLogic(5), Rarity.Common);
        Run(skill, 2f);
        Assert.Empty(delivered);
        var at = PositionOf(Assert.Single(skill.GetLaunchedProjectiles()));
        // Placing the hero on the item's x stands in for walking there. The dungeon is not ended,
        // so the item can only be taken by touch.
        hero.SceneObject()!.Transform.Position = new Vector3(at.X, 0, 0);
        Run(skill, 0.2f);
        Assert.True(skill.HasReachedTarget);
        // The follow flag may be either way after a touch, as long as no projectile is left
        // flying.
        Assert.False(skill.IsFollowActivated && skill.GetLaunchedProjectiles().Count > 0);
        Assert.Single(delivered);
        Assert.Empty(skill.GetLaunchedProjectiles());
        // The touch ends the holder in the same way as a flight does, with one queued hit, and
        // again leaves the hero unhurt.
        Assert.Equal(1, QueuedOn(holder));
        Assert.Equal(0, QueuedOn(hero));
    }

    [Fact]
    public void A_failed_dungeon_stops_the_skill_and_hands_nothing_over()
    {
        var (_, holder, skill) = Fight(heroX: 6f);
        Give(holder, new GoldRewardLogic(5), Rarity.Common);
        Run(skill, 2f);
        skill.OnDungeonEnd(null, RunStatus.Failed);
        Run(skill, 2f);
        // Failure interrupts the skill, so the item is not delivered and the holder gets no
        // killing hit either, unlike on completion.
        Assert.True(skill.IsInterrupted());
        Assert.Empty(delivered);
        Assert.Equal(0, QueuedOn(holder));
    }

    [Theory]
    [InlineData(EquipmentSlot.Weapon, Rarity.Epic, "Weapon", Rarity.Epic)]
    [InlineData(null, Rarity.Common, "", Rarity.Common)]
    public void The_entry_is_chosen_by_the_equipment_kind_and_the_rarity(EquipmentSlot? slot, Rarity rarity, string key, Rarity entryRarity)
    {
        var (_, holder, skill) = Fight(heroX: 8f);
        // A slot makes an equipment reward, looked up by the slot's name; null makes a gold
        // reward, which has no kind and uses the empty key. The constructor's table holds exactly
        // these two entries.
        AbsRewardLogic item = slot is { } s ? new EquipmentRewardLogic(new EquipmentConfigId(s, rarity, EquipmentGrade.One, 1, 0f, [])) : new GoldRewardLogic(1);
        Give(holder, item, rarity);
        Run(skill, Frame * 2);
        Assert.NotNull(skill.DropItemEntry);
        Assert.Equal((key, entryRarity), (skill.DropItemEntry!.sdfas4, skill.DropItemEntry.sdfas5));
    }

    [Fact]
    public void The_drop_and_track_projectiles_take_the_entry_look_and_its_pickup_effect()
    {
        ItemDropSkill.SharedDropItemConfig = new DropItemConfig
        {
            sdvesvs = [new DropItemEntry("", Rarity.Common) { sdfas1 = "Effect/DropItem/dropCommon", sdfas2 = "Effect/DropItem/trackCommon", sdfas3 = "Effect/DropItem/impactCommon" }],
        };
        var (_, holder, skill) = Fight(heroX: 8f);
        Give(holder, new GoldRewardLogic(1), Rarity.Common);
        Run(skill, Frame * 2);
        var drop = (CP.RangerProjectile)((CP)skill.DroppingProjectileEvent!.Action()).ShowProjectile();
        var track = (CP.RangerProjectile)((CP)skill.TrackingProjectileEvent!.Action()).ShowProjectile();
        Assert.Equal(("Effect/DropItem/dropCommon", "Effect/DropItem/trackCommon"), (drop.prefabPath, track.prefabPath));
        foreach (var lifetime in drop.lifetimes.Concat(track.lifetimes))
        {
            // The pickup effect belongs to the contact lifetime, the one that ends when the item
            // meets its target. Lifetimes of other types must keep an empty path, or an item that
            // merely ran out would show the pickup effect.
            var expected = lifetime.ShowLifetimeType() == CP.LifetimeType.Contact ? "Effect/DropItem/impactCommon" : "";
            Assert.Equal(expected, lifetime.destroyVfx.prefabPath);
        }
    }

    [Fact]
    public void Two_holders_of_one_loaded_configuration_keep_each_their_own_look()
    {
        ItemDropSkill.SharedDropItemConfig = new DropItemConfig
        {
            sdvesvs =
            [
                new DropItemEntry("", Rarity.Common) { sdfas1 = "drop common", sdfas2 = "track common" },
                new DropItemEntry("", Rarity.Epic) { sdfas1 = "drop epic", sdfas2 = "track epic" },
            ],
        };
        // Both fights load the configuration from the same path. If a skill wrote its look into
        // the loaded events instead of its own, the holder handled last would change the look of
        // the other.
        var (_, first, a) = Fight(heroX: 8f);
        var (_, second, b) = Fight(heroX: -8f);
        Give(first, new GoldRewardLogic(1), Rarity.Common);
        Give(second, new GoldRewardLogic(1), Rarity.Epic);
        // Run takes one skill, but it steps the whole stage, so the second holder has met its item
        // as well.
        Run(a, Frame * 2);
        static string PathOf(BaseEvent? e) => ((CP.RangerProjectile)((CP)e!.Action()).ShowProjectile()).prefabPath;
        Assert.Equal(("drop common", "drop epic"), (PathOf(a.DroppingProjectileEvent), PathOf(b.DroppingProjectileEvent)));
        Assert.Equal(("track common", "track epic"), (PathOf(a.TrackingProjectileEvent), PathOf(b.TrackingProjectileEvent)));
    }

    /// <summary>The look of a reward as the holder reads it: only its rarity matters here.</summary>
    private sealed class Look(Rarity rarity) : AbsVisualInfo
    {
        public override string IconName() => "";
        public override string IconAtlasName() => "";
        public override Rarity Rarity() => rarity;
        public override string Name() => "item";
        public override string ItemType() => "";
        public override string Desc() => "";
    }
}

/// <summary>The shipped maps' floor as bouncing items meet it.</summary>
public sealed class MapFloorTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Maps/Map1/TerrainCollider/Forest")]
    [InlineData("Maps/Map1/TerrainCollider/Arena")]
    [InlineData("Maps/Map400/TerrainCollider/Ruins")]
    public void A_bouncing_item_comes_to_rest_on_the_floor_surface_not_inside_it(string path)
    {
        // The templates have to be installed before a map can be fetched by its path.
        KV.Content.Templates.GameTemplates.Install(host.Host);
        var map = host.Host.Resources.GetTemplate(path)!.Instantiate();
        var bounds = map.GetComponent<KV.Core.Gameplay.MapColliderBoundaries>()!;
        // Snapping from a point 5 units up finds the walkable surface at height 0. The bottom
        // collider must sit at that same height, since bouncing items meet the collider while
        // characters are snapped to the surface.
        var surface = bounds.SnapToGround(new Vector3(3f, 5f, 0f)).Y;
        Assert.Equal(0f, surface, 3);
        Assert.Equal(surface, bounds.bottom!.Transform.Position.Y, 3);
    }
}

/// <summary>The drop-item table: the first entry of a key and rarity, nothing for another rarity, and what a fight preloads.</summary>
public sealed class DropItemConfigTests
{
    [Fact]
    public void Look_up_takes_the_first_entry_of_the_key_and_rarity_and_nothing_for_another_rarity()
    {
        var first = new DropItemEntry("Armor", Rarity.Magic) { sdfas1 = "a" };
        // Two entries share the key Armor and the rarity Magic, so the lookup result shows that
        // the earlier one wins.
        var config = new DropItemConfig { sdvesvs = [new DropItemEntry("Armor", Rarity.Common), first, new DropItemEntry("Armor", Rarity.Magic) { sdfas1 = "b" }] };
        Assert.Same(first, config.GetEntry("Armor", Rarity.Magic));
        Assert.Null(config.GetEntry("Armor", Rarity.Epic));
        Assert.Null(config.GetEntry("Weapon", Rarity.Common));
        // The list follows the table's order and leaves out unset paths, yet it includes "b",
        // although a lookup never returns that entry.
        Assert.Equal(["a", "b"], config.ListAllPrefabPaths());
    }

    [Fact]
    public void The_shipped_table_gives_every_kind_and_rarity_a_look_that_exists()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var data = Path.Combine(Path.GetTempPath(), "kv-drop-table-" + Guid.NewGuid().ToString("N"));
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = data, ContentDirectory = content });
        SkillConfigAssets.RegisterReaders(host.Resources);
        KV.Content.Templates.GameTemplates.Install(host);
        var config = host.Resources.Load<DropItemConfig>(DropItemConfig.ResourcePath)!;
        // The empty key is the one used for rewards without an equipment kind, such as gold. Empty
        // is left out of the rarities, as the table need not have a look for it.
        foreach (var key in new[] { "Weapon", "Armor", "Accessory", "Costume", "" })
        {
            foreach (var rarity in Enum.GetValues<Rarity>().Where(r => r != Rarity.Empty))
            {
                var entry = config.GetEntry(key, rarity);
                Assert.True(entry is not null, $"no look for '{key}' {rarity}");
                // Loading each path as a template catches a mistyped one here, naming it in the
                // message, rather than in a running fight.
                foreach (var path in new[] { entry!.DropFxPath, entry.TrackFxPath, entry.ImpactFxPath })
                    Assert.True(host.Resources.Load<Template>(path) is not null, $"no effect at '{path}'");
            }
        }
    }
}

/// <summary>The emitter logic's series: the angles it deals, the frames it schedules and where the copies go.</summary>
public sealed class EmitterLogicTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a frame config with one manually triggered projectile event, which is the template
    /// the emitter copies. Its direction must be an angle representation, because AngleOf casts to
    /// that type when it reads the angle of a copy.
    /// </summary>
    private static SkillFrameConfig FramesWith(EmitterSkillConfig extras)
    {
        var template = new BaseEvent
        {
            trigger = new ManualTrigger(),
            action = new CP
            {
                projectile = new CP.RangerProjectile
                {
                    trajectoryConfig = new CP.BulletTrajectoryConfig { direction = new CP.AngleDirectionRepresentation() },
                    lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 0.1f }],
                    damageTickerConfig = new CP.NoneDamageTickerConfig(),
                },
            },
        };
        var frames = new SkillFrameConfig { lifetimeInSeconds = 5f, eventCollection = [new EventCollection { events = [template] }] };
        frames.extrasObject = extras;
        return frames;
    }

    /// <summary>
    /// The series is already built when the constructor returns, so it can be read without casting
    /// the skill. Frames and angles are taken from the same series in the same order: the entries
    /// at one index belong to the same copy.
    /// </summary>
    private (EmitterKvSkill Skill, List<float> Frames, List<float> Angles) Emit(EmitterConfig emitter)
    {
        var frames = FramesWith(new EmitterSkillConfig { emitter = emitter });
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Caster" }, "A", Vector3.Zero, [], null);
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("1_Skill1_1"), null, null);
        var skill = new EmitterKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        var series = skill.Emitter!.Series;
        return (skill, series.Select(e => ((TimelineTrigger)e.Trigger()).frame).ToList(), series.Select(AngleOf).ToList());
    }

    private static float AngleOf(BaseEvent e) =>
        ((CP.AngleDirectionRepresentation)((CP.RangerProjectile)((CP)e.Action()).ShowProjectile()).trajectoryConfig.direction).angle;

    [Theory]
    [InlineData(0.2f, new[] { 6f, 9f, 12f })]
    [InlineData(0f, new[] { 0f, 3f, 6f })]
    public void A_series_of_three_is_scheduled_at_its_interval_after_the_wait(float wait, float[] expected)
    {
        // The wait of 0.2 s is frame 6 and the interval of 0.1 s is 3 frames, which gives 6, 9 and
        // 12. A density of 3 splits 0 to 90 into steps of 30, so the angles are 0, 30 and 60. They
        // are sorted first because the order of dealing is not promised here.
        var (skill, frames, angles) = Emit(new EmitterConfig { waitTime = wait, count = 3, interval = 0.1f, launchAngle = new LaunchAngleRange { from = 0, to = 90, density = 3 } });
        Assert.Equal(expected, frames);
        Assert.Equal([0f, 30f, 60f], angles.Order());

        // Copies with a wait join the running phase's waiting events; without one they go to the first phase.
        skill.OnCast(skill.GetCaster());
        // At 0.11 s the copies on frames 0 and 3 are due when there is no wait, and none with a
        // wait of 0.2 s.
        skill.Update(0.11f);
        var launched = skill.GetLaunchedProjectiles().Count;
        Assert.Equal(wait == 0f ? 2 : 0, launched);
        skill.Update(0.2f);
        // At 0.31 s frames 0, 3 and 6 are due without a wait, but just 6 and 9 with one. The
        // projectiles last 0.1 s, yet the first still counts: the test updates the skill alone,
        // and the stage that would age them is not stepped.
        Assert.Equal(wait == 0f ? 3 : 2, skill.GetLaunchedProjectiles().Count);
    }

    [Fact]
    public void In_sequence_the_smallest_angle_fires_first_at_the_same_times()
    {
        // Three angles have six orders, so a shuffled deal would look sorted about once in six
        // runs; repeating makes such luck unlikely.
        for (var run = 0; run < 5; run++)
        {
            var (_, frames, angles) = Emit(new EmitterConfig { count = 3, interval = 0.1f, sequentially = true, launchAngle = new LaunchAngleRange { from = 0, to = 90, density = 3 } });
            // Pairs each angle with its frame and sorts by frame, so the check is about firing
            // order and not about the order of the series.
            var byFrame = frames.Zip(angles).OrderBy(p => p.First).Select(p => p.Second).ToList();
            Assert.Equal([0f, 30f, 60f], byFrame);
            Assert.Equal([0f, 3f, 6f], frames.Order());
        }
    }

    [Fact]
    public void The_pool_deals_each_angle_once_never_its_upper_bound_and_then_refuses()
    {
        var pool = new AnglePool(new LaunchAngleRange { from = 0, to = 90, density = 3 });
        var dealt = new[] { pool.Take(), pool.Take(), pool.Take() };
        Assert.Equal([0f, 30f, 60f], dealt.Order());
        Assert.Equal("Pool is empty", Assert.Throws<InvalidOperationException>(() => pool.Take()).Message);
        // A count above the density asks the pool for a fourth angle out of three, so the error
        // already comes while the skill is being built.
        Assert.Equal("Pool is empty", Assert.Throws<InvalidOperationException>(() => Emit(new EmitterConfig { count = 4, launchAngle = new LaunchAngleRange { from = 0, to = 90, density = 3 } })).Message);
    }

    [Fact]
    public void Without_a_manual_projectile_event_there_is_no_series()
    {
        // The collection does hold an event, but it has neither a manual trigger nor a projectile,
        // so there is no template to copy and the constructor throws.
        var frames = new SkillFrameConfig { eventCollection = [new EventCollection { events = [new BaseEvent()] }], extrasObject = new EmitterSkillConfig() };
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Caster" }, "A", Vector3.Zero, [], null);
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("1_Skill1_1"), null, null);
        var error = Assert.Throws<InvalidOperationException>(() => new EmitterKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames,
            stage.World, new SkillLoopableElementFactory(stage.Environment), stage.Spawner)));
        Assert.Equal("Cannot find projectile frame", error.Message);
    }
}

/// <summary>The flight of a picked item: a curving start, steering into the chest and a speed limit that grows.</summary>
public sealed class ItemTrackTrajectoryTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Launches a real projectile so that the trajectory has a live position component to move,
    /// then builds the trajectory by hand on that component. The tests call Update on it themselves
    /// and never step the stage, so nothing else moves the projectile. Flipping is switched off so
    /// that the start point is not mirrored by the caster's facing.
    /// </summary>
    private (ItemTrackTrajectory Trajectory, ProjectilePositionComponent Position) Launch(Vector3 target, Vector2 from)
    {
        var hero = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", target, [], null);
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 100, subId = 1, name = "Holder" }, "B", Vector3.Zero, [], null);
        var frames = new SkillFrameConfig { lifetimeInSeconds = 60f };
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("100_Spawn1_1"), null, null);
        var skill = new DefaultKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        var e = new BaseEvent
        {
            action = new CP
            {
                projectile = new CP.RangerProjectile
                {
                    lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 60f }],
                    damageTickerConfig = new CP.NoneDamageTickerConfig(),
                    flipRelativePositionTowardCasterFacingDirection = false,
                    pivotPosition = from,
                },
            },
        };
        var projectile = Assert.Single(skill.LaunchProjectiles(e));
        var position = projectile.Entity!.GetComponent<ProjectilePositionComponent>()!;
        return (new ItemTrackTrajectory(position, hero), position);
    }

    [Theory]
    [InlineData(-5f, -1f)]
    [InlineData(5f, 1f)]
    public void The_flight_starts_up_and_towards_the_target_at_the_minimum_speed_unnormalised(float targetX, float sideways)
    {
        var (trajectory, _) = Launch(new Vector3(targetX, 0, 0), new Vector2(0, 1));
        // The direction (1, 1) is not normalised, so the velocity is about 14.1 units a second
        // long while the speed limit is 10. The first update cuts it back.
        Assert.Equal(new Vector2(sideways, 1) * 10f, trajectory.Velocity);
        Assert.Equal(10f, trajectory.Speed);
    }

    [Fact]
    public void The_speed_limit_grows_by_one_a_second_up_to_thirty()
    {
        var (trajectory, _) = Launch(new Vector3(500, 0, 0), Vector2.Zero);
        // 60 steps of a sixth of a second are 10 s, which raises the limit from 10 to 20. The next
        // 100 s would take it to 120 but for the cap of 30.
        for (var i = 0; i < 60; i++) trajectory.Update(1f / 6f);
        Assert.Equal(20f, trajectory.Speed, 3);
        for (var i = 0; i < 600; i++) trajectory.Update(1f / 6f);
        Assert.Equal(30f, trajectory.Speed);
        Assert.True(trajectory.Velocity.Length() <= 30f + 1e-3f);
    }

    [Fact]
    public void Each_step_turns_the_velocity_by_the_clamped_steer_over_the_mass_and_moves_by_it()
    {
        var (trajectory, position) = Launch(new Vector3(6, 0, 0), new Vector2(0, 1));
        var before = position.Position;
        var aim = trajectory.AimPoint();
        var v0 = trajectory.Velocity;
        const float dt = 0.05f;
        // Recomputes one step by hand: the wanted velocity points at the target with length 10,
        // and the steer towards it is capped at 10 and divided by the mass of 15. That changes the
        // velocity by at most 0.67, so from 14.1 the result is still above 10 and the last clamp
        // applies. The steer is not multiplied by the time step.
        var wanted = Vector2.Normalize(aim - before) * 10f;
        var steer = wanted - v0;
        if (steer.Length() > 10f) steer = Vector2.Normalize(steer) * 10f;
        var expected = v0 + steer / 15f;
        if (expected.Length() > 10f) expected = Vector2.Normalize(expected) * 10f;

        trajectory.Update(dt);

        Assert.True(Vector2.Distance(expected, trajectory.Velocity) < 1e-4f, $"{expected} vs {trajectory.Velocity}");
        // The position moves by the new velocity, not by the one from before the step.
        Assert.True(Vector2.Distance(before + expected * dt, position.Position) < 1e-4f);
        // The limit grows after the step has used it: a clamp at 10.05 instead of 10 would break
        // the velocity check above.
        Assert.Equal(10f + dt, trajectory.Speed, 5);
    }

    [Fact]
    public void The_item_reaches_the_target_within_a_few_seconds()
    {
        var (trajectory, position) = Launch(new Vector3(6, 0, 0), new Vector2(0, 1));
        var closest = float.MaxValue;
        for (var i = 0; i < 180; i++)
        {
            trajectory.Update(1f / 60f);
            // The item may fly past the target and turn back, so the closest approach over 3 s is
            // kept instead of the final distance.
            closest = MathF.Min(closest, Vector2.Distance(position.Position, trajectory.AimPoint()));
        }
        Assert.True(closest < 0.5f, $"closest approach {closest}");
    }
}
