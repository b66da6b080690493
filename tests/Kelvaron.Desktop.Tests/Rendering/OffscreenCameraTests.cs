using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>Cameras that draw into textures, captures of a camera over a background, and reduced-resolution cameras.</summary>
[Collection(WindowCollection.Name)]
public class OffscreenCameraTests(WindowFixture window)
{
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);
    private const int Hidden = 5;

    private sealed class Layer(int order) : IUiDrawSource
    {
        public int Order { get; } = order;
        public bool Visible => true;
        public DrawList DrawList { get; } = new();
    }

    /// <summary>The window's camera (blue, blind to the hidden layer) and a red cube on the hidden layer, 5 units ahead of <paramref name="at"/>.</summary>
    private (Camera Window, Camera Other) Stage(string name, Vector3 at, float cubeHeight)
    {
        Camera? main = null, other = null;
        window.Host.Scenes.Register(name, scene =>
        {
            main = Camera(scene, "Main", Vector3.Zero, ~(1 << Hidden), Blue);
            other = Camera(scene, "Other", at, 1 << Hidden, new Color(0, 0, 0, 0));
            var cube = new GameObject("Cube", scene) { Layer = Hidden };
            cube.Transform.Position = at + new Vector3(0, cubeHeight, 5);
            cube.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = Red };
        });
        window.Host.Scenes.LoadScene(name);
        return (main!, other!);
    }

    private static Camera Camera(Scene scene, string name, Vector3 at, int mask, Color background)
    {
        var go = new GameObject(name, scene);
        go.Transform.Position = at;
        var camera = go.AddComponent<Camera>();
        camera.CullingMask = mask;
        camera.BackgroundColor = background;
        camera.FieldOfView = 40;
        return camera;
    }

    [SkippableFact]
    public void A_camera_with_a_target_texture_draws_into_it_right_side_up_and_a_ui_texture_shows_it_over_the_window()
    {
        window.Require();
        var layer = new Layer(0);
        ref var shown = ref layer.DrawList.Add(DrawKind.Texture);
        shown.Rect = new Rect(0, 0, 200, 200);
        shown.Atlas = "Preview";
        shown.Color = Color.White;
        shown.Uv = new Rect(0, 0, 1, 1);
        var img = window.Invoke(() =>
        {
            var (_, other) = Stage("TargetTest", new Vector3(500, 0, 0), cubeHeight: 1f);
            other.TargetTexture = "Preview";
            (other.TargetWidth, other.TargetHeight) = (128, 128);
            window.Host.UiLayers.Add(layer);
            try
            {
                window.Host.Step(1f / 60f);
                return window.Capture();
            }
            finally
            {
                window.Host.UiLayers.Remove(layer);
            }
        });
        // The cube stands above the texture camera's centre: it shows in the widget's upper half.
        var upper = img.Get(100, 50);
        Assert.True(upper.R > 0.9f && upper.B < 0.1f, $"upper half is {upper}");
        var lower = img.Get(100, 180);
        Assert.True(lower.B > 0.9f && lower.R < 0.1f, $"lower half is {lower}: the see-through texture shows the window's blue");
        var beside = img.Get(500, 300);
        Assert.True(beside.B > 0.9f && beside.R < 0.1f, $"the window is {beside}: the texture camera does not draw into it");
    }

    public enum Afterwards { Destroyed, Retargeted, SceneLeft, Disabled }

    /// <summary>
    /// A screen that makes its preview camera anew each time it opens (under a new key) must not leave the earlier
    /// cameras' textures behind: a target goes once its camera is gone or draws elsewhere, and a key that no longer
    /// names a target shows nothing of it; a camera only switched off keeps its target for when it draws again.
    /// </summary>
    [SkippableTheory]
    [InlineData(Afterwards.Destroyed, false)]
    [InlineData(Afterwards.Retargeted, false)]
    [InlineData(Afterwards.SceneLeft, false)]
    [InlineData(Afterwards.Disabled, true)]
    public void A_camera_target_is_unloaded_once_its_camera_is_gone_or_draws_elsewhere(Afterwards afterwards, bool kept)
    {
        window.Require();
        var key = "Preview/" + afterwards;
        var (drawn, left, before, after) = window.Invoke(() =>
        {
            var renderer = window.Window.Renderer!;
            var (_, other) = Stage("TargetGoes" + afterwards, new Vector3(1100, 0, 0), cubeHeight: 0f);
            window.Host.Step(1f / 60f);
            int start = renderer.CameraTextureCount;
            other.TargetTexture = key;
            (other.TargetWidth, other.TargetHeight) = (64, 64);
            window.Host.Step(1f / 60f);
            bool shown = renderer.Textures.IsRenderTarget(key);
            int drawing = renderer.CameraTextureCount;
            switch (afterwards)
            {
                case Afterwards.Destroyed: EngineObject.Destroy(other.GameObject); break;
                case Afterwards.Retargeted: other.TargetTexture = key + "/next"; break;
                case Afterwards.SceneLeft: Stage("TargetGoesAway" + afterwards, Vector3.Zero, cubeHeight: 0f); break;
                case Afterwards.Disabled: other.Enabled = false; break;
            }
            window.Host.Step(1f / 60f);
            window.Host.Step(1f / 60f);
            return (shown, renderer.Textures.IsRenderTarget(key), drawing - start, renderer.CameraTextureCount - start);
        });
        Assert.True(drawn, "the camera's target was never made");
        Assert.Equal(1, before);
        Assert.Equal(kept, left);
        // A retargeted camera draws into its new key: one target, the old one gone.
        Assert.Equal(kept || afterwards == Afterwards.Retargeted ? 1 : 0, after);
    }

    [SkippableFact]
    public void A_capture_draws_a_camera_at_the_size_asked_over_the_background_asked()
    {
        window.Require();
        ImageRgba? black = null;
        var (captured, supported) = window.Invoke(() =>
        {
            var (_, other) = Stage("CaptureTest", new Vector3(800, 0, 0), cubeHeight: 0f);
            other.Enabled = false; // a disabled camera draws nothing by itself, but can still be captured
            var captures = CameraCaptures.Of(window.Host);
            captures.Request(new CameraCaptureRequest(other, 96, 48, new Color(0, 0, 0, 1), image => black = image));
            window.Host.Step(1f / 60f);
            return (black, captures.Supported);
        });
        Assert.True(supported);
        Assert.NotNull(captured);
        Assert.Equal((96, 48), (captured!.Width, captured.Height));
        Assert.True(captured.Get(48, 24).R > 0.9f, "the cube is in the middle");
        Assert.True(captured.Get(2, 2).R < 0.1f && captured.Get(2, 2).B < 0.1f, "the corner is the black background");
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void A_camera_at_a_share_of_the_resolution_still_fills_its_view(float share)
    {
        window.Require();
        var img = window.Invoke(() =>
        {
            var (main, other) = Stage("ReducedTest" + share, new Vector3(0, 0, 0), cubeHeight: 0f);
            other.Enabled = false;
            main.CullingMask = ~0;
            main.RenderScale = share;
            window.Host.Step(1f / 60f);
            return window.Capture();
        });
        var centre = img.Get(320, 180);
        Assert.True(centre.R > 0.9f, $"centre is {centre}");
        var corner = img.Get(5, 5);
        Assert.True(corner.B > 0.9f, $"corner is {corner}");
        var farCorner = img.Get(634, 354);
        Assert.True(farCorner.B > 0.9f, $"far corner is {farCorner}");
    }
}
