using System.Collections;

namespace KV.Combat.Damage;

/// <summary>A lookup addressed by two keys, answering a default value for every pair that has no entry.</summary>
public sealed class TwoKeyTable<TA, TB, TC> : IEnumerable<KeyValuePair<TA, Dictionary<TB, TC>>>
    where TA : notnull where TB : notnull
{
    private readonly TC defaultValue;
    private readonly Dictionary<TA, Dictionary<TB, TC>> rows = new();

    public TwoKeyTable(TC defaultValue) => this.defaultValue = defaultValue;

    /// <summary>Stores the value under (a, b); a second store of one pair replaces the value.</summary>
    public void Set(TA a, TB b, TC value)
    {
        if (!rows.TryGetValue(a, out var row)) rows[a] = row = new Dictionary<TB, TC>();
        row[b] = value;
    }

    public TC Select(TA a, TB b) =>
        rows.TryGetValue(a, out var row) && row.TryGetValue(b, out var value) ? value : defaultValue;

    public IEnumerator<KeyValuePair<TA, Dictionary<TB, TC>>> GetEnumerator() => rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
