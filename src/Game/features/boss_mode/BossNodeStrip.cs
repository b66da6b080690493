using KV.Core.UI;
using KV.Feature.WM;
using KV.Flow;
using KV.Feature.TT;

namespace KV.Feature.BM;

/// <summary>
/// The boss node strip of the world map: the six boss nodes of one difficulty in a row, shown while the world map
/// shows the boss map. Each node shows its boss, its star rank and whether it is locked.
/// </summary>
public sealed class BmNodeContainer : View
{
    /// <summary>Where a node scrolled to rests from the panel's origin, and the spring's strength.</summary>
    public const float ScrollRest = 100f, ScrollStrength = 8f;

    public List<BossModeNodeView> nodeViews = new();
    public UIScrollView? scrollView;
    public UIGrid? grid;

    /// <summary>True until the first <see cref="Show"/> has scrolled to its node; later shows keep the scroll position.</summary>
    public bool isFirstShow = true;
    /// <summary>The daily tasks' button: shown while that feature is unlocked; the strip gives it no action of its own.</summary>
    public GameObject? btn_dailyTask;
    public UILabel? lb_keys;
    public UILabel? lb_tokens;

    /// <summary>One node view per node of a difficulty, made in the grid at its cell spacing.</summary>
    public void InitNodeViews()
    {
        if (grid is null) return;
        for (int i = 0; i < WorldMapUtils.BossNodesPerDifficulty; i++)
        {
            var node = KV.Core.Resources.AssetLoader.InstantiateFromPath(grid.GameObject, KV.Core.Resources.UiPaths.BossModeNodeView, keepTemplateScale: true);
            node.Name = "BossModeNodeView" + (i + 1);
            node.Transform.LocalPosition = new System.Numerics.Vector3(i * grid.CellWidth, 0, 0);
            nodeViews.Add(node.GetComponent<BossModeNodeView>()!);
        }
        grid.Reposition();
    }

    public void Show(int map, int node, Difficulty difficulty)
    {
        GameObject.SetActive(true);
        ShowNodes(map, difficulty);
        if (btn_dailyTask is not null && Context?.InjectionBinder is { } binder)
        {
            binder.TryGetInstance<MainCharacterData>(out var player);
            binder.TryGetInstance<ConfigManager>(out var config);
            btn_dailyTask.SetActive(KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.BossModeDailyTask, player, config));
        }
        RefreshWallet();
        if (!isFirstShow) return;
        ScrollToNode(new DungeonId(map, node, difficulty));
        isFirstShow = false;
    }

    /// <summary>The nodes 1 to 6 of the map and difficulty, one a view; views beyond them are hidden.</summary>
    private void ShowNodes(int map, Difficulty difficulty)
    {
        for (int i = 0; i < nodeViews.Count; i++)
        {
            if (i < WorldMapUtils.BossNodesPerDifficulty) nodeViews[i].Show(new DungeonId(map, i + 1, difficulty));
            else nodeViews[i].Hide();
        }
    }

    /// <summary>
    /// Springs the panel so that the node's view rests <see cref="ScrollRest"/> units from the panel's origin; nothing
    /// when no view shows that node.
    /// </summary>
    public void ScrollToNode(DungeonId dungeon)
    {
        if (scrollView is null || nodeViews.FirstOrDefault(v => v.IsCurrentNodeSelect(dungeon)) is not { } view) return;
        SpringPanel.Begin(scrollView.GameObject, new Vector3(ScrollRest - view.Transform.LocalPosition.X, 0, 0), ScrollStrength);
    }

    /// <summary>The boss keys and tokens the player holds.</summary>
    public void RefreshWallet()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<MainCharacterData>(out var player)) return;
        if (lb_keys is not null) lb_keys.Text = ((int)player.BossKeys.CurrentKeys()).ToString(CultureInfo.InvariantCulture);
        if (lb_tokens is not null) lb_tokens.Text = BossModeTokens.Count(player).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        base.Update();
        if (Registered && EngineHost.Current is { } host && host.Time.FrameCount % 15 == 0) RefreshWallet();
    }

    /// <summary>The boss key purchase in the shared buy popup, or the day's limit reached.</summary>
    public void OnClickBuyKeys()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<MainCharacterData>(out var player) || !binder.TryGetInstance<ConfigManager>(out var config)
            || !binder.TryGetInstance<BuyBossKeysSignal>(out var buy)) return;
        var logic = new BossKeyPurchaseParameter(player, config, buy);
        if (logic.MaxPurchase > 0) binder.GetInstance<KV.Feature.MS.ShowPurchaseCurrencyPopupSignal>().Dispatch(new KV.Feature.MS.ShowPurchaseCurrencyPopupParameter(logic));
        else binder.GetInstance<ShowTooltipPopupSignal>().Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("REACH_MAX_KEY_CAN_PURCHASE_TO_DAY"), false));
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Opens the boss shop in the shared shop popup.</summary>
    public void OnClickShop()
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<MainCharacterData>(out var player) || !binder.TryGetInstance<ConfigManager>(out var config)) return;
        if (binder.TryGetInstance<KV.Feature.MS.ShowShopItemPopupSignal>(out var show)) show.Dispatch(new KV.Feature.MS.ShopPopupParameter(new BossShopItemLogic(player, config)));
        if (binder.TryGetInstance<BossShopOpenedSignal>(out var opened)) opened.Dispatch();
    }

    public void UpdateSelected(DungeonId dungeon)
    {
        foreach (var view in nodeViews) view.UpdateSelected(dungeon);
        ScrollToNode(dungeon);
    }

    /// <summary>A press on the strip's touch area or a node (press down): an open node information closes.</summary>
    public void OnPressStrip(bool pressed)
    {
        if (pressed && Context?.InjectionBinder is { } binder && binder.TryGetInstance<HideNodeInfoSignal>(out var hide)) hide.Dispatch();
    }
}

