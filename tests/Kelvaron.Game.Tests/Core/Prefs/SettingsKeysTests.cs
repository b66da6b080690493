/*
 * Fixes the key names, defaults and speed table of the player settings, and shows them working
 * through GamePrefs. The key texts are what the store files values under, so they are compared
 * letter by letter; the other tests write a setting, or alter its raw entry, and read it back.
 */
using KV.Core.Prefs;

namespace Kelvaron.Game.Tests.Core.Prefs;

public sealed class SettingsKeysTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Stored_key_texts_are_the_fixed_names()
    {
        // The two lists are matched by position, so a new key goes at the same place in both.
        // Changing a text makes values saved under the old one unreachable, and players would see
        // the default again.
        Assert.Equal(
            ["disableAIConfig", "enableTerrainConfig", "showGemDetail", "notifyFeedbackPopup", "fpsConfig", "musicConfig", "soundConfig",
             "showDamage", "resumeCountdown", "BigButton", "SwapDashJump", "TightLayout", "ChangeLayout", "lastLoginMethod",
             "characterAIConfig", "inventorySorting", "accountProfileNotify", "changeNameNotify", "speedUp", "bossModeDailyTask", "equipmentFilter"],
            [GamePrefs.DISABLE_AI_CONFIG, GamePrefs.ENABLE_TERRAIN_CONFIG, GamePrefs.SHOW_GEM_DETAIL, GamePrefs.NOTIFY_FEEDBACK_POPUP,
             GamePrefs.FPS_CONFIG, GamePrefs.MUSIC_CONFIG, GamePrefs.SOUND_CONFIG, GamePrefs.SHOW_DAMAGE, GamePrefs.RESUME_COUNTDOWN,
             GamePrefs.SETTING_BIG_BUTTON, GamePrefs.SETTING_SWAP_DASH_JUMP, GamePrefs.SETTING_TIGHT_LAYOUT, GamePrefs.SETTING_CHANGE_LAYOUT,
             GamePrefs.LAST_LOGIN_METHOD, GamePrefs.CHARACTER_AI_CONFIG, GamePrefs.INVENTORY_SORTING, GamePrefs.ACCOUNT_PROFILE_NOTIFY,
             GamePrefs.CHANGE_NAME_NOTIFY, GamePrefs.SPEED_UP, GamePrefs.BOSS_MODE_DAILY_TASK, GamePrefs.EQUIPMENT_FILTER]);
        Assert.Equal([1f, 1.5f, 2f, 3f], GamePrefs.SPEED_UP_VALUES);
        Assert.True(GamePrefs.DISABLE_AI_DEFAULT && GamePrefs.ENABLE_TERRAIN_DEFAULT);
        // The speed default is an index into the table and not a factor: 0 selects 1f.
        Assert.Equal((0, 0), (GamePrefs.CHARACTER_AI_DEFAULT, GamePrefs.SPEED_UP_DEFAULT));
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults_and_a_toggle_flips_and_persists()
    {
        Assert.True(GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true));
        Assert.False(GamePrefs.GetBool(GamePrefs.RESUME_COUNTDOWN, false));

        GamePrefs.SetBool(GamePrefs.MUSIC_CONFIG, !GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true));
        Assert.False(GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true));
        // The default of true is passed again, but the stored false now takes precedence, so the
        // second toggle really flips the value back.
        GamePrefs.SetBool(GamePrefs.MUSIC_CONFIG, !GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true));
        Assert.True(GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.5f)]
    [InlineData(3, 3f)]
    [InlineData(7, 1f)]
    public void Play_speed_comes_from_the_speed_table(int stored, float speed)
    {
        // The stored number is an index into SPEED_UP_VALUES: 1 gives 1.5 and 3 gives 3. The table
        // has four entries, so 7 is out of range and play runs at normal speed instead of failing.
        GamePrefs.SetInt(GamePrefs.SPEED_UP, stored);
        Assert.Equal(speed, GamePrefs.GameSpeedTimeScale());
    }

    [Fact]
    public void An_altered_sorting_entry_reads_as_empty()
    {
        GamePrefs.SetString(GamePrefs.INVENTORY_SORTING, "Level");
        // The digest still covers "Level", so "Grade" is refused although it was written as a
        // proper string. With no default passed, the reader gets an empty string and must cope
        // with that as a sorting.
        _host.Store.SetString(GamePrefs.INVENTORY_SORTING, "Grade");
        Assert.Equal("", GamePrefs.GetString(GamePrefs.INVENTORY_SORTING));
    }
}
