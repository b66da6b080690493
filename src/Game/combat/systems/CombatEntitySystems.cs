using KV.Combat.World;
using KV.Core.Gameplay;

namespace KV.Combat.Systems;

/// <summary>
/// The fight world's per-entity systems of crowd control, state transitions, projectiles and bookkeeping, and the
/// components they keep on a character. Each group registers once per world; a second call changes nothing.
/// </summary>
public static class CombatEntitySystems
{
    public const int LyingColliderLayer = 4;
    public const int PauseIndependentLayer = 4;
    public const int ProjectileLayer = 7;
    public const int CcReductionLayer = 11;
    public const int CleanupLayer = 20;

    /// <summary>The last group of a loop: after every other system of the fight.</summary>
    public const int LastLayer = 100;

    /// <summary>Every group, in the order their systems share layers.</summary>
    public static void RegisterIn(PromiseWorld world, MapColliderBoundaries? boundaries = null)
    {
        BookkeepingSystemGroup.RegisterIn(world.World);
        ProjectileSystemGroup.RegisterIn(world, boundaries);
        CrowdControlSystemGroup.RegisterIn(world.World);
        CharacterStateSystemGroup.RegisterIn(world.World);
        if (world.World.SystemManager.GetSystem<EntityRemovalSystem>() is null)
            world.World.SystemManager.SetSystem(new EntityRemovalSystem(), GameLoopType.LateUpdate, CleanupLayer);
    }

    /// <summary>
    /// Gives a character entity the components these systems read; once its model has loaded, its box collider's
    /// size and the effects its marker names; once its skill character is ready, the per-frame modifier lists fed
    /// from the character's events.
    /// </summary>
    public static void AttachCharacterComponents(Entity entity, IPromise<GameObject>? modelLoaded = null)
    {
        AttachRecords(entity);
        AttachStateComponents(entity, modelLoaded);
    }

    /// <summary>
    /// The character's records, in the order of its build: the skills it parried (and evaded), cast and hit with and
    /// its counters,
    /// then the modifiers put on and taken off it this frame (fed from its skill character's events once it is
    /// ready) and the modifiers applied to it in the fight.
    /// </summary>
    public static void AttachRecords(Entity entity)
    {
        if (entity.GetComponent<KV.Combat.Skills.Modifiers.SuccessfullyParriedSkillsComponent>() is null)
            entity.AddComponent(new KV.Combat.Skills.Modifiers.SuccessfullyParriedSkillsComponent());
        if (entity.GetComponent<KV.Combat.Skills.Projectiles.SuccessfullyEvadedSkillsComponent>() is null)
            entity.AddComponent(new KV.Combat.Skills.Projectiles.SuccessfullyEvadedSkillsComponent());
        if (entity.GetComponent<KV.Combat.World.SkillTargetsComponent>() is null) entity.AddComponent(new KV.Combat.World.SkillTargetsComponent());
        entity.AddComponent(new CastSkillIdsComponent());
        entity.AddComponent(new SkillHitRecordsComponent());
        entity.AddComponent(new FloatSamplesComponent());
        entity.AddComponent(new HpLossLogComponent());
        entity.AddComponent(new CounterComponent());
        if (entity.GetComponent<KV.Combat.World.SkillChargesComponent>() is null) entity.AddComponent(new KV.Combat.World.SkillChargesComponent());
        var added = entity.AddComponent(new AddedModifiersComponent());
        var removed = entity.AddComponent(new RemovedModifiersComponent());
        entity.AddComponent(new AppliedModifierList());
        if (entity.GetComponent<SkillCharacter>() is { } direct)
        {
            Listen(direct, added, removed);
            return;
        }
        if (entity.GetComponent<SkillComponent>() is not { } skills) return;
        skills.GetCreationPromise().Then(() => Listen(skills.Character(), added, removed));
    }

