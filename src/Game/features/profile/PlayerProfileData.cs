/*
 * Carries a character together with progress values kept as text under short keys, and converts a
 * text to a number or flag only when it is read. The readers return a default instead of throwing,
 * so a caller cannot tell a missing value from a stored 0 or false.
 */
namespace KV.Feature.PP;

/// <summary>The keys of the progress values a profile carries baked as texts.</summary>
public static class PlayerProfileBakedKeys
{
    /// <summary>
    /// Keys must stay within 16 characters, because unpacking a progress section drops longer ones.
    /// </summary>
    public const string CAMPAIGN_TOTAL_MAP_COUNT = "c_tmc";
    public const string CAMPAIGN_CLEARED_MAP_COUNT = "c_cmc";
    public const string CAMPAIGN_HIGHEST_DUNGEON_ID = "c_hdi";
    public const string CAMPAIGN_TOTAL_STARS = "c_ts";
    public const string ALTAR_HIGHEST_DUNGEON_ID = "a_hdi";
    public const string ALTAR_TOTAL_MAP_COUNT = "a_tmc";
    public const string ALTAR_CLEARED_MAP_COUNT = "a_cmc";
    public const string TOWER_HIGHEST_DUNGEON_ID = "t_hdi";
    public const string TOWER_TOTAL_MAP_COUNT = "t_tmc";
    public const string TOWER_CLEARED_MAP_COUNT = "t_cmc";
    public const string TOWER_TOTAL_POINT = "t_tp";
    public const string TOWER_RANK_TIER = "t_rt";
    public const string TOWER_RANK_GRADE = "t_rg";
}

/// <summary>A character to show in a profile, with its progress values as texts; missing or unreadable values read as empty, 0 or false.</summary>
public sealed class PlayerProfileData
{
    private readonly Dictionary<string, string> bakedValues = new(StringComparer.Ordinal);

    public PlayerProfileData() { }

    public PlayerProfileData(MainCharacterData? mainCharacterData) => MainCharacterData = mainCharacterData;

    public MainCharacterData? MainCharacterData { get; }

    public IReadOnlyDictionary<string, string> BakedValues => bakedValues;

    /// <summary>
    /// A later entry under the same key replaces the earlier one.
    /// </summary>
    public void AddEntry(string key, string value) => bakedValues[key] = value;

    public string GetRawValue(string key) => bakedValues.TryGetValue(key, out var value) ? value : string.Empty;

    public string GetStringValue(string key) => GetRawValue(key);

    /// <summary>
    /// "12" gives 12, while "3000000000" exceeds the int range and gives 0.
    /// </summary>
    public int GetIntValue(string key) =>
        int.TryParse(GetRawValue(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>
    /// The decimal separator is a point whatever the device's culture.
    /// </summary>
    public float GetFloatValue(string key) =>
        float.TryParse(GetRawValue(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    /// <summary>
    /// Accepts "true" and "false" in any letter case; "1" reads as false.
    /// </summary>
    public bool GetBoolValue(string key) => bool.TryParse(GetRawValue(key), out var value) && value;
}
