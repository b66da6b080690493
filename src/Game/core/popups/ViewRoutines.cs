using System.Collections;

namespace KV.Core.Popups;

/// <summary>Routines that wait for a view to be registered with its context.</summary>
public static class ViewRoutines
{
    /// <summary>
    /// Run <paramref name="callback"/> once the view is registered: checked at once, then once a frame.
    /// A view that never registers keeps waiting (until its object is disabled or destroyed).
    /// </summary>
    public static void WhenViewRegistered(this View view, Action callback)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(callback);
        view.StartRoutine(WaitRegistered(view, callback));
    }

    private static IEnumerator WaitRegistered(View view, Action callback)
    {
        while (!view.Registered) yield return null;
        callback();
    }
}
