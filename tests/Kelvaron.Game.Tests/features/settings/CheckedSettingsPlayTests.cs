/*
 * Checks how protected settings are read and written during play. The first test writes values
 * straight into the host's preferences, bypassing GamePrefs and its check entries, and expects the
 * first fight to run on the defaults. The second sets a flag through GamePrefs and moves the
 * device clock on a day to see the game write it anew. Each test boots and disposes its own game.
 */
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.CC;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Core.Prefs;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>Settings edited in the data folder by hand, without their check entries, read as their defaults in play.</summary>
[Collection(GameDriver.Collection)]
public sealed class CheckedSettingsPlayTests
{
    /// <summary>
    /// The raw values go in before the title is tapped, ahead of the dungeon that reads them. A
    /// stored 0 for the damage numbers must still give true, the hero's AI must stay off despite
    /// the 1, and a monster's AI must run.
    /// </summary>
    [Fact]
    public void Hand_edited_damage_numbers_and_ai_switches_read_as_their_defaults_in_the_first_fight()
    {
        using var game = GameDriver.Boot();
        game.Host.Preferences.SetInt(GamePrefs.SHOW_DAMAGE, 0);
        game.Host.Preferences.SetInt(GamePrefs.CHARACTER_AI_CONFIG, 1);
        game.Host.Preferences.SetInt(GamePrefs.DISABLE_AI_CONFIG, 0);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));

        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        Assert.True(binder.GetInstance<DungeonDataManager>().showDamage);
        var logic = game.Find<DungeonLogic>()!;
        // The hero's agent is read only once the hero is enabled, as before that an idle AI would
        // prove nothing.
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        Assert.False(logic.Hero!.GetComponent<AiAgent>()!.IsRunning);
        // The hero walks on by the keys until the first monsters come.
        game.Host.Input.SetKey(Kelvaron.Engine.Key.D, true);
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, KV.Combat.World.EntityType.Creature)
            .Any(m => m.GetComponent<AiAgent>() is { IsRunning: true }), 1800), "no monster's AI runs: " + string.Join(",", logic.World.FindEntitiesByGroup(TeamGroups.B, KV.Combat.World.EntityType.Creature).Select(m => m.GetComponent<AiAgent>() is { } a ? a.IsRunning + "/" + a.Active : "none")));
    }

    /// <summary>
    /// Runs a day ahead of the real clock but keeps ticking, with local and UTC time shifted alike.
    /// </summary>
    private sealed class DayLater : KV.Core.Mathematics.IDeviceClock
    {
        public DateTime LocalNow => DateTime.Now.AddDays(1);
        public DateTime UtcNow => DateTime.UtcNow.AddDays(1);
    }

    /// <summary>
    /// The flag is read back with true as its default, so false can come only from a stored value
    /// that passed its check; an unchecked write would read as true and fail.
    /// </summary>
    [Fact]
    public void The_new_day_writes_the_boss_mode_task_flag_with_its_check()
    {
        using var game = Kelvaron.Game.Tests.Features.Tower.TowerSteps.NewPlayerOnHub(null);
        GamePrefs.SetBool(GamePrefs.BOSS_MODE_DAILY_TASK, true);
        // A new day may already have been logged, so the wait is for one more than this count.
        var days = game.Log.Messages.Count(m => m.StartsWith("New day", StringComparison.Ordinal));
        KV.Core.Mathematics.TimeUtils.DeviceClock = new DayLater();
        try
        {
            Assert.True(game.Until(() => game.Log.Messages.Count(m => m.StartsWith("New day", StringComparison.Ordinal)) > days, 600), "the new day did not come");
            Assert.False(GamePrefs.GetBool(GamePrefs.BOSS_MODE_DAILY_TASK, true));
        }
        finally
        {
            // The clock is static and would otherwise leave later tests a day ahead, even after a
            // failed assertion.
            KV.Core.Mathematics.TimeUtils.DeviceClock = null;
        }
    }
}
