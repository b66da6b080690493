using System.Numerics;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Skills;

public enum DamageSourceType
{
    Skill = 0,
    Modifier = 1,
    DieSystem = 2,
}

/// <summary>Where a damage came from: a skill, a modifier or the die system.</summary>
public class DamageSource(DamageSourceType type, object? value)
{
    public DamageSourceType type { get; } = type;
    public object? value { get; } = value;
}

/// <summary>A skill's damage, with the skill id and the projectile that hit (if any).</summary>
public sealed class SkillDamageSource(Skill skill, SkillId skillId, Projectile? projectile) : DamageSource(DamageSourceType.Skill, skill)
{
    public SkillId SkillId { get; } = skillId;
    public Projectile? Projectile { get; } = projectile;
    public Skill Skill => (Skill)value!;
}

/// <summary>The ordered sources of one damage; the first is its origin. Never empty.</summary>
public sealed class DamageSourceChain
{
    private readonly List<DamageSource> sources = new();

    public DamageSourceChain(DamageSource origin) => sources.Add(origin ?? throw new ArgumentNullException(nameof(origin)));

    public IReadOnlyList<DamageSource> Sources => sources;
    public DamageSource Origin => sources[0];

    public void Add(DamageSource source) => sources.Add(source);
}

/// <summary>
/// One hit as the damage system will read it: scales, positions, the attacker, and the modifiers to apply at each
/// on-hit phase. Queued on the victim's health; nothing changes hit points directly.
/// </summary>
public sealed class DamageInfo
{
    public DamageInfo(DamageSourceChain sources, float damageScale, bool isHpPercent, float targetScale, float powerScale, int attackerId,
        Vector2 sourcePosition, Vector2 hitPosition, object? attackerStats, bool isImpact, CP.DeathBehavior deathBehavior, bool casterMustBeAlive,
        bool percentOfMaximum)
    {
        this.sources = sources;
        this.damageScale = damageScale;
        this.isHpPercent = isHpPercent;
        this.targetScale = targetScale;
        this.powerScale = powerScale;
        this.attackerId = attackerId;
        this.sourcePosition = sourcePosition;
        this.hitPosition = hitPosition;
        this.attackerStats = attackerStats;
        this.isImpact = isImpact;
        this.deathBehavior = deathBehavior;
        this.casterMustBeAlive = casterMustBeAlive;
        this.percentOfMaximum = percentOfMaximum;
    }

    public readonly DamageSourceChain sources;
    public readonly float damageScale;
    public readonly bool isHpPercent;
    public readonly float targetScale;
    public readonly float powerScale;
    public readonly int attackerId;

    /// <summary>
    /// The modifier configurations to apply at each on-hit phase. The modifier information built from them comes with
    /// the modifier runtime; until then the configurations themselves are carried.
    /// </summary>
    public readonly Dictionary<CP.OnHitPhase, List<BaseModifierConfig>> modifiersByPhase = new();

    public readonly bool isImpact;
    public readonly Vector2 sourcePosition;
    public readonly Vector2 hitPosition;
    public readonly object? attackerStats;
    public readonly CP.DeathBehavior deathBehavior;
    public readonly bool casterMustBeAlive;
    public readonly bool percentOfMaximum;
    public bool canKill = true;
    public bool showOnHud;

    public void AddModifier(CP.OnHitPhase phase, BaseModifierConfig config)
    {
        if (!modifiersByPhase.TryGetValue(phase, out var list)) modifiersByPhase[phase] = list = new List<BaseModifierConfig>();
        list.Add(config);
    }

    public override string ToString() =>
        $"DamageInfo{{source={(sources.Origin as SkillDamageSource)?.SkillId}, damageScale={damageScale}, targetScale={targetScale}, attacker={attackerId}}}";
}
