using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.TT;

namespace KV.Feature.S;

/// <summary>One item-shop offer to look at and buy: the offer, its shop, and how its grant and payment are logged.</summary>
public sealed class ShopItemInfoParameter(ShopItemData item, ShopKind kind, RewardSource earnReason, SpendReason spendReason) : PopupParameter
{
    public ShopItemData Item { get; } = item;
    public ShopKind Kind { get; } = kind;
    public RewardSource EarnReason { get; } = earnReason;
    public SpendReason SpendReason { get; } = spendReason;
}

public sealed class ShowShopItemInfoPopupSignal : Signal<ShopItemData, ShopKind, RewardSource, SpendReason>;

/// <summary>Asks the shop to sell an offer: the offer, its shop, and how its grant and payment are logged.</summary>
public sealed class BuyShopItemSignal : Signal<ShopItemData, ShopKind, RewardSource, SpendReason>;

/// <summary>An item-shop sale has completed.</summary>
public sealed class ShopItemPurchasedSignal : Signal;

/// <summary>Opens the offer's information with its price, unless the offer is sold out.</summary>
public sealed class ShowShopItemInfoPopupCmd : ShowPopupCmd
{
    [Inject] public ShopItemData Item { get; set; } = null!;
    [Inject] public ShopKind Kind { get; set; }
    [Inject] public RewardSource EarnReason { get; set; }
    [Inject] public SpendReason SpendReason { get; set; }

    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.ShopItemItemInfoPopup;

    public override void Execute()
    {
        if (Item.IsSoldOut) return;
        GetOrCreatePopup<ShopItemItemInfoPopup>().Show(new ShopItemInfoParameter(Item, Kind, EarnReason, SpendReason));
    }
}

/// <summary>
/// One shop offer's details over its price button: equipment in the equipment panel, a gem in the gem panel, a
/// skill shard in the skill shard panel, anything else in the item panel (cell, rarity, type, name, description). The button sends the purchase; a free offer's button reads "CLAIM" without a price.
/// </summary>
public sealed class ShopItemItemInfoPopup : BasePopup
{
    public static readonly Vector3 EquipmentButtonPosition = new(0, -285, 0);
    public static readonly Vector3 ItemButtonPosition = new(0, -285, 0);

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public BuyShopItemSignal BuyShopItemSignal { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public GameObject? content;
    public GameObject? btn_close;

    /// <summary>The equipment panel for a piece of equipment, without its own close and action buttons.</summary>
    public InfoContainer? equipmentInfo;

    public GameObject? equipmentPanel => equipmentInfo?.GameObject;

    /// <summary>The details of an offer that is neither equipment, a gem nor a skill shard.</summary>
    public ItemInfoContainer? itemInfo;

    public GameObject? itemPanel => itemInfo?.GameObject;

    public ButtonPrice? priceButton;

    /// <summary>Where the price button stands under the gem and skill shard panels.</summary>
    public static readonly Vector3 GemButtonPosition = new(0, -308, 0);

    /// <summary>The gem panel for a gem offer; its own buttons and close button stay hidden.</summary>
    public KV.Feature.MT.GemInfoContainer? gemPanel;

    /// <summary>The skill shard panel for a shard offer, without its own frame and close button.</summary>
    public SkillShardInfoContainer? skillShardPanel;

    public ShopItemInfoParameter? Parameter { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (content is not null && equipmentInfo is null)
        {
            equipmentInfo = AssetLoader.InstantiateFromPath(content, UiPaths.EquipmentInfoContainer, keepTemplateScale: true).GetComponent<InfoContainer>();
            if (equipmentInfo is not null)
            {
                equipmentInfo.AddCloseListener(Hide);
                equipmentInfo.btn_close?.SetActive(false);
                equipmentInfo.grid_buttons?.SetActive(false);
                equipmentInfo.table_lock?.SetActive(false);
                equipmentInfo.Hide();
            }
        }
        if (content is not null && priceButton is null)
            priceButton = AssetLoader.InstantiateFromPath(content, UiPaths.ButtonWithPrice, keepTemplateScale: true).GetComponent<ButtonPrice>();
        if (priceButton is not null) ButtonDetector.GetOrAdd(priceButton.GameObject).onClick.Add(_ => Buy());
        if (content is not null && itemInfo is null)
        {
            itemInfo = AssetLoader.InstantiateFromPath(content, UiPaths.ItemInfoContainer, keepTemplateScale: true).GetComponent<ItemInfoContainer>();
            itemInfo?.SetCloseAction(Hide);
            itemInfo?.Hide();
        }
        if (content is null || gemPanel is not null) return;
        gemPanel = AssetLoader.InstantiateFromPath(content, UiPaths.MasteryGemInfoContainer, keepTemplateScale: true).GetComponent<KV.Feature.MT.GemInfoContainer>();
        if (gemPanel is not null)
        {
            gemPanel.AddOnCloseListener(Hide);
            gemPanel.closeObject?.SetActive(false);
            gemPanel.buttonGrid?.GameObject.SetActive(false);
            gemPanel.Hide();
        }
        skillShardPanel = AssetLoader.InstantiateFromPath(content, UiPaths.SkillShardInfoContainer, keepTemplateScale: true).GetComponent<SkillShardInfoContainer>();
        if (skillShardPanel is not null)
        {
            skillShardPanel.AddCloseListener(Hide);
            skillShardPanel.HideFrame();
            skillShardPanel.Hide();
        }
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShopItemInfoParameter p) return;
        Parameter = p;
        equipmentInfo?.Hide();
        itemInfo?.Hide();
        gemPanel?.Hide();
        skillShardPanel?.Hide();
        ShowPrice(p.Item);
        if (p.Item.ItemInfo is global::Gem.GemRewardLogic gem && gemPanel is not null)
        {
            // The gem as it would sit in the first slot of its shape, with its secondary marker.
            var id = gem.GetGemId();
            gemPanel.Show(new MasterySlotKey(1, 1, KV.Feature.MT.MasteryUtils.GetGemShapeOf(id, ConfigManager)), new GemCollectData(-1, id), PresetMode.Pve);
            gemPanel.ShowItemMarker();
            if (priceButton is not null) priceButton.Transform.LocalPosition = GemButtonPosition;
        }
        else if (p.Item.ItemInfo is SkillShardRewardLogic shard && skillShardPanel is not null)
        {
            skillShardPanel.Show(new SkillShardCollectData(-1, shard.GetSkillShardId()), PlayerData, ConfigManager);
            if (priceButton is not null) priceButton.Transform.LocalPosition = GemButtonPosition;
        }
        else if (p.Item.ItemInfo is EquipmentRewardLogic equipment)
        {
            ShowEquipment(equipment);
            if (priceButton is not null) priceButton.Transform.LocalPosition = EquipmentButtonPosition;
        }
        else
        {
            ShowItem(p.Item.ItemInfo);
            if (priceButton is not null) priceButton.Transform.LocalPosition = ItemButtonPosition;
        }
    }

