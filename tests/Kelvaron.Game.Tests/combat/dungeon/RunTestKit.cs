/*
 * Builds dungeon runs out of real stages, waves, gates and triggers over a spawner and a hero that
 * tests control. RunTestKit ties one FakeSpawner and one FakeHero to a DungeonEnvironment, and
 * everything its helpers build is bound to that environment, so parts from two kits should not be
 * mixed. A test typically composes waves into stages and stages into a run, initializes and starts
 * it, then advances it with Step and reports deaths through Kill.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Dungeon.Run;
using CookieText = KV.Combat.Spawns.CookieText;
using Direction = KV.Skills.Direction;
using KV.Config;
using CharacterKind = KV.Config.CharacterRole;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>A spawner that makes bare entities; deliveries can be held back to play a late promise.</summary>
internal sealed class FakeSpawner : MonsterSpawner
{
    /// <summary>
    /// Promises made while Hold was set, each with the entity it will deliver.
    /// </summary>
    private readonly List<(Promise<Entity> Promise, Entity Entity)> _held = new();

    public EntityWorld World { get; } = new();

    public List<(CharacterConfigId Id, float X, float Y, SpawnSource Source, Direction Direction, string Group)> Requests { get; } = new();

    public List<Entity> Entities { get; } = new();

    public bool Hold { get; set; }

    /// <summary>How the next spawns fail, each once: "throw" at the request, "reject" through the promise.</summary>
    public Queue<string> Failures { get; } = new();

    public CharacterConstantStat Config { get; set; } = new() { role = "Mob" };

    public override IPromise<Entity> Spawn(CharacterConfigId monsterId, int level, float x, float y, float z, SpawnSource source,
        Direction direction, int[] skillLevelPool, string group)
    {
        // Recorded before any failure is played, so Requests also counts the spawns that fail,
        // while Entities does not.
        Requests.Add((monsterId, x, y, source, direction, group));
        if (Failures.TryDequeue(out var failure))
        {
            // Fails inside the call itself, so the caller gets no promise; any other queued text
            // gives a promise that is already rejected.
            if (failure == "throw") throw new KeyNotFoundException("no such monster");
            var refused = new Promise<Entity>();
            refused.Reject(new InvalidOperationException("the monster could not be built"));
            return refused;
        }
        var entity = World.CreateEntity();
        entity.Group = group;
        Entities.Add(entity);
        // Raised before the promise resolves, and also when delivery is held, so listeners can
        // learn of an entity its requester has not received yet.
        RaiseSpawned(entity.UniqueId, Config, entity);
        var promise = new Promise<Entity>();
        if (Hold) _held.Add((promise, entity));
        else promise.Resolve(entity);
        return promise;
    }

    /// <summary>
    /// Resolves in the order of the requests, then forgets them, so a second call delivers nothing
    /// twice.
    /// </summary>
    public void DeliverHeld()
    {
        foreach (var (promise, entity) in _held) promise.Resolve(entity);
        _held.Clear();
    }
}

internal sealed class FakeHero : IDungeonHero
{
    public Vector2 Position { get; set; }
    public bool IsDead { get; set; }
}

/// <summary>A real environment over the fake spawner, with helpers to kill, fire and step.</summary>
internal sealed class RunTestKit
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Gates get the ids 0 to gates - 1 and are bare objects at the origin; a test that cares where
    /// they stand must move them.
    /// </summary>
    public RunTestKit(int gates = 0)
    {
        var pairs = new List<(int, GameObject)>();
        for (var i = 0; i < gates; i++) pairs.Add((i, new GameObject("gate" + i)));
        Environment = new DungeonEnvironment(Spawner, pairs);
        Environment.SetHero(Hero);
    }

    public FakeSpawner Spawner { get; } = new();
    public FakeHero Hero { get; } = new();
    public DungeonEnvironment Environment { get; }

    public static readonly CharacterConfigId Monster = new(101, 1);

    /// <summary>
    /// Reports a death to the environment at its current time; the entity itself is not touched and
    /// stays in the spawner's list.
    /// </summary>
    public void Kill(Entity entity, SpawnSource? source = null, CharacterKind kind = CharacterKind.Mob, CharacterConfigId? id = null) =>
        Environment.RecordDeath(new DeathRecord(Environment.ElapsedTime, id ?? Monster, entity.UniqueId, source ?? new DungeonSystemSpawnSource(), kind));

    public void KillAllSpawned()
    {
        foreach (var e in Spawner.Entities)
        {
            // Skips entities already recorded dead, so repeated calls after further spawns add one
            // record per entity.
            if (!Environment.AllDead.Any(r => r.EntityId == e.UniqueId)) Kill(e);
        }
    }

    /// <summary>A spawn of <paramref name="count"/> rounds of <paramref name="perRound"/> monsters every <paramref name="interval"/> seconds.</summary>
    public SpawnOverTime Spawn(int perRound = 1, float interval = 0, int count = 1, float x = 10, float width = 0, int slots = 1)
    {
        var spawn = new SpawnOverTime();
        spawn.Bind(Environment);
        // The cookies are read by position, so their order must match what SpawnOverTime expects.
        spawn.SetCookies([Monster.Text, C(perRound), C(interval), C(count), C(x), "0", "0", C(width), C(slots), "Left", "1", "1"]);
        return spawn;
    }

    public Challenge Challenge(IStartTrigger? trigger = null, SpawnOverTime? spawn = null)
    {
        // Without a trigger of its own the challenge waits zero seconds. A trigger passed in is
        // bound here, but a spawn passed in must already be bound.
        trigger ??= new WaitForSecondsTrigger(0);
        trigger.Bind(Environment);
        return new Challenge(trigger, spawn ?? Spawn());
    }

    public ChallengeWave Wave(int number, params IChallenge[] challenges)
    {
        var wave = new ChallengeWave(number);
        foreach (var c in challenges) wave.AddChallenge(c);
        return wave;
    }

    /// <summary>A stage that is won when all its waves are done and their monsters dead, and lost when the hero dies.</summary>
    public Stage Stage(params IWaveLogic[] waves)
    {
        var stage = new Stage(Environment);
        stage.AddGoal(new StageClearedCheck(Environment));
        stage.AddLosingCondition(new HeroDeadCheck(Environment));
        foreach (var w in waves) stage.AddWave(w);
        return stage;
    }

    /// <summary>
    /// Needs a kit with at least one gate fewer than there are stages, as DungeonGate throws on an
    /// unknown id.
    /// </summary>
    public DungeonRun Run(params Stage[] stages)
    {
        var run = new DungeonRun();
        run.AddComponent(new DungeonClockComponent(Environment));
        foreach (var s in stages) run.AddStage(s);
        // One gate and one activator join each pair of neighbouring stages: three stages give
        // gates 0 and 1, with activators at 50 and 100.
        for (var i = 0; i + 1 < stages.Length; i++)
        {
            run.AddGate(new DungeonGate(i, Environment));
            var activator = new PositionStageActivator(Environment);
            activator.SetCookies([C(50f * (i + 1))]);
            run.AddStageActivator(activator);
        }
        return run;
    }

    /// <summary>
    /// Advances by frames, not seconds: 12 frames at the default step are 0.2 seconds.
    /// </summary>
    public static void Step(DungeonRun run, int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) run.Update(dt);
    }

    public static void Step(Stage stage, int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) stage.Update(dt);
    }

    public static string C(float value) => CookieText.Of(value);
    public static string C(int value) => CookieText.Of(value);
}
