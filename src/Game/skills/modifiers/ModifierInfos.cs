using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using Requirement = KV.Combat.Skills.Modifiers.StaggerModifierConfig.Requirement;
using MovementBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.MovementBehavior;
using FacingBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.FacingBehavior;

namespace KV.Skills.Modifiers;

/// <summary>
/// Modifier information that reads its configuration on demand: chance, delay, effects, icon, lifetimes and the
/// general rules all come from the configuration it wraps.
/// </summary>
public class ConfigModifierInfo<TConfig> : IModifierInfo where TConfig : BaseModifierConfig
{
    private readonly ModifierKind kind;
    private readonly ModifierTarget target;
    private readonly Skill? parentSkill;
    private readonly bool dependentFromConfig;
    private readonly List<ModifierVfx>? givenVfx;

    /// <param name="givenVfx">
    /// The effects taken from the configuration once, when the information was made; without them the effects are
    /// read from the configuration each time they are asked for.
    /// </param>
    public ConfigModifierInfo(ModifierKind kind, ModifierTarget target, TConfig config, Skill? parentSkill = null, bool dependentFromConfig = false,
        List<ModifierVfx>? givenVfx = null)
    {
        this.kind = kind;
        this.target = target;
        Config = config ?? throw new ArgumentNullException(nameof(config), "config is null");
        this.parentSkill = parentSkill;
        this.dependentFromConfig = dependentFromConfig;
        this.givenVfx = givenVfx;
    }

    protected TConfig Config { get; private set; }

    public TConfig GetConfig() => Config;

    public ModifierKind GetKind() => kind;
    public float GetSuccessRate() => Config.successRate;
    public float GetDelay() => FrameTime.Default.ToSeconds(Config.delayToApplyInFrames);
    public virtual ModifierTarget GetTarget() => target;
    public virtual bool IsDependentOnParentSkill() => dependentFromConfig && Config.IsDependentOnParentSkill();
    public Skill? GetParentSkill() => parentSkill;
    public List<ModifierVfx> TimedEffects() => givenVfx ?? Config.ListEnabledVfx();
    public string GetIcon() => Config.ShowIcon();
    public List<LifetimeConfig> LifetimeConfigs() => Config.lifetimes;
    public List<BaseDbEntry> GetGeneralConfigs() => ModifierInfoFields.GeneralConfigsOf(Config);

    protected void ReplaceConfig(TConfig config) => Config = config ?? throw new ArgumentNullException(nameof(config), "config is null");
}

/// <summary>A stun: a stagger configuration read on demand, with its interrupt option and its duration.</summary>
public sealed class StunModifierInfo(StunModifierConfig config, Skill? parent)
    : ConfigModifierInfo<StunModifierConfig>(ModifierKind.Stun, ModifierTarget.Target, config, parent, true)
{
    public StaggerFlag[] GetOptions() => Config.interruptTargetSkill ? [StaggerFlag.InterruptTargetSkill] : [];
    public float GetDurationInSeconds() => Config.ShowDurationInSeconds();
}

/// <summary>Fires one of its skill's own events: it always depends on that skill.</summary>
public sealed class ParentSkillEventDispatcherModifierInfo(BaseModifierConfig config, Skill? parent)
    : ConfigModifierInfo<BaseModifierConfig>(ModifierKind.ParentSkillEventDispatcher, ModifierTarget.Target, config, parent)
{
    public override bool IsDependentOnParentSkill() => true;
}

