/*
 * Checks how Log.Exception turns an exception and its chain of causes into one log entry. Thrown
 * supplies exceptions that really were thrown and so carry a stack trace, while one built with new
 * has none. The captured entry is then compared as text.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    private static Exception Thrown(Func<Exception> make)
    {
        try
        {
            // Throwing fills in the stack trace with a frame named after this method, which the
            // tests can look for.
            throw make();
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void A_wrapping_exception_made_only_to_be_logged_is_one_line_naming_each_cause()
    {
        var cause = Thrown(() => new InvalidOperationException("deep", new ArgumentNullException("parent", "parent is null")));
        using var log = Log.Capture();

        // The outer exception was never thrown, so no trace follows, although its cause has one.
        Log.Exception(new InvalidOperationException("Error trigger event of skill id 109_Spawn1_2", cause));

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Equal("Error trigger event of skill id 109_Spawn1_2, caused by InvalidOperationException: deep, caused by ArgumentNullException: parent is null (Parameter 'parent')",
            entry.Message);
    }

    [Fact]
    public void A_thrown_exception_keeps_its_own_stack_trace_after_its_causes_but_not_theirs()
    {
        var cause = Thrown(() => new FormatException("bad number"));
        var outer = Thrown(() => new InvalidOperationException("load failed", cause));
        using var log = Log.Capture();

        Log.Exception(outer);

        var message = Assert.Single(log.Entries).Message;
        Assert.StartsWith("load failed, caused by FormatException: bad number\n ", message);
        Assert.Contains(nameof(Thrown), message);
        // Both exceptions passed through Thrown, so a second matching line would mean that the
        // trace of the cause was printed too.
        Assert.Equal(1, message.Split('\n').Count(l => l.Contains(nameof(Thrown), StringComparison.Ordinal)));
    }
}
