using System.Diagnostics;

namespace Kelvaron.Game.Tests.Driver;

/// <summary>The bound on a wait for another process: what ends it, and what keeps it open.</summary>
public sealed class ProcessProgressTests
{
    private static Process Shell(string script) =>
        Process.Start(new ProcessStartInfo("/bin/sh", ["-c", script]) { RedirectStandardOutput = true, UseShellExecute = false })!;

    [Fact]
    public void A_process_that_keeps_working_without_ending_runs_out_of_its_work()
    {
        using var busy = Shell("while :; do :; done");
        try
        {
            var bound = new ProcessProgress(busy, workSeconds: 0.5);
            Assert.False(bound.WaitForExit());
            Assert.True(bound.Work.TotalSeconds > 0.5, bound.Why);
            Assert.Contains("processor time", bound.Why);
        }
        finally
        {
            busy.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_process_that_does_nothing_stalls_and_one_that_writes_lines_does_not()
    {
        using var idle = Shell("sleep 600");
        try
        {
            var bound = new ProcessProgress(idle, workSeconds: 60, stall: TimeSpan.FromSeconds(1));
            Assert.False(bound.WaitForExit());
            Assert.Contains("no progress", bound.Why);
        }
        finally
        {
            idle.Kill(entireProcessTree: true);
        }

        // A line every tenth of a second is progress, though the process spends next to no processor time: it runs
        // twice the stall and is not cut. The lines are read on a thread of their own, so a busy thread pool in the
        // test host cannot hold them back.
        using var talking = Shell("i=0; while [ $i -lt 60 ]; do echo $i; sleep 0.1; i=$((i+1)); done");
        long lines = 0;
        var reader = new Thread(() => { while (talking.StandardOutput.ReadLine() is not null) Interlocked.Increment(ref lines); }) { IsBackground = true };
        reader.Start();
        var kept = new ProcessProgress(talking, workSeconds: 60, stall: TimeSpan.FromSeconds(3), marks: () => Interlocked.Read(ref lines));
        Assert.True(kept.WaitForExit(), kept.Why);
        reader.Join();
        Assert.Equal(60, Interlocked.Read(ref lines));
    }

    [Fact]
    public void The_work_of_the_processes_a_script_starts_counts_with_its_children()
    {
        // The script itself only waits; its child does the work.
        using var script = Shell("sh -c 'while :; do :; done' & wait");
        try
        {
            var bound = new ProcessProgress(script, workSeconds: 0.5, stall: TimeSpan.FromSeconds(30), withChildren: true);
            Assert.False(bound.WaitForExit());
            Assert.Contains("processor time", bound.Why);
        }
        finally
        {
            script.Kill(entireProcessTree: true);
        }
    }
}
