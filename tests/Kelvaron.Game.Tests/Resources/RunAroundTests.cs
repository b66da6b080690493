/*
 * Tests the particle effects that travel round a widget's frame and those that turn towards a
 * direction. ParticleMoveAroundEffect walks one effect object from waypoint to waypoint with a
 * tween, and ParticleRunAroundController sizes a frame to its target and drives several such
 * movers. ParticleRotationController is tested apart from them, through the rotation and scale it
 * leaves on its object. Movement depends on frames, so the tests step the host between calls,
 * whereas stopping, disabling and turning are checked with no step between.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core;
using KV.Core.Effects;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.ResourcesTests;

public class RunAroundTests
{
    /// <summary>A mover with waypoints at the given local positions and a tween on its effect object.</summary>
    private static ParticleMoveAroundEffect Mover(params Vector2[] corners)
    {
        var go = new GameObject("mover");
        var mover = go.AddComponent<ParticleMoveAroundEffect>();
        // The order of the corners is the order of travel, since each becomes the waypoint of the
        // same index.
        mover.waypoints = corners.Select((c, i) =>
        {
            var p = new GameObject("wp" + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.LocalPosition = new Vector3(c, 0);
            return p.AddComponent<UIWidget>();
        }).ToArray();
        var effect = new GameObject("effect");
        effect.Transform.SetParent(go.Transform, false);
        // The effect starts hidden, so finding it active later shows that Play switched it on.
        effect.SetActive(false);
        mover.effectObject = effect;
        mover.tween = effect.AddComponent<TweenPosition>();
        return mover;
    }

    [Fact]
    public void Four_legs_around_a_200_by_100_frame_keep_the_first_legs_speed_and_stop_back_at_the_first_corner()
    {
        using var r = new ResourceHost();
        var mover = Mover(new(-100, 50), new(100, 50), new(100, -50), new(-100, -50));
        r.Step();
        mover.Play();
        r.Step();
        var legs = new List<(int Leg, float Duration)>();
        int lastCount = -1;
        // The four legs last 4 + 2 + 4 + 2 = 12 seconds. The limit of 14 seconds leaves some slack
        // and ends the test if the mover never stops.
        for (int frame = 0; frame < 60 * 14 && mover.running; frame++)
        {
            // A leg is noted once, when the count changes, together with the duration the tween
            // has for it at that moment.
            if (mover.count != lastCount)
            {
                lastCount = mover.count;
                legs.Add((mover.count, mover.tween!.Duration));
            }
            r.Host.Step(1f / 60f);
        }
        // The first leg covers 200 units in 4 s, which is 50 units a second, so each 100-unit side
        // takes 2 s at the same speed.
        Assert.Equal([(0, 4f), (1, 2f), (2, 4f), (3, 2f)], legs);
        Assert.False(mover.running);
        // The count includes the closing leg back to the first corner: four waypoints give four
        // finished legs.
        Assert.Equal(4, mover.count);
        Assert.False(mover.effectObject!.ActiveSelf);
        var end = mover.effectObject.Transform.LocalPosition;
        Assert.Equal(-100f, end.X, 2);
        Assert.Equal(50f, end.Y, 2);
    }

    [Fact]
    public void A_looping_mover_keeps_going_and_one_waypoint_never_moves()
    {
        using var r = new ResourceHost();
        var looping = Mover(new(0, 0), new(10, 0), new(10, 10));
        looping.loop = true;
        // Ten units in 0.1 s is 100 units a second, so the diagonal way back of about 14.1 units
        // takes 0.14 s and a lap about 0.34 s. The 120 frames below are 2 s, enough for well over
        // the two laps that a count above 6 stands for.
        looping.duration = 0.1f;
        // A single waypoint leaves no leg to travel, so Play must neither show the effect nor
        // raise the count.
        var still = Mover(new Vector2(5, 5));
        r.Step();
        looping.Play();
        still.Play();
        r.Step(120);
        Assert.True(looping.running);
        Assert.True(looping.count > 6);
        Assert.True(looping.effectObject!.ActiveSelf);
        Assert.False(still.effectObject!.ActiveSelf);
        Assert.Equal(0, still.count);

        // Disabling has to stop the mover and hide its effect within the assignment, as no frame
        // is stepped before the checks.
        looping.Enabled = false;
        Assert.False(looping.running);
        Assert.False(looping.effectObject.ActiveSelf);
    }

    [Fact]
    public void The_run_around_effect_covers_its_target_and_plays_at_most_the_movers_it_has()
    {
        using var r = new ResourceHost();
        // The screen gets a layer of its own so the checks below can show that the effect and its
        // movers take it over.
        var parent = new GameObject("screen") { Layer = 9 };
        var target = new GameObject("button");
        target.Transform.SetParent(parent.Transform, false);
        var widget = target.AddComponent<UISprite>();
        widget.SetDimensions(160, 60);
        var run = GameUtils.AddRunAroundEffect(parent)!;
        Assert.Equal(parent.Layer, run.GameObject.Layer);
        Assert.All(run.Movers, m => Assert.Equal(parent.Layer, m.effectObject!.Layer));

        // Five movers are asked for but the effect has two, so the active count is capped at 2.
        run.Setup(target, 3f, 5, loop: true);
        Assert.Equal(2, run.ActiveCount);
        Assert.All(run.Movers, m => Assert.Equal((3f, true), (m.duration, m.loop)));
        r.Step(2);
        Assert.Equal((160, 60), (run.frameWidget!.Width, run.frameWidget.Height));

        run.Play();
        r.Step(3);
        Assert.All(run.Movers, m => Assert.True(m.effectObject!.ActiveSelf));
        run.Stop();
        Assert.All(run.Movers, m => Assert.False(m.effectObject!.ActiveSelf));
    }

    [Fact]
    public void Without_a_frame_or_set_up_the_run_around_does_nothing()
    {
        using var r = new ResourceHost();
        var go = new GameObject("fx");
        var mover = Mover(new(0, 0), new(10, 0));
        mover.Transform.SetParent(go.Transform, false);
        // No frame widget is assigned on this controller, so Setup and Play must return without
        // throwing and leave the mover hidden.
        var run = go.AddComponent<ParticleRunAroundController>();
        run.Setup(new GameObject("target"), 1f, 1, false);
        run.Play();
        r.Step(3);
        Assert.False(mover.effectObject!.ActiveSelf);
    }

    /// <summary>
    /// Builds an effect with the given render mode. The controller is added last, when the particle
    /// components and the optional child are already in place.
    /// </summary>
    private static ParticleRotationController Facing(ParticleSystemRenderMode mode, bool withChild = false)
    {
        var go = new GameObject("fx");
        go.AddComponent<ParticleSystem>();
        go.AddComponent<ParticleSystemRenderer>().RenderMode = mode;
        if (withChild)
        {
            var child = new GameObject("child");
            child.Transform.SetParent(go.Transform, false);
            child.Transform.LocalPosition = new Vector3(3, 1, 0);
        }
        return go.AddComponent<ParticleRotationController>();
    }

    /// <summary>
    /// Angles are measured from the left, so (-1, 0) gives 0. Directions above the axis come out
    /// negative and those below positive: (0, 1) gives -90, (0, -1) gives 90 and (1, 1) gives -135.
    /// </summary>
    public static TheoryData<ParticleSystemRenderMode, float, float, Vector3> Directions => new()
    {
        // Mesh: facing right turns half round about y and rolls by -(roll + 180).
        { ParticleSystemRenderMode.Mesh, -1f, 0f, new Vector3(0, 0, 0) },
        { ParticleSystemRenderMode.Mesh, 0f, 1f, new Vector3(0, 0, -90) },
        { ParticleSystemRenderMode.Mesh, 1f, 0f, new Vector3(0, 180, -360) },
        { ParticleSystemRenderMode.Stretch, 0f, -1f, new Vector3(0, 0, 90) },
        { ParticleSystemRenderMode.Stretch, 1f, 1f, new Vector3(0, 0, -135) },
        { ParticleSystemRenderMode.Billboard, 0f, 1f, new Vector3(0, 0, -90) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Facing_a_direction_rolls_the_effect_by_its_angle_from_the_left(ParticleSystemRenderMode mode, float x, float y, Vector3 euler)
    {
        using var r = new ResourceHost();
        var fx = Facing(mode);
        // The object starts tilted on all three axes, so the test fails if facing adds to the old
        // rotation instead of replacing it.
        fx.Transform.Rotation = EulerMath.FromEuler(new Vector3(10, 20, 30));
        fx.FaceDirection(new Vector2(x, y));
        var expected = EulerMath.FromEuler(euler);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows a difference of under two degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, fx.Transform.Rotation)) > 0.9999f, $"{fx.Transform.EulerAngles}");
    }

    [Fact]
    public void A_billboard_facing_right_is_also_mirrored_while_its_first_child_stays_put()
    {
        using var r = new ResourceHost();
        var fx = Facing(ParticleSystemRenderMode.Billboard, withChild: true);
        fx.mode = RotationMode.FLIP;
        fx.FaceDirection(new Vector2(1, 1));
        Assert.Equal(new Vector3(-1, 1, 1), fx.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 1, 0), fx.Transform.GetChild(0).LocalPosition);
        // 135 degrees from the left, negated above the axis and again on the right.
        Assert.True(MathF.Abs(Quaternion.Dot(EulerMath.FromEuler(new Vector3(0, 0, 135)), fx.Transform.Rotation)) > 0.9999f);

        // Without particle components there is no render mode to follow, and facing right clears
        // the earlier 30 degree roll to no rotation at all.
        var bare = new GameObject("bare").AddComponent<ParticleRotationController>();
        bare.Transform.Rotation = EulerMath.FromEuler(new Vector3(0, 0, 30));
        bare.FaceDirection(new Vector2(1, 0));
        Assert.Equal(Quaternion.Identity, bare.Transform.Rotation);
    }
}
