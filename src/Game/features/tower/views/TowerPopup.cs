using KV.Feature.WM;
using Tower.Signal;

namespace Tower;

/// <summary>
/// The tower's home screen: the season's twenty floors, the player's season rank and place, the keys, tokens and
/// diamonds, and the leaderboard, rewards and ranking buttons. Each showing focuses a floor and walks the season
/// notices and reward claims; while shown it closes itself when the season changes over or ends.
/// </summary>
public sealed class TowerPopup : BasePopup
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public ShowTowerFloorInfoPopupSignal ShowTowerFloorInfoPopupSignal { get; set; } = null!;
    [Inject] public ShowTowerRewardPopupSignal ShowTowerRewardPopupSignal { get; set; } = null!;
    [Inject] public ShowTowerRankingPopupSignal ShowTowerRankingPopupSignal { get; set; } = null!;
    [Inject] public LoadAndShowTowerLeaderboardPopupSignal LoadAndShowTowerLeaderboardPopupSignal { get; set; } = null!;
    [Inject] public ShowTowerLeaderboardPopupSignal ShowTowerLeaderboardPopupSignal { get; set; } = null!;
    [Inject] public TowerCheckLeaderboardRewardStatusSignal TowerCheckLeaderboardRewardStatusSignal { get; set; } = null!;
    [Inject] public ClaimTowerLeaderboardRewardSignal ClaimTowerLeaderboardRewardSignal { get; set; } = null!;
    [Inject] public ClaimTowerSeasonalRewardSignal ClaimTowerSeasonalRewardSignal { get; set; } = null!;
    [Inject] public ClaimTowerDailyRewardSignal ClaimTowerDailyRewardSignal { get; set; } = null!;
    [Inject] public TowerMainCharacterDataStorageSignal TowerMainCharacterDataStorageSignal { get; set; } = null!;
    [Inject] public HideTowerFloorInfoPopupSignal HideTowerFloorInfoPopupSignal { get; set; } = null!;
    [Inject] public ShowTowerRankUpPopupSignal ShowTowerRankUpPopupSignal { get; set; } = null!;
    [Inject] public ShowTowerSeasonPopupSignal ShowTowerSeasonPopupSignal { get; set; } = null!;
    [Inject] public ShowTowerJoinLeaderboardNotifyPopupSignal ShowTowerJoinLeaderboardNotifyPopupSignal { get; set; } = null!;

    public TowerFloorContainer? FloorContainer;
    public TowerCurrentRankingInfoView? rankingInfoView;
    public GameObject? btn_dragMask;
    public GameObject? btn_leaderboard;
    public GameObject? btn_rewards;
    public GameObject? btn_ranking;
    public GameObject? btn_back;
    public GameObject? btn_buyKeys;
    public GameObject? btn_shop;
    public UILabel? lb_title;
    public UILabel? lb_resources;
    public UILabel? lb_resetTime;

    private bool _maskArmed;
    private float _textClock;

    /// <summary>The steps of the season and reward chain run on the last showing, in order (tests read it).</summary>
    public List<string> ChainSteps { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        FloorContainer?.Init();
        if (btn_leaderboard is not null) UiKit(btn_leaderboard, ShowLeaderBoard);
        if (btn_rewards is not null) UiKit(btn_rewards, ShowRewards);
        if (btn_ranking is not null) UiKit(btn_ranking, ShowRanking);
        if (btn_back is not null) UiKit(btn_back, _ => Close());
        if (btn_buyKeys is not null) UiKit(btn_buyKeys, BuyKeys);
        if (btn_shop is not null) UiKit(btn_shop, ShowShop);
        if (btn_dragMask is not null)
        {
            UiKit(btn_dragMask, HideFloorInfoPopup);
            btn_dragMask.SetActive(false);
        }
    }

    private static void UiKit(GameObject button, Action<GameObject> onClick) => KV.Content.Templates.UiKit.OnClick(button, onClick);

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (lb_title is not null) lb_title.Text = LocalizedTerms.Resolve("BTN_TOWER") + "  ·  " + TowerUtils.GetSeasonName(TowerSeasonManager.SeasonCount);
        var data = MainCharacterData.TowerModeData;
        DungeonId focus;
        var open = false;
        if (GlobalData.SelectedDungeon is { } selected && WorldMapUtils.ModeOf(selected) == DungeonMode.TowerMode)
        {
            focus = selected;
            GlobalData.SetSelectedDungeon(null);
            open = true;
        }
        else focus = data.GetHighestNodePlayable()?.DungeonId ?? TowerUtils.FLOOR_UNLOCKED_WHEN_INIT;
        FloorContainer?.Show(focus.Difficulty);
        if (open) OnSelectFloor(focus);
        else FloorContainer?.UpdateSelected(null);
        FloorContainer?.ForceScroll(focus);
        rankingInfoView?.Show(focus.Difficulty);
        ShowResources();
        ChainSteps.Clear();
        CheckRewardStatus();
        CheckNotifyRankup();
        UploadMainCharacterData();
    }

    /// <summary>Sends the player's tower character data up (the storage command decides whether it is due).</summary>
    private void UploadMainCharacterData() => TowerMainCharacterDataStorageSignal.Dispatch();

    private (int Keys, int Tokens, int Diamonds)? _shownResources;

    /// <summary>The keys, tokens and diamonds; the text is made again only when one of them changed.</summary>
    public void ShowResources()
    {
        if (lb_resources is null) return;
        var now = ((int)MainCharacterData.TowerKeys.CurrentKeys(), MainCharacterData.TowerModeData.TokenQuantity,
            (int)MainCharacterData.Diamond.Value);
        if (_shownResources == now) return;
        _shownResources = now;
        lb_resources.Text = string.Create(CultureInfo.InvariantCulture,
            $"{LocalizedTerms.Resolve("TOWER_KEYS")} {now.Item1}    {LocalizedTerms.Resolve("TOWER_TOKENS")} {now.Item2}    {LocalizedTerms.Resolve("DIAMOND")} {now.Item3}");
    }

    // ---- the season and reward chain ----

    private void CheckRewardStatus()
    {
        var data = MainCharacterData.TowerModeData;
        if (!data.IsJoinedPreviousSeason())
        {
            ShowNewSeasonStart();
            return;
        }
        if (data.IsNotifiedPreviousSeasonEnd) CheckLeaderboardReward();
        else
        {
            ChainSteps.Add("season end");
            ShowTowerSeasonPopupSignal.Dispatch(new ShowTowerSeasonPopupParameter(SeasonState.SeasonEnd, TowerSeasonManager.SeasonCount - 1, CheckLeaderboardReward));
        }
    }

    private void CheckLeaderboardReward()
    {
        switch (MainCharacterData.TowerModeData.LeaderboardRewardStatus)
        {
            case TowerModeData.RewardStatus.Claimable:
                ChainSteps.Add("leaderboard claim");
                ClaimTowerLeaderboardRewardSignal.Dispatch(new ClaimTowerSeasonalRewardParameter(CheckSeasonalReward));
                break;
            case TowerModeData.RewardStatus.Unchecked:
                ChainSteps.Add("leaderboard check");
                TowerCheckLeaderboardRewardStatusSignal.Dispatch(new TowerCheckLeaderboardRewardStatusParameter(null));
                break;
            default:
                CheckSeasonalReward();
                break;
        }
    }

    private void CheckSeasonalReward()
    {
        if (MainCharacterData.TowerModeData.SeasonalRewardStatus != TowerModeData.RewardStatus.Unchecked)
        {
            ShowNewSeasonStart();
            return;
        }
        ChainSteps.Add("seasonal claim");
        ClaimTowerSeasonalRewardSignal.Dispatch(ShowNewSeasonStart);
    }

    private void ShowNewSeasonStart()
    {
        if (MainCharacterData.TowerModeData.IsNotifiedNewSeasonStart) CheckDailyReward();
        else
        {
            ChainSteps.Add("season start");
            ShowTowerSeasonPopupSignal.Dispatch(new ShowTowerSeasonPopupParameter(SeasonState.SeasonStart, TowerSeasonManager.SeasonCount, CheckDailyReward));
        }
    }

    /// <summary>The daily reward of the rank held: claimed once a day, while it is still to be claimed.</summary>
    private void CheckDailyReward()
    {
        var status = MainCharacterData.TowerModeData.DailyRewardStatus;
        if (status is not (TowerModeData.RewardStatus.Unchecked or TowerModeData.RewardStatus.Claimable)) return;
        ChainSteps.Add("daily claim");
        ClaimTowerDailyRewardSignal.Dispatch();
    }

    public void OnUpdateLeaderboardRewardStatus()
    {
        if (MainCharacterData.TowerModeData.LeaderboardRewardStatus != TowerModeData.RewardStatus.Unchecked) CheckRewardStatus();
    }

    private void CheckNotifyRankup()
    {
        var previous = TowerSeasonManager.LastTowerRank;
        var current = TowerUtils.GetCurrentSeasonalRank(MainCharacterData, ConfigManager, Difficulty.Normal);
        TowerSeasonManager.SetTowerRank(current);
        if (previous is not null && current.Tier > TowerTier.Unranked && current.IsGreaterThan(previous))
            ShowTowerRankUpPopupSignal.Dispatch(new ShowTowerRankUpParameter(current));
        var data = MainCharacterData.TowerModeData;
        if (!data.IsNotifiedJoinLeaderboard && current.Tier >= TowerUtils.MIN_TIER_TO_ENTER_LEADERBOARD && data.GetCurrentRank() > 0)
            ShowTowerJoinLeaderboardNotifyPopupSignal.Dispatch();
    }

    // ---- floors ----

    public void OnSelectFloor(DungeonId id)
    {
        FloorContainer?.UpdateSelected(id);
        ShowTowerFloorInfoPopupSignal.Dispatch(new ShowTowerFloorInfoParameter(id));
        btn_dragMask?.SetActive(true);
        _maskArmed = true;
    }

    public void HideFloorInfoPopup(GameObject? clicked)
    {
        FloorContainer?.UpdateSelected(null);
        if (_maskArmed) HideTowerFloorInfoPopupSignal.Dispatch();
        _maskArmed = false;
        btn_dragMask?.SetActive(false);
    }

    // ---- buttons ----

    /// <summary>The leaderboard of the player's league: loaded when missing or stale, then shown, once per tap.</summary>
    public void ShowLeaderBoard(GameObject? clicked)
    {
        HideFloorInfoPopup(null);
        var league = TowerUtils.GetDisplayLeagueId(MainCharacterData);
        var show = ShowTowerLeaderboardPopupSignal;
        if (TowerUtils.IsNeededLoadLeaderboard(league, TowerSeasonManager))
            LoadAndShowTowerLeaderboardPopupSignal.Dispatch(new LoadLeaderboardRequest(league, () => show.Dispatch(new ShowTowerLeaderboardParameter(league))));
        else show.Dispatch(new ShowTowerLeaderboardParameter(league));
    }

    /// <summary>The tower shop, in the shared shop popup; its first opening is counted.</summary>
    public void ShowShop(GameObject? clicked)
    {
        var binder = Context!.InjectionBinder;
        if (binder.TryGetInstance<KV.Feature.MS.ShowShopItemPopupSignal>(out var show))
            show.Dispatch(new KV.Feature.MS.ShopPopupParameter(new TowerShopItemLogic(MainCharacterData, ConfigManager, TowerSeasonManager)));
        HideFloorInfoPopup(null);
        if (binder.TryGetInstance<OnShowTowerShopSignal>(out var shown)) shown.Dispatch();
    }

    /// <summary>The shared buy popup for tower keys; the bar shows the new count once they are bought.</summary>
    public void BuyKeys(GameObject? clicked)
    {
        HideFloorInfoPopup(null);
        var binder = Context!.InjectionBinder;
        if (!binder.TryGetInstance<KV.Feature.MS.ShowPurchaseCurrencyPopupSignal>(out var show)) return;
        var logic = new BuyTowerKeyLogic(MainCharacterData, ConfigManager, binder.GetInstance<BuyTowerKeySignal>());
        show.Dispatch(new KV.Feature.MS.ShowPurchaseCurrencyPopupParameter(logic));
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Registered && MainCharacterData is not null) ShowResources();
    }

    public void ShowRewards(GameObject? clicked)
    {
        HideFloorInfoPopup(null);
        ShowTowerRewardPopupSignal.Dispatch();
    }

    public void ShowRanking(GameObject? clicked)
    {
        HideFloorInfoPopup(null);
        ShowTowerRankingPopupSignal.Dispatch();
    }

    /// <summary>Shown again once a screen opened from here closes; the reward chain does not run again.</summary>
    public void ReShow()
    {
        GameObject.SetActive(true);
        FloorContainer?.UpdateSelected(null);
        FloorContainer?.Refresh();
        rankingInfoView?.Show(Difficulty.Normal);
        ShowResources();
        Manager?.OnPopupShown(this, TrackInStack());
        CheckNotifyRankup();
    }

    protected override void Update()
    {
        base.Update();
        if (!Registered || TowerSeasonManager is null || !TowerSeasonManager.LoadedSeasonInfo) return;
        if (lb_resetTime is not null && TowerUtils.EverySecond(ref _textClock))
            lb_resetTime.Text = TowerUtils.GetResetDesc(TowerUtils.GetResetTime(TowerSeasonManager), "TOWER_RESET_DESC_FORMAT");
        if (TowerSeasonManager.IsTransitioning)
        {
            Close();
            TowerScreens.Tooltip(Context!.InjectionBinder, LocalizedTerms.Resolve("TOWER_IS_TRANSITIONING"));
        }
        else if (TowerUtils.IsSeasonEnded(TowerSeasonManager))
        {
            Close();
            TowerScreens.Tooltip(Context!.InjectionBinder, LocalizedTerms.Resolve("TOWER_SEASON_ENDED_ERROR"));
        }
    }
}

