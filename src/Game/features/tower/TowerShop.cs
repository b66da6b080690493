using KV.Feature.WM;

namespace Tower;

/// <summary>
/// One offer of the tower shop, as the character's data keeps it: the product's sheet and id and the purchases
/// made. Its product row and what it grants come from the configuration when the shop is shown.
/// </summary>
public sealed class TowerShopItemData : ShopItemData
{
    [JsonMember] private string? sheet;
    [JsonMember] private int productId;
    [JsonMember] private int purchaseCount;

    private TowerShopProductInfo? _product;
    private AbsRewardLogic? _itemInfo;

    public TowerShopItemData() { }

    public TowerShopItemData(string sheet, TowerShopProductInfo product, AbsRewardLogic itemInfo)
    {
        this.sheet = sheet;
        productId = product.productId;
        _product = product;
        _itemInfo = itemInfo;
    }

    public string? Sheet => sheet;
    public int ProductId => productId;
    public bool IsReady => _product is not null && _itemInfo is not null;

    /// <summary>Finds the product row again after a load; false when the configuration no longer has it.</summary>
    public bool Bind(TowerConfig tower, MainCharacterData character, ConfigManager config)
    {
        if (IsReady) return true;
        _product = tower.GetItemSheet(sheet).FirstOrDefault(p => p.productId == productId);
        var key = new CharacterId(character.GroupId, character.SubId).Text;
        _itemInfo = _product?.CreateReward(config)?.Generate(key, config);
        return IsReady;
    }

    public override int PurchaseCount => purchaseCount;
    public override int MaxPurchase => _product?.MaxPurchase() ?? 0;
    public override ResourceType PriceType => _product?.ParsedCurrency() ?? ResourceType.TowerToken;
    public override int Price => _product?.price ?? 0;
    public override AbsRewardLogic ItemInfo => _itemInfo ?? throw new InvalidOperationException("A tower shop offer was shown before its product was found");

    public override void MarkPurchased() => purchaseCount++;
}

/// <summary>
/// The tower shop: offers drawn, by weight, from the item sheet the season's highest cleared floor has opened, the
/// same for every character of a season (the draw is seeded by the season's start); they renew with the season.
/// </summary>
public sealed class TowerShopItemLogic(MainCharacterData mainCharacterData, ConfigManager configManager, TowerSeasonManager towerSeasonManager) : ShopItemLogic
{
    public override string ShopName => KV.Core.Text.LocalizedTerms.Resolve("TOWER_SHOP");
    public override ShopKind ShopItemType => ShopKind.TowerShop;
    public override bool ShowPage => true;
    public override string Tip => KV.Core.Text.LocalizedTerms.Resolve("TOWER_SHOP_WIL_REFRESH");
    public override RewardSource AddReason => RewardSource.BuyTowerShop;
    public override SpendReason ConsumeReason => SpendReason.BuyTowerShop;
    public override SpendReason RefreshReason => SpendReason.RefreshTowerShop;
    public override bool EnableManualRefresh => false;

    public override (ResourceType Type, int Amount) RefreshPriceInfo =>
        configManager.Get<TowerConfig>().refreshInfo.TryGetValue("1", out var row)
            ? (ConfigParsing.ParseEnum<ResourceType>(row.currency), row.price)
            : (ResourceType.Diamond, 0);

    public override IReadOnlyList<ShopItemData> ShopItemDatas
    {
        get
        {
            var tower = configManager.Get<TowerConfig>();
            return mainCharacterData.TowerModeData.ShopItems.Where(i => i.Bind(tower, mainCharacterData, configManager)).ToList();
        }
    }

    /// <summary>Whole seconds until the season ends, when the offer renews.</summary>
    public override int TimeToRefreshItem =>
        towerSeasonManager.LoadedSeasonInfo ? Math.Max(0, (int)(TowerUtils.GetResetTime(towerSeasonManager) - KV.Core.Mathematics.TimeUtils.UtcNow()).TotalSeconds) : 0;

    public int ItemCount => configManager.Get<TowerConfig>().constants.TryGetValue("1", out var c) ? c.shopItemCount : 0;

    /// <summary>The floor whose sheet the shop draws from: the season's highest cleared floor, or 1.</summary>
    public int ShopFloor => mainCharacterData.TowerModeData.GetHighestCompletedNode()?.DungeonId.Node ?? 1;

    public int RandomSeed => (int)((float)mainCharacterData.TowerModeData.GetCurrentSeasonalData().SeasonStartTime / 1000f);

    /// <summary>The products the offer draws from: the group of the item-unlock row the shop's floor reaches (none when no row does).</summary>
    public List<TowerShopProductInfo> ShopItemProductInfos => configManager.Get<TowerConfig>().GetShopProducts(ShopFloor);

    /// <summary>One shop item per pair of product and reward, in order; the new list replaces the character's offer.</summary>
    public void UpdateListItem(string sheet, List<(TowerShopProductInfo Product, AbsRewardLogic Reward)> pairs) =>
        mainCharacterData.TowerModeData.UpdateListItem(pairs.Select(p => new TowerShopItemData(sheet, p.Product, p.Reward)).ToList());

    public override void GenerateItems(MainCharacterData player, ConfigManager config)
    {
        var sheet = config.Get<TowerConfig>().GetItemUnlockInfo(ShopFloor)?.itemSheet;
        var pool = ShopItemProductInfos;
        var random = new Random(RandomSeed);
        var key = new CharacterId(player.GroupId, player.SubId).Text;
        var pairs = new List<(TowerShopProductInfo, AbsRewardLogic)>();
        foreach (var product in ShopOffer.PickProducts(pool, p => p.weight, ItemCount, random.Next))
        {
            if (product.CreateReward(config)?.Generate(key, config) is { } reward) pairs.Add((product, reward));
        }
        UpdateListItem(sheet ?? string.Empty, pairs);
    }
}

/// <summary>The first opening of the tower shop is counted once per account.</summary>
public sealed class OnShowTowerShopCmd : Command
{
    public override void Execute() => KV.Feature.S.ShopFirstTime.Send(InjectionBinder,
        InjectionBinder.TryGetInstance<KV.ES.MainCharacterData>(out var player) ? player : null,
        KV.ES.CoreloopMetrics.OpenTowerShopFirstTimeEvent, static (m, p) => m.OpenTowerShopFirstTime(p));
}
