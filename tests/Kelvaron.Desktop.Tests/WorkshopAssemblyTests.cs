using System.Diagnostics;
using System.Globalization;

namespace Kelvaron.Desktop.Tests;

/// <summary>The shipped game runs without the workshop: its assembly enters the process only in developer mode.</summary>
public class WorkshopAssemblyTests
{
    [Theory]
    [InlineData("--headless --frames 120", false)] // a plain start boots to the title
    [InlineData("--headless --frames 1 --scene Entry", false)]
    [InlineData("--headless --developer --frames 30 --scene PopupGallery", true)] // a workshop scene: the line shows the watch works
    public void The_workshop_assembly_is_loaded_only_when_developer_mode_asks_for_it(string line, bool loaded)
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run([.. line.Split(' '), "--data-dir", dir.Path]);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Equal(loaded, output.Contains(Workshop.LoadedLine));
    }

    /// <summary>
    /// A plain start in the window draws its frames and compiles the game's code behind the title: neither the frame
    /// loop nor the code warmer may bring the workshop in, from the first frame to the quit.
    /// </summary>
    [SkippableFact]
    public void A_plain_start_in_the_window_loads_no_workshop_from_start_to_quit()
    {
        Display.Require();
        using var screen = VirtualScreen.Lease();
        using var dir = new TempDir();
        using var game = new RunningGame(screen.Apply(Executable.Start("--data-dir", dir.Path)));

        Assert.True(game.WaitFor("Enable tap to play", TimeSpan.FromSeconds(120)), game.Output);
        Assert.True(game.WaitFor("Code warmed:", TimeSpan.FromSeconds(240)), game.Output);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(game.WaitForExit(), "the game did not quit on SIGTERM");

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("SIGTERM received: saving and quitting", game.Output);
        Assert.DoesNotContain(Workshop.LoadedLine, game.Output);
    }
}