/// <summary>
/// Information that hands the logics the plain configuration, as every information of its creator does, and keeps
/// the configuration's own type for those that read it.
/// </summary>
public abstract class TypedConfigModifierInfo<TConfig>(ModifierKind kind, ModifierTarget target, TConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : ConfigModifierInfo<BaseModifierConfig>(kind, target, config, parent, dependent, vfx) where TConfig : BaseModifierConfig
{
    public TConfig TypedConfig => (TConfig)Config;
}

/// <summary>A sleep: animations, frames, cross-fade, bonus damage and sub modifiers.</summary>
public sealed class SleepModifierInfo(ModifierKind kind, ModifierTarget target, SleepModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<SleepModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>A shackle: whether it follows its caster, and at which offset.</summary>
public sealed class ShackleModifierInfo(ModifierKind kind, ModifierTarget target, ShackleModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<ShackleModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>A static charge: its bonus damage and its effect object.</summary>
public sealed class StaticModifierInfo(ModifierKind kind, ModifierTarget target, StaticModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<StaticModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>A stat change: its stat, operation, value, stacking and extra stats, with the skill that gave it.</summary>
public sealed class StatsModifierInfo(ModifierKind kind, ModifierTarget target, StatsModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<StatsModifierConfig>(kind, target, config, parent, dependent, vfx);

/// <summary>A recast window: its frames, cooldown and most recasts.</summary>
public sealed class RecastModifierInfo(ModifierKind kind, ModifierTarget target, RecastModifierConfig config, Skill? parent, bool dependent, List<ModifierVfx>? vfx)
    : TypedConfigModifierInfo<RecastModifierConfig>(kind, target, config, parent, dependent, vfx);

public sealed class FreezeModifierInfo(FreezeModifierConfig config, Skill? parent)
    : ConfigModifierInfo<FreezeModifierConfig>(ModifierKind.Freeze, ModifierTarget.Target, config, parent);

/// <summary>A ragdoll (always on the one hit) carrying one extra number given by the factory.</summary>
public sealed class RagdollModifierInfo(RagdollModifierConfig config, float extra, List<ModifierVfx>? vfx = null)
    : ConfigModifierInfo<RagdollModifierConfig>(ModifierKind.Ragdoll, ModifierTarget.Target, config, givenVfx: vfx)
{
    public float Extra => extra;
    public override ModifierTarget GetTarget() => ModifierTarget.Target;
}

public class MoveSpeedModifierInfo(ModifierKind kind, MoveSpeedModifierConfig config, List<ModifierVfx>? vfx = null)
    : ConfigModifierInfo<MoveSpeedModifierConfig>(kind, ModifierTarget.Target, config, givenVfx: vfx)
{
    public void SetConfig(MoveSpeedModifierConfig config) => ReplaceConfig(config);
}

/// <summary>The information of the second movement-speed modifier, read from the same kind of configuration.</summary>
public sealed class MoveSpeed2ModifierInfo(MoveSpeedModifierConfig config, List<ModifierVfx>? vfx = null)
    : MoveSpeedModifierInfo(ModifierKind.MovementSpeed2, config, vfx);

public enum StaggerFlag
{
    InterruptTargetSkill = 0,
    StaggerTowardProjectile = 1,
    StaggerAwayFromProjectilePosition = 2,
    StaggerAwayFromCasterPosition = 3,
    StaggerFollowCasterFacingDirection = 4,
    TargetFaceOppositeOfCasterFacingDirection = 5,
}

/// <summary>The values every data-carrying information keeps in its own fields.</summary>
public abstract class DataModifierInfo(ModifierKind kind, ModifierTarget target, float successRate, float delay, List<ModifierVfx> vfx, string icon,
    List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs) : IModifierInfo
{
    public ModifierKind GetKind() => kind;
    public float GetSuccessRate() => successRate;
    public float GetDelay() => delay;
    public ModifierTarget GetTarget() => target;
    public virtual bool IsDependentOnParentSkill() => false;
    public virtual Skill? GetParentSkill() => null;
    public List<ModifierVfx> TimedEffects() => vfx;
    public string GetIcon() => icon;
    public List<LifetimeConfig> LifetimeConfigs() => lifetimes;
    public List<BaseDbEntry> GetGeneralConfigs() => generalConfigs;
}

/// <summary>A stagger: a short push and a flinch, lasting the duration its lifetimes give.</summary>
public class StaggerModifierInfo(ModifierKind kind, ModifierTarget target, Skill? parentSkill, float distance, float movementDuration, float successRate,
    float delay, WeightLevel level, StaggerFlag[]? options, string? overrideAnimation, List<ModifierVfx> vfx, MovementBehavior movement,
    FacingBehavior facing, Requirement requirement, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs, string? loopAnimation,
    float crossfade, int animationFrame, string icon)
    : DataModifierInfo(kind, target, successRate, delay, vfx, icon, lifetimes, generalConfigs)
{
    public StaggerModifierInfo(ModifierTarget target, Skill? parentSkill, float distance, float movementDuration, float successRate, float delay,
        WeightLevel level, StaggerFlag[]? options, string? overrideAnimation, List<ModifierVfx> vfx, MovementBehavior movement, FacingBehavior facing,
        Requirement requirement, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs, string? loopAnimation, float crossfade,
        int animationFrame, string icon)
        : this(ModifierKind.Stagger, target, parentSkill, distance, movementDuration, successRate, delay, level, options, overrideAnimation, vfx, movement,
            facing, requirement, lifetimes, generalConfigs, loopAnimation, crossfade, animationFrame, icon) { }

    public float Distance => distance;
    public float MovementDuration => movementDuration;
    public string? OverrideAnimation => overrideAnimation;
    public string? LoopAnimation => loopAnimation;
    public float Crossfade => crossfade;
    public WeightLevel GetLevel() => level;
    public StaggerFlag[] GetOptions() => options ?? [];
    public int GetAnimationFrame() => animationFrame;
    public MovementBehavior GetMovement() => movement;
    public FacingBehavior GetFacing() => facing;
    public Requirement GetRequirement() => requirement;
    public override Skill? GetParentSkill() => parentSkill;
    public override bool IsDependentOnParentSkill() => LifetimeConfigs().Any(l => l.ShowType() == (int)LifetimeKind.ParentSkill);
    public float GetStaggerDuration() => ModifierInfoFields.DurationOf(LifetimeConfigs());
}

/// <summary>A knockdown: up, across and down, a lie on the ground and a getting up.</summary>
public class KnockdownModifierInfo(ModifierKind kind, ModifierTarget target, float successRate, float delay, WeightLevel level, float height,
    float timeToPeak, float timeToGround, float distance, float timeToLie, float lieToIdleDuration, float floatingDuration, bool enableWallHit,
    (AnimationBlend Blend, PlayMethod Method, float Crossfade)[] mixing, List<JumpAction.Event> events, List<ModifierVfx> vfx, MovementBehavior movement,
    FacingBehavior facing, Requirement requirement, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs, bool floatingMove,
    bool stopHorizontal, string icon)
    : DataModifierInfo(kind, target, successRate, delay, vfx, icon, lifetimes, generalConfigs)
{
    private readonly List<JumpAction.Event> events = new(events);

    public float Height => height;
    public float TimeToPeak => timeToPeak;
    public float TimeToGround => timeToGround;
    public float Distance => distance;
    public float TimeToLie => timeToLie;
    public float LieToIdleDuration => lieToIdleDuration;
    public float FloatingDuration => floatingDuration;
    public bool EnableWallHit => enableWallHit;
    public bool FloatingMove => floatingMove;
    public bool StopHorizontal => stopHorizontal;
    public WeightLevel GetLevel() => level;
    public (AnimationBlend Blend, PlayMethod Method, float Crossfade)[] GetMixingTable() => mixing;
    public List<JumpAction.Event> GetEvents() => events;
    public MovementBehavior GetMovement() => movement;
    public FacingBehavior GetFacing() => facing;
    public Requirement GetRequirement() => requirement;

    public (AnimationBlend Blend, PlayMethod Method, float Crossfade) GetMixing(AnimationBlend blend)
    {
        foreach (var entry in mixing)
            if (entry.Blend == blend) return entry;
        throw new InvalidOperationException("Missing AnimationMixing for " + blend);
    }
}

/// <summary>A launcher: a knockdown thrown upward, with the speed its rising clip plays at.</summary>
public sealed class LauncherModifierInfo(ModifierTarget target, float successRate, float delay, WeightLevel level, float height,
    float timeToPeak, float timeToGround, float distance, float timeToLie, float lieToIdleDuration, float floatingDuration, bool enableWallHit,
    (AnimationBlend Blend, PlayMethod Method, float Crossfade)[] mixing, List<JumpAction.Event> events, List<ModifierVfx> vfx, MovementBehavior movement,
    FacingBehavior facing, Requirement requirement, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs, bool floatingMove,
    bool stopHorizontal, string icon, float upperSpeed)
    : KnockdownModifierInfo(ModifierKind.Launcher, target, successRate, delay, level, height, timeToPeak, timeToGround, distance, timeToLie,
        lieToIdleDuration, floatingDuration, enableWallHit, mixing, events, vfx, movement, facing, requirement, lifetimes, generalConfigs, floatingMove,
        stopHorizontal, icon)
{
    /// <summary>The speed of the rising (upper) clip.</summary>
    public float GetUpperSpeed() => upperSpeed;
}

/// <summary>A trip: a knockdown that takes the feet, shown with no icon.</summary>
public sealed class TripModifierInfo(ModifierTarget target, float successRate, float delay, WeightLevel level, float height,
    float timeToPeak, float timeToGround, float distance, float timeToLie, float lieToIdleDuration, float floatingDuration, bool enableWallHit,
    (AnimationBlend Blend, PlayMethod Method, float Crossfade)[] mixing, List<JumpAction.Event> events, List<ModifierVfx> vfx, MovementBehavior movement,
    FacingBehavior facing, Requirement requirement, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs, bool floatingMove,
    bool stopHorizontal)
    : KnockdownModifierInfo(ModifierKind.Trip, target, successRate, delay, level, height, timeToPeak, timeToGround, distance, timeToLie,
        lieToIdleDuration, floatingDuration, enableWallHit, mixing, events, vfx, movement, facing, requirement, lifetimes, generalConfigs, floatingMove,
        stopHorizontal, BaseModifierConfig.NO_ICON);

/// <summary>
/// A dash's push: a stagger on whatever the target stands on, with no loop clip, a short cross-fade, no icon, and
/// whether the target plays its push animation.
/// </summary>
public sealed class DashModifierInfo(ModifierTarget target, Skill? parentSkill, float distance, float movementDuration, float successRate, float delay,
    WeightLevel level, StaggerFlag[]? options, string? overrideAnimation, List<ModifierVfx> vfx, MovementBehavior movement, FacingBehavior facing,
    bool enableAnimation, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs)
    : StaggerModifierInfo(ModifierKind.Dash, target, parentSkill, distance, movementDuration, successRate, delay, level, options, overrideAnimation, vfx,
        movement, facing, Requirement.Any, lifetimes, generalConfigs, null, 0.1f, 0, BaseModifierConfig.NO_ICON)
{
    public bool EnableAnimation => enableAnimation;
}

/// <summary>A quicker attack chain: how much earlier the input windows open and how much sooner channelling and state binding end, in seconds.</summary>
public sealed class AdvancedFrameModifierInfo(float successRate, float delay, float value, float channelingValue, float stateBindingValue,
    List<ModifierVfx> vfx, string icon, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs)
    : DataModifierInfo(ModifierKind.AdvancedFrame, ModifierTarget.Self, successRate, delay, vfx, icon, lifetimes, generalConfigs)
{
    public float Value => value;
    public float GetChannelingValue() => channelingValue;
    public float GetStateBindingValue() => stateBindingValue;
}

/// <summary>A hit stop: when and for how long the caster, the target and (when global) every other character freeze, in seconds.</summary>
public sealed class LockFrameModifierInfo(ModifierTarget target, float successRate, float delay, float casterDelay, float targetDelay,
    float casterDuration, float targetDuration, bool lockGlobally, float globalDelay, float globalDuration, List<ModifierVfx> vfx,
    List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs, string icon)
    : DataModifierInfo(ModifierKind.LockFrame, target, successRate, delay, vfx, icon, lifetimes, generalConfigs)
{
    public float CasterDelay => casterDelay;
    public float TargetDelay => targetDelay;
    public float CasterDuration => casterDuration;
    public bool LockGlobally => lockGlobally;
    public float GlobalDelay => globalDelay;
    public float GlobalDuration => globalDuration;
    public float GetTargetDuration() => targetDuration;
}

/// <summary>A blast: a high flight, a roll along the ground, a lie and a getting up.</summary>
public sealed class BlastModifierInfo(ModifierTarget target, float successRate, float delay, WeightLevel level, float height, float timeToPeak,
    float timeToGround, float flightDistance, float flightMinSpeed, float rollDistance, float rollDuration, float timeToLie, float lieToIdleDuration,
    bool enableWallHit, (AnimationBlend Blend, PlayMethod Method, float Crossfade)[] mixing, List<JumpAction.Event> events,
    BlastModifierConfig.AnimationProfile profile, List<ModifierVfx> vfx, MovementBehavior movement, FacingBehavior facing, Requirement requirement,
    List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs, string icon)
    : KnockdownModifierInfo(ModifierKind.Blast, target, successRate, delay, level, height, timeToPeak, timeToGround, flightDistance, timeToLie,
        lieToIdleDuration, 0f, enableWallHit, mixing, events, vfx, movement, facing, requirement, lifetimes, generalConfigs, false, true, icon)
{
    public float FlightDistance => Distance;
    public float FlightMinSpeed => flightMinSpeed;
    public float RollDistance => rollDistance;
    public float RollDuration => rollDuration;
    public BlastModifierConfig.AnimationProfile GetAnimationProfile() => profile;
}

/// <summary>A body vibration: amplitude, flips per second, and an optional decay.</summary>
public sealed class VibrateModifierInfo(ModifierTarget target, float successRate, float delay, float xAmplitude, int frequency, bool shouldDecay,
    float decayConstant, List<ModifierVfx> vfx, string icon, List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs)
    : DataModifierInfo(ModifierKind.Vibrate, target, successRate, delay, vfx, icon, lifetimes, generalConfigs)
{
    public float XAmplitude => xAmplitude;
    public bool ShouldDecay => shouldDecay;
    public float DecayConstant => decayConstant;
    public int GetFrequency() => frequency;
    public float GetVibrationDuration() => ModifierInfoFields.DurationOf(LifetimeConfigs());
}

internal static class ModifierInfoFields
{
    public static List<BaseDbEntry> GeneralConfigsOf(BaseModifierConfig config)
    {
        var list = new List<BaseDbEntry>(config.specificModifier.Count + config.specificCharacterSpaceState.Count);
        list.AddRange(config.specificModifier);
        list.AddRange(config.specificCharacterSpaceState);
        return list;
    }

    /// <summary>The first duration lifetime's length in seconds (in frames or seconds, whichever comes first).</summary>
    public static float DurationOf(List<LifetimeConfig> lifetimes)
    {
        foreach (var l in lifetimes)
        {
            if (l is DurationInSecondsLifetimeConfig seconds) return seconds.duration;
            if (l is DurationInFramesLifetimeConfig frames) return FrameTime.Default.ToSeconds(frames.duration);
        }
        throw new InvalidOperationException("Missing duration lifetime config");
    }
}
