namespace KV.Config;

/// <summary>A configuration model: filled from one JSON file, then told so with the file's text.</summary>
public interface IConfig
{
    /// <summary>Called once right after the model was filled from <paramref name="text"/>; builds derived lookups.</summary>
    void OnLoaded(string text);
}

/// <summary>One registered model and the text it was read from (empty for models built in code).</summary>
public sealed class ConfigEntry(string text, IConfig config)
{
    public string Text { get; } = text;
    public IConfig Config { get; } = config;
}

/// <summary>Which assets a load belongs to, so that a group can be released together.</summary>
public enum ResourceGroup
{
    Dungeon = 0,
    OutOfDungeon = 1,
    Editor = 2,
}

public enum LoadMode
{
    Async = 0,
    Instantly = 1,
}

/// <summary>A configuration file that could not be loaded, read or merged; the message names the file.</summary>
/// <param name="resourcePath">The file's resource path without its extension (null: <see cref="ConfigManager.ResourceFolder"/> and the name).</param>
public sealed class ConfigLoadException(string fileName, string message, Exception? inner = null, bool missing = false, string? resourcePath = null) : Exception(message, inner)
{
    public string FileName { get; } = fileName;

    /// <summary>Where the file is among the game's resources, without its extension.</summary>
    public string ResourcePath { get; } = resourcePath ?? ConfigManager.ResourceFolder + fileName;

    /// <summary>Whether the file was not there at all (rather than there and unreadable).</summary>
    public bool Missing { get; } = missing;
}
