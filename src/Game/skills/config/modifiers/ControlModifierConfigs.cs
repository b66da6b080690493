/*
 * Describes modifiers that push, throw, hold or disable a target, along with vanishing and
 * immunity. The classes hold data and convert it; they move nothing themselves. Weight, movement,
 * facing and animation profile are stored as enum names and parsed on each call, while the
 * requirement is a number that is simply cast. Stun and dash build on the stagger, launcher and
 * trip on the knockdown. Blast and ragdoll stand apart but borrow the knockdown's nested
 * EventCollection, whose helpers add the landing effects to the inherited prefab lists. FallMixing
 * supplies and parses the animation rows for the knockdown family and the blast.
 */
using KV.Combat.Skills.Events.Actions;

namespace KV.Combat.Skills.Modifiers;

/// <summary>How much weight a controlling modifier overcomes.</summary>
public enum WeightLevel
{
    /// <summary>
    /// The numbers rise with the weight and leave gaps between the main levels, so Light_5 (150)
    /// still ranks below Medium (200). Configurations store the member names, so renaming one
    /// breaks saved data.
    /// </summary>
    Light = 100,
    Light_2 = 120,
    Light_3 = 130,
    Light_5 = 150,
    Medium = 200,
    Medium_2 = 220,
    Medium_3 = 230,
    Medium_5 = 250,
    Heavy = 300,
    Super = 400,
    Ultimate = 500,
}

/// <summary>A transition between two phases of a fall.</summary>
public enum AnimationBlend
{
    /// <summary>
    /// These names are the first part of an animation mixing row, so a renamed member makes
    /// existing rows fail in FallMixing.Parse.
    /// </summary>
    UpperToFallLoop = 0,
    FallLoopToLie = 1,
    LieToLieLoop = 2,
    LieLoopToIdle = 3,
}

/// <summary>Pushes the target back; also the base of the stun and the dash push.</summary>
[ClassAlias("KV.Combat.Skills.Modifiers.StaggerModifierConfig")]
public class StaggerModifierConfig : BaseModifierConfig
{
    /// <summary>
    /// Stored by name and shared with the knockdown family and the blast, so a change here reaches
    /// their data as well.
    /// </summary>
    public enum MovementBehavior { TowardProjectile = 0, AwayFromProjectile = 1, TowardCaster = 2, AwayFromCaster = 3, FollowCasterFacing = 4, OppositeCasterFacing = 5 }
    public enum FacingBehavior { TowardProjectile = 0, TowardCaster = 1, FollowCasterFacing = 2, OppositeCasterFacing = 3, Current = 4 }
    /// <summary>
    /// Stored as a number, unlike the two enums above: keep the values stable. Any is 0, so a
    /// configuration that sets nothing has no demand on air or ground.
    /// </summary>
    public enum Requirement { Any = 0, Air = 1, Ground = 2 }

    /// <summary>
    /// Using nameof keeps the default text in step with the enum member, so ShowLevel can parse it.
    /// </summary>
    public string weightLevel = nameof(WeightLevel.Light);
    public float distance;
    public float movementDuration;
    public bool interruptTargetSkill;
    public int animFrame;
    public string? overrideAnimation;
    public string loopAnimation = "";
    public float crossfade = 0.1f;
    public string movement = nameof(MovementBehavior.FollowCasterFacing);
    public string facing = nameof(FacingBehavior.Current);
    public int requirement;

    public StaggerModifierConfig() : this(ModifierType.Stagger) { }

    /// <summary>
    /// Lets a subclass pass its own kind while it keeps the stagger's fields and defaults.
    /// </summary>
    protected StaggerModifierConfig(ModifierType type) : base(type) { }

    /// <summary>
    /// Parsed on each call; an unknown name fails here and not when the field is set.
    /// </summary>
    public WeightLevel ShowLevel() => ConfigParsing.ParseStrict<WeightLevel>(weightLevel);

    public MovementBehavior ShowMovementBehavior() => ConfigParsing.ParseStrict<MovementBehavior>(movement);

    public FacingBehavior ShowFacingBehavior() => ConfigParsing.ParseStrict<FacingBehavior>(facing);

    /// <summary>
    /// An unchecked cast: 1 gives Air, while 7 gives a value that equals no member and throws
    /// nothing.
    /// </summary>
    public Requirement ShowRequirement() => (Requirement)requirement;
}

