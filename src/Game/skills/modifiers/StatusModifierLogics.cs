using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Movement;

namespace KV.Skills.Modifiers;

/// <summary>
/// A status logic that changes stats of its target while it lasts and takes off exactly its own changes when it ends.
/// A stat the target does not have is left alone.
/// </summary>
public abstract class StatAdjustingModifierLogic(IModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
    : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly List<(Stat Stat, StatModifier Handle)> added = new();

    protected CharacterStats? TargetStats => TargetEntity?.GetComponent<CharacterStats>();

    /// <summary>Adds a change to the target's stat and keeps its handle; none when the target lacks the stat.</summary>
    protected StatModifier? Add(StatType type, StatOperator op, float value)
    {
        if (TargetStats is not { } stats || !stats.TryGetStat(type, out var stat)) return null;
        var handle = stat.AddModifier(op, value);
        added.Add((stat, handle));
        return handle;
    }

    /// <summary>Adds what brings the stat to the weight level's number while the change stays.</summary>
    protected void RaiseTo(StatType type, WeightLevel level)
    {
        if (TargetStats is not { } stats || !stats.TryGetStat(type, out var stat)) return;
        Add(type, StatOperator.Addition, (int)level - (int)StatRead.Value(stat));
    }

    /// <summary>Takes off every change this logic added.</summary>
    protected void RemoveAdded()
    {
        foreach (var (stat, handle) in added) stat.RemoveModifier(handle);
        added.Clear();
    }

    protected override void End(SkillCharacter character) => RemoveAdded();

    /// <summary>A status effect runs beside crowd control; a kind outside the stateless ones stands alone, so it never takes over the state.</summary>
    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());
}

/// <summary>Speeds up or slows down the target's movement by a share of its speed; a slow is harmful.</summary>
public class MovementSpeedModifierLogic(ConfigModifierInfo<MoveSpeedModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : StatAdjustingModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly MoveSpeedModifierConfig config = info.GetConfig();

    /// <summary>Scales the share; 1 unless a skill sets it before the modifier begins.</summary>
    public float Multiplier { get; set; } = 1f;

    public override ModifierKind Type() => ModifierKind.MovementSpeed;

    public override bool IsPositive() => config.percentage >= 0f;

    /// <summary>A slow hinders its target; a haste helps it.</summary>
    public override bool IsBuff() => config.percentage >= 0f;

    protected override void OnApply(SkillCharacter character)
    {
        RemoveAdded();
        Add(StatType.MoveSpeed, StatOperator.Percentage, config.percentage * Multiplier);
    }
}

/// <summary>The second movement-speed kind: the same change, so that both kinds can run at once.</summary>
public sealed class MovementSpeed2ModifierLogic(ConfigModifierInfo<MoveSpeedModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : MovementSpeedModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.MovementSpeed2;
}

/// <summary>Holds one of the target's weights at a configured level while it lasts.</summary>
public abstract class WeightModifierLogic : StatAdjustingModifierLogic
{
    private readonly ModifierKind kind;
    private readonly StatType stat;
    private readonly WeightLevel level;

    protected WeightModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        ModifierKind kind, StatType stat, WeightLevel level)
        : base(info, caster, targetEntity, target, environment)
    {
        this.kind = kind;
        this.stat = stat;
        this.level = level;
    }

    /// <summary>The weight modifier its configuration asks for: a knockdown weight or a knockback weight.</summary>
    public static WeightModifierLogic Create(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment) =>
        info.GetConfig() is KnockdownWeightModifierConfig
            ? new KnockdownWeightModifierLogic(info, caster, targetEntity, target, environment)
            : new KnockbackWeightModifierLogic(info, caster, targetEntity, target, environment);

    protected static TConfig ConfigOf<TConfig>(ConfigModifierInfo<BaseModifierConfig> info) where TConfig : BaseModifierConfig =>
        info.GetConfig() as TConfig
        ?? throw new ArgumentException("A weight modifier needs a weight configuration, not " + info.GetConfig().GetType().Name, nameof(info));

    public override ModifierKind Type() => kind;

    protected override void OnApply(SkillCharacter character) => RaiseTo(stat, level);

    /// <summary>A protection of the target, whatever its crowd control.</summary>
    public override bool IsBuff() => true;
}

/// <summary>Holds the target's knockback weight at a configured level while it lasts.</summary>
public sealed class KnockbackWeightModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : WeightModifierLogic(info, caster, targetEntity, target, environment,
    ModifierKind.KnockbackWeight, StatType.KnockbackWeight, ConfigOf<KnockbackWeightModifierConfig>(info).ShowWeightLevel());

/// <summary>Holds the target's knockdown weight at a configured level while it lasts.</summary>
public sealed class KnockdownWeightModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : WeightModifierLogic(info, caster, targetEntity, target, environment,
    ModifierKind.KnockdownWeight, StatType.KnockdownWeight, ConfigOf<KnockdownWeightModifierConfig>(info).ShowWeightLevel());

