namespace KV.Movement;

/// <summary>
/// A one-frame run along the moving direction at the character's move speed. Whoever keeps a character running
/// adds a new run every frame (<see cref="Create()"/> recycles the runs the movement system has removed).
/// </summary>
public sealed class RunMotion : MotionBase, DirectionalMotion
{
    [ThreadStatic] private static Stack<RunMotion>? _free;

    private Direction direction = Direction.Right;
    private bool fixedDirection;

    public RunMotion() { }

    public RunMotion(Direction fixedTo)
    {
        direction = fixedTo;
        fixedDirection = true;
    }

    public override MotionType Type => MotionType.Run;

    public int DirectionSign => (int)direction;

    public static RunMotion Create() => Rent(false, Direction.Right);

    public static RunMotion Create(Direction fixedTo) => Rent(true, fixedTo);

    private static RunMotion Rent(bool isFixed, Direction d)
    {
        var run = _free is { Count: > 0 } free ? free.Pop() : new RunMotion { pooled = true };
        // A holder of the run before it was let go may still have aborted it: the new run starts clean.
        run.ResetShared();
        run.direction = d;
        run.fixedDirection = isFixed;
        return run;
    }

    /// <summary>
    /// Called by the movement system when it has removed the run: a run taken from the shared pool may serve a later
    /// run; a mover's own run stays with its mover (<see cref="Rearm"/>).
    /// </summary>
    internal void Recycle()
    {
        if (!pooled) return;
        ResetShared();
        (_free ??= new Stack<RunMotion>()).Push(this);
    }

    /// <summary>A run of the shared pool (<see cref="Create()"/>), handed back to it once the movement has removed it.</summary>
    private bool pooled;

    /// <summary>Makes a mover's own run, let go by the movement, like a new run along the moving direction.</summary>
    public void Rearm()
    {
        ResetShared();
        direction = Direction.Right;
        fixedDirection = false;
    }

    public void SetIgnoresMixing(bool value) => IgnoresMixing = value;

    public override void Attach(CharacterMovement m)
    {
        if (!fixedDirection) direction = m.MovingDirection == new Vector2(-1, 0) ? Direction.Left : Direction.Right;
    }

    public override void Update(float dt) => finished = true;

    public override Vector2 Velocity(CharacterMovement m, float dt) => m.MovingDirection * m.Stats.MoveSpeed;
}

/// <summary>A one-frame move that first sets the moving direction.</summary>
public sealed class MoveMotion : MotionBase
{
    private readonly Vector2 direction;

    public MoveMotion(float x, float y) => direction = new Vector2(x, y);

    public override MotionType Type => MotionType.Move;

    public override void Attach(CharacterMovement m)
    {
        base.Attach(m);
        m.SetMovingDirection(direction.X, direction.Y);
    }

    public override void Update(float dt) => finished = true;

    public override Vector2 Velocity(CharacterMovement m, float dt) => m.MovingDirection * m.Stats.MoveSpeed;
}

/// <summary>Turns the moving direction in its one frame; moves nothing.</summary>
public sealed class ChangeDirectionMotion : MotionBase
{
    private Vector2 direction;

    public ChangeDirectionMotion(Direction d) => direction = DirectionUtil.DirectionToVector(d);

    public ChangeDirectionMotion(float x, float y) => direction = new Vector2(x, y);

    public override MotionType Type => MotionType.ChangeMovingDirection;

    public void SetIgnoresMixing(bool value) => IgnoresMixing = value;

    /// <summary>Arms a finished change again with a new direction, for a mover that turns often.</summary>
    public void Rearm(Direction d)
    {
        ResetShared();
        direction = DirectionUtil.DirectionToVector(d);
    }

    public override void Update(float dt)
    {
        finished = true;
        Movement.SetMovingDirection(direction.X, direction.Y);
    }
}

/// <summary>The whole distance in its first frame (through the collision handling), done in the second.</summary>
public sealed class TeleportMotion : MotionBase
{
    private readonly Vector2 direction;
    private readonly float distance;
    private int updates;

    public TeleportMotion(float x, float y, float distance)
    {
        var v = new Vector2(x, y);
        direction = v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;
        this.distance = distance;
    }

    public override MotionType Type => MotionType.Teleport;

    public override void Attach(CharacterMovement m) { }

    public override void Update(float dt)
    {
        if (updates++ == 1 && !finished) finished = true;
    }

    public override Vector2 Displacement(CharacterMovement m, float dt) => finished ? Vector2.Zero : direction * distance;
}

/// <summary>A fall that speeds up by its gravity until the character is grounded.</summary>
public class FallMotion : MotionBase
{
    private float gravity;
    private float initialSpeed;
    private float elapsed;

    public FallMotion(float gravity, float initialSpeed = 0f)
    {
        this.gravity = MathF.Abs(gravity);
        this.initialSpeed = initialSpeed;
    }

    /// <summary>Makes a fall that the movement has let go of a new fall from rest.</summary>
    internal void Rearm(float newGravity)
    {
        ResetShared();
        gravity = MathF.Abs(newGravity);
        initialSpeed = 0f;
        elapsed = 0f;
    }

    public override MotionType Type => MotionType.Fall;

    public override void Update(float dt) => elapsed += dt;

    public override bool IsDone => aborted || (movement?.Controller?.IsGrounded ?? false);

    public override Vector2 Velocity(CharacterMovement m, float dt) => new(0, -(initialSpeed + gravity * elapsed));
}

/// <summary>A move along a direction whose speed changes by an acceleration, for a duration; optionally stopping on a target x.</summary>
public sealed class DirectionMoveMotion : MotionBase
{
    private readonly float duration;
    private readonly float acceleration;
    private readonly Vector2 target;
    private readonly bool hasTarget;
    private Vector2 direction;
    private float speed;
    private float elapsed;
    private Vector2 velocity;

    public DirectionMoveMotion(float x, float y, float speed, float duration, float acceleration)
    {
        Direction = new Vector2(x, y);
        this.speed = speed;
        this.duration = duration;
        this.acceleration = acceleration;
    }

    public DirectionMoveMotion(float x, float y, float speed, float duration, float acceleration, float targetX, float targetY)
        : this(x, y, speed, duration, acceleration)
    {
        target = new Vector2(targetX, targetY);
        hasTarget = true;
    }

    public override MotionType Type => MotionType.DirectionMove;

    public Vector2 Direction
    {
        get => direction;
        set => direction = value.LengthSquared() > 0 ? Vector2.Normalize(value) : Vector2.Zero;
    }

    public override void Update(float dt)
    {
        elapsed += dt;
        speed = MathF.Max(0, speed + acceleration * dt);
        velocity = direction * speed;
        if (hasTarget && dt > 0)
        {
            float e = target.X - Movement.Position.X;
            if (MathF.Abs(e) < MathF.Abs(velocity.X) * dt) velocity = new Vector2(e / dt, 0);
        }
        if (duration <= elapsed) finished = true;
    }

    public override Vector2 Velocity(CharacterMovement m, float dt) => velocity;
}
