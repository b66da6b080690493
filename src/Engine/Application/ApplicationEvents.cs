/*
 * Turns pause, focus, back-key and quit signals into events and behaviour callbacks. Pause and
 * focus changes update the stored flag first, then reach event subscribers, then the host's
 * active, enabled behaviours; quitting keeps no flag, and the back key only raises its event.
 */
namespace Kelvaron.Engine;

/// <summary>Application-level events: pause, resume, focus, quit and the back key.</summary>
public sealed class ApplicationEvents
{
    private readonly EngineHost _host;

    internal ApplicationEvents(EngineHost host) => _host = host;

    public bool IsPaused { get; private set; }
    /// <summary>
    /// Starts true, so an initial RaiseFocus(true) notifies nobody.
    /// </summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>True for the pause, false for the resume.</summary>
    public event Action<bool>? Paused;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    /// <summary>The back key (Escape on the desktop) was pressed this frame.</summary>
    public event Action? BackKey;

    public void RaisePause(bool paused)
    {
        if (IsPaused == paused) return;
        // Set before notifying, so handlers reading IsPaused see the new value.
        IsPaused = paused;
        Paused?.Invoke(paused);
        foreach (var b in _host.CopyBehaviours())
        {
            // Checked just before each call, so a behaviour disabled by an earlier callback is
            // skipped.
            if (b.IsActiveAndEnabled) Guard(() => b.OnApplicationPause(paused));
        }
    }

    public void RaiseFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
        foreach (var b in _host.CopyBehaviours())
        {
            if (b.IsActiveAndEnabled) Guard(() => b.OnApplicationFocus(focused));
        }
    }

    public void RaiseBackKey() => BackKey?.Invoke();

    internal void RaiseQuit()
    {
        // Guarded so that behaviours still hear of the quit when a Quitting handler throws.
        Guard(() => Quitting?.Invoke());
        foreach (var b in _host.CopyBehaviours())
        {
            if (b.IsActiveAndEnabled) Guard(b.OnApplicationQuit);
        }
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
