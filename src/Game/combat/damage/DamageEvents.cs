/*
 * Carries the facts of hits, blocked effects, damage, deaths and heals from DamageSystem to its
 * event handlers, and lets a DeathInterceptor step in before a victim dies. The four blocked types
 * add nothing to HitEventArgs; DamageSystem.RaiseBlocked uses their runtime type to choose the
 * event. In one pass over a victim the damage events come first, then Killing and Killed, then
 * Healed.
 */
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Damage;

public class HitEventArgs(Entity? attacker, Entity target) : EventArgs
{
    public Entity? Attacker { get; } = attacker;
    public Entity target { get; } = target;
}

public sealed class BurnBlockedEventArgs(Entity? attacker, Entity target) : HitEventArgs(attacker, target);

public sealed class PoisonBlockedEventArgs(Entity? attacker, Entity target) : HitEventArgs(attacker, target);

public sealed class StaticBlockedEventArgs(Entity? attacker, Entity target) : HitEventArgs(attacker, target);

public sealed class ChillBlockedEventArgs(Entity? attacker, Entity target) : HitEventArgs(attacker, target);

public sealed class DamageEventArgs(Entity? attacker, Entity target, float hpLost, float damage, bool isCritical, SkillDamageType damageType,
    int shieldLost) : EventArgs
{
    public Entity? Attacker { get; } = attacker;
    public Entity target { get; } = target;
    /// <summary>
    /// For DamageDealt this and Damage both hold the rounded damage of one hit; for DamageTaken
    /// they are sums over the pass, this one of the points really lost.
    /// </summary>
    public float HpLost { get; } = hpLost;
    public float Damage { get; } = damage;
    public bool IsCritical { get; } = isCritical;
    public SkillDamageType DamageType { get; } = damageType;
    public int ShieldLost { get; } = shieldLost;
}

public sealed class DeathEventArgs(Entity? killer, Entity victim, List<Vector2> sourcePositions, List<Vector2> hitPoints, CP.DeathBehavior deathBehavior,
    List<DamageSource>? skillSources) : EventArgs
{
    public Entity? Killer { get; } = killer;
    public Entity Victim { get; } = victim;
    public List<Vector2> SourcePositions { get; } = sourcePositions;
    public List<Vector2> HitPoints { get; } = hitPoints;
    public CP.DeathBehavior DeathBehavior { get; } = deathBehavior;
    /// <summary>
    /// Null when no skill source was recorded in the pass.
    /// </summary>
    public List<DamageSource>? SkillSources { get; } = skillSources;

    /// <summary>A death that came from no direction: the dead character's death skill is cast without one.</summary>
    public bool NoDirection { get; init; }
}

public sealed class HealEventArgs(Entity entity, List<HealEntry> heals) : EventArgs
{
    public Entity Entity { get; } = entity;
    /// <summary>
    /// The health component's own list, whose heals are cleared once the handlers return, so a
    /// handler must not rely on it later.
    /// </summary>
    public List<HealEntry> Heals { get; } = heals;
}

public sealed class BeforeDamageEventArgs(Entity? attacker, Entity target, DamageSourceChain source) : EventArgs
{
    public Entity? Attacker { get; } = attacker;
    public Entity target { get; } = target;
    public DamageSourceChain Source { get; } = source;
}

/// <summary>What a death interceptor decided about a victim brought to 0.</summary>
public readonly record struct InterceptResult(bool Intercepted, int Hp, int Damage);

/// <summary>Gets a say before a victim brought below 1 hit point dies (a resurrection, for example).</summary>
public interface DeathInterceptor
{
    /// <summary>
    /// Called after the damage was taken off; when the result says Intercepted, its Hp becomes the
    /// victim's hit points.
    /// </summary>
    InterceptResult Intercept(Entity? attacker, Entity victim, int damage, int hpBefore, int hpNow);
}
