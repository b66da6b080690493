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
    /// <summary>The hero class of the line's character (its avatar); 1 when the answer names none.</summary>
    public int ClassId { get; init; } = 1;

    /// <summary>A row of a server answer, taken as plain values.</summary>
    public static TowerRankParameter Of(RankInfo info) =>
        new(info.ShowId(), info.ShowRank(), info.ShowDisplayName(), info.ShowLevel(), info.ShowPower(), info.ShowFloor(), false, info.ShowCompletionTimes())
        {
            ClassId = info.ShowGroupId() > 0 ? info.ShowGroupId() : 1,
        };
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
    public UILabel? lb_level;
    public UILabel? lb_power;
    public UILabel? lb_floor;
    public UILabel? lb_score;
    /// <summary>The player's avatar, by its hero class.</summary>
    public KV.Core.UI.AvatarCont? avatarContainer;
    /// <summary>The tier the line's times earn.</summary>
    public TowerRankView? rankView;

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
        if (config is not null)
        {
            var total = TowerFormula.CalculateTotalScore(row.HighestFloor, row.CompletionTimes, config, Difficulty.Normal);
            rankView?.Show(TowerUtils.GetSeasonalRank(total, row.Rank, config));
            if (lb_score is not null) lb_score.Text = KV.Skills.Utilities.NumberUtils.FormatThousands(total);
        }
        leaderboardRankView?.Show(row.Rank, config);
        FrameView?.Show(row.Rank);
        avatarContainer?.SetAvatar(row.ClassId);
        if (lb_name is not null) lb_name.Text = row.Name.Length > 0 ? row.Name : "—";
        if (lb_level is not null)
            lb_level.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", KV.Skills.Utilities.TextUtils.ToTitleCase(LocalizedTerms.Resolve("lv")), row.Level);
        if (lb_power is not null)
            lb_power.Text = "[" + KV.Feature.Skills.SkillSetRules.ColourCode(KV.Core.Resources.TextStyleId.TextInfo) + "]" + LocalizedTerms.Resolve("POWER")
                + " [" + KV.Feature.Skills.SkillSetRules.ColourCode(KV.Core.Resources.TextStyleId.TextOrange) + "]"
                + KV.Skills.Utilities.NumberUtils.FormatThousands(row.Power) + "[-][-]";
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
            KV.Feature.E.EquipmentReports.TotalPower(hero, config), season.GetHighestCompletedNode()?.DungeonId.Node ?? 1, true, times)
        {
            ClassId = hero.GroupId,
        };
    }
}

/// <summary>The ranking popup's tabs, one under the other.</summary>
public sealed class TowerRankingTabController(UIWidget parent, IReadOnlyList<KV.Feature.IT.TabDefinition<TowerRankingTabType>> definitions)
    : KV.Feature.IT.TabGrid<TowerRankingTabType, TowerRankingTabView>(parent, definitions)
{
    protected override int OffsetY() => -38;
    protected override float OffsetX() => 10;
    protected override int ItemWidth() => 200;
    protected override int GridItemHeightOffset() => 10;
    protected override int TooggleGroup() => 1;
    protected override bool AttachPanel() => false;
    protected override float Scale() => 1f;
    protected override bool EnableWgDeactive() => false;
    protected override int Arrangement() => 1;
}

/// <summary>A ranking tab: its icon at the left, its caption beside it, a frame while selected.</summary>
public sealed class TowerRankingTabView : TowerFramedTab<TowerRankingTabType>
{
    public UISprite? sp_icon;

    public override string GetTabName(TowerRankingTabType tabValue) => LocalizedTerms.Resolve("TOWER_RANKING_TAB_" + tabValue.ToString().ToUpperInvariant());

    public override void OnMapValue()
    {
        foreach (var label in GameObject.GetComponentsInChildren<UILabel>(true))
        {
            label.Pivot = UIPivot.Left;
            label.Transform.LocalPosition = new System.Numerics.Vector3(-35, 0, 0);
            label.SetDimensions(120, label.Height);
        }
        sp_icon = KV.Content.Templates.UiKit.Sprite(GameObject, "sp_icon", "empty", 40, 40, 10, -70, 0, UISpriteType.Simple);
        AddFrame();
    }

