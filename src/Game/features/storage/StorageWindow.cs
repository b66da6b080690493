using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;
using KV.Feature.IT;

namespace KV.Feature.SW;

public enum StorageTabType
{
    Gem = 0,
    SkillShard = 1,
    Potion = 2,
    Other = 3,
}

public sealed class ShowStorageSignal : Signal;

/// <summary>How one holding shows in a storage cell: its reward look, its new mark, and what drawing it clears.</summary>
public interface IStorageEntryAdapter
{
    AbsRewardLogic CreateRewardLogic();
    bool IsNew();
    void OnShown(MainCharacterData player, ConfigManager config);
}

/// <summary>The adapters of the holdings the game keeps: card, dust and fragment stocks.</summary>
public static class StorageEntries
{
    public static IStorageEntryAdapter? AdapterOf(ICollectable entry) => entry switch
    {
        CardCollectData card => new CardAdapter(card),
        DustStock dust => new StockAdapter(dust, () => new DustRewardLogic(dust.Amount)),
        FragmentStock fragment => new StockAdapter(fragment, () => new FragmentRewardLogic(fragment.Amount)),
        PotionItem potion => new PotionAdapter(potion),
        Gem.GemPackCollectData pack => new GemPackAdapter(pack),
        global::AltarOfDarkness.AltarCoinCollectData coins => new AltarCoinAdapter(coins),
        KV.Feature.BM.BossTokenCollectData tokens => new BossTokenAdapter(tokens),
        global::Tower.TowerTokenCollectData tokens => new TowerTokenAdapter(tokens),
        SkillShardCollectData shard => new SkillShardAdapter(shard),
        _ => null,
    };

    /// <summary>
    /// The holdings of a tab. The gem page lists the gems as stacks of one stat and rarity; the skill shard page the
    /// stored shards; the potion page the potion stocks that hold any; the other page the card stocks (specific,
    /// then all), the fragments, the dust, the boss tokens, the tower tokens and the altar coins, each while above 0.
    /// With <paramref name="config"/> the shards come in the shard order (strongest and newest first); without it only
    /// whether something is new is asked, and their order does not matter.
    /// </summary>
    public static List<ICollectable> Of(StorageTabType tab, MainCharacterData player, ConfigManager? config = null)
    {
        var list = new List<ICollectable>();
        if (tab == StorageTabType.Potion) return player.ItemStorage.List(CollectType.Potion, null, HeldPotions.Instance);
        if (tab == StorageTabType.Gem) return Gem.GemUtils.GetGemPacks(player).Cast<ICollectable>().ToList();
        if (tab == StorageTabType.SkillShard)
        {
            var order = config is null ? null : new KV.Feature.S.SkillShardCollectComparer(config, reverse: false);
            return player.ItemStorage.List(CollectType.SkillShard, order, new KV.Feature.S.SkillShardTypeRule());
        }
        if (tab != StorageTabType.Other) return list;
        var inventory = player.InventoryData;
        foreach (var type in new[] { CardType.Specific, CardType.All })
        {
            if (inventory.GetCardStock(type) is { Count: > 0 } card) list.Add(card);
        }
        if (inventory.FragmentStock.Amount > 0) list.Add(inventory.FragmentStock);
        if (inventory.DustStock.Amount > 0) list.Add(inventory.DustStock);
        if (KV.Feature.BM.BossTokenCollectData.Of(player) is { } bossTokens) list.Add(bossTokens);
        if (global::Tower.TowerTokenCollectData.Of(player) is { } towerTokens) list.Add(towerTokens);
        if (global::AltarOfDarkness.AltarCoinCollectData.Of(player) is { } coins) list.Add(coins);
        return list;
    }

    /// <summary>Whether the tab holds something new.</summary>
    public static bool HasNew(StorageTabType tab, MainCharacterData player) =>
        Of(tab, player).Select(AdapterOf).Any(a => a?.IsNew() == true);

    /// <summary>The storage button's dot: something new in any tab.</summary>
    public static bool HasAnyNew(MainCharacterData player) => Enum.GetValues<StorageTabType>().Any(t => HasNew(t, player));