/// <summary>Makes the target harder to throw: both weights rise by whole levels while it lasts.</summary>
public sealed class SuperArmorModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : StatAdjustingModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.SuperArmor;

    public override bool IsPositive() => false;

    protected override void OnApply(SkillCharacter character)
    {
        var raise = 100 * Math.Max(0, ((SuperArmorModifierConfig)((ConfigModifierInfo<BaseModifierConfig>)Info).GetConfig()).weightIncrement);
        Add(StatType.KnockbackWeight, StatOperator.Addition, raise);
        Add(StatType.KnockdownWeight, StatOperator.Addition, raise);
    }
}

/// <summary>Raises the target's force level, and with it every level of the crowd control it deals.</summary>
public sealed class SuperAtkModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : StatAdjustingModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.SuperAtk;

    public override bool IsPositive() => false;

    protected override void OnApply(SkillCharacter character) =>
        Add(StatType.ForceLevel, StatOperator.Addition, ((SuperAtkModifierConfig)((ConfigModifierInfo<BaseModifierConfig>)Info).GetConfig()).forceIncrement);
}

/// <summary>
/// Changes one main stat and any extra stats of the target while it lasts. A second one of the same stat merges into
/// it (one more stack, its duration restarted), stays beside it or replaces it, as its configuration says.
/// </summary>
public sealed class StatsModifierLogic : BaseModifierLogic
{
    private readonly StatsModifierConfig config;
    private readonly List<StatModifier> mainHandles = new();
    private readonly List<List<StatModifier>> extraHandles = new();
    private readonly Dictionary<StatModifier, Stat> handleStats = new();
    private Stat? mainStat;
    private DurationLifetime? durationLifetime;

    public StatsModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        SkillCastingSourceType castReason = SkillCastingSourceType.UserInput) : base(info, caster, targetEntity, target, environment)
    {
        config = info.GetConfig() as StatsModifierConfig
                 ?? throw new ArgumentException("A stats modifier needs a stats configuration, not " + info.GetConfig().GetType().Name, nameof(info));
        StatType = config.ShowStatsType();
        config.ShowStatsModifierOperator();
        CastReason = castReason;
        foreach (var lifetime in GetLifetimes())
            if (lifetime is DurationLifetime d) durationLifetime = d;
    }

    public StatType StatType { get; }
    public SkillCastingSourceType CastReason { get; }
    public float Multiplier { get; private set; } = 1f;
    public int StackCount { get; private set; } = 1;

    public override ModifierKind Type() => ModifierKind.Stats;

    /// <summary>Stats modifiers of different stats never compete.</summary>
    public override int GetVariant() => (int)StatType;

    public override int GetStackCount() => StackCount;

    public override bool IsPositive() => config.statsModifierValue >= 0f;

    /// <summary>A raise helps its target, so crowd-control reduction leaves it its whole length; a cut is shortened.</summary>
    public override bool IsBuff() => config.statsModifierValue >= 0f;

    public override string Describe() => Type() + ": " + StatType + ", Stack: " + StackCount;

    private CharacterStats? TargetStats => TargetEntity?.GetComponent<CharacterStats>();
    private HealthComponent? TargetHealth => TargetEntity?.GetComponent<HealthComponent>();

    protected override void OnApply(SkillCharacter character)
    {
        RemoveAll();
        Apply();
        if (StatType != StatType.HpScale || TargetHealth is not { } health) return;
        health.Update();
        if (!config.recoverHp || CastReason != SkillCastingSourceType.EntityCreation) return;
        health.Heal(health.MaxHp, false);
        health.Update();
    }

    protected override void End(SkillCharacter character)
    {
        RemoveAll();
        if (StatType == StatType.HpScale) TargetHealth?.Update();
    }

    public override StackPolicy StackPolicyFor(Modifier arriving)
    {
        if (!config.stack) return config.retain ? StackPolicy.Stack : StackPolicy.None;
        RefreshDuration();
        AbsorbStack(arriving);
        AddStackCount();
        return StackPolicy.Manual;
    }

    public void RefreshDuration() => durationLifetime?.ResetElapsed();

    public void AddStackCount() => StackCount++;

    /// <summary>A resistance-to-all modifier whose newest change is 0 (the resistance wiped) shows the buff bar's marker.</summary>
    public override bool ShowsBuffBarMarker() => StatType == StatType.ResAllScale && mainHandles.Count > 0 && mainHandles[^1].Value == 0f;

    /// <summary>Takes over the changes of a newcomer of the same stat: they now live, and end, with this logic.</summary>
    public void AbsorbStack(Modifier arriving)
    {
        var newcomer = (StatsModifierLogic)arriving;
        if (mainStat is not null)
        {
            var handle = mainStat.AddModifier(newcomer.config.ShowStatsModifierOperator(), newcomer.MainValue * newcomer.Multiplier);
            mainHandles.Add(handle);
        }
        AddExtras(newcomer.config.extras);
    }

    /// <summary>Counts one more stack carrying the changes of <paramref name="arriving"/>, which is not applied itself.</summary>
    public void AddStack(Modifier arriving)
    {
        AbsorbStack(arriving);
        AddStackCount();
    }

    /// <summary>Takes off the newest stack's changes.</summary>
    public void RemoveLatestStack()
    {
        if (mainHandles.Count > 0)
        {
            mainStat?.RemoveModifier(mainHandles[^1]);
            mainHandles.RemoveAt(mainHandles.Count - 1);
        }
        foreach (var list in extraHandles)
        {
            if (list.Count == 0) continue;
            var handle = list[^1];
            list.RemoveAt(list.Count - 1);
            if (handleStats.Remove(handle, out var stat)) stat.RemoveModifier(handle);
        }
        StackCount--;
    }

    /// <summary>The main stat's change in place of the configured one; the running changes are made again at once.</summary>
    public void SetValue(float value)
    {
        valueOverride = value;
        if (!IsApplied) return;
        RemoveAll();
        Apply();
        if (StatType == StatType.HpScale) TargetHealth?.Update();
    }

    private float? valueOverride;

    /// <summary>The main stat's change before the multiplier.</summary>
    public float MainValue => valueOverride ?? config.statsModifierValue;

    /// <summary>Scales every change the logic adds; with <paramref name="reapply"/> the running changes are made again at once.</summary>
    public void SetMultiplier(float value, bool reapply)
    {
        Multiplier = value;
        if (!reapply) return;
        RemoveAll();
        Apply();
        if (StatType == StatType.HpScale) TargetHealth?.Update();
    }

    private void Apply()
    {
        if (TargetStats is not { } stats) return;
        mainStat = stats.TryGetStat(StatType, out var stat) ? stat : null;
        if (mainStat is not null) mainHandles.Add(mainStat.AddModifier(config.ShowStatsModifierOperator(), MainValue * Multiplier));
        AddExtras(config.extras);
    }

    private void AddExtras(List<StatsModifierValue> extras)
    {
        if (TargetStats is not { } stats) return;
        for (var i = 0; i < extras.Count; i++)
        {
            while (extraHandles.Count <= i) extraHandles.Add(new List<StatModifier>());
            var extra = extras[i];
            if (!stats.TryGetStat((StatType)extra.ShowStatsType(), out var stat)) continue;
            var handle = stat.AddModifier((StatOperator)extra.ShowOperator(), extra.statsModifierValue * Multiplier);
            extraHandles[i].Add(handle);
            handleStats[handle] = stat;
        }
    }

    private void RemoveAll()
    {
        foreach (var handle in mainHandles) mainStat?.RemoveModifier(handle);
        mainHandles.Clear();
        foreach (var list in extraHandles)
        {
            foreach (var handle in list)
                if (handleStats.Remove(handle, out var stat)) stat.RemoveModifier(handle);
            list.Clear();
        }
        extraHandles.Clear();
    }
}

