using System.Text;
using KV.Core.Gameplay;
using KV.Events;

namespace KV.Feature.E;

/// <summary>
/// The full screen in which one piece is ascended or evolved: the preview of the change on the left, the pieces
/// that may serve as materials on the right. The logic of the power-up decides every text, count, cost and filter.
/// </summary>
public class PowerUpPopup : BasePopup
{
    /// <summary>The popup made last; the material cells read the choice through it.</summary>
    public static PowerUpPopup? Instance { get; private set; }

    public PowerUpLeftContainer? left;
    public PowerUpRightContainer? right;
    public ResourcesView? resourcesView;

    public MainCharacterData? MainCharacterData => Lookup<MainCharacterData>();
    public ConfigManager? ConfigManager => Lookup<ConfigManager>();

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public ShowPowerUpPopupParameter? Parameter { get; private set; }
    public PowerUpLogic? Logic => Parameter?.Logic;

    /// <summary>The chosen materials, in the order chosen (compared by identity).</summary>
    public List<EquipmentCollectData> Chosen { get; private set; } = new();

    /// <summary>How many times the panels were redrawn (a redraw follows every accepted choice).</summary>
    public int Refreshes { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    public override bool EnableBack() => true;

    public override void ExecuteBack() => OnBack();

    protected override void OnShowPopup<T>(T parameter)
    {
        Chosen = new List<EquipmentCollectData>();
        if (parameter is not ShowPowerUpPopupParameter p) return;
        Parameter = p;
        if (right?.inventory is { } list) list.OnPick = OnCellTapped;
        if (MainCharacterData is { } hero) resourcesView?.ShowResources(hero, [ResourceType.Dust, ResourceType.Gold, ResourceType.Diamond]);
        resourcesView?.GameObject.SetLayerRecursively(GameObject.Layer);
        Refresh();
    }

    public void Refresh()
    {
        if (Logic is not { } logic || MainCharacterData is not { } hero || ConfigManager is not { } config) return;
        Refreshes++;
        resourcesView?.SetTitle(logic.GetTitle());
        left?.ShowPreview(logic, Chosen, hero, config);
        right?.ShowMaterialList(logic, Chosen, hero, config);
    }

    /// <summary>A tap on a material: a chosen one is taken back, another one is chosen.</summary>
    public void OnCellTapped(EquipmentCollectData item)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (IsSelected(item)) binder.GetInstance<DeselectPowerUpMaterialSignal>().Dispatch(item);
        else binder.GetInstance<SelectPowerUpMaterialSignal>().Dispatch(item);
    }

    public bool IsSelected(EquipmentCollectData item) => Chosen.Any(c => ReferenceEquals(c, item));

    public void SelectMaterial(EquipmentCollectData item)
    {
        if (IsSelected(item) || Logic is not { } logic || ConfigManager is not { } config) return;
        var n = logic.GetMaterialCount(config);
        // A single-material power-up replaces its material.
        if (n == 1 && Chosen.Count == 1) Chosen.Clear();
        if (Chosen.Count < n) Chosen.Add(item);
        Refresh();
    }

    public void DeselectMaterial(EquipmentCollectData item)
    {
        var at = Chosen.FindIndex(c => ReferenceEquals(c, item));
        if (at < 0) return;
        Chosen.RemoveAt(at);
        Refresh();
    }

    /// <summary>The action button: the chosen materials go to the power-up's command.</summary>
    public void Submit()
    {
        if (Logic is { } logic && Context?.InjectionBinder is { } binder) logic.Submit(binder, Chosen.ToList());
    }

