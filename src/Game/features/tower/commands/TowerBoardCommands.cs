/*
 * Loads tower leaderboards, shows other characters' profiles, checks and claims tower rewards and
 * adds tower tokens, one command for each action. The commands that talk to the server take end
 * points from TowerScreens, start a request and finish their work in the promise's callbacks,
 * after Execute has returned. An error status or time-out arrives there as an ordinary answer with
 * an error code, while an unreadable answer takes the rejection path. Results go into
 * TowerSeasonManager or the character's TowerModeData before signals and callbacks tell the rest
 * of the game. The leaderboard claim first runs a ranking lookup through a signal, while the
 * seasonal and daily claims work from local data alone.
 */
using Tower.Cloud;
using Tower.Signal;

namespace Tower;

/// <summary>Loads a league's leaderboard when it is missing or 20 minutes old, stores it rank first, then calls back.</summary>
public sealed class LoadAndShowTowerLeaderboardPopupCmd : Command
{
    [Inject] public LoadLeaderboardRequest Request { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ShowTowerLeaderboardPopupSignal ShowTowerLeaderboardPopupSignal { get; set; } = null!;

    /// <summary>
    /// Either the stored list is shown at once or a new one is requested. After a load this command
    /// does not dispatch the popup signal itself: what happens next is up to the request's
    /// callback, which in turn is not called when the stored list is used.
    /// </summary>
    public override void Execute()
    {
        var league = Request.League;
        if (!TowerUtils.IsNeededLoadLeaderboard(league, TowerSeasonManager))
        {
            ShowTowerLeaderboardPopupSignal.Dispatch(new ShowTowerLeaderboardParameter(league));
            return;
        }
        // The answer comes after Execute has returned, so what it needs is copied into locals for
        // the lambdas to hold. The league is fixed the same way, which keeps the rows stored under
        // the league that was asked for.
        var binder = InjectionBinder;
        // Without end points the command stops before the loading display is shown, so there is
        // nothing to hide on this path.
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData) is not { } endPoints) return;
        var manager = TowerSeasonManager;
        var callback = Request.Callback;
        TowerScreens.ShowLoading(binder);
        new GetLeaderboardRequest(endPoints).Perform(TowerScreens.Timeout, manager.SeasonId, (int)league).Then(TowerScreens.Guarded<GetLeaderboardResponse>(answer =>
        {
            // A time-out also lands here, because the request resolves with TIME_OUT instead of
            // rejecting. The stored list is left as it was.
            if (answer.ShowErrorCode() != ErrorCode.SUCCESS)
            {
                TowerScreens.HideLoading(binder);
                TowerScreens.ErrorTooltip(binder, answer.error);
                return;
            }
            // A successful answer without a result is stored as an empty list. The rows must be
            // stored before the callback runs, since it may read them from the manager.
            manager.SetRankInfos((answer.result ?? []).OrderBy(r => r.r), league);
            callback?.Invoke();
            TowerScreens.HideLoading(binder);
        }, onFault: () => TowerScreens.Unreachable(binder, "the leaderboard could not be used")), TowerScreens.LoadingFailed(binder));
    }
}

/// <summary>Loads the previous season's leaderboard (season id − 1) of the Gold league and keeps it until the next join.</summary>
public sealed class LoadAndShowTowerPreviousLeaderboardCmd : Command
{
    [Inject] public LoadLeaderboardRequest Request { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    /// <summary>The season before <paramref name="seasonId"/>; none (0) for the first season.</summary>
    public static int PreviousSeasonId(int seasonId) => seasonId - 1;

    /// <summary>
    /// Works like the current leaderboard's load, but asks for the season before and always for the
    /// Gold league, whatever league the request names. In season 5 it asks for season 4; in season
    /// 1 the previous id is 0, so an empty list is stored and the callback runs without a server
    /// call.
    /// </summary>
    public override void Execute()
    {
        var binder = InjectionBinder;
        var manager = TowerSeasonManager;
        var previous = PreviousSeasonId(manager.SeasonId);
        if (previous < 1)
        {
            // The first season has no previous one: an empty list, nothing to ask.
            manager.SetPreviousRankInfo([]);
            Request.Callback?.Invoke();
            return;
        }
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData) is not { } endPoints) return;
        var callback = Request.Callback;
        TowerScreens.ShowLoading(binder);
        new GetLeaderboardRequest(endPoints).Perform(TowerScreens.Timeout, previous, (int)LeagueId.Gold).Then(TowerScreens.Guarded<GetLeaderboardResponse>(answer =>
        {
            TowerScreens.HideLoading(binder);
            if (answer.ShowErrorCode() != ErrorCode.SUCCESS)
            {
                TowerScreens.ErrorTooltip(binder, answer.error);
                return;
            }
            // Stored before the callback, so that the callback finds the new rows; a missing
            // result becomes an empty list.
            manager.SetPreviousRankInfo((answer.result ?? []).OrderBy(r => r.r));
            callback?.Invoke();
        }, onFault: () => TowerScreens.Unreachable(binder, "the previous leaderboard could not be used")), TowerScreens.LoadingFailed(binder));
    }
}

