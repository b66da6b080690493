namespace KV.Combat.Skills;

/// <summary>
/// The look of a dropped item by what it is and how rare: for each (item key, rarity) the effects of the item as it
/// falls and lies, as it flies to the hero, and as it is picked up. The item key is the equipment type's name for
/// equipment and empty for any other reward.
/// </summary>
public sealed class DropItemConfig
{
    public const string Directory = "Config/Combat/Vfx";
    public const string FileName = "DropItem";
    public const string Extension = ".asset";
    public const string ResourcePath = Directory + "/" + FileName;
    public const string ResourcePathWithExtension = ResourcePath + Extension;

    public List<DropItemEntry> sdvesvs = new();

    /// <summary>The first entry, in list order, of that key and rarity; none when no entry has both.</summary>
    public DropItemEntry? GetEntry(string key, Rarity rarity)
    {
        foreach (var entry in sdvesvs)
        {
            if (string.Equals(entry.sdfas4, key, StringComparison.Ordinal) && entry.sdfas5 == rarity) return entry;
        }
        return null;
    }

    /// <summary>The drop effect of every entry, in order, empty paths left out and repeats kept: what a fight preloads.</summary>
    public List<string> ListAllPrefabPaths()
    {
        var paths = new List<string>();
        foreach (var entry in sdvesvs)
        {
            if (!string.IsNullOrEmpty(entry.sdfas1)) paths.Add(entry.sdfas1);
        }
        return paths;
    }

    /// <summary>Orders entries by key, then by rarity, for editing.</summary>
    public static int EntryComparison(DropItemEntry a, DropItemEntry b)
    {
        var byKey = string.CompareOrdinal(a.sdfas4, b.sdfas4);
        return byKey != 0 ? byKey : ((int)a.sdfas5).CompareTo((int)b.sdfas5);
    }
}

/// <summary>
/// One look of a dropped item: the effect it falls and lies as (<see cref="sdfas1"/>), the one it flies to the hero
/// as (<see cref="sdfas2"/>) and the one shown where it is picked up (<see cref="sdfas3"/>), for the item key
/// <see cref="sdfas4"/> and rarity <see cref="sdfas5"/>.
/// </summary>
public sealed class DropItemEntry
{
    public string sdfas1 = "";
    public string sdfas2 = "";
    public string sdfas3 = "";
    public string sdfas4 = "";
    public Rarity sdfas5;

    public DropItemEntry() { }

    public DropItemEntry(string key, Rarity rarity)
    {
        sdfas4 = key;
        sdfas5 = rarity;
    }

    public string DropFxPath => sdfas1;
    public string TrackFxPath => sdfas2;
    public string ImpactFxPath => sdfas3;

    /// <summary>The drop effect alone, empty or not.</summary>
    public List<string> ListAllPrefabPaths() => [sdfas1];
}
