/*
 * Moves projectiles by turning a configured trajectory into an object that rewrites the
 * projectile's position on each update. ProjectileTrajectoryComponent waits until the position
 * component is ready, lets Build pick the class that fits the configuration, then forwards Update
 * and Direction to it. Bullets, cannon shots and boomerangs settle their aim through
 * LaunchDirection on their first Update, while the stationary, homing, bone-riding and orbiting
 * ones already read the caster when constructed. The arrow and the ball extend the cannon and work
 * on the velocities its step leaves behind. Each trajectory delivers its movement by writing to
 * the position component it shares with the projectile.
 */
using KV.Core.Gameplay;
using KV.Combat.Skills.Events.Actions;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Projectiles;

/// <summary>How a projectile flies: one step per frame, and the direction it flies in.</summary>
public interface TrajectoryLogic
{
    /// <summary>
    /// Several implementations accumulate time and velocity between calls, so an extra or a skipped
    /// call in a frame changes the path.
    /// </summary>
    void Update(float deltaTime);

    /// <summary>
    /// The implementations here return a unit vector or zero; zero means there is nothing to
    /// report, as for a bullet before its first update.
    /// </summary>
    Vector2 Direction();
}

/// <summary>Facing helpers of the trajectories: the unit vector of a facing, and a vector mirrored by one.</summary>
public static class Facing
{
    /// <summary>
    /// The y axis points up, which the cannon's downward gravity relies on too. A value outside the
    /// four gives zero instead of throwing.
    /// </summary>
    public static Vector2 UnitVector(Direction facing) => facing switch
    {
        KV.Skills.Direction.Left => new Vector2(-1, 0),
        KV.Skills.Direction.Right => new Vector2(1, 0),
        KV.Skills.Direction.Up => new Vector2(0, 1),
        KV.Skills.Direction.Down => new Vector2(0, -1),
        _ => Vector2.Zero,
    };

    /// <summary>x negated for any facing but right.</summary>
    public static Vector2 Mirror(Vector2 v, Direction facing) => facing == KV.Skills.Direction.Right ? v : new Vector2(-v.X, v.Y);

    /// <summary>
    /// Vector2.Normalize divides by the length, so a zero vector would come out as NaN and spread
    /// into positions and facings; here it stays zero.
    /// </summary>
    public static Vector2 SafeNormalize(Vector2 v) => v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);
}

/// <summary>The projectile's trajectory: built from its configuration once its position is ready, stepped every frame.</summary>
public sealed class ProjectileTrajectoryComponent : KV.Combat.World.LoadingComponent
{
    /// <summary>
    /// Resolved after Logic is set; rejected when the position fails or Build throws. Both promise
    /// properties expose this one object.
    /// </summary>
    private readonly Promise ready = new();

    public ProjectileTrajectoryComponent(Projectile projectile, ProjectilePositionComponent position, ProjectileHitBoxComponent hitBoxes,
        ProjectileTargetLockComponent targetLock, DamageTicker ticker, CP.TrajectoryConfig config, SkillCharacter parent, SkillCharacter pivot,
        MapColliderBoundaries boundaries, IEnvironment? environment)
    {
        // Several trajectory constructors read or write the position at once, so Build must not
        // run before the position is ready.
        position.ReadyPromise.Then(() =>
        {
            // Assigned before the promise resolves, so whoever waits on it finds the trajectory in
            // place.
            Logic = Build(projectile, position, hitBoxes, targetLock, ticker, config, parent, pivot, boundaries, environment);
            ready.Resolve();
        }, e => ready.Reject(e)).Catch(e =>
        {
            // Reached when Build throws, for example on an unsupported type; otherwise those
            // waiting would not learn of the failure. The state check keeps a settled promise from
            // being settled again.
            if (ready.State == PromiseState.Pending) ready.Reject(e);
        });
    }

    public IPromise LoadingPromise => ready;
    public IPromise ReadyPromise => ready;

    /// <summary>The logic; catalogue skills may put their own in its place.</summary>
    public TrajectoryLogic? Logic { get; set; }

    public void Update(float deltaTime)
    {
        // Null until the position is ready, so earlier frames do nothing. The local copy keeps the
        // check, the note and the step on one object.
        var logic = Logic;
        if (logic is null) return;
        // Compared by reference, so a kind is reported when a different object appears in Logic
        // and not on every frame.
        if (!ReferenceEquals(logic, _noted))
        {
            _noted = logic;
            KindsMet.Trajectory(logic.GetType());
        }
        logic.Update(deltaTime);
    }

    // The logic last noted among the kinds the game met (a catalogue skill may swap in its own).
    private TrajectoryLogic? _noted;