    public override void OnInit()
    {
        base.OnInit();
        if (sp_icon is not null) sp_icon.SpriteName = TowerRankingPopup.TabIcon(value);
    }
}

/// <summary>
/// The current season's leaderboard of the Gold league with the player's own row pinned under it; it loads the
/// board when the cache is missing or stale and again on its own 20 minutes after each load while shown.
/// </summary>
public sealed class TowerRankingLeaderboardContainer : View
{
    public TowerLeaderboardRowView[] rowViews = Array.Empty<TowerLeaderboardRowView>();
    public TowerLeaderboardRowView? currentRowView;
    public UILabel? lb_resetDesc;
    public GameObject? wg_empty;
    public GameObject? btn_refresh;

    private bool _isLoading;
    private float _textClock;
    private DateTime _resetTime;

    private T? Get<T>() where T : class => TowerRankingPopup.Lookup<T>(this);

    /// <summary>The rows open the players' profiles; there is no manual refresh.</summary>
    public void Init()
    {
        foreach (var row in rowViews)
            row.Clicked = r => Get<LoadAndShowTowerPlayerProfileSignal>()?.Dispatch(new TowerProfileRequest(r.Shown?.PlayerId));
        btn_refresh?.SetActive(false);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        _textClock = 0;
        if (Get<TowerSeasonManager>() is not { } manager) return;
        LoadResetTime(manager);
        if (TowerUtils.IsNeededLoadLeaderboard(LeagueId.Gold, manager)) Load();
        else ShowRanks();
    }

    public void Hide() => GameObject.SetActive(false);

    private void Load()
    {
        _isLoading = true;
        Get<LoadAndShowTowerLeaderboardPopupSignal>()?.Dispatch(new LoadLeaderboardRequest(LeagueId.Gold, ShowRanks));
    }

    public void ShowRanks()
    {
        if (!GameObject.ActiveInHierarchy || Get<TowerSeasonManager>() is not { } manager || Get<MainCharacterData>() is not { } hero || Get<ConfigManager>() is not { } config) return;
        var infos = manager.GetRankInfos(LeagueId.Gold);
        var own = TowerLeaderboardRows.Fill(rowViews, infos, TowerUtils.GetTowerCharacterId(hero).Id, config);
        wg_empty?.SetActive(infos.Count == 0);
        ShowCurrentRank(own, hero, config);
        LoadResetTime(manager);
    }

    /// <summary>The player's own line, pinned under the list, from the player's own data (rank -1 when not listed).</summary>
    private void ShowCurrentRank(RankInfo? own, MainCharacterData hero, ConfigManager config) =>
        currentRowView?.Show(TowerLeaderboardRows.Own(hero, config, own), config);

    private void LoadResetTime(TowerSeasonManager manager)
    {
        _isLoading = false;
        _resetTime = manager.GetLastTimeUpdateLeaderboard(LeagueId.Gold).AddMinutes(TowerUtils.TIME_TO_RELOAD_LEADERBOARD_IN_MINUTE);
    }

    protected override void Update()
    {
        base.Update();
        if (Get<TowerSeasonManager>() is not { } manager) return;
        if (lb_resetDesc is not null && TowerUtils.EverySecond(ref _textClock)) lb_resetDesc.Text = TowerUtils.GetResetDesc(_resetTime, "LEADERBOARD_RESET_DESC");
        if (!_isLoading && KV.Core.Mathematics.TimeUtils.UtcNow() >= _resetTime && TowerUtils.IsNeededLoadLeaderboard(LeagueId.Gold, manager)) Load();
    }
}

/// <summary>The leaderboard's rewards by place, the player's band marked, and the time left to the season's end.</summary>
public sealed class TowerRankingLeaderboardRewardContainer : View
{
    public TowerLeaderboardRewardRowView[] rewardRowViews = Array.Empty<TowerLeaderboardRewardRowView>();
    public UILabel? lb_timeDesc;

