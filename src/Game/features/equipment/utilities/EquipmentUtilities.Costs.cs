/*
 * Works out from the config tables what it costs to level, ascend or evolve an item and what
 * recycling it returns, then compares those figures with what the player owns. Level prices come
 * from GetLevelUpCost, which GetSpentOnLevels sums again when an item is recycled. The CanAscend
 * and CanEvolve tests look at the item and config alone; the Ready tests add currency, materials
 * and, for ascend and evolve, a second copy of the item. Figures are recomputed on each call and
 * no payment is taken here. Whether an item is equipped is read from the Pve preset, and that
 * decides which copies may be used up.
 */
namespace KV.Feature.E;

// Costs, eligibility, recycling and inventory figures.
public static partial class EquipmentUtilities
{
    /// <summary>The price of a level-up whose gold cost cannot be determined.</summary>
    public const int UnpricedLevelUpGold = 9999999;

    /// <summary>The price of an ascend of a rarity without an ascend row.</summary>
    public const int UnpricedAscendGold = 999999999;

    /// <summary>
    /// Gives 0 both for a slot without a modifier and for a modifier that is 0, so callers that
    /// must tell the two apart ask HasSlotFactor first.
    /// </summary>
    private static float SlotFactor(EquipmentSlot slot, Rarity rarity, ConfigManager config) =>
        (float)(Universal(config).GetTypeModifier(slot)?.ModifierFor(rarity) ?? 0);

    private static bool HasSlotFactor(EquipmentSlot slot, ConfigManager config) => Universal(config).GetTypeModifier(slot) is not null;

    /// <summary>
    /// Multiplies the rarity's base price, the slot factor and the level's scale for one currency.
    /// Here level is the level being reached, not the current one. A rarity without prices or a
    /// slot without a modifier gives 0, while a missing level row throws, so callers that may step
    /// past the table check GetLevelRow beforehand, as IsLevelUpReady does.
    /// </summary>
    public static int GetLevelUpCost(EquipmentConfigId definition, int level, CurrencyType currency, ConfigManager config)
    {
        var prices = config.Get<EquipmentEnhanceConfig>().GetLevelUpPrice(definition.Rarity);
        if (prices is null || !HasSlotFactor(definition.Slot, config)) return 0;
        var b = prices.PriceFor(currency);
        var f = SlotFactor(definition.Slot, definition.Rarity, config);
        var row = GetLevelRow(definition.Rarity, level, config)
                  ?? throw new KeyNotFoundException($"No level row for {definition.Rarity} level {level}");
        var m = row.PriceScaleFor(currency);
        // The fraction is cut off only after all three factors are multiplied: 100 × 1.5 × 1.25 =
        // 187.5 costs 187.
        return (int)Math.Truncate(b * f * m);
    }

    /// <summary>
    /// A gold cost below 1 means no usable price was found, so it becomes the unpriced amount
    /// instead of a free level-up. A product of 0.8 truncates to 0 and is treated the same way.
    /// </summary>
    public static CurrencyAmount GetLevelUpGold(EquipmentConfigId definition, int level, ConfigManager config)
    {
        var c = GetLevelUpCost(definition, level, CurrencyType.Gold, config);
        return new CurrencyAmount(CurrencyType.Gold, c < 1 ? UnpricedLevelUpGold : c);
    }

    public static CurrencyAmount GetNextLevelGold(EquipmentCollectData item, ConfigManager config) =>
        GetLevelUpGold(item.EquipmentConfigId, GetLevel(item, config) + 1, config);

    /// <summary>
    /// Dust is the only material a level-up asks for; a level with no dust price gives an empty
    /// list rather than an entry of 0.
    /// </summary>
    public static List<MaterialCost> GetLevelUpMaterials(EquipmentConfigId definition, int level, ConfigManager config)
    {
        var d = GetLevelUpCost(definition, level, CurrencyType.Dust, config);
        return d > 0 ? new List<MaterialCost> { new(MaterialType.Dust, d) } : new List<MaterialCost>();
    }

