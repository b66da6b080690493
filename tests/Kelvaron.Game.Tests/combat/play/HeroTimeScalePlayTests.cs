/*
 * Holds the run key and compares the distance covered in three stretches of 20 frames: at full
 * speed, at half scale and paused. The movement and time components belong to the same hero, so a
 * change to its time shows in its position. The pause is set while the scale is still 0.5, and
 * both are undone afterwards.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.World;
using KV.Movement;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The real first fight: the hero's running follows its own time, slowed by its time scale and held while its time is paused.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroTimeScalePlayTests
{
    [Fact]
    public void A_slowed_hero_runs_at_its_time_scale_and_a_paused_one_stands()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var movement = logic.Hero!.GetComponent<CharacterMovement>()!;
        var time = logic.Hero.GetComponent<TimeScaleComponent>()!;

        float Run(int frames)
        {
            var from = movement.Position.X;
            game.Step(frames);
            return movement.Position.X - from;
        }

        game.Hold(Key.D);
        // These frames go unmeasured, so a slow start cannot shorten the full-speed distance.
        game.Step(20);
        var full = Run(20);
        time.SetScale(0.5f);
        game.Step(2);
        var half = Run(20);
        time.Pause();
        var paused = Run(20);
        time.Resume();
        time.ResetScale();
        game.Release(Key.D);

        // Checked first because full is the divisor below: if it is 2 units, the slowed run must
        // cover 0.8 to 1.2.
        Assert.True(full > 0.5f, $"the hero ran {full}");
        Assert.InRange(half / full, 0.4f, 0.6f);
        Assert.Equal(0f, paused, 3);
    }
}
