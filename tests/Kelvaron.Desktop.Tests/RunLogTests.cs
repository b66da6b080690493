/*
 * Drives RunLog through the static Log: lines logged while a run's log is open land in its file.
 * Three tests open logs directly in a temporary folder, covering which runs are kept, the size
 * bound and a folder that cannot be made. The last starts the executable headless and reads the
 * log it leaves behind.
 */
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests;

/// <summary>Each run's log in the data folder: the last runs kept, each bounded, and a log that cannot be written stops nothing.</summary>
public class RunLogTests
{
    private static readonly DateTime Start = new(2027, 1, 1, 20, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_folder_keeps_the_newest_runs_and_each_holds_its_own_lines_after_the_held_ones()
    {
        using var dir = new TempDir();
        var paths = new List<string>();
        // Two runs more than are kept, so the first two files must go and paths.Skip(2) is what
        // remains.
        for (var run = 0; run < RunLog.KeptRuns + 2; run++)
        {
            // Disposed at the end of each pass, before the next run opens, so that a run's line
            // goes to its own file alone.
            using var log = RunLog.Open(dir.Path, Start.AddMinutes(run), 4242, ["held line of run " + run]);
            Assert.NotNull(log);
            Log.Info("said in run " + run);
            paths.Add(log!.FilePath);
        }
        // Sorting by name must give the order of opening, so this also requires file names that
        // sort by start time.
        var kept = Directory.GetFiles(Path.Combine(dir.Path, RunLog.FolderName)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(paths.Skip(2), kept);
        var last = File.ReadAllLines(kept[^1]);
        // Runs count from 0, so the newest is KeptRuns + 1; its held line comes ahead of anything
        // logged after opening.
        Assert.Equal("held line of run " + (RunLog.KeptRuns + 1), last[0]);
        Assert.Contains(last, l => l.EndsWith("[Info] said in run " + (RunLog.KeptRuns + 1), StringComparison.Ordinal));
        Assert.DoesNotContain(last, l => l.EndsWith("said in run " + RunLog.KeptRuns, StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_stops_at_its_bound_with_a_line_that_says_so()
    {
        using var dir = new TempDir();
        const long bound = 20_000;
        string path;
        using (var log = RunLog.Open(dir.Path, Start, 1, maxBytes: bound))
        {
            path = log!.FilePath;
            // About 100 KB of lines, five times the bound.
            for (var i = 0; i < 2000; i++) Log.Info("line " + i + " of a long run");
        }
        var lines = File.ReadAllLines(path);
        // At least 10,000 bytes shows the log was really filled before it stopped; the 200 above
        // the bound leave room for the closing line.
        Assert.InRange(new FileInfo(path).Length, bound / 2, bound + 200);
        Assert.Equal($"[Warning] This log reached its limit of {bound} bytes; the rest of the run is not written", lines[^1]);
        Assert.DoesNotContain(lines, l => l.EndsWith("line 1999 of a long run", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_left_out_and_logging_goes_on()
    {
        using var dir = new TempDir();
        // A file where the logs folder should be.
        File.WriteAllText(Path.Combine(dir.Path, RunLog.FolderName), "not a folder");
        // Open answers null instead of throwing, and the Log call after it must still work with no
        // run log open.
        Assert.Null(RunLog.Open(dir.Path, Start, 1));
        Log.Info("the game goes on");
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(dir.Path, RunLog.FolderName)));
    }

    [Fact]
    public void A_run_of_the_game_writes_its_log_in_the_data_folder_from_its_first_line()
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        // One run leaves exactly one file.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, RunLog.FolderName), "kelvaron-*.log"));
        var lines = File.ReadAllLines(log);
        // The console's lines, each with its time.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[Info\] Start-up: entry context launched$", lines[0]);
        Assert.Contains(lines, l => l.EndsWith("[Info] Headless run finished after 30 frames", StringComparison.Ordinal));
    }
}
