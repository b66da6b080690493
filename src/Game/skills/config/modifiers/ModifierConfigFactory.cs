/*
 * Turns a modifier kind into a new configuration object, which suits callers that know the kind
 * only at run time. CreateModifierConfig looks the kind up in a table of small functions and runs
 * the one it finds; the constructor of the chosen class then sets the kind and the defaults. Each
 * call builds a separate object, so a caller can fill in its fields without touching another's. A
 * kind missing from the table raises InvalidOperationException with the kind in the message, so a
 * new configuration class can be created here only after it gets an entry.
 */
namespace KV.Combat.Skills.Modifiers;

/// <summary>Makes a configuration with all its defaults for a modifier kind.</summary>
public static class ModifierConfigFactory
{
    /// <summary>
    /// Built once, when the class is first used, and only read afterwards. The entries are
    /// functions and not ready objects, so nothing is constructed until a kind is asked for and no
    /// instance is shared. Nothing compares a key with the kind its class passes to the base
    /// constructor, so keep them in step: MovementSpeed2 must lead to MoveSpeed2ModifierConfig,
    /// because its parent class would report MovementSpeed. Keys are set through the indexer, so a
    /// kind entered twice raises no error and the later entry silently wins; check for an existing
    /// line before adding one.
    /// </summary>
    private static readonly Dictionary<ModifierType, Func<BaseModifierConfig>> Makers = new()
    {
        [ModifierType.Stagger] = () => new StaggerModifierConfig(),
        [ModifierType.Stun] = () => new StunModifierConfig(),
        [ModifierType.Trip] = () => new TripModifierConfig(),
        [ModifierType.Launcher] = () => new LauncherModifierConfig(),
        [ModifierType.Blast] = () => new BlastModifierConfig(),
        [ModifierType.Knockdown] = () => new KnockdownModifierConfig(),
        [ModifierType.Shackle] = () => new ShackleModifierConfig(),
        [ModifierType.Ragdoll] = () => new RagdollModifierConfig(),
        [ModifierType.Sleep] = () => new SleepModifierConfig(),
        [ModifierType.Freeze] = () => new FreezeModifierConfig(),
        [ModifierType.Vanish] = () => new VanishModifierConfig(),
        [ModifierType.Immune] = () => new ImmuneModifierConfig(),
        [ModifierType.MovementSpeed] = () => new MoveSpeedModifierConfig(),
        [ModifierType.Healing] = () => new HealingModifierConfig(),
        [ModifierType.KnockbackWeight] = () => new KnockbackWeightModifierConfig(),
        [ModifierType.KnockdownWeight] = () => new KnockdownWeightModifierConfig(),
        [ModifierType.Static] = () => new StaticModifierConfig(),
        [ModifierType.Bleed] = () => new BleedModifierConfig(),
        [ModifierType.LockFrame] = () => new LockFrameModifierConfig(),
        [ModifierType.AdvancedFrameToSelf] = () => new AdvancedFrameModifierConfig(),
        [ModifierType.Vibrate] = () => new VibrateModifierConfig(),
        [ModifierType.CameraFxShake] = () => new CameraShakeFxConfig(),
        [ModifierType.PlayImpactVfx] = () => new ImpactVfxModifierConfig(),
        [ModifierType.PauseMovement] = () => new PauseMovementModifierConfig(),
        [ModifierType.PauseAnimation] = () => new PauseAnimationModifierConfig(),
        [ModifierType.PlayAnimation] = () => new PlayAnimationModifierConfig(),
        [ModifierType.DamageOverTime] = () => new DamageOverTimeModifierConfig(),
        [ModifierType.HitboxTransform] = () => new HitboxTransformModifierConfig(),
        [ModifierType.Stats] = () => new StatsModifierConfig(),
        [ModifierType.Invisible] = () => new InvisibleModifierConfig(),
        [ModifierType.Dash] = () => new DashModifierConfig(),
        [ModifierType.ColliderConfig] = () => new ColliderConfigModifierConfig(),
        [ModifierType.SuperArmor] = () => new SuperArmorModifierConfig(),
        [ModifierType.WeakArmor] = () => new WeakArmorModifierConfig(),
        [ModifierType.Scale] = () => new ScaleModifierConfig(),
        [ModifierType.MovementSpeed2] = () => new MoveSpeed2ModifierConfig(),
        [ModifierType.StunBreak] = () => new StunBreakModifierConfig(),
        [ModifierType.IkAnimation] = () => new IkModifierConfig(),
        [ModifierType.AetherOnDamaged] = () => new AetherOnDamagedModifierConfig(),
        [ModifierType.Sfx] = () => new SfxModifierConfig(),
        [ModifierType.HpShield] = () => new HpShieldModifierConfig(),
        [ModifierType.LifeSteal] = () => new LifeStealModifierConfig(),
        [ModifierType.MaxCooldown] = () => new MaxCooldownModifierConfig(),
        [ModifierType.MaxAether] = () => new MaxAetherModifierConfig(),
        [ModifierType.AetherRecovery] = () => new AetherRecoveryModifierConfig(),
        [ModifierType.ParentSkillEventDispatcher] = () => new ParentSkillEventDispatcherModifierConfig(),
        [ModifierType.CooldownBySecond] = () => new CooldownBySecondModifierConfig(),
        [ModifierType.SuperAtk] = () => new SuperAtkModifierConfig(),
        [ModifierType.AttachedVfx] = () => new AttachedVfxModifierConfig(),
        [ModifierType.ComboDamageType] = () => new ComboDamageTypeModifierConfig(),
        [ModifierType.DamageTypeOverride] = () => new DamageTypeOverrideModifierConfig(),
        [ModifierType.Wind] = () => new WindModifierConfig(),
        [ModifierType.Recast] = () => new RecastModifierConfig(),
        [ModifierType.CcBreakByInput] = () => new CcBreakByInputModifierConfig(),
        [ModifierType.CooldownBySecondUponHitTarget] = () => new CooldownBySecondUponHitTargetModifierConfig(),
        [ModifierType.DarkEnergy] = () => new DarkEnergyModifierConfig(),
        [ModifierType.HealByRawAtkUponEnemyHit] = () => new HealByRawAtkUponEnemyHitModifierConfig(),
    };

    /// <summary>A new configuration of the kind's class with all defaults; a kind without a class fails by name.</summary>
    public static BaseModifierConfig CreateModifierConfig(ModifierType type) =>
        Makers.TryGetValue(type, out var make)
            ? make()
            : throw new InvalidOperationException("Missing logic to create modifier config of type " + type);
}
