using KV.Combat.Skills.Events.Actions;
using KV.Combat;
using KV.Combat.Stats;
using KV.Core.Gameplay;
using StatType = KV.Combat.Stats.StatType;
using Weight = KV.C.MS.Weight;
using CollisionConfig = KV.Combat.Collider;

namespace KV.Movement;

/// <summary>The movement stats of a character: move speed, whether it falls, whether it can be moved, and the stage.</summary>
public sealed class MovementStats
{
    public const float defaultGravity = 9.8f;

    public MovementStats(Stat moveSpeed, bool fallable, Stat immovable, MapColliderBoundaries? boundaries)
    {
        MoveSpeedStat = moveSpeed;
        IsFallable = fallable;
        Immovable = immovable;
        mapColliderBoundariesConfig = boundaries;
    }

    public Stat MoveSpeedStat { get; }
    public bool IsFallable { get; }
    public Stat Immovable { get; }
    public MapColliderBoundaries? mapColliderBoundariesConfig { get; }

    public float MoveSpeed => MoveSpeedStat.FloatValue;
    public float MoveSpeedRatio => MoveSpeedStat.FloatBase == 0 ? 1f : MoveSpeedStat.FloatRatio;
}

/// <summary>
/// The movement component of a fight character (hero or monster): its running motions, its moving and facing
/// directions, its last velocity, its movement stats, its two collision controllers and four events. Skills,
/// modifiers and the hero controller start motions on it; the <see cref="MovementRequestSystem"/> steps it every
/// frame.
/// </summary>
public sealed class CharacterMovement
{
    private readonly Promise _ready = new();
    private readonly List<Motion> motions = new();
    private readonly List<GameObject> boundaryWalls = new();
    private readonly object? reserved;
    private Vector2 movingDirection = new(1, 0);
    private Vector2 velocity;
    private bool wasGrounded = true;
    private int pauseCount;
    private float baseScaleX = 1f;
    private Transform? transform;

