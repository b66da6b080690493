using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kelvaron.Protocol;

/// <summary>
/// A player's display name as others may read it: colour and style markup removed, control characters, format
/// characters (the invisible ones: zero-width space, byte-order mark, the marks that turn the writing direction),
/// line and paragraph separators and the letters that draw nothing (the Hangul fillers, the blank Braille pattern)
/// removed, at most <see cref="MaxMarksPerLetter"/> combining marks kept on one letter (none before the first),
/// spaces trimmed, cut to <see cref="MaxLength"/> characters. Removing one kind can join what stood around it into
/// another ("[ff\u200B0000]" is markup once the zero-width space goes), so the steps run again until a pass changes
/// nothing: a cleaned name cleans to itself. The server stores names so cleaned, and the game cleans every name it
/// shows of another player the same way.
/// </summary>
public static partial class DisplayNames
{
    public const int MaxLength = 32;

    /// <summary>The most combining marks kept after one letter (written languages need two or three).</summary>
    public const int MaxMarksPerLetter = 3;

    [GeneratedRegex(@"\[(?:[0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?|-|/?(?:b|i|u|s|c|sub|sup|url(?:=[^\]]*)?))\]", RegexOptions.CultureInvariant)]
    private static partial Regex Markup();

    /// <summary>Whether the character turns or embeds the writing direction (or marks it).</summary>
    public static bool IsDirectionMark(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>Whether the letter draws nothing: the Hangul fillers (U+115F, U+1160, U+3164, U+FFA0) and the blank Braille pattern (U+2800).</summary>
    public static bool IsBlankLetter(Rune rune) => rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;

    /// <summary>Whether the character is left out of a shown name: a control, format or line/paragraph separator character, or a blank letter.</summary>
    public static bool IsHidden(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || (rune.IsBmp && IsDirectionMark((char)rune.Value)) || IsBlankLetter(rune);

    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
        or UnicodeCategory.EnclosingMark;

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var text = name.Length > 4 * MaxLength ? name[..(4 * MaxLength)] : name;
        // Every pass only removes, so a pass that changes something makes the text shorter: the passes end.
        for (var next = Pass(text); next != text; next = Pass(text)) text = next;
        if (text.Length <= MaxLength) return text;
        // A cut keeps a beginning of a clean text, which holds no markup either.
        var cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..cut].TrimEnd();
    }

    /// <summary>One pass of the cleaning: markup out, then hidden characters, lone halves and extra marks, then the ends' spaces.</summary>
    private static string Pass(string text)
    {
        // Removing markup can join two halves into new markup ("[ff[-]0000]"), so it runs until nothing changes.
        for (var next = Markup().Replace(text, string.Empty); next != text; next = Markup().Replace(text, string.Empty)) text = next;
        var kept = new StringBuilder(text.Length);
        // Marks before the first character kept have no letter to sit on.
        var marks = MaxMarksPerLetter;
        for (var i = 0; i < text.Length;)
        {
            // A half of a pair standing alone (or cut off above) is left out.
            var status = Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            i += used;
            if (status != System.Buffers.OperationStatus.Done || IsHidden(rune)) continue;
            if (IsMark(rune))
            {
                if (++marks > MaxMarksPerLetter) continue;
            }
            else marks = 0;
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }
}
