using KV.Core.Effects;
using KV.Core.Resources;

namespace KV.Core.UI;

/// <summary>The looks of a button that <see cref="BtnHighLight"/> applies.</summary>
public enum HighlightState
{
    Default = 0,
    Highlight = 1,
    Disable = 2,
}

/// <summary>Colours a button's caption and background by state; the caption colours are the HUD text styles.</summary>
public class BtnHighLight : Behaviour
{
    private static readonly Color DisabledBackground = new(0.5f, 0.5f, 0.5f, 1f);

    public UISprite? background;
    public UILabel? label;
    public HighlightState state;
    public HUDCfg? hudConfig;

    protected override void Awake() => hudConfig = GameUtils.LoadCached<HUDCfg>(ConfigPaths.HUD_CONFIG_PATH);

    /// <summary>
    /// The button's highlight, added when it has none: its own sprite is the background and its first caption the
    /// label. A button made this way starts in <paramref name="look"/>.
    /// </summary>
    public static BtnHighLight On(GameObject button, HighlightState look = HighlightState.Default)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.GetComponent<BtnHighLight>() is { } existing) return existing;
        var highlight = button.AddComponent<BtnHighLight>();
        highlight.background = button.GetComponent<UISprite>();
        highlight.label = button.GetComponentInChildren<UILabel>(true);
        highlight.SetState(look);
        return highlight;
    }

    /// <summary>The disabled look while <paramref name="available"/> is false, <paramref name="look"/> otherwise; clicks still arrive.</summary>
    public void ShowAvailable(bool available, HighlightState look = HighlightState.Default) => SetState(available ? look : HighlightState.Disable);

    protected override void OnEnable() => SetState(state);

    public void SetState(HighlightState value)
    {
        switch (value)
        {
            case HighlightState.Default: SetDefault(); break;
            case HighlightState.Highlight: SetHighlight(); break;
            case HighlightState.Disable: SetDisable(); break;
        }
    }

    public void SetDefault() => Apply(HighlightState.Default, TextStyleId.TextDefault, Color.White);

    public void SetHighlight() => Apply(HighlightState.Highlight, TextStyleId.TextOrange, Color.White);

    public void SetDisable() => Apply(HighlightState.Disable, TextStyleId.TextDisable, DisabledBackground);

    /// <summary>Stretch the background to a width, letting the toolkit keep the other side as it is.</summary>
    public void SetWidth(int width)
    {
        if (background is null) return;
        background.KeepAspectRatio = AspectRatioSource.Free;
        background.Width = width;
    }

    public void SetText(string text)
    {
        if (label is not null) label.Text = text;
    }

    private string? _face;

    private void Apply(HighlightState applied, TextStyleId labelStyle, Color backgroundColor)
    {
        // A configuration without the style leaves the caption's colour as it is.
        var entry = hudConfig?.GetStyle(labelStyle);
        if (label is not null && entry is not null) label.Color = entry.color.ToColor();
        if (background is not null)
        {
            background.Color = backgroundColor;
            // The orange caption of the highlighted look stands on a dark face; the other looks keep the button's own.
            _face = CaptionFace.Wear(background, applied == HighlightState.Highlight, _face);
        }
        state = applied;
    }
}

/// <summary>Gives a button with an orange caption a dark face, and its own face back otherwise.</summary>
public static class CaptionFace
{
    /// <summary>Wears the dark face when <paramref name="orange"/>; returns the button's own face, kept for the way back.</summary>
    public static string? Wear(UISprite face, bool orange, string? own)
    {
        if (face.SpriteName != UIStyle.DarkButtonFace) own = face.SpriteName;
        face.SpriteName = orange ? UIStyle.DarkButtonFace : own ?? face.SpriteName;
        return own;
    }
}

/// <summary>The press states of a <see cref="PressDetector"/>.</summary>
public enum PressState
{
    Normal = 0,
    Hover = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>Told of each change of a detector's press state: its object, and whether the new state is pressed.</summary>
public delegate void PressHandler(GameObject source, bool pressed);

/// <summary>
/// Scales a control while it is pressed (or hovered), with a short eased tween, and tells listeners when the press
/// state changes. Only a change of state tweens and notifies.
/// </summary>
public class PressDetector : Behaviour, IUIHoverHandler, IUIPressHandler, IUIDragOverHandler, IUIDragOutHandler
{
    public Transform? tweenTarget;
    public Vector3 hoverScale = Vector3.One;
    public Vector3 pressedScale = new(1.2f, 1.2f, 1.2f);
    public float duration = 0.2f;
    public readonly List<PressHandler> onPress = new();