[ClassAlias("KV.Combat.Skills.Modifiers.StunModifierConfig")]
public sealed class StunModifierConfig : StaggerModifierConfig
{
    /// <summary>
    /// The constructor body runs after the base class has set its defaults, so "Stun" replaces the
    /// empty loop animation.
    /// </summary>
    public StunModifierConfig() : base(ModifierType.Stun) => loopAnimation = "Stun";
}

[ClassAlias("KV.Combat.Skills.Modifiers.DashModifierConfig")]
public sealed class DashModifierConfig : StaggerModifierConfig
{
    public bool enableAnim = true;

    /// <summary>
    /// Only the kind differs from a stagger at construction. A type test for StaggerModifierConfig
    /// also matches a dash or a stun, so check the kind to tell them apart.
    /// </summary>
    public DashModifierConfig() : base(ModifierType.Dash) { }
}

/// <summary>The fall settings shared by the knockdown family and the blast: the mixing table and landing events.</summary>
public static class FallMixing
{
    /// <summary>
    /// The layout of a mixing row, in the order Parse reads it: blend, play method, crossfade.
    /// </summary>
    public const string format = "{0};{1};{2}";
    /// <summary>
    /// One label for each default row, in the same order as CreateDefaultAnimationMixingTable.
    /// </summary>
    public static readonly string[] animationMixingTableLabels = ["Upper -> FallLoop", "FallLoop -> Lie"];

    /// <summary>
    /// Builds a new array on each call, so editing one configuration's rows leaves the others
    /// alone. The first row parses to (UpperToFallLoop, Crossfade, 0.1).
    /// </summary>
    public static string[] CreateDefaultAnimationMixingTable() => ["UpperToFallLoop;Crossfade;0.1", "FallLoopToLie;Play;0"];

    /// <summary>Each row as (blend, play method, crossfade); a row with fewer than three parts or an unknown name fails.</summary>
    public static List<(AnimationBlend Blend, PlayMethod Method, float Crossfade)> Parse(string[] table)
    {
        var rows = new List<(AnimationBlend, PlayMethod, float)>();
        foreach (var row in table)
        {
            var parts = row.Split(';');
            // Checked before the parts are indexed, so that the error can quote the row. Parts
            // after the third are ignored.
            if (parts.Length < 3) throw new FormatException($"Animation mixing row '{row}' needs three parts joined by ';'.");
            // The invariant culture makes "0.1" read as one tenth also on machines that use a
            // decimal comma.
            rows.Add((ConfigParsing.ParseStrict<AnimationBlend>(parts[0]), ConfigParsing.ParseStrict<PlayMethod>(parts[1]),
                float.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture)));
        }
        // Rows keep the table's order and repeated blends stay; an empty table gives an empty
        // list.
        return rows;
    }
}

/// <summary>Throws the target up and lays it down; the base of the launcher and the trip.</summary>
[ClassAlias("KV.Combat.Skills.Modifiers.KnockdownModifierConfig")]
public class KnockdownModifierConfig : BaseModifierConfig
{
    public string weightLevel = nameof(WeightLevel.Light);
    public float height;
    public float timeToPeak;
    public float timeToGround;
    public float distance;
    public float floatingDuration;
    public float timeToLie;
    public float lieToIdleDuration;
    public string[] animationMixingTable = FallMixing.CreateDefaultAnimationMixingTable();
    /// <summary>
    /// This is the nested class of landing events below, not the skill phase of the same name in
    /// KV.Combat.Skills.Events.
    /// </summary>
    public EventCollection eventCollection = new();
    public bool enableWallHit;
    public string movement = nameof(StaggerModifierConfig.MovementBehavior.FollowCasterFacing);
    /// <summary>
    /// Thrown targets turn to the caster by default, whereas a stagger keeps the current facing.
    /// </summary>
    public string facing = nameof(StaggerModifierConfig.FacingBehavior.TowardCaster);
    public int requirement;
    public bool floatingMove;
    public bool stopHorizontal = true;

    public KnockdownModifierConfig() : this(ModifierType.Knockdown) { }

    /// <summary>
    /// Used by the launcher and the trip to set their own kind on top of the knockdown's defaults.
    /// </summary>
    protected KnockdownModifierConfig(ModifierType type) : base(type) { }

    public static string[] CreateDefaultAnimationMixingTable() => FallMixing.CreateDefaultAnimationMixingTable();

    public WeightLevel ShowLevel() => ConfigParsing.ParseStrict<WeightLevel>(weightLevel);

