using Kelvaron.Engine;

namespace Kelvaron.Ecs;

/// <summary>
/// A world of entities and the systems that run over them.
/// <para>
/// Safe points: while a system runs, deletions and changes of system membership are queued and applied when
/// that system's run ends, before the next system starts; outside the loops they apply at once. So a system can
/// delete entities or change components while it iterates, and later systems never see a deleted entity.
/// </para>
/// </summary>
public class EntityWorld
{
    private readonly List<Entity> _entities = new();
    private readonly Dictionary<int, Entity> _byId = new();
    private readonly Dictionary<long, Entity> _byUniqueId = new();
    private readonly Dictionary<string, Entity> _byTag = new(StringComparer.Ordinal);
    // The entities of each group in world order (a null group kept apart), so a question about one team does not
    // walk the others.
    private readonly Dictionary<string, List<Entity>> _byGroup = new(StringComparer.Ordinal);
    private readonly List<Entity> _nullGroup = new();
    private readonly List<List<Entity>> _groupLists = new();
    private readonly Dictionary<string, IEntityTemplate> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<long> _reservedUniqueIds = new();
    private readonly Stack<int> _freeIds = new();
    private readonly Queue<Entity> _pendingDeletes = new();
    private readonly Queue<Entity> _pendingRefreshes = new();
    private int _nextId = 1;
    private long _nextSequence;
    private long _lastUniqueId;
    private int _runDepth;
    private bool _flushing;

    /// <param name="recycleEntityIds">Reuse the int ids of removed entities (unique ids are never reused).</param>
    /// <param name="refreshOnComponentChange">Adding or removing a component re-evaluates system membership; when
    /// false, callers call <see cref="Entity.Refresh"/> themselves.</param>
    /// <param name="logSystemFailures">Log an exception thrown by a system and go on with the next one; when false
    /// the exception reaches the caller of <see cref="Update"/> or <see cref="LateUpdate"/>.</param>
    public EntityWorld(bool recycleEntityIds = false, bool refreshOnComponentChange = true, bool logSystemFailures = false)
    {
        RecycleEntityIds = recycleEntityIds;
        RefreshOnComponentChange = refreshOnComponentChange;
        LogSystemFailures = logSystemFailures;
        SystemManager = new SystemManager(this);
        _groupLists.Add(_nullGroup);
    }

    public bool RecycleEntityIds { get; }
    public bool RefreshOnComponentChange { get; }
    public bool LogSystemFailures { get; }

    public SystemManager SystemManager { get; }

    /// <summary>The frame time of the loop being run, in seconds.</summary>
    public float Delta { get; private set; }

    /// <summary>When false, <see cref="Update"/> and <see cref="LateUpdate"/> do nothing.</summary>
    public bool UpdatesEnabled { get; set; } = true;

    /// <summary>Whether a system is running now (changes are then deferred to the next safe point).</summary>
    public bool IsProcessing => _runDepth > 0;

    /// <summary>Every entity in the world, in creation order, including disabled ones and those being deleted.</summary>
    public IReadOnlyList<Entity> Entities => _entities;

    public int EntityCount => _entities.Count;

    /// <summary>
    /// Counts every change of which entities the world holds, which are enabled, and which components they carry
    /// (an entity made or removed, enabled or disabled, a component added or taken off): a reader that keeps what
    /// it found on the entities can tell by it whether to look again.
    /// </summary>
    public long ChangeCount { get; private set; }

    /// <summary>The last unique id issued or reserved; 0 before the first.</summary>
    public long LastUniqueId => _lastUniqueId;

    /// <summary>The unique id the next entity without a fixed id gets; reserves nothing.</summary>
    public long NextUniqueId => _lastUniqueId + 1;

    public event Action<Entity>? EntityAdded;
    public event Action<Entity>? EntityEnabled;
    public event Action<Entity>? EntityDisabled;
    public event Action<Entity>? EntityRemoved;
    public event Action<Entity, object>? ComponentRemoved;

    /// <summary>Takes the next unique id now, for an entity created later with it as its fixed id.</summary>
    public long ReserveUniqueId()
    {
        _lastUniqueId++;
        _reservedUniqueIds.Add(_lastUniqueId);
        return _lastUniqueId;
    }

