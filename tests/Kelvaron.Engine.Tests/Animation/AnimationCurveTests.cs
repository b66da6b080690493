/*
 * Checks AnimationCurve by evaluating small curves whose values can be worked out by hand. A table
 * drives the factory curves, the wrap modes and a stepped curve through one theory. Separate facts
 * cover key insertion and tangents.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        { "linear", 0f, 0f },
        { "linear", 0.25f, 0.25f },
        { "linear", 1f, 1f },
        { "linear", -1f, 0f },      // clamps before
        { "linear", 3f, 1f },       // clamps after
        { "ease", 0.5f, 0.5f },
        { "ease", 0.25f, 0.15625f }, // 3s² − 2s³
        { "loop", 1.25f, 0.25f },
        { "loop", -0.25f, 0.75f },
        { "pingpong", 1.25f, 0.75f },
        { "pingpong", 2.25f, 0.25f },
        { "step", 0.99f, 2f },
        { "step", 1f, 5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_follows_keys_tangents_and_wrap_modes(string kind, float t, float expected)
    {
        // The default arm serves "step": the infinite out tangent holds the first key's 2 up to
        // the second key, so 0.99 gives 2 and 1 gives 5.
        var curve = kind switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 1),
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
            "loop" => Wrapped(WrapMode.Loop),
            "pingpong" => Wrapped(WrapMode.PingPong),
            _ => new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        };
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    private static AnimationCurve Wrapped(WrapMode mode)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        // Both sides are set because the cases leave the curve at both ends: -0.25 uses the pre
        // mode and 1.25 the post mode.
        c.PreWrapMode = mode;
        c.PostWrapMode = mode;
        return c;
    }

    [Fact]
    public void Keys_stay_sorted_and_a_duplicate_time_is_refused()
    {
        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(1, 10));
        // Also index 0, since the key at time 0 is inserted ahead of the one at 1.
        Assert.Equal(0, c.AddKey(0, 0));
        Assert.Equal(-1, c.AddKey(1, 3));
        Assert.Equal([0f, 1f], c.Keys.Select(k => k.Time));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2, 7)).Evaluate(-4));
    }

    [Fact]
    public void Hermite_tangents_shape_the_segment()
    {
        // Slope 0 at both ends of a 0→1 segment gives the smoothstep; a steep start overshoots early.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        // At s = 0.25 the out tangent adds 4 × 0.140625 = 0.5625 to the smoothstep's 0.15625,
        // about 0.72 in all.
        Assert.True(steep.Evaluate(0.25f) > 0.5f);
        var smoothed = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        smoothed.SmoothTangents();
        // The middle key lies between slopes 1 and -1, which average to 0; the first key has one
        // neighbour and takes that slope, 1.
        Assert.Equal(0f, smoothed[1].OutTangent, 4);
        Assert.Equal(1f, smoothed[0].OutTangent, 4);
    }
}
