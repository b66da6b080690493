/*
 * Drives whole dungeon runs frame by frame and checks their status, their events and the order in
 * which stages, gates and waves follow each other. Stages get hand-operated goals and losing
 * conditions, so a test decides exactly when a stage is won or lost. A run has to be given its
 * stages, gates and activators, then initialized, then started, and only then does stepping it
 * move anything. Status changes take a few frames to come through, which is why the tests step
 * several times after flipping a switch.
 */
using System.Numerics;
using KV.Combat.Dungeon.Run;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

public sealed class DungeonRunTests
{
    /// <summary>
    /// Serves as a goal or as a losing condition and does nothing by itself: the stage's outcome
    /// changes only when the test sets IsMet.
    /// </summary>
    private sealed class Switch : IStageGoal, ILosingCondition
    {
        public bool IsMet { get; set; }
        public void Update(float deltaTime) { }
        public void SetStage(Stage stage) { }
        public string StatusText => "";
    }

    private readonly RunTestKit _kit = new(gates: 1);
    private readonly List<string> _events = new();

    /// <summary>
    /// The stage can be lost through the returned switch or through the kit's hero dying, while its
    /// goal is met only by hand. Killing the wave's monsters is therefore not needed to clear it.
    /// </summary>
    private (Stage Stage, Switch Goal, Switch Lost) SwitchStage()
    {
        var stage = new Stage(_kit.Environment);
        var goal = new Switch();
        var lost = new Switch();
        stage.AddGoal(goal);
        stage.AddLosingCondition(lost);
        stage.AddLosingCondition(new HeroDeadCheck(_kit.Environment));
        stage.AddWave(_kit.Wave(1));
        return (stage, goal, lost);
    }

    private DungeonRun Started(params Stage[] stages)
    {
        var run = _kit.Run(stages);
        // The handlers are attached before Initialize and Start, so that the first stage and wave
        // events are recorded too.
        run.StageChanged += (n, e) => _events.Add($"stage {n} {e}");
        run.GateChanged += (n, e) => _events.Add($"gate {n} {e}");
        run.WaveChanged += (s, w, _) => _events.Add($"wave {s}.{w}");
        run.Finished += (_, status) => _events.Add($"finished {status}");
        run.Initialize();
        run.Start();
        return run;
    }

    [Fact]
    public void A_two_stage_clear_walks_through_the_gate_and_completes()
    {
        var (first, firstGoal, _) = SwitchStage();
        var (second, secondGoal, _) = SwitchStage();
        var run = Started(first, second);
        RunTestKit.Step(run, 3);
        firstGoal.IsMet = true;
        RunTestKit.Step(run, 12); // cleared: the gate opens, the hero has not passed it yet
        // Clearing a stage that has another behind it does not finish the run. It stays undefined
        // until the last stage is cleared or a stage is lost.
        Assert.Equal(RunStatus.Undefined, run.Status);
        Assert.True(run.Gates[0].IsOpened);
        RunTestKit.Step(run, 30);
        Assert.Single(_events, "stage 1 Clear"); // opened once, however long the hero takes

        // The hero's position is what moves the run on: the next step seals the gate behind the
        // hero and starts stage 2.
        _kit.Hero.Position = new Vector2(51, 0); // past the activator
        RunTestKit.Step(run, 2);
        Assert.True(run.Gates[0].IsSealed);
        Assert.Equal(2, run.CurrentStageNumber);
        RunTestKit.Step(run, 3);
        secondGoal.IsMet = true;
        RunTestKit.Step(run, 6);

        // The comparison is exact, so it also shows what is not announced: sealing the gate adds
        // no gate event, and stage 2 finishes without a gate or an End event of its own.
        Assert.Equal(RunStatus.Completed, run.Status);
        Assert.Equal(["stage 1 Start", "wave 1.1", "stage 1 Clear", "gate 1 Opened", "stage 1 End", "stage 2 Start", "wave 2.1",
            "stage 2 Clear", "finished Completed"], _events);
        Assert.Same(second, ((StageRunner)run.Components[^1]).Stage); // the new stage's runner is appended last
    }

    [Fact]
    public void The_heros_death_before_the_gate_fails_a_cleared_stage()
    {
        var (first, goal, _) = SwitchStage();
        var (second, _, _) = SwitchStage();
        var run = Started(first, second);
        goal.IsMet = true;
        RunTestKit.Step(run, 9);
        Assert.True(run.Gates[0].IsOpened);
        // The losing conditions are still watched while the opened gate waits for the hero, so a
        // cleared stage can yet be lost.
        _kit.Hero.IsDead = true;
        RunTestKit.Step(run, 3);
        Assert.Equal(RunStatus.Failed, run.Status);
        Assert.Equal("finished Failed", _events[^1]);
    }

