using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>
/// Outlined text drawn in one pass against the same text drawn copy over copy: the window's pixels must match
/// within rounding, faded or not, over a background that is not one colour.
/// </summary>
[Collection(WindowCollection.Name)]
public class TextOutlineTests(WindowFixture window, ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(1f, 8, 1f, 30f, false)]
    [InlineData(0.5f, 8, 1f, 30f, false)]
    [InlineData(0.5f, 8, 2.6f, 47.3f, true)] // steps that round differently from run to run
    [InlineData(0.2f, 8, 0.4f, 11f, false)] // a small faded number whose copies round onto the text itself
    [InlineData(1f, 4, 1f, 22f, true)]
    [InlineData(0.5f, 4, 1.7f, 30f, false)]
    public void One_pass_outline_matches_the_copies_drawn_one_over_another(float opacity, int copies, float distance, float size, bool bold)
    {
        window.Require();
        var layer = new Layer(0);
        var d = layer.DrawList;
        d.AddRect(new Rect(0, 0, 640, 360), new Color(0.2f, 0.5f, 0.3f));
        d.AddRect(new Rect(0, 0, 640, 120), new Color(0.9f, 0.85f, 0.8f));
        var fill = new Color(1f, 0.9f, 0.3f, opacity);
        var outline = new Color(0.5f, 0.05f, 0.1f, opacity);
        var offset = new Vector2(distance, distance);
        // Runs at whole, half and odd fractions of a pixel, one across the two backgrounds, one line of two runs.
        d.AddOutlinedText(new Rect(20, 20, 300, size * 1.2f), "12,345 WAVE", size, fill, outline, offset, copies, bold);
        d.AddOutlinedText(new Rect(40.5f, 100.5f, 300, size * 1.2f), "+987 Mg", size, fill, outline, offset, copies, bold);
        d.AddOutlinedText(new Rect(33.3f, 200.7f, 200, size * 1.2f), "-6", size, fill, outline, offset, copies, bold);
        d.AddOutlinedText(new Rect(33.3f + size, 200.7f, 200, size * 1.2f), "08", size, new Color(0.3f, 0.8f, 1f, opacity), outline, offset, copies, bold);

        var (byCopies, onePass) = window.Invoke(() =>
        {
            var renderer = window.Window.Renderer!;
            bool before = renderer.OutlinesByCopies;
            try
            {
                renderer.OutlinesByCopies = true;
                var copied = CaptureWith(layer);
                renderer.OutlinesByCopies = false;
                return (copied, CaptureWith(layer));
            }
            finally { renderer.OutlinesByCopies = before; }
        });

        int worst = 0, differing = 0, beyondTwo = 0, outlined = 0;
        for (int y = 0; y < byCopies.Height; y++)
            for (int x = 0; x < byCopies.Width; x++)
            {
                var (r0, g0, b0, _) = byCopies.Get(x, y).ToBytes();
                var (r1, g1, b1, _) = onePass.Get(x, y).ToBytes();
                int diff = Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1)));
                worst = Math.Max(worst, diff);
                if (diff > 0) differing++;
                if (diff > 2) beyondTwo++;
                // Reddish pixels on the light background are the outline's.
                if (y < 120 && r0 > 100 && g0 < 0.75f * r0 && b0 < 0.75f * r0) outlined++;
            }
        output.WriteLine($"worst channel difference {worst}, {differing} pixels differ, {beyondTwo} by more than 2, {outlined} outline pixels");
        Assert.True(outlined > 200, $"the outline left only {outlined} pixels: nothing to compare");
        // Eight blends each rounded to a byte against one rounded once: at most about one step of 1/255 a blend. A
        // copy in the wrong place, a stray texel or an outline faded the wrong way differs by tens.
        Assert.True(worst <= 8, $"a pixel differs by {worst}/255 between the two ways of drawing ({differing} pixels differ, {beyondTwo} by more than 2)");
    }

    private ImageRgba CaptureWith(Layer layer)
    {
        window.Host.Scenes.Register("Empty", _ => { });
        window.Host.Scenes.LoadScene("Empty");
        window.Host.UiLayers.Add(layer);
        try { return window.Capture(); }
        finally { window.Host.UiLayers.Remove(layer); }
    }

    private sealed class Layer(int order) : IUiDrawSource
    {
        public int Order { get; } = order;
        public DrawList DrawList { get; } = new();
        public bool Visible => true;
    }
}
