using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

/// <summary>
/// The camera of one UI layer: it draws the panels on its layers into its draw list (one
/// <see cref="IUiDrawSource"/> in the host's UI layers) and takes pointer events for the colliders on them.
/// Put it on an object of the UI layer (<c>UI_1</c>..<c>UI_4</c>) under a <see cref="UIRoot"/>.
/// </summary>
public sealed class UICamera : Behaviour, IUiDrawSource
{
    private UISystem? _system;
    private int? _eventMask;
    private int? _cullingMask;
    private float? _depth;
    private UIRoot? _root;

    public DrawList DrawList { get; } = new();

    /// <summary>Draw order among UI layers (higher draws later and takes events first); defaults from the layer.</summary>
    public float Depth
    {
        get => _depth ?? DefaultDepth();
        set => _depth = value;
    }

    public int Order => (int)MathF.Round(Depth);

    public bool Visible => IsActiveAndEnabled;

    /// <summary>Layers whose colliders take events (default: this object's layer).</summary>
    public int EventReceiverMask
    {
        get => _eventMask ?? 1 << GameObject.Layer;
        set => _eventMask = value;
    }

    /// <summary>Layers whose panels this camera draws (default: this object's layer).</summary>
    public int CullingMask
    {
        get => _cullingMask ?? 1 << GameObject.Layer;
        set => _cullingMask = value;
    }

    public UIRoot? Root => _root is not null && _root ? _root : _root = GetComponentInParent<UIRoot>(true);

    public float PixelScale => Root?.PixelScale ?? 1f;

    internal UISystem System => _system ??= UISystem.Current;

    public float ScreenWidth => System.Host.Screen.Width;
    public float ScreenHeight => System.Host.Screen.Height;

    private float DefaultDepth()
    {
        string name = Layers.LayerToName(GameObject.Layer);
        int idx = Array.IndexOf(UILayers.Names, name);
        return idx >= 0 ? 100 + idx * 10 : 100 + GameObject.Layer;
    }

    protected override void OnEnable()
    {
        _system ??= UISystem.Current;
        _system.Add(this);
    }

    protected override void OnDisable() => _system?.Remove(this);

    protected override void OnDestroy() => _system?.Remove(this);

    /// <summary>Screen point (bottom-left pixels) to UI world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float s = PixelScale;
        return new Vector3((screen.X - ScreenWidth * 0.5f) / s, (screen.Y - ScreenHeight * 0.5f) / s, screen.Z);
    }

    /// <summary>UI world point to screen point (bottom-left pixels).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float s = PixelScale;
        return new Vector3(ScreenWidth * 0.5f + world.X * s, ScreenHeight * 0.5f + world.Y * s, world.Z);
    }

    /// <summary>UI world point to viewport (0–1, bottom-left origin).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1f, ScreenWidth), s.Y / Math.Max(1f, ScreenHeight), s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * ScreenWidth, viewport.Y * ScreenHeight, viewport.Z));

    /// <summary>The four screen corners in UI world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        corners[0] = ScreenToWorldPoint(new Vector3(0, 0, 0));
        corners[1] = ScreenToWorldPoint(new Vector3(0, ScreenHeight, 0));
        corners[2] = ScreenToWorldPoint(new Vector3(ScreenWidth, ScreenHeight, 0));
        corners[3] = ScreenToWorldPoint(new Vector3(ScreenWidth, 0, 0));
    }

    // Ambient state of the calling thread's host -------------------------------------------------------------

    public static UITouch CurrentTouch => UISystem.Current.Touch;
    public static GameObject? HoveredObject => UISystem.Current.Hovered;
    public static GameObject? SelectedObject
    {
        get => UISystem.Current.Selected;
        set => UISystem.Current.Select(value);
    }

    public static Vector3 LastHit => UISystem.Current.LastHit;
    public static UICamera? Current => UISystem.Current.CurrentCamera;

    public static ControlScheme CurrentScheme
    {
        get => UISystem.Current.Scheme;
        set => UISystem.Current.Scheme = value;
    }

    public static bool IsHighlighted(GameObject go) => UISystem.Current.IsHighlighted(go);

    /// <summary>True while the pointer is over a UI collider.</summary>
    public static bool IsOverUI => UISystem.Current.Touch.Current is not null;

    /// <summary>The global press notification: every press and release, with the object pressed (or null).</summary>
    public static event Action<GameObject?, bool> OnPress
    {
        add => UISystem.Current.Pressed += value;
        remove => UISystem.Current.Pressed -= value;
    }

    /// <summary>The global click notification.</summary>
    public static event Action<GameObject> OnClick
    {
        add => UISystem.Current.Clicked += value;
        remove => UISystem.Current.Clicked -= value;
    }

    /// <summary>The enabled UI camera that draws a layer, or null.</summary>
    public static UICamera? FindCameraForLayer(int layer)
    {
        foreach (var c in UISystem.Current.Cameras)
        {
            if (c.IsActiveAndEnabled && Layers.Contains(c.CullingMask, layer)) return c;
        }
        return null;
    }

    public static IReadOnlyList<UICamera> List => UISystem.Current.Cameras;
}

/// <summary>
/// The tap area of a UI object: a box (centre and size in local UI units) hit-tested by the UI cameras.
/// </summary>
public sealed class UIBoxCollider : Behaviour
{
    private UISystem? _system;

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }

    protected override void OnEnable()
    {
        _system ??= UISystem.Current;
        _system.Colliders.Add(this);
    }

    protected override void OnDisable() => _system?.Colliders.Remove(this);

    protected override void OnDestroy() => _system?.Colliders.Remove(this);

    /// <summary>The world (UI) box of the collider.</summary>
    public UIBounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var h = Size * 0.5f;
            var a = Vector3.Transform(new Vector3(Center.X - h.X, Center.Y - h.Y, 0), m);
            var b = Vector3.Transform(new Vector3(Center.X + h.X, Center.Y + h.Y, 0), m);
            var c = Vector3.Transform(new Vector3(Center.X - h.X, Center.Y + h.Y, 0), m);
            var d = Vector3.Transform(new Vector3(Center.X + h.X, Center.Y - h.Y, 0), m);
            var box = new UIBounds(a, a);
            box.Encapsulate(b);
            box.Encapsulate(c);
            box.Encapsulate(d);
            return box;
        }
    }

    public bool Contains(Vector3 world) => Bounds.Contains(world);

    /// <summary>The depth used to pick the topmost collider: the widget on this object, else the highest below it.</summary>
    public int RaycastDepth()
    {
        var w = GetComponent<UIWidget>();
        if (w is not null && w.Enabled) return w.Depth;
        int best = int.MinValue;
        MaxDepth(Transform, ref best);
        return best;
    }

    private static void MaxDepth(Transform t, ref int best)
    {
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].GameObject.ActiveSelf) continue;
            var w = ch[i].GameObject.GetComponent<UIWidget>();
            if (w is not null && w.Enabled && w.Depth > best) best = w.Depth;
            MaxDepth(ch[i], ref best);
        }
    }
}