/// <summary>Shows another character's published profile, from the cache or read once from the server.</summary>
public sealed class LoadAndShowTowerPlayerProfileCmd : Command
{
    [Inject] public TowerProfileRequest Request { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    /// <summary>
    /// The id passes three stages: an empty one ends the command silently, a malformed one is
    /// logged and answered with a tooltip, and a valid one is looked up in the manager's cache.
    /// Only a cache miss needs end points, so a cached profile can be shown with no server
    /// configured.
    /// </summary>
    public override void Execute()
    {
        var id = Request.Id;
        if (string.IsNullOrEmpty(id)) return;
        var binder = InjectionBinder;
        // An id read from a leaderboard goes into an address only when it has the shape of a tower id.
        if (!TowerCharacterId.IsValid(id))
        {
            Log.Warning("A leaderboard row holds a character id of an unexpected shape; its profile is not asked for");
            TowerScreens.Tooltip(binder, LocalizedTerms.Resolve("ERROR_NO_CHARACTER_DATA"));
            return;
        }
        var manager = TowerSeasonManager;
        if (manager.GetPlayerProfile(id) is { } cached)
        {
            Show(binder, id, cached);
            return;
        }
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData) is not { } endPoints) return;
        TowerScreens.ShowLoading(binder);
        new TowerMainCharacterDataStorage(new TowerCharacterId(id), endPoints, ConfigManager).Load().Then(profile =>
        {
            // Kept under the id that was asked for, so opening the same row again can take the
            // cached path. A failed load stores nothing, and the next attempt asks the server
            // again.
            manager.SetPlayerProfile(id, profile);
            TowerScreens.HideLoading(binder);
            Show(binder, id, profile);
        }, e =>
        {
            Log.Warning("The tower profile of a leaderboard row cannot be shown: " + e.Message);
            TowerScreens.HideLoading(binder);
            TowerScreens.Tooltip(binder, LocalizedTerms.Resolve("ERROR_NO_CHARACTER_DATA"));
        });
    }

    /// <summary>
    /// Shared by the cached and the loaded path. When the popup's signal is not bound, nothing is
    /// shown and no error is raised.
    /// </summary>
    private static void Show(IInjectionBinder binder, string id, KV.Feature.PP.PlayerProfileData profile)
    {
        if (binder.TryGetInstance<KV.Feature.PP.ShowPlayerProfilePopupSignal>(out var show))
            show.Dispatch(new KV.Feature.PP.ShowPlayerProfilePopupParameter(id, profile, (int)PresetMode.Pve));
    }
}