    public StaggerModifierConfig.MovementBehavior ShowMovementBehavior() => ConfigParsing.ParseStrict<StaggerModifierConfig.MovementBehavior>(movement);

    public StaggerModifierConfig.FacingBehavior ShowFacingBehavior() => ConfigParsing.ParseStrict<StaggerModifierConfig.FacingBehavior>(facing);

    public StaggerModifierConfig.Requirement ShowRequirement() => (StaggerModifierConfig.Requirement)requirement;

    /// <summary>
    /// Parses the whole table on each call, so one malformed row makes the call fail; keep the
    /// result if it is needed often.
    /// </summary>
    public List<(AnimationBlend Blend, PlayMethod Method, float Crossfade)> ShowAnimationMixingTable() => FallMixing.Parse(animationMixingTable);

    /// <summary>
    /// Events of all kinds that are switched on, in list order; the prefab methods below do not
    /// look at that switch.
    /// </summary>
    public List<JumpAction.Event> ListAllEnabledEvents() => EventCollection.Enabled(eventCollection);

    /// <summary>
    /// The modifier's own effects come first, then the landing effects. The base returns a new
    /// list, so appending to it does not touch the configuration.
    /// </summary>
    public override List<string> ListAllPrefabPaths() => EventCollection.WithLandingPaths(base.ListAllPrefabPaths(), eventCollection);

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        // Both calls are needed: the base reaches only the entries of vfx, and without the second
        // the landing effects would not receive the prefab.
        base.TemporarilyStorePrefab(path, prefab);
        EventCollection.Store(eventCollection, path, prefab);
    }

    /// <summary>
    /// Keeps the order of ListAllPrefabPaths: own effects first, landing effects after.
    /// </summary>
    public override List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() =>
        EventCollection.WithLandingPairs(base.ShowPathsAndStoredPrefabs(), eventCollection);

    /// <summary>Things done when the thrown character lands: camera effects, effects or event ids.</summary>
    public sealed class EventCollection
    {
        /// <summary>
        /// Holds different event classes together, so code that needs one kind must filter by
        /// class, as VfxEvents does.
        /// </summary>
        public List<JumpAction.Event> events = new();

        /// <summary>
        /// A missing collection counts as empty. The list is new, but its events are the
        /// configuration's own objects.
        /// </summary>
        internal static List<JumpAction.Event> Enabled(EventCollection? collection) =>
            collection is null ? new() : collection.events.Where(e => e.enable).ToList();

        internal static List<string> WithLandingPaths(List<string> paths, EventCollection? collection)
        {
            // Appends to the list it was given and returns that same list, so the caller must pass
            // one it may change.
            foreach (var e in VfxEvents(collection)) paths.AddRange(e.ListAllPrefabPaths());
            return paths;
        }

        internal static void Store(EventCollection? collection, string path, Template prefab)
        {
            // Effect events get the prefab even when disabled; camera effects and event ids are
            // passed over.
            foreach (var e in VfxEvents(collection)) e.TemporarilyStorePrefab(path, prefab);
        }

        internal static List<(string, Template?)> WithLandingPairs(List<(string, Template?)> pairs, EventCollection? collection)
        {
            // Extends the given list in place, like WithLandingPaths.
            foreach (var e in VfxEvents(collection)) pairs.AddRange(e.ShowPathsAndStoredPrefabs());
            return pairs;
        }

        /// <summary>
        /// The filter by class also drops null entries, and a null collection gives an empty
        /// sequence, so the helpers above can loop without a check.
        /// </summary>
        private static IEnumerable<JumpAction.VfxEvent> VfxEvents(EventCollection? collection) =>
            collection?.events.OfType<JumpAction.VfxEvent>() ?? [];
    }
}

/// <summary>
/// Adds no settings: only the kind sets it apart from a plain knockdown, and a type test for
/// KnockdownModifierConfig matches it too.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.LauncherModifierConfig")]
public sealed class LauncherModifierConfig() : KnockdownModifierConfig(ModifierType.Launcher);

/// <summary>
/// Like the launcher, a knockdown under another kind, with the landing events and mixing table
/// inherited.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.TripModifierConfig")]
public sealed class TripModifierConfig() : KnockdownModifierConfig(ModifierType.Trip);

