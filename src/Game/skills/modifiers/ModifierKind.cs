namespace KV.Skills.Modifiers;

/// <summary>
/// The kind every runtime modifier reports. Negative values are effects; positive values are crowd control, which a
/// character ranks by value and turns into the character state of the same number.
/// </summary>
public enum ModifierKind
{
    MovementSpeed = -1, Attack = -2, Def = -3, Burn = -4, Healing = -5, ReduceDamageByDistance = -6, ReduceDamagePercentage = -7,
    CritDamageOverride = -8, CritRateOverride = -9, AttackOverride = -10, MaxHpOverride = -11, DefOverride = -12, MagicResistOverride = -13,
    InstantHp = -14, DamageBlock = -15, KnockbackWeight = -16, KnockdownWeight = -17, Scream = -18, Cursed = -19, ColdBurn = -20,
    Static = -21, SkillCritDamage = -22, SkillCritRate = -23, ArenaRuneAttack = -24, ArenaRuneArcane = -25, ArenaRuneHealth = -26,
    ArenaRuneHaste = -27, ActiveSkillCooldown = -28, Warcry = -29, Bless = -30, Bleed = -31, WildHowl = -32, DisableJump = -33,
    DarkArcane = -34, CcImmune = -35, DamageImmune = -36, LockFrame = -37, AdvancedFrame = -38, Vibrate = -39, CameraFxShake = -40,
    PlayImpactVfx = -41, PauseMovement = -42, PauseAnimation = -43, PlayAnimation = -44, DamageOverTime = -45, HitboxTransform = -46,
    Stats = -47, Invisible = -48, Dash = -49, ColliderConfig = -50, SuperArmor = -51, WeakArmor = -52, Scale = -53, MovementSpeed2 = -54,
    StunBreak = -55, IkAnimation = -56, AetherOnDamaged = -57, Sfx = -58, HpShield = -59, LifeSteal = -60, MaxCooldown = -61,
    MaxAether = -62, AetherRecovery = -63, ParentSkillEventDispatcher = -64, CooldownBySecond = -65, SuperAtk = -66, AttachedVfx = -67,
    ComboDamageType = -68, DamageTypeOverride = -69, Wind = -70, Recast = -71, CcBreakByInput = -72, CooldownBySecondUponHitTarget = -73,
    DarkEnergy = -74, HealByRawAtkUponEnemyHit = -75,

    Stagger = 5, Stun = 10, Trip = 12, Launcher = 13, Blast = 14, Knockdown = 16, Shackle = 40, Ragdoll = 50, Sleep = 55, Freeze = 60,
    Vanish = 70, Immune = 80,
}

/// <summary>Whom a modifier goes on: the character that applies it, or the one that was hit.</summary>
public enum ModifierTarget
{
    Self = 0,
    Target = 1,
}

/// <summary>
/// What a modifier is before it runs: its kind, chance, delay, target, parent skill, effects, icon, lifetimes and the
/// general rules that go with it. Read-only and shared by the runtime modifier, the skill and the character.
/// </summary>
public interface IModifierInfo
{
    ModifierKind GetKind();
    float GetSuccessRate();
    float GetDelay();
    ModifierTarget GetTarget();
    bool IsDependentOnParentSkill();
    Skill? GetParentSkill();
    List<KV.Combat.Skills.Modifiers.ModifierVfx> TimedEffects();
    string GetIcon();
    List<KV.Combat.Skills.Modifiers.LifetimeConfig> LifetimeConfigs();
    List<KV.Combat.Skills.Modifiers.BaseDbEntry> GetGeneralConfigs();
}

/// <summary>The character state a modifier kind puts its target in: the state of the same number.</summary>
public static class ModifierTypeStates
{
    /// <summary>A plain number-for-number conversion: a negative kind gives a state below the default one (0).</summary>
    public static KV.Skills.SkillCharacter.CharacterState ToCharacterState(ModifierKind type) => (KV.Skills.SkillCharacter.CharacterState)(int)type;
}
