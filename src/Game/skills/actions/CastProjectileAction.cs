/*
 * Holds, as plain data, what a skill needs to launch a melee swing or a missile and to know which
 * modifiers a hit applies. A CastProjectileAction owns one BaseProjectile, whose subclass brings
 * hit boxes with an anchor or a single hit box with a trajectory, and a list of modifier groups
 * keyed by hit phase. Each polymorphic part writes the name of its kind in its constructor, and
 * Show methods parse that text back to an enum. Enabled modifiers are read through a cache filled
 * on first use, whereas the resource methods walk the groups directly. SetScaleTime has to reach a
 * hit box before its appear time is asked for.
 */
using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Skills.Events.Actions;

/// <summary>
/// The action that makes a skill hit something: every swing or missile is a projectile built from this
/// configuration (its shape, motion, lifetimes, damage and on-hit modifiers). The skill launches it itself.
/// </summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction")]
public class CastProjectileAction : BaseAction
{
    /// <summary>
    /// Where a Show method parses one of these enums, it goes by member name, so renaming a member
    /// breaks the link to text already stored, while changing its number does not.
    /// DamageTickerGroup is the exception, being cast from a number.
    /// </summary>
    public enum ProjectileType { Melee = 0, Ranger = 1 }
    public enum TriggerType { OnHitTarget = 0 }
    public enum OnHitPhase { Impact = 0, Damaged = 1, Nullified = 2, Caster = 3 }
    public enum DeathBehavior { Neutral = 0, Explosive = 1 }
    public enum DamageTickerType { None = 0, CasterInterval = 1, TargetInterval = 2 }
    public enum DamageTickerGroup { None = -1, One = 1, Two = 2, Three = 3 }
    public enum LifetimeType { Frame = 0, Duration = 1, HitCount = 2, Contact = 3, ObstacleContact = 4, ProjectileContact = 5, AtkAndHp = 6, CasterContact = 7, ParentSkillPhase = 8 }
    public enum EventParameter { Position = 0 }
    public enum ShapeType { Box = 0, Circle = 1, Capsule = 2, Cone = 3 }
    public enum FollowerMode { None = 0, Caster = 1, Joint = 2 }
    public enum RotationDirection { Up = 0, Right = 1, Forward = 2, Custom = 3 }
    /// <summary>
    /// OrbitOnBasisPlane and Homing have their configuration classes outside this class; the other
    /// kinds have theirs nested in it.
    /// </summary>
    public enum TrajectoryType { Stationary = 0, Bullet = 1, Cannon = 2, Arrow = 3, Boomerang = 4, Ball = 5, JointFollower = 6, TargetPosition = 7, OrbitOnBasisPlane = 8, Homing = 9 }
    public enum DirectionRepresentationType { Vector = 0, Angle = 1, LockedTarget = 2 }
    /// <summary>
    /// Undefined has to stay 0, because PathBlock takes 0 in its cached field to mean not parsed
    /// yet.
    /// </summary>
    public enum PathBlockType { Undefined = 0, EnemyContact = 1, ObstacleContact = 2 }

    public BaseProjectile projectile = new MeleeProjectile();
    public List<PlainEventsByOnHitPhase> plainEventsByOnHitPhases = new();
    /// <summary>
    /// Null until first asked for. Later changes to the groups or to an enable flag are not seen
    /// until CreateCachedData runs again.
    /// </summary>
    private Dictionary<OnHitPhase, List<BaseModifierConfig>>? modifiersByOnHitPhase;

    public CastProjectileAction() : base(ActionType.CastProjectile) { }

    public BaseProjectile ShowProjectile() => projectile;

    /// <summary>Each phase present mapped to a new list of its enabled modifier configurations (shared, not copied).</summary>
    public Dictionary<OnHitPhase, List<BaseModifierConfig>> ShowEnabledModifiers()
    {
        if (modifiersByOnHitPhase is null) CreateCachedData();
        var result = new Dictionary<OnHitPhase, List<BaseModifierConfig>>();
        // Copies the lists, so a caller may add or remove entries without changing the cache; a
        // change to a configuration object itself is seen by everyone who shares it.
        foreach (var (phase, list) in modifiersByOnHitPhase!) result[phase] = new List<BaseModifierConfig>(list);
        return result;
    }

