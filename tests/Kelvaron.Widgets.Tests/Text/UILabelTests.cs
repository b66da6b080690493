/*
 * Lays out labels in a TestUi and compares the label's own results, such as LineCount, PrintedSize
 * and ProcessedText, with the text commands it draws. The Label helper builds each label with a
 * given overflow mode, and the tests then step a frame before they read layout or commands. The
 * overflow tests show which side gives way: the font, the lines or the widget's size. The later
 * tests cover the upper-case modifier, effects and change notification.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets.Tests.Text;

public class UILabelTests
{
    private static UILabel Label(TestUi ui, string text, int w, int h, UILabelOverflow overflow, int size = 20)
    {
        var l = UITools.AddWidget<UILabel>(ui.CameraObject);
        l.Overflow = overflow;
        l.FontSize = size;
        l.SetDimensions(w, h);
        l.Text = text;
        return l;
    }

    [Fact]
    public void One_text_command_per_colour_run_and_line()
    {
        using var ui = new TestUi();
        var l = Label(ui, "[FF0000]Red[-] and [00FF00]green[-]\nsecond", 600, 100, UILabelOverflow.ClampContent);
        ui.Step();
        var texts = ui.Commands(DrawKind.Text);
        // The first line splits into three colour runs and the second line is one more. The
        // uncoloured run keeps its spaces, which separate the words on screen.
        Assert.Equal(["Red", " and ", "green", "second"], texts.Select(t => t.Text));
        // Alpha is set to 1 before comparing, so only the hue of the markup is tested.
        Assert.Equal(new Color(1, 0, 0), texts[0].Color with { A = 1 });
        // Draw rects have y growing downwards, so the second line has the larger Y.
        Assert.True(texts[3].Rect.Y > texts[0].Rect.Y);
        Assert.Equal(2, l.LineCount);
    }

    [Fact]
    public void Shrink_reduces_the_font_until_the_text_fits()
    {
        using var ui = new TestUi();
        var l = Label(ui, "A fairly long caption that cannot fit", 120, 30, UILabelOverflow.ShrinkContent, 30);
        ui.Step();
        Assert.True(l.FinalFontSize < 30);
        // The half unit covers rounding in the measured size.
        Assert.True(l.PrintedSize.X <= 120.5f && l.PrintedSize.Y <= 30.5f, $"printed {l.PrintedSize}");
    }

    [Theory]
    [InlineData("Emberforged Plate", 90, 60)]
    [InlineData("Emberforged", 80, 60)]
    [InlineData("Iron Greatsword of the Watch", 100, 80)]
    public void Shrink_wraps_at_spaces_and_never_inside_a_word(string text, int w, int h)
    {
        using var ui = new TestUi();
        var l = Label(ui, text, w, h, UILabelOverflow.ShrinkContent, 24);
        ui.Step();
        // Splitting at both line breaks and spaces undoes any wrapping. A word broken in two would
        // add an entry and no longer match the source words.
        var printedWords = l.ProcessedText.Split(['\n', ' '], StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(text.Split(' '), printedWords);
        Assert.True(l.PrintedSize.X <= w + 0.5f && l.PrintedSize.Y <= h + 0.5f, $"printed {l.PrintedSize} at {l.FinalFontSize}");
    }

    [Fact]
    public void Clamp_drops_lines_that_do_not_fit()
    {
        using var ui = new TestUi();
        var l = Label(ui, "one\ntwo\nthree\nfour", 200, 50, UILabelOverflow.ClampContent, 20);
        ui.Step();
        // Lines of font size 20 take at least 20 units each, so two fit into 50 but three would
        // need 60 or more. The rest is dropped from ProcessedText too, not just from the drawing.
        Assert.Equal(2, l.LineCount);
        Assert.Equal("one\ntwo", l.ProcessedText);
    }

    [Fact]
    public void Resize_freely_takes_the_size_of_the_text_and_wraps_nothing()
    {
        using var ui = new TestUi();
        var l = Label(ui, "wide text here", 10, 10, UILabelOverflow.ResizeFreely);
        ui.Step();
        Assert.Equal(1, l.LineCount);
        Assert.True(l.Width > 100);
        // The height is that of one measured line, rounded up to a whole unit because widget sizes
        // are integers. The initial 10 by 10 is ignored.
        var expected = TextMetrics.Measurer.Measure("Hg", 20).Y;
        Assert.Equal((int)MathF.Ceiling(expected), l.Height);
    }

    [Fact]
    public void Resize_height_wraps_at_the_width()
    {
        using var ui = new TestUi();
        var l = Label(ui, "several words that wrap over lines", 100, 10, UILabelOverflow.ResizeHeight);
        ui.Step();
        Assert.True(l.LineCount > 1);
        // The height starts at 10 and must grow to hold each wrapped line, while no line may be
        // wider than the fixed width of 100.
        Assert.True(l.Height >= l.LineCount * 20);
        Assert.All(ui.Commands(DrawKind.Text), t => Assert.True(t.Rect.Width <= 100.5f, t.Text));
    }

    [Fact]
    public void Upper_case_modifier_keeps_markup_working()
    {
        using var ui = new TestUi();
        var l = Label(ui, "[b]boss[/b] [ff0000]key[-]", 400, 40, UILabelOverflow.ClampContent);
        l.Modifier = UILabelModifier.ToUppercase;
        ui.Step();
        // The capitals apply to the visible words, and the tags still act as tags: they are
        // missing from ProcessedText and the first run stays bold.
        Assert.Equal("BOSS KEY", l.ProcessedText);
        Assert.True(ui.Commands(DrawKind.Text)[0].Bold);
    }

    /// <summary>
    /// A shadow is a second Text command. An outline has no Text command at all, as a single
    /// OutlinedText command carries both the letters and the copies, so the texts count is 0 there.
    /// </summary>
    [Theory]
    [InlineData(UILabelEffect.None, 1, 0)]
    [InlineData(UILabelEffect.Shadow, 2, 0)]
    [InlineData(UILabelEffect.Outline, 0, 4)]
    [InlineData(UILabelEffect.Outline8, 0, 8)]
    public void Effects_add_copies_under_the_text(UILabelEffect effect, int texts, int outlineCopies)
    {
        using var ui = new TestUi();
        var l = Label(ui, "Hit", 100, 40, UILabelOverflow.ClampContent);
        l.Effect = effect;
        l.EffectColor = Color.Black;
        l.EffectDistance = new Vector2(2, 3);
        ui.Step();
        var plain = ui.Commands(DrawKind.Text);
        Assert.Equal(texts, plain.Count);
        // Later commands are drawn on top, so the label's own white text must come last and the
        // black shadow first.
        if (texts > 0) Assert.Equal(Color.White, plain[^1].Color);
        if (texts > 1) Assert.Equal(Color.Black, plain[0].Color);
        var outlined = ui.Commands(DrawKind.OutlinedText);
        Assert.Equal(outlineCopies > 0 ? 1 : 0, outlined.Count);
        if (outlineCopies == 0) return;
        // One command carries the text, its outline's colour, offset and number of copies.
        var o = outlined[0];
        Assert.Equal("Hit", o.Text);
        Assert.Equal(Color.White, o.Color);
        Assert.Equal(Color.Black, o.BorderColor);
        // OutlinedText reuses fields of the shared command: BorderWidth holds the number of copies
        // and Slice the X and Y distance, here 2 and 3.
        Assert.Equal(outlineCopies, (int)o.BorderWidth);
        Assert.Equal(2f, o.Slice.X, 3);
        Assert.Equal(3f, o.Slice.Y, 3);
    }

    [Fact]
    public void Steady_frames_reuse_the_same_strings_and_value_changes_notify()
    {
        using var ui = new TestUi();
        var l = Label(ui, "Gold 10", 200, 40, UILabelOverflow.ClampContent);
        int changes = 0;
        EventDelegate.Add(l.OnChange, () => changes++);
        ui.Step();
        var first = ui.Commands(DrawKind.Text)[0].Text;
        ui.Step();
        // Same compares references, so an unchanged label must draw the identical string object
        // and not build an equal one each frame.
        Assert.Same(first, ui.Commands(DrawKind.Text)[0].Text);
        l.Text = "Gold 10";
        // Assigning an equal text is no change and calls nothing; only the move to 11 is counted.
        Assert.Equal(0, changes);
        l.Text = "Gold 11";
        ui.Step();
        Assert.Equal(1, changes);
        Assert.Equal("Gold 11", ui.Commands(DrawKind.Text)[0].Text);
    }
}