    /// <summary>A new disabled entity with the next unique id.</summary>
    public Entity CreateEntity() => Create(null);

    /// <summary>A new disabled entity with a fixed unique id, which must be above the last one issued or reserved
    /// by <see cref="ReserveUniqueId"/>.</summary>
    public Entity CreateEntity(long uniqueId) => Create(uniqueId);

    public void SetEntityTemplate(string name, IEntityTemplate template)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        _templates[name] = template;
    }

    public bool HasEntityTemplate(string name) => _templates.ContainsKey(name);

    public Entity CreateEntityFromTemplate(string templateName, params object[] args) =>
        CreateFromTemplate(null, templateName, args);

    public Entity CreateEntityFromTemplate(long uniqueId, string templateName, params object[] args) =>
        CreateFromTemplate(uniqueId, templateName, args);

    public Entity? GetEntity(int id) => _byId.GetValueOrDefault(id);

    public Entity? GetEntityByUniqueId(long uniqueId) => _byUniqueId.GetValueOrDefault(uniqueId);

    public Entity? GetEntityByTag(string tag) => _byTag.GetValueOrDefault(tag);

    /// <summary>Appends the entities that match the aspect and are not being deleted, in world order
    /// (disabled ones included); returns how many.</summary>
    public int GetEntities(Aspect aspect, List<Entity> results)
    {
        ArgumentNullException.ThrowIfNull(aspect);
        ArgumentNullException.ThrowIfNull(results);
        var found = 0;
        for (var i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (!e.IsBeingDeleted && aspect.Interests(e.ComponentBits))
            {
                results.Add(e);
                found++;
            }
        }
        return found;
    }

    public List<Entity> GetEntities(Aspect aspect)
    {
        var list = new List<Entity>();
        GetEntities(aspect, list);
        return list;
    }

    /// <summary>Appends the entities of the group that are not being deleted, in world order; returns how many.</summary>
    public int GetEntitiesByGroup(string group, List<Entity> results)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(results);
        return _byGroup.TryGetValue(group, out var members) ? AppendLive(members, results) : 0;
    }

    /// <summary>Appends the entities of every other group (a null group included) that are not being deleted, in
    /// world order; returns how many.</summary>
    public int GetEntitiesNotInGroup(string? group, List<Entity> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var start = results.Count;
        var lists = 0;
        var own = group is null ? _nullGroup : _byGroup.GetValueOrDefault(group);
        for (var i = 0; i < _groupLists.Count; i++)
        {
            var members = _groupLists[i];
            if (members.Count == 0 || ReferenceEquals(members, own)) continue;
            if (AppendLive(members, results) > 0) lists++;
        }
        var found = results.Count - start;
        if (lists > 1) results.Sort(start, found, Entity.WorldOrder);
        return found;
    }

    private static int AppendLive(List<Entity> members, List<Entity> results)
    {
        var found = 0;
        for (var i = 0; i < members.Count; i++)
        {
            var e = members[i];
            if (e.IsBeingDeleted) continue;
            results.Add(e);
            found++;
        }
        return found;
    }

    public List<Entity> GetEntitiesByGroup(string group)
    {
        var list = new List<Entity>();
        GetEntitiesByGroup(group, list);
        return list;
    }

    /// <summary>Marks the entity as being deleted; it leaves the world at the next safe point (at once outside the
    /// loops). Deleting it again does nothing.</summary>
    public void DeleteEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        CheckOwn(entity);
        if (entity.IsBeingDeleted || entity.IsRemoved) return;
        entity.IsBeingDeleted = true;
        NoteIneligible(entity);
        _pendingDeletes.Enqueue(entity);
        if (_runDepth == 0) Flush();
    }

    public void DeleteAllEntities()
    {
        for (var i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (e.IsBeingDeleted) continue;
            e.IsBeingDeleted = true;
            NoteIneligible(e);
            _pendingDeletes.Enqueue(e);
        }
        if (_runDepth == 0) Flush();
    }

    /// <summary>Re-evaluates which systems take the entity (at the next safe point while a system runs).</summary>
    public void RefreshEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        CheckOwn(entity);
        if (entity.IsRemoved) return;
        if (_runDepth > 0)
        {
            if (!entity.RefreshPending)
            {
                entity.RefreshPending = true;
                _pendingRefreshes.Enqueue(entity);
            }
            return;
        }
        ApplyRefresh(entity);
    }

    public void Update(float deltaTime) => RunLoop(GameLoopType.Update, deltaTime);

    public void LateUpdate(float deltaTime) => RunLoop(GameLoopType.LateUpdate, deltaTime);

    private void RunLoop(GameLoopType loop, float deltaTime)
    {
        if (!UpdatesEnabled) return;
        Delta = deltaTime;
        // Work left over by a system that threw during an earlier loop.
        Flush();
        SystemManager.Run(loop);
    }

    internal void RunSystem(EntitySystem system)
    {
        _runDepth++;
        try
        {
            system.Process();
        }
        catch (Exception ex) when (LogSystemFailures)
        {
            Log.Exception(ex);
        }
        finally
        {
            _runDepth--;
        }
        // Not in the finally: an escaping exception must not be replaced by one from a removal handler.
        if (_runDepth == 0) Flush();
    }

    internal void AddExistingEntities(EntitySystem system)
    {
        for (var i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (_runDepth > 0)
            {
                RefreshEntity(e);
            }
            else if (IsEligible(e) && system.Aspect.Interests(e.ComponentBits))
            {
                e.SystemBits.Set(system.Index);
                system.AddEntity(e);
            }
        }
    }

    internal void OnComponentsChanged(Entity entity)
    {
        ChangeCount++;
        if (RefreshOnComponentChange) RefreshEntity(entity);
    }

    internal void OnGroupChanged(Entity entity, string? old)
    {
        var from = GroupList(old);
        var at = from.BinarySearch(entity, Entity.WorldOrder);
        if (at >= 0) from.RemoveAt(at);
        JoinGroup(entity);
    }

    private void JoinGroup(Entity entity)
    {
        var to = GroupList(entity.Group);
        if (to.Count == 0 || to[^1].Sequence < entity.Sequence)
        {
            to.Add(entity);
            return;
        }
        var at = to.BinarySearch(entity, Entity.WorldOrder);
        to.Insert(at < 0 ? ~at : at, entity);
    }

    private void LeaveGroup(Entity entity)
    {
        var list = GroupList(entity.Group);
        var at = list.BinarySearch(entity, Entity.WorldOrder);
        if (at >= 0) list.RemoveAt(at);
    }

    private List<Entity> GroupList(string? group)
    {
        if (group is null) return _nullGroup;
        if (!_byGroup.TryGetValue(group, out var list))
        {
            list = new List<Entity>();
            _byGroup.Add(group, list);
            _groupLists.Add(list);
        }
        return list;
    }

    internal void SetTag(Entity entity, string? tag)
    {
        CheckOwn(entity);
        if (entity.IsRemoved) throw new InvalidOperationException($"Entity {entity.Id} has been removed from its world");
        if (string.Equals(entity.Tag, tag, StringComparison.Ordinal)) return;
        if (entity.Tag != null) _byTag.Remove(entity.Tag);
        if (tag != null)
        {
            if (_byTag.TryGetValue(tag, out var previous)) previous.SetTagField(null);
            _byTag[tag] = entity;
        }
        entity.SetTagField(tag);
    }

    internal void RaiseEntityEnabled(Entity entity)
    {
        ChangeCount++;
        EntityEnabled?.Invoke(entity);
    }

    internal void RaiseEntityDisabled(Entity entity)
    {
        ChangeCount++;
        EntityDisabled?.Invoke(entity);
    }
    internal void RaiseComponentRemoved(Entity entity, object component) => ComponentRemoved?.Invoke(entity, component);

    private Entity Create(long? uniqueId)
    {
        var uid = TakeUniqueId(uniqueId);
        return Register(uid);
    }

    private Entity CreateFromTemplate(long? uniqueId, string templateName, object[] args)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        if (!_templates.TryGetValue(templateName, out var template))
        {
            throw new KeyNotFoundException($"No entity template registered under '{templateName}'");
        }
        var entity = Register(TakeUniqueId(uniqueId));
        try
        {
            return template.BuildEntity(entity, this, args ?? []);
        }
        catch
        {
            // A failing build reaches the caller and leaves nothing behind: the half-built entity leaves the world
            // at once, and a fixed unique id it took can be used again.
            entity.IsBeingDeleted = true;
            NoteIneligible(entity);
            Remove(entity);
            if (uniqueId is { } fixedId) _reservedUniqueIds.Add(fixedId);
            throw;
        }
    }

    private long TakeUniqueId(long? fixedId)
    {
        if (fixedId is not { } id) return ++_lastUniqueId;
        if (id > _lastUniqueId)
        {
            _lastUniqueId = id;
            return id;
        }
        if (_reservedUniqueIds.Remove(id)) return id;
        throw new InvalidOperationException(
            $"Invalid unique id {id}: it must be greater than the last issued unique id {_lastUniqueId}");
    }

    private Entity Register(long uniqueId)
    {
        var id = RecycleEntityIds && _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        var entity = new Entity(this, id, uniqueId, _nextSequence++);
        _entities.Add(entity);
        ChangeCount++;
        _byId.Add(id, entity);
        _byUniqueId.Add(uniqueId, entity);
        JoinGroup(entity);
        EntityAdded?.Invoke(entity);
        return entity;
    }

    private static bool IsEligible(Entity e) => e.IsEnabled && !e.IsBeingDeleted && !e.IsRemoved;

    /// <summary>
    /// How many entities went disabled or into deletion and may still sit in a system's active set. While none
    /// does, every active entity is enabled and not being deleted, and a run need not look at each one's flags.
    /// </summary>
    internal int PossiblyStale { get; private set; }

    internal void NoteIneligible(Entity entity)
    {
        if (entity.MaybeStale) return;
        entity.MaybeStale = true;
        PossiblyStale++;
    }

    // The entity's memberships now follow its flags (a refresh or a removal went through to its end).
    private void SettleStale(Entity entity)
    {
        if (!entity.MaybeStale) return;
        entity.MaybeStale = false;
        PossiblyStale--;
    }

    private void ApplyRefresh(Entity entity)
    {
        entity.RefreshPending = false;
        if (entity.IsRemoved) return;
        var eligible = IsEligible(entity);
        var systems = SystemManager.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            var interested = eligible && system.Aspect.Interests(entity.ComponentBits);
            var member = entity.SystemBits.Get(system.Index);
            if (interested && !member)
            {
                entity.SystemBits.Set(system.Index);
                system.AddEntity(entity);
            }
            else if (!interested && member)
            {
                entity.SystemBits.Clear(system.Index);
                system.RemoveEntity(entity);
            }
        }
        SettleStale(entity);
    }

    private void Flush()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            while (_pendingDeletes.Count > 0 || _pendingRefreshes.Count > 0)
            {
                if (_pendingDeletes.Count > 0) Remove(_pendingDeletes.Dequeue());
                else ApplyRefresh(_pendingRefreshes.Dequeue());
            }
        }
        finally
        {
            _flushing = false;
        }
    }

    private void Remove(Entity entity)
    {
        if (entity.IsRemoved) return;

        // Systems first, while the entity still has its components.
        var systems = SystemManager.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!entity.SystemBits.Get(system.Index)) continue;
            entity.SystemBits.Clear(system.Index);
            system.RemoveEntity(entity);
        }
        SettleStale(entity);

        _entities.Remove(entity);
        ChangeCount++;
        LeaveGroup(entity);
        _byId.Remove(entity.Id);
        _byUniqueId.Remove(entity.UniqueId);
        if (entity.Tag != null)
        {
            _byTag.Remove(entity.Tag);
            entity.SetTagField(null);
        }
        entity.MarkRemoved();

        while (entity.ComponentCount > 0)
        {
            var component = entity.DetachFirst();
            RaiseComponentRemoved(entity, component);
        }

        if (RecycleEntityIds) _freeIds.Push(entity.Id);
        EntityRemoved?.Invoke(entity);
    }

    private void CheckOwn(Entity entity)
    {
        if (!ReferenceEquals(entity.World, this)) throw new ArgumentException("The entity belongs to another world", nameof(entity));
    }
}
