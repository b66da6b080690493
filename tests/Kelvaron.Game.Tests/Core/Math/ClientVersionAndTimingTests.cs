/*
 * Checks two separate helpers: the minimum client version test and the tree of timed steps. A
 * version that cannot be read is logged and refused, while an unreadable requirement throws as
 * soon as it is constructed. The timing tests pass a factory of hand-set stopwatches to the
 * report, so elapsed times are exact and do not depend on the machine. Stopping an entry yields a
 * summary that can be read as text or logged.
 */
using Kelvaron.Engine;
using KV.Core.Mathematics;

namespace Kelvaron.Game.Tests.Core.Math;

public class ClientVersionAndTimingTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 is newer than 1.9, and a higher first part passes whatever
    /// the second is. The last row passes although its third part is lower: the first two parts
    /// decide.
    /// </summary>
    [Theory]
    [InlineData("1.5", "1.5", true)]
    [InlineData("1.5", "1.6", true)]
    [InlineData("1.5", "2.7", true)]
    [InlineData("1.5", "1.5.9", true)]
    [InlineData("1.5", "2.0", true)]
    [InlineData("1.5", "1.4", false)]
    [InlineData("1.5", "0.9", false)]
    [InlineData("1.9", "1.10", true)]
    [InlineData("2.3.1", "2.3.0", true)]
    public void Versions_compare_part_by_part_and_newer_ones_pass(string required, string version, bool satisfied)
    {
        Assert.Equal(satisfied, new ClientVersionRequirement(required).IsSatisfiedBy(version));
    }

    /// <summary>
    /// The third part is still parsed, as 1.5.beta shows, though it does not affect the comparison.
    /// An empty part, as in 1..5, counts as unparsable.
    /// </summary>
    [Theory]
    [InlineData("1", "client version has 1 parts, at least 2 are required")]
    [InlineData("1.x", "Cannot parse elements of client version: 1.x")]
    [InlineData("1..5", "Cannot parse elements of client version: 1..5")]
    [InlineData("1.5.beta", "Cannot parse elements of client version: 1.5.beta")]
    [InlineData(null, "client version is null")]
    public void Unreadable_versions_are_logged_and_fail(string? version, string message)
    {
        // Capture has to begin before the call, or the error would not be collected.
        using var log = Log.Capture();
        Assert.False(new ClientVersionRequirement("1.5").IsSatisfiedBy(version));
        Assert.Equal(message, Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void A_required_version_that_does_not_parse_fails_the_constructor()
    {
        Assert.Throws<FormatException>(() => new ClientVersionRequirement("1.a"));
    }

    /// <summary>
    /// Time stands still here: ElapsedMilliseconds holds what the test assigns, and neither Start
    /// nor Stop changes it.
    /// </summary>
    private sealed class FakeStopwatch : ITimingStopwatch
    {
        public bool IsRunning { get; private set; }
        public long ElapsedMilliseconds { get; set; }
        public int Stops { get; private set; }
        public void Start() => IsRunning = true;

        public void Stop()
        {
            IsRunning = false;
            Stops++;
        }
    }

    /// <summary>
    /// The share is child / parent x 100, with at most two decimals: 1 of 3 gives 33.33 and 50 of
    /// 200 gives 25. A parent of 0 ms has no share, which avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(200, 50, " (25%)")]
    [InlineData(3, 1, " (33.33%)")]
    [InlineData(0, 0, "")]
    [InlineData(0, 4, "")]
    public void A_child_line_shows_its_share_of_the_parent(long parentMs, long childMs, string share)
    {
        var line = new TimingLine(new FakeStopwatch { ElapsedMilliseconds = childMs }, new TimingEntry(2, "child"), 1, parentMs, true);
        Assert.Equal($"\t'child': {childMs} millis{share}\n", line.ToString());
    }

    [Fact]
    public void A_report_lists_the_tree_in_start_order_and_logs_it()
    {
        // The factory runs once for each started entry, so watches[0] belongs to id 1, watches[1]
        // to id 2, and so on.
        var watches = new List<FakeStopwatch>();
        var report = new TimingReport(() =>
        {
            var w = new FakeStopwatch();
            watches.Add(w);
            return w;
        });
        var root = report.Start("load");
        var a = report.StartChild(root, "a");
        var a1 = report.StartChild(a, "a1");
        var b = report.StartChild(root, "b");
        Assert.Equal([1, 2, 3, 4], new[] { root.id, a.id, a1.id, b.id });
        (watches[0].ElapsedMilliseconds, watches[1].ElapsedMilliseconds, watches[2].ElapsedMilliseconds, watches[3].ElapsedMilliseconds) = (200, 50, 25, 0);

        var summary = report.Stop(root);
        Assert.All(watches, w => Assert.False(w.IsRunning));
        // Each share is taken from the direct parent, not the root: a1 is 25 of 50, hence 50%. The
        // root has no share, and b shows 0% because its parent is not zero.
        Assert.Equal("Time report for 'load': 200 millis\n\t'a': 50 millis (25%)\n\t\t'a1': 25 millis (50%)\n\t'b': 0 millis (0%)\n", summary.Text());

        using var log = Log.Capture();
        summary.Log();
        // The whole report goes out as a single log entry, not one per line.
        Assert.Equal(summary.Text(), Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void Stopping_a_child_stops_only_its_own_subtree()
    {
        var watches = new List<FakeStopwatch>();
        var report = new TimingReport(() =>
        {
            var w = new FakeStopwatch();
            watches.Add(w);
            return w;
        });
        var root = report.Start("root");
        var child = report.StartChild(root, "child");
        report.StartChild(child, "grandchild");
        var summary = report.Stop(child);
        // Stopping goes down the tree and not up: the root's watch goes on while child and
        // grandchild stop.
        Assert.True(watches[0].IsRunning);
        Assert.False(watches[1].IsRunning || watches[2].IsRunning);
        Assert.StartsWith("Time report for 'child'", summary.Text());
        // The stopped entry becomes the heading, which has no share even though the entry has a
        // parent.
        Assert.DoesNotContain("%", summary.Text().Split('\n')[0]);
    }
}