/// <summary>
/// A burn or a poison: hurts the target every interval while it lasts, with the caster's stats as they are. Its length
/// grows with the burn-duration scales of both sides; it ends when the target is down to its last hit point.
/// </summary>
public sealed class DamageOverTimeModifierLogic : BaseModifierLogic
{
    private readonly DamageOverTimeModifierConfig config;
    private readonly Skill? parentSkill;
    private readonly SkillId? skillId;
    private readonly UnpredictableLifetime deathLifetime = new();
    private float tickTimer;

    public DamageOverTimeModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
        IEnvironment? environment, Skill? parentSkill, SkillId? skillId) : base(info, caster, targetEntity, target, environment)
    {
        config = (DamageOverTimeModifierConfig)info.GetConfig();
        this.parentSkill = parentSkill;
        this.skillId = skillId;
        tickTimer = config.interval;
    }

    /// <summary>Hits queued so far.</summary>
    public int Hits { get; private set; }

    public override ModifierKind Type() => ModifierKind.DamageOverTime;

    public override bool IsPositive() => false;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    public override object[] SourceInfos() => [Info];

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var seconds = ConfiguredSeconds(info.LifetimeConfigs());
        var targetScale = TargetEntity?.GetComponent<CharacterStats>() is { } ts ? StatRead.Value(ts, StatType.BurnDurationDownScale) : 0f;
        var casterScale = Caster?.GetComponent<CharacterStats>() is { } cs ? StatRead.Value(cs, StatType.BurnDurationUpScale) : 0f;
        // Field initialisers ran before this call from the base constructor, so the death lifetime exists.
        return [new DurationLifetime(seconds * (1f + targetScale) * (1f + casterScale)), deathLifetime];
    }

    /// <summary>The first duration in seconds, else the first duration in frames; a burn without either is a data fault.</summary>
    public static float ConfiguredSeconds(IEnumerable<LifetimeConfig> lifetimes)
    {
        var configs = lifetimes.ToList();
        if (configs.OfType<DurationInSecondsLifetimeConfig>().FirstOrDefault() is { } s) return s.duration;
        if (configs.OfType<DurationInFramesLifetimeConfig>().FirstOrDefault() is { } f) return FrameTime.Default.ToSeconds(f.duration);
        throw new InvalidOperationException("Missing duration lifetime config");
    }

    /// <summary>Keeps the caster's entity, whose stats the hits use, from being removed while the burn runs.</summary>
    protected override void OnApply(SkillCharacter character)
    {
        casterLocks = Caster?.GetComponent<RemovalLockComponent>();
        lockId = casterLocks?.Issue() ?? 0;
    }

    protected override void End(SkillCharacter character)
    {
        casterLocks?.Release(lockId);
        casterLocks = null;
    }

    private RemovalLockComponent? casterLocks;
    private int lockId;

    protected override void Tick(float deltaTime)
    {
        if (IsFinished() || TargetEntity?.GetComponent<HealthComponent>() is not { } health) return;
        tickTimer -= deltaTime;
        if (tickTimer < 0f)
        {
            tickTimer = config.interval;
            if (Caster?.GetComponent<CharacterStats>() is { } casterStats && TargetEntity.GetComponent<CharacterMovement>() is { } movement)
            {
                var sources = parentSkill is not null && skillId is { } id
                    ? new DamageSourceChain(DamageSource.FromSkill(parentSkill, id)).Append(DamageSource.FromModifier(this))
                    : new DamageSourceChain(DamageSource.FromModifier(this));
                var at = new System.Numerics.Vector2(movement.Position.X, movement.Position.Y);
                // A tick wears the victim down to 1 hit point but never kills.
                health.AddDamage(new DamageInfo(sources, config.damageScale, false, 1f, 1f, Caster.Id, at, at, casterStats, false,
                    config.ShowDeathBehavior(), false, false).SetCanKill(false));
                Hits++;
            }
        }
        if (health.Hp <= 1) deathLifetime.End();
    }
}

