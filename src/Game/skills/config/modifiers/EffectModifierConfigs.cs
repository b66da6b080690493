/*
 * Holds the settings of combat modifiers as plain data: each modifier class hands its ModifierType
 * to BaseModifierConfig through its constructor and adds public fields with defaults. Choices such
 * as weight, mode or operator are mostly stored as enum names, and a Show method turns the text
 * into the enum through ConfigParsing.ParseStrict, either on each call or once with the result
 * kept. The kinds with an effect template list its path, receive loaded templates through
 * TemporarilyStorePrefab, and can return their own from ShowStoredPrefab only after that. Where a
 * parsed result is kept, set the text before the first Show call.
 */
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Stats;

namespace KV.Combat.Skills.Modifiers;

/// <summary>
/// The alias is a plain string that repeats the namespace and class name, so renaming the class
/// does not change it. The class is left unsealed for MoveSpeed2ModifierConfig, which shares the
/// percentage field and differs in its kind.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.MoveSpeedModifierConfig")]
public class MoveSpeedModifierConfig : BaseModifierConfig
{
    public float percentage;

    public MoveSpeedModifierConfig() : this(ModifierType.MovementSpeed) { }

    /// <summary>
    /// Lets a subclass supply its own kind; the public constructor takes no argument and fixes
    /// MovementSpeed.
    /// </summary>
    protected MoveSpeedModifierConfig(ModifierType type) : base(type) { }
}

/// <summary>
/// An instance also passes a type test for MoveSpeedModifierConfig, so code that must tell the two
/// speed kinds apart has to look at the kind or the exact class.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.MoveSpeed2ModifierConfig")]
public sealed class MoveSpeed2ModifierConfig() : MoveSpeedModifierConfig(ModifierType.MovementSpeed2);

[ClassAlias("KV.Combat.Skills.Modifiers.HealingModifierConfig")]
public sealed class HealingModifierConfig() : BaseModifierConfig(ModifierType.Healing)
{
    public float interval;
    public float percent;
    public bool isTotal;
    public bool flat;
}

[ClassAlias("KV.Combat.Skills.Modifiers.KnockbackWeightModifierConfig")]
public sealed class KnockbackWeightModifierConfig() : BaseModifierConfig(ModifierType.KnockbackWeight)
{
    /// <summary>
    /// Holds the name of a WeightLevel member. The compiler checks the default through nameof, but
    /// a text assigned later is not checked until ShowWeightLevel parses it.
    /// </summary>
    public string weight = nameof(WeightLevel.Light);

    /// <summary>
    /// Parses on each call and keeps nothing, so a change to weight shows at the next call.
    /// </summary>
    public WeightLevel ShowWeightLevel() => ConfigParsing.ParseStrict<WeightLevel>(weight);
}

[ClassAlias("KV.Combat.Skills.Modifiers.KnockdownWeightModifierConfig")]
public sealed class KnockdownWeightModifierConfig() : BaseModifierConfig(ModifierType.KnockdownWeight)
{
    public string weight = nameof(WeightLevel.Light);

    public WeightLevel ShowWeightLevel() => ConfigParsing.ParseStrict<WeightLevel>(weight);
}

/// <summary>The kinds that name an effect template of their own and keep the loaded one.</summary>
public abstract class PrefabModifierConfig : BaseModifierConfig
{
    public string vfxPrefabPath = "";
    /// <summary>
    /// Stays null until TemporarilyStorePrefab is given a template under exactly vfxPrefabPath.
    /// </summary>
    private Template? storedPrefab;

    protected PrefabModifierConfig(ModifierType type) : base(type) { }

    /// <summary>
    /// Decides whether ListAllPrefabPaths includes vfxPrefabPath. It is read again on each listing,
    /// so a subclass may base it on the current field values.
    /// </summary>
    protected abstract bool ListsOwnPath { get; }

