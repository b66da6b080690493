using KV.Feature.E;

namespace KV.Feature.S;

/// <summary>The shop's balances, prices, banner windows and keys.</summary>
public static class ShopUtils
{
    /// <summary>The player's amount of a resource the shop prices in; 0 for the resources the shop never asks for.</summary>
    public static int Balance(ResourceType type, MainCharacterData player) => type switch
    {
        ResourceType.Gold or ResourceType.Diamond or ResourceType.Fragment or ResourceType.Dust or ResourceType.BossToken
            or ResourceType.TowerToken or ResourceType.CardAll or ResourceType.CardSpecific
            => ResourceBalances.Balance(player, type, default),
        _ => 0,
    };

    public static ResourceAmount Amount(ResourceType type, int amount) => new(type, amount.ToString(CultureInfo.InvariantCulture));

    /// <summary>The price of a draw of <paramref name="quantity"/> cards; null when the banner has no price row.</summary>
    public static ResourceAmount? DrawPrice(BannerCategory category, int quantity, ConfigManager config) =>
        config.Get<ShopCardConfig>().GetPurchaseBanner(category) is { } row ? DrawPrice(row, quantity) : null;

    /// <summary>The small price for exactly the small quantity, the large price for any other quantity.</summary>
    public static ResourceAmount DrawPrice(PurchaseBannerInfo row, int quantity) =>
        Amount(row.PriceResource, row.GetPrice(quantity).AmountInt);

    /// <summary>True without a window row; otherwise start ≤ now &lt; end on the game clock.</summary>
    public static bool IsBannerOpen(BannerCategory category, ConfigManager config) => IsBannerOpen(category, config, EntryClock.Now);

    public static bool IsBannerOpen(BannerCategory category, ConfigManager config, DateTime now)
    {
        if (config.Get<ShopCardConfig>().GetTimer(category) is not { } window) return true;
        return window.StartTime <= now && now < window.EndTime;
    }

    public static string SwapKey(BannerCategory category) => "shopCard_banner_" + category.ToString().ToLowerInvariant() + "_swap";

    /// <summary>The store's price text; when the store has none for the product, "$" + the configured price.</summary>
    public static string PriceText(float price, string productId, IStorePurchases store) =>
        store.TryGetLocalizedPrice(productId, out var text) ? text : "$" + price.ToString(CultureInfo.InvariantCulture);

    public static bool IsWeaponReward(AbsRewardLogic? reward) =>
        reward is EquipmentRewardLogic equipment && equipment.EquipmentConfigId.Slot == EquipmentSlot.Weapon;

    /// <summary>The direct shop's red dot never lights.</summary>
    public static bool HasDirectShopNotice(MainCharacterData player, ConfigManager config) => false;
}

/// <summary>The localized names of the card packs and banners.</summary>
public static class ShopTextKeys
{
    private static string Upper(BannerCategory category) => category.ToString().ToUpperInvariant();

    public static string PackName(BannerCategory category) => LocalizedTerms.Resolve("SHOP_CARD_PACK_" + Upper(category) + "_NAME");
    public static string PackShortName(BannerCategory category) => LocalizedTerms.Resolve("SHOP_CARD_PACK_" + Upper(category) + "_SHORT_NAME");
    public static string BannerTitle(BannerCategory category) => LocalizedTerms.Resolve("SHOP_BANNER_" + Upper(category) + "_TITTLE");
}

public static class BannerPoolTypeUtils
{
    /// <summary>The pools named; a name that is no pool throws.</summary>
    public static List<BannerPoolType> ParseList(IEnumerable<string>? names)
    {
        var list = new List<BannerPoolType>();
        if (names is null) return list;
        foreach (var name in names) list.Add(ConfigParsing.ParseStrict<BannerPoolType>(name));
        return list;
    }

    /// <summary>The pools with a featured item, which the drop-rate view marks.</summary>
    public static bool HasFeaturedItem(BannerPoolType pool) => pool is BannerPoolType.RateUpEpicWeapon
        or BannerPoolType.ExclusiveLegendaryWeapon or BannerPoolType.RateUpEpicArmor or BannerPoolType.ExclusiveLegendaryArmor;
}