    /// <summary>A copy of one phase's cached list; a phase without a group fails.</summary>
    public List<BaseModifierConfig> ShowEnabledModifiersByOnHitPhase(OnHitPhase phase)
    {
        if (modifiersByOnHitPhase is null) CreateCachedData();
        // The indexer throws KeyNotFoundException for a phase that no group names. A group whose
        // events are all disabled still has its empty list, so that case returns normally.
        return new List<BaseModifierConfig>(modifiersByOnHitPhase![phase]);
    }

    /// <summary>
    /// Merges groups of the same phase in stored order and drops disabled events: two Impact
    /// groups, one with two enabled events and one with an enabled and a disabled event, give one
    /// Impact list of three.
    /// </summary>
    public void CreateCachedData()
    {
        var map = new Dictionary<OnHitPhase, List<BaseModifierConfig>>();
        foreach (var group in plainEventsByOnHitPhases)
        {
            var phase = group.ShowOnHitPhase();
            if (!map.TryGetValue(phase, out var list)) map[phase] = list = new List<BaseModifierConfig>();
            foreach (var plain in group.plainEvents)
            {
                if (plain.enable) list.Add(plain.modifierConfig);
            }
        }
        // Assigned last, so an exception while building leaves the earlier cache as it was.
        modifiersByOnHitPhase = map;
    }

    /// <summary>
    /// Only the projectile is scaled; the modifier configurations do not receive the time scale.
    /// </summary>
    public override void SetScaleTime(float timeScale) => projectile.SetScaleTime(timeScale);

    public override List<string> ListAllPrefabPaths()
    {
        // BaseProjectile builds a new list on each call, so appending here does not touch the
        // configuration. The result can hold empty and repeated paths.
        var paths = projectile.ListAllPrefabPaths();
        foreach (var plain in PlainEvents()) paths.AddRange(plain.modifierConfig.ListAllPrefabPaths());
        return paths;
    }

    public List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs()
    {
        // Appends to the list the projectile returns, which therefore has to be a new one; both
        // projectile kinds give an empty list, so the pairs come from the modifiers.
        var pairs = projectile.ShowPathsAndStoredPrefabs();
        foreach (var plain in PlainEvents()) pairs.AddRange(plain.modifierConfig.ShowPathsAndStoredPrefabs());
        return pairs;
    }

    public override List<string> ListAllMaterialPaths()
    {
        var paths = new List<string>();
        foreach (var plain in PlainEvents()) paths.AddRange(plain.modifierConfig.ListAllMaterialPaths());
        return paths;
    }

    public override void TemporarilyStorePrefab(string path, Template prefab)
    {
        // Offers the prefab to every modifier configuration, disabled ones included; the
        // projectile is not given it.
        foreach (var plain in PlainEvents()) plain.modifierConfig.TemporarilyStorePrefab(path, prefab);
    }

    public override void TemporarilyStoreMaterial(string path, Material material)
    {
        foreach (var plain in PlainEvents()) plain.modifierConfig.TemporarilyStoreMaterial(path, material);
    }

    /// <summary>
    /// Does not look at the enable flag, so the resources of disabled events are listed and stored
    /// as well, unlike the cached modifier lists.
    /// </summary>
    private IEnumerable<PlainEvent> PlainEvents() => plainEventsByOnHitPhases.SelectMany(g => g.plainEvents);

    /// <summary>Modifiers to apply on hit, grouped by the phase of the hit.</summary>
    public sealed class PlainEventsByOnHitPhase
    {
        public string onHitPhase = nameof(OnHitPhase.Impact);
        public List<PlainEvent> plainEvents = new();

        public OnHitPhase ShowOnHitPhase() => ConfigParsing.ParseStrict<OnHitPhase>(onHitPhase);
    }

    public sealed class PlainEvent
    {
        public bool enable = true;
        public string name = "";
        public BaseModifierConfig modifierConfig = new StunModifierConfig();
    }

