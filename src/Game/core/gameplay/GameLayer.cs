namespace KV.Core.Gameplay;

/// <summary>The game's collision layers, by their stored numbers. The engine's layers bear these names (but `_`).</summary>
public enum GameLayer
{
    _ = 0,
    CreatureEntity = 1,
    SoftBlock = 2,
    HardBlock = 3,
    Gate = 4,
    ProjectileEntity = 5,
    InteractiveEnvironment = 6,
    EntityBlock = 7,
}

/// <summary>
/// Converts between <see cref="GameLayer"/> and the engine's numbered layers by name. The game's layers are
/// defined once per process: each value at engine layer 8 + its number, and "TempCast" (the layer that
/// isolates one collider in a cast) after them.
/// </summary>
public static class LayerUtils
{
    public const int FirstEngineLayer = 8;
    public const string TemporaryLayer = "TempCast";

    static LayerUtils()
    {
        foreach (var layer in Enum.GetValues<GameLayer>())
        {
            if (layer != GameLayer._) Layers.Define(FirstEngineLayer + (int)layer, layer.ToString());
        }
        Layers.Define(FirstEngineLayer + 8, TemporaryLayer);
    }

    /// <summary>Makes sure the engine knows the game's layer names (the first use of this class defines them).</summary>
    public static void DefineEngineLayers() { }

    /// <summary>The engine's layer number for the layer's value name; −1 when the engine has no such layer.</summary>
    public static int ToEngineLayer(GameLayer layer) => Layers.NameToLayer(layer.ToString());

    public static GameLayer FromEngineLayer(int number) => ParseLayer(Layers.LayerToName(number));

    /// <summary>The layer whose value name is exactly <paramref name="name"/>; any other text is an error.</summary>
    public static GameLayer ParseLayer(string name)
    {
        foreach (var layer in Enum.GetValues<GameLayer>())
        {
            if (string.Equals(layer.ToString(), name, StringComparison.Ordinal)) return layer;
        }
        throw new ArgumentException($"Requested value '{name}' was not found.", nameof(name));
    }

    /// <summary>The engine layer mask of the named layers.</summary>
    public static int MaskOf(IReadOnlyList<string> names)
    {
        DefineEngineLayers();
        int mask = 0;
        foreach (var name in names)
        {
            int l = Layers.NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
