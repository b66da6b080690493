using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.E;
using KV.Feature.IT;
using KV.Skills.Utilities;

namespace KV.Feature.SW;

/// <summary>The pages of the storage window.</summary>
public enum StorageTab
{
    Equipment = 0, Materials = 1, Potions = 2, Gems = 3, SkillShards = 4,
}

/// <summary>Opens the storage window.</summary>
public sealed class ShowStoragePopupSignal : Signal;

/// <summary>Opens the storage window and counts the account's first look at its inventory.</summary>
public sealed class ShowStoragePopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = "Coreloop_ViewInventoryFirstTime";

    public override string GetAssetPath() => UiPaths.StoragePopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        GetOrCreatePopup<StorageWindow>().Show();
        try
        {
            if (InjectionBinder.TryGetInstance<UserData>(out var user) && InjectionBinder.TryGetInstance<MainCharacterData>(out var hero))
            {
                InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics);
                OncePerAccount.Send(metrics, user.MetricData, FirstTimeKey, t => t.Track(FirstTimeKey, ProgressParameters.CommonParameters(hero)));
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Accepts the stored entries worth a cell: every item, and stocks that hold something.</summary>
public sealed class HeldEntryFilter : ICollectFilter
{
    public static readonly HeldEntryFilter Instance = new();

    public bool IsSuitableConditions(ICollectEntry entry) => entry switch
    {
        PotionItem potion => potion.GetQuantity() > 0,
        MaterialStock stock => stock.Amount > 0,
        _ => true,
    };
}

/// <summary>Rarest first, then the newest.</summary>
public sealed class RarityComparer : ICollectComparer
{
    public static readonly RarityComparer Instance = new();

    public int Compare(ICollectEntry a, ICollectEntry b)
    {
        var byRarity = RarityOf(b).CompareTo(RarityOf(a));
        return byRarity != 0 ? byRarity : b.CollectId.CompareTo(a.CollectId);
    }

    public static Rarity RarityOf(ICollectEntry entry) => entry switch
    {
        EquipmentCollectData item => item.EquipmentConfigId.Rarity,
        GemCollectData gem => gem.GemId.Rarity,
        SkillShardData shard => shard.Definition.Rarity,
        _ => Rarity.Common,
    };
}

/// <summary>
/// The player's bag, page by page: equipment, materials, potions, gems and skill shards, each a scrolled grid of
/// what the item storage holds, rarest first. An equipment cell opens the item's information.
/// </summary>
public class StorageWindow : BasePopup
{
    public UIWidget? tabAnchor;
    public StorageInventoryView? inventory;
    public UILabel? lbEmpty;

    public StorageTabGrid? Tabs { get; private set; }
    public StorageTab Page { get; private set; }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (Tabs is null && tabAnchor is not null)
        {
            var pages = Enum.GetValues<StorageTab>().Select(t => new TabDefinition<StorageTab>(t, OpenPage)).ToList();
            Tabs = new StorageTabGrid(tabAnchor, pages);
        }
        Tabs?.SetSelected(Page);
        Tabs?.Refresh(null);
        OpenPage(Page);
    }

    /// <summary>Shows one page's entries.</summary>
    public void OpenPage(StorageTab page)
    {
        Page = page;
        Tabs?.SetSelected(page);
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
        var list = Entries(hero.ItemStorage, page);
        if (lbEmpty is not null)
        {
            lbEmpty.GameObject.SetActive(list.Count == 0);
            lbEmpty.Text = LocalizedTerms.Resolve("STORAGE_EMPTY");
        }
        inventory?.Show(list);
    }

    /// <summary>A page's entries, rarest first, without empty stocks.</summary>
    public static List<ICollectEntry> Entries(ItemStorage storage, StorageTab page)
    {
        var filter = HeldEntryFilter.Instance;
        return page switch
        {
            StorageTab.Equipment => storage.List(CollectType.Equipment, RarityComparer.Instance, filter),
            StorageTab.Materials => [.. storage.List(CollectType.EquipmentFragment, null, filter), .. storage.List(CollectType.Dust, null, filter)],
            StorageTab.Potions => storage.List(CollectType.Potion, null, filter),
            StorageTab.Gems => storage.List(CollectType.Gem, RarityComparer.Instance, filter),
            _ => storage.List(CollectType.SkillShard, RarityComparer.Instance, filter),
        };
    }

    /// <summary>A click on a cell: an equipment item opens its information.</summary>
    public void OnCellClicked(ICollectEntry? entry)
    {
        if (entry is not EquipmentCollectData item || Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<MainCharacterData>(out var hero) && binder.TryGetInstance<ShowEquipmentInfoPopupSignal>(out var signal))
            signal.Dispatch(new ShowEquipmentInfoPopupParameter(item, hero, EquipmentInfoMode.Info));
    }
}

public sealed class StorageWindowMediator : Mediator
{
    [Inject] public StorageWindow View { get; set; } = null!;
}

/// <summary>A page tab of the storage window.</summary>
public sealed class StorageTabView : AbsTab<StorageTab>
{
    public override string GetTabName(StorageTab tabValue) => LocalizedTerms.Resolve("STORAGE_TAB_" + tabValue.ToString().ToUpperInvariant());