    public abstract class BaseProjectile
    {
        public string projectileType;
        public List<Lifetime> lifetimes = new();
        public float damageScale = 1f;
        public DamageTickerConfig damageTickerConfig = new TargetIntervalDamageTickerConfig();
        public bool isHpPercent;
        public string deathBehavior = nameof(DeathBehavior.Neutral);
        public bool blockable = true;
        /// <summary>
        /// Bit mask of the accepted collision groups: 5 is 1 plus 4 and accepts A and C but not B
        /// or D; 0 accepts none of the four.
        /// </summary>
        public int collision = -1;
        public int sleep;
        public bool phaseSwitch = true;
        /// <summary>
        /// Built on the first request and kept. If collision was negative then, later changes to it
        /// are ignored, since that delegate accepts everything; otherwise the delegate reads the
        /// current mask at each call.
        /// </summary>
        private Func<string, bool>? collisionGroupEvaluator;

        protected BaseProjectile(ProjectileType type) => projectileType = type.ToString();

        public ProjectileType ShowProjectileType() => ConfigParsing.ParseStrict<ProjectileType>(projectileType);

        /// <summary>
        /// Changes only the stored name; the object keeps its class, so a MeleeProjectile marked
        /// Ranger still has no trajectory.
        /// </summary>
        public void SetProjectileType(ProjectileType type) => projectileType = type.ToString();

        public DeathBehavior ShowDeathBehavior() => ConfigParsing.ParseStrict<DeathBehavior>(deathBehavior);

        /// <summary>Accepts a collision group name ("A" 1, "B" 2, "C" 4, "D" 8) whose bit is set; a negative mask accepts all.</summary>
        public Func<string, bool> ShowCollisionGroupEvaluator() =>
            collisionGroupEvaluator ??= collision < 0 ? static _ => true : group => (collision & GroupBit(group)) != 0;

        /// <summary>
        /// An unknown name throws, but an evaluator built for a negative mask does not call this
        /// and accepts such a name.
        /// </summary>
        private static int GroupBit(string group) => group switch
        {
            "A" => 1,
            "B" => 2,
            "C" => 4,
            "D" => 8,
            _ => throw new ArgumentException($"Unknown collision group '{group}'.", nameof(group)),
        };

        public virtual void SetScaleTime(float timeScale)
        {
            // Lifetime's own SetScaleTime is empty and no lifetime below overrides it, so this
            // call leaves their lengths unchanged.
            foreach (var lifetime in lifetimes) lifetime.SetScaleTime(timeScale);
        }

        /// <summary>The destroy effect of every lifetime, empty paths included.</summary>
        public virtual List<string> ListAllPrefabPaths() => lifetimes.Select(l => l.destroyVfx.prefabPath).ToList();

        public abstract List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs();
    }

    /// <summary>Hit boxes around the caster, each active from its own frame.</summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+MeleeProjectile")]
    public sealed class MeleeProjectile : BaseProjectile
    {
        public List<HitBoxShape> hitBoxes = new();
        public AnchorFollower anchor = new NoneAnchorFollower();

        public MeleeProjectile() : base(ProjectileType.Melee) { }

        public override void SetScaleTime(float timeScale)
        {
            // The base call passes the scale on to the lifetimes; the loop then gives each box the
            // divisor it needs for its appear time.
            base.SetScaleTime(timeScale);
            foreach (var box in hitBoxes) box.SetScaleTime(timeScale);
        }

        /// <summary>
        /// Has to be a fresh list on each call, because the action appends the modifiers' pairs to
        /// it.
        /// </summary>
        public override List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() => new();
    }

    /// <summary>A missile with its own visual, trajectory and hit box.</summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+RangerProjectile")]
    public sealed class RangerProjectile : BaseProjectile
    {
        public string prefabPath = "";
        /// <summary>
        /// The default bullet has zero speed, zero acceleration and a zero direction, so a moving
        /// missile needs these configured.
        /// </summary>
        public TrajectoryConfig trajectoryConfig = new BulletTrajectoryConfig();
        public HitBoxShape hitBox = new CircleShape();
        public int lockDuration;
        public int lockEid = -1;
        public bool clampY;
        public bool flipRelativePositionTowardCasterFacingDirection = true;
        public Vector2 pivotPosition;
        public bool useOwnPivotPosition;