    /// <summary>True while the button is in its claim state (a free offer).</summary>
    public bool IsClaim { get; private set; }

    private void ShowPrice(ShopItemData item)
    {
        if (priceButton is null) return;
        IsClaim = item.Price < 1;
        priceButton.SetTitle(IsClaim ? "[" + KV.Feature.Skills.SkillSetRules.ColourCode(TextStyleId.TextOrange) + "]" + LocalizedTerms.Resolve("CLAIM") + "[-]" : LocalizedTerms.Resolve("BTN_BUY"));
        priceButton.sp_currency?.GameObject.SetActive(!IsClaim);
        priceButton.lb_price?.GameObject.SetActive(!IsClaim);
        priceButton.SetOrangeCaption(IsClaim);
        priceButton.ShowPrice(item.PriceType, item.Price);
    }

    private void ShowEquipment(EquipmentRewardLogic reward)
    {
        if (equipmentInfo is null) return;
        // The piece as it will be once bought: a display item of the offer's kind, at the offer's level.
        var item = new EquipmentCollectData(reward.EquipmentConfigId, -1);
        if (reward.EquipmentCollectData is { } own) item.SetLevel(own.Level);
        equipmentInfo.Show(item, PlayerData, new EquipmentInfoOptions(EquipmentInfoMode.Info), KV.Core.Resources.EffectType.None);
    }

    private void ShowItem(AbsRewardLogic reward) => itemInfo?.Show(reward);

    /// <summary>The price button: ask the shop to sell the shown offer.</summary>
    public void Buy()
    {
        if (Parameter is { } p) BuyShopItemSignal.Dispatch(p.Item, p.Kind, p.EarnReason, p.SpendReason);
    }
}

/// <summary>Hides the offer's information once its sale is done.</summary>
public sealed class ShopItemItemInfoPopupMediator : Mediator
{
    [Inject] public ShopItemItemInfoPopup View { get; set; } = null!;
    [Inject] public ShopItemPurchasedSignal ShopItemPurchasedSignal { get; set; } = null!;

    public override void OnRegister() => ShopItemPurchasedSignal.AddListener(OnBought);
    public override void OnRemove() => ShopItemPurchasedSignal.RemoveListener(OnBought);

    private void OnBought()
    {
        if (IsAlive(View) && View.GameObject.ActiveSelf) View.Hide();
    }
}

public static class ShopItemInfoTemplates
{
    [Template(UiPaths.ShopItemItemInfoPopup)]
    private static GameObject Popup()
    {
        var root = UiKit.Root("ShopItemItemInfoPopup");
        var popup = root.AddComponent<ShopItemItemInfoPopup>();
        var title = ScenesTemplates.Dialog(root, 640, 700, _ => popup.HideWithSound());
        title.Text = ScenesTemplates.Term("ITEM_INFO", "Item");
        popup.btn_close = root.Transform.Find("btn_close")?.GameObject;
        var content = UiKit.Child(root, "Content");
        popup.content = content;

        return root;
    }
}