    /// <summary>
    /// A tap on a material slot of an evolution opens the choice of that slot alone: a filled slot is refilled, an
    /// empty one takes the next material; the choice made there becomes this screen's choice. A filled slot of an
    /// ascension shows its piece's information.
    /// </summary>
    public void OnMaterialSlotTapped(int slot)
    {
        if (ConfigManager is not { } config || Context?.InjectionBinder is not { } binder) return;
        if (Logic is not EvolveLogic logic)
        {
            if (slot >= 0 && slot < PowerUpLeftContainer.MaterialSlots && left?.materials?.cells[slot] is { Reward: { } reward } cell
                && binder.TryGetInstance<ShowItemInfoSignal>(out var info))
                info.Dispatch(cell.GameObject, reward);
            return;
        }
        var count = logic.GetMaterialCount(config);
        if (slot < 0 || slot >= count || !binder.TryGetInstance<ShowSelectMaterialToEvolvePopupSignal>(out var signal)) return;
        signal.Dispatch(new ShowSelectMaterialToEvolvePopupParameter(logic.Item, Chosen.ToList(), Math.Min(slot, Chosen.Count), count, OnMaterialsChosen));
    }

    private void OnMaterialsChosen(List<EquipmentCollectData> materials)
    {
        if (!IsAlive(this)) return;
        Chosen = materials.ToList();
        Refresh();
    }

    public void PlayPowerUpEffect() => left?.PlayEffect();

    /// <summary>Leaving reopens the equipment screen and the comparison last shown.</summary>
    public void OnBack()
    {
        Close();
        if (Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<ShowEquipmentPopupSignal>(out var equipment)) equipment.Dispatch();
        if (binder.TryGetInstance<GlobalData>(out var session) && session.LastComparePopupParameter is { } last
            && binder.TryGetInstance<ShowComparePopupSignal>(out var compare))
            compare.Dispatch(last);
    }
}

/// <summary>What the power-up changes: the cap or the rarity, the piece before and after, the main stat, the power, the sub stats, the material slots and the action.</summary>
public sealed class PowerUpLeftContainer : Behaviour
{
    public const int MaterialSlots = 5;
    public const int StatRows = 4;
    public const float SlotSpacing = 100f;

    public UILabel? lb_header;

    /// <summary>Under the level cap: the limit break met on the way there, with its price.</summary>
    public UILabel? lb_limitBreak;
    public UILabel? lb_currentValue;
    public UILabel? lb_newValue;
    public UILabel? lb_mainStatName;
    public UILabel? lb_mainStatBefore;
    public UILabel? lb_mainStatAfter;
    public UILabel? lb_powerBefore;
    public UILabel? lb_powerAfter;
    public ItemView? currentItem;
    public ItemView? newItem;
    public readonly PowerUpLeftContainerRowView?[] statRows = new PowerUpLeftContainerRowView?[StatRows];
    public PowerUpMaterialContainer? materials;

    /// <summary>The mark on a material slot still to be filled, and its height.</summary>
    public const string EmptyMaterialMark = "hp_icon";
    public const int EmptyMaterialMarkHeight = 26;
    public UISprite? btn_price;
    public UISprite? btn_text;
    public UILabel? lb_price;
    public GameObject? effect;
    /// <summary>Where the start effect of the power-up shown is prepared.</summary>
    public GameObject? wg_effectAnchor;
    public UISprite? sp_background;
    public GameObject? wg_marker;
    public GameObject? wg_statGrid;
    public PowerUpLayoutConfig? sameRarityLayout;
    public PowerUpLayoutConfig? rarityChangeLayout;

    /// <summary>The layout in use: the same-rarity one for an ascension, the rarity-change one for an evolution.</summary>
    public PowerUpLayoutConfig? Layout { get; private set; }

    public EquipmentCollectData? After { get; private set; }
    public CurrencyAmount? Cost { get; private set; }

    /// <summary>The sub-stat rows shown: stat, value now, value after.</summary>
    public List<(StatType Type, double Now, double After)> Rows { get; } = new();

