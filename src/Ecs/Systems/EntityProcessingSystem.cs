namespace Kelvaron.Ecs;

/// <summary>
/// A system that runs <see cref="Process(Entity)"/> for each of its active entities, in world order, skipping
/// those that were deleted or disabled earlier in the same run. The frame time is <see cref="EntityWorld.Delta"/>.
/// </summary>
public abstract class EntityProcessingSystem : EntitySystem
{
    protected EntityProcessingSystem(Aspect aspect) : base(aspect) { }

    public abstract void Process(Entity entity);

    protected override void ProcessEntities(IReadOnlyList<Entity> entities)
    {
        // While no entity of the world went disabled or into deletion since the sets were last settled, every
        // entity here is enabled and not being deleted: its flags (another cache line per entity and system) are
        // read only once one did, even during this run.
        var world = RegisteredWorld;
        for (var i = 0; i < entities.Count; i++)
        {
            var entity = entities[i];
            if ((world is null || world.PossiblyStale != 0) && (entity.IsBeingDeleted || !entity.IsEnabled)) continue;
            Process(entity);
        }
    }
}
