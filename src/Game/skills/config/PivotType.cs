namespace KV.Combat.Skills;

/// <summary>Where a box's stored position sits on the box.</summary>
public enum PivotType
{
    Center = 0,
    BottomLeft = 1,
}