    public override List<string> ListAllPrefabPaths()
    {
        var paths = base.ListAllPrefabPaths();
        // Appends to the list the base class returned, so base paths come first; a path that is
        // already there is added again.
        if (ListsOwnPath) paths.Add(vfxPrefabPath);
        return paths;
    }

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        // The base class sees each path and template first, whether or not the path is the one
        // this class keeps.
        base.TemporarilyStorePrefab(path, prefab);
        // The match is exact and case-sensitive: with vfxPrefabPath "Fx/Hit", a template offered
        // under "fx/hit" is not kept. A later match replaces an earlier one.
        if (string.Equals(path, vfxPrefabPath, StringComparison.Ordinal)) storedPrefab = prefab;
    }

    public override Template? ShowStoredPrefab() => storedPrefab;
}

[ClassAlias("KV.Combat.Skills.Modifiers.StaticModifierConfig")]
public sealed class StaticModifierConfig : PrefabModifierConfig
{
    public float bonusDmg = 0.5f;

    public StaticModifierConfig() : base(ModifierType.Static) { }

    /// <summary>
    /// The path is listed with no test of its content, unlike in BleedModifierConfig.
    /// </summary>
    protected override bool ListsOwnPath => true;
}

[ClassAlias("KV.Combat.Skills.Modifiers.BleedModifierConfig")]
public sealed class BleedModifierConfig : PrefabModifierConfig
{
    public float percent;
    public float distance = 1f;
    public float triggerDistance = 1f;
    public float maxDistance = 1f;

    public BleedModifierConfig() : base(ModifierType.Bleed) { }

    /// <summary>
    /// The effect is optional here: a null or empty path is left out, so a loader working from the
    /// list is not asked for it.
    /// </summary>
    protected override bool ListsOwnPath => !string.IsNullOrEmpty(vfxPrefabPath);
}

[ClassAlias("KV.Combat.Skills.Modifiers.ImpactVfxModifierConfig")]
public sealed class ImpactVfxModifierConfig : PrefabModifierConfig
{
    public Vector3 p;
    public Vector3 s = Vector3.One;
    public bool sEnable;
    public bool proxyMode;
    public int proxyId = -1;

    public ImpactVfxModifierConfig() : base(ModifierType.PlayImpactVfx) { }

    /// <summary>
    /// In proxy mode the path is not listed even when it is filled in; outside it, a null or empty
    /// path is left out as well.
    /// </summary>
    protected override bool ListsOwnPath => !proxyMode && !string.IsNullOrEmpty(vfxPrefabPath);

    public override List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs()
    {
        var pairs = base.ShowPathsAndStoredPrefabs();
        // Added without asking ListsOwnPath, so the pair is present in proxy mode too. Its
        // template is null as long as none has been stored, and callers must allow for that.
        pairs.Add((vfxPrefabPath, ShowStoredPrefab()));
        return pairs;
    }

    /// <summary>
    /// Returns true only if this configuration used the old path and now holds the new one, which
    /// tells the caller that it was changed. The base version is not called, so the answer concerns
    /// vfxPrefabPath alone.
    /// </summary>
    public override bool OnFileNameChanged(string oldPath, string newPath)
    {
        if (!string.Equals(vfxPrefabPath, oldPath, StringComparison.Ordinal)) return false;
        // Only the path changes: a template stored earlier stays, and from now on
        // TemporarilyStorePrefab matches the new path.
        vfxPrefabPath = newPath;
        return true;
    }
}

/// <summary>
/// Caster, target and global locks each have their own delay and duration. The caster and target
/// durations are floats and can hold part of a frame, while the global duration and all three
/// delays are whole frames.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.LockFrameModifierConfig")]
public sealed class LockFrameModifierConfig() : BaseModifierConfig(ModifierType.LockFrame)
{
    public int delayInFramesForCaster;
    public int delayInFramesForTarget;
    public float durationInFramesForCaster;
    public float durationInFramesForTarget;
    public bool lockGlobally;
    public int delayInFramesForGlobal;
    public int durationInFramesForGlobal;
}

