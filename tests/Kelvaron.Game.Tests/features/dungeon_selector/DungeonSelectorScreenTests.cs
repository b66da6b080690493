/*
 * Plays the dungeon selector from its lists and start controls into the fight, and checks which
 * dungeon and hero are launched, what is saved, and when a launch is refused. A fight starts
 * either from the screen, once Ready has waited for it, or from a request left with
 * DungeonSelectorLaunch before the boot. Both ways use the first loadout and both check its level.
 * The last test runs two games in turn on one data directory to show that a won test fight does
 * not touch the player's save.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Record;
using KV.Combat.Spawns;
using KV.Config;
using KV.ES;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Features.DungeonSelector;

/// <summary>The developer's dungeon selector, played through the real game booted into it.</summary>
[Collection(GameDriver.Collection)]
public sealed class DungeonSelectorScreenTests
{
    /// <summary>
    /// The object can be found before its lists are usable, so the wait is for its ready flag; two
    /// more frames then let the screen settle.
    /// </summary>
    private static DungeonSelectorUI Ready(GameDriver game)
    {
        DungeonSelectorUI? ui = null;
        Assert.True(game.Until(() => (ui = game.Host.FindObjectOfType<DungeonSelectorUI>()) is { ready: true }));
        game.Step(2);
        return ui!;
    }

    /// <summary>A new player's game on <paramref name="dir"/>, on the first dungeon after picking the first hero.</summary>
    private static GameDriver NewPlayerInDungeon(string dir)
    {
        var game = GameDriver.Boot(dataDirectory: dir);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        return game;
    }

    /// <summary>
    /// Null as long as no fight has been launched, which the refusal test relies on.
    /// </summary>
    private static DungeonId? Target(GameDriver game) => game.Get<GlobalData>().TargetDungeon;

    [Theory]
    [InlineData("return")]
    [InlineData("start")]
    public void The_return_key_and_the_start_button_start_the_shown_node_with_the_first_test_character(string how)
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var ui = Ready(game);
        ui.state.Loadout(0).level = 6;
        // The second loadout gets another class on purpose: launching it by mistake would give
        // group 2 where group 1 is expected.
        ui.state.Loadout(1).groupId = 2;
        ui.nodeList!.Set("3");

        if (how == "return") game.Press(Key.Return);
        else game.Click(ui.startButton!);

        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(new DungeonId(1, 3, Difficulty.Normal), Target(game));
        var hero = game.Get<MainCharacterData>();
        Assert.Equal((1, 6f), (hero.GroupId, hero.Level));
        // The fight's hero and the user's current character must be one object, or changes made to
        // one would be missing from the other.
        Assert.Same(hero, game.Get<UserData>().CurrentCharacter);
    }

    [Fact]
    public void A_chapter_or_difficulty_change_keeps_the_node_it_still_has_and_a_node_change_only_saves()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var ui = Ready(game);
        ui.nodeList!.Set("4");
        // The choice is saved at once, without a fight being started.
        Assert.Equal(4, DungeonSelectorState.Load().node);

        // Hard also has a node 4, so the list is rebuilt and the choice stays.
        ui.difficultyList!.Set("Hard");
        Assert.Equal("4", ui.nodeList.Value);
        Assert.Equal(Difficulty.Hard, DungeonSelectorState.Load().difficulty);

        // Map 401 (the heroes' trials) has nodes 101 to 103 only: its first node is shown.
        ui.difficultyList.Set("Normal");
        ui.chapterList!.Set("401");
        Assert.Equal(["101", "102", "103"], ui.nodeList.Items);
        Assert.Equal("101", ui.nodeList.Value);

        // A node change alone does not rebuild the list.
        ui.nodeList.AddItem("7");
        // The added 7 serves as a marker: it is no real node of this map, so a rebuild of the list
        // would drop it.
        ui.nodeList.Set("102");
        Assert.Contains("7", ui.nodeList.Items);
        Assert.Equal((401, 102), (DungeonSelectorState.Load().mapId, DungeonSelectorState.Load().node));
    }

    [Fact]
    public void A_fight_asked_for_on_the_command_line_starts_at_once()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 2, Difficulty.Normal));
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);

        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(new DungeonId(1, 2, Difficulty.Normal), Target(game));
        // Taking the request clears it, so the fight starts once and nothing is left over for the
        // next boot.
        Assert.Null(DungeonSelectorLaunch.TakePendingFight());
    }

    [Fact]
    public void A_hero_level_asked_for_with_the_fight_sets_the_test_heros_level_for_that_run_only()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 12);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);

        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(12f, game.Get<MainCharacterData>().Level);
        // The requested 12 goes to the fighting hero only; the saved loadout keeps its level 1.
        Assert.Equal(1, DungeonSelectorState.Load().Loadout(0).level);
    }

    [Fact]
    public void A_loadout_level_outside_the_level_table_is_refused_with_one_line_and_no_fight_starts()
    {
        // The table ends at 40, so 41 is the first level above it.
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 41);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var ui = Ready(game);

        Assert.True(game.Log.Contains("Test fight refused: hero 1_1 has no level 41 in its level table (levels 1 to 40)"));
        // The count is expected to start from zero for this boot, so this is the first refusal.
        Assert.Equal(1, DungeonSelectorLaunch.RefusedCount);
        // Two seconds of frames give a fight that was started in spite of the refusal time to
        // change the scene.
        game.Step(120);
        Assert.Equal(DungeonSelectorScene.SceneName, game.ActiveScene);
        Assert.Null(Target(game));

        // The same refusal from the screen's own start.
        ui.state.Loadout(0).level = 0;
        // Level 0 is just below the table, as 41 was just above it, so both ends of the range are
        // covered.
        game.Press(Key.Return);
        Assert.Equal(2, DungeonSelectorLaunch.RefusedCount);
        game.Step(120);
        Assert.Equal(DungeonSelectorScene.SceneName, game.ActiveScene);
    }

    [Fact]
    public void A_won_test_fight_leaves_the_players_save_as_it_was()
    {
        // A new folder name for each run keeps earlier saves out of the comparison.
        var dir = Path.Combine(Path.GetTempPath(), "kv-game-driver", Guid.NewGuid().ToString("N"));
        try
        {
            // A player with an account, saved.
            string main;
            using (var player = NewPlayerInDungeon(dir))
            {
                main = player.Get<SaveAndLoadController>().MainPath;
                // A forced save makes sure that the file exists before its bytes are read.
                player.Get<SaveAndLoadController>().Save(SaveLevel.Force);
            }
            var before = File.ReadAllBytes(main);
            // The test fights' own folder is left out, because the comparison is about the
            // player's files only.
            var saves = Directory.GetFiles(dir, "*.data", SearchOption.AllDirectories).Where(f => !f.Contains(TestFightSaves.FolderName)).ToDictionary(f => f, File.ReadAllBytes);

            // The first game has been disposed by now, so this one opens the same directory on its
            // own.
            using var game = GameDriver.Boot(dataDirectory: dir, startScene: DungeonSelectorScene.SceneName, developer: true);
            Ready(game);
            game.Press(Key.Return);
            Assert.True(game.Arrived("Dungeon"));
            var record = game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<DungeonDataManager>();
            Assert.True(game.Until(() => record.dungeonLogic?.FightClock is not null));
            // The record follows the running fight: its clock gives the battle time.
            game.Step(90);
            // Ninety frames are about 1.5 seconds, enough for a battle time of at least 1 if the
            // clock is running.
            Assert.True(record.BattleTime() >= 1);
            game.WinFight();
            Assert.True(game.Until(() => game.Host.FindObjectOfType<KV.Combat.End.AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true }, 1800));
            Assert.True(record.WinSteps.Saved);
            // Saving by force after the win, then quitting, covers the moments when the test hero
            // could be written over the player.
            game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
            game.Host.Quit();

            Assert.Equal(before, File.ReadAllBytes(main));
            foreach (var (path, bytes) in saves) Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        finally
        {
            // A file that is still held open must not hide the test's own result, so a failed
            // clean-up is let go.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