    public void ShowPreview(PowerUpLogic logic, List<EquipmentCollectData> chosen, MainCharacterData hero, ConfigManager config)
    {
        var character = EquipmentUtilities.CharacterOf(hero);
        var item = logic.Item;
        var after = logic.GetPreviewItem(character, config);
        After = after;
        var a = item.EquipmentConfigId;
        var b = after.EquipmentConfigId;

        if (a.Rarity == b.Rarity)
        {
            Set(lb_header, LocalizedTerms.Resolve("LEVEL_CAP"));
            Set(lb_currentValue, EquipmentUtilities.GetMaxLevel(a.Rarity, a.Grade, config).ToString(CultureInfo.InvariantCulture));
            Set(lb_newValue, "[" + Green + "]" + EquipmentUtilities.GetMaxLevel(b.Rarity, b.Grade, config).ToString(CultureInfo.InvariantCulture) + "[-]");
            Set(lb_limitBreak, LimitBreakNote(item, EquipmentUtilities.GetMaxLevel(b.Rarity, b.Grade, config), config));
        }
        else
        {
            Set(lb_header, LocalizedTerms.Resolve("RARITY"));
            Set(lb_limitBreak, string.Empty);
            Set(lb_currentValue, RarityText(a.Rarity));
            Set(lb_newValue, RarityText(b.Rarity));
        }
        ApplyLayout(a.Rarity == b.Rarity ? sameRarityLayout : rarityChangeLayout);

        currentItem?.ShowReward(new EquipmentRewardLogic(item), hero, config);
        newItem?.ShowReward(new EquipmentRewardLogic(after), hero, config);

        materials?.ShowMaterials(chosen, logic.GetMaterialCount(config), logic.GetEmptySlotVisual(hero, config), hero, config);

        Cost = logic.GetCost(config);
        var amount = Cost?.AmountInt ?? 0;
        btn_text?.GameObject.SetActive(amount < 1);
        btn_price?.GameObject.SetActive(amount > 0);
        Caption(btn_text, logic.GetActionCaption());
        Caption(btn_price, logic.GetActionCaption());
        if (lb_price is not null && Cost is { } cost)
            lb_price.Text = RewardTexts.FormatAmount(amount) + " " + LocalizedTerms.Resolve(cost.Currency.ToString().ToUpperInvariant());

        var mainType = EquipmentUtilities.GetMainStatType(a, config);
        Set(lb_mainStatName, EquipmentUtilities.GetStatName(mainType));
        Set(lb_mainStatBefore, RewardTexts.FormatAmount((int)EquipmentUtilities.GetMainStat(item, character, config)));
        Set(lb_mainStatAfter, RewardTexts.FormatAmount((int)EquipmentUtilities.GetMainStat(after, character, config)));
        Set(lb_powerBefore, RewardTexts.FormatAmount(PowerRating.RatePlayer(hero, config)));
        Set(lb_powerAfter, RewardTexts.FormatAmount(PowerRating.Rate(StatCalculator.ComputeStats(hero, config, [after]), config)));

        Rows.Clear();
        for (var i = 0; i < StatRows; i++)
        {
            var row = statRows[i];
            if (i >= a.SubStats.Count)
            {
                row?.Hide();
                continue;
            }
            var sub = a.SubStats[i];
            if (Layout is { showStatRows: false })
            {
                row?.Hide();
                continue;
            }
            var now = EquipmentUtilities.GetSubStatValue(sub, a.Rarity, character, config);
            var same = b.SubStats.FirstOrDefault(s => s.StatType == sub.StatType);
            var then = same is null ? 0 : EquipmentUtilities.GetSubStatValue(same, b.Rarity, character, config);
            Rows.Add((sub.StatType, now, then));
            row?.ShowStatRow(sub.StatType, now, then);
        }
        effect?.SetActive(false);
        // The start effect of this power-up, ready for its success.
        if (PreparedEffect is not null) EngineObject.Destroy(PreparedEffect);
        PreparedEffect = wg_effectAnchor is null ? null
            : KV.Core.Effects.EffectTypeExtension.Instantiate(logic.GetStartEffect(), wg_effectAnchor, 3, true, true);
    }

