namespace KV.Config;

/// <summary>
/// One playable stage: map, node and difficulty. Tables key their rows by <see cref="Text"/>
/// ("{map}_{node}_{Difficulty}", for example 2_15_Hard); "NULL" in data means no stage.
/// </summary>
public sealed class DungeonId : IEquatable<DungeonId>
{
    public const string NULL = "NULL";

    private string? _text;

    public DungeonId(int map, int node, Difficulty difficulty)
    {
        Map = map;
        Node = node;
        Difficulty = difficulty;
        _text = Format(map, node, difficulty);
    }

    /// <summary>Parses "{map}_{node}_{Difficulty}"; a malformed text throws the number or name parser's error.</summary>
    public DungeonId(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split('_');
        if (parts.Length != 3) throw new FormatException($"Invalid dungeon id: '{text}'");
        Map = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        Node = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        Difficulty = ConfigParsing.ParseStrict<Difficulty>(parts[2]);
        _text = text;
    }

    public int Map { get; }
    public int Node { get; }
    public Difficulty Difficulty { get; }

    public string Text => _text ??= Format(Map, Node, Difficulty);

    /// <summary>The rank of a stage: difficulty outweighs map, map outweighs node.</summary>
    public int Ordinal => OrdinalOf(Map, Node, Difficulty);

    public static int OrdinalOf(int map, int node, Difficulty difficulty) =>
        (int)difficulty * 1_000_000 + map * 1_000 + node + 1_001_001;

    public static string Format(int map, int node, Difficulty difficulty) =>
        string.Create(CultureInfo.InvariantCulture, $"{map}_{node}_{DifficultyNames.Of(difficulty)}");

    /// <summary>Whether <paramref name="progress"/> is at or after <paramref name="target"/>.</summary>
    public static bool HasReached(DungeonId progress, DungeonId target) => progress.Ordinal >= target.Ordinal;

    /// <summary>Equal by ordinal; false when <paramref name="a"/> is null.</summary>
    public static bool SameStage(DungeonId? a, DungeonId? b) => a is not null && b is not null && a.Ordinal == b.Ordinal;

    public bool Equals(DungeonId? other) =>
        other is not null && other.Map == Map && other.Node == Node && other.Difficulty == Difficulty;

    public override bool Equals(object? obj) => obj is DungeonId other ? Equals(other) : ReferenceEquals(this, obj);

    public override int GetHashCode() => HashCode.Combine(Map, Node, Difficulty);

    public override string ToString() => Text;
}

internal static class DifficultyNames
{
    private static readonly string[] Names = ["Normal", "Hard", "Hell"];

    public static string Of(Difficulty difficulty) =>
        (uint)difficulty < (uint)Names.Length ? Names[(int)difficulty] : difficulty.ToString();
}
