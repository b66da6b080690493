using KV.Core.Resources;
using KV.Core.UI;

namespace KV.Combat.Hud;

/// <summary>One text on screen; owned by its view and recycled.</summary>
public sealed class FloatingText
{
    public float time;
    public Vector2 offset;
    public float value;
    public Vector3 startPosition;
    public UILabel label = null!;
    public Direction direction;
    public UISprite? icon;

    /// <summary>-1 drifting left, +1 right, 0 up or down.</summary>
    public float DirectionSign => direction switch { Direction.Left => -1f, Direction.Right => 1f, _ => 0f };
}

/// <summary>A queued request: a text or a number, its style, direction and optional icon.</summary>
public readonly struct PendingText(string? text, float number, bool isNumber, TextStyle style, Direction direction, SpriteRef? icon)
{
    public string? Text { get; } = text;
    public float Number { get; } = number;
    public bool IsNumber { get; } = isNumber;
    public TextStyle Style { get; } = style;
    public Direction Direction { get; } = direction;
    public SpriteRef? Icon { get; } = icon;
}

/// <summary>
/// Shows short texts (damage numbers, effect words) that start at a jittered spot, drift, fade and shrink over a
/// fixed lifetime, optionally with a small icon at their left. Requests are queued and at most one starts a frame;
/// labels and icons are recycled, never destroyed. Hiding the view sends its live texts back to the spare list.
/// </summary>
public sealed class TextView : Behaviour
{
    public const int IconRightOffset = 8;
    private const int TopDepth = int.MaxValue;

    private readonly List<FloatingText> live = new();
    private readonly List<FloatingText> spare = new();
    private readonly Queue<PendingText> queue = new();
    private readonly float[] jitterValues = new float[16];
    private int labelCounter;
    private float styleScale = 1f;

    // Settings (a template may change every one of them).
    public UIFont? bitmapFont;
    public UIFont? dynamicFont;
    public UIFont? legacyFont;
    public UIFontStyle fontStyle = UIFontStyle.Normal;
    public int depth = 10;
    public string format = string.Empty;
    public float duration = 1f;
    public float stackWindow = 0.15f;
    public Vector2 moveScale = new(0, 1);
    public AnimationCurve xCurve = new(new Keyframe(0, 0), new Keyframe(3, 40));
    public AnimationCurve yCurve = new(new Keyframe(0, 0), new Keyframe(3, 40));
    public AnimationCurve alphaCurve = new(new Keyframe(1, 1), new Keyframe(3, 0));
    public float scaleMultiplier = 1f;
    public AnimationCurve scaleCurve = new(new Keyframe(0, 0), new Keyframe(0.25f, 1));
    public Vector3 baseOffset = Vector3.Zero;
    public Vector3 jitterRange = new(30, 10, 0);
    public int jitterSteps = 5;

    /// <summary>The clock texts are timed by (the engine's game time unless a test sets one).</summary>
    public Func<float>? Clock { get; set; }

    /// <summary>Picks one of <c>count</c> jitter values (uniform unless a test sets one).</summary>
    public Func<int, int>? Pick { get; set; }

    public bool isVisible => live.Count > 0;
    public IReadOnlyList<FloatingText> Live => live;
    public IReadOnlyList<FloatingText> Spare => spare;
    public int Pending => queue.Count;
    public bool IsDynamicFont => dynamicFont is not null;

    /// <summary>The font drawn with: the dynamic one, else the bitmap one, else the legacy slot.</summary>
    public UIFont? Font
    {
        get => dynamicFont ?? bitmapFont ?? legacyFont;
        set
        {
            if (value is null) return;
            if (value.Dynamic)
            {
                dynamicFont = value;
                bitmapFont = null;
            }
            else
            {
                bitmapFont = value;
                dynamicFont = null;
            }
        }
    }

    public void Enqueue(string text, TextStyle style, Direction direction, SpriteRef? icon) =>
        queue.Enqueue(new PendingText(text, 0f, false, style, direction, icon));

