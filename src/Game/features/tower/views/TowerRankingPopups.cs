using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Text;
using KV.ES;
using KV.Feature.WM;
using Tower.Cloud;
using Tower.Signal;

namespace Tower;

public enum TowerRankingTabType
{
    Personal = 0,
    Reward = 1,
    Leaderboard = 2,
    PreviousLeaderboard = 3,
}

/// <summary>What one leaderboard row shows.</summary>
public sealed record TowerRankParameter(string PlayerId, int Rank, string Name, int Level, int Power, int HighestFloor, bool IsCurrentRank, int[] CompletionTimes)
{
    /// <summary>A row of a server answer, taken as plain values.</summary>
    public static TowerRankParameter Of(RankInfo info) =>
        new(info.ShowId(), info.ShowRank(), info.ShowDisplayName(), info.ShowLevel(), info.ShowPower(), info.ShowFloor(), false, info.ShowCompletionTimes());
}

/// <summary>One leaderboard row: place, name, level, power, highest floor and total time; a tap opens the profile.</summary>
public sealed class TowerLeaderboardRowView : Behaviour
{
    public UISprite? sp_bg;
    /// <summary>The place as its band's icon and its number.</summary>
    public TowerLeaderboardRankView? leaderboardRankView;
    /// <summary>The frame of the first three places.</summary>
    public TowerLeaderboardRowFrameView? FrameView;
    public UILabel? lb_name;
    public UILabel? lb_info;
    public UILabel? lb_floor;
    public UILabel? lb_score;

    public UISprite? sp_rank => leaderboardRankView?.sp_rank;
    public UILabel? lb_rank => leaderboardRankView?.lb_rank;
    public UISprite? wg_frame => FrameView?.sp_frames.FirstOrDefault();

    public TowerRankParameter? Shown { get; private set; }
    public Action<TowerLeaderboardRowView>? Clicked;

    public static readonly Color RowColour = new(0.17f, 0.2f, 0.27f);
    public static readonly Color OwnColour = new(0.36f, 0.3f, 0.16f);

    public void OnClick() => Clicked?.Invoke(this);

    /// <summary>The line of a player: place, name, level and power, highest floor and time, and the tier and score its times earn.</summary>
    public void Show(TowerRankParameter row, ConfigManager? config)
    {
        Shown = row;
        GameObject.SetActive(true);
        if (lb_score is not null && config is not null)
        {
            var total = TowerFormula.CalculateTotalScore(row.HighestFloor, row.CompletionTimes, config, Difficulty.Normal);
            lb_score.Text = TowerUtils.GetRankName(TowerUtils.GetSeasonalRank(total, row.Rank, config)) + "  " + total.ToString(CultureInfo.InvariantCulture);
        }
        leaderboardRankView?.Show(row.Rank, config);
        FrameView?.Show(row.Rank);
        if (lb_name is not null) lb_name.Text = row.Name.Length > 0 ? row.Name : "—";
        if (lb_info is not null)
            lb_info.Text = string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("TOWER_ROW_INFO"), row.Level, row.Power);
        if (lb_floor is not null)
            lb_floor.Text = TowerUtils.GetFloorName(new DungeonId(TowerUtils.GetTowerMapId(), Math.Max(1, row.HighestFloor), Difficulty.Normal))
                + "  " + TowerFloorInfoPopup.Clock(row.CompletionTimes.Sum());
        if (sp_bg is not null) sp_bg.Color = row.IsCurrentRank ? OwnColour : RowColour;
    }

    public void Hide()
    {
        Shown = null;
        GameObject.SetActive(false);
    }
}

/// <summary>A leaderboard place as the icon of its band and its number ("--" for none).</summary>
public sealed class TowerLeaderboardRankView : View
{
    public UISprite? sp_rank;
    public UILabel? lb_rank;

    public void Show(int position, ConfigManager? config)
    {
        if (sp_rank is not null && config is not null) sp_rank.SpriteName = TowerUtils.LeaderboardRankIcon(position, config);
        if (lb_rank is not null) lb_rank.Text = TowerUtils.ShowLeaderboardRankLb(position);
    }
}

/// <summary>The frame the first three places wear; other places, and none, go without.</summary>
public sealed class TowerLeaderboardRowFrameView : View
{
    public GameObject? wg_frame;
    public UISprite[] sp_frames = Array.Empty<UISprite>();