    /// <summary>
    /// The limit break the piece meets on its way to the new cap, with its price ("Limit break at Lv 9 on the way:
    /// 444 Gold"), so the cap promised is not met by a stop unexplained; empty when none lies on the way.
    /// </summary>
    public static string LimitBreakNote(EquipmentCollectData item, int newCap, ConfigManager config)
    {
        var at = EquipmentUtilities.GetLimitBreakLevel(item, config);
        if (at < 0 || at >= newCap) return string.Empty;
        var gold = EquipmentUtilities.GetLevelUpGold(item.EquipmentConfigId, at + 1, config);
        var price = RewardTexts.FormatAmount(gold.AmountInt) + " " + LocalizedTerms.Resolve(gold.Currency.ToString().ToUpperInvariant());
        return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("LIMIT_BREAK_ON_THE_WAY"), at, price);
    }

    /// <summary>The start effect prepared for the power-up shown, played when it succeeds.</summary>
    public GameObject? PreparedEffect { get; private set; }

    /// <summary>Puts the background and the four anchors where the layout says; none keeps the template's places.</summary>
    public void ApplyLayout(PowerUpLayoutConfig? layout)
    {
        Layout = layout;
        if (layout is null) return;
        if (sp_background is not null && layout.background is { Length: > 0 } background) sp_background.SpriteName = background;
        if (currentItem is not null) currentItem.Transform.LocalPosition = layout.currentItemPosition;
        if (newItem is not null) newItem.Transform.LocalPosition = layout.newItemPosition;
        if (wg_marker is not null) wg_marker.Transform.LocalPosition = layout.markerPosition;
        if (wg_statGrid is not null) wg_statGrid.Transform.LocalPosition = layout.statGridPosition;
    }

    /// <summary>The success flash over the preview.</summary>
    public void PlayEffect()
    {
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(PreparedEffect);
        if (effect is null) return;
        effect.SetActive(true);
        if (effect.GetComponent<UISprite>() is { } flash)
        {
            flash.Alpha = 1f;
            TweenAlpha.Begin(effect, 0.6f, 0f);
        }
    }

    private static string RarityText(Rarity rarity) =>
        "[" + EquipmentUtilities.RarityHex(rarity) + "]" + KV.Skills.Utilities.TextUtils.ToTitleCase(LocalizedTerms.Resolve(rarity.ToString().ToUpperInvariant())) + "[-]";

    private const string Green = "7CE07C", Red = "EE5544", Default = "FFFFFF";

    private static void Set(UILabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void Caption(UISprite? button, string text)
    {
        if (button?.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label) label.Text = text;
    }
}

/// <summary>The pieces that may serve as materials, with the caption, the requirement tip and a note when there are none.</summary>
/// <summary>One sub-stat row of the power-up preview: the stat's name, its value now and its value after.</summary>
public sealed class PowerUpLeftContainerRowView : Behaviour
{
    public UILabel? lb_name;
    public UILabel? lb_now;
    public UILabel? lb_after;

    /// <summary>Shows the row; the value after is green when it grows and red when it falls.</summary>
    public void ShowStatRow(StatType statType, double now, double after)
    {
        GameObject.SetActive(true);
        EquipmentUtilities.ShowLbStatName(lb_name, statType);
        EquipmentUtilities.ShowLbStatValue(lb_now, now, statType, true);
        if (lb_after is not null)
        {
            var colour = after > now ? Green : after < now ? Red : Default;
            lb_after.Text = "> [" + colour + "]" + EquipmentUtilities.GetStatValueText(after, statType, true) + "[-]";
        }
    }

    public void Hide() => GameObject.SetActive(false);

    private const string Green = "7CE07C", Red = "EE5544", Default = "FFFFFF";
}

/// <summary>The material slots of the power-up preview: the chosen pieces, then the open slots still to fill.</summary>
public sealed class PowerUpMaterialContainer : Behaviour
{
    public const int MaterialSlots = PowerUpLeftContainer.MaterialSlots;
    public const float SlotSpacing = PowerUpLeftContainer.SlotSpacing;
    public const string EmptyMaterialMark = PowerUpLeftContainer.EmptyMaterialMark;
    public const int EmptyMaterialMarkHeight = PowerUpLeftContainer.EmptyMaterialMarkHeight;

