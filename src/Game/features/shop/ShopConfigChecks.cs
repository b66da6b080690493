/*
 * Checks the card shop and workshop tables and remembers the verdict for each ConfigManager.
 * ShopConfigState.Check is the way in: it constructs the card shop validator, then the workshop
 * validator, which in turn constructs the sheet check. A broken rule is thrown as an exception and
 * travels up to Check, which logs its message and stores it; an empty message means the tables
 * passed. HasChecked and IsUsable only read what Check stored, so Check has to run before their
 * answers say anything about the tables.
 */
using KV.Core.Gameplay;
using KV.Core.Prefs;
using KV.Feature.E;
using KV.Flow;

namespace KV.Feature.S;

/// <summary>A failed shop configuration check; the message names the missing or wrong row.</summary>
public sealed class ShopConfigException(string message) : Exception(message);

/// <summary>Banners and pools of the card shop, and its pity counts.</summary>
public sealed class ValidateCardShopConfigLogic(MainCharacterData playerData, ConfigManager configManager)
    : ConfigValidator(playerData, configManager)
{
    /// <summary>
    /// The slots an Armor banner may hand out; SlotRule rejects an item with a type rate for any
    /// other slot.
    /// </summary>
    private static readonly EquipmentSlot[] ArmorSlots = [EquipmentSlot.Helm, EquipmentSlot.Chest, EquipmentSlot.Pant, EquipmentSlot.Ring, EquipmentSlot.Amulet];

    protected override void Validate()
    {
        var table = configManager.Get<ShopCardConfig>();
        CheckConstants(table);
        // Walks the declared enum names, not the table's rows, so a pool that no banner lists
        // still needs its row. Adding a member to BannerPoolType therefore needs a matching row
        // too, or the check fails.
        foreach (var name in Enum.GetNames<BannerPoolType>())
        {
            var pool = ConfigParsing.ParseStrict<BannerPoolType>(name);
            if (table.GetPool(pool) is null) throw new ShopConfigException("Not found pool info for " + pool);
        }
        foreach (var name in Enum.GetNames<BannerCategory>()) CheckBanner(table, ConfigParsing.ParseStrict<BannerCategory>(name));
    }

    // A pity of 1 or less makes every roll of its tier certain: every card would be of that rarity.
    private static void CheckConstants(ShopCardConfig table)
    {
        // Tested before the pities are read, so a missing constants row gives this message and not
        // a null reference error.
        var constants = table.Constants ?? throw new ShopConfigException("Not found card shop constant");
        if (constants.legendaryPity < 2) throw new ShopConfigException("Legendary pity is " + constants.legendaryPity + ", it must be at least 2");
        if (constants.epicPity < 2) throw new ShopConfigException("Epic pity is " + constants.epicPity + ", it must be at least 2");
    }

    private void CheckBanner(ShopCardConfig table, BannerCategory category)
    {
        var banner = table.GetBanner(category) ?? throw new ShopConfigException("Not found banner info for " + category);
        // The four emptiness tests come first because the loops below would run zero times over an
        // empty list and let the banner pass.
        if (banner.legendaryPools.Count == 0) throw new ShopConfigException(" Legendary pool is zero in " + category);
        if (banner.epicPools.Count == 0) throw new ShopConfigException("Epic pool is zero in " + category);
        if (banner.magicPools.Count == 0) throw new ShopConfigException("Magic pool is zero in " + category);
        if (banner.commonPools.Count == 0) throw new ShopConfigException("Common pool is zero in " + category);
        // Each list passes on the rarity its pools must have. Since RarityRule accepts exactly one
        // rarity per item, a pool listed under two tiers fails in one of them.
        foreach (var pool in BannerPoolTypeUtils.ParseList(banner.legendaryPools)) CheckPool(table, category, Rarity.Legendary, pool);
        foreach (var pool in BannerPoolTypeUtils.ParseList(banner.epicPools)) CheckPool(table, category, Rarity.Epic, pool);
        foreach (var pool in BannerPoolTypeUtils.ParseList(banner.magicPools)) CheckPool(table, category, Rarity.Magic, pool);
        foreach (var pool in BannerPoolTypeUtils.ParseList(banner.commonPools)) CheckPool(table, category, Rarity.Common, pool);
    }

    /// <summary>
    /// Follows the pool to its item id and the id to its equipment reward, then applies the two
    /// rules. They return a fault text, or an empty string when the item fits, and this method adds
    /// the pool and item id before throwing.
    /// </summary>
    private void CheckPool(ShopCardConfig table, BannerCategory category, Rarity expected, BannerPoolType pool)
    {
        var info = table.GetPool(pool) ?? throw new ShopConfigException("Not found pool info for " + pool);
        var entry = configManager.Get<RewardConfig>().GetEquipmentReward(info.itemId)
                    ?? throw new ShopConfigException("Not found equipment for id " + info.itemId + " in " + pool);
        var fault = RarityRule(entry, expected);
        // Runs only when the rarity was right, so the message reports one fault and the rarity
        // fault wins.
        if (fault.Length == 0) fault = SlotRule(entry, category);
        if (fault.Length > 0) throw new ShopConfigException(fault + " " + pool + " " + info.itemId);
    }

    private static string RarityRule(EquipmentRewardInfo entry, Rarity expected)
    {
        // The number of entries decides before their content: two entries fail even if one of them
        // is the expected rarity.
        var rarities = entry.RarityRates();
        if (rarities.Length > 1) return "Item has multiple rarity rate";
        if (rarities.Length == 0) return "Item not have rarity rate";
        // With an expected Legendary and a single Epic entry the text is "Rarity rate is Epic
        // different Legendary".
        return rarities[0].Key != expected ? "Rarity rate is " + rarities[0].Key + " different " + expected : string.Empty;
    }

    private static string SlotRule(EquipmentRewardInfo entry, BannerCategory category)
    {
        if (category != BannerCategory.Armor) return string.Empty;
        // Each rate must be for an armor slot, so one foreign slot among several good ones is
        // enough to fail. An entry without type rates passes.
        foreach (var rate in entry.TypeRates())
        {
            if (Array.IndexOf(ArmorSlots, rate.Key) < 0) return "Item equipment type different is " + rate.Key + " different " + category;
        }
        return string.Empty;
    }
}

