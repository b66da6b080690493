using System.Diagnostics;
using System.Security.Cryptography;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Game.Tests.Platform;

/// <summary>
/// A game holds its data folder while it runs: a second game started on the same folder (the real executable, in
/// its own process) says so in one line and leaves without reading or writing a file, wherever the first one is.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SecondGameOnAHeldFolderTests
{
    [Theory]
    [InlineData("Title")]
    [InlineData("Main")]
    [InlineData("Dungeon")]
    public void A_second_game_on_the_folder_says_so_in_one_line_and_changes_no_file(string where)
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        if (where != "Title")
        {
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
            Assert.True(game.Arrived("Dungeon"));
            if (where == "Main")
            {
                game.WinFight();
                Combat.End.WinScreen.BackToHub(game);
            }
        }
        game.Step(10);
        game.Host.Preferences.Save();
        var before = Snapshot(game.DataDirectory);

        var (code, output) = RunSecondGame("--headless", "--frames", "60", "--data-dir", game.DataDirectory);

        Assert.True(code == 3, $"exit code {code}\n{output}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains($"The game is already running on the data folder '{Path.GetFullPath(game.DataDirectory)}'", line);
        Assert.Equal(before, Snapshot(game.DataDirectory));
        // The first game goes on as before, and saves.
        var scene = game.ActiveScene;
        game.Step(10);
        Assert.Equal(scene, game.ActiveScene);
        game.Host.Preferences.SetInt("secondGameTest", 1);
        game.Host.Preferences.Save();
        Assert.Contains("secondGameTest", File.ReadAllText(Path.Combine(game.DataDirectory, "prefs.json")));
    }

    /// <summary>Every file of the folder with its length, last write and content hash.</summary>
    private static List<string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            // The held lock file cannot be opened: its length and time tell that it stayed.
            .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} {(f.EndsWith(Kelvaron.Engine.DataFolderLock.FileName) ? "" : Hash(f))}")
            .ToList();

    private static string Hash(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    private static (int Code, string Output) RunSecondGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameExecutable());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var bound = new ProcessProgress(p, workSeconds: 90);
        if (!bound.WaitForExit())
        {
            var why = bound.Why;
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The second game did not exit: " + why);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The built game (the solution is built before its tests run).</summary>
    private static string GameExecutable()
    {
        var config = AppContext.BaseDirectory.Replace('\\', '/').Contains("/Release/") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Kelvaron.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "Kelvaron.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("Build src/Desktop first", dll);
        }
        throw new FileNotFoundException("Kelvaron.dll not found in the repository");
    }
}
