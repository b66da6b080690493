using KV.Combat.Skills.Projectiles;
using KV.Combat.Stats;
using KV.Skills.Modifiers;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Skills;

public enum DamageSourceType
{
    Skill = 0,
    Modifier = 1,
    DieSystem = 2,
}

/// <summary>Where a damage came from: a skill, a modifier or the die system.</summary>
public class DamageSource
{
    protected DamageSource(DamageSourceType type, object? value)
    {
        this.type = type;
        this.value = value;
    }

    public readonly DamageSourceType type;

    /// <summary>The source object: the skill, the modifier, or none for the die system.</summary>
    public readonly object? value;

    public static SkillDamageSource FromSkill(Skill skill, SkillId skillId) => new(skill, skillId, null);

    public static SkillDamageSource FromSkill(Skill skill, SkillId skillId, Projectile? projectile) => new(skill, skillId, projectile);

    public static DamageSource FromModifier(Modifier modifier) => new(DamageSourceType.Modifier, modifier);

    public static DamageSource FromDieSystem() => new(DamageSourceType.DieSystem, null);
}

/// <summary>A skill's damage, with the skill id and the projectile that hit (none for an impact).</summary>
public sealed class SkillDamageSource : DamageSource
{
    internal SkillDamageSource(Skill? skill, SkillId skillId, Projectile? projectile) : base(DamageSourceType.Skill, skill)
    {
        SkillId = skillId;
        Projectile = projectile;
    }

    public SkillId SkillId { get; }
    public Projectile? Projectile { get; }

    public Skill? GetSkill() => value as Skill;
}

/// <summary>The ordered sources of one damage; the first is its origin, later ones passed it on. Never empty.</summary>
public sealed class DamageSourceChain
{
    private readonly List<DamageSource> sources = new(2);

    public DamageSourceChain(DamageSource first) => sources.Add(first ?? throw new ArgumentNullException(nameof(first), "first is null"));

    public IReadOnlyList<DamageSource> Sources => sources;

    public DamageSource First => sources[0];

    public DamageSourceChain Append(DamageSource source)
    {
        sources.Add(source ?? throw new ArgumentNullException(nameof(source), "source is null"));
        return this;
    }

    public bool Contains(DamageSourceType type) => Find(type) is not null;

    public DamageSource? Find(DamageSourceType type)
    {
        for (var i = 0; i < sources.Count; i++)
            if (sources[i].type == type) return sources[i];
        return null;
    }
}

/// <summary>
/// One hit as the damage system will read it: scales, the attacker's stats as they were, positions, and the modifier
/// information to apply at each on-hit phase. Queued on the victim's health; nothing changes hit points directly.
/// </summary>
public sealed class DamageInfo
{
    public DamageInfo(DamageSourceChain sources, float damageScale, bool isHpPercent, float targetScale, float powerScale, int attackerId,
        Vector2 sourcePosition, Vector2 hitPosition, CharacterStats? attackerStats, bool isImpact, CP.DeathBehavior deathBehavior,
        bool casterMustBeAlive, bool percentOfMaximum)
    {
        this.sources = sources ?? throw new ArgumentNullException(nameof(sources), "sources is null");
        this.damageScale = damageScale;
        this.isHpPercent = isHpPercent;
        this.targetScale = targetScale;
        this.powerScale = powerScale;
        this.attackerId = attackerId;
        this.sourcePosition = sourcePosition;
        this.hitPosition = hitPosition;
        this.attackerStats = attackerStats ?? throw new ArgumentNullException(nameof(attackerStats), "null character stats");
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
    public readonly Dictionary<CP.OnHitPhase, List<IModifierInfo>> modifiersByPhase = new();
    public readonly bool isImpact;
    public readonly Vector2 sourcePosition;
    public readonly Vector2 hitPosition;
    public readonly CharacterStats attackerStats;
    public readonly CP.DeathBehavior deathBehavior;
    public readonly bool casterMustBeAlive;
    public readonly bool percentOfMaximum;
    public bool canKill { get; private set; } = true;
    public bool showOnHud { get; private set; }

    public void AddModifierInfo(CP.OnHitPhase phase, IModifierInfo? info)
    {
        if (info is null) return;
        if (!modifiersByPhase.TryGetValue(phase, out var list)) modifiersByPhase[phase] = list = new List<IModifierInfo>();
        list.Add(info);
    }

    /// <summary>The information of a phase, or an empty list.</summary>
    public IReadOnlyList<IModifierInfo> ModifiersOf(CP.OnHitPhase phase) =>
        modifiersByPhase.TryGetValue(phase, out var list) ? list : Array.Empty<IModifierInfo>();

    public DamageInfo SetCanKill(bool value)
    {
        canKill = value;
        return this;
    }

    public DamageInfo SetShowOnHud(bool value)
    {
        showOnHud = value;
        return this;
    }

    public override string ToString() =>
        $"DamageInfo{{source={(sources.First as SkillDamageSource)?.SkillId}, damageScale={damageScale}, targetScale={targetScale}, attacker={attackerId}}}";
}
