using KV.Core.Resources;
using KV.Combat.Record;
using KV.Feature.WM;
using Tower.Signal;

namespace Tower;

/// <summary>
/// A floor's information over the tower popup: its name and the time left until the tower resets, its three
/// star conditions and what each star pays, the consumables to take along, the best run of this season with its
/// score, the power it asks for, the key it costs, and the start button.
/// </summary>
public sealed class TowerFloorInfoPopup : BasePopup
{
    public TowerFloorInfoView? floorInfoView;

    public ShowTowerFloorInfoParameter? Parameter { get; private set; }

    /// <summary>The floor shown, once its view has drawn it.</summary>
    public DungeonId? Dungeon => floorInfoView?.Dungeon;

    protected override void Awake()
    {
        base.Awake();
        floorInfoView?.Init(Hide);
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowTowerFloorInfoParameter p) return;
        Parameter = p;
        floorInfoView?.Show(p.DUNGEONID);
    }

    public static string Clock(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:d2}:{seconds % 60:d2}");
}

/// <summary>The floor information itself: what the floor asks and gives, and its start button.</summary>
public sealed class TowerFloorInfoView : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;
    [Inject] public ClickStartTowerSignal ClickStartTowerSignal { get; set; } = null!;

    public UILabel? lb_title;
    public UILabel? lb_reset;
    public TowerFloorStarRewardContainer? starRewards;
    public KV.Feature.MS.ConsumableSelectContainer? consumables;
    public TowerBestRecordView? bestRecord;
    public KV.Feature.MS.MapPowerView? powerView;
    /// <summary>Where the start button is made.</summary>
    public GameObject? btnStartContainer;
    /// <summary>The start button, showing the floor's key cost.</summary>
    public KV.Feature.MS.ButtonPrice? btn_start;

    private float _textClock;
    private Action _beforeStart = static () => { };

    public DungeonId? Dungeon { get; private set; }

    /// <summary>When the tower resets, taken when the floor was shown.</summary>
    public DateTime ResetTime { get; private set; }

    /// <summary>Wires the start button; <paramref name="beforeStart"/> runs before the floor is started (the popup hides).</summary>
    public void Init(Action beforeStart)
    {
        _beforeStart = beforeStart;
        if (btn_start is null && btnStartContainer is not null)
        {
            btn_start = KV.Core.Resources.AssetLoader.InstantiateFromPath(btnStartContainer, KV.Core.Resources.UiPaths.ButtonWithPrice, keepTemplateScale: true)
                .GetComponent<KV.Feature.MS.ButtonPrice>();
            btn_start?.SetTitle(LocalizedTerms.Resolve("BTN_START").ToUpperInvariant());
            btn_start?.GameObject.GetComponent<KV.Core.UI.BtnHighLight>()?.SetDefault();
        }
        if (btn_start is not null) KV.Content.Templates.UiKit.OnClick(btn_start.GameObject, _ => OnClickStart());
    }

    /// <summary>Draws the floor once the view is registered with its context.</summary>
    public void Show(DungeonId id) => this.WhenViewRegistered(() => ShowNow(id));

    private void ShowNow(DungeonId id)
    {
        Dungeon = id;
        ResetTime = TowerUtils.GetResetTime(TowerSeasonManager);
        if (lb_title is not null) lb_title.Text = TowerUtils.GetFloorName(id);
        WriteReset();
        starRewards?.Show(id, MainCharacterData, ConfigManager);
        var node = ConfigManager.TryGet<DungeonConfig>(out var dungeons) ? dungeons.FindNode(id) : null;
        btn_start?.ShowTowerKey(node?.entryCost ?? 0);
        UpdatePotion();
        bestRecord?.Show(BestRecord(id, MainCharacterData, ConfigManager));
        if (node is not null) powerView?.ShowRequiredPower(node.power);
    }

    /// <summary>The best run of the floor this season: the time that was left on its clock and its score; no time without a clear.</summary>
    public static TowerBestRecordInfo BestRecord(DungeonId id, MainCharacterData player, ConfigManager config)
    {
        var progress = player.TowerModeData.GetCurrentSeasonalData().GetNodeProgress(id);
        if (progress.Status < NodeStatus.OneStar) return new TowerBestRecordInfo(-1, 0);
        var limit = config.TryGet<TowerConfig>(out var tower) && tower.GetFloor(id) is { } floor ? floor.maxTime : 0;
        return new TowerBestRecordInfo(limit - progress.BattleRecord.BattleTime, TowerFormula.GetScore(id, player, config));
    }

    public void UpdatePotion() => consumables?.Refresh();

    protected override void Update()
    {
        base.Update();
        if (Dungeon is not null && TowerUtils.EverySecond(ref _textClock)) WriteReset();
    }

    private void WriteReset()
    {
        if (lb_reset is not null) lb_reset.Text = TowerUtils.GetResetDesc(ResetTime, "TOWER_RESET_DESC_FORMAT");
    }

    public void OnClickStart()
    {
        if (Dungeon is not { } id) return;
        _beforeStart();
        ClickStartTowerSignal.Dispatch(id);
    }
}

