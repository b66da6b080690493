/*
 * Supplies the components, logging systems and spawn helper that the tests build their worlds
 * from. The systems append to a list passed in by the test, so systems given the same list leave
 * one trace that shows their relative order.
 */
namespace Kelvaron.Ecs.Tests;

public interface ILoading { int Order { get; } }

public class Position { public float X; }
public class Velocity { public float X; }
public class Health { public int Hp = 10; }
public class Frozen { }
public abstract class View { }
public class CharacterView : View, ILoading { public int Order => 1; }
public class ProjectileView : View, ILoading { public int Order => 2; }
public sealed record Marker(int Value);

/// <summary>Records every hook call into a shared log as "name:hook[:entityId]".</summary>
public class RecordingSystem(string name, Aspect aspect, List<string> log) : EntityProcessingSystem(aspect)
{
    public string Name { get; } = name;
    public List<string> Log { get; } = log;
    public Action<Entity>? OnProcess { get; set; }

    public RecordingSystem(string name, List<string> log) : this(name, Aspect.All(typeof(Position)), log) { }

    public override void Begin() => Log.Add($"{Name}:begin");
    public override void Process(Entity entity)
    {
        Log.Add($"{Name}:{entity.Id}");
        // Runs after the entry is logged, so an entity that deletes itself in the callback still
        // appears in the log.
        OnProcess?.Invoke(entity);
    }
    public override void End() => Log.Add($"{Name}:end");
    protected override void OnAdded(Entity entity) => Log.Add($"{Name}:added:{entity.Id}");
    /// <summary>
    /// Reads Position while the hook runs: "with" shows that the system was told before the
    /// component came off.
    /// </summary>
    protected override void OnRemoved(Entity entity) =>
        Log.Add($"{Name}:removed:{entity.Id}:{(entity.HasComponent<Position>() ? "with" : "without")}");
}

/// <summary>A system that only notes that it ran.</summary>
public sealed class NoteSystem(string name, List<string> log) : EntitySystem(Aspect.Empty())
{
    public override void Begin() => log.Add(name);
}

public sealed class OtherNoteSystem(string name, List<string> log) : EntitySystem(Aspect.Empty())
{
    public override void Begin() => log.Add(name);
}

internal static class WorldExtensions
{
    /// <summary>
    /// Attaches in argument order and enables last, so the entity has its components by the time it
    /// is enabled.
    /// </summary>
    public static Entity Spawn(this EntityWorld world, params object[] components)
    {
        var e = world.CreateEntity();
        foreach (var c in components) e.AddComponent(c);
        e.Enable();
        return e;
    }
}
