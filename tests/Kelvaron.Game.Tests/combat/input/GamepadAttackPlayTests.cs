/*
 * Plays a first dungeon fight and checks by state names that the gamepad's West button makes the
 * hero attack, even after the keyboard's J was tapped. StatesWhile steps the game and collects the
 * names, and the test calls it once for quiet and twice for a held button.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The gamepad's attack button in the first fight, after the keyboard's attack key was tapped once.</summary>
[Collection(GameDriver.Collection)]
public sealed class GamepadAttackPlayTests
{
    private static List<string> StatesWhile(GameDriver game, int frames)
    {
        var logic = game.Find<DungeonLogic>()!;
        var states = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            // Frames in which the hero or its state machine is missing add nothing, so the list
            // may be shorter than the frame count.
            if (logic.Hero?.GetComponent<KV.Combat.Hero.HeroController>()?.HeroStateMachine?.CurrentStateName() is { } name) states.Add(name);
        }
        return states;
    }

    [Fact]
    public void The_pads_attack_still_attacks_after_a_tap_of_the_attack_key()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        game.Step(60);
        game.Press(Key.J);
        game.Step(90);
        // Proves the tapped attack has ended, so attack states seen later come from the pad.
        Assert.DoesNotContain(StatesWhile(game, 30), s => s.Contains("Attack", StringComparison.Ordinal));

        game.Host.Input.SetGamepadConnected(true);
        game.Host.Input.SetGamepadButton(GamepadButton.West, true);
        var held = StatesWhile(game, 40);
        game.Host.Input.SetGamepadButton(GamepadButton.West, false);
        Assert.Contains(held, s => s.Contains("Attack", StringComparison.Ordinal));

        // Released, then held again: the pad attacks once more.
        game.Step(90);
        game.Host.Input.SetGamepadButton(GamepadButton.West, true);
        Assert.Contains(StatesWhile(game, 40), s => s.Contains("Attack", StringComparison.Ordinal));
        game.Host.Input.SetGamepadButton(GamepadButton.West, false);
    }
}