    private float _textClock;

    public void Show()
    {
        GameObject.SetActive(true);
        _textClock = 0;
        if (TowerRankingPopup.Lookup<ConfigManager>(this) is not { } config || TowerRankingPopup.Lookup<MainCharacterData>(this) is not { } hero) return;
        var infos = config.TryGet<TowerConfig>(out var tower) ? tower.AllLeaderboardRewardInfos() : [];
        var rank = hero.TowerModeData.GetCurrentRank();
        for (int i = 0; i < rewardRowViews.Length; i++)
        {
            if (i < infos.Count) rewardRowViews[i].Show(infos[i], rank > 0 && infos[i].InRange(rank), hero, config);
            else rewardRowViews[i].Hide();
        }
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        base.Update();
        if (lb_timeDesc is null || TowerRankingPopup.Lookup<TowerSeasonManager>(this) is not { } manager || !TowerUtils.EverySecond(ref _textClock)) return;
        lb_timeDesc.Text = TowerUtils.GetResetDesc(TowerUtils.GetResetTime(manager), "SEASONAL_REWARD_DESC");
    }
}

/// <summary>The final leaderboard of the previous season, loaded once when it is not cached.</summary>
public sealed class TowerRankingPreviousLeaderboardContainer : View
{
    public TowerLeaderboardRowView[] rowViews = Array.Empty<TowerLeaderboardRowView>();
    public GameObject? wg_empty;

    public void Show()
    {
        GameObject.SetActive(true);
        if (TowerRankingPopup.Lookup<TowerSeasonManager>(this) is not { } manager) return;
        if (manager.GetPreviousRankInfos() is not null) ShowRanks();
        else TowerRankingPopup.Lookup<LoadAndShowTowerPreviousLeaderboardSignal>(this)?.Dispatch(new LoadLeaderboardRequest(LeagueId.Gold, ShowRanks));
    }

    public void Hide() => GameObject.SetActive(false);

    public void ShowRanks()
    {
        if (!GameObject.ActiveInHierarchy || TowerRankingPopup.Lookup<TowerSeasonManager>(this) is not { } manager || TowerRankingPopup.Lookup<ConfigManager>(this) is not { } config) return;
        var infos = (IReadOnlyList<RankInfo>?)manager.GetPreviousRankInfos() ?? [];
        TowerLeaderboardRows.Fill(rowViews, infos, null, config);
        wg_empty?.SetActive(infos.Count == 0);
    }
}

/// <summary>
/// The tower ranking: the current leaderboard of the Gold league with the player's own row pinned, the
/// leaderboard rewards by place with the player's band marked and the time to the season's end, and the final
/// leaderboard of the previous season, each in its container under its tab.
/// </summary>
public sealed class TowerRankingPopup : BasePopup
{
    /// <summary>A tab's icon: the history icon for last season's board, else the ranking icon of the tab.</summary>
    public static string TabIcon(TowerRankingTabType tab) => tab == TowerRankingTabType.PreviousLeaderboard ? "icon_history" : "icon_towerRanking" + tab;

    /// <summary>The tabs, in their order.</summary>
    public static readonly TowerRankingTabType[] TabOrder = [TowerRankingTabType.Leaderboard, TowerRankingTabType.Reward, TowerRankingTabType.PreviousLeaderboard];

    public UIWidget? wg_tabs;
    public TowerRankingLeaderboardRewardContainer? RewardContainer;
    public TowerRankingLeaderboardContainer? LeaderboardContainer;
    public TowerRankingPreviousLeaderboardContainer? PreviousLeaderboardContainer;
    public UILabel? lb_title;

    public TowerRankingTabController? tabController;

    /// <summary>The current leaderboard's rows.</summary>
    public TowerLeaderboardRowView[] rows => LeaderboardContainer?.rowViews ?? Array.Empty<TowerLeaderboardRowView>();

