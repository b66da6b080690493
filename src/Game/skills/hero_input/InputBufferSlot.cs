namespace KV.Skills.HeroInput;

/// <summary>
/// Keeps one button press alive for a short time so that a press made slightly too early still counts; an
/// optional value rides with the press.
/// </summary>
public sealed class InputBufferSlot
{
    private readonly float duration;
    private float elapsed;

    public InputBufferSlot(float duration)
    {
        this.duration = duration;
        elapsed = duration + 1;
    }

    public float Duration => duration;
    public object? Value { get; set; }

    /// <summary>Active while the time since the press has not passed the duration.</summary>
    public bool IsActive => duration >= elapsed;

    public void Start() => elapsed = 0;

    public void Stop()
    {
        Value = null;
        elapsed = duration + 1;
    }

    /// <summary>The update that carries the slot past its duration keeps the value; the next one clears it.</summary>
    public void Update(float deltaTime)
    {
        if (duration < elapsed) Stop();
        else elapsed += deltaTime;
    }
}
