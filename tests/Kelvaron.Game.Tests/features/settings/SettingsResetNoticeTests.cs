/*
 * Plays three runs on one folder to check the notice about a lost profile. The first makes a hero
 * and yields the profile id, then the settings file is overwritten. The second must name the old
 * and new ids in one popup and one warning, and the third must stay quiet under the new id. Each
 * driver is disposed before the next boots.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Feature.ST;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>A returning player whose settings file lost the device's profile is told once which profile was lost.</summary>
[Collection(GameDriver.Collection)]
public sealed class SettingsResetNoticeTests
{
    [Theory]
    [InlineData("{}")] // emptied
    [InlineData("[]")] // no entries at all: kept aside as damaged
    [InlineData("{ \"settings.localUserId\": {\"s\": \"loc")] // cut short in its first entry
    public void Settings_that_lost_the_saves_profile_say_so_once_naming_it_and_the_next_run_is_quiet(string settings)
    {
        // A fresh folder for each case keeps the cases apart, while the three boots inside a case
        // share it.
        var dir = Path.Combine(Path.GetTempPath(), "kv-game-driver", Guid.NewGuid().ToString("N"));
        try
        {
            string lost;
            using (var first = GameDriver.Boot(dir))
            {
                Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(first);
                lost = first.Host.Preferences.GetString(LocalProfile.UserIdKey);
                Assert.NotEmpty(lost);
                first.Host.Quit();
            }
            // Written only after the first run has quit and been disposed, so that run cannot save
            // its own settings over it.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), settings);

            string now;
            using (var game = GameDriver.Boot(dir))
            {
                Assert.True(game.UntilTitleReady());
                game.Tap();
                Assert.True(game.Arrived("Main"));
                Assert.True(game.Until(() => game.TopmostPopup is InfoPopup { Shown.Title: SettingsResetNotice.Title }, 240),
                    "the player is not told; on top: " + game.TopmostPopup?.GetType().Name);
                now = game.Host.Preferences.GetString(LocalProfile.UserIdKey);
                Assert.NotEqual(lost, now);
                Assert.Equal(SettingsResetNotice.Text(lost, now), ((InfoPopup)game.TopmostPopup!).Shown!.Text);
                // The space after the id stops a longer id that merely begins with the lost one
                // from matching.
                Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The settings were reset: the profile " + lost + " ", StringComparison.Ordinal));
                game.Press(Key.Escape);
                game.Step(120);
                Assert.False(game.TopmostPopup is InfoPopup { Shown.Title: SettingsResetNotice.Title }, "the notice came again");
                // Counts entries of any level, so a repeat logged other than as a warning fails
                // too.
                Assert.Single(game.Log.Entries, e => e.Message.StartsWith("The settings were reset", StringComparison.Ordinal));
                game.Host.Quit();
            }

            // The account now records the profile it plays as: a run with those settings says nothing.
            using var again = GameDriver.Boot(dir);
            Assert.True(again.UntilTitleReady());
            again.Tap();
            Assert.True(again.Arrived("Main"));
            // As long as the second run's limit for the notice to appear, so its absence here
            // means something.
            again.Step(240);
            Assert.Equal(now, again.Host.Preferences.GetString(LocalProfile.UserIdKey));
            Assert.DoesNotContain(again.Log.Entries, e => e.Message.StartsWith("The settings were reset", StringComparison.Ordinal));
            Assert.False(again.TopmostPopup is InfoPopup { Shown.Title: SettingsResetNotice.Title });
        }
        finally
        {
            // The third driver belongs to the try block and is disposed before this delete.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
