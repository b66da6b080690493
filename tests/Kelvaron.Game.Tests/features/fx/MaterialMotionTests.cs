/*
 * Pins how a MaterialMotionController writes animated properties into a renderer's shared
 * materials. Motions that drive the same property are grouped and combined: texture scrolls add
 * up, colours are averaged. Some tests call Regroup and then Apply with a chosen time, which makes
 * the expected value exact; others step the host and let the components run by themselves. The
 * last tests cover the modifier that takes over the motions' speed.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Core.Effects;
using KV.Fx;

namespace Kelvaron.Game.Tests.Features.Fx;

public sealed class MaterialMotionTests : IDisposable
{
    /// <summary>
    /// Drives the components frame by frame; tests that call Apply directly never step it.
    /// </summary>
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fills the motion list directly without grouping it, so a test that applies a time itself has
    /// to call Regroup first.
    /// </summary>
    private static (MaterialMotionController Controller, MeshRenderer Renderer) Controlled(params MaterialMotion[] motions)
    {
        var go = new GameObject("Glow");
        var renderer = go.AddComponent<MeshRenderer>();
        var controller = go.AddComponent<MaterialMotionController>();
        controller.motions.AddRange(motions);
        return (controller, renderer);
    }

    private static MaterialMotion Scroll(float speed) => new() { propertyName = "_MainTex", propertyType = MaterialPropertyType.TexEnv, speed = speed };

    private static MaterialMotion Tint(Color color)
    {
        var m = new MaterialMotion { propertyName = "_Color", propertyType = MaterialPropertyType.Color };
        // A single key makes the gradient constant, so the time passed to Apply does not affect
        // the colour.
        m.gradient.ColorKeys.Add((0f, color));
        return m;
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.7f)]
    [InlineData(2.25f)]
    public void Two_scrolls_of_one_texture_add_up_and_wrap(float t)
    {
        var (controller, renderer) = Controlled(Scroll(1f), Scroll(0.5f));
        controller.Regroup();
        Assert.Single(controller.groups);
        controller.Apply(renderer, t);
        // Each scroll wraps on its own and the sum wraps again. At t = 1.7 that is 0.7 + 0.85 =
        // 1.55, which becomes 0.55; at t = 2.25 it is 0.25 + 0.125 = 0.375. Both axes get the same
        // offset.
        var expected = (t % 1f + 0.5f * t % 1f) % 1f;
        Assert.Equal(new Vector2(expected), renderer.SharedMaterial.GetTextureOffset("_MainTex"), new Vector2Comparer());
    }

    [Fact]
    public void Two_colour_motions_of_one_property_show_their_average()
    {
        var (controller, renderer) = Controlled(Tint(Color.Red), Tint(Color.Blue));
        controller.Regroup();
        controller.Apply(renderer, 0.4f);
        // Red (1, 0, 0) and blue (0, 0, 1) average to (0.5, 0, 0.5).
        Assert.Equal(new Color(0.5f, 0f, 0.5f), renderer.SharedMaterial.GetColor("_Color"));
    }

    [Fact]
    public void A_float_motion_follows_its_curve_and_a_vector_motion_writes_nothing()
    {
        var glow = new MaterialMotion { propertyName = "_Alpha", propertyType = MaterialPropertyType.Float, speed = 2f };
        var vector = new MaterialMotion { propertyName = "_Wind", propertyType = MaterialPropertyType.Vector };
        var (controller, renderer) = Controlled(glow, vector);
        controller.Regroup();
        // Different properties form separate groups; the vector motion gets one too, although
        // applying it leaves the material without the property.
        Assert.Equal(2, controller.groups.Count);
        controller.Apply(renderer, 0.2f);
        // With the default curve the value is time × speed, here 0.2 × 2 = 0.4.
        Assert.Equal(0.4f, renderer.SharedMaterial.GetFloat("_Alpha"), 4);
        Assert.False(renderer.SharedMaterial.HasProperty("_Wind"));
    }

    [Fact]
    public void A_material_slot_past_the_renderers_materials_is_clamped_to_the_last()
    {
        var far = new MaterialMotion { materialIndex = 5, propertyName = "_Alpha", propertyType = MaterialPropertyType.Float };
        var (controller, renderer) = Controlled(far);
        var glow = new Material("Additive");
        // Two materials make 1 the last valid slot, so the index 5 ends up as 1 and only the
        // second material receives the value.
        renderer.SharedMaterials = [renderer.SharedMaterial, glow];
        controller.Regroup();
        Assert.True(controller.Validate());
        Assert.Equal(1, far.materialIndex);
        Assert.Equal(2, controller.materialCount);
        controller.Apply(renderer, 0.25f);
        Assert.Equal(0.25f, glow.GetFloat("_Alpha"), 4);
        Assert.False(renderer.SharedMaterial.HasProperty("_Alpha"));
    }

    [Fact]
    public void The_controller_animates_the_shared_material_every_frame_and_a_second_one_removes_itself()
    {
        var (controller, renderer) = Controlled(new MaterialMotion { propertyName = "_Alpha", propertyType = MaterialPropertyType.Float });
        // The first controller gets a frame before the second joins, so the newcomer is the
        // duplicate that goes, with a warning ending in the object's name.
        _host.Step();
        using var log = Log.Capture();
        var second = controller.GameObject.AddComponent<MaterialMotionController>();
        _host.Frames(30);
        Assert.True(second.IsDestroyed);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == MaterialMotionController.DuplicateWarning + "Glow");
        // The default motion repeats each second: at 1.25 s the value is 0.25.
        Assert.Equal((float)_host.Host.Time.Time % 1f, renderer.SharedMaterial.GetFloat("_Alpha"), 3);
    }

    [Fact]
    public void The_speed_modifier_starts_from_the_first_motion_and_then_drives_every_motion()
    {
        var (controller, _) = Controlled(new MaterialMotion { speed = 0.5f }, new MaterialMotion { speed = 4f });
        var modifier = controller.GameObject.AddComponent<MateriaMotionModifier>();
        _host.Step();
        // The first step copies 0.5 from the first motion and ignores the 4 of the second; from
        // then on the modifier's value overwrites both.
        Assert.Equal(0.5f, modifier.speed);
        modifier.speed = 3f;
        _host.Step();
        Assert.All(controller.motions, m => Assert.Equal(3f, m.speed));
    }

    [Fact]
    public void The_speed_modifier_on_a_controller_without_motions_keeps_its_own_speed()
    {
        var (controller, _) = Controlled();
        var modifier = controller.GameObject.AddComponent<MateriaMotionModifier>();
        modifier.speed = 2f;
        // With no motion to copy from, the step must leave the speed set beforehand alone.
        _host.Step();
        Assert.Equal(2f, modifier.speed);
        Assert.Empty(controller.motions);
    }

    /// <summary>
    /// Compares offsets within 0.0001 per axis, since wrapped float sums are rarely bit-identical.
    /// The constant hash keeps vectors that count as equal from hashing differently.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
