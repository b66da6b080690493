namespace KV.Movement;

public enum JumpPhase
{
    Peaking = 0,
    Floating = 1,
    Grounding = 2,
}

/// <summary>The formulas of a jump arc, shared by the movement code and the hero controller.</summary>
public static class JumpKinematics
{
    public static float Gravity(float h, float t) => -2f * h / (t * t);

    public static float InitialSpeed(float h, float t) => 2f * h / t;

    public static float Speed(float v0, float a, float t) => v0 + a * t;

    public static float Offset(float a, float t, float v0, float p0) => v0 * t + 0.5f * a * t * t + p0;
}

/// <summary>One parabola of a jump: offset(t) = start + v₀ t + ½ a t².</summary>
public sealed class JumpSegment
{
    public JumpSegment(float initialSpeed, float acceleration, float elapsedTime, float lastOffset)
    {
        this.initialSpeed = initialSpeed;
        this.acceleration = acceleration;
        this.elapsedTime = elapsedTime;
        this.lastOffset = lastOffset;
    }

    public float initialSpeed { get; }
    public float acceleration { get; }
    public float startOffset => 0f;
    public float elapsedTime { get; set; }
    public float lastOffset { get; set; }

    public float OffsetAt(float t) => JumpKinematics.Offset(acceleration, t, initialSpeed, startOffset);
}

/// <summary>
/// A jump on the spot: up by <c>height</c> in <c>timeToPeak</c> along a parabola, optionally hovering for
/// <c>timeToFloat</c>, then down a second parabola that takes <c>timeToGround</c> back to the start height and keeps
/// accelerating until the character is grounded.
/// </summary>
public class JumpMotion : MotionBase
{
    protected readonly float height;
    protected readonly float timeToPeak;
    protected readonly float timeToGround;
    protected readonly float timeToFloat;
    protected readonly bool preciseHeight;
    private readonly JumpSegment ascent;
    private readonly JumpSegment descent;
    private float elapsed;
    private float floatingTime;

    public JumpMotion(float height, float timeToPeak, float timeToGround, float timeToFloat, bool preciseHeight)
    {
        this.height = height;
        this.timeToPeak = timeToPeak;
        this.timeToGround = timeToGround;
        this.timeToFloat = timeToFloat;
        this.preciseHeight = preciseHeight;
        TotalTime = timeToPeak + timeToFloat + timeToGround;
        ascent = new JumpSegment(JumpKinematics.InitialSpeed(height, timeToPeak), JumpKinematics.Gravity(height, timeToPeak), 0f, 0f);
        descent = new JumpSegment(JumpKinematics.InitialSpeed(height, timeToGround), JumpKinematics.Gravity(height, timeToGround), timeToGround, height);
    }

    public override MotionType Type => MotionType.StationaryJump;

    public JumpPhase state { get; private set; } = JumpPhase.Peaking;

    public float TotalTime { get; }

    /// <summary>The descent's acceleration (−2h ÷ Tg²): the gravity of a fall that ends this jump.</summary>
    public float FallGravity => descent.acceleration;

    public void SetIgnoresMixing(bool value) => IgnoresMixing = value;

    public override void Update(float dt) => elapsed += dt;

    public override Vector2 Displacement(CharacterMovement m, float dt)
    {
        var u = KV.Skills.VectorUtils.HorizontalDirection(m.MovingDirection);
        JumpSegment segment;
        if (elapsed <= timeToPeak)
        {
            state = JumpPhase.Peaking;
            segment = ascent;
        }
        else if (timeToFloat > 0 && floatingTime <= timeToFloat)
        {
            if (preciseHeight && state == JumpPhase.Peaking)
            {
                float prev = ascent.lastOffset;
                ascent.lastOffset = height;
                state = JumpPhase.Floating;
                floatingTime += dt;
                return new Vector2(0, height - prev);
            }
            state = JumpPhase.Floating;
            floatingTime += dt;
            return u * HorizontalStep(JumpPhase.Floating, m, dt);
        }
        else
        {
            state = JumpPhase.Grounding;
            segment = descent;
        }
        segment.elapsedTime += dt;
        float o = segment.OffsetAt(segment.elapsedTime);
        float delta = o - segment.lastOffset;
        segment.lastOffset = o;
        return new Vector2(0, delta) + u * HorizontalStep(state, m, dt);
    }

    /// <summary>The horizontal travel of one frame in a phase: none for a jump on the spot.</summary>
    public virtual float HorizontalStep(JumpPhase phase, CharacterMovement m, float dt) => 0f;

    public override void LateUpdate()
    {
        if (!finished && elapsed >= timeToPeak && (movement?.IsGrounded ?? false)) finished = true;
    }
}

/// <summary>A jump that also travels its distance along the moving direction, spread over the rise and the fall.</summary>
public sealed class MovingJumpMotion : JumpMotion
{
    private readonly float distance;
    private readonly bool capToDistance;
    private readonly bool floatingMove;
    private readonly float ascentStepSpeed;
    private readonly float descentStepSpeed;
    private float travelled;
    private float overrideStep;
    private bool hasOverrideStep;

    public MovingJumpMotion(float height, float timeToPeak, float timeToGround, float timeToFloat, float distance, bool capToDistance,
        bool preciseHeight, bool floatingMove)
        : base(height, timeToPeak, timeToGround, timeToFloat, preciseHeight)
    {
        this.distance = distance;
        this.capToDistance = capToDistance;
        this.floatingMove = floatingMove;
        float total = timeToPeak + timeToGround;
        ascentStepSpeed = total > 0 && timeToPeak > 0 ? distance * (timeToPeak / total) / timeToPeak : 0f;
        descentStepSpeed = total > 0 && timeToGround > 0 ? distance * (1f - timeToPeak / total) / timeToGround : 0f;
    }

    public override MotionType Type => MotionType.MovingJump;

    /// <summary>From now on every horizontal step is this fixed value per frame.</summary>
    public void OverrideStep(float step)
    {
        overrideStep = step;
        hasOverrideStep = true;
    }

    public override float HorizontalStep(JumpPhase phase, CharacterMovement m, float dt)
    {
        float step;
        switch (phase)
        {
            case JumpPhase.Floating:
                if (!floatingMove) return 0f;
                return hasOverrideStep ? overrideStep : ascentStepSpeed * dt;
            case JumpPhase.Peaking:
                step = hasOverrideStep ? overrideStep : ascentStepSpeed * dt;
                break;
            case JumpPhase.Grounding:
                step = hasOverrideStep ? overrideStep : descentStepSpeed * dt;
                break;
            default:
                return 0f;
        }
        float before = travelled;
        travelled += step;
        if (!capToDistance || travelled < distance) return step;
        float rest = distance - before;
        return rest > 0 ? rest : 0f;
    }
}
