/*
 * Moves parts of a character into the JSON of its published form and back into a profile.
 * TowerPlayerProfilePackLogic holds the list of sections and runs each inside its own try block.
 * When packing, a section fills its fields from the character and is serialized under its key;
 * when unpacking, a new section is read from that key and applies itself to the profile. Some
 * sections restore items into the character, the progress sections add texts to the profile, and
 * others are read but change nothing.
 */
using System.Text.Json.Nodes;
using KV.Feature.E;
using KV.Feature.MT;
using KV.Feature.S;
using Tower;

namespace KV.Feature.PP;

/// <summary>
/// One section a published character carries so others can see its profile: written under its key beside the
/// character's members, read back into a profile.
/// </summary>
public abstract class AbsPlayerProfilePackData
{
    /// <summary>
    /// Must differ from the other sections' keys and from the character's own members, since they
    /// share one JSON object and a second write replaces the first. Changing it makes sections
    /// already published under the old key unreadable.
    /// </summary>
    public abstract string GetJsonKey();

    /// <summary>Fills the section from the character and returns it.</summary>
    public abstract AbsPlayerProfilePackData Generate(MainCharacterData characterData);

    /// <summary>A new section of this kind read from its JSON text.</summary>
    public abstract AbsPlayerProfilePackData Deserialize(string json);

    /// <summary>Applies the section to the profile.</summary>
    public virtual PlayerProfileData Unpack(PlayerProfileData profile) => profile;

    /// <summary>
    /// The target is assigned last, so if Generate or the serializer throws, nothing is written
    /// under this key.
    /// </summary>
    public void Pack(MainCharacterData characterData, JsonObject target)
    {
        var section = Generate(characterData);
        target[GetJsonKey()] = JsonNode.Parse(JsonMapper.Default.Serialize(section, false, typeHints: false));
    }

    /// <summary>
    /// An absent or null section leaves the profile as it is. Otherwise the values go into a new
    /// section, and that one's Unpack runs; this instance supplies only the key and the type to
    /// read.
    /// </summary>
    public PlayerProfileData Unpack(PlayerProfileData profile, JsonObject source)
    {
        if (!source.TryGetPropertyValue(GetJsonKey(), out var node) || node is null) return profile;
        return Deserialize(node.ToJsonString()).Unpack(profile);
    }

    protected static T Read<T>(string json) => JsonMapper.Default.Deserialize<T>(json);

    /// <summary>Adds the downloaded items to the profile's character, at most the section bound of them.</summary>
    protected static PlayerProfileData AddEach<T>(PlayerProfileData profile, List<T> items, Action<MainCharacterData, T> add) where T : class
    {
        // Without a character there is nothing to add to, and the profile is returned unchanged.
        if (profile.MainCharacterData is not { } character) return profile;
        // The bound counts null entries too: a null among the first 64 means 63 items are added
        // and the 65th is still left out.
        foreach (var item in items.Take(TowerPlayerProfilePackLogic.MaxItemsPerSection))
            if (item is not null) add(character, item);
        return profile;
    }
}

public sealed class PlayerProfileEquipmentPackedData : AbsPlayerProfilePackData
{
    [JsonMember] public List<EquipmentCollectData> equippedEquipments = new();

    public override string GetJsonKey() => "equipments_";

    /// <summary>
    /// Fills this instance and returns it, so the section's fields hold the last packed character
    /// until the next call.
    /// </summary>
    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        equippedEquipments = EquipmentUtilities.GetEquippedList(characterData);
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileEquipmentPackedData>(json);

    public override PlayerProfileData Unpack(PlayerProfileData profile) =>
        AddEach(profile, equippedEquipments, (character, item) => character.InventoryData.RestoreEquipment(item));
}

public sealed class PlayerProfileGemPackedData : AbsPlayerProfilePackData
{
    [JsonMember] public List<GemCollectData> equippedGems = new();
    /// <summary>
    /// Chooses which preset Generate reads the gems from, and is written along with them.
    /// </summary>
    [JsonMember] public int preset;

    public PlayerProfileGemPackedData() { }

    public PlayerProfileGemPackedData(PresetMode mode) => preset = (int)mode;

    public override string GetJsonKey() => "gems_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        equippedGems = MasteryUtils.GetEquippedGems(characterData, (PresetMode)preset);
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileGemPackedData>(json);

    public override PlayerProfileData Unpack(PlayerProfileData profile) =>
        AddEach(profile, equippedGems, (character, gem) => character.ItemStorage.RestoreGem(gem));
}

