namespace Kelvaron.Engine;

/// <summary>A named factory that builds a fresh object tree each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>Build a new copy under <paramref name="parent"/>.</summary>
    /// <param name="useParentLayer">Give every object below the copy the parent's layer, inactive ones included.</param>
    /// <param name="resetLocal">Put the copy at the parent's origin with no local rotation and unit scale.</param>
    public GameObject Instantiate(Transform? parent = null, bool useParentLayer = false, bool resetLocal = true)
    {
        var go = _build();
        if (parent is not null)
        {
            var keep = go.Transform.LocalPosition;
            var keepRot = go.Transform.LocalRotation;
            var keepScale = go.Transform.LocalScale;
            go.Transform.SetParent(parent, false);
            if (!resetLocal)
            {
                go.Transform.LocalPosition = keep;
                go.Transform.LocalRotation = keepRot;
                go.Transform.LocalScale = keepScale;
            }
            if (useParentLayer) go.SetLayerRecursively(parent.GameObject.Layer);
        }
        return go;
    }
}

/// <summary>A resource load that finishes on a later frame.</summary>
public sealed class ResourceRequest : IAsyncOperation
{
    internal ResourceRequest(string path) => Path = path;

    public string Path { get; }
    public object? Asset { get; internal set; }

    /// <summary>Why the asset could not be made from what is there (its reader failed), or null: no asset with no error is one that is not there.</summary>
    public Exception? Error { get; internal set; }

    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }

    public event Action<ResourceRequest>? Completed;

    internal void Complete(object? asset)
    {
        Asset = asset;
        Progress = 1f;
        IsDone = true;
        var c = Completed;
        Completed = null;
        c?.Invoke(this);
    }
}

