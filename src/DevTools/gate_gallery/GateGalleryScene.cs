/*
 * Builds a level with two gates in which a developer can try how gates and camera limits work
 * together. Build lays out ground, gates, hero and camera, and gives the driver to
 * GateCameraBounds as its stage, the source of the gates and the hero's position. Each driver
 * Update moves the hero between the nearest blocking gates, then handles the open and close keys.
 * SinkingGate animates itself in its own Update, and the callback given to Open reports the gate's
 * number to the bounds.
 */
using System.Globalization;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Dungeon.Gates;

namespace KV.Dev.GateGallery;

/// <summary>
/// Developer scene: a stage split by two gates. A / D run the hero marker, O opens the next gate (it sinks into the
/// ground, then its collider lets the hero through), C closes the last one opened. The camera follows the hero inside
/// the gate camera bounds: never past the next closed gate, never back behind a gate the hero has passed.
/// </summary>
public static class GateGalleryScene
{
    public const string Name = "GateGallery";
    public const float LevelLeft = -12f;
    public const float LevelRight = 92f;
    /// <summary>
    /// Must run from left to right: the driver opens gates by index, so with 58 first, O would open
    /// the far gate while the near one still blocks the hero.
    /// </summary>
    public static readonly float[] GateXs = [26f, 58f];

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.BackgroundColor = new Color(0.42f, 0.5f, 0.66f);
        cam.Transform.Position = new Vector3(0, 4.2f, -27f);
        var rig = cam.AddComponent<CameraRig2D>();
        rig.HorizontalFollowSmoothness = 0.2f;
        rig.FollowVertical = false;
        var limits = cam.AddComponent<CameraRig2DNumericBoundaries>();
        limits.LeftBoundary = LevelLeft;
        limits.RightBoundary = LevelRight;

        Box(scene, "Ground", new Vector3((LevelLeft + LevelRight) / 2, -1, 0), new Vector3(LevelRight - LevelLeft, 2, 6), new Color(0.4f, 0.52f, 0.33f));
        var gates = new List<GameObject>();
        foreach (var x in GateXs)
        {
            var gate = new GameObject("Gate" + gates.Count, scene);
            gate.Transform.Position = new Vector3(x, 0, 0);
            var blocker = new GameObject("Block");
            blocker.Transform.SetParent(gate.Transform, false);
            blocker.Transform.LocalPosition = new Vector3(0, 3, 0);
            blocker.AddComponent<BoxCollider>().Size = new Vector3(1, 6, 4);
            var look = Box(null, "Bars", Vector3.Zero, new Vector3(0.8f, 6, 3), new Color(0.5f, 0.35f, 0.25f));
            look.Transform.SetParent(gate.Transform, false);
            look.Transform.LocalPosition = new Vector3(0, 3, 0);
            var config = gate.AddComponent<GateBoundaryConfig>();
            config.leftOffset = 1f;
            config.rightOffset = 1.5f;
            gate.AddComponent<SinkingGate>().Bars = look;
            gates.Add(gate);
        }
        var hero = Box(scene, "Hero", new Vector3(0, 1, 0), new Vector3(1, 2, 1), new Color(0.95f, 0.6f, 0.25f));
        rig.AddCameraTarget(hero.Transform);

        var ui = UITools.CreateUI(1, "Gate Gallery UI");
        var help = UITools.AddLabel(ui.GameObject, "", UIStyle.SmallSize, 1);
        help.Pivot = UIPivot.TopLeft;
        help.Transform.LocalPosition = new Vector3(-620, 345, 0);
        help.SetDimensions(1100, 120);
        help.Effect = UILabelEffect.Shadow;

        var driver = cam.AddComponent<GateGalleryDriver>();
        driver.Hero = hero;
        driver.Help = help;
        driver.Gates = gates;
        driver.Bounds = new GateCameraBounds(camera, limits, driver);
        cam.AddComponent<GateCameraBoundsDriver>().Bounds = driver.Bounds;
    }

    private static GameObject Box(Scene? scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name, scene);
        go.Transform.Position = position;
        GalleryBlocks.Look(go, size, color);
        return go;
    }
}

/// <summary>A gallery gate that sinks into the ground to open and rises again to close, one second each way.</summary>
public sealed class SinkingGate : BaseGateBehaviour
{
    public const float Seconds = 1f;
    /// <summary>
    /// Runs from 0, closed with the bars up, to 1, open with the bars sunk; Update keeps it within
    /// that range.
    /// </summary>
    private float progress;

    public GameObject? Bars { get; set; }

    protected override void BeginOpen() => State = GateState.Opening;

