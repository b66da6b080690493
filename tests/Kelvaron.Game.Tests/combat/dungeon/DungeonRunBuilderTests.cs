/*
 * Builds dungeon runs from hand-written configuration records and checks what comes out: wave
 * numbers, skipped parts, action scopes, gates, and the failures for bad names or ids. The builder
 * also wires its environment to the spawner, the damage system and, when given, the entity world,
 * so several tests raise spawns, deaths or a hero's creation and read the environment afterwards.
 * That listening begins when the builder is constructed and, for spawns and deaths, ends with the
 * run's Shutdown. A second class checks how HeroTracker reports the hero's death from the same
 * damage system.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using KV.Combat.Dungeon;
using KV.Combat.Dungeon.Run;
using KV.Combat.World;
using KV.Config;
using static Kelvaron.Game.Tests.Combat.Damage.DamageWorld;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

// A configuration tree written by hand: each part a class name and its cookies.
internal sealed record Part(string ClassName, IReadOnlyList<string> Cookies) :
    IWinConditionDescription, ILoseConditionDescription, ITriggerDescription;

/// <summary>
/// An inactive tracker has to be dropped before its class name is looked up, which the wave
/// numbering test relies on.
/// </summary>
internal sealed record Tracker(string ClassName, IReadOnlyList<string> Cookies, bool IsActive = true) : ITrackerDescription;

internal sealed record ActionPart(string ClassName, IReadOnlyList<string> Cookies, bool IsDisabled = false) : IActionDescription;

internal sealed record Spawn(IReadOnlyList<string> Cookies, IReadOnlyList<ITrackerDescription> Trackers, IReadOnlyList<IActionDescription> Actions) : ISpawnDescription;

internal sealed record ChallengePart(ITriggerDescription StartTrigger, ISpawnDescription Spawn, bool IsDisabled = false) : IChallengeDescription;

internal sealed record WavePart(IReadOnlyList<IChallengeDescription> Challenges, bool IsDisabled = false, int Id = 0) : IWaveDescription;

internal sealed record StagePart(IReadOnlyList<IWinConditionDescription> WinConditions, IReadOnlyList<ILoseConditionDescription> LoseConditions,
    IReadOnlyList<IWaveDescription> Waves, int Id = 0) : IStageDescription;

/// <summary>
/// The id must match one of the id and game object pairs handed to the builder, otherwise Build
/// throws.
/// </summary>
internal sealed record GatePart(int Id, string ClassName = "Gate") : IGateDescription
{
    public IReadOnlyList<string> Cookies => [];
}

internal sealed record ActivatorPart(int Id, IReadOnlyList<string> Cookies, string ClassName = "StageActivator") : IStageActivatorDescription;

internal sealed record DungeonPart(IReadOnlyList<IStageDescription> Stages, IReadOnlyList<IGateDescription> Gates,
    IReadOnlyList<IStageActivatorDescription> StageActivators, int Id = 1) : IDungeonStageConfig;

public sealed class DungeonRunBuilderTests
{
    private static readonly CharacterConfigId HeroId = new(1, 1);

    /// <summary>
    /// The test and its builder share this spawner, so a Spawn call made on it directly reaches the
    /// builder's environment.
    /// </summary>
    private readonly FakeSpawner _spawner = new();
    private readonly DamageWorld _damage = new();

    /// <summary>
    /// The defaults make a challenge that builds without error. Each test overrides only the part
    /// it is about, such as a trigger name that cannot be resolved.
    /// </summary>
    private static ChallengePart Challenge(string trigger = "WaitForSecondsTrigger", IReadOnlyList<ITrackerDescription>? trackers = null,
        IReadOnlyList<IActionDescription>? actions = null, bool disabled = false) =>
        new(new Part(trigger, ["0"]), new Spawn([RunTestKit.Monster.Text, "1", "0", "1", "10", "0", "0", "0", "1", "Left", "1", "1"],
            trackers ?? [], actions ?? []), disabled);

    /// <summary>
    /// The two class names are registry keys, not type names: KillAllEnemyCondition is built as a
    /// StageClearedCheck and HeroDeathCondition as a HeroDeadCheck.
    /// </summary>
    private static StagePart Stage(params IWaveDescription[] waves) =>
        new([new Part("KillAllEnemyCondition", [])], [new Part("HeroDeathCondition", [])], waves);

    /// <summary>
    /// The first cookie is the scope, which decides whether the built action is also listed on the
    /// stage, on the run or on neither.
    /// </summary>
    private static ActionPart Cast(string scope, bool disabled = false) =>
        new("CastSkillAction", [scope, "Time", "0", "101_Skill1_1", "-1", "1", "0"], disabled);

    private DungeonRunBuilder Builder(IDungeonStageConfig config, int gates = 0, PromiseWorld? world = null)
    {
        // Gate ids count from 0, so gates: 1 offers id 0 only and a configured gate 7 finds no
        // match.
        var pairs = Enumerable.Range(0, gates).Select(i => (i, new GameObject("gate" + i))).ToList();
        return new DungeonRunBuilder(config, _spawner, HeroId, pairs, _damage.System, world, Config());
    }

    private static ConfigManager Config()
    {
        var config = new ConfigManager(new Kelvaron.Game.Tests.Entry.HeldConfigLoader());
        // The monster's row gives it the Mob role, which later shows up as the CharacterKind of a
        // recorded death.
        config.Register(new HeroAndMonsterConfig(new HeroConfig(), SpawnOverTimeTests.Monsters(("101_1", "Mob"))), "{}");
        return config;
    }

    [Fact]
    public void Waves_are_numbered_by_configured_position_and_disabled_parts_are_skipped_unresolved()
    {
        // The first wave is disabled yet keeps its place in the count, so the two that remain are
        // numbered 2 and 3. NoSuchTrigger and NoSuchTracker would end the build if they were
        // resolved; that Build returns at all shows the disabled and inactive parts are passed
        // over first.
        var config = new DungeonPart([Stage(
            new WavePart([Challenge()], IsDisabled: true),
            new WavePart([Challenge(), Challenge(disabled: true, trigger: "NoSuchTrigger")]),
            new WavePart([Challenge(trackers: [new Tracker("NoSuchTracker", [], IsActive: false), new Tracker("TimeTracker", ["3", "1"])])]))], [], []);
        var run = Builder(config).Build(1);

        var stage = Assert.Single(run.Stages);
        Assert.Equal([2, 3], stage.Waves.Cast<ChallengeWave>().Select(w => w.Number));
        Assert.Single(((ChallengeWave)stage.Waves[0]).Challenges);
        var spawn = ((Challenge)((ChallengeWave)stage.Waves[1]).Challenges[0]).SpawnOverTime;
        // Only the TimeTracker is left, because the inactive tracker beside it adds no condition.
        Assert.IsType<TrackTimeCondition>(Assert.Single(spawn.Conditions));
        Assert.IsType<StageClearedCheck>(Assert.Single(stage.Goals));
        Assert.IsType<HeroDeadCheck>(Assert.Single(stage.LosingConditions));
        Assert.IsType<DungeonClockComponent>(run.Components[0]);
    }

    [Fact]
    public void Actions_go_to_their_spawn_and_by_scope_to_the_stage_or_the_run()
    {
        var config = new DungeonPart([Stage(new WavePart([Challenge(actions: [Cast("Wave", disabled: true), Cast("Wave"), Cast("Dungeon"), Cast("Stage")])]))], [], []);
        var run = Builder(config).Build(1);
        var stage = run.Stages[0];
        var spawn = ((Challenge)((ChallengeWave)stage.Waves[0]).Challenges[0]).SpawnOverTime;
        // Three of the four configured casts remain, in configured order, since the first one is
        // disabled. The spawn holds them all whatever their scope.
        Assert.Equal([KV.Combat.Spawns.ActionLayer.Wave, KV.Combat.Spawns.ActionLayer.Dungeon, KV.Combat.Spawns.ActionLayer.Stage],
            spawn.Actions.Select(a => a.Kind));
        // Sameness matters here: the run and the stage must list the very action the spawn holds,
        // not a second one built from the same cookies.
        Assert.Same(spawn.Actions[1], Assert.Single(run.StageActions));
        Assert.Same(spawn.Actions[2], Assert.Single(stage.WaveActions));
    }

    [Theory]
    [InlineData("KillSomebodyCondition", "Unknown dungeon part class 'KillSomebodyCondition'")]
    [InlineData("WaitForSecondsTrigger", "Dungeon part class 'WaitForSecondsTrigger' is not a IStageGoal")]
    [InlineData("System.IO.File", "Unknown dungeon part class 'System.IO.File'")]
    public void A_part_named_outside_the_registry_or_of_the_wrong_kind_ends_the_build(string goal, string message)
    {
        // The name stands where a goal is expected. An unregistered name fails on lookup, even
        // when it is a real .NET type such as System.IO.File, while a registered trigger is found
        // and then refused for its kind.
        var config = new DungeonPart([new StagePart([new Part(goal, [])], [], [])], [], []);
        // Any exception type is accepted, as only the message is compared. A build that does not
        // throw leaves error null and fails the comparison.
        var error = Xunit.Record.Exception(() => Builder(config).Build(1));
        Assert.Equal(message, error?.Message);
    }

    [Fact]
    public void Gates_and_activators_are_built_in_order_and_a_gate_of_an_unknown_id_fails()
    {
        // Two stages need exactly one gate and one activator between them, or Initialize below
        // would throw.
        var config = new DungeonPart([Stage(), Stage()], [new GatePart(0)], [new ActivatorPart(0, ["40"])]);
        var run = Builder(config, gates: 1).Build(1);
        Assert.IsType<DungeonGate>(Assert.Single(run.Gates));
        Assert.IsType<PositionStageActivator>(Assert.Single(run.StageActivators));
        run.Initialize();

        // The counts still line up here, so the unknown id is the only thing wrong, and it
        // surfaces in Build, before Initialize is reached.
        var missing = new DungeonPart([Stage(), Stage()], [new GatePart(7)], [new ActivatorPart(0, ["40"])]);
        Assert.Equal("Cannot find gate of id '7'", Assert.Throws<KeyNotFoundException>(() => Builder(missing, gates: 1).Build(1)).Message);
    }

    [Fact]
    public void Spawned_units_are_registered_unless_they_are_in_the_heros_group()
    {
        // Build is not called: constructing the builder is enough for spawns to be registered.
        var builder = Builder(new DungeonPart([Stage()], [], []));
        var env = builder.Environment;
        _spawner.Spawn(RunTestKit.Monster, 1, 0, 0, 0, new DungeonSystemSpawnSource(), KV.Skills.Direction.Left, [1], "B");
        _spawner.Spawn(RunTestKit.Monster, 1, 0, 0, 0, new HeroSpawnSource(), KV.Skills.Direction.Left, [1], TeamGroups.A);
        // Only the first entity, in group B, is registered. The one in TeamGroups.A is the hero's
        // side, and counting it would make the dungeon wait for an ally's death.
        Assert.Equal([_spawner.Entities[0].UniqueId], env.SpawnedIds);
    }

    [Fact]
    public void Deaths_are_recorded_with_their_stored_source_or_as_the_dungeons_and_stop_after_shutdown()
    {
        var builder = Builder(new DungeonPart([Stage()], [], []));
        var run = builder.Build(1);
        // With 100 attack against victims created with 10, one hit each is enough, so a single
        // step of the damage system kills both.
        var attacker = _damage.Fighter(100, (StatType.RawAtk, 100));
        var summoned = Victim(new SkillSpawnSource(new SkillId("101_Skill1_1"), attacker.UniqueId));
        var plain = Victim(null);
        _damage.Step();

        // The victim without a stored source is taken as the dungeon's own. The summoned one is
        // found only in AllDead, where it comes first because it was hit first.
        Assert.Equal([plain.UniqueId], builder.Environment.DungeonDead.Select(r => r.EntityId));
        Assert.Equal(2, builder.Environment.AllDead.Count);
        Assert.Equal(RunTestKit.Monster, builder.Environment.AllDead[0].ConfigId);
        Assert.Equal(KV.Config.CharacterRole.Mob, builder.Environment.AllDead[0].CharacterKind);

        // Shutdown must cut both connections. The next death leaves the count at 2, and the next
        // spawn leaves SpawnedIds empty, as it was before, because the victims came from the
        // damage world and not from the spawner.
        run.Shutdown();
        Victim(null);
        _damage.Step();
        Assert.Equal(2, builder.Environment.AllDead.Count);
        _spawner.Spawn(RunTestKit.Monster, 1, 0, 0, 0, new DungeonSystemSpawnSource(), KV.Skills.Direction.Left, [1], "B");
        Assert.Empty(builder.Environment.SpawnedIds);

        // Makes a unit that dies on the next damage step. The build parameters must be attached
        // before that step, since the death record takes its config id and spawn source from them.
        // With a null source the key is left unset, rather than set to null.
        Entity Victim(KV.Combat.Dungeon.Run.SpawnSource? source)
        {
            var victim = _damage.Fighter(10);
            var parameters = new BuildParameters().Set(BuildKey.CharacterId, new CharacterId(RunTestKit.Monster.Text));
            if (source is not null) parameters.Set(BuildKey.SpawnSource, source);
            victim.AddComponent(new BuildParametersComponent(parameters));
            Health(victim).AddDamage(Hit(attacker));
            return victim;
        }
    }

    /// <summary>
    /// Attaches the build parameters and nothing else, so the hero can be recognised only by what
    /// those parameters say.
    /// </summary>
    private sealed class Bare : BaseEntityTemplate
    {
        protected override void Build(Entity entity, EntityWorld world, BuildParameters parameters) =>
            entity.AddComponent(new BuildParametersComponent(parameters));
    }

    [Theory]
    [InlineData("1_1", EntityType.Creature, true)]
    [InlineData("2_1", EntityType.Creature, false)]
    [InlineData("1_1", EntityType.Projectile, false)]
    public void Only_a_creature_with_the_heros_id_becomes_the_hero(string id, EntityType type, bool isHero)
    {
        var world = new PromiseWorld();
        world.RegisterTemplate(TemplateKind.Pet, new Bare());
        // The builder has to exist before the entity is created, because it learns of the hero
        // from the world as the creation happens.
        var builder = Builder(new DungeonPart([Stage()], [], []), world: world);
        var entity = world.CreateEntityNow(null, TemplateKind.Pet, new BuildParameters()
            .Set(BuildKey.EntityType, type).Set(BuildKey.Group, TeamGroups.A).Set(BuildKey.CharacterId, new CharacterId(id)));
        // HeroId is (1, 1), which matches the text 1_1. Both conditions must hold: 2_1 is another
        // character, and a projectile carrying 1_1 is not the hero's body.
        Assert.Equal(isHero, builder.Environment.Hero is HeroTracker adapter && adapter.Entity == entity);
    }

    [Fact]
    public void The_builder_names_its_missing_arguments_in_order()
    {
        // Each call below leaves out one required argument. The world is null in all of them
        // without being the one named, as it is optional.
        var config = new DungeonPart([Stage()], [], []);
        var cm = Config();
        Assert.Equal("dungeonConfig", Assert.Throws<ArgumentNullException>(() => new DungeonRunBuilder(null!, _spawner, HeroId, [], _damage.System, null, cm)).ParamName);
        Assert.Equal("entitySpawner", Assert.Throws<ArgumentNullException>(() => new DungeonRunBuilder(config, null!, HeroId, [], _damage.System, null, cm)).ParamName);
        Assert.Equal("heroId", Assert.Throws<ArgumentNullException>(() => new DungeonRunBuilder(config, _spawner, null!, [], _damage.System, null, cm)).ParamName);
        Assert.Equal("gateAndId", Assert.Throws<ArgumentNullException>(() => new DungeonRunBuilder(config, _spawner, HeroId, null!, _damage.System, null, cm)).ParamName);
        Assert.Equal("damageSystem", Assert.Throws<ArgumentNullException>(() => new DungeonRunBuilder(config, _spawner, HeroId, [], null!, null, cm)).ParamName);
        Assert.Equal("configManager", Assert.Throws<ArgumentNullException>(() => new DungeonRunBuilder(config, _spawner, HeroId, [], _damage.System, null, null!)).ParamName);
    }
}

/// <summary>
/// Covers HeroTracker, which tells the dungeon whether its hero is dead by following the damage
/// system and the hero's hit points.
/// </summary>
public sealed class HeroAdapterTests
{
    [Fact]
    public void The_hero_is_dead_from_its_kill_until_it_has_hit_points_again()
    {
        var damage = new DamageWorld();
        var attacker = damage.Fighter(100, (StatType.RawAtk, 100));
        var hero = damage.Fighter(10);
        var other = damage.Fighter(10);
        using var adapter = new HeroTracker(hero, damage.System);
        // Another unit dies first, to show that the tracker reacts to its own entity and not to
        // every kill.
        Health(other).AddDamage(Hit(attacker));
        damage.Step();
        Assert.False(adapter.IsDead);
        Health(hero).AddDamage(Hit(attacker));
        damage.Step();
        Assert.True(adapter.IsDead);
        Health(hero).SetHp(40); // resurrected
        // No damage step runs between SetHp and this check, so the tracker must notice the
        // restored hit points by itself.
        Assert.False(adapter.IsDead);
    }
}
