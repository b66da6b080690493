using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The game's tower client against a server that answers what it likes: bad rows and records are left out or cleaned.</summary>
[Collection(GameDriver.Collection)]
public sealed class HostileServerTests : IAsyncLifetime
{
    private StandInServer? _server;
    private string _address = string.Empty;

    private const string Board = """
        {"error":-1,"message":"OK","result":[
          {"ci":"good_1","ct":[30],"dn":"[ff0000]RED[-]\u202Eevil","f":1,"gi":1,"l":3,"r":1,"p":100},
          {"ci":"huge_1","ct":[30],"dn":"Huge","f":1,"gi":1,"l":3,"r":2,"p":999999999999},
          {"ci":"text_1","ct":[30],"dn":5,"f":1,"gi":1,"l":3,"r":3,"p":1},
          {"ci":"good_2","ct":[31],"dn":"[ff\u200b0000]Bea[\u200b-][\u200bb]","f":1,"gi":1,"l":2,"r":4,"p":90}
        ]}
        """;

    public async Task InitializeAsync()
    {
        _server = await StandInServer.StartAsync(app =>
        {
            app.MapPost("/auth/signIn", () => Results.Text("""{"userId":"x","token":"t"}""", "application/json"));
            app.MapGet("/us-central1/tower-getLeaderboard", () => Results.Text(Board, "application/json"));
        });
        _address = _server.Address;
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }

    [Fact]
    public void Leaderboard_rows_that_do_not_fit_are_left_out_with_a_warning_and_names_are_shown_plain()
    {
        using var game = GameDriver.Boot();
        game.Host.Preferences.SetString(EnvironmentConfig.AddressSetting, _address);
        Assert.True(game.UntilTitleReady());
        GetLeaderboardResponse? answer = null;
        new GetLeaderboardRequest(new DefaultHttpEndPoints()).Perform(10, 1, 20).Done(r => answer = r, e => Assert.Fail(e.Message));
        Assert.True(game.UntilAnswered(() => answer is not null), "no answer; log: " + TowerSteps.Problems(game));
        Assert.Equal(-1, answer!.error);
        Assert.Equal(["good_1", "good_2"], answer.result!.Select(r => r.ShowId()));
        // The colour tags go and so does U+202E, which would turn the text after it right to left:
        // RED and evil are left and join.
        Assert.Equal("REDevil", answer.result![0].ShowDisplayName());
        // A name whose invisible characters, once gone, would leave markup is shown plain as well.
        Assert.Equal("Bea", answer.result![1].ShowDisplayName());
        // One warning for huge_1 and one for text_1.
        Assert.Equal(2, game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("A leaderboard row is left out", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_published_record_is_shown_with_a_plain_name_and_refused_when_its_level_does_not_fit()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        var config = game.Get<ConfigManager>();
        // The power has twenty digits, more than a 64-bit integer holds, yet the record is still
        // read: a bad power does not cost the profile, while a bad level, below, does.
        var profile = TowerMainCharacterDataStorage.Read("""{"level":4,"groupId":1,"subId":1,"displayName":"[00ff00]G\u202Ereen\u0007","power_":99999999999999999999}""", config);
        Assert.Equal("Green", profile.MainCharacterData!.DisplayName);
        var joined = TowerMainCharacterDataStorage.Read("""{"level":4,"groupId":1,"subId":1,"displayName":"[00\u200bff00][\uFEFFb]Green[\u2060-]"}""", config);
        Assert.Equal("Green", joined.MainCharacterData!.DisplayName);
        Assert.Equal(4, (int)profile.MainCharacterData!.Level);
        Assert.Throws<FormatException>(() => TowerMainCharacterDataStorage.Read("""{"level":1e30,"groupId":1,"subId":1,"displayName":"Big"}""", config));
    }
}
