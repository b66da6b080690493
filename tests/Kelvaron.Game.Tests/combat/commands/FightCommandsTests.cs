/*
 * Checks the commands of a fight at several depths. Choices such as ChooseDeathSkill, TrackOf and
 * CastPassives are called directly with hand-built data, while small commands are filled by
 * property and run with Execute. ItemDropRoller is built with chosen rates and fed deaths, either
 * through OnDeath or by a damage system that kills fighters. The scene tests boot the game; where
 * one swaps a dependency on the top context's InjectionBinder, it does so before dispatching the
 * signal, so that the triggered command finds the substitute. RecordingSpawner and TestFightDriver
 * are those substitutes.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.Combat.CC;
using KV.Combat.Commands;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.WM;
using KV.Skills;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Commands;

/// <summary>A spawner that records what it was asked for and hands out plain entities of its own world.</summary>
internal sealed class RecordingSpawner : KV.Combat.Dungeon.Run.MonsterSpawner
{
    /// <summary>
    /// Spawned entities live in this separate world, so they do not join the running fight or its
    /// groups.
    /// </summary>
    public readonly EntityWorld World = new();
    public readonly List<(CharacterId Id, int Level, Vector3 Position, KV.Combat.Dungeon.Run.SpawnSource Source, string Group, Entity Entity)> Requests = new();

    /// <summary>
    /// The returned promise is already resolved, so a caller's continuation needs no frame to pass
    /// and a test can inspect the entity straight after its dispatch. Direction and skillLevelPool
    /// are not recorded.
    /// </summary>
    public override IPromise<Entity> Spawn(CharacterConfigId id, int level, float x, float y, float z, KV.Combat.Dungeon.Run.SpawnSource source, Direction direction,
        int[] skillLevelPool, string group)
    {
        var entity = World.CreateEntity();
        // The configured id is rebuilt as a CharacterId from its text, which lets a test compare
        // it by value with constants such as EquipmentDropCmd.PickupCharacter.
        Requests.Add((new CharacterId(id.Text), level, new Vector3(x, y, z), source, group, entity));
        return Promise.Resolved(entity);
    }
}

/// <summary>A fight driver with a world, and a hero and camera when a test gives them.</summary>
internal sealed class TestFightDriver : IFightDriver
{
    public PromiseWorld PromiseWorld { get; } = new();
    /// <summary>
    /// Starts null, which is the case of a fight without a hero. A test can set it later on the
    /// same bound instance, without binding again.
    /// </summary>
    public Entity? HeroEntity { get; set; }
    public GameObject? CameraObject { get; set; }
    public KV.Core.Gameplay.MapColliderBoundaries? MapColliderBoundaries => null;
    public IEnvironment? Environment => null;
    public List<Entity> Followed { get; } = new();

    public void FollowHero(Entity hero) => Followed.Add(hero);
}

/// <summary>The choices the fight's commands make on their own: death skills, tracks, next dungeons and replays.</summary>
public sealed class FightCommandChoiceTests
{
    /// <summary>
    /// The two ids differ in their last number alone, 0 for neutral and 1 for explosive, so a
    /// mix-up between them shows in the result.
    /// </summary>
    private static readonly SkillId Neutral = new(101, SkillCategory.Die, 1, 0);
    private static readonly SkillId Explosive = new(101, SkillCategory.Die, 1, 1);

    /// <summary>
    /// "NONE" means that no death skill is configured. An explosive blow or a freeze then asks for
    /// the explosive skill, and falls back to the neutral one when the explosive is not registered,
    /// as in the third and fifth rows. The sixth row shows that a configured id wins over a freeze
    /// even though it is not in the registered list. With neither death skill registered the result
    /// is null.
    /// </summary>
    [Theory]
    [InlineData("NONE", CP.DeathBehavior.Neutral, false, true, true, "neutral")]
    [InlineData("NONE", CP.DeathBehavior.Explosive, false, true, true, "explosive")]
    [InlineData("NONE", CP.DeathBehavior.Explosive, false, true, false, "neutral")]
    [InlineData("NONE", CP.DeathBehavior.Neutral, true, true, true, "explosive")]
    [InlineData("NONE", CP.DeathBehavior.Neutral, true, true, false, "neutral")]
    [InlineData("101_Die2_0", CP.DeathBehavior.Neutral, true, true, true, "101_Die2_0")]
    [InlineData("NONE", CP.DeathBehavior.Neutral, false, false, false, null)]
    public void The_death_skill_is_the_configured_one_else_the_blow_and_a_freeze_decide(string configured, CP.DeathBehavior behaviour, bool frozen,
        bool hasNeutral, bool hasExplosive, string? expected)
    {
        // A normal attack is registered in every row, so the null of the last row comes from a
        // list that has skills but no death skill, not from an empty list.
        var registered = new List<SkillId> { new(101, SkillCategory.NormalAttack, 1, 1) };
        if (hasNeutral) registered.Add(Neutral);
        if (hasExplosive) registered.Add(Explosive);
        var chosen = EntityDeathCmd.ChooseDeathSkill(new CharacterConstantStat { dieSkillId = configured }, behaviour, frozen, registered);
        // Known ids are turned into short names because the attribute rows can hold strings but
        // not SkillId objects; any other id shows as its own text.
        var name = chosen is null ? null : chosen.Equals(Neutral) ? "neutral" : chosen.Equals(Explosive) ? "explosive" : chosen.Text;
        Assert.Equal(expected, name);
    }

    [Theory]
    [InlineData(false, SkillCastingSourceType.KilledByEnemy)]
    [InlineData(true, SkillCastingSourceType.Suicide)]
    public void A_death_from_no_direction_casts_its_death_skill_without_one(bool noDirection, SkillCastingSourceType expected)
    {
        // The victim is needed just as an entity to name in the event, so the world is made
        // without its fight systems.
        var world = new KV.Combat.World.PromiseWorld(registerFightSystems: false);
        var victim = world.World.CreateEntity();
        // The killer is null in both rows, so NoDirection is the one input that changes the source
        // type.
        var death = new KV.Combat.Damage.DeathEventArgs(null, victim, [new(1, 2)], [new(3, 4)], CP.DeathBehavior.Neutral, null) { NoDirection = noDirection };
        Assert.Equal(expected, EntityDeathCmd.CastOptionsOf(death).GetSourceType());
    }

    /// <summary>
    /// The choice depends on the node as well as the map: on map 200, node 19 has a track and node
    /// 20 gives None. Map 100 gives None at node 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, KV.Core.Resources.BgmType.Map1)]
    [InlineData(3, 4, KV.Core.Resources.BgmType.Map3)]
    [InlineData(200, 20, KV.Core.Resources.BgmType.None)]
    [InlineData(200, 19, KV.Core.Resources.BgmType.TowerNormal)]
    [InlineData(301, 2, KV.Core.Resources.BgmType.AltarNormal)]
    [InlineData(100, 1, KV.Core.Resources.BgmType.None)]
    public void Each_map_plays_its_track(int map, int node, KV.Core.Resources.BgmType track) =>
        Assert.Equal(track, PlayDungeonMusicCmd.TrackOf(new DungeonId(map, node, Difficulty.Normal)));

    [Theory]
    [InlineData(1, true)]
    [InlineData(301, false)] // the altar goes on from its own win screen, not through here
    [InlineData(400, false)]
    public void Next_enters_the_adventure_and_refuses_modes_without_a_next(int map, bool enters)
    {
        var entered = new List<EnterDungeonParameter>();
        var signal = new EnterDungeonSignal();
        signal.AddListener(entered.Add);
        var next = new DungeonId(map, 2, Difficulty.Normal);
        using var log = Log.Capture();
        // The command is run without a context: its properties are set by hand and the binder is
        // empty, so entering the adventure must not depend on anything bound there.
        new NextDungeonCmd { Request = new NextDungeonRequest(next, SelectionScreen.WorldMap), EnterDungeonSignal = signal, InjectionBinder = new InjectionBinder() }
            .Execute();
        Assert.Equal(enters ? 1 : 0, entered.Count);
        // The entry must receive the very DungeonId of the request, not an equal copy. On a
        // refusal the message is compared by its beginning, which leaves the wording after "mode "
        // free.
        if (enters) Assert.Same(next, entered[0].DungeonId);
        else Assert.Contains(log.Messages, m => m.StartsWith("Cannot found logic to next dungeon in mode ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SelectionScreen.WorldMap)]
    [InlineData(SelectionScreen.DungeonSelector)]
    public void Replay_hands_the_same_dungeon_and_origin_to_the_entry(SelectionScreen origin)
    {
        var entered = new List<EnterDungeonParameter>();
        var signal = new EnterDungeonSignal();
        signal.AddListener(entered.Add);
        // Hard difficulty and node 99 make an id that a default or a first node could not match by
        // accident.
        var dungeon = new DungeonId(9, 99, Difficulty.Hard);
        new ReplayDungeonCmd { Request = new ReplayDungeonRequest(dungeon, origin), EnterDungeonSignal = signal }.Execute();
        var one = Assert.Single(entered);
        Assert.Same(dungeon, one.DungeonId);
        Assert.Equal(origin, one.Origin);
    }
}

/// <summary>The drops rolled at the start of a fight and dropped on their kills.</summary>
public sealed class ItemDropRollerTests
{
    /// <summary>
    /// A reward row whose gold amount doubles as its label: a test reads Quantity() of a dropped
    /// item to tell which row it came from. It ignores the config and level, so the roller can be
    /// built without a ConfigManager.
    /// </summary>
    private sealed class GoldRow(int gold) : DungeonRewardEntry
    {
        public override string KindName => "Test";
        public override AbsRewardLogic? CreateRewardLogic(ConfigManager config, int level) => new KV.Feature.E.GoldRewardLogic(gold);
    }

    private readonly EntityWorld _world = new();

    /// <summary>
    /// The defaults describe a death that counts as a droppable kill, so a test changes one
    /// argument to see its effect. The entity has no health and is not killed here; it carries the
    /// stats, character id and spawn source that a death is judged by.
    /// </summary>
    private Entity Dead(string group = "B", int type = 102, string role = "Mob", bool bySkill = false)
    {
        var e = _world.CreateEntity();
        e.Group = group;
        var config = Kelvaron.Game.Tests.Combat.Damage.Fighters.Config();
        config.role = role;
        e.AddComponent(new KV.Combat.Stats.CharacterStats(new KV.Events.StatSheet(), config));
        e.AddComponent(new SkillComponent(e, new CharacterId(type, 1), null));
        object source = bySkill
            ? new KV.Combat.Dungeon.Run.SkillSpawnSource(new SkillId(102, SkillCategory.Skill, 1, 1), 7)
            : new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource();
        e.AddComponent(new BuildParametersComponent(new BuildParameters().Set(BuildKey.SpawnSource, source)));
        return e;
    }

    /// <summary>
    /// Splits the rows into the parallel lists the roller takes, where index i of each list belongs
    /// to the same row. No damage system is passed, so deaths reach this roller through explicit
    /// OnDeath calls.
    /// </summary>
    private static ItemDropRoller Roller(int droppable, List<(AbsRewardLogic Item, string Group)> dropped, params (int Gold, double Rate, int Max)[] rows) =>
        new(rows.Select(r => (DungeonRewardEntry)new GoldRow(r.Gold)).ToList(), rows.Select(r => r.Rate).ToList(), rows.Select(r => r.Max).ToList(), null,
            droppable, null, null!, (item, _, _, group) => dropped.Add((item, group)));

    [Fact]
    public void A_sure_drop_falls_on_its_kill_and_a_zero_rate_never_rolls()
    {
        var dropped = new List<(AbsRewardLogic, string)>();
        // With one droppable kill, the row with rate 1.0 and a maximum of 1 gives one pending drop
        // on kill 1. The row with rate 0.0 gives none, although its maximum is 3.
        var roller = Roller(1, dropped, (10, 1.0, 1), (20, 0.0, 3));
        Assert.Single(roller.Pending);
        Assert.Equal(1, roller.Pending[0].Kill);
        // The victim's group is "g" rather than "B", which shows that the group handed to the drop
        // callback is that of the dead entity.
        roller.OnDeath(Dead("g"));
        var (item, group) = Assert.Single(dropped);
        Assert.Equal(10, ((KV.Feature.E.GoldRewardLogic)item).Quantity());
        Assert.Equal("g", group);
    }

    [Fact]
    public void With_nothing_droppable_every_copy_waits_for_the_first_droppable_kill()
    {
        var dropped = new List<(AbsRewardLogic, string)>();
        // A droppable count of 0 leaves no range of kills to spread the drops over, yet both
        // copies get kill 1. One death then releases both, in row order: 10, then 20.
        var roller = Roller(0, dropped, (10, 1.0, 1), (20, 1.0, 1));
        Assert.All(roller.Pending, p => Assert.Equal(1, p.Kill));
        roller.OnDeath(Dead());
        Assert.Equal([10, 20], dropped.Select(d => ((KV.Feature.E.GoldRewardLogic)d.Item1).Quantity()));
    }

    /// <summary>
    /// Each row departs from the droppable default in one respect: the group, the character type,
    /// the role or a spawn by a skill. A row that counted would therefore point to the rule that
    /// failed.
    /// </summary>
    [Theory]
    [InlineData("A", 102, "Mob", false)]
    [InlineData("B", 100, "Mob", false)]
    [InlineData("B", 101, "Mob", false)]
    [InlineData("B", 102, "Boss", false)]
    [InlineData("B", 102, "Environment", false)]
    [InlineData("B", 102, "Mob", true)]
    public void Deaths_that_are_not_droppable_kills_do_not_count(string group, int type, string role, bool bySkill)
    {
        var dropped = new List<(AbsRewardLogic, string)>();
        var roller = Roller(1, dropped, (10, 1.0, 1));
        roller.OnDeath(Dead(group, type, role, bySkill));
        Assert.Equal(0, roller.Kills);
        Assert.Empty(dropped);
        // The roller expects a single droppable kill, and its drop is still there for this Elite.
        // The refused death before it must not have used up that kill.
        roller.OnDeath(Dead(role: "Elite"));
        Assert.Single(dropped);
    }

    [Fact]
    public void Kills_count_while_the_fight_runs_and_not_after_it_has_ended()
    {
        var fight = new Kelvaron.Game.Tests.Combat.Damage.DamageWorld();
        // The attack is far above what the victims can take, so one hit is enough to kill.
        var attacker = fight.Fighter(100, (StatType.RawAtk, 100000));
        Entity Victim()
        {
            var victim = fight.Fighter(10);
            // Group, role and character type are set by hand because the roller judges a death by
            // them; without a droppable combination the count would stay at 0.
            victim.Group = "B";
            victim.GetComponent<KV.Combat.Stats.CharacterStats>()!.CharacterConfig.role = "Mob";
            victim.AddComponent(new SkillComponent(victim, new CharacterId(102, 1), null));
            return victim;
        }
        void Kill(Entity victim)
        {
            // AddDamage hands over the hit, and the step lets the system work through it and
            // announce the death. The count is therefore read after Step.
            Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Health(victim).AddDamage(Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Hit(attacker));
            fight.Step();
        }
        var dropped = new List<(AbsRewardLogic, string)>();
        // Passing the damage system makes the roller listen from construction on: the first kill
        // counts before Attach has been called.
        var roller = new ItemDropRoller([new GoldRow(1)], [1.0], [1], null, 2, fight.System, null!, (item, _, _, group) => dropped.Add((item, group)));
        Kill(Victim());
        Assert.Equal(1, roller.Kills);
        roller.Detach();
        Kill(Victim());
        Assert.Equal(1, roller.Kills);
        roller.Attach();
        // The second Attach must not subscribe again. A double subscription would take the count
        // from 1 to 3 on the next kill instead of 2.
        roller.Attach();
        Kill(Victim());
        Assert.Equal(2, roller.Kills);
    }

    [Fact]
    public void The_hero_drop_rate_raises_the_chance()
    {
        // A rate of 0.5 doubled by a drop-rate stat of 1 is sure; without the stat about half the rolls drop.
        var stat = Sheet((StatType.ItemDropRate, 1f)).RequireStat(StatType.ItemDropRate);
        var sure = 0;
        // Repeating the roll makes a lucky pass negligible: if the stat were ignored, 50 hits at a
        // rate of 0.5 would have a chance of about 1 in 10^15. With a maximum of 1, each roller
        // adds at most one to the sum.
        for (var i = 0; i < 50; i++)
        {
            var roller = new ItemDropRoller([new GoldRow(1)], [0.5], [1], stat, 3, null, null!, (_, _, _, _) => { });
            sure += roller.Pending.Count;
        }
        Assert.Equal(50, sure);
    }
}

/// <summary>The commands of the fight played in the game's dungeon scene, with a recording spawner.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightCommandsInSceneTests
{
    /// <summary>
    /// The top context's binder is the one the fight's signals and commands resolve from, so a
    /// binding made on it reaches them.
    /// </summary>
    private static IInjectionBinder Scene(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder;

    [Fact]
    public void A_drop_is_generated_recorded_and_carried_by_a_pickup_spawned_where_it_fell()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var binder = Scene(game);
        var spawner = new RecordingSpawner();
        binder.Bind<KV.Combat.Dungeon.Run.MonsterSpawner>().ToValue(spawner);
        CombatSignalTable.Bind(game.Get<GlobalData>().TopContext.CommandBinder);
        var record = binder.GetInstance<DungeonDataManager>();
        // The record may already hold rewards from the start of the fight, so the test compares
        // with this count rather than with 1.
        var before = record.rewards.Count;

        binder.GetInstance<EquipmentDropSignal>().Dispatch(new EquipmentDropRequest(new KV.Feature.E.GoldRewardLogic(7), 3.5f, 1f, "g"));

        Assert.Equal(before + 1, record.rewards.Count);
        var spawned = Assert.Single(spawner.Requests);
        // The request gives x and y alone; the pickup is spawned with z at 0.
        Assert.Equal((EquipmentDropCmd.PickupCharacter, new Vector3(3.5f, 1f, 0f), "g"), (spawned.Id, spawned.Position, spawned.Group));
        var carried = spawned.Entity.GetComponent<DroppedEquipment>()!;
        // The pickup must carry the same object that was recorded last. An equal copy would let
        // the record and the item on the ground drift apart.
        Assert.Same(record.rewards[^1], carried.Item);
    }

    [Fact]
    public void A_monster_asked_for_by_its_ai_is_not_made_by_the_fights_own_spawner_and_an_unknown_ai_only_logs()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var binder = Scene(game);
        var spawner = new RecordingSpawner();
        binder.Bind<KV.Combat.Dungeon.Run.MonsterSpawner>().ToValue(spawner);
        CombatSignalTable.Bind(game.Get<GlobalData>().TopContext.CommandBinder);
        var tables = game.Get<ConfigManager>().Get<HeroAndMonsterConfig>();
        // Sorting by groupId keeps the chosen row from depending on the order of the dictionary.
        // The text "NULL" in the table marks a row without a behaviour.
        var row = tables.Monsters.levelBasedStats.Values.OrderBy(s => s.groupId).First(s => s.ai != "NULL");

        using var log = Log.Capture();
        // The unknown name is dispatched first, so the test also shows that it does not throw and
        // that the signal still works for a known one afterwards.
        binder.GetInstance<SpawnMonsterByAiSignal>().Dispatch("NO_SUCH_AI", 0f);
        binder.GetInstance<SpawnMonsterByAiSignal>().Dispatch(row.ai, 0f);

        Assert.Contains(SpawnMonsterByAiCmd.NotFoundMessage + "NO_SUCH_AI", log.Messages);
        // A called monster comes from a spawner of its own (the fight signal play tests watch it arrive), never
        // from the stages' one.
        Assert.Empty(spawner.Requests);
    }

    [Fact]
    public void A_resurrection_without_a_charge_or_without_a_hero_revives_nobody_and_still_calls_back()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var binder = Scene(game);
        var calls = 0;
        using var log = Log.Capture();
        // The driver has no hero at first, which gives the missing stats message. It is then given
        // one with 0 charges, which gives the different refusal "Cannot resurrect". The callback
        // has to run in both cases, hence two calls in total.
        var driver = new TestFightDriver();
        binder.Bind<IFightDriver>().ToValue(driver);
        binder.GetInstance<ResurrectSignal>().Dispatch(() => calls++);
        Assert.Contains("Cannot find Resurrectable stats", log.Messages);

        driver.HeroEntity = driver.PromiseWorld.World.CreateEntity();
        driver.HeroEntity.AddComponent(Sheet((StatType.ResurrectionCharge, 0)));
        binder.GetInstance<ResurrectSignal>().Dispatch(() => calls++);
        Assert.Equal(2, calls);
        Assert.Contains("Cannot resurrect", log.Messages);
    }

    [Fact]
    public void A_hero_with_a_charge_is_not_revived_on_a_node_that_keeps_it_down()
    {
        // The altar's second node keeps a fallen hero down.
        KV.Feature.DS.DungeonSelectorLaunch.RequestFight(new DungeonId("301_2_Normal"), heroLevel: 1);
        using var game = GameDriver.Boot(startScene: KV.Feature.DS.DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var binder = Scene(game);
        var calls = 0;
        using var log = Log.Capture();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 900));
        var hero = logic.Hero!;
        var charge = hero.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(StatType.ResurrectionCharge);
        // The hero is shown to hold a charge before the signal, so the refusal cannot come from an
        // empty one. The same value afterwards shows that a refused resurrection does not spend
        // it.
        Assert.Equal(1f, KV.Combat.Damage.StatRead.Value(charge));
        binder.GetInstance<ResurrectSignal>().Dispatch(() => calls++);
        Assert.Equal(1, calls);
        Assert.Contains("Cannot resurrect", log.Messages);
        Assert.Equal(1f, KV.Combat.Damage.StatRead.Value(charge));
    }

    [Fact]
    public void A_first_clear_reports_the_clear_once_and_the_stars_it_collected()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var pass = game.Get<BattlePassQuestDataManager>();
        // The hero's chain of hits still running as the fight is won, after a longer one earlier.
        var combo = game.Find<DungeonLogic>()!.Hero!.GetComponent<KV.Combat.Hero.ComboTracker>()!;
        (combo.Combo, combo.BestCombo) = (4, 9);
        game.WinFight();
        Assert.True(game.Until(() => game.Host.FindObjectOfType<KV.Combat.End.AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true }));
        Assert.Single(pass.Reports, r => r.Event == QuestEventType.CLEAR_A_DUNGEON);
        // Three stars arrive as one report with a count of 3, not as three reports.
        var stars = Assert.Single(pass.Reports, r => r.Event == QuestEventType.COLLECT_A_STAR);
        Assert.Equal(3, stars.Count);
        Assert.Contains(pass.Reports, r => r.Event == QuestEventType.CLEAR_A_DUNGEON_FIRST_TRY);
        var timer = Assert.Single(pass.Reports, r => r.Event == QuestEventType.CLEAR_A_DUNGEON_TIMER);
        Assert.Contains(timer.Params, p => p.Name == QuestCookieName.Count);
        var chain = Assert.Single(pass.Reports, r => r.Event == QuestEventType.CLEAR_A_DUNGEON_COMBO);
        Assert.Contains(chain.Params, p => p.Name == QuestCookieName.Count && p.Value == "4");
    }
}

/// <summary>What a creature casts the moment it enters the fight, and what it starts with spent.</summary>
public sealed class EntitySpawnedCastTests
{
    /// <summary>
    /// Allowed and NotAllowed share a category and differ in one number, so just the preference
    /// list can separate them. Trait is left out of that list and must be cast all the same.
    /// </summary>
    private static readonly SkillId Allowed = new(1, SkillCategory.Passive, 1, 1);
    private static readonly SkillId NotAllowed = new(1, SkillCategory.Passive, 2, 1);
    private static readonly SkillId Trait = new(1, SkillCategory.PassiveTraitPoison, 1, 1);
    private static readonly SkillId Active = new(1, SkillCategory.Skill, 1, 1);

    private static (Kelvaron.Game.Tests.Skills.StandingCharacter Character, Kelvaron.Game.Tests.Skills.FrameConfigSkillFactory Factory) Character()
    {
        var factory = new Kelvaron.Game.Tests.Skills.FrameConfigSkillFactory();
        var character = new Kelvaron.Game.Tests.Skills.StandingCharacter(factory);
        foreach (var id in new[] { Allowed, NotAllowed, Trait, Active })
        {
            // A lifetime of one second keeps a cast skill among the ongoing ones when the test
            // looks, as no time is stepped in between. The event collection is empty but present,
            // and it is serialized after being set.
            var config = new KV.Combat.Skills.SkillFrameConfig { lifetimeInSeconds = 1, eventCollection = [new KV.Combat.Skills.Events.EventCollection()] };
            config.SerializeEventCollection();
            factory.Add(id, config);
            // No skill has a cost to begin with, so one that is not cast was passed over by choice
            // and not for lack of resources.
            character.SetCastingRequirement(id, CastingRequirement.None());
        }
        return (character, factory);
    }

    [Fact]
    public void Only_the_allowed_passives_and_every_trait_are_cast_at_once()
    {
        var (character, _) = Character();
        var tables = new HeroAndMonsterConfig(new HeroConfig(), new MonsterConfig());
        // Preferences are looked up by the character's own id, so the entry has to be stored under
        // exactly that key.
        tables.Heroes.passivePreferences[character.CharacterId()] = [Allowed];
        EntitySpawnedCmd.CastPassives(character, tables);
        var cast = character.GetOngoingSkillIds();
        Assert.Contains(Allowed, cast);
        Assert.Contains(Trait, cast);
        Assert.DoesNotContain(NotAllowed, cast);
        Assert.DoesNotContain(Active, cast);
    }

    [Fact]
    public void A_skill_configured_to_start_spent_has_its_charges_used_up()
    {
        var (character, _) = Character();
        var charges = new ChargeResource(3);
        // Replaces the free requirement from Character() with one that has three charges and
        // nothing else, so when the skill is no longer castable the spent charges are the reason.
        character.SetCastingRequirement(Active, new CastingRequirement([charges], []));
        var tables = new HeroAndMonsterConfig(new HeroConfig(), new MonsterConfig());
        // The entry is keyed by the skill's text, and the flag useUpResourcesAtBattleStart is what
        // takes the charges from 3 to 0.
        tables.Heroes.skills[Active.Text] = new SkillConfigEntry { name = "Skill1", level = 1, groupId = 1, useUpResourcesAtBattleStart = true };
        EntitySpawnedCmd.UseUpStartResources(character, tables);
        Assert.Equal(0, charges.GetCharges());
        Assert.False(character.IsCastable(Active));
    }
}
