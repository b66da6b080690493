namespace KV.Events;

/// <summary>
/// One stat's sum in a sheet. A paired entry (attack, defence and health kinds) holds a flat sum and a
/// percentage sum that multiplies it; an unpaired entry holds one sum.
/// </summary>
public sealed class StatEntry
{
    public StatEntry(bool paired) => Paired = paired;

    public bool Paired { get; }
    public float Flat { get; private set; }
    public float Scale { get; private set; }

    public void AddFlat(float value) => Flat += value;

    /// <summary>A percentage: into the scale of a paired entry, into the one sum of an unpaired one.</summary>
    public void Add(float value)
    {
        if (Paired) Scale += value;
        else Flat += value;
    }

    public float Total() => Paired ? (1f + Scale) * Flat : Flat;

    public void AddEntry(StatEntry other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Flat += other.Flat;
        Scale += other.Scale;
    }
}

/// <summary>The stats one source gives (level, an item, gems, mastery, shards); merged sheets give the totals.</summary>
public sealed class StatSheet
{
    // A percentage kind shares the entry of its flat kind, so the percentage multiplies the flat sum.
    private static readonly Dictionary<StatType, StatType> Pairing = new()
    {
        [StatType.AtkFlat] = StatType.AtkFlat, [StatType.AtkScale] = StatType.AtkFlat,
        [StatType.DefFlat] = StatType.DefFlat, [StatType.DefScale] = StatType.DefFlat,
        [StatType.HpFlat] = StatType.HpFlat, [StatType.HpScale] = StatType.HpFlat,
        [StatType.FireAtkFlat] = StatType.FireAtkFlat, [StatType.FireAtkScale] = StatType.FireAtkFlat,
        [StatType.LightningAtkFlat] = StatType.LightningAtkFlat, [StatType.LightningAtkScale] = StatType.LightningAtkFlat,
        [StatType.PoisonAtkFlat] = StatType.PoisonAtkFlat, [StatType.PoisonAtkScale] = StatType.PoisonAtkFlat,
        [StatType.IceAtkFlat] = StatType.IceAtkFlat, [StatType.IceAtkScale] = StatType.IceAtkFlat,
    };

    // Reached through their flat key; merging them again would add the pair twice.
    private static readonly HashSet<StatType> MergeSkip = new()
    {
        StatType.AtkScale, StatType.DefScale, StatType.HpScale, StatType.FireAtkScale,
        StatType.LightningAtkScale, StatType.PoisonAtkScale, StatType.IceAtkScale,
    };

    private static readonly StatType[] AllTypes = Enum.GetValues<StatType>();

    private readonly Dictionary<StatType, StatEntry> _entries = new();

    public IReadOnlyDictionary<StatType, StatEntry> Entries => _entries;

    public static bool IsPaired(StatType type) => (int)type is >= 2 and <= 15;

    public StatEntry GetEntry(StatType type)
    {
        var key = Pairing.GetValueOrDefault(type, type);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new StatEntry(IsPaired(type));
            _entries[key] = entry;
        }
        return entry;
    }

    public float Total(StatType type) => GetEntry(type).Total();

    public static StatSheet Merge(StatSheet target, StatSheet source)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        foreach (var type in AllTypes)
        {
            if (MergeSkip.Contains(type)) continue;
            target.GetEntry(type).AddEntry(source.GetEntry(type));
        }
        return target;
    }
}
