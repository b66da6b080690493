/*
 * Plays the world map's difficulty drop-down in two tests, each on its own freshly booted game
 * with a new player standing on the hub. OpenWorldMap taps the hub's adventure button, so anything
 * open over the hub has to be closed before it is called again. The first test goes by clicks,
 * from the hidden drop-down to picking Hard; the second calls the selection directly with narrowed
 * limits. Both check the selection and the map's CurrentDifficulty together, since a pick has to
 * reach the map too.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Dev;
using KV.Config;
using KV.Feature.MS;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>The world map's difficulty drop-down, played on a player whose map the developer panel opened.</summary>
[Collection(GameDriver.Collection)]
public sealed class DifficultySelectionTests
{
    private static WMPopup OpenWorldMap(GameDriver game)
    {
        game.Click(game.Find<MainHubView>()!.btn_adventure!.GameObject);
        // Assigned anew on each poll inside the condition, so once the assert passes it holds the
        // map that was active with nodes placed.
        WMPopup? map = null;
        Assert.True(game.UntilAnswered(() => (map = game.Find<WMPopup>()) is { GameObject.ActiveInHierarchy: true, regionView.Placed.Count: > 0 }, 300));
        WorldMapSteps.DismissNotices(game);
        game.Step(3);
        return map!;
    }

    [Fact]
    public void A_new_player_sees_no_drop_down_and_an_open_map_picks_hard_from_its_list()
    {
        using var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var map = OpenWorldMap(game);
        Assert.False(map.difficultySelection!.GameObject.ActiveInHierarchy);
        game.Press(Key.Escape);
        Tower.TowerSteps.CloseAllTo<MainPopup>(game);

        // The panel is opened from the hub, and the map again after it, so the drop-down is judged
        // on a fresh opening with the maps unlocked.
        var panel = DeveloperPanelTests.OpenPanel(game);
        game.Click(DeveloperPanelTests.Button(panel, "Open All Map"));
        game.Press(Key.Escape);
        Tower.TowerSteps.CloseAllTo<MainPopup>(game);
        map = OpenWorldMap(game);
        var selection = map.difficultySelection!;
        Assert.True(selection.GameObject.ActiveInHierarchy);
        Assert.Equal("Normal", selection.label!.Text);

        game.Click(selection.toggleButton!);
        Assert.True(selection.IsOpen);
        Assert.True(game.Log.Contains("click adventure"));
        // The list unfolds for a moment before a row sits still under the pointer.
        game.Step(12);
        Assert.True(selection.IsOpen, "a press on the button itself keeps the list open");
        var hardRow = selection.views.Single(v => v.difficulty == Difficulty.Hard).button!;
        game.Click(hardRow);
        game.Step(2);
        Assert.False(selection.IsOpen);
        Assert.Equal(Difficulty.Hard, map.CurrentDifficulty);
        Assert.Equal("Hard", selection.label.Text);
        Assert.True(game.Log.Contains("select adventure Hard"));
    }

    [Fact]
    public void A_locked_difficulty_keeps_the_choice_closes_the_list_and_says_the_node_is_locked()
    {
        using var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var map = OpenWorldMap(game);
        var selection = map.difficultySelection!;
        // Narrows the range by hand so that Hell's row carries its lock, whatever the player's
        // progress.
        selection.SetMaxDifficulty(Difficulty.Normal, Difficulty.Hard);
        Assert.True(selection.views.Single(v => v.difficulty == Difficulty.Hell).lockObject!.ActiveSelf);
        selection.Toggle();
        selection.Select(Difficulty.Hell);
        Assert.False(selection.IsOpen);
        Assert.Equal(Difficulty.Normal, selection.difficulty);
        Assert.Equal(Difficulty.Normal, map.CurrentDifficulty);
        game.Step(2);
        Assert.Contains(game.Labels(), l => l.Contains(KV.Core.Text.LocalizedTerms.Resolve("CLICK_NODE_LOCK"), StringComparison.Ordinal));

        // The one already chosen still runs the callback but sends no change.
        var heard = new List<Difficulty>();
        // Added after the refused pick of Hell, so the list holds exactly the one call made by
        // choosing Normal again.
        selection.AddSelectHandler(heard.Add);
        selection.Select(Difficulty.Normal);
        Assert.Equal([Difficulty.Normal], heard);
        Assert.Equal(Difficulty.Normal, map.CurrentDifficulty);
    }
}