[ClassAlias("KV.Combat.Skills.Modifiers.AdvancedFrameModifierConfig")]
public sealed class AdvancedFrameModifierConfig() : BaseModifierConfig(ModifierType.AdvancedFrameToSelf)
{
    public int valueInFrame;
    public int channelingValueInFrame;
    public int stateBinding;
    public bool applyForFirstHitOnly = true;
}

[ClassAlias("KV.Combat.Skills.Modifiers.VibrateModifierConfig")]
public sealed class VibrateModifierConfig() : BaseModifierConfig(ModifierType.Vibrate)
{
    public float xAmplitude;
    public int frequency;
    public bool shouldDecay;
    public float decayConstant;
}

[ClassAlias("KV.Combat.Skills.Modifiers.CameraShakeFxConfig")]
public sealed class CameraShakeFxConfig() : BaseModifierConfig(ModifierType.CameraFxShake)
{
    public Vector2 strength;
    public float duration;
    public int vibrato;
    public float smoothness;
    public float randomness;
    public bool useRandomInitialAngel;
    public Vector3 rotation;
}

/// <summary>
/// Adds no settings, so the kind is all that sets it apart from other configurations.
/// PauseAnimationModifierConfig derives from it and therefore also passes a type test for this
/// class.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.PauseMovementModifierConfig")]
public class PauseMovementModifierConfig : BaseModifierConfig
{
    public PauseMovementModifierConfig() : this(ModifierType.PauseMovement) { }

    protected PauseMovementModifierConfig(ModifierType type) : base(type) { }
}

[ClassAlias("KV.Combat.Skills.Modifiers.PauseAnimationModifierConfig")]
public sealed class PauseAnimationModifierConfig() : PauseMovementModifierConfig(ModifierType.PauseAnimation);

[ClassAlias("KV.Combat.Skills.Modifiers.PlayAnimationModifierConfig")]
public sealed class PlayAnimationModifierConfig() : BaseModifierConfig(ModifierType.PlayAnimation)
{
    /// <summary>
    /// Has no default, so it is null until set, and readers must allow for that.
    /// </summary>
    public string? name;
    public float speed = 1f;
    public int startFrame;
    public string playMethod = nameof(PlayMethod.Play);
    public float crossfadeLength;

    public PlayMethod ShowPlayMethod() => ConfigParsing.ParseStrict<PlayMethod>(playMethod);
}

[ClassAlias("KV.Combat.Skills.Modifiers.DamageOverTimeModifierConfig")]
public sealed class DamageOverTimeModifierConfig() : BaseModifierConfig(ModifierType.DamageOverTime)
{
    /// <summary>
    /// The numbers are written out because subType stores the number and not the name; changing one
    /// here would stop it matching values already stored.
    /// </summary>
    public enum SubType { Burn = 132, Poison = 133 }

    public float interval;
    public float damageScale;
    public string deathBehavior = nameof(CastProjectileAction.DeathBehavior.Neutral);
    public int subType = (int)SubType.Burn;

    public CastProjectileAction.DeathBehavior ShowDeathBehavior() => ConfigParsing.ParseStrict<CastProjectileAction.DeathBehavior>(deathBehavior);

    /// <summary>
    /// Returns the stored number without checking that SubType defines it. The default gives 132,
    /// so compare with (int)SubType.Burn rather than with a name.
    /// </summary>
    public int ShowSubType() => subType;
}

/// <summary>
/// One entry of the list in HitboxTransformModifierConfig, not a modifier itself: it has no kind
/// and no alias.
/// </summary>
public sealed class Hitbox
{
    public float frame;
    public Vector2 pivotRelativePosition = new(0, 2);
    public Vector2 size = new(2, 2);
    public string pivot = nameof(PivotType.BottomLeft);

    /// <summary>
    /// Reads the pivot name anew on each call, so an edited pivot is picked up at once.
    /// </summary>
    public PivotType ShowPivotType() => ConfigParsing.ParseStrict<PivotType>(pivot);
}

