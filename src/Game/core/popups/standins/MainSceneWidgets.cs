namespace KV.Feature.MS;

// Least forms of the main scene's shared widgets that the expansion popup and the purchase popup use; the main
// scene gives them their full behaviour.

/// <summary>
/// The quantity selector: a slider with a minus and a plus button and a value label. The slider is the source of
/// truth: every change of it recomputes the count (slider × maximum, rounded half away from zero, within
/// 0..maximum), shows count × unit on the label and tells the listeners. The buttons step the slider by one;
/// the minus button never goes below 1 (only dragging the slider reaches 0); holding a button does not repeat.
/// </summary>
public class CurrencyModifier : Behaviour
{
    public UILabel? lb_value;
    public UIProgressBar? slider;
    public GameObject? btn_minus;
    public GameObject? btn_plus;
    public GameObject? wg_optional;
    public readonly List<Action<int>> onCountChanged = new();

    private float _slider;

    /// <summary>The chosen count.</summary>
    public int Count { get; private set; }

    public int MaxCount { get; private set; }

    /// <summary>What one step is worth on the label.</summary>
    public int UnitValue { get; private set; } = 1;

    public float SliderValue => slider?.Value ?? _slider;

    protected override void Awake()
    {
        if (btn_minus is not null) ButtonDetector.GetOrAdd(btn_minus).onClick.Add(_ => Decrease());
        if (btn_plus is not null) ButtonDetector.GetOrAdd(btn_plus).onClick.Add(_ => Increase());
        slider?.OnChange.Add(new EventDelegate(Refresh));
    }

    public void Setup(int current, int max, int unit)
    {
        MaxCount = max;
        UnitValue = unit;
        SetSlider(max < 1 ? 0f : (float)current / max, notify: false);
        Refresh();
    }

    public void AddCountListener(Action<int> listener) => onCountChanged.Add(listener);

    public int GetMaxCount() => MaxCount;

    public void HideOptional() => wg_optional?.SetActive(false);

    /// <summary>The count of a slider value: computed in single precision, then rounded half away from zero.</summary>
    public static int CountOf(float slider, int max)
    {
        float product = slider * max;
        return Math.Clamp((int)Math.Round((double)product, MidpointRounding.AwayFromZero), 0, Math.Max(0, max));
    }

    public void Refresh()
    {
        Count = CountOf(SliderValue, MaxCount);
        if (lb_value is not null) lb_value.Text = ((long)Count * UnitValue).ToString(CultureInfo.InvariantCulture);
        foreach (var listener in onCountChanged.ToArray()) listener(Count);
    }

    public void Increase()
    {
        if (Count < MaxCount) SetSlider((float)(Count + 1) / MaxCount, notify: true);
    }

    public void Decrease()
    {
        if (Count > 0) SetSlider((float)Math.Clamp(Count - 1, 1, MaxCount) / MaxCount, notify: true);
    }

    /// <summary>Moves the slider to the count (1..maximum); nothing outside that range.</summary>
    public void Change(int count)
    {
        if (count < 1 || count > MaxCount || count == Count) return;
        SetSlider((float)count / MaxCount, notify: true);
    }

    private void SetSlider(float value, bool notify)
    {
        _slider = Math.Clamp(value, 0f, 1f);
        if (slider is null)
        {
            if (notify) Refresh();
            return;
        }
        var before = slider.Value;
        slider.Set(_slider, notify);
        // The bar tells its listeners only of a change; the count follows every step asked for.
        if (notify && MathF.Abs(before - slider.Value) <= 1e-6f) Refresh();
    }
}