/// <summary>Connects the tower popup to the floor taps, its re-show and the leaderboard reward status.</summary>
public sealed class TowerPopupMediator : Mediator
{
    [Inject] public TowerPopup view { get; set; } = null!;
    [Inject] public OnSelectTowerFloorSignal OnSelectTowerFloorSignal { get; set; } = null!;
    [Inject] public ReShowTowerPopupSignal ReShowTowerPopupSignal { get; set; } = null!;
    [Inject] public OnUpdateTowerLeaderboardRewardStatusSignal OnUpdateTowerLeaderboardRewardStatusSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(OnSelectTowerFloorSignal, view.OnSelectFloor);
        Listen(ReShowTowerPopupSignal, ReShow);
        Listen(OnUpdateTowerLeaderboardRewardStatusSignal, view.OnUpdateLeaderboardRewardStatus);
    }

    private void ReShow()
    {
        if (IsAlive(view)) view.ReShow();
    }
}

/// <summary>
/// The season's floors of one difficulty as a vertical scrolled list, one row a floor, the lowest at the bottom; a
/// focused floor is scrolled to the anchor's height.
/// </summary>
public sealed class TowerFloorContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public KV.Feature.TT.ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public OnSelectTowerFloorSignal OnSelectTowerFloorSignal { get; set; } = null!;

    public UIGrid? grid_floor;
    public UIScrollView? scrollView;
    public Transform? anchorPoint;
    public TowerFloorView[] floorViews = Array.Empty<TowerFloorView>();
    public int currentFloorIndex;

    /// <summary>Rows below this index are in view without scrolling.</summary>
    public const int FirstScrolledIndex = 3;

    /// <summary>Makes the rows under the grid from their template, the highest index first (so it is the top child), each hidden.</summary>
    public void Init()
    {
        if (grid_floor is null || floorViews.Length > 0) return;
        var views = new TowerFloorView[TowerUtils.MAX_FLOOR_IN_TOWER];
        for (int i = views.Length - 1; i >= 0; i--)
        {
            var row = KV.Core.Resources.AssetLoader.InstantiateFromPath(grid_floor.GameObject, KV.Core.Resources.UiPaths.TowerFloorView, keepTemplateScale: true);
            row.Name = "TowerFloorView" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var view = row.GetComponent<TowerFloorView>()!;
            view.Init();
            view.Hide();
            views[i] = view;
        }
        floorViews = views;
    }

    /// <summary>Row i shows the difficulty's floor i (lowest first, as the table lists them); rows past the list hide.</summary>
    public void Show(Difficulty difficulty)
    {
        if (MainCharacterData is null || ConfigManager is null) return;
        var floors = ConfigManager.TryGet<TowerConfig>(out var tower) ? tower.GetFloors(difficulty) : new List<TowerFloorInfo>();
        for (int i = 0; i < floorViews.Length; i++)
        {
            if (i < floors.Count) floorViews[i].Show(new TowerModeNodeInfo(floors[i].GetStageKey(), MainCharacterData, ShowTooltipPopupSignal, OnSelectTowerFloorSignal));
            else floorViews[i].Hide();
        }
        grid_floor?.Reposition();
    }

    /// <summary>Shows the current difficulty's rows again (after a fight or a claim changed their records).</summary>
    public void Refresh()
    {
        foreach (var view in floorViews)
            if (view.absNodeInfo is { } node && view.GameObject.ActiveSelf) view.Show(node);
    }

    public void UpdateSelected(DungeonId? id)
    {
        for (int i = 0; i < floorViews.Length; i++)
        {
            floorViews[i].UpdateSelected(id);
            if (floorViews[i].isSelected) currentFloorIndex = i;
        }
    }

    /// <summary>The first shown row of <paramref name="id"/> becomes the current one (none keeps it); the list scrolls to it.</summary>
    public void ForceScroll(DungeonId? id)
    {
        if (id is not null)
        {
            for (int i = 0; i < floorViews.Length; i++)
            {
                if (!floorViews[i].GameObject.ActiveSelf || floorViews[i].absNodeInfo is not { } node || !node.DungeonId().Equals(id)) continue;
                currentFloorIndex = i;
                break;
            }
        }
        ScrollToFloorIndex(currentFloorIndex);
    }

    /// <summary>Brings row <paramref name="index"/> to the anchor's height; the first rows are in view as they are.</summary>
    public void ScrollToFloorIndex(int index)
    {
        if (index < FirstScrolledIndex || index >= floorViews.Length || scrollView is null || grid_floor is null || anchorPoint is null) return;
        var y = scrollView.Transform.LocalPosition.Y + grid_floor.Transform.LocalPosition.Y + floorViews[index].Transform.LocalPosition.Y;
        scrollView.MoveRelative(new System.Numerics.Vector3(0, anchorPoint.LocalPosition.Y - y, 0));
    }
}

