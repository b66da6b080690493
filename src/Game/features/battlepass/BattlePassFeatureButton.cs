using KV.Core.UI;
using KV.Events;
using KV.Feature.TT;
using KV.Flow;

namespace KV.Feature.BP;

/// <summary>Whether the game's time can be trusted for dated events.</summary>
public static class EventTime
{
    /// <summary>
    /// The server time was fetched, or no time service is set up (then the local clock is the game's time and
    /// asking a service that does not exist would only fail).
    /// </summary>
    public static bool IsKnown(GlobalData? global)
    {
        if (global?.TimeSynced == true) return true;
        var settings = EntrySettings.Current;
        return string.IsNullOrEmpty(settings.CountryLookupUrl) && string.IsNullOrEmpty(settings.TimeZoneLookupUrl);
    }

    /// <summary>Runs <paramref name="then"/> once the time is known; otherwise fetches it behind the loading popup first.</summary>
    public static void WhenKnown(IInjectionBinder binder, Action then)
    {
        binder.TryGetInstance<GlobalData>(out var global);
        if (IsKnown(global))
        {
            then();
            return;
        }
        binder.TryGetInstance<ShowLoadingPopupSignal>(out var showLoading);
        binder.TryGetInstance<HideLoadingPopupSignal>(out var hideLoading);
        showLoading?.Dispatch(new LoadingParameter());
        binder.GetInstance<LookupCountrySignal>().Dispatch(ok =>
        {
            hideLoading?.Dispatch();
            if (ok) then();
            else if (binder.TryGetInstance<ShowTooltipPopupSignal>(out var tooltip))
                tooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("EVENT_REQUIRE_INTERNET"), false));
        });
    }
}

/// <summary>The hub's battle pass button: shown while a season runs, with the level reached; it opens the battle pass once the time is known.</summary>
public sealed class BattlePassFeatureButtonView : FeatureButtonView
{
    public UILabel? lbLevel;

    public override bool IsEnable() => BattlePassUtils.IsConfigured(ConfigManager) && BattlePassUtils.RunningEvent(ConfigManager!) is not null;

    protected override void OnActive(bool unlocked)
    {
        if (lbLevel is null) return;
        lbLevel.Text = unlocked && MainCharacterData is { } player && ConfigManager is { } config
            ? "lv." + BattlePassUtils.GetLevel(player, config)
            : string.Empty;
    }

    protected override void OnClickButton(GameObject clicked)
    {
        if (Context?.InjectionBinder is not { } binder)
        {
            base.OnClickButton(clicked);
            return;
        }
        EventTime.WhenKnown(binder, () => base.OnClickButton(clicked));
    }
}

/// <summary>The red dot of the hub's battle pass button: the feature is unlocked and a reward or a quest waits.</summary>
public sealed class MainSceneBattlePassIconNotify : AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }
    [Inject] public BattlePassQuestDataManager? Tracker { get; set; }

    public override bool IsNotify()
    {
        if (MainCharacterData is not { } player || ConfigManager is not { } config) return false;
        if (!BattlePassUtils.IsConfigured(config) || !KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(FeatureId.BattlePass, player, config)) return false;
        return BattlePassUtils.HasClaimableReward(player, config) || BattlePassUtils.HasAnyClaimableQuest(config, Tracker);
    }

    protected override float CheckInterval() => 1f;
}
