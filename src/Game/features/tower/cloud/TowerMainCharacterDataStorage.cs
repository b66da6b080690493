using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tower.Cloud;

/// <summary>Why a tower profile could not be read or written: 403 none stored, 402 unreadable, 400 otherwise.</summary>
public sealed class TowerStorageException(int code, string message, Exception? inner = null) : Exception(message, inner)
{
    public const int NULL_OR_EMPTY_USER_DATA_RESPONSE = 403;
    public const int ERROR_PARSE_USER_DATA_RESPONSE = 402;

    public int Code { get; } = code;
}

/// <summary>
/// The published copy of one character, at "tower/mainCharacterData/data/{id}" on the game's server. Only the
/// listed members of the character's record are sent, and none that others should not read (account id,
/// country, diamonds and purchases), with the profile sections beside them. A record read back is bounded in
/// size, and only the listed members and the sections are read, each as its own typed record, into a fresh
/// character that owns nothing else. After a write the record's entry of the last-update index under
/// "tower/mainCharacterData/lastUpdate" moves to the save time (only the owner of the id may read or write it).
/// </summary>
public sealed class TowerMainCharacterDataStorage
{
    /// <summary>The top-level members a published record keeps, in this order.</summary>
    public static readonly string[] Whitelist = ["level", "groupId", "subId", "displayName", "pvePresetData", "power_", "playTime", "shopCardData"];

    /// <summary>A record longer than this is not read.</summary>
    public const int MaxRecordLength = 256 * 1024;
    public const int MaxDisplayNameLength = Kelvaron.Protocol.DisplayNames.MaxLength;

    private readonly TowerCharacterId _id;
    private readonly DefaultHttpEndPoints _endPoints;
    private readonly ConfigManager? _config;

    public TowerMainCharacterDataStorage(TowerCharacterId id, DefaultHttpEndPoints endPoints, ConfigManager? config = null)
    {
        _id = id;
        _endPoints = endPoints;
        _config = config;
    }

    public string Location => "tower/mainCharacterData/data/" + _id.Id;

    /// <summary>The record that would be published for the character.</summary>
    public static JsonObject Pack(MainCharacterData character, int power, ConfigManager? config = null)
    {
        var tree = JsonNode.Parse(JsonMapper.Default.Serialize(character, false, typeHints: false)) as JsonObject ?? new JsonObject();
        tree["power_"] = (long)power;
        var packed = new JsonObject();
        foreach (var key in Whitelist)
            if (tree.TryGetPropertyValue(key, out var value)) packed[key] = value?.DeepClone();
        return new KV.Feature.PP.TowerPlayerProfilePackLogic(config).Pack(character, packed);
    }

    /// <summary>Writes the record; resolves once the server stored it.</summary>
    public IPromise Save(MainCharacterData character, int power, int timeSeconds)
    {
        Log.Info("TowerMainCharacterDataStorage:Save()");
        var promise = new Promise();
        var body = Pack(character, power, _config).ToJsonString();
        Log.Info("TowerMainCharacterDataStorage:SetRawJson() to " + Location + " at " + timeSeconds.ToString(CultureInfo.InvariantCulture));
        WebRequestRunner.Put(_endPoints.TowerProfile(_id), body, TowerUtils.GetDefaultTimeout(), (ok, _) =>
        {
            Log.Info("TowerMainCharacterDataStorage:SetRawJson() receive response");
            if (ok)
            {
                Log.Info("TowerMainCharacterDataStorage:SetRawJson() success");
                if (KV.Feature.ST.ServerCloudDatabase.Configured() is { } index)
                    KV.Feature.ST.LastUpdateIndex.Update(index, Kelvaron.Protocol.Tower.TowerRoutes.ProfileIndexRoot, _id.Id, timeSeconds);
                promise.Resolve();
            }
            else
            {
                Log.Warning("TowerMainCharacterDataStorage:SetRawJson() failure");
                promise.Reject(new TowerStorageException(400, $"Cannot set '{Location}' (mainCharacterData)"));
            }
        });
        return promise;
    }