    public readonly ItemView?[] cells = new ItemView?[MaterialSlots];

    public void ShowMaterials(List<EquipmentCollectData> chosen, int count, ItemVisualInfo empty, MainCharacterData hero, ConfigManager config)
    {
        for (var i = 0; i < MaterialSlots; i++)
        {
            if (cells[i] is not { } cell) continue;
            if (i >= count)
            {
                cell.GameObject.SetActive(false);
                continue;
            }
            var shown = Math.Min(count, MaterialSlots);
            cell.Transform.LocalPosition = cell.Transform.LocalPosition with { X = (i - (shown - 1) / 2f) * SlotSpacing };
            if (i < chosen.Count)
            {
                cell.ShowReward(new EquipmentRewardLogic(chosen[i]), hero, config);
                continue;
            }
            // An open slot: the piece it wants in shadow, marked as a place to fill.
            empty.Overlay = new AtlasIconSpec(EmptyMaterialMark, KV.Core.Resources.AtlasNames.ICON_ATLAS, EmptyMaterialMarkHeight);
            cell.Show(empty);
        }
    }

}

public sealed class PowerUpRightContainer : Behaviour
{
    public UILabel? lb_caption;
    public UILabel? lb_tip;
    public GameObject? wg_empty;
    public PowerUpInventoryView? inventory;

    public void ShowMaterialList(PowerUpLogic logic, List<EquipmentCollectData> chosen, MainCharacterData hero, ConfigManager config)
    {
        if (lb_caption is not null) lb_caption.Text = logic.GetSelectCaption();
        var list = hero.InventoryData.Query(CollectType.Equipment, logic.GetMaterialSorter(hero, config), logic.GetMaterialFilter(hero, config));
        if (inventory is not null)
        {
            inventory.Hero = hero;
            inventory.Config = config;
            inventory.IsMarked = piece => chosen.Any(c => ReferenceEquals(c, piece));
            inventory.Show(list);
        }
        if (lb_tip is not null) lb_tip.Text = logic.Tip(EquipmentUtilities.CharacterOf(hero), config);
        wg_empty?.SetActive(list.Count == 0);
    }
}

/// <summary>Connects the power-up popup to the material choice and to the success of its command.</summary>
public sealed class PowerUpPopupMediator : Mediator
{
    [Inject] public PowerUpPopup View { get; set; } = null!;
    [Inject] public SelectPowerUpMaterialSignal SelectPowerUpMaterialSignal { get; set; } = null!;
    [Inject] public DeselectPowerUpMaterialSignal DeselectPowerUpMaterialSignal { get; set; } = null!;
    [Inject] public EvolveDoneSignal EvolveDoneSignal { get; set; } = null!;
    [Inject] public AscendDoneSignal AscendDoneSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(SelectPowerUpMaterialSignal, OnSelect);
        Listen(DeselectPowerUpMaterialSignal, OnDeselect);
        Listen(EvolveDoneSignal, OnDone);
        Listen(AscendDoneSignal, OnDone);
    }

    private bool Showing => IsAlive(this) && IsAlive(View) && View.GameObject.ActiveSelf;

    private void OnSelect(EquipmentCollectData item)
    {
        if (Showing) View.SelectMaterial(item);
    }

    private void OnDeselect(EquipmentCollectData item)
    {
        if (Showing) View.DeselectMaterial(item);
    }

    private void OnDone()
    {
        if (Showing) View.PlayPowerUpEffect();
    }
}

/// <summary>One layout of the power-up preview: its background and where the pieces, the marker and the stat rows sit.</summary>
public sealed class PowerUpLayoutConfig
{
    public string? background;
    public System.Numerics.Vector3 currentItemPosition;
    public System.Numerics.Vector3 markerPosition;
    public System.Numerics.Vector3 newItemPosition;
    public System.Numerics.Vector3 statGridPosition;
    public bool showStatRows = true;
}
