/*
 * Declares the messages of the tower feature and the objects they carry. The signal classes add no
 * members, so the class itself tells one message from another, and its type arguments fix what a
 * sender must supply. Several values or callbacks travel together in one parameter object, whose
 * properties are set only during construction. Outcomes return through the callbacks in those
 * objects; they are declared nullable, so a receiver has to check them before invoking.
 */
namespace Tower
{
    public sealed class CheckSeasonValidSignal : Kelvaron.Mvcs.Signal<CheckSeasonValidParameter>;
    /// <summary>
    /// Carries ClaimTowerSeasonalRewardParameter although it is the leaderboard claim;
    /// ClaimTowerSeasonalRewardSignal in Tower.Signal takes a bare Action, so the two senders are
    /// not interchangeable.
    /// </summary>
    public sealed class ClaimTowerLeaderboardRewardSignal : Kelvaron.Mvcs.Signal<ClaimTowerSeasonalRewardParameter>;
    public sealed class OnSelectTowerFloorSignal : Kelvaron.Mvcs.Signal<DungeonId>;
    /// <summary>
    /// The base is written with its full name because, inside Tower, plain Signal would bind to the
    /// namespace Tower.Signal and not to the class.
    /// </summary>
    public sealed class OnTowerWinSignal : Kelvaron.Mvcs.Signal;
    public sealed class ReShowTowerPopupSignal : Kelvaron.Mvcs.Signal;
    public sealed class TowerGetRankingSignal : Kelvaron.Mvcs.Signal<TowerGetRankingParameter>;
    public sealed class ReShowTowerRankingPopupSignal : Kelvaron.Mvcs.Signal;

    public sealed class CheckSeasonValidParameter(Action? successCallback, Action? failCallback)
    {
        public Action? SUCCESSCALLBACK { get; } = successCallback;
        public Action? FAILCALLBACK { get; } = failCallback;
    }

    public sealed class ClaimTowerSeasonalRewardParameter(Action? successCallback)
    {
        public Action? SUCCESSCALLBACK { get; } = successCallback;
    }

    /// <summary>
    /// Success hands an int to its callback, while failure passes nothing, so the requester learns
    /// that it failed but not why.
    /// </summary>
    public sealed class TowerGetRankingParameter(int seasonId, Action<int>? successCallback, Action? failedCallback)
    {
        public int SEASONID { get; } = seasonId;
        public Action<int>? SUCCESSCALLBACK { get; } = successCallback;
        public Action? FAILEDCALLBACK { get; } = failedCallback;
    }
}

namespace Tower.Signal
{
    public sealed class AddTowerTokenSignal : Kelvaron.Mvcs.Signal<int, RewardSource>;
    /// <summary>
    /// The Action is not nullable here, unlike the callbacks in the parameter classes: a sender
    /// with nothing to run passes an empty delegate.
    /// </summary>
    public sealed class BuyTowerKeySignal : Kelvaron.Mvcs.Signal<int, Action>;
    public sealed class OnShowTowerShopSignal : Kelvaron.Mvcs.Signal;
    public sealed class ClaimTowerDailyRewardSignal : Kelvaron.Mvcs.Signal;
    public sealed class ClaimTowerSeasonalRewardSignal : Kelvaron.Mvcs.Signal<Action>;
    public sealed class ClickStartTowerSignal : Kelvaron.Mvcs.Signal<DungeonId>;
    public sealed class HideTowerFloorInfoPopupSignal : Kelvaron.Mvcs.Signal;
    public sealed class LoadAndShowTowerLeaderboardPopupSignal : Kelvaron.Mvcs.Signal<LoadLeaderboardRequest>;
    public sealed class LoadAndShowTowerPlayerProfileSignal : Kelvaron.Mvcs.Signal<TowerProfileRequest>;
    /// <summary>
    /// Shares its payload type with LoadAndShowTowerLeaderboardPopupSignal, so only the signal
    /// class separates a request for the previous season from one for the current season.
    /// </summary>
    public sealed class LoadAndShowTowerPreviousLeaderboardSignal : Kelvaron.Mvcs.Signal<LoadLeaderboardRequest>;
    public sealed class OnUpdateTowerLeaderboardRewardStatusSignal : Kelvaron.Mvcs.Signal;
    public sealed class ShowTowerClaimRewardPopupSignal : Kelvaron.Mvcs.Signal<ShowTowerClaimRewardPopupParameter>;
    public sealed class ShowTowerFloorInfoPopupSignal : Kelvaron.Mvcs.Signal<ShowTowerFloorInfoParameter>;
    public sealed class ShowTowerLeaderboardPopupSignal : Kelvaron.Mvcs.Signal<ShowTowerLeaderboardParameter>;
    public sealed class ShowTowerPopupSignal : Kelvaron.Mvcs.Signal;
    public sealed class ShowTowerRankUpPopupSignal : Kelvaron.Mvcs.Signal<ShowTowerRankUpParameter>;
    public sealed class ShowTowerRankingPopupSignal : Kelvaron.Mvcs.Signal;
    public sealed class ShowTowerRewardPopupSignal : Kelvaron.Mvcs.Signal;
    public sealed class ShowTowerSeasonPopupSignal : Kelvaron.Mvcs.Signal<ShowTowerSeasonPopupParameter>;
    public sealed class SubmitTowerProgressSignal : Kelvaron.Mvcs.Signal<SubmitTowerProgressParameter>;
    public sealed class TowerCheckLeaderboardRewardStatusSignal : Kelvaron.Mvcs.Signal<TowerCheckLeaderboardRewardStatusParameter>;
    public sealed class TowerMainCharacterDataStorageSignal : Kelvaron.Mvcs.Signal;
    public sealed class ShowTowerJoinLeaderboardNotifyPopupSignal : Kelvaron.Mvcs.Signal;
    public sealed class ShowTowerSeasonalRewardPopupSignal : Kelvaron.Mvcs.Signal;

