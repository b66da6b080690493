/*
 * Covers two sides of a gate: the behaviour that opens and closes it, and the camera limits that
 * keep the view from running past it. The behaviour changes state in two steps, a request followed
 * by an Advance that completes it and calls back. The camera limits are driven by OnGateEvent with
 * the number of the opened gate, then by LateTick, which slides the left and right boundaries over
 * time. Both classes hold a CoreTestHost for as long as each test runs and dispose it afterwards.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Dungeon.Gates;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

public sealed class GateBehaviourTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The collider sits on a child object, so the gate must look below itself to find it. The
    /// behaviour is added last, when the child is already in place.
    /// </summary>
    private static (EntityGateBehaviour Gate, Collider? Collider) Gate(bool withCollider)
    {
        var go = new GameObject("Gate");
        Collider? collider = null;
        if (withCollider)
        {
            var child = new GameObject("Block");
            child.Transform.SetParent(go.Transform, false);
            collider = child.AddComponent<BoxCollider>();
        }
        return (go.AddComponent<EntityGateBehaviour>(), collider);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gate_without_a_gate_skill_opens_on_its_next_frame_and_closes_on_the_one_after_close(bool withCollider)
    {
        var (gate, collider) = Gate(withCollider);
        var calls = new List<string>();

        gate.Open(() => calls.Add("opened"));
        Assert.Equal(GateState.Opening, gate.State);
        // Open only marks the gate as opening. The callback and the collider change wait for
        // Advance, and Close works the same way.
        Assert.Empty(calls);
        gate.Advance();
        Assert.Equal(GateState.Opened, gate.State);
        Assert.Equal(["opened"], calls);
        if (collider is not null) Assert.False(collider.Enabled);

        gate.Close(() => calls.Add("closed"));
        Assert.Equal(GateState.Closing, gate.State);
        gate.Advance();
        Assert.Equal(GateState.Closed, gate.State);
        Assert.Equal(["opened", "closed"], calls);
        if (collider is not null) Assert.True(collider.Enabled);
    }
}

public sealed class GateCameraBoundsTests : IDisposable
{
    private const float LevelRight = 80f;
    private readonly CoreTestHost _test = new();
    private readonly Stage _stage = new();
    private readonly CameraRig2DNumericBoundaries _limits;
    private readonly Camera _camera;

    /// <summary>
    /// Index 0 is the first gate here, whereas OnGateEvent takes numbers from 1: OnGateEvent(1)
    /// opens Gates[0] and moves the right limit on to Gates[1].
    /// </summary>
    private sealed class Stage : IGateStage
    {
        public readonly List<GameObject> Gates = new();
        public float? HeroX { get; set; }
        public int GateCount => Gates.Count;
        public bool HasGate(int index) => index >= 0 && index < Gates.Count;
        public GameObject? Gate(int index) => HasGate(index) ? Gates[index] : null;
    }

    public GateCameraBoundsTests()
    {
        var go = new GameObject("MapCamera");
        go.Transform.Position = new Vector3(0, 2, -10);
        _camera = go.AddComponent<Camera>();
        _limits = go.AddComponent<CameraRig2DNumericBoundaries>();
        _limits.LeftBoundary = -5f;
        _limits.RightBoundary = LevelRight;
        // The first gate stands at 20, so its offsets put the left line at 21 and the right one at
        // 22. The second has no offsets and bounds the view at exactly 50.
        AddGate(20f, left: 1f, right: 2f);
        AddGate(50f);
        _stage.HeroX = 0f;
    }

    public void Dispose() => _test.Dispose();

    private GameObject AddGate(float x, float? left = null, float? right = null, float delay = 0f)
    {
        var gate = new GameObject("Gate" + _stage.Gates.Count);
        gate.Transform.Position = new Vector3(x, 0, 0);
        // Without offsets the boundary component is left off entirely, which is a different case
        // from one with zeros. If only one side is given, the other becomes 0.
        if (left is not null || right is not null)
        {
            var config = gate.AddComponent<GateBoundaryConfig>();
            config.leftOffset = left ?? 0;
            config.rightOffset = right ?? 0;
        }
        if (delay > 0) gate.AddComponent<CameraInStageInfo>().delay = delay;
        _stage.Gates.Add(gate);
        return gate;
    }

    private static void Run(GateCameraBounds bounds, int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) bounds.LateTick(dt);
    }

    [Fact]
    public void The_camera_starts_bounded_by_the_first_gate_and_its_view_is_measured_at_the_stage()
    {
        var bounds = new GateCameraBounds(_camera, _limits, _stage);

        Assert.Equal(22f, _limits.RightBoundary);
        Assert.Equal(LevelRight, bounds.LevelRightLimit);
        // A 60° view from 10 units away is 2 × 10 × tan 30° high.
        Assert.Equal(20f * MathF.Tan(MathF.PI / 6), bounds.ViewRect.Height, 3);
        Assert.Equal(bounds.ViewRect.Width / 2, bounds.HalfWidth);
    }

    [Fact]
    public void Opening_a_gate_slides_the_right_limit_to_the_next_gate_and_closes_the_back_once_the_hero_passes()
    {
        var bounds = new GateCameraBounds(_camera, _limits, _stage);
        var h = bounds.HalfWidth;
        _stage.HeroX = 18f;

        bounds.OnGateEvent(1);
        // The hero's view reaches past the gate: the limit slides there first, at 15 units a second.
        Assert.Equal(22f, _limits.RightBoundary);
        bounds.LateTick(0.1f);
        // One tenth of a second at 15 units a second adds 1.5 to the starting 22.
        Assert.Equal(23.5f, _limits.RightBoundary, 3);
        Run(bounds, 120);
        // Then the way opens to the next gate, which has no boundary settings.
        Assert.Equal(50f, _limits.RightBoundary);

        // The left limit waits while the hero stands before the opened gate's line (x 20 + left offset 1).
        Run(bounds, 60);
        Assert.Equal(-5f, _limits.LeftBoundary);

        _stage.HeroX = 21.5f;
        bounds.LateTick(0.1f);
        // When the hero crosses 21, the left limit does not slide all the way from -5. It starts
        // half a view to the left of the line, at 21 - h, and this first tick adds 15 × 0.1 = 1.5.
        Assert.Equal(21f - h + 1.5f, _limits.LeftBoundary, 3);
        Run(bounds, 600);
        Assert.Equal(21f, _limits.LeftBoundary);
        // Nothing may stay queued once both limits have arrived.
        Assert.Equal(0, bounds.PendingCount);

        // Walking back does not pull it back.
        _stage.HeroX = 0f;
        Run(bounds, 60);
        Assert.Equal(21f, _limits.LeftBoundary);
    }

    [Fact]
    public void The_camera_following_the_hero_stays_inside_the_open_gates_bounds()
    {
        var rig = _camera.GetComponent<CameraRig2D>()!;
        // Without smoothing a single Step puts the camera at its final place, so the positions
        // below can be compared exactly.
        rig.HorizontalFollowSmoothness = 0;
        var hero = new GameObject("Hero");
        rig.AddCameraTarget(hero.Transform);
        var bounds = new GateCameraBounds(_camera, _limits, _stage);
        var half = rig.ViewHalfSize(rig.ZoomLevel).X;

        // Before the first gate opens the view stops at it, however far the hero runs: nothing past the gate shows.
        hero.Transform.Position = new Vector3(40, 0, 0);
        rig.Step(1f / 60f);
        Assert.Equal(22f - half, rig.CameraPosition.X, 3);

        // Opened, the view may go on to the next gate; once the hero is through, it cannot go back.
        hero.Transform.Position = new Vector3(35, 0, 0);
        // The hero's place is given twice: HeroX is what the gate limits read, while the rig
        // follows the hero object's transform. Later moves change only the transform, because the
        // limits have already settled and are not ticked again.
        _stage.HeroX = 35f;
        bounds.OnGateEvent(1);
        Run(bounds, 600);
        rig.Step(1f / 60f);
        // 35 lies between 21 + half and 50 - half, so the camera stands right on the hero. The two
        // moves after it each run into one of those ends.
        Assert.Equal(35f, rig.CameraPosition.X, 3);
        hero.Transform.Position = new Vector3(70, 0, 0);
        rig.Step(1f / 60f);
        Assert.Equal(50f - half, rig.CameraPosition.X, 3);
        hero.Transform.Position = new Vector3(0, 0, 0);
        rig.Step(1f / 60f);
        Assert.Equal(21f + half, rig.CameraPosition.X, 3);
    }

    [Fact]
    public void Opening_the_last_gate_gives_back_the_level_right_limit()
    {
        var bounds = new GateCameraBounds(_camera, _limits, _stage);
        _stage.HeroX = 0f;

        // From 0 the hero's view does not reach the gate, so the limit goes to 50 at once without
        // a tick, unlike the slide seen with the hero at 18.
        bounds.OnGateEvent(1);
        Assert.Equal(50f, _limits.RightBoundary);
        Assert.Equal(0f, _limits.RightOverscan);
        // No third gate exists to stop at, so the limit returns to the level's right end, the
        // value the boundaries had before the first gate narrowed them.
        bounds.OnGateEvent(2);
        Assert.Equal(LevelRight, _limits.RightBoundary);
        Assert.Equal(0f, _limits.RightOverscan); // the level's end is its end: nothing past it is shown
    }

    [Fact]
    public void A_gate_with_a_camera_delay_waits_for_it()
    {
        // The gates from the constructor are replaced before the bounds are created, because the
        // bounds take their first limit from the first gate on construction.
        _stage.Gates.Clear();
        AddGate(20f, delay: 0.5f);
        AddGate(50f);
        var bounds = new GateCameraBounds(_camera, _limits, _stage);
        Assert.Equal(20f, _limits.RightBoundary);

        bounds.OnGateEvent(1);
        // 29 frames make about 0.483 seconds, just under the delay of 0.5. Two more bring it to
        // about 0.517, and the limit moves straight to the next gate.
        Run(bounds, 29);
        Assert.Equal(20f, _limits.RightBoundary);
        Run(bounds, 2);
        Assert.Equal(50f, _limits.RightBoundary);
    }
}
