namespace KV.Combat.Spawns;

/// <summary>
/// A dungeon map's spawn configuration: the spawner object of the map carries it, holding the spawn data as JSON
/// text split into lines. Every read parses a fresh, independent copy.
/// </summary>
public sealed partial class DungeonSpawnConfig : Component
{
    /// <summary>The stored JSON, split at line ends; joined with nothing between the lines it is the document.</summary>
    public string[] config = Array.Empty<string>();

    private DungeonSpawnData? _data;

    /// <summary>The data parsed by <see cref="ParseSpawnData(bool)"/> with keeping on, or given by <see cref="SetData"/>.</summary>
    public DungeonSpawnData? Data => _data;

    /// <summary>Parses the stored lines into a new spawn data object; malformed text throws the mapper's error.</summary>
    public DungeonSpawnData ParseSpawnData() => SpawnConfigJson.ReadData(config);

    /// <summary>Parses the stored lines and keeps the result in <see cref="Data"/>.</summary>
    public DungeonSpawnData ParseSpawnData(bool keep)
    {
        var data = ParseSpawnData();
        if (keep) _data = data;
        return data;
    }

    /// <summary>Replaces the kept data and the stored lines with <paramref name="data"/>.</summary>
    public void SetData(DungeonSpawnData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        config = SpawnConfigJson.WriteLines(data);
    }
}

/// <summary>One reusable challenge kept as JSON lines: a cast skill's preset loads it and spawns it as a new challenge.</summary>
public sealed class ChallengePresetAsset
{
    public string[] data = Array.Empty<string>();

    public DungeonSpawnConfig.Challenge ParseChallenge() => SpawnConfigJson.Mapper.FromLines<DungeonSpawnConfig.Challenge>(data);
}

/// <summary>
/// The JSON form of spawn configurations: type hints resolve only through the spawn classes' aliases, a second
/// class under a taken alias is refused (logged, the first keeps it), and text is written pretty with "\r\n" line ends.
/// </summary>
public static class SpawnConfigJson
{
    private static readonly Lazy<JsonMapper> LazyMapper = new(() => new JsonMapper(BuildRegistry()));

    /// <summary>The base kinds whose marked subclasses may appear in a spawn configuration's type hints.</summary>
    public static readonly IReadOnlyList<Type> PolymorphicBases =
    [
        typeof(DungeonSpawnConfig.Stage), typeof(DungeonSpawnConfig.SpawnTrigger), typeof(DungeonSpawnConfig.SpawnTracker),
        typeof(DungeonSpawnConfig.SpawnAction), typeof(DungeonSpawnConfig.StageCondition),
    ];

    public static JsonMapper Mapper => LazyMapper.Value;

    public static ClassAliasRegistry BuildRegistry() => KV.Core.Gameplay.TypeAliasRegistry.RegistryOf(PolymorphicBases);

    public static DungeonSpawnConfig.DungeonSpawnData ReadData(IEnumerable<string> lines) =>
        Mapper.FromLines<DungeonSpawnConfig.DungeonSpawnData>(lines);

    public static string[] WriteLines(object value) => Mapper.ToLines(value);

    /// <summary>Teaches the resource store to read challenge presets from their JSON files.</summary>
    public static void RegisterReaders(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTextReader<ChallengePresetAsset>((_, text) => new ChallengePresetAsset { data = LinesOf(text) });
    }

    /// <summary>The lines a stored text is kept as: split at "\r\n" or "\n", so that joining them gives the document.</summary>
    public static string[] LinesOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
    }
}
