/*
 * Sends raw input to the fight gallery and checks what reaches the hero's input buffer. Each test
 * builds a fixture, lets it settle, sets a key, pad or touch, steps a few frames and searches
 * Seen, the buffer states the fixture has recorded. One matching state is enough, so the tests
 * don't depend on the exact frame a command arrives. Holds turns an expected command into a
 * condition on such a state, shared by the key, gamepad and button touch tests.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The commands each control of the fight gives the hero's input buffer: keys, gamepad and touches.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightControlCommandTests
{
    /// <summary>
    /// One name per command, so that the rows for different devices can state the same expectation.
    /// A new member needs an arm in Holds, or it matches no state and its rows fail.
    /// </summary>
    public enum Expect { MoveRight, MoveLeft, MoveBackward, Jump, Dash, AttackHeld, Skill1, Skill2, Skill3, Up }

    /// <summary>
    /// MoveRight rules out backward steps, so D alone and LeftShift with D can't pass for each
    /// other. AttackHeld accepts a request as well as a hold. The skill arms compare with the ids
    /// the fixture gives for slots 1 to 3, so no skill id is written into the tests.
    /// </summary>
    private static bool Holds(BufferState s, Expect e, FightInputGalleryFixture f) => e switch
    {
        Expect.MoveRight => s.Move && s.Direction == Direction.Right && !s.Backward,
        Expect.MoveLeft => s.Move && s.Direction == Direction.Left,
        Expect.MoveBackward => s.Move && s.Backward,
        Expect.Jump => s.Jump,
        Expect.Dash => s.Dash,
        Expect.AttackHeld => s.AttackHeld || s.AttackRequested,
        Expect.Skill1 => f.Skill(1).Equals(s.Skill),
        Expect.Skill2 => f.Skill(2).Equals(s.Skill),
        Expect.Skill3 => f.Skill(3).Equals(s.Skill),
        Expect.Up => s.Direction == Direction.Up,
        _ => false,
    };

    /// <summary>
    /// Two rows press a pair of keys: LeftShift turns D into a backward step, while RightShift
    /// leaves U as the first skill.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, Expect.MoveRight)]
    [InlineData(new[] { Key.A }, Expect.MoveLeft)]
    [InlineData(new[] { Key.RightArrow }, Expect.MoveRight)]
    [InlineData(new[] { Key.LeftArrow }, Expect.MoveLeft)]
    [InlineData(new[] { Key.LeftShift, Key.D }, Expect.MoveBackward)]
    [InlineData(new[] { Key.W }, Expect.Up)]
    [InlineData(new[] { Key.K }, Expect.Jump)]
    [InlineData(new[] { Key.L }, Expect.Dash)]
    [InlineData(new[] { Key.J }, Expect.AttackHeld)]
    [InlineData(new[] { Key.U }, Expect.Skill1)]
    [InlineData(new[] { Key.I }, Expect.Skill2)]
    [InlineData(new[] { Key.RightShift, Key.U }, Expect.Skill1)]
    public void A_key_gives_its_command(Key[] keys, Expect expected)
    {
        using var f = new FightInputGalleryFixture();
        f.Settle();
        // The keys go down in the order of the row and stay down through the three frames, so a
        // modifier listed first is already held when its partner is set.
        foreach (var key in keys) f.Game.Host.Input.SetKey(key, true);
        f.Game.Step(3);
        Assert.Contains(f.Seen, s => Holds(s, expected, f));
    }

    [Theory]
    [InlineData(GamepadButton.South, Expect.Jump)]
    [InlineData(GamepadButton.East, Expect.Dash)]
    [InlineData(GamepadButton.West, Expect.AttackHeld)]
    [InlineData(GamepadButton.LeftShoulder, Expect.Skill1)]
    [InlineData(GamepadButton.RightShoulder, Expect.Skill2)]
    [InlineData(GamepadButton.North, Expect.Skill3)]
    [InlineData(GamepadButton.DpadRight, Expect.MoveRight)]
    [InlineData(GamepadButton.DpadLeft, Expect.MoveLeft)]
    public void A_gamepad_button_gives_its_command(GamepadButton button, Expect expected)
    {
        using var f = new FightInputGalleryFixture();
        // The pad is connected before its button is set, since pad input counts only while one is
        // connected, as the stick test below shows for the axis.
        f.Game.Host.Input.SetGamepadConnected(true);
        f.Settle();
        f.Game.Host.Input.SetGamepadButton(button, true);
        f.Game.Step(3);
        Assert.Contains(f.Seen, s => Holds(s, expected, f));
    }

    [Fact]
    public void The_gamepad_stick_walks_and_no_pad_gives_nothing()
    {
        using var f = new FightInputGalleryFixture();
        f.Settle();
        // The axis is pushed to -0.9 with no pad connected and must move nobody. Connecting the
        // pad is then the only change: the axis isn't set again, and the same push now walks left.
        f.Game.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.9f);
        f.Game.Step(3);
        Assert.DoesNotContain(f.Seen, s => s.Move);

        f.Game.Host.Input.SetGamepadConnected(true);
        f.Game.Step(3);
        Assert.Contains(f.Seen, s => s.Move && s.Direction == Direction.Left);
        Assert.Empty(f.Game.Log.Errors);
    }

    [Theory]
    [InlineData("DashButton", Expect.Dash)]
    [InlineData("JumpButton", Expect.Jump)]
    [InlineData("AttackButton", Expect.AttackHeld)]
    [InlineData("RightArea", Expect.MoveRight)]
    [InlineData("LeftArea", Expect.MoveLeft)]
    public void A_touch_on_a_button_gives_its_command(string button, Expect expected)
    {
        using var f = new FightInputGalleryFixture();
        f.Settle();
        // The touch stays down while the frames run, so commands that last only as long as the
        // hold are recorded too. It is released after the check.
        f.Game.Hold(f.Game.ScreenPositionOf(f.Game.Object(button)!));
        f.Game.Step(2);
        Assert.Contains(f.Seen, s => Holds(s, expected, f));
        f.Game.Release();
    }

    [Fact]
    public void A_touch_on_a_skill_button_requests_its_skill_and_the_release_keeps_it_until_the_next_frame()
    {
        using var f = new FightInputGalleryFixture();
        f.Settle();
        // The button list counts from 0 and the fixture's skills from 1, so index 1 goes with
        // Skill(2).
        var button = f.View.ActiveSlotButtons[1];
        // Press and release are both done before the frames stepped here, so the skill request has
        // to outlive the touch to be seen.
        f.Game.ClickAt(f.Game.ScreenPositionOf(button.GameObject));
        f.Game.Step(2);
        Assert.Contains(f.Seen, s => f.Skill(2).Equals(s.Skill));
    }

    [Fact]
    public void Dragging_the_stick_walks_the_way_it_points()
    {
        using var f = new FightInputGalleryFixture();
        f.Settle();
        var stick = f.View.joystick!;
        var centre = f.Game.ScreenPositionOf(stick.GameObject);
        f.Game.Hold(centre);
        // The drag starts at the stick's centre and goes 60 to the right, then to 80 left of the
        // centre without lifting, so the direction must turn within one hold.
        f.Game.MoveTo(centre + new Vector2(60, 0));
        f.Game.Step(3);
        Assert.Contains(f.Seen, s => s.Move && s.Direction == Direction.Right);
        // Drops the states of the drag to the right, leaving only those recorded from here on for
        // the next check.
        f.Seen.Clear();
        f.Game.MoveTo(centre - new Vector2(80, 0));
        f.Game.Step(3);
        Assert.Contains(f.Seen, s => s.Move && s.Direction == Direction.Left);
        f.Game.Release();
        // Three frames pass after the release before the list is cleared, so states left over from
        // the drag don't count; the two frames after that must hold no movement.
        f.Game.Step(3);
        f.Seen.Clear();
        f.Game.Step(2);
        Assert.DoesNotContain(f.Seen, s => s.Move);
    }
}
