using System.Collections;
using KV.Core.UI;
using KV.Feature.TT;
using KV.Feature.WM;

namespace AltarOfDarkness;

/// <summary>One row of the altar node strip: the node it shows.</summary>
public sealed class AltarNodeRowData(DungeonId dungeonId) : WrapRowData
{
    public DungeonId DungeonId { get; } = dungeonId;
}

/// <summary>
/// The altar node strip of the world map: the forty altar nodes in a horizontally scrolling row of fifteen recycled
/// rows, the altar's keys with their purchase and its coins, and the altar shop. Shown while the world map shows
/// the altar map; it reopens where the player left it, and choosing a node centres the strip on it.
/// </summary>
public sealed class AltarOfDarknessNodeContainer : View
{
    public const int RowObjects = 15;
    public const float Spring = 8f;

    public GameObject? btn_shop;
    public UIScrollView? scrollView;
    public UIPanel? scrollPanel;
    public BaseWrapContent2? wrapContent;
    public GameObject? wg_background;
    public UILabel? lb_keys;
    public UILabel? lb_coins;
    public float leftAnchorOffset;

    private Vector3 _savedPosition;

    public List<AltarOfDarknessNodeView> Rows => wrapContent?.GetComponentsInChildren<AltarOfDarknessNodeView>(true) ?? new();

    private T? Optional<T>() where T : class => Context?.InjectionBinder is { } b && b.TryGetInstance<T>(out var v) ? v : null;

    public void Show(int map, int node, Difficulty difficulty)
    {
        GameObject.SetActive(true);
        var data = new List<WrapRowData>();
        for (int n = 1; n <= new AltarOfDarknessModeLogic().GetNumOfNodeInDifficulty(); n++) data.Add(new AltarNodeRowData(new DungeonId(map, n, difficulty)));
        wrapContent?.Setup(data, new WrapListSetup(KV.Core.Resources.UiPaths.AltarOfDarknessNodeView, RowObjects));
        RefreshWallet();
        StartPositioning(node, restore: true);
    }

    public void Select(DungeonId dungeon)
    {
        foreach (var row in Rows) row.Select(dungeon);
        StartPositioning(dungeon.Node, restore: false);
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnDisable()
    {
        if (scrollPanel is not null) _savedPosition = scrollPanel.Transform.LocalPosition;
        base.OnDisable();
    }

    /// <summary>The saved strip position, or where node <paramref name="node"/> sits at the strip's left.</summary>
    public Vector3 TargetPosition(int node, bool restore) =>
        restore && _savedPosition.X != 0f
            ? new Vector3(_savedPosition.X, 0, 0)
            : new Vector3(-(node * (wrapContent?.itemSize ?? 0) + 40 - Math.Abs(leftAnchorOffset)), 0, 0);

    private void StartPositioning(int node, bool restore)
    {
        if (EngineHost.Current is null || !GameObject.ActiveInHierarchy) return;
        StartRoutine(Position(node, restore));
    }

    private IEnumerator Position(int node, bool restore)
    {
        yield return null;
        if (scrollPanel is null) yield break;
        SpringPanel.Begin(scrollPanel.GameObject, TargetPosition(node, restore), Spring);
    }

    public void OnClickShop()
    {
        if (Optional<MainCharacterData>() is not { } player || Optional<ConfigManager>() is not { } config) return;
        Optional<CloseNodeInfoSignal>()?.Dispatch();
        Optional<ShowShopItemPopupSignal>()?.Dispatch(new ShopPopupParameter(new AltarShopConfig(player, config)));
    }

    public void OnBackgroundPressed(bool pressed)
    {
        if (!pressed) return;
        Optional<CloseNodeInfoSignal>()?.Dispatch();
        foreach (var row in Rows) row.HideEffects();
    }

    /// <summary>The altar key purchase in the shared buy popup, or the day's limit reached.</summary>
    public void OnClickBuyKeys()
    {
        if (Optional<MainCharacterData>() is not { } player || Optional<ConfigManager>() is not { } config || Optional<BuyAltarKeySignal>() is not { } buy) return;
        var logic = new BuyAltarKeyPurchaseData(player, config, buy);
        if (logic.MaxPurchase > 0) Optional<ShowPurchaseCurrencyPopupSignal>()?.Dispatch(new ShowPurchaseCurrencyPopupParameter(logic));
        else Optional<ShowTooltipPopupSignal>()?.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("REACH_MAX_KEY_CAN_PURCHASE_TO_DAY"), false));
    }

    public void RefreshWallet()
    {
        if (Optional<MainCharacterData>() is not { } player) return;
        var keys = player.AltarOfDarknessData.Keys;
        if (lb_keys is not null) lb_keys.Text = ((int)keys.CurrentKeys()).ToString(CultureInfo.InvariantCulture) + "/" + keys.MaxKey.ToString(CultureInfo.InvariantCulture);
        if (lb_coins is not null) lb_coins.Text = AltarCurrencyVisualInfo.NumberText(AltarCoins.Balance(player));
    }

    protected override void Update()
    {
        base.Update();
        if (Registered && EngineHost.Current is { } host && host.Time.FrameCount % 15 == 0) RefreshWallet();
    }
}

