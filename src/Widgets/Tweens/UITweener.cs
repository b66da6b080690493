using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

public enum UITweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceIn,
    BounceOut,
}

public enum UITweenStyle
{
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// A tween: over <see cref="Duration"/> seconds after <see cref="Delay"/>, its factor runs from 0 to 1
/// (forward) or back (reverse), shaped by <see cref="Method"/> or <see cref="Curve"/>, and is applied to the
/// target property. The first frame after it is enabled only notes the start; a "once" tween then disables
/// itself at the end and runs <see cref="OnFinished"/> (the list stays for the next play).
/// </summary>
public abstract class UITweener : Behaviour
{
    [ThreadStatic] private static UITweener? _current;

    private bool _started;
    private double _startTime;
    private float _factor;
    private float _duration = 1f;
    private float _amountPerDelta = 1f;

    /// <summary>The tween whose finish callbacks are running.</summary>
    public static UITweener? Current => _current;

    public UITweenMethod Method { get; set; } = UITweenMethod.Linear;
    public UITweenStyle Style { get; set; } = UITweenStyle.Once;

    /// <summary>A curve applied to the eased factor (0–1 in, value out).</summary>
    public Func<float, float>? Curve { get; set; }

    public bool IgnoreTimeScale { get; set; }
    public float Delay { get; set; }

    /// <summary>Tweens played together by <see cref="PlayGroup"/> share a group number.</summary>
    public int TweenGroup { get; set; }

    public float Duration
    {
        get => _duration;
        set
        {
            _duration = Math.Max(0f, value);
            float sign = _amountPerDelta < 0 ? -1f : 1f;
            _amountPerDelta = sign * (_duration > 0 ? 1f / _duration : 1000f);
        }
    }

    public List<EventDelegate> OnFinished { get; } = new();

    /// <summary>Progress 0–1 before easing.</summary>
    public float TweenFactor
    {
        get => _factor;
        set => _factor = Math.Clamp(value, 0f, 1f);
    }

    public bool IsForward => _amountPerDelta >= 0;

    public float AmountPerDelta => _amountPerDelta;

    public void SetOnFinished(Action callback) => EventDelegate.Set(OnFinished, callback);

    public void AddOnFinished(Action callback, bool oneShot = false) => EventDelegate.Add(OnFinished, callback, oneShot);

    public void RemoveOnFinished(Action callback) => EventDelegate.Remove(OnFinished, callback);

    protected override void Update()
    {
        var time = EngineHost.RequireCurrent().Time;
        float delta = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        double now = IgnoreTimeScale ? time.UnscaledTime : time.Time;
        Advance(delta, now);
    }

    private void Advance(float delta, double now)
    {
        if (!_started)
        {
            _started = true;
            _startTime = now + Delay;
            delta = 0f;
        }
        if (now < _startTime - 1e-9) return;
        // A delay that ends inside this frame counts only the part after it.
        delta = (float)Math.Min(delta, now - _startTime);
        _factor += _duration == 0f ? (_amountPerDelta >= 0 ? 1f : -1f) : _amountPerDelta * delta;

        if (Style == UITweenStyle.Loop)
        {
            if (_factor > 1f) _factor -= MathF.Floor(_factor);
        }
        else if (Style == UITweenStyle.PingPong)
        {
            if (_factor > 1f)
            {
                _factor = 1f - (_factor - MathF.Floor(_factor));
                _amountPerDelta = -_amountPerDelta;
            }
            else if (_factor < 0f)
            {
                _factor = -_factor;
                _factor -= MathF.Floor(_factor);
                _amountPerDelta = -_amountPerDelta;
            }
        }

        // Sums of frame deltas fall a hair short of the duration; count that as the end.
        bool done = _duration == 0f || (_amountPerDelta >= 0 ? _factor >= 1f - 1e-5f : _factor <= 1e-5f);
        if (Style == UITweenStyle.Once && done)
        {
            _factor = _amountPerDelta >= 0 ? 1f : 0f;
            Sample(_factor, true);
            Enabled = false;
            var previous = _current;
            _current = this;
            try
            {
                EventDelegate.Execute(OnFinished);
            }
            finally
            {
                _current = previous;
            }
        }
        else
        {
            Sample(_factor, false);
        }
    }