    public void Enqueue(float number, TextStyle style, Direction direction, SpriteRef? icon) =>
        queue.Enqueue(new PendingText(null, number, true, style, direction, icon));

    protected override void OnEnable()
    {
        if (legacyFont is null) return;
        if (legacyFont.Dynamic) dynamicFont = legacyFont;
        else bitmapFont ??= legacyFont;
        legacyFont = null;
    }

    protected override void OnDisable()
    {
        // A hidden view's texts go back to the spare list, so none shows again and none is leaked.
        for (int i = live.Count - 1; i >= 0; i--) Delete(live[i]);
        queue.Clear();
    }

    protected override void Update()
    {
        if (queue.Count > 0) Add(queue.Dequeue());
        Animate(Now());
    }

    /// <summary>Moves every live text along its curves and retires those past their lifetime.</summary>
    public void Animate(float now)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var entry = live[i];
            float t = now - entry.time;
            float u = duration > 0 ? t / duration : 1f;
            entry.offset.X = xCurve.Evaluate(u) * moveScale.X * entry.DirectionSign;
            entry.offset.Y = yCurve.Evaluate(u) * moveScale.Y;
            var label = entry.label;
            label.Transform.LocalPosition = new Vector3(entry.offset.X + entry.startPosition.X, entry.offset.Y + entry.startPosition.Y, entry.startPosition.Z);
            label.Alpha = alphaCurve.Evaluate(u);
            if (entry.icon is not null) entry.icon.Alpha = label.Alpha;
            float scale = MathF.Max(scaleCurve.Evaluate(u) * scaleMultiplier * styleScale, 0.001f);
            label.Transform.LocalScale = new Vector3(scale, scale, scale);
            if (t > duration)
            {
                Delete(entry);
            }
            else
            {
                label.Enabled = true;
                if (entry.icon is not null) entry.icon.Enabled = true;
            }
        }
    }

    /// <summary>Shows one request now; null when the component is disabled.</summary>
    public FloatingText? Add(PendingText request)
    {
        if (!Enabled) return null;
        var entry = TakeEntry(request.Icon is not null);
        var style = request.Style;
        var label = entry.label;
        label.Color = style.color.ToColor();
        label.EffectColor = style.outlineColor.ToColor();
        label.GradientTop = style.gradientTop.ToColor();
        label.GradientBottom = style.gradientBottom.ToColor();
        label.FontSize = 100;
        label.EffectDistance = new Vector2(style.outlineDistance, style.outlineDistance);
        styleScale = style.size / 100f;
        label.Transform.LocalScale = new Vector3(styleScale, styleScale, styleScale);

        entry.value = request.IsNumber ? request.Number : 0f;
        float sign = DirectionSignOf(request.Direction);
        entry.startPosition = new Vector3(sign * baseOffset.X, baseOffset.Y, baseOffset.Z)
            + new Vector3(Jitter() * MathF.Abs(jitterRange.X) / 100f, Jitter() * MathF.Abs(jitterRange.Y) / 100f, Jitter() * MathF.Abs(jitterRange.Z) / 100f);
        entry.direction = request.Direction;
        ApplyStacking();

        string text = request.IsNumber ? NumberText(request.Number) : request.Text ?? string.Empty;
        label.Text = format.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, format, text);

        if (request.Icon is { } icon && entry.icon is not null)
        {
            entry.icon.AtlasName = icon.AtlasName;
            entry.icon.SpriteName = icon.SpriteName;
            entry.icon.SetAnchor(label.Transform, 0f, IconRightOffset - icon.Size, 0.5f, -17, 0f, IconRightOffset, 0.5f, 22);
            entry.icon.UpdateAnchors();
        }
        live.Sort(ByTime);
        return entry;
    }

    /// <summary>Moves a live text to the spare list and hides its label and icon.</summary>
    public void Delete(FloatingText entry)
    {
        live.Remove(entry);
        spare.Add(entry);
        if (EngineObject.IsAlive(entry.label))
        {
            entry.label.Text = string.Empty;
            entry.label.Enabled = false;
        }
        if (entry.icon is not null && EngineObject.IsAlive(entry.icon)) entry.icon.Enabled = false;
    }

    /// <summary>The text of a number: "+13" for 12.6, "25" for -25.4, halves rounded to even.</summary>
    public static string NumberText(float value)
    {
        int rounded = (int)MathF.Round(MathF.Abs(value), MidpointRounding.ToEven);
        return value > 0 ? "+" + HudNumbers.Text(rounded) : HudNumbers.Text(rounded);
    }

    private static int ByTime(FloatingText a, FloatingText b) => a.time.CompareTo(b.time);

    private static float DirectionSignOf(Direction direction) => direction switch { Direction.Left => -1f, Direction.Right => 1f, _ => 0f };

    private float Now() => Clock?.Invoke() ?? (float)(EngineHost.Current?.Time.Time ?? 0d);

    private float Jitter()
    {
        int steps = Math.Clamp(jitterSteps, 1, jitterValues.Length);
        if (steps == 1) return 0f;
        for (int i = 0; i < steps; i++) jitterValues[i] = -100f + 200f / (steps - 1) * i;
        int index = Pick?.Invoke(steps) ?? GameRandom.Range(0, steps);
        return jitterValues[Math.Clamp(index, 0, steps - 1)];
    }

    /// <summary>
    /// A text started within the stack window of the one before it sits a line (three quarters of that one's font
    /// size) above where that one stands now, as long as the line stays under 70 above the base offset.
    /// </summary>
    private void ApplyStacking()
    {
        if (live.Count < 2) return;
        var newest = live[^1];
        var previous = live[^2];
        if (newest.time - previous.time >= stackWindow) return;
        float y = previous.label.Transform.LocalPosition.Y + previous.label.FontSize * 0.75f;
        if (y < baseOffset.Y + 70f) newest.startPosition.Y = y;
    }

    private FloatingText TakeEntry(bool withIcon)
    {
        float now = Now();
        if (spare.Count == 0)
        {
            var label = MakeLabel();
            var made = new FloatingText { time = now, label = label };
            if (withIcon) made.icon = MakeIcon(label);
            live.Add(made);
            labelCounter++;
            return made;
        }
        var entry = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        entry.time = now;
        entry.label.Depth = depth;
        entry.label.Enabled = true;
        if (entry.icon is not null) entry.icon.Enabled = withIcon;
        else if (withIcon) entry.icon = MakeIcon(entry.label);
        entry.offset = Vector2.Zero;
        live.Add(entry);
        return entry;
    }

    private UILabel MakeLabel()
    {
        var go = new GameObject(HudNumbers.Text(labelCounter));
        go.Transform.SetParent(Transform, false);
        go.Layer = GameObject.Layer;
        var label = go.AddComponent<UILabel>();
        label.Depth = TopDepth;
        if (dynamicFont is not null) label.TrueTypeFont = dynamicFont;
        else if (Font is { } font) label.BitmapFont = font;
        label.FontStyle = fontStyle;
        label.FontSize = 20;
        label.ApplyGradient = true;
        label.Effect = UILabelEffect.Outline8;
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.Depth = depth;
        go.Transform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        return label;
    }

    private UISprite MakeIcon(UILabel label)
    {
        var go = new GameObject("icon");
        go.Transform.SetParent(Transform, false);
        go.Layer = GameObject.Layer;
        var sprite = go.AddComponent<UISprite>();
        sprite.SpriteName = "empty";
        sprite.Depth = TopDepth;
        sprite.SetAnchor(label.Transform, 0f, 0, 0.5f, -17, 0f, IconRightOffset, 0.5f, 22);
        sprite.Pivot = UIPivot.Right;
        sprite.Depth = label.Depth;
        return sprite;
    }
}

/// <summary>The texts of whole numbers, kept once made so a frame of hits formats nothing anew.</summary>
public static class HudNumbers
{
    private const int Cached = 100_000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Text(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
