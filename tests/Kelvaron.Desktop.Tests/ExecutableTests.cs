/*
 * Starts the built game in its own process for a fixed number of frames, has it save a screenshot
 * into a temporary folder, then checks its exit code and the decoded picture's size and colours.
 */
using System.Diagnostics;

namespace Kelvaron.Desktop.Tests;

/// <summary>Runs the built executable as a user would, in its own process.</summary>
public class ExecutableTests
{
    [SkippableTheory]
    [InlineData("WidgetGallery")]
    [InlineData("RenderGallery")]
    public void Gallery_screenshot_is_a_full_size_picture(string scene)
    {
        Display.Require();
        // Decided in the test process before the game is started, so an unknown scene counts as
        // skipped and not as a failed run.
        Skip.IfNot(Program.IsDeveloperScene(scene, Program.SceneAssemblies()), $"Scene {scene} is not built yet");
        using var dir = new TempDir();
        var png = dir.File("shot.png");

        var (code, output) = Executable.Run("--developer", "--scene", scene, "--frames", "30", "--screenshot", png, "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var bytes = File.ReadAllBytes(png);
        Assert.Equal((1280, 720), Png.ReadSize(bytes));
        var image = Png.Decode(bytes);
        Assert.True(Png.DistinctColours(image) > 16, "the screenshot is (nearly) a single colour");
    }

    [SkippableFact]
    public void Empty_start_scene_clears_to_the_background()
    {
        Display.Require();
        using var dir = new TempDir();
        var png = dir.File("empty.png");

        var (code, output) = Executable.Run("--frames", "3", "--screenshot", png, "--width", "640", "--height", "360", "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var image = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((640, 360), (image.Width, image.Height));
        // Not black: the empty frame shows the backdrop colour.
        var c = image.Get(320, 340);
        // Adding the three channels accepts a backdrop of any tint: only a pixel close to black
        // stays at or below 0.2.
        Assert.True(c.R + c.G + c.B > 0.2f, $"bottom pixel {c}");
    }
}
