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
        var args = new List<string> { "--Urls=http://127.0.0.1:0", "--Database=" + database };
        if (settings is not null) args.AddRange(settings.Select(p => "--" + p.Key + "=" + p.Value));
        // Its owner stops it: the process's signals and console stay the owner's (no Ctrl+C handling, no start banner).
        var app = ServerHost.Build(args.ToArray(), time, builder =>
        {
            builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
            // Stopping ends the listening without an aborted accept, and a request still running at the stop is
            // cut after a short wait: the owner's quit is never held for long.
            builder.Services.AddSingleton<Microsoft.AspNetCore.Connections.IConnectionListenerFactory, QuietSocketListenerFactory>();
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = StopTimeout);
            configure?.Invoke(builder);
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address.TrimEnd('/') + "/"));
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