/// <summary>
/// Repeats many of the knockdown's fields but does not derive from it, so code that handles
/// KnockdownModifierConfig does not cover a blast. A change to the shared fall settings may be
/// needed in both classes.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.BlastModifierConfig")]
public sealed class BlastModifierConfig : BaseModifierConfig
{
    /// <summary>
    /// Stored by name, and used by the ragdoll as well as the blast.
    /// </summary>
    public enum AnimationProfile { Medium = 0, High = 1, Far = 2 }

    public string weightLevel = nameof(WeightLevel.Light);
    public float height;
    public float timeToPeak;
    public float timeToGround;
    public float flightDistance;
    public float flightMinSpeed;
    public float rollDistance;
    public float rollDuration;
    public float timeToLie;
    public float lieToIdleDuration;
    public string[] animationMixingTable = FallMixing.CreateDefaultAnimationMixingTable();
    /// <summary>
    /// The knockdown's own collection type, which lets the static helpers there serve the blast
    /// without a common base class.
    /// </summary>
    public KnockdownModifierConfig.EventCollection eventCollection = new();
    public string animationProfile = nameof(AnimationProfile.Far);
    public bool enableWallHit;
    public string movement = nameof(StaggerModifierConfig.MovementBehavior.FollowCasterFacing);
    public string facing = nameof(StaggerModifierConfig.FacingBehavior.TowardCaster);
    public int requirement;

    public BlastModifierConfig() : base(ModifierType.Blast) { }

    public static string[] CreateDefaultAnimationMixingTable() => FallMixing.CreateDefaultAnimationMixingTable();

    public WeightLevel ShowLevel() => ConfigParsing.ParseStrict<WeightLevel>(weightLevel);

    public StaggerModifierConfig.MovementBehavior ShowMovementBehavior() => ConfigParsing.ParseStrict<StaggerModifierConfig.MovementBehavior>(movement);

    public StaggerModifierConfig.FacingBehavior ShowFacingBehavior() => ConfigParsing.ParseStrict<StaggerModifierConfig.FacingBehavior>(facing);

    public StaggerModifierConfig.Requirement ShowRequirement() => (StaggerModifierConfig.Requirement)requirement;

    public AnimationProfile ShowAnimationProfile() => ConfigParsing.ParseStrict<AnimationProfile>(animationProfile);

    /// <summary>
    /// Same row format and same failures as the knockdown's table, since both go through
    /// FallMixing.Parse.
    /// </summary>
    public List<(AnimationBlend Blend, PlayMethod Method, float Crossfade)> ShowAnimationMixingTable() => FallMixing.Parse(animationMixingTable);

    /// <summary>
    /// Leaves out the disabled events and gives an empty list when the collection is null.
    /// </summary>
    public List<JumpAction.Event> ListAllEnabledEvents() => KnockdownModifierConfig.EventCollection.Enabled(eventCollection);

    /// <summary>
    /// Adds the landing effects after the blast's own, so that both are found when paths are
    /// collected.
    /// </summary>
    public override List<string> ListAllPrefabPaths() =>
        KnockdownModifierConfig.EventCollection.WithLandingPaths(base.ListAllPrefabPaths(), eventCollection);

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        base.TemporarilyStorePrefab(path, prefab);
        // Passes the prefab on to the landing effects, which the base call does not know about.
        KnockdownModifierConfig.EventCollection.Store(eventCollection, path, prefab);
    }

    public override List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() =>
        KnockdownModifierConfig.EventCollection.WithLandingPairs(base.ShowPathsAndStoredPrefabs(), eventCollection);
}

/// <summary>The target is grabbed, posed and dragged.</summary>
[ClassAlias("KV.Combat.Skills.Modifiers.RagdollModifierConfig")]
public sealed class RagdollModifierConfig : BaseModifierConfig
{
    public string posingAnimation = "";
    public int posingFrame;
    public float timeToGrab;
    public float timeToFall = 0.001f;
    public float timeToLie;
    public float lieToIdleDuration;
    public float timeToReachDragTargetIfBehind;
    public float initSpeedOfFall = 10f;
    public bool rootCheck;
    public string? parentJointName;
    public bool projectile;
    public string? childJointName;
    /// <summary>
    /// Borrows the blast's profiles and shares its default, Far.
    /// </summary>
    public string animationProfile = nameof(BlastModifierConfig.AnimationProfile.Far);
    public int onGroundAnimationStartFrame;
    public bool forceFacingTowardCaster;
    public Vector2 grabOffset;
    /// <summary>
    /// Landing events as for a knockdown, but the ragdoll has no mixing table, movement, facing or
    /// requirement of its own.
    /// </summary>
    public KnockdownModifierConfig.EventCollection eventCollection = new();
    public string weightLevel = nameof(WeightLevel.Light);
    public bool enableWallHit;

