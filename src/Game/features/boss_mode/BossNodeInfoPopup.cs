using KV.Core.Resources;
using KV.Feature.WM;

namespace KV.Feature.BM;

/// <summary>A boss node's information opens: the node's id.</summary>
public sealed class ShowBossNodeInfoPopupSignal : Signal<ShowAdventureNodeInfoParameter>;

/// <summary>
/// A boss node before the fight: its name, the recommended power, the three stars (the highest on top) with their
/// conditions and rewards, and Start priced in boss keys.
/// </summary>
public sealed class BossNodeInfoPopup : BasePopup
{
    /// <summary>How long the loading flash shows after each show.</summary>
    public const float LoadingSeconds = 0.25f;

    public UILabel? lb_title;
    /// <summary>The star rows, the highest star on top.</summary>
    public Tower.StarRewardView[] starRewards = Array.Empty<Tower.StarRewardView>();

    /// <summary>Start, priced in boss keys.</summary>
    public KV.Feature.MS.ButtonPrice? btn_start;

    /// <summary>The consumables taken into the fight.</summary>
    public KV.Feature.MS.ConsumableSelectContainer? consumables;

    /// <summary>The player's power beside the power the node recommends.</summary>
    public KV.Feature.MS.MapPowerView? powerView;

    /// <summary>Where the loading flash plays, and its effect.</summary>
    public GameObject? wg_loading;
    public GameObject? fxLoading;

    /// <summary>Whether the loading flash shows now.</summary>
    public bool Loading => wg_loading is { ActiveSelf: true };

    private Routine? _loading;

    /// <summary>
    /// Start under its anchor: "START" in the default look, a click enters the node. It keeps the price button's own
    /// face, whose caption stands above the price.
    /// </summary>
    public void InitButtons(GameObject anchor)
    {
        btn_start = AssetLoader.InstantiateFromPath(anchor, UiPaths.ButtonWithPrice, keepTemplateScale: true).GetComponent<KV.Feature.MS.ButtonPrice>();
        if (btn_start is null) return;
        btn_start.GameObject.Name = "btn_start";
        btn_start.SetTitle(LocalizedTerms.Resolve("BTN_START").ToUpperInvariant());
        btn_start.GameObject.GetComponent<KV.Core.UI.BtnHighLight>()?.SetDefault();
        KV.Content.Templates.UiKit.OnClick(btn_start.GameObject, _ => EnterDungeon());
    }

    /// <summary>The consumable slots, made under their anchor.</summary>
    public void InitConsumableItem(GameObject anchor) =>
        consumables = AssetLoader.InstantiateFromPath(anchor, UiPaths.ConsumableSelectContainer, keepTemplateScale: true)
            .GetComponent<KV.Feature.MS.ConsumableSelectContainer>();

    /// <summary>The loading effect under its anchor, which stays hidden until a show flashes it.</summary>
    public void InitFxLoading(GameObject anchor)
    {
        wg_loading = anchor;
        fxLoading = KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.EffectLoading, anchor, 3, true, true);
        anchor.SetActive(false);
    }

    /// <summary>The power view, made under its anchor.</summary>
    public void InitMapPowerView(GameObject anchor) =>
        powerView = AssetLoader.InstantiateFromPath(anchor, UiPaths.MapPowerView, keepTemplateScale: true).GetComponent<KV.Feature.MS.MapPowerView>();

    public DungeonId? Dungeon { get; private set; }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowAdventureNodeInfoParameter p || Context?.InjectionBinder is not { } binder) return;
        Dungeon = p.DungeonId;
        FlashLoading();
        if (!binder.TryGetInstance<ConfigManager>(out var config) || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
        if (lb_title is not null) lb_title.Text = WorldMapUtils.DungeonTitle(p.DungeonId);
        var row = config.Get<DungeonConfig>().FindNode(p.DungeonId);
        powerView?.ShowRequiredPower(row?.power ?? 0);
        ShowEntryCost(row?.entryCost ?? 0);
        consumables?.Refresh();
        ShowStarRewards(p.DungeonId, hero, config);
    }

    /// <summary>The loading flash: shown and played at once, hidden a quarter of a second later (again at each show).</summary>
    private void FlashLoading()
    {
        if (wg_loading is null) return;
        if (_loading is not null) StopRoutine(_loading);
        wg_loading.SetActive(true);
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(fxLoading);
        _loading = StartRoutine(HideLoading());
    }

    private System.Collections.IEnumerator HideLoading()
    {
        yield return new WaitForSeconds(LoadingSeconds);
        wg_loading?.SetActive(false);
        _loading = null;
    }

    /// <summary>Start's price: the node's entry cost in boss keys.</summary>
    private void ShowEntryCost(int cost) => btn_start?.ShowBossKey(cost);

    /// <summary>The node's star rows, the highest star on top; rows beyond the node's stars are hidden.</summary>
    private void ShowStarRewards(DungeonId dungeon, MainCharacterData hero, ConfigManager config)
    {
        var progress = hero.BossModeData.GetOrCreateProgress(dungeon);
        var infos = StarInfo.BuildStarInfos(dungeon, config);
        var n = infos.Count;
        for (int d = 0; d < starRewards.Length; d++)
        {
            if (d >= n)
            {
                starRewards[d].Hide();
                continue;
            }
            var star = n - d; // the highest star on top
            starRewards[d].Show(new BossStarRewardParameter(infos[star - 1], star, progress.IsStarRewardClaimed(star - 1), config), hero, config);
        }
    }

    /// <summary>Start: the enter-dungeon flow checks the keys and starts the fight.</summary>
    public void EnterDungeon()
    {
        if (Dungeon is not { } id || Context?.InjectionBinder is not { } binder) return;
        binder.GetInstance<EnterDungeonSignal>().Dispatch(new EnterDungeonParameter(id, SelectionScreen.WorldMap));
    }
}

