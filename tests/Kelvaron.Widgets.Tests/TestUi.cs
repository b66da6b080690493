/*
 * Gives the widget tests a running engine that moves only when told to. The constructor builds the
 * host and then the UI layer; a test adds widgets under CameraObject, calls Step or a pointer
 * helper, and reads the outcome from the widgets or through Commands. Pointer helpers take UI
 * points and run frames themselves, so time passes with every gesture. Dispose must be called to
 * shut the host and remove its folder.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets.Tests;

/// <summary>An engine host with a temporary data folder, a manual clock and one UI layer (1280×720, one pixel per unit).</summary>
public sealed class TestUi : IDisposable
{
    public TestUi(int uiLayer = 1)
    {
        // A fresh Guid keeps tests that run side by side out of each other's data.
        DataDirectory = Path.Combine(Path.GetTempPath(), "kv-widget-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        // Clock is set by its property initialiser, which runs before this body, so it is ready
        // here.
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory, Clock = Clock });
        Camera = UITools.CreateUI(uiLayer);
        RootPanel = Camera.Root!.GetComponent<UIPanel>()!;
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public string DataDirectory { get; }
    public UICamera Camera { get; }
    public UIPanel RootPanel { get; }
    public GameObject CameraObject => Camera.GameObject;
    public UISystem System => UISystem.For(Host);
    public DrawList Draw => Camera.DrawList;

    public void Step(float dt = 1f / 60f)
    {
        // Clock and host move by the same dt, so both ways of reading time agree.
        Clock.Advance(dt);
        Host.Step(dt);
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Step(dt);
    }

    /// <summary>Screen point (bottom-left pixels) of a UI world point.</summary>
    public Vector2 ScreenOf(Vector2 ui) => new(Host.Screen.Width / 2f + ui.X, Host.Screen.Height / 2f + ui.Y);

    public void MoveTo(Vector2 ui)
    {
        Host.Input.SetPointer(ScreenOf(ui));
        Step();
    }

    public void Press(Vector2 ui)
    {
        Host.Input.SetPointer(ScreenOf(ui));
        // Position and button are set before the step, so one frame sees the press at its point.
        Host.Input.SetPointerButton(0, true);
        Step();
    }

    public void Release(Vector2 ui)
    {
        Host.Input.SetPointer(ScreenOf(ui));
        Host.Input.SetPointerButton(0, false);
        Step();
    }

    public void Click(Vector2 ui)
    {
        // Press and release take a frame each, so a click lasts two frames.
        Press(ui);
        Release(ui);
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    public void DragBy(Vector2 from, Vector2 delta, int steps = 5)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            // With delta (100, 0) and 5 steps the pointer moves 20 units a frame, and i == steps
            // lands exactly on the end. The whole drag takes steps + 2 frames.
            Host.Input.SetPointer(ScreenOf(from + delta * i / steps));
            Step();
        }
        Release(from + delta);
    }

    /// <summary>A sprite with a collider that fills a box centred at a UI point.</summary>
    public UISprite Box(GameObject parent, string name, Vector2 at, int w, int h, int depth)
    {
        var s = UITools.AddSprite(parent, null, "btn_" + name, depth);
        s.GameObject.Name = name;
        s.Type = UISpriteType.Sliced;
        s.SetDimensions(w, h);
        s.Transform.LocalPosition = new Vector3(at, 0);
        UITools.AddWidgetCollider(s.GameObject);
        return s;
    }

    public List<DrawCommand> Commands(DrawKind? kind = null)
    {
        var list = new List<DrawCommand>();
        foreach (var c in Draw.Commands)
        {
            // Without a kind all commands are returned, in drawing order.
            if (kind is null || c.Kind == kind) list.Add(c);
        }
        return list;
    }

    public void Dispose()
    {
        // The host goes first, as files it holds open could block the delete. A leftover folder is
        // tolerated and does not fail the test.
        Host.Dispose();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
