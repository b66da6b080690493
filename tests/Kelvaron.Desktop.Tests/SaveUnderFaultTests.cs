/*
 * Runs the real executable through a headless campaign on a temporary data folder, disturbs it,
 * and checks what survives. The first test kills the process from its output handler once a win is
 * announced, then loads the save in the test's own process. The second blocks the save's temporary
 * file and judges the run by its exit code and closing line.
 */
using System.Diagnostics;
using KV.Config;
using KV.ES;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Desktop.Tests;

/// <summary>What the save holds when the real executable is killed or cannot write its save.</summary>
public class SaveUnderFaultTests
{
    /// <summary>
    /// Goes through the game's own controller and storage, so the test depends on no file format.
    /// </summary>
    private static UserData SavedAccount(string dataDirectory) =>
        new SaveAndLoadController(dataDirectory, new KV.Platform.SaveFileStorage(EntrySettings.ApplicationIdentifier)).LoadWithFallback();

    [Fact]
    public void A_run_killed_as_soon_as_a_win_is_announced_keeps_the_win()
    {
        using var dir = new TempDir();
        var psi = Executable.Start("--headless", "--developer", "--campaign", "1", "--seed", "1", "--data-dir", dir.Path);
        using var p = new Process { StartInfo = psi };
        var output = new System.Text.StringBuilder();
        var announced = new ManualResetEventSlim();
        // Serves both output streams, whose callbacks can overlap, hence the lock around the
        // builder. Once the win is announced, later lines are only collected.
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (!e.Data.Contains("Fight end: 1_1_Normal Completed", StringComparison.Ordinal) || announced.IsSet) return;
            announced.Set();
            try
            {
                p.Kill();
            }
            catch (InvalidOperationException)
            {
                // It ended by itself first.
            }
        }
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!new ProcessProgress(p, Executable.NeverEnds.TotalSeconds).WaitForExit())
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the campaign did not end\n" + output);
        }
        // Without this, a run that ended with no win would be blamed on the save below.
        Assert.True(announced.IsSet, "no end line\n" + output);

        var hero = Assert.Single(SavedAccount(dir.Path).Characters);
        Assert.True(KV.Feature.WM.WorldMapUtils.IsCleared(new DungeonId(1, 1, Difficulty.Normal), hero), "the announced win is not in the save\n" + output);
    }

    [Fact]
    public void A_campaign_whose_save_cannot_be_written_closes_with_what_the_save_holds_and_fails()
    {
        using var dir = new TempDir();
        // A folder where the save's temporary file goes: no write of the save can succeed.
        Directory.CreateDirectory(Path.Combine(dir.Path, "production1", "playerInfo.data.tmp"));
        var (code, output) = Executable.Run("--headless", "--developer", "--campaign", "2", "--seed", "1", "--data-dir", dir.Path);
        // Exactly 1, with no exception logged: the failure is reported by an orderly close.
        Assert.True(code == 1, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Exception]", output);
        // Both fights are played, yet the furthest is none: the summary counts what the save holds
        // and names the progress lost.
        Assert.Contains("Campaign: 2 fights, furthest none, Hard open: no; the save could not be written, so 1_2_Normal reached in play is not kept", output);
        Assert.DoesNotContain("Campaign: 2 fights, furthest 1_2_Normal", output);
    }
}
