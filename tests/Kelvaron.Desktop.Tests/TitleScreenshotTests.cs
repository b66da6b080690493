/*
 * Runs the executable in a window for a set number of frames, has it save a screenshot, and checks
 * the decoded image. One test goes through several scenes at the default size; the other opens a
 * portrait window and checks that nothing is drawn on the bars around the content. Game data goes
 * to a folder removed afterwards, while the screenshots stay in a shared one for viewing.
 */
using System.Diagnostics;

namespace Kelvaron.Desktop.Tests;

/// <summary>The title and the loading screen as the built executable shows them.</summary>
public class TitleScreenshotTests
{
    [SkippableTheory]
    [InlineData("title", "Entry", "150")]
    [InlineData("loading", "LoadingPreview", "50")]
    [InlineData("win", "WinScreenGallery", "150")]
    [InlineData("lose", "LoseScreenGallery", "60")]
    public void Screen_is_drawn_in_full(string name, string scene, string frames)
    {
        Display.Require();
        using var dir = new TempDir();
        var png = Path.Combine(ShotFolder(), name + ".png");

        var (code, output) = Run("--developer", "--scene", scene, "--frames", frames, "--screenshot", png, "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var image = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A blank screen gives one colour. DistinctColours stops at 64, well above this limit.
        Assert.True(Png.DistinctColours(image) > 16, "the screenshot is (nearly) a single colour");
    }

    [SkippableFact]
    public void At_another_window_shape_the_title_stays_inside_its_letterbox()
    {
        const int width = 480, height = 720; // a portrait window that still fits the 1280x720 test display
        Display.Require();
        using var dir = new TempDir();
        var png = Path.Combine(ShotFolder(), $"title-{width}x{height}.png");

        var (code, output) = Run("--width", width.ToString(), "--height", height.ToString(), "--frames", "150", "--screenshot", png, "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var image = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((width, height), (image.Width, image.Height));
        // The expected area and bar colour come from the game's own Letterbox, so the test checks
        // the drawing against that calculation, not the calculation itself.
        var content = Kelvaron.Desktop.Rendering.Letterbox.Content(width, height);
        var bar = Kelvaron.Desktop.Rendering.Letterbox.BarColour;
        int outside = 0, different = 0;
        for (int y = 0; y < height; y += 3)
        {
            for (int x = 0; x < width; x += 3)
            {
                bool inside = x >= content.X + 1 && x < content.XMax - 1 && y >= content.Y + 1 && y < content.YMax - 1;
                // Points within a pixel of the content's edge are left out, as rounding may put
                // them on either side. If the content spanned the full width and y 225 to 495,
                // rows up to 223 and from 496 would count.
                if (inside || (x >= content.X - 1 && x < content.XMax + 1 && y >= content.Y - 1 && y < content.YMax + 1)) continue;
                outside++;
                var c = image.Get(x, y);
                if (Math.Abs(c.R - bar.R) + Math.Abs(c.G - bar.G) + Math.Abs(c.B - bar.B) > 0.03f) different++;
            }
        }
        // Without this, a content area filling the window would pass the next check with no pixel
        // compared.
        Assert.True(outside > 0);
        Assert.True(different == 0, $"{different} of {outside} pixels outside the content area are drawn");
        Assert.True(Png.DistinctColours(image) > 16, "the content area is (nearly) a single colour");
    }

    /// <summary>
    /// Not a TempDir, so the images outlive the run; the fixed names keep one file per case.
    /// </summary>
    private static string ShotFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kelvaron-shots");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static (int Code, string Output) Run(params string[] args) => Executable.Run(args);
}
