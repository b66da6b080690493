using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Hero;
using KV.Movement;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The real first fight of a new player: the jump key spends the hero's jump charges, and a landing gives them back.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroJumpPlayTests
{
    [Fact]
    public void Jump_pressed_eight_times_in_the_air_stops_at_the_heros_two_charges_and_a_landing_refills_them()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var movement = hero.GetComponent<CharacterMovement>()!;
        var charges = hero.GetComponent<HeroController>()!.Charges!;
        var ground = movement.Position.Y;
        Assert.True(charges.HasJumpCharge());

        var highest = ground;
        var spentInTheAir = false;
        for (var i = 0; i < 8; i++)
        {
            game.Press(Key.K);
            for (var f = 0; f < 6; f++)
            {
                game.Step();
                highest = MathF.Max(highest, movement.Position.Y);
                spentInTheAir |= !movement.IsGrounded && !charges.HasJumpCharge();
            }
        }
        Assert.True(spentInTheAir, $"eight presses in the air never used up the jump charges; the hero rose {highest - ground}");
        // One jump rises 3.2; two rise at most twice that. Eight would carry the hero far off the level.
        Assert.True(highest - ground < 7f, $"the hero rose {highest - ground} over the ground");

        Assert.True(game.Until(() => movement.IsGrounded, 300), "the hero never came down");
        game.Step(2);
        Assert.True(charges.HasJumpCharge(), "a landing gave no charge back");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