    protected override void BeginClose() => State = GateState.Closing;

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (State == GateState.Opening)
        {
            // The quotient is this frame's share of the whole travel, so at 0.25 s a frame the
            // gate is open after four frames.
            progress = Math.Min(1f, progress + dt / Seconds);
            if (progress >= 1f)
            {
                // The state is set before FinishOpen so that anything run from there already finds
                // the gate Opened.
                State = GateState.Opened;
                FinishOpen();
            }
        }
        else if (State == GateState.Closing)
        {
            progress = Math.Max(0f, progress - dt / Seconds);
            if (progress <= 0f)
            {
                State = GateState.Closed;
                FinishClose();
            }
        }
        // The centre of the 6 high bars goes from y = 3 down to -3.2, which puts their top 0.2
        // below the ground's surface.
        if (Bars is not null) Bars.Transform.LocalPosition = new Vector3(0, 3 - 6.2f * progress, 0);
    }
}

/// <summary>Runs the hero marker, opens and closes the gates on the keys and tells the camera bounds.</summary>
public sealed class GateGalleryDriver : Behaviour, IGateStage
{
    public const float Speed = 9f;
    /// <summary>
    /// How many gates O has set opening, which is also the index of the next one. Closing does not
    /// lower it, so opened - 1 stays the last gate opened and O does not go back to an earlier one.
    /// </summary>
    private int opened;

    public GameObject Hero { get; set; } = null!;
    public UILabel? Help { get; set; }
    public List<GameObject> Gates { get; set; } = new();
    public GateCameraBounds? Bounds { get; set; }

    public int GateCount => Gates.Count;
    public bool HasGate(int index) => index >= 0 && index < Gates.Count;
    public GameObject? Gate(int index) => HasGate(index) ? Gates[index] : null;
    public float? HeroX => Hero.Transform.Position.X;

    protected override void Update()
    {
        if (EngineHost.Current is not { } host) return;
        var input = host.Input;
        var dx = (input.GetKey(Key.D) || input.GetKey(Key.RightArrow) ? 1 : 0) - (input.GetKey(Key.A) || input.GetKey(Key.LeftArrow) ? 1 : 0);
        var x = Hero.Transform.Position.X + dx * Speed * host.Time.DeltaTime;
        // The limits are worked out from the position before this step. With a closed gate at 26
        // and the hero at 24.9, a step to 25.35 is cut to 25, so a long frame cannot carry the
        // hero through.
        Hero.Transform.Position = new Vector3(Math.Clamp(x, MinX(), MaxX()), 1, 0);
        if (input.GetKeyDown(Key.O) && opened < Gates.Count && Gates[opened].GetComponent<SinkingGate>() is { State: GateState.Closed } gate)
        {
            // A local copy keeps this gate's number, counted from 1, for the callback; opened
            // itself may have grown by the time the callback runs.
            var number = ++opened;
            gate.Open(() => Bounds?.OnGateEvent(number));
        }
        // The hero must be more than 1 past the gate, the same margin MinX uses, so closing it
        // does not push the hero: for the gate at 26 that means x above 27.
        if (input.GetKeyDown(Key.C) && opened > 0 && Gates[opened - 1].GetComponent<SinkingGate>() is { State: GateState.Opened } last
            && Hero.Transform.Position.X > last.Transform.Position.X + 1f)
            last.Close(null);
        if (Help is null || Bounds is null) return;
        Help.Text = string.Format(CultureInfo.InvariantCulture,
            "Gate gallery: A / D run, O opens the next gate, C closes the last one behind you\ncamera limits {0:0.0} … {1:0.0}   hero x {2:0.0}   gates open {3}/{4}",
            Bounds.Boundaries.LeftBoundary, Bounds.Boundaries.RightBoundary, Hero.Transform.Position.X, opened, Gates.Count);
    }

    // The hero cannot walk through a gate whose collider blocks the way, nor back past a closed one behind it.
    private float MinX()
    {
        var min = GateGalleryScene.LevelLeft + 0.5f;
        foreach (var gate in Gates)
        {
            // Of several blocking gates behind the hero the rightmost wins; one closed at 26 gives
            // 27 instead of the level's -11.5.
            if (gate.Transform.Position.X < Hero.Transform.Position.X && Blocks(gate)) min = Math.Max(min, gate.Transform.Position.X + 1f);
        }
        return min;
    }

    private float MaxX()
    {
        var max = GateGalleryScene.LevelRight - 0.5f;
        foreach (var gate in Gates)
        {
            // The nearest blocking gate ahead wins: from x = 0 with both gates closed the
            // candidates are 25 and 57, so 25 stays.
            if (gate.Transform.Position.X > Hero.Transform.Position.X && Blocks(gate)) max = Math.Min(max, gate.Transform.Position.X - 1f);
        }
        return max;
    }

    /// <summary>
    /// The collider decides, not the state, so a gate that is still sinking blocks for as long as
    /// its collider is enabled. A gate without a collider blocks nothing.
    /// </summary>
    private static bool Blocks(GameObject gate) => gate.GetComponent<SinkingGate>()?.GateCollider is { Enabled: true };
}