    /// <summary>The reward bands' rows.</summary>
    public TowerLeaderboardRewardRowView[] rewardRows => RewardContainer?.rewardRowViews ?? Array.Empty<TowerLeaderboardRewardRowView>();

    public TowerRankingTabType CurrentTab { get; private set; } = TowerRankingTabType.Leaderboard;

    /// <summary>What a container reads from the scene: its own context once it has joined it, else the popup's.</summary>
    public static T? Lookup<T>(View section) where T : class => TowerSections.Lookup<TowerRankingPopup, T>(section);

    protected override void Awake()
    {
        base.Awake();
        if (wg_tabs is not null)
            tabController = new TowerRankingTabController(wg_tabs, TabOrder.Select(t => new KV.Feature.IT.TabDefinition<TowerRankingTabType>(t, OnSelectTab)).ToList());
        LeaderboardContainer?.Init();
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (tabController is null)
        {
            OnSelectTab(TowerRankingTabType.Leaderboard);
            return;
        }
        tabController.SetSelected(TowerRankingTabType.Leaderboard);
        tabController.Refresh(null);
    }

    public void OnSelectTab(TowerRankingTabType tab)
    {
        CurrentTab = tab;
        if (lb_title is not null) lb_title.Text = LocalizedTerms.Resolve("TOWER_RANKING_TAB_" + tab.ToString().ToUpperInvariant());
        UpdateData();
    }

    public void UpdateData()
    {
        switch (CurrentTab)
        {
            case TowerRankingTabType.PreviousLeaderboard:
                RewardContainer?.Hide();
                LeaderboardContainer?.Hide();
                PreviousLeaderboardContainer?.Show();
                break;
            case TowerRankingTabType.Leaderboard:
                RewardContainer?.Hide();
                PreviousLeaderboardContainer?.Hide();
                LeaderboardContainer?.Show();
                break;
            case TowerRankingTabType.Reward:
                LeaderboardContainer?.Hide();
                PreviousLeaderboardContainer?.Hide();
                RewardContainer?.Show();
                break;
        }
    }

    public void ReShow()
    {
        GameObject.SetActive(true);
        Manager?.OnPopupShown(this, TrackInStack());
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
    /// <summary>The notice appears this long after the popup opens, and taps are ignored for the guard's time.</summary>
    public const float ShowDelay = 0.5f, CloseGuard = 1f;

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public UILabel? lb_desc;
    public GameObject? container;
    public GameObject? btn_mask;
    public GameObject? wg_fx;
    public UITweener? PlayTween;

    public GameObject? FxObject { get; private set; }
    public float DelayClose { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        FxObject = TowerClaimRewardPopup.Make(KV.Core.Resources.EffectType.TowerJoinLeaderboard, wg_fx, 3);
        if (btn_mask is not null) KV.Content.Templates.UiKit.OnClick(btn_mask, _ => OnClickMask());
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        MainCharacterData.TowerModeData.OnNotifyJoinLeaderboard();
        if (lb_desc is not null)
            lb_desc.Text = string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("TOWER_JOIN_LEADERBOARD_DESC"), TowerUtils.ShowLeaderboardRankLb(MainCharacterData.TowerModeData.GetCurrentRank()));
        container?.SetActive(false);
        DelayClose = CloseGuard;
        StartRoutine(Reveal());
    }

    private System.Collections.IEnumerator Reveal()
    {
        yield return new WaitForSeconds(ShowDelay);
        container?.SetActive(true);
        if (PlayTween is not null) TowerClaimRewardPopup.PlayAll([PlayTween]);
        KV.Core.GameUtils.ShowEffect(FxObject, true, 0f);
    }

    protected override void Update()
    {
        base.Update();
        if (DelayClose > 0) DelayClose -= Kelvaron.Engine.EngineHost.RequireCurrent().Time.DeltaTime;
    }

    /// <summary>A tap: ignored during the guard time, else the notice closes.</summary>
    public void OnClickMask()
    {
        if (DelayClose > 0) return;
        Close();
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
