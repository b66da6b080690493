/*
 * Carries a tower floor from its start button to the leaderboard, as commands linked by signals.
 * The start command enters the dungeon only from the season check's success callback. The win
 * command then works on one shared NodeProgress in a fixed order: spend, stars and rewards, node
 * update, local save, and only then the uploads and the win effect. Progress upload and profile
 * upload are separate commands with their own conditions, and each ends quietly when the tower is
 * offline. Their requests are answered later, so nothing in the win waits for the server.
 */
using KV.Combat.End;
using KV.Combat.Record;
using KV.Feature.WM;
using Tower.Cloud;
using Tower.Signal;

namespace Tower;

/// <summary>Starts a floor once the season check passes; the floor's keys are taken at the win.</summary>
public sealed class ClickStarTowerCmd : Command
{
    [Inject] public DungeonId DungeonId { get; set; } = null!;
    [Inject] public EnterDungeonSignal EnterDungeonSignal { get; set; } = null!;
    [Inject] public CheckSeasonValidSignal CheckSeasonValidSignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        // Only node 1 of the tower map counts for this first-time event; starting another floor
        // goes straight to the season check.
        if (DungeonId.Map == TowerUtils.GetTowerMapId() && DungeonId.Node == 1)
            TowerAnalytics.FirstTime(InjectionBinder, MainCharacterData, PlayerProgressMetrics.TapStartButton200_1Event, m => m.TapStartButton200_1(ProgressParameters.TapSet(MainCharacterData)));
        // The callback captures these locals instead of reading the command's injected properties
        // when it runs.
        var enter = EnterDungeonSignal;
        var floor = DungeonId;
        // No fail callback is needed: CheckSeasonValidCmd shows the reason in a tooltip itself,
        // and the floor is simply not entered.
        CheckSeasonValidSignal.Dispatch(new CheckSeasonValidParameter(() => enter.Dispatch(new EnterDungeonParameter(floor, SelectionScreen.WorldMap)), null));
    }
}