/// <summary>
/// Holds the target's animations or its movement while it lasts; a skill the target starts lets it go at once. The
/// pauses nest with every other pause of the same kind.
/// </summary>
public abstract class PauseModifierLogic : BaseModifierLogic
{
    private readonly ModifierKind kind;
    private SkillCharacter? listening;
    private bool paused;

    protected PauseModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        kind = info.GetKind() is ModifierKind.PauseAnimation or ModifierKind.PauseMovement
            ? info.GetKind()
            : throw new ArgumentException("A pause modifier pauses animations or movement, not " + info.GetKind(), nameof(info));
    }

    public override ModifierKind Type() => kind;

    public override bool IsPositive() => false;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    public bool Paused => paused;

    protected override void OnApply(SkillCharacter character)
    {
        if (TargetEntity is null) return;
        paused = true;
        if (kind == ModifierKind.PauseAnimation) TargetEntity.GetComponent<KV.Combat.Animations.AnimationHolder>()?.Player()?.Pause();
        else TargetEntity.GetComponent<CharacterMovement>()?.Pause();
        listening = character;
        character.SkillCast += OnTargetSkill;
    }

    private void OnTargetSkill(object? sender, SkillCastEventArgs e) => Release();

    private void Release()
    {
        if (listening is not null) listening.SkillCast -= OnTargetSkill;
        listening = null;
        if (!paused || TargetEntity is null) return;
        paused = false;
        if (kind == ModifierKind.PauseAnimation) TargetEntity.GetComponent<KV.Combat.Animations.AnimationHolder>()?.Player()?.Resume();
        else TargetEntity.GetComponent<CharacterMovement>()?.Resume();
    }

    protected override void End(SkillCharacter character) => Release();
}

/// <summary>Holds the target's animations while it lasts.</summary>
public sealed class PauseAnimationModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : PauseModifierLogic(info, caster, targetEntity, target, environment);

/// <summary>Holds the target's movement while it lasts.</summary>
public sealed class PauseMovementModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : PauseModifierLogic(info, caster, targetEntity, target, environment);

/// <summary>
/// The shock: while it lasts the target takes bonus damage, scaled by the shock scales of both sides, and every hit
/// its character deals or takes shows the shock effect on the hit character for the modifier's duration.
/// </summary>
public sealed class StaticModifierLogic : StatAdjustingModifierLogic
{
    private readonly StaticModifierConfig config;
    private readonly float baseDuration;

    public StaticModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        config = (StaticModifierConfig)info.GetConfig();
        baseDuration = DamageOverTimeModifierLogic.ConfiguredSeconds(info.LifetimeConfigs());
    }

    /// <summary>Shock effects shown so far.</summary>
    public int EffectsShown { get; private set; }

    public override ModifierKind Type() => ModifierKind.Static;

    public override bool IsPositive() => false;

    protected override void OnApply(SkillCharacter character)
    {
        var down = TargetStats is { } ts ? StatRead.Value(ts, StatType.ShockDmgDownScale) : 0f;
        var up = Caster?.GetComponent<CharacterStats>() is { } cs ? StatRead.Value(cs, StatType.ShockDmgUpScale) : 0f;
        Add(StatType.StatusModifier, StatOperator.Addition, config.bonusDmg * (1f + down) * (1f + up));
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage);
        if (config.ShowStoredPrefab() is not { } template) return;
        var made = Environment?.InstantiateObject(template) ?? template.Instantiate();
        made.Transform.Position = victim.Position();
        Kelvaron.Engine.EngineObject.Destroy(made, baseDuration);
        EffectsShown++;
    }
}