    private sealed class CardAdapter(CardCollectData card) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => new CardRewardLogic(card.CardType, card.Count);
        public bool IsNew() => card.IsNew;
        public void OnShown(MainCharacterData player, ConfigManager config) => card.ClearNew();
    }

    private sealed class AltarCoinAdapter(global::AltarOfDarkness.AltarCoinCollectData coins) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => new global::AltarOfDarkness.AltarCoinRewardLogic(coins.Quantity);
        public bool IsNew() => false;
        public void OnShown(MainCharacterData player, ConfigManager config) { }
    }

    private sealed class BossTokenAdapter(KV.Feature.BM.BossTokenCollectData tokens) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => new KV.Feature.BM.BossTokenRewardLogic(tokens.Quantity);
        public bool IsNew() => tokens.IsNew;
        public void OnShown(MainCharacterData player, ConfigManager config) => player.BossModeData.ClearNewTokens();
    }

    private sealed class TowerTokenAdapter(global::Tower.TowerTokenCollectData tokens) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => new global::Tower.TowerTokenRewardLogic(tokens.Quantity);
        public bool IsNew() => tokens.IsNew;
        public void OnShown(MainCharacterData player, ConfigManager config) => player.TowerModeData.RemoveIsNewToken();
    }

    private sealed class SkillShardAdapter(SkillShardCollectData shard) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => new KV.Feature.S.SkillShardRewardLogic(shard.Shard);
        public bool IsNew() => shard.IsNew;
        public void OnShown(MainCharacterData player, ConfigManager config) => shard.MarkSeen();
    }

    private sealed class PotionAdapter(PotionItem potion) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => new PotionRewardLogic(potion.GetPotionType(), potion.GetQuantity());
        public bool IsNew() => potion.IsNew;
        public void OnShown(MainCharacterData player, ConfigManager config) => potion.ClearNew();
    }

    // Seeing a stack marks every gem of it seen.
    private sealed class GemPackAdapter(Gem.GemPackCollectData pack) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => new Gem.GemRewardLogic(pack.GemId, pack.Quantity);
        public bool IsNew() => pack.IsNew;

        public void OnShown(MainCharacterData player, ConfigManager config)
        {
            foreach (var gem in player.ItemStorage.GemsOf(pack.GemId)) gem.RemoveIsNew();
        }
    }

    private sealed class HeldPotions : ICollectFilter
    {
        public static readonly HeldPotions Instance = new();
        public bool IsSuitableConditions(ICollectable entry) => entry is PotionItem { } potion && potion.GetQuantity() > 0;
    }

    private sealed class StockAdapter(MaterialStock stock, Func<AbsRewardLogic> reward) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => reward();
        public bool IsNew() => stock.Buy;
        public void OnShown(MainCharacterData player, ConfigManager config) => stock.ClearNewFlag();
    }
}