/// <summary>One floor's row: its number, the player's score on it, its star grade, locked or open, and the selection.</summary>
public sealed class TowerFloorView : View
{
    public UILabel? lb_floor;
    public UILabel? lb_point;
    public UISprite? sp_bg;
    public GameObject? wg_click;
    public GameObject? wg_rank;
    public GameObject? wg_unrank;
    public GameObject? wg_selected;
    public GameObject? wg_unlocked;
    public GameObject? wg_locked;
    public TowerStarRankView? rankView;
    public TowerModeNodeInfo? absNodeInfo;
    public bool isSelected;
    public bool isUnlocked;
    public GameObject? fxSelected;

    private MainCharacterData? Player => Context?.InjectionBinder is { } b && b.TryGetInstance<MainCharacterData>(out var p) ? p : null;
    private ConfigManager? Config => Context?.InjectionBinder is { } b && b.TryGetInstance<ConfigManager>(out var c) ? c : null;

    /// <summary>The floor shown; none before the first showing.</summary>
    public DungeonId? Dungeon => absNodeInfo?.DungeonId();

    /// <summary>The floor's status in the current season.</summary>
    public NodeStatus Status => absNodeInfo?.GetNodeStatus() ?? NodeStatus.Lock;

    /// <summary>The star grade from its template, the selection effect (hidden), and the tap.</summary>
    public void Init()
    {
        if (wg_rank is not null && rankView is null)
            rankView = KV.Core.Resources.AssetLoader.InstantiateFromPath(wg_rank, KV.Core.Resources.UiPaths.TowerStarRankView, keepTemplateScale: true).GetComponent<TowerStarRankView>();
        fxSelected ??= KV.Core.Effects.EffectTypeExtension.Instantiate(KV.Core.Resources.EffectType.TowerFloorSelect, GameObject, 3, addRenderQueueController: true, disablePlayOnAwake: true);
        fxSelected?.SetActive(false);
        if (wg_click is not null) KV.Content.Templates.UiKit.OnClick(wg_click, _ => absNodeInfo?.OnClickNode());
    }