/// <summary>
/// A won floor: takes its keys, records stars and grants the rewards of every star met, opens the next floor,
/// keeps the best run, saves at once, uploads the season progress when it would reach the leaderboard, then
/// plays the win effect that leads to the tower's win popup.
/// </summary>
public sealed class OnTowerWinCmd : Command
{
    [Inject] public PlayDungeonWinEffectSignal PlayDungeonWinEffectSignal { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public DungeonId DungeonId { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public SubmitTowerProgressSignal SubmitTowerProgressSignal { get; set; } = null!;
    [Inject] public TowerMainCharacterDataStorageSignal TowerMainCharacterDataStorageSignal { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;

    /// <summary>
    /// The node's status as it was before this win, kept to tell a first pass from a repeat.
    /// </summary>
    private NodeStatus nodeStatusBeforeProcess;

    public override void Execute()
    {
        var data = MainCharacterData.TowerModeData;
        var progress = data.GetNodeProgress(DungeonId);
        // Must be read before UpdateNodeProgress, because the first-pass test below compares it
        // with the status the same progress object has afterwards.
        nodeStatusBeforeProcess = progress.Status;

        // A floor without a row in the dungeon table costs nothing. The callback is empty, so the
        // steps below do not depend on the outcome of the spend.
        if (ConfigManager.TryGet<DungeonConfig>(out var dungeons) && dungeons.FindNode(DungeonId) is { } row)
            CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.TowerKey, row.entryCost, SpendReason.PlayTower, () => { }));

        var win = DungeonDataManager.BuildTowerResult();
        // At most three conditions are read. The index counts from 0 but stars from 1: i = 1
        // records star index 1 and grants the rewards of star 2.
        for (int i = 0; i < win.starConditions.Length && i < 3; i++)
        {
            // The star is recorded once, while its rewards are granted on each win that meets the
            // condition, repeat wins included.
            var met = win.starConditions[i].IsAchieved();
            if (met && !progress.IsStarAchieved(i)) progress.SetStarAchieved(i);
            if (met) GrantStarRewards(progress, i + 1);
        }

        new TowerModeLogic().UpdateNodeProgress(DungeonId, MainCharacterData, ConfigManager, win.starCount, out _);
        progress.Attempts.AddSeconds(win.battleTime);
        progress.BattleRecord.Record(win.battleTime, DungeonDataManager.DamageTakenTotal(), DungeonDataManager.CurrentCombo());
        // Saved before any upload is dispatched, so the local record does not hang on the network.
        SaveAndLoadController.Save(SaveLevel.Force);

        var score = TowerFormula.GetParameter(MainCharacterData, ConfigManager, Difficulty.Normal, data.GetCurrentSeasonalData());
        // The tier is worked out from the new score and a fixed 1, not from the rank the server
        // last returned, so the choice to upload needs no answer first. A tier equal to the
        // minimum is enough.
        var atTop = TowerUtils.GetSeasonalRank(score.Score, 1, ConfigManager);
        if (atTop.Tier >= TowerUtils.MIN_TIER_TO_ENTER_LEADERBOARD)
        {
            SubmitTowerProgressSignal.Dispatch(new SubmitTowerProgressParameter(score.HighestFloor, score.BestTimes, score.Score, score.LeagueId, () => { }));
            // This may do nothing: its command tests the stored LastTowerRank and the time since
            // the last profile upload, not the tier computed here.
            TowerMainCharacterDataStorageSignal.Dispatch();
        }

        // The result is built anew instead of reusing the earlier one, since the star grants have
        // been dispatched in between and their callback writes to DungeonDataManager.
        PlayDungeonWinEffectSignal.Dispatch(DungeonDataManager.BuildTowerResult());

        // The two pass events carry the location set, as every other mode's win does; the tower does not flush.
        var player = MainCharacterData;
        var node = DungeonId;
        // True only when this win lifted the node above Unlocked. A replayed floor starts above
        // Unlocked already, so it sends just the general pass event.
        if (progress.Status > NodeStatus.Unlocked && nodeStatusBeforeProcess == NodeStatus.Unlocked)
            TowerAnalytics.Send(InjectionBinder, m => m.PlayerProgress.PassMapFirstTime(ProgressParameters.LocationSet(player, node)));
        TowerAnalytics.Send(InjectionBinder, m => m.PlayerProgress.PassMap(ProgressParameters.LocationSet(player, node)));

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        KV.Events.QuestReports.Report(InjectionBinder, KV.Events.QuestEventType.COMPLETE_TOWER_FLOOR, 1,
            new KV.Events.QuestParam(KV.Events.QuestCookieName.DungeonId, DungeonId.Node.ToString(inv)),
            new KV.Events.QuestParam(KV.Events.QuestCookieName.Stars, win.starCount.ToString(inv)));
    }

    /// <summary>
    /// Takes the star number from 1 and marks the claim at star - 1. Without a tower table the
    /// reward list is empty, but the claim is still marked.
    /// </summary>
    private void GrantStarRewards(NodeProgress progress, int star)
    {
        var rows = ConfigManager.TryGet<TowerConfig>(out var tower) ? tower.GetStarRewards(DungeonId, star) : [];
        progress.SetStarRewardClaimed(star - 1);
        var character = new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId).Text;
        // Rows that yield no reward, at creation or at generation, are dropped by OfType. ToList
        // runs the generation once, so the list that is dispatched is fixed.
        var rewards = rows.Select(r => r.CreateReward(ConfigManager)?.Generate(character, ConfigManager)).OfType<AbsRewardLogic>().ToList();
        var record = DungeonDataManager;
        AddRewardFromItemInfoSignal.Dispatch(new AddRewardParameter(rewards, () => { }, false, RewardSource.TowerCompletion).AddOnAdded(granted =>
        {
            // Records what was really added, not what was asked for, in a list of its own; an
            // empty grant leaves no entry for the star.
            if (granted.Count > 0) record.SetStarReward(star, new StarRewardPair(new List<AbsRewardLogic>(), new List<AbsRewardLogic>(granted)));
        }));
    }
}

