using System.Diagnostics;

namespace Kelvaron.Engine;

/// <summary>A source of real time in seconds; tests pass a fake one.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock advanced by hand.</summary>
public sealed class ManualClock : IRealClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>Frame time of one engine host.</summary>
public sealed class GameTime
{
    private readonly IRealClock _clock;
    private readonly double _start;
    private float _timeScale = 1f;

    internal GameTime(IRealClock clock)
    {
        _clock = clock;
        _start = clock.Seconds;
    }

    /// <summary>Scale of game time: 0 pauses, below 1 slows down.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds of the current frame (inside a fixed step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start-up, at the start of this frame.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>
    /// Fixed steps per second of the engine and of the game's own fixed-step loops: one step per frame at the
    /// target 60 frames a second, so physics, fixed updates and game logic advance together and never beat.
    /// </summary>
    public const int FixedStepsPerSecond = 60;

    /// <summary>Seconds of one fixed step (1/60 s unless a caller changes it, as slow motion does).</summary>
    public float FixedDeltaTime { get; set; } = 1f / FixedStepsPerSecond;

    /// <summary>Scaled time of the fixed steps run so far.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Longest frame the engine accepts; longer frames are cut to this, so fixed steps never spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims for (the desktop window paces itself by it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// When above 0, every frame of the window advances the game by exactly 1/CaptureFrameRate s, however long it
    /// took to draw, and the window draws as fast as it can: a recorded walk sees the frames a steady run at that
    /// rate sees, in less time on a quick machine and in more on a slow one; the game's real-time waits
    /// (<see cref="WaitForSecondsRealtime"/>) then count that unscaled time. 0 (the default) plays in real time.
    /// </summary>
    public int CaptureFrameRate { get; set; }

    public double RealtimeSinceStartup => _clock.Seconds - _start;

    public bool InFixedStep { get; internal set; }

    internal float FrameDeltaTime { get; set; }
}
