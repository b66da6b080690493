namespace KV.Config;

/// <summary>Where the manager gets the text of a configuration file from.</summary>
public interface IConfigTextLoader
{
    /// <summary>
    /// The text of the text asset at <paramref name="path"/>. Rejects with "Path is null or empty" for an
    /// empty path and "Resource with path '{0}' does not exist" when there is no such asset.
    /// </summary>
    IPromise<string> Load(string path, ResourceGroup group, LoadMode mode);
}

/// <summary>Text assets of the engine's resource store; a path asked for again shares the first request.</summary>
public sealed class ResourceTextLoader(Resources resources) : IConfigTextLoader
{
    private readonly Dictionary<string, IPromise<string>> _requests = new(StringComparer.Ordinal);

    public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode)
    {
        if (string.IsNullOrEmpty(path)) return Promise.Rejected<string>(new InvalidOperationException("Path is null or empty"));
        if (_requests.TryGetValue(path, out var earlier)) return earlier;

        var promise = new Promise<string>();
        _requests[path] = promise;
        if (mode == LoadMode.Instantly)
        {
            // A missing asset fails here too: a null text passed on as success would only fail later, further from its cause.
            Settle(promise, path, resources.Load<TextAsset>(path));
            return promise;
        }
        var request = resources.LoadAsync<TextAsset>(path);
        request.Completed += r => Settle(promise, path, r.Asset as TextAsset);
        return promise;
    }

    private static void Settle(Promise<string> promise, string path, TextAsset? asset)
    {
        if (asset is null) promise.Reject(new InvalidOperationException($"Resource with path '{path}' does not exist"));
        else promise.Resolve(asset.Text);
    }
}
