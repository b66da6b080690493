/*
 * Draws shapes into a UI layer, captures the window and probes single pixels to see where a turned
 * bar and a gradient ended up. A second test only compiles the textured stage shader, per pixel
 * and per vertex. Drawing, capturing and shader work run through the shared window fixture's
 * Invoke.
 */
using Kelvaron.Engine;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>The window draws turned rectangles turned and gradients shading from their top colour to their bottom one.</summary>
[Collection(WindowCollection.Name)]
public class TurnAndGradientDrawingTests(WindowFixture window)
{
    [SkippableFact]
    public void A_turned_rounded_bar_stands_upright_and_a_gradient_runs_from_top_to_bottom()
    {
        window.Require();
        var layer = new Layer();
        var d = layer.DrawList;
        d.AddRect(new Rect(0, 0, 640, 360), Color.Black);
        // A bar 200 wide and 20 high about (200, 180), turned a quarter: it now runs from y 80 to 280.
        int first = d.Count;
        d.AddRect(new Rect(100, 170, 200, 20), Color.White, 6);
        // The index was taken after the background and before the bar, so the turn starts at the
        // bar and leaves the background alone.
        d.Turn(first, 90f, new System.Numerics.Vector2(200, 180));
        d.AddGradient(new Rect(400, 60, 160, 240), new Color(1f, 0.2f, 0.2f), new Color(0.1f, 0.1f, 0.9f), 12);
        var image = window.Invoke(() =>
        {
            window.Host.Scenes.Register("Empty", _ => { });
            window.Host.Scenes.LoadScene("Empty");
            window.Host.UiLayers.Add(layer);
            // The window is shared between tests, so the layer is removed even when the capture
            // throws; otherwise it would be drawn in later captures.
            try { return window.Capture(); }
            finally { window.Host.UiLayers.Remove(layer); }
        });
        Assert.True(image.Get(200, 100).R > 0.9f, "the turned bar reaches up");
        Assert.True(image.Get(200, 260).R > 0.9f, "the turned bar reaches down");
        // This point is 80 left of the centre: inside the flat bar's half length of 100, but
        // outside the upright bar's half width of 10.
        Assert.True(image.Get(120, 180).R < 0.1f, "where the bar lay before its turn is empty");
        var top = image.Get(480, 70);
        var bottom = image.Get(480, 290);
        Assert.True(top.R > 0.8f && top.B < 0.35f, $"the top is the top colour: {top}");
        Assert.True(bottom.B > 0.7f && bottom.R < 0.25f, $"the bottom is the bottom colour: {bottom}");
        // The pixel lies about 14 from the corner circle's centre at (412, 72), beyond the radius
        // of 12, so the black background shows.
        Assert.True(image.Get(402, 62).R < 0.3f, "the gradient's corner is rounded");
    }

    [SkippableFact]
    public void The_textured_stage_shader_compiles_in_both_its_forms()
    {
        window.Require();
        var (perPixel, perVertex) = window.Invoke(() =>
        {
            using var a = new StageShader(textured: true);
            using var b = new StageShader(perVertex: true, textured: true);
            // Both flags are read before the shaders are disposed, and only the two booleans leave
            // the call.
            return (a.IsValid, b.IsValid);
        });
        Assert.True(perPixel && perVertex);
    }

    private sealed class Layer : IUiDrawSource
    {
        public int Order => 0;
        public DrawList DrawList { get; } = new();
        public bool Visible => true;
    }
}