public sealed class PlayerProfileSkillShardPackedData : AbsPlayerProfilePackData
{
    [JsonMember] public SkillShardCollectData? skillShard;
    /// <summary>
    /// No constructor sets it, so packing uses the preset with the value 0.
    /// </summary>
    [JsonMember] public int preset;

    public override string GetJsonKey() => "skillShard_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        skillShard = SkillShardUtils.GetEquippedShard(characterData, (PresetMode)preset);
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileSkillShardPackedData>(json);

    public override PlayerProfileData Unpack(PlayerProfileData profile)
    {
        // Does nothing when no shard was equipped or the profile has no character.
        if (skillShard is not null) profile.MainCharacterData?.InventoryData.RestoreSkillShard(skillShard);
        return profile;
    }
}

/// <summary>A section of baked progress texts, copied into the profile as they are.</summary>
public abstract class PlayerProfileProgressPackedData : AbsPlayerProfilePackData
{
    [JsonMember] public Dictionary<string, string> values = new(StringComparer.Ordinal);

    public override PlayerProfileData Unpack(PlayerProfileData profile)
    {
        // The bound is applied before the checks below, so rejected entries use up places as well.
        foreach (var (key, value) in values.Take(TowerPlayerProfilePackLogic.MaxItemsPerSection))
        {
            if (key is null || value is null || key.Length > 16) continue;
            // Long values are cut and not dropped: a text of 70 characters is stored as its first
            // 64.
            profile.AddEntry(key, value.Length > TowerPlayerProfilePackLogic.MaxValueLength ? value[..TowerPlayerProfilePackLogic.MaxValueLength] : value);
        }
        return profile;
    }

    /// <summary>
    /// Culture-independent, to match the parsing in PlayerProfileData.GetIntValue.
    /// </summary>
    protected static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

public sealed class PlayerProfileCampaignProgressPackedData : PlayerProfileProgressPackedData
{
    public override string GetJsonKey() => "campaign_progress_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        // The same section instance serves each Pack, so without clearing, values of the previous
        // character could remain.
        values.Clear();
        if (characterData.AdventureModeData is not { } campaign) return this;
        values[PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS] = Text(campaign.TotalAdventureStars());
        // Without a cleared node the key is left out, and the profile then reads it as an empty
        // text.
        if (campaign.HighestClearedNode()?.DungeonId is { } dungeon) values[PlayerProfileBakedKeys.CAMPAIGN_HIGHEST_DUNGEON_ID] = dungeon.Text;
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileCampaignProgressPackedData>(json);
}

public sealed class PlayerProfileAltarProgressPackedData : PlayerProfileProgressPackedData
{
    public override string GetJsonKey() => "altar_progress_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        values.Clear();
        // The section stays an empty object when there is no altar data or no completed node.
        if (characterData.AltarOfDarknessData?.GetHighestCompletedNode()?.DungeonId is { } dungeon)
            values[PlayerProfileBakedKeys.ALTAR_HIGHEST_DUNGEON_ID] = dungeon.Text;
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileAltarProgressPackedData>(json);
}

public sealed class PlayerProfileTowerProgressPackedData : PlayerProfileProgressPackedData
{
    /// <summary>
    /// Needed only by Generate. A section read from JSON has none, which is enough because
    /// unpacking just copies the values.
    /// </summary>
    private readonly ConfigManager? _config;

    public PlayerProfileTowerProgressPackedData() { }

    public PlayerProfileTowerProgressPackedData(ConfigManager? config) => _config = config;

    public override string GetJsonKey() => "tower_progress_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        values.Clear();
        // Score and rank cannot be worked out without the configuration, so the section is then
        // written empty.
        if (characterData.TowerModeData is null || _config is null) return this;
        var node = characterData.TowerModeData.GetHighestCompletedNode();
        // With no completed node, score and rank are still computed, for difficulty 0; only the
        // highest dungeon id is left out.
        var difficulty = node?.DungeonId.Difficulty ?? 0;
        var score = TowerFormula.GetParameter(characterData, _config, difficulty).Score;
        var rank = TowerUtils.GetCurrentSeasonalRank(characterData, _config, difficulty);
        values[PlayerProfileBakedKeys.TOWER_TOTAL_POINT] = Text(score);
        values[PlayerProfileBakedKeys.TOWER_RANK_TIER] = rank.Tier.ToString();
        values[PlayerProfileBakedKeys.TOWER_RANK_GRADE] = rank.Grade.ToString();
        if (node is not null) values[PlayerProfileBakedKeys.TOWER_HIGHEST_DUNGEON_ID] = node.DungeonId.Text;
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileTowerProgressPackedData>(json);
}

/// <summary>A quantity the profile carries without showing it.</summary>
public sealed class ProfileQuantity
{
    [JsonMember] public int value;
}

/// <summary>
/// Inherits the base Unpack, so reading it back leaves the profile unchanged.
/// </summary>
public sealed class PlayerProfileTowerTokenPackedData : AbsPlayerProfilePackData
{
    [JsonMember] public ProfileQuantity data = new();

