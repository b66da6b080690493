using KV.Movement;

namespace KV.AI;

/// <summary>The physics queries trees ask: walls beside a character and creatures in its way.</summary>
public static partial class Utils
{
    private static int WallMask => Layers.GetMask("Gate", "HardBlock", "SoftBlock");
    private static int CreatureMask => Layers.GetMask("CreatureEntity");

    /// <summary>Whether a wall lies within <paramref name="distance"/>: side 0 both, 1 in front, 2 behind.</summary>
    public static bool BlockedBySide(CharacterMovement? motor, float distance, int side)
    {
        if (motor is null) return false;
        var reach = MathF.Abs(distance);
        var front = motor.Facing == Direction.Right ? Vector3.UnitX : -Vector3.UnitX;
        if ((side == 0 || side == 1) && Physics.Raycast(motor.Position, front, reach, WallMask)) return true;
        if (side == 0 || side == 2) return Physics.Raycast(motor.Position, -front, reach, WallMask);
        return false;
    }

    /// <summary>The distance to the nearest wall along <paramref name="direction"/>; 10^10 when none within reach.</summary>
    public static float WallDistance(Vector3 from, Vector2 direction, float reach) =>
        Physics.Raycast(from, new Vector3(direction, 0f), out var hit, reach, WallMask) ? hit.Distance : 1e10f;

    /// <summary>Whether a creature whose name holds "6010" stands ahead of the entity within the distance.</summary>
    public static bool CreatureAhead(Entity? entity, float distance)
    {
        if (CombatQuery.MotorOf(entity) is not { } motor) return false;
        var direction = motor.Facing == Direction.Left ? -Vector3.UnitX : Vector3.UnitX;
        return HitsMarkedCreature(motor.Position, direction, MathF.Abs(distance));
    }

    /// <summary>Whether a creature whose name holds "6010" stands between the two entities.</summary>
    public static bool CreatureBetween(Entity? a, Entity? b)
    {
        if (CombatQuery.MotorOf(a) is not { } from || CombatQuery.MotorOf(b) is not { } to) return false;
        var direction = to.Position.X > from.Position.X ? Vector3.UnitX : -Vector3.UnitX;
        return HitsMarkedCreature(from.Position, direction, MathF.Abs(to.Position.X - from.Position.X));
    }

    private static bool HitsMarkedCreature(Vector3 origin, Vector3 direction, float reach) =>
        Physics.Raycast(origin, direction, out var hit, reach, CreatureMask)
        && hit.GameObject?.Name.Contains("6010", StringComparison.Ordinal) == true;
}
