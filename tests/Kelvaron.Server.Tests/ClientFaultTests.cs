/*
 * Sends the server requests that are broken in their framing, their text or their depth, and
 * checks that each gets its error status, leaves the database rows as they were, and yields a
 * single warning line without an exception. The constructor starts a server on a database in a
 * fresh temporary folder and attaches a LogSink, which queues what the server logs for the tests
 * to read. Faults that a normal HTTP client would not send go through Raw, the others through a
 * signed-in client.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Kelvaron.Server.Tests;

/// <summary>What the server's log received: each entry's category, level, text and exception.</summary>
public sealed class LogSink : ILoggerProvider
{
    /// <summary>
    /// Concurrent because the server logs from its own threads while a test reads.
    /// </summary>
    public ConcurrentQueue<(string Category, LogLevel Level, string Message, Exception? Error)> Entries { get; } = new();

    public void AddTo(WebApplicationBuilder builder) => builder.Logging.AddProvider(this);

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(LogSink owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// The sink turns no level away; the tests pick out Warning and above themselves.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Entries.Enqueue((category, logLevel, formatter(state, exception), exception));
    }
}

/// <summary>Requests broken at the level of HTTP, sent over a bare socket: answered with their status and logged as one line.</summary>
public sealed class ClientFaultTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-server-tests", Guid.NewGuid().ToString("N"));
    private readonly LogSink _log = new();
    private readonly RunningServer _server;

    public ClientFaultTests()
    {
        Directory.CreateDirectory(_folder);
        _server = RunningServer.Start(Path.Combine(_folder, "server.db"), configure: _log.AddTo);
    }

    public void Dispose()
    {
        // The server stops first so that it no longer holds the database file when the folder is
        // deleted. A folder that still cannot be removed is left behind and does not fail the
        // test.
        _server.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Sends the text as it stands and answers the status of the reply (0 when the connection closed without one).</summary>
    private async Task<int> Raw(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(_server.Address.Host, _server.Address.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        // Bounds the read at 30 seconds, which must stay longer than the server's own wait for a
        // slow body, or the 408 case would end in a cancellation instead of a status.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var buffer = new byte[4096];
        var read = await stream.ReadAsync(buffer, timeout.Token);
        var status = Encoding.ASCII.GetString(buffer, 0, read).Split(' ');
        // A reply starting "HTTP/1.1 400 Bad Request" splits so that index 1 holds 400. A closed
        // connection reads zero bytes, which leaves one empty part and so gives 0.
        return status.Length > 1 && int.TryParse(status[1], out var code) ? code : 0;
    }

    /// <summary>
    /// Stops short of the blank line that ends the headers, so each case can add its own body
    /// header first.
    /// </summary>
    private const string Head = "POST /auth/signIn HTTP/1.1\r\nHost: localhost\r\nContent-Type: application/json\r\n";

    /// <summary>
    /// In the first case the chunk size zz is not hexadecimal. In the second the chunk announces
    /// two bytes, {}, but XY follows where its line end belongs.
    /// </summary>
    [Theory]
    [InlineData(Head + "Transfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n", 400)]
    [InlineData(Head + "Transfer-Encoding: chunked\r\n\r\n2\r\n{}XY0\r\n\r\n", 400)]
    // Two bytes of a hundred, then nothing: the body arrives too slowly and the wait ends.
    [InlineData(Head + "Content-Length: 100\r\n\r\n{\"", 408)]
    public async Task A_broken_or_slow_body_is_answered_with_its_status_and_logged_as_one_line(string request, int status)
    {
        var before = ServerFixture.Rows(_server);
        Assert.Equal(status, await Raw(request));
        Assert.Equal(before, ServerFixture.Rows(_server));
        // The log is not cleared beforehand, so a warning from the server's start would also break
        // the single-line check.
        var faults = _log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        var line = Assert.Single(faults);
        Assert.Null(line.Error);
        Assert.DoesNotContain('\n', line.Message);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Message);
    }

    [Theory]
    [InlineData("POST", "auth/signIn", """{"userId":"\ud800x"}""")]
    [InlineData("PUT", "db/userData/data/{user}/1", """{"name":"\udc00"}""")]
    [InlineData("PUT", "db/userData/data/{user}/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x/x", "1")]
    public void A_body_with_half_a_surrogate_pair_or_a_write_too_deep_is_a_400_and_one_log_line(string method, string path, string body)
    {
        var (http, user, _) = _server.SignIn();
        var before = ServerFixture.Rows(_server);
        // Cleared after signing in, so that only the request under test can add to the log.
        _log.Entries.Clear();
        // Putting in the signed-in user's id aims the write at that user's own data, so the
        // refusal comes from the body or the depth.
        using (var response = ServerFixture.Send(http, method, path.Replace("{user}", user, StringComparison.Ordinal), body))
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, ServerFixture.Rows(_server));
        var line = Assert.Single(_log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList());
        Assert.Null(line.Error);
        Assert.Contains("400", line.Message);
        // The log line may carry neither the requested path nor the user's id.
        Assert.DoesNotContain("x/x", line.Message);
        Assert.DoesNotContain(user, line.Message);
        http.Dispose();
    }
}
