namespace Kelvaron.Ecs;

/// <summary>
/// Base of every system. The world keeps <see cref="ActiveEntities"/> — the enabled entities that match
/// <see cref="Aspect"/>, in world order — up to date as entities change. One run is
/// <see cref="CheckProcessing"/>, <see cref="Begin"/>, <see cref="ProcessEntities"/>, <see cref="End"/>.
/// Membership never changes while a system runs: changes made during a run are applied at the next safe point.
/// </summary>
public abstract class EntitySystem
{
    private readonly List<Entity> _actives = new();
    private EntityWorld? _world;

    protected EntitySystem(Aspect aspect)
    {
        ArgumentNullException.ThrowIfNull(aspect);
        Aspect = aspect;
    }

    public Aspect Aspect { get; }

    /// <summary>The world the system is registered with.</summary>
    public EntityWorld World => _world ?? throw new InvalidOperationException($"{GetType().Name} is not registered with a world");

    public bool IsRegistered => _world != null;

    internal EntityWorld? RegisteredWorld => _world;

    /// <summary>A disabled system is skipped by the loops; its entity set is still kept.</summary>
    public bool IsEnabled { get; set; } = true;

    public GameLoopType Loop { get; internal set; }
    public int Layer { get; internal set; }

    public IReadOnlyList<Entity> ActiveEntities => _actives;

    /// <summary>Index of the system within its world (bit of the entity's membership set).</summary>
    internal int Index { get; set; } = -1;

    /// <summary>One run of the system, as the world's loops do it.</summary>
    public void Process()
    {
        if (!CheckProcessing()) return;
        Begin();
        ProcessEntities(_actives);
        End();
    }

    /// <summary>Whether this run should happen at all (after the enabled flag, which the loop checks).</summary>
    protected virtual bool CheckProcessing() => true;

    public virtual void Begin() { }

    /// <summary>The per-entity part of a run; the list is the system's active set.</summary>
    protected virtual void ProcessEntities(IReadOnlyList<Entity> entities) { }

    public virtual void End() { }

    /// <summary>Called once, when the system is registered with its world (before it takes entities).</summary>
    protected virtual void Initialize() { }

    /// <summary>An entity joined the active set.</summary>
    protected virtual void OnAdded(Entity entity) { }

    /// <summary>An entity left the active set (disabled, changed, or deleted — components are still attached).</summary>
    protected virtual void OnRemoved(Entity entity) { }

    internal void Attach(EntityWorld world, int index)
    {
        if (_world != null) throw new InvalidOperationException($"{GetType().Name} is already registered with a world");
        _world = world;
        Index = index;
        Initialize();
    }

    internal void AddEntity(Entity entity)
    {
        // Keep world (creation) order even when an entity leaves and joins again.
        var lo = 0;
        var hi = _actives.Count;
        if (hi == 0 || _actives[hi - 1].Sequence < entity.Sequence)
        {
            lo = hi;
        }
        else
        {
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (_actives[mid].Sequence < entity.Sequence) lo = mid + 1;
                else hi = mid;
            }
        }
        _actives.Insert(lo, entity);
        OnAdded(entity);
    }

    internal void RemoveEntity(Entity entity)
    {
        for (var i = _actives.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_actives[i], entity))
            {
                _actives.RemoveAt(i);
                break;
            }
        }
        OnRemoved(entity);
    }
}
