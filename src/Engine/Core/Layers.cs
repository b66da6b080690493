namespace Kelvaron.Engine;

/// <summary>
/// Names of the 32 object layers. The table is process-wide configuration (the game defines its names once at
/// start-up), unlike the per-host state of the engine.
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];
    private static readonly object Sync = new();

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (Sync)
        {
            for (int i = 0; i < 32; i++)
            {
                if (i != layer && Names[i] == name) throw new InvalidOperationException($"Layer name '{name}' is already layer {i}");
            }
            Names[layer] = name;
        }
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Sync)
        {
            for (int i = 0; i < 32; i++)
            {
                if (Names[i] == name) return i;
            }
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is < 0 or > 31 ? string.Empty : Names[layer] ?? string.Empty;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