/// <summary>Uploads the season progress; the server's rank and the league are kept once it accepts it.</summary>
public sealed class SubmitTowerProgressCmd : Command
{
    [Inject] public SubmitTowerProgressParameter Parameter { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        // Both must hold to skip the upload: a progress of 0 is still sent when the character has
        // a league.
        if (Parameter.PROGRESS <= 0 && Parameter.LEAGUEID == LeagueId.None) return;
        var binder = InjectionBinder;
        // With tell off, being offline is only logged, so a win is not interrupted by a tooltip.
        if (TowerScreens.EndPointsOrOffline(binder, MainCharacterData, tell: false) is not { } endPoints) return;
        var hero = MainCharacterData;
        var parameter = Parameter;
        var power = KV.Feature.E.EquipmentReports.TotalPower(hero, ConfigManager);
        // A country that is missing, not found or empty is sent as "N/A".
        var country = hero.Country is { HasFound: true } found && found.Country.Length > 0 ? found.Country : "N/A";
        new SetCharacterProgressRequest(endPoints).Perform(TowerScreens.Timeout, TowerUtils.GetTowerCharacterId(hero), parameter.HIGHESTFLOOR, parameter.BATTLETIMES,
            parameter.PROGRESS, parameter.LEAGUEID, hero.DisplayName, hero.GroupId, hero.Level, power, KV.Events.AppVersion.Current, country).Then(TowerScreens.Guarded<SetCharacterProgressResponse>(answer =>
        {
            // Three outcomes: success stores the rank and league, REGRESSIVE_PROGRESS is passed
            // over in silence and leaves the stored values alone, and other codes show their
            // error.
            var code = answer.ShowErrorCode();
            if (code == ErrorCode.SUCCESS)
            {
                // A successful answer without a result stores -1 as the rank.
                hero.TowerModeData.SetCurrentRank(answer.result?.newRank ?? -1);
                // The league comes from the parameter that was sent, not from the answer, and is
                // kept only after the server accepts it.
                hero.TowerModeData.SetCurrentLeague(parameter.LEAGUEID);
                parameter.COMPLETIONCALLBACK?.Invoke();
            }
            else if (code != ErrorCode.REGRESSIVE_PROGRESS) TowerScreens.ErrorTooltip(binder, answer.error);
        }), e => TowerScreens.Unreachable(binder, e.Message));
    }
}

/// <summary>Publishes the character's profile for the leaderboard, at most once an hour, once its rank reaches the leaderboard.</summary>
public sealed class TowerMainCharacterDataStorageCmd : Command
{
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        // Without a known rank, or with one below the leaderboard tier, nothing is published.
        if (TowerSeasonManager.LastTowerRank is not { } rank || rank.Tier < TowerUtils.MIN_TIER_TO_ENTER_LEADERBOARD) return;
        // The first upload skips the time test because the flag is not yet set; afterwards the
        // upload is allowed again as soon as the elapsed minutes equal the limit.
        if (TowerSeasonManager.HasUploadedCharacterData
            && (KV.Core.Mathematics.TimeUtils.UtcNow() - TowerSeasonManager.LastTimeUpdateCharacterData).TotalMinutes < TowerUtils.TIME_TO_REUPLOAD_CHARACTER_DATA_IN_MINUTE) return;
        if (TowerScreens.EndPointsOrOffline(InjectionBinder, MainCharacterData, tell: false) is not { } endPoints) return;
        var power = KV.Feature.E.EquipmentReports.TotalPower(MainCharacterData, ConfigManager);
        // Not waited for: the hour counts from the upload's start, so wins close together upload once.
        new TowerMainCharacterDataStorage(TowerUtils.GetTowerCharacterId(MainCharacterData), endPoints, ConfigManager)
            .Save(MainCharacterData, power, KV.Core.Mathematics.TimeUtils.UtcNowSeconds())
            .Then(() => { }, e => Log.Warning("The tower profile was not published: " + e.Message));
        // Runs without looking at the upload's outcome, so a failed upload, which is only logged,
        // also holds back the next one until the interval has passed.
        TowerSeasonManager.OnUpdateCharacterData();
    }
}
