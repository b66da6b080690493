/*
 * Runs the time fetches of TimeUtils against a real HTTP listener on loopback and checks what
 * their promises deliver. A test starts a FakeTimeServer with a chosen answer, Fetch points the
 * static TimeServiceSettings.Current at it and then steps the host's frames until the promise
 * settles. The server answers on its own background thread, so requests, replies and frames
 * overlap in real time. Because the settings are static, they are reset after each test. The last
 * tests check how addresses are built and refused, mostly without any request.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelvaron.Engine;
using KV.Core;
using KV.Core.Mathematics;

namespace Kelvaron.Game.Tests.Core.Math;

/// <summary>A tiny time service on 127.0.0.1 that answers every request with a fixed status and body.</summary>
public sealed class FakeTimeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Thread _thread;

    public FakeTimeServer(Func<string, (int Status, string Body)> answer, TimeSpan? delay = null)
    {
        // The port has to be known before the prefix is built, since the listener is given a fixed
        // address.
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _thread = new Thread(() =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                // GetContext blocks until a request comes. Stopping the listener in Dispose makes
                // it throw, and that exception is how the thread normally ends.
                try
                {
                    context = _listener.GetContext();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                // The path is noted before the delay and the answer, so a request is counted even
                // when its reply comes too late to be read.
                Paths.Add(context.Request.Url!.AbsolutePath);
                // One thread serves the requests in turn, so a delay here also holds up the next
                // one.
                if (delay is { } d) Thread.Sleep(d);
                var (status, body) = answer(context.Request.Url!.AbsolutePath);
                var bytes = Encoding.UTF8.GetBytes(body);
                // A client that has given up may have closed the connection. Such a failed write
                // is dropped and the loop goes on to the next request.
                try
                {
                    context.Response.StatusCode = status;
                    context.Response.OutputStream.Write(bytes);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            }
        }) { IsBackground = true };
        _thread.Start();
    }

    public int Port { get; }
    /// <summary>
    /// Filled by the server's thread and read by the test's, hence a concurrent collection. It
    /// keeps no order, so tests can check what was asked but not in which sequence.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentBag<string> Paths { get; } = new();
    public string Host => "127.0.0.1:" + Port;

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The socket is stopped again so that the HTTP
        // listener can bind the same number.
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        int port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because TimeServiceSettings.Current is shared by the whole process.
/// </summary>
[Collection(Kelvaron.Game.Tests.Driver.AloneCollection.Name)]
public sealed class TimeServiceTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose()
    {
        TimeServiceSettings.ResetCurrent();
        _host.Dispose();
    }

    // Small steps of the host's clock, so the fetch's budget spans several seconds of the machine's own time:
    // a loaded machine may take a while to answer on loopback, and the fetch must not give up first.
    private Tuple2<bool, uint>? Fetch(FakeTimeServer server, bool day = false, float dt = 0.02f)
    {
        // Set before the fetch starts, because the fetch methods take no address and find it
        // through this static.
        TimeServiceSettings.Current = new TimeServiceSettings { Scheme = "http", Host = server.Host };
        var scheduler = _host.NewRoutineHost();
        var promise = day ? TimeUtils.FetchServerDay(scheduler) : TimeUtils.FetchEpochMinutes(scheduler);
        Tuple2<bool, uint>? result = null;
        promise.Done(r => result = r);
        // Frames of real time, so the worker has time to answer between them.
        for (int i = 0; i < 1000 && result is null; i++)
        {
            // At most 1000 frames of 10 ms, so about ten seconds of real time, while the default
            // dt moves the host's clock by twenty. A null result means that the promise never
            // settled.
            Thread.Sleep(10);
            _host.Step(dt);
        }
        return result;
    }

    [Fact]
    public void The_minutes_since_the_epoch_come_from_the_service_path()
    {
        using var server = new FakeTimeServer(_ => (200, "28512345\n"));
        // The trailing line break is deliberate: the reply must still parse as a number.
        var result = Fetch(server);
        Assert.NotNull(result);
        Assert.True(result!.Item1);
        Assert.Equal(28_512_345u, result.Item2);
        Assert.Equal("/time/minutes-since-unix-epoch.php", Assert.Single(server.Paths));
    }

    [Fact]
    public void The_server_day_is_the_minutes_divided_by_a_day()
    {
        using var server = new FakeTimeServer(_ => (200, "28512345"));
        var result = Fetch(server, day: true);
        Assert.True(result!.Item1);
        // Whole-number division: 28512345 / 1440 is 19800, and the 345 minutes left over are
        // dropped.
        Assert.Equal(28_512_345u / 1440u, result.Item2);
    }

    /// <summary>
    /// Empty, negative and non-numeric text, then 4294967296, which is one more than the largest
    /// uint and so must fail instead of wrapping to 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("soon")]
    [InlineData("4294967296")]
    public void A_reply_that_is_not_an_unsigned_number_fails_and_is_logged(string body)
    {
        using var server = new FakeTimeServer(_ => (200, body));
        using var log = Log.Capture();
        var result = Fetch(server);
        Assert.False(result!.Item1);
        Assert.Equal(0u, result.Item2);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void No_reply_within_the_waits_fails_without_a_log_line()
    {
        // The frame loop sleeps 10 ms but moves the host's clock by 0.5 s, fifty times as fast, so
        // the fetch's waits are used up within the server's three seconds.
        using var server = new FakeTimeServer(_ => (200, "1"), delay: TimeSpan.FromSeconds(3));
        using var log = Log.Capture();
        // Half a second of real time per frame: nine waits run out long before the server answers.
        var result = Fetch(server, dt: 0.5f);
        Assert.NotNull(result);
        Assert.False(result!.Item1);
        Assert.Equal(0u, result.Item2);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_request_that_fails_is_a_failure_with_a_warning_not_an_exception()
    {
        // The body is a valid number, so only the status 500 can make this fetch fail.
        using var server = new FakeTimeServer(_ => (500, "28512345"));
        using var log = Log.Capture();
        var result = Fetch(server);
        Assert.Equal((false, 0u), (result!.Item1, result.Item2));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Time service request failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_fetch_passes_its_minutes_on_to_the_day()
    {
        // The minutes fail to parse, and the day built on them must keep the false flag instead of
        // reporting day 0 as a success.
        using var server = new FakeTimeServer(_ => (200, "x"));
        var result = Fetch(server, day: true);
        Assert.Equal((false, 0u), (result!.Item1, result.Item2));
    }

    /// <summary>
    /// One bad part per row: a scheme other than http or https, a host carrying a path, a host with
    /// a user part, and an empty host. The result is null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("ftp", "example.org")]
    [InlineData("https", "host/../../etc")]
    [InlineData("https", "user@host")]
    [InlineData("https", "")]
    public void An_unusable_address_setting_is_refused(string scheme, string host)
    {
        Assert.Null(new TimeServiceSettings { Scheme = scheme, Host = host }.EpochMinutesUri());
    }

    [Fact]
    public void No_address_is_built_in_and_without_one_no_request_is_made()
    {
        Assert.False(TimeServiceSettings.Default.IsConfigured);
        Assert.False(TimeServiceSettings.Current.IsConfigured);
        using var log = Log.Capture();
        Tuple2<bool, uint>? result = null;
        TimeUtils.FetchEpochMinutes(_host.NewRoutineHost()).Done(r => result = r);
        // A single frame without any sleep is enough, which leaves no time for a worker to answer.
        _host.Step();
        Assert.Equal((false, 0u), (result!.Item1, result.Item2)); // settled at once: nothing was asked
        Assert.Contains(log.Entries, e => e.Message == "The time service address is not configured; the local clock serves");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_address_set_in_the_settings_is_asked_on_the_fixed_path()
    {
        using var server = new FakeTimeServer(_ => (200, "29000000"));
        // The stored address ends in a slash, yet the path below must start with just one. Only
        // the built address is examined; no request is sent.
        _host.Store.SetString(TimeServiceSettings.UrlKey, "http://" + server.Host + "/");
        var uri = TimeServiceSettings.Current.EpochMinutesUri()!;
        Assert.Equal("http", uri.Scheme);
        Assert.Equal(server.Port, uri.Port);
        Assert.Equal("/time/minutes-since-unix-epoch.php", uri.AbsolutePath);
    }
}
