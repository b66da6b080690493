/*
 * Goes from the title through character selection into the first fight, where the hero plays by
 * itself, and detects the hit sound by the line the sound player writes to the game log. The
 * player has to be loaded and its logging switched on before the log is searched.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Sfx;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The real first fight: hits that land play the fight's hit sound.</summary>
[Collection(GameDriver.Collection)]
public sealed class HitSoundPlayTests
{
    [Fact]
    public void The_first_fights_hits_play_the_hit_sound()
    {
        using var game = GameDriver.Boot();
        KV.Core.Prefs.GamePrefs.SetInt(KV.Combat.World.HeroTemplate.AiConfigPreference, 1); // the hero walks on and fights
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        Assert.True(game.Until(() => SfxPlayer.Instance is { IsLoaded: true }, 300), "the combat sounds did not load");
        // The check below reads log entries and not audio, so it depends on this switch.
        SfxPlayer.Instance!.LogEnabled = true;

        // Matches on the prefix, so whatever follows "BeHit." in the sound's name counts; the wait
        // is up to 3600 frames, about a minute.
        Assert.True(game.Until(() => game.Log.Entries.Any(e => e.Message.StartsWith("SfxPlayer: Play 'BeHit.", StringComparison.Ordinal)), 3600),
            "no hit played its sound");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