    public void Show(int position)
    {
        var frame = TowerUtils.LeaderboardRankFrame(position);
        wg_frame?.SetActive(frame is not null);
        if (frame is null) return;
        foreach (var sprite in sp_frames) sprite.SpriteName = frame;
    }
}

/// <summary>The leagues of the leaderboard popup's tabs.</summary>
public enum TowerLeagueTabType
{
    Silver = 0,
    Gold = 1,
}

/// <summary>The league tabs of the leaderboard popup.</summary>
public sealed class TowerLeagueTabController(UIWidget parent, IReadOnlyList<KV.Feature.IT.TabDefinition<TowerLeagueTabType>> definitions)
    : KV.Feature.IT.TabGrid<TowerLeagueTabType, TowerLeagueTabView>(parent, definitions)
{
    protected override int OffsetY() => 0;
    protected override float OffsetX() => 0;
    protected override int ItemWidth() => 140;
    // Lower than a tab's usual height, to stand between the popup's header and the line under the tabs.
    protected override int ItemHeight() => 44;
    protected override int TooggleGroup() => 1;
    protected override bool AttachPanel() => false;
    protected override float Scale() => 1f;
}

/// <summary>A league tab, named by its league.</summary>
public sealed class TowerLeagueTabView : KV.Feature.IT.AbsTab<TowerLeagueTabType>
{
    public override string GetTabName(TowerLeagueTabType tabValue) => tabValue.ToString();

    public override void OnMapValue() { }
}

/// <summary>Rows of a leaderboard list and the player's own row built from local data.</summary>
public static class TowerLeaderboardRows
{
    public const int MAX_ROW = 50;

    /// <summary>Fills the rows from the infos (the rest hidden); returns the player's own info, the last match.</summary>
    public static RankInfo? Fill(IReadOnlyList<TowerLeaderboardRowView> rows, IReadOnlyList<RankInfo> infos, string? ownId, ConfigManager config)
    {
        RankInfo? own = null;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i < infos.Count) rows[i].Show(TowerRankParameter.Of(infos[i]) with { IsCurrentRank = ownId is not null && infos[i].ShowId() == ownId }, config);
            else rows[i].Hide();
        }
        if (ownId is not null)
            foreach (var info in infos)
                if (info.ShowId() == ownId) own = info;
        return own;
    }

    public static TowerRankParameter Own(MainCharacterData hero, ConfigManager config, RankInfo? own)
    {
        var season = hero.TowerModeData.GetCurrentSeasonalData();
        var times = season.GetCompletedNodes().Select(n => n.BattleRecord.BattleTime).ToArray();
        return new TowerRankParameter(own?.ShowId() ?? string.Empty, own?.ShowRank() ?? -1, hero.DisplayName, (int)hero.Level,
            KV.Feature.E.EquipmentReports.TotalPower(hero, config), season.GetHighestCompletedNode()?.DungeonId.Node ?? 1, true, times);
    }
}