/// <summary>The floor information's mediator: it holds its view and listens to nothing.</summary>
public sealed class TowerFloorInfoMediator : Mediator
{
    [Inject] public TowerFloorInfoView view { get; set; } = null!;
}

/// <summary>A floor's best run: the seconds that were left on the clock (below 0 when there is none) and its score.</summary>
public readonly record struct TowerBestRecordInfo(int recordTimeInSec, int score);

/// <summary>The best run of a floor: its time and score, "--" for what there is none of.</summary>
public sealed class TowerBestRecordView : View
{
    public UILabel? lb_time;
    public UILabel? lb_score;

    public void Show(TowerBestRecordInfo info)
    {
        GameObject.SetActive(true);
        if (lb_time is not null) lb_time.Text = info.recordTimeInSec < 0 ? "--" : TowerFloorInfoPopup.Clock(info.recordTimeInSec);
        if (lb_score is not null) lb_score.Text = info.score < 1 ? "--" : info.score.ToString("#,0", CultureInfo.InvariantCulture);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>Hides the floor information when the tower popup asks (a tap beside it).</summary>
public sealed class TowerFloorInfoPopupMediator : Mediator
{
    [Inject] public TowerFloorInfoPopup view { get; set; } = null!;
    [Inject] public HideTowerFloorInfoPopupSignal HideTowerFloorInfoPopupSignal { get; set; } = null!;

    public override void OnRegister() => HideTowerFloorInfoPopupSignal.AddListener(OnHide);

    public override void OnRemove() => HideTowerFloorInfoPopupSignal.RemoveListener(OnHide);

    private void OnHide()
    {
        if (IsAlive(view) && view.GameObject.ActiveSelf) view.Close();
    }
}

/// <summary>
/// The tower's win screen: the stars reached with their conditions, the time and the score of this run, the best
/// run, what the stars paid, and the way on: the next floor, the same floor again, or back to the tower.
/// </summary>
public sealed class TowerWinPopup : KV.Combat.End.ModeWinPopup
{
    /// <summary>How long after the star rank shows the rewards start to appear.</summary>
    public const float RewardDelay = 0.5f;

    public UILabel? lb_best;
    public KV.Combat.End.RewardContainer? rewards;
    public GameObject? wg_towerScore;
    public GameObject? wg_rank;

    public TowerScoreResultView? towerScoreResultView { get; private set; }
    public TowerStarRankView? rankView { get; private set; }

    /// <summary>Whether the reveal has ended and the buttons are up.</summary>
    public bool ButtonsShown { get; private set; }

    private IInjectionBinder? _binder;

    protected override ScreenId BackScreen => ScreenId.Tower;

    protected override bool RevealsWayOnLast => true;

    protected override void Awake()
    {
        base.Awake();
        if (wg_towerScore is not null) towerScoreResultView = AssetLoader.InstantiateFromPath(wg_towerScore, UiPaths.TowerScoreResultView, true).GetComponent<TowerScoreResultView>();
        if (wg_rank is not null) rankView = AssetLoader.InstantiateFromPath(wg_rank, UiPaths.TowerStarRankView, true).GetComponent<TowerStarRankView>();
    }

    /// <summary>The floor above when the player has it open.</summary>
    protected override DungeonId? NextOf(DungeonId node, MainCharacterData hero, ConfigManager config)
    {
        var next = new DungeonId(node.Map, node.Node + 1, node.Difficulty);
        return hero.TowerModeData.GetCurrentSeasonalData().Nodes.TryPeek(next, out var progress) && progress.Status >= NodeStatus.Unlocked ? next : null;
    }

    /// <summary>
    /// The reveal: the buttons, the star rank and the rewards hidden; the score block (time left, the score counting
    /// up, the new-best badge), then the star rank with its sound, then the rewards, the notices, and the buttons.
    /// </summary>
    protected override void ShowRun(FightResult result, IInjectionBinder? binder, MainCharacterData? hero, ConfigManager? config, DungeonDataManager? record)
    {
        _binder = binder;
        ButtonsShown = false;
        SetActiveButton(false);
        rankView?.Hide();
        rewards?.Hide();
        var floor = config is not null && record is not null && config.TryGet<TowerConfig>(out var tower) ? tower.GetFloor(record.Dungeon) : null;
        if (record is not null && hero is not null && config is not null)
        {
            var best = hero.TowerModeData.GetNodeProgress(record.Dungeon).BattleRecord;
            if (lb_best is not null)
                lb_best.Text = (best.NewRecord ? LocalizedTerms.Resolve("TOWER_NEW_RECORD") + "  " : string.Empty)
                    + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("TOWER_BEST_RECORD"), TowerFloorInfoPopup.Clock(RemainingSeconds(floor, best.BattleTime)), TowerFormula.GetScore(record.Dungeon, hero, config));
        }
        if (towerScoreResultView is not null && record is not null && hero is not null && config is not null)
            towerScoreResultView.Show(result.battleTime, record.Dungeon, hero, config, OnShowScoreFinish);
        else OnShowScoreFinish();
    }

    /// <summary>The score block is done: the star rank reveals itself.</summary>
    private void OnShowScoreFinish()
    {
        if (Result is not { } result) return;
        if (rankView is not null) rankView.Show(result.starCount, false, OnShowRankFinish);
        else OnShowRankFinish();
    }

    /// <summary>The star rank is in: the rewards follow, and the notices and the better-piece offer before the buttons.</summary>
    private void OnShowRankFinish()
    {
        if (Result is not { } result) return;
        rewards?.ShowDelayed(result, false, RewardDelay, _binder);
        this.WhenViewRegistered(() => ShowNotices(_binder, result, () => SetActiveButton(true)));
    }

    /// <summary>Back, retry and next shown or hidden; shown, next wears the disabled look without a next floor open.</summary>
    public void SetActiveButton(bool active)
    {
        ShowWayOn(active);
        ButtonsShown = active;
    }

    /// <summary>The buttons hidden while the reveal runs.</summary>
    public void DisableAnotherView() => SetActiveButton(false);

    /// <summary>The floor's time limit less the battle time, never below none.</summary>
    public static int RemainingSeconds(TowerFloorInfo? floor, int battleTime) => Math.Max(0, (floor?.maxTime ?? 0) - Math.Max(0, battleTime));

    protected override List<AbsRewardLogic> Offered(FightResult result) =>
        result.firstTimeRewards.Concat(result.rewards).Concat(StarRewards(result)).ToList();

    /// <summary>The floor after this one when the player has it open.</summary>
    public DungeonId? NextFloor() => Next();
}
