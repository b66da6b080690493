using System.Collections;

namespace KV.Core.Resources;

/// <summary>
/// Runs the routines of static helpers (loaders, popup caches) on a hidden object that survives scene loads,
/// one per engine.
/// </summary>
public static class CoreRoutines
{
    private sealed class RoutineHost : Behaviour;

    private sealed class State
    {
        public RoutineHost? Host;
    }

    public static Routine Start(IEnumerator routine)
    {
        var state = PerHost<State>.Get();
        if (!EngineObject.IsAlive(state.Host))
        {
            var go = new GameObject("CoreRoutines") { Hidden = true };
            go.AddComponent<KV.Core.Prefs.PersistAcrossScenes>();
            state.Host = go.AddComponent<RoutineHost>();
        }
        return state.Host!.StartRoutine(routine);
    }

    /// <summary>Runs <paramref name="then"/> on the next frame (after what this frame still has to do, such as closing a loading screen).</summary>
    public static Routine NextFrame(Action then) => Start(AfterAFrame(then));

    private static IEnumerator AfterAFrame(Action then)
    {
        yield return null;
        then();
    }
}
