namespace Kelvaron.Desktop.Tests;

/// <summary>The stage countdown of trial 401_102 in the real window: drawn under the battle bar, at the top of the screen.</summary>
public sealed class StageCountdownWindowTests
{
    [SkippableFact]
    public void The_trials_countdown_is_drawn_under_the_battle_bar()
    {
        Display.Require();
        using var dir = new TempDir();
        var png = dir.File("countdown.png");
        var (code, output) = Executable.RunFor(TimeSpan.FromMinutes(5), "--developer", "--fight", "401_102_Normal", "--seed", "1", "--frames", "60",
            "--screenshot", png, "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var image = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The fight's frame 60 is about its first second, however long the boot took. The countdown's white figures
        // stand in its box at the top centre, over the dark sky of the stage; which second it reads follows the
        // machine's pace, and the figures differ in ink ("01:00" about 200 white pixels, "00:41" about 140); the dark
        // sky alone holds none.
        var white = 0;
        for (var y = 80; y < 122; y++)
            for (var x = 570; x < 710; x++)
                if (image.Get(x, y) is { R: > 0.9f, G: > 0.9f, B: > 0.9f }) white++;
        Assert.True(white > 80, $"{white} white pixels where the countdown stands");
        Assert.DoesNotContain("[Exception]", output);
    }
}