    /// <summary>A leaderboard to load (the league; the previous season's ignores it) and what to run once it is stored.</summary>
    public sealed class LoadLeaderboardRequest(LeagueId league, Action? callback)
    {
        public LeagueId League { get; } = league;
        public Action? Callback { get; } = callback;
    }

    /// <summary>The character id text of a leaderboard row whose profile is asked for.</summary>
    public sealed class TowerProfileRequest(string? id)
    {
        /// <summary>
        /// May be null; TowerCharacterId.IsValid answers false for null or empty text, and true for
        /// a shape such as "ab-1_1700".
        /// </summary>
        public string? Id { get; } = id;
    }

    /// <summary>
    /// Holds one of two kinds of reward, settled by the constructor used. Position 3 gives
    /// LEADERBOARDRANK 3, TOWERRANK null and ISDAILY false; a daily rank reward gives a TOWERRANK,
    /// ISDAILY true and LEADERBOARDRANK -1.
    /// </summary>
    public sealed class ShowTowerClaimRewardPopupParameter : PopupParameter
    {
        /// <summary>A leaderboard reward for a position.</summary>
        public ShowTowerClaimRewardPopupParameter(List<AbsRewardLogic> items, Action? closeCallback, int leaderboardRank)
        {
            ITEMS = items;
            CLOSECALLBACK = closeCallback;
            LEADERBOARDRANK = leaderboardRank;
        }

        /// <summary>A seasonal or daily reward of a rank.</summary>
        public ShowTowerClaimRewardPopupParameter(List<AbsRewardLogic> items, Action? closeCallback, TowerRank towerRank, bool isDaily)
        {
            ITEMS = items;
            CLOSECALLBACK = closeCallback;
            TOWERRANK = towerRank;
            ISDAILY = isDaily;
        }

        /// <summary>
        /// Keeps the caller's own list, not a copy, so changing that list after sending changes the
        /// reward held here too.
        /// </summary>
        public List<AbsRewardLogic> ITEMS { get; }
        public Action? CLOSECALLBACK { get; }
        /// <summary>
        /// The initializer runs before the constructor body, so -1 remains only after the rank
        /// constructor. TowerUtils.ShowLeaderboardRankLb writes a position below 1 as "--".
        /// </summary>
        public int LEADERBOARDRANK { get; } = -1;
        public TowerRank? TOWERRANK { get; }
        public bool ISDAILY { get; }
    }

    public sealed class ShowTowerFloorInfoParameter(DungeonId dungeonId) : PopupParameter
    {
        public DungeonId DUNGEONID { get; } = dungeonId;
    }

    public sealed class ShowTowerLeaderboardParameter(LeagueId leagueId) : PopupParameter
    {
        public LeagueId LEAGUEID { get; } = leagueId;
    }

    public sealed class ShowTowerRankUpParameter(TowerRank towerRank) : PopupParameter
    {
        public TowerRank TOWERRANK { get; } = towerRank;
    }

    public sealed class ShowTowerSeasonPopupParameter(SeasonState seasonState, int seasonCount, Action? closeCallback) : PopupParameter
    {
        public SeasonState SEASONSTATE { get; } = seasonState;
        /// <summary>
        /// TowerUtils splits a season count into major and minor parts, both counted from 1: count
        /// 5 gives major 2, minor 1.
        /// </summary>
        public int SEASONCOUNT { get; } = seasonCount;
        public Action? CLOSECALLBACK { get; } = closeCallback;
    }

    public sealed class SubmitTowerProgressParameter(int highestFloor, int[] battleTimes, int progress, LeagueId leagueId, Action? completionCallback)
    {
        public int HIGHESTFLOOR { get; } = highestFloor;
        /// <summary>
        /// The array is stored by reference, so the sender must not reuse or refill it while the
        /// submission is still being handled.
        /// </summary>
        public int[] BATTLETIMES { get; } = battleTimes;
        public int PROGRESS { get; } = progress;
        public LeagueId LEAGUEID { get; } = leagueId;
        public Action? COMPLETIONCALLBACK { get; } = completionCallback;
    }

    public sealed class TowerCheckLeaderboardRewardStatusParameter(Action? successCallback)
    {
        public Action? SUCCESSCALLBACK { get; } = successCallback;
    }
}