/// <summary>
/// The tower ranking: the current leaderboard of the Gold league with the player's own row pinned, the
/// leaderboard rewards by place with the player's band marked and the time to the season's end, and the final
/// leaderboard of the previous season.
/// </summary>
public sealed class TowerRankingPopup : BasePopup
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public LoadAndShowTowerLeaderboardPopupSignal LoadAndShowTowerLeaderboardPopupSignal { get; set; } = null!;
    [Inject] public LoadAndShowTowerPreviousLeaderboardSignal LoadAndShowTowerPreviousLeaderboardSignal { get; set; } = null!;
    [Inject] public LoadAndShowTowerPlayerProfileSignal LoadAndShowTowerPlayerProfileSignal { get; set; } = null!;

    public TowerLeaderboardRowView[] rows = Array.Empty<TowerLeaderboardRowView>();
    public TowerLeaderboardRowView? currentRowView;

    /// <summary>A tab's icon: the history icon for last season's board, else the ranking icon of the tab.</summary>
    public static string TabIcon(TowerRankingTabType tab) => tab == TowerRankingTabType.PreviousLeaderboard ? "icon_history" : "icon_towerRanking" + tab;
    public TowerLeaderboardRewardRowView[] rewardRows = Array.Empty<TowerLeaderboardRewardRowView>();
    public GameObject[] tabs = Array.Empty<GameObject>();
    public GameObject? wg_empty;
    public GameObject? wg_board;
    public GameObject? wg_rewards;
    public UILabel? lb_resetDesc;
    public UILabel? lb_title;

    private bool _isLoading;
    private float _textClock;
    private DateTime _resetTime;

    public TowerRankingTabType CurrentTab { get; private set; } = TowerRankingTabType.Leaderboard;

    protected override void Awake()
    {
        base.Awake();
        foreach (var row in rows) row.Clicked = r => LoadAndShowTowerPlayerProfileSignal.Dispatch(new TowerProfileRequest(r.Shown?.PlayerId));
        var order = new[] { TowerRankingTabType.Leaderboard, TowerRankingTabType.Reward, TowerRankingTabType.PreviousLeaderboard };
        for (int i = 0; i < tabs.Length && i < order.Length; i++)
        {
            var tab = order[i];
            KV.Content.Templates.UiKit.OnClick(tabs[i], _ => OnSelectTab(tab));
        }
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter) => OnSelectTab(TowerRankingTabType.Leaderboard);

    public void OnSelectTab(TowerRankingTabType tab)
    {
        CurrentTab = tab;
        _textClock = 0;
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].GetComponent<UISprite>() is { } bg) bg.Color = i == TabIndex(tab) ? new Color(0.98f, 0.72f, 0.25f) : new Color(0.3f, 0.34f, 0.44f);
        wg_board?.SetActive(tab != TowerRankingTabType.Reward);
        wg_rewards?.SetActive(tab == TowerRankingTabType.Reward);
        currentRowView?.GameObject.SetActive(tab == TowerRankingTabType.Leaderboard);
        if (lb_title is not null) lb_title.Text = LocalizedTerms.Resolve("TOWER_RANKING_TAB_" + tab.ToString().ToUpperInvariant());
        switch (tab)
        {
            case TowerRankingTabType.Leaderboard: ShowLeaderboard(); break;
            case TowerRankingTabType.Reward: ShowRewards(); break;
            case TowerRankingTabType.PreviousLeaderboard: ShowPrevious(); break;
        }
    }

    private static int TabIndex(TowerRankingTabType tab) => tab switch
    {
        TowerRankingTabType.Leaderboard => 0,
        TowerRankingTabType.Reward => 1,
        TowerRankingTabType.PreviousLeaderboard => 2,
        _ => -1,
    };

    private void ShowLeaderboard()
    {
        LoadResetTime();
        if (TowerUtils.IsNeededLoadLeaderboard(LeagueId.Gold, TowerSeasonManager))
        {
            _isLoading = true;
            LoadAndShowTowerLeaderboardPopupSignal.Dispatch(new LoadLeaderboardRequest(LeagueId.Gold, ShowRanks));
        }
        else ShowRanks();
    }

    public void ShowRanks()
    {
        if (CurrentTab != TowerRankingTabType.Leaderboard) return;
        var infos = TowerSeasonManager.GetRankInfos(LeagueId.Gold);
        var ownId = TowerUtils.GetTowerCharacterId(MainCharacterData).Id;
        var own = TowerLeaderboardRows.Fill(rows, infos, ownId, ConfigManager);
        wg_empty?.SetActive(infos.Count == 0);
        currentRowView?.Show(TowerLeaderboardRows.Own(MainCharacterData, ConfigManager, own), ConfigManager);
        LoadResetTime();
    }

    private void LoadResetTime()
    {
        _isLoading = false;
        _resetTime = TowerSeasonManager.GetLastTimeUpdateLeaderboard(LeagueId.Gold).AddMinutes(TowerUtils.TIME_TO_RELOAD_LEADERBOARD_IN_MINUTE);
    }

    private void ShowRewards()
    {
        var infos = ConfigManager.TryGet<TowerConfig>(out var tower) ? tower.AllLeaderboardRewardInfos() : [];
        var rank = MainCharacterData.TowerModeData.GetCurrentRank();
        for (int i = 0; i < rewardRows.Length; i++)
        {
            if (i < infos.Count) rewardRows[i].Show(infos[i], rank > 0 && infos[i].InRange(rank), MainCharacterData, ConfigManager);
            else rewardRows[i].Hide();
        }
        wg_empty?.SetActive(false);
    }

    private void ShowPrevious()
    {
        if (TowerSeasonManager.GetPreviousRankInfos() is not null) ShowPreviousRanks();
        else LoadAndShowTowerPreviousLeaderboardSignal.Dispatch(new LoadLeaderboardRequest(LeagueId.Gold, ShowPreviousRanks));
    }

    public void ShowPreviousRanks()
    {
        if (CurrentTab != TowerRankingTabType.PreviousLeaderboard) return;
        var infos = (IReadOnlyList<RankInfo>?)TowerSeasonManager.GetPreviousRankInfos() ?? [];
        TowerLeaderboardRows.Fill(rows, infos, null, ConfigManager);
        wg_empty?.SetActive(infos.Count == 0);
    }

    public void ReShow()
    {
        GameObject.SetActive(true);
        Manager?.OnPopupShown(this, TrackInStack());
    }

    protected override void Update()
    {
        base.Update();
        if (!Registered || TowerSeasonManager is null) return;
        if (CurrentTab == TowerRankingTabType.Reward)
        {
            if (lb_resetDesc is not null && TowerUtils.EverySecond(ref _textClock))
                lb_resetDesc.Text = TowerUtils.GetResetDesc(TowerUtils.GetResetTime(TowerSeasonManager), "SEASONAL_REWARD_DESC");
            return;
        }
        if (CurrentTab != TowerRankingTabType.Leaderboard) return;
        if (lb_resetDesc is not null && TowerUtils.EverySecond(ref _textClock)) lb_resetDesc.Text = TowerUtils.GetResetDesc(_resetTime, "LEADERBOARD_RESET_DESC");
        if (!_isLoading && KV.Core.Mathematics.TimeUtils.UtcNow() >= _resetTime && TowerUtils.IsNeededLoadLeaderboard(LeagueId.Gold, TowerSeasonManager))
        {
            _isLoading = true;
            LoadAndShowTowerLeaderboardPopupSignal.Dispatch(new LoadLeaderboardRequest(LeagueId.Gold, ShowRanks));
        }
    }
}

