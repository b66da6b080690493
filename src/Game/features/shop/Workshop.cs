using KV.Core.Gameplay;
using KV.Feature.E;
using KV.Flow;

namespace KV.Feature.S;

/// <summary>An entry of a weighted draw: an id, its weight and what it stands for.</summary>
public sealed record WeightedItem(int Id, int Weight, object? Payload);

/// <summary>
/// Draws items by weight without replacement through a sum tree: node i holds item i, its own weight and the
/// weight of its subtree, so each pick walks one path from the root.
/// </summary>
public static class WeightedPicker
{
    private sealed class Node
    {
        public int Own;
        public int Subtree;
        public WeightedItem? Item;
    }

    /// <summary>
    /// <paramref name="n"/> items in draw order. The draw stops early, with what it has, once the weights left sum to
    /// 0 (or less): nothing can be drawn from them, and a zero-weight item is never returned.
    /// </summary>
    public static List<WeightedItem> Pick(IReadOnlyList<WeightedItem> items, int n)
    {
        var m = items.Count;
        var nodes = new Node[m + 1];
        nodes[0] = new Node();
        for (var i = 1; i <= m; i++)
        {
            var weight = Math.Max(0, items[i - 1].Weight);
            nodes[i] = new Node { Own = weight, Subtree = weight, Item = items[i - 1] };
        }
        for (var c = m; c >= 2; c--) nodes[c / 2].Subtree += nodes[c].Subtree;

        var picked = new List<WeightedItem>(Math.Max(0, Math.Min(n, m)));
        for (var k = 0; k < n && m > 0; k++)
        {
            var total = nodes[1].Subtree;
            if (total <= 0)
            {
                if (k == 0) Log.Error("Weighted pick from items whose weights sum to " + total);
                break;
            }
            var r = GameRandom.Range(0, total);
            var d = 1;
            while (true)
            {
                if (r < nodes[d].Own) break;
                r -= nodes[d].Own;
                var left = 2 * d;
                if (left <= m && r < nodes[left].Subtree) d = left;
                else
                {
                    if (left <= m) r -= nodes[left].Subtree;
                    d = left + 1;
                }
            }
            var weight = nodes[d].Own;
            picked.Add(nodes[d].Item!);
            nodes[d].Own = 0;
            for (var a = d; a >= 1; a /= 2) nodes[a].Subtree -= weight;
        }
        return picked;
    }
}

/// <summary>One workshop offer: its product row, the reward rolled from it, its discount and whether it was bought.</summary>
public sealed class WorkshopItem
{
    [JsonMember] private ShopItemConfig? shopItemConfig;
    [JsonMember] private AbsRewardLogic? itemInfo;
    [JsonMember] private float discount;
    [JsonMember] private int purchaseCount;

    public WorkshopItem() { }

    public WorkshopItem(ShopItemProductInfo? row, AbsRewardLogic? reward)
    {
        shopItemConfig = row;
        itemInfo = reward;
    }

    [JsonIgnoreMember] public ShopItemProductInfo? Row => shopItemConfig;
    [JsonIgnoreMember] public float Discount => discount;

    public ResourceAmount BasePrice() =>
        ShopUtils.Amount(shopItemConfig?.ParsedCurrency() ?? ResourceType.Undefined, shopItemConfig?.price ?? 0);

    /// <summary>The discounted price, never below 1 once discounted.</summary>
    public ResourceAmount PriceInfo()
    {
        var price = shopItemConfig?.price ?? 0;
        var type = shopItemConfig?.ParsedCurrency() ?? ResourceType.Undefined;
        if (discount <= 0) return ShopUtils.Amount(type, price);
        return ShopUtils.Amount(type, Math.Max((int)((1 - discount) * price), 1));
    }

    public int PriceAmount => PriceInfo().Amount is { } text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;

    public int MaxPurchase => 1;
    public int PurchaseCount => purchaseCount;
    public bool IsSoldOut => purchaseCount >= MaxPurchase;
    public void Purchase() => purchaseCount++;
    public AbsRewardLogic? ItemInfo() => itemInfo;
    public void SetDiscount(float fraction) => discount = fraction;
}

/// <summary>
/// The workshop's logic for the item-shop machinery: its rows, its extras (one free and one video-coin offer), the
/// discount roll and the texts. <see cref="Roll"/> does the offer roll as the machinery drives it.
/// </summary>
public sealed class WorkshopShopLogic(MainCharacterData player, ConfigManager config)
{
    public const string ShopNameKey = "WORKSHOP";
    public const string TipKey = "WORKSHOP_ITEM_WILL_REFRESH_IN";
    public const string UnlockHintKey = "CLEAR_NODE_UNLOCK_BETTER_ITEM_FORMAT";

    private WorkshopConfig Table => config.Get<WorkshopConfig>();
    private string CharacterId => EquipmentUtilities.CharacterOf(player).Text;

