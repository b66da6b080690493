using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.ES;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.Worldmap;

/// <summary>Clearing the last node the shipped table has on a map opens the next map's first node, never a node the table lacks.</summary>
[Collection(GameDriver.Collection)]
public sealed class ChapterEndUnlockPlayTests
{
    [Fact]
    public void Clearing_the_last_node_of_the_first_map_opens_the_second_maps_first_and_no_node_past_the_table()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        var nodes = config.Get<DungeonConfig>();
        var last = Enumerable.Range(1, 20).Select(n => new DungeonId(1, n, Difficulty.Normal)).Last(id => nodes.FindNode(id) is not null);
        // A save of a player who has cleared chapter 1 up to its last node.
        for (var n = 1; n < last.Node; n++) hero.AdventureModeData.GetProgress(new DungeonId(1, n, Difficulty.Normal)).SetStatus(NodeStatus.ThreeStar);
        hero.AdventureModeData.GetProgress(last).SetStatus(NodeStatus.Unlocked);

        game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject);
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<WMPopup>(game) is { } map && map.regionView!.Placed.ContainsKey(last.Node), 300), "the world map did not show the node");
        // The node may sit past the visible part of the map; its own click handler is what a tap on it runs.
        TowerSteps.Shown<WMPopup>(game)!.regionView!.Placed[last.Node].OnClick();
        Assert.True(game.Until(() => TowerSteps.Shown<AdventureInfo>(game) is { Dungeon: not null }, 120), "the node's information did not open");
        game.Click(TowerSteps.Shown<AdventureInfo>(game)!.startButton!);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Assert.True(game.Until(() => game.Log.Messages.Any(m => m.StartsWith("Fight end: " + last.Text + " Completed", StringComparison.Ordinal)), 1800));
        game.Step(30);

        var after = new DungeonId(1, last.Node + 1, Difficulty.Normal);
        Assert.DoesNotContain("Unlocked " + after.Text, game.Log.Messages);
        Assert.Contains("Unlocked 2_1_Normal", game.Log.Messages);
        Assert.True(DungeonIdUtils.IsNodeUnlocked(2, 1, Difficulty.Normal, hero));
        // Hard opens with the last map's last node, not this one's.
        Assert.False(WorldMapUtils.IsUnlocked(new DungeonId(1, 1, Difficulty.Hard), hero));
        Assert.Null(game.Get<KV.Feature.MS.DifficultyUnlockNotice>().Pending);
        Assert.DoesNotContain(hero.AdventureModeData.Progress.Values, p => p.DungeonId.Map >= 1 && nodes.FindNode(p.DungeonId) is null && p.Status >= NodeStatus.Unlocked && !WorldMapUtils.IsSideNode(p.DungeonId));
    }
}
