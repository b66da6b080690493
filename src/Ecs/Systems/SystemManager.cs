namespace Kelvaron.Ecs;

/// <summary>The two loops a world runs each frame.</summary>
public enum GameLoopType
{
    Update = 0,
    LateUpdate = 1,
}

/// <summary>How a system is run. Everything runs on the game thread, so only synchronous execution exists.</summary>
public enum ExecutionType
{
    Synchronous = 0,
    Asynchronous = 1,
}

/// <summary>
/// The systems of one world. Each loop runs its layers in ascending order and the systems of a layer in the order
/// they were registered. Systems registered during a loop take part from the next run of that loop.
/// </summary>
public sealed class SystemManager
{
    private readonly EntityWorld _world;
    private readonly List<EntitySystem> _systems = new();
    private readonly Dictionary<Type, EntitySystem> _byType = new();
    private EntitySystem[] _update = [];
    private EntitySystem[] _lateUpdate = [];
    private bool _dirty;

    internal SystemManager(EntityWorld world) => _world = world;

    /// <summary>All systems in registration order.</summary>
    public IReadOnlyList<EntitySystem> Systems => _systems;

    public T SetSystem<T>(T system, GameLoopType loop, int layer = 0, ExecutionType execution = ExecutionType.Synchronous)
        where T : EntitySystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (execution != ExecutionType.Synchronous)
        {
            throw new NotSupportedException("Systems run on the game thread; only synchronous execution is supported");
        }
        if (loop is not (GameLoopType.Update or GameLoopType.LateUpdate))
        {
            throw new ArgumentOutOfRangeException(nameof(loop), loop, "Unknown game loop");
        }

        system.Attach(_world, _systems.Count);
        system.Loop = loop;
        system.Layer = layer;
        _systems.Add(system);
        _byType.TryAdd(system.GetType(), system);
        _dirty = true;
        _world.AddExistingEntities(system);
        return system;
    }

    /// <summary>The first registered system of exactly this type, else the first that is one; null when none.</summary>
    public T? GetSystem<T>() where T : EntitySystem
    {
        if (_byType.TryGetValue(typeof(T), out var exact)) return (T)exact;
        foreach (var s in _systems)
        {
            if (s is T match) return match;
        }
        return null;
    }

    internal void Run(GameLoopType loop)
    {
        if (_dirty) Rebuild();
        var systems = loop == GameLoopType.Update ? _update : _lateUpdate;
        for (var i = 0; i < systems.Length; i++)
        {
            var system = systems[i];
            if (system.IsEnabled) _world.RunSystem(system);
        }
    }

    private void Rebuild()
    {
        _update = Ordered(GameLoopType.Update);
        _lateUpdate = Ordered(GameLoopType.LateUpdate);
        _dirty = false;
    }

    private EntitySystem[] Ordered(GameLoopType loop)
    {
        var list = new List<EntitySystem>();
        foreach (var s in _systems)
        {
            if (s.Loop == loop) list.Add(s);
        }
        // Index is the registration order, which breaks ties within a layer.
        list.Sort((a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Index.CompareTo(b.Index));
        return list.ToArray();
    }
}
