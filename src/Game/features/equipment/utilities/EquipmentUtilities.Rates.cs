namespace KV.Feature.E;

// The one weighted draw of the equipment feature, and the statistics that check a rate table against it.
public static partial class EquipmentUtilities
{
    /// <summary>
    /// Draws one entry with a probability proportional to its weight, from the engine's shared random
    /// generator; entries of weight 0 or less are never drawn. Logs and gives null when nothing can be drawn.
    /// </summary>
    public static T? PickByRate<T>(IReadOnlyList<T> entries) where T : class, IRate
    {
        var total = 0;
        var kept = 0;
        foreach (var entry in entries)
        {
            if (entry.Weight <= 0) continue;
            kept++;
            total += entry.Weight;
        }
        if (kept == 0)
        {
            Log.Error("Array " + typeof(T).Name + "  is empty");
            return null;
        }
        if (total == 0)
        {
            Log.Error("Total Rate " + 0);
            return null;
        }
        var r = GameRandom.Range(0, total);
        var t = 0;
        foreach (var entry in entries)
        {
            if (entry.Weight <= 0) continue;
            if (r < t + entry.Weight) return entry;
            t += entry.Weight;
        }
        Log.Error("Cant pick any item");
        return null;
    }

    public static void LogSlotStatistics(EquipmentTypeRate[] entries, int n) => LogStatistics("Type", entries, e => e.Key.ToString(), n);
    public static void LogGradeStatistics(EquipmentGradeRate[] entries, int n) => LogStatistics("Grade", entries, e => e.Key.ToString(), n);
    public static void LogRarityStatistics(RarityRate[] entries, int n) => LogStatistics("Rarity", entries, e => e.Key.ToString(), n);

    private static void LogStatistics<T>(string label, T[] entries, Func<T, string> name, int n) where T : class, IRate
    {
        if (n <= 0) return;
        var configured = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in entries) configured.Add(name(entry), entry.Weight);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        for (var i = 0; i < n; i++)
        {
            var picked = PickByRate(entries) ?? throw new InvalidOperationException("Nothing to draw from the " + label.ToLowerInvariant() + " rates");
            var key = name(picked);
            if (!counts.TryAdd(key, 1)) counts[key]++;
            else order.Add(key);
        }
        foreach (var key in order)
        {
            var rate = Truncate((float)counts[key] / n * 100f, 2);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=green>" + label + ": {0} , Pick Count: {1} , Pick Rate: {2}, Config Rate: {3}, Delta: {4}</color>",
                key, counts[key], rate, configured[key], rate - configured[key]));
        }
    }
}