        public RangerProjectile() : base(ProjectileType.Ranger) { }

        public override List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() => new();
    }

    public abstract class DamageTickerConfig
    {
        public int group = -1;
        public string damageTickerType;
        public float intervalInSeconds = 1f;

        protected DamageTickerConfig(DamageTickerType type) => damageTickerType = type.ToString();

        public DamageTickerType ShowDamageTickerType() => ConfigParsing.ParseStrict<DamageTickerType>(damageTickerType);

        /// <summary>
        /// A plain cast without a range check: 2 gives Two, while 7 gives a value with no named
        /// member, so code that switches on the result needs a default case.
        /// </summary>
        public DamageTickerGroup ShowDamageTickerGroup() => (DamageTickerGroup)group;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+NoneDamageTickerConfig")]
    public sealed class NoneDamageTickerConfig() : DamageTickerConfig(DamageTickerType.None);

    /// <summary>
    /// The class and its alias say Master, but the kind it records is CasterInterval, and that is
    /// what ShowDamageTickerType returns.
    /// </summary>
    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+MasterIntervalDamageTickerConfig")]
    public sealed class MasterIntervalDamageTickerConfig() : DamageTickerConfig(DamageTickerType.CasterInterval);

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+TargetIntervalDamageTickerConfig")]
    public sealed class TargetIntervalDamageTickerConfig() : DamageTickerConfig(DamageTickerType.TargetInterval);

    public sealed class DestroyVfx
    {
        public string prefabPath = "";
        public float timeToLive = 1f;
    }

    /// <summary>One way a projectile can end.</summary>
    public abstract class Lifetime
    {
        public string lifetimeType;
        public int eventIdAtEndOfLifetime = -1;
        public DestroyVfx destroyVfx = new();

        /// <summary>
        /// Makes the stored kind match the subclass at construction. The field stays writable, and
        /// ShowLifetimeType follows the field, not the class.
        /// </summary>
        protected Lifetime(LifetimeType type) => lifetimeType = type.ToString();

        public LifetimeType ShowLifetimeType() => ConfigParsing.ParseStrict<LifetimeType>(lifetimeType);

        /// <summary>Lifetimes do not follow the skill's time scale.</summary>
        public virtual void SetScaleTime(float timeScale) { }
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+FrameLifetime")]
    public sealed class FrameLifetime() : Lifetime(LifetimeType.Frame)
    {
        public float frame = 1f;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+DurationLifetime")]
    public sealed class DurationLifetime() : Lifetime(LifetimeType.Duration)
    {
        public float lifetimeInSeconds = 1f;
        /// <summary>
        /// The divisor is fixed at 1, so ShowLifetimeSeconds returns the configured seconds
        /// unchanged: 2 stays 2.
        /// </summary>
        private readonly float scaleTime = 1f;

        public float ShowLifetimeSeconds() => lifetimeInSeconds / scaleTime;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+HitCountLifetime")]
    public sealed class HitCountLifetime() : Lifetime(LifetimeType.HitCount)
    {
        public int hitCount = 1;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+ContactLifetime")]
    public sealed class ContactLifetime() : Lifetime(LifetimeType.Contact)
    {
        public float delay;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+ObstacleContactLifetime")]
    public sealed class ObstacleContactLifetime() : Lifetime(LifetimeType.ObstacleContact)
    {
        /// <summary>
        /// Obstacle kinds as words in one text, separated by spaces; the default lists five.
        /// </summary>
        public string filter = "left right top bottom gate";
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+ProjectileContactLifetime")]
    public sealed class ProjectileContactLifetime() : Lifetime(LifetimeType.ProjectileContact)
    {
        public bool evade;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+AtkAndHpLifetime")]
    public sealed class AtkAndHpLifetime() : Lifetime(LifetimeType.AtkAndHp)
    {
        public int atk = 1;
        public int hp = 1;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+CasterContactLifetime")]
    public sealed class CasterContactLifetime() : Lifetime(LifetimeType.CasterContact)
    {
        public float delay;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+ParentSkillPhaseLifetime")]
    public sealed class ParentSkillPhaseLifetime() : Lifetime(LifetimeType.ParentSkillPhase);