/// <summary>
/// The resource store: templates and data assets by path ("UIPrefabs/Battle/DungeonWinPopup",
/// "Config/General/DungeonConfig"), exact and case-sensitive, no extension. Loaded assets are cached.
/// Missing paths give null; callers decide how loudly to say so.
/// </summary>
public sealed class Resources
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ".csv"];

    private readonly EngineHost _host;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _assetFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly Dictionary<Type, Func<string, string, object?>> _textReaders = new();
    private readonly List<ResourceRequest> _pending = new();

    internal Resources(EngineHost host, string root)
    {
        _host = host;
        Root = Path.GetFullPath(root);
        host.FrameStarted += StepRequests;
    }

    /// <summary>Folder of the data and text assets.</summary>
    public string Root { get; set; }

    /// <summary>Every template registered, by path.</summary>
    public IReadOnlyDictionary<string, Template> Templates => _templates;

    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        ValidatePath(path);
        _templates[path] = new Template(path, build);
    }

    /// <summary>Register a data asset made in code (generated atlases, synthesized clips, configs).</summary>
    public void RegisterAsset(string path, Func<object> factory)
    {
        ValidatePath(path);
        _assetFactories[path] = factory;
        foreach (var key in _cache.Keys.Where(k => k.Item1 == path).ToArray()) _cache.Remove(key);
    }

    /// <summary>Teach the store to read type T from a text asset (e.g. JSON into a config record).</summary>
    public void RegisterTextReader<T>(Func<string, string, T?> read) where T : class =>
        _textReaders[typeof(T)] = (path, text) => read(path, text);

    public void RegisterTextReader(Type type, Func<string, string, object?> read) => _textReaders[type] = read;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    public Template? GetTemplate(string path) => IsSafe(path) && _templates.TryGetValue(path, out var t) ? t : null;

    /// <summary>Load an asset of type T, or null when nothing answers to the path.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        if (!IsSafe(path)) return null;
        if (_cache.TryGetValue((path, type), out var cached)) return cached;
        object? asset = LoadUncached(path, type);
        if (asset is not null) _cache[(path, type)] = asset;
        return asset;
    }

    /// <summary>Start a load that completes on the next frame.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type)
    {
        var req = new ResourceRequest(path) { Progress = 0f };
        _pending.Add(req);
        _pendingTypes[req] = type;
        return req;
    }

    private readonly Dictionary<ResourceRequest, Type> _pendingTypes = new();

    /// <summary>Forget a cached asset so the next load reads it again.</summary>
    public void Unload(string path)
    {
        foreach (var key in _cache.Keys.Where(k => k.Item1 == path).ToArray()) _cache.Remove(key);
    }

    public void UnloadAll() => _cache.Clear();

    /// <summary>Build a copy of the template at <paramref name="path"/>, or null when there is none.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null, bool useParentLayer = false) =>
        GetTemplate(path)?.Instantiate(parent, useParentLayer);

    /// <summary>The raw text of a text asset, or null.</summary>
    public string? LoadText(string path)
    {
        // The kept listing names the file: read it straight away. Should it have gone (or be a folder) since the
        // listing was made, look again, checking the disk.
        if (FindTextFile(path, checkDisk: false) is not { } listed) return null;
        try
        {
            return File.ReadAllText(listed);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            var file = FindTextFile(path, checkDisk: true);
            return file is null ? null : File.ReadAllText(file);
        }
    }

    public bool Exists(string path) =>
        IsSafe(path) && (_templates.ContainsKey(path) || _assetFactories.ContainsKey(path) || FindTextFile(path, checkDisk: true) is not null);

    private object? LoadUncached(string path, Type type)
    {
        if ((type == typeof(Template) || type == typeof(object)) && _templates.TryGetValue(path, out var template)) return template;
        if (_assetFactories.TryGetValue(path, out var factory))
        {
            var made = factory();
            return type.IsInstanceOfType(made) ? made : null;
        }
        if (type == typeof(Template)) return null;
        var text = LoadText(path);
        if (text is null) return null;
        if (type == typeof(string) || type == typeof(object)) return text;
        if (type == typeof(TextAsset)) return new TextAsset(path, text);
        if (_textReaders.TryGetValue(type, out var reader)) return reader(path, text);
        foreach (var (t, r) in _textReaders)
        {
            if (type.IsAssignableFrom(t)) return r(path, text);
        }
        return null;
    }

    // Paths are case-sensitive on every platform, also where the file system is not. The names in each folder
    // are listed once and kept, so a load costs no folder listing; a name missing from a kept listing lists that
    // folder again, so files added since are found. With checkDisk the file is also asked for on disk (a kept
    // listing may name a file removed since); without, the caller reads it and handles its absence.
    private string? FindTextFile(string path, bool checkDisk)
    {
        if (!IsSafe(path)) return null;
        int slash = path.LastIndexOf('/');
        var folder = slash < 0 ? Root : Path.Join(Root, path.AsSpan(0, slash));
        if (!FolderExists(folder, slash < 0 ? [] : path[..slash].Split('/'))) return null;
        var name = slash < 0 ? path : path[(slash + 1)..];
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var names = ListingOf(folder, fresh: attempt > 0);
            foreach (var ext in TextExtensions)
            {
                if (!names.Contains(name + ext)) continue;
                var full = Path.Join(folder, name + ext);
                if (!checkDisk || File.Exists(full)) return full;
            }
        }
        return null;
    }

    private readonly Dictionary<string, HashSet<string>> _listings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _exactFolders = new(StringComparer.Ordinal);

    /// <summary>The folder below the root exists with exactly the case of its path parts.</summary>
    private bool FolderExists(string folder, string[] parts)
    {
        if (_exactFolders.Contains(folder)) return true;
        var dir = Root;
        foreach (var part in parts)
        {
            if (!ListingOf(dir, fresh: false).Contains(part) && !ListingOf(dir, fresh: true).Contains(part)) return false;
            dir = Path.Join(dir, part);
        }
        if (!Directory.Exists(folder)) return false;
        _exactFolders.Add(folder);
        return true;
    }

    private HashSet<string> ListingOf(string dir, bool fresh)
    {
        if (!fresh && _listings.TryGetValue(dir, out var known)) return known;
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(dir))
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir)) names.Add(Path.GetFileName(entry));
        }
        _listings[dir] = names;
        return names;
    }

    private void StepRequests()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var req in batch)
        {
            var type = _pendingTypes[req];
            _pendingTypes.Remove(req);
            object? asset = null;
            try
            {
                asset = Load(req.Path, type);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // The one who asked can say why, rather than that nothing is there.
                req.Error = e;
            }
            req.Complete(asset);
        }
    }

    /// <summary>Resource paths are relative, "/"-separated and stay inside the resource root.</summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path.Contains('\\') || path.Contains('\0') || path.StartsWith('/') || path.Contains(':')) return false;
        foreach (var part in path.Split('/'))
        {
            if (part is ".." or ".") return false;
        }
        return true;
    }

    private static void ValidatePath(string path)
    {
        if (!IsSafe(path)) throw new ArgumentException($"'{path}' is not a valid resource path", nameof(path));
    }
}

/// <summary>A text asset: its path and text.</summary>
public sealed class TextAsset(string path, string text)
{
    public string Path { get; } = path;
    public string Text { get; } = text;
    public override string ToString() => Text;
}