/// <summary>One boss node of the strip: a tap on an open node opens its information, on a locked one says why it is locked.</summary>
public sealed class BossModeNodeView : View
{
    public static readonly Color LockedColor = new(0.42f, 0.42f, 0.48f);

    public UISprite? sp_frame;
    public UISprite? sp_icon;
    public UISprite? sp_rank;
    public UILabel? lb_name;
    public UILabel? lb_rank;
    public GameObject? wg_rank;
    public GameObject? wg_locked;
    public GameObject? wg_selected;

    public DungeonId? Dungeon { get; private set; }

    private MainCharacterData? Player => Context?.InjectionBinder is { } b && b.TryGetInstance<MainCharacterData>(out var p) ? p : null;
    private ConfigManager? Config => Context?.InjectionBinder is { } b && b.TryGetInstance<ConfigManager>(out var c) ? c : null;

    public NodeStatus Status => Dungeon is { } id && Player is { } player ? WorldMapUtils.GetModeLogic(id).GetNodeProgress(id, player).Status : NodeStatus.Lock;

    public void Show(DungeonId dungeon)
    {
        GameObject.SetActive(true);
        Dungeon = dungeon;
        var status = Status;
        InitRank(status);
        ShowLockState(status);
        ShowNodeInfo(dungeon);
    }

    /// <summary>The node's star rank: its picture by the status, shown once the node has a star.</summary>
    private void InitRank(NodeStatus status)
    {
        if (lb_rank is not null) lb_rank.Text = new string('*', Math.Max(0, (int)status));
        if (sp_rank is not null)
        {
            var name = RankSprite(status);
            sp_rank.SpriteName = name;
            sp_rank.Atlas = KV.Core.GameUtils.FindAtlasForSprite(name, "IconAtlas", sp_rank.Atlas);
        }
        wg_rank?.SetActive(status > 0);
    }

    /// <summary>A locked node shows its lock over a dimmed frame.</summary>
    private void ShowLockState(NodeStatus status)
    {
        if (sp_frame is not null) sp_frame.Color = Color.White;
        wg_locked?.SetActive(status == NodeStatus.Lock);
        if (status == NodeStatus.Lock && sp_frame is not null) sp_frame.Color = LockedColor;
    }

    /// <summary>The node's boss picture and name from the boss mode table; each "- " of the name breaks the line.</summary>
    private void ShowNodeInfo(DungeonId dungeon)
    {
        var entry = Config?.TryGet<BossModeConfig>(out var boss) == true ? boss.FindNode(dungeon) : null;
        if (sp_icon is not null && entry is not null && entry.GetIcon().Length > 0) sp_icon.SpriteName = entry.GetIcon();
        if (lb_name is not null)
            lb_name.Text = dungeon.Node.ToString(CultureInfo.InvariantCulture) + "\n"
                + (entry is null ? string.Empty : LocalizedTerms.Resolve(entry.localizeName).Replace("- ", "\n", StringComparison.Ordinal));
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The rank picture of a node status: "icon_rank_" and the status number (-1 for a locked node).</summary>
    public static string RankSprite(NodeStatus status) => "icon_rank_" + ((int)status).ToString(CultureInfo.InvariantCulture);

    public bool IsCurrentNodeSelect(DungeonId dungeon) => GameObject.ActiveSelf && Equals(Dungeon, dungeon);

    public void UpdateSelected(DungeonId dungeon) => wg_selected?.SetActive(IsCurrentNodeSelect(dungeon));

    public void OnClickNode()
    {
        if (Dungeon is not { } id || Context?.InjectionBinder is not { } binder) return;
        if (Status != NodeStatus.Lock)
        {
            binder.GetInstance<ShowBossNodeInfoPopupSignal>().Dispatch(new ShowAdventureNodeInfoParameter(id));
            return;
        }
        binder.GetInstance<ShowTooltipPopupSignal>().Dispatch(new ShowTooltipParameter(LockedText(id, Player, Config), false));
    }

    /// <summary>
    /// Why a boss node is locked: beyond the latest playable boss node, content still to come; else the adventure
    /// stage to clear when it is not cleared; else that it opens by winning the boss before it.
    /// </summary>
    public static string LockedText(DungeonId dungeon, MainCharacterData? player, ConfigManager? config)
    {
        if (config is null || player is null) return LocalizedTerms.Resolve("CLICK_NODE_LOCK");
        if (dungeon.Ordinal > config.GameConstants.HighestBossStage.Ordinal) return LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE");
        if (config.TryGet<BossModeConfig>(out var boss) && boss.FindNode(dungeon) is { } entry)
        {
            var required = entry.GetRequiredStage();
            if (player.AdventureModeData.GetProgress(required).Status < NodeStatus.OneStar)
                return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, DungeonNames.NameOf(required));
        }
        return LocalizedTerms.Resolve("CLICK_NODE_LOCK");
    }
}

/// <summary>The red dot of a boss mode button: shown while the player holds a whole boss key.</summary>
public sealed class ButtonBossModeNotify : KV.Core.UI.AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }

    public override bool IsNotify() => MainCharacterData is not null && (int)MainCharacterData.BossKeys.CurrentKeys() > 0;
}

/// <summary>The red dot of the boss mode's icon: dark until the boss mode is unlocked, then shown while a whole boss key is held.</summary>
public sealed class IconNotify : KV.Core.UI.AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }

    public override bool IsNotify() =>
        MainCharacterData is not null && ConfigManager is not null
        && FeatureUnlockRules.IsFeatureUnlocked(FeatureId.BossMode, MainCharacterData, ConfigManager)
        && (int)MainCharacterData.BossKeys.CurrentKeys() > 0;
}
