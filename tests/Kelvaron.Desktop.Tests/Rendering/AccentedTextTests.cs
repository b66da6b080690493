/*
 * Checks the window's fonts in three ways: by asking for a glyph for each shipped character, by
 * comparing the pixels of drawn letters, and by measuring and drawing no-break spaces. The drawing
 * tests fill a Layer with a black ground and white text, show it over an empty scene and read the
 * captured frame. Window work goes through window.Invoke, and each test skips when the system font
 * is missing, as the built-in one has no accents.
 */
using System.Text.Json;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>The window's font draws every letter the shipped texts use (French accents and quotes) as a glyph of its own.</summary>
[Collection(WindowCollection.Name)]
public class AccentedTextTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Gathers the distinct characters of the top-level string values in Content/Text; property
    /// names are not read, and control characters such as line breaks need no glyph.
    /// </summary>
    private static IEnumerable<char> ShippedCharacters() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Text"), "*.json")
            .SelectMany(path =>
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                // ToList reads the values before the document is disposed; a lazy sequence would
                // reach into it afterwards.
                return doc.RootElement.EnumerateObject().SelectMany(p => p.Value.GetString() ?? string.Empty).ToList();
            })
            .Where(c => !char.IsControl(c))
            .Distinct();

    [SkippableFact]
    public void Every_character_of_the_shipped_texts_has_a_glyph_in_the_regular_and_the_bold_face()
    {
        window.Require();
        var fonts = window.Window.Renderer!.Fonts;
        Skip.IfNot(fonts.UsesSystemFont, "The system font is not installed: the built-in font has no accents");
        var characters = ShippedCharacters().ToList();
        Assert.Contains('é', characters); // the French table is among them
        // A character counts as missing if either face lacks it.
        var missing = window.Invoke(() => characters.Where(c => !fonts.HasGlyph(c) || !fonts.HasGlyph(c, bold: true)).ToList());
        Assert.True(missing.Count == 0, "No glyph for: " + string.Join(" ", missing.Select(c => $"'{c}' U+{(int)c:X4}")));
    }

    [SkippableTheory]
    [InlineData('é', 'e')]
    [InlineData('è', 'e')]
    [InlineData('à', 'a')]
    [InlineData('ç', 'c')]
    [InlineData('ô', 'o')]
    [InlineData('É', 'E')]
    [InlineData('û', 'u')]
    public void An_accented_letter_draws_its_letter_with_a_mark_not_a_box(char accented, char plain)
    {
        window.Require();
        Skip.IfNot(window.Window.Renderer!.Fonts.UsesSystemFont, "The system font is not installed");
        var layer = new Layer(0);
        var d = layer.DrawList;
        d.AddRect(new Rect(0, 0, 640, 360), Color.Black);
        d.AddText(new Rect(100, 100, 200, 120), plain.ToString(), 90, Color.White);
        d.AddText(new Rect(400, 100, 200, 120), accented.ToString(), 90, Color.White);
        d.AddText(new Rect(250, 100, 120, 120), "\u4E00", 90, Color.White); // a code point never loaded: the fallback
        window.Host.Scenes.Register("Empty", _ => { });
        var image = window.Invoke(() =>
        {
            window.Host.Scenes.LoadScene("Empty");
            window.Host.UiLayers.Add(layer);
            // The window is shared by the collection's tests, so the layer is taken off even if
            // the capture throws; left there, it would be drawn in later frames.
            try { return window.Capture(); }
            finally { window.Host.UiLayers.Remove(layer); }
        });

        // White on black makes one channel enough; the threshold of 128 splits the smoothed edges.
        bool Ink(int x, int y) => image.Get(x, y).ToBytes().R > 128;
        int both = 0, plainInk = 0, extra = 0, fallbackSame = 0, fallbackInk = 0;
        for (int y = 60; y < 300; y++)
            for (int x = 0; x < 150; x++)
            {
                // The same offset is read in three strips starting at x = 100, 400 and 250. Each
                // is 150 wide, so they touch but never overlap.
                bool p = Ink(100 + x, y), a = Ink(400 + x, y), f = Ink(250 + x, y);
                if (p) plainInk++;
                if (p && a) both++;
                if (a && !p) extra++;
                if (f) fallbackInk++;
                if (f && a) fallbackSame++;
            }
        output.WriteLine($"'{plain}' {plainInk} ink pixels, '{accented}' keeps {both} of them and adds {extra}; the fallback has {fallbackInk}, {fallbackSame} shared");
        // Comes first because the shares below mean nothing for an empty letter: with no ink,
        // keeping 85% of it would hold trivially.
        Assert.True(plainInk > 100, "the plain letter drew nothing");
        // The accented glyph is the plain letter (within edge rounding) plus a mark of some size.
        Assert.True(both >= plainInk * 0.85, $"'{accented}' does not hold the letter '{plain}'");
        Assert.True(extra >= 40, $"'{accented}' draws no mark over '{plain}'");
        // For a plain letter of 1000 ink pixels, the accented one must keep at least 850 of them
        // and share fewer than 600 with the fallback. A fallback that draws nothing passes.
        Assert.True(fallbackInk == 0 || fallbackSame < plainInk * 0.6, $"'{accented}' looks like the fallback glyph");
    }

    [SkippableTheory]
    [InlineData("\u00a0")]
    [InlineData("\u202f")]
    public void A_no_break_space_before_french_punctuation_measures_and_draws_as_a_space(string space)
    {
        window.Require();
        var fonts = window.Window.Renderer!.Fonts;
        Skip.IfNot(fonts.UsesSystemFont, "The system font is not installed");
        var layer = new Layer(0);
        var d = layer.DrawList;
        d.AddRect(new Rect(0, 0, 640, 360), Color.Black);
        d.AddText(new Rect(20, 40, 600, 80), "Continuer ?", 50, Color.White);
        d.AddText(new Rect(20, 200, 600, 80), "Continuer" + space + "?", 50, Color.White);
        window.Host.Scenes.Register("Empty", _ => { });
        var (plain, noBreak, image) = window.Invoke(() =>
        {
            window.Host.Scenes.LoadScene("Empty");
            window.Host.UiLayers.Add(layer);
            try { return (fonts.Measure("Continuer ?", 50).X, fonts.Measure("Continuer" + space + "?", 50).X, window.Capture()); }
            finally { window.Host.UiLayers.Remove(layer); }
        });
        // The widths must match exactly, so swapping the space cannot move a line's layout.
        Assert.Equal(plain, noBreak);
        // The question mark stands as far from the word in both lines.
        int Last(int top)
        {
            // Finds the rightmost lit column in the 70 rows from top, which is the question mark's
            // right edge; -1 means no ink.
            int last = -1;
            for (int y = top; y < top + 70; y++)
                for (int x = 0; x < 640; x++)
                    if (image.Get(x, y).ToBytes().R > 128) last = Math.Max(last, x);
            return last;
        }
        // Both bands start 5 pixels below their text's box (40 and 200), so they cover the same
        // part of each line; one pixel of rounding is allowed.
        Assert.InRange(Last(205) - Last(45), -1, 1);
    }

    /// <summary>
    /// The smallest draw source the host's UiLayers accepts: always visible, with a list the test
    /// fills before the capture.
    /// </summary>
    private sealed class Layer(int order) : IUiDrawSource
    {
        public int Order { get; } = order;
        public DrawList DrawList { get; } = new();
        public bool Visible => true;
    }
}
