/*
 * Checks the fight controls in a dungeon entered by a new player, with nothing replaced by a
 * gallery. One test follows the binding from the hub to the hero, the on-screen input view and its
 * skill slots, then pushes a simulated gamepad stick and measures the hero's walk. The other opens
 * and closes the pause with Escape. Both first wait for an enabled hero, since the dungeon logic
 * can be found before its hero is ready.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Input;
using KV.Movement;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The fight's controls in a real dungeon: the hub binds the gamepad to player 1's hero, which the pad then walks.</summary>
[Collection(GameDriver.Collection)]
public sealed class RealFightControlsTests
{
    [Fact]
    public void In_the_first_dungeon_the_gamepad_walks_the_hero()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var controls = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<FightControls>();
        // Reference identity matters here: a hub bound to another hero object would take input
        // without moving the one in the fight.
        Assert.Same(logic.Hero, controls.Hub.Hero);
        // The battle interface hangs the fight input view on screen, bound to the same hero, its skill slots filled.
        Assert.True(game.Until(() => KV.Combat.Input.Input.Instance is { Hero: not null }, 300));
        var view = KV.Combat.Input.Input.Instance!;
        Assert.Same(logic.Hero, view.Hero);
        // The view has to be registered as one of the hub's sources, otherwise its buttons would
        // be on screen without feeding the hub.
        Assert.Contains(controls.Hub.Sources, s => ReferenceEquals(s, view));
        Assert.True(game.Until(() => view.ActiveSkills.Count > 0, 120), "no active skill reached the slot buttons");
        Assert.All(view.ActiveSlotButtons, b => Assert.True(b.Bound || b.IsEmpty));
        Assert.Equal(view.ActiveSkills[KV.ES.SkillSlot.Slot1], view.ActiveSlotButtons[0].Skill);
        Assert.NotNull(controls.Gamepad.Buffer);
        // The gamepad's config can arrive later than its buffer, so it is awaited before any axis
        // is moved.
        Assert.True(game.Until(() => controls.Gamepad.Config is not null, 120));

        var movement = logic.Hero!.GetComponent<CharacterMovement>()!;
        game.Step(30);
        // The start is read after 30 further steps with no input, so movement left over from
        // entering the fight weighs less in the comparison.
        var start = movement.Position.X;
        game.Host.Input.SetGamepadConnected(true);
        game.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        game.Step(60);
        game.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        // A full unit of distance is demanded, so a small drift does not pass for walking.
        Assert.True(movement.Position.X > start + 1f, $"the hero stayed at {movement.Position.X} (from {start})");
    }

    [Fact]
    public void In_the_first_dungeon_escape_pauses_and_escape_again_resumes()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        game.Step(5);
        game.Press(Key.Escape);
        Assert.IsType<KV.C.BU.Popup>(game.TopmostPopup);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        game.Press(Key.Escape);
        Assert.Null(game.TopmostPopup);
        Assert.Equal(KV.Core.Prefs.GamePrefs.GameSpeedTimeScale(), game.Host.Time.TimeScale);
    }
}