[ClassAlias("KV.Combat.Skills.Modifiers.HitboxTransformModifierConfig")]
public sealed class HitboxTransformModifierConfig() : BaseModifierConfig(ModifierType.HitboxTransform)
{
    public List<Hitbox> hitboxes = new();
}

/// <summary>
/// StatsModifierConfig stores the operator by member name, so renaming a member breaks the match
/// with texts that hold the old name.
/// </summary>
public enum StatOperator
{
    Addition = 0,
    Percentage = 1,
    Toggle = 2,
}

/// <summary>A further stat change given by numbers.</summary>
public sealed class StatsModifierValue
{
    public int statsType;
    public int statsModifierOperator;
    public float statsModifierValue;

    /// <summary>
    /// Hands back the raw number, neither converted to StatType nor checked against it;
    /// ShowOperator does the same for the operator. The caller has to interpret both.
    /// </summary>
    public int ShowStatsType() => statsType;

    public int ShowOperator() => statsModifierOperator;
}

[ClassAlias("KV.Combat.Skills.Modifiers.StatsModifierConfig")]
public sealed class StatsModifierConfig() : BaseModifierConfig(ModifierType.Stats)
{
    /// <summary>
    /// The main change is stored by enum names, whereas the entries in extras hold numbers, so the
    /// two need different reading: ShowStatsType here returns a StatType, but its namesake in
    /// StatsModifierValue returns an int.
    /// </summary>
    public string statsType = nameof(StatType.RawAtk);
    public string statsModifierOperator = nameof(StatOperator.Percentage);
    public float statsModifierValue;
    public bool recoverHp;
    public bool stack;
    public bool retain;
    public int compatibleStyle = -1;
    public List<StatsModifierValue> extras = new();

    public StatType ShowStatsType() => ConfigParsing.ParseStrict<StatType>(statsType);

    public StatOperator ShowStatsModifierOperator() => ConfigParsing.ParseStrict<StatOperator>(statsModifierOperator);
}

[ClassAlias("KV.Combat.Skills.Modifiers.InvisibleModifierConfig")]
public sealed class InvisibleModifierConfig() : BaseModifierConfig(ModifierType.Invisible)
{
    public static readonly string ALL = "all_";
    public static readonly string NONE = "none_";

    /// <summary>
    /// This default has to stay equal to ALL, and the one below to NONE, because the two mode tests
    /// compare the whole text with those markers.
    /// </summary>
    public string renderersName = "all_";
    public string gameObjectsName = "none_";
    public bool invisibleStats = true;

    /// <summary>
    /// Cuts at each single space: "body sword" gives two names, while two spaces in a row leave an
    /// empty entry between them. The default yields one entry, "all_", which is a marker and not a
    /// name, so check IsAllRendererMode first.
    /// </summary>
    public List<string> ListAffectedRenderersName() => renderersName.Split(' ').ToList();

    /// <summary>
    /// Split in the same way; the default yields the marker "none_" as its one entry, so check
    /// AreAnyGameObjectShouldBeDisabled first.
    /// </summary>
    public List<string> ListAffectedGameObjectsName() => gameObjectsName.Split(' ').ToList();

    /// <summary>
    /// Holds only when the marker is the entire text: "all_ body" counts as a list of two names.
    /// </summary>
    public bool IsAllRendererMode() => renderersName == ALL;

    public bool AreAnyGameObjectShouldBeDisabled() => gameObjectsName != NONE;
}

[ClassAlias("KV.Combat.Skills.Modifiers.ColliderConfigModifierConfig")]
public sealed class ColliderConfigModifierConfig() : BaseModifierConfig(ModifierType.ColliderConfig)
{
    public Vector2 headOffset;
    public Vector2 bodyOffset;
    public Vector2 feetOffset;
    public bool modifier;
}