/// <summary>Gives the holder aether each time it is hit; several stack when their configuration says so.</summary>
public sealed class AetherOnDamagedModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly AetherOnDamagedModifierConfig config = (AetherOnDamagedModifierConfig)info.GetConfig();

    /// <summary>Scales the aether of each hit (a passive sets it to its power scale).</summary>
    public float Scale { get; set; } = 1f;

    public override ModifierKind Type() => ModifierKind.AetherOnDamaged;

    public override bool IsBuff() => true;

    protected override void OnApply(SkillCharacter character) { }

    public override StackPolicy StackPolicyFor(Modifier arriving) => config.stack ? StackPolicy.Stack : StackPolicy.None;

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage);
        if (IsApplied && ReferenceEquals(victim, Target)) TargetEntity?.GetComponent<AetherComponent>()?.Gain((int)(config.aether * Scale));
    }
}

/// <summary>Gives the holder an amount of aether every period while it lasts; a long frame never gives more than one amount.</summary>
public sealed class AetherRecoveryModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly AetherRecoveryModifierConfig config = (AetherRecoveryModifierConfig)info.GetConfig();
    private float timer;

    public override ModifierKind Type() => ModifierKind.AetherRecovery;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    protected override void OnApply(SkillCharacter character) { }

    protected override void Tick(float deltaTime)
    {
        timer += deltaTime;
        if (timer < config.period) return;
        timer = 0f;
        TargetEntity?.GetComponent<AetherComponent>()?.Gain(config.amount);
    }
}

/// <summary>Raises the holder's maximum aether while it lasts.</summary>
public sealed class MaxAetherModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private AetherComponent? raised;

    public override ModifierKind Type() => ModifierKind.MaxAether;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    private int Value => ((MaxAetherModifierConfig)((ConfigModifierInfo<BaseModifierConfig>)Info).GetConfig()).value;

    protected override void OnApply(SkillCharacter character)
    {
        raised = TargetEntity?.GetComponent<AetherComponent>();
        raised?.IncreaseMaximum(Value);
    }

    protected override void End(SkillCharacter character)
    {
        raised?.IncreaseMaximum(-Value);
        raised = null;
    }
}

/// <summary>Only marks its holder while it lasts; other logics ask whether a character carries it.</summary>
public sealed class DarkEnergyModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.DarkEnergy;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    protected override void OnApply(SkillCharacter character) { }
}

/// <summary>Heals the holder for the hits its caster's character deals: a share of the damage, or a fixed amount.</summary>
public sealed class LifeStealModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly LifeStealModifierConfig config = (LifeStealModifierConfig)info.GetConfig();

    public override ModifierKind Type() => ModifierKind.LifeSteal;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    protected override void OnApply(SkillCharacter character) { }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage);
        if (!IsApplied || !ReferenceEquals(attacker, Caster.CharacterOfOrNull())) return;
        var amount = config.specific ? (int)config.percent : (int)(config.percent * damage);
        if (amount > 0) TargetEntity?.GetComponent<HealthComponent>()?.Heal(amount, true);
    }
}

/// <summary>
/// Hides the target while it lasts: its invisible toggle goes on, its renderers (all, or those named) are switched off
/// and the named child objects are deactivated; all of it comes back when the modifier ends.
/// </summary>
public sealed class InvisibleModifierLogic : BaseModifierLogic
{
    private readonly InvisibleModifierConfig config;
    private KV.Combat.World.CreatureSceneObject? creature;
    private readonly List<Kelvaron.Engine.GameObject> deactivated = new();
    private StatModifier? toggle;