/// <summary>Asks the server whether the previous season's leaderboard reward may be claimed and keeps the answer as a status.</summary>
public sealed class TowerCheckLeaderboardRewardStatusCmd : Command
{
    [Inject] public TowerCheckLeaderboardRewardStatusParameter Parameter { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public OnUpdateTowerLeaderboardRewardStatusSignal OnUpdateTowerLeaderboardRewardStatusSignal { get; set; } = null!;

    /// <summary>
    /// Turns the server's answer into a stored status. A claimable reward wins whatever the message
    /// code says; otherwise the code decides. For example, false with ALREADY_CLAIM gives Claimed
    /// and false with CHARACTER_NOT_JOIN gives NotAvailable, while a code not listed gives
    /// Unchecked, so an unknown reason is not recorded as a final one.
    /// </summary>
    public static TowerModeData.RewardStatus StatusOf(bool claimable, ErrorCode messageCode) => claimable
        ? TowerModeData.RewardStatus.Claimable
        : messageCode switch
        {
            ErrorCode.CHARACTER_NOT_JOIN or ErrorCode.PREVIOUS_SEASON_NOT_EXIST or ErrorCode.PROGRESS_NOT_EXIST => TowerModeData.RewardStatus.NotAvailable,
            ErrorCode.ALREADY_CLAIM => TowerModeData.RewardStatus.Claimed,
            _ => TowerModeData.RewardStatus.Unchecked,
        };

    public override void Execute()
    {
        var binder = InjectionBinder;
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData, tell: false) is not { } endPoints) return;
        var data = MainCharacterData.TowerModeData;
        var updated = OnUpdateTowerLeaderboardRewardStatusSignal;
        var callback = Parameter.SUCCESSCALLBACK;
        TowerScreens.ShowLoading(binder);
        new CheckIfClaimableRequest(endPoints).Perform(TowerScreens.Timeout, TowerUtils.GetTowerCharacterId(MainCharacterData)).Then(TowerScreens.Guarded<CheckIfClaimableResponse>(answer =>
        {
            TowerScreens.HideLoading(binder);
            // An error code or a missing result leaves the stored status untouched, and neither
            // the signal nor the callback fires.
            if (answer.ShowErrorCode() != ErrorCode.SUCCESS || answer.result is not { } result) return;
            // The status is written before the signal is dispatched, so listeners that read it
            // back see the new value.
            data.SetLeaderboardRewardStatus(StatusOf(result.claimable, result.ShowMessageCode()));
            updated.Dispatch();
            callback?.Invoke();
        }), TowerScreens.LoadingFailed(binder));
    }
}

/// <summary>Asks the character's place in a season; calls back with it, or the fail callback.</summary>
public sealed class TowerGetRankingCmd : Command
{
    [Inject] public TowerGetRankingParameter Parameter { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    /// <summary>
    /// Missing end points, an error code, a fault while handling the answer and a rejected request
    /// all lead to the fail callback. The leaderboard claim relies on this to hide the loading
    /// display it put up before asking.
    /// </summary>
    public override void Execute()
    {
        var parameter = Parameter;
        var binder = InjectionBinder;
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData, tell: false) is not { } endPoints)
        {
            parameter.FAILEDCALLBACK?.Invoke();
            return;
        }
        new GetRankingRequest(endPoints).Perform(TowerScreens.Timeout, TowerUtils.GetTowerCharacterId(MainCharacterData), parameter.SEASONID).Then(TowerScreens.Guarded<GetRankingResponse>(answer =>
        {
            if (answer.ShowErrorCode() == ErrorCode.SUCCESS) parameter.SUCCESSCALLBACK?.Invoke(answer.result);
            else parameter.FAILEDCALLBACK?.Invoke();
        }, onFault: () => parameter.FAILEDCALLBACK?.Invoke()), e =>
        {
            // Only the claim asks for a ranking: the player who pressed it reads why nothing came.
            TowerScreens.Unreachable(binder, e.Message);
            parameter.FAILEDCALLBACK?.Invoke();
        });
    }
}

/// <summary>Helpers of the three claims: rewards made and generated for the character, then granted.</summary>
public static class TowerClaims
{
    /// <summary>
    /// Null entries, from rewards that could not be made, are dropped by OfType. ToList matters: it
    /// runs Generate once for each reward, so the list that is granted and the list shown in the
    /// popup hold the same generated rewards. A lazy sequence would generate them anew on each
    /// pass.
    /// </summary>
    public static List<AbsRewardLogic> Make(IEnumerable<AbsRewardLogic?> made, MainCharacterData character, ConfigManager config)
    {
        var key = new CharacterId(character.GroupId, character.SubId).Text;
        return made.OfType<AbsRewardLogic>().Select(r => r.Generate(key, config)).ToList();
    }

