using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using KV.ES;

namespace Tower.Cloud;

/// <summary>Why a tower profile could not be read or written: 403 none stored, 402 unreadable, 400 otherwise.</summary>
public sealed class TowerStorageException(int code, string message, Exception? inner = null) : Exception(message, inner)
{
    public const int NULL_OR_EMPTY_USER_DATA_RESPONSE = 403;
    public const int ERROR_PARSE_USER_DATA_RESPONSE = 402;

    public int Code { get; } = code;
}

/// <summary>What other players see of a character: plain values read from its published record.</summary>
public sealed record TowerPlayerProfile(string DisplayName, int Level, int GroupId, int SubId, long Power, int PlayTime);

/// <summary>
/// The published copy of one character, at "tower/mainCharacterData/data/{id}" on the game's server. Only the
/// listed members of the character's record are sent, and none that others should not read (account id,
/// country, diamonds and purchases); a record read back is taken as plain values only, never as typed data.
/// </summary>
public sealed class TowerMainCharacterDataStorage
{
    /// <summary>The top-level members a published record keeps, in this order.</summary>
    public static readonly string[] Whitelist = ["level", "groupId", "subId", "displayName", "pvePresetData", "power_", "playTime", "shopCardData"];

    private readonly TowerCharacterId _id;
    private readonly DefaultHttpEndPoints _endPoints;

    public TowerMainCharacterDataStorage(TowerCharacterId id, DefaultHttpEndPoints endPoints)
    {
        _id = id;
        _endPoints = endPoints;
    }

    public string Location => "tower/mainCharacterData/data/" + _id.Id;

    /// <summary>The record that would be published for the character.</summary>
    public static JsonObject Pack(MainCharacterData character, int power)
    {
        var tree = JsonNode.Parse(JsonMapper.Default.Serialize(character, false, typeHints: false)) as JsonObject ?? new JsonObject();
        tree["power_"] = (long)power;
        var packed = new JsonObject();
        foreach (var key in Whitelist)
            if (tree.TryGetPropertyValue(key, out var value)) packed[key] = value?.DeepClone();
        return packed;
    }

    /// <summary>Writes the record; resolves once the server stored it.</summary>
    public IPromise Save(MainCharacterData character, int power, int timeSeconds)
    {
        Log.Info("TowerMainCharacterDataStorage:Save()");
        var promise = new Promise();
        var body = Pack(character, power).ToJsonString();
        Log.Info("TowerMainCharacterDataStorage:SetRawJson() to " + Location + " at " + timeSeconds.ToString(CultureInfo.InvariantCulture));
        WebRequestRunner.Put(_endPoints.TowerProfile(_id), body, TowerUtils.GetDefaultTimeout(), (ok, _) =>
        {
            if (ok)
            {
                Log.Info("TowerMainCharacterDataStorage:SetRawJson() success");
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
    public IPromise<TowerPlayerProfile> Load()
    {
        var promise = new Promise<TowerPlayerProfile>();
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
                promise.Resolve(Read(text));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                Log.Info("TowerMainCharacterDataStorage:Load: parse response exception");
                promise.Reject(new TowerStorageException(TowerStorageException.ERROR_PARSE_USER_DATA_RESPONSE, "Cannot parse main character data", e));
            }
        });
        return promise;
    }

    /// <summary>The profile values of a record: numbers and a text, each of its expected kind or its default.</summary>
    public static TowerPlayerProfile Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("A profile record is a JSON object");
        string name = root.TryGetProperty("displayName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
        if (name.Length > 32) name = name[..32];
        return new TowerPlayerProfile(name, (int)Number(root, "level"), (int)Number(root, "groupId"), (int)Number(root, "subId"),
            (long)Number(root, "power_"), (int)Number(root, "playTime"));
    }

    private static double Number(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? Math.Clamp(d, -1e12, 1e12) : 0;
}
