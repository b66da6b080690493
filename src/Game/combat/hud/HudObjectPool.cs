using KV.Core.Resources;

namespace KV.Combat.Hud;

/// <summary>One pooled screen object and whether someone holds it.</summary>
public sealed class HudPoolEntry(GameObject gameObject)
{
    public bool InUse { get; set; }
    public GameObject GameObject { get; } = gameObject;
}

/// <summary>
/// Recycles the screen objects overhead HUDs are made of (HUD objects, floating text views, bars), keyed by the
/// resource path of their template, and owns the shared root every HUD object hangs under. Objects are only made,
/// never destroyed here; entries whose objects someone else destroyed are dropped on the next spawn of their path.
/// </summary>
public static class HudObjectPool
{
    private sealed class State
    {
        public readonly Dictionary<string, List<HudPoolEntry>> ByPath = new(StringComparer.Ordinal);
        public readonly Dictionary<GameObject, HudPoolEntry> ByObject = new(ReferenceEqualityComparer.Instance);
        public GameObject? Root;
    }

    /// <summary>An active object made from the template at <paramref name="path"/>, a free one when there is one.</summary>
    public static GameObject Spawn(string path)
    {
        var state = PerHost<State>.Get();
        if (!state.ByPath.TryGetValue(path, out var list))
        {
            list = new List<HudPoolEntry>();
            state.ByPath[path] = list;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (!EngineObject.IsAlive(entry.GameObject))
            {
                list.RemoveAt(i);
                state.ByObject.Remove(entry.GameObject);
                continue;
            }
            if (entry.InUse) continue;
            entry.InUse = true;
            entry.GameObject.SetActive(true);
            return entry.GameObject;
        }
        var template = EngineHost.RequireCurrent().Resources.GetTemplate(path);
        if (template is null)
        {
            Log.Error("HudObjectPool: no template at '" + path + "'");
            throw new InvalidOperationException("Resource with path '" + path + "' does not exist");
        }
        var made = template.Instantiate();
        var camera = UICamera.FindCameraForLayer(made.Layer);
        var parent = camera?.Transform.Parent ?? Root().Transform;
        made.Transform.SetParent(parent, false);
        made.SetLayerRecursively(parent.GameObject.Layer);
        var fresh = new HudPoolEntry(made) { InUse = true };
        list.Add(fresh);
        state.ByObject[made] = fresh;
        made.SetActive(true);
        return made;
    }

    /// <summary>Marks a pooled object free and hides it; objects the pool did not make are ignored.</summary>
    public static void Release(GameObject? gameObject)
    {
        if (gameObject is null) return;
        if (!PerHost<State>.Get().ByObject.TryGetValue(gameObject, out var entry)) return;
        entry.InUse = false;
        if (EngineObject.IsAlive(gameObject)) gameObject.SetActive(false);
    }

    /// <summary>The shared parent of every HUD object, made again when a scene change destroyed it.</summary>
    public static GameObject Root()
    {
        var state = PerHost<State>.Get();
        if (state.Root is not null && EngineObject.IsAlive(state.Root)) return state.Root;
        var template = EngineHost.RequireCurrent().Resources.GetTemplate(UiPaths.HUDContainer)
            ?? throw new InvalidOperationException("Resource with path '" + UiPaths.HUDContainer + "' does not exist");
        state.Root = UiTree.AddChild(UiCameras.Get(UiLayer.UI_2), template);
        return state.Root;
    }

    /// <summary>The pooled entries made from <paramref name="path"/> (for inspection).</summary>
    public static IReadOnlyList<HudPoolEntry> EntriesOf(string path) =>
        PerHost<State>.Get().ByPath.TryGetValue(path, out var list) ? list : Array.Empty<HudPoolEntry>();
}
