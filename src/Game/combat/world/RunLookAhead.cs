using Kelvaron.Ecs;

namespace KV.Combat.World;

/// <summary>
/// Where a system's run over its entities is, so that the entity after the one being processed can be looked at
/// (its data asked for early). The run's list is given when it starts and let go when it ends; an entity not found
/// in it ends the looking ahead for that run.
/// </summary>
public struct RunLookAhead
{
    private IReadOnlyList<Entity>? _running;
    private int _at;

    public void Begin(IReadOnlyList<Entity> entities)
    {
        _running = entities;
        _at = 0;
    }

    public void End() => _running = null;

    /// <summary>The entity after <paramref name="entity"/> in the run, if there is one.</summary>
    public Entity? After(Entity entity)
    {
        var list = _running;
        if (list is null) return null;
        var i = _at;
        while (i < list.Count && !ReferenceEquals(list[i], entity)) i++;
        if (i >= list.Count)
        {
            _running = null;
            return null;
        }
        _at = i + 1;
        return i + 1 < list.Count ? list[i + 1] : null;
    }
}
