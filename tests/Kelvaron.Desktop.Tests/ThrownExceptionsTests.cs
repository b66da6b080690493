/*
 * Checks ThrownExceptions by throwing from small helpers that catch at once, then reading its
 * count and its summary. The helpers' own names are part of the expected text, so a throw has to
 * stay in the helper that is named for it. Other tests may throw in the same process meanwhile, so
 * totals are checked as bounds and the summary by the entries made here.
 */
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests;

/// <summary>The developer count of thrown exceptions: caught ones count, kinds are told apart and summed up.</summary>
public sealed class ThrownExceptionsTests
{
    /// <summary>
    /// The second line is there to be dropped: the summary is expected to close the quotes right
    /// after the first.
    /// </summary>
    private static void ThrowAndCatch(string message)
    {
        try
        {
            throw new InvalidOperationException(message + "\nsecond line");
        }
        catch (InvalidOperationException)
        {
        }
    }

    [Fact]
    public void Exceptions_thrown_and_caught_are_counted_by_kind_most_frequent_first()
    {
        using var thrown = new ThrownExceptions();
        ThrowAndCatch("no clip");
        ThrowAndCatch("no clip");
        ThrowAndCatch("no lookup");

        Assert.True(thrown.Count >= 3); // other tests' threads may throw meanwhile
        var summary = thrown.Summary();
        string site = $"from {typeof(ThrownExceptionsTests).FullName}.{nameof(ThrowAndCatch)}";
        // Two throws with the same message and site merge into one entry. The closing separator
        // shows that another entry follows, while the next check leaves its end open because that
        // entry may be the last.
        Assert.Contains($"2 × InvalidOperationException \"no clip\" {site}; ", summary);
        Assert.Contains($"1 × InvalidOperationException \"no lookup\" {site}", summary);
        Assert.True(summary.IndexOf("\"no clip\"", StringComparison.Ordinal) < summary.IndexOf("\"no lookup\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_count_stops_when_disposed_and_a_fight_logs_those_thrown_from_its_first_frame()
    {
        // Not a using declaration, because the test disposes it midway and reads the count
        // afterwards.
        var thrown = new ThrownExceptions();
        using var log = Log.Capture();
        var frames = new FightFrameLog(() => 0) { ThrownCount = () => thrown.Count };
        ThrowAndCatch("while loading");
        var fight = new object();
        // The first frame shown sets where the fight's count begins, so the order matters: one
        // throw before it, one after it.
        frames.FrameShown(fight);
        ThrowAndCatch("in the fight");
        frames.FrameShown(fight);
        frames.End();
        thrown.Dispose();
        // Read after the dispose, so the throw that follows must leave the count as it is.
        int after = thrown.Count;
        ThrowAndCatch("after");

        Assert.Equal(after, thrown.Count);
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("Fight thrown exceptions: ", StringComparison.Ordinal)).Message;
        var match = System.Text.RegularExpressions.Regex.Match(line, @"^Fight thrown exceptions: (\d+) from its first frame$");
        Assert.True(match.Success, line);
        // The one thrown in the fight, not the one thrown while loading (other tests' threads may add theirs).
        Assert.InRange(int.Parse(match.Groups[1].Value), 1, after - 1);
    }

    private static void UseDisposedSource(CancellationTokenSource source)
    {
        try
        {
            // The getter itself throws on a disposed source, so the throwing frame is the
            // runtime's and this method is its caller.
            _ = source.Token;
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static void UseDisposedSocket(System.Net.Sockets.Socket socket)
    {
        try
        {
            socket.Send([1]);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static async Task UseDisposedSourceLaterAsync(CancellationTokenSource source)
    {
        // After the yield the rest runs as a continuation, without the test method calling it on
        // the stack. The summary must still find this method's name there.
        await Task.Yield();
        try
        {
            source.CancelAfter(1);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    [Fact]
    public async Task A_throw_from_outside_our_code_names_our_innermost_frame_beside_the_thrower()
    {
        using var thrown = new ThrownExceptions();
        var source = new CancellationTokenSource();
        source.Dispose();
        UseDisposedSource(source);
        await UseDisposedSourceLaterAsync(source);
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        socket.Dispose();
        UseDisposedSocket(socket);

        var summary = thrown.Summary();
        // Each pattern below ends in a separator or the end of the text; without that,
        // UseDisposedSource would also match the entry of UseDisposedSourceLaterAsync.
        string test = typeof(ThrownExceptionsTests).FullName!;
        // The thrower is the runtime's; beside it stands the method of ours that used the disposed source.
        Assert.Matches($@"ObjectDisposedException ""[^""]*"" from System\.[\w.]+ in {System.Text.RegularExpressions.Regex.Escape(test)}\.{nameof(UseDisposedSource)}(;|$)", summary);
        // The async method must appear under its written name, although its body runs in a
        // generated state machine.
        Assert.Matches($@"ObjectDisposedException ""[^""]*"" from System\.[\w.]+ in {System.Text.RegularExpressions.Regex.Escape(test)}\.{nameof(UseDisposedSourceLaterAsync)}(;|$)", summary);
        // A disposed object that names itself keeps its name (it stands on the message's second line).
        Assert.Matches($@"ObjectDisposedException ""[^""]*\(System\.Net\.Sockets\.Socket\)"" from System\.[\w.]+ in {System.Text.RegularExpressions.Regex.Escape(test)}\.{nameof(UseDisposedSocket)}(;|$)", summary);
    }
}
