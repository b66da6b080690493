using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

/// <summary>When a widget's anchors are resolved.</summary>
public enum AnchorUpdate
{
    OnEnable,
    OnUpdate,
    OnStart,
}

/// <summary>
/// One side of a widget tied to a target: the target's side at <see cref="Relative"/> (0 = left or bottom edge,
/// 1 = right or top edge, 0.5 = centre) plus <see cref="Absolute"/> UI units.
/// A target without a widget or panel is a point; a UI camera or root target stands for the screen.
/// </summary>
public sealed class AnchorPoint
{
    public AnchorPoint() { }

    public AnchorPoint(float relative) => Relative = relative;

    public Transform? Target { get; set; }
    public float Relative { get; set; }
    public int Absolute { get; set; }

    public void Set(Transform? target, float relative, int absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }

    public void Set(float relative, int absolute)
    {
        Relative = relative;
        Absolute = absolute;
    }
}

/// <summary>
/// The base of everything drawn: a rectangle of <see cref="Width"/> × <see cref="Height"/> UI units around the
/// object's position at <see cref="Pivot"/>, with a depth (order inside its panel), a colour and alpha, and
/// optional anchors. A bare widget draws nothing: it is a container, a layout box or a fade group.
/// </summary>
public class UIWidget : Behaviour
{
    private int _width = 100;
    private int _height = 100;
    private Color _color = Color.White;
    private UIPivot _pivot = UIPivot.Center;
    private int _lastAnchorFrame = -1;
    private bool _anchorsPending;
    private readonly Vector3[] _worldCorners = new Vector3[4];
    private readonly Vector3[] _localCorners = new Vector3[4];
    internal UISystem? System;

    public AnchorPoint LeftAnchor { get; } = new(0f);
    public AnchorPoint RightAnchor { get; } = new(1f);
    public AnchorPoint BottomAnchor { get; } = new(0f);
    public AnchorPoint TopAnchor { get; } = new(1f);

    public AnchorUpdate UpdateAnchorsMode { get; set; } = AnchorUpdate.OnUpdate;

    /// <summary>Resize the box collider on this object to the widget's rectangle.</summary>
    public bool AutoResizeBoxCollider { get; set; }

    public AspectRatioSource KeepAspectRatio { get; set; }

    /// <summary>Width ÷ height kept when <see cref="KeepAspectRatio"/> is not free.</summary>
    public float AspectRatio { get; set; } = 1f;

    public int Depth { get; set; }

    /// <summary>
    /// Set (not NaN): this widget and every widget under it draw together as one stack, after the panel's other
    /// widgets of this widget's depth, among the panel's other stacks farthest first; inside a stack widgets sort
    /// by their own depths; stacks at the same distance sort as one. Things over the world (overhead bars and
    /// numbers) set it to their distance, so a nearer one lies over a farther one whole.
    /// </summary>
    public float StackDistance { get; set; } = float.NaN;

    /// <summary>Alpha last used for drawing (own × parents × panel).</summary>
    public float FinalAlpha { get; internal set; } = 1f;

    public virtual int MinWidth => 2;
    public virtual int MinHeight => 2;

    public int Width
    {
        get => _width;
        set => SetDimensions(value, KeepAspectRatio == AspectRatioSource.BasedOnWidth ? (int)MathF.Round(value / Math.Max(1e-4f, AspectRatio)) : _height);
    }

