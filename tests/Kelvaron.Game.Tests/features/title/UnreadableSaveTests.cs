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
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        game.Click(game.Object("Card0")!);
        Assert.True(game.Arrived("Dungeon"));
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
        Assert.Null(game.TopmostPopup);
        // The account the title made is kept in memory on the way on, with what the first tap recorded.
        Assert.Single(game.Log.Entries, e => e.Message == "New account created");
        Assert.Equal(1, game.Get<UserData>().MetricData.MetricCount(KV.Events.FirstTapCmd.FirstTapEvent));

        game.Click(game.Object("Card1")!);
        Assert.True(game.Arrived("Dungeon"));
        var save = game.Get<SaveAndLoadController>();
        save.Save(SaveLevel.Force);
        game.Step(5);
        Assert.Null(game.TopmostPopup);
        Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Progress will not be kept", StringComparison.Ordinal));
        Assert.Equal(2, game.Get<MainCharacterData>().GroupId);
    }
}
