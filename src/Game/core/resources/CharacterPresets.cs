using System.Text.Json.Nodes;

namespace KV.Core.Resources;

/// <summary>What a character preset is made for: a plain copy, a secret-mission opponent or a tower opponent.</summary>
public enum PresetKind
{
    Default = 0,
    SecretMission = 1,
    Tower = 2,
}

/// <summary>
/// Development tools that turn a character's saved data into a preset text for the tower and secret-mission
/// opponents and back. A preset keeps only the top-level members its kind may carry: a tower preset is what the
/// tower publishes of a character (never its account id, country, diamonds or purchases) with the tower profile
/// sections beside them. Presets live in the project's resource folder.
/// </summary>
public static class CharacterPresets
{
    public const string PresetFolderName = "/Resources/CharacterPresets";

    /// <summary>The members a secret-mission opponent keeps, in this order.</summary>
    public static readonly string[] SecretMissionKeys = ["level", "groupId", "subId", "displayName", "inventoryData", "pvePresetData"];

    /// <summary>The members a tower opponent keeps: the tower's published members, in their order.</summary>
    public static IReadOnlyList<string> TowerKeys => Tower.Cloud.TowerMainCharacterDataStorage.Whitelist;

    public static string PresetFolder() => ProjectFolders.DataFolder + PresetFolderName;

    /// <summary>The members a kind keeps, each mapped to true; empty for <see cref="PresetKind.Default"/>.</summary>
    public static JsonObject PresetFilter(PresetKind kind)
    {
        var filter = new JsonObject();
        IEnumerable<string> keys = kind switch
        {
            PresetKind.SecretMission => SecretMissionKeys,
            PresetKind.Tower => TowerKeys,
            _ => [],
        };
        foreach (var key in keys) filter[key] = true;
        return filter;
    }

    /// <summary>
    /// The preset text of a saved character: <paramref name="json"/> unchanged without a filter; otherwise its
    /// members that the kind keeps (nested members untouched), and for the tower the profile sections packed from
    /// <paramref name="data"/>. Malformed JSON raises the reader's error.
    /// </summary>
    public static string ExportPreset(MainCharacterData data, ConfigManager? configuration, string json, PresetKind kind)
    {
        var filter = PresetFilter(kind);
        if (filter.Count == 0) return json;
        var tree = ParseObject(json);
        KeepKeys(tree, filter);
        if (kind == PresetKind.Tower) tree = new KV.Feature.PP.TowerPlayerProfilePackLogic(configuration).Pack(data, tree);
        return tree.ToJsonString();
    }

    /// <summary>
    /// The character of a preset: <paramref name="data"/> is the character read from the preset's members; for the
    /// tower the profile sections of <paramref name="json"/> are read onto it. Malformed JSON raises the reader's error.
    /// </summary>
    public static MainCharacterData ImportPreset(MainCharacterData data, ConfigManager? configuration, string json, PresetKind kind)
    {
        var profile = new KV.Feature.PP.PlayerProfileData(data);
        var tree = ParseObject(json);
        if (kind != PresetKind.Tower) return profile.MainCharacterData!;
        return new KV.Feature.PP.TowerPlayerProfilePackLogic(configuration).Unpack(data, tree).MainCharacterData!;
    }

    /// <summary>Removes the top-level members of <paramref name="tree"/> that <paramref name="filter"/> lacks.</summary>
    internal static void KeepKeys(JsonObject tree, JsonObject filter)
    {
        var drop = new List<string>();
        foreach (var (key, _) in tree)
            if (!filter.ContainsKey(key)) drop.Add(key);
        foreach (var key in drop) tree.Remove(key);
    }

    private static JsonObject ParseObject(string json) =>
        JsonNode.Parse(json) as JsonObject ?? throw new System.Text.Json.JsonException("A character preset is a JSON object");
}