    public List<WorkshopItem> ShopItemDatas => player.WorkshopData.Items;
    public ResourceAmount RefreshPriceInfo => ShopUtils.Amount(ResourceType.Diamond, Table.Constants?.RefreshPrice ?? 0);
    public SpendReason RefreshReason => SpendReason.RefreshWorkshop;
    public SpendReason ConsumeReason => SpendReason.BuyWorkshop;
    public RewardSource AddReason => RewardSource.BuyWorkshop;
    public ShopKind ShopItemType => ShopKind.Workshop;
    public string ShopName => LocalizedTerms.Resolve(ShopNameKey);
    public string Tip => LocalizedTerms.Resolve(TipKey);

    private List<ShopItemProductInfo> SheetRows() => Table.GetUnlockedProducts(WorkshopProgress.HighestNode(player));

    public List<ShopItemProductInfo> ShopItemProductInfos =>
        SheetRows().Where(r => r.price > 0 && r.ParsedCurrency() != ResourceType.VideoCoin).ToList();

    private List<ShopItemProductInfo> FreeRows => SheetRows().Where(r => r.price < 1).ToList();
    private List<ShopItemProductInfo> VideoRows => SheetRows().Where(r => r.price > 0 && r.ParsedCurrency() == ResourceType.VideoCoin).ToList();

    public int ItemCount => 6 + (FreeRows.Count == 0 ? 1 : 0) + (VideoRows.Count == 0 ? 1 : 0);

    /// <summary>One free and one video-coin row, each chosen by weight, with their rewards generated.</summary>
    public List<(ShopItemProductInfo Row, AbsRewardLogic? Reward)> ListItemExtras()
    {
        var extras = new List<(ShopItemProductInfo, AbsRewardLogic?)>();
        foreach (var group in new[] { FreeRows, VideoRows })
        {
            if (group.Count == 0) continue;
            var picked = WeightedPicker.Pick(group.Select(r => new WeightedItem(r.productId, r.weight, r)).ToList(), 1);
            foreach (var item in picked) extras.Add(((ShopItemProductInfo)item.Payload!, RewardOf((ShopItemProductInfo)item.Payload!)));
        }
        return extras;
    }

    private AbsRewardLogic? RewardOf(ShopItemProductInfo row) =>
        RewardUtils.CreateRewardLogic(row.ParsedItemType(), row.value, row.quantity, config, false)?.Generate(CharacterId, config);

    /// <summary>The offer roll: the extras, then ItemCount rows drawn by weight, then the discounts; replaces the offers.</summary>
    public void Roll()
    {
        var pairs = ListItemExtras();
        var rows = ShopItemProductInfos;
        foreach (var item in WeightedPicker.Pick(rows.Select(r => new WeightedItem(r.productId, r.weight, r)).ToList(), Math.Min(ItemCount, rows.Count)))
        {
            var row = (ShopItemProductInfo)item.Payload!;
            pairs.Add((row, RewardOf(row)));
        }
        UpdateListItem(pairs);
    }

    /// <summary>One offer per pair, the discount roll, and the new list in place of the old one.</summary>
    public void UpdateListItem(List<(ShopItemProductInfo Row, AbsRewardLogic? Reward)> pairs)
    {
        var offers = pairs.Select(p => new WorkshopItem(p.Row, p.Reward)).ToList();
        if (Table.Constants is { } constants && constants.DiscountValues.Count > 0)
        {
            var candidates = new List<int>();
            for (var i = 0; i < offers.Count; i++)
            {
                if (offers[i].PriceAmount > 0) candidates.Add(i);
            }
            var count = GameRandom.Range(constants.MinDiscountedItems, constants.MaxDiscountedItems + 1);
            for (var k = 0; k < count && candidates.Count > 0; k++)
            {
                var position = GameRandom.Range(0, candidates.Count);
                var discount = constants.DiscountValues[GameRandom.Range(0, constants.DiscountValues.Count)];
                offers[candidates[position]].SetDiscount((float)discount);
                candidates.RemoveAt(position);
            }
        }
        player.WorkshopData.Replace(offers);
    }

    /// <summary>The text that names the next tier's node, or empty when the player is on the last tier.</summary>
    public string UnlockHint()
    {
        var table = Table;
        var current = table.GetCurrentUnlockInfo(WorkshopProgress.HighestNode(player));
        if (current is null) return string.Empty;
        var currentNode = current.RequiredNode();
        var next = table.AllUnlockInfos().Select(i => i.RequiredNode()).Where(n => n.Ordinal > currentNode.Ordinal)
            .OrderBy(n => n.Ordinal).FirstOrDefault();
        return next is null ? string.Empty
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.Resolve(UnlockHintKey), DungeonNames.NameOf(next));
    }
}

