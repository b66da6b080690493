using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

public enum UIScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
    Custom,
}

public enum UIDragEffect
{
    None,
    Momentum,
    MomentumAndSpring,
}

/// <summary>
/// Scrolls the content of the panel on the same object by dragging and the wheel: it moves the panel's object
/// and shifts the clip offset back, so the clipped window stays while the content slides. Momentum carries on
/// after a release; content dragged past its ends springs back inside (restrict within panel).
/// </summary>
public sealed class UIScrollView : Behaviour, IUIPressHandler, IUIDragStartHandler, IUIDragHandler, IUIDragEndHandler, IUIScrollHandler
{
    private UIPanel? _panel;
    private Vector3 _momentum;
    private bool _pressed;
    private bool _dragging;
    private bool _moving;

    public UIScrollMovement Movement { get; set; } = UIScrollMovement.Horizontal;
    public UIDragEffect DragEffect { get; set; } = UIDragEffect.MomentumAndSpring;
    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>No dragging while the content fits inside the view.</summary>
    public bool DisableDragIfFits { get; set; }

    /// <summary>Share of the drag kept as momentum (0–100 scale of the original feel).</summary>
    public float MomentumAmount { get; set; } = 35f;

    /// <summary>UI units moved per wheel notch.</summary>
    public float ScrollWheelStep { get; set; } = 80f;

    /// <summary>Axis weights for <see cref="UIScrollMovement.Custom"/>.</summary>
    public Vector2 CustomMovement { get; set; } = new(1, 0);

    public Action? OnDragStarted;
    public Action? OnDragFinished;
    public Action? OnMomentumMove;
    public Action? OnStoppedMoving;

    public UIPanel Panel => _panel ??= GetComponent<UIPanel>() ?? throw new InvalidOperationException("A scroll view needs a panel on its object");

    public Vector3 CurrentMomentum
    {
        get => _momentum;
        set => _momentum = value;
    }

    public bool IsDragging => _pressed && _dragging;

    public bool CanMoveHorizontally => Movement is UIScrollMovement.Horizontal or UIScrollMovement.Unrestricted ||
                                       (Movement == UIScrollMovement.Custom && CustomMovement.X != 0);

    public bool CanMoveVertically => Movement is UIScrollMovement.Vertical or UIScrollMovement.Unrestricted ||
                                     (Movement == UIScrollMovement.Custom && CustomMovement.Y != 0);

    /// <summary>Bounds of the content in the panel's space.</summary>
    public UIBounds Bounds => UIMath.CalculateRelativeWidgetBounds(Transform, Transform);

    /// <summary>Kept for callers that cache bounds elsewhere; bounds are computed on demand here.</summary>
    public void InvalidateBounds() { }

    public bool ShouldMoveHorizontally => Fits(horizontal: true) == false;
    public bool ShouldMoveVertically => Fits(horizontal: false) == false;

    private bool Fits(bool horizontal)
    {
        var view = Panel.FinalClipRegion;
        var soft = Panel.Clipping == UIClipping.SoftClip ? Panel.ClipSoftness : Vector2.Zero;
        var b = Bounds;
        return horizontal ? b.Size.X <= view.Z - soft.X * 2 + 0.5f : b.Size.Y <= view.W - soft.Y * 2 + 0.5f;
    }

    private bool ShouldMove
    {
        get
        {
            if (!DisableDragIfFits) return true;
            return (CanMoveHorizontally && ShouldMoveHorizontally) || (CanMoveVertically && ShouldMoveVertically);
        }
    }

    private Vector3 Mask(Vector3 v) => Movement switch
    {
        UIScrollMovement.Horizontal => new Vector3(v.X, 0, 0),
        UIScrollMovement.Vertical => new Vector3(0, v.Y, 0),
        UIScrollMovement.Custom => new Vector3(v.X * CustomMovement.X, v.Y * CustomMovement.Y, 0),
        _ => new Vector3(v.X, v.Y, 0),
    };

    /// <summary>Move the content by an offset in the panel's parent space.</summary>
    public void MoveRelative(Vector3 relative)
    {
        if (relative == Vector3.Zero) return;
        Transform.LocalPosition += relative;
        Panel.ClipOffset -= new Vector2(relative.X, relative.Y);
    }

    public void MoveAbsolute(Vector3 absolute) => MoveRelative(absolute - Transform.LocalPosition);

    public void DisableSpring()
    {
        if (GetComponent<SpringPanel>() is { } sp) sp.Enabled = false;
    }

