namespace KV.Combat.Damage;

/// <summary>Finds, once a frame, the characters with queued damage or heals waiting to be shown, so the damage system visits only those.</summary>
public sealed class HealthEventCollectorSystem : WokenEntitySystem
{
    private readonly List<Entity> damagedEntities = new();
    private readonly List<Entity> healedEntities = new();

    public HealthEventCollectorSystem() : base(Aspect.All(typeof(HealthComponent))) { }

    public IReadOnlyList<Entity> DamagedEntities => damagedEntities;
    public IReadOnlyList<Entity> HealedEntities => healedEntities;

    public override void Begin()
    {
        damagedEntities.Clear();
        healedEntities.Clear();
    }

    // Only the characters with damage waiting or a heal to show are visited, in world order.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<HealthComponent>() is { } health) health.Waker = waker;
    }

    protected override bool HasWork(Entity entity) =>
        entity.GetComponent<HealthComponent>() is { } health && (health.PendingDamage.Count > 0 || health.HealEntries.Count > 0);

    public override void Process(Entity entity)
    {
        var health = entity.GetComponent<HealthComponent>();
        if (health is null) return;
        if (health.PendingDamage.Count > 0) damagedEntities.Add(entity);
        if (health.HealEntries.Count > 0) healedEntities.Add(entity);
    }
}