    public InvisibleModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment) => config = (InvisibleModifierConfig)info.GetConfig();

    public override ModifierKind Type() => ModifierKind.Invisible;

    public override bool IsBuff() => true;

    protected override void OnApply(SkillCharacter character)
    {
        if (config.invisibleStats && TargetEntity?.GetComponent<CharacterStats>() is { } stats && stats.TryGetStat(StatType.Invisible, out var invisible))
            toggle = invisible.AddModifier(StatOperator.Toggle, 1);
        creature = TargetEntity?.GetComponent<KV.Combat.World.CreatureSceneObject>();
        if (creature is not null)
        {
            if (config.renderersName == InvisibleModifierConfig.ALL) creature.HideRenderers();
            else
                foreach (var name in config.ListAffectedRenderersName()) creature.DisableRenderersNamed(name);
        }
        if (config.gameObjectsName == InvisibleModifierConfig.NONE || character.SceneObject() is not { } root) return;
        foreach (var name in config.gameObjectsName.Split(' '))
        {
            try
            {
                var child = root.Transform.FindDescendant(name) ?? throw new InvalidOperationException("No child object named '" + name + "' to hide");
                child.GameObject.SetActive(false);
                deactivated.Add(child.GameObject);
            }
            catch (Exception e)
            {
                Kelvaron.Engine.Log.Exception(e);
            }
        }
    }

    protected override void End(SkillCharacter character)
    {
        if (toggle is not null && TargetEntity?.GetComponent<CharacterStats>() is { } stats) stats.RequireStat(StatType.Invisible).RemoveModifier(toggle);
        toggle = null;
        if (creature is not null)
        {
            if (config.renderersName == InvisibleModifierConfig.ALL) creature.ShowRenderers();
            else
                foreach (var name in config.ListAffectedRenderersName()) creature.EnableRenderersNamed(name);
        }
        creature = null;
        foreach (var child in deactivated)
            if (!child.IsDestroyed) child.SetActive(true);
        deactivated.Clear();
    }
}

/// <summary>Sets or grows the size of the target's model while it lasts and puts the size back at its end.</summary>
public sealed class ScaleModifierLogic : BaseModifierLogic
{
    private readonly ScaleModifierConfig config;
    private readonly System.Numerics.Vector3 initialScale;
    private ScaleModifierConfig.Mode mode;

    public ScaleModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        config = (ScaleModifierConfig)info.GetConfig();
        initialScale = Model?.LocalScale ?? System.Numerics.Vector3.Zero;
    }

    public override ModifierKind Type() => ModifierKind.Scale;

    public override bool IsBuff() => true;

    private Kelvaron.Engine.Transform? Model => Target.SceneObject()?.Transform;

    protected override void OnApply(SkillCharacter character)
    {
        mode = config.ShowMode();
        if (Model is not { } model) return;
        model.LocalScale = mode switch
        {
            ScaleModifierConfig.Mode.Assignment => config.scaleValue,
            ScaleModifierConfig.Mode.Increment => model.LocalScale + config.scaleValue,
            _ => throw new InvalidOperationException("Missing logic to handle scale mode of " + mode),
        };
    }

    protected override void End(SkillCharacter character)
    {
        if (Model is not { } model) return;
        model.LocalScale = mode switch
        {
            ScaleModifierConfig.Mode.Assignment => initialScale,
            ScaleModifierConfig.Mode.Increment => model.LocalScale - config.scaleValue,
            _ => throw new InvalidOperationException("Missing logic to handle scale mode of " + mode),
        };
    }
}

/// <summary>
/// Plays one sound for the target, picked at random (a character's own clips first), through the fight's combat sound
/// player: the skill's id is the sound's key, held to the configured interval between plays. Without a fight (a
/// gallery) the clip plays at once.
/// </summary>
/// <remarks>The sound is throttled under the id of <paramref name="skill"/>, the skill that applied it.</remarks>
public sealed class SfxModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment, Skill? skill = null) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly SfxModifierConfig config = (SfxModifierConfig)info.GetConfig();

    public override ModifierKind Type() => ModifierKind.Sfx;

    public override bool IsBuff() => true;

    /// <summary>The clip it asked for, once begun (none when it had nothing to play).</summary>
    public KV.Combat.Skills.SfxSound? Played { get; private set; }

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info) => [new DurationLifetime(0.1f)];

    protected override void OnApply(SkillCharacter character)
    {
        var player = SoundPlayerOf(TargetEntity) ?? SoundPlayerOf(Caster);
        var key = skill?.GetSkillId().ToString();
        if (player is not null && key is not null) player.RegisterInterval(new KV.Combat.Sfx.PlaybackInterval(key, config.interval));
        var clip = Pick(config, character.CharacterId().ToString());
        if (clip is null || clip.audioPath.Length == 0) return;
        Played = clip;
        if (player is not null && key is not null) player.AddRequest(new KV.Combat.Sfx.PlaybackRequest(key, clip.audioPath, clip.volume, clip.pitch));
        else Environment?.PlaySfx(clip.audioPath, clip.volume, false, clip.pitch, static (_, _) => { });
    }

    private static KV.Combat.Sfx.SfxPlayer? SoundPlayerOf(Entity? entity) => entity?.World.SystemManager.GetSystem<KV.Combat.Sfx.SfxPlayer>();

    /// <summary>A clip of the last override for the character that has any, else one of the general clips.</summary>
    public static KV.Combat.Skills.SfxSound? Pick(SfxModifierConfig config, string characterId)
    {
        KV.Combat.Skills.SfxSound? picked = null;
        foreach (var entry in config.overrides)
            if (entry.charId == characterId && entry.audioClips.Count > 0) picked = entry.PickSound();
        if (picked is not null || config.audioClips.Count == 0) return picked;
        return config.audioClips[Kelvaron.Engine.GameRandom.Range(0, config.audioClips.Count)];
    }
}