/// <summary>
/// The player's highest adventure node with a stage above 0, as far as the save knows it: the adventure progress
/// record comes with the adventure map, so until then it is the last dungeon played (1-1 Normal before any).
/// </summary>
public static class WorkshopProgress
{
    public static DungeonId HighestNode(MainCharacterData player) =>
        player.LastDungeonPlayed is { Node: > 0 } last ? last : new DungeonId(1, 1, Difficulty.Normal);
}

/// <summary>Opens the workshop: rolls the offers when there are none yet, then asks for the item-shop popup.</summary>
public sealed class OpenWorkshopCmd : Command
{
    public const string FirstTimeEvent = CoreloopMetrics.OpenWorkShopFirstTimeEvent;

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowItemShopPopupSignal ShowItemShop { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;

    public override void Execute()
    {
        var logic = new WorkshopShopLogic(PlayerData, ConfigManager);
        if (logic.ShopItemDatas.Count == 0)
        {
            WorkshopRoll.Run(PlayerData, logic);
            Save.Save(SaveLevel.Lazy);
        }
        ShowItemShop.Dispatch(logic);
        ShopFirstTime.Send(InjectionBinder, PlayerData, FirstTimeEvent, static (m, p) => m.OpenWorkShopFirstTime(p));
    }
}

/// <summary>The workshop roll seeded from the player's item-shop seeds, then the generator reseeded from the clock.</summary>
public static class WorkshopRoll
{
    public static void Run(MainCharacterData player, WorkshopShopLogic logic)
    {
        KV.Feature.MS.ShopRewards.RunSeeded(player, ShopKind.Workshop, logic.Roll);
    }
}

/// <summary>A one-off analytics event: sent while the account's counter of it is 0 or less, then counted.</summary>
public static class ShopFirstTime
{
    /// <summary>
    /// Counts <paramref name="name"/> on the account the first time and hands the core-loop common set to
    /// <paramref name="send"/>, the event's core-loop operation; without a player the look is counted only.
    /// </summary>
    public static void Send(IInjectionBinder binder, MainCharacterData? player, string name, Action<CoreloopMetrics, MetricParameters> send)
    {
        try
        {
            if (!binder.TryGetInstance<UserData>(out var account) || account.MetricData.MetricCount(name) > 0) return;
            account.MetricData.CountMetric(name);
            if (player is not null) EquipmentReports.Send(binder, player, (t, p) => send(t.Coreloop, p));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>One workshop offer as the item-shop popup shows it.</summary>
public sealed class WorkshopShopItem(WorkshopItem item) : KV.Feature.MS.ShopItemData
{
    public WorkshopItem Item { get; } = item;
    public override int PurchaseCount => Item.PurchaseCount;
    public override int MaxPurchase => Item.MaxPurchase;
    public override ResourceType PriceType => Item.PriceInfo().Type;
    public override int Price => Item.PriceAmount;
    public override int ListPrice => int.TryParse(Item.BasePrice().Amount, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    public override float SaleOff => Item.Discount;
    public override AbsRewardLogic ItemInfo => Item.ItemInfo() ?? new GoldRewardLogic(0);
    public override void MarkPurchased() => Item.Purchase();
}

/// <summary>The workshop as an item shop of the shared item-shop popup.</summary>
public sealed class WorkshopShopItemLogic(WorkshopShopLogic logic, MainCharacterData player) : KV.Feature.MS.ShopItemLogic
{
    public WorkshopShopLogic Logic { get; } = logic;
    public override string ShopName => Logic.ShopName;
    public override ShopKind ShopItemType => Logic.ShopItemType;
    public override IReadOnlyList<KV.Feature.MS.ShopItemData> ShopItemDatas => Logic.ShopItemDatas.Select(i => (KV.Feature.MS.ShopItemData)new WorkshopShopItem(i)).ToList();
    public override string Tip => Logic.Tip;
    public override string Description => Logic.UnlockHint();
    public override RewardSource AddReason => Logic.AddReason;
    public override SpendReason ConsumeReason => Logic.ConsumeReason;
    public override (ResourceType Type, int Amount) RefreshPriceInfo =>
        (Logic.RefreshPriceInfo.Type, int.TryParse(Logic.RefreshPriceInfo.Amount, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0);
    public override SpendReason RefreshReason => Logic.RefreshReason;
    public override void GenerateItems(MainCharacterData character, ConfigManager config) => new WorkshopShopLogic(player, config).Roll();
}

/// <summary>Shows the workshop's offers in the shared item-shop popup.</summary>
public sealed class ShowWorkshopItemShopCmd : Command
{
    [Inject] public WorkshopShopLogic Logic { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public KV.Feature.MS.ShowShopItemPopupSignal ShowShopItemPopupSignal { get; set; } = null!;

    public override void Execute() => ShowShopItemPopupSignal.Dispatch(new KV.Feature.MS.ShopPopupParameter(new WorkshopShopItemLogic(Logic, PlayerData)));
}
