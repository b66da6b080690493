using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

// The informations that read their configuration on demand, each keeping its configuration as its own class. The
// factory fixes their side, their skill, their dependence and their effects by their kind.

/// <summary>The information of aether gained on every blow taken.</summary>
public sealed class AetherOnDamagedModifierInfo(ModifierKind kind, ModifierTarget target, AetherOnDamagedModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<AetherOnDamagedModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of aether recovered faster or slower.</summary>
public sealed class AetherRecoveryModifierInfo(ModifierKind kind, ModifierTarget target, AetherRecoveryModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<AetherRecoveryModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of an effect object held on the character.</summary>
public sealed class AttachedVfxModifierInfo(ModifierKind kind, ModifierTarget target, AttachedVfxModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<AttachedVfxModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a bleed: blood drops that seek its caster, then a blood that ends it.</summary>
public sealed class BleedModifierInfo(ModifierKind kind, ModifierTarget target, BleedModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<BleedModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a camera shake.</summary>
public sealed class CameraShakeFxModifierInfo(ModifierKind kind, ModifierTarget target, CameraShakeFxConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<CameraShakeFxConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a body collider of another size.</summary>
public sealed class ColliderConfigModifierInfo(ModifierKind kind, ModifierTarget target, ColliderConfigModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<ColliderConfigModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the damage type of a combo's blows.</summary>
public sealed class ComboDamageTypeModifierInfo(ModifierKind kind, ModifierTarget target, ComboDamageTypeModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<ComboDamageTypeModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of cooldowns cut by seconds.</summary>
public sealed class CooldownBySecondModifierInfo(ModifierKind kind, ModifierTarget target, CooldownBySecondModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<CooldownBySecondModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of cooldowns cut by seconds on every hit landed.</summary>
public sealed class CooldownBySecondUponHitTargetModifierInfo(ModifierKind kind, ModifierTarget target, CooldownBySecondUponHitTargetModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<CooldownBySecondUponHitTargetModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of damage dealt in ticks.</summary>
public sealed class DamageOverTimeModifierInfo(ModifierKind kind, ModifierTarget target, DamageOverTimeModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<DamageOverTimeModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of another damage type for the holder's blows.</summary>
public sealed class DamageTypeOverrideModifierInfo(ModifierKind kind, ModifierTarget target, DamageTypeOverrideModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<DamageTypeOverrideModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of dark energy gathered.</summary>
public sealed class DarkEnergyModifierInfo(ModifierKind kind, ModifierTarget target, DarkEnergyModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<DarkEnergyModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a heal by the raw attack on every enemy hit.</summary>
public sealed class HealByRawAtkUponEnemyHitModifierInfo(ModifierKind kind, ModifierTarget target, HealByRawAtkUponEnemyHitModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<HealByRawAtkUponEnemyHitModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a heal.</summary>
public sealed class HealingModifierInfo(ModifierKind kind, ModifierTarget target, HealingModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<HealingModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a hitbox moved or resized.</summary>
public sealed class HitboxTransformModifierInfo(ModifierKind kind, ModifierTarget target, HitboxTransformModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<HitboxTransformModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a health shield.</summary>
public sealed class HpShieldModifierInfo(ModifierKind kind, ModifierTarget target, HpShieldModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<HpShieldModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the body aimed at a point.</summary>
public sealed class IkModifierInfo(ModifierKind kind, ModifierTarget target, IkModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<IkModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of an immunity.</summary>
public sealed class ImmuneModifierInfo(ModifierKind kind, ModifierTarget target, ImmuneModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<ImmuneModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of an impact effect played.</summary>
public sealed class ImpactVfxModifierInfo(ModifierKind kind, ModifierTarget target, ImpactVfxModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<ImpactVfxModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the holder hidden.</summary>
public sealed class InvisibleModifierInfo(ModifierKind kind, ModifierTarget target, InvisibleModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<InvisibleModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the holder's knockback weight changed.</summary>
public sealed class KnockbackWeightModifierInfo(ModifierKind kind, ModifierTarget target, KnockbackWeightModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<KnockbackWeightModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the holder's knockdown weight changed.</summary>
public sealed class KnockdownWeightModifierInfo(ModifierKind kind, ModifierTarget target, KnockdownWeightModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<KnockdownWeightModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a share of the damage dealt healed.</summary>
public sealed class LifeStealModifierInfo(ModifierKind kind, ModifierTarget target, LifeStealModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<LifeStealModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of more or less aether at most.</summary>
public sealed class MaxAetherModifierInfo(ModifierKind kind, ModifierTarget target, MaxAetherModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<MaxAetherModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of longer or shorter cooldowns.</summary>
public sealed class MaxCooldownModifierInfo(ModifierKind kind, ModifierTarget target, MaxCooldownModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<MaxCooldownModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the animation held.</summary>
public sealed class PauseAnimationModifierInfo(ModifierKind kind, ModifierTarget target, PauseAnimationModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<PauseAnimationModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the movement held.</summary>
public sealed class PauseMovementModifierInfo(ModifierKind kind, ModifierTarget target, PauseMovementModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<PauseMovementModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of an animation played.</summary>
public sealed class PlayAnimationModifierInfo(ModifierKind kind, ModifierTarget target, PlayAnimationModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<PlayAnimationModifierConfig>(kind, target, config, parent, dependent, vfx)
{
    /// <summary>It keeps no side of its own: it always goes on the one hit.</summary>
    public override ModifierTarget GetTarget() => ModifierTarget.Target;
}

/// <summary>The information of the holder's size changed.</summary>
public sealed class ScaleModifierInfo(ModifierKind kind, ModifierTarget target, ScaleModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<ScaleModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a sound played.</summary>
public sealed class SfxModifierInfo(ModifierKind kind, ModifierTarget target, SfxModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<SfxModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a stun broken.</summary>
public sealed class StunBreakModifierInfo(ModifierKind kind, ModifierTarget target, StunBreakModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<StunBreakModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of super armour.</summary>
public sealed class SuperArmorModifierInfo(ModifierKind kind, ModifierTarget target, SuperArmorModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<SuperArmorModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a stronger force of blows.</summary>
public sealed class SuperAtkModifierInfo(ModifierKind kind, ModifierTarget target, SuperAtkModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<SuperAtkModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of the holder gone from the field.</summary>
public sealed class VanishModifierInfo(ModifierKind kind, ModifierTarget target, VanishModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<VanishModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of armour weakened.</summary>
public sealed class WeakArmorModifierInfo(ModifierKind kind, ModifierTarget target, WeakArmorModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<WeakArmorModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>The information of a wind pushing the holder.</summary>
public sealed class WindModifierInfo(ModifierKind kind, ModifierTarget target, WindModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<WindModifierConfig>(kind, target, config, parent, dependent, vfx);
