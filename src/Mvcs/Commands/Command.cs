namespace Kelvaron.Mvcs;

/// <summary>
/// A unit of work made when its bound signal is dispatched. The signal's arguments reach its [Inject]
/// members by type; bound models by binding. A command that must wait for something calls <see cref="Retain"/>
/// in <see cref="Execute"/> and later <see cref="Release"/> (done) or <see cref="Fail"/> (stops its sequence).
/// </summary>
public abstract class Command
{
    private CommandBinder.Run? _run;
    private bool _executing;
    private bool _finished;

    /// <summary>The injection binder of the context that runs the command.</summary>
    [Inject]
    public IInjectionBinder InjectionBinder { get; set; } = null!;

    /// <summary>Whether the command holds itself open.</summary>
    public bool IsRetained { get; private set; }

    public bool IsFailed { get; private set; }

    /// <summary>Whether the command finished (returned without retaining, released or failed).</summary>
    public bool IsFinished => _finished;

    public virtual void Execute() { }

    /// <summary>Keep the command alive after Execute returns; a sequence waits for its release.</summary>
    public void Retain()
    {
        if (_finished) return;
        IsRetained = true;
    }

    /// <summary>End a retained command; a sequence goes on with its next command. Does nothing when not retained.</summary>
    public void Release()
    {
        if (_finished || !IsRetained) return;
        IsRetained = false;
        if (_executing) return; // Execute's caller sees it finished
        _run?.Released(this);
    }

    /// <summary>End the command as failed; a sequence stops here.</summary>
    public void Fail()
    {
        if (_finished) return;
        IsFailed = true;
        IsRetained = false;
        if (_executing) return;
        _run?.Failed(this);
    }

    /// <summary>Reset own state before a pooled command is used again.</summary>
    public virtual void Restore() { }

    internal void Begin(CommandBinder.Run run)
    {
        _run = run;
        _executing = true;
    }

    internal void EndExecute() => _executing = false;

    internal void MarkFinished()
    {
        _finished = true;
        _executing = false;
        _run = null;
    }

    internal void ResetForReuse()
    {
        _finished = false;
        _executing = false;
        _run = null;
        IsRetained = false;
        IsFailed = false;
    }
}
