namespace KV.Core.Resources;

/// <summary>The UI layers; each has its own camera object, and the number orders them (UI_1 lowest).</summary>
public enum UiLayer
{
    None = 0,
    UI_1 = 1,
    UI_2 = 2,
    UI_3 = 3,
    UI_4 = 4,
}

/// <summary>
/// The camera object of each UI layer in the current scene, built on first request from its template under the
/// current context's root object. The objects belong to the scene: the first request after a scene change builds new ones.
/// </summary>
public static class UiCameras
{
    private sealed class Map
    {
        public readonly Dictionary<UiLayer, GameObject> Cameras = new();
    }

    public static string PathOf(UiLayer layer) => layer switch
    {
        UiLayer.UI_1 => "UIPrefabs/Camera/UI1",
        UiLayer.UI_2 => "UIPrefabs/Camera/UI2",
        UiLayer.UI_3 => "UIPrefabs/Camera/UI3",
        UiLayer.UI_4 => "UIPrefabs/Camera/UI4",
        _ => "Undifined " + layer,
    };

    /// <summary>The camera object of <paramref name="layer"/>; throws for a layer that has no camera template.</summary>
    public static GameObject Get(UiLayer layer)
    {
        var cameras = PerHost<Map>.Get().Cameras;
        if (cameras.TryGetValue(layer, out var live) && EngineObject.IsAlive(live)) return live;

        var host = EngineHost.RequireCurrent();
        var template = host.Resources.GetTemplate(PathOf(layer))
            ?? throw new ArgumentException("The object you want to instantiate is null.", nameof(layer));
        var root = ContextRegistry.Current.CurrentContext?.ContextView?.GameObject
            ?? throw new InvalidOperationException("No context view to hold the UI camera of " + layer);
        var copy = UiTree.AddChild(root, template, out _, out int templateLayer);
        // The camera's own layer decides what it draws; the add-child gave it the context root's.
        copy.Layer = templateLayer;
        cameras[layer] = copy;
        return copy;
    }

    /// <summary>The camera object of <paramref name="layer"/> if one lives in this scene, without building one.</summary>
    public static GameObject? Peek(UiLayer layer) =>
        PerHost<Map>.Get().Cameras.TryGetValue(layer, out var live) && EngineObject.IsAlive(live) ? live : null;
}
