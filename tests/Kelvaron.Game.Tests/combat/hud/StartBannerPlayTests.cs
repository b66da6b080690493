/*
 * Requests a fight for one dungeon id per mode, boots the game at the selector scene and reads the
 * map name off the start banner once the dungeon scene is reached.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Hud;
using KV.Config;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The banner that names the map and the dungeon as a fight starts, in every mode.</summary>
[Collection(GameDriver.Collection)]
public sealed class StartBannerPlayTests
{
    [Theory]
    [InlineData(1, 1, "Whispering Forest")]
    [InlineData(100, 1, "Boss mode")]
    [InlineData(200, 1, "Tower")]
    [InlineData(301, 1, "Altar of darkness")]
    [InlineData(400, 1, "Training")]
    [InlineData(401, 101, "Hero trial")]
    public void The_start_banner_names_the_map_of_every_mode_in_words(int map, int node, string name)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(map, node, Difficulty.Normal), heroLevel: 1);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        // The view can be found while its label is still empty, so the wait is for text; comparing
        // earlier could fail on timing alone.
        Assert.True(game.Until(() => game.Find<StartView>() is { lbMap.Text.Length: > 0 }, 300), "no start banner");
        Assert.Equal(name, game.Find<StartView>()!.lbMap!.Text);
    }
}
