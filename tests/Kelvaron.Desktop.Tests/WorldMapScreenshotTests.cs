/*
 * Starts the built executable on a gallery scene in developer mode, lets it run 120 frames and
 * checks the screenshot it wrote. The exit code and the log line are checked before the picture is
 * decoded, so a failed start is reported with its output rather than as a missing file.
 */
namespace Kelvaron.Desktop.Tests;

/// <summary>The world map and a node's info as the built executable shows them.</summary>
public class WorldMapScreenshotTests
{
    [SkippableTheory]
    [InlineData("worldmap", "WorldMapGallery")]
    [InlineData("worldmap-node-info", "WorldMapNodeInfoGallery")]
    [InlineData("worldmap-bonus", "WorldMapBonusGallery")]
    public void Screen_is_drawn_in_full(string name, string scene)
    {
        Display.Require();
        using var dir = new TempDir();
        var folder = Path.Combine(Path.GetTempPath(), "kelvaron-shots");
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, name + ".png");

        var (code, output) = Run("--developer", "--scene", scene, "--frames", "120", "--screenshot", png, "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("play: Main", output);
        var image = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A blank frame would pass the size check, so at least 17 distinct colours are asked for.
        Assert.True(Png.DistinctColours(image) > 16, "the screenshot is (nearly) a single colour");
    }

    private static (int Code, string Output) Run(params string[] args) => Executable.Run(args);
}
