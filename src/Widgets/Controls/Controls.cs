/*
 * Provides interactive widgets that turn pointer events and value changes into visual feedback and
 * callbacks. The UI system calls the explicit handler methods; these check whether input counts,
 * then go through one central setter per control (SetState, Apply or Set) that stores the new
 * state and updates the target widgets. Button, toggle and bar publish themselves in a per-thread
 * current field while their callback list runs, so a shared callback can find its sender. Original
 * colours, sprite names, scales and bar sizes are captured once before the first change, and later
 * looks are computed from those captures rather than from what is on screen.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

public enum UIButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// A button: tints its target widget for hover, press and disabled (a short colour tween), swaps sprites when
/// given, and runs <see cref="OnClick"/> on a click while enabled. Needs a <see cref="UIBoxCollider"/>.
/// </summary>
public class UIButton : Behaviour, IUIHoverHandler, IUIPressHandler, IUIClickHandler, IUIDragOverHandler, IUIDragOutHandler
{
    /// <summary>
    /// Per thread, so it is null outside a callback run. OnClick saves and restores the earlier
    /// value, which keeps it right when one button's callback triggers another button's click.
    /// </summary>
    [ThreadStatic] private static UIButton? _current;

    private bool _initialised;
    private Color _defaultColor = Color.White;
    private UIButtonState _state = UIButtonState.Normal;
    /// <summary>
    /// The sprite name found by Init; SetState falls back to it for any state without a sprite of
    /// its own. Stays null when the target is not a UISprite.
    /// </summary>
    private string? _normalSprite;

    /// <summary>The button whose click callbacks are running.</summary>
    public static UIButton? Current => _current;

    /// <summary>The object whose widget is tinted (default: this one).</summary>
    public GameObject? TweenTarget { get; set; }

    public Color? HoverColor { get; set; }
    public Color? PressedColor { get; set; }
    /// <summary>
    /// Multiplied with the default colour rather than replacing it, unlike HoverColor and
    /// PressedColor, so a tinted button keeps its hue when disabled.
    /// </summary>
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float Duration { get; set; } = 0.12f;

    public string? HoverSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }

    public List<EventDelegate> OnClick { get; } = new();

    public UIButtonState State => _state;

    /// <summary>Clickable: the component and its collider are enabled. Setting false shows the disabled look.</summary>
    public bool IsEnabled
    {
        // Without a collider the button counts as disabled, whatever its Enabled flag says.
        get
        {
            if (!Enabled) return false;
            var col = GetComponent<UIBoxCollider>();
            return col is not null && col.Enabled;
        }
        // Switches the collider, not the component: after setting true on a button whose own
        // Enabled is false, the getter still returns false although the normal look is shown.
        set
        {
            if (GetComponent<UIBoxCollider>() is { } col) col.Enabled = value;
            SetState(value ? UIButtonState.Normal : UIButtonState.Disabled, false);
        }
    }

    /// <summary>The colour of the normal state (captured from the target widget at start).</summary>
    public Color DefaultColor
    {
        get
        {
            Init();
            return _defaultColor;
        }
        set
        {
            // Init must run first; otherwise a later capture from the widget would overwrite the
            // colour being set here.
            Init();
            _defaultColor = value;
            SetState(_state, true);
        }
    }

    private UIWidget? TargetWidget => (TweenTarget ?? GameObject).GetComponent<UIWidget>();

    /// <summary>
    /// Captures the untouched look once. Every path that tints calls this first, because reading
    /// the widget after a tint would make the hover or pressed colour the new default. Changing
    /// TweenTarget afterwards does not capture again.
    /// </summary>
    private void Init()
    {
        if (_initialised) return;
        _initialised = true;
        var w = TargetWidget;
        if (w is not null) _defaultColor = w.Color;
        if (w is UISprite s) _normalSprite = s.SpriteName;
    }

    protected override void Start()
    {
        Init();
        if (!IsEnabled) SetState(UIButtonState.Disabled, true);
    }

    protected override void OnEnable()
    {
        Init();
        // A disabled button keeps its look when re-enabled; others may appear right under the
        // pointer, so the highlight is asked for instead of assuming normal.
        if (_state != UIButtonState.Disabled) SetState(UISystem.Current.IsHighlighted(GameObject) ? UIButtonState.Hover : UIButtonState.Normal, true);
    }

    protected override void OnDisable()
    {
        // Drops a hover or pressed look at once, so it is not left behind on an inactive button.
        // Disabled is kept because OnEnable relies on finding it.
        if (_initialised && _state != UIButtonState.Normal && _state != UIButtonState.Disabled) SetState(UIButtonState.Normal, true);
    }

    /// <summary>
    /// Records the state and shows its colour and sprite. It does not check IsEnabled; the input
    /// handlers do that before calling. Without a target widget the state is still recorded.
    /// </summary>
    public void SetState(UIButtonState state, bool immediate)
    {
        Init();
        _state = state;
        var target = TweenTarget ?? GameObject;
        // With a default red of 0.5, hover gives 0.56 and pressed gives 0.39 when no explicit
        // colours are set.
        var c = state switch
        {
            UIButtonState.Hover => HoverColor ?? Brighten(_defaultColor, 1.12f),
            UIButtonState.Pressed => PressedColor ?? Brighten(_defaultColor, 0.78f),
            UIButtonState.Disabled => DisabledColor * _defaultColor,
            _ => _defaultColor,
        };
        if (TargetWidget is { } w)
        {
            if (immediate || Duration <= 0)
            {
                // A colour tween still running would write over the colour set on the next line.
                if (target.GetComponent<TweenColor>() is { } tc) tc.Enabled = false;
                w.Color = c;
            }
            else
            {
                TweenColor.Begin(target, Duration, c);
            }
            if (w is UISprite s)
            {
                string? sprite = state switch
                {
                    UIButtonState.Hover => HoverSprite,
                    UIButtonState.Pressed => PressedSprite,
                    UIButtonState.Disabled => DisabledSprite,
                    _ => null,
                };
                // Returning to a state without its own sprite must undo an earlier swap, hence the
                // fallback to the captured name. If neither name exists the sprite is left alone.
                if (sprite is not null || _normalSprite is not null) s.SpriteName = sprite ?? _normalSprite;
            }
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. A factor below 1 darkens; results are capped at
    /// 1, so pure white stays white at 1.12.
    /// </summary>
    private static Color Brighten(Color c, float f) =>
        new(Math.Min(1f, c.R * f), Math.Min(1f, c.G * f), Math.Min(1f, c.B * f), c.A);

    void IUIHoverHandler.OnHover(bool isOver)
    {
        if (!IsEnabled) return;
        // While a press is under way the press and drag handlers own the look; a hover event would
        // replace the pressed state.
        if (UISystem.Current.Touch.IsPressed) return;
        SetState(isOver ? UIButtonState.Hover : UIButtonState.Normal, false);
    }

    void IUIPressHandler.OnPress(bool isPressed)
    {
        if (!IsEnabled) return;
        // On release the button returns to hover if the pointer is still over it, otherwise to
        // normal.
        if (isPressed) SetState(UIButtonState.Pressed, false);
        else SetState(UISystem.Current.Touch.Current == GameObject ? UIButtonState.Hover : UIButtonState.Normal, false);
    }

    void IUIDragOverHandler.OnDragOver(GameObject dragged)
    {
        // Reacts only when the drag began on this button, so sliding back onto it shows pressed
        // again; drags of other objects are ignored.
        if (IsEnabled && dragged == GameObject) SetState(UIButtonState.Pressed, false);
    }

    void IUIDragOutHandler.OnDragOut(GameObject dragged)
    {
        if (IsEnabled && dragged == GameObject) SetState(UIButtonState.Normal, false);
    }

    void IUIClickHandler.OnClick()
    {
        if (!IsEnabled) return;
        var previous = _current;
        _current = this;
        try
        {
            EventDelegate.Execute(OnClick);
        }
        finally
        {
            // In a finally block, so an exception from a callback cannot leave this button
            // published as current.
            _current = previous;
        }
    }
}

/// <summary>Scales a target while hovered or pressed, so a button visibly presses.</summary>
public sealed class UIButtonScale : Behaviour, IUIHoverHandler, IUIPressHandler
{
    /// <summary>
    /// The scale before the first effect; null until Apply has run.
    /// </summary>
    private Vector3? _base;

    public Transform? TweenTarget { get; set; }
    public Vector3 Hover { get; set; } = new(1.04f, 1.04f, 1f);
    public Vector3 Pressed { get; set; } = new(0.93f, 0.93f, 1f);
    public float Duration { get; set; } = 0.1f;

    private Transform Target => TweenTarget ?? Transform;

    private void Apply(Vector3 factor)
    {
        // Kept from the first call on, so factors do not pile up: from 1, pressed goes to 0.93 and
        // hover then to 1.04, not 0.93 × 1.04.
        _base ??= Target.LocalScale;
        var tween = TweenScale.Begin(Target.GameObject, Duration, _base.Value * factor);
        tween.Method = UITweenMethod.EaseInOut;
    }

    void IUIHoverHandler.OnHover(bool isOver)
    {
        if (UISystem.Current.Touch.IsPressed) return;
        Apply(isOver ? Hover : Vector3.One);
    }

    void IUIPressHandler.OnPress(bool isPressed) =>
        Apply(isPressed ? Pressed : UISystem.Current.Touch.Current == GameObject ? Hover : Vector3.One);

    protected override void OnDisable()
    {
        // Puts the captured scale back directly, so the object does not reappear enlarged or
        // shrunk. Nothing to restore if no effect ever ran.
        if (_base is { } b) Target.LocalScale = b;
    }
}

/// <summary>
/// A check box or radio button: a click flips it; toggles of one non-zero group are exclusive. The active
/// sprite shows the state; <see cref="Validator"/> may refuse a change.
/// </summary>
public sealed class UIToggle : Behaviour, IUIClickHandler
{
    [ThreadStatic] private static UIToggle? _current;

    private bool _value;
    /// <summary>
    /// Set by Start or by the first Set, whichever comes first; until then Value reports
    /// StartsActive.
    /// </summary>
    private bool _started;

    public static UIToggle? Current => _current;

    public int Group { get; set; }
    public UIWidget? ActiveSprite { get; set; }
    public bool StartsActive { get; set; }

    /// <summary>In a group, allow every toggle to be off.</summary>
    public bool OptionCanBeNone { get; set; }

    /// <summary>Asked before a change with the new value; false keeps the old one.</summary>
    public Func<bool, bool>? Validator { get; set; }

    public List<EventDelegate> OnChange { get; } = new();

    public bool Value
    {
        get => _started ? _value : StartsActive;
        set => Set(value);
    }

    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in UISystem.Current.Host.FindObjectsOfType<UIToggle>())
        {
            if (t.Group == group && t.Value) return t;
        }
        return null;
    }

    protected override void Start()
    {
        // A Set before Start has already chosen the value, and StartsActive must not be applied
        // over it.
        if (_started) return;
        _started = true;
        _value = StartsActive;
        ApplyLook();
    }

    public void Set(bool state, bool notify = true) => Set(state, notify, fromGroup: false);

    private void Set(bool state, bool notify, bool fromGroup)
    {
        if (!_started)
        {
            _started = true;
            StartsActive = state;
            // Starting from the opposite value makes the first Set pass the equality check below,
            // so look, group and callbacks are updated even when the state matches StartsActive.
            _value = !state;
        }
        if (_value == state) return;
        if (Validator is not null && !Validator(state)) return;
        // The active toggle of a group cannot be switched off directly unless none is allowed. A
        // switch-off caused by another member skips this check, since that member is taking over.
        if (!fromGroup && Group != 0 && !state && !OptionCanBeNone && GetActiveToggle(Group) == this) return;
        // Stored before the others are switched off, so their callbacks, which run before this
        // toggle's own, already see this one as on.
        _value = state;
        if (state && Group != 0)
        {
            foreach (var t in UISystem.Current.Host.FindObjectsOfType<UIToggle>(true))
            {
                if (t != this && t.Group == Group && t.Value) t.Set(false, notify, fromGroup: true);
            }
        }
        ApplyLook();
        if (!notify) return;
        var previous = _current;
        _current = this;
        try
        {
            EventDelegate.Execute(OnChange);
        }
        finally
        {
            _current = previous;
        }
    }

    private void ApplyLook()
    {
        if (ActiveSprite is null) return;
        // Fades when the sprite is active; otherwise the alpha is written directly.
        if (ActiveSprite.IsActiveAndEnabled) TweenAlpha.Begin(ActiveSprite.GameObject, 0.12f, _value ? 1f : 0f);
        else ActiveSprite.Alpha = _value ? 1f : 0f;
    }

    void IUIClickHandler.OnClick()
    {
        if (!Enabled) return;
        // Clicking the chosen radio button does nothing; choosing another one is how it gets
        // switched off.
        if (Group != 0 && Value && !OptionCanBeNone) return;
        Set(!Value);
    }
}

public enum UIProgressFillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A bar showing a value 0–1 (optionally in steps): a filled foreground sprite, or a foreground widget sized to
/// the value, and a thumb placed at it. Value changes run <see cref="OnChange"/>.
/// </summary>
public class UIProgressBar : Behaviour
{
    [ThreadStatic] private static UIProgressBar? _current;

    private float _value = 1f;
    /// <summary>
    /// Full length in pixels along the fill axis, measured at the first sized update. Without a
    /// background it comes from the foreground, which this class then resizes, so measuring again
    /// would shrink the bar step by step.
    /// </summary>
    private int? _fullSize;

    public static UIProgressBar? Current => _current;

    public UIWidget? ForegroundWidget { get; set; }
    public UIWidget? BackgroundWidget { get; set; }
    public Transform? Thumb { get; set; }
    public UIProgressFillDirection FillDirection { get; set; } = UIProgressFillDirection.LeftToRight;

    /// <summary>Number of steps (0 or 1: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public List<EventDelegate> OnChange { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    private bool IsHorizontal => FillDirection is UIProgressFillDirection.LeftToRight or UIProgressFillDirection.RightToLeft;
    private bool IsInverted => FillDirection is UIProgressFillDirection.RightToLeft or UIProgressFillDirection.TopToBottom;

    public void Set(float value, bool notify = true)
    {
        float v = Math.Clamp(value, 0f, 1f);
        // Snaps to evenly spaced stops including both ends: with 5 steps, 0.6 × 4 = 2.4 rounds to
        // 2, giving 0.5. One step would divide by zero, hence the condition.
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        bool changed = MathF.Abs(v - _value) > 1e-6f;
        _value = v;
        // Redraws even when the value is unchanged; only the callbacks depend on a real change,
        // compared after snapping.
        ForceUpdate();
        if (!changed || !notify) return;
        var previous = _current;
        _current = this;
        try
        {
            EventDelegate.Execute(OnChange);
        }
        finally
        {
            _current = previous;
        }
    }

    protected override void Start() => ForceUpdate();

    /// <summary>Show the current value on the foreground and thumb.</summary>
    public void ForceUpdate()
    {
        if (ForegroundWidget is UISprite { Type: UISpriteType.Filled } fs)
        {
            fs.FillDirection = IsHorizontal ? UIFillDirection.Horizontal : UIFillDirection.Vertical;
            fs.Invert = IsInverted;
            fs.FillAmount = _value;
        }
        else if (ForegroundWidget is { } fg)
        {
            _fullSize ??= IsHorizontal ? (BackgroundWidget?.Width ?? fg.Width) : (BackgroundWidget?.Height ?? fg.Height);
            int size = Math.Max(fg.MinWidth, (int)MathF.Round(_fullSize.Value * _value));
            if (IsHorizontal) fg.Width = size;
            else fg.Height = size;
            // The minimum size would leave a stub visible at zero, so the widget is hidden
            // instead.
            fg.Enabled = _value > 0.001f;
        }
        if (Thumb is not null && (BackgroundWidget ?? ForegroundWidget) is { } bar)
        {
            var c = bar.WorldCorners;
            float t = IsInverted ? 1f - _value : _value;
            // Corners 0 and 1 bound the left edge, 2 and 3 the right, 0 and 3 the bottom, 1 and 2
            // the top. The thumb moves between the midpoints of opposite edges and keeps its own
            // depth.
            var world = IsHorizontal
                ? Vector3.Lerp((c[0] + c[1]) * 0.5f, (c[2] + c[3]) * 0.5f, t)
                : Vector3.Lerp((c[0] + c[3]) * 0.5f, (c[1] + c[2]) * 0.5f, t);
            Thumb.Position = new Vector3(world.X, world.Y, Thumb.Position.Z);
        }
    }

    /// <summary>The value at a world point along the bar.</summary>
    protected float ValueAt(Vector3 world)
    {
        var bar = BackgroundWidget ?? ForegroundWidget;
        if (bar is null) return _value;
        var local = bar.Transform.InverseTransformPoint(world);
        var d = bar.DrawingDimensions;
        // Works in the bar's local space, so its position and scale drop out. With edges at -100
        // and 100, a point at 50 gives 150 / 200 = 0.75, or 0.25 when inverted. The lower bound on
        // the length prevents division by zero.
        float t = IsHorizontal ? (local.X - d.X) / Math.Max(1e-3f, d.Z - d.X) : (local.Y - d.Y) / Math.Max(1e-3f, d.W - d.Y);
        t = Math.Clamp(t, 0f, 1f);
        return IsInverted ? 1f - t : t;
    }
}

/// <summary>A progress bar the player can set by pressing or dragging on it (needs a collider on this object).</summary>
public sealed class UISlider : UIProgressBar, IUIPressHandler, IUIDragHandler
{
    void IUIPressHandler.OnPress(bool isPressed)
    {
        // Jumps to the pressed point at once; a release changes nothing.
        if (isPressed && Enabled) Value = ValueAt(UISystem.Current.LastHit);
    }

    void IUIDragHandler.OnDrag(Vector2 delta)
    {
        if (!Enabled) return;
        var sys = UISystem.Current;
        var cam = sys.CurrentCamera;
        if (cam is null) return;
        // Uses the pointer's absolute position instead of adding up the delta, so the value
        // follows the pointer; beyond the ends ValueAt clamps it to 0 or 1.
        Value = ValueAt(cam.ScreenToWorldPoint(new Vector3(sys.Touch.Position, 0)));
    }
}
