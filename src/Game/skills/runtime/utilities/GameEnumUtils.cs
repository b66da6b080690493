using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Skills.Utilities;

/// <summary>Weapon slots against every other slot.</summary>
public enum EquipmentGroup
{
    Weapon = 0, Armor_Acessories = 1,
}

public enum ItemTier
{
    One = 1, Two = 2, Three = 3,
}

/// <summary>Maps the game's enumerations to one another and to display texts.</summary>
public static class GameEnumUtils
{
    /// <summary>Weapon, Armor (helm, chest, pant) or Accessory (ring, amulet); any other value fails.</summary>
    public static EquipmentCategory CategoryOfSlot(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Weapon => EquipmentCategory.Weapon,
        EquipmentSlot.Helm or EquipmentSlot.Chest or EquipmentSlot.Pant => EquipmentCategory.Armor,
        EquipmentSlot.Ring or EquipmentSlot.Amulet => EquipmentCategory.Accessory,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), "Unfinifed " + ((int)slot).ToString(CultureInfo.InvariantCulture)),
    };

    public static List<EquipmentSlot> SlotsOfCategory(EquipmentCategory category) => category switch
    {
        EquipmentCategory.Weapon => [EquipmentSlot.Weapon],
        EquipmentCategory.Armor => [EquipmentSlot.Helm, EquipmentSlot.Chest, EquipmentSlot.Pant],
        EquipmentCategory.Accessory => [EquipmentSlot.Amulet, EquipmentSlot.Ring],
        _ => [],
    };

    public static EquipmentGroup GroupOfSlot(EquipmentSlot slot) => slot == EquipmentSlot.Weapon ? EquipmentGroup.Weapon : EquipmentGroup.Armor_Acessories;

    /// <summary>
    /// The slot filter of the equipment lists (its tabs All, Weapon, Pant, Helm, Chest, Ring, Amulet): All matches
    /// every slot, any other filter the slot one below its value, values outside the table nothing.
    /// </summary>
    public static bool MatchesEquipmentFilter(EquipmentSubTab filter, EquipmentSlot slot) => filter switch
    {
        EquipmentSubTab.All => true,
        > EquipmentSubTab.All and <= EquipmentSubTab.Amulet => (int)slot == (int)filter - 1,
        _ => false,
    };

    /// <summary>
    /// The rarity a rarity filter selects: the one of the same number. The filter's names are the rarities' colour
    /// names (its Uncommon 2 is the rarity Magic 2, shown in the uncommon colour, as a gem list filters them); All and
    /// any value outside 1 to 7 fail.
    /// </summary>
    public static Rarity RarityOfFilter(RarityFilter filter) =>
        filter is >= RarityFilter.Common and <= RarityFilter.Ultimate
            ? (Rarity)(int)filter
            : throw new ArgumentOutOfRangeException(nameof(filter), filter, "Undefined");

    /// <summary>The element an element filter selects; All or any other value gives Invalid.</summary>
    public static ItemElement ElementOfFilter(ElementFilter filter) => filter switch
    {
        ElementFilter.Fire => ItemElement.Fire,
        ElementFilter.Lightning => ItemElement.Lightning,
        ElementFilter.Ice => ItemElement.Ice,
        ElementFilter.Poison => ItemElement.Poison,
        ElementFilter.Physic => ItemElement.Physic,
        _ => ItemElement.Invalid,
    };

    public static Rarity NextRarity(Rarity rarity) => rarity + 1;
    public static Difficulty NextDifficulty(Difficulty difficulty) => difficulty + 1;
    public static ItemTier NextTier(ItemTier tier) => tier + 1;
    public static int DifficultyIndex(Difficulty difficulty) => (int)difficulty;
    public static int GemShapeIndex(GemShape shape) => (int)shape;

    /// <summary>Whether the difficulty is the highest one of the map mode.</summary>
    public static bool IsHighestDifficulty(Difficulty difficulty, DungeonMode mode, ConfigManager config) =>
        KV.Feature.WM.WorldMapUtils.GetModeLogicByMode(mode) is { } logic && logic.GetHighestDifficulty(config) == difficulty;

    /// <summary>The effect's object template; null for None or an effect without one.</summary>
    public static Template? EffectPrefab(EffectType effect) => effect == EffectType.None ? null : ConfigLoader.EffectTemplate(effect);

    public static TextStyle? GetTextStyle(TextColorKind kind) => UiStyleUtils.StyleOf(kind);

    /// <summary>The colour of a text style; white for a style the table does not hold.</summary>
    public static Color GetTextColor(TextColorKind kind) => GetTextStyle(kind)?.color.ToColor() ?? Color.White;

    public static TextStyleId TextColorOfRarity(Rarity rarity) => rarity switch
    {
        Rarity.Magic => TextStyleId.EquipmentUncommon,
        Rarity.Epic => TextStyleId.EquipmentMagic,
        Rarity.Legendary => TextStyleId.EquipmentRare,
        Rarity.Mythic => TextStyleId.EquipmentLegendary,
        Rarity.Ultimate => TextStyleId.EquipmentMythic,
        Rarity.Ultimate2 => TextStyleId.EquipmentUltimate,
        _ => TextStyleId.EquipmentCommon,
    };

    // ---- texts ----

    public static string EnumText<T>(T value) where T : struct, Enum => LocalizedTerms.Resolve(value.ToString().ToUpperInvariant());
    public static string SlotText(EquipmentSlot slot) => EnumText(slot);
    public static string RarityText(Rarity rarity) => EnumText(rarity);
    public static string CardDescText(CardDescKind kind) => LocalizedTerms.Resolve("CARD_" + kind.ToString().ToUpperInvariant() + "_FULL_DESC");
    public static string TierText(ItemTier tier) => Math.Max(0, (int)tier).ToString(CultureInfo.InvariantCulture);

    /// <summary>A sign-in or cloud service error as the player reads it: the code's text, then its number in parentheses.</summary>
    public static string CloudErrorText(KV.Feature.ST.CloudErrorCode code) =>
        EnumText(code) + "(" + ((int)code).ToString(CultureInfo.InvariantCulture) + ")";

    // ---- flag sets ----

    public static bool HasFlags<T>(T set, T flags) where T : struct, Enum
    {
        try
        {
            var f = Convert.ToInt64(flags, CultureInfo.InvariantCulture);
            return (Convert.ToInt64(set, CultureInfo.InvariantCulture) & f) == f;
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException)
        {
            return false;
        }
    }

    public static bool IsExactly<T>(T set, T value) where T : struct, Enum
    {
        try
        {
            return Convert.ToInt64(set, CultureInfo.InvariantCulture) == Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException)
        {
            return false;
        }
    }

    public static T AddFlags<T>(T set, T flags) where T : struct, Enum =>
        Combine(set, flags, static (a, b) => a | b, "Could not append value from enumerated type '{0}'.");

    public static T RemoveFlags<T>(T set, T flags) where T : struct, Enum =>
        Combine(set, flags, static (a, b) => a & ~b, "Could not remove value from enumerated type '{0}'.");

    private static T Combine<T>(T set, T flags, Func<long, long, long> op, string message) where T : struct, Enum
    {
        try
        {
            var combined = op(Convert.ToInt64(set, CultureInfo.InvariantCulture), Convert.ToInt64(flags, CultureInfo.InvariantCulture));
            return (T)Enum.ToObject(typeof(T), combined);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or ArgumentException)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, message, typeof(T).Name), e);
        }
    }
}