    public void Show(TowerModeNodeInfo node)
    {
        absNodeInfo = node;
        GameObject.SetActive(true);
        var status = node.GetNodeStatus();
        isUnlocked = status >= NodeStatus.Unlocked;
        if (lb_floor is not null) lb_floor.Text = node.NodeName() + "F";
        var score = Player is { } player && Config is { } config ? TowerFormula.GetScore(node.DungeonId(), player, config) : 0;
        if (lb_point is not null) lb_point.Text = score < 1 ? "--" : score < 1000 ? score.ToString(CultureInfo.InvariantCulture) : score.ToString("#,#", CultureInfo.InvariantCulture);
        rankView?.Show((int)status, false);
        if (sp_bg is not null) sp_bg.SpriteName = Background(node.DungeonId(), isUnlocked, Config);
        wg_unrank?.SetActive(status < NodeStatus.OneStar);
        wg_locked?.SetActive(!isUnlocked);
        wg_unlocked?.SetActive(isUnlocked);
    }

    /// <summary>"bg_floor", "_boss" for a boss floor, then "_2" open or "_1" locked; empty for a floor the table lacks.</summary>
    public static string Background(DungeonId id, bool unlocked, ConfigManager? config)
    {
        if (config is null || !config.TryGet<TowerConfig>(out var tower) || tower.GetFloor(id) is not { } floor) return string.Empty;
        return "bg_floor" + (floor.IsBossFloor ? "_boss" : string.Empty) + "_" + (unlocked ? "2" : "1");
    }

