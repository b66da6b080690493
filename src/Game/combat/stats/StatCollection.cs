namespace KV.Combat.Stats;

/// <summary>The stats of one character, at most one per <see cref="StatType"/>, in the order they were added.</summary>
public sealed class StatCollection
{
    private readonly List<Stat> stats = new();

    // The stats by type number, so the damage formula's many reads per hit are direct; types outside it are searched.
    private Stat?[] byType = new Stat?[128];

    public int Count => stats.Count;
    public IReadOnlyList<Stat> All => stats;

    public bool Find(StatType type, out Stat stat)
    {
        var index = (int)type;
        if (index >= 0 && index < byType.Length)
        {
            stat = byType[index]!;
            return stat is not null;
        }
        for (var i = 0; i < stats.Count; i++)
        {
            if (stats[i].Type != type) continue;
            stat = stats[i];
            return true;
        }
        stat = null!;
        return false;
    }

    public Stat? Get(StatType type) => Find(type, out var s) ? s : null;

    /// <summary>The stat of a type; fails with "Cannot find stats of type " and the type's name when absent.</summary>
    public Stat Require(StatType type) =>
        Find(type, out var s) ? s : throw new InvalidOperationException("Cannot find stats of type " + type);

    public bool Add(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        if (Find(stat.Type, out _)) return false;
        stats.Add(stat);
        var index = (int)stat.Type;
        if (index >= 0 && index < 4096)
        {
            if (index >= byType.Length) Array.Resize(ref byType, Math.Max(index + 1, byType.Length * 2));
            byType[index] = stat;
        }
        return true;
    }
}
