using System.Collections;

namespace KV.Core.Resources;

/// <summary>A raw load of the asset at a path, as a promise.</summary>
public interface IResourceLoader
{
    IPromise<object?> Load(string path, Type kind);
}

/// <summary>Requests the asset over frames; the promise settles in a later frame.</summary>
public sealed class AsyncResourceLoader : IResourceLoader
{
    public IPromise<object?> Load(string path, Type kind)
    {
        var promise = new Promise<object?>();
        var request = EngineHost.RequireCurrent().Resources.LoadAsync(path, kind);
        CoreRoutines.Start(WaitForRequest(request, () =>
        {
            if (request.Error is { } error) promise.Reject(ResourceLoaderPromise2.Unreadable(path, error));
            else if (request.Asset is null) promise.Reject(ResourceLoaderPromise2.Missing(path));
            else promise.Resolve(request.Asset);
        }));
        return promise;
    }

    private static IEnumerator WaitForRequest(ResourceRequest request, Action done)
    {
        while (!request.IsDone) yield return null;
        done();
    }
}

/// <summary>Loads the asset at once; the promise is settled before <see cref="Load"/> returns.</summary>
public sealed class InstantResourceLoader : IResourceLoader
{
    public IPromise<object?> Load(string path, Type kind)
    {
        var promise = new Promise<object?>();
        object? asset;
        try
        {
            asset = EngineHost.RequireCurrent().Resources.Load(path, kind);
        }
        catch (Exception e)
        {
            promise.Reject(ResourceLoaderPromise2.Unreadable(path, e));
            return promise;
        }
        // A missing asset is a failure here as on the asynchronous road: an empty success would only
        // fail later, far from its cause.
        if (asset is null) promise.Reject(ResourceLoaderPromise2.Missing(path));
        else promise.Resolve(asset);
        return promise;
    }
}

/// <summary>
/// Loads assets as promises, one load per path for all who ask, filed by resource group so that a group can be
/// released together. The first request of a path decides the kind the raw load asks the store for.
/// </summary>
public static class ResourceLoaderPromise2
{
    private sealed class Entry(string path, IPromise<object?> promise, object? asset)
    {
        public readonly Tuple3<string, IPromise<object?>, object?> Record = new(path, promise, asset);
    }

    private sealed class State
    {
        // Groups in the order they were first used; each list in filing order.
        public List<(ResourceGroup Group, List<Entry> Entries)> Map = new();
    }

    internal static Exception Missing(string path) => new InvalidOperationException($"Resource with path '{path}' does not exist");

    /// <summary>The error of an asset that is there but could not be read (a damaged file): not said to be missing.</summary>
    internal static Exception Unreadable(string path, Exception error) =>
        new InvalidOperationException($"Resource with path '{path}' cannot be read: {error.Message}", error);

    /// <summary>Replace the promise map by an empty one (the engine does this before the first scene); nothing is unloaded.</summary>
    public static void Init() => Reset();

    public static void Reset() => PerHost<State>.Get().Map = new();

    /// <summary>The paths filed under <paramref name="group"/>, in filing order.</summary>
    public static IReadOnlyList<string> PathsOf(ResourceGroup group) =>
        ListOf(group)?.Select(e => e.Record.Item1).ToArray() ?? Array.Empty<string>();

    public static IPromise<T> Load<T>(string path, ResourceGroup group, LoadMode mode) where T : class
    {
        var result = new Promise<T>();
        if (string.IsNullOrEmpty(path))
        {
            result.Reject(new ArgumentException("Path is null or empty"));
            return result;
        }
        var existing = FindPromise(path);
        if (existing is not null)
        {
            Attach(existing, result);
            return result;
        }
        var loader = GetLoader(mode);
        if (loader is null)
        {
            // Nothing is filed: the next request of the path with a known mode loads it.
            result.Reject(new ArgumentException("Undifined: " + mode));
            return result;
        }
        var raw = loader.Load(path, typeof(T));
        var list = ListOf(group);
        if (list is null)
        {
            list = new List<Entry>();
            PerHost<State>.Get().Map.Add((group, list));
        }
        list.Add(new Entry(path, raw, null));
        raw.Then(asset => UpdateEntry(path, raw, asset), _ => { });
        Attach(raw, result);
        return result;
    }

    /// <summary>Unload every recorded asset of the group, forget its entries, then release what nothing references.</summary>
    public static void UnloadGroup(ResourceGroup group)
    {
        var list = ListOf(group);
        if (list is null) return;
        var resources = EngineHost.Current?.Resources;
        foreach (var entry in list)
        {
            if (entry.Record.Item3 is not null) resources?.Unload(entry.Record.Item1);
        }
        list.Clear();
    }

    /// <summary>Forget the group's entries without unloading anything.</summary>
    public static void ForgetGroup(ResourceGroup group) => ListOf(group)?.Clear();

    private static IResourceLoader? GetLoader(LoadMode mode) => mode switch
    {
        LoadMode.Instantly => new InstantResourceLoader(),
        LoadMode.Async => new AsyncResourceLoader(),
        _ => null,
    };

    private static List<Entry>? ListOf(ResourceGroup group)
    {
        foreach (var (g, entries) in PerHost<State>.Get().Map)
        {
            if (g == group) return entries;
        }
        return null;
    }

    private static IPromise<object?>? FindPromise(string path)
    {
        foreach (var (_, entries) in PerHost<State>.Get().Map)
        {
            foreach (var e in entries)
            {
                if (string.Equals(e.Record.Item1, path, StringComparison.Ordinal)) return e.Record.Item2;
            }
        }
        return null;
    }

    private static void UpdateEntry(string path, IPromise<object?> promise, object? asset)
    {
        foreach (var (_, entries) in PerHost<State>.Get().Map)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if (!string.Equals(entries[i].Record.Item1, path, StringComparison.Ordinal)) continue;
                entries[i] = new Entry(path, promise, asset);
                break;
            }
        }
    }

    private static void Attach<T>(IPromise<object?> raw, Promise<T> result) where T : class
    {
        raw.Then(asset =>
        {
            if (asset is null) result.Resolve(null!);
            else if (asset is T typed) result.Resolve(typed);
            else result.Reject(new InvalidCastException($"Unable to cast object of type '{asset.GetType().FullName}' to type '{typeof(T).FullName}'."));
        }, result.Reject);
    }
}