    /// <summary>
    /// The callback handed over does nothing, so the claims carry on with status, save and popup
    /// without waiting for word that the rewards were added.
    /// </summary>
    public static void Grant(AddRewardFromItemInfoSignal add, List<AbsRewardLogic> rewards, RewardSource source) =>
        add.Dispatch(new AddRewardParameter(rewards, () => { }, false, source));
}

/// <summary>Claims the previous season's leaderboard reward: its final place first, then the claim on the server.</summary>
public sealed class ClaimTowerLeaderboardRewardCmd : Command
{
    [Inject] public ClaimTowerSeasonalRewardParameter Parameter { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public ShowTowerClaimRewardPopupSignal ShowTowerClaimRewardPopupSignal { get; set; } = null!;
    [Inject] public TowerGetRankingSignal TowerGetRankingSignal { get; set; } = null!;

    public override void Execute()
    {
        var binder = InjectionBinder;
        var data = MainCharacterData.TowerModeData;
        // The season record keeps its id in a formatted form; the ranking request needs it turned
        // back into a number.
        var previous = TowerUtils.ReversedFormatSeasonId(data.GetPreviousSeasonalData().SeasonId);
        TowerScreens.ShowLoading(binder);
        TowerGetRankingSignal.Dispatch(new TowerGetRankingParameter(previous, OnGetRank, () => TowerScreens.HideLoading(binder)));
    }

    /// <summary>The final place of the previous season is kept on its record before the claim is asked for.</summary>
    private void OnGetRank(int rank)
    {
        TowerScreens.HideLoading(InjectionBinder);
        MainCharacterData.TowerModeData.GetPreviousSeasonalData().SetRank(rank);
        Claim();
    }

    /// <summary>
    /// The server only decides whether the claim goes through; the rewards themselves come from the
    /// local config, chosen by the final place. That is why the place has to be on the record
    /// before this runs.
    /// </summary>
    private void Claim()
    {
        var binder = InjectionBinder;
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData, tell: false) is not { } endPoints) return;
        var data = MainCharacterData.TowerModeData;
        var next = Parameter.SUCCESSCALLBACK;
        TowerScreens.ShowLoading(binder);
        new ClaimRewardRequest(endPoints).Perform(TowerScreens.Timeout, TowerUtils.GetTowerCharacterId(MainCharacterData)).Then(TowerScreens.Guarded<ClaimRewardResponse>(answer =>
        {
            var code = answer.ShowErrorCode();
            if (code == ErrorCode.SUCCESS)
            {
                var position = data.GetPreviousSeasonRank();
                // Without a tower config a blank band stands in, so the steps below still run.
                var band = ConfigManager.TryGet<TowerConfig>(out var tower) ? tower.GetLeaderboardRewardInfo(position) : new TowerLeaderboardRankingRewardInfo(new());
                var rewards = TowerClaims.Make(band.RewardInfos.Select(r => r.CreateReward(ConfigManager, false)), MainCharacterData, ConfigManager);
                TowerClaims.Grant(AddRewardFromItemInfoSignal, rewards, RewardSource.TowerLeaderboard);
                // Marked as claimed before the save, so the save that follows the grant carries
                // the status too.
                data.SetLeaderboardRewardStatus(TowerModeData.RewardStatus.Claimed);
                Save(binder);
                ShowTowerClaimRewardPopupSignal.Dispatch(new ShowTowerClaimRewardPopupParameter(rewards, () => next?.Invoke(), position));
            }
            else
            {
                // The server has already counted this claim, so the local status catches up
                // without granting anything.
                if (code == ErrorCode.ALREADY_CLAIM) data.SetLeaderboardRewardStatus(TowerModeData.RewardStatus.Claimed);
                TowerScreens.ErrorTooltip(binder, answer.error);
                // The continuation runs after a refused claim as well, so whatever follows is not
                // held up; on success it is left to the popup.
                next?.Invoke();
            }
        }, always: () => TowerScreens.HideLoading(binder)), TowerScreens.LoadingFailed(binder));
    }

    /// <summary>
    /// Used by all three claims after rewards are granted. Without a bound save controller it does
    /// nothing.
    /// </summary>
    internal static void Save(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
    }
}

