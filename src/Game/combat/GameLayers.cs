using Kelvaron.Engine;

namespace KV.Combat;

/// <summary>
/// The engine layers of the fight, by name. Numbers 8 to 15 are the game's own; the UI layers sit at 27 to 30.
/// The stored layer numbers of the collision enumerations (1 for "CreatureEntity" … 7 for "EntityBlock") are
/// turned into these engine layers by name.
/// </summary>
public static class GameLayers
{
    public const string CreatureEntity = "CreatureEntity";
    public const string SoftBlock = "SoftBlock";
    public const string HardBlock = "HardBlock";
    public const string Gate = "Gate";
    public const string ProjectileEntity = "ProjectileEntity";
    public const string InteractiveEnvironment = "InteractiveEnvironment";
    public const string EntityBlock = "EntityBlock";
    public const string TempCast = "TempCast";

    /// <summary>The names in the order of their engine layers, starting at <see cref="FirstLayer"/>.</summary>
    public static readonly IReadOnlyList<string> Names =
        [CreatureEntity, SoftBlock, HardBlock, Gate, ProjectileEntity, InteractiveEnvironment, EntityBlock, TempCast];

    public const int FirstLayer = 8;

    static GameLayers()
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (Layers.NameToLayer(Names[i]) < 0) Layers.Define(FirstLayer + i, Names[i]);
        }
    }

    /// <summary>Makes sure the names are defined (touching the class runs its set-up once per process).</summary>
    public static void EnsureDefined() { }

    /// <summary>The engine layer of a name of this table.</summary>
    public static int Layer(string name)
    {
        EnsureDefined();
        var layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"'{name}' is not a layer of the game", nameof(name));
    }
}
