using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>A save that cannot be read, and a data folder that cannot be written, as the player meets them.</summary>
[Collection(GameDriver.Collection)]
public sealed class UnreadableSaveTests
{
    private static string MainPath(string dataDirectory) => Path.Combine(dataDirectory, "production1", "playerInfo.data");

    /// <summary>A first run that saved an account with a hero, whose main save is then damaged.</summary>
    private static GameDriver RunWithDamagedOnlySave()
    {
        var game = GameDriver.Boot();
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
        game = game.Reboot();
        var main = MainPath(game.DataDirectory);
        var bytes = File.ReadAllBytes(main);
        bytes[^5] ^= 0x21;
        File.WriteAllBytes(main, bytes);
        return game;
    }

    [Fact]
    public void A_damaged_only_save_asks_for_a_new_account_and_keeps_the_old_file()
    {
        using var game = RunWithDamagedOnlySave();
        var main = MainPath(game.DataDirectory);
        var damaged = File.ReadAllBytes(main);
        Assert.True(game.UntilTitleReady());

        game.Tap();
        game.Step(5);
        var popup = Assert.IsType<TwoButtonPopup>(game.TopmostPopup);
        Assert.Equal(UnreadableSaveOffer.Title, popup.Shown!.Title);
        Assert.Contains(Path.GetDirectoryName(main)!, popup.Shown.Text);
        Assert.Equal("Title", game.ActiveScene);

        // Not now: nothing moves, and the next tap asks again.
        game.Press(Key.Escape);
        Assert.Null(game.TopmostPopup as TwoButtonPopup);
        Assert.Equal(damaged, File.ReadAllBytes(main));
        Assert.True(game.UntilTitleReady());
        game.Tap();
        game.Step(5);
        popup = Assert.IsType<TwoButtonPopup>(game.TopmostPopup);

        // A click beside the question reaches the popup's mask, not the title behind it.
        int asked = game.Log.Entries.Count(e => e.Message.StartsWith("No copy of the save could be read", StringComparison.Ordinal));
        game.Step(70);
        game.ClickAt(new System.Numerics.Vector2(40, 40));
        game.Step(5);
        Assert.Equal(asked, game.Log.Entries.Count(e => e.Message.StartsWith("No copy of the save could be read", StringComparison.Ordinal)));

        game.Click(popup.btnConfirm!);
        Assert.True(game.Arrived("CharacterSelection"));
        var account = game.Get<UserData>();
        Assert.Empty(account.Characters);
        Assert.True(account.FirstTimeEnterGame);
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(main)!, "playerInfo.data.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>A first run's only save rewritten with the value at a key path ("a/0/b") set to a JSON value.</summary>
    private static GameDriver RunWithOnlySaveHolding(string path, string json)
    {
        var game = GameDriver.Boot();
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
        game = game.Reboot();
        var main = MainPath(game.DataDirectory);
        var storage = new KV.Platform.SaveFileStorage(EntrySettings.ApplicationIdentifier);
        var root = System.Text.Json.Nodes.JsonNode.Parse(storage.Read(main))!;
        var parts = path.Split('/');
        var at = root;
        foreach (var part in parts[..^1]) at = int.TryParse(part, out var i) ? at[i]! : at[part]!;
        at[parts[^1]] = System.Text.Json.Nodes.JsonNode.Parse(json);
        storage.Write(main, root.ToJsonString());
        return game;
    }

    /// <summary>
    /// A save that reads but holds what no save holds is damaged: the tap on the title asks about a new account as
    /// for a file that cannot be decoded, nothing throws, and quitting writes nothing over it.
    /// </summary>
    [Theory]
    [InlineData("mainCharacterDatas", "[null]")]
    [InlineData("mainCharacterDatas/0/level", "-5")]
    [InlineData("playTime", "-1000000")]
    public void A_save_holding_values_no_save_has_gets_the_damaged_save_question_and_is_not_written_over(string path, string json)
    {
        using var game = RunWithOnlySaveHolding(path, json);
        var main = MainPath(game.DataDirectory);
        var damaged = File.ReadAllBytes(main);
        Assert.True(game.UntilTitleReady());

        game.Tap();
        game.Step(5);
        var popup = Assert.IsType<TwoButtonPopup>(game.TopmostPopup);
        Assert.Equal(UnreadableSaveOffer.Title, popup.Shown!.Title);
        Assert.Equal("Title", game.ActiveScene);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("holds values no save of the game has", StringComparison.Ordinal));

        game.Host.Application.RaisePause(true);
        game.Host.Quit();
        game.Step(2);
        Assert.Equal(damaged, File.ReadAllBytes(main));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// The main save made unusable after the first run, with that run's save kept as the first backup: a main file
    /// that reads as an account without a character counts as unusable as one cut short.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"mainCharacterDatas\":[]}")]
    [InlineData(null)] // cut short
    [InlineData("deleted")]
    public void An_unusable_main_save_gives_way_to_the_backup_and_the_player_is_told_once_with_its_time(string? emptied)
    {
        var game = GameDriver.Boot();
        try
        {
            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
            game = game.Reboot();
            var main = MainPath(game.DataDirectory);
            var backup = Path.Combine(game.DataDirectory, "backupProduction", "playerInfo3.data");
            Directory.CreateDirectory(Path.GetDirectoryName(backup)!);
            File.Copy(main, backup);
            var deleted = emptied == "deleted";
            if (deleted) File.Delete(main);
            else if (emptied is null) File.WriteAllBytes(main, File.ReadAllBytes(main)[..^40]);
            else new KV.Platform.SaveFileStorage(EntrySettings.ApplicationIdentifier).Write(main, emptied);
            var unusable = deleted ? null : File.ReadAllBytes(main);

            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            Assert.Single(game.Get<UserData>().Characters);
            var kept = Directory.GetFiles(Path.GetDirectoryName(main)!, "playerInfo.data.unreadable-*");
            if (deleted) Assert.Empty(kept);
            else Assert.Equal(unusable, File.ReadAllBytes(Assert.Single(kept)));

            Assert.True(game.Until(() => game.TopmostPopup is InfoPopup, 120), "the player is not told of the older copy");
            var notice = ((InfoPopup)game.TopmostPopup!).Shown!;
            Assert.Equal(OlderSaveNotice.Title, notice.Title);
            Assert.Matches(@"saved at \d{4}-\d{2}-\d{2} \d{2}:\d{2}", notice.Text);
            Assert.Equal(deleted, notice.Text.StartsWith("Your latest save is missing", StringComparison.Ordinal));
            // A tap of the back key shorter than a frame (down and up before the next one) still closes it.
            game.Host.Input.SetKey(Key.Escape, true);
            game.Host.Input.SetKey(Key.Escape, false);
            game.Step(2);
            Assert.False(game.TopmostPopup is InfoPopup { Shown.Title: OlderSaveNotice.Title });
            game.Step(120);
            Assert.False(game.TopmostPopup is InfoPopup { Shown.Title: OlderSaveNotice.Title });
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void One_unreadable_setting_leaves_the_save_password_and_the_other_settings_in_use()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-game-driver", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            "{ \"" + EntrySettings.SaveFilePasswordKey + "\": {\"s\": \"own secret\"}, \"characterAIConfig\": {\"i\": 0.5} }");
        try
        {
            var game = GameDriver.Boot(dir);
            try
            {
                Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'characterAIConfig'", StringComparison.Ordinal));
                Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
                game = game.Reboot();
            }
            finally
            {
                game.Dispose();
            }
            // The save was made with the player's own password, which the next run still reads.
            Assert.Contains("mainCharacterDatas", new KV.Platform.SaveFileStorage("own secret").Read(MainPath(dir)));
            using var again = GameDriver.Boot(dir);
            Assert.True(again.UntilTitleReady());
            again.Tap();
            Assert.True(again.Arrived("Main"));
            Assert.Single(again.Get<UserData>().Characters);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_save_folder_that_cannot_be_written_warns_once_and_play_goes_on()
    {
        using var game = GameDriver.Boot();
        // A file where the save folder should be: no save can be written, whoever runs the test.
        File.WriteAllText(Path.Combine(game.DataDirectory, "production1"), "not a folder");
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        game.Step(5);
        // Shown on the screen that follows the failed save, not on the title the load replaced.
        var warning = Assert.IsType<InfoPopup>(game.TopmostPopup);
        Assert.Equal(SaveWriteWarning.Title, warning.Shown!.Title);
        game.Press(Key.Escape);
        Assert.IsType<KV.Feature.CS.Popup>(game.TopmostPopup); // the warning closed; the hero choice is below it
        // The account the title made is kept in memory on the way on, with what the first tap recorded.
        Assert.Single(game.Log.Entries, e => e.Message == "New account created");
        Assert.Equal(1, game.Get<UserData>().MetricData.MetricCount(KV.Events.FirstTapCmd.FirstTapEvent));

        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vezivi);
        Assert.True(game.Arrived("Dungeon"));
        var save = game.Get<SaveAndLoadController>();
        save.Save(SaveLevel.Force);
        game.Step(5);
        Assert.Null(game.TopmostPopup);
        Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Progress will not be kept", StringComparison.Ordinal));
        Assert.Equal(2, game.Get<MainCharacterData>().GroupId);
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_said_once_and_the_hero_choice_opens()
    {
        using var game = GameDriver.Boot();
        // A folder where the analytics file should be: opening it to append is refused, as in a read-only folder.
        Directory.CreateDirectory(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName));
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        game.Step(5);
        Assert.IsType<KV.Feature.CS.Popup>(game.TopmostPopup);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics file ", StringComparison.Ordinal));
        // Later events are still logged, without a warning each.
        Assert.True(game.Log.Entries.Count(e => e.Message.StartsWith("Analytics: ", StringComparison.Ordinal)) > 1);
    }
}
