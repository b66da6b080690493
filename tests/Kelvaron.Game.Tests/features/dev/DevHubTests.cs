using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The developer hub: its buttons and Return.</summary>
[Collection(GameDriver.Collection)]
public sealed class DevHubTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot(startScene: "Hub", developer: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_two_player_button_says_the_scene_is_missing_and_return_opens_the_dungeon_selector()
    {
        _game.Step(3);
        Assert.NotNull(_game.Find<KV.Dev.DevHub>());
        _game.Click(_game.Object("btn_pvp")!);
        _game.Step(2);
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Hub: there is no PvpCharacterSelection scene in this game");
        Assert.NotNull(_game.Find<KV.Dev.DevHub>());

        _game.Press(Key.Return);
        Assert.True(_game.Until(() => _game.Find<KV.Dev.DevHub>() is null, 120), "Return left the hub");
        // The selector boots the game first when it is opened on its own, then comes back.
        Assert.True(_game.Until(() => _game.ActiveScene == "DungeonSelector", 1200), "the dungeon selector did not open: " + _game.ActiveScene);
    }
}
