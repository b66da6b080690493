namespace Kelvaron.Ecs;

/// <summary>
/// A system that runs <see cref="Process(Entity)"/> for each of its active entities, in world order, skipping
/// those that were deleted or disabled earlier in the same run. The frame time is <see cref="EntityWorld.Delta"/>.
/// </summary>
public abstract class EntityProcessingSystem : EntitySystem
{
    private int[] _wanted;

    protected EntityProcessingSystem(Aspect aspect) : base(aspect) => _wanted = aspect.AllIndices;

    /// <summary>A component type the run reads from every entity beyond its aspect's: fetched early as those are.</summary>
    protected void PrefetchAlso(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        var index = ComponentTypes.IndexOf(componentType);
        if (Array.IndexOf(_wanted, index) < 0) _wanted = [.. _wanted, index];
    }

    public abstract void Process(Entity entity);

    /// <summary>
    /// Called in a run with the entity after the one about to be processed: a system whose work
    /// reaches past the components (a tree, a state machine) asks the processor for that data early here.
    /// </summary>
    protected virtual void PrefetchNext(Entity next) { }

    protected override void ProcessEntities(IReadOnlyList<Entity> entities)
    {
        // While no entity of the world went disabled or into deletion since the sets were last settled, every
        // entity here is enabled and not being deleted: its flags (another cache line per entity and system) are
        // read only once one did, even during this run.
        var world = RegisteredWorld;
        // Each entity's components live apart from the others', so a run over hundreds of them waits on memory
        // at every step: the slots of the entities a few steps ahead, then their components, are asked for early.
        var wanted = _wanted;
        var list = entities as List<Entity>;
        for (var i = 0; i < entities.Count; i++)
        {
            if (list is not null && wanted.Length > 0) Prefetch(list, i, wanted);
            if (i + 1 < entities.Count) PrefetchNext(entities[i + 1]);
            var entity = entities[i];
            if ((world is null || world.PossiblyStale != 0) && (entity.IsBeingDeleted || !entity.IsEnabled)) continue;
            Process(entity);
        }
    }

    private const int PrefetchDistance = 4;

    private static void Prefetch(List<Entity> list, int i, int[] wanted)
    {
        var count = list.Count;
        if (i + PrefetchDistance < count)
        {
            var far = list[i + PrefetchDistance];
            for (var k = 0; k < wanted.Length; k++) far.PrefetchSlot(wanted[k]);
        }
        if (i + PrefetchDistance / 2 < count)
        {
            var near = list[i + PrefetchDistance / 2];
            for (var k = 0; k < wanted.Length; k++) near.PrefetchComponent(wanted[k]);
        }
    }
}