[ClassAlias("KV.Combat.Skills.Modifiers.SuperArmorModifierConfig")]
public sealed class SuperArmorModifierConfig() : BaseModifierConfig(ModifierType.SuperArmor)
{
    public int weightIncrement;
}

[ClassAlias("KV.Combat.Skills.Modifiers.WeakArmorModifierConfig")]
public sealed class WeakArmorModifierConfig() : BaseModifierConfig(ModifierType.WeakArmor)
{
    public int weightIncrement;
}

[ClassAlias("KV.Combat.Skills.Modifiers.ScaleModifierConfig")]
public sealed class ScaleModifierConfig() : BaseModifierConfig(ModifierType.Scale)
{
    public enum Mode { Assignment = 0, Increment = 1 }

    /// <summary>
    /// Stored by name, so the numbers in Mode do not matter to this default; ShowMode parses the
    /// text on each call.
    /// </summary>
    public string mode = nameof(Mode.Assignment);
    public Vector3 scaleValue;

    public Mode ShowMode() => ConfigParsing.ParseStrict<Mode>(mode);
}

[ClassAlias("KV.Combat.Skills.Modifiers.StunBreakModifierConfig")]
public sealed class StunBreakModifierConfig() : BaseModifierConfig(ModifierType.StunBreak)
{
    public float reduction;
    /// <summary>
    /// A complete modifier configuration nested as a setting, with its own kind, Vibrate. Each
    /// StunBreakModifierConfig creates its own instance, so editing one does not affect another.
    /// </summary>
    public VibrateModifierConfig vibrate = new();
}

[ClassAlias("KV.Combat.Skills.Modifiers.IkModifierConfig")]
public sealed class IkModifierConfig() : BaseModifierConfig(ModifierType.IkAnimation)
{
    public int aimDuration = 15;
    public int aimLogicDuration = 15;
    public int aimInterpolationDuration = 15;
    public int startupDuration = 15;
    public bool startupEnable = true;
    public float startupMaxDistance = 5f;
    public int activeDuration = 15;
    public int recoveryDuration = 15;
    public Vector3 offset;
    public bool clampAngle;
    public float from = -45f;
    /// <summary>
    /// Without an initializer this starts at 0, so the default range runs from -45 to 0.
    /// </summary>
    public float to;

    /// <summary>
    /// Adds the four phases that follow one another and converts the sum from frames to seconds: by
    /// default 15 + 15 + 15 + 15 = 60 frames. The aim logic and aim interpolation durations are not
    /// part of the sum, and startupEnable does not affect it.
    /// </summary>
    public float ShowTotalDurationInSeconds() =>
        FrameTime.Default.ToSeconds(aimDuration + startupDuration + activeDuration + recoveryDuration);
}

[ClassAlias("KV.Combat.Skills.Modifiers.AetherOnDamagedModifierConfig")]
public sealed class AetherOnDamagedModifierConfig() : BaseModifierConfig(ModifierType.AetherOnDamaged)
{
    public int aether;
    public bool stack;
}

[ClassAlias("KV.Combat.Skills.Modifiers.SfxModifierConfig")]
public sealed class SfxModifierConfig() : BaseModifierConfig(ModifierType.Sfx)
{
    public List<SfxSound> audioClips = new();
    public float interval = 1f;
    public List<SfxCharacterOverride> overrides = new();
}

[ClassAlias("KV.Combat.Skills.Modifiers.HpShieldModifierConfig")]
public sealed class HpShieldModifierConfig() : BaseModifierConfig(ModifierType.HpShield)
{
    public float percent = 0.5f;
}

[ClassAlias("KV.Combat.Skills.Modifiers.LifeStealModifierConfig")]
public sealed class LifeStealModifierConfig() : BaseModifierConfig(ModifierType.LifeSteal)
{
    public float percent = 0.1f;
    public bool specific;
}

[ClassAlias("KV.Combat.Skills.Modifiers.MaxCooldownModifierConfig")]
public sealed class MaxCooldownModifierConfig() : BaseModifierConfig(ModifierType.MaxCooldown)
{
    public float cdReduction = 0.5f;
    public float rcReduction = 0.5f;
}

