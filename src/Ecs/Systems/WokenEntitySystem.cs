namespace Kelvaron.Ecs;

/// <summary>
/// A system over an aspect whose entities are nearly all at rest in a frame (a buffer with nothing buffered, a
/// history with nothing in it): a run visits only the entities woken since, not every one of its set. A component
/// is handed a <see cref="Waker"/> when its entity joins the set and calls it when it gets work; an entity that
/// joins with work already is woken then. After each run the entities whose work is done are let go, and a wake
/// lists them again. An entity that leaves the set (disabled, changed or deleted) is let go with it.
/// The woken run in world order, as in a walk over the whole set.
/// </summary>
public abstract class WokenEntitySystem : EntitySystem
{
    private readonly List<Entity> _woken = new();
    private readonly HashSet<Entity> _listed = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Entity> _members = new(ReferenceEqualityComparer.Instance);
    // Woken while a run is under way at or past it: listed once the run is over, visited from the next one (a walk
    // over the whole set visits in the same run only those still ahead of it).
    private readonly List<Entity> _pending = new();
    private bool _running;
    private long _at;

    protected WokenEntitySystem(Aspect aspect) : base(aspect) { }

    /// <summary>How many entities the next run visits.</summary>
    public int WokenCount => _woken.Count;

    /// <summary>Lists the entity for the next runs, once; nothing for an entity outside the system's set.</summary>
    public void Wake(Entity entity)
    {
        if (!_members.Contains(entity) || !_listed.Add(entity)) return;
        if (_running && entity.Sequence <= _at) _pending.Add(entity);
        else Insert(entity);
    }

    // Kept in world order, as a walk over the whole set visits them.
    private void Insert(Entity entity)
    {
        var at = _woken.Count;
        while (at > 0 && _woken[at - 1].Sequence > entity.Sequence) at--;
        _woken.Insert(at, entity);
    }

    /// <summary>Hands the entity's component the waker (on joining) or takes it back (<c>default</c>, on leaving; the
    /// component is gone then when its taking off was what made the entity leave).</summary>
    protected abstract void Bind(Entity entity, Waker waker);

    /// <summary>Whether the entity has work for a run (otherwise it is at rest and need not be visited).</summary>
    protected abstract bool HasWork(Entity entity);

    public abstract void Process(Entity entity);

    protected override void OnAdded(Entity entity)
    {
        _members.Add(entity);
        // Room for every member to be woken at once, made as members join: a frame that wakes more of them than
        // any before allocates nothing.
        if (_woken.Capacity < _members.Count) _woken.Capacity = Math.Max(_members.Count, _woken.Capacity * 2);
        if (_pending.Capacity < _members.Count) _pending.Capacity = Math.Max(_members.Count, _pending.Capacity * 2);
        _listed.EnsureCapacity(_members.Count);
        Bind(entity, new Waker(this, entity));
        if (HasWork(entity)) Wake(entity);
    }

    protected override void OnRemoved(Entity entity)
    {
        _members.Remove(entity);
        Bind(entity, default);
        if (_listed.Remove(entity) && !_woken.Remove(entity)) _pending.Remove(entity);
    }

    protected override void ProcessEntities(IReadOnlyList<Entity> entities)
    {
        var world = RegisteredWorld;
        _running = true;
        _at = long.MinValue;
        try
        {
            for (var i = 0; i < _woken.Count; i++)
            {
                var entity = _woken[i];
                _at = entity.Sequence;
                if ((world is null || world.PossiblyStale != 0) && (entity.IsBeingDeleted || !entity.IsEnabled)) continue;
                Process(entity);
            }
        }
        finally
        {
            _running = false;
        }
        var kept = 0;
        for (var i = 0; i < _woken.Count; i++)
        {
            var entity = _woken[i];
            if (HasWork(entity)) _woken[kept++] = entity;
            else _listed.Remove(entity);
        }
        _woken.RemoveRange(kept, _woken.Count - kept);
        for (var i = 0; i < _pending.Count; i++) Insert(_pending[i]);
        _pending.Clear();
    }
}

/// <summary>What a component calls when it gets work for its <see cref="WokenEntitySystem"/>; the default wakes nobody.</summary>
public readonly struct Waker(WokenEntitySystem? system, Entity? entity)
{
    /// <summary>The system woken, none for the default.</summary>
    public WokenEntitySystem? System { get; } = system;

    public void Wake()
    {
        if (System is not null) System.Wake(entity!);
    }
}
