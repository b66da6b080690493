/*
 * Covers the order in which named sorting layers are drawn and the tool that puts a renderer on
 * one. The first tests ask the static layer table directly and need no engine. The others each
 * open their own host, and those that use the stun stars install the game templates before
 * instantiating the effect, then step once so that its components have run.
 */
using Kelvaron.Engine;
using KV.Content.Templates;
using KV.SceneTools;

namespace Kelvaron.Game.Tests.Features.SceneTools;

/// <summary>The named sorting layers the renderer orders see-through surfaces by, and a shipped effect that uses one.</summary>
public sealed class SortingLayerTests
{
    [Theory]
    [InlineData("Background", 9, "Default", 0, true)]
    [InlineData("Default", 9, "Foreground", 0, true)]
    [InlineData("Effect", 0, "Foreground", 50, false)]
    [InlineData("Default", 1, "Default", 2, true)]
    [InlineData("Default", 2, "Default", 1, false)]
    [InlineData("NoSuchLayer", 0, "Default", 1, true)]
    [InlineData("", 3, "Background", 0, false)]
    public void A_later_layer_draws_over_an_earlier_one_and_the_order_decides_within_a_layer(string a, int orderA, string b, int orderB, bool aFirst)
    {
        // True means that a is drawn first and so ends up beneath b. The layer is compared before
        // the order: Default with order 9 still goes before Foreground with order 0. The order
        // decides only within one layer, and an unknown name counts as Default.
        Assert.Equal(aFirst, SortingLayers.DrawsBefore(SortingLayers.IndexOf(a), orderA, SortingLayers.IndexOf(b), orderB));
    }

    [Fact]
    public void The_layers_are_drawn_background_default_foreground_effect_and_an_unknown_name_is_default()
    {
        Assert.Equal(["Background", "Default", "Foreground", "Effect"], SortingLayers.Names);
        Assert.Equal(SortingLayers.IndexOf("Default"), SortingLayers.IndexOf("Unknown"));
        Assert.Equal(SortingLayers.IndexOf("Default"), SortingLayers.IndexOf(null));
    }

    [Fact]
    public void The_stun_stars_sit_on_the_effect_layer_once_made()
    {
        using var test = new Kelvaron.Game.Tests.Core.CoreTestHost();
        GameTemplates.Install(test.Host);
        var stars = test.Host.Resources.GetTemplate(CrowdControlEffectTemplates.StunStars)!.Instantiate();
        test.Step();
        var renderers = stars.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(3, renderers.Count);
        Assert.All(renderers, r => Assert.Equal(SortingLayers.Effect, r.SortingLayerName));
        // Each tool must have picked up the renderer on its own object, not that of a sibling
        // star.
        Assert.All(stars.GetComponentsInChildren<SortingLayerTool>(), t => Assert.Same(t.GameObject.GetComponent<MeshRenderer>(), t.Renderer));
    }

    [Fact]
    public void The_stun_stars_stay_level_over_a_head_that_tilts()
    {
        using var test = new Kelvaron.Game.Tests.Core.CoreTestHost();
        GameTemplates.Install(test.Host);
        var head = new GameObject("Head_M");
        head.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.6f);
        var stars = test.Host.Resources.GetTemplate(CrowdControlEffectTemplates.StunStars)!.Instantiate();
        // Passing false keeps the local pose, so the stars would take on the head's tilt if
        // nothing held them level.
        stars.Transform.SetParent(head.Transform, false);
        test.Step();
        var turn = stars.Transform.Rotation;
        // W is the cosine of half the turn: a followed tilt of 0.6 would give about 0.955, while
        // 0.9999 allows under 2 degrees. The absolute value is taken because a quaternion and its
        // negative are the same rotation.
        Assert.True(MathF.Abs(turn.W) > 0.9999f, $"the stars turned with the head: {turn}");
    }

    [Fact]
    public void A_sorting_tool_added_to_an_active_object_still_sets_its_layer_and_order()
    {
        using var test = new Kelvaron.Game.Tests.Core.CoreTestHost();
        var go = new GameObject("Glow");
        var renderer = go.AddComponent<MeshRenderer>();
        // The object is already active, so setting the fields after a plain add would come too
        // late for the tool's wake-up. AddTo has the values in place without a step and leaves the
        // object active.
        SortingLayerTool.AddTo(go, SortingLayers.Foreground, 4);
        Assert.True(go.ActiveSelf);
        Assert.Equal((SortingLayers.Foreground, 4), (renderer.SortingLayerName, renderer.SortingOrder));
    }
}