    /// <summary>A collision shape, active from <see cref="frame"/> frames after launch.</summary>
    public abstract class HitBoxShape
    {
        public float frame;
        public string shape;
        /// <summary>
        /// Stays 0 until SetScaleTime is called, and ShowAppearTimeInSeconds divides by it: asked
        /// too early, a positive frame gives infinity. With a scale of 2, a frame worth 0.2 s makes
        /// the box appear after 0.1 s.
        /// </summary>
        private float scaleTime;

        protected HitBoxShape(ShapeType type) => shape = type.ToString();

        public ShapeType ShowShapeType() => ConfigParsing.ParseStrict<ShapeType>(shape);

        public void SetScaleTime(float timeScale) => scaleTime = timeScale;

        /// <summary>Seconds after launch at which the box becomes active; meaningful once the skill has set the scale.</summary>
        public float ShowAppearTimeInSeconds() => FrameTime.Default.ToSeconds(frame) / scaleTime;

        /// <summary>
        /// Gives callers the centre as one common reference, whatever point the shape is configured
        /// by; the box has to work it out, while the other shapes return a stored field.
        /// </summary>
        public abstract Vector2 ShowRelativePositionOfCenterPivot();
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+BoxShape")]
    public sealed class BoxShape() : HitBoxShape(ShapeType.Box)
    {
        /// <summary>
        /// Position of the pivot point, not of the centre: with the default bottom left pivot at
        /// (0, 2) and a size of (2, 2), the centre lies at (1, 3).
        /// </summary>
        public Vector2 pivotRelativePosition = new(0, 2);
        public Vector2 size = new(2, 2);
        public string pivot = nameof(PivotType.BottomLeft);

        public PivotType ShowPivotType() => ConfigParsing.ParseStrict<PivotType>(pivot);

        public override Vector2 ShowRelativePositionOfCenterPivot() => new KV.Core.Mathematics.PivotBox(ShowPivotType(), pivotRelativePosition, size).center;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+CircleShape")]
    public sealed class CircleShape() : HitBoxShape(ShapeType.Circle)
    {
        public Vector2 relativePositionOfCenter = new(0, 2);
        public float radius = 0.5f;

        public override Vector2 ShowRelativePositionOfCenterPivot() => relativePositionOfCenter;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+CapsuleShape")]
    public sealed class CapsuleShape() : HitBoxShape(ShapeType.Capsule)
    {
        public Vector2 relativePositionOfCenter = new(0, 2);
        public float radius = 0.5f;
        public float height = 2f;

        public override Vector2 ShowRelativePositionOfCenterPivot() => relativePositionOfCenter;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+ConeShape")]
    public sealed class ConeShape() : HitBoxShape(ShapeType.Cone)
    {
        public Vector2 relativePos;
        /// <summary>
        /// The widths and the height start at 0, so a cone has no extent until they are configured.
        /// </summary>
        public float widthTop;
        public float widthBottom;
        public float height;
        public int n;

        public override Vector2 ShowRelativePositionOfCenterPivot() => relativePos;
    }

    public abstract class AnchorFollower
    {
        public string mode;

        protected AnchorFollower(FollowerMode type) => mode = type.ToString();

        public FollowerMode ShowFollowerMode() => ConfigParsing.ParseStrict<FollowerMode>(mode);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+NoneAnchorFollower")]
    public sealed class NoneAnchorFollower() : AnchorFollower(FollowerMode.None)
    {
        public bool directionReverse;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+CasterAnchorFollower")]
    public sealed class CasterAnchorFollower() : AnchorFollower(FollowerMode.Caster);

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+JointAnchorFollower")]
    public sealed class JointAnchorFollower() : AnchorFollower(FollowerMode.Joint)
    {
        public string joint = "";
        public bool rotation;
        public string rotationDirection = nameof(RotationDirection.Right);
        public Vector3 axis = new(1, 0, 0);

