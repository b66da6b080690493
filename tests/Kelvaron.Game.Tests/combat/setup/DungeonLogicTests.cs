using Kelvaron.Engine;
using KV.Combat.CC;
using KV.Combat.Spawns;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Setup;

public sealed class DungeonLogicTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    private sealed class Run : IFightRun
    {
        public event Action<int, int>? StageStarted;
        public event Action<int, int>? StageCleared;
        public event Action<StageOutcome>? Ended;

        public void Initialize() { }
        public void Start() { }
        public void Tick(float deltaSeconds) { }
        public void Start(int stage) => StageStarted?.Invoke(stage, 0);
        public void Clear(int stage) => StageCleared?.Invoke(stage, 0);
        public void End() => Ended?.Invoke(StageOutcome.Completed);
    }

    private DungeonLogic Started(Run run, int stages)
    {
        var logic = new GameObject(DungeonLogic.LogicObjectName).AddComponent<DungeonLogic>();
        logic.world = new PromiseWorld(registerFightSystems: false);
        var data = new DungeonSpawnConfig.DungeonSpawnData();
        for (var i = 0; i < stages; i++) data.stages.Add(new DungeonSpawnConfig.Stage());
        logic.spawnConfig = new DungeonSpawnConfig();
        logic.spawnConfig.SetData(data);
        logic.Script = run;
        logic.StartFight();
        return logic;
    }

    [Fact]
    public void A_started_fight_is_the_current_one_and_passes_stage_starts_and_clears_with_the_stage_count_to_their_own_listeners()
    {
        var run = new Run();
        var logic = Started(run, stages: 3);
        Assert.Same(logic, CombatSystem.Current);
        var heard = new List<string>();
        logic.AddStageStartedListener((i, n) => heard.Add($"start {i}/{n}"));
        logic.AddStageClearedListener((i, n) => heard.Add($"clear {i}/{n}"));

        run.Start(0);
        run.Clear(0);
        run.End();
        run.Start(1);
        Assert.Equal(["start 0/3", "clear 0/3", "start 1/3"], heard);

        EngineObject.Destroy(logic.GameObject);
        _test.Step();
        Assert.Null(CombatSystem.Current);
        run.Start(2);
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void Per_tick_listeners_go_to_the_clocks_hooks_in_their_order()
    {
        var logic = Started(new Run(), stages: 1);
        logic.earlyTickable = new EarlyTickable();
        logic.preWorldTickable = new PreWorldTickable();
        logic.postWorldTickable = new PostWorldTickable();
        var heard = new List<string>();
        logic.AddPostUpdateListener(() => heard.Add("post"));
        logic.AddUpdateListener(dt => heard.Add("update " + dt));
        logic.AddEarlyUpdateListener(dt => heard.Add("early " + dt));
        var clock = new FrameClock("Dungeon", 60);
        clock.Register(logic.earlyTickable);
        clock.Register(logic.preWorldTickable);
        clock.Register(logic.postWorldTickable);
        clock.TickFrame(0.5f);
        Assert.Equal(["early 0.5", "update 0.5", "post"], heard);
    }
}