    public override void OnMapValue() { }
}

/// <summary>The storage window's row of page tabs.</summary>
public sealed class StorageTabGrid(UIWidget parent, IReadOnlyList<TabDefinition<StorageTab>> definitions)
    : TabGrid<StorageTab, StorageTabView>(parent, definitions)
{
    protected override int OffsetY() => 0;
    protected override float OffsetX() => -(Enum.GetValues<StorageTab>().Length - 1) * 100f;
    protected override int ItemWidth() => 190;
    protected override int TooggleGroup() => 41;
    protected override bool AttachPanel() => false;
    protected override float Scale() => 1f;
    protected override int ExtraCellWidth() => 10;
}

/// <summary>The storage window's grid: six columns of the shared cell.</summary>
public sealed class StorageLayout : InventoryGridLayout
{
    public override int Columns() => 6;
    public override int CellSize() => 150;
    public override InventItemView CreateCellView(GameObject cell) => CachedWidgetTransfer.ApplyCachedWidgets(cell, typeof(StorageCell));
}

public sealed class StorageInventoryView : InventoryView
{
    private readonly StorageLayout _layout = new();

    public StorageWindow? window;

    public override InventoryGridLayout Layout() => _layout;
    public override int LeftInset() => 75;

    public override void OnShown(List<ICollectEntry> list)
    {
        if (wrap is null) return;
        foreach (var row in wrap.Rows)
        {
            foreach (var cell in row.Cells)
            {
                if (cell is StorageCell storage) storage.window = window;
            }
        }
    }
}

/// <summary>The storage window's cell: the entry's icon in its rarity's frame, its name and its count or level.</summary>
public sealed class StorageCell : InventItemView
{
    [CachedWidget(CachedWidget.LbName)] public UILabel? lbName;
    [CachedWidget(CachedWidget.LbQuantity)] public UILabel? lbQuantity;
    [CachedWidget(CachedWidget.SpIcon)] public UISprite? spIcon;
    [CachedWidget(CachedWidget.SpBorderRarity)] public UISprite? spBorderRarity;
    [CachedWidget(CachedWidget.SpNotify)] public GameObject? spNotify;

    public StorageWindow? window;

    public override void InitCell() => Kelvaron.Widgets.UIEventListener.Get(GameObject).OnClick += _ => window?.OnCellClicked(Item);

    public override void ShowItem(ICollectEntry item)
    {
        var (name, icon, count) = Describe(item);
        if (lbName is not null) lbName.Text = name;
        if (lbQuantity is not null) lbQuantity.Text = count;
        if (spIcon is not null) spIcon.SpriteName = icon;
        if (spBorderRarity is not null) spBorderRarity.Color = EquipmentUtilities.RarityColor(RarityComparer.RarityOf(item));
        spNotify?.SetActive(item is PotionItem { IsNew: true } or GemCollectData { IsNew: true } or MaterialStock { Buy: true });
    }

    private (string Name, string Icon, string Count) Describe(ICollectEntry item)
    {
        var binder = Context?.InjectionBinder;
        var config = binder is not null && binder.TryGetInstance<ConfigManager>(out var c) ? c : null;
        var hero = binder is not null && binder.TryGetInstance<MainCharacterData>(out var h) ? h : null;
        switch (item)
        {
            case EquipmentCollectData equipment when config is not null && hero is not null:
                var character = EquipmentUtilities.CharacterOf(hero);
                return (EquipmentUtilities.GetName(equipment.EquipmentConfigId, character, config),
                    EquipmentUtilities.GetIconName(equipment.EquipmentConfigId, character, config), EquipmentUtilities.GetLevelText(equipment.Level));
            case FragmentStock fragment:
                return (LocalizedTerms.Resolve("MATERIAL_FRAGMENT"), "icon_fragment", NumberUtils.FormatThousands(fragment.Amount));
            case DustStock dust:
                return (LocalizedTerms.Resolve("MATERIAL_DUST"), "icon_dust", NumberUtils.FormatThousands(dust.Amount));
            case PotionItem potion:
                var type = potion.GetPotionType();
                return (LocalizedTerms.Resolve(type.ToString().ToUpperInvariant() + "_POTION"), "icon_potion_" + type.ToString().ToLowerInvariant(),
                    "x" + NumberUtils.FormatThousands(potion.GetQuantity()));
            case GemCollectData gem:
                return (GameEnumUtils.RarityText(gem.GemId.Rarity) + " " + gem.GemId.StatType, "icon_gem_" + gem.GemId.StatType.ToString().ToLowerInvariant(),
                    LocalizedTerms.Resolve("LEVEL") + " " + gem.Level.ToString(CultureInfo.InvariantCulture));
            case SkillShardData shard:
                return (GameEnumUtils.RarityText(shard.Definition.Rarity) + " " + shard.Definition.SkillType, "icon_skillShard", string.Empty);
            default:
                return (item.CollectType.ToString(), "icon_question", string.Empty);
        }
    }
}
