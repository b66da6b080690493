/*
 * Runs the effects components that rework a character's skeleton or clip speeds against small
 * object trees built in code. xunit makes a new instance of the class for each test, so each one
 * gets its own CoreTestHost, and Dispose ends it. Rig and Child build the trees; a test then
 * changes a component and either calls it directly or steps the host, so that the per-frame work
 * runs before the assertions read the transforms.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Effects;

namespace Kelvaron.Game.Tests.Core.Effects;

public sealed class SkeletonAdjustersTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The parent is set before the local position, and with false as the second argument, so the
    /// position given here is read in the parent's space.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = at;
        return child;
    }

    /// <summary>A model with a hand and a held sword, and a second character's grip far away.</summary>
    private (JointHierarchyAdjustment Adjust, Transform Sword, Transform Hand, Transform Grip) Rig()
    {
        var model = new GameObject("Model");
        var hand = Child(model, "Hand", new Vector3(1, 1, 0));
        var sword = Child(hand, "Sword", new Vector3(0, 0.5f, 0));
        var other = new GameObject("Other");
        // The far-off parent makes a kept world pose tell. The sword stands at (1, 1.5, 0) and the
        // grip at (10, 2, 0), so under the grip the sword needs the local position (-9, -0.5, 0)
        // to stay where it was.
        other.Transform.Position = new Vector3(10, 0, 0);
        var grip = Child(other, "Grip", new Vector3(0, 2, 0));
        var adjust = model.AddComponent<JointHierarchyAdjustment>();
        adjust.joints.Add(new JointReparent { joint = sword.Transform, newParent = grip.Transform });
        return (adjust, sword.Transform, hand.Transform, grip.Transform);
    }

    [Fact]
    public void An_adjusted_joint_keeps_its_world_pose_under_its_new_parent_and_is_pinned_against_the_animation_until_restored()
    {
        var (adjust, sword, hand, grip) = Rig();
        var world = sword.Position;

        adjust.Adjust();
        Assert.Same(grip, sword.Parent);
        AssertNear(world, sword.Position);
        // This is the local pose taken under the grip, and the component has to write it back each
        // frame while the joint is adjusted.
        var held = sword.LocalPosition;

        sword.LocalPosition = new Vector3(5, 5, 5); // what the animation writes this frame
        _test.Step();
        AssertNear(held, sword.LocalPosition);

        adjust.Restore();
        Assert.Same(hand, sword.Parent);
        // The same write as before now survives the step, which shows that Restore ends the
        // pinning as well as giving back the parent.
        sword.LocalPosition = new Vector3(5, 5, 5);
        _test.Step();
        AssertNear(new Vector3(5, 5, 5), sword.LocalPosition);
    }

    /// <summary>
    /// Each Adjust records the parent the joint has at that moment. The second call finds the grip
    /// there and overwrites the hand, so Restore puts the sword back under the grip.
    /// </summary>
    [Fact]
    public void Adjusting_twice_remembers_the_new_parent_so_a_restore_leaves_the_joint_there()
    {
        var (adjust, sword, _, grip) = Rig();
        adjust.Adjust();
        adjust.Adjust();
        adjust.Restore();
        Assert.Same(grip, sword.Parent);
    }

    [Fact]
    public void Setting_the_wanted_state_adjusts_and_restores_on_the_frames_it_changes()
    {
        var (adjust, sword, hand, grip) = Rig();
        // A step with the wanted state still false must leave the sword under the hand; only a
        // change of the field, seen on the next step, moves it.
        _test.Step();
        Assert.Same(hand, sword.Parent);
        adjust.adjust = true;
        _test.Step();
        Assert.Same(grip, sword.Parent);
        Assert.True(adjust.Active);
        adjust.adjust = false;
        _test.Step();
        Assert.Same(hand, sword.Parent);
        Assert.False(adjust.Active);
    }

    [Fact]
    public void Replaced_bones_follow_the_characters_skeleton_and_a_bone_it_lacks_leaves_an_empty_slot()
    {
        var character = new GameObject("Character");
        var skeleton = Child(character, ReplaceBones.SkeletonName, Vector3.Zero);
        var spine = Child(skeleton, "Spine", Vector3.UnitY);
        var arm = Child(spine, "Arm", Vector3.UnitX);
        var part = Child(character, "Cloak", Vector3.Zero);
        // The part carries its own Spine and Arm under the same names as the character's bones,
        // while Tail has no counterpart in the skeleton.
        var ownSpine = Child(part, "Spine", Vector3.Zero);
        var ownArm = Child(ownSpine, "Arm", Vector3.Zero);
        var ownTail = Child(ownSpine, "Tail", Vector3.Zero);
        var skin = part.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = [ownSpine.Transform, ownArm.Transform, ownTail.Transform];
        part.AddComponent<ReplaceBones>();

        _test.Step();

        Assert.Same(spine.Transform, skin.Bones[0]);
        Assert.Same(arm.Transform, skin.Bones[1]);
        // The slot is emptied rather than removed, so the bones after it would keep their indices,
        // and the renderer reports index 2 as hidden.
        Assert.Null(skin.Bones[2]);
        Assert.True(skin.IsBoneHidden(2));
    }

    [Fact]
    public void Without_a_skeleton_beside_it_a_skinned_part_keeps_its_bones()
    {
        var character = new GameObject("Character");
        var part = Child(character, "Cloak", Vector3.Zero);
        var own = Child(part, "Spine", Vector3.Zero);
        var skin = part.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = [own.Transform];
        part.AddComponent<ReplaceBones>();
        _test.Step();
        Assert.Same(own.Transform, skin.Bones[0]);
    }

    [Fact]
    public void The_speed_setters_set_the_default_clip_when_made_and_every_clip_on_the_first_frame()
    {
        var model = new GameObject("Model");
        var animation = model.AddComponent<Animation>();
        animation.Clip = new AnimationClip("Idle") { Length = 1 };
        animation.AddClip(new AnimationClip("Attack1") { Length = 1 }, "Attack1");
        model.AddComponent<AnimSpeed>();
        // No step has run yet, so AnimSpeed sets its speed while it is being added. The default
        // clip must therefore be in place before the component.
        Assert.Equal(2f, animation["Idle"]!.Speed);
        Assert.Equal(1f, animation["Attack1"]!.Speed);

        var scaler = model.AddComponent<AnimationClipScaleTime>();
        scaler.animation = animation;
        scaler.speed = 0.5f;
        _test.Step();
        // The scaler works on the first frame and covers all states, so it also replaces the 2
        // that AnimSpeed gave to Idle.
        Assert.All(animation.States, s => Assert.Equal(0.5f, s.Speed));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
