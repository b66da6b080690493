namespace KV.Combat.Spawns;

// The name enumerations of the spawn configuration. The configuration stores their member names as text.

public enum ActionLayer
{
    Wave = 0,
    Stage = 1,
    Dungeon = 2,
}

public enum SpawnActionName
{
    CastSkill = 0,
}

public enum ActionTriggerCondition
{
    Time = 0,
    OnWaveFinish = 1,
    ByEvent = 2,
    Distance = 3,
}

public enum ConditionName
{
    KillAllEnemy = 0,
    HeroDeath = 1,
    ReachCheckpoint = 2,
    CountdownTime = 3,
    TotalBattleTime = 4,
    SecretMission = 5,
    MonsterIdKillCount = 6,
    MonsterTypeKillCount = 7,
}

public enum TrackerName
{
    TrackHp = 0,
    TrackSkill = 1,
    TrackTime = 2,
}

public enum TriggerName
{
    WaitForSeconds = 0,
    WaitForDistance = 1,
    WaitForEvent = 2,
}

/// <summary>Which way a spawned monster faces (and first runs); stored by name.</summary>
public enum FacingDirection
{
    Left = -1,
    Right = 1,
    Up = 2,
    Down = -2,
}

/// <summary>
/// Reads stored member names. The lenient form logs a name that is no member and yields the member with value 0,
/// the strict form throws; both keep the names they have parsed.
/// </summary>
public static class SpawnNames
{
    private static class Cache<T> where T : struct, Enum
    {
        public static readonly Dictionary<string, T> Parsed = new(StringComparer.Ordinal);
        public static readonly object Gate = new();
    }

    public static T Lenient<T>(string? name) where T : struct, Enum
    {
        if (TryParse<T>(name, out var value)) return value;
        Kelvaron.Engine.Log.Error($"Not a member of {typeof(T).Name}: '{name}'");
        return default;
    }

    public static T Strict<T>(string? name) where T : struct, Enum =>
        TryParse<T>(name, out var value)
            ? value
            : throw new ArgumentException($"Requested value '{name}' was not found in {typeof(T).Name}.");

    private static bool TryParse<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        if (name is null) return false;
        lock (Cache<T>.Gate)
        {
            if (Cache<T>.Parsed.TryGetValue(name, out value)) return true;
            // Exact member names only: no numbers, no other case.
            foreach (var member in Enum.GetNames<T>())
            {
                if (!string.Equals(member, name, StringComparison.Ordinal)) continue;
                value = Enum.Parse<T>(member);
                Cache<T>.Parsed[name] = value;
                return true;
            }
        }
        return false;
    }
}
