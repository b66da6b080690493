namespace Kelvaron.Engine;

/// <summary>
/// The named sorting layers of see-through surfaces, drawn in this order: a surface on a later layer draws over one
/// on an earlier layer of the same render queue, whatever their sorting orders and depths. A name not in the table
/// sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Foreground = "Foreground";
    public const string Effect = "Effect";

    /// <summary>The place of "Default" in <see cref="Names"/>.</summary>
    public const int DefaultIndex = 1;

    public static IReadOnlyList<string> Names { get; } = [Background, Default, Foreground, Effect];

    /// <summary>The layer's place in the drawing order; an unknown or empty name is "Default"'s.</summary>
    public static int IndexOf(string? name)
    {
        if (name is null) return DefaultIndex;
        for (var i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return DefaultIndex;
    }

    /// <summary>
    /// Whether a see-through surface draws before (under) another of the same render queue: the earlier sorting
    /// layer first, then the lower sorting order.
    /// </summary>
    public static bool DrawsBefore(int layerA, int orderA, int layerB, int orderB) =>
        layerA != layerB ? layerA < layerB : orderA < orderB;
}
