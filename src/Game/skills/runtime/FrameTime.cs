namespace KV.Skills;

/// <summary>
/// The one conversion between animation frames and seconds. Skill timings are authored in frames at
/// 30 per second; seconds keep three decimals, an exact half going to the even neighbour.
/// This is the skill engine's frame helper, not the fight's clock.
/// </summary>
public sealed class FrameTime
{
    /// <summary>The shared instance at 30 frames per second; every caller uses it.</summary>
    public static readonly FrameTime Default = new(30);

    private readonly int framesPerSecond;

    public FrameTime(int framesPerSecond)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "Frames per second must be above 0.");
        this.framesPerSecond = framesPerSecond;
    }

    public int FramesPerSecond => framesPerSecond;

    /// <summary>Seconds to whole frames, halves to even: 0.05 s is 2 frames, 0.15 s is 4.</summary>
    public int ToFrames(float seconds) => (int)MathF.Round(framesPerSecond * seconds, MidpointRounding.ToEven);

    /// <summary>Seconds to frames with one decimal.</summary>
    public float ToFrameCount(float seconds) => MathF.Round(framesPerSecond * seconds, 1, MidpointRounding.ToEven);

    public float ToSeconds(int frames) => ToSeconds((float)frames);

    /// <summary>Frames to seconds with three decimals: 1 frame is 0.033 s, 15 frames 0.5 s.</summary>
    public float ToSeconds(float frames) => MathF.Round(frames / framesPerSecond, 3, MidpointRounding.ToEven);

    /// <summary>
    /// The attack speed that times may be divided by: a configured or buffed value of 0 or below would stop
    /// the clock (or run it backwards), so it counts as the normal speed 1.
    /// </summary>
    public static float UsableAttackSpeed(float attackSpeed) => attackSpeed > 0f && float.IsFinite(attackSpeed) ? attackSpeed : 1f;
}

/// <summary>A range of seconds from the start of an attack or skill, both ends included.</summary>
public class TimeWindow
{
    protected float start;
    protected float end;
    protected readonly float initialStart;

    public TimeWindow(float start, float end)
    {
        this.start = start;
        this.end = end;
        initialStart = start;
    }

    public virtual bool Contains(float time) => start <= time && time <= end;

    public virtual float Start() => start;

    public virtual float End() => end;

    /// <summary>Moves the start earlier by <paramref name="seconds"/>; shifts add up.</summary>
    public virtual void ShiftStart(float seconds) => start -= seconds;

    public virtual void ResetStart() => start = initialStart;
}

/// <summary>A window scaled by the character's attack speed, read live at every query: a faster attack opens it earlier.</summary>
public class AttackSpeedWindow : TimeWindow
{
    private readonly Func<float> attackSpeed;
    private float startShift;

    public AttackSpeedWindow(float start, float end, Func<float> attackSpeed) : base(start, end)
    {
        ArgumentNullException.ThrowIfNull(attackSpeed);
        this.attackSpeed = attackSpeed;
    }

    private float Speed => FrameTime.UsableAttackSpeed(attackSpeed());

    public override float Start() => start / Speed - startShift;

    public override float End() => end / Speed;

    public override bool Contains(float time) => Start() <= time && time <= End();

    /// <summary>Replaces the earlier shift (shifts do not add up here).</summary>
    public override void ShiftStart(float seconds) => startShift = seconds;

    public override void ResetStart() => startShift = 0f;
}

/// <summary>The window in which an attack state may be left; passes every query to its time window.</summary>
public class StateWindow
{
    private readonly TimeWindow window;

    public StateWindow(float start, float end) => window = new TimeWindow(start, end);

    public virtual bool Contains(float time) => window.Contains(time);

    public virtual void ShiftStart(float seconds) => window.ShiftStart(seconds);

    public virtual void ResetStart() => window.ResetStart();

    public virtual float Start() => window.Start();
}

/// <summary>A state window scaled by the character's attack speed.</summary>
public class AttackSpeedStateWindow : StateWindow
{
    private readonly AttackSpeedWindow scaled;

    public AttackSpeedStateWindow(float start, float end, Func<float> attackSpeed) : base(start, end) =>
        scaled = new AttackSpeedWindow(start, end, attackSpeed);

    public override bool Contains(float time) => scaled.Contains(time);

    public override void ShiftStart(float seconds) => scaled.ShiftStart(seconds);

    public override void ResetStart() => scaled.ResetStart();

    public override float Start() => scaled.Start();
}

/// <summary>A fixed window without shifting.</summary>
public sealed class PlainTimeWindow(float start, float end)
{
    public bool Contains(float time) => start <= time && time <= end;

    public float Start() => start;

    public float End() => end;
}

public enum InputKind
{
    Run = 0,
    Dash = 1,
    Jump = 2,
    ComboAttack = 3,
    Skill = 4,
}

/// <summary>A time window and the kinds of input it accepts.</summary>
public sealed class InputWindow(TimeWindow window, InputKind[] kinds)
{
    public TimeWindow Window { get; } = window ?? throw new ArgumentNullException(nameof(window));

    public bool Accepts(float time, InputKind kind) => Window.Contains(time) && Array.IndexOf(kinds, kind) >= 0;
}