    public int Height
    {
        get => _height;
        set => SetDimensions(KeepAspectRatio == AspectRatioSource.BasedOnHeight ? (int)MathF.Round(value * AspectRatio) : _width, value);
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            OnColorChanged();
        }
    }

    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    public UIPivot Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            MarkAsChanged();
        }
    }

    /// <summary>The pivot as a 0–1 offset, y up.</summary>
    public Vector2 PivotOffset => UIPivots.Offset(_pivot);

    public Vector2 LocalSize => new(_width, _height);

    /// <summary>The rectangle in local space: x0, y0 (bottom-left), x1, y1 (top-right).</summary>
    public virtual Vector4 DrawingDimensions
    {
        get
        {
            var po = PivotOffset;
            float x0 = -po.X * _width, y0 = -po.Y * _height;
            return new Vector4(x0, y0, x0 + _width, y0 + _height);
        }
    }

    /// <summary>Local corners: bottom-left, top-left, top-right, bottom-right (reused array).</summary>
    public Vector3[] LocalCorners
    {
        get
        {
            var d = DrawingDimensions;
            _localCorners[0] = new Vector3(d.X, d.Y, 0);
            _localCorners[1] = new Vector3(d.X, d.W, 0);
            _localCorners[2] = new Vector3(d.Z, d.W, 0);
            _localCorners[3] = new Vector3(d.Z, d.Y, 0);
            return _localCorners;
        }
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right (reused array).</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var d = DrawingDimensions;
            var m = Transform.LocalToWorldMatrix;
            _worldCorners[0] = Vector3.Transform(new Vector3(d.X, d.Y, 0), m);
            _worldCorners[1] = Vector3.Transform(new Vector3(d.X, d.W, 0), m);
            _worldCorners[2] = Vector3.Transform(new Vector3(d.Z, d.W, 0), m);
            _worldCorners[3] = Vector3.Transform(new Vector3(d.Z, d.Y, 0), m);
            return _worldCorners;
        }
    }

    public UIPanel? Panel => GetComponentInParent<UIPanel>(true);

    public bool IsAnchored => LeftAnchor.Target is not null || RightAnchor.Target is not null ||
                              BottomAnchor.Target is not null || TopAnchor.Target is not null;

    public void SetDimensions(int width, int height)
    {
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        if (KeepAspectRatio == AspectRatioSource.Free && height > 0) AspectRatio = (float)width / height;
        OnDimensionsChanged();
        MarkAsChanged();
    }

    /// <summary>Something that affects the look changed (labels re-lay out their text).</summary>
    public virtual void MarkAsChanged()
    {
        if (AutoResizeBoxCollider) ResizeCollider();
    }

    protected virtual void OnDimensionsChanged() { }

    protected virtual void OnColorChanged() { }

    /// <summary>Size the widget to its content's natural pixels (sprites, textures, labels).</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    protected override void OnEnable()
    {
        System ??= UISystem.Current;
        System.Widgets.Add(this);
        if (UpdateAnchorsMode == AnchorUpdate.OnEnable) _anchorsPending = true;
        if (IsAnchored && UpdateAnchorsMode != AnchorUpdate.OnStart) UpdateAnchors();
        if (AutoResizeBoxCollider) ResizeCollider();
    }

    protected override void Start()
    {
        if (UpdateAnchorsMode == AnchorUpdate.OnStart) UpdateAnchors();
    }

    protected override void OnDisable() => System?.Widgets.Remove(this);

    protected override void OnDestroy() => System?.Widgets.Remove(this);

    // Anchors -------------------------------------------------------------------------------------------------

    /// <summary>Anchor all four sides to the target's edges (offsets 0: the widget takes the target's rectangle).</summary>
    public void SetAnchor(Transform? target)
    {
        LeftAnchor.Set(target, 0f, 0);
        RightAnchor.Set(target, 1f, 0);
        BottomAnchor.Set(target, 0f, 0);
        TopAnchor.Set(target, 1f, 0);
        UpdateAnchors();
    }

    public void SetAnchor(GameObject? target) => SetAnchor(target?.Transform);

    /// <summary>Anchor each side to a target at a relative position plus an absolute offset (left, bottom, right, top).</summary>
    public void SetAnchor(Transform? target, float left, int leftOffset, float bottom, int bottomOffset, float right, int rightOffset, float top, int topOffset)
    {
        LeftAnchor.Set(target, left, leftOffset);
        BottomAnchor.Set(target, bottom, bottomOffset);
        RightAnchor.Set(target, right, rightOffset);
        TopAnchor.Set(target, top, topOffset);
        UpdateAnchors();
    }

    /// <summary>Forget the anchor targets (the widget stays where it is).</summary>
    public void ResetAnchors()
    {
        LeftAnchor.Target = null;
        RightAnchor.Target = null;
        BottomAnchor.Target = null;
        TopAnchor.Target = null;
    }

    public void ResetAndUpdateAnchors() => UpdateAnchors();

    internal void UpdateAnchorsForFrame(int frame)
    {
        if (!IsAnchored) return;
        if (UpdateAnchorsMode == AnchorUpdate.OnUpdate || _anchorsPending)
        {
            _anchorsPending = false;
            if (_lastAnchorFrame == frame) return;
            _lastAnchorFrame = frame;
            UpdateAnchors();
        }
    }

    /// <summary>Resolve the anchors now: move and resize the widget to the sides its anchors give.</summary>
    public void UpdateAnchors()
    {
        if (!IsAnchored) return;
        var parent = Transform.Parent;
        var po = PivotOffset;
        var d = DrawingDimensions;
        var pos = Transform.LocalPosition;
        float left = pos.X + d.X, right = pos.X + d.Z, bottom = pos.Y + d.Y, top = pos.Y + d.W;

        if (LeftAnchor.Target is not null) left = Side(LeftAnchor, parent, horizontal: true);
        if (RightAnchor.Target is not null) right = Side(RightAnchor, parent, horizontal: true);
        if (BottomAnchor.Target is not null) bottom = Side(BottomAnchor, parent, horizontal: false);
        if (TopAnchor.Target is not null) top = Side(TopAnchor, parent, horizontal: false);

        // A single anchored side moves the widget and keeps its size.
        if (LeftAnchor.Target is not null && RightAnchor.Target is null) right = left + _width;
        else if (RightAnchor.Target is not null && LeftAnchor.Target is null) left = right - _width;
        if (BottomAnchor.Target is not null && TopAnchor.Target is null) top = bottom + _height;
        else if (TopAnchor.Target is not null && BottomAnchor.Target is null) bottom = top - _height;

        int w = (int)MathF.Round(right - left), h = (int)MathF.Round(top - bottom);
        var keep = KeepAspectRatio;
        KeepAspectRatio = AspectRatioSource.Free;
        var savedAspect = AspectRatio;
        SetDimensions(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        KeepAspectRatio = keep;
        if (keep != AspectRatioSource.Free)
        {
            AspectRatio = savedAspect;
            if (keep == AspectRatioSource.BasedOnWidth) _height = (int)MathF.Round(_width / Math.Max(1e-4f, AspectRatio));
            else _width = (int)MathF.Round(_height * AspectRatio);
        }
        var newPos = new Vector3(left + po.X * (right - left), bottom + po.Y * (top - bottom), pos.Z);
        if (newPos != pos) Transform.LocalPosition = newPos;
    }

    private float Side(AnchorPoint a, Transform? parent, bool horizontal)
    {
        var t = a.Target!;
        Span<Vector3> corners = stackalloc Vector3[4];
        bool hasRect = GetTargetCorners(t, corners);
        if (!hasRect)
        {
            var p = ToParent(parent, t.Position);
            return (horizontal ? p.X : p.Y) + a.Absolute;
        }
        var bl = ToParent(parent, corners[0]);
        var tr = ToParent(parent, corners[2]);
        float v = horizontal ? bl.X + (tr.X - bl.X) * a.Relative : bl.Y + (tr.Y - bl.Y) * a.Relative;
        return v + a.Absolute;
    }

    private static Vector3 ToParent(Transform? parent, Vector3 world) => parent is null ? world : parent.InverseTransformPoint(world);

    /// <summary>World corners of an anchor target: a widget, a panel's clip region, or the screen for cameras and roots.</summary>
    internal static bool GetTargetCorners(Transform t, Span<Vector3> corners)
    {
        var go = t.GameObject;
        var w = go.GetComponent<UIWidget>();
        if (w is not null)
        {
            w.WorldCorners.CopyTo(corners);
            return true;
        }
        var p = go.GetComponent<UIPanel>();
        if (p is not null)
        {
            p.WorldCorners.CopyTo(corners);
            return true;
        }
        var cam = go.GetComponent<UICamera>() ?? (go.GetComponent<UIRoot>() is not null ? go.GetComponentInChildren<UICamera>() : null);
        if (cam is not null)
        {
            cam.GetWorldCorners(corners);
            return true;
        }
        if (go.GetComponent<UIRoot>() is { } root)
        {
            float hw = root.ActiveWidth * 0.5f, hh = root.ActiveHeight * 0.5f;
            corners[0] = new Vector3(-hw, -hh, 0);
            corners[1] = new Vector3(-hw, hh, 0);
            corners[2] = new Vector3(hw, hh, 0);
            corners[3] = new Vector3(hw, -hh, 0);
            return true;
        }
        return false;
    }

    // Frame steps ---------------------------------------------------------------------------------------------

    /// <summary>Before anchors resolve each frame (labels lay out changed text so their size is known).</summary>
    internal virtual void PrepareLayout() { }

    /// <summary>After anchors resolve each frame.</summary>
    internal virtual void AfterLayout()
    {
        if (AutoResizeBoxCollider) ResizeCollider();
    }

    internal void Fill(UIDrawContext ctx)
    {
        FinalAlpha = ctx.Alpha;
        OnFill(ctx);
    }

    /// <summary>Add this widget's draw commands (UI world space converted through the context).</summary>
    protected virtual void OnFill(UIDrawContext ctx) { }

    /// <summary>The widget's rectangle in screen pixels (top-left origin) and its rotation.</summary>
    protected Engine.Rect ScreenRect(UIDrawContext ctx, out float rotation)
    {
        var d = DrawingDimensions;
        return ctx.ToScreenRect(Transform, d.X, d.Y, d.Z, d.W, out rotation);
    }

    private void ResizeCollider()
    {
        var col = GetComponent<UIBoxCollider>();
        if (col is null) return;
        var d = DrawingDimensions;
        col.Center = new Vector3((d.X + d.Z) * 0.5f, (d.Y + d.W) * 0.5f, 0);
        col.Size = new Vector3(d.Z - d.X, d.W - d.Y, 0);
    }
}
