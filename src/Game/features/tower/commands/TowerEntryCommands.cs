using KV.Core.Resources;
using KV.Feature.CM;
using KV.Feature.TT;
using KV.Feature.WM;
using Tower.Cloud;
using Tower.Signal;

namespace Tower;

/// <summary>The loading popup and the tooltip, through their signals when this context has them.</summary>
public static class TowerScreens
{
    public static void ShowLoading(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<ShowLoadingPopupSignal>(out var show)) show.Dispatch(new LoadingParameter());
    }

    public static void HideLoading(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<HideLoadingPopupSignal>(out var release)) release.Dispatch();
    }

    /// <summary>A failed request's handler: closes the loading popup and tells the player the tower could not be reached.</summary>
    public static Action<Exception> LoadingFailed(IInjectionBinder binder) => e => Unreachable(binder, e.Message);

    /// <summary>
    /// What an answer the game cannot use comes to: the loading popup closes, the log says why in one line and the
    /// player reads that the tower could not be reached.
    /// </summary>
    public static void Unreachable(IInjectionBinder binder, string why)
    {
        HideLoading(binder);
        Log.Warning("The tower could not be reached: " + why);
        Tooltip(binder, LocalizedTerms.Resolve(UnreachableText));
    }

    public const string UnreachableText = "TOWER_UNREACHABLE";

    /// <summary>
    /// An answer's handler that cannot throw into the request: a fault inside <paramref name="handle"/> is logged,
    /// then <paramref name="onFault"/> runs; <paramref name="always"/> runs last either way.
    /// </summary>
    /// <remarks>The answers' numbers are checked where they are read, so a fault here is the game's own.</remarks>
    public static Action<T> Guarded<T>(Action<T> handle, Action? onFault = null, Action? always = null) => answer =>
    {
        try
        {
            handle(answer);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            onFault?.Invoke();
        }
        finally
        {
            always?.Invoke();
        }
    };

    public static void Tooltip(IInjectionBinder binder, string text)
    {
        if (binder.TryGetInstance<ShowTooltipPopupSignal>(out var tooltip)) tooltip.Dispatch(new ShowTooltipParameter(text, false));
        else Log.Warning("Tower: " + text);
    }

    public static void ErrorTooltip(IInjectionBinder binder, int code) => Tooltip(binder, TowerUtils.ErrorCodeFormat(code));

    /// <summary>
    /// The end points of the configured server, or none (with the offline tooltip) when no server address is set or
    /// the character belongs to no account or has no tower id of the right shape.
    /// </summary>
    public static DefaultHttpEndPoints? EndPointsOrOffline(IInjectionBinder binder, MainCharacterData character, bool tell = true)
    {
        var endPoints = new DefaultHttpEndPoints();
        if (!endPoints.IsConfigured)
        {
            if (tell) Tooltip(binder, LocalizedTerms.Resolve("TOWER_OFFLINE"));
            Log.Info("The tower is offline: no server address is set");
            return null;
        }
        if (string.IsNullOrEmpty(character.DeviceIdAtCreation))
        {
            // A record made for a test fight belongs to no account (only an account's character is given its device
            // at creation): its tower runs stay on this machine.
            if (tell) Tooltip(binder, LocalizedTerms.Resolve("TOWER_OFFLINE"));
            Log.Info("The tower keeps this character's runs local: it belongs to no account");
            return null;
        }
        if (!TowerUtils.GetTowerCharacterId(character).IsValidId)
        {
            if (tell) Tooltip(binder, LocalizedTerms.Resolve("TOWER_OFFLINE"));
            Log.Warning("The tower is offline for this character: its tower id has not the expected shape");
            return null;
        }
        return endPoints;
    }

    public static int Timeout => TowerUtils.GetDefaultTimeout();
}

/// <summary>
/// Opens the tower after making sure of the season: asks the server when the season is unknown, an hour old or
/// over, joins when the character has not, checks the season is open, then shows the tower popup.
/// </summary>
public sealed class CheckShowTowerPopupCmd : Command
{
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTowerPopupSignal ShowTowerPopupSignal { get; set; } = null!;
    [Inject] public CheckSeasonValidSignal CheckSeasonValidSignal { get; set; } = null!;