/// <summary>
/// Everything the player holds that is not equipment, in four tabs: a scrolled grid of cells (a tap shows the
/// item's information), the tab's empty text, and red dots on the tabs holding something new. Drawing a cell
/// clears that holding's new flag; the mark drawn stays until the cell is drawn again.
/// </summary>
public sealed class StorageWindow : BasePopup
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    /// <summary>The scrolled grid of the tab's holdings.</summary>
    public StorageInventoryView? inventory;
    public GameObject? tabAnchor;
    public StorageTabGroup? tabGroup;
    public UILabel? lbEmpty;

    public StorageTabType CurrentTab { get; private set; } = StorageTabType.Gem;

    /// <summary>The cells of the grid's rows, row by row, and the new mark of each.</summary>
    public IReadOnlyList<ItemView> cells => Cells().Select(c => c.item!).ToList();
    public IReadOnlyList<GameObject> newMarks => Cells().Select(c => c.newMark!).ToList();

    // The shown rows in list order, and their cells that show a holding.
    private IEnumerable<StorageInventItemView> Cells() =>
        inventory?.wrap?.Rows.Where(r => r.GameObject.ActiveSelf).OrderBy(r => r.RowIndex).SelectMany(r => r.Cells).OfType<StorageInventItemView>()
            .Where(c => c.GameObject.ActiveSelf && c.Item is not null && c.item is not null && c.newMark is not null) ?? [];

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (tabGroup is null && tabAnchor is not null)
        {
            tabGroup = new StorageTabGroup(tabAnchor, [.. Enum.GetValues<StorageTabType>().Select(t => new TabEntry<StorageTabType>(t, OnSelectTab))]);
            foreach (var tab in tabGroup.Tabs) tab.GameObject.Name = "btn_tab_" + tab.value;
        }
        if (tabGroup is null)
        {
            OnSelectTab(CurrentTab);
            return;
        }
        // The group re-selects the current tab (the gems the first time) and refreshes every tab's dot.
        tabGroup.SetCurrent(CurrentTab);
        tabGroup.Refresh();
    }

    public void OnSelectTab(StorageTabType tab)
    {
        CurrentTab = tab;
        if (!Registered) return;
        var entries = StorageEntries.Of(tab, PlayerData, ConfigManager).Where(e => StorageEntries.AdapterOf(e) is not null).ToList();
        var shown = entries.Count;
        if (inventory is not null)
        {
            inventory.window = this;
            inventory.Show(entries);
        }
        if (lbEmpty is not null)
        {
            lbEmpty.GameObject.SetActive(shown == 0);
            lbEmpty.Text = LocalizedTerms.Resolve("STORAGE_" + tab.ToString().ToUpperInvariant() + "_EMPTY");
        }
        if (tabGroup is not null) foreach (var view in tabGroup.Tabs) view.OnUpdateData();
    }
}

/// <summary>The storage window's row of tabs, one per kind of holding.</summary>
public sealed class StorageTabGroup(GameObject parent, List<TabEntry<StorageTabType>> entries) : AbsTabController<StorageTabType, StorageInventTabView>(parent, entries)
{
    public override int OffsetY => 27;
    public override float OffsetX => 0;
    public override int ItemWidth => 155;
    public override int TooggleGroup => 1;
    public override bool AttachPanel => false;
    public override float Scale => 1;
}

/// <summary>A storage tab: its kind's name, and a red dot while the kind holds something new and the tab is not the one shown.</summary>
public sealed class StorageInventTabView : AbsTab<StorageTabType>
{
    public override string GetTabName(StorageTabType tab) => LocalizedTerms.Resolve("STORAGE_TAB_" + tab.ToString().ToUpperInvariant());

    public override void OnMapValue() { }

    // The dot sits in the tab's top right corner, a little in from its edge.
    public override void OnCreated()
    {
        if (notify is not null) notify.Transform.LocalPosition = new System.Numerics.Vector3(155 / 2f - 10, 26 - 10, 0);
    }

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        var player = ItemView.Optional<MainCharacterData>(this);
        notify?.SetActive(!(toggle?.Value ?? false) && player is not null && StorageEntries.HasNew(value, player));
    }
}

