using KV.Events;

namespace KV.Feature.E;

// The names, sprites and colours the screens show for equipment.
public static partial class EquipmentUtilities
{
    public static string GetName(EquipmentConfigId definition, CharacterId character, ConfigManager config)
    {
        var visual = config.Get<EquipmentVisualConfig>().GetVisual(definition.Slot, definition.Id);
        var key = visual.LocalizedNameFor(character);
        var name = key.Length == 0 ? string.Empty : LocalizedTerms.Resolve(key);
        return definition.Grade == EquipmentGrade.One ? name : name + " [b]+[/b]";
    }

    public static string GetIconName(EquipmentSlot slot, int id, CharacterId character, ConfigManager config) =>
        config.Get<EquipmentVisualConfig>().GetVisual(slot, id).IconFor(character);

    public static string GetIconName(EquipmentConfigId definition, CharacterId character, ConfigManager config) =>
        GetIconName(definition.Slot, definition.Id, character, config);

    public static string GetRarityName(Rarity rarity) => rarity.ToString();

    public static string GetStatName(StatType type) => LocalizedTerms.Resolve("STAT_" + type);

    public static int GetStatDecimals(StatType type) => StatTypeUtils.IsPercentStat(type) ? 4 : 0;

    /// <summary>A percentage shows ×100 with up to two decimals and "%"; a flat value as a whole number; 0 as "-" unless asked.</summary>
    public static string GetStatValueText(double value, StatType type, bool showZero)
    {
        if (value == 0 && !showZero) return "-";
        var percent = StatTypeUtils.IsPercentStat(type);
        var n = Truncate(percent ? value * 100 : value, percent ? 2 : 0);
        return n.ToString(CultureInfo.InvariantCulture) + (percent ? "%" : string.Empty);
    }

    /// <summary>A stat's name on a label; a missing label is skipped.</summary>
    public static void ShowLbStatName(UILabel? label, StatType type)
    {
        if (label is not null) label.Text = GetStatName(type);
    }

    /// <summary>A stat's value on a label, as <see cref="GetStatValueText"/> writes it; a missing label is skipped.</summary>
    public static void ShowLbStatValue(UILabel? label, double value, StatType type, bool showZero)
    {
        if (label is not null) label.Text = GetStatValueText(value, type, showZero);
    }

    /// <summary>
    /// The better-piece arrow: shown when the piece's main stat, in whole numbers, is above that of the piece worn in
    /// its slot (0 when none is worn); a missing arrow is skipped.
    /// </summary>
    public static void ShowUpgradeArrow(GameObject? arrow, EquipmentCollectData item, MainCharacterData player, ConfigManager config)
    {
        if (arrow is null) return;
        var character = CharacterOf(player);
        var own = Math.Truncate(GetMainStat(item, character, config));
        var worn = GetEquipped(player, item.EquipmentConfigId.Slot) is { } equipped ? Math.Truncate(GetMainStat(equipped, character, config)) : 0;
        arrow.SetActive(worn < own);
    }

    public static string GetLevelText(int level) => level < 1 ? string.Empty : "Lv." + level.ToString(CultureInfo.InvariantCulture);

    public static string GetEmptySlotIconName(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Weapon => "icon_weaponSlot",
        EquipmentSlot.Helm => "icon_helmetSlot",
        EquipmentSlot.Chest => "icon_chestArmorSlot",
        EquipmentSlot.Pant => "icon_pantSlot",
        EquipmentSlot.Ring => "icon_ringSlot",
        EquipmentSlot.Amulet => "icon_amuletSlot",
        _ => string.Empty,
    };

    /// <summary>An empty slot's picture on a sprite, from the equipment icons; a missing sprite is skipped.</summary>
    public static void ShowEmptySlotIcon(UISprite? sprite, EquipmentSlot slot)
    {
        if (sprite is null) return;
        sprite.SpriteName = GetEmptySlotIconName(slot);
        sprite.Atlas = KV.Core.GameUtils.FindAtlasForSprite(sprite.SpriteName, "EquipmentIcon", sprite.Atlas) ?? sprite.Atlas;
    }

    public static string GetDustIconName() => "icon_dust";

    public static string GetBgRaritySprite(Rarity rarity) => "bg_rarity" + ((int)rarity).ToString(CultureInfo.InvariantCulture);

    public static string GetBorderRaritySprite(Rarity rarity) => "border_rarity" + ((int)rarity).ToString(CultureInfo.InvariantCulture);

    /// <summary>The rarity's background and border on the sprites given; a missing sprite is skipped.</summary>
    public static void ShowBgRarity(UISprite? sprite, Rarity rarity)
    {
        if (sprite is not null) sprite.SpriteName = GetBgRaritySprite(rarity);
    }

