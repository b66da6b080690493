using KV.Core.Prefs;

namespace KV.Movement;

/// <summary>
/// A dash: a distance in a duration along a direction fixed at its first update (the moving direction, or a fixed
/// one), eased out (or linear). The displacements add up to exactly the distance.
/// </summary>
public sealed class DashMotion : MotionBase, DirectionalMotion
{
    private readonly Direction fixedDirection;
    private readonly float distance;
    private readonly float duration;
    private readonly float spare;
    private readonly bool linear;
    private readonly bool hasFixedDirection;
    private readonly EaseCurve easing;
    private float elapsed;
    private float previous;
    private Vector2 direction;

    public DashMotion(float distance, float duration, float spare, bool linear)
    {
        this.distance = distance;
        this.duration = duration;
        this.spare = spare;
        this.linear = linear;
        easing = linear ? Easing.Linear : Easing.EaseOutQuad;
    }

    public DashMotion(Direction fixedTo, float distance, float duration, float spare, bool linear)
        : this(distance, duration, spare, linear)
    {
        fixedDirection = fixedTo;
        hasFixedDirection = true;
    }

    public override MotionType Type => MotionType.Dash;

    public int DirectionSign => direction == new Vector2(-1, 0) ? -1 : 1;

    public float Elapsed => elapsed;

    public void SetDirection(float x, float y) => direction = new Vector2(x, y);

    public override void Update(float dt)
    {
        if (elapsed == 0) direction = hasFixedDirection ? DirectionUtil.DirectionToVector(fixedDirection) : Movement.MovingDirection;
        elapsed += dt;
    }

    public override Vector2 Displacement(CharacterMovement m, float dt)
    {
        float t = duration > 0 ? MathF.Min(elapsed / duration, 1f) : 1f;
        float p = easing(0, distance, t);
        var d = direction * (p - previous);
        previous = p;
        return d;
    }

    public override bool IsDone => aborted || duration <= elapsed;

    public override string ToString() => $"Dash {distance} in {duration}s{(linear ? " linear" : "")} ({spare})";
}

/// <summary>A dash that starts at twice its average speed and slows down linearly to a stop; a run beside it ends it once slower.</summary>
public sealed class DeceleratingDashMotion : MotionBase
{
    private readonly float distance;
    private readonly float duration;
    private readonly float initialSpeed;
    private readonly float deceleration;
    private float elapsed;
    private Vector2 direction;
    private bool runRequested;

    public DeceleratingDashMotion(float distance, float duration)
    {
        this.distance = distance;
        this.duration = duration;
        initialSpeed = duration > 0 ? 2f * distance / duration : 0f;
        deceleration = duration > 0 ? -initialSpeed / duration : 0f;
    }

    public override MotionType Type => MotionType.Dash;

    public override void Update(float dt)
    {
        if (elapsed == 0) direction = KV.Skills.VectorUtils.HorizontalDirection(Movement.MovingDirection);
        elapsed += dt;
    }

    public override Vector2 Velocity(CharacterMovement m, float dt)
    {
        float s = initialSpeed + deceleration * elapsed;
        var v = direction * s;
        if (runRequested && s < m.Stats.MoveSpeed)
        {
            aborted = true;
            v = direction * m.Stats.MoveSpeed;
        }
        runRequested = false;
        return v;
    }

    public override void OnMixed(Motion other, RequestMixPolicy policy)
    {
        if (other.Type == MotionType.Run) runRequested = true;
    }

    public override bool IsDone => aborted || duration <= elapsed;

    public override string ToString() => $"Decelerating dash {distance} in {duration}s";
}

/// <summary>
/// The dash movement of a dash that moves its character itself: it stands among the character's movements as a
/// dash (so what a dash stops, and what stops a dash, still apply), but the movement gets no displacement from it.
/// Its owner advances it with <see cref="Update"/> and asks <see cref="ComputeDisplacement"/> for the step the plain
/// dash would make, then moves the character by that step its own way.
/// </summary>
public sealed class ManualDashOrder : MotionBase, Motion
{
    private readonly DashMotion plain;

    public ManualDashOrder(float distance, float duration, float blendTime, bool uniform) => plain = new DashMotion(distance, duration, blendTime, uniform);

    public override MotionType Type => MotionType.Dash;

    public override void Attach(CharacterMovement m)
    {
        base.Attach(m);
        plain.Attach(m);
    }

    // The movement's own pass over its motions neither advances nor moves this one: its owner does both.
    void Motion.Update(float dt) { }

    Vector2 Motion.Displacement(CharacterMovement m, float dt) => Vector2.Zero;

    /// <summary>Advances the dash by its owner's step.</summary>
    public override void Update(float dt) => plain.Update(dt);

    /// <summary>The displacement the plain dash makes over the step just advanced.</summary>
    public Vector2 ComputeDisplacement(CharacterMovement m, float dt) => plain.Displacement(m, dt);

    /// <summary>Ends the dash where it is.</summary>
    public void Stop() => Abort();

    public override bool IsDone => aborted || plain.IsDone;

    public override string ToString() => "Manual " + plain;
}
