/*
 * Checks the components that fit objects, cameras and panels to the screen shape, each against a
 * real test host instead of mocks. A test writes the screen size first, then adds the component,
 * and lets it act through a host step, a direct Apply, activation or instantiation. The asserts
 * read the transform, camera or panel the component changed. Several tests first give the target a
 * value that neither outcome expects, so a component that did nothing would fail.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

public sealed class ScreenAdaptationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case and disposes it afterwards, so each
    /// case has its own host and sets its own screen size.
    /// </summary>
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Calls no adapter itself, so use it before adding components, or call Apply after it as the
    /// panel test does.
    /// </summary>
    private void Screen(int width, int height)
    {
        _test.Host.Screen.Width = width;
        _test.Host.Screen.Height = height;
    }

    /// <summary>Each shape's setting is its own number, so the pick shows which key won.</summary>
    private static CameraSizeByScreen Sizes(GameObject go)
    {
        var c = go.AddComponent<CameraSizeByScreen>();
        (c.size4x3, c.size3x2, c.size16x10, c.size5x3, c.size17x10, c.size16x9, c.size18p5x9) = (43, 32, 1610, 53, 1710, 169, 1859);
        return c;
    }

    private static ScaleByScreen Scales(GameObject go)
    {
        var s = go.AddComponent<ScaleByScreen>();
        (s.scale4x3, s.scale3x2, s.scale16x10, s.scale5x3, s.scale17x10, s.scale16x9) = (43, 32, 1610, 53, 1710, 169);
        (s.scale18p5x9, s.scale19x9, s.scale19p5x9, s.scale20x9) = (1859, 199, 1959, 209);
        return s;
    }

    /// <summary>
    /// The nearest shape is the one whose width/height ratio is closest. 2340x1080 is 2.167, which
    /// is 19.5:9 exactly; the camera table ends at 18.5:9 (2.056), so that is its nearest.
    /// 2560x1080 is 2.37, past 20:9 (2.222).
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1959f, 1859f)] // 19.5:9: the camera table lacks it and takes 18.5:9
    [InlineData(1920, 1080, 169f, 169f)]
    [InlineData(1280, 720, 169f, 169f)]
    [InlineData(1024, 768, 43f, 43f)]
    [InlineData(2560, 1080, 209f, 1859f)] // wider than every key: the widest of each table
    [InlineData(1280, 800, 1610f, 1610f)]
    public void Each_adapter_takes_the_setting_of_the_nearest_screen_shape(int width, int height, float scale, float size)
    {
        Screen(width, height);
        var go = new GameObject("Adapted");
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        Sizes(go);
        var scaler = Scales(go);
        scaler.Apply();
        _test.Step();
        Assert.Equal(new Vector3(scale), go.Transform.LocalScale);
        Assert.Equal(size, camera.OrthographicSize);
    }

    [Fact]
    public void A_tie_goes_to_the_key_earlier_in_the_tables_order()
    {
        // Halfway between 5:3 (1.6666666) and 16:10 (1.6): 5:3 comes first in the order.
        var mid = (ScreenAspects.A5x3 + ScreenAspects.A16x10) / 2f;
        // Both keys lie about 0.033 from the midpoint, so swapping the entries swaps the winner:
        // list order decides, not the larger or smaller ratio.
        Assert.Equal("5:3", ScreenAspects.Nearest([(ScreenAspects.A5x3, "5:3"), (ScreenAspects.A16x10, "16:10")], mid, "-"));
        Assert.Equal("16:10", ScreenAspects.Nearest([(ScreenAspects.A16x10, "16:10"), (ScreenAspects.A5x3, "5:3")], mid, "-"));
        // With no entries to compare, the fallback passed as the last argument comes back.
        Assert.Equal("-", ScreenAspects.Nearest<string>([], 1.5f, "-"));
    }

    [Fact]
    public void A_position_is_set_from_the_screen_when_the_object_is_made()
    {
        Screen(1024, 768);
        var go = new GameObject("Placed");
        // The object is inactive while its positions are filled in, so activation below is the
        // moment they are read. No host step follows, which shows the position is set at once.
        go.SetActive(false);
        var placed = go.AddComponent<PositionByScreen>();
        placed.position4x3 = new Vector3(1, 2, 3);
        placed.position16x9 = new Vector3(9, 9, 9);
        go.SetActive(true);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
    }

    /// <summary>
    /// One pixel of height separates the first two rows, so a notched screen is not recognised by
    /// its approximate ratio.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, true)]
    [InlineData(2436, 1124, false)]
    [InlineData(1792, 828, true)]
    [InlineData(1280, 720, false)]
    public void A_camera_keeps_out_of_the_notch_only_on_a_notched_screen(int width, int height, bool notched)
    {
        Screen(width, height);
        var go = new GameObject("Camera");
        // A starting rectangle unlike either expected one: an unnotched screen must also reset the
        // viewport to full, not leave it alone.
        go.AddComponent<Camera>().ViewportRect = new Rect(0.2f, 0.2f, 0.5f, 0.5f);
        go.AddComponent<SafeArea>().mode = SafeArea.Mode.Camera;
        _test.Step();
        // The notched rectangle leaves 0.05 free at the left and, since 0.05 + 0.9 = 0.95, the
        // same at the right; the height stays whole.
        Assert.Equal(notched ? new Rect(0.05f, 0f, 0.9f, 1f) : new Rect(0, 0, 1, 1), go.GetComponent<Camera>()!.ViewportRect);
    }

    [Fact]
    public void A_panel_on_a_notched_screen_is_constrained_to_its_safe_size_and_elsewhere_unclipped()
    {
        Screen(2688, 1242);
        var ui = UITools.CreateUI(1, "Safe");
        var go = UITools.AddChild(ui.Transform.Parent!.GameObject, "Content");
        go.Transform.LocalPosition = new Vector3(5, 5, 0);
        var panel = go.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.SoftClip;
        go.AddComponent<SafeArea>();
        _test.Step();
        Assert.Equal(UIClipping.ConstrainButDontClip, panel.Clipping);
        // The width is a fixed expectation: 2688 / 1242 x 720 x 0.9 would be about 1402.4, not
        // 1404.
        Assert.Equal(new Vector4(0, 0, 1404, 720), panel.BaseClipRegion);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);

        Screen(1280, 720);
        // The same component is applied again after the size changes, so it must undo its own
        // earlier clipping mode.
        go.GetComponent<SafeArea>()!.Apply();
        Assert.Equal(UIClipping.None, panel.Clipping);
    }

    [Fact]
    public void An_object_under_a_scaled_parent_keeps_a_world_scale_of_one()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 3, 4);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<IgnoreCamScale>();
        _test.Step();
        // The parent's axes differ on purpose to show which one counts: 0.5 is 1 / 2, from X, and
        // is used on the three axes alike. The world scale is therefore 1 on X, 1.5 on Y and 2 on
        // Z.
        Assert.Equal(new Vector3(0.5f), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.01f)]
    public void A_reduced_resolution_is_kept_between_its_bounds_and_given_back_on_destruction(float asked, float drawn)
    {
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        var reduced = go.AddComponent<CameraResScale>();
        reduced.renderScale = asked;
        reduced.filterMode = RenderFilterMode.Point;
        // The values reach the camera during this step. The row asking for 0 shows the lower bound
        // of 0.01.
        _test.Step();
        Assert.Equal(drawn, camera.RenderScale);
        Assert.Equal(RenderFilterMode.Point, camera.RenderFilter);
        EngineObject.Destroy(reduced);
        _test.Step();
        Assert.Equal(1f, camera.RenderScale);
    }

    /// <summary>
    /// The width in view grows with distance times aspect. At 4:3 the distance is 16 x 1.778 /
    /// 1.333 = 21.33, and 21.33 x 1.333 equals 16 x 1.778. A screen wider than 16:9 keeps 16 and
    /// does not move closer.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 16f * 16f / 9f / (4f / 3f))]
    [InlineData(1280, 720, 16f)]
    [InlineData(2560, 1080, 16f)]
    public void The_fight_camera_stands_back_on_narrow_screens_to_show_the_width_of_a_wide_one(int width, int height, float distance)
    {
        // Must come before Instantiate, because no step or Apply runs between making the rig and
        // reading its camera.
        Screen(width, height);
        KV.Content.Templates.GameTemplates.Install(_test.Host);
        var rig = _test.Host.Resources.Instantiate("Maps/Map1/Camera/Side_Default")!;
        var camera = rig.GetComponentInChildren<Camera>()!;
        Assert.Equal(-distance, camera.Transform.LocalPosition.Z, 3);
        Assert.Equal(KV.Content.Templates.MapTemplates.CameraHeight, camera.Transform.LocalPosition.Y, 3);
    }
}
