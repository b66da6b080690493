using Kelvaron.Game.Tests.Combat.Play;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Resources;
using KV.Feature.SFX;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The music that a boss's arrival brings in.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossMusicPlayTests
{
    [Fact]
    public void The_chapter_boss_brings_in_its_track_rising_from_silence_over_half_a_second()
    {
        using var game = MonsterCast.Fight(20, heroLevel: 30);
        var sound = SoundController.Instance!;
        Assert.True(game.Until(() => sound.CurrentMusicId == BgmType.Boss1, 60 * 120), "the boss track was never asked for");
        // The track rises once it starts (after the pause between two tracks, if any).
        float longest = 0f;
        Assert.True(game.Until(() =>
        {
            longest = Math.Max(longest, sound.FadeInLeft);
            return sound.CurrentMusicSource is { IsPlaying: true } && sound.FadeInLeft == 0f && longest > 0f;
        }, 60 * 10), "the boss track did not rise from silence");
        Assert.InRange(longest, 0.4f, 0.5f);
    }
}