/// <summary>Makes its parent skill fire one of its own events once the modifier's delay has passed.</summary>
public sealed class ParentSkillEventDispatcherModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity,
    SkillCharacter target, IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.ParentSkillEventDispatcher;

    public override bool IsBuff() => true;

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info) => [new DurationLifetime(0.1f)];

    protected override void OnApply(SkillCharacter character) =>
        Info.GetParentSkill()?.TriggerEventFrames(((ParentSkillEventDispatcherModifierConfig)((ConfigModifierInfo<BaseModifierConfig>)Info).GetConfig()).eventId, null);
}

/// <summary>
/// Bleeding: once the target has walked a first stretch, every further stretch it walks sideways hurts it by a share
/// of its hit points and shows the bleed effect on it, which follows it until its particles are done.
/// </summary>
public sealed class BleedModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly BleedModifierConfig config = (BleedModifierConfig)info.GetConfig();
    private readonly List<(Kelvaron.Engine.GameObject Effect, float Age)> followers = new();
    private System.Numerics.Vector3 lastPosition;
    private float movedDistance;
    private float stretch;
    private bool begun;

    public override ModifierKind Type() => ModifierKind.Bleed;

    public override bool IsPositive() => false;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    public int Hits { get; private set; }

    protected override void OnApply(SkillCharacter character)
    {
        begun = true;
        lastPosition = character.Position();
    }

    protected override void Tick(float deltaTime)
    {
        if (!begun) return;
        var at = Target.Position();
        var d = MathF.Abs(at.X - lastPosition.X);
        movedDistance += d;
        if (movedDistance >= config.maxDistance)
        {
            stretch += d;
            if (stretch >= config.triggerDistance && config.triggerDistance > 0f)
            {
                stretch -= config.triggerDistance;
                Bleed(at);
            }
        }
        lastPosition = at;
        for (var i = followers.Count - 1; i >= 0; i--)
        {
            var (effect, age) = followers[i];
            age += deltaTime;
            if (effect.IsDestroyed || Spent(effect, age))
            {
                if (!effect.IsDestroyed) Kelvaron.Engine.EngineObject.Destroy(effect);
                followers.RemoveAt(i);
                continue;
            }
            effect.Transform.Position = at;
            followers[i] = (effect, age);
        }
    }

    /// <summary>An effect with particles goes once none is alive (at the latest after 5 s); one without, after 1 s.</summary>
    private static bool Spent(Kelvaron.Engine.GameObject effect, float age)
    {
        var particles = effect.GetComponentsInChildren<Kelvaron.Engine.ParticleSystem>(true);
        if (particles.Count == 0) return age >= 1f;
        return age >= 5f || particles.All(p => !p.IsAlive());
    }

    private void Bleed(System.Numerics.Vector3 at)
    {
        if (TargetEntity?.GetComponent<HealthComponent>() is { } health && Caster?.GetComponent<CharacterStats>() is { } casterStats && config.distance > 0f)
        {
            var point = new System.Numerics.Vector2(at.X, at.Y);
            health.AddDamage(new DamageInfo(new DamageSourceChain(DamageSource.FromModifier(this)), config.percent / config.distance * config.triggerDistance, true,
                1f, 1f, Caster.Id, point, point, casterStats, false, KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral, true, true)
                .SetCanKill(false));
            Hits++;
        }
        if (config.ShowStoredPrefab() is not { } template) return;
        var made = Environment?.InstantiateObject(template) ?? template.Instantiate();
        made.Transform.Position = at;
        followers.Add((made, 0f));
    }

    protected override void End(SkillCharacter character)
    {
        foreach (var (effect, _) in followers)
            if (!effect.IsDestroyed) Kelvaron.Engine.EngineObject.Destroy(effect);
        followers.Clear();
    }
}

/// <summary>
/// Lets a stunned hero shake the stun off: every turn of the stick from one side to the other shortens the running
/// stun by the reduction and shakes the hero; the shortening is taken back when the modifier ends.
/// </summary>
public sealed class StunBreakModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : StatAdjustingModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly StunBreakModifierConfig config = (StunBreakModifierConfig)info.GetConfig();
    private VibrateModifierLogic? lastVibration;

    public override ModifierKind Type() => ModifierKind.StunBreak;

    public override bool IsBuff() => true;

    public int Flips { get; private set; }

    protected override void OnApply(SkillCharacter character) { }

    protected override void Tick(float deltaTime)
    {
        if (TargetEntity?.GetComponent<KV.Combat.Hero.HeroController>()?.Input is not { } input || !input.HasTurned()) return;
        Flips++;
        Add(StatType.ExtraStunDuration, StatOperator.Addition, -config.reduction);
        if (ModifierInfoFactory.Create(config.vibrate, null) is not VibrateModifierInfo shake) return;
        lastVibration = new VibrateModifierLogic(shake, Caster, TargetEntity, Target, Environment);
        Target.AddModifier(lastVibration);
    }

    protected override void End(SkillCharacter character)
    {
        base.End(character);
        if (lastVibration is not null) Target.RemoveModifier(lastVibration);
        lastVibration = null;
    }
}

