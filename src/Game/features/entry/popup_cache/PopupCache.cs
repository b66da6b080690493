using KV.Core.Resources;

namespace KV.ES;

/// <summary>One popup to create ahead of use: its class, its asset and the name it is bound under.</summary>
public sealed class PopupCacheEntry
{
    public PopupCacheEntry(Type type, string assetPath, string bindingName)
    {
        this.type = type;
        AssetPath = assetPath;
        BindingName = bindingName;
    }

    /// <summary>The popup's class, named in code (never looked up from text).</summary>
    public readonly Type type;

    public string AssetPath { get; }
    public string BindingName { get; }

    private object? Key => BindingName.Length == 0 ? null : BindingName;

    /// <summary>True when the binder holds no instance of the popup under the entry's name.</summary>
    public bool NeedsCaching(IInjectionBinder binder)
    {
        if (!binder.HasBinding(type, Key)) return true;
        var bound = binder.GetBinding(type, Key)?.Value;
        return bound is not EngineObject live || !EngineObject.IsAlive(live);
    }

    /// <summary>
    /// Creates the popup hidden under the first UI layer (a free copy without one) and binds it under its own
    /// class and the entry's name, unless another path bound it meanwhile.
    /// </summary>
    public void Cache(IInjectionBinder binder, Template asset)
    {
        if (!NeedsCaching(binder)) return;
        var root = UiCameras.Peek(UiLayer.UI_1);
        var instance = root is not null ? UiTree.AddChild(root, asset) : asset.Instantiate();
        instance.SetActive(false);
        if (instance.GetComponent<BasePopup>() is not { } popup) return;
        var actual = popup.GetType();
        if (binder.HasBinding(actual, Key)) binder.Unbind(actual, Key);
        var binding = binder.Bind(actual).ToValue(popup).ToInject(false);
        if (Key is { } name) binding.ToName(name);
        Log.Info("cache " + type.Name + " " + instance.Name + " " + actual.Name + " ");
    }
}

/// <summary>
/// Loads, each asynchronously, the popups of a list that the binder does not hold yet and binds the hidden
/// instances as they arrive, so a later opening finds them ready. It holds nothing once its loads are done.
/// </summary>
public sealed class PopupCache
{
    public PopupCache(IReadOnlyList<PopupCacheEntry> entries, IInjectionBinder binder)
    {
        foreach (var entry in entries)
        {
            if (!entry.NeedsCaching(binder)) continue;
            // Loaded over frames through the asset loader, whose cache the show commands read the template from later.
            var path = entry.AssetPath;
            AssetLoader.LoadAsync(path, static _ => { }, template =>
            {
                if (template is null) Log.Error("Not found prefab: " + path);
                else entry.Cache(binder, template);
            });
        }
    }
}
