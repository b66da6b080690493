/*
 * Checks how the device's locale settings become a language name and when a new account takes that
 * language over. The first theory feeds made-up settings to the reader alone, the second hands a
 * language name to a booted game, and the last test goes through the real title tap, then reboots
 * to show that an existing account is left as it is.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Core.Text;
using KV.Feature.ST;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>A new account's interface language follows the device's language where the game ships its texts.</summary>
[Collection(GameDriver.Collection)]
public sealed class NewAccountLanguageTests
{
    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG. A C locale names no language and is
    /// passed over, so C.UTF-8 with pt_BR gives Portuguese; an unknown code gives null.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en_GB.UTF-8", "English")]
    [InlineData(null, "fr_CA.UTF-8", "en_US.UTF-8", "French")]
    [InlineData("de_DE@euro", "fr_FR", "en_US", "German")]
    [InlineData("C.UTF-8", null, "pt_BR", "Portuguese")]
    [InlineData(null, null, "xx_YY", null)]
    [InlineData(null, null, null, null)]
    public void The_device_language_is_read_from_the_locale_settings(string? all, string? messages, string? lang, string? language)
    {
        var settings = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(language, Languages.SystemLanguage(name => settings.GetValueOrDefault(name)));
    }

    /// <summary>
    /// German is a language the reader knows but has no shipped texts, so it ends like null:
    /// English texts and a logged message.
    /// </summary>
    [Theory]
    [InlineData("English", true)]
    [InlineData("French", true)]
    [InlineData("German", false)]
    [InlineData(null, false)]
    public void A_new_account_takes_the_devices_language_when_its_texts_ship(string? language, bool ships)
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        Languages.FollowSystem(language);
        Assert.Equal(ships ? language : string.Empty, game.Host.Preferences.GetString(Languages.PrefKey, string.Empty));
        Assert.Equal(ships ? language : "English", Localization.Source.Language);
        Assert.Equal(!ships, game.Log.Messages.Any(m => m.StartsWith("The system language ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_tap_of_a_new_account_asks_for_the_devices_language_and_an_existing_account_does_not()
    {
        // Not a using declaration, because Reboot's result is assigned to this variable and the
        // finally block must dispose the latest game.
        var game = GameDriver.Boot();
        try
        {
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            // English logs no message, so on an English machine the saved preference is the
            // evidence.
            var followed = Languages.SystemLanguage() == "English"
                ? game.Host.Preferences.GetString(Languages.PrefKey, string.Empty) == "English"
                : game.Log.Messages.Any(m => m.StartsWith("The system language ", StringComparison.Ordinal));
            Assert.True(followed, "the new account did not look at the device's language");

            game = game.Reboot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("The system language ", StringComparison.Ordinal));
        }
        finally
        {
            game.Dispose();
        }
    }
}
