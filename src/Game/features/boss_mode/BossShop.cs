namespace KV.Feature.BM;

/// <summary>
/// One offer of the boss shop, as the character's data keeps it: the product's sheet and id and the purchases made.
/// Its product row and what it grants come from the configuration when the shop is shown.
/// </summary>
public sealed class BossShopItem : ShopItemData
{
    [JsonMember] private string? sheet;
    [JsonMember] private int productId;
    [JsonMember] private int purchaseCount;

    private BossShopItemInfo? _product;
    private AbsRewardLogic? _reward;

    public BossShopItem() { }

    public BossShopItem(string sheet, BossShopItemInfo product, AbsRewardLogic reward)
    {
        this.sheet = sheet;
        productId = product.productId;
        _product = product;
        _reward = reward;
    }

    public int ProductId => productId;

    /// <summary>Finds the product row again after a load; false when the configuration no longer has it.</summary>
    public bool Bind(BossModeConfig boss, MainCharacterData character, ConfigManager config)
    {
        if (_product is not null && _reward is not null) return true;
        _product = boss.GetSheet(sheet).FirstOrDefault(p => p.productId == productId);
        _reward = _product is null ? null
            : KV.Core.Gameplay.RewardUtils.CreateRewardLogic(_product.ParsedItemType(), _product.value, _product.quantity, config, false)
                ?.Generate(new CharacterId(character.GroupId, character.SubId).Text, config);
        return _reward is not null;
    }

    public override int PurchaseCount => purchaseCount;
    public override int MaxPurchase => _product?.MaxPurchase() ?? 0;
    public override ResourceType PriceType => _product?.ParsedCurrency() ?? ResourceType.BossToken;
    public override int Price => _product?.price ?? 0;
    public override AbsRewardLogic ItemInfo => _reward ?? throw new InvalidOperationException("A boss shop offer was shown before its product was found");

    public override void MarkPurchased() => purchaseCount++;
}

/// <summary>
/// The boss shop: up to eight offers drawn by weight, without repetition, from the sheet the player's highest
/// cleared adventure stage has opened; kept with the character until a refresh, paid or daily. A sheet that sells
/// for video coins puts one of those first and draws seven more from the whole sheet (where that one may come again).
/// </summary>
public sealed class BossShopItemLogic(MainCharacterData mainCharacterData, ConfigManager configManager) : ShopItemLogic
{
    public const int OfferSize = 8;

    public override string ShopName => LocalizedTerms.Resolve("BOSS_SHOP");
    public override ShopKind ShopItemType => ShopKind.BossShop;
    public override string Tip => LocalizedTerms.Resolve("BOSS_SHOP_WIL_REFRESH");
    public override RewardSource AddReason => RewardSource.BuyBossShop;
    public override SpendReason ConsumeReason => SpendReason.BuyBossShop;
    public override SpendReason RefreshReason => SpendReason.RefreshBossShop;

    public override (ResourceType Type, int Amount) RefreshPriceInfo
    {
        get
        {
            var row = configManager.Get<BossModeConfig>().GetRefreshInfo();
            return (ConfigParsing.ParseEnum<ResourceType>(row.currency), row.price);
        }
    }

    public override IReadOnlyList<ShopItemData> ShopItemDatas
    {
        get
        {
            var boss = configManager.Get<BossModeConfig>();
            return mainCharacterData.BossModeData.ShopItems.Where(i => i.Bind(boss, mainCharacterData, configManager)).ToList();
        }
    }

    /// <summary>The adventure stage whose reach picks the sheet: the highest cleared one, else 1-1 Normal.</summary>
    public DungeonId ReferenceStage() =>
        mainCharacterData.AdventureModeData.HighestClearedNode() is { } node && node.Status >= KV.Feature.WM.NodeStatus.OneStar
            ? node.DungeonId
            : new DungeonId(1, 1, Difficulty.Normal);

    /// <summary>The products of a sheet that sell for video coins, in the sheet's order.</summary>
    public static List<BossShopItemInfo> ShopItemVideo(IEnumerable<BossShopItemInfo> pool) =>
        pool.Where(p => p.ParsedCurrency() == CurrencyType.VideoCoin).ToList();

    /// <summary>The offer's first product: one of the video-coin products drawn by weight, or none when there are none.</summary>
    public static List<BossShopItemInfo> ListItemEx(IReadOnlyList<BossShopItemInfo> videos) =>
        ShopOffer.PickProducts(videos, p => p.weight, 1, total => Kelvaron.Engine.GameRandom.Range(0, total));

    /// <summary>How many products the rest of the offer draws: one fewer when a video-coin product leads it.</summary>
    public static int ItemCount(IReadOnlyList<BossShopItemInfo> videos) => videos.Count > 0 ? OfferSize - 1 : OfferSize;

    public override void GenerateItems(MainCharacterData player, ConfigManager config)
    {
        var boss = config.Get<BossModeConfig>();
        var unlock = boss.GetUnlockInfo(ReferenceStage());
        var pool = unlock is null ? new List<BossShopItemInfo>() : boss.GetSheet(unlock.GetItemSheet());
        var key = new CharacterId(player.GroupId, player.SubId).Text;
        var offer = new List<BossShopItem>();
        var videos = ShopItemVideo(pool);
        var picked = ListItemEx(videos);
        picked.AddRange(ShopOffer.PickProducts(pool, p => p.weight, ItemCount(videos), total => Kelvaron.Engine.GameRandom.Range(0, total)));
        foreach (var product in picked)
        {
            if (KV.Core.Gameplay.RewardUtils.CreateRewardLogic(product.ParsedItemType(), product.value, product.quantity, config, false)?.Generate(key, config) is { } reward)
                offer.Add(new BossShopItem(unlock!.GetItemSheet()!, product, reward));
        }
        player.BossModeData.SetShopItems(offer);
    }
}