    public CharacterMovement(CharacterStats stats, CharacterViewComponent view, SkillSetComponent skills, object? reservedReference,
        MapColliderBoundaries? boundaries)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(skills);
        reserved = reservedReference;
        if (boundaries is not null)
        {
            if (boundaries.left is { } l) boundaryWalls.Add(l);
            if (boundaries.right is { } r) boundaryWalls.Add(r);
        }
        Stats = new MovementStats(stats.RequireStat(StatType.MoveSpeed), stats.RequireStat(StatType.Fallable).BoolValue,
            stats.RequireStat(StatType.Immovable), boundaries);
        facingMode = stats.CharacterConfig.GetFacingMode();
        snappable = stats.CharacterConfig.snappable;
        Promise.All(view.Ready.Then(_ => { }), skills.Ready).Then(() =>
        {
            Attach(view.GameObject!);
            ReadFallGravity(skills);
            _ready.Resolve();
        }, e => _ready.Reject(e));
    }

    public MovementStats Stats { get; }
    public IPromise Ready => _ready;
    public Direction Facing { get; private set; } = Direction.Right;
    public FacingMode facingMode { get; }
    public bool snappable { get; }

    /// <summary>Gravity of automatic falls: from the first jump of the skill set, else the default gravity.</summary>
    public float FallGravity { get; private set; } = MovementStats.defaultGravity;

    public SuperCharacterController? Controller { get; private set; }
    public SnapPushbackController? SnapController { get; private set; }
    public GameObject? SceneObject { get; private set; }
    public Transform Transform => transform ?? throw new InvalidOperationException("The movement component is not attached yet");
    public List<Motion> Motions => motions;

    // The fall the movement starts by itself under a character left standing on nothing: it starts only when the
    // character has no motion at all, so the last one has always been let go by then.
    private readonly FallMotion idleFall = new(MovementStats.defaultGravity);

    /// <summary>The movement's own fall from rest at the character's fall gravity.</summary>
    internal FallMotion IdleFall()
    {
        idleFall.Rearm(FallGravity);
        return idleFall;
    }
    public bool IsPaused => pauseCount > 0;
    public int PauseCount => pauseCount;
    public bool IsFallable => Stats.IsFallable;
    public Vector2 MovingDirection => movingDirection;
    public Vector2 Velocity => velocity;

    public event EventHandler<MotionEndedEventArgs>? DashEnded;
    public event EventHandler<LandedEventArgs>? Landed;
    public event EventHandler? Grounded;
    public event EventHandler<BoundaryHitEventArgs>? BoundaryHit;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Move(value - Transform.Position);
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool IsGrounded => Controller?.IsGrounded ?? false;

    public bool IsRunning
    {
        get
        {
            foreach (var m in motions)
            {
                if (m.Type == MotionType.Run && (!m.IsDone || !m.IsAborted)) return true;
            }
            return false;
        }
    }

    /// <summary>Keeps the scene object, builds the two collision controllers and probes the ground.</summary>
    public void Attach(GameObject sceneObject)
    {
        SceneObject = sceneObject;
        transform = sceneObject.Transform;
        baseScaleX = transform.LocalScale.X;
        var config = sceneObject.GetComponent<CollisionConfig>();
        var weight = sceneObject.GetComponent<Weight>();
        Controller = new SuperCharacterController(sceneObject, config, weight, Stats.mapColliderBoundariesConfig);
        SnapController = new SnapPushbackController(sceneObject, config);
        ProbeGround();
    }

    /// <summary>The fall gravity is −2 × height ÷ timeToGround² of the first jump; the default gravity without one.</summary>
    public void ReadFallGravity(SkillSetComponent skills)
    {
        var jump = skills.FirstJumpAction();
        FallGravity = jump is { timeToGround: > 0 }
            ? -2f * jump.height / (jump.timeToGround * jump.timeToGround)
            : MovementStats.defaultGravity;
    }

    public void AddMotion(Motion? motion)
    {
        if (motion is null) return;
        motions.Add(motion);
        motion.Attach(this);
    }

    public void AbortMotions(MotionType type)
    {
        foreach (var m in motions)
        {
            if (m.Type == type) m.Abort();
        }
    }

    public void AbortAllMotions()
    {
        foreach (var m in motions) m.Abort();
    }

    /// <summary>Sets the position directly, bypassing all collision.</summary>
    public void Teleport(Vector3 position) => Transform.Position = position;

    /// <summary>Moves through the collision controller; an immovable character stays put.</summary>
    public void Move(Vector3 delta)
    {
        if (Stats.Immovable.BoolValue || Controller is null) return;
        var contacts = Controller.Move(delta);
        if (contacts.Count > 0 && BoundaryHit is { } hit && boundaryWalls.Contains(contacts[0].touchedObject))
            hit(this, new BoundaryHitEventArgs(contacts[0]));
        if (Controller.IsGrounded)
        {
            if (!wasGrounded) Grounded?.Invoke(this, EventArgs.Empty);
            wasGrounded = true;
        }
        else
        {
            wasGrounded = false;
        }
    }

    /// <summary>Puts the character onto the floor below it when it is not already there.</summary>
    public void SnapToFloor()
    {
        var map = Stats.mapColliderBoundariesConfig;
        if (map is null) return;
        var p = Position;
        var f = map.SnapToGround(p);
        if (f.Y != p.Y) Move(f - p);
    }

    public void SetMovingDirection(float x, float y)
    {
        var v = new Vector2(x, y);
        movingDirection = v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;
    }

    public void Face(Direction d)
    {
        if (d != Facing && transform is not null)
        {
            var v = DirectionUtil.DirectionToVector(d);
            if (!Stats.IsFallable) v = KV.Skills.VectorUtils.HorizontalDirection(v);
            switch (facingMode)
            {
                case FacingMode.ScaleX:
                    var s = transform.LocalScale;
                    transform.LocalScale = new Vector3(baseScaleX * v.X, s.Y, s.Z);
                    break;
                case FacingMode.Rotation:
                    TurnRightAxisTo(new Vector3(v.X, v.Y, 0));
                    break;
            }
        }
        Facing = d;
    }

    /// <summary>Turns the body so that its right axis points along <paramref name="right"/> (a half turn about y for left).</summary>
    private void TurnRightAxisTo(Vector3 right)
    {
        if (right.LengthSquared() < 1e-12f || transform is null) return;
        right = Vector3.Normalize(right);
        var current = transform.Right;
        if (Vector3.Dot(current, right) < -0.9999f)
        {
            transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * transform.Rotation;
            return;
        }
        var axis = Vector3.Cross(current, right);
        if (axis.LengthSquared() < 1e-12f) return;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(current, right), -1f, 1f));
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) * transform.Rotation;
    }

    public void FaceTowards(float x) => Face(x < Position.X ? Direction.Left : Direction.Right);

    public void SetFacingValue(Direction d) => Facing = d;

    public void SetFacingOpposite(Direction d) => Facing = DirectionUtil.OppositeHorizontal(d);

    public void SetVelocity(Vector2 v) => velocity = v;

    public void ProbeGround() => Controller?.ProbeGround(3);

    public void Pause() => pauseCount++;

    public void Resume() => pauseCount = Math.Max(0, pauseCount - 1);

    /// <summary>After the frame's move: a snappable character is pushed out of other characters' blockers.</summary>
    public void Update()
    {
        if (snappable) SnapController?.Resolve();
    }

    internal void RaiseDashEnded(object sender, MotionEndReason reason) => DashEnded?.Invoke(sender, new MotionEndedEventArgs(reason));

    internal void RaiseLanded(object sender, MotionType type) => Landed?.Invoke(sender, new LandedEventArgs(type));

    internal bool HasDashEndedListeners => DashEnded is not null;
    internal bool HasLandedListeners => Landed is not null;
}