/// <summary>What the cooldown-cutting logics share: shortening the cooldowns and recharges of a holder's skills.</summary>
public static class CooldownCuts
{
    /// <summary>Shortens every cooldown of the requirement by <paramref name="cooldown"/> and every current recharge by <paramref name="recharge"/> seconds.</summary>
    public static void Cut(CastingRequirement requirement, float cooldown, float recharge)
    {
        foreach (var resource in requirement.Resources)
        {
            switch (resource)
            {
                case CooldownResource c: c.Timer.ReduceRemaining(cooldown); break;
                case RechargingChargeResource r: r.Cooldown.ReduceCurrentRecharge(recharge); break;
            }
        }
    }
}

/// <summary>Shortens at once the cooldowns of the holder's skills that are not passive: all of them, or only the applying skill's.</summary>
public sealed class CooldownBySecondModifierLogic : BaseModifierLogic
{
    private readonly CooldownBySecondModifierConfig config;
    private readonly SkillId? applyingSkill;
    private readonly float factor;

    public CooldownBySecondModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
        IEnvironment? environment, SkillId? applyingSkill) : base(info, caster, targetEntity, target, environment)
    {
        config = (CooldownBySecondModifierConfig)info.GetConfig();
        this.applyingSkill = applyingSkill;
        factor = config.statsAffection && targetEntity?.GetComponent<CharacterStats>() is { } stats
            ? StatRead.Value(stats, StatType.CooldownAndRechargeReductionScale)
            : 1f;
    }

    public override ModifierKind Type() => ModifierKind.CooldownBySecond;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info) => [new DurationLifetime(0.1f)];

    protected override void OnApply(SkillCharacter character)
    {
        var local = config.ShowMode() == CooldownBySecondModifierConfig.Mode.Local;
        foreach (var (id, requirement) in character.GetCastingRequirements())
        {
            if (SkillCategoryTable.GetGroup(id.Category) == SkillGroup.Passive || (local && id != applyingSkill)) continue;
            CooldownCuts.Cut(requirement, config.cdReduction * factor, config.rcReduction * factor);
        }
    }
}

/// <summary>Each hit of one of the holder's own skills of a producing category shortens the cooldowns of its skills of the consuming categories.</summary>
public sealed class CooldownBySecondUponHitTargetModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity,
    SkillCharacter target, IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly CooldownBySecondUponHitTargetModifierConfig config = (CooldownBySecondUponHitTargetModifierConfig)info.GetConfig();

    public override ModifierKind Type() => ModifierKind.CooldownBySecondUponHitTarget;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    protected override void OnApply(SkillCharacter character) { }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage);
        if (!IsApplied || skill is null || !ReferenceEquals(attacker, Target)) return;
        var id = skill.GetSkillId();
        if (!Target.GetCastingRequirements().ContainsKey(id) || !config.IsProducerInterested(id.Category)) return;
        foreach (var (other, requirement) in Target.GetCastingRequirements())
            if (config.IsConsumerInterested(other.Category)) CooldownCuts.Cut(requirement, config.cdReduction, config.rcReduction);
    }
}

/// <summary>Heals the holder when one of its combo skills hits: the skill's power × the share × its attack.</summary>
public sealed class HealByRawAtkUponEnemyHitModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity,
    SkillCharacter target, IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly HealByRawAtkUponEnemyHitModifierConfig config = (HealByRawAtkUponEnemyHitModifierConfig)info.GetConfig();

    public override ModifierKind Type() => ModifierKind.HealByRawAtkUponEnemyHit;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    protected override void OnApply(SkillCharacter character) { }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage);
        if (!IsApplied || skill is null || modifier is not null || !ReferenceEquals(attacker, Target)) return;
        var id = skill.GetSkillId();
        if (!Target.GetCastingRequirements().ContainsKey(id) || SkillCategoryTable.GetGroup(id.Category) != SkillGroup.Combo) return;
        if (TargetEntity?.GetComponent<CharacterStats>() is not { } stats || TargetEntity.GetComponent<HealthComponent>() is not { } health) return;
        var power = TargetEntity.GetComponent<EquippedSkillsComponent>()?.PowerScaleOf(id) ?? 1f;
        health.Heal((int)(power * config.percentage * StatRead.Value(stats, StatType.RawAtk)), true);
    }
}

/// <summary>A push like a stagger that leaves the target's running skill alone and plays its clip only when asked.</summary>
public sealed class DashModifierLogic(StaggerModifierInfo info, bool enableAnimation, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment, SkillCharacter? casterCharacter, System.Numerics.Vector2 sourcePosition)
    : StaggerModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
{
    public override ModifierKind Type() => ModifierKind.Dash;

    protected override bool InterruptsTargetSkill => false;

    protected override bool PlaysAnimation => enableAnimation;
}
