/*
 * Checks that driver settings land in the process environment without replacing a value already
 * there, and that a real game process starts as many filling threads as were asked for. The short
 * tests call Request and Read on fresh variable names. The long one runs the game on a leased
 * virtual screen, counts its threads through /proc and compares the highest count with
 * RasteriserThreadsFor and with the game's own log line.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Desktop.Tests.Rendering;

public class DriverThreadingTests
{
    [Theory]
    [InlineData("true")]
    [InlineData("8")]
    public void An_unset_switch_is_set_where_the_driver_reads_it(string value)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The environment belongs to the whole process, so a fresh name keeps the cases apart and
        // makes the first Read null.
        string name = "KELVARON_TEST_GLTHREAD_" + Guid.NewGuid().ToString("N");
        Assert.Null(DriverThreading.Read(name));
        Assert.Equal(value, DriverThreading.Request(name, value));
        Assert.Equal(value, DriverThreading.Read(name));
    }

    /// <summary>
    /// Half is rounded up: 15 processors give 8 threads, and 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(15, 8)]
    [InlineData(32, 16)]
    public void The_rasteriser_gets_half_the_processors_and_at_least_one(int processors, int threads) =>
        Assert.Equal(threads, DriverThreading.RasteriserThreadsFor(processors));

    [SkippableFact]
    public void The_game_window_on_the_software_rasteriser_runs_as_many_filling_threads_as_it_asked_for()
    {
        Display.Require();
        // A number set beforehand would be kept, and the count could then not be compared with the
        // one worked out from the processors.
        Skip.If(Environment.GetEnvironmentVariable(DriverThreading.RasteriserThreads) is not null, "the tests' own environment chose the number");
        using var dir = new TempDir();
        using var screen = VirtualScreen.Lease();
        var psi = Executable.Start("--developer", "--scene", "CrowdBench", "--crowd", "20", "--frames", "2000", "--data-dir", dir.Path);
        screen.Apply(psi);
        using var game = Process.Start(psi)!;
        // Both streams are drained while the game runs, since a full pipe would block it; the
        // error text is kept for the last check.
        var output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        int most = 0, looks = 0;
        // Bounded by the game's own work (a minute of processor time) until the fillers show.
        var bound = new ProcessProgress(game, workSeconds: 60);
        try
        {
            // The fillers start with the window's first context; counted over a few more looks once they show.
            while (!game.HasExited && !bound.Expired)
            {
                // The highest count is kept, because a single look may fall while threads are
                // still starting or already ending.
                most = Math.Max(most, Fillers(game.Id));
                // Looks are counted from the first one that finds a filler, and the loop ends at
                // the 26th, about five seconds later.
                if (most > 0 && ++looks > 25) break;
                Thread.Sleep(200);
            }
        }
        finally
        {
            // The game is ended on every path, and waited for, so that its error stream closes and
            // output.Result can complete.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Skip.If(most == 0, "the window's driver is not the software rasteriser");
        Assert.Equal(DriverThreading.RasteriserThreadsFor(Environment.ProcessorCount), most);
        Assert.Contains($"Software rasteriser's filling threads: {DriverThreading.RasteriserThreads}={most}", output.Result);
    }

    // Threads of a process named as Mesa's software rasteriser names its filling threads.
    private static int Fillers(int pid)
    {
        // Threads and processes may vanish during the walk: a lost thread is left out, and a lost
        // process yields the count so far, which is 0 if its directory was never there.
        int count = 0;
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal)) count++;
                }
                catch (IOException)
                {
                    // the thread ended meanwhile
                }
            }
        }
        catch (DirectoryNotFoundException)
        {
            // the process ended meanwhile
        }
        return count;
    }

    /// <summary>
    /// Even "false" and "0" count as chosen: Request hands back the present value instead of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("false")]
    [InlineData("true")]
    [InlineData("0")]
    public void A_value_the_player_set_is_left_as_it_is(string chosen)
    {
        if (!OperatingSystem.IsLinux()) return;
        string name = "KELVARON_TEST_GLTHREAD_" + Guid.NewGuid().ToString("N");
        Assert.Equal(0, setenv(name, chosen, 1));
        Assert.Equal(chosen, DriverThreading.Request(name));
        Assert.Equal(chosen, DriverThreading.Read(name));
    }

    /// <summary>
    /// Writes to the C library's environment, which .NET's own SetEnvironmentVariable does not
    /// change on Unix. Returns 0 on success; an overwrite of 1 replaces an existing value.
    /// </summary>
    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
