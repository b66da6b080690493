using KV.Combat.Stats;

namespace KV.Combat.Damage;

/// <summary>Heals a character for each normal, dash or air attack it landed this update (never for a modifier's damage).</summary>
public sealed class HpPerHitSystem : WokenEntitySystem
{
    private static readonly SkillCategory[] Counted = [SkillCategory.NormalAttack, SkillCategory.DashAttack, SkillCategory.AirAttack];
    private readonly Func<CharacterConfigId, SkillId, bool>? ownsSkill;
    private readonly Dictionary<CharacterConstantStat, CharacterConfigId> ids = new(ReferenceEqualityComparer.Instance);

    /// <param name="ownsSkill">
    /// Whether the character's skill entries hold the skill (heals count only for its own skills); by default the
    /// entries the fight registered for the character (its <see cref="KV.Skills.SkillComponent"/>), none without them.
    /// </param>
    public HpPerHitSystem(Func<CharacterConfigId, SkillId, bool>? ownsSkill = null)
        : base(Aspect.All(typeof(LandedHits), typeof(CharacterStats), typeof(HealthComponent))) =>
        this.ownsSkill = ownsSkill;

    // Only the characters that landed a hit since are visited: most land none in most updates.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<LandedHits>() is { } hits) hits.Hits.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<LandedHits>() is { Hits.Count: > 0 };

    public override void Process(Entity entity)
    {
        var hits = entity.GetComponent<LandedHits>()!.Hits;
        if (hits.Count == 0) return;
        var health = entity.GetComponent<HealthComponent>()!;
        if (health.Hp < 1) return;
        var stats = entity.GetComponent<CharacterStats>()!;
        foreach (var hit in hits)
        {
            if (hit.Sources.Contains(DamageSourceType.Modifier) || hit.Sources.First is not SkillDamageSource skill) continue;
            if (Array.IndexOf(Counted, skill.SkillId.Category) < 0 || !Owns(entity, stats, skill.SkillId)) continue;
            var amount = StatRead.Value(stats, StatType.HpPerHitFlat) * (StatRead.Value(stats, StatType.HealingUpScale) + 1);
            if (amount <= 1) continue;
            KV.Skills.KindsMet.Path("gear grants");
            health.Heal((int)amount, true);
        }
        hits.Clear();
    }

    private bool Owns(Entity entity, CharacterStats stats, SkillId skill) =>
        ownsSkill?.Invoke(IdOf(stats.CharacterConfig), skill) ?? entity.GetComponent<KV.Skills.SkillComponent>()?.EntryOf(skill) is not null;

    private CharacterConfigId IdOf(CharacterConstantStat config)
    {
        if (!ids.TryGetValue(config, out var id)) ids[config] = id = new CharacterConfigId(config.groupId, config.subId);
        return id;
    }
}

/// <summary>Heals a living character for each kill of this update.</summary>
public sealed class HpPerKillSystem()
    : KV.Combat.Systems.FrameListReaderSystem<Entity>(Aspect.All(typeof(KillList), typeof(CharacterStats), typeof(HealthComponent)))
{
    // Most characters kill nothing in most updates: only those with a kill since are visited.
    protected override KV.Combat.Systems.FrameList<Entity>? RecordOf(Entity entity) => entity.GetComponent<KillList>()?.Entities;

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (entity.GetComponent<KillList>()!.Entities.Count == 0) return;
        var stats = entity.GetComponent<CharacterStats>()!;
        var flat = StatRead.Value(stats, StatType.HpPerKillFlat);
        if (flat <= 0) return;
        var health = entity.GetComponent<HealthComponent>()!;
        // A character that fell in the same update (a blow of its own that killed it counts as its kill) stays down:
        // only a resurrection brings it back, never the heal of a kill.
        if (health.Hp < 1) return;
        KV.Skills.KindsMet.Path("gear grants");
        for (var i = 0; i < entity.GetComponent<KillList>()!.Entities.Count; i++)
            health.Heal((int)(flat * (StatRead.Value(stats, StatType.HealingUpScale) + 1)), true);
    }
}

