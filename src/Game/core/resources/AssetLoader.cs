namespace KV.Core.Resources;

/// <summary>
/// Turns a resource path into a live object: templates are looked up once per engine and kept, and copies are
/// hung under a parent with the parent's layer. A missing template logs "Not found prefab: " and the path.
/// </summary>
public static class AssetLoader
{
    private sealed class Cache
    {
        public readonly Dictionary<string, Template?> Templates = new(StringComparer.Ordinal);
    }

    /// <summary>The path of the user-resources bar.</summary>
    public const string UserResourcesPath = UiPaths.UserResourcesView;

    /// <summary>Paths asked for so far (cached, possibly empty entries included).</summary>
    public static IReadOnlyCollection<string> CachedPaths => PerHost<Cache>.Get().Templates.Keys;

    /// <summary>The template at <paramref name="path"/>, or null (logged) when none answers to it.</summary>
    public static Template? GetTemplate(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var cache = PerHost<Cache>.Get().Templates;
        if (cache.TryGetValue(path, out var cached) && cached is not null) return cached;
        var loaded = GameUtils.LoadCached<Template>(path);
        if (loaded is null) Log.Error("Not found prefab: " + path);
        cache[path] = loaded;
        return loaded;
    }

    /// <summary>
    /// A new copy of <paramref name="template"/>: without a parent a free copy as the template builds it; with
    /// one a child at the parent's origin with the parent's layer, or keeping the template's scale when asked.
    /// </summary>
    public static GameObject Instantiate(GameObject? parent, Template? template, bool keepTemplateScale)
    {
        if (template is null) throw new ArgumentNullException(nameof(template), "The object you want to instantiate is null.");
        if (parent is null)
        {
            var free = template.Instantiate();
            free.SetActive(true);
            return free;
        }
        var go = UiTree.AddChild(parent, template, out var templateScale, out var templateLayer);
        if (keepTemplateScale) go.Transform.LocalScale = templateScale;
        // The copy's root already took the parent's layer; what the template built under it follows.
        if (templateLayer != parent.Layer) go.SetLayerRecursively(parent.Layer);
        return go;
    }

    public static GameObject InstantiateFromPath(GameObject? parent, string path, bool keepTemplateScale) =>
        Instantiate(parent, GetTemplate(path), keepTemplateScale);

    /// <summary>The user-resources bar under <paramref name="parent"/>, or null when its template has no bar component.</summary>
    public static T? AddResourcesView<T>(GameObject parent) where T : class =>
        InstantiateFromPath(parent, UserResourcesPath, keepTemplateScale: true).GetComponent<T>();

    /// <summary>The same, with the bar placed at <paramref name="at"/> in its parent.</summary>
    public static T? AddResourcesView<T>(GameObject parent, System.Numerics.Vector3 at) where T : class
    {
        var bar = InstantiateFromPath(parent, UserResourcesPath, keepTemplateScale: true);
        bar.Transform.LocalPosition = at;
        return bar.GetComponent<T>();
    }

    /// <summary>
    /// Load a template over frames: progress is reported each frame, then <paramref name="onLoaded"/> gets the
    /// template (null when nothing answers to the path; nothing is logged then).
    /// </summary>
    public static void LoadAsync(string path, Action<float> onProgress, Action<Template?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onProgress);
        ArgumentNullException.ThrowIfNull(onLoaded);
        CoreRoutines.Start(LoadRoutine(path, onProgress, onLoaded));
    }

    private static System.Collections.IEnumerator LoadRoutine(string path, Action<float> onProgress, Action<Template?> onLoaded)
    {
        var cache = PerHost<Cache>.Get().Templates;
        if (cache.TryGetValue(path, out var cached) && cached is not null)
        {
            onProgress(1f);
            onLoaded(cached);
            yield break;
        }
        var request = EngineHost.RequireCurrent().Resources.LoadAsync(path, typeof(object));
        while (!request.IsDone)
        {
            onProgress(request.Progress);
            yield return null;
        }
        // Anything but a template here is a caller error: it fails the routine, which the scheduler logs.
        var template = request.Asset is null ? null : (Template)request.Asset;
        cache[path] = template;
        onProgress(1f);
        onLoaded(template);
    }
}