    public Vector2 Direction() => Logic?.Direction() ?? Vector2.Zero;

    /// <summary>
    /// Selects by the type the configuration reports and then casts to the matching class, so a
    /// configuration whose reported type disagrees with its class fails the cast. A new trajectory
    /// type needs an arm here, or the last one throws.
    /// </summary>
    public static TrajectoryLogic Build(Projectile projectile, ProjectilePositionComponent position, ProjectileHitBoxComponent hitBoxes,
        ProjectileTargetLockComponent targetLock, DamageTicker ticker, CP.TrajectoryConfig config, SkillCharacter parent, SkillCharacter pivot,
        MapColliderBoundaries? boundaries, IEnvironment? environment) => config.ShowTrajectoryType() switch
    {
        CP.TrajectoryType.Stationary => new StationaryTrajectory(projectile, position, hitBoxes, (CP.StationaryTrajectoryConfig)config, parent),
        CP.TrajectoryType.Bullet => new BulletTrajectory(position, targetLock, (CP.BulletTrajectoryConfig)config, pivot),
        CP.TrajectoryType.Cannon => new CannonTrajectory(position, targetLock, ticker, (CP.CannonTrajectoryConfig)config, pivot),
        CP.TrajectoryType.Arrow => new ArrowTrajectory(position, targetLock, ticker, (CP.ArrowTrajectoryConfig)config, pivot),
        CP.TrajectoryType.Boomerang => new BoomerangTrajectory(position, targetLock, (CP.BoomerangTrajectoryConfig)config, parent),
        CP.TrajectoryType.Ball => new BallTrajectory(projectile, position, hitBoxes, targetLock, ticker, (CP.BallTrajectoryConfig)config, pivot, boundaries),
        CP.TrajectoryType.JointFollower => new JointFollowerTrajectory(projectile, position, hitBoxes, (CP.JointFollowerTrajectoryConfig)config, parent),
        CP.TrajectoryType.TargetPosition => new TargetPositionTrajectory(position, targetLock, (CP.TargetPositionTrajectoryConfig)config, hitBoxes, projectile, boundaries),
        CP.TrajectoryType.OrbitOnBasisPlane => new OrbitOnBasisPlaneTrajectory(position, (OrbitOnBasisPlaneTrajectoryConfig)config, parent),
        CP.TrajectoryType.Homing => new HomingTrajectory((HomingTrajectoryConfig)config, position, parent, environment),
        var other => throw new ArgumentException("Cannot create trajectory logic for type " + (int)other),
    };

    /// <summary>
    /// The launch direction: towards the locked target clamped into the configured cone, or the configured vector,
    /// mirrored by the facing when <paramref name="alwaysMirror"/> or the configuration asks.
    /// </summary>
    public static Vector2 LaunchDirection(CP.DirectionRepresentation representation, ProjectilePositionComponent position,
        ProjectileTargetLockComponent? targetLock, Direction facing, bool alwaysMirror)
    {
        // This branch ignores alwaysMirror: the aim is already a world direction, so only the
        // edges of the cone are mirrored, and only on the configuration's own flag.
        if (representation is CP.LockedTargetDirectionRepresentation locked)
        {
            // Without a target lock the aim point is the world origin.
            var toTarget = Facing.SafeNormalize((targetLock?.lockedPosition ?? Vector2.Zero) - position.Position);
            var lower = CP.AngleVector(locked.from);
            var upper = CP.AngleVector(locked.to);
            if (locked.shouldFlipTowardCasterFacingDirection)
            {
                lower = Facing.Mirror(lower, facing);
                upper = Facing.Mirror(upper, facing);
            }
            return CannonTrajectory.ClampDirectionToCone(toTarget, lower, upper);
        }
        var direction = representation.ShowDirectionAsNormalizedVector();
        // Bullets and boomerangs pass alwaysMirror, so their vector is written for a caster facing
        // right; cannon shots leave it to the configuration. A mirrored (0.6, 0.8) becomes (-0.6,
        // 0.8) for a caster facing left.
        return alwaysMirror || representation.shouldFlipTowardCasterFacingDirection ? Facing.Mirror(direction, facing) : direction;
    }
}