    /// <summary>Bring the content back inside the view, at once or with a spring; true if it had to move.</summary>
    public bool RestrictWithinBounds(bool instant, bool horizontal = true, bool vertical = true)
    {
        var b = Bounds;
        var c = Panel.CalculateConstrainOffset(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        if (!horizontal) c.X = 0;
        if (!vertical) c.Y = 0;
        c = Mask(c);
        if (c.LengthSquared() <= 0.01f) return false;
        if (!instant && DragEffect == UIDragEffect.MomentumAndSpring)
        {
            SpringPanel.Begin(GameObject, Transform.LocalPosition + c, 13f);
        }
        else
        {
            MoveRelative(c);
            _momentum = Vector3.Zero;
        }
        return true;
    }

    /// <summary>Put the content's top-left corner at the view's top-left corner.</summary>
    public void ResetPosition()
    {
        DisableSpring();
        _momentum = Vector3.Zero;
        SetDragAmount(0f, 0f);
    }

    /// <summary>Scroll to a relative position: 0 = start (left / top), 1 = end, on each axis.</summary>
    public void SetDragAmount(float x, float y)
    {
        var b = Bounds;
        var r = Panel.FinalClipRegion;
        var soft = Panel.Clipping == UIClipping.SoftClip ? Panel.ClipSoftness : Vector2.Zero;
        float vx0 = r.X - r.Z * 0.5f + soft.X, vx1 = r.X + r.Z * 0.5f - soft.X;
        float vy0 = r.Y - r.W * 0.5f + soft.Y, vy1 = r.Y + r.W * 0.5f - soft.Y;
        float extraX = Math.Max(0, b.Size.X - (vx1 - vx0));
        float extraY = Math.Max(0, b.Size.Y - (vy1 - vy0));
        float targetMinX = vx0 - extraX * x;
        float targetMaxY = vy1 + extraY * y;
        var offset = new Vector3(targetMinX - b.Min.X, targetMaxY - b.Max.Y, 0);
        MoveRelative(Mask(offset));
    }

    /// <summary>Spring the content so that a child sits at the centre of the view.</summary>
    public void CenterOn(Transform target)
    {
        var corners = Panel.WorldCorners;
        var centre = (corners[0] + corners[2]) * 0.5f;
        var delta = target.Position - centre;
        var parent = Transform.Parent;
        var local = parent is null ? delta : Vector3.TransformNormal(delta, parent.WorldToLocalMatrix);
        SpringPanel.Begin(GameObject, Transform.LocalPosition - Mask(local), 8f);
    }

    // Events ---------------------------------------------------------------------------------------------------

    public void Press(bool pressed)
    {
        if (pressed == _pressed) return;
        if (pressed && !ShouldMove) return;
        _pressed = pressed;
        if (pressed)
        {
            _momentum = Vector3.Zero;
            _dragging = false;
            DisableSpring();
        }
        else
        {
            if (RestrictWithinPanel && Panel.Clipping != UIClipping.None) RestrictWithinBounds(DragEffect == UIDragEffect.None);
            if (_dragging)
            {
                _dragging = false;
                OnDragFinished?.Invoke();
            }
        }
    }

    /// <summary>Move by a pointer movement in screen pixels (y up).</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!_pressed || !ShouldMove) return;
        if (!_dragging)
        {
            _dragging = true;
            OnDragStarted?.Invoke();
        }
        float scale = UICamera.Current?.PixelScale ?? Panel.GameObject.GetComponentInParent<UIRoot>()?.PixelScale ?? 1f;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var offset = new Vector3(screenDelta.X / scale / NonZero(parentScale.X), screenDelta.Y / scale / NonZero(parentScale.Y), 0);
        offset = Mask(offset);

        if (RestrictWithinPanel && Panel.Clipping != UIClipping.None && DragEffect == UIDragEffect.MomentumAndSpring)
        {
            // Past the ends the content follows at half speed, so it feels held back.
            var b = Bounds;
            var c = Panel.CalculateConstrainOffset(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
            if (MathF.Abs(c.X) > 0.01f && MathF.Sign(c.X) != MathF.Sign(offset.X)) offset.X *= 0.5f;
            if (MathF.Abs(c.Y) > 0.01f && MathF.Sign(c.Y) != MathF.Sign(offset.Y)) offset.Y *= 0.5f;
        }
        _momentum = Vector3.Lerp(_momentum, _momentum + offset * (0.01f * MomentumAmount), 0.67f);
        MoveRelative(offset);
        if (RestrictWithinPanel && Panel.Clipping != UIClipping.None && DragEffect != UIDragEffect.MomentumAndSpring)
            RestrictWithinBounds(true);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    public void Scroll(float delta)
    {
        if (!ShouldMove || delta == 0) return;
        DisableSpring();
        var dir = CanMoveVertically ? new Vector3(0, -delta, 0) : new Vector3(delta, 0, 0);
        // Momentum v travels about 6.6 v before it dies out at the dampening strength used below.
        _momentum += Mask(dir) * (ScrollWheelStep / 6.64f);
    }

    void IUIPressHandler.OnPress(bool isPressed) => Press(isPressed);

    void IUIDragStartHandler.OnDragStart()
    {
        if (!_pressed) Press(true);
        if (UISystem.Current.Touch is { } touch) touch.ClickNotification = ClickNotification.BasedOnDelta;
    }

    void IUIDragHandler.OnDrag(Vector2 delta) => Drag(delta);

    void IUIDragEndHandler.OnDragEnd()
    {
        if (_pressed) Press(false);
    }

    void IUIScrollHandler.OnScroll(float delta) => Scroll(delta);

    protected override void LateUpdate()
    {
        float dt = EngineHost.RequireCurrent().Time.UnscaledDeltaTime;
        if (_pressed)
        {
            UIMath.SpringDampen(ref _momentum, 9f, dt);
            return;
        }
        if (_momentum.LengthSquared() > 0.0001f)
        {
            _moving = true;
            var step = UIMath.SpringDampen(ref _momentum, 9f, dt);
            MoveRelative(Mask(step));
            if (RestrictWithinPanel && Panel.Clipping != UIClipping.None)
            {
                if (DragEffect == UIDragEffect.None) RestrictWithinBounds(true);
                else
                {
                    var b = Bounds;
                    var c = Mask(Panel.CalculateConstrainOffset(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y)));
                    if (c.LengthSquared() > 0.01f)
                    {
                        _momentum = Vector3.Zero;
                        RestrictWithinBounds(DragEffect != UIDragEffect.MomentumAndSpring);
                    }
                }
            }
            OnMomentumMove?.Invoke();
        }
        else if (_moving)
        {
            _moving = false;
            _momentum = Vector3.Zero;
            OnStoppedMoving?.Invoke();
        }
    }
}

/// <summary>Springs a scroll view's panel to a position (restrict, centre on, spring back), moving its clip with it.</summary>
public sealed class SpringPanel : Behaviour
{
    [ThreadStatic] private static SpringPanel? _current;

