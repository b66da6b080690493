using KV.Combat.Damage;
using KV.Combat.World;

namespace KV.Combat.Hero;

/// <summary>What the skills of a fatally hit target made of the hit.</summary>
public readonly record struct FatalDamageResult(bool Handled, int Damage, int Health);

/// <summary>
/// Lets skills react to combat events: a killer's skills hear its kills, an attacker's skills hear each hit before it
/// is calculated, the hero's skills hear the hero's combo counts (0 when a combo ends), and a target's skills may
/// rewrite a hit that would be fatal. One per fight, made when the hero joins it.
/// </summary>
public sealed class HeroCombatEventRelay : DeathInterceptor
{
    private readonly EntityWorld world;
    private readonly Entity heroEntity;

    public HeroCombatEventRelay(EntityWorld world, DamageSystem? damageSystem, ComboTrackingSystem comboTracking, Entity heroEntity)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        ArgumentNullException.ThrowIfNull(comboTracking);
        this.heroEntity = heroEntity ?? throw new ArgumentNullException(nameof(heroEntity));
        DamageSystem = damageSystem;
        if (damageSystem is not null)
        {
            damageSystem.Killed += (_, e) => OnKill(e);
            damageSystem.AddDeathInterceptor(this);
        }
        comboTracking.AddComboListener(OnCombo);
        if (damageSystem is not null) damageSystem.BeforeDamage += (_, e) => OnPreDamage(e);
    }

    public EntityWorld World => world;
    public DamageSystem? DamageSystem { get; }

    /// <summary>
    /// Gives the fight world its relay when its main character joins: the world's damage system and combo tracking,
    /// registering the combo tracking when the world has none yet.
    /// </summary>
    public static void AttachWhenHeroArrives(PromiseWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        HeroCombatEventRelay? relay = null;
        world.EntityReady += (_, args) =>
        {
            if (relay is not null || args.Entity.GetComponent<CharacterRoleComponent>() is not { IsMainCharacter: true }) return;
            var systems = world.World.SystemManager;
            var combos = systems.GetSystem<ComboTrackingSystem>()
                         ?? systems.SetSystem(new ComboTrackingSystem(), GameLoopType.Update, ComboTrackingSystem.UpdateLayer);
            relay = new HeroCombatEventRelay(world.World, systems.GetSystem<DamageSystem>(), combos, args.Entity);
            args.Entity.AddComponent(relay);
        };
    }

    /// <summary>A kill: the killer's skills hear whom it killed and where the killing hits landed.</summary>
    public void OnKill(DeathEventArgs e)
    {
        if (e.Killer.CharacterOfOrNull() is not { } killer || e.Victim.CharacterOfOrNull() is not { } killed) return;
        killer.NotifyKillEnemy(killed, e.HitPoints, e.SkillSources);
    }

    /// <summary>A hit is about to be calculated: the attacker's skills hear it first.</summary>
    public void OnPreDamage(BeforeDamageEventArgs e)
    {
        if (e.Attacker.CharacterOfOrNull() is not { } attacker || e.target.CharacterOfOrNull() is not { } target) return;
        attacker.NotifyPreDamageCalculation(target, e.Source);
    }

    /// <summary>A fighter's combo changed; only the hero's reaches its skills.</summary>
    public void OnCombo(Entity entity, int count)
    {
        if (!ReferenceEquals(entity, heroEntity)) return;
        entity.CharacterOfOrNull()?.NotifyComboCount(count);
    }

    /// <summary>
    /// A hit would kill <paramref name="target"/>: its skills are asked in order and the first that handles the hit
    /// decides the damage and health; otherwise both stay as given.
    /// </summary>
    public FatalDamageResult OnFatalDamage(Entity? attacker, Entity target, int damage, int damageKind, int health)
    {
        var victim = target.CharacterOfOrNull();
        var source = attacker.CharacterOfOrNull();
        if (victim is null || source is null) return new FatalDamageResult(false, damage, health);
        return victim.NotifyReceiveFatalDamage(source, damage, damageKind, health, out var newDamage, out var newHealth)
            ? new FatalDamageResult(true, newDamage, newHealth)
            : new FatalDamageResult(false, damage, health);
    }

    /// <summary>The damage system's fatal-damage hook: a handled hit leaves the target at the health its skill chose.</summary>
    public InterceptResult Intercept(Entity? attacker, Entity victim, int damage, int hpBefore, int hpNow)
    {
        var result = OnFatalDamage(attacker, victim, damage, 0, hpBefore);
        return result.Handled ? new InterceptResult(true, result.Health, result.Damage) : new InterceptResult(false, hpNow, damage);
    }
}