/// <summary>Stays with its anchor (the caster when it follows it), offset by the current hit box's centre.</summary>
public sealed class StationaryTrajectory : TrajectoryLogic
{
    private readonly Projectile projectile;
    private readonly ProjectilePositionComponent position;
    private readonly ProjectileHitBoxComponent hitBoxes;
    private readonly CP.StationaryTrajectoryConfig config;
    private readonly SkillCharacter parent;
    /// <summary>
    /// The point the mirrored hit box centre is added to: the caster's position when following,
    /// otherwise fixed at construction.
    /// </summary>
    private Vector2 anchor;
    private Direction facing;
    /// <summary>
    /// Fixed at construction, so Direction keeps its answer even when a followed caster turns and
    /// facing changes.
    /// </summary>
    private readonly Direction reportedFacing;

    public StationaryTrajectory(Projectile projectile, ProjectilePositionComponent position, ProjectileHitBoxComponent hitBoxes,
        CP.StationaryTrajectoryConfig config, SkillCharacter parent)
    {
        this.projectile = projectile;
        this.position = position;
        this.hitBoxes = hitBoxes;
        this.config = config;
        this.parent = parent;
        facing = parent.FacingDirection();
        // Reversing turns left into right and any other facing into left. The type name is written
        // in full because a bare Direction in an expression here would mean the method.
        reportedFacing = config.directionReverse ? (facing == KV.Skills.Direction.Left ? KV.Skills.Direction.Right : KV.Skills.Direction.Left) : facing;
        var offset = Facing.Mirror(hitBoxes.CurrentHitBox(0f).ShowRelativePositionOfCenterPivot(), facing);
        var owner = parent.Position();
        // Subtracting the offset at time zero lets Update's anchor plus offset reproduce the spawn
        // position, so only later changes of the hit box centre move the projectile. Spawned at
        // (10, 2) facing left with centre (1, 0), the anchor is (11, 2); a later centre of (3, 0)
        // puts it at (8, 2).
        anchor = config.followCaster ? new Vector2(owner.X, owner.Y) : position.Position - offset;
    }

    public void Update(float deltaTime)
    {
        if (config.followCaster)
        {
            var owner = parent.Position();
            anchor = new Vector2(owner.X, owner.Y);
            facing = parent.FacingDirection();
        }
        var offset = Facing.Mirror(hitBoxes.CurrentHitBox(projectile.Elapsed).ShowRelativePositionOfCenterPivot(), facing);
        position.Position = anchor + offset;
        if (config.followCaster) position.SetFacing(Facing.UnitVector(facing));
    }

    public Vector2 Direction() => Facing.UnitVector(reportedFacing);
}

/// <summary>Flies straight, accelerating along its direction; may stop when the acceleration turns it, or pause and resume.</summary>
public sealed class BulletTrajectory : TrajectoryLogic
{
    private readonly ProjectilePositionComponent position;
    private readonly ProjectileTargetLockComponent targetLock;
    private readonly CP.BulletTrajectoryConfig config;
    private readonly SkillCharacter pivot;
    private float elapsed;
    private Vector2 velocity;
    private Vector2 acceleration;
    private bool stopped;
    private bool started;
    /// <summary>
    /// Time flown since the last pause, compared with config.reset; it does not advance during a
    /// pause.
    /// </summary>
    private float pauseClock;
    private bool paused;
    /// <summary>
    /// Time spent in the current pause, compared with config.wait.
    /// </summary>
    private float pauseElapsed;

    public BulletTrajectory(ProjectilePositionComponent position, ProjectileTargetLockComponent targetLock, CP.BulletTrajectoryConfig config, SkillCharacter pivot)
    {
        this.position = position;
        this.targetLock = targetLock;
        this.config = config;
        this.pivot = pivot;
    }

    public Vector2 Velocity => velocity;
    public bool IsStopped => stopped;

    public void Update(float dt)
    {
        // Left to the first update so that the facing and the locked position are those of that
        // frame. The acceleration lies along the launch direction, so a negative value brakes and
        // then reverses the flight.
        if (!started)
        {
            started = true;
            var direction = ProjectileTrajectoryComponent.LaunchDirection(config.direction, position, targetLock, pivot.FacingDirection(), alwaysMirror: true);
            velocity = direction * config.initialSpeed;
            acceleration = direction * config.acceleration;
        }
        if (stopped) return;
        elapsed += dt;
        var newVelocity = velocity + acceleration * dt;
        // A negative dot product means this step would reverse the flight. At speed 2 with
        // acceleration -30 and dt 0.1 the new speed is -1, so the bullet halts without moving;
        // velocity keeps its old value, and Direction still reports the way it flew.
        if (config.stop && Vector2.Dot(velocity, newVelocity) < 0f)
        {
            stopped = true;
            return;
        }
        var displacement = newVelocity * dt;
        // A negative reset turns pausing off. With reset 0.5, wait 0.25 and dt 0.25, the first
        // frame moves, the second starts the pause, the third ends it, and the fourth moves again.
        // A reset of zero pauses on each frame that is not already paused, so the bullet does not
        // move.
        if (config.reset >= 0f)
        {
            if (paused)
            {
                pauseElapsed += dt;
                displacement = Vector2.Zero;
                if (pauseElapsed >= config.wait)
                {
                    pauseElapsed = 0f;
                    paused = false;
                    // Velocity goes on accelerating during the pause, so resuming keeps only its
                    // direction and restores the initial speed. The return leaves this frame
                    // motionless too.
                    velocity = Facing.SafeNormalize(velocity) * config.initialSpeed;
                    return;
                }
            }
            else
            {
                pauseClock += dt;
            }
            if (pauseClock >= config.reset && !paused)
            {
                pauseClock = 0f;
                paused = true;
                displacement = Vector2.Zero;
            }
        }
        position.Translate(displacement);
        velocity = newVelocity;
    }