    /// <summary>Apply the tween at a factor (eased and curved here).</summary>
    public void Sample(float factor, bool isFinished)
    {
        float f = Math.Clamp(factor, 0f, 1f);
        f = Method switch
        {
            UITweenMethod.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - f)),
            UITweenMethod.EaseOut => MathF.Sin(0.5f * MathF.PI * f),
            UITweenMethod.EaseInOut => f - MathF.Sin(f * 2f * MathF.PI) / (2f * MathF.PI),
            UITweenMethod.BounceIn => 1f - Bounce(1f - f),
            UITweenMethod.BounceOut => Bounce(f),
            _ => f,
        };
        if (Curve is not null) f = Curve(f);
        OnUpdate(f, isFinished);
    }

    private static float Bounce(float t)
    {
        if (t < 1 / 2.75f) return 7.5625f * t * t;
        if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    /// <summary>Set the target property for a shaped factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public void Play(bool forward)
    {
        _amountPerDelta = MathF.Abs(_amountPerDelta) * (forward ? 1f : -1f);
        Enabled = true;
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Play towards the end it is not heading to.</summary>
    public void Toggle()
    {
        if (_factor > 0f) _amountPerDelta = -_amountPerDelta;
        else _amountPerDelta = MathF.Abs(_amountPerDelta);
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction (the delay runs again).</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _amountPerDelta < 0 ? 1f : 0f;
        Sample(_factor, false);
    }

    public abstract void SetStartToCurrentValue();
    public abstract void SetEndToCurrentValue();

    /// <summary>Get or add a tween of type T on an object and start it from the beginning.</summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0f) where T : UITweener, new()
    {
        var comp = go.GetComponent<T>();
        if (comp is not null && comp.TweenGroup != 0)
        {
            foreach (var t in go.GetComponents<T>())
            {
                if (t.TweenGroup != 0) continue;
                comp = t;
                break;
            }
            if (comp.TweenGroup != 0) comp = null;
        }
        comp ??= go.AddComponent<T>();
        comp._started = false;
        comp.Delay = delay;
        comp._amountPerDelta = 1f;
        comp.Duration = duration;
        comp._factor = 0f;
        comp.Style = UITweenStyle.Once;
        comp.Enabled = true;
        return comp;
    }

    /// <summary>Play every tween of a group at and below an object.</summary>
    public static void PlayGroup(GameObject root, int group, bool forward, bool reset = true)
    {
        foreach (var t in root.GetComponentsInChildren<UITweener>(true))
        {
            if (t.TweenGroup != group) continue;
            t._amountPerDelta = MathF.Abs(t._amountPerDelta) * (forward ? 1f : -1f);
            if (reset) t.ResetToBeginning();
            t.Enabled = true;
        }
    }

    /// <summary>Finish at once (jump to the end of the current direction).</summary>
    public void Finish()
    {
        _factor = _amountPerDelta >= 0 ? 1f : 0f;
        _started = true;
        Advance(0f, double.MaxValue / 4);
    }
}

/// <summary>A tween between two values of one type: the value is read and written by the subclass.</summary>
public abstract class UITweener<TValue> : UITweener
{
    public TValue From { get; set; } = default!;
    public TValue To { get; set; } = default!;

    /// <summary>The tweened value as it stands on the object now.</summary>
    public abstract TValue Value { get; set; }

    protected abstract TValue Lerp(TValue from, TValue to, float f);

    protected override void OnUpdate(float f, bool isFinished) => Value = Lerp(From, To, f);

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;

    /// <summary>Run from the current value to <paramref name="target"/>; a zero duration jumps there at once.</summary>
    protected T StartTowards<T>(TValue target, float duration) where T : UITweener<TValue>
    {
        From = Value;
        To = target;
        if (duration <= 0f) Finish();
        return (T)this;
    }
}

public sealed class TweenPosition : UITweener<Vector3>
{
    public bool Worldspace { get; set; }

    public override Vector3 Value
    {
        get => Worldspace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (Worldspace) Transform.Position = value;
            else Transform.LocalPosition = value;
        }
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float f) => from * (1f - f) + to * f;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var t = Begin<TweenPosition>(go, duration);
        t.Worldspace = worldSpace;
        return t.StartTowards<TweenPosition>(pos, duration);
    }
}

public sealed class TweenScale : UITweener<Vector3>
{
    public TweenScale()
    {
        From = Vector3.One;
        To = Vector3.One;
    }

