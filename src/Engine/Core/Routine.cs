using System.Collections;

namespace Kelvaron.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(EngineHost host);

    internal virtual void Begin(EngineHost host) { }

    internal virtual RoutinePhase Phase => RoutinePhase.Update;
}

internal enum RoutinePhase
{
    Update,
    FixedUpdate,
    EndOfFrame,
}

/// <summary>Wait until the next frame (yielding null does the same).</summary>
public sealed class WaitForNextFrame : YieldInstruction
{
    public static readonly WaitForNextFrame Instance = new();
    internal override bool KeepWaiting(EngineHost host) => false;
}

public sealed class WaitForFrames : YieldInstruction
{
    private readonly int _frames;
    private int _target;
    public WaitForFrames(int frames) => _frames = Math.Max(1, frames);
    internal override void Begin(EngineHost host) => _target = host.Time.FrameCount + _frames;
    internal override bool KeepWaiting(EngineHost host) => host.Time.FrameCount < _target;
}

/// <summary>Wait for seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal override void Begin(EngineHost host) => _until = host.Time.Time + _seconds;
    internal override bool KeepWaiting(EngineHost host) => host.Time.Time + 1e-9 < _until;
}

/// <summary>Wait for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;
    internal override void Begin(EngineHost host) => _until = Seconds(host) + _seconds;
    internal override bool KeepWaiting(EngineHost host) => Seconds(host) < _until;

    // While the game is captured at a fixed step, its own unscaled time is the real time it plays in.
    private static double Seconds(EngineHost host) => host.Time.CaptureFrameRate > 0 ? host.Time.UnscaledTime : host.Time.RealtimeSinceStartup;
}

public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override bool KeepWaiting(EngineHost host) => false;
    internal override RoutinePhase Phase => RoutinePhase.FixedUpdate;
}

public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool KeepWaiting(EngineHost host) => false;
    internal override RoutinePhase Phase => RoutinePhase.EndOfFrame;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(EngineHost host) => !_condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(EngineHost host) => _condition();
}

internal sealed class WaitForOperation : YieldInstruction
{
    private readonly IAsyncOperation _operation;
    public WaitForOperation(IAsyncOperation operation) => _operation = operation;
    internal override bool KeepWaiting(EngineHost host) => !_operation.IsDone;
}

internal sealed class WaitForRoutine : YieldInstruction
{
    private readonly Routine _routine;
    public WaitForRoutine(Routine routine) => _routine = routine;
    internal override bool KeepWaiting(EngineHost host) => !_routine.IsFinished;
}

/// <summary>
/// A running routine: an iterator advanced by the engine. Yield null or a <see cref="YieldInstruction"/>,
/// an <see cref="IAsyncOperation"/>, another <see cref="Routine"/> or a nested <see cref="IEnumerator"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private YieldInstruction? _wait;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    internal RoutinePhase WaitPhase => _wait?.Phase ?? RoutinePhase.Update;

    /// <summary>Frame in which the routine last stepped; a routine steps at most once per phase per frame.</summary>
    internal int LastStepFrame = -1;

    public void Stop()
    {
        if (IsFinished) return;
        Finish();
    }

    internal void Finish()
    {
        IsFinished = true;
        _stack.Clear();
        _wait = null;
        Owner.ForgetRoutine(this);
    }

    /// <summary>True when the current wait is over (or there is none).</summary>
    internal bool Ready(EngineHost host) => _wait is null || !_wait.KeepWaiting(host);

    /// <summary>Run the iterator until it yields a wait that is not over, or ends.</summary>
    internal void Step(EngineHost host)
    {
        _wait = null;
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                var more = top.MoveNext();
                // The step may have stopped this routine (its host deactivated or destroyed).
                if (IsFinished) return;
                if (!more)
                {
                    _stack.Pop();
                    continue;
                }
                var yielded = top.Current;
                switch (yielded)
                {
                    case null:
                        _wait = WaitForNextFrame.Instance;
                        return;
                    case YieldInstruction yi:
                        yi.Begin(host);
                        _wait = yi;
                        return;
                    case Routine r:
                        if (r.IsFinished) continue;
                        _wait = new WaitForRoutine(r);
                        return;
                    case IAsyncOperation op:
                        if (op.IsDone) continue;
                        _wait = new WaitForOperation(op);
                        return;
                    case IEnumerator nested:
                        _stack.Push(nested);
                        continue;
                    default:
                        _wait = WaitForNextFrame.Instance;
                        return;
                }
            }
            Finish();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Finish();
        }
    }
}

/// <summary>Keeps the running routines of one host and resumes them in their frame phase.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineHost _host;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();

    public RoutineScheduler(EngineHost host) => _host = host;

    public int Count => _routines.Count;

    public void Start(Routine r)
    {
        r.LastStepFrame = _host.Time.FrameCount;
        r.Step(_host);
        if (!r.IsFinished) _routines.Add(r);
    }

    public void Resume(RoutinePhase phase)
    {
        if (_routines.Count == 0) return;
        _buffer.Clear();
        _buffer.AddRange(_routines);
        int frame = _host.Time.FrameCount;
        foreach (var r in _buffer)
        {
            if (r.IsFinished) continue;
            if (r.WaitPhase != phase) continue;
            // A routine started (or resumed) in this frame's update waits for the next frame.
            if (phase == RoutinePhase.Update && r.LastStepFrame == frame) continue;
            if (!r.Ready(_host)) continue;
            r.LastStepFrame = frame;
            r.Step(_host);
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }

    public void Clear()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }
}
