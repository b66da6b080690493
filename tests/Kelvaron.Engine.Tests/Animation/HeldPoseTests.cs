using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Animation;

using Animation = Kelvaron.Engine.Animation;

/// <summary>
/// A bone held still by its clip is not read again from one frame to the next; whatever else writes it must still
/// see the pose put back at the next frame, as when every bone was read.
/// </summary>
public sealed class HeldPoseTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static AnimationClip Held(string name, string path, AnimatedProperty p, float value)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetCurve(path, p, AnimationCurve.Constant(0, 1, value));
        return clip;
    }

    // A model with one arm and an animation on the model.
    private static (Animation anim, GameObject arm) Figure()
    {
        var model = new GameObject("model");
        var arm = new GameObject("Arm_L");
        arm.Transform.SetParent(model.Transform, false);
        return (model.AddComponent<Animation>(), arm);
    }

    public static TheoryData<AnimatedProperty, string> Written => new()
    {
        { AnimatedProperty.LocalPositionX, "position" },
        { AnimatedProperty.LocalEulerZ, "rotation" },
        { AnimatedProperty.LocalScaleY, "scale" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void A_held_bone_written_by_something_else_is_posed_again(AnimatedProperty property, string written)
    {
        var (anim, arm) = Figure();
        float value = property == AnimatedProperty.LocalEulerZ ? 30f : 2f;
        anim.AddClip(Held("Hold", "Arm_L", property, value), "Hold");
        anim.Play("Hold");
        _t.Frames(3);
        var posed = (arm.Transform.LocalPosition, arm.Transform.LocalRotation, arm.Transform.LocalScale);

        switch (written)
        {
            case "position": arm.Transform.LocalPosition = new Vector3(-5, 0, 0); break;
            case "rotation": arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f); break;
            default: arm.Transform.LocalScale = new Vector3(1, 7, 1); break;
        }
        _t.Step();

        Assert.Equal(posed, (arm.Transform.LocalPosition, arm.Transform.LocalRotation, arm.Transform.LocalScale));
    }

    [Fact]
    public void A_held_bone_is_left_unwritten()
    {
        var (anim, arm) = Figure();
        anim.AddClip(Held("Hold", "Arm_L", AnimatedProperty.LocalPositionX, 2f), "Hold");
        anim.Play("Hold");
        _t.Frames(2);
        var before = arm.Transform.LocalToWorldMatrix;
        int version = arm.Transform.Version;

        _t.Frames(3);

        Assert.Equal(version, arm.Transform.Version);
        Assert.Equal(before, arm.Transform.LocalToWorldMatrix);
    }

    [Fact]
    public void A_bone_two_animations_pose_follows_the_one_still_playing()
    {
        // The outer animation binds the bone first; the inner one, posing the same bone after it, overrides it
        // while it plays. Once the inner one stops, the outer pose must come back.
        var model = new GameObject("model");
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(model.Transform, false);
        var arm = new GameObject("Arm_L");
        arm.Transform.SetParent(rig.Transform, false);
        var outer = model.AddComponent<Animation>();
        outer.AddClip(Held("Outer", "Rig/Arm_L", AnimatedProperty.LocalPositionX, 1f), "Outer");
        outer.Play("Outer");
        _t.Frames(2);
        var inner = rig.AddComponent<Animation>();
        inner.AddClip(Held("Inner", "Arm_L", AnimatedProperty.LocalPositionX, 2f), "Inner");
        inner.Play("Inner");

        _t.Frames(3);
        Assert.Equal(2f, arm.Transform.LocalPosition.X);

        inner.Stop();
        _t.Step();
        Assert.Equal(1f, arm.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_curve_set_on_a_playing_clip_poses_from_the_next_frame()
    {
        var (anim, arm) = Figure();
        var clip = Held("Hold", "Arm_L", AnimatedProperty.LocalPositionX, 1f);
        anim.AddClip(clip, "Hold");
        anim.Play("Hold");
        _t.Frames(2);
        var playing = anim.GetClip("Hold")!;

        playing.SetCurve("Arm_L", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0, 1, 3f));
        playing.SetCurve("Arm_L", AnimatedProperty.LocalScaleZ, AnimationCurve.Constant(0, 1, 4f));
        _t.Step();

        Assert.Equal(3f, arm.Transform.LocalPosition.X);
        Assert.Equal(4f, arm.Transform.LocalScale.Z);
    }
}
