namespace KV.Movement;

public enum BlastStage
{
    Flight = 0,
    Roll = 1,
}

/// <summary>
/// Throws a character: a jump arc with an eased dash sideways (at least <c>minFlightSpeed</c>), then, once it is
/// back on the ground after the peak, a second eased dash (the roll). The blast ends when the roll ends.
/// </summary>
public sealed class BlastMotion : MotionBase
{
    private readonly float timeToPeak;
    private readonly float minFlightSpeed;
    private readonly JumpMotion jump;
    private readonly DashMotion flightDash;
    private readonly DashMotion rollDash;
    private float elapsed;

    public BlastMotion(float height, float timeToPeak, float timeToGround, float flightDistance, float minFlightSpeed, float rollDistance,
        float rollDuration)
    {
        this.timeToPeak = timeToPeak;
        this.minFlightSpeed = minFlightSpeed;
        RollDuration = rollDuration;
        jump = new JumpMotion(height, timeToPeak, timeToGround, 0f, false);
        flightDash = new DashMotion(flightDistance, timeToPeak + timeToGround, 0f, false);
        rollDash = new DashMotion(rollDistance, rollDuration, 0f, false);
    }

    public override MotionType Type => MotionType.Blast;

    public BlastStage Stage { get; private set; } = BlastStage.Flight;

    public float RollDuration { get; }

    public override void Attach(CharacterMovement m)
    {
        base.Attach(m);
        jump.Attach(m);
        flightDash.Attach(m);
        rollDash.Attach(m);
    }

    public override void Update(float dt)
    {
        elapsed += dt;
        if (Stage == BlastStage.Roll)
        {
            rollDash.Update(dt);
        }
        else
        {
            flightDash.Update(dt);
            jump.Update(dt);
        }
        if (rollDash.IsDone) finished = true;
    }

    public override Vector2 Displacement(CharacterMovement m, float dt)
    {
        Vector2 d;
        if (Stage == BlastStage.Roll)
        {
            d = rollDash.Displacement(m, dt);
        }
        else
        {
            d = flightDash.Displacement(m, dt) + jump.Displacement(m, dt);
            if (dt > 0 && minFlightSpeed > MathF.Abs(d.X) / dt) d.X = m.MovingDirection.X * minFlightSpeed * dt;
        }
        if (elapsed >= timeToPeak && m.IsGrounded) Stage = BlastStage.Roll;
        return d;
    }
}

/// <summary>What a <see cref="Vibrator"/> shakes: it is told each new offset.</summary>
public interface VibrationTarget
{
    Vector2 Position { get; }
    void SetOffset(Vector2 offset);
}

/// <summary>A character as a vibration target: the offset becomes the motion's displacement, so nothing is set here.</summary>
public sealed class MovementVibrationTarget : VibrationTarget
{
    private readonly CharacterMovement movement;

    public MovementVibrationTarget(CharacterMovement movement) => this.movement = movement;

    public Vector2 Position => new(movement.Position.X, movement.Position.Y);

    public void SetOffset(Vector2 offset) { }
}

/// <summary>A model's transform as a vibration target: its local position is its rest position plus the offset.</summary>
public sealed class LocalPositionVibrationTarget : VibrationTarget
{
    private readonly Kelvaron.Engine.Transform transform;
    private readonly Vector3 rest;

    public LocalPositionVibrationTarget(Kelvaron.Engine.Transform transform)
    {
        this.transform = transform;
        rest = transform.LocalPosition;
    }

    public Vector2 Position => new(transform.Position.X, transform.Position.Y);

    public void SetOffset(Vector2 offset)
    {
        if (Kelvaron.Engine.EngineObject.IsAlive(transform.GameObject)) transform.LocalPosition = rest + new Vector3(offset, 0);
    }
}

/// <summary>
/// Shakes sideways: every 1 ÷ frequency seconds an offset of alternating sign (−a first) whose size is the
/// amplitude, optionally decaying exponentially, for a duration; (0, 0) between flips and after the end.
/// </summary>
public sealed class Vibrator
{
    private readonly VibrationTarget target;
    private readonly float amplitude;
    private readonly float duration;
    private readonly bool decay;
    private readonly float decayRate;
    private readonly float flipInterval;
    private readonly Vector2 restOffset = Vector2.Zero;
    private float elapsed;
    private float sinceFlip;
    private int flipCount;
    private bool timeUp;
    private bool stopped;

    public Vibrator(VibrationTarget target, float amplitude, float duration, int frequency, bool decay, float decayRate)
    {
        this.target = target;
        this.amplitude = amplitude;
        this.duration = duration;
        Frequency = frequency;
        this.decay = decay;
        this.decayRate = decayRate;
        flipInterval = 1f / frequency;
        Update(0);
        target.SetOffset(Offset);
    }

    public int Frequency { get; }
    public Vector2 Offset { get; private set; }
    public bool IsCompleted { get; private set; }

    public void Update(float dt)
    {
        if (stopped)
        {
            Offset = Vector2.Zero;
            return;
        }
        sinceFlip += dt;
        elapsed += dt;
        if (!IsCompleted && elapsed >= duration) timeUp = true;
        Offset = Vector2.Zero;
        float a = decay ? (float)(amplitude * Math.Exp(-decayRate * (double)elapsed)) : amplitude;
        if (sinceFlip >= flipInterval || elapsed == 0)
        {
            sinceFlip = 0;
            int k = flipCount++;
            Offset = new Vector2(a * (k % 2 == 1 ? 1f : -1f), 0);
        }
        if (timeUp && !IsCompleted)
        {
            IsCompleted = true;
            Offset = restOffset;
        }
        target.SetOffset(Offset);
    }

    public void Stop()
    {
        stopped = true;
        target.SetOffset(restOffset);
    }
}

/// <summary>A vibration as a motion: its displacement is the vibrator's offset of the frame.</summary>
public sealed class VibrationMotion : MotionBase
{
    private readonly float amplitude;
    private readonly float duration;
    private readonly int frequency;
    private readonly bool decay;
    private readonly float decayRate;
    private Vibrator? vibrator;

    public VibrationMotion(float amplitude, float duration, int frequency, bool decay, float decayRate)
    {
        this.amplitude = amplitude;
        this.duration = duration;
        this.frequency = frequency;
        this.decay = decay;
        this.decayRate = decayRate;
    }

    public override MotionType Type => MotionType.Vibration;

    public override void Attach(CharacterMovement m)
    {
        base.Attach(m);
        vibrator = new Vibrator(new MovementVibrationTarget(m), amplitude, duration, frequency, decay, decayRate);
    }

    public override void Update(float dt) => vibrator?.Update(dt);

    public override Vector2 Displacement(CharacterMovement m, float dt) => vibrator?.Offset ?? Vector2.Zero;

    public override bool IsDone => aborted || (vibrator?.IsCompleted ?? false);
}