        public RotationDirection ShowRotationDirection() => ConfigParsing.ParseStrict<RotationDirection>(rotationDirection);
    }

    public abstract class TrajectoryConfig
    {
        public string type;
        /// <summary>
        /// The default vector is zero, and ShowDirectionAsNormalizedVector then returns zero, so it
        /// expresses no direction until one is set.
        /// </summary>
        public DirectionRepresentation direction = new VectorDirectionRepresentation();

        protected TrajectoryConfig(TrajectoryType kind) => type = kind.ToString();

        public TrajectoryType ShowTrajectoryType() => ConfigParsing.ParseStrict<TrajectoryType>(type);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+StationaryTrajectoryConfig")]
    public sealed class StationaryTrajectoryConfig() : TrajectoryConfig(TrajectoryType.Stationary)
    {
        public bool followCaster;
        public bool directionReverse;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+BulletTrajectoryConfig")]
    public sealed class BulletTrajectoryConfig() : TrajectoryConfig(TrajectoryType.Bullet)
    {
        public float initialSpeed;
        public float acceleration;
        public bool stop;
        public float reset = -1f;
        public float wait = -1f;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+CannonTrajectoryConfig")]
    public class CannonTrajectoryConfig : TrajectoryConfig
    {
        public float initialSpeed;
        public float gravity;
        public float delay;
        public List<PathBlock> pathBlocks = new();

        public CannonTrajectoryConfig() : base(TrajectoryType.Cannon) { }

        /// <summary>
        /// Lets the arrow and ball configurations inherit the cannon settings but record their own
        /// kind. A type test for CannonTrajectoryConfig matches them too, so ShowTrajectoryType is
        /// what tells the three apart.
        /// </summary>
        protected CannonTrajectoryConfig(TrajectoryType kind) : base(kind) { }
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+ArrowTrajectoryConfig")]
    public sealed class ArrowTrajectoryConfig() : CannonTrajectoryConfig(TrajectoryType.Arrow);

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+BallTrajectoryConfig")]
    public sealed class BallTrajectoryConfig() : CannonTrajectoryConfig(TrajectoryType.Ball)
    {
        public Vector2 velocityDecayConstant = new(0.4f, 0.4f);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+BoomerangTrajectoryConfig")]
    public sealed class BoomerangTrajectoryConfig() : TrajectoryConfig(TrajectoryType.Boomerang)
    {
        public float startSpeed = 30f;
        public float duration = 1f;
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+JointFollowerTrajectoryConfig")]
    public sealed class JointFollowerTrajectoryConfig() : TrajectoryConfig(TrajectoryType.JointFollower)
    {
        public string joint = "";
        public bool rotation;
        public string rotationDirection = nameof(RotationDirection.Right);
        public Vector3 axis = new(1, 0, 0);

        public RotationDirection ShowRotationDirection() => ConfigParsing.ParseStrict<RotationDirection>(rotationDirection);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+TargetPositionTrajectoryConfig")]
    public sealed class TargetPositionTrajectoryConfig() : TrajectoryConfig(TrajectoryType.TargetPosition)
    {
        public bool clampY;
    }

    public abstract class DirectionRepresentation
    {
        public string directionRepresentation;
        /// <summary>
        /// Not applied by ShowDirectionAsNormalizedVector: its result is unflipped, and whoever
        /// uses the direction has to mirror it according to this flag.
        /// </summary>
        public bool shouldFlipTowardCasterFacingDirection = true;

        protected DirectionRepresentation(DirectionRepresentationType type) => directionRepresentation = type.ToString();

        public DirectionRepresentationType ShowDirectionRepresentation() =>
            ConfigParsing.ParseStrict<DirectionRepresentationType>(directionRepresentation);

        public abstract Vector2 ShowDirectionAsNormalizedVector();
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+VectorDirectionRepresentation")]
    public sealed class VectorDirectionRepresentation() : DirectionRepresentation(DirectionRepresentationType.Vector)
    {
        public Vector2 direction;

