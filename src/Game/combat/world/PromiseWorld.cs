namespace KV.Combat.World;

/// <summary>What <see cref="PromiseWorld.EntityReady"/> tells: the entity that became ready and its type.</summary>
public sealed class EntityReadyArgs(Entity entity)
{
    public Entity Entity { get; } = entity;
    public EntityType Type { get; } = entity.GetComponent<EntityTypeComponent>()?.Type ?? EntityType.Undefined;
}

/// <summary>
/// The fight's entity world as the game sees it: it registers the character templates, hands out unique ids and
/// creates entities from a <see cref="BuildParameters"/> bag. An entity stays disabled until every one of its
/// loading components has finished; then it is enabled, its scene object shown and its promise resolved. Queries
/// answer only ready entities.
/// </summary>
public sealed class PromiseWorld
{
    public const string InvalidUniqueIdMessage =
        "Invalid UniqueId of {0}. Current used value of entityUniqueId is {1}. Try to obtain id from PromiseWorld";

    private uint _lastUniqueId;

    /// <param name="registerFightSystems">
    /// Whether the world registers the hero and damage systems itself; the fight's set-up passes false and registers
    /// every system in its own schedule.
    /// </param>
    public PromiseWorld(bool registerFightSystems = true)
    {
        World = new EntityWorld(recycleEntityIds: false, refreshOnComponentChange: true, logSystemFailures: false);
        RegisterTemplate(TemplateKind.Hero, new HeroTemplate());
        RegisterTemplate(TemplateKind.Monster, new MonsterTemplate());
        RegisterTemplate(TemplateKind.Boss, new BossTemplate());
        RegisterTemplate(TemplateKind.Pet, new PetTemplate());
        if (!registerFightSystems) return;
        KV.Combat.Hero.HeroFightSystems.RegisterIn(World);
        var damage = KV.Combat.Damage.DamagePipeline.RegisterIn(World);
        World.SystemManager.GetSystem<KV.Combat.Hero.ComboTrackingSystem>()?.CountHitsOf(damage);
        KV.Combat.Systems.CombatEntitySystems.RegisterIn(this);
        KV.Combat.Animations.CharacterAnimationSystems.RegisterIn(World);
        KV.Combat.Damage.BossFinisherController.AttachTo(this);
        KV.Combat.Hero.HeroCombatEventRelay.AttachWhenHeroArrives(this);
    }

    public EntityWorld World { get; }

    public event Action<PromiseWorld, EntityReadyArgs>? EntityReady;

    public uint NextUniqueId => _lastUniqueId + 1;

    /// <summary>Registers the template of a kind under the kind's name (the projectile code registers its own).</summary>
    public void RegisterTemplate(TemplateKind kind, IEntityTemplate template) => World.SetEntityTemplate(kind.ToString(), template);

    public IPromise<Entity> CreateEntity(TemplateKind kind, BuildParameters parameters) => CreateEntity(null, kind, parameters);

    public IPromise<Entity> CreateEntity(uint? uniqueId, TemplateKind kind, BuildParameters parameters)
    {
        Create(uniqueId, kind, parameters, out var creation);
        return creation;
    }

    /// <summary>The entity at once; enabled and ready already when it has nothing to load.</summary>
    public Entity CreateEntityNow(uint? uniqueId, TemplateKind kind, BuildParameters parameters) => Create(uniqueId, kind, parameters, out _);

    /// <summary>The entity at once, and the promise of its creation (settled already when it had nothing to load).</summary>
    public Entity CreateEntityNow(uint? uniqueId, TemplateKind kind, BuildParameters parameters, out IPromise<Entity> creation) =>
        Create(uniqueId, kind, parameters, out creation);

    private Entity Create(uint? uniqueId, TemplateKind kind, BuildParameters parameters, out IPromise<Entity> creation)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        uint id;
        if (uniqueId is { } given)
        {
            if (given <= _lastUniqueId) throw new ArgumentException(string.Format(InvalidUniqueIdMessage, given, _lastUniqueId));
            id = given;
        }
        else
        {
            id = _lastUniqueId + 1;
        }
        _lastUniqueId = id;
        var entity = World.CreateEntityFromTemplate(id, kind.ToString(), parameters);
        entity.Disable();

        var loads = new List<IPromise>();
        foreach (var component in entity.Components)
        {
            if (component is LoadingComponent loading) loads.Add(loading.LoadingPromise);
        }
        var readiness = entity.GetComponent<ReadinessComponent>();
        creation = readiness?.GetCreationPromise() ?? throw new InvalidOperationException("The template gave the entity no readiness");
        var all = loads.Count == 0 ? Promise.Resolved() : Promise.All(loads);
        all.Then(() => OnLoaded(entity, readiness), e => OnFailed(entity, readiness, e));
        return entity;
    }

    /// <summary>A character that cannot be finished leaves nothing behind: its scene object goes and the entity is deleted.</summary>
    private static void OnFailed(Entity entity, ReadinessComponent? readiness, Exception error)
    {
        readiness?.Fail(error);
        if (entity.IsRemoved) return;
        entity.GetComponent<EntitySceneObject>()?.Destroy();
        entity.Delete();
    }

    private void OnLoaded(Entity entity, ReadinessComponent? readiness)
    {
        if (entity.IsRemoved) return;
        entity.Enable();
        entity.Refresh();
        entity.GetComponent<EntitySceneObject>()?.Activate();
        readiness?.MarkReady();
        EntityReady?.Invoke(this, new EntityReadyArgs(entity));
    }

    private static bool IsReady(Entity? e) => e is { IsRemoved: false, IsBeingDeleted: false } && e.GetComponent<ReadinessComponent>() is { IsReady: true };

    private static bool IsOfType(Entity e, EntityType? type) => type is null || e.GetComponent<EntityTypeComponent>()?.Type == type;

    public Entity? FindEntityByTag(string tag, EntityType type)
    {
        var e = World.GetEntityByTag(tag);
        return IsReady(e) && IsOfType(e!, type) ? e : null;
    }

    public List<Entity> FindEntitiesByAspect(Aspect aspect, EntityType? type = null)
    {
        var found = new List<Entity>(16);
        foreach (var e in World.GetEntities(aspect))
        {
            if (IsReady(e) && IsOfType(e, type)) found.Add(e);
        }
        return found;
    }

    public List<Entity> FindEntitiesByGroup(string group, EntityType type)
    {
        var found = new List<Entity>(16);
        foreach (var e in World.GetEntitiesByGroup(group))
        {
            if (IsReady(e) && IsOfType(e, type)) found.Add(e);
        }
        return found;
    }

    public Entity? FindEntityById(int id)
    {
        var e = World.GetEntity(id);
        return IsReady(e) ? e : null;
    }

    public Entity? FindEntityByUniqueId(long uniqueId)
    {
        var e = World.GetEntityByUniqueId(uniqueId);
        return IsReady(e) ? e : null;
    }
}