    public override string GetJsonKey() => "towerToken_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        data = new ProfileQuantity { value = characterData.TowerModeData.TokenQuantity };
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileTowerTokenPackedData>(json);
}

/// <summary>
/// Both cards are written for readers of the published JSON; with no Unpack of its own, the section
/// adds nothing to a profile.
/// </summary>
public sealed class PlayerProfileSpecificCardPackedData : AbsPlayerProfilePackData
{
    [JsonMember] public CardCollectData? specificCard;
    [JsonMember] public CardCollectData? allCard;

    public override string GetJsonKey() => "card_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        specificCard = characterData.InventoryData.GetCard(CardType.Specific);
        allCard = characterData.InventoryData.GetCard(CardType.All);
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileSpecificCardPackedData>(json);
}

/// <summary>
/// Written only, in effect: the inherited Unpack returns the profile as it came.
/// </summary>
public sealed class PlayerProfileFragmentPackedData : AbsPlayerProfilePackData
{
    [JsonMember] public FragmentStock? data;

    public override string GetJsonKey() => "fragment_";

    public override AbsPlayerProfilePackData Generate(MainCharacterData characterData)
    {
        data = characterData.InventoryData.FragmentStock;
        return this;
    }

    public override AbsPlayerProfilePackData Deserialize(string json) => Read<PlayerProfileFragmentPackedData>(json);
}

/// <summary>
/// Adds the profile sections to a published character and reads them back into a profile. A section that fails
/// costs only itself: the error is logged and the others still apply.
/// </summary>
public sealed class TowerPlayerProfilePackLogic
{
    /// <summary>A downloaded section brings at most this many items or values.</summary>
    public const int MaxItemsPerSection = 64;
    /// <summary>
    /// Counted in UTF-16 characters, as string.Length does.
    /// </summary>
    public const int MaxValueLength = 64;

    /// <summary>
    /// One set of section objects is used for each call, and packing stores the character's data in
    /// them, so two Pack calls on one instance must not overlap.
    /// </summary>
    private readonly AbsPlayerProfilePackData[] packDatas;

    /// <summary>
    /// A null configuration is accepted; it only leaves the tower progress section empty.
    /// </summary>
    public TowerPlayerProfilePackLogic(ConfigManager? config)
    {
        packDatas =
        [
            new PlayerProfileEquipmentPackedData(),
            new PlayerProfileGemPackedData(PresetMode.Pve),
            new PlayerProfileCampaignProgressPackedData(),
            new PlayerProfileAltarProgressPackedData(),
            new PlayerProfileTowerProgressPackedData(config),
            new PlayerProfileTowerTokenPackedData(),
            new PlayerProfileSpecificCardPackedData(),
            new PlayerProfileFragmentPackedData(),
            new PlayerProfileSkillShardPackedData(),
        ];
    }

    /// <summary>
    /// Writes into the given target and returns that same object.
    /// </summary>
    public JsonObject Pack(MainCharacterData characterData, JsonObject target)
    {
        foreach (var section in packDatas)
        {
            try
            {
                section.Pack(characterData, target);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Profile pack: the section '" + section.GetJsonKey() + "' was not written: " + e.Message);
            }
        }
        return target;
    }

    /// <summary>
    /// The given character is itself changed: equipment, gems and the skill shard are restored into
    /// it, so pass one built for display and not the player's live data.
    /// </summary>
    public PlayerProfileData Unpack(MainCharacterData characterData, JsonObject source)
    {
        var profile = new PlayerProfileData(characterData);
        foreach (var section in packDatas)
        {
            try
            {
                // If a section throws, the assignment does not happen and the next section
                // continues with the earlier profile. Items the failed section had already added
                // stay in the character.
                profile = section.Unpack(profile, source);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Profile pack: the section '" + section.GetJsonKey() + "' could not be read: " + e.Message);
            }
        }
        return profile;
    }
}
