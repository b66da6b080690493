using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Prefs;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.WM;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>The notices that wait for a screen show when the player opens it, in the real game.</summary>
[Collection(GameDriver.Collection)]
public sealed class AutoShowQueuePlayTests
{
    [Fact]
    public void A_due_feedback_request_shows_when_the_world_map_opens_and_closing_it_stops_the_asking()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Step(30);
        Assert.Null(game.Find<KV.Scenes.FeedBackPopup>());

        var prompt = game.Get<FeedbackPromptState>();
        prompt.MarkPending();
        game.Click(game.Object("btn_adventure")!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Scenes.FeedBackPopup));
        Assert.NotNull(game.Find<KV.Feature.WM.WMPopup>());
        Assert.False(prompt.Pending);

        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.WM.WMPopup));
        Assert.False(GamePrefs.GetBool(GamePrefs.NOTIFY_FEEDBACK_POPUP, true));
        prompt.MarkPending();
        Assert.False(prompt.IsPromptDue);
    }

    [Fact]
    public void Clearing_the_last_node_of_a_difficulty_announces_the_next_difficulty_once_on_the_hub()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        // The fight on screen stands for the last node of the last map of Normal, with the harder difficulties open.
        var hero = game.Get<MainCharacterData>();
        for (var n = 1; n <= 6; n++) hero.AdventureModeData.GetProgress(new DungeonId(1, n, Difficulty.Normal)).SetStatus(NodeStatus.ThreeStar);
        var last = new DungeonId(3, 20, Difficulty.Normal);
        // The shipped adventure has one map: this game's table gets the last node as a copy of the first.
        var nodes = game.Get<ConfigManager>().Get<DungeonConfig>();
        var first = nodes.FindNode(new DungeonId(1, 1, Difficulty.Normal))!;
        nodes.dungeons[last.Text] = new DungeonConfig.Node
        {
            mapId = 3, nodeId = 20, difficulty = first.difficulty, spawner = first.spawner, terrain = first.terrain,
            terrainCollider = first.terrainCollider, camera = first.camera, stageCameraId = first.stageCameraId, power = first.power,
        };
        hero.AdventureModeData.GetProgress(last).SetStatus(NodeStatus.Unlocked);
        game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>().Dungeon = last;

        game.WinFight();
        Assert.True(WinScreen.Back(game.Host, c => game.Until(c)));
        Assert.True(game.Arrived("Main"));
        Assert.True(game.Until(() => game.TopmostPopup is DifficultyWarningPopup));
        var popup = (DifficultyWarningPopup)game.TopmostPopup!;
        Assert.Equal(new DungeonId(1, 1, Difficulty.Hard), popup.Shown!.Dungeon);
        Assert.Equal(LocalizedTerms.Resolve("HARD") + " " + LocalizedTerms.Resolve("DIFFICULTY"), popup.lbTitle!.Text);
        Assert.True(WorldMapUtils.IsUnlocked(new DungeonId(1, 1, Difficulty.Hard), hero));
        Assert.Null(game.Get<DifficultyUnlockNotice>().Pending);

        // A tap beside the dialog closes it.
        game.ClickAt(new System.Numerics.Vector2(40, 40));
        Assert.True(game.Until(() => !popup.GameObject.ActiveInHierarchy));
        // The queue goes on once the notice has closed: the last node also asks for feedback.
        Assert.True(game.Until(() => game.Find<FeedBackPopup>() is { GameObject.ActiveInHierarchy: true }));
        var feedback = game.Find<FeedBackPopup>()!;
        game.Press(Key.Escape);
        Assert.True(game.Until(() => !feedback.GameObject.ActiveInHierarchy));
        // Announced once: the world map does not show it again.
        WinScreen.CloseArrivalNotices(game);
        game.Click(game.Object("btn_adventure")!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.WM.WMPopup));
        game.Step(30);
        Assert.False(popup.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_win_that_opens_the_next_node_of_the_same_difficulty_announces_nothing()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Step(60);
        Assert.Null(game.Find<DifficultyWarningPopup>());
        Assert.Null(game.Get<DifficultyUnlockNotice>().Pending);
    }
}