/// <summary>The workshop's sheets at its unlock node, and its discount constants.</summary>
public sealed class ValidateWorkshopConfigLogic(MainCharacterData playerData, ConfigManager configManager)
    : ConfigValidator(playerData, configManager)
{
    protected override void Validate()
    {
        var table = configManager.Get<WorkshopConfig>();
        // A missing unlock table and a missing workshop row both end as NULL, which the next step
        // replaces with a default node.
        var requirement = configManager.TryGet<FeatureUnlockConfig>(out var unlocks)
            ? unlocks.FindFeature(FeatureId.Workshop)?.dungeonRequire ?? DungeonId.NULL
            : DungeonId.NULL;
        var node = requirement == DungeonId.NULL ? new DungeonId(1, 1, Difficulty.Normal) : new DungeonId(requirement);
        // Constructed only for its checks, which all run in the constructor; the object itself
        // holds nothing.
        _ = new ValidateShopSheetLogic(table, node, mainCharacterData, configManager);

        var constants = table.Constants ?? throw new ShopConfigException("Not found workshop constant");
        // Equal bounds pass: a minimum and maximum of 3 are accepted, a maximum of 2 with a
        // minimum of 3 is not.
        if (constants.MaxDiscountedItems < constants.MinDiscountedItems)
            throw new ShopConfigException("NumOfItemDiscountMax is " + constants.MaxDiscountedItems + " < NumOfItemDiscountMin");
        if (constants.DiscountValues.Count == 0) throw new ShopConfigException("Config discount is empty");
    }
}

/// <summary>The sheet check of an item shop: a sheet at the unlock node, more than 7 rows per sheet, and rows whose rewards exist.</summary>
public sealed class ValidateShopSheetLogic
{
    public const int MinimumRows = 8;