    /// <summary>
    /// The character's damage tickers, its attached effects (those its model's marker names, once it has loaded) and
    /// its state transition, then its removal lock and, once its model has loaded, its box collider's size.
    /// </summary>
    public static void AttachStateComponents(Entity entity, IPromise<GameObject>? modelLoaded = null)
    {
        entity.AddComponent(new DamageTickerRegistryComponent());
        var effects = entity.AddComponent(new AdditionalAttachedVfxComponent());
        if (entity.GetComponent<CharacterStateTransitionComponent>() is null)
            entity.AddComponent(new CharacterStateTransitionComponent { from = SkillCharacter.CharacterState.Default, to = SkillCharacter.CharacterState._ });
        if (entity.GetComponent<RemovalLockComponent>() is null) entity.AddComponent(new RemovalLockComponent());
        if (modelLoaded is null) return;
        GameObject? model = null;
        entity.AddComponent(new ColliderSizeComponent(modelLoaded.Then(m => model = m), () => model?.GetComponentInChildren<BoxCollider>()));
        modelLoaded.Then(m => effects.FillFrom(m));
    }

    private static void Listen(SkillCharacter character, AddedModifiersComponent added, RemovedModifiersComponent removed)
    {
        character.ModifierAdded += added.modifiers.Add;
        character.ModifierRemoved += removed.modifiers.Add;
    }
}

public static class BookkeepingSystemGroup
{
    public static void RegisterIn(EntityWorld world)
    {
        var systems = world.SystemManager;
        if (systems.GetSystem<PauseIndependentSkillUpdateSystem>() is not null) return;
        systems.SetSystem(new PauseIndependentSkillUpdateSystem(), GameLoopType.Update, CombatEntitySystems.PauseIndependentLayer);
        systems.SetSystem(new ParriedSkillsCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
        systems.SetSystem(new EvadedSkillsCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
        systems.SetSystem(new SkillHitRecordsCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
        systems.SetSystem(new FinishedSkillTickerCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
    }
}

public static class ProjectileSystemGroup
{
    public static void RegisterIn(PromiseWorld world, MapColliderBoundaries? boundaries)
    {
        var systems = world.World.SystemManager;
        if (systems.GetSystem<ProjectileLockTargetSystem>() is not null) return;
        systems.SetSystem(new ParentSkillPhaseLifetimeSystem(), GameLoopType.Update, CombatEntitySystems.ProjectileLayer);
        systems.SetSystem(new ProjectileLifetimeSystem(), GameLoopType.Update, CombatEntitySystems.ProjectileLayer);
        systems.SetSystem(new ProjectileLockTargetSystem(world, boundaries), GameLoopType.Update, CombatEntitySystems.ProjectileLayer);
        systems.SetSystem(new ProjectileLockNotifySystem(), GameLoopType.Update, CombatEntitySystems.ProjectileLayer);
    }
}

public static class CrowdControlSystemGroup
{
    public static void RegisterIn(EntityWorld world)
    {
        var systems = world.SystemManager;
        if (systems.GetSystem<CcReductionScaleSystem>() is not null) return;
        systems.SetSystem(new LyingColliderSystem(), GameLoopType.Update, CombatEntitySystems.LyingColliderLayer);
        systems.SetSystem(new CcReductionScaleSystem(), GameLoopType.Update, CombatEntitySystems.CcReductionLayer);
        systems.SetSystem(new CcBreakSystem(), GameLoopType.Update, CombatEntitySystems.CcReductionLayer);
        systems.SetSystem(new AddedModifiersCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
        systems.SetSystem(new RemovedModifiersCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
    }
}

public static class CharacterStateSystemGroup
{
    public static void RegisterIn(EntityWorld world)
    {
        var systems = world.SystemManager;
        if (systems.GetSystem<CharacterStateTransitionEventCleanupSystem>() is not null) return;
        systems.SetSystem(new DisableAdditionalAttachedVfxUponCharacterStateSystem(), GameLoopType.Update, CombatEntitySystems.CcReductionLayer);
        systems.SetSystem(new CharacterStateTransitionEventCleanupSystem(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
    }
}
