/*
 * Turns label markup into styled spans in one left-to-right scan. Parse asks TagLength at each "["
 * whether a tag starts there: a positive length changes the colour stack or the bold flag and is
 * skipped, while 0 leaves the bracket as text. Characters gather in a buffer that is flushed
 * before the style changes, so a span carries the style it was written under. Strip joins the
 * parsed spans, and Escape writes the form that Parse reads back as "[".
 */
using System.Text;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

/// <summary>A piece of label text of one style.</summary>
public readonly record struct TextSpan(string Text, Color? Color, bool Bold);

/// <summary>
/// The label markup: "[RRGGBB]" and "[RRGGBBAA]" start a colour, "[-]" returns to the previous one, "[b]" and
/// "[/b]" switch bold. "[[]" is a literal "[" (what <see cref="Escape"/> produces); anything else in brackets is
/// plain text.
/// </summary>
public static class TextMarkup
{
    /// <summary>Split marked-up text into spans of one colour and weight (empty spans are dropped).</summary>
    public static List<TextSpan> Parse(string? text, bool enabled = true)
    {
        var spans = new List<TextSpan>();
        Parse(text, enabled, spans);
        return spans;
    }

    /// <summary>
    /// Fills a list the caller owns and can reuse; it is cleared first, so null or empty text
    /// leaves it empty. With markup disabled, or no "[" in the text, the same string comes back as
    /// one unstyled span.
    /// </summary>
    public static void Parse(string? text, bool enabled, List<TextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!enabled || text.IndexOf('[') < 0)
        {
            spans.Add(new TextSpan(text, null, false));
            return;
        }
        // A stack with the current colour last: in "[FF0000]a[00FF00]b[-]c" the "c" is red again.
        // An empty stack gives a null colour.
        var colors = new List<Color>();
        bool bold = false;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), colors.Count > 0 ? colors[^1] : null, bold));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '[')
            {
                int len = TagLength(text, i, out var kind, out var color);
                if (len > 0)
                {
                    switch (kind)
                    {
                        case Tag.Literal:
                            sb.Append('[');
                            break;
                        case Tag.Color:
                            Flush();
                            colors.Add(color);
                            break;
                        case Tag.Pop:
                            Flush();
                            if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                            break;
                        case Tag.Bold:
                            // Bold is a flag and not a stack, so one "[/b]" ends it however many
                            // "[b]" came before. A repeated tag does not split the span.
                            if (!bold) Flush();
                            bold = true;
                            break;
                        case Tag.EndBold:
                            if (bold) Flush();
                            bold = false;
                            break;
                    }
                    i += len;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder();
        foreach (var s in Parse(text)) sb.Append(s.Text);
        return sb.ToString();
    }

    /// <summary>Make text safe to show verbatim inside marked-up text (player and display names).</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        // Escaping the opening bracket is enough: "[b]" becomes "[[]b]", which Parse reads as the
        // plain characters "[b]".
        return text.IndexOf('[') < 0 ? text : text.Replace("[", "[[]", StringComparison.Ordinal);
    }

    private enum Tag { Literal, Color, Pop, Bold, EndBold }

    /// <summary>
    /// Returns the length of the tag at this position, brackets included, or 0 when none starts
    /// here; kind and color count only when the length is positive.
    /// </summary>
    private static int TagLength(string s, int at, out Tag kind, out Color color)
    {
        color = default;
        kind = Tag.Literal;
        var rest = s.AsSpan(at);
        if (rest.StartsWith("[[]")) { kind = Tag.Literal; return 3; }
        if (rest.StartsWith("[-]")) { kind = Tag.Pop; return 3; }
        if (rest.StartsWith("[b]")) { kind = Tag.Bold; return 3; }
        if (rest.StartsWith("[/b]")) { kind = Tag.EndBold; return 4; }
        foreach (int n in (ReadOnlySpan<int>)[6, 8])
        {
            // The closing bracket must follow exactly n hex digits: "[FF0000]" matches at n = 6
            // and returns 8, while "[FF00]" matches neither length and stays text.
            if (rest.Length >= n + 2 && rest[n + 1] == ']' && IsHex(rest.Slice(1, n)) && Color.TryParseHex(rest.Slice(1, n), out color))
            {
                kind = Tag.Color;
                return n + 2;
            }
        }
        return 0;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }
        return true;
    }
}