    public ValidateShopSheetLogic(ItemSheetConfig shop, DungeonId unlockNode, MainCharacterData playerData, ConfigManager configManager)
    {
        // The node is used only here, to prove that some sheet is open at the unlock point. The
        // loops below cover all the shop's sheets, whatever their node.
        if (shop.GetCurrentUnlockInfo(unlockNode) is null) throw new ShopConfigException("Not found shop unlock info");
        var infos = shop.AllUnlockInfos();
        // The row counts of all sheets are checked before any row is read, so a short sheet is
        // reported ahead of a bad row in an earlier one. Seven rows fail, eight pass.
        foreach (var info in infos)
        {
            if (shop.GetSheet(info.itemSheet).Count < MinimumRows) throw new ShopConfigException("Not found reward for sheet " + info.itemSheet);
        }
        var character = EquipmentUtilities.CharacterOf(playerData).Text;
        foreach (var info in infos)
        {
            foreach (var row in shop.GetSheet(info.itemSheet))
            {
                // Stands before the zero test, so even a row that is skipped below needs a valid
                // currency name.
                if (!ConfigParsing.TryParseName<CurrencyType>(row.currency, out _))
                    throw new ShopConfigException("Wrong price resource " + row.currency + " of row " + row.productId + " in sheet " + info.itemSheet);
                // A row with value 0 is logged and passed over without failing the check; its item
                // type and reward are not looked at.
                if (row.value == 0)
                {
                    Log.Error(row.productId + " " + info.itemSheet);
                    continue;
                }
                var reward = RewardUtils.CreateRewardLogic(ConfigParsing.ParseStrict<RewardKind>(row.itemType), row.value, row.quantity, configManager, false)
                             ?? throw new ShopConfigException("Not found reward " + row.itemType + " " + row.value + " in sheet " + info.itemSheet);
                // The outcome is not used. The call is a trial run: an exception from it leaves
                // the constructor and becomes the failure message in Check.
                reward.Generate(character, configManager);
            }
        }
    }
}

/// <summary>
/// Whether the shop tables passed their checks. The checks run once per loaded configuration when the main scene
/// binds the shop; a failure is logged with its message and the shop refuses to draw until the tables are fixed.
/// </summary>
public static class ShopConfigState
{
    /// <summary>
    /// Keyed by the ConfigManager instance, without keeping it alive. No entry means not checked,
    /// an empty string means passed, and other text is the failure message.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ConfigManager, string> Results = new();

    /// <summary>Runs the checks (once per configuration) and returns the failure message, or empty when they passed.</summary>
    public static string Check(MainCharacterData player, ConfigManager config)
    {
        // The player is not part of the key: later calls with the same configuration get the first
        // result, whichever player they pass.
        if (Results.TryGetValue(config, out var known)) return known;
        var message = string.Empty;
        try
        {
            // The card shop goes first, and its failure skips the workshop check, so one message
            // is kept even if both tables are wrong.
            _ = new ValidateCardShopConfigLogic(player, config);
            _ = new ValidateWorkshopConfigLogic(player, config);
        }
        catch (Exception e)
        {
            // Catches every exception type, so an unexpected error while reading a table closes
            // the shop just as a ShopConfigException does.
            message = e.Message;
            Log.Error("Shop configuration check failed: " + message);
        }
        // Failures are stored as well, so a failed configuration is not checked again; only
        // another ConfigManager instance gets a new run.
        Results.AddOrUpdate(config, message);
        return message;
    }

    /// <summary>Whether the checks ran for this configuration.</summary>
    public static bool HasChecked(ConfigManager config) => Results.TryGetValue(config, out _);

    /// <summary>False when a check ran and failed (logged again on each refused use).</summary>
    public static bool IsUsable(ConfigManager config)
    {
        // A configuration that was never checked counts as usable, the same as one that passed.
        if (!Results.TryGetValue(config, out var message) || message.Length == 0) return true;
        Log.Error("The card shop is closed: its configuration failed its check (" + message + ")");
        return false;
    }
}
