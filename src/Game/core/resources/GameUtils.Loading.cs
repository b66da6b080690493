using KV.Core.Resources;

namespace KV.Core;

/// <summary>Shared utilities of the game; this part holds the cached typed load.</summary>
public static partial class GameUtils
{
    private sealed class AssetCache
    {
        public readonly Dictionary<string, object?> Assets = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The asset of kind T at <paramref name="path"/>, loaded once and kept. The first successful load of a path
    /// decides what the entry holds: a later ask for another kind gets null, without a reload.
    /// </summary>
    public static T? LoadCached<T>(string path) where T : class
    {
        var cache = PerHost<AssetCache>.Get().Assets;
        if (!cache.TryGetValue(path, out var value)) cache[path] = value = null;
        if (IsMissing(value))
        {
            value = EngineHost.Current?.Resources.Load(path, typeof(T));
            cache[path] = value;
        }
        if (IsMissing(value)) return null;
        return value as T;
    }

    private static bool IsMissing(object? value) => value is null || (value is EngineObject obj && !EngineObject.IsAlive(obj));
}

public static partial class GameUtils
{
    /// <summary>The HUD configuration, loaded once.</summary>
    public static HUDCfg? GetHudConfig() => LoadCached<HUDCfg>(ConfigPaths.HUD_CONFIG_PATH);
}
