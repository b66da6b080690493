using KV.Movement;

namespace KV.Combat.Skills.Logics;

/// <summary>Moves a character at a constant velocity until interrupted.</summary>
public class LinearMoveElement(float speed, Vector2 direction, CharacterMovement movement) : ILoopableElement
{
    protected readonly CharacterMovement movement = movement;
    private readonly Vector2 velocity = direction * speed;
    protected bool interrupted;

    public virtual void Update(float deltaTime)
    {
        if (!interrupted) movement.Move(new Vector3(velocity * deltaTime, 0f));
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() => interrupted = true;
    public virtual bool IsFinished() => false;
}

/// <summary>
/// A suicide attacker's run: straight at a point at its speed, then a curved flight past it (a quadratic arc whose
/// end lies ahead by the extra distance and off the line, turned toward up, by the upward flight distance).
/// </summary>
public sealed class RushElement : LinearMoveElement
{
    private readonly Vector2 aim;
    private readonly float deltaAngle;
    private readonly float upwardFlightDistance;
    private readonly float extraDistance;
    private readonly Vector2 start;
    private readonly Vector2 velocity;
    private readonly Vector2 direction;
    private bool arcStarted;
    private readonly float rushTime;
    private float elapsed;
    private Vector2[]? arcPoints;
    private float arcElapsed;
    private readonly float arcDuration;
    private bool finished;

    public RushElement(CharacterMovement movement, Vector2 aim, float moveSpeed, float deltaAngle, float upwardFlightDistance, float upwardFlightDuration,
        float extraDistance) : base(0f, Vector2.Zero, movement)
    {
        this.aim = aim;
        this.deltaAngle = deltaAngle;
        this.upwardFlightDistance = upwardFlightDistance;
        this.extraDistance = extraDistance;
        start = new Vector2(movement.Position.X, movement.Position.Y);
        var line = aim - start;
        direction = line.LengthSquared() > 0f ? Vector2.Normalize(line) : Vector2.Zero;
        velocity = direction * moveSpeed;
        rushTime = moveSpeed > 0f ? line.Length() / moveSpeed : 0f;
        arcDuration = upwardFlightDuration;
    }

    public float DeltaAngle => deltaAngle;
    public Vector2 Aim => aim;
    public bool ArcStarted => arcStarted;
    public IReadOnlyList<Vector2>? ArcPoints => arcPoints;

    public override void Update(float deltaTime)
    {
        if (interrupted) return;
        elapsed += deltaTime;
        if (elapsed < rushTime && !arcStarted)
        {
            movement.Move(new Vector3(velocity * deltaTime, 0f));
            return;
        }
        arcStarted = true;
        if (arcPoints is null)
        {
            var p0 = new Vector2(movement.Position.X, movement.Position.Y);
            var p1 = p0 + direction * extraDistance;
            var n = direction.X >= 0f ? new Vector2(-direction.Y, direction.X) : new Vector2(direction.Y, -direction.X);
            arcPoints = [p0, p1, p1 + n * upwardFlightDistance];
        }
        arcElapsed += deltaTime;
        var t = arcDuration > 0f ? arcElapsed / arcDuration : 1f;
        var point = KV.Core.Gameplay.BezierUtils.QuadraticPoint(new Vector3(arcPoints[0], 0f), new Vector3(arcPoints[1], 0f), new Vector3(arcPoints[2], 0f), t);
        var at = new Vector2(movement.Position.X, movement.Position.Y);
        movement.Move(new Vector3(point.X - at.X, point.Y - at.Y, 0f));
        finished = t >= 1f;
    }

    public override bool IsFinished() => finished;
}

/// <summary>A fall that tells its owner, once, that it has ended: the character is on the ground (or the fall was cut off).</summary>
public class LandingFallRequest : FallMotion
{
    private bool notified;

    public LandingFallRequest(float speed) : base(speed) { }

    public LandingFallRequest(float speed, float initialSpeed) : base(speed, initialSpeed) { }

    /// <summary>Heard the first time the fall is found finished.</summary>
    public Action? onLanded;

    public bool Notified => notified;

    public override bool IsDone
    {
        get
        {
            if (!base.IsDone) return false;
            if (!notified)
            {
                notified = true;
                onLanded?.Invoke();
            }
            return true;
        }
    }
}

/// <summary>The twin of <see cref="LandingFallRequest"/>: the fall a dash in the air ends with.</summary>
public sealed class LandingFallRequest2 : LandingFallRequest
{
    public LandingFallRequest2(float speed) : base(speed) { }

    public LandingFallRequest2(float speed, float initialSpeed) : base(speed, initialSpeed) { }
}