    public RagdollModifierConfig() : base(ModifierType.Ragdoll) { }

    public WeightLevel ShowLevel() => ConfigParsing.ParseStrict<WeightLevel>(weightLevel);

    public BlastModifierConfig.AnimationProfile ShowAnimationProfile() => ConfigParsing.ParseStrict<BlastModifierConfig.AnimationProfile>(animationProfile);

    public List<JumpAction.Event> ListAllEnabledEvents() => KnockdownModifierConfig.EventCollection.Enabled(eventCollection);

    /// <summary>
    /// Without this override the landing effects would be missing from the path list, as the base
    /// sees only vfx.
    /// </summary>
    public override List<string> ListAllPrefabPaths() =>
        KnockdownModifierConfig.EventCollection.WithLandingPaths(base.ListAllPrefabPaths(), eventCollection);

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        base.TemporarilyStorePrefab(path, prefab);
        // Must cover the same events that ListAllPrefabPaths lists, so that a listed landing path
        // can receive its prefab.
        KnockdownModifierConfig.EventCollection.Store(eventCollection, path, prefab);
    }

    public override List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() =>
        KnockdownModifierConfig.EventCollection.WithLandingPairs(base.ShowPathsAndStoredPrefabs(), eventCollection);
}

[ClassAlias("KV.Combat.Skills.Modifiers.ShackleModifierConfig")]
public sealed class ShackleModifierConfig : BaseModifierConfig
{
    public bool followCasterPosition;
    public Vector2 offsetPosition;
    /// <summary>
    /// Starts at Medium (200), where the other weighted modifiers here start at Light (100).
    /// </summary>
    public string weightLevel = nameof(WeightLevel.Medium);

    public ShackleModifierConfig() : base(ModifierType.Shackle) { }

    public WeightLevel ShowLevel() => ConfigParsing.ParseStrict<WeightLevel>(weightLevel);
}

[ClassAlias("KV.Combat.Skills.Modifiers.SleepModifierConfig")]
public sealed class SleepModifierConfig : BaseModifierConfig
{
    /// <summary>
    /// The same idea as weightLevel elsewhere, but the field is called level here and in the
    /// freeze, so stored data must use that name.
    /// </summary>
    public string level = nameof(WeightLevel.Light);
    public string startupAnim = AnimationStateNames.StaggerAnimations.Soft;
    public int jumpFrame;
    public string loopAnim = "Stun";
    public int loopFrame = 8;
    public int xfadeDur = 3;
    public float bonusDmg = 0.5f;
    /// <summary>
    /// Holds complete modifier configurations of any class, so stored elements need their type
    /// names to come back as their own classes.
    /// </summary>
    public List<BaseModifierConfig> subModifiers = new();

    public SleepModifierConfig() : base(ModifierType.Sleep) { }

    public WeightLevel ShowLevel() => ConfigParsing.ParseStrict<WeightLevel>(level);
}

[ClassAlias("KV.Combat.Skills.Modifiers.FreezeModifierConfig")]
public sealed class FreezeModifierConfig : BaseModifierConfig
{
    public enum TimeUnit { Second = 0, Frame = 1 }

    public string level = nameof(WeightLevel.Light);
    public int eid = -1;

    public FreezeModifierConfig() : base(ModifierType.Freeze) { }

    /// <summary>
    /// Reads the field called level; an unknown name fails on the call.
    /// </summary>
    public WeightLevel ShowLevel() => ConfigParsing.ParseStrict<WeightLevel>(level);
}

[ClassAlias("KV.Combat.Skills.Modifiers.VanishModifierConfig")]
public sealed class VanishModifierConfig : BaseModifierConfig
{
    public Vector2 offsetPosition;
    public float translationDuration = 0.1f;

    /// <summary>
    /// Has no weight level, so code that compares weights cannot expect one from each modifier.
    /// </summary>
    public VanishModifierConfig() : base(ModifierType.Vanish) { }
}

/// <summary>
/// Carries only what the base class holds: its effects, icon, lifetimes and requirements are the
/// whole configuration.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.ImmuneModifierConfig")]
public sealed class ImmuneModifierConfig() : BaseModifierConfig(ModifierType.Immune);
