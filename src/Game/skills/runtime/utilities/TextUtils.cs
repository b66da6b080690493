using System.Text;
using KV.Core.Resources;

namespace KV.Skills.Utilities;

/// <summary>The parts of a full description: its first line, its second, and the lines after them.</summary>
public enum FullDescIndex
{
    Name = 0, Type = 1, Desc = 2,
}

/// <summary>A count of items of one equipment slot, as configured ("Weapon=2").</summary>
public readonly record struct SlotCount(EquipmentSlot Slot, int Count) : IRate
{
    public int Weight => Count;
    public bool IsValid => Count > 0;
}

/// <summary>A count of items of one rarity ("Epic=3"); the empty rarity counts for nothing.</summary>
public readonly record struct RarityCount(Rarity Rarity, int Count) : IRate
{
    public int Weight => Count;
    public bool IsValid => Rarity != Rarity.Empty && Count > 0;
}

/// <summary>A count of items of one tier ("Two=1").</summary>
public readonly record struct TierCount(ItemTier Tier, int Count) : IRate
{
    public int Weight => Count;
    public bool IsValid => Count > 0 && Enum.IsDefined(Tier);
}

/// <summary>
/// Turns configuration text into typed values (enumeration names, number lists, name=count pairs, grouped JSON
/// tables) and shapes texts for display.
/// </summary>
public static class TextUtils
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> ParsedNames = new(StringComparer.Ordinal);

    // ---- shaping ----

    /// <summary>The index of the n-th (from 1) occurrence of the character, or -1 when there are fewer.</summary>
    public static int IndexOfNth(string text, char character, int n)
    {
        var seen = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == character && ++seen == n) return i;
        }
        return -1;
    }

    /// <summary>
    /// Splits between a digit and a following letter and between a non-digit and a following digit, and at
    /// every blank (neighbouring blanks give empty pieces): Atk10Def gives Atk, 10 and Def.
    /// </summary>
    public static string[] SplitDigitsAndLetters(string text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var spaced = new StringBuilder(text.Length * 2);
        for (var i = 0; i < text.Length; i++)
        {
            if (i > 0)
            {
                var previous = text[i - 1];
                if ((char.IsDigit(previous) && char.IsLetter(text[i])) || (!char.IsDigit(previous) && char.IsDigit(text[i]))) spaced.Append(' ');
            }
            spaced.Append(text[i]);
        }
        return spaced.ToString().Split(' ');
    }

    /// <summary>The text in lower case with its first letter and every letter after a blank in upper case.</summary>
    public static string ToTitleCase(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var chars = text.ToLower(CultureInfo.CurrentCulture).ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if ((i == 0 || chars[i - 1] == ' ') && char.IsLower(chars[i])) chars[i] = char.ToUpper(chars[i], CultureInfo.CurrentCulture);
        }
        return new string(chars);
    }

    public static string? LowerFirst(string? text)
    {
        if (string.IsNullOrEmpty(text) || char.IsLower(text[0])) return text;
        return char.ToLowerInvariant(text[0]) + text[1..];
    }

    public static bool IsNullOrEmpty(string[]? texts) => texts is null || texts.Length == 0;

    /// <summary>The text in the colour of a text style, in the labels' inline colour markup.</summary>
    public static string Colorize(string text, TextStyleId kind)
    {
        var colour = GameEnumUtils.GetTextColor(kind);
        return "[" + KV.Core.GameUtils.ColorToHex(colour) + "]" + text + "[-]";
    }

    /// <summary>The first line, the second line, or the lines from the third on of a full description; empty when missing.</summary>
    public static string GetFullDescPart(string text, FullDescIndex part)
    {
        var lines = (text ?? string.Empty).Split('\n');
        return part switch
        {
            FullDescIndex.Name or FullDescIndex.Type => (int)part < lines.Length && !(lines.Length == 1 && lines[0].Length == 0) ? lines[(int)part] : string.Empty,
            FullDescIndex.Desc => lines.Length < 3 ? string.Empty : string.Join("\n", lines.Skip(2)),
            _ => string.Empty,
        };
    }

    // ---- numbers and pairs ----

    /// <summary>Every piece between the separators as an integer, blanks removed; an empty or non-numeric piece fails.</summary>
    public static int[] ParseIntList(string text, char separator)
    {
        var compact = new string(text.Where(c => !char.IsWhiteSpace(c)).ToArray());
        return compact.Split(separator).Select(ParseInt).ToArray();
    }

    public static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static SlotCount ParseSlotCount(string text) => ParsePair(text, static (name, count) => new SlotCount(Parse<EquipmentSlot>(name), count));
    public static RarityCount ParseRarityCount(string text) => ParsePair(text, static (name, count) => new RarityCount(Parse<Rarity>(name), count));
    public static TierCount ParseTierCount(string text) => ParsePair(text, static (name, count) => new TierCount(Parse<ItemTier>(name), count));

    public static SlotCount[] ParseSlotCounts(string[] texts) => CreateAll(texts, null, ParseSlotCount);
    public static RarityCount[] ParseRarityCounts(string[] texts) => CreateAll(texts, null, ParseRarityCount);
    public static TierCount[] ParseTierCounts(string[] texts) => CreateAll(texts, null, ParseTierCount);

    private static T ParsePair<T>(string text, Func<string, int, T> make)
    {
        var parts = text.Split('=');
        if (parts.Length < 2) throw new IndexOutOfRangeException("Expected a name, '=' and a count in '" + text + "'");
        return make(parts[0], ParseInt(parts[1]));
    }

    // ---- enumeration names ----

    /// <summary>
    /// The member of the exact (case-sensitive) name; successes are remembered. A name that is no member is logged
    /// and gives 0, and is not remembered, so it is logged again at each use.
    /// </summary>
    public static bool Parse<T>(string text, out T value) where T : struct, Enum
    {
        var key = typeof(T).FullName + "_" + text;
        if (ParsedNames.TryGetValue(key, out var cached))
        {
            value = (T)cached;
            return true;
        }
        if (ConfigParsing.TryParseName(text, out value))
        {
            ParsedNames[key] = value;
            return true;
        }
        Log.Error($"Requested value '{text}' was not found in {typeof(T).Name}.");
        value = default;
        return false;
    }

    public static T Parse<T>(string text) where T : struct, Enum
    {
        Parse(text, out T value);
        return value;
    }

    // ---- configuration objects ----

    /// <summary>The existing entries unchanged, else one entry per text with the invalid ones dropped, in order.</summary>
    public static T[] CreateAll<T>(IReadOnlyList<string> texts, T[]? existing, Func<string, T> make) where T : IRate =>
        ConfigParsing.ParseRates(texts, existing, make);

    /// <summary>A new row whose members named (or aliased) by the object's keys are set; other keys are ignored.</summary>
    public static T ReadJsonObject<T>(System.Text.Json.JsonElement json) where T : class, new() => ConfigParsing.ReadRow<T>(json);

    public static List<T> FilterValues<T>(IReadOnlyDictionary<string, T> map, Func<T, bool>? accept) =>
        map.Values.Where(v => accept is null || accept(v)).ToList();

    /// <summary>Each top-level key not excluded, read as an object of rows into a filtered list.</summary>
    public static Dictionary<string, List<T>> ReadGroupedJson<T>(string json, IReadOnlyCollection<string> excluded, RowFilter? filter) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(excluded);
        return ConfigParsing.ReadSheets<T>(json, excluded, filter);
    }
}