/// <summary>Grants the rewards of the rank reached in the previous season, once, to a character who played it.</summary>
public sealed class ClaimTowerSeasonalRewardCmd : Command
{
    [Inject] public Action FinishCallback { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public ShowTowerClaimRewardPopupSignal ShowTowerClaimRewardPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        var data = MainCharacterData.TowerModeData;
        var rank = TowerUtils.GetPreviousSeasonalRank(MainCharacterData, ConfigManager, Difficulty.Normal);
        // A rank with no entry in the config falls back to the no-rank rewards, so the entry is
        // not null below.
        var entry = ConfigManager.Get<TowerConfig>().GetSeasonRewardInfo(rank) ?? TowerConfig.NoRankRewards();
        if (entry.Rank.Tier != TowerTier.Unranked && data.IsJoinedPreviousSeason())
        {
            var rewards = TowerClaims.Make(entry.Rewards.Select(r => r.CreateReward(ConfigManager, false)), MainCharacterData, ConfigManager);
            data.SetSeasonalRewardStatus(TowerModeData.RewardStatus.Claimed);
            TowerClaims.Grant(AddRewardFromItemInfoSignal, rewards, RewardSource.TowerSeasonal);
            ClaimTowerLeaderboardRewardCmd.Save(InjectionBinder);
            // The popup receives the finish callback here, while the path without a reward calls
            // it directly, so the caller's sequence can continue either way.
            ShowTowerClaimRewardPopupSignal.Dispatch(new ShowTowerClaimRewardPopupParameter(rewards, FinishCallback, entry.Rank, false));
            return;
        }
        data.SetSeasonalRewardStatus(TowerModeData.RewardStatus.NotAvailable);
        FinishCallback?.Invoke();
    }
}

/// <summary>Grants the daily rewards of the rank held now; a character without a rank gets nothing today.</summary>
public sealed class ClaimTowerDailyRewardCmd : Command
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public ShowTowerClaimRewardPopupSignal ShowTowerClaimRewardPopupSignal { get; set; } = null!;

    /// <summary>
    /// Uses the rank of the current season, where the seasonal claim uses the previous one. An
    /// unranked character is only marked NotAvailable: no grant, save or popup follows. Otherwise
    /// the status is set before the save, as in the other claims.
    /// </summary>
    public override void Execute()
    {
        var data = MainCharacterData.TowerModeData;
        var rank = TowerUtils.GetCurrentSeasonalRank(MainCharacterData, ConfigManager, Difficulty.Normal);
        var entry = ConfigManager.Get<TowerConfig>().GetDailyRewardInfo(rank) ?? TowerConfig.NoRankRewards();
        if (entry.Rank.Tier == TowerTier.Unranked)
        {
            data.SetDailyRewardStatus(TowerModeData.RewardStatus.NotAvailable);
            return;
        }
        var rewards = TowerClaims.Make(entry.Rewards.Select(r => r.CreateReward(ConfigManager, false)), MainCharacterData, ConfigManager);
        data.SetDailyRewardStatus(TowerModeData.RewardStatus.Claimed);
        TowerClaims.Grant(AddRewardFromItemInfoSignal, rewards, RewardSource.TowerDaily);
        ClaimTowerLeaderboardRewardCmd.Save(InjectionBinder);
        ShowTowerClaimRewardPopupSignal.Dispatch(new ShowTowerClaimRewardPopupParameter(rewards, () => { }, entry.Rank, true));
    }
}

/// <summary>Adds tower tokens; tokens arriving while the count is 0 are marked new.</summary>
public sealed class AddTowerTokenCmd : Command
{
    [Inject] public int Value { get; set; }
    [Inject] public RewardSource AddReason { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        // The count changes before the quest report goes out, so anything reacting to the report
        // reads the new total.
        MainCharacterData.TowerModeData.AddToken(Value, AddReason);
        // Reported whatever the amount, as the quests count it.
        KV.Events.QuestReports.Report(InjectionBinder, KV.Events.QuestEventType.COLLECT_RESOURCE, Value,
            new KV.Events.QuestParam(KV.Events.QuestCookieName.ResourceType, "TowerToken"));
    }
}
