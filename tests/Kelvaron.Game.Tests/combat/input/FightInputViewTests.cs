using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The fight input view's own rules: the stick's direction flip, the dash gate, and what developer mode adds.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightInputViewTests
{
    [Fact]
    public void After_a_press_the_first_sideways_motion_turns_then_the_stick_must_travel_the_threshold()
    {
        using var f = new FightInputGalleryFixture();
        var view = f.View;
        view.joystick!.OnPress(true);
        view.OnJoystickMoved(new Vector2(0.3f, 0.1f));
        Assert.True(view.RightHeld);
        Assert.True(f.Buffer.HasTurned());
        f.Buffer.EndFrame();

        view.OnJoystickMoved(new Vector2(0.9f, 0f));
        Assert.False(f.Buffer.HasTurned());
        view.OnJoystickMoved(new Vector2(-0.5f, 0f));
        Assert.True(view.RightHeld);
        Assert.False(view.LeftHeld);
        view.OnJoystickMoved(new Vector2(-0.8f, 0f));
        Assert.True(view.LeftHeld);
        Assert.False(view.RightHeld);
        Assert.True(f.Buffer.HasTurned());
        view.joystick.OnPress(false);
        Assert.False(view.LeftHeld);
    }

    [Fact]
    public void Two_dash_presses_within_one_gate_period_dash_once()
    {
        using var f = new FightInputGalleryFixture();
        f.Settle();
        var dash = f.Game.ScreenPositionOf(f.Game.Object("DashButton")!);
        var dashes = 0;
        f.Driver.AddUpdateListener(_ => { if (f.Buffer.IsDashRequested()) dashes++; f.Buffer.ConsumeDashRequest(); });
        f.Game.ClickAt(dash);
        f.Game.ClickAt(dash);
        f.Game.Step(2);
        Assert.Equal(1, dashes);
    }

    [Fact]
    public void Right_shift_holds_skill_clicks_back_only_in_developer_mode()
    {
        using var f = new FightInputGalleryFixture(developer: true);
        f.Settle();
        f.Game.Host.Input.SetKey(Key.RightShift, true);
        f.Game.Press(Key.U);
        f.Game.Step(2);
        Assert.DoesNotContain(f.Seen, s => f.Skill(1).Equals(s.Skill));
        f.Game.Host.Input.SetKey(Key.RightShift, false);
        f.Game.Step(2);
        Assert.Contains(f.Seen, s => f.Skill(1).Equals(s.Skill));
    }

    [Theory]
    [InlineData(false, Key.Alpha2, false)]
    [InlineData(true, Key.Alpha2, true)]
    public void The_digit_keys_request_the_heros_sorted_skills_only_in_developer_mode(bool developer, Key key, bool requested)
    {
        using var f = new FightInputGalleryFixture(developer);
        f.Settle();
        f.Game.Host.Input.SetKey(key, true);
        f.Game.Step(2);
        Assert.Equal(requested, f.Seen.Any(s => f.Skill(2).Equals(s.Skill)));
    }

    [Fact]
    public void In_developer_mode_the_arrows_leave_the_hero_to_the_second_player()
    {
        using var f = new FightInputGalleryFixture(developer: true);
        f.Settle();
        f.Game.Host.Input.SetKey(Key.RightArrow, true);
        f.Game.Step(3);
        Assert.DoesNotContain(f.Seen, s => s.Move);
        // The gallery's other hero is of the same team: there is no opponent to drive.
        Assert.Null(f.View.SecondPlayer);
        Assert.Empty(f.Game.Log.Errors);
    }
}