    /// <summary>Reads the record of the character id; rejects with 403 when none is stored, 402 when it cannot be read.</summary>
    public IPromise<KV.Feature.PP.PlayerProfileData> Load()
    {
        var promise = new Promise<KV.Feature.PP.PlayerProfileData>();
        WebRequestRunner.Get(_endPoints.TowerProfile(_id), TowerUtils.GetDefaultTimeout(), (ok, text) =>
        {
            Log.Info("TowerMainCharacterDataStorage:Load: receive response");
            if (!ok || text.Length == 0)
            {
                Log.Info("TowerMainCharacterDataStorage:Load: task result null/empty");
                promise.Reject(new TowerStorageException(TowerStorageException.NULL_OR_EMPTY_USER_DATA_RESPONSE, $"Cannot read main character data '{Location}' because null Result"));
                return;
            }
            try
            {
                Log.Info("TowerMainCharacterDataStorage:Load: parse response");
                promise.Resolve(Read(text, _config));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or JsonMappingException)
            {
                Log.Info("TowerMainCharacterDataStorage:Load: parse response exception");
                promise.Reject(new TowerStorageException(TowerStorageException.ERROR_PARSE_USER_DATA_RESPONSE, "Cannot parse main character data", e));
            }
        });
        return promise;
    }

    /// <summary>
    /// The profile in a downloaded record: a fresh character read from the listed members alone (a member of the
    /// wrong shape keeps its default), and the items and progress of the sections.
    /// </summary>
    public static KV.Feature.PP.PlayerProfileData Read(string json, ConfigManager? config)
    {
        if (json.Length > MaxRecordLength) throw new FormatException("A profile record is longer than " + MaxRecordLength.ToString(CultureInfo.InvariantCulture) + " characters");
        if (JsonNode.Parse(json) is not JsonObject root) throw new FormatException("A profile record is a JSON object");
        var mapper = JsonMapper.Default;
        var kept = new JsonObject();
        foreach (var key in Whitelist)
        {
            if (!root.TryGetPropertyValue(key, out var member) || member is null || key == "power_") continue;
            var one = new JsonObject { [key] = member.DeepClone() };
            try
            {
                mapper.Deserialize<MainCharacterData>(one.ToJsonString());
                kept[key] = member.DeepClone();
            }
            catch (Exception e) when (e is JsonMappingException or JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Warning("A downloaded profile's '" + key + "' is unreadable and keeps its default: " + e.Message);
            }
        }
        var character = mapper.Deserialize<MainCharacterData>(kept.ToJsonString());
        // Another player's name is shown as plain text of its length: no markup, control or direction marks.
        var shown = Kelvaron.Protocol.DisplayNames.Clean(character.DisplayName);
        if (shown != character.DisplayName) character.SetDisplayName(shown);
        if (!float.IsFinite(character.Level) || character.Level < 1) character.SetLevel(1);
        // A level past what the game counts in is another server's fault: the record is not shown (the caller warns).
        if (character.Level > int.MaxValue) throw new FormatException("A profile record's level does not fit a whole number");
        // A hero kind this game does not have cannot be shown (its stats are unknown).
        if (config is not null && (!config.TryGet<HeroConfig>(out var heroes) || !heroes.TryGetConstantStat(new CharacterId(character.GroupId, character.SubId), out _)))
            throw new FormatException("A profile record names an unknown hero kind");
        var profile = new KV.Feature.PP.TowerPlayerProfilePackLogic(config).Unpack(character, root);
        if (config is not null && !Shows(character, config)) KeepShowableItems(character, config);
        return profile;
    }

    /// <summary>Whether the character's stats and power can be worked out from the configuration.</summary>
    private static bool Shows(MainCharacterData character, ConfigManager config)
    {
        try
        {
            KV.Core.Gameplay.StatCalculator.ComputeStats(character, config, null);
            KV.Feature.E.EquipmentReports.TotalPower(character, config);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>Takes out every downloaded item, then puts back one by one those the character can still be shown with.</summary>
    private static void KeepShowableItems(MainCharacterData character, ConfigManager config)
    {
        var bag = character.InventoryData;
        var items = new List<(Action Add, Action Remove)>();
        foreach (var item in bag.Equipments.ToList()) items.Add((() => bag.RestoreEquipment(item), () => bag.RemoveEquipment(item)));
        foreach (var gem in bag.GemBuckets.SelectMany(b => b.Values).ToList()) items.Add((() => bag.RestoreGem(gem), () => bag.RemoveGem(gem.CollectId)));
        foreach (var shard in KV.Feature.S.SkillShardUtils.AllShards(character)) items.Add((() => bag.RestoreSkillShard(shard), () => bag.RemoveSkillShard(shard.CollectId)));
        foreach (var (_, remove) in items) remove();
        if (!Shows(character, config)) throw new FormatException("A profile record cannot be shown even without its items");
        var dropped = 0;
        foreach (var (add, remove) in items)
        {
            add();
            if (Shows(character, config)) continue;
            remove();
            dropped++;
        }
        Log.Warning("A downloaded profile kept " + (items.Count - dropped).ToString(CultureInfo.InvariantCulture) + " of its items; "
            + dropped.ToString(CultureInfo.InvariantCulture) + " do not match this game's tables");
    }
}