    public void Hide() => GameObject.SetActive(false);

    public void UpdateSelected(DungeonId? id)
    {
        if (!GameObject.ActiveInHierarchy) return;
        isSelected = id is not null && Dungeon is { } mine && mine.Equals(id);
        wg_selected?.SetActive(isSelected);
        KV.Core.GameUtils.ShowEffect(fxSelected, isSelected, 0f);
    }
}

/// <summary>The player's season score, rank and leaderboard place.</summary>
public sealed class TowerCurrentRankingInfoView : View
{
    /// <summary>The next score shown at the top rank, which has no next one.</summary>
    public const string NoNextScore = "- -";

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;

    public UISprite? sp_season;
    public UILabel? lb_score;
    public UILabel? lb_next_score;
    public UILabel? lb_season;
    public UILabel? lb_rankName;
    public UILabel? lb_seasonTime;
    public GameObject? btn_info;
    public TowerRankView? RankView;

    /// <summary>The season's end, read at each show.</summary>
    public DateTime resetTime;

    private float _textClock;

    protected override void Awake()
    {
        base.Awake();
        if (btn_info is not null) KV.Content.Templates.UiKit.OnClick(btn_info, _ => ShowSeasonInfo());
    }

    /// <summary>What a season is, in the shared information popup.</summary>
    public void ShowSeasonInfo()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Scenes.ShowInfoPopupSignal>(out var info))
            info.Dispatch(new KV.Scenes.ShowInfoParameter(LocalizedTerms.Resolve("SEASON_INFO_TITLE"), LocalizedTerms.Resolve("SEASON_INFO_DESC"), () => { }, () => { }));
    }

    /// <summary>The season's icon and name, the rank the season score earns, the score, the next rank's least score and the time left.</summary>
    public void Show(Difficulty difficulty)
    {
        if (MainCharacterData is null || ConfigManager is null || TowerSeasonManager is null) return;
        resetTime = TowerUtils.GetResetTime(TowerSeasonManager);
        var parameter = TowerFormula.GetParameter(MainCharacterData, ConfigManager, difficulty);
        var rank = TowerUtils.GetSeasonalRank(parameter.Score, MainCharacterData.TowerModeData.GetCurrentRank(), ConfigManager);
        TowerUtils.ShowSeasonIcon(sp_season, SeasonState.SeasonEnd, TowerSeasonManager.SeasonCount);
        TowerUtils.ShowSeasonName(lb_season, TowerSeasonManager.SeasonCount);
        if (lb_rankName is not null) lb_rankName.Text = TowerUtils.GetRankName(rank);
        RankView?.Show(rank);
        var next = rank.GetNextRank();
        if (lb_score is not null) lb_score.Text = KV.Feature.E.RewardTexts.FormatAmount(parameter.Score);
        if (lb_next_score is not null)
            lb_next_score.Text = next.EqualTo(rank) ? NoNextScore
                : KV.Feature.E.RewardTexts.FormatAmount(ConfigManager.Get<TowerConfig>().GetRankInfo(next.Tier, (int)next.Grade)?.minScore ?? 0);
        WriteSeasonTime();
    }

    protected override void Update()
    {
        base.Update();
        if (Registered && TowerUtils.EverySecond(ref _textClock)) WriteSeasonTime();
    }

    private void WriteSeasonTime()
    {
        if (lb_seasonTime is not null && resetTime != default) lb_seasonTime.Text = TowerUtils.GetResetDesc(resetTime, "{0}");
    }
}
