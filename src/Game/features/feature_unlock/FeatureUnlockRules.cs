namespace KV.Flow;

/// <summary>The features already announced to a character, saved with it, so each is announced once.</summary>
public sealed class UnlockedFeatureSet
{
    [JsonMember, JsonEnumAsNumber] private List<FeatureId> featuresUnlocked = new();

    [JsonIgnoreMember] public IReadOnlyList<FeatureId> Features => featuresUnlocked ??= new();

    public bool Contains(FeatureId feature) => Features.Contains(feature);

    public void Add(FeatureId feature)
    {
        if (!Contains(feature)) featuresUnlocked.Add(feature);
    }
}

/// <summary>A further condition on showing a feature's button or marker; the default answers true.</summary>
public class VisibilityCondition
{
    public static readonly VisibilityCondition Always = new();

    public virtual bool IsVisible() => true;
}

/// <summary>
/// Whether a feature is unlocked for a character: its record in the feature table is switched on and either
/// needs no stage or names a stage the character has cleared.
/// </summary>
public static class FeatureUnlockRules
{
    [ThreadStatic] private static Func<MainCharacterData?, DungeonId, bool>? _cleared;

    /// <summary>Whether the player has cleared a stage: the node records of the stage's mode answer it (tests may replace it).</summary>
    public static Func<MainCharacterData?, DungeonId, bool> Cleared
    {
        get => _cleared ?? ((player, dungeon) => KV.Feature.WM.WorldMapUtils.IsCleared(dungeon, player));
        set => _cleared = value;
    }

    /// <summary>The feature's record in the configuration's feature table, or null (also without a table).</summary>
    public static FeatureUnlockInfo? FindFeature(FeatureId feature, ConfigManager? config) =>
        config is not null && config.TryGet<FeatureUnlockConfig>(out var table) ? table.FindFeature(feature) : null;

    public static bool IsFeatureUnlocked(FeatureId feature, MainCharacterData? player, ConfigManager? config) =>
        IsEntryUnlocked(FindFeature(feature, config), player, config);

    public static bool IsEntryUnlocked(FeatureUnlockInfo? entry, MainCharacterData? player, ConfigManager? config)
    {
        _ = config;
        if (entry is null || !entry.enable) return false;
        if (entry.dungeonRequire is null or DungeonId.NULL) return true;
        return Cleared(player, new DungeonId(entry.dungeonRequire));
    }

    /// <summary>Shows the object exactly when the feature is unlocked and the condition holds (both are asked).</summary>
    public static void SetActiveByFeature(GameObject? target, FeatureId feature, VisibilityCondition? condition, MainCharacterData? player, ConfigManager? config)
    {
        var unlocked = IsFeatureUnlocked(feature, player, config);
        var visible = (condition ?? VisibilityCondition.Always).IsVisible();
        target?.SetActive(unlocked && visible);
    }

    /// <summary>A notice for every feature whose record asks for one, in the features' order.</summary>
    public static IEnumerable<FeatureUnlockNotify> Notices(ConfigManager? config)
    {
        foreach (var feature in Enum.GetValues<FeatureId>())
        {
            if (FindFeature(feature, config) is { enableNotify: true }) yield return new FeatureUnlockNotify(feature);
        }
    }
}

/// <summary>
/// Announces a newly unlocked feature once per character with the unlock popup, on the hub, the world map or the
/// win screen of a fight; the popup's button lets the queue go on.
/// </summary>
public sealed class FeatureUnlockNotify : AbsAutoShowPopup
{
    private static readonly MainBackgroundKind[] Places = [MainBackgroundKind.Main, MainBackgroundKind.WorldMap, MainBackgroundKind.DungeonWin];

    public FeatureUnlockNotify(FeatureId feature) => Feature = feature;

    public FeatureId Feature { get; }

    public override void Process(IContext context, Action onNext, Action onStop)
    {
        var config = context.InjectionBinder.GetInstance<ConfigManager>();
        context.InjectionBinder.GetInstance<KV.Feature.FU.ShowFeatureUnlockSignal>().Dispatch(new FeatureUnlockParams(Feature, onNext, config));
    }

    public override bool IsNotify(IContext context, MainBackgroundKind place)
    {
        if (!context.InjectionBinder.TryGetInstance<MainCharacterData>(out var player)
            || !context.InjectionBinder.TryGetInstance<ConfigManager>(out var config)) return false;
        return !player.UnlockedFeatures.Contains(Feature) && FeatureUnlockRules.IsFeatureUnlocked(Feature, player, config);
    }

    public override MainBackgroundKind[] SceneActive() => Places;

    public override void OnShow(IContext context)
    {
        if (context.InjectionBinder.TryGetInstance<MainCharacterData>(out var player)) player.UnlockedFeatures.Add(Feature);
    }
}