public sealed class TowerRankingPopupMediator : Mediator
{
    [Inject] public TowerRankingPopup Popup { get; set; } = null!;
    [Inject] public ReShowTowerRankingPopupSignal ReShowTowerRankingPopupSignal { get; set; } = null!;

    public override void OnRegister() => ReShowTowerRankingPopupSignal.AddListener(ReShow);

    public override void OnRemove() => ReShowTowerRankingPopupSignal.RemoveListener(ReShow);

    private void ReShow()
    {
        if (IsAlive(Popup)) Popup.ReShow();
    }
}

/// <summary>The leaderboard of one league over the tower popup, from the season manager's cache.</summary>
public sealed class TowerLeaderboardPopup : BasePopup
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public LoadAndShowTowerPlayerProfileSignal LoadAndShowTowerPlayerProfileSignal { get; set; } = null!;

    [Inject] public LoadAndShowTowerLeaderboardPopupSignal LoadAndShowTowerLeaderboardPopupSignal { get; set; } = null!;

    /// <summary>The league tabs, in this order.</summary>
    public static readonly LeagueId[] Leagues = [LeagueId.Silver, LeagueId.Gold];

    public TowerLeaderboardRowView[] rows = Array.Empty<TowerLeaderboardRowView>();
    public TowerLeaderboardRowView? currentRowView;
    public UIWidget? wg_tab;
    public TowerLeagueTabController? tabController;
    public GameObject? wg_empty;
    public UILabel? lb_title;
    public UILabel? lb_desc;

    /// <summary>The tab of a league (the first for one without a tab).</summary>
    public static TowerLeagueTabType TabOf(LeagueId league) => Enum.TryParse<TowerLeagueTabType>(league.ToString(), out var tab) ? tab : TowerLeagueTabType.Silver;

    public static LeagueId LeagueOf(TowerLeagueTabType tab) => Enum.Parse<LeagueId>(tab.ToString());

    private float _textClock;

    public LeagueId League { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var row in rows) row.Clicked = r => LoadAndShowTowerPlayerProfileSignal.Dispatch(new TowerProfileRequest(r.Shown?.PlayerId));
        if (wg_tab is not null)
            tabController = new TowerLeagueTabController(wg_tab, Leagues.Select(l => new KV.Feature.IT.TabDefinition<TowerLeagueTabType>(TabOf(l), t => OnSelectTab(LeagueOf(t)))).ToList());
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        var league = parameter is ShowTowerLeaderboardParameter { LEAGUEID: not LeagueId.None } p ? p.LEAGUEID : LeagueId.Silver;
        // The tab is marked without reloading: the league shown is the one the caller loaded.
        tabController?.SetSelected(TabOf(league));
        tabController?.MarkTabs(TabOf(league));
        ShowLeague(league);
    }

    /// <summary>A league's tab: its board from the cache, loaded first (once) when it is missing or stale.</summary>
    public void OnSelectTab(LeagueId league)
    {
        if (TowerUtils.IsNeededLoadLeaderboard(league, TowerSeasonManager))
            LoadAndShowTowerLeaderboardPopupSignal.Dispatch(new LoadLeaderboardRequest(league, () => ShowLeague(league)));
        else ShowLeague(league);
    }

    public void ShowLeague(LeagueId league)
    {
        League = league;
        _textClock = 0;
        if (lb_title is not null) lb_title.Text = LocalizedTerms.Resolve("LEADERBOARD") + "  ·  " + LocalizedTerms.Resolve("TOWER_LEAGUE_" + League.ToString().ToUpperInvariant());
        var infos = TowerSeasonManager.GetRankInfos(League);
        var own = TowerLeaderboardRows.Fill(rows, infos, TowerUtils.GetTowerCharacterId(MainCharacterData).Id, ConfigManager);
        wg_empty?.SetActive(infos.Count == 0);
        currentRowView?.Show(TowerLeaderboardRows.Own(MainCharacterData, ConfigManager, own), ConfigManager);
    }

    protected override void Update()
    {
        base.Update();
        if (!Registered || lb_desc is null || TowerSeasonManager is not { LoadedSeasonInfo: true } || !TowerUtils.EverySecond(ref _textClock)) return;
        lb_desc.Text = TowerUtils.GetResetDesc(TowerUtils.GetResetTime(TowerSeasonManager), "SEASONAL_REWARD_DESC");
    }
}