    public override Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float f) => from * (1f - f) + to * f;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale) =>
        Begin<TweenScale>(go, duration).StartTowards<TweenScale>(scale, duration);
}

/// <summary>Rotation by Euler degrees (so a tween can turn more than once).</summary>
public sealed class TweenRotation : UITweener<Vector3>
{
    public override Vector3 Value
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float f) => from * (1f - f) + to * f;

    public static TweenRotation Begin(GameObject go, float duration, Vector3 euler) =>
        Begin<TweenRotation>(go, duration).StartTowards<TweenRotation>(euler, duration);
}

/// <summary>Alpha of the widget or panel on the object.</summary>
public sealed class TweenAlpha : UITweener<float>
{
    public TweenAlpha()
    {
        From = 1f;
        To = 1f;
    }

    public override float Value
    {
        get
        {
            var w = GetComponent<UIWidget>();
            if (w is not null) return w.Alpha;
            return GetComponent<UIPanel>()?.Alpha ?? 1f;
        }
        set
        {
            var w = GetComponent<UIWidget>();
            if (w is not null) w.Alpha = value;
            else if (GetComponent<UIPanel>() is { } p) p.Alpha = value;
        }
    }

    protected override float Lerp(float from, float to, float f) => from * (1f - f) + to * f;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha, float delay = 0f) =>
        Begin<TweenAlpha>(go, duration, delay).StartTowards<TweenAlpha>(alpha, duration);
}

public sealed class TweenColor : UITweener<Color>
{
    public TweenColor()
    {
        From = Color.White;
        To = Color.White;
    }

    public override Color Value
    {
        get => GetComponent<UIWidget>()?.Color ?? Color.White;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Color = value;
        }
    }

    protected override Color Lerp(Color from, Color to, float f) =>
        new(from.R + (to.R - from.R) * f, from.G + (to.G - from.G) * f, from.B + (to.B - from.B) * f, from.A + (to.A - from.A) * f);

    public static TweenColor Begin(GameObject go, float duration, Color color) =>
        Begin<TweenColor>(go, duration).StartTowards<TweenColor>(color, duration);
}

/// <summary>A widget's width or height in whole pixels.</summary>
public abstract class TweenWidgetSize : UITweener<int>
{
    protected TweenWidgetSize()
    {
        From = 100;
        To = 100;
    }

    protected override int Lerp(int from, int to, float f) => (int)MathF.Round(from * (1f - f) + to * f);
}

public sealed class TweenWidth : TweenWidgetSize
{
    public override int Value
    {
        get => GetComponent<UIWidget>()?.Width ?? 0;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Width = value;
        }
    }

    public static TweenWidth Begin(GameObject go, float duration, int width) =>
        Begin<TweenWidth>(go, duration).StartTowards<TweenWidth>(width, duration);
}

public sealed class TweenHeight : TweenWidgetSize
{
    public override int Value
    {
        get => GetComponent<UIWidget>()?.Height ?? 0;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Height = value;
        }
    }

    public static TweenHeight Begin(GameObject go, float duration, int height) =>
        Begin<TweenHeight>(go, duration).StartTowards<TweenHeight>(height, duration);
}

/// <summary>Moves an object towards a target with a spring, then disables itself and runs its finish list.</summary>
public sealed class SpringPosition : Behaviour
{
    [ThreadStatic] private static SpringPosition? _current;

    public static SpringPosition? Current => _current;

    public Vector3 Target { get; set; }
    public float Strength { get; set; } = 10f;
    public bool Worldspace { get; set; }
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Distance at which the spring snaps to the target and ends.</summary>
    public float Threshold { get; set; } = 0.05f;

    public List<EventDelegate> OnFinished { get; } = new();

    private Vector3 Value
    {
        get => Worldspace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (Worldspace) Transform.Position = value;
            else Transform.LocalPosition = value;
        }
    }

    protected override void Update()
    {
        var time = EngineHost.RequireCurrent().Time;
        float dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        var next = UIMath.SpringLerp(Value, Target, Strength, dt);
        if ((next - Target).Length() <= Threshold)
        {
            Value = Target;
            Enabled = false;
            var previous = _current;
            _current = this;
            try
            {
                EventDelegate.Execute(OnFinished);
            }
            finally
            {
                _current = previous;
            }
            return;
        }
        Value = next;
    }

    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.Target = pos;
        sp.Strength = strength;
        sp.Enabled = true;
        return sp;
    }
}
