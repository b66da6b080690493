namespace KV.Config;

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

/// <summary>Which mode owns a map id: each mode owns a fixed range of maps.</summary>
public static class DungeonModes
{
    private static readonly (int Lowest, int Highest, DungeonMode Mode)[] Ranges =
    [
        (0, 0, DungeonMode.Adventure),
        (1, 3, DungeonMode.Adventure),
        (100, 100, DungeonMode.BossMode),
        (200, 200, DungeonMode.TowerMode),
        (301, 301, DungeonMode.AltarOfDarkness),
        (400, 400, DungeonMode.SecretMission),
        (401, 401, DungeonMode.SecretMission),
    ];

    /// <summary>The mode of a map; a map that no mode owns throws "Not found mode logic for map " and the id.</summary>
    public static DungeonMode Of(int mapId)
    {
        foreach (var (lowest, highest, mode) in Ranges)
        {
            if (lowest <= mapId && mapId <= highest) return mode;
        }
        throw new InvalidOperationException("Not found mode logic for map " + mapId);
    }

    public static bool TryOf(int mapId, out DungeonMode mode)
    {
        foreach (var (lowest, highest, m) in Ranges)
        {
            if (lowest <= mapId && mapId <= highest)
            {
                mode = m;
                return true;
            }
        }
        mode = DungeonMode.Undefined;
        return false;
    }
}
