using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using KV.Feature.SFX;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>The real game, headless: the hub's button opens the world map, a node's Start enters the fight, a win opens the next node.</summary>
[Collection(GameDriver.Collection)]
public sealed class WorldMapRoadTests
{
    private static IInjectionBinder Top(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder;

    [Fact]
    public void The_world_map_opens_on_the_current_node_starts_it_and_shows_the_next_node_after_the_win()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight(); // the first fight, 1-1, is won
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        var hero = game.Get<MainCharacterData>();
        Assert.Equal(NodeStatus.ThreeStar, hero.AdventureModeData.GetProgress(new DungeonId(1, 1, Difficulty.Normal)).Status);
        Assert.Equal(BgmType.Main, SoundController.Instance!.CurrentMusicId);

        game.Click(game.Object("btn_adventure")!);
        var map = Top(game).GetInstance<WMPopup>();
        Assert.True(game.UntilAnswered(() => map.GameObject.ActiveSelf && map.regionView!.Placed.Count > 0));
        // BACK from the win forgot the node last played: the map opens on the highest node unlocked.
        Assert.Equal((1, 2), (map.CurrentMapId, map.CurrentNodeId));
        Assert.Equal([1, 2], map.regionView!.Placed.Keys.Order().ToArray());
        Assert.Equal("[b][FFFFFFFF]1-2[-][/b]", map.regionView.Placed[2].Info!.NodeName());

        game.Click(map.regionView.Placed[2].GameObject);
        var info = Top(game).GetInstance<AdventureInfo>();
        Assert.True(game.Until(() => info.GameObject.ActiveSelf && info.Dungeon is not null));
        Assert.Same(info, game.TopmostPopup);
        Assert.Equal("1_2_Normal", info.Dungeon!.Text);
        Assert.Equal(1, info.Price);
        var keys = (int)hero.AdventureKeys.CurrentKeys();

        game.Click(info.startButton!);
        // Leaving for the fight hides the map at once (not through the popup manager: no return signal fires).
        Assert.True(map.GameObject is { } shown && !shown.ActiveSelf, "the world map still shows while the fight loads");
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(SoundIds.MapMusic(1), SoundController.Instance!.CurrentMusicId);
        Assert.Equal(keys, (int)hero.AdventureKeys.CurrentKeys()); // entering takes no key
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToMap(game);
        Assert.Equal(keys - 1, (int)hero.AdventureKeys.CurrentKeys()); // the win takes it

        // The map opens again on return, with 1-3 open and marked as the current node.
        var back = Top(game).GetInstance<WMPopup>();
        Assert.True(game.UntilAnswered(() => back.GameObject.ActiveSelf && back.regionView!.Placed.ContainsKey(3)));
        Assert.Equal(NodeStatus.Unlocked, back.regionView!.Placed[3].Info!.GetNodeStatus());
        Assert.True(back.regionView.Placed[3].Info!.IsCurrentNodeSelect());

        // The progress is in the save: a restart shows the same records.
        game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
        using var again = game.Reboot();
        Assert.True(again.UntilTitleReady());
        again.Tap();
        Assert.True(again.Arrived("Main"));
        var reread = again.Get<MainCharacterData>();
        Assert.Equal(NodeStatus.Unlocked, reread.AdventureModeData.GetProgress(new DungeonId(1, 3, Difficulty.Normal)).Status);
        Assert.Equal(NodeStatus.ThreeStar, reread.AdventureModeData.GetProgress(new DungeonId(1, 2, Difficulty.Normal)).Status);
    }

    // BACK on the win screen of a fight entered from the world map forgets the node played and opens the adventure's
    // map again: on the highest node unlocked, with its panel, also when an older node was played again.
    [Fact]
    public void Back_after_winning_an_older_node_again_opens_the_map_on_the_highest_node_unlocked()
    {
        using var game = GameDriver.Boot();
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(game);
        game.Click(Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.OpenNodeInfo(game, 2).startButton!);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToMap(game);
        Assert.Equal(NodeStatus.Unlocked, hero.AdventureModeData.GetProgress(new DungeonId(1, 3, Difficulty.Normal)).Status);

        // 1-1 again, from the map BACK opened.
        game.Click(Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.OpenNodeInfo(game, 1).startButton!);
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(new DungeonId(1, 1, Difficulty.Normal), game.Get<GlobalData>().LastDungeon(KV.Config.DungeonMode.Adventure));
        game.WinFight();
        var map = Kelvaron.Game.Tests.Combat.End.WinScreen.BackToMap(game);
        Assert.True(game.UntilAnswered(() => map.regionView!.Placed.ContainsKey(3)));
        Assert.Equal((1, 3), (map.CurrentMapId, map.CurrentNodeId));
        Assert.True(map.regionView!.Placed[3].Info!.IsCurrentNodeSelect());
        Assert.True(game.Until(() => Kelvaron.Game.Tests.Features.Tower.TowerSteps.Shown<AdventureInfo>(game) is { Dungeon: not null }), "the highest node's panel did not open");
        Assert.Equal("1_3_Normal", Kelvaron.Game.Tests.Features.Tower.TowerSteps.Shown<AdventureInfo>(game)!.Dungeon!.Text);
    }
}
