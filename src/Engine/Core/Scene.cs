namespace Kelvaron.Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>A root object by name, then a "root/child/…" path.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>An operation that finishes over later frames (scene loads, resource loads, web requests).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}

/// <summary>An asynchronous scene load. Progress stops at 0.9 while activation is held.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>While false the load waits at progress 0.9 without activating the scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Set when the load could not run (unknown scene); the operation is done at once.</summary>
    public string? Error { get; internal set; }

    public Scene? Scene { get; internal set; }

    /// <summary>Frames the load takes to reach 0.9, so loading screens have something to show.</summary>
    internal int FramesToLoad { get; set; } = 3;
    internal int FramesRun { get; set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        var handlers = Completed;
        Completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>
/// Scenes by name. A scene is a builder registered under its name that creates the scene's root objects.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private int _nextHandle = 1;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        Persistent = new Scene("DontDestroyOnLoad", 0) { IsLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public Scene? ActiveScene { get; private set; }

    internal Scene? ActiveSceneOrNull => ActiveScene;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Create an empty scene (the host's start scene) without a builder.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, _nextHandle++) { IsLoaded = true };
        _loaded.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) return false;
        ActiveScene = scene;
        return true;
    }

    /// <summary>Load now. Unknown names log an error and return null.</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return null;
        }
        return Activate(name, mode, builder);
    }

    /// <summary>Load over the next frames; unknown names give an operation that is done with an error.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!_builders.ContainsKey(name))
        {
            op.Error = $"Scene '{name}' couldn't be loaded because it is not registered";
            Log.Error(op.Error);
            op.IsDone = true;
            return op;
        }
        _pending.Add(op);
        return op;
    }

    public bool UnloadScene(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) return false;
        Unload(scene);
        return true;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.Scene = Persistent;
        Persistent.AddRoot(root);
    }

    internal void StepOperations()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        op.FramesRun++;
        op.Progress = Math.Min(0.9f, 0.9f * op.FramesRun / Math.Max(1, op.FramesToLoad));
        if (op.FramesRun < op.FramesToLoad || !op.AllowSceneActivation) return;
        _pending.RemoveAt(0);
        op.Scene = Activate(op.SceneName, op.Mode, _builders[op.SceneName]);
        op.Complete();
    }

    private Scene Activate(string name, LoadSceneMode mode, Action<Scene> builder)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(name, _nextHandle++) { IsLoaded = true };
        _loaded.Add(scene);
        var previous = ActiveScene;
        ActiveScene = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (mode == LoadSceneMode.Additive && previous is not null && previous.IsLoaded) ActiveScene = previous;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }
}
