namespace KV.Combat.Hud;

/// <summary>
/// Keeps a screen object over a point of the 3D world: every frame it projects its target through the world
/// camera and sits at the same viewport point of its UI camera, snapped to whole units, and hides its children
/// while the target is off screen. With <see cref="scaleDistance"/> set it also shrinks with its target on screen:
/// past that distance from a perspective camera it is drawn at scaleDistance / distance of its size (never under
/// <see cref="minScale"/>), so overhead bars and numbers over a far crowd keep to their own characters. With
/// <see cref="fadeDepth"/> set as well, an object whose target stands past that distance and behind the nearest
/// target of the same camera fades with how far behind it stands, so the front rows' bars read over the rows
/// behind them; and a nearer object's widgets draw over a farther one's.
/// </summary>
public class Follow : Behaviour
{
    private bool childrenShown;

    public Transform? target;
    public Camera? worldCamera;
    public UICamera? uiCamera;
    public bool hideWhenOffScreen = true;
    public bool leaveChildrenAlone;
    public Vector3 offset = Vector3.Zero;
    public Vector3 worldOffset = Vector3.Zero;

    /// <summary>The target's distance from the camera up to which the object keeps its full size (0: always full size).</summary>
    public float scaleDistance;

    /// <summary>The smallest share of its size the object shrinks to with <see cref="scaleDistance"/>.</summary>
    public float minScale = 0.3f;

    /// <summary>How far behind the nearest target an object fades to <see cref="minAlpha"/> (0: never fades).</summary>
    public float fadeDepth;

    /// <summary>The least opacity of an object fading with <see cref="fadeDepth"/>.</summary>
    public float minAlpha = 0.3f;

    /// <summary>
    /// The widget whose opacity the fading sets (a group over the object's widgets). Its stack distance is the
    /// target's depth to a <see cref="StackBand"/> (see <see cref="UIWidget.StackDistance"/>), so nearer objects of
    /// the panel draw over farther ones.
    /// </summary>
    public UIWidget? fadeWidget;

    /// <summary>
    /// Objects whose targets stand within one band of depth draw as one layer (all their bars, then all their
    /// numbers, as when nothing stacks): side by side they do not overlap, and one layer costs one change of
    /// texture for all of them instead of two each.
    /// </summary>
    public const float StackBand = 1f;

    public bool ChildrenShown => childrenShown;

    /// <summary>Called at the end of every frame's update with whether the object was placed.</summary>
    protected virtual void OnPlaced(bool placed) { }

    protected override void Start()
    {
        if (target is null)
        {
            Log.Error("Expected to have 'target' set to a valid transform (" + GameObject.Name + ")");
            Enabled = false;
            return;
        }
        worldCamera ??= Camera.Main;
        uiCamera ??= UICamera.FindCameraForLayer(GameObject.Layer);
        if (!leaveChildrenAlone) SetChildrenShown(false);
    }

    /// <summary>Raised after the children were shown or hidden.</summary>
    public event Action<bool>? ChildrenToggled;

    public void SetChildrenShown(bool shown)
    {
        childrenShown = shown;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(shown);
        ChildrenToggled?.Invoke(shown);
    }

    public void SetOffset(Vector3 value) => offset = value;

    public void SetWorldOffsetX(float x) => worldOffset = new Vector3(x, 0, 0);

    protected override void Update() => Place();

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>One frame's placement (the update runs it).</summary>
    public void Place()
    {
        if (worldCamera is null || uiCamera is null)
        {
            OnPlaced(false);
            return;
        }
        var p = (target is not null && EngineObject.IsAlive(target.GameObject) ? target.Position : Vector3.Zero) + worldOffset;
        var v = worldCamera.WorldToViewportPoint(p);
        bool place;
        if (v.Z <= 0 && !worldCamera.Orthographic)
        {
            if (childrenShown && !leaveChildrenAlone) SetChildrenShown(false);
            place = false;
        }
        else if (!hideWhenOffScreen)
        {
            if (!childrenShown && !leaveChildrenAlone) SetChildrenShown(true);
            place = true;
        }
        else
        {
            bool inside = v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1;
            if (inside != childrenShown && !leaveChildrenAlone) SetChildrenShown(inside);
            place = inside;
        }
        if (!place)
        {
            OnPlaced(false);
            return;
        }
        if (scaleDistance > 0 && !worldCamera.Orthographic)
        {
            float scale = Math.Clamp(scaleDistance / v.Z, minScale, 1f);
            if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (fadeDepth > 0 && fadeWidget is not null)
            {
                float behind = v.Z - MathF.Max(NearestDepths.Nearest(worldCamera, v.Z), scaleDistance);
                float alpha = Math.Clamp(1f - behind / fadeDepth, minAlpha, 1f);
                if (fadeWidget.Alpha != alpha) fadeWidget.Alpha = alpha;
            }
        }
        if (fadeWidget is not null) fadeWidget.StackDistance = MathF.Floor(v.Z / StackBand) * StackBand;
        var world = uiCamera.ViewportToWorldPoint(v);
        var local = Transform.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        var placed = new Vector3(MathF.Floor(local.X), MathF.Floor(local.Y), 0) + offset;
        // While the target and the cameras stand still the object is already there: it is not written again, so it
        // and the widgets under it stay clean.
        if (!SameBits(Transform.LocalPosition, placed)) Transform.LocalPosition = placed;
        OnPlaced(true);
    }
}

/// <summary>
/// The nearest depth at which a fading <see cref="Follow"/> of each camera placed its object: the least of the
/// last frame's, so every object of a frame measures against the same front, and of this frame's so far.
/// </summary>
internal static class NearestDepths
{
    private sealed class Front
    {
        public int Frame = -1;
        public float Current = float.MaxValue;
        public float Previous = float.MaxValue;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Camera, Front> Fronts = new();

    /// <summary>Note <paramref name="depth"/> for this frame and return the nearest depth to measure against.</summary>
    public static float Nearest(Camera camera, float depth)
    {
        var front = Fronts.GetValue(camera, _ => new Front());
        int frame = EngineHost.Current?.Time.FrameCount ?? 0;
        if (front.Frame != frame)
        {
            front.Previous = front.Current;
            front.Current = float.MaxValue;
            front.Frame = frame;
        }
        front.Current = MathF.Min(front.Current, depth);
        return MathF.Min(front.Previous, front.Current);
    }
}