    protected bool initDone;
    private PressState _state = PressState.Normal;
    private Vector3 _baseScale;
    private bool _started;

    public PressState state
    {
        get => _state;
        set => SetState(value);
    }

    public bool IsEnabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The target's scale captured at start.</summary>
    public Vector3 BaseScale => _baseScale;

    public static PressDetector GetOrAdd(GameObject go) => go.GetComponent<PressDetector>() ?? go.AddComponent<PressDetector>();

    public virtual void OnInit() => initDone = true;

    public void CacheDefaultColor()
    {
        if (!initDone) OnInit();
    }

    public void SetState(PressState value)
    {
        CacheDefaultColor();
        if (_state == value) return;
        _state = value;
        ApplyState();
    }

    protected override void Start() => StartStep();

    private void StartStep()
    {
        CacheDefaultColor();
        if (!_started)
        {
            _started = true;
            tweenTarget ??= Transform;
            _baseScale = tweenTarget.LocalScale;
        }
        // After the capture: entering Disabled applies a state, which would otherwise start again.
        if (!Enabled) SetState(PressState.Disabled);
    }

    protected override void OnEnable()
    {
        if (initDone) OnHover(UICamera.IsHighlighted(GameObject));
        // The toolkit keeps one touch for the pointer, so there always is a current touch.
        var touch = UICamera.CurrentTouch;
        if (touch.Pressed == GameObject) OnPress(true);
        else if (touch.Current == GameObject) OnHover(true);
    }

    protected override void OnDisable()
    {
        if (initDone && _state != PressState.Normal) SetState(PressState.Normal);
    }

    public void OnHover(bool isOver)
    {
        if (!Enabled) return;
        CacheDefaultColor();
        SetState(isOver ? PressState.Hover : PressState.Normal);
    }

    public void OnPress(bool isPressed)
    {
        var touch = UICamera.CurrentTouch;
        if (!Enabled) return;
        CacheDefaultColor();
        if (isPressed)
        {
            SetState(PressState.Pressed);
            return;
        }
        bool overSelf = touch.Current == GameObject;
        var scheme = UICamera.CurrentScheme;
        if (overSelf && scheme == ControlScheme.Controller) SetState(PressState.Hover);
        else if (overSelf && scheme == ControlScheme.Mouse && UICamera.HoveredObject == GameObject) SetState(PressState.Hover);
        else SetState(PressState.Normal);
    }

    public void OnDragOver(GameObject dragged)
    {
        if (!Enabled) return;
        CacheDefaultColor();
        SetState(PressState.Pressed);
    }

    public void OnDragOut(GameObject dragged)
    {
        if (!Enabled) return;
        CacheDefaultColor();
        SetState(PressState.Normal);
    }

    private void ApplyState()
    {
        if (!_started) StartStep();
        var target = tweenTarget ?? Transform;
        var scale = _state == PressState.Pressed
            ? _baseScale * pressedScale
            : UICamera.IsHighlighted(GameObject) ? _baseScale * hoverScale : _baseScale;
        var tween = TweenScale.Begin(target.GameObject, duration, scale);
        tween.Method = UITweenMethod.EaseInOut;
        bool pressed = _state == PressState.Pressed;
        foreach (var listener in onPress.ToArray()) listener(GameObject, pressed);
    }
}

/// <summary>A persistent object that can place the tap effect under an object.</summary>
public sealed class MouseClickDetector : Behaviour
{
    public const string ObjectName = "MouseClickDetect";

    /// <summary>The start-up's object "MouseClickDetect" with its detector, kept across scenes.</summary>
    public static MouseClickDetector Create() => new GameObject(ObjectName).AddComponent<MouseClickDetector>();

    /// <summary>The last tap effect made (inactive until its owner plays it).</summary>
    public GameObject? tapEffect;

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    public GameObject? SpawnTapEffect(GameObject parent)
    {
        tapEffect = EffectType.Tap.Instantiate(parent, 99, addRenderQueueController: true, disablePlayOnAwake: true);
        return tapEffect;
    }
}