        /// <summary>
        /// Normalising a zero vector divides by zero and gives NaN components, hence the test; (3,
        /// 4) gives (0.6, 0.8).
        /// </summary>
        public override Vector2 ShowDirectionAsNormalizedVector() => direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+AngleDirectionRepresentation")]
    public sealed class AngleDirectionRepresentation() : DirectionRepresentation(DirectionRepresentationType.Angle)
    {
        /// <summary>
        /// In degrees, counted from the positive x axis toward positive y, so 90 gives about (0,
        /// 1).
        /// </summary>
        public float angle;

        public override Vector2 ShowDirectionAsNormalizedVector() => AngleVector(angle);
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+LockedTargetDirectionRepresentation")]
    public sealed class LockedTargetDirectionRepresentation() : DirectionRepresentation(DirectionRepresentationType.LockedTarget)
    {
        public float from = -45f;
        public float to = 45f;

        /// <summary>
        /// No target is known here, so the result is zero; callers have to check
        /// ShowDirectionRepresentation for LockedTarget before using the vector.
        /// </summary>
        public override Vector2 ShowDirectionAsNormalizedVector() => Vector2.Zero;
    }

    public abstract class PathBlock
    {
        public string type;
        public float xRatio = 0.15f;
        /// <summary>
        /// Cached result of parsing type, with 0 meaning not parsed yet. Once ShowType has stored a
        /// kind other than Undefined, changing type no longer affects it.
        /// </summary>
        private PathBlockType type_;

        protected PathBlock(PathBlockType kind) => type = kind.ToString();

        public PathBlockType ShowType()
        {
            if (type_ == 0) type_ = ConfigParsing.ParseStrict<PathBlockType>(type);
            return type_;
        }
    }

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+EnemyContactPathBlock")]
    public sealed class EnemyContactPathBlock() : PathBlock(PathBlockType.EnemyContact);

    [ClassAlias("KV.Combat.Skills.Events.Actions.CastProjectileAction+ObstacleContactPathBlock")]
    public sealed class ObstacleContactPathBlock() : PathBlock(PathBlockType.ObstacleContact)
    {
        public string obstacle = "left right";
    }

    /// <summary>(cos a, sin a) for an angle in degrees.</summary>
    internal static Vector2 AngleVector(float degrees)
    {
        // The factor is pi / 180. For 60 degrees a is about 1.0472, which gives about (0.5,
        // 0.866).
        var a = degrees * 0.017453292f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}

/// <summary>The cast-projectile configuration under the action type Impact.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.ImpactAction")]
public sealed class ImpactAction : CastProjectileAction
{
    /// <summary>
    /// The base constructor runs first and writes CastProjectile, then this body replaces it.
    /// ShowActionType tells the two actions apart, while a type test for CastProjectileAction
    /// matches both.
    /// </summary>
    public ImpactAction() => actionType = nameof(ActionType.Impact);
}

/// <summary>Orbits the launch point on a plane turned about the x axis.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.OrbitOnBasisPlaneTrajectoryConfig")]
public sealed class OrbitOnBasisPlaneTrajectoryConfig() : CastProjectileAction.TrajectoryConfig(CastProjectileAction.TrajectoryType.OrbitOnBasisPlane)
{
    public enum Plane { X = 0, Y = 1, Z = 2 }

    public float centerY;
    public float radius = 2f;
    public float angularSpeed = 45f;
    /// <summary>
    /// With this and delay left at 0, the defaults ask for a steady orbit that starts at once.
    /// </summary>
    public float acceleration;
    public float delay;
    public float xAxisRotation;
}

/// <summary>Steers toward its target with a speed range.</summary>
[ClassAlias("KV.Combat.Skills.Events.Actions.HomingTrajectoryConfig")]
public sealed class HomingTrajectoryConfig() : CastProjectileAction.TrajectoryConfig(CastProjectileAction.TrajectoryType.Homing)
{
    /// <summary>
    /// Equals minSpeed by default, the bottom of the range. The range is not checked here, so a
    /// configuration has to keep speed between minSpeed and maxSpeed itself.
    /// </summary>
    public float speed = 10f;
    public float maxSpeed = 30f;
    public float minSpeed = 10f;
    public float acceleration = 3f;
    public float mass = 15f;
}
