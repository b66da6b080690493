using System.Collections;
using KV.Core.Prefs;

namespace KV.Core.Resources;

/// <summary>The scenes of the released game flow; a scene of a kind is the engine scene named exactly like the value.</summary>
public enum SceneKind
{
    Title = 0,
    Loading = 1,
    Main = 2,
    Dungeon = 3,
    CharacterSelection = 4,
}

/// <summary>The development scenes and the fight scene, loaded by name from the hub and the fight logic.</summary>
public static class SceneNames
{
    public const string LOADING = "Loading";
    public const string TITLE = "Title";
    public const string MOVEMENT_SYSTEM = "MovementSystem";
    public const string DUNGEON = "Dungeon";
    public const string DUNGEON_SELECTOR = "DungeonSelector";
    public const string HUB = "Hub";
    public const string PVP_CHARACTER_SELECTION = "PvpCharacterSelection";
    public const string PVP = "Pvp";
}

/// <summary>An unload that the engine finishes at once; it is done when the scene is gone.</summary>
public sealed class SceneUnloadOperation : IAsyncOperation
{
    internal SceneUnloadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
}

/// <summary>Scene loads held back until the caller activates them, and unloads, answered with promises.</summary>
public static class SceneLoader
{
    /// <summary>Progress at which a load waits while its activation is forbidden.</summary>
    public const float ReadyProgress = 0.9f;

    /// <summary>
    /// Loads the scene in single mode with activation forbidden and resolves, run on <paramref name="scheduler"/>, once the
    /// load is ready; the caller activates the scene through the operation. An unknown scene rejects with the engine's
    /// error, so a caller waiting on the load is not left hanging. The routine runs on the persistent dispatcher unless
    /// another host is given.
    /// </summary>
    public static IPromise<SceneLoadOperation> Preload(string sceneName, Behaviour? scheduler = null)
    {
        scheduler ??= MainThreadDispatch.Instance();
        var promise = new Promise<SceneLoadOperation>();
        var operation = EngineHost.RequireCurrent().Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        operation.AllowSceneActivation = false;
        if (operation.Error is not null)
        {
            promise.Reject(new InvalidOperationException(operation.Error));
            return promise;
        }
        scheduler.StartRoutine(WaitUntilReady(operation, () => promise.Resolve(operation)));
        return promise;
    }

    /// <summary>
    /// Loads a scene by name the way the developer screens go straight to one: preloaded, then activated as soon
    /// as it is ready. A failure is logged; the current scene stays.
    /// </summary>
    public static void LoadDirectly(string sceneName) =>
        Preload(sceneName).Done(operation => operation.AllowSceneActivation = true, e => Log.Error("Scene '" + sceneName + "' could not be loaded: " + e.Message));

    /// <summary>Unloads the scene and resolves once it is gone; an unknown or unloaded scene never settles the promise.</summary>
    public static IPromise<SceneUnloadOperation> Unload(string sceneName, Behaviour? scheduler = null)
    {
        scheduler ??= MainThreadDispatch.Instance();
        var promise = new Promise<SceneUnloadOperation>();
        var operation = new SceneUnloadOperation(sceneName);
        if (!EngineHost.RequireCurrent().Scenes.UnloadScene(sceneName))
        {
            Log.Error($"Scene '{sceneName}' couldn't be unloaded because it is not loaded");
            return promise;
        }
        operation.IsDone = true;
        scheduler.StartRoutine(WaitForUnload(operation, () => promise.Resolve(operation)));
        return promise;
    }

    internal static IEnumerator WaitUntilReady(SceneLoadOperation operation, Action action)
    {
        while (operation.Progress < ReadyProgress) yield return null;
        action();
    }

    internal static IEnumerator WaitForUnload(IAsyncOperation operation, Action action)
    {
        yield return operation;
        action();
    }
}
