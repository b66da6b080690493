using System.Text;
using System.Text.RegularExpressions;

namespace Kelvaron.Protocol;

/// <summary>
/// A player's display name as others may read it: colour and style markup, control characters and the marks that
/// turn the writing direction removed, spaces trimmed, cut to <see cref="MaxLength"/> characters.
/// </summary>
public static partial class DisplayNames
{
    public const int MaxLength = 32;

    [GeneratedRegex(@"\[(?:[0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?|-|/?(?:b|i|u|s|c|sub|sup|url(?:=[^\]]*)?))\]", RegexOptions.CultureInvariant)]
    private static partial Regex Markup();

    /// <summary>Whether the character turns or embeds the writing direction (or marks it).</summary>
    public static bool IsDirectionMark(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var text = name.Length > 4 * MaxLength ? name[..(4 * MaxLength)] : name;
        // Removing markup can join two halves into new markup ("[ff[-]0000]"), so it runs until nothing changes.
        for (var next = Markup().Replace(text, string.Empty); next != text; next = Markup().Replace(text, string.Empty)) text = next;
        var kept = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c) && !IsDirectionMark(c)) kept.Append(c);
        var clean = kept.ToString().Trim();
        if (clean.Length <= MaxLength) return clean;
        var cut = char.IsHighSurrogate(clean[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return clean[..cut].TrimEnd();
    }
}
