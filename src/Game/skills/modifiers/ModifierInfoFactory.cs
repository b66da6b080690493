using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// Makes the information of a modifier configuration, by the configuration's kind, for the skill that applies it.
/// <paramref name="extra"/> reaches only a ragdoll, as the time its grab has already run (a projectile's age at the hit).
/// </summary>
public static class ModifierInfoFactory
{
    private static readonly HashSet<ModifierType> SelfKinds =
        [ModifierType.KnockbackWeight, ModifierType.KnockdownWeight, ModifierType.HitboxTransform, ModifierType.AdvancedFrameToSelf];

    public static IModifierInfo Create(BaseModifierConfig config, Skill? parentSkill, float extra = 0f)
    {
        ArgumentNullException.ThrowIfNull(config);
        var type = config.ShowModifierType();
        var kind = (ModifierKind)(int)type;
        var delay = FrameTime.Default.ToSeconds(config.delayToApplyInFrames);
        switch (config)
        {
            case StunModifierConfig stun:
                return new StunModifierInfo(stun, parentSkill);
            case DashModifierConfig:
                break;
            case StaggerModifierConfig s:
                return new StaggerModifierInfo(ModifierTarget.Target, parentSkill, s.distance, s.movementDuration, s.successRate, delay, s.ShowLevel(),
                    s.interruptTargetSkill ? [StaggerFlag.InterruptTargetSkill] : [], s.overrideAnimation, s.ListEnabledVfx(), s.ShowMovementBehavior(),
                    s.ShowFacingBehavior(), s.ShowRequirement(), s.lifetimes, ModifierInfoFields.GeneralConfigsOf(s), s.loopAnimation, s.crossfade,
                    s.animFrame, BaseModifierConfig.NO_ICON);
            case KnockdownModifierConfig k:
                return new KnockdownModifierInfo(kind, ModifierTarget.Target, k.successRate, delay, k.ShowLevel(), k.height, k.timeToPeak, k.timeToGround,
                    k.distance, k.timeToLie, k.lieToIdleDuration, k.floatingDuration, k.enableWallHit, k.ShowAnimationMixingTable().ToArray(),
                    k.ListAllEnabledEvents(), k.ListEnabledVfx(), k.ShowMovementBehavior(), k.ShowFacingBehavior(), k.ShowRequirement(), k.lifetimes,
                    ModifierInfoFields.GeneralConfigsOf(k), k.floatingMove, k.stopHorizontal, BaseModifierConfig.NO_ICON);
            case BlastModifierConfig b:
                return new BlastModifierInfo(ModifierTarget.Target, b.successRate, delay, b.ShowLevel(), b.height, b.timeToPeak, b.timeToGround,
                    b.flightDistance, b.flightMinSpeed, b.rollDistance, b.rollDuration, b.timeToLie, b.lieToIdleDuration, b.enableWallHit,
                    b.ShowAnimationMixingTable().ToArray(), b.ListAllEnabledEvents(), b.ShowAnimationProfile(), b.ListEnabledVfx(), b.ShowMovementBehavior(),
                    b.ShowFacingBehavior(), b.ShowRequirement(), b.lifetimes, ModifierInfoFields.GeneralConfigsOf(b), BaseModifierConfig.NO_ICON);
            case VibrateModifierConfig v:
                return new VibrateModifierInfo(ModifierTarget.Target, v.successRate, delay, v.xAmplitude, v.frequency, v.shouldDecay, v.decayConstant,
                    v.ListEnabledVfx(), v.ShowIcon(), v.lifetimes, ModifierInfoFields.GeneralConfigsOf(v));
            case FreezeModifierConfig f:
                return new FreezeModifierInfo(f, parentSkill);
            case RagdollModifierConfig r:
                return new RagdollModifierInfo(r, extra);
            case MoveSpeedModifierConfig m:
                return new MoveSpeedModifierInfo(kind, m);
        }
        var target = SelfKinds.Contains(type) ? ModifierTarget.Self : ModifierTarget.Target;
        return new ConfigModifierInfo<BaseModifierConfig>(kind, target, config, parentSkill);
    }
}
