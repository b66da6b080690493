using System.Text.Json;

namespace Tower.Cloud;

/// <summary>The names of the environment configuration's values.</summary>
public static class EnvironmentConfigKeys
{
    public const string PROTOCOL = "protocol";
    public const string HOST = "host";
    public const string PORT = "port";
    public const string PROJECT_ID = "project_id";
    public const string GET_SEASON_INFO_AND_CHARACTER_PROGRESS = "getSeasonInfoAndCharacterProgress";
    public const string JOIN_SEASON = "joinSeason";
    public const string SET_CHARACTER_PROGRESS = "setCharacterProgress";
    public const string GET_LEADERBOARD = "getLeaderBoard";
    public const string CLAIM_REWARD = "claimReward";
    public const string CHECK_REWARD_STATUS = "checkIfClaimable";
    public const string GET_RANKING = "getRanking";
    public const string TOWER_PROFILES = "towerProfiles";
}

/// <summary>
/// The environment configuration shipped with the game ("ScriptableObject/EnvironmentConfig"): the lines of a JSON
/// document whose "dict" holds the server's protocol, host, port, project id and function paths. The server's
/// address may be set without rebuilding: the environment variable "KELVARON_SERVER" or the setting
/// "settings.serverAddress" ("http://127.0.0.1:5080") replaces protocol, host and port. When none of them gives a
/// host, the game's own server in this process is used (<see cref="KV.Feature.ST.LocalGameServer"/>); without any,
/// the features that need the server say they are offline.
/// </summary>
public sealed class EnvironmentConfig
{
    public const string ResourcePath = "ScriptableObject/EnvironmentConfig";
    public const string AddressVariable = "KELVARON_SERVER";
    public const string AddressSetting = "settings.serverAddress";

    private readonly Dictionary<string, string> _dict;

    public EnvironmentConfig(Dictionary<string, string> dict) => _dict = dict;

    public string? GetConfigValue(string key) => _dict.TryGetValue(key, out var value) ? value : null;

    /// <summary>The lines joined and read as {"dict": {...}}; no lines give an empty dictionary.</summary>
    public static EnvironmentConfig Deserialize(IReadOnlyList<string>? lines)
    {
        if (lines is null || lines.Count == 0) return new EnvironmentConfig(new());
        using var document = JsonDocument.Parse(string.Concat(lines));
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        if (document.RootElement.TryGetProperty("dict", out var members) && members.ValueKind == JsonValueKind.Object)
            foreach (var member in members.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String) dict[member.Name] = member.Value.GetString()!;
        return new EnvironmentConfig(dict);
    }

    /// <summary>The shipped configuration with the address override applied; loaded once per engine host.</summary>
    public static EnvironmentConfig Current()
    {
        var host = EngineHost.Current;
        if (host is null) return new EnvironmentConfig(new());
        if (_cache is { } cached && ReferenceEquals(cached.Host, host)
            && (cached.Config.GetConfigValue(EnvironmentConfigKeys.HOST) is { Length: > 0 } || KV.Feature.ST.LocalGameServer.Address(host) is null))
            return cached.Config;
        var config = Load(host);
        _cache = (host, config);
        return config;
    }

    [ThreadStatic] private static (EngineHost Host, EnvironmentConfig Config)? _cache;

    /// <summary>The address the shipped configuration names ("protocol://host[:port]"), or null when it names no host.</summary>
    public static string? ShippedAddress()
    {
        if (EngineHost.Current is not { } host) return null;
        var shipped = Shipped(host);
        var name = shipped.GetConfigValue(EnvironmentConfigKeys.HOST);
        if (string.IsNullOrEmpty(name)) return null;
        var port = shipped.GetConfigValue(EnvironmentConfigKeys.PORT);
        return (shipped.GetConfigValue(EnvironmentConfigKeys.PROTOCOL) is { Length: > 0 } protocol ? protocol : "https") + "://" + name
            + (string.IsNullOrEmpty(port) ? string.Empty : ":" + port);
    }

    private static EnvironmentConfig Load(EngineHost host)
    {
        var config = Shipped(host);
        var address = Environment.GetEnvironmentVariable(AddressVariable);
        if (string.IsNullOrWhiteSpace(address)) address = host.Preferences.GetString(AddressSetting, string.Empty);
        if (string.IsNullOrWhiteSpace(address) && string.IsNullOrEmpty(config.GetConfigValue(EnvironmentConfigKeys.HOST)))
            address = KV.Feature.ST.LocalGameServer.Address(host);
        if (!string.IsNullOrWhiteSpace(address)) config.ApplyAddress(address.Trim());
        return config;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, Dictionary<string, string>> ShippedByHost = new();

    /// <summary>Reads the shipped configuration for the running host now, so the first server call finds it read.</summary>
    public static void Preload()
    {
        if (EngineHost.Current is { } host) _ = ShippedByHost.GetValue(host, h => ReadShipped(h)._dict);
    }

    /// <summary>Whether the shipped configuration has been read for <paramref name="host"/>.</summary>
    public static bool IsLoaded(EngineHost host) => ShippedByHost.TryGetValue(host, out _);

    /// <summary>The configuration as shipped, without any address set outside it (read once per host; each call answers a copy).</summary>
    private static EnvironmentConfig Shipped(EngineHost host) =>
        new(new Dictionary<string, string>(ShippedByHost.GetValue(host, h => ReadShipped(h)._dict), StringComparer.Ordinal));

    private static EnvironmentConfig ReadShipped(EngineHost host)
    {
        EnvironmentConfig config;
        try
        {
            var text = host.Resources.LoadText(ResourcePath);
            if (text is null) config = new EnvironmentConfig(new());
            else
            {
                using var asset = JsonDocument.Parse(text);
                var lines = asset.RootElement.TryGetProperty("config", out var array) && array.ValueKind == JsonValueKind.Array
                    ? array.EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList()
                    : new List<string>();
                config = Deserialize(lines);
            }
        }
        catch (JsonException e)
        {
            Log.Error("The environment configuration cannot be read: " + e.Message);
            config = new EnvironmentConfig(new());
        }
        return config;
    }

    /// <summary>Takes protocol, host and port from an http or https address; any other text is refused with a log line.</summary>
    public bool ApplyAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            Log.Error("The server address is not an http or https address: " + address);
            return false;
        }
        _dict[EnvironmentConfigKeys.PROTOCOL] = uri.Scheme;
        _dict[EnvironmentConfigKeys.HOST] = uri.Host;
        _dict[EnvironmentConfigKeys.PORT] = uri.IsDefaultPort ? string.Empty : uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }
}