[ClassAlias("KV.Combat.Skills.Modifiers.MaxAetherModifierConfig")]
public sealed class MaxAetherModifierConfig() : BaseModifierConfig(ModifierType.MaxAether)
{
    public int value = 100;
}

[ClassAlias("KV.Combat.Skills.Modifiers.AetherRecoveryModifierConfig")]
public sealed class AetherRecoveryModifierConfig() : BaseModifierConfig(ModifierType.AetherRecovery)
{
    public int amount = 5;
    public float period = 2f;
}

[ClassAlias("KV.Combat.Skills.Modifiers.ParentSkillEventDispatcherModifierConfig")]
public sealed class ParentSkillEventDispatcherModifierConfig() : BaseModifierConfig(ModifierType.ParentSkillEventDispatcher)
{
    public int eventId = -1;
}

[ClassAlias("KV.Combat.Skills.Modifiers.CooldownBySecondModifierConfig")]
public sealed class CooldownBySecondModifierConfig() : BaseModifierConfig(ModifierType.CooldownBySecond)
{
    /// <summary>
    /// Undefined has to stay 0, the value an unset field starts with, because ShowMode takes it to
    /// mean that nothing has been parsed yet.
    /// </summary>
    public enum Mode { Undefined = 0, Local = 1, Global = 2 }

    public float cdReduction = 3f;
    public float rcReduction = 3f;
    public bool firstHit = true;
    public string mode = nameof(Mode.Global);
    public bool statsAffection;
    private Mode mode_;

    /// <summary>Parsed once and kept.</summary>
    public Mode ShowMode()
    {
        // With the default text, the first call parses "Global" and keeps Mode.Global; later calls
        // skip the parsing, so a change to mode after that has no effect on this instance.
        if (mode_ == Mode.Undefined) mode_ = ConfigParsing.ParseStrict<Mode>(mode);
        return mode_;
    }
}

[ClassAlias("KV.Combat.Skills.Modifiers.SuperAtkModifierConfig")]
public sealed class SuperAtkModifierConfig() : BaseModifierConfig(ModifierType.SuperAtk)
{
    public int forceIncrement = 1;
}

/// <summary>
/// Adds no settings of its own; the class exists so that the kind has a configuration to create.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.AttachedVfxModifierConfig")]
public sealed class AttachedVfxModifierConfig() : BaseModifierConfig(ModifierType.AttachedVfx);

/// <summary>Shared by the two kinds that keep a parsed damage type.</summary>
public abstract class DamageTypeModifierConfig : BaseModifierConfig
{
    public string type = nameof(SkillDamageType.Physic);
    /// <summary>
    /// Undefined marks that type has not been parsed yet. It is assigned explicitly, so the marker
    /// does not depend on which number that member has.
    /// </summary>
    private SkillDamageType type_ = SkillDamageType.Undefined;

    protected DamageTypeModifierConfig(ModifierType kind) : base(kind) { }

    /// <summary>Parsed once and kept.</summary>
    public SkillDamageType ShowSkillDamageType()
    {
        // Once a defined value is kept, type is no longer read, so assign it before the first
        // call.
        if (type_ == SkillDamageType.Undefined) type_ = ConfigParsing.ParseStrict<SkillDamageType>(type);
        return type_;
    }
}

[ClassAlias("KV.Combat.Skills.Modifiers.ComboDamageTypeModifierConfig")]
public sealed class ComboDamageTypeModifierConfig() : DamageTypeModifierConfig(ModifierType.ComboDamageType);

[ClassAlias("KV.Combat.Skills.Modifiers.DamageTypeOverrideModifierConfig")]
public sealed class DamageTypeOverrideModifierConfig : DamageTypeModifierConfig
{
    /// <summary>A bit set of skill slot types (combo 1, move 2, active 4, passive 8).</summary>
    public int category;