    public static SpringPanel? Current => _current;

    public Vector3 Target { get; set; }
    public float Strength { get; set; } = 10f;
    public Action? OnFinished;

    protected override void Update()
    {
        float dt = EngineHost.RequireCurrent().Time.UnscaledDeltaTime;
        var before = Transform.LocalPosition;
        var after = UIMath.SpringLerp(before, Target, Strength, dt);
        bool done = (after - Target).LengthSquared() < 0.01f;
        if (done) after = Target;
        var offset = after - before;
        Transform.LocalPosition = after;
        if (GetComponent<UIPanel>() is { } panel) panel.ClipOffset -= new Vector2(offset.X, offset.Y);
        if (!done) return;
        Enabled = false;
        var previous = _current;
        _current = this;
        try
        {
            OnFinished?.Invoke();
        }
        finally
        {
            _current = previous;
        }
    }

    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.Target = pos;
        sp.Strength = strength;
        sp.OnFinished = null;
        sp.Enabled = true;
        return sp;
    }
}

/// <summary>Forwards presses, drags and the wheel on an item to the scroll view above it.</summary>
public sealed class UIDragScrollView : Behaviour, IUIPressHandler, IUIDragStartHandler, IUIDragHandler, IUIDragEndHandler, IUIScrollHandler
{
    private UIScrollView? _scrollView;

    public UIScrollView? ScrollView
    {
        get => _scrollView is not null && _scrollView ? _scrollView : _scrollView = GetComponentInParent<UIScrollView>();
        set => _scrollView = value;
    }

    void IUIPressHandler.OnPress(bool isPressed) => ScrollView?.Press(isPressed);

    void IUIDragStartHandler.OnDragStart()
    {
        if (ScrollView is IUIDragStartHandler h) h.OnDragStart();
    }

    void IUIDragHandler.OnDrag(Vector2 delta) => ScrollView?.Drag(delta);

    void IUIDragEndHandler.OnDragEnd()
    {
        if (ScrollView is IUIDragEndHandler h) h.OnDragEnd();
    }

    void IUIScrollHandler.OnScroll(float delta) => ScrollView?.Scroll(delta);
}
