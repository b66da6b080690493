/*
 * Covers the helpers that adapt an effect to where it is played: scaling its particle settings,
 * mirroring it to face its owner, and instantiating it under a parent. The scaling and mirroring
 * tests build small objects in code, so the expected numbers can be worked out by hand. The last
 * test turns to the popup cache, which needs a context in the scene before the first request. Each
 * test works within its own ResourceHost.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.ResourcesTests;

public class EffectsTests
{
    /// <summary>
    /// Adds a particle system with small round settings, so that a scaled result shows its factor
    /// directly.
    /// </summary>
    private static ParticleSystem System(GameObject go, float size = 1, float speed = 5, float gravity = 1, float radius = 1)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartSize = size;
        ps.Main.StartSpeed = speed;
        ps.Main.GravityModifier = gravity;
        ps.Shape.Radius = radius;
        return ps;
    }

    [Fact]
    public void Scaling_multiplies_the_length_settings_moves_active_children_and_composes()
    {
        using var r = new ResourceHost();
        var root = new GameObject("fx");
        var ps = System(root);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var childPs = System(child);
        var off = new GameObject("off");
        off.Transform.SetParent(root.Transform, false);
        var offPs = System(off);
        // Switched off after its system is set up, so the scaler meets an inactive child; its
        // start size must stay 1.
        off.SetActive(false);

        ParticleScaler.Scale(ps, 2f, includeChildren: true);
        // The second call works on the values already doubled, so the factor is 4 in all: size 1
        // to 4, speed 5 to 20, and the child's position from (1, 2, 0) to (4, 8, 0).
        ParticleScaler.Scale(ps, 2f, includeChildren: true);

        Assert.Equal(4f, ps.Main.StartSize.Constant);
        Assert.Equal(20f, ps.Main.StartSpeed.Constant);
        Assert.Equal(4f, ps.Main.GravityModifier.Constant);
        Assert.Equal(4f, ps.Shape.Radius);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        Assert.Equal(new Vector3(4, 8, 0), child.Transform.LocalPosition);
        Assert.Equal(4f, childPs.Main.StartSize.Constant);
        Assert.Equal(1f, offPs.Main.StartSize.Constant);

        // A factor of 1 must leave the child's position alone.
        ParticleScaler.ScaleWithOptions(childPs, 1f, false, new ParticleScalerOptions { scaleShapeRadius = false });
        Assert.Equal(new Vector3(4, 8, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Flipping_twice_and_turning_twice_give_back_the_effect()
    {
        using var r = new ResourceHost();
        var go = new GameObject("fx");
        var rot = go.AddComponent<ParticleRotationController>();
        // With the mode left at its default, Apply flips the sign of the X scale, so each call
        // undoes the one before.
        rot.Apply();
        Assert.Equal(-1f, go.Transform.LocalScale.X);
        rot.Apply();
        Assert.Equal(1f, go.Transform.LocalScale.X);
        rot.mode = RotationMode.ROTATION_TRANSFORM;
        rot.Apply();
        rot.Apply();
        // A quaternion and its negative are the same rotation, and two half turns about one axis
        // multiply to minus identity, so a dot product near -1 is accepted as well as one near 1.
        Assert.True(Quaternion.Dot(Quaternion.Identity, go.Transform.LocalRotation) is > 0.999f or < -0.999f);
    }

    [Theory]
    [InlineData(RotationMode.FLIP)]
    [InlineData(RotationMode.ROTATION_TRANSFORM)]
    [InlineData(RotationMode.ROTATION_WITH_STARTSPEED)]
    public void Facing_an_owner_left_twice_mirrors_the_effect_once_and_facing_it_right_takes_the_mirror_off(RotationMode mode)
    {
        using var r = new ResourceHost();
        var go = new GameObject("fx");
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.StartSpeed = 4f;
        var rot = go.AddComponent<ParticleRotationController>();
        rot.mode = mode;
        // Gives the direction the effect points in, which each mode stores elsewhere: the sign of
        // the start speed for ROTATION_WITH_STARTSPEED, otherwise the X axis after local scale and
        // rotation. A flipped scale of -1 gives (-1, 0, 0).
        Vector3 Ahead() => mode == RotationMode.ROTATION_WITH_STARTSPEED
            ? new Vector3(particles.Main.StartSpeed.ConstantMax, 0, 0)
            : Vector3.Transform(go.Transform.LocalScale * Vector3.UnitX, go.Transform.LocalRotation);

        rot.FaceOwner(true);
        // Unlike Apply, which toggles, FaceOwner sets a state: a repeat with the same side must
        // not turn the effect back.
        rot.FaceOwner(true);
        Assert.True(rot.Mirrored);
        Assert.True(Ahead().X < 0, $"facing left twice left the effect pointing {Ahead()}");

        rot.FaceOwner(false);
        Assert.False(rot.Mirrored);
        Assert.True(Ahead().X > 0, $"facing right left the effect pointing {Ahead()}");
    }

    [Fact]
    public void An_effect_comes_back_inactive_with_the_parent_layer_and_a_controller_unless_it_has_one()
    {
        using var r = new ResourceHost();
        var parent = new GameObject("parent") { Layer = 7 };
        Assert.Null(EffectType.None.Instantiate(parent, 99, true, true));
        var fx = EffectType.Tap.Instantiate(parent, 99, true, true)!;
        // The effect is handed over inactive, so it does not play until it is activated.
        Assert.False(fx.ActiveSelf);
        // The search has to include inactive objects because the effect itself is inactive; it
        // covers the root and its descendants.
        Assert.All(fx.GetComponentsInChildren<Transform>(true), t => Assert.Equal(7, t.GameObject.Layer));
        Assert.Equal(99, fx.GetComponent<ParticleRenderQueueController>()!.queueOffset);
    }

    private sealed class RootView : ContextView
    {
        protected override void CreateAndStartContext() => new MVCSContext(this, ContextStartupFlags.Automatic);
    }

    [Fact]
    public void The_popup_cache_makes_one_popup_for_two_requests()
    {
        using var r = new ResourceHost();
        new GameObject("root").AddComponent<RootView>();
        // Lets a frame pass with the context in place before a popup is asked for.
        r.Step();
        var got = new List<QuestUnlockNotifyPopup>();
        PopupCache.GetOrCreate<QuestUnlockNotifyPopup>(UiPaths.QuestUnlockNotifyPopup, UiLayer.UI_2, got.Add);
        // No frame runs between the two requests, so the second must join the first rather than
        // build its own popup.
        PopupCache.GetOrCreate<QuestUnlockNotifyPopup>(UiPaths.QuestUnlockNotifyPopup, UiLayer.UI_2, got.Add);
        r.Step(3);
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        // Inactive objects are counted too, so a hidden duplicate would also fail the test.
        Assert.Single(r.Host.FindObjectsOfType<QuestUnlockNotifyPopup>(true));
    }
}
