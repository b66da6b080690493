using KV.Core.Resources;

namespace KV.Flow;

/// <summary>
/// Whether a screen that swallows input is up (the loading screen): while one is, nothing below it may act on the
/// pointer or the keys. UI clicks are stopped by the screen's own full-screen tap area; code that reads the raw
/// input (the back key, full-screen taps) asks <see cref="IsSwallowed"/> first.
/// </summary>
public static class InputGate
{
    private sealed class Holders
    {
        public readonly List<Behaviour> List = new();
    }

    /// <summary>Input is swallowed from now until <paramref name="owner"/> releases it or is destroyed.</summary>
    public static void Hold(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var list = PerHost<Holders>.Get().List;
        if (!list.Contains(owner)) list.Add(owner);
    }

    public static void Release(Behaviour owner) => PerHost<Holders>.Get().List.Remove(owner);

    /// <summary>True while a live, active holder exists on this thread's engine.</summary>
    public static bool IsSwallowed
    {
        get
        {
            var list = PerHost<Holders>.Get().List;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var owner = list[i];
                if (!EngineObject.IsAlive(owner))
                {
                    list.RemoveAt(i);
                    continue;
                }
                if (owner.GameObject.ActiveInHierarchy) return true;
            }
            return false;
        }
    }
}
