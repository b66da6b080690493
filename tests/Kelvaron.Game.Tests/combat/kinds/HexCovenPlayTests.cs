using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using static Kelvaron.Game.Tests.Combat.Kinds.LivingFighters;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex coven in the tower's third floor, fought by the level-30 hero playing itself: the warden's hits put the
/// hero in the state of their crowd-control kind, its chain reshapes its own box body and gives it back, and its call
/// brings imps into the fight.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexCovenPlayTests
{
    /// <summary>An exception, or a kind the fight has no logic for.</summary>
    private static bool Stray(LogEntry e) =>
        e.Exception is not null || e.Level == LogLevel.Exception || e.Message.Contains("Missing logic", StringComparison.Ordinal);

    private static Entity? Living(DungeonLogic logic, int group) => HexCovenFight.Living(logic, group);

    [Theory]
    [InlineData(ModifierKind.Trip)]
    [InlineData(ModifierKind.Sleep)]
    [InlineData(ModifierKind.Shackle)]
    public void A_warden_hit_puts_the_hero_in_the_state_of_its_crowd_control_kind(ModifierKind kind)
    {
        using var game = HexCovenFight.Start(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        Modifier? added = null;
        hero.ModifierAdded += m =>
        {
            if (m.Type() == kind) added ??= m;
        };
        // Once the warden is in, the hero holds still before it: its own blows could end the warden before the
        // warden's hit of this kind comes round.
        Assert.True(game.Until(() => Living(logic, 108) is not null || added is not null, 60 * 30), "no warden came into the fight");
        HexCovenFight.HoldStill(logic);
        Assert.True(game.Until(() => added is not null, 60 * 60), $"no {kind} was put on the hero");
        // The kind takes the hero over: while it is on, the hero stands in the state of the same number.
        Assert.Contains(added!, hero.GetModifiers());
        Assert.Equal((SkillCharacter.CharacterState)(int)kind, hero.State());
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_sleep_strikes_sound_goes_through_the_fights_sound_player_under_its_skill_with_its_interval()
    {
        using var game = HexCovenFight.Start(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var slept = false;
        hero.ModifierAdded += m => slept |= m.Type() == ModifierKind.Sleep;
        Assert.True(game.Until(() => Living(logic, 108) is not null, 60 * 30), "no warden came into the fight");
        HexCovenFight.HoldStill(logic);
        Assert.True(game.Until(() => slept, 60 * 60), "the warden's sleep strike never landed");
        game.Step(2);
        var player = logic.World.World.SystemManager.GetSystem<KV.Combat.Sfx.SfxPlayer>()!;
        // The strike's sound is the fight's: asked of its sound player under the skill's id, which holds the
        // strike's own interval (0.6 s), and played by it.
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("SfxPlayer: Play '108_Skill1_1|Sounds/Sfx/Combat/slam_explosion'", StringComparison.Ordinal));
        Assert.Equal(0.6f, player.IntervalOf("108_Skill1_1"));
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_chain_reshapes_the_wardens_box_body_and_gives_it_back_and_its_call_brings_imps()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? warden = null;
        Assert.True(game.Until(() => (warden = Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var body = warden!.GetComponent<CharacterViewComponent>()!.GameObject!.GetComponentInChildren<BoxCollider>(true)!;
        var standing = body.Size;
        var character = warden.CharacterOfOrNull()!;
        HitboxTransformModifierLogic? reshaping = null;
        character.ModifierAdded += m => reshaping ??= m as HitboxTransformModifierLogic;
        Assert.True(game.Until(() => reshaping is not null || warden.GetComponent<HealthComponent>() is not { IsAlive: true }, 60 * 40), "the warden never cast its chain");
        Assert.NotNull(reshaping);
        Assert.Same(body, reshaping!.Hitbox);
        // The first keyframe crouches the box to 1.2 by 1.4.
        game.Step(2);
        if (!reshaping.IsFinished()) Assert.Equal(new System.Numerics.Vector3(1.2f, 1.4f, 0f), body.Size);
        Assert.True(game.Until(() => reshaping.IsFinished(), 60 * 5));
        Assert.Equal(standing, body.Size);
        Assert.True(body.Enabled);
        Assert.True(game.Until(() => Living(logic, 109) is not null, 60 * 40), "the warden's call brought no imp");
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }
}

/// <summary>
/// The warden's effects in a real fight: its chain's trail follows the weapon joint, turns with it, keeps its link on
/// the hand and stops emitting before the effect ends; the impact proxy of its strike picks the sigil while it is
/// shielded and the spark otherwise.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexEffectPlayTests
{
    [Fact]
    public void The_chain_follows_the_weapon_joint_keeps_its_link_on_the_hand_and_its_trail_fades_before_it_ends()
    {
        using var game = HexCovenFight.Start(out var logic);
        GameObject? chain = null;
        Assert.True(game.Until(() => (chain = game.Host.FindObjectsOfType<TrailRenderer>().Select(t => t.GameObject)
            .FirstOrDefault(g => g.Name.StartsWith("hexChain", StringComparison.Ordinal))) is not null, 60 * 60), "the warden swung no chain");
        var warden = HexCovenFight.Living(logic, 108)!.CharacterOfOrNull()!.SceneObject()!.Transform;
        game.Step(1);
        var weapon = warden.FindDescendant("Weapon_M")!;
        Assert.True(System.Numerics.Vector3.Distance(weapon.TransformPoint(new System.Numerics.Vector3(0.4f, 0f, 0f)), chain!.Transform.Position) < 1e-3f);
        Assert.True(System.Numerics.Quaternion.Dot(weapon.Rotation, chain.Transform.Rotation) is > 0.999f or < -0.999f);
        Assert.True(System.Numerics.Vector3.Distance(warden.FindDescendant("Hand_R")!.Position, chain.Transform.Find("Link")!.Position) < 1e-3f);
        var trail = chain.GetComponent<TrailRenderer>()!;
        Assert.True(trail.Emitting);
        Assert.True(game.Until(() => !trail.Emitting || chain.IsDestroyed, 60 * 2));
        Assert.False(chain.IsDestroyed, "the trail had no time to fade before the effect went");
    }

    [Fact]
    public void The_strikes_proxy_shows_the_sigil_while_the_warden_is_shielded_and_the_spark_otherwise()
    {
        using var game = HexCovenFight.Start(out _);
        var environment = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<DefaultEnvironment>();
        var warden = new CharacterConfigId(108, 1);
        Assert.Equal(KV.Content.Templates.HexCovenTemplates.SigilPath,
            environment.FindVfxProxyPrefabById(warden, 1, [(int)ModifierKind.HpShield, (int)ModifierKind.Stats], [])!.Path);
        Assert.Equal("Effect/Common/hitSpark", environment.FindVfxProxyPrefabById(warden, 1, [(int)ModifierKind.Stats], [])!.Path);
        Assert.Equal("Effect/Common/hitSpark", environment.FindVfxProxyPrefabById(new CharacterConfigId(109, 1), 1, [(int)ModifierKind.HpShield], [])!.Path);
        // A proxy no entry serves answers none.
        Assert.Null(environment.FindVfxProxyPrefabById(warden, 99, [], []));
    }
}

/// <summary>A node (by default the tower's third floor, where the warden comes first) fought by the level-30 hero playing itself.</summary>
internal static class HexCovenFight
{
    public static GameDriver Start(out DungeonLogic logic, DungeonId? node = null, int heroLevel = 30)
    {
        DungeonSelectorLaunch.RequestFight(node ?? new DungeonId(200, 3, Difficulty.Normal), heroLevel: heroLevel);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var found = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn, 900));
        logic = found;
        return game;
    }

    /// <summary>The hero stops acting (its automatic play included) and stands where it is.</summary>
    public static void HoldStill(DungeonLogic logic) =>
        logic.Hero!.GetComponent<KV.Combat.Hero.HeroController>()!.userInput.Enabled = false;

    /// <summary>The warden once it has come into the fight.</summary>
    public static Entity WardenIn(GameDriver game, DungeonLogic logic)
    {
        Entity? body = null;
        Assert.True(game.Until(() => (body = Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        return body!;
    }

    public static Entity? Living(DungeonLogic logic, int group) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m =>
            m.CharacterOfOrNull() is { } c && c.CharacterId().GroupId == group && m.GetComponent<HealthComponent>() is { IsAlive: true });
}

/// <summary>An imp the warden calls out of the air falls by a landing fall request, which tells its spawn skill once that it landed.</summary>
[Collection(GameDriver.Collection)]
public sealed class HexLandingPlayTests
{
    [Fact]
    public void A_called_imp_falls_lands_once_and_its_spawn_skill_hears_the_landing()
    {
        using var game = HexCovenFight.Start(out var logic);
        FallKvSkill? fall = null;
        Assert.True(game.Until(() => (fall = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Select(m => m.CharacterOfOrNull()).Where(c => c?.CharacterId().GroupId == 109)
            .SelectMany(c => c!.FindOngoingSkills(new SkillId("109_Spawn1_1"))).OfType<FallKvSkill>()
            .FirstOrDefault(s => s.Fall is not null)) is not null, 60 * 60), "no imp was called out of the air");
        var request = fall!.Fall!;
        Assert.IsType<LandingFallRequest>(request);
        Assert.False(fall.Landed);
        Assert.True(game.Until(() => fall.Landed, 60 * 3), "the imp never landed");
        Assert.True(request.Notified);
        Assert.True(fall.GetCaster().IsOnGround());
        // Asked again, the finished fall answers finished without telling anyone a second time.
        var heard = 0;
        request.onLanded = () => heard++;
        Assert.True(request.IsDone);
        Assert.Equal(0, heard);
    }
}

/// <summary>The warden's passives in the tower fight, each doing what its class does.</summary>
[Collection(GameDriver.Collection)]
public sealed class HexPassivesPlayTests
{
    private static T Passive<T>(SkillCharacter warden, string id) where T : Skill =>
        Assert.IsType<T>(warden.FindOngoingSkills(new SkillId(id)).Single());

    [Theory]
    [InlineData("DeactivateUponBeHit")]
    [InlineData("MaxHpShare")]
    [InlineData("DefenceIntoAttack")]
    public void A_warden_passive_acts_in_the_fight(string passive)
    {
        // A tenth-level hero, so a blow still on its way once the hero holds still does not end the warden.
        using var game = HexCovenFight.Start(out var logic, heroLevel: 10);
        var body = HexCovenFight.WardenIn(game, logic);
        var warden = body.CharacterOfOrNull()!;
        game.Step(2);
        switch (passive)
        {
            case "DeactivateUponBeHit":
                // A hit on the warden switches its buff off for its cooldown, then it comes back.
                var guard = Passive<DeactivateStatsModifierUponBeHitSkill>(warden, "108_PassiveStat4_1");
                Assert.True(game.Until(() => guard.IsCooling || body.GetComponent<HealthComponent>() is not { IsAlive: true }, 60 * 150), "the warden was never hit");
                if (body.GetComponent<HealthComponent>() is { IsAlive: true })
                {
                    // The hero holds still from here, so no further blow ends the warden before its buff is back.
                    HexCovenFight.HoldStill(logic);
                    Assert.True(game.Until(() => !guard.IsCooling, 60 * 4), "the warden's buff did not come back after its cooldown");
                }
                break;
            case "MaxHpShare":
                // Its tagged defence bonus is a share (power scale × percent) of its maximum health.
                var vital = Passive<MaxHpChangeStatsModifierAndTrackShieldSkill>(warden, "108_PassiveStat2_1");
                var stats = warden.GetModifiers().OfType<StatsModifierLogic>().Single(m => m.StatType == KV.Combat.Stats.StatType.RawDef);
                var max = body.GetComponent<HealthComponent>()!.MaxHp;
                Assert.Equal(vital.GetFinalValueOfPowerScale() * 0.02f * max, stats.MainValue, 2);
                break;
            case "DefenceIntoAttack":
                // Its echo carries a share (power scale × percent) of its defence, the vital ward's included, into
                // its attack, read afresh every third step.
                var echo = Passive<ScaleAStatsByOtherStatsSkill>(warden, "108_PassiveStat3_1");
                game.Step(ScaleAStatsByOtherStatsSkill.frequency);
                var defence = body.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(KV.Combat.Stats.StatType.RawDef).FloatValue;
                var share = echo.StatsModifier;
                Assert.NotNull(share);
                Assert.Equal(KV.Combat.Stats.StatType.RawAtk, share!.StatType);
                Assert.True(defence > 0, "the warden has no defence to share");
                Assert.Equal(defence * echo.GetFinalValueOfPowerScale() * 0.002f, share.MainValue, 2);
                Assert.Contains(share, warden.GetModifiers());
                break;
        }
    }

    [Fact]
    public void The_wardens_blink_holds_a_charge_more_than_its_table_and_its_combo_hits_speed_the_recharge()
    {
        using var game = HexCovenFight.Start(out var logic);
        var body = HexCovenFight.WardenIn(game, logic);
        var warden = body.CharacterOfOrNull()!;
        game.Step(2);
        // Its table gives the blink one charge; its resource passive adds one.
        var charges = Assert.Single(warden.GetCastingRequirement(new SkillId("108_Skill2_1"))!.Resources.OfType<RechargingChargeResource>());
        Assert.Equal(2, charges.Cooldown.MaxCharges);
        Assert.Equal(2, charges.GetCharges());
        // From here the hero stands still before it: the warden blinks, and a hit of its staff strike (a combo
        // attack) while a charge is coming back takes a second (the trait's value) off the recharge at once.
        HexCovenFight.HoldStill(logic);
        // A step takes at most its own time off the recharge besides the cut (none while a hit locks the warden).
        var step = 1f / 60f;
        float? before = null;
        var cut = 0f;
        Assert.True(game.Until(() =>
        {
            var now = charges.Cooldown.Current is { } running && charges.GetCharges() < 2 ? running.Remaining : (float?)null;
            if (before is { } b && now is { } n && n > 0f) cut = MathF.Max(cut, b - n);
            before = now;
            return cut > 0.5f || !Alive(body);
        }, 60 * 90), "no combo hit of the warden cut its blink's recharge");
        Assert.True(Alive(body), "the warden fell before a combo hit cut its blink's recharge");
        Assert.InRange(cut, 1f - 1e-3f, 1f + step + 1e-3f);
    }
}

/// <summary>On the tower's third floor the warden comes in under the ground line and rises out of it.</summary>
[Collection(GameDriver.Collection)]
public sealed class HexRisePlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void The_warden_rises_out_of_the_ground_it_came_in_under_and_stands_on_the_ground_line()
    {
        using var game = HexCovenFight.Start(out var logic);
        NegativeYOffsetSpawnSkill? rise = null;
        Entity? body = null;
        Assert.True(game.Until(() => (body = HexCovenFight.Living(logic, 108)) is not null
                                     && (rise = body.CharacterOfOrNull()!.FindOngoingSkills(new SkillId("108_Spawn1_1"))
                                         .OfType<NegativeYOffsetSpawnSkill>().FirstOrDefault()) is { Model: not null }, 60 * 30),
            "no warden rose into the fight");
        RiseFromBelow.AssertRises(game, output, "the warden", rise!, body!, -0.45f);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("escaped level", StringComparison.Ordinal));
    }
}