    public static void ShowBorderRarity(UISprite? sprite, Rarity rarity)
    {
        if (sprite is not null) sprite.SpriteName = GetBorderRaritySprite(rarity);
    }

    /// <summary>The size of a notification dot on the equipment screens: 20 × 20.</summary>
    public static void SetNotifySize(UISprite sprite) => sprite.SetDimensions(20, 20);

    public static string GetGroupIconName(EquipmentGroup group) => "icon_equipment_category_" + group.ToString().ToLowerInvariant();

    public static string GetGroupName(EquipmentGroup group) => LocalizedTerms.Resolve(group.ToString().ToUpperInvariant());

    /// <summary>The localized slot name in capitals; a weapon's name depends on the hero.</summary>
    public static string GetSlotText(EquipmentSlot slot, CharacterId character) =>
        LocalizedTerms.Resolve(slot == EquipmentSlot.Weapon
            ? "WEAPON_CHAR" + character.GroupId.ToString(CultureInfo.InvariantCulture)
            : slot.ToString().ToUpperInvariant());

    /// <summary>
    /// The change of a stat as "(+12)" in green or "(-3)" in red; nothing for no change or one below the stat's
    /// smallest step (1 for the flat attack, defence and health kinds, 0.0001 for the others).
    /// </summary>
    public static string GetStatDeltaText(double delta, StatType type)
    {
        var threshold = type is StatType.AtkFlat or StatType.DefFlat or StatType.HpFlat or StatType.HpPerHitFlat or StatType.FireAtkFlat
            or StatType.LightningAtkFlat or StatType.PoisonAtkFlat or StatType.IceAtkFlat ? 1 : 0.0001;
        if (delta == 0 || Math.Abs(delta) < threshold) return string.Empty;
        var body = GetStatValueText(delta, type, true).Replace("-", string.Empty, StringComparison.Ordinal);
        var colour = delta > 0 ? DeltaGain : DeltaLoss;
        return "[" + colour + "](" + (delta > 0 ? "+" : "-") + body + ")[-]";
    }

    /// <summary>Writes a gold or diamond cost into a price button; other currencies leave it as it is.</summary>
    public static void ShowPrice(KV.Feature.MS.ButtonPrice? button, CurrencyAmount? cost)
    {
        if (button is null || cost is null) return;
        if (cost.Currency is CurrencyType.Gold or CurrencyType.Diamond) button.ShowPrice(cost.Currency, cost.AmountInt);
    }

    public const string DeltaGain = "7CE07CFF", DeltaLoss = "EE5544FF";

    /// <summary>
    /// The set icon of an element: the element's icon, shown; the Invalid element hides the sprite.
    /// </summary>
    public static void ShowSetIcon(UISprite? sprite, EquipmentSetType element)
    {
        if (sprite is null) return;
        if (element != EquipmentSetType.Invalid) sprite.SpriteName = "icon_set_" + element.ToString().ToLowerInvariant();
        sprite.GameObject.SetActive(element != EquipmentSetType.Invalid);
    }

    /// <summary>The set icon of an item's design: its set's element icon, 30 high, while the design belongs to a set; else hidden.</summary>
    public static void ShowSetIcon(UISprite? sprite, EquipmentConfigId definition, CharacterId character, ConfigManager config)
    {
        if (sprite is null) return;
        if (FindEquipmentSet(definition, character, config) is not { } set)
        {
            sprite.GameObject.SetActive(false);
            return;
        }
        var element = set.GetSetType();
        // A set piece always shows its mark, the plain set mark where the set names no element.
        ShowSetIcon(sprite, element);
        if (element == EquipmentSetType.Invalid) sprite.SpriteName = "icon_setTab";
        sprite.GameObject.SetActive(true);
        KV.Feature.MS.ItemView.SizeByHeight(sprite, 30);
    }

    /// <summary>The colour of a rarity as six hexadecimal digits for the label markup.</summary>
    public static string RarityHex(Rarity rarity)
    {
        var c = RarityColor(rarity);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}");
    }

    /// <summary>The colour of a rarity: the one rarity palette that frames, names and icons share (white for none).</summary>
    public static Color RarityColor(Rarity rarity) => rarity == Rarity.Empty ? Color.White : UIStyle.RarityColor((int)rarity);

    /// <summary>Every stat type but Invalid, in declaration order.</summary>
    public static List<StatType> GetStatTypes() => Enum.GetValues<StatType>().Where(t => t != StatType.Invalid).ToList();
}