    public DamageTypeOverrideModifierConfig() : base(ModifierType.DamageTypeOverride) { }

    /// <summary>
    /// Tests the four groups one by one against the bit set and builds a new list on each call, in
    /// the order of the array whatever the bits. For example, category 5 is 1 + 4 and gives Combo,
    /// then Active.
    /// </summary>
    public List<SkillGroup> ShowParentSkillCategories() =>
        new[] { SkillGroup.Combo, SkillGroup.Move, SkillGroup.Active, SkillGroup.Passive }
            .Where(g => SkillCategoryTable.HasGroup(g, category)).ToList();
}

[ClassAlias("KV.Combat.Skills.Modifiers.WindModifierConfig")]
public sealed class WindModifierConfig() : BaseModifierConfig(ModifierType.Wind)
{
    public enum MovementBehavior { Undefined = 0, TowardCaster = 1, AwayFromCaster = 2, FollowCasterFacing = 3, OppositeCasterFacing = 4, BlackHoleTowardCaster = 5 }

    public string movement = nameof(MovementBehavior.FollowCasterFacing);
    public float speed = 2f;
    public float acceleration = -0.8f;
    public Vector3 offset;
    /// <summary>
    /// Starts as Undefined, which is 0, and so tells ShowMovementBehavior that the text still has
    /// to be parsed.
    /// </summary>
    private MovementBehavior movement_;

    public MovementBehavior ShowMovementBehavior()
    {
        // Parses the text once per instance; a change to movement after the first successful call
        // is not seen.
        if (movement_ == MovementBehavior.Undefined) movement_ = ConfigParsing.ParseStrict<MovementBehavior>(movement);
        return movement_;
    }
}

[ClassAlias("KV.Combat.Skills.Modifiers.RecastModifierConfig")]
public sealed class RecastModifierConfig() : BaseModifierConfig(ModifierType.Recast)
{
    public float from;
    public float to;
    public float cooldown = 2f;
    public int max = 3;
}

[ClassAlias("KV.Combat.Skills.Modifiers.CcBreakByInputModifierConfig")]
public sealed class CcBreakByInputModifierConfig() : BaseModifierConfig(ModifierType.CcBreakByInput)
{
    public int gaugeCapacity = 8;
}

[ClassAlias("KV.Combat.Skills.Modifiers.CooldownBySecondUponHitTargetModifierConfig")]
public sealed class CooldownBySecondUponHitTargetModifierConfig() : BaseModifierConfig(ModifierType.CooldownBySecondUponHitTarget)
{
    /// <summary>
    /// Both filters hold SkillCategory values as numbers. An empty array, the default, means no
    /// restriction; null is not allowed, since the tests below read Length.
    /// </summary>
    public int[] producer = [];
    public int[] consumer = [];
    public float cdReduction = 3f;
    public float rcReduction = 3f;

    /// <summary>
    /// With producer [2], only the category whose number is 2 passes; with an empty array, any
    /// category does.
    /// </summary>
    public bool IsProducerInterested(SkillCategory category) => producer.Length == 0 || Array.IndexOf(producer, (int)category) >= 0;

    /// <summary>
    /// Uses the consumer array alone, so a category can pass here and fail as a producer, or the
    /// reverse.
    /// </summary>
    public bool IsConsumerInterested(SkillCategory category) => consumer.Length == 0 || Array.IndexOf(consumer, (int)category) >= 0;
}

[ClassAlias("KV.Combat.Skills.Modifiers.DarkEnergyModifierConfig")]
public sealed class DarkEnergyModifierConfig() : BaseModifierConfig(ModifierType.DarkEnergy);

[ClassAlias("KV.Combat.Skills.Modifiers.HealByRawAtkUponEnemyHitModifierConfig")]
public sealed class HealByRawAtkUponEnemyHitModifierConfig() : BaseModifierConfig(ModifierType.HealByRawAtkUponEnemyHit)
{
    public float percentage = 0.5f;
}
