/*
 * Exercises the 2D camera rig, its add-on components and the camera's coordinate conversions. The
 * constructor puts an orthographic camera and a CameraRig2D on one object with follow smoothing
 * off, so a single host step carries the camera all the way to its goal. Tests add targets or
 * components, step the host and read the camera's position, size or rotation. The expected numbers
 * depend on the view set up here, with half height 5 and half width 8.889, and on the exact frame
 * times passed to the host.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Camera _camera;
    private readonly CameraRig2D _rig;

    public CameraRigTests()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        _camera = go.AddComponent<Camera>();
        _camera.Orthographic = true;
        // Half width is the size times the aspect ratio: 5 × 1280 / 720 = 8.889. The boundary
        // tests below rely on it.
        _camera.OrthographicSize = 5; // 1280×720: half width 8.888…
        _rig = go.AddComponent<CameraRig2D>();
        // Zero means no lag. Tests that expect exact positions after one step need this, and the
        // smoothness test overrides it.
        _rig.HorizontalFollowSmoothness = 0;
        _rig.VerticalFollowSmoothness = 0;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Makes a bare object at depth 0 for the rig to follow.
    /// </summary>
    private static Transform Point(float x, float y)
    {
        var go = new GameObject("target");
        go.Transform.Position = new Vector3(x, y, 0);
        return go.Transform;
    }

    /// <summary>
    /// The centre is an average weighted per axis. In the second case x is (0×1 + 10×3) / (1 + 3) =
    /// 7.5 and y is (0×1 + 4×0) / 1 = 0; in the third, x is 10×1 / 1 = 10 while y stays the plain
    /// mean, 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 5f, 2f)]
    [InlineData(1f, 1f, 3f, 0f, 7.5f, 0f)]   // the second pulls x three times harder and y not at all
    [InlineData(0f, 1f, 1f, 1f, 10f, 2f)]    // no horizontal pull from the first
    public void Follow_centre_weights_targets_by_their_influence(float h1, float v1, float h2, float v2, float x, float y)
    {
        _rig.AddCameraTarget(Point(0, 0), h1, v1);
        _rig.AddCameraTarget(Point(10, 4), h2, v2);
        _t.Step();
        Assert.Equal(x, _rig.CameraTargetPosition.X, 3);
        Assert.Equal(y, _rig.CameraTargetPosition.Y, 3);
        // The follow moves x and y and must leave the camera's depth at -10.
        Assert.Equal(new Vector3(x, y, -10), _camera.Transform.Position);
    }

    /// <summary>
    /// The new target's influence grows from 0 to 1 over the duration, and the weighted average
    /// turns that into motion. After 0.1 s the centre is 10×0.1 / (1 + 0.1) = 10/11; after 1 s both
    /// weigh 1 and it is 5.
    /// </summary>
    [Fact]
    public void Adding_a_target_over_a_duration_blends_the_camera_towards_it()
    {
        _rig.AddCameraTarget(Point(0, 0));
        _t.Step(0.1f);
        _rig.AddCameraTarget(Point(10, 0), 1, 1, duration: 1f);
        var xs = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            _t.Step(0.1f);
            xs.Add(_camera.Transform.Position.X);
        }
        // Pairs each position with the next one, so a single step backwards fails the test and the
        // message lists the whole path.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second >= p.First), string.Join(",", xs));
        Assert.Equal(5f, xs[^1], 3);
        Assert.Equal(10f / 11f, xs[0], 2); // influence 0.1 after 0.1 s
        _rig.RemoveCameraTarget(_rig.CameraTargets[1].TargetTransform, 0.5f);
        // Six steps of 0.1 s outlast the 0.5 s removal. The target must stay in the list while it
        // fades and be gone afterwards.
        _t.Frames(6, 0.1f);
        Assert.Single(_rig.CameraTargets);
        Assert.Equal(0f, _camera.Transform.Position.X, 3);
    }

    [Fact]
    public void Smoothness_makes_the_follow_lag_and_converge()
    {
        _rig.HorizontalFollowSmoothness = 0.2f;
        var target = Point(0, 0);
        _rig.AddCameraTarget(target);
        _t.Step();
        target.Position = new Vector3(4, 0, 0);
        _t.Step(0.1f);
        float first = _camera.Transform.Position.X;
        // One step must move the camera part of the way to 4, neither leaving it in place nor
        // jumping there.
        Assert.InRange(first, 0.5f, 3.5f);
        _t.Frames(60, 0.1f);
        Assert.Equal(4f, _camera.Transform.Position.X, 2);
    }

    /// <summary>
    /// The limits hold the view's edges, not its centre. With limits at ±20 and a half width of
    /// 8.889 the centre can reach ±11.111, so targets at ±30 are held there and 0 is untouched.
    /// </summary>
    [Theory]
    [InlineData(-30f, -20f + 8.8889f)]  // past the left limit: the view's left edge sits on it
    [InlineData(0f, 0f)]
    [InlineData(30f, 20f - 8.8889f)]
    public void Numeric_boundaries_keep_the_view_inside(float targetX, float expected)
    {
        var b = _rig.GameObject.AddComponent<CameraRig2DNumericBoundaries>();
        b.LeftBoundary = -20;
        b.RightBoundary = 20;
        _rig.AddCameraTarget(Point(targetX, 0));
        _t.Step();
        Assert.Equal(expected, _camera.Transform.Position.X, 3);
    }

    /// <summary>
    /// The span of 10 cannot contain a view 17.78 wide, so neither edge can be honoured and the
    /// camera sits at the middle, 5. Zooming by 2 halves the size to 2.5 and the view to 8.89 wide,
    /// which fits; the target at 0 then puts the left edge on the limit, at centre 0 + 4.444.
    /// </summary>
    [Fact]
    public void A_span_narrower_than_the_view_centres_it_and_zoom_shrinks_the_view()
    {
        var b = _rig.GameObject.AddComponent<CameraRig2DNumericBoundaries>();
        b.LeftBoundary = 0;
        b.RightBoundary = 10;
        _rig.AddCameraTarget(Point(0, 0));
        _t.Step();
        Assert.Equal(5f, _camera.Transform.Position.X, 3);
        _rig.Zoom(2f);
        _t.Step();
        Assert.Equal(2.5f, _camera.OrthographicSize, 3);
        Assert.Equal(4.4444f, _camera.Transform.Position.X, 3); // half width 4.444 now fits
    }

    [Fact]
    public void Shake_moves_the_view_within_its_strength_and_settles_back()
    {
        var shake = _rig.GameObject.AddComponent<CameraRig2DShake>();
        shake.Seed = 3;
        _rig.AddCameraTarget(Point(0, 0));
        _t.Step();
        shake.Shake(new Vector2(1, 0.5f), 0.5f, 10, 30f, true, new Vector3(0, 0, 5), 0.2f);
        float maxX = 0;
        // Guards the bounds below: a shake that did nothing would stay within them too.
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            _t.Step(1f / 60f);
            var p = _camera.Transform.Position;
            maxX = MathF.Max(maxX, MathF.Abs(p.X));
            // The vector passed to Shake limits the offset per axis, 1 on x and 0.5 on y; the
            // small excess allows for float rounding.
            Assert.True(MathF.Abs(p.Y) <= 0.5001f);
            moved |= p.X != 0;
        }
        Assert.True(moved);
        Assert.True(maxX <= 1.0001f);
        // Brings the total to 50 frames, about 0.83 s, by which time offset and rotation must both
        // be back to exactly none.
        _t.Frames(30, 1f / 60f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, _camera.Transform.Position with { Z = 0 });
        Assert.Equal(Quaternion.Identity, _camera.Transform.LocalRotation);
    }

    /// <summary>
    /// The timeline is 0.5 s easing in, 0.5 s holding and 0.5 s returning. At 0.25 s the linear
    /// ease is halfway, x = 3. At 0.75 s the hold is running, with x = 6 and the size 5 / 2 = 2.5.
    /// At 1.75 s it is all over and the camera is back at its rig target with the old size.
    /// </summary>
    [Fact]
    public void Cinematic_eases_to_each_target_holds_and_returns_with_events_in_order()
    {
        var cine = _rig.GameObject.AddComponent<CameraRig2DCinematics>();
        cine.EndDuration = 0.5f;
        _rig.AddCameraTarget(Point(0, 0));
        _t.Step();
        var log = new List<string>();
        var t1 = cine.AddCinematicTarget(Point(6, 0), easeInDuration: 0.5f, holdDuration: 0.5f, zoom: 2f, EaseType.Linear);
        // Listeners are attached before Play, so the log can catch the start event as well.
        t1.OnReached.AddListener(() => log.Add("reached"));
        t1.OnLeft.AddListener(() => log.Add("left"));
        cine.OnCinematicStarted.AddListener(() => log.Add("started"));
        cine.OnCinematicFinished.AddListener(() => log.Add("finished"));
        cine.Play();
        _t.Frames(5, 0.05f); // halfway in
        Assert.Equal(3f, _camera.Transform.Position.X, 2);
        _t.Frames(10, 0.05f);
        Assert.Equal(6f, _camera.Transform.Position.X, 3);
        Assert.Equal(2.5f, _camera.OrthographicSize, 3);
        _t.Frames(20, 0.05f);
        Assert.Equal(["started", "reached", "left", "finished"], log);
        Assert.False(cine.IsPlaying);
        Assert.Equal(0f, _camera.Transform.Position.X, 3);
        Assert.Equal(5f, _camera.OrthographicSize, 3);
    }

    [Fact]
    public void Fade_follows_its_alpha_curve_and_keeps_the_last_alpha()
    {
        var fade = _rig.GameObject.AddComponent<CameraRig2DFade>();
        // Adding the component is enough to register it as a UI layer; no fade has been started
        // yet.
        Assert.Contains(fade, _t.Host.UiLayers);
        bool done = false;
        fade.Fade(1f, new Color(1, 0, 0), AnimationCurve.Linear(0, 0, 1, 1), () => done = true);
        _t.Frames(5, 0.1f);
        // The alpha comes from the curve at the elapsed time: 0.5 s on a line from 0 to 1 over 1 s
        // gives 0.5.
        Assert.Equal(0.5f, fade.FadeColor.A, 3);
        Assert.Equal(1, fade.DrawList.Count);
        // Runs to 1.1 s, just past the end, where the callback has fired and the last alpha still
        // covers the view.
        _t.Frames(6, 0.1f);
        Assert.True(done);
        Assert.Equal(1f, fade.FadeColor.A, 3);
    }

    /// <summary>
    /// Compares the camera's matrix with one built from scratch after each kind of change, so a
    /// cached matrix that misses a change in the camera or its parent is caught.
    /// </summary>
    [Fact]
    public void A_projected_point_follows_the_camera_when_it_or_a_transform_above_it_moves_or_turns()
    {
        var rig = new GameObject("rig");
        _camera.Transform.SetParent(rig.Transform, worldPositionStays: true);
        var point = new Vector3(2, 1, 0);
        Vector3 Fresh()
        {
            // System.Numerics multiplies row vectors, so the rotation comes first and the
            // translation second. Scale is left out of the view matrix.
            var world = Matrix4x4.CreateFromQuaternion(_camera.Transform.Rotation) * Matrix4x4.CreateTranslation(_camera.Transform.Position);
            Assert.True(Matrix4x4.Invert(world, out var inverse));
            return Vector3.Transform(point, inverse);
        }
        // Asked twice without a move, then after each kind of move: each time as if worked out afresh.
        Assert.Equal(Fresh(), Vector3.Transform(point, _camera.WorldToCameraMatrix));
        Assert.Equal(Fresh(), Vector3.Transform(point, _camera.WorldToCameraMatrix));
        var before = _camera.WorldToViewportPoint(point);
        _camera.Transform.LocalPosition += new Vector3(1, 0, 0);
        Assert.Equal(Fresh(), Vector3.Transform(point, _camera.WorldToCameraMatrix));
        Assert.NotEqual(before, _camera.WorldToViewportPoint(point));
        // Moves the parent twice with no read between, so a change that arrives while the matrix
        // is already out of date must count too.
        rig.Transform.Position += new Vector3(0, 3, 0);
        rig.Transform.Position += new Vector3(0, 1, 0);
        Assert.Equal(Fresh(), Vector3.Transform(point, _camera.WorldToCameraMatrix));
        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Assert.Equal(Fresh(), Vector3.Transform(point, _camera.WorldToCameraMatrix));
        _camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
        Assert.Equal(Fresh(), Vector3.Transform(point, _camera.WorldToCameraMatrix));
    }

    /// <summary>
    /// Pairs the projection (true for orthographic) with a world point. The points lie at different
    /// depths in front of the camera, which the test puts at z = -10.
    /// </summary>
    public static TheoryData<bool, Vector3> RoundTrips => new()
    {
        { true, new Vector3(3, -2, 10) },
        { false, new Vector3(3, -2, 0) },
        { false, new Vector3(-7.5f, 4, 25) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Viewport_world_and_screen_conversions_round_trip(bool ortho, Vector3 world)
    {
        _camera.Orthographic = ortho;
        _camera.Transform.Position = new Vector3(1, 2, -10);
        var vp = _camera.WorldToViewportPoint(world);
        // The way back works because the viewport point's z carries the distance from the camera;
        // without it a perspective point could not be recovered.
        Assert.True(Vector3.Distance(world, _camera.ViewportToWorldPoint(vp)) < 1e-3f);
        var sp = _camera.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(world, _camera.ScreenToWorldPoint(sp)) < 1e-3f);
        // The centre of the view is straight ahead; bottom-left viewport is bottom-left screen.
        Assert.Equal(new Vector3(0.5f, 0.5f, 10), _camera.WorldToViewportPoint(new Vector3(1, 2, 0)));
        Assert.Equal(Vector3.Zero with { Z = 5 }, _camera.ViewportToScreenPoint(new Vector3(0, 0, 5)));
        var ray = _camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitZ) < 1e-4f);
    }
}