/// <summary>The notice that the character has entered the leaderboard, shown once a season.</summary>
public sealed class TowerJoinLeaderboardNotifyPopup : BasePopup
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public UILabel? lb_desc;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        MainCharacterData.TowerModeData.OnNotifyJoinLeaderboard();
        if (lb_desc is not null)
            lb_desc.Text = string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("TOWER_JOIN_LEADERBOARD_DESC"), TowerUtils.ShowLeaderboardRankLb(MainCharacterData.TowerModeData.GetCurrentRank()));
    }
}

/// <summary>One band of the leaderboard's rewards: its places, brighter and marked for the player's band, and up to five rewards.</summary>
public sealed class TowerLeaderboardRewardRowView : Behaviour
{
    public const int MAX_REWARDS = 5;

    public UISprite? sp_bg;
    public UILabel? lb_place;
    public GameObject? wg_current;
    public UIGrid? wg_rewards;
    public KV.Feature.MS.ItemView[] itemViews = Array.Empty<KV.Feature.MS.ItemView>();

    public TowerLeaderboardRankingRewardInfo? Shown { get; private set; }
    public bool IsCurrentRank { get; private set; }

    /// <summary>"#1", "#4 - 10", or "#101+" for a band without an end.</summary>
    public static string PlaceText(RankingRange range) =>
        range.IsSingleRank ? "#" + range.RankFrom.ToString(CultureInfo.InvariantCulture)
        : range.RankTo <= 0 ? "#" + range.RankFrom.ToString(CultureInfo.InvariantCulture) + "+"
        : "#" + range.RankFrom.ToString(CultureInfo.InvariantCulture) + " - " + range.RankTo.ToString(CultureInfo.InvariantCulture);

    public void Show(TowerLeaderboardRankingRewardInfo info, bool isCurrentRank, MainCharacterData hero, ConfigManager config)
    {
        Shown = info;
        IsCurrentRank = isCurrentRank;
        GameObject.SetActive(true);
        if (sp_bg is not null) sp_bg.Alpha = isCurrentRank ? 1f : 0.5f;
        wg_current?.SetActive(isCurrentRank);
        if (lb_place is not null) lb_place.Text = PlaceText(info.RankingRange);
        var key = new CharacterId(hero.GroupId, hero.SubId).Text;
        for (var i = 0; i < itemViews.Length; i++)
        {
            if (i < info.RewardInfos.Count && info.RewardInfos[i].CreateReward(config, false) is { } reward)
            {
                itemViews[i].GameObject.SetActive(true);
                itemViews[i].Show(reward.Generate(key, config), hero, config);
            }
            else itemViews[i].Hide();
        }
        wg_rewards?.Reposition();
    }

    public void Hide() => GameObject.SetActive(false);
}
