namespace AltarOfDarkness;

/// <summary>
/// One offer of the altar shop as the character's data keeps it: the product's sheet and id and the purchases
/// made (one at most). Its product row and the reward it grants are found again from the configuration.
/// </summary>
public sealed class AltarShopItem : ShopItemData
{
    [JsonMember] private string? sheet;
    [JsonMember] private int productId;
    [JsonMember] private int purchaseCount;

    private ShopItemProductInfo? _info;
    private AbsRewardLogic? _reward;

    public AltarShopItem() { }

    public AltarShopItem(string sheet, ShopItemProductInfo info, AbsRewardLogic reward)
    {
        this.sheet = sheet;
        productId = info.productId;
        _info = info;
        _reward = reward;
    }

    public string? Sheet => sheet;
    public int ProductId => productId;
    public ShopItemProductInfo? Info => _info;

    /// <summary>Finds the product row again after a load; false when the configuration no longer has it.</summary>
    public bool Bind(AltarOfDarknessConfig altar, MainCharacterData character, ConfigManager config)
    {
        if (_info is not null && _reward is not null) return true;
        _info = altar.GetSheet(sheet).FirstOrDefault(p => p.productId == productId);
        _reward = _info is null ? null : AltarShopConfig.MakeReward(_info, character, config);
        return _reward is not null;
    }

    public override int PurchaseCount => purchaseCount;
    public override int MaxPurchase => 1;
    public override ResourceType PriceType => _info is null ? ResourceType.AltarToken : _info.ParsedCurrency();
    public override int Price => _info?.price ?? 0;
    public override AbsRewardLogic ItemInfo => _reward ?? throw new InvalidOperationException("An altar shop offer was shown before its product was found");

    public override void MarkPurchased() => purchaseCount++;
}

/// <summary>
/// The altar shop: a free item, an item paid with video coins and six paid items (one more for each of the first
/// two that the tier lacks), drawn by weight from the item sheet of the tier that the highest altar node cleared
/// has reached, kept with the character until the next refresh; each can be bought once.
/// </summary>
public sealed class AltarShopConfig(MainCharacterData mainCharacterData, ConfigManager configManager) : ShopItemLogic
{
    public const int PaidItems = 6;

    private AltarOfDarknessConfig Altar => configManager.Get<AltarOfDarknessConfig>();

    public override string ShopName => LocalizedTerms.Resolve("ALTAR_OF_DARKNESS_SHOP");
    public override ShopKind ShopItemType => ShopKind.AltarShop;
    public override string Tip => LocalizedTerms.Resolve("ALTAR_SHOP_ITEM_WILL_REFRESH_IN");
    public override RewardSource AddReason => RewardSource.BuyAltarShop;
    public override SpendReason ConsumeReason => SpendReason.BuyAltarShop;
    public override SpendReason RefreshReason => SpendReason.RefreshAltarShop;
    public override (ResourceType Type, int Amount) RefreshPriceInfo => (ResourceType.Diamond, Altar.GetConstant().refreshPrice);
    public override string Description => HintText();

    public override IReadOnlyList<ShopItemData> ShopItemDatas
    {
        get
        {
            var altar = Altar;
            return mainCharacterData.AltarOfDarknessData.ShopItems.Where(i => i.Bind(altar, mainCharacterData, configManager)).ToList();
        }
    }

    /// <summary>The node whose tier the pools come from: the highest completed altar node, else map 0 node 0 (only a tier without node matches).</summary>
    public DungeonId PoolNode() =>
        mainCharacterData.AltarOfDarknessData.GetHighestCompletedNode()?.DungeonId ?? new DungeonId(0, 0, Difficulty.Normal);

    public List<ShopItemProductInfo> Products() => Altar.GetUnlockedProducts(PoolNode());

    public List<ShopItemProductInfo> PaidPool() => Products().Where(p => p.price > 0 && p.ParsedCurrency() != CurrencyType.VideoCoin).ToList();
    public List<ShopItemProductInfo> FreePool() => Products().Where(p => p.price < 1).ToList();
    public List<ShopItemProductInfo> VideoPool() => Products().Where(p => p.ParsedCurrency() == CurrencyType.VideoCoin).ToList();

    public int ItemCount() => PaidItems + (FreePool().Count == 0 ? 1 : 0) + (VideoPool().Count == 0 ? 1 : 0);

    /// <summary>A new offer: one free item, one video item, then <see cref="ItemCount"/> distinct paid items; purchases start at 0.</summary>
    public override void GenerateItems(MainCharacterData player, ConfigManager config)
    {
        var sheet = Altar.GetCurrentUnlockInfo(PoolNode())?.itemSheet ?? string.Empty;
        int Below(int total) => Kelvaron.Engine.GameRandom.Range(0, total);
        var drawn = new List<ShopItemProductInfo>();
        drawn.AddRange(ShopOffer.PickProducts(FreePool(), p => p.weight, 1, Below));
        drawn.AddRange(ShopOffer.PickProducts(VideoPool(), p => p.weight, 1, Below));
        drawn.AddRange(ShopOffer.PickProducts(PaidPool(), p => p.weight, ItemCount(), Below));
        var offer = new List<AltarShopItem>();
        foreach (var info in drawn)
        {
            if (MakeReward(info, player, config) is { } reward) offer.Add(new AltarShopItem(sheet, info, reward));
        }
        player.AltarOfDarknessData.ShopItems = offer;
    }

    /// <summary>
    /// The hint under the title: which altar node's clear brings better items, from the tier of the highest unlocked
    /// node; empty in the best tier.
    /// </summary>
    public string HintText()
    {
        var altar = Altar;
        var highest = mainCharacterData.AltarOfDarknessData.GetHighestUnlockedNode()?.DungeonId ?? new DungeonId(0, 0, Difficulty.Normal);
        if (altar.GetCurrentUnlockInfo(highest) is not { } current) return string.Empty;
        var currentNode = current.RequiredNode();
        ItemUnlockInfo? better = null;
        foreach (var tier in altar.AllUnlockInfos())
        {
            var node = tier.RequiredNode();
            if (node.Ordinal <= currentNode.Ordinal) continue;
            if (better is null || node.Ordinal < better.RequiredNode().Ordinal) better = tier;
        }
        return better is null
            ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("CLEAR_NODE_UNLOCK_BETTER_ITEM_FORMAT"), KV.Feature.WM.WorldMapUtils.DungeonTitle(better.RequiredNode()));
    }

    public static AbsRewardLogic? MakeReward(ShopItemProductInfo info, MainCharacterData character, ConfigManager config) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(info.ParsedItemType(), info.value, info.quantity, config, false)
            ?.Generate(new CharacterId(character.GroupId, character.SubId).Text, config);
}