    /// <summary>
    /// Adds up the price of each level from 1 to the item's own, so level 0 gives 0 and level 3
    /// sums levels 1, 2 and 3. Nothing is stored about past payments: the sum uses the item's
    /// present rarity and today's config. Each level is truncated before it is added, as it was
    /// when priced, so two levels of 10.6 count as 20.
    /// </summary>
    public static int GetSpentOnLevels(EquipmentCollectData item, CurrencyType currency, ConfigManager config)
    {
        var total = 0;
        for (var i = 1; i <= item.Level; i++) total += GetLevelUpCost(item.EquipmentConfigId, i, currency, config);
        return total;
    }

    /// <summary>
    /// Returns everything the levels cost in this currency plus a scaled share of the rarity's base
    /// price. An item of level 0 therefore still yields its base share. A missing slot modifier,
    /// recycle price or currency entry gives 0, even when levels were paid for.
    /// </summary>
    public static int GetRecycleAmount(EquipmentCollectData item, CurrencyType currency, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        var recycle = config.Get<EquipmentRecycleConfig>();
        var price = recycle.GetRecyclePrice(definition.Rarity);
        var info = recycle.GetRecycleInfo(currency);
        if (!HasSlotFactor(definition.Slot, config) || price is null || info is null) return 0;
        var b = price.PriceFor(currency);
        var f = SlotFactor(definition.Slot, definition.Rarity, config);
        var k = (float)info.baseReturnScale;
        // baseReturnScale applies to the base share alone; the level costs come back whole. With
        // 40 spent, a base of 25, a slot factor of 1 and a scale of 0.5, the result is 40 + 12.5 =
        // 52.5.
        var v = (float)GetSpentOnLevels(item, currency, config) + b * f * k;
        // Dust rounds any fraction up and the other currencies drop it: 52.5 becomes 53 dust but
        // 52 gold. A whole value stays as it is.
        if (currency == CurrencyType.Dust) return v > MathF.Truncate(v) ? (int)MathF.Truncate(v) + 1 : (int)v;
        return (int)v;
    }

    public static int GetRecycleFragment(EquipmentCollectData item, ConfigManager config) => GetRecycleAmount(item, CurrencyType.Fragment, config);
    public static int GetRecycleDust(EquipmentCollectData item, ConfigManager config) => GetRecycleAmount(item, CurrencyType.Dust, config);
    public static int GetRecycleGold(EquipmentCollectData item, ConfigManager config) => GetRecycleAmount(item, CurrencyType.Gold, config);

    public static RecycleRewardAmounts GetRecycleReturn(EquipmentCollectData item, CharacterId character, ConfigManager config) =>
        new RecycleRewardAmounts()
            .AddFragment(GetRecycleFragment(item, config))
            .AddDust(GetRecycleDust(item, config))
            .AddGold(GetRecycleGold(item, config));

    public static int GetAscendGold(EquipmentCollectData item, ConfigManager config) =>
        config.Get<EquipmentAscendConfig>().GetAscendInfo(item.EquipmentConfigId.Rarity)?.goldPrice ?? UnpricedAscendGold;

    /// <summary>
    /// Null means the rarity has no evolve row. CanAfford reads a null cost as nothing to pay, so
    /// test CanEvolve before relying on it.
    /// </summary>
    public static CurrencyAmount? GetEvolveCost(EquipmentCollectData item, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        var row = config.Get<EquipmentEvolveConfig>().GetEvolveInfo(definition.Rarity);
        if (row is null) return null;
        var price = row.GetPrice();
        return new CurrencyAmount(price.Currency, SlotFactor(definition.Slot, definition.Rarity, config) * price.Amount);
    }

    public static Rarity GetMaxRarity(ConfigManager config) => Universal(config).GetConstant().MaxRarity;
    public static Rarity GetMinRarity() => Rarity.Common;
    public static EquipmentGrade GetMaxGrade() => EquipmentGrade.Two;

