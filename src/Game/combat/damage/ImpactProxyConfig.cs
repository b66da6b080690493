/*
 * Maps a proxy id to the effect template to show for a hit. The config gathers the prefab paths of
 * its entries, and a template loaded for a path is handed back through TemporaryStorePrefab, which
 * fills the matching prefab_ fields. FindPrefab only reads those fields, so storing has to come
 * first; until then a lookup yields null. Each entry weighs its own overrides against the hit and
 * falls back to its default.
 */
namespace KV.Combat.Damage;

/// <summary>
/// Which hit effect object an impact proxy stands for: a default per proxy, and overrides chosen by who is hit, the
/// modifiers the hit carries and the attacker's weapon look.
/// </summary>
public sealed class ImpactProxyConfig
{
    public const string Directory = "Config/Combat/Vfx";
    public const string FileName = "ImpactProxy";
    public const string Extension = ".asset";
    public const string ResourcePath = Directory + "/" + FileName;
    public const string ResourcePathWithExtension = ResourcePath + Extension;

    public int proxyCounter;
    public List<Proxy> proxies = new();
    public List<ImpactProxyEntry> entries = new();

    public sealed class Proxy
    {
        public int id;
        public string name = "";
    }

    public List<string> ListAllPrefabPaths() => entries.SelectMany(e => e.ListAllPrefabPaths()).ToList();

    public void TemporaryStorePrefab(string path, Template prefab)
    {
        foreach (var entry in entries) entry.TemporaryStorePrefab(path, prefab);
    }

    /// <summary>The effect object of the last entry for the proxy, or none.</summary>
    public Template? FindPrefab(int proxyId, CharacterConfigId target, int[] modifierKinds, int[] weaponVisualIds)
    {
        Template? found = null;
        // No early exit: a later entry with the same id replaces the earlier result, even when its
        // own result is null.
        foreach (var entry in entries)
            if (entry.proxyId == proxyId) found = entry.FindPrefab(target, modifierKinds, weaponVisualIds);
        return found;
    }

    public List<string> FindPrefabPath(int proxyId) => entries.LastOrDefault(e => e.proxyId == proxyId)?.ListAllPrefabPaths() ?? new List<string>();
}

public sealed class ImpactProxyEntry
{
    public int proxyId = -1;
    public string prefab = "";
    public List<CharacterIdAndPrefab> cidAndPrefabs = new();
    [Kelvaron.Engine.Json.JsonIgnoreMember] public Template? prefab_;

    /// <summary>
    /// Empty paths are skipped, but a path used twice is listed twice.
    /// </summary>
    public List<string> ListAllPrefabPaths()
    {
        var list = new List<string>();
        if (!string.IsNullOrEmpty(prefab)) list.Add(prefab);
        foreach (var o in cidAndPrefabs)
            if (!string.IsNullOrEmpty(o.prefab)) list.Add(o.prefab);
        return list;
    }

    /// <summary>
    /// Paths are compared exactly, and one template fills every slot that shares its path.
    /// </summary>
    public void TemporaryStorePrefab(string path, Template loaded)
    {
        if (prefab == path) prefab_ = loaded;
        foreach (var o in cidAndPrefabs)
            if (o.prefab == path) o.prefab_ = loaded;
    }

    public Template? FindPrefab(CharacterConfigId target, int[] modifierKinds, int[] weaponVisualIds)
    {
        var subId = target.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CharacterIdAndPrefab? best = null;
        foreach (var o in cidAndPrefabs)
        {
            // An empty condition accepts any hit; the filled ones must all pass, each by a single
            // match.
            if (o.groupIds.Count > 0 && !o.groupIds.Contains(target.GroupId)) continue;
            if (!string.IsNullOrEmpty(o.subIds) && !o.IsSubIdInteresting(subId)) continue;
            if (o.modifierTypes.Length > 0 && !o.modifierTypes.Intersect(modifierKinds).Any()) continue;
            if (o.weaponVisualIds.Count > 0 && !o.weaponVisualIds.Intersect(weaponVisualIds).Any()) continue;
            // Strictly greater, so on a tie the earlier override stays: priorities 1, 3, 3 pick
            // the second.
            if (best is null || o.priority > best.priority) best = o;
        }
        // A matching override whose template was not stored gives null, not the default.
        return best is null ? prefab_ : best.prefab_;
    }
}

public sealed class CharacterIdAndPrefab
{
    public int priority;
    public List<int> groupIds = new();
    public string subIds = "";
    public int[] modifierTypes = [];
    public List<int> weaponVisualIds = new();
    public string prefab = "";
    [Kelvaron.Engine.Json.JsonIgnoreMember] public Template? prefab_;

    public Template? ShowStoredPrefab() => prefab_;

    /// <summary>
    /// Compares whole space-separated tokens: "12 15" accepts "12" but not "1".
    /// </summary>
    public bool IsSubIdInteresting(string subId) => subIds.Split(' ').Contains(subId);
}