    public bool IsNeededReloadSeasonInfo() =>
        !TowerSeasonManager.LoadedSeasonInfo
        || (KV.Core.Mathematics.TimeUtils.UtcNow() - TowerSeasonManager.LastTimeUpdateSeasonInfo).TotalMinutes >= TowerUtils.TIME_TO_RELOAD_SEASON_INFO_IN_MINUTE
        || TowerUtils.IsSeasonEnded(TowerSeasonManager);

    public override void Execute()
    {
        var binder = InjectionBinder;
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData) is not { } endPoints) return;
        var id = TowerUtils.GetTowerCharacterId(MainCharacterData);
        var data = MainCharacterData.TowerModeData;
        if (!IsNeededReloadSeasonInfo())
        {
            if (data.IsJoinedCurrentSeason(TowerUtils.FormatSeasonId(TowerSeasonManager.SeasonId))) OnVerifySuccess();
            else JoinSeason(endPoints, id);
            return;
        }
        TowerScreens.ShowLoading(binder);
        new GetSeasonInfoAndCharacterProgressRequest(endPoints).Perform(TowerScreens.Timeout, id, KV.Events.AppVersion.Current).Then(TowerScreens.Guarded<GetSeasonInfoAndCharacterProgressResponse>(answer =>
        {
            if (answer.ShowErrorCode() != ErrorCode.SUCCESS || answer.result is not { } season)
            {
                TowerScreens.HideLoading(binder);
                TowerScreens.ErrorTooltip(binder, answer.result is null && answer.ShowErrorCode() == ErrorCode.SUCCESS ? (int)ErrorCode.ERROR : answer.error);
                return;
            }
            TowerSeasonManager.SetSeasonInfo(season.seasonStartTime, season.seasonEndTime, season.nextSeasonStartTime, season.seasonId, season.seasonCount, season.isTransitioning);
            data.UpdateSeasonInfo(season.seasonStartTime);
            var joined = season.characterProgress?.join == true;
            var text = TowerUtils.FormatSeasonId(season.seasonId);
            if (joined && !data.IsJoinedCurrentSeason(text))
            {
                // Joined on the server from another device: join here too, without a join request.
                data.JoinNewSeason(text, season.seasonStartTime, season.seasonCount);
                TowerSeasonManager.DeletePreviousRankInfos();
            }
            var joinedPrevious = season.prevSeasonId >= 1 && season.prevCharacterProgress?.join == true;
            TowerSeasonManager.SetJoinedPreviousSeason(joinedPrevious);
            data.GetPreviousSeasonalData().SetJoined(joinedPrevious);
            if (joined) OnVerifySuccess();
            else JoinSeason(endPoints, id);
            TowerScreens.HideLoading(binder);
        }, onFault: () => TowerScreens.Unreachable(binder, "the season answer could not be used")), TowerScreens.LoadingFailed(binder));
    }

    private void JoinSeason(DefaultHttpEndPoints endPoints, TowerCharacterId id)
    {
        var binder = InjectionBinder;
        var data = MainCharacterData.TowerModeData;
        TowerScreens.ShowLoading(binder);
        new JoinSeasonRequest(endPoints).Perform(TowerScreens.Timeout, id).Then(TowerScreens.Guarded<JoinSeasonResponse>(answer =>
        {
            var code = answer.ShowErrorCode();
            if (code == ErrorCode.SUCCESS && answer.result is { } joined)
            {
                var text = TowerUtils.FormatSeasonId(joined.seasonId);
                // A second answer for a season joined already (two entries at once) changes nothing.
                if (!data.IsJoinedCurrentSeason(text))
                {
                    data.JoinNewSeason(text, joined.seasonStartTime, TowerSeasonManager.SeasonCount);
                    data.GetPreviousSeasonalData().SetJoined(TowerSeasonManager.JoinedPreviousSeason);
                    RefreshShop();
                    ResetTowerKey();
                    TowerSeasonManager.DeletePreviousRankInfos();
                    Save();
                }
                OnVerifySuccess();
            }
            else if (code == ErrorCode.ALREADY_JOIN)
            {
                // The server holds the join already: take it over, as for a join made on another device.
                var text = TowerUtils.FormatSeasonId(TowerSeasonManager.SeasonId);
                if (!data.IsJoinedCurrentSeason(text))
                {
                    data.JoinNewSeason(text, TowerSeasonManager.SeasonStartTime, TowerSeasonManager.SeasonCount);
                    data.GetPreviousSeasonalData().SetJoined(TowerSeasonManager.JoinedPreviousSeason);
                    TowerSeasonManager.DeletePreviousRankInfos();
                    Save();
                }
                OnVerifySuccess();
            }
            else TowerScreens.ErrorTooltip(binder, answer.error);
        }, onFault: () => TowerScreens.Unreachable(binder, "the join answer could not be used"), always: () => TowerScreens.HideLoading(binder)),
            TowerScreens.LoadingFailed(binder)); // an answer that cannot be read closes the loading popup at once
    }

    private void Save()
    {
        if (InjectionBinder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Lazy);
    }

    /// <summary>A new season's shop offer, drawn free of charge through the shared shop refresh.</summary>
    public void RefreshShop()
    {
        try
        {
            var logic = new TowerShopItemLogic(MainCharacterData, ConfigManager, TowerSeasonManager);
            // Screens without the shops (the tower's own gallery) draw the offer in place.
            if (InjectionBinder.TryGetInstance<KV.Feature.MS.RefreshShopItemSignal>(out var refresh)) refresh.Dispatch(logic, false);
            else logic.GenerateItems(MainCharacterData, ConfigManager);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Fills the tower keys to their maximum after a join when the key table refills them daily.</summary>
    public void ResetTowerKey()
    {
        if (!ConfigManager.TryGet<KeyConfig>(out var keys) || keys.GetKeyInfo(KeyType.Tower) is not { enableDailyMode: true }) return;
        var store = MainCharacterData.TowerKeys;
        if (store.CurrentKeys() < store.MaxKey) store.Refill();
    }

    private void OnVerifySuccess() => CheckSeasonValidSignal.Dispatch(new CheckSeasonValidParameter(ShowPopup, null));

    private void ShowPopup() => ShowTowerPopupSignal.Dispatch();
}

/// <summary>Calls back whether the season is open: not changing over and not past its end.</summary>
public sealed class CheckSeasonValidCmd : Command
{
    [Inject] public CheckSeasonValidParameter Parameter { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;

    public override void Execute()
    {
        if (TowerSeasonManager.IsTransitioning)
        {
            Parameter.FAILCALLBACK?.Invoke();
            TowerScreens.Tooltip(InjectionBinder, LocalizedTerms.Resolve("TOWER_IS_TRANSITIONING"));
        }
        else if (!TowerUtils.IsSeasonEnded(TowerSeasonManager)) Parameter.SUCCESSCALLBACK?.Invoke();
        else
        {
            Parameter.FAILCALLBACK?.Invoke();
            TowerScreens.Tooltip(InjectionBinder, LocalizedTerms.Resolve("TOWER_SEASON_ENDED_ERROR"));
        }
    }
}

/// <summary>Opens the tower popup (made once, then reused) and counts the first opening.</summary>
public sealed class ShowTowerPopupCmd : ShowPopupCmd
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.TowerPopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;

    public override void Execute()
    {
        GetOrCreatePopup<TowerPopup>().Show();
        TowerAnalytics.FirstTime(InjectionBinder, MainCharacterData, KV.ES.PlayerProgressMetrics.TapTowerFirstTimeEvent, m => m.TapTowerFirstTime(KV.ES.ProgressParameters.TapSet(MainCharacterData)));
    }
}

/// <summary>Shows the tower popup again when it is gone; an existing one is re-shown by its mediator.</summary>
public sealed class ReShowTowerPopupCmd : Command
{
    [Inject] public ShowTowerPopupSignal ShowTowerPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        if (InjectionBinder.HasBinding<TowerPopup>() && EngineObject.IsAlive(InjectionBinder.GetInstance<TowerPopup>())) return;
        ShowTowerPopupSignal.Dispatch();
    }
}

public sealed class ReShowTowerRankingPopupCmd : Command
{
    [Inject] public ShowTowerRankingPopupSignal ShowTowerRankingPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        if (InjectionBinder.HasBinding<TowerRankingPopup>() && EngineObject.IsAlive(InjectionBinder.GetInstance<TowerRankingPopup>())) return;
        ShowTowerRankingPopupSignal.Dispatch();
    }
}