/// <summary>Formats numbers for display.</summary>
public static class NumberUtils
{
    /// <summary>Below 1000 (negative values too) the plain number, else with the culture's digit groups.</summary>
    public static string FormatThousands(int value) =>
        value < 1000 ? value.ToString(CultureInfo.CurrentCulture) : string.Format(CultureInfo.CurrentCulture, "{0:#,#}", value);

    public static string FormatStoredThousands(KV.ES.GuardedInt value) => FormatThousands(value);

    public static int[] StoredValues(KV.ES.GuardedInt[] values) => values.Select(v => (int)v).ToArray();

    public static int TruncateToInt(float value) => (int)MathF.Truncate(value);

    /// <summary>The digits after the decimal point of the number's text, read as "0." and those digits; 0 without a point.</summary>
    public static float FractionOf(float value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        var point = text.IndexOf('.', StringComparison.Ordinal);
        if (point < 0) return 0f;
        var digits = new string(text[(point + 1)..].TakeWhile(char.IsDigit).ToArray());
        return digits.Length == 0 ? 0f : float.Parse("0." + digits, CultureInfo.InvariantCulture);
    }

    /// <summary>A percentage with one decimal when it has a tenth or more after the point, else a whole one.</summary>
    public static string FormatPercent(float fraction)
    {
        var percent = fraction * 100f;
        var whole = MathF.Truncate(percent);
        var oneDecimal = MathF.Abs(percent - whole) >= 0.1f && FractionOf(percent) > 0f;
        return fraction.ToString(oneDecimal ? "P1" : "P0", CultureInfo.InvariantCulture);
    }

    public static string FormatPercent(double fraction) => FormatPercent((float)fraction);

    public static int DigitCount(int value) => value.ToString(CultureInfo.InvariantCulture).Length;

    public static (int First, int Last) FirstAndLast(int[] values) => (values[0], values[^1]);

    public static ItemTier ToTier(int value) => (ItemTier)value;

    public static ItemIdRecord WrapItemId(int value) => new(value);
}

/// <summary>An item id as the item records carry it.</summary>
public sealed record ItemIdRecord(int Id);
