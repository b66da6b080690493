using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Kelvaron.Game.Tests.Driver;

/// <summary>A small web server on a free local port that answers what a test maps, for the game's clients to reach.</summary>
public sealed class StandInServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private StandInServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The server's address, "http://127.0.0.1:PORT".</summary>
    public string Address { get; }

    public static async Task<StandInServer> StartAsync(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        map(app);
        await app.StartAsync();
        return new StandInServer(app, app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    }

    /// <summary>
    /// An answer that never ends: <paramref name="start"/> (the start of a JSON text), then one long run of letters for
    /// as long as the client reads, up to 16 GB.
    /// </summary>
    public static async Task Endless(HttpContext context, string start)
    {
        context.Response.ContentType = "application/json";
        var chunk = System.Text.Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        long sent = 0;
        try
        {
            await context.Response.Body.WriteAsync(System.Text.Encoding.UTF8.GetBytes(start), context.RequestAborted);
            for (; !context.RequestAborted.IsCancellationRequested && sent < 16L << 30; sent += chunk.Length)
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            // The client gave up and closed the connection.
        }
    }

    public ValueTask DisposeAsync() => _app.DisposeAsync();
}
