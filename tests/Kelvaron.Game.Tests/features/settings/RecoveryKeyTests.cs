using System.Collections.Concurrent;
using System.Text.Json;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Protocol.Accounts;
using KV.Feature.ST;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>
/// The recovery key a server hands out is kept for that server alone: it goes with a sign-in to it that has no
/// token that works, and never to another server the game is pointed at later.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RecoveryKeyTests : IAsyncLifetime
{
    private static readonly string TokenA = new('a', SignInShapes.TokenLength);
    private static readonly string KeyA = new('k', SignInShapes.TokenLength);
    private static readonly string TokenB = new('b', SignInShapes.TokenLength);

    private StandInServer? _first;
    private StandInServer? _other;
    private readonly ConcurrentQueue<JsonElement> _toFirst = new();
    private readonly ConcurrentQueue<JsonElement> _toOther = new();

    public async Task InitializeAsync()
    {
        // The first server takes no token (each has expired), and gives its user back to a sign-in without one.
        _first = await StandInServer.StartAsync(app => app.MapPost("/auth/signIn", async (HttpContext context) =>
        {
            var body = JsonDocument.Parse(await new StreamReader(context.Request.Body).ReadToEndAsync()).RootElement.Clone();
            _toFirst.Enqueue(body);
            return Text(body, "token") is not null ? Results.StatusCode(401) : Results.Json(new SignInAnswer("ufirst", TokenA, KeyA));
        }));
        _other = await StandInServer.StartAsync(app => app.MapPost("/auth/signIn", async (HttpContext context) =>
        {
            _toOther.Enqueue(JsonDocument.Parse(await new StreamReader(context.Request.Body).ReadToEndAsync()).RootElement.Clone());
            return Results.Json(new SignInAnswer("uother", TokenB));
        }));
    }

    public async Task DisposeAsync()
    {
        if (_first is not null) await _first.DisposeAsync();
        if (_other is not null) await _other.DisposeAsync();
    }

    private static void SignIn(GameDriver game, string server)
    {
        game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, server);
        bool? outcome = null;
        ServerSession.For(game.Host).SignIn(ServerAddress.Current()!, ok => outcome = ok);
        Assert.True(game.UntilAnswered(() => outcome is not null), "no sign-in answer");
        Assert.True(outcome, "the sign-in failed; log: " + string.Join(" / ", game.Log.Entries.Where(e => e.Level >= Kelvaron.Engine.LogLevel.Warning).Select(e => e.Message).TakeLast(6)));
    }

    private static string? Text(JsonElement body, string member) =>
        body.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    [Fact]
    public void The_key_goes_only_with_a_sign_in_without_a_working_token_to_the_server_that_gave_it()
    {
        using var game = GameDriver.Boot();
        game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _first!.Address);
        Assert.True(game.UntilTitleReady());
        SignIn(game, _first.Address);
        Assert.Equal(KeyA, game.Host.Preferences.GetString(ServerSession.RecoveryKeyKey, string.Empty));
        // The first sign-in had none to send.
        Assert.Null(Text(_toFirst.First(), "recoveryKey"));

        // Its token no longer signs in: the next sign-in sends the key with the user id, never the token with it.
        _toFirst.Clear();
        SignIn(game, _first.Address);
        Assert.Equal(TokenA, Text(_toFirst.First(), "token"));
        Assert.Null(Text(_toFirst.First(), "recoveryKey"));
        var again = _toFirst.Last();
        Assert.Equal((KeyA, "ufirst", (string?)null), (Text(again, "recoveryKey"), Text(again, "userId"), Text(again, "token")));

        // Pointed at another server, the game sends neither, and keeps no key for it.
        SignIn(game, _other!.Address);
        Assert.Equal("uother", ServerSession.For(game.Host).UserId);
        Assert.NotEmpty(_toOther);
        Assert.All(_toOther, body => Assert.Equal(((string?)null, (string?)null), (Text(body, "recoveryKey"), Text(body, "token"))));
        Assert.Equal(string.Empty, game.Host.Preferences.GetString(ServerSession.RecoveryKeyKey, string.Empty));
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains(KeyA, StringComparison.Ordinal));
    }
}
