namespace KV.Core.UI;

/// <summary>A tween that moves the slider on its object from one value to another.</summary>
public class TweenSlider : UITweener
{
    public float from;
    public float to;
    public Action<float> onChange = static _ => { };
    public UISlider? slider;
    public bool mCached;

    public UISlider? Slider
    {
        get
        {
            slider ??= GetComponent<UISlider>();
            return slider;
        }
    }

    /// <summary>The slider's value; setting it also tells <see cref="onChange"/>.</summary>
    public float Value
    {
        get => Slider?.Value ?? 0f;
        set
        {
            if (Slider is { } s) s.Value = value;
            onChange(value);
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (!mCached)
        {
            slider ??= GetComponent<UISlider>();
            mCached = true;
        }
        Value = from * (1f - factor) + to * factor;
    }

    public override void SetStartToCurrentValue() => from = Value;

    public override void SetEndToCurrentValue() => to = Value;
}
