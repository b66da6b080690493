namespace Kelvaron.Engine;

/// <summary>An object in a scene: a name, a transform, components, an active flag, a layer and a tag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Create an object in a given scene (null: the host's active scene, or no scene without a host).</summary>
    public GameObject(string name, Scene? scene)
    {
        Name = name;
        Host = EngineHost.Current;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene ?? Host?.Scenes.ActiveSceneOrNull;
        Scene?.AddRoot(this);
        _activeInHierarchy = true;
    }

    internal EngineHost? Host { get; }

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? Scene { get; internal set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            _tag = value;
            Host?.Cameras.Changed();
        }
    }

    private string _tag = "Untagged";

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            // The broad phase keeps colliders apart by layer.
            if (Transform.Colliders is { } colliders)
            {
                for (int i = 0; i < colliders.Count; i++) colliders[i].World?.LayerChanged(colliders[i]);
            }
        }
    }

    /// <summary>Hidden objects are skipped by the renderer and by name searches from the scene root.</summary>
    public bool Hidden { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public ReadOnlyListView<Component> Components => new(_components);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Set the layer of this object and every object below it, inactive ones included.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children) child.GameObject.SetLayerRecursively(layer);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        // Components and children may be added or removed by the callbacks: each walk runs over a pooled copy, so that
        // showing and hiding objects every frame allocates nothing.
        if (now)
        {
            // Parents enable before children: a child's OnEnable can rely on its parent being set up.
            NotifyActive(true);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            NotifyActive(false);
            using var components = new PooledCopy<Component>(_components);
            for (var i = 0; i < components.Count; i++)
            {
                if (components.Items[i] is Behaviour b) b.StopAllRoutines();
            }
        }
    }

    private void RefreshChildren()
    {
        using var children = new PooledCopy<Transform>(Transform.ChildList);
        for (var i = 0; i < children.Count; i++) children.Items[i].GameObject.RefreshActiveInHierarchy();
    }

    private void NotifyActive(bool active)
    {
        using var components = new PooledCopy<Component>(_components);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components.Items[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) b.RefreshEnabledState();
            c.OnHierarchyActiveChanged(active);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attach an already constructed component.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        component.OnAttached();
        if (component is Behaviour b)
        {
            b.Host = Host ?? EngineHost.Current;
            b.Host?.Register(b);
            if (ActiveInHierarchy) b.RefreshEnabledState();
        }
        if (ActiveInHierarchy) component.OnHierarchyActiveChanged(true);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object's components of type T and those of every descendant, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Add this object's components of type T and those of every descendant, depth first, to a list.</summary>
    public void CollectComponentsInChildren<T>(List<T> list, bool includeInactive = false) where T : class =>
        CollectInChildren(list, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponentInternal(Component c)
    {
        // By reference: the list's own search would make the default comparer of components on its first removal.
        for (int i = 0; i < _components.Count; i++)
        {
            if (!ReferenceEquals(_components[i], c)) continue;
            _components.RemoveAt(i);
            ComponentsVersion++;
            return;
        }
    }

    /// <summary>Bumped whenever a component is added or removed (systems cache what they learn of the list by it).</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Keep this root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        var host = root.Host ?? EngineHost.Current;
        if (host is null) return;
        host.Scenes.MoveToPersistent(root);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first so that a parent's OnDestroy still sees a consistent object.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        bool wasActive = _activeInHierarchy;
        foreach (var c in _components.ToArray())
        {
            if (c is Transform || c.IsDestroyed) continue;
            if (wasActive) c.OnHierarchyActiveChanged(false);
            c.RunDestroySteps();
            c.IsDestroyed = true;
        }
        _activeInHierarchy = false;
        IsDestroyed = true;
        Transform.IsDestroyed = true;
        Transform.DetachFromParentOnDestroy();
        Scene?.RemoveRoot(this);
        Scene = null;
    }
}