    public Vector2 Direction() => Facing.SafeNormalize(velocity);
}

/// <summary>A ballistic flight under gravity, after an optional delay; path blocks can knock it down on contact.</summary>
public class CannonTrajectory : TrajectoryLogic
{
    protected readonly ProjectilePositionComponent position;
    private readonly ProjectileTargetLockComponent targetLock;
    private readonly DamageTicker? ticker;
    private readonly CP.CannonTrajectoryConfig config;
    private readonly SkillCharacter pivot;
    /// <summary>
    /// The launch velocity, left unchanged by gravity and path blocks; the ball derives its bounces
    /// from it.
    /// </summary>
    protected Vector2 initialVelocity;
    /// <summary>
    /// The velocity the next step starts from; path blocks and bounces overwrite it.
    /// </summary>
    protected Vector2 velocity;
    private Vector2 acceleration;
    /// <summary>
    /// The velocity gravity gave the latest step, before a path block or bounce replaces velocity.
    /// Direction and the arrow's facing read this one, so they show such a change one frame later.
    /// </summary>
    protected Vector2 nextVelocity;
    private float elapsed;
    protected bool started;
    /// <summary>
    /// Once set it stays set and the path blocks are no longer tested, so a block alters the
    /// velocity a single time.
    /// </summary>
    private bool blocked;
    /// <summary>
    /// 1 after enemy contact, 2 after obstacle contact; only 2 reverses the horizontal motion.
    /// </summary>
    private int blockType;

    public CannonTrajectory(ProjectilePositionComponent position, ProjectileTargetLockComponent targetLock, DamageTicker? ticker,
        CP.CannonTrajectoryConfig config, SkillCharacter pivot)
    {
        this.position = position;
        this.targetLock = targetLock;
        this.ticker = ticker;
        this.config = config;
        this.pivot = pivot;
    }

    public Vector2 Velocity => velocity;

    public void SetVelocity(Vector2 value) => velocity = value;

    public bool IsBlocked() => blocked;

    public virtual void Update(float dt)
    {
        if (!started)
        {
            started = true;
            // The aim is taken on the first update, before the delay has run out, so a caster or
            // target that moves during the delay does not change it.
            var direction = ProjectileTrajectoryComponent.LaunchDirection(config.direction, position, targetLock, pivot.FacingDirection(), alwaysMirror: false);
            velocity = initialVelocity = nextVelocity = config.initialSpeed * direction;
            acceleration = new Vector2(0, -1) * config.gravity;
        }
        elapsed += dt;
        if (elapsed < config.delay) return;
        nextVelocity = new Vector2(velocity.X, velocity.Y + acceleration.Y * dt);
        // Uses the velocity from before the step plus half the acceleration term, which is exact
        // for constant gravity. Rising at 5 with gravity 10 and dt 0.1, the shot climbs 0.5 - 0.05
        // = 0.45 and leaves the step at 4.
        position.Translate(new Vector2(velocity.X * dt, velocity.Y * dt + 0.5f * acceleration.Y * dt * dt));
        velocity = nextVelocity;
        // Tested after the move, so a contact changes the flight from the next step on.
        if (!blocked) TestPathBlocks();
    }

    public Vector2 Direction() => Facing.SafeNormalize(nextVelocity);

    /// <summary>a itself when it lies inside the cone between b and c; otherwise the nearer edge.</summary>
    public static Vector2 ClampDirectionToCone(Vector2 a, Vector2 b, Vector2 c)
    {
        // For edges of equal length the sum points along the middle of the cone, so a smaller dot
        // product with it means further from the middle. With edges (1, 0) and (0, 1) the limit is
        // 1: a diagonal unit vector scores about 1.41 and is kept, while (-1, 0) scores -1 and
        // becomes (0, 1). Ties go to c, so a zero vector also becomes (0, 1) here.
        var s = b + c;
        if (Vector2.Dot(s, Facing.SafeNormalize(b)) > Vector2.Dot(s, a))
        {
            return Vector2.Dot(a, b) > Vector2.Dot(a, c) ? Facing.SafeNormalize(b) : Facing.SafeNormalize(c);
        }
        return a;
    }

