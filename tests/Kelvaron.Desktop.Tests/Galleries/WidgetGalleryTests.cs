/*
 * Plays the WidgetGallery scene on an engine host driven frame by frame from code. The constructor
 * sets the screen size, registers the scenes, loads the gallery and runs five frames before a test
 * looks for objects. xunit builds a new instance per test, so host and input state are not shared
 * between tests.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Desktop.Galleries;
using Kelvaron.Widgets;

namespace Kelvaron.Desktop.Tests.Galleries;

/// <summary>The widget gallery played headless: its popup opens on its button and closes on the back key.</summary>
public sealed class WidgetGalleryTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Clock = new ManualClock() });

    public WidgetGalleryTests()
    {
        _host.Screen.Width = 1280;
        _host.Screen.Height = 720;
        SceneCatalog.RegisterAll(_host.Scenes, true, Program.SceneAssemblies());
        _host.Scenes.LoadScene("WidgetGallery");
        _host.RunFrames(5, 1f / 60f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Aim, press and release each get a frame of their own: set within a single step, the press
    /// would be overwritten by the release before a frame ran.
    /// </summary>
    private void Click(GameObject target)
    {
        var box = target.GetComponent<UIBoxCollider>()!;
        var camera = UICamera.List.First(c => Layers.Contains(c.EventReceiverMask, target.Layer));
        var p = camera.WorldToScreenPoint(box.Bounds.Center);
        _host.Input.SetPointer(new Vector2(p.X, p.Y));
        _host.Step(1f / 60f);
        _host.Input.SetPointerButton(0, true);
        _host.Step(1f / 60f);
        _host.Input.SetPointerButton(0, false);
        _host.Step(1f / 60f);
    }

    [Fact]
    public void Escape_closes_the_open_popup()
    {
        // The popup is looked up while still closed, hence includeInactive; Single fails if a
        // second back key handler joins the scene.
        var popup = _host.FindObjectsOfType<GalleryBackKey>(includeInactive: true).Single().GameObject;
        var open = _host.FindObjectsOfType<UILabel>().First(l => l.Text == "Open popup").Transform.Parent!.GameObject;
        Click(open);
        _host.RunFrames(30, 1f / 60f);
        Assert.True(popup.ActiveSelf);

        _host.Input.SetKey(Key.Escape, true);
        _host.Step(1f / 60f);
        _host.Input.SetKey(Key.Escape, false);
        _host.RunFrames(30, 1f / 60f);
        Assert.False(popup.ActiveSelf);
    }
}
