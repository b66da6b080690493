namespace Kelvaron.Server.Tests;

/// <summary>
/// A server started beside its owner: its address is known at once, a request sent before it is up waits and is
/// answered, a start that fails refuses what waited and says why, and a stop ends it whether it has started or not.
/// </summary>
public sealed class StartingServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-server-tests", Guid.NewGuid().ToString("N"));

    public StartingServerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task A_request_sent_before_the_server_is_up_waits_and_is_answered()
    {
        using var server = RunningServer.StartBeside(Path.Combine(_folder, "server.db"));
        Assert.StartsWith("http://127.0.0.1:", server.Address.ToString(), StringComparison.Ordinal);
        Assert.NotEqual(0, server.Address.Port);
        // Sent at once, before the start can have finished: the port's queue holds it.
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(60) };
        var answer = http.GetStringAsync("/");
        Assert.True(await server.Started.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal("Kelvaron server", await answer);
        Assert.NotNull(server.Services);
    }

    [Fact]
    public async Task A_start_that_fails_refuses_what_waited_and_says_why()
    {
        // A database path inside a file cannot be opened.
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "x");
        Exception? said = null;
        using var server = RunningServer.StartBeside(Path.Combine(file, "server.db"), failed: e => said = e);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(60) };
        var answer = http.GetAsync("/");
        Assert.False(await server.Started.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.NotNull(said);
        Assert.Null(server.Services);
        // The request that waited is refused: as a failed request, or, when the port closes while the client is still
        // reading the connection's ends, as the socket's own error.
        var refused = await Assert.ThrowsAnyAsync<Exception>(() => answer);
        Assert.True(refused is HttpRequestException or System.Net.Sockets.SocketException, "the waiting request ended otherwise: " + refused);
    }

    [Fact]
    public async Task A_stop_right_after_the_start_ends_it_and_frees_its_port()
    {
        var server = RunningServer.StartBeside(Path.Combine(_folder, "server.db"));
        var port = server.Address.Port;
        server.Dispose();
        // Called off or started and stopped, whichever the stop met: the start is over either way.
        await server.Started.WaitAsync(TimeSpan.FromSeconds(60));
        // The port can be listened on again.
        using var again = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
        again.Start();
        again.Stop();
    }
}