    private void TestPathBlocks()
    {
        var ratio = 1f;
        // Without a ticker there is no contact to read, so neither kind triggers. If several
        // blocks match in one frame, the last match sets both the ratio and the block type.
        foreach (var block in config.pathBlocks)
        {
            switch (block.ShowType())
            {
                case CP.PathBlockType.EnemyContact:
                    if (ticker is not null && ticker.HitTargets.Count > 0)
                    {
                        blockType = 1;
                        blocked = true;
                        ratio = block.xRatio;
                    }
                    break;
                case CP.PathBlockType.ObstacleContact:
                    var obstacle = ((CP.ObstacleContactPathBlock)block).obstacle;
                    if (ticker is null) break;
                    foreach (var touched in ticker.TouchedObstacles)
                    {
                        // The touched object's name must occur within the configured text, not the
                        // other way round, and case counts.
                        if (!obstacle.Contains(touched.Name, StringComparison.Ordinal)) continue;
                        blockType = 2;
                        blocked = true;
                        ratio = block.xRatio;
                    }
                    break;
                default:
                    throw new ArgumentException("Missing logic to handle path block of type " + block.type);
            }
        }
        if (!blocked) return;
        var v = nextVelocity;
        // A rising shot loses its climb, while a falling one keeps its speed. With nextVelocity
        // (6, 3) and ratio 0.5, an obstacle gives (-3, 0) and an enemy (3, 0).
        v.Y = MathF.Min(v.Y, 0f);
        v.X = ratio * v.X * (blockType == 2 ? -1f : 1f);
        velocity = v;
    }
}

/// <summary>A cannon shot whose facing follows its flight.</summary>
public sealed class ArrowTrajectory : CannonTrajectory
{
    public ArrowTrajectory(ProjectilePositionComponent position, ProjectileTargetLockComponent targetLock, DamageTicker? ticker,
        CP.ArrowTrajectoryConfig config, SkillCharacter pivot) : base(position, targetLock, ticker, config, pivot) { }

    public override void Update(float dt)
    {
        base.Update(dt);
        // Must follow the base step, which refreshes nextVelocity. During the delay that is the
        // launch velocity, so the arrow already points along its aim before it moves.
        position.SetFacing(nextVelocity);
    }
}

/// <summary>A cannon shot that bounces on the floor, each bounce from the launch velocity damped by the bounce number.</summary>
public sealed class BallTrajectory : CannonTrajectory
{
    private readonly Projectile projectile;
    private readonly ProjectileHitBoxComponent hitBoxes;
    private readonly CP.BallTrajectoryConfig config;
    private CP.CircleShape? circle;
    /// <summary>
    /// Read once at construction; without a bottom boundary the floor lies at y = 0.
    /// </summary>
    private readonly float floorY;
    private int bounces;
    private Vector2 bounceVelocity;

    public BallTrajectory(Projectile projectile, ProjectilePositionComponent position, ProjectileHitBoxComponent hitBoxes, ProjectileTargetLockComponent targetLock,
        DamageTicker? ticker, CP.BallTrajectoryConfig config, SkillCharacter pivot, MapColliderBoundaries? boundaries)
        : base(position, targetLock, ticker, config, pivot)
    {
        this.projectile = projectile;
        this.hitBoxes = hitBoxes;
        this.config = config;
        floorY = boundaries?.bottom?.Transform.Position.Y ?? 0f;
    }

    public int Bounces => bounces;

    public override void Update(float dt)
    {
        // Must be read before the base step, which sets started.
        var first = !started;
        base.Update(dt);
        if (first)
        {
            // A hit box that is not a circle fails this cast. The shape is taken once, so hit
            // boxes that become current later do not affect the bounce.
            circle = (CP.CircleShape)hitBoxes.CurrentHitBox(projectile.Elapsed);
            bounceVelocity = initialVelocity;
        }
        var p = position.Position;
        if (p.Y - circle!.radius > floorY) return;
        bounces++;
        // After a path block the horizontal speed comes from the current velocity, so the reversal
        // or slowdown survives the bounce; otherwise it comes from the launch.
        var vx = IsBlocked() ? velocity.X : bounceVelocity.X;
        var k = config.velocityDecayConstant;
        // The vertical speed is computed anew from the launch, not from the impact. Launched
        // upwards at 10 with k.Y 0.5, the ball leaves the first bounce at about 6.07 and the
        // second at about 3.68.
        velocity = new Vector2(vx * (float)Math.Exp(-k.X * bounces), bounceVelocity.Y * (float)Math.Exp(-k.Y * bounces));
        // Rests the ball exactly on the floor; left below it, the ball could still be under on the
        // next frame and count another bounce.
        position.Position = new Vector2(p.X, floorY + circle.radius);
    }
}

