/*
 * Runs the built executable on the FightInputPauseGallery scene for 150 frames, then decodes the
 * screenshot it saved and checks its size and colours.
 */
namespace Kelvaron.Desktop.Tests;

/// <summary>The fight's pause popup, with its keys, over the fight's controls as the built executable shows it.</summary>
public class PausePopupScreenshotTests
{
    [SkippableFact]
    public void The_pause_popup_is_drawn_over_the_fight()
    {
        Display.Require();
        using var dir = new TempDir();
        // The picture goes outside the run's data directory, in a fixed place where a person can
        // look at it.
        var folder = Path.Combine(Path.GetTempPath(), "kelvaron-shots");
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, "pause-popup.png");

        var (code, output) = Executable.Run("--developer", "--scene", "FightInputPauseGallery", "--frames", "150", "--screenshot", png, "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        var image = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // An exit code of 0 does not prove that anything was drawn; a blank frame has a single
        // colour.
        Assert.True(Png.DistinctColours(image) > 16, "the screenshot is (nearly) a single colour");
    }
}
