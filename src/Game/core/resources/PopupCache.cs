namespace KV.Core.Resources;

/// <summary>Popups loaded once through the promise loader and kept under the camera of their UI layer.</summary>
public static class PopupCache
{
    private sealed class State
    {
        public readonly Dictionary<string, BasePopup> Popups = new(StringComparer.Ordinal);
    }

    /// <summary>Hand the popup at <paramref name="path"/> to <paramref name="onReady"/>, made on the first request.</summary>
    public static void GetOrCreate<T>(string path, UiLayer layer, Action<T> onReady) where T : BasePopup
    {
        var popups = PerHost<State>.Get().Popups;
        if (popups.TryGetValue(path, out var live) && EngineObject.IsAlive(live))
        {
            onReady((T)live);
            return;
        }
        ResourceLoaderPromise2.Load<Template>(path, ResourceGroup.Dungeon, LoadMode.Async).Then(template =>
        {
            // Two requests before the load finished share it: the first builds, the second finds it.
            if (popups.TryGetValue(path, out var made) && EngineObject.IsAlive(made))
            {
                onReady((T)made);
                return;
            }
            var popup = UiTree.AddChild(UiCameras.Get(layer), template).GetComponent<T>()!;
            popups[path] = popup;
            onReady(popup);
        });
    }
}