    /// <summary>
    /// Shared by ascend and evolve: the rarity needs its own evolve row and must not lie above the
    /// highest rarity in the evolve constants.
    /// </summary>
    public static bool IsGradeUpRarity(Rarity rarity, ConfigManager config)
    {
        var evolve = config.Get<EquipmentEvolveConfig>();
        return evolve.GetEvolveInfo(rarity) is not null && evolve.GetConstants().GetHighestRarity() >= rarity;
    }

    /// <summary>
    /// Ascending is for grades below Two and evolving for grade Two and up, so one item never
    /// qualifies for both at once.
    /// </summary>
    public static bool CanAscend(Rarity rarity, EquipmentGrade grade, ConfigManager config) =>
        grade < EquipmentGrade.Two && IsGradeUpRarity(rarity, config);

    public static bool CanAscend(EquipmentCollectData item, ConfigManager config) =>
        CanAscend(item.EquipmentConfigId.Rarity, item.EquipmentConfigId.Grade, config);

    /// <summary>
    /// An item already at the maximum rarity is refused even if it has an evolve row, because there
    /// is no higher rarity to move to.
    /// </summary>
    public static bool CanEvolve(EquipmentCollectData item, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        return definition.Grade >= EquipmentGrade.Two && IsGradeUpRarity(definition.Rarity, config) && definition.Rarity < GetMaxRarity(config);
    }

    /// <summary>
    /// Only gold and diamond are checked through cost; a cost in another currency passes unnoticed
    /// here and has to be handed in as a material, as IsEvolveReady does for dust. Each material
    /// entry is compared with the full stock on its own, and the lists built in this class hold at
    /// most one entry.
    /// </summary>
    public static bool CanAfford(CurrencyAmount? cost, IReadOnlyList<MaterialCost> materials, MainCharacterData player)
    {
        if (cost is not null)
        {
            if (cost.Currency == CurrencyType.Gold && player.Gold.Value < cost.Amount) return false;
            if (cost.Currency == CurrencyType.Diamond && player.Diamond.Value < cost.Amount) return false;
        }
        foreach (var material in materials)
        {
            if (GetOwnedMaterial(material.Type, player) < material.quantity) return false;
        }
        return true;
    }

