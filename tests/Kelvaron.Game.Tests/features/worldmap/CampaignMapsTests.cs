using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.ES;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>
/// The campaign's three maps of twenty nodes in the real game, headless: a returning player's save stands at a
/// map's last node, the node is started from the world map and won, and the game opens what the win opens.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class CampaignMapsTests
{
    /// <summary>A returning player whose save has every Normal node before <paramref name="open"/> cleared and <paramref name="open"/> open.</summary>
    private static GameDriver PlayerAt(DungeonId open)
    {
        var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        for (var map = 1; map <= open.Map; map++)
        {
            for (var node = 1; node <= 20; node++)
            {
                var id = new DungeonId(map, node, Difficulty.Normal);
                if (id.Equals(open)) break;
                hero.AdventureModeData.GetProgress(id).Status = NodeStatus.ThreeStar;
            }
        }
        hero.AdventureModeData.GetProgress(open).Status = NodeStatus.Unlocked;
        return game;
    }

    /// <summary>The notices of the way home closed, the world map as it comes back or as the hub's adventure button opens it.</summary>
    private static WMPopup OpenMapFromHub(GameDriver game)
    {
        Combat.End.WinScreen.CloseArrivalNotices(game);
        CloseFeedback(game);
        WorldMapSteps.DismissNotices(game);
        CloseFeedback(game);
        if (TowerSteps.Shown<WMPopup>(game) is null)
        {
            TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);
            game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject);
        }
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<WMPopup>(game) is { regionView.Placed.Count: > 0 }), "the world map did not open; on top: " + game.TopmostPopup?.GetType().Name);
        WorldMapSteps.DismissNotices(game);
        CloseFeedback(game);
        // The map may come back with the next node's information open over it: the player closes it.
        if (game.TopmostPopup is AdventureInfo)
        {
            game.Press(Kelvaron.Engine.Key.Escape);
            Assert.True(game.Until(() => game.TopmostPopup is WMPopup), "the node's information stayed open");
        }
        return TowerSteps.Shown<WMPopup>(game)!;
    }

    private static AdventureStoryPopup OpenStory(GameDriver game, WMPopup map)
    {
        AdventureStoryPopup? story = null;
        var frames = 0;
        // A notice the map shows as it settles may take the first tap; the player taps the button again.
        Assert.True(game.Until(() =>
        {
            if (frames++ % 60 == 0 && game.TopmostPopup == map) game.Click(map.storyButton!);
            return (story = game.Find<AdventureStoryPopup>()) is { GameObject.ActiveInHierarchy: true };
        }, 600),
            "the story did not open; on top: " + game.TopmostPopup?.GetType().Name);
        game.Step(3);
        return story!;
    }

    /// <summary>From the hub: the world map, the chapter of <paramref name="node"/>, its node, Start, and the fight won by the game's own win.</summary>
    private static void PlayAndWin(GameDriver game, DungeonId node)
    {
        var map = OpenMapFromHub(game);
        if (map.CurrentMapId != node.Map)
        {
            // The map opens on the chapter last played: the story takes the player to the node's chapter.
            var story = OpenStory(game, map);
            var chapter = story.chapterViews.Single(v => v.Entry is { } e && e.Id == node.Map);
            Assert.True(chapter.Entry!.IsUnlocked());
            game.Click(chapter.GameObject);
            Assert.True(game.Until(() => map.CurrentMapId == node.Map && TowerSteps.Shown<WMPopup>(game) == map), "chapter " + node.Map + " did not open");
        }
        Assert.True(game.UntilAnswered(() => map.regionView!.Placed.ContainsKey(node.Node)), "node " + node.Text + " is not on the map");
        WorldMapSteps.ScrollToNode(game, map, node.Node);
        game.Click(map.regionView!.Placed[node.Node].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<AdventureInfo>(game) is { Dungeon: not null }), "the node's information did not open");
        Assert.Equal(node.Text, TowerSteps.Shown<AdventureInfo>(game)!.Dungeon!.Text);
        game.Click(TowerSteps.Shown<AdventureInfo>(game)!.startButton!.GameObject);
        Assert.True(game.Arrived("Dungeon"), "the fight did not start; log: " + TowerSteps.Problems(game));
        game.WinFight();
        Combat.End.WinScreen.BackToMap(game);
    }

    [Fact]
    public void Clearing_the_last_node_of_map_1_opens_the_first_node_of_map_2_and_its_chapter_on_the_story_popup()
    {
        var last = new DungeonId(1, 20, Difficulty.Normal);
        using var game = PlayerAt(last);
        var hero = game.Get<MainCharacterData>();
        Assert.Equal(NodeStatus.Lock, hero.AdventureModeData.GetProgress(new DungeonId(2, 1, Difficulty.Normal)).Status);

        PlayAndWin(game, last);
        Assert.Equal(NodeStatus.ThreeStar, hero.AdventureModeData.GetProgress(last).Status);
        Assert.Equal(NodeStatus.Unlocked, hero.AdventureModeData.GetProgress(new DungeonId(2, 1, Difficulty.Normal)).Status);
        Assert.Contains(2, hero.AdventureModeData.GetPendingChapters());
        Assert.Equal(NodeStatus.Lock, hero.AdventureModeData.GetProgress(new DungeonId(1, 1, Difficulty.Hard)).Status);

        // Home again, the world map's story shows chapter 2 open, named and marked new.
        var map = OpenMapFromHub(game);
        var story = OpenStory(game, map);
        var second = story.chapterViews.Single(v => v.Entry is { Id: 2 });
        Assert.True(second.Entry!.IsUnlocked());
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("MAP_2_NAME"), second.lbName!.Text);
        Assert.True(second.newMarker!.ActiveSelf);
        var third = story.chapterViews.Single(v => v.Entry is { Id: 3 });
        Assert.False(third.Entry!.IsUnlocked());
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("MAP_3_NAME"), third.lbName!.Text); // a closed chapter names its map under its lock
        Assert.True(third.lockIcon!.GameObject.ActiveSelf);

        // Taking the chapter counts its story as seen and opens map 2 on its first node.
        game.Click(second.GameObject);
        Assert.True(game.UntilAnswered(() => map.CurrentMapId == 2 && map.regionView!.Placed.ContainsKey(1)), "map 2 did not open");
        Assert.DoesNotContain(2, hero.AdventureModeData.GetPendingChapters());
    }

    [Fact]
    public void Clearing_the_last_node_of_map_3_opens_hard_and_the_hub_announces_the_new_difficulty()
    {
        var last = new DungeonId(3, 20, Difficulty.Normal);
        using var game = PlayerAt(last);
        var hero = game.Get<MainCharacterData>();

        PlayAndWin(game, last);
        Assert.Equal(NodeStatus.Unlocked, hero.AdventureModeData.GetProgress(new DungeonId(1, 1, Difficulty.Hard)).Status);
        Assert.Equal(NodeStatus.Lock, hero.AdventureModeData.GetProgress(new DungeonId(4, 1, Difficulty.Normal)).Status);

        // The notice names the difficulty just opened.
        KV.Scenes.DifficultyWarningPopup? warning = null;
        Assert.True(game.Until(() =>
        {
            CloseFeedback(game);
            WorldMapSteps.DismissNotices(game);
            return (warning = game.Find<KV.Scenes.DifficultyWarningPopup>()) is { GameObject.ActiveInHierarchy: true };
        }, 900), "no difficulty notice; on top: " + game.TopmostPopup?.GetType().Name);
        Assert.Equal(Difficulty.Hard, warning!.Shown!.Dungeon.Difficulty);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("HARD") + " " + KV.Core.Text.LocalizedTerms.Resolve("DIFFICULTY"), warning.lbTitle!.Text);
    }

    [Fact]
    public void A_win_of_stage_13_asks_for_feedback_on_the_way_home()
    {
        var stage13 = new DungeonId(1, 13, Difficulty.Normal);
        using var game = PlayerAt(stage13);
        var state = game.Get<KV.Feature.MS.FeedbackPromptState>();
        Assert.False(state.Pending);

        PlayAndWin(game, stage13);
        Assert.True(game.Until(() =>
        {
            WorldMapSteps.DismissNotices(game);
            return game.Find<KV.Scenes.FeedBackPopup>() is { GameObject.ActiveInHierarchy: true };
        }, 900), "no feedback request; on top: " + game.TopmostPopup?.GetType().Name);
        Assert.False(state.Pending); // shown once: the request is reset
    }

    /// <summary>The feedback request a win of a map's stage 13 or 20 arms, closed with its not-now answer.</summary>
    private static void CloseFeedback(GameDriver game)
    {
        if (game.Find<KV.Scenes.FeedBackPopup>() is { GameObject.ActiveInHierarchy: true } feedback) feedback.ExecuteBack();
        game.Step(2);
    }
}
