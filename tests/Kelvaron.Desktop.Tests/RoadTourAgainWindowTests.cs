using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// One window process fights the first node again and again through the road tour's walk of repeated fights, from
/// the hub by the world map each time. What each fight brought and left behind goes with it: the process's memory
/// after the last fight stays near what it was once the repeats began. The first fight's window loses the focus
/// meanwhile (taken away on its screen, as another window opening there takes it), which pauses the fight as a
/// player leaving would; the tour resumes it and the walk goes on to its end.
/// </summary>
public sealed class RoadTourAgainWindowTests
{
    /// <summary>How much more the process may keep after the last repeats than after the first ones.</summary>
    private const long GrowthKiB = 10 * 1024;

    [SkippableFact]
    public void Fights_of_one_node_again_and_again_leave_nothing_behind_and_a_fight_paused_by_a_lost_focus_goes_on()
    {
        Display.Require();
        using var data = new TempDir();
        using var shots = new TempDir();
        using var screen = VirtualScreen.Lease();
        // Taking the focus away on a screen other tests share would pause their windows too.
        Skip.If(screen.Display is null || screen.Display == Environment.GetEnvironmentVariable("DISPLAY"), "no virtual screen of its own");

        var psi = Executable.Start("--developer", "--road-tour", shots.Path, "--data-dir", data.Path, "--width", "960", "--height", "540");
        screen.Apply(psi);
        psi.Environment[KV.Dev.RoadTour.LegVariable] = KV.Dev.RoadTour.AgainLeg;
        var output = new StringBuilder();
        var focusTaken = false;
        using var process = new Process { StartInfo = psi };
        void Take(string? line)
        {
            if (line is null) return;
            lock (output) output.AppendLine(line);
            // The first fight is on screen: its window loses the focus while the fight runs.
            if (!focusTaken && line.EndsWith("Road tour screen: first-fight", StringComparison.Ordinal))
            {
                focusTaken = true;
                X11Focus.TakeAway(screen.Display!);
            }
        }
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The tour ends by itself, a screen that does not come within its frames included: this only catches a
        // process that hangs outright.
        if (!process.WaitForExit(Executable.NeverEnds * 6))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the road tour did not end\n" + output);
        }
        process.WaitForExit();
        var log = output.ToString();

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{log}");
        Assert.True(focusTaken, "the first fight never showed\n" + log);
        Assert.Contains("Road tour: the fight was paused (the window lost the focus); resumed", log);
        Assert.DoesNotContain("Road tour stuck", log);
        Assert.Contains("Road tour done: ", log);

        // Fights 1 and 2 are the start's (each the first of its node, with the screens seen first on the way); the
        // repeats begin with fight 3. What the process keeps is its C heap in use (the graphics driver's textures
        // and buffers live there) and its live managed objects; the pages it holds besides (the heap's free blocks,
        // the collector's room) come and go with the moment they are counted.
        var kept = Regex.Matches(log, Regex.Escape(KV.Dev.RoadTour.MemoryPrefix) + @"(\d+): resident (\d+) KiB, native (-?\d+) KiB, managed (\d+) KiB")
            .ToDictionary(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                m => (Resident: Number(m.Groups[2]), Native: Number(m.Groups[3]), Managed: Number(m.Groups[4])));
        int last = 2 + KV.Dev.RoadTour.AgainFights;
        Assert.Equal(Enumerable.Range(1, last), kept.Keys.Order());
        var figures = string.Join(", ", kept.OrderBy(k => k.Key).Select(k => $"{k.Key}: {k.Value.Native / 1024} + {k.Value.Managed / 1024} MiB (resident {k.Value.Resident / 1024})"));
        Assert.True(kept.Values.All(k => k.Native >= 0), "the C heap's use was not measured: " + figures);
        // A count catches the odd block in flight at that moment: the last three repeats against the first three.
        long Kept(int fight) => kept[fight].Native + kept[fight].Managed;
        long Middle(int from) => new[] { Kept(from), Kept(from + 1), Kept(from + 2) }.Order().ElementAt(1);
        long grown = Middle(last - 2) - Middle(3);
        Assert.True(grown <= GrowthKiB, $"the process kept {grown / 1024} MiB more by fights {last - 2}-{last} than by fights 3-5: " + figures);
    }

    private static long Number(Group g) => long.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>The keyboard focus of an X screen, taken from whichever window has it.</summary>
    private static class X11Focus
    {
        public static void TakeAway(string display)
        {
            var connection = XOpenDisplay(display);
            Assert.True(connection != IntPtr.Zero, "could not reach the screen " + display);
            try
            {
                // Nobody's: the window that had it gets its focus-out, as when another window takes it.
                XSetInputFocus(connection, IntPtr.Zero, 0, IntPtr.Zero);
                XSync(connection, false);
            }
            finally
            {
                XCloseDisplay(connection);
            }
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string name);

        [DllImport("libX11.so.6")]
        private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);

        [DllImport("libX11.so.6")]
        private static extern int XSync(IntPtr display, bool discard);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);
    }
}
