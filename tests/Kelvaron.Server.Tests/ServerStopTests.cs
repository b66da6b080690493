/*
 * Starts a real server inside the test process and checks how it stops. One test watches the
 * exceptions thrown in the process while the server is disposed; the other stops it while a
 * request hangs in the route that HangingRoute adds, and lets that request go afterwards. Each
 * test has its own instance, and so its own folder and database. The exception event covers the
 * whole process, so the class relies on running without parallel tests.
 */
using System.Net.Sockets;
using System.Runtime.ExceptionServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Kelvaron.Server.Tests;

/// <summary>How the server inside a program stops: quietly, and soon even with a request still running.</summary>
[Collection(nameof(ServerStopTests))]
[CollectionDefinition(nameof(ServerStopTests), DisableParallelization = true)]
public sealed class ServerStopTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-server-stop", Guid.NewGuid().ToString("N"));

    public ServerStopTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Stopping_after_requests_throws_no_aborted_accept()
    {
        var server = RunningServer.Start(Path.Combine(_folder, "server.db"));
        // A signed-in client leaves its connection open to the stop.
        var (http, _, _) = server.SignIn();

        var aborted = new List<SocketException>();
        void Seen(object? sender, FirstChanceExceptionEventArgs e)
        {
            if (e.Exception is SocketException { SocketErrorCode: SocketError.OperationAborted } socket) lock (aborted) aborted.Add(socket);
        }
        // The event is raised at the throw, even for an exception that is caught later, and on the
        // throwing thread, hence the lock in Seen.
        AppDomain.CurrentDomain.FirstChanceException += Seen;
        try
        {
            server.Dispose();
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Seen;
            http.Dispose();
        }
        Assert.Empty(aborted);
    }

    [Fact]
    public async Task A_request_still_running_does_not_hold_the_stop_for_the_host_default()
    {
        var release = new TaskCompletionSource();
        var server = RunningServer.Start(Path.Combine(_folder, "server.db"), configure: b =>
            b.Services.AddSingleton<IStartupFilter>(new HangingRoute(release.Task)));
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = Timeout.InfiniteTimeSpan };
        var inFlight = http.GetAsync("hang");
        // Gives the request 200 ms to reach /hang, so that the stop finds it running.
        await Task.Delay(200);

        var stop = server.DisposeAsync().AsTask();
        // The host's own default would wait 30 s for the request; the stop is cut well before.
        var first = await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(20)));
        // Released before the assert, so the hanging request can end whichever task won.
        release.TrySetResult();
        Assert.Same(stop, first);
        await Task.WhenAny(inFlight, Task.Delay(TimeSpan.FromSeconds(5)));
    }

    private sealed class HangingRoute(Task release) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            // Added before next(app), so it sees /hang ahead of the server's own pipeline.
            app.Use(async (context, following) =>
            {
                if (context.Request.Path == "/hang") await release;
                else await following();
            });
            next(app);
        };
    }
}