    /// <summary>
    /// Fills material cells: cell i below the count shows requirement i (fragments or dust) with the amounts owned
    /// and needed and takes taps; the other cells hide; the table is laid out again.
    /// </summary>
    public static void ShowMaterials(Kelvaron.Widgets.UIGrid? table, IReadOnlyList<KV.Feature.MS.ItemView> cells, IReadOnlyList<MaterialCost> requirements,
        MainCharacterData hero, ConfigManager config)
    {
        // The loop follows the cells, not the requirements: with 4 cells and 2 requirements the
        // last two cells hide, and requirements beyond the number of cells are not shown.
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (i >= requirements.Count)
            {
                cell.Hide();
                continue;
            }
            var material = requirements[i];
            var owned = GetOwnedMaterial(material.Type, hero);
            AbsRewardLogic reward = material.Type == MaterialType.Fragment ? new FragmentRewardLogic(owned) : new DustRewardLogic(material.quantity);
            cell.GameObject.SetActive(true);
            cell.ShowReward(reward, hero, config);
            cell.ShowRequirement(owned, material.quantity);
            cell.SetClickable(true);
        }
        table?.Reposition();
    }

    /// <summary>
    /// An unlisted material type counts as 0 owned, so CanAfford refuses any positive amount of it.
    /// </summary>
    public static int GetOwnedMaterial(MaterialType material, MainCharacterData player) => material switch
    {
        MaterialType.Dust => player.InventoryData.DustStock.Amount,
        MaterialType.Fragment => player.InventoryData.FragmentStock.Amount,
        _ => 0,
    };

    /// <summary>
    /// Stops at the first shortage and reports its type; missing stays None when true is returned.
    /// Unlike CanAfford, it skips types other than dust and fragments instead of failing on them.
    /// </summary>
    public static bool HasMaterials(IReadOnlyList<MaterialCost> materials, MainCharacterData player, out MaterialType missing)
    {
        missing = MaterialType.None;
        foreach (var material in materials)
        {
            var type = material.Type;
            if (type is not (MaterialType.Dust or MaterialType.Fragment)) continue;
            if (GetOwnedMaterial(type, player) < material.quantity)
            {
                missing = type;
                return false;
            }
        }
        return true;
    }

    public static bool HasMaterials(IReadOnlyList<MaterialCost> materials, MainCharacterData player) => HasMaterials(materials, player, out _);

    public static bool IsLevelUpReady(EquipmentCollectData item, MainCharacterData player, ConfigManager config)
    {
        if (IsAtMaxLevel(item, config)) return false;
        var definition = item.EquipmentConfigId;
        // Must come before the pricing below, because GetLevelUpCost throws when a level has no
        // row.
        if (GetLevelRow(definition.Rarity, GetLevel(item, config) + 1, config) is null) return false;
        return CanAfford(GetNextLevelGold(item, config), GetLevelUpMaterials(definition, item.Level + 1, config), player);
    }

    /// <summary>
    /// The inventory scan runs last, after the cheaper tests on grade, rarity and gold. At least
    /// one other matching copy must be there to be used up.
    /// </summary>
    public static bool IsAscendReady(EquipmentCollectData item, MainCharacterData player, ConfigManager config) =>
        CanAscend(item, config)
        && CanAfford(new CurrencyAmount(CurrencyType.Gold, GetAscendGold(item, config)), Array.Empty<MaterialCost>(), player)
        && player.InventoryData.Equipments.Any(candidate => IsAscendMaterial(candidate, item, player));

    public static bool IsEvolveReady(EquipmentCollectData item, MainCharacterData player, ConfigManager config)
    {
        if (!CanEvolve(item, config)) return false;
        var cost = GetEvolveCost(item, config);
        // CanAfford does not look at a dust cost, so the same amount is repeated as a material to
        // have the stock checked.
        var materials = cost is { Currency: CurrencyType.Dust }
            ? new List<MaterialCost> { new(MaterialType.Dust, cost.AmountInt) }
            : new List<MaterialCost>();
        return CanAfford(cost, materials, player) && player.InventoryData.Equipments.Any(candidate => IsEvolveMaterial(candidate, item, player));
    }

    public static bool HasUpgradeReady(EquipmentCollectData item, MainCharacterData player, ConfigManager config) =>
        IsLevelUpReady(item, player, config) || IsEvolveReady(item, player, config) || IsAscendReady(item, player, config);

    /// <summary>The level just below the first level, of any rarity, that is priced in dust; −1 when there is none.</summary>
    public static int GetLimitBreakLevel(int level, ConfigManager config)
    {
        // Rows are tried in table order and the first match wins, so the answer depends on how the
        // table is sorted. A row with levelEnhance 6 gives 5, for level 5 as well as for lower
        // levels; for level 6 the search moves on.
        foreach (var row in config.Get<EquipmentEnhanceConfig>().EnhanceInfos)
        {
            if (row.levelEnhance - 1 >= level) return row.levelEnhance - 1;
        }
        return -1;
    }

    public static int GetLimitBreakLevel(EquipmentCollectData item, ConfigManager config) => GetLimitBreakLevel(item.Level, config);

    /// <summary>
    /// True when the search returns the item's own level, which means the first matching row is for
    /// the very next level.
    /// </summary>
    public static bool IsAtLimitBreakLevel(EquipmentCollectData item, ConfigManager config) => item.Level == GetLimitBreakLevel(item.Level, config);

    /// <summary>
    /// An id of -1 never counts as equipped, so an item without an id cannot match a slot that
    /// holds -1.
    /// </summary>
    public static bool IsEquipped(EquipmentCollectData item, MainCharacterData player) =>
        item.collectId != -1 && player.GetPreset(PresetMode.Pve).GetEquipped(item.EquipmentConfigId.Slot) == item.collectId;

    public static bool IsLocked(EquipmentCollectData item, MainCharacterData player) => player.LockedEquipmentList.IsLocked(item.collectId);

    public static bool IsAscendMaterial(EquipmentCollectData? candidate, EquipmentCollectData target, MainCharacterData player) =>
        IsSameDesignMaterial(candidate, target, player);

    public static bool IsEvolveMaterial(EquipmentCollectData? candidate, EquipmentCollectData target, MainCharacterData player) =>
        IsSameDesignMaterial(candidate, target, player);

    /// <summary>
    /// Decides which items may be used up. Equipped and locked items and the target itself are
    /// ruled out first; slot, rarity, id and grade must then all agree. Level is not compared, so a
    /// levelled copy qualifies as well.
    /// </summary>
    private static bool IsSameDesignMaterial(EquipmentCollectData? candidate, EquipmentCollectData target, MainCharacterData player)
    {
        if (candidate is null || IsEquipped(candidate, player) || IsLocked(candidate, player) || candidate.collectId == target.collectId) return false;
        var a = candidate.EquipmentConfigId;
        var b = target.EquipmentConfigId;
        return a.Slot == b.Slot && a.Rarity == b.Rarity && a.Id == b.Id && a.Grade == b.Grade;
    }

    /// <summary>Slots per expansion × expansions bought + base slots.</summary>
    public static int InventoryCapacity(int slotsPerExpansion, int purchased, int baseSlots) => slotsPerExpansion * purchased + baseSlots;

    /// <summary>The inventory's capacity: the base slots and the slots of every expansion bought.</summary>
    public static int GetInventoryCapacity(MainCharacterData player, ConfigManager config)
    {
        var constants = config.Get<GameConfigConstant>().constant;
        return InventoryCapacity(constants.inventorySlotPerPurchase, player.InventorySlotPurchases, constants.inventorySlotInit);
    }

    public static int CountUnequipped(MainCharacterData player) => player.InventoryData.Equipments.Count(i => !IsEquipped(i, player));

    /// <summary>
    /// Goes from slot to id to inventory item; the result is null when the inventory has no item
    /// for that id, and callers must allow for that.
    /// </summary>
    public static EquipmentCollectData? GetEquipped(MainCharacterData player, EquipmentSlot slot) =>
        player.InventoryData.GetEquipment(GetEquippedId(player, slot));

    public static int GetEquippedId(MainCharacterData player, EquipmentSlot slot) => player.GetPreset(PresetMode.Pve).GetEquipped(slot);

    public static EquipmentCollectData? GetEquippedWeapon(MainCharacterData? player) =>
        player is null ? null : GetEquipped(player, EquipmentSlot.Weapon);

    /// <summary>
    /// Empty slots are skipped, so the list can be shorter than the slot array and an index in it
    /// does not identify a slot.
    /// </summary>
    public static List<EquipmentCollectData> GetEquippedList(MainCharacterData player)
    {
        var list = new List<EquipmentCollectData>();
        foreach (var slot in GetSlots())
        {
            if (GetEquipped(player, slot) is { } item) list.Add(item);
        }
        return list;
    }

    /// <summary>The six slots in the order the screens show them.</summary>
    public static EquipmentSlot[] GetSlots() =>
        [EquipmentSlot.Helm, EquipmentSlot.Weapon, EquipmentSlot.Chest, EquipmentSlot.Amulet, EquipmentSlot.Pant, EquipmentSlot.Ring];

    public static int GetMaxSubStatLevel(ConfigManager config) => Universal(config).MaxBonusStatLevel();

    public static bool IsFragmentStockBuy(MainCharacterData player) => player.InventoryData.FragmentStock.Buy;
    public static bool IsDustStockBuy(MainCharacterData player) => player.InventoryData.DustStock.Buy;

    /// <summary>The equipment notifications of the character: this game raises none.</summary>
    public static List<object> GetNotifications(MainCharacterData player) => new();

    public static List<object> NotificationList(MainCharacterData player, ConfigManager? config) => GetNotifications(player);

    /// <summary>
    /// Gives exactly one code: 2 when no weapon is equipped, 1 otherwise.
    /// </summary>
    public static int[] GetEquipStateCodes(MainCharacterData player) => GetEquippedWeapon(player) is null ? [2] : [1];
}
