using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kelvaron.Server;

/// <summary>A server started inside this process on a free local port (tests and tools use it), stopped on dispose.</summary>
public sealed class RunningServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private RunningServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>How long a stop waits for the requests in flight before it cuts them.</summary>
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The server's root address, "http://127.0.0.1:{port}/".</summary>
    public Uri Address { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Starts a server over <paramref name="database"/> (a SQLite file's path or a PostgreSQL connection string) with
    /// the given settings ("Tower:SeasonDays" and the like); <paramref name="configure"/> may add to its builder (a test's log sink).
    /// </summary>
    public static RunningServer Start(string database, TimeProvider? time = null, IReadOnlyDictionary<string, string?>? settings = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var app = Build(database, "http://127.0.0.1:0", time, settings, configure, listening: null);
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <summary>
    /// Starts a server as <see cref="Start"/> does, but answers at once: its port is taken first, and the server
    /// itself (its database opened, its routes made) starts on another thread. A request sent meanwhile waits in the
    /// port's queue until the server takes it. A start that fails closes the port, so what waits is refused, and is
    /// told to <paramref name="failed"/> on the start's own thread. Disposing waits for a start under way, then stops.
    /// </summary>
    public static StartingServer StartBeside(string database, IReadOnlyDictionary<string, string?>? settings = null, Action<Exception>? failed = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(QuietSocketListenerFactory.Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new StartingServer(socket, database, settings, failed);
    }

    internal static WebApplication Build(string database, string url, TimeProvider? time, IReadOnlyDictionary<string, string?>? settings,
        Action<WebApplicationBuilder>? configure, Socket? listening)
    {
        var args = new List<string> { "--Urls=" + url, "--Database=" + database };
        if (settings is not null) args.AddRange(settings.Select(p => "--" + p.Key + "=" + p.Value));
        // Its owner stops it: the process's signals and console stay the owner's (no Ctrl+C handling, no start banner).
        return ServerHost.Build(args.ToArray(), time, builder =>
        {
            builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
            // Stopping ends the listening without an aborted accept, and a request still running at the stop is
            // cut after a short wait: the owner's quit is never held for long.
            builder.Services.AddSingleton<Microsoft.AspNetCore.Connections.IConnectionListenerFactory>(services =>
                new QuietSocketListenerFactory(services.GetRequiredService<ILoggerFactory>(), listening));
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = StopTimeout);
            configure?.Invoke(builder);
        });
    }

    /// <summary>
    /// Signs a new user in (with <paramref name="userId"/> when given and free, and the device a save stored under
    /// that id was made on) and answers a client that sends its token with every request, with the user's id and token.
    /// </summary>
    public (HttpClient Http, string UserId, string Token) SignIn(string? userId = null, string? deviceId = null)
    {
        var http = new HttpClient { BaseAddress = Address };
        var body = userId is null ? "{}" : System.Text.Json.JsonSerializer.Serialize(new Protocol.Accounts.SignInRequest(userId: userId, deviceId: deviceId));
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var response = http.PostAsync(Protocol.Accounts.AccountRoutes.SignIn.TrimStart('/'), content).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        var answer = System.Text.Json.JsonSerializer.Deserialize<Protocol.Accounts.SignInAnswer>(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(Protocol.Accounts.AccountRoutes.BearerScheme, answer.token);
        return (http, answer.userId, answer.token);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>
/// A server whose port is taken and whose start runs on another thread (<see cref="RunningServer.StartBeside"/>).
/// </summary>
public sealed class StartingServer : IDisposable
{
    private readonly Socket _socket;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task<WebApplication?> _start;

    internal StartingServer(Socket socket, string database, IReadOnlyDictionary<string, string?>? settings, Action<Exception>? failed)
    {
        _socket = socket;
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        Address = new Uri("http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
        _start = Task.Run(async () =>
        {
            WebApplication? app = null;
            try
            {
                if (_stop.IsCancellationRequested) return null;
                app = RunningServer.Build(database, Address.GetLeftPart(UriPartial.Authority), null, settings, null, socket);
                await app.StartAsync(_stop.Token).ConfigureAwait(false);
                return app;
            }
            catch (Exception e)
            {
                // Whatever waits on the port is refused rather than left waiting for its time-out.
                socket.Dispose();
                if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
                if (e is not OperationCanceledException || !_stop.IsCancellationRequested) failed?.Invoke(e);
                return null;
            }
        });
    }

    /// <summary>The server's root address, "http://127.0.0.1:{port}/", known before it answers.</summary>
    public Uri Address { get; }

    /// <summary>Ends with the start: true when the server answers, false when its start failed or was called off.</summary>
    public Task<bool> Started => _start.ContinueWith(t => t.Result is not null, TaskScheduler.Default);

    /// <summary>The running server's services (the start waited for); null when it did not start.</summary>
    public IServiceProvider? Services => _start.GetAwaiter().GetResult()?.Services;

    public void Dispose()
    {
        // A start not yet under way is not begun; one under way is waited for, then stopped.
        _stop.Cancel();
        var app = _start.GetAwaiter().GetResult();
        if (app is not null)
        {
            app.StopAsync().GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        _socket.Dispose();
        _stop.Dispose();
    }
}

/// <summary>The lifetime of a server that another program starts and stops.</summary>
internal sealed class OwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>A clock set by hand, for a server whose seasons a tool or a test moves on.</summary>
public sealed class SettableTimeProvider(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
