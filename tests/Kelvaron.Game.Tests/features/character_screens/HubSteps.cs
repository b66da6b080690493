using Kelvaron.Game.Tests.Driver;
using KV.Feature.MS;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

/// <summary>What a player does on the hub to play on: the adventure button opens the map, the current node's Start enters it.</summary>
public static class HubSteps
{
    /// <summary>Enters the current adventure node from wherever the hub stands: its info, the map, or the hub itself.</summary>
    public static void PlayCurrentNode(GameDriver game)
    {
        PlayCurrentNodeInfo(game);
        game.Click(Shown<AdventureInfo>(game)!.startButton!);
    }

    /// <summary>Opens the current adventure node's information from wherever the hub stands: its info, the map, or the hub itself.</summary>
    public static void PlayCurrentNodeInfo(GameDriver game)
    {
        if (Shown<AdventureInfo>(game) is null)
        {
            if (Shown<WMPopup>(game) is null)
            {
                game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject);
                Assert.True(game.UntilAnswered(() => Shown<WMPopup>(game) is { regionView.Placed.Count: > 0 }), "the adventure button did not open the map; " + Kelvaron.Game.Tests.Features.WorldMap.WorldMapSteps.MapState(game));
            }
            var map = Shown<WMPopup>(game)!;
            Assert.True(game.UntilAnswered(() => map.regionView!.Placed.ContainsKey(map.CurrentNodeId)), "the map has no current node");
            game.Click(map.regionView!.Placed[map.CurrentNodeId].GameObject);
            Assert.True(game.Until(() => Shown<AdventureInfo>(game) is { Dungeon: not null }), "the node's information did not open");
        }
    }

    /// <summary>
    /// Opens node <paramref name="node"/> of the first map from the hub by clicks, as a player picks it: the adventure
    /// button, then the node on the map (the information of another node is closed first).
    /// </summary>
    public static AdventureInfo OpenNodeInfo(GameDriver game, int node)
    {
        if (Shown<AdventureInfo>(game) is { } other && other.Dungeon?.Node != node)
        {
            game.Press(Kelvaron.Engine.Key.Escape);
            Assert.True(game.Until(() => Shown<AdventureInfo>(game) is null, 120), "the other node's information stayed open");
        }
        if (Shown<AdventureInfo>(game) is { } open) return open;
        if (Shown<WMPopup>(game) is null)
        {
            game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject);
            Assert.True(game.UntilAnswered(() => Shown<WMPopup>(game) is { regionView.Placed.Count: > 0 }), "the adventure button did not open the map; " + Kelvaron.Game.Tests.Features.WorldMap.WorldMapSteps.MapState(game));
        }
        var map = Shown<WMPopup>(game)!;
        Assert.True(game.UntilAnswered(() => map.regionView!.Placed.ContainsKey(node)), $"the map does not show node {node}");
        game.Click(map.regionView!.Placed[node].GameObject);
        Assert.True(game.Until(() => Shown<AdventureInfo>(game) is { Dungeon: not null } info && info.Dungeon.Node == node), $"the information of node {node} did not open");
        return Shown<AdventureInfo>(game)!;
    }

    /// <summary>A new player's game: the first hero picked and its first fight won, on the win screen.</summary>
    public static void NewPlayerWinsFirstFight(GameDriver game)
    {
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
    }

    /// <summary>A new player's game: the first hero picked, its first fight won, and the hub shown.</summary>
    public static KV.ES.MainCharacterData NewPlayerOnHub(GameDriver game)
    {
        NewPlayerWinsFirstFight(game);
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        Assert.True(game.Until(() => Shown<KV.Feature.MS.MainHubView>(game) is not null, 120));
        return game.Get<KV.ES.MainCharacterData>();
    }

    /// <summary>A new player on the hub with its popup taking taps.</summary>
    public static MainPopup Reach(GameDriver game)
    {
        NewPlayerOnHub(game);
        Assert.True(game.Until(() => game.Find<MainPopup>() is { } p && p.GameObject.ActiveInHierarchy, 120));
        game.Step();
        return game.Find<MainPopup>()!;
    }

    private static T? Shown<T>(GameDriver game) where T : Kelvaron.Engine.Behaviour =>
        game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;
}
