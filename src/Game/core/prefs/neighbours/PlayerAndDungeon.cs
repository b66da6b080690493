using System.Globalization;

namespace KV.Data;

// Minimal forms of the player data, character key and dungeon identity the shared helpers use; the
// subsystems that own them replace these.

/// <summary>The player's data (only passed through by the shared validators here).</summary>
public class MainCharacterData
{
}

/// <summary>A character by group and sub identifier.</summary>
public sealed record CharacterKey(int GroupId, int SubId)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", GroupId, SubId);

    public string LevelKey(int level) => ToString() + "_" + level.ToString(CultureInfo.InvariantCulture);
}

public enum Difficulty
{
    Normal = 0,
    Hard = 1,
    Hell = 2,
}

public enum DungeonMode
{
    Undefined = 0,
    Adventure = 1,
    BossMode = 2,
    TowerMode = 3,
    AltarOfDarkness = 4,
    SecretMission = 5,
}

/// <summary>A dungeon node: map, node and difficulty, written "mapId_nodeId_Difficulty".</summary>
public sealed class MapNodeRef
{
    private readonly string _text;

    public MapNodeRef(int mapId, int nodeId, Difficulty difficulty)
    {
        this.mapId = mapId;
        this.nodeId = nodeId;
        this.difficulty = difficulty;
        _text = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", mapId, nodeId, difficulty);
    }

    private MapNodeRef(string text, int mapId, int nodeId, Difficulty difficulty)
    {
        _text = text;
        this.mapId = mapId;
        this.nodeId = nodeId;
        this.difficulty = difficulty;
    }

    public int mapId { get; }
    public int nodeId { get; }
    public Difficulty difficulty { get; }

    /// <summary>Reads "mapId_nodeId_Difficulty"; any other text throws a <see cref="FormatException"/>.</summary>
    public static MapNodeRef Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split('_');
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var map)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var node)
            && Enum.TryParse<Difficulty>(parts[2], ignoreCase: false, out var difficulty)
            && Enum.IsDefined(difficulty)
            && !int.TryParse(parts[2], out _))
        {
            return new MapNodeRef(text, map, node, difficulty);
        }
        throw new FormatException($"'{text}' is not a map node (mapId_nodeId_Difficulty)");
    }

    public override string ToString() => _text;
}

/// <summary>The dungeon modes by map-id range (each mode logic owns a range of maps). Per thread, like the engine.</summary>
public static class DungeonModes
{
    [ThreadStatic] private static List<(int Lowest, int Highest, DungeonMode Mode)>? _ranges;

    private static List<(int Lowest, int Highest, DungeonMode Mode)> Ranges => _ranges ??= new();

    public static void Register(int lowestMapId, int highestMapId, DungeonMode mode) => Ranges.Add((lowestMapId, highestMapId, mode));

    public static void Clear() => Ranges.Clear();

    /// <summary>The mode of the logic whose map range holds the node's map; none throws.</summary>
    public static DungeonMode DungeonModeOf(MapNodeRef node)
    {
        foreach (var (lowest, highest, mode) in Ranges)
        {
            if (node.mapId >= lowest && node.mapId <= highest) return mode;
        }
        throw new InvalidOperationException("Not found mode logic for map " + node.mapId.ToString(CultureInfo.InvariantCulture));
    }
}