/// <summary>Opens the boss node's information and remembers the node as the boss mode's last selected one.</summary>
public sealed class OpenBossNodeInfoPopupCmd : ShowPopupCmd
{
    [Inject] public ShowAdventureNodeInfoParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.BossNodeInfoPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        GetOrCreatePopup<BossNodeInfoPopup>().Show(Parameter);
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.SetSelectedDungeon(Parameter.DungeonId);
    }
}

/// <summary>One star of a boss node: its time limit (−1 for the first star) and the rewards it gives the first time and on every win.</summary>
public sealed class StarInfo(int time, List<BossStarReward> firstTime, List<BossStarReward> completion)
{
    public int Time => time;
    public IReadOnlyList<BossStarReward> Completion => completion;

    public List<AbsRewardLogic> FirstTimeRewards(ConfigManager config) => Parse(firstTime, config);
    public List<AbsRewardLogic> CompletionRewards(ConfigManager config) => Parse(completion, config);
    public List<AbsRewardLogic> AllRewards(ConfigManager config) => FirstTimeRewards(config).Concat(CompletionRewards(config)).ToList();

    private static List<AbsRewardLogic> Parse(List<BossStarReward> rows, ConfigManager config) =>
        rows.Select(r => r.GetReward(config, true)).OfType<AbsRewardLogic>().ToList();

    /// <summary>
    /// The node's three stars, star 1 first: star 1 has no time limit, stars 2 and 3 the node's times; the star rows
    /// of the boss table are their completion rewards (the table names no first-time rewards). None without the node's entry.
    /// </summary>
    public static List<StarInfo> BuildStarInfos(DungeonId node, ConfigManager config)
    {
        var infos = new List<StarInfo>();
        if (!config.TryGet<BossModeConfig>(out var boss) || boss.FindNode(node) is not { } entry) return infos;
        for (var star = 1; star <= 3; star++)
        {
            var rows = boss.GetStarRewards(node, star).Where(r => r.HasReward()).OrderBy(r => r.GetOrder()).ToList();
            infos.Add(new StarInfo(star == 1 ? -1 : entry.GetStarRequirement(star), new List<BossStarReward>(), rows));
        }
        return infos;
    }
}

/// <summary>One star row of a boss node's information: the star's rule, shown as met, and its rewards.</summary>
public sealed class BossStarRewardParameter : Tower.AbsStarRewardViewParameter
{
    private readonly StarInfo _starInfo;
    private readonly int _star;
    private readonly bool _hasClaimedFirstTime;
    private readonly List<AbsRewardLogic> _firstTimeRewards;
    private readonly List<AbsRewardLogic> _completionRewards;

    public BossStarRewardParameter(StarInfo starInfo, int star, bool hasClaimedFirstTime, ConfigManager config)
    {
        _starInfo = starInfo;
        _star = star;
        _hasClaimedFirstTime = hasClaimedFirstTime;
        _firstTimeRewards = starInfo.FirstTimeRewards(config);
        _completionRewards = starInfo.CompletionRewards(config);
    }

    public override int Star() => _star;

    public override KV.Combat.Record.IStarCondition StarRule() => _starInfo.Time < 1
        ? new KV.Combat.Record.AllObjectivesStarCondition(true)
        : new KV.Combat.Record.ClearTimeStarCondition(_starInfo.Time, true);

    public override List<AbsRewardLogic> FirstTimeRewards() => _firstTimeRewards;
    public override List<AbsRewardLogic> CompletionRewards() => _completionRewards;
    public override bool HasClaimedFirstTime() => _hasClaimedFirstTime;
}

/// <summary>Closes the boss node information when the boss map or a node is pressed, or when a shop opens.</summary>
public sealed class BossNodeInfoPopupMediator : Mediator
{
    [Inject] public BossNodeInfoPopup View { get; set; } = null!;
    [Inject] public HideNodeInfoSignal HideNodeInfoSignal { get; set; } = null!;
    [Inject] public KV.Feature.MS.ShowShopItemPopupSignal ShowShopItemPopupSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(HideNodeInfoSignal, OnHide);
        Listen(ShowShopItemPopupSignal, OnShop);
    }

    private void OnHide()
    {
        if (IsAlive(View) && View.GameObject.ActiveSelf) View.Close();
    }

    private void OnShop(KV.Feature.MS.ShopPopupParameter _)
    {
        if (IsAlive(View) && View.GameObject.ActiveSelf) View.Close();
    }
}
