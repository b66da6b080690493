using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Core.UI;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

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
    public static IStorageEntryAdapter? AdapterOf(ICollectEntry entry) => entry switch
    {
        CardCollectData card => new CardAdapter(card),
        DustStock dust => new StockAdapter(dust, () => new DustRewardLogic(dust.Amount)),
        FragmentStock fragment => new StockAdapter(fragment, () => new FragmentRewardLogic(fragment.Amount)),
        _ => null,
    };

    /// <summary>
    /// The holdings of a tab. Gems, skill shards and potions come with their features and show their empty text;
    /// the other page lists the card stocks (specific, then all), the fragments and the dust, each while above 0.
    /// </summary>
    public static List<ICollectEntry> Of(StorageTabType tab, MainCharacterData player)
    {
        var list = new List<ICollectEntry>();
        if (tab != StorageTabType.Other) return list;
        var inventory = player.InventoryData;
        foreach (var type in new[] { CardType.Specific, CardType.All })
        {
            if (inventory.GetCardStock(type) is { Count: > 0 } card) list.Add(card);
        }
        if (inventory.FragmentStock.Amount > 0) list.Add(inventory.FragmentStock);
        if (inventory.DustStock.Amount > 0) list.Add(inventory.DustStock);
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

    private sealed class StockAdapter(MaterialStock stock, Func<AbsRewardLogic> reward) : IStorageEntryAdapter
    {
        public AbsRewardLogic CreateRewardLogic() => reward();
        public bool IsNew() => stock.Buy;
        public void OnShown(MainCharacterData player, ConfigManager config) => stock.ClearNewFlag();
    }
}

/// <summary>
/// Everything the player holds that is not equipment, in four tabs: a grid of cells (a tap shows the item's
/// information), the tab's empty text, and red dots on the tabs holding something new. Drawing a cell clears
/// that holding's new flag; the mark drawn stays until the cell is drawn again.
/// </summary>
public sealed class StorageWindow : BasePopup
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public readonly List<ItemView> cells = new();
    public readonly List<GameObject> newMarks = new();
    public readonly UISprite?[] tabButtons = new UISprite?[4];
    public readonly GameObject?[] tabDots = new GameObject?[4];
    public UILabel? lbEmpty;

    public StorageTabType CurrentTab { get; private set; } = StorageTabType.Gem;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter) => OnSelectTab(CurrentTab);

    public void OnSelectTab(StorageTabType tab)
    {
        CurrentTab = tab;
        if (!Registered) return;
        var entries = StorageEntries.Of(tab, PlayerData);
        var shown = 0;
        foreach (var entry in entries)
        {
            if (shown >= cells.Count || StorageEntries.AdapterOf(entry) is not { } adapter) continue;
            var cell = cells[shown];
            cell.GameObject.SetActive(true);
            cell.ShowReward(adapter.CreateRewardLogic(), PlayerData, ConfigManager);
            newMarks[shown].SetActive(adapter.IsNew());
            adapter.OnShown(PlayerData, ConfigManager);
            shown++;
        }
        for (var i = shown; i < cells.Count; i++) cells[i].GameObject.SetActive(false);
        if (lbEmpty is not null)
        {
            lbEmpty.GameObject.SetActive(shown == 0);
            lbEmpty.Text = LocalizedTerms.Resolve("STORAGE_" + tab.ToString().ToUpperInvariant() + "_EMPTY");
        }
        for (var i = 0; i < tabButtons.Length; i++)
        {
            var selected = (StorageTabType)i == tab;
            if (tabButtons[i] is { } button)
            {
                button.SpriteName = selected ? "btn_1" : "btn_default";
                button.Color = selected ? Color.White : KV.Feature.BP.BattlePassTemplates.Unselected;
            }
            tabDots[i]?.SetActive(!selected && StorageEntries.HasNew((StorageTabType)i, PlayerData));
        }
    }
}

public sealed class ShowStoragePopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.StoragePopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;
    public override void Execute() => GetOrCreatePopup<StorageWindow>().Show(new EmptyPopupParameter());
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
    public const int PerRow = 10, Rows = 3;

    [Template(UiPaths.StoragePopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("StorageWindow");
        var popup = root.AddComponent<StorageWindow>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("STORAGE_INVENTORY"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        foreach (var tab in Enum.GetValues<StorageTabType>())
        {
            var i = (int)tab;
            var button = UiKit.Button(root, "btn_tab_" + tab, LocalizedTerms.Resolve("STORAGE_TAB_" + tab.ToString().ToUpperInvariant()), 155, 52, 3, -490 + i * 165, 212);
            popup.tabButtons[i] = button;
            popup.tabDots[i] = KV.Feature.BP.BattlePassTemplates.Dot(button.GameObject, 66, 16);
            UiKit.OnClick(button.GameObject, _ => popup.OnSelectTab(tab));
        }
        var grid = UiKit.Child(root, "InventoryGrid", -513, 110);
        for (var i = 0; i < PerRow * Rows; i++)
        {
            var cell = ScenesTemplates.Cell(grid, 104, 3, i % PerRow * 114, -(i / PerRow) * 114);
            popup.cells.Add(cell);
            var mark = UiKit.Sprite(cell.GameObject, "NewMark", "icon_notify", 20, 20, 12, 42, 42, UISpriteType.Simple);
            mark.Color = new Color(0.95f, 0.3f, 0.25f);
            popup.newMarks.Add(mark.GameObject);
        }
        popup.lbEmpty = UiKit.Label(root, "lb_empty", string.Empty, TextSizes.Body, 3, 0, 0, 800, 40, UIStyle.TextDim);
        return root;
    }
}
