namespace Kelvaron.Ecs;

/// <summary>
/// A system that processes the entities queued on it rather than an aspect: each run hands every entity queued
/// before the per-entity part began (typically in <see cref="EntitySystem.Begin"/>) to <see cref="Process(Entity)"/>,
/// first in first out. Entities queued during that part wait for the next run, so a run always ends.
/// Entities deleted or removed by then are dropped.
/// </summary>
public abstract class QueueProcessingSystem : EntitySystem
{
    private readonly Queue<Entity> _queue = new();

    protected QueueProcessingSystem() : base(Aspect.Empty()) { }

    public int QueuedCount => _queue.Count;

    public void EnqueueEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        _queue.Enqueue(entity);
    }

    public abstract void Process(Entity entity);

    protected override void ProcessEntities(IReadOnlyList<Entity> entities)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.Count > 0; i++)
        {
            var entity = _queue.Dequeue();
            if (entity.IsBeingDeleted || entity.IsRemoved) continue;
            Process(entity);
        }
    }
}
