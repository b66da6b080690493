namespace Kelvaron.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The object this component is on; null before it is attached.</summary>
    internal GameObject? GameObjectOrNull => _gameObject;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once when attached (before any lifecycle step).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>The object's active-in-hierarchy changed (engine components such as colliders listen to this).</summary>
    protected internal virtual void OnHierarchyActiveChanged(bool active) { }

    internal virtual void RunDestroySteps() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        RunDestroySteps();
        IsDestroyed = true;
        _gameObject?.RemoveComponentInternal(this);
    }
}
