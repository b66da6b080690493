namespace KV.Movement;

/// <summary>The kinds of motion; the numbers are used by the mixing table and the configuration.</summary>
public enum MotionType
{
    Run = 0,
    Dash = 1,
    StationaryJump = 2,
    MovingJump = 3,
    Fall = 4,
    ChangeMovingDirection = 5,
    Blast = 6,
    Move = 7,
    Teleport = 8,
    Vibration = 9,
    DirectionMove = 10,
}

public enum MotionEndReason
{
    EndOfLifeCycle = 0,
    Abort = 1,
}

/// <summary>What happens when an earlier motion meets a later one of a given type (rows of <see cref="MovementRequestSystem.MixingTable"/>).</summary>
public enum RequestMixPolicy
{
    AllowCurrent = 0,
    AllowNew = 1,
    AbortCurrent = 2,
    AbortNew = 3,
    AbortCurrentIfDifferentDirectionOtherwiseAbortNew = 4,
}

/// <summary>One pair of a mixing row: the later motion's type and the policy that applies.</summary>
public readonly record struct MixingRule(MotionType Type, MixingPolicy Policy);

public static class DirectionUtil
{
    public static Vector2 DirectionToVector(Direction d) => d switch
    {
        Direction.Right => new Vector2(1, 0),
        Direction.Up => new Vector2(0, 1),
        Direction.Down => new Vector2(0, -1),
        Direction.Left => new Vector2(-1, 0),
        _ => Vector2.Zero,
    };

    public static Direction OppositeHorizontal(Direction d) => d == Direction.Left ? Direction.Right : Direction.Left;
}

public sealed class MotionEndedEventArgs : EventArgs
{
    public MotionEndedEventArgs(MotionEndReason reason) => this.reason = reason;

    public MotionEndReason reason { get; }
}

public sealed class LandedEventArgs : EventArgs
{
    public LandedEventArgs(MotionType type) => this.type = type;

    public MotionType type { get; }
}

public sealed class BoundaryHitEventArgs : EventArgs
{
    public BoundaryHitEventArgs(CollisionData contact) => this.contact = contact;

    public CollisionData contact { get; }
}