    [Fact]
    public void A_one_stage_dungeon_needs_no_gate_and_a_reset_failure_can_finish_again()
    {
        var kit = new RunTestKit();
        var stage = new Stage(kit.Environment);
        var goal = new Switch();
        var lost = new Switch { IsMet = true };
        stage.AddGoal(goal);
        stage.AddLosingCondition(lost);
        var run = kit.Run(stage);
        var finished = new List<RunStatus>();
        run.Finished += (_, s) => finished.Add(s);
        run.Initialize();
        run.Start();
        RunTestKit.Step(run, 6);
        Assert.Equal([RunStatus.Failed], finished);

        // Both switches are flipped before the reset. With the losing condition still met, the run
        // would have reason to fail again. The run is neither initialized nor started a second
        // time, yet Finished is raised again.
        lost.IsMet = false;
        goal.IsMet = true;
        run.ResetStatus();
        RunTestKit.Step(run, 3);
        Assert.Equal([RunStatus.Failed, RunStatus.Completed], finished);
    }

    [Theory]
    [InlineData(0, 0, 0, "Stages list is empty. Let's config somes beforehand")]
    [InlineData(2, 0, 1, "Stage count '2' mismatches gate count '0'")]
    [InlineData(2, 1, 0, "Stage count '2' mismatches stage activator count '0'")]
    public void Initialize_refuses_stages_gates_and_activators_that_do_not_line_up(int stages, int gates, int activators, string message)
    {
        // The kit knows a gate with id 0, so creating the DungeonGate below succeeds and only the
        // counts can be refused. Each table row breaks one rule: no stages at all, then two stages
        // without their one gate, then without their one activator.
        var kit = new RunTestKit(gates: 1);
        var run = new DungeonRun();
        for (var i = 0; i < stages; i++) run.AddStage(new Stage(kit.Environment));
        for (var i = 0; i < gates; i++) run.AddGate(new DungeonGate(0, kit.Environment));
        for (var i = 0; i < activators; i++) run.AddStageActivator(new PositionStageActivator(kit.Environment));
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(run.Initialize).Message);
    }

    [Fact]
    public void A_stopped_run_stands_still_and_a_restart_resumes_it()
    {
        var (stage, goal, _) = SwitchStage();
        var run = Started(stage);
        var restarted = 0;
        run.Restarted += _ => restarted++;
        RunTestKit.Step(run, 3);
        var clock = _kit.Environment.ElapsedTime;
        run.Stop();
        // The goal is met while the run is stopped, so 30 steps without a result show that neither
        // the clock nor the goals are looked at. Restart then completes the run without a new
        // Initialize or Start.
        goal.IsMet = true;
        RunTestKit.Step(run, 30);
        Assert.Equal(clock, _kit.Environment.ElapsedTime);
        Assert.Equal(RunStatus.Undefined, run.Status);
        run.Restart();
        RunTestKit.Step(run, 3);
        Assert.Equal(1, restarted);
        Assert.Equal(RunStatus.Completed, run.Status);
    }

    [Fact]
    public void A_failing_wave_handler_is_logged_and_the_run_goes_on()
    {
        var (stage, goal, _) = SwitchStage();
        var run = _kit.Run(stage);
        run.WaveChanged += (_, _, _) => throw new InvalidOperationException("hud fault");
        run.Initialize();
        run.Start();
        // The wave is announced during the steps that follow, not in Start, so capturing the log
        // from here is early enough to see the fault.
        using var log = Kelvaron.Engine.Log.Capture();
        RunTestKit.Step(run, 3);
        goal.IsMet = true;
        RunTestKit.Step(run, 3);
        Assert.True(log.Contains("hud fault\n"));
        Assert.Equal(RunStatus.Completed, run.Status);
    }

    [Fact]
    public void Kill_targets_of_the_current_stage_leave_environment_objects_out()
    {
        var kit = new RunTestKit();
        var stage = kit.Stage(kit.Wave(1, kit.Challenge(spawn: kit.Spawn(perRound: 2, count: 3))));
        var run = kit.Run(stage);
        // No stage is current before Initialize, so there is nothing to count.
        Assert.Equal(0, run.CountKillTargets(Config(("101_1", "Mob"))));
        run.Initialize();
        // The spawn makes 2 monsters in each of 3 rounds, hence 6. The next line counts the same
        // spawn with the monster's role set to Environment and gets 0.
        Assert.Equal(6, run.CountKillTargets(Config(("101_1", "Mob"))));
        Assert.Equal(0, run.CountKillTargets(Config(("101_1", "Environment"))));
    }

    /// <summary>
    /// Each row gives a monster id and its role, and the role decides whether CountKillTargets
    /// includes it.
    /// </summary>
    private static KV.Config.ConfigManager Config(params (string Id, string Role)[] rows)
    {
        var config = new KV.Config.ConfigManager(new Kelvaron.Game.Tests.Entry.HeldConfigLoader());
        config.Register(new KV.Config.HeroAndMonsterConfig(new KV.Config.HeroConfig(), SpawnOverTimeTests.Monsters(rows)), "{}");
        return config;
    }
}
