using KV.Flow;

namespace KV.Config;

/// <summary>The game's features: whether each is switched on, the stage that unlocks it, and how its button looks.</summary>
public sealed class FeatureUnlockConfig : IConfig
{
    public Dictionary<string, FeatureUnlockInfo> features = new();

    public void OnLoaded(string text)
    {
    }

    /// <summary>
    /// The first record, in file order, whose "featureName" names <paramref name="feature"/>, or null. A record whose
    /// name is no feature fails the search when it is met before a match.
    /// </summary>
    public FeatureUnlockInfo? FindFeature(FeatureId feature)
    {
        foreach (var info in features.Values)
        {
            if (info.GetFeature() == feature) return info;
        }
        return null;
    }
}

/// <summary>One feature's record.</summary>
public sealed class FeatureUnlockInfo
{
    /// <summary>The stage text of the stage that unlocks the feature, or "NULL" for none.</summary>
    public string? dungeonRequire;

    public bool enable;
    public bool enableNotify;

    [ConfigEnum(typeof(FeatureId))] public string? featureName;

    public int height;
    public string? icon;
    public string? localizeFeatureName;

    /// <summary>"featureName" as a feature; a text that names none throws.</summary>
    public GameFeature GetFeature() => ConfigParsing.ParseStrict<GameFeature>(featureName);
}
