using Kelvaron.Game.Tests.Driver;
using KV.Core;
using KV.Feature.ST;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>
/// An answer that never ends costs the running game no more memory than its bound: the process's allocated bytes
/// across the call stay a few times the bound, where reading on would take gigabytes before the call's time-out.
/// Alone, so no other test's work lands in what is measured.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class EndlessAnswerMemoryTests : IAsyncLifetime
{
    private const long AllocatedBound = 48L * 1024 * 1024;

    private StandInServer? _server;

    public async Task InitializeAsync() => _server = await StandInServer.StartAsync(app =>
    {
        app.MapPost("/auth/signIn", Answer);
        app.MapGet("/us-central1/tower-getLeaderboard", Answer);
        app.MapGet("/db/{**path}", Answer);
        app.MapGet("/time", Answer);
    });

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }

    private static Task Answer(HttpContext context) => StandInServer.Endless(context, "[");

    public static TheoryData<string> Calls => new() { "sign-in", "tower leaderboard", "cloud read", "web get" };

    [Theory]
    [MemberData(nameof(Calls))]
    public void An_endless_answer_is_given_up_on_with_memory_bounded(string call)
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        // Pointed at the server only now, so the boot's own sign-in is not part of what is measured.
        game.Host.Preferences.SetString(EnvironmentConfig.AddressSetting, _server!.Address);
        var done = false;
        var failed = false;
        GC.Collect();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        switch (call)
        {
            case "sign-in":
                ServerSession.For(game.Host).SignIn(_server.Address, ok => (done, failed) = (true, !ok));
                break;
            case "tower leaderboard":
                new GetLeaderboardRequest(new DefaultHttpEndPoints()).Perform(10, 1, 20).Done(r => (done, failed) = (true, r.error == (int)Kelvaron.Protocol.Tower.ErrorCode.TIME_OUT), _ => done = true);
                break;
            case "cloud read":
                new ServerCloudDatabase(_server.Address).Read("userData/data/u1").Done(_ => done = true, _ => (done, failed) = (true, true));
                break;
            default:
                var request = new WebGetRequest(_server.Address + "/time").Send();
                Assert.True(game.UntilAnswered(() => request.IsDone, 30), "no end to the request");
                (done, failed) = (true, request.Error is not null);
                request.Dispose();
                break;
        }
        Assert.True(game.UntilAnswered(() => done, 30), "the call never ended");
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.True(failed, "an endless answer was taken");
        Assert.True(allocated < AllocatedBound, "the call allocated " + allocated / (1024 * 1024) + " MB");
        // The game's server calls say so in the log; the plain web request hands its error to its caller.
        if (call != "web get") Assert.Contains(game.Log.Entries, e => e.Message.Contains("bytes; the request gives up", StringComparison.Ordinal));
    }
}