/// <summary>Adds to a fight counter for each kill of this update: the flat amount per kill times (1 + the scale).</summary>
public abstract class PerKillCounterSystem<TCounter>(StatType flat, StatType scale)
    : EntityProcessingSystem(Aspect.All(typeof(KillList), typeof(CharacterStats), typeof(TCounter))) where TCounter : class
{
    protected abstract void Add(TCounter counter, uint amount);

    public override void Process(Entity entity)
    {
        if (entity.GetComponent<KillList>()!.Entities.Count == 0) return;
        var stats = entity.GetComponent<CharacterStats>()!;
        var perKill = StatRead.Value(stats, flat);
        if (perKill <= 0) return;
        var counter = entity.GetComponent<TCounter>()!;
        KV.Skills.KindsMet.Path("gear grants");
        for (var i = 0; i < entity.GetComponent<KillList>()!.Entities.Count; i++) Add(counter, (uint)(perKill * (StatRead.Value(stats, scale) + 1)));
    }
}

/// <summary>Adds experience for each kill of this update.</summary>
public sealed class ExpPerKillSystem() : PerKillCounterSystem<ExpCounter>(StatType.ExpPerKillFlat, StatType.ExpScale)
{
    protected override void Add(ExpCounter counter, uint amount) => counter.Exp += amount;
}

/// <summary>Adds gold for each kill of this update.</summary>
public sealed class GoldPerKillSystem() : PerKillCounterSystem<GoldCounter>(StatType.GoldPerKillFlat, StatType.GoldScale)
{
    protected override void Add(GoldCounter counter, uint amount) => counter.Gold += amount;
}

/// <summary>Forgets the kills of the update once it is over.</summary>
public sealed class KillListCleanupSystem : KV.Combat.Systems.FrameListCleanupSystem<KillList>;

/// <summary>Registers the damage pipeline in a fight world, in the combat setup's order and layers.</summary>
public static class DamagePipeline
{
    public const int CollectorLayer = 9;
    public const int DamageLayer = 10;
    public const int ReportLayer = 11;

    /// <summary>
    /// The world's damage system, registered with its bookkeeping systems on first call and shared afterwards;
    /// without <paramref name="withReport"/> the caller registers the received-damage report where its order wants it.
    /// </summary>
    public static DamageSystem RegisterIn(EntityWorld world, IEnvironment? environment = null, ImpactProxyConfig? impactProxy = null, bool withReport = true)
    {
        if (world.SystemManager.GetSystem<DamageSystem>() is { } existing)
        {
            existing.UseEnvironment(environment);
            return existing;
        }
        var collector = world.SystemManager.SetSystem(new HealthEventCollectorSystem(), GameLoopType.Update, CollectorLayer);
        world.SystemManager.SetSystem(new ShieldDropHistoryCleanupSystem(), GameLoopType.Update, DamageLayer);
        KV.Skills.Modifiers.LockFrameSystem.In(world);
        var damage = world.SystemManager.SetSystem(new DamageSystem(collector, environment), GameLoopType.Update, DamageLayer);
        world.SystemManager.SetSystem(new HpPerHitSystem(), GameLoopType.Update, DamageLayer);
        world.SystemManager.SetSystem(new HpPerKillSystem(), GameLoopType.Update, DamageLayer);
        world.SystemManager.SetSystem(new ExpPerKillSystem(), GameLoopType.Update, DamageLayer);
        world.SystemManager.SetSystem(new GoldPerKillSystem(), GameLoopType.Update, DamageLayer);
        if (withReport) world.SystemManager.SetSystem(new ReceivedDamageReportSystem(), GameLoopType.Update, ReportLayer);
        world.SystemManager.SetSystem(new KillListCleanupSystem(), GameLoopType.LateUpdate, KV.Combat.Systems.CombatEntitySystems.CleanupLayer);
        LoadAssets(damage, impactProxy);
        return damage;
    }

    /// <summary>
    /// Loads the modifier interactions and the immune-fallback modifiers, then lets the damage passes run. A load that
    /// fails is logged and the passes run without them rather than never.
    /// </summary>
    private static void LoadAssets(DamageSystem damage, ImpactProxyConfig? impactProxy)
    {
        IPromise chain;
        try
        {
            chain = CombatConfigPreload.LoadInteractions().Then(() => CombatConfigPreload.LoadImmuneFallbackConfig());
        }
        catch (Exception e)
        {
            Log.Warning("Damage configurations unavailable: " + e.Message);
            damage.SetAssets(null, null, impactProxy);
            return;
        }
        chain.Then(() => damage.SetAssets(CombatConfigPreload.ImmuneFallback, CombatConfigPreload.Interactions, impactProxy),
            e =>
            {
                Log.Error("Damage configurations failed to load: " + e.Message);
                damage.SetAssets(null, null, impactProxy);
            });
    }
}
