/*
 * Checks DungeonLogic on a bare test host, with the fight's parts put together by hand.
 * OneStageRun builds the script, and Started gives it, a world and spawn data to a new
 * DungeonLogic and starts the fight. One test follows a stage start from the run through the logic
 * to its listeners, then destroys the logic and checks that the link is cut. The other sends a
 * single tick through a FrameClock to see when each kind of listener is called.
 */
using Kelvaron.Engine;
using KV.Combat.CC;
using KV.Combat.Dungeon.Run;
using KV.Combat.Spawns;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Setup;

public sealed class DungeonLogicTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Throws on any spawn, so a run that unexpectedly asks for a monster does not pass unnoticed.
    /// </summary>
    private sealed class NoSpawner : MonsterSpawner
    {
        public override IPromise<Kelvaron.Ecs.Entity> Spawn(KV.Config.CharacterConfigId monsterId, int level, float x, float y, float z, SpawnSource source,
            KV.Skills.Direction direction, int[] skillLevelPool, string group) => throw new InvalidOperationException("no spawns here");
    }

    private static DungeonRun OneStageRun()
    {
        var run = new DungeonRun();
        run.AddStage(new Stage(new DungeonEnvironment(new NoSpawner(), [])));
        run.Initialize();
        return run;
    }

    private DungeonLogic Started(DungeonRun run, int stages)
    {
        var logic = new GameObject(DungeonLogic.LogicObjectName).AddComponent<DungeonLogic>();
        logic.world = new PromiseWorld(registerFightSystems: false);
        var data = new DungeonSpawnConfig.DungeonSpawnData();
        // The total that listeners hear comes from this data, not from the script: a run of one
        // stage with three entries here is reported as 1/3.
        for (var i = 0; i < stages; i++) data.stages.Add(new DungeonSpawnConfig.Stage());
        logic.spawnConfig = new DungeonSpawnConfig();
        logic.spawnConfig.SetData(data);
        logic.Script = run;
        // World, spawn data and script are all in place before the start, which makes this logic
        // the current fight.
        logic.StartFight();
        return logic;
    }

    [Fact]
    public void A_started_fight_is_the_current_one_and_passes_stage_starts_with_the_stage_count_to_their_listeners_until_it_goes()
    {
        var run = OneStageRun();
        var logic = Started(run, stages: 3);
        Assert.Same(logic, CombatSystem.Current);
        var heard = new List<string>();
        logic.AddStageStartedListener((i, n) => heard.Add($"start {i}/{n}"));
        logic.AddStageClearedListener((i, n) => heard.Add($"clear {i}/{n}"));

        run.Start();
        Assert.Equal(["start 1/3"], heard);

        EngineObject.Destroy(logic.GameObject);
        // The step lets the destruction go through before its effects are checked.
        _test.Step();
        Assert.Null(CombatSystem.Current);
        Assert.True(run.IsShutDown);
        // The run is shut down by now, so starting it again must not reach the old listener; the
        // list keeps its one entry.
        run.Start();
        Assert.Single(heard);
    }

    [Fact]
    public void Per_tick_listeners_go_to_the_clocks_hooks_in_their_order()
    {
        var logic = Started(OneStageRun(), stages: 1);
        // The hooks are set before the listeners are added, because the listeners are handed on to
        // them.
        logic.earlyTickable = new EarlyTickable();
        logic.preWorldTickable = new PreWorldTickable();
        logic.postWorldTickable = new PostWorldTickable();
        var heard = new List<string>();
        // The listeners are added back to front, so the order heard cannot come from the order of
        // adding.
        logic.AddPostUpdateListener(() => heard.Add("post"));
        logic.AddUpdateListener(dt => heard.Add("update " + dt));
        logic.AddEarlyUpdateListener(dt => heard.Add("early " + dt));
        var clock = new FrameClock("Dungeon", 60);
        clock.Register(logic.earlyTickable);
        clock.Register(logic.preWorldTickable);
        clock.Register(logic.postWorldTickable);
        // The 0.5 reaches the early and update listeners unchanged; the post listener is given no
        // time.
        clock.TickFrame(0.5f);
        Assert.Equal(["early 0.5", "update 0.5", "post"], heard);
    }
}
