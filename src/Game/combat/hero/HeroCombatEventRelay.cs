using Kelvaron.Ecs;
using KV.Skills;

namespace KV.Combat.Hero;

/// <summary>What the skills of a fatally hit target made of the hit.</summary>
public readonly record struct FatalDamageResult(bool Handled, int Damage, int Health);

/// <summary>
/// Lets skills react to combat events: the hero's skills hear the hero's combo counts (0 when a combo ends), and a
/// target's skills may rewrite a hit that would be fatal. One per fight, made when the fight starts.
/// </summary>
public sealed class HeroCombatEventRelay
{
    private readonly EntityWorld world;
    private readonly Entity heroEntity;

    public HeroCombatEventRelay(EntityWorld world, ComboTrackingSystem comboTracking, Entity heroEntity)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        ArgumentNullException.ThrowIfNull(comboTracking);
        this.heroEntity = heroEntity ?? throw new ArgumentNullException(nameof(heroEntity));
        comboTracking.AddComboListener(OnCombo);
    }

    public EntityWorld World => world;

    /// <summary>A fighter's combo changed; only the hero's reaches its skills.</summary>
    public void OnCombo(Entity entity, int count)
    {
        if (!ReferenceEquals(entity, heroEntity)) return;
        CharacterOf(entity)?.NotifyComboCount(count);
    }

    /// <summary>
    /// A hit would kill <paramref name="target"/>: its skills are asked in order and the first that handles the hit
    /// decides the damage and health; otherwise both stay as given.
    /// </summary>
    public FatalDamageResult OnFatalDamage(Entity? attacker, Entity target, int damage, int damageKind, int health)
    {
        var victim = target is null ? null : CharacterOf(target);
        var source = attacker is null ? null : CharacterOf(attacker);
        if (victim is null || source is null) return new FatalDamageResult(false, damage, health);
        return victim.NotifyReceiveFatalDamage(source, damage, damageKind, health, out var newDamage, out var newHealth)
            ? new FatalDamageResult(true, newDamage, newHealth)
            : new FatalDamageResult(false, damage, health);
    }

    /// <summary>The fighting character of an entity; a fighter without one takes no part.</summary>
    private static SkillCharacter? CharacterOf(Entity entity) => entity.GetComponent<SkillCharacter>();
}
