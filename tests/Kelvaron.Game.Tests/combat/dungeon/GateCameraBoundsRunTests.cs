/*
 * Checks the camera's right limit against a two-stage run with one gate at x = 30. Building
 * GateCameraBounds pulls the limit in from the level's 120 to the gate's 30. Once the first
 * stage's hand-set goal is met and the run has opened the gate, a late tick gives the 120 back.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Dungeon.Gates;
using KV.Combat.Dungeon.Run;
using KV.Combat.Setup;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>The fight's camera bounds follow the gate events of its dungeon run.</summary>
public sealed class GateCameraBoundsRunTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Stays unmet until the test sets IsMet, so the test picks the frame in which the stage can be
    /// cleared.
    /// </summary>
    private sealed class Switch : IStageGoal
    {
        public bool IsMet { get; set; }
        public void Update(float deltaTime) { }
        public void SetStage(Stage stage) { }
        public string StatusText => "";
    }

    private static (Stage Stage, Switch Goal) SwitchStage(RunTestKit kit)
    {
        var stage = new Stage(kit.Environment);
        var goal = new Switch();
        stage.AddGoal(goal);
        stage.AddWave(kit.Wave(1));
        return (stage, goal);
    }

    [Fact]
    public void A_stage_cleared_by_the_run_opens_the_way_to_the_levels_end()
    {
        var kit = new RunTestKit(gates: 1);
        kit.Environment.GateAt(0)!.Transform.Position = new Vector3(30, 0, 0);
        var (first, cleared) = SwitchStage(kit);
        var (second, _) = SwitchStage(kit);
        var run = kit.Run(first, second);
        var go = new GameObject("MapCamera");
        go.Transform.Position = new Vector3(0, 2, -10);
        var limits = go.AddComponent<CameraRig2DNumericBoundaries>();
        // Has to be set before GateCameraBounds is built, which overwrites it with 30; the last
        // assertion relies on this 120 being restored.
        limits.RightBoundary = 120;
        var bounds = new GateCameraBounds(go.AddComponent<Camera>(), limits, new RunGates(kit.Environment), run);
        Assert.Equal(30f, limits.RightBoundary);

        run.Initialize();
        run.Start();
        RunTestKit.Step(run, 3);
        cleared.IsMet = true;
        RunTestKit.Step(run, 12);
        Assert.True(run.Gates[0].IsOpened);
        bounds.LateTick(1f / 60f);

        // The last gate opened: the level's own right limit again.
        Assert.Equal(120f, limits.RightBoundary);
    }
}
