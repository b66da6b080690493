using KV.Core.UI;

namespace KV.Combat.Hud;

/// <summary>
/// A trailing slider drawn just below another one: when the other's value changes, this one follows it after a
/// short delay, leaving a trail behind a draining health bar.
/// </summary>
public sealed class SubBar : Behaviour
{
    public UIProgressBar? target;
    public TweenSlider? tween;
    public float duration = 0.5f;
    public float delay = 0.2f;
    private UISlider? own;
    private float lastValue;
    private Action? listener;

    public float LastValue => lastValue;

    protected override void Awake()
    {
        own = GetComponent<UISlider>();
        tween ??= GetComponent<TweenSlider>();
        if (target is not null) Attach(target);
    }

    /// <summary>Follows <paramref name="slider"/> from now on.</summary>
    public void Attach(UIProgressBar slider)
    {
        if (listener is not null && target is not null) EventDelegate.Remove(target.OnChange, listener);
        target = slider;
        listener ??= UpdateValue;
        EventDelegate.Add(slider.OnChange, listener);
    }

    protected override void Start() => Init();

    /// <summary>Sits just below the target, copies its value and starts from full.</summary>
    public void Init()
    {
        own ??= GetComponent<UISlider>();
        if (target is null || own is null) return;
        if (own.ForegroundWidget is { } mine && target.ForegroundWidget is { } theirs) mine.Depth = theirs.Depth - 1;
        own.Set(target.Value, false);
        lastValue = 1f;
        if (tween is not null) tween.Value = 1f;
    }

    /// <summary>On every change of the target: trail to just below its new value.</summary>
    public void UpdateValue()
    {
        if (target is null) return;
        float value = target.Value;
        if (value != lastValue && tween is not null) Trail.Restart(tween, value - 0.005f, duration, delay);
        lastValue = value;
    }

    protected override void OnDestroy()
    {
        if (target is not null && listener is not null) EventDelegate.Remove(target.OnChange, listener);
    }
}

/// <summary>Restarts a trailing slider from where it stands towards a new value, after a delay.</summary>
public static class Trail
{
    public static void Restart(TweenSlider tween, float to, float duration, float delay)
    {
        tween.from = tween.Value;
        tween.to = to;
        tween.Duration = duration;
        tween.Delay = delay;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}