/// <summary>One altar node of the strip: its number while open, a background of its state, and its selection effect.</summary>
public sealed class AltarOfDarknessNodeView : BaseWrapContentRowView
{
    public UISprite? sp_background;
    public UISprite? sp_fill;
    public UILabel? lb_number;
    public GameObject? wg_normalSelect;
    public GameObject? wg_specialSelect;

    public DungeonId? Dungeon { get; private set; }

    private T? Optional<T>() where T : class => Context?.InjectionBinder is { } b && b.TryGetInstance<T>(out var v) ? v : null;

    /// <summary>Nodes 4, 7 and 10 of every ten pay more and look it.</summary>
    public static bool IsRateUp(int node, int count = WorldMapUtils.AltarNodes)
    {
        for (int d = 0; d <= count / 10; d++)
        {
            if (node == d * 10 + 4 || node == d * 10 + 7 || node == d * 10 + 10) return true;
        }
        return false;
    }

    public NodeStatus Status => Dungeon is { } id && Optional<MainCharacterData>() is { } player
        ? WorldMapUtils.GetModeLogic(id).GetNodeProgress(id, player).Status
        : NodeStatus.Lock;

    protected override void OnBind(WrapRowData item, int at)
    {
        if (item is not AltarNodeRowData row) return;
        Dungeon = row.DungeonId;
        var status = Status;
        var look = AltarOfDarknessNodeViewData.SpriteOf(status, IsRateUp(row.DungeonId.Node));
        if (sp_background is not null) sp_background.SpriteName = look;
        // The card painted for that look: chained while locked, lit while open, in gold for a rate-up node.
        if (sp_fill is not null) sp_fill.SpriteName = Kelvaron.Widgets.PicturePainter.AltarCardPrefix + look;
        if (lb_number is not null)
        {
            lb_number.Text = row.DungeonId.Node.ToString(CultureInfo.InvariantCulture);
            lb_number.GameObject.SetActive(status != NodeStatus.Lock);
        }
        HideEffects();
    }

    protected override void OnHidden() { }

    public void HideEffects()
    {
        wg_normalSelect?.SetActive(false);
        wg_specialSelect?.SetActive(false);
    }

    public void Select(DungeonId dungeon)
    {
        HideEffects();
        if (!EngineObject.IsAlive(this) || !GameObject.ActiveInHierarchy || !Equals(Dungeon, dungeon)) return;
        (IsRateUp(dungeon.Node) ? wg_specialSelect : wg_normalSelect)?.SetActive(true);
    }

    public void OnPressed(bool pressed)
    {
        if (pressed) Optional<CloseNodeInfoSignal>()?.Dispatch();
    }

    public void OnClickNode()
    {
        if (Dungeon is not { } id) return;
        if (Status != NodeStatus.Lock)
        {
            Optional<ShowAltarOfDarknessNodeInfoPopupSignal>()?.Dispatch(new ShowAdventureNodeInfoParameter(id));
            return;
        }
        if (Optional<MainCharacterData>() is { } player && Optional<ConfigManager>() is { } config)
            Optional<ShowTooltipPopupSignal>()?.Dispatch(new ShowTooltipParameter(LockedText(id, player, config), false));
    }

    /// <summary>
    /// Why a locked node is locked: beyond the content on offer, content still to come; else the adventure stage it
    /// waits for, while that is not cleared; else that it opens by clearing the node before it.
    /// </summary>
    public static string LockedText(DungeonId dungeon, MainCharacterData player, ConfigManager config)
    {
        if (dungeon.Ordinal > config.GameConstants.HighestAltarStage.Ordinal) return LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE");
        if (config.Get<AltarOfDarknessConfig>().GetNodeInfo(dungeon)?.GetRequiredStage() is { } required
            && player.AdventureModeData.GetProgress(required).Status < NodeStatus.OneStar)
            return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, KV.Flow.DungeonNames.NameOf(required));
        return LocalizedTerms.Resolve("CLICK_NODE_LOCK");
    }
}
