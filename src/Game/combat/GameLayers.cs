using Kelvaron.Engine;

namespace KV.Combat;

/// <summary>
/// The engine layers of the fight, by name: each collision layer at engine layer 8 + its stored number
/// (1 for "CreatureEntity" … 7 for "EntityBlock"), and "TempCast" after them; the UI layers sit at 27 to 30.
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

    /// <summary>The names in the order of their stored numbers 1 to 8 ("TempCast" last).</summary>
    public static readonly IReadOnlyList<string> Names =
        [CreatureEntity, SoftBlock, HardBlock, Gate, ProjectileEntity, InteractiveEnvironment, EntityBlock, TempCast];

    /// <summary>The engine layer of stored number 0; "CreatureEntity" (1) is engine layer 9.</summary>
    public const int FirstLayer = 8;

    static GameLayers()
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (Layers.NameToLayer(Names[i]) < 0) Layers.Define(FirstLayer + 1 + i, Names[i]);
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