/// <summary>Out and back: the speed eases out to the turning point, then the flight reverses and speeds up.</summary>
public sealed class BoomerangTrajectory : TrajectoryLogic
{
    private readonly ProjectilePositionComponent position;
    private readonly ProjectileTargetLockComponent targetLock;
    private readonly CP.BoomerangTrajectoryConfig config;
    private readonly SkillCharacter parent;
    private float elapsed;
    private float halfDuration;
    /// <summary>
    /// Multiplies startVelocity. It is scaled by halfDuration and so is not limited to the range 0
    /// to 1.
    /// </summary>
    private float speedFactor;
    private Vector2 startVelocity;
    private Vector2 velocity;
    private bool started;

    public BoomerangTrajectory(ProjectilePositionComponent position, ProjectileTargetLockComponent targetLock, CP.BoomerangTrajectoryConfig config, SkillCharacter parent)
    {
        this.position = position;
        this.targetLock = targetLock;
        this.config = config;
        this.parent = parent;
    }

    public Vector2 Velocity => velocity;

    /// <summary>
    /// Between 0 and 1 the curve climbs fast and flattens towards end. Past 1 the cube turns
    /// positive and the result exceeds end: from 0 to 1, a value of 0.5 gives 0.875 and 1.5 gives
    /// 1.125.
    /// </summary>
    public static float EaseOutCubic(float start, float end, float value)
    {
        value -= 1f;
        return start + (end - start) * (1f + value * value * value);
    }

    public void Update(float dt)
    {
        if (!started)
        {
            started = true;
            halfDuration = config.duration * 0.5f;
            var direction = ProjectileTrajectoryComponent.LaunchDirection(config.direction, position, targetLock, parent.FacingDirection(), alwaysMirror: true);
            startVelocity = direction * config.startSpeed;
            // The facing is set only here, so it stays outward on the way back, while Direction
            // follows the reversed velocity.
            position.SetFacing(startVelocity);
        }
        elapsed = MathF.Min(elapsed + dt, config.duration);
        // With a duration of 2 the factor is 0.875 at 0.5, 1 at the turn and 1.125 at 1.5. Near
        // the end it is no longer refreshed, so the projectile keeps flying back at its last
        // speed. A zero duration fails the test, which also avoids the division by zero.
        if (elapsed + dt < config.duration) speedFactor = EaseOutCubic(0f, halfDuration, elapsed / halfDuration);
        velocity = speedFactor * startVelocity;
        // The turn is a change of sign at full speed, not a slowing to zero.
        if (elapsed > halfDuration) velocity = -velocity;
        position.Translate(velocity * dt);
    }

    public Vector2 Direction() => Facing.SafeNormalize(velocity);
}

/// <summary>Steers towards the nearest enemy found at launch, accelerating to its top speed.</summary>
public sealed class HomingTrajectory : TrajectoryLogic
{
    private readonly HomingTrajectoryConfig config;
    private readonly ProjectilePositionComponent position;
    private readonly SkillCharacter parent;
    private Vector2 velocity;
    private float speed;
    /// <summary>
    /// Chosen at construction and not searched for again, even when it is lost.
    /// </summary>
    private readonly SkillCharacter? target;
    private readonly KV.Combat.Collider? targetCollider;
    private readonly Vector2 targetOffset;

