using System.Numerics;

namespace KV.Combat.Skills;

/// <summary>Where a box's stored position sits on the box.</summary>
public enum PivotType
{
    Center = 0,
    BottomLeft = 1,
}

public static class PivotGeometry
{
    /// <summary>The centre of a box of <paramref name="size"/> whose pivot is at <paramref name="position"/>.</summary>
    public static Vector2 Center(PivotType pivot, Vector2 position, Vector2 size) =>
        pivot == PivotType.BottomLeft ? position + size / 2f : position;
}