/// <summary>Opens the storage window and counts the account's first look at its inventory.</summary>
public sealed class ShowStoragePopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = CoreloopMetrics.ViewInventoryFirstTimeEvent;

    public override string GetAssetPath() => UiPaths.StoragePopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;

    public override void Execute()
    {
        GetOrCreatePopup<StorageWindow>().Show(new EmptyPopupParameter());
        ReportFirstLook(InjectionBinder);
    }

    /// <summary>The account's first look at its inventory, once per account; a failure is logged and nothing else.</summary>
    public static void ReportFirstLook(IInjectionBinder binder)
    {
        try
        {
            if (!binder.TryGetInstance<UserData>(out var user) || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
            binder.TryGetInstance<MetricsTracker>(out var metrics);
            OncePerAccount.Send(metrics, user.MetricData, FirstTimeKey, t => t.Coreloop.ViewInventoryFirstTime(t.Coreloop.CommonParameters(hero)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The red dot of the hub's storage button; it looks again every second while shown.</summary>
public sealed class StorageIconNotify : AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }

    public override bool IsNotify() => MainCharacterData is { } player && StorageEntries.HasAnyNew(player);

    protected override float CheckInterval() => 1f;
}

public sealed class StorageBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder) =>
        commandBinder.Bind<ShowStorageSignal>().To<ShowStoragePopupCmd>();
}

public static class StorageTemplates
{
    public const int PerRow = 10, Rows = 3, CellSize = 114;
    public const string CellPath = "UIPrefabs/Storage/StorageInventItemView";

    /// <summary>A storage cell: the shared item cell with its new mark.</summary>
    [Template(CellPath)]
    private static GameObject Cell()
    {
        var root = UiKit.Root("StorageCell");
        var cell = ScenesTemplates.Cell(root, 104, 3, 0, 0);
        var mark = UiKit.Sprite(cell.GameObject, "NewMark", "icon_notify", 20, 20, 12, 42, 42, UISpriteType.Simple);
        mark.Color = new Color(0.95f, 0.3f, 0.25f);
        return root;
    }

    [Template(UiPaths.StoragePopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("StorageWindow");
        var popup = root.AddComponent<StorageWindow>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("STORAGE_INVENTORY"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        popup.tabAnchor = UiKit.Child(root, "TabAnchor", -490 + 1.5f * 165, 212 - 27);
        // Three rows of ten show at once; more scroll.
        var scroll = UiKit.Child(root, "InventoryGrid", 0, -4);
        var panel = UiKit.Panel(scroll, 1);
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new System.Numerics.Vector4(0, 0, PerRow * CellSize, Rows * CellSize);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        var holder = UiKit.Child(root, "Inventory");
        holder.SetActive(false);
        popup.inventory = holder.AddComponent<StorageInventoryView>();
        popup.inventory.scrollView = view;
        popup.inventory.window = popup;
        holder.SetActive(true);
        popup.lbEmpty = UiKit.Label(root, "lb_empty", string.Empty, TextSizes.Body, 3, 0, 0, 800, 40, UIStyle.TextDim);
        return root;
    }
}

/// <summary>The storage grid: ten columns of the storage cell.</summary>
public sealed class StorageLayout : InventoryGridLayout
{
    public override int Columns() => StorageTemplates.PerRow;
    public override int CellSize() => StorageTemplates.CellSize;
    public override string CellTemplatePath() => StorageTemplates.CellPath;
    public override InventItemView CreateCellView(GameObject cell)
    {
        var view = (StorageInventItemView)CachedWidgetTransfer.ApplyCachedWidgets(cell, typeof(StorageInventItemView));
        view.item = cell.GetComponentInChildren<ItemView>(true);
        view.newMark = cell.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.GameObject.Name == "NewMark")?.GameObject;
        return view;
    }
}

public sealed class StorageInventoryView : InventoryView
{
    private readonly StorageLayout _layout = new();

    public StorageWindow? window;

    public override InventoryGridLayout ItemProvider() => _layout;
    public override int LeftInset() => StorageTemplates.CellSize / 2;
    public override float Scale() => 1f;

    public override void OnDataSet(List<ICollectable> list) { }
}

/// <summary>One storage cell: the holding's reward look and its new mark; drawing it clears the holding's new flag.</summary>
public sealed class StorageInventItemView : InventItemView
{
    public ItemView? item;
    public GameObject? newMark;

    public override void InitCell() { }

    public override void OnSetItem(ICollectable entry)
    {
        var window = GameObject.GetComponentInParent<StorageWindow>(true);
        if (StorageEntries.AdapterOf(entry) is not { } adapter || window is null || item is null) return;
        item.GameObject.SetActive(true);
        item.ShowReward(adapter.CreateRewardLogic(), window.PlayerData, window.ConfigManager);
        // A tap tells about the holding from a reward built afresh, so the information shows it as it stands then.
        item.OnClick = () => ItemView.Optional<ShowItemInfoSignal>(item)?.Dispatch(item.GameObject, adapter.CreateRewardLogic());
        newMark?.SetActive(adapter.IsNew());
        adapter.OnShown(window.PlayerData, window.ConfigManager);
    }
}
