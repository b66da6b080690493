/*
 * Starts the first fight, waits until the hero is enabled and the world updates run, and only then
 * reads the stage's span from the environment bound in the top context.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The real first fight: each stage's start tells the skills' environment where the walls of that stage stand.</summary>
[Collection(GameDriver.Collection)]
public sealed class StageSpanPlayTests
{
    [Fact]
    public void The_first_stage_spans_from_the_maps_left_wall_to_the_first_gate_around_the_hero()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var environment = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<DefaultEnvironment>();

        var span = environment.MostLeftAndMostRightOfCurrentStage;
        Assert.NotNull(span);
        var x = logic.Hero!.GetComponent<CharacterMovement>()!.Position.X;
        // InRange includes both ends, so a hero exactly at a wall's position passes.
        Assert.InRange(x, span.Value.Left, span.Value.Right);
        // An unknown wall name must throw rather than yield some default position.
        Assert.Throws<KeyNotFoundException>(() => environment.GetPositionOnMap("no such wall"));
    }
}
