using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kelvaron.Protocol;

/// <summary>
/// A player's display name as others may read it: colour and style markup removed, control characters, format
/// characters (the invisible ones: zero-width space, byte-order mark, the marks that turn the writing direction)
/// and line and paragraph separators removed, at most <see cref="MaxMarksPerLetter"/> combining marks kept on one
/// letter (none before the first), spaces trimmed, cut to <see cref="MaxLength"/> characters. The server stores names so cleaned, and the
/// game cleans every name it shows of another player the same way.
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

    /// <summary>Whether the character is left out of a shown name: a control, format or line/paragraph separator character.</summary>
    public static bool IsHidden(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || (rune.IsBmp && IsDirectionMark((char)rune.Value));

    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
        or UnicodeCategory.EnclosingMark;

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var text = name.Length > 4 * MaxLength ? name[..(4 * MaxLength)] : name;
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
        var clean = kept.ToString().Trim();
        if (clean.Length <= MaxLength) return clean;
        var cut = char.IsHighSurrogate(clean[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return clean[..cut].TrimEnd();
    }
}
