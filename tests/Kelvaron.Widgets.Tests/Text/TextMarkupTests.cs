/*
 * Checks the markup parser as plain functions on strings, with no UI running. Describe flattens
 * the spans that Parse returns into one string, so a test case can state text, colour and boldness
 * together. The other tests cover Escape feeding back into Parse, parsing with markup switched
 * off, and Strip.
 */
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Text;

public class TextMarkupTests
{
    /// <summary>Spans written as "text|colour|b" joined by " ; " (colour "-" when none, "b" when bold).</summary>
    private static string Describe(List<TextSpan> spans) =>
        string.Join(" ; ", spans.Select(s => $"{s.Text}|{(s.Color is { } c ? c.ToHex(true) : "-")}{(s.Bold ? "|b" : "")}"));

    /// <summary>
    /// Colours nest: after b in red and c in blue, the first [-] returns to red for d and the
    /// second to no colour for e. Six digits get an alpha of FF, and eight carry their own.
    /// Malformed or unclosed tags stay as text, and empty text gives no spans.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("[FF0000]red[-] rest", "red|FF0000FF ;  rest|-")]
    [InlineData("[00ff0080]half[-]", "half|00FF0080")]
    [InlineData("a[FF0000]b[0000FF]c[-]d[-]e", "a|- ; b|FF0000FF ; c|0000FFFF ; d|FF0000FF ; e|-")]
    [InlineData("[b]bold[/b] thin", "bold|-|b ;  thin|-")]
    [InlineData("[FFFFFF][b]x[/b][-]", "x|FFFFFFFF|b")]
    [InlineData("[-]pop on empty", "pop on empty|-")]
    [InlineData("[GG0000]not hex", "[GG0000]not hex|-")]
    [InlineData("[FF00]short", "[FF00]short|-")]
    [InlineData("[unknown] tag", "[unknown] tag|-")]
    [InlineData("open [FF0000", "open [FF0000|-")]
    [InlineData("[[]FF0000]escaped", "[FF0000]escaped|-")]
    [InlineData("", "")]
    public void Parses_markup_into_spans(string text, string expected) =>
        Assert.Equal(expected, Describe(TextMarkup.Parse(text)));

    [Theory]
    [InlineData("[FF0000]Bob[-]")]
    [InlineData("[b]name[/b]")]
    [InlineData("a [[] b [-]")]
    public void Escaped_display_names_show_verbatim(string name)
    {
        // The green wrapper exposes leaks: a tag in the name that still worked would split the
        // span or change its colour.
        var spans = TextMarkup.Parse("[00FF00]" + TextMarkup.Escape(name) + "[-]");
        Assert.Single(spans);
        Assert.Equal(name, spans[0].Text);
        Assert.Equal("00FF00FF", spans[0].Color!.Value.ToHex(true));
    }

    [Fact]
    public void Disabled_encoding_keeps_tags_as_text()
    {
        var spans = TextMarkup.Parse("[FF0000]x[-]", enabled: false);
        Assert.Equal("[FF0000]x[-]", Assert.Single(spans).Text);
    }

    [Fact]
    public void Strip_removes_markup() => Assert.Equal("999 gold", TextMarkup.Strip("[FFFFFFFF]999[-] [b]gold[/b]"));
}