    private static readonly CharacterFilter[] Filters = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];

    public HomingTrajectory(HomingTrajectoryConfig config, ProjectilePositionComponent position, SkillCharacter parent, IEnvironment? environment)
    {
        this.config = config;
        this.position = position;
        this.parent = parent;
        speed = config.speed;
        var found = environment?.FindNearbyCharacters(parent, Vector3.Zero, 99f, Filters);
        // With no environment or nobody found, target stays null and the projectile flies in the
        // configured direction.
        if (found is not { Count: > 0 }) return;
        // Takes the first entry, so the choice rests on the order in which the search returns
        // characters.
        target = found[0];
        targetCollider = target.SceneObject()?.GetComponent<KV.Combat.Collider>();
        // Added to the target's position so that the aim goes to the collider's body.
        targetOffset = targetCollider?.body?.offset ?? Vector2.Zero;
    }

    public SkillCharacter? Target => target;
    public Vector2 Velocity => velocity;

    public void Update(float dt)
    {
        speed = MathF.Min(speed + config.acceleration * dt, config.maxSpeed);
        var desired = DesiredDirection() * speed;
        // Steering is the change needed to reach the desired velocity, limited to the current
        // speed and divided by the mass, so a heavier projectile turns more sluggishly. From rest
        // at speed 10 and mass 2, the first update gives 5 and the second 7.5 when the speed stays
        // constant.
        var steer = ClampLength(desired - velocity, speed);
        velocity = ClampLength(velocity + steer / config.mass, speed);
        position.Translate(velocity * dt);
        position.SetFacing(Facing.SafeNormalize(velocity));
    }

    public Vector2 Direction() => Facing.SafeNormalize(velocity);

    private Vector2 DesiredDirection()
    {
        // Once the target's collider is destroyed the projectile falls back to the configured
        // direction, mirrored by the caster's facing at that moment, so a turning caster still
        // steers it.
        if (target is null || targetCollider is null || targetCollider.IsDestroyed)
        {
            return Facing.Mirror(config.direction.ShowDirectionAsNormalizedVector(), parent.FacingDirection());
        }
        var p = target.Position();
        return Facing.SafeNormalize(new Vector2(p.X, p.Y) + targetOffset - position.Position);
    }

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        // Shortens a vector without turning it: (6, 8) limited to 5 becomes (3, 4). The check for
        // a positive length keeps a zero vector from being divided by zero.
        var length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }
}

/// <summary>Rides a bone of the caster's model, offset by the hit box's centre, optionally turned with the bone.</summary>
public sealed class JointFollowerTrajectory : TrajectoryLogic
{
    private readonly Projectile projectile;
    private readonly ProjectilePositionComponent position;
    private readonly ProjectileHitBoxComponent hitBoxes;
    private readonly CP.JointFollowerTrajectoryConfig config;
    private readonly SkillCharacter parent;
    private readonly Transform? joint;
    /// <summary>
    /// Points right until Place computes it, and stays so when the bone is missing.
    /// </summary>
    private Vector2 axisDirection = new(1, 0);

    public JointFollowerTrajectory(Projectile projectile, ProjectilePositionComponent position, ProjectileHitBoxComponent hitBoxes,
        CP.JointFollowerTrajectoryConfig config, SkillCharacter parent)
    {
        this.projectile = projectile;
        this.position = position;
        this.hitBoxes = hitBoxes;
        this.config = config;
        this.parent = parent;
        // Looked up once; if the bone is not found, this trajectory leaves the position alone.
        joint = parent.SceneObject()?.Transform.FindDescendant(config.joint);
        // Placed at once, so the projectile is on the bone before its first update.
        if (joint is not null) Place();
    }

    public void Update(float deltaTime)
    {
        // Place comes first because it refreshes the axis direction used for the facing below.
        if (joint is not null) Place();
        if (config.rotation) position.SetFacing(axisDirection);
    }

    public Vector2 Direction() => Facing.UnitVector(parent.FacingDirection());

    private void Place()
    {
        var facing = parent.FacingDirection();
        var centre = hitBoxes.CurrentHitBox(projectile.Elapsed).ShowRelativePositionOfCenterPivot();
        var offset = Facing.Mirror(centre, facing);
        if (config.rotation)
        {
            var axis = config.ShowRotationDirection() switch
            {
                CP.RotationDirection.Up => Vector3.UnitY,
                CP.RotationDirection.Right => Vector3.UnitX,
                CP.RotationDirection.Forward => Vector3.UnitZ,
                _ => config.axis,
            };
            // TransformNormal leaves out the translation, so the axis is turned with the bone but
            // not moved. Dropping z projects it onto the plane of play; an axis pointing straight
            // along z gives zero and thus no offset.
            var world = Vector3.TransformNormal(axis, joint!.LocalToWorldMatrix);
            axisDirection = Facing.SafeNormalize(new Vector2(world.X, world.Y));
            // Replaces the mirrored offset: only the centre's distance counts, laid along the
            // bone's axis. A centre of (3, 4) with the axis pointing up gives (0, 5).
            offset = axisDirection * centre.Length();
        }
        var p = joint!.Position;
        position.Position = new Vector2(p.X, p.Y) + offset;
    }
}

/// <summary>Sits on the locked target, optionally resting on the floor below it.</summary>
public sealed class TargetPositionTrajectory : TrajectoryLogic
{
    private readonly ProjectilePositionComponent position;
    private readonly ProjectileTargetLockComponent targetLock;
    private readonly CP.TargetPositionTrajectoryConfig config;
    private readonly ProjectileHitBoxComponent hitBoxes;
    private readonly Projectile projectile;
    private readonly MapColliderBoundaries? boundaries;

    public TargetPositionTrajectory(ProjectilePositionComponent position, ProjectileTargetLockComponent targetLock, CP.TargetPositionTrajectoryConfig config,
        ProjectileHitBoxComponent hitBoxes, Projectile projectile, MapColliderBoundaries? boundaries)
    {
        this.position = position;
        this.targetLock = targetLock;
        this.config = config;
        this.hitBoxes = hitBoxes;
        this.projectile = projectile;
        this.boundaries = boundaries;
    }

    public void Update(float deltaTime)
    {
        position.Position = targetLock.lockedPosition;
        // Without clampY the locked position is used as it stands, and the shape, which must be a
        // circle or a box below, is not examined.
        if (!config.clampY) return;
        var shape = hitBoxes.CurrentHitBox(projectile.Elapsed);
        var h = shape switch
        {
            CP.CircleShape circle => circle.radius,
            CP.BoxShape box => box.size.Y,
            _ => throw new ArgumentException("Missing logic to handle shape of " + shape.ShowShapeType()),
        };
        // Without boundaries the locked height is kept. The lift that follows puts the centre of a
        // box of height 2 one unit above the point found here.
        var p = boundaries is null ? new Vector3(position.Position, 0) : boundaries.SnapToGround(new Vector3(position.Position, 0));
        position.Position = new Vector2(p.X, p.Y) + new Vector2(0, h / 2f);
    }

    public Vector2 Direction() => Vector2.Zero;
}

/// <summary>Circles the caster on a plane turned about the x axis, carried along with it.</summary>
public sealed class OrbitOnBasisPlaneTrajectory : TrajectoryLogic
{
    private readonly ProjectilePositionComponent position;
    private readonly OrbitOnBasisPlaneTrajectoryConfig config;
    private readonly SkillCharacter parent;
    private Vector3 lastCenter;
    /// <summary>
    /// Offset from the centre to the projectile. It starts along x, which is at right angles to the
    /// axis for any xAxisRotation, so turning it keeps the radius.
    /// </summary>
    private Vector3 radial;
    private float angularSpeed;
    private float elapsed;
    private readonly float delay;
    private readonly Vector3 axis;

    public OrbitOnBasisPlaneTrajectory(ProjectilePositionComponent position, OrbitOnBasisPlaneTrajectoryConfig config, SkillCharacter parent)
    {
        this.position = position;
        this.config = config;
        this.parent = parent;
        // An xAxisRotation of 0 leaves the axis along y, for a level circle in x and z; 90 turns
        // it to z, for a circle in the x and y plane.
        axis = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, config.xAxisRotation * MathF.PI / 180f));
        var r0 = new Vector3(config.radius, 0, 0);
        if (parent.FacingDirection() == KV.Skills.Direction.Left) r0 = new Vector3(-config.radius, 0, 0);
        var centre = parent.Position() + new Vector3(0, config.centerY, 0);
        lastCenter = centre;
        radial = r0;
        angularSpeed = config.angularSpeed;
        position.SetPosition3(lastCenter + radial);
        // Converted once to seconds, to be compared with elapsed.
        delay = FrameTime.Default.ToSeconds(config.delay);
    }

    public Vector3 Axis => axis;

    public void Update(float dt)
    {
        elapsed += dt;
        var centre = parent.Position() + new Vector3(0, config.centerY, 0);
        var shift = centre - lastCenter;
        if (elapsed < delay)
        {
            // During the delay the projectile does not circle but moves along with the caster.
            position.SetPosition3(position.Position3() + shift);
        }
        else
        {
            angularSpeed += config.acceleration * dt;
            // The angular speed is in degrees: 180 with dt 0.5 is a quarter turn.
            radial = Vector3.Transform(radial, Quaternion.CreateFromAxisAngle(axis, angularSpeed * dt * MathF.PI / 180f));
            // lastCenter plus shift is the current centre, so the position follows from the centre
            // and the radial offset.
            position.SetPosition3(lastCenter + radial + shift);
        }
        // Must come last, since shift is measured against the centre of the previous frame.
        lastCenter = centre;
    }

    /// <summary>
    /// Reports the caster's facing, not the direction of travel along the circle.
    /// </summary>
    public Vector2 Direction() => Facing.UnitVector(parent.FacingDirection());
}
