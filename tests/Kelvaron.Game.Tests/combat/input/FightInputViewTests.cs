/*
 * Drives the fight's touch view, keyboard and developer-mode second player inside the booted input
 * gallery and checks what reaches the input buffers. Each test boots its own fixture, presses
 * something, steps frames, and then reads the view, a buffer, or the per-frame snapshots in Seen.
 * Tests that must ignore start-up records call Settle first, which empties Seen. Two further
 * classes put a recovery skill in place of a base button and turn the gallery's other hero into an
 * opponent.
 */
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
        // EndFrame drops the turn mark, so a later HasTurned can only come from a later motion.
        f.Buffer.EndFrame();

        view.OnJoystickMoved(new Vector2(0.9f, 0f));
        Assert.False(f.Buffer.HasTurned());
        // From 0.9 to -0.5 is 1.4 of travel and right stays held; the next motion, to -0.8, makes
        // it 1.7 and the direction flips.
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
        // Consuming the request in every update lets a second accepted press count again instead
        // of hiding behind one still pending.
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
        // Frames without a skill request hold null, which equals no SkillId, so they cannot match
        // here.
        Assert.DoesNotContain(f.Seen, s => f.Skill(1).Equals(s.Skill));
        f.Game.Host.Input.SetKey(Key.RightShift, false);
        f.Game.Step(2);
        // U is not pressed again: the click held back under shift is delivered once shift is up.
        Assert.Contains(f.Seen, s => f.Skill(1).Equals(s.Skill));
    }

    [Theory]
    [InlineData(false, Key.Alpha2, false)]
    [InlineData(true, Key.Alpha2, true)]
    public void The_digit_keys_request_the_heros_sorted_skills_only_in_developer_mode(bool developer, Key key, bool requested)
    {
        // The fixture sets developer mode after booting, so the two rows differ only in that
        // switch.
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

/// <summary>A recovery skill standing in for a base button while it is ready.</summary>
[Collection(GameDriver.Collection)]
public sealed class RecoverySlotTests
{
    [Fact]
    public void A_ready_recovery_skill_hides_its_base_button_and_a_click_on_skill_two_marks_the_two_click()
    {
        using var f = new FightInputGalleryFixture();
        var recovery = new KV.Config.SkillId(1, KV.Config.SkillCategory.PassiveRecovery, 2, 1);
        var cooldown = new CooldownResource(3f);
        // The cooldown has not been consumed yet, so the skill counts as ready until Consume is
        // called below.
        f.Character.SetCastingRequirement(recovery, new CastingRequirement([cooldown], []));
        var player = new KV.ES.MainCharacterData();
        player.GetPreset(KV.ES.PresetMode.Pve).SetPassiveSkill(KV.ES.SkillSlot.Slot1, recovery);
        f.View.Player = player;
        // The slots are filled after Player is set so that they take up the preset just made; the
        // frames stepped next let the button swap show.
        f.View.FillSlots();
        f.Game.Step(2);

        var dash = f.View.dashButton!;
        Assert.False(dash.ActiveSelf);
        // Slot1 shows at index 0, in place of dash. Nothing was set for the second slot, so its
        // button stays hidden and jump stays visible.
        Assert.True(f.View.RecoverySlotButtons[0].GameObject.ActiveSelf);
        Assert.False(f.View.RecoverySlotButtons[1].GameObject.ActiveSelf);
        Assert.True(f.View.jumpButton!.ActiveSelf);

        f.Settle();
        f.Game.ClickAt(f.Game.ScreenPositionOf(f.View.RecoverySlotButtons[0].GameObject));
        f.Game.Step(2);
        Assert.Contains(f.Seen, s => s.TwoClick);
        Assert.DoesNotContain(f.Seen, s => s.Dash);

        // Cooling down, the recovery skill gives its place back to the dash button.
        cooldown.Consume();
        f.Game.Step(2);
        Assert.True(dash.ActiveSelf);
        Assert.False(f.View.RecoverySlotButtons[0].GameObject.ActiveSelf);
    }
}

/// <summary>The second player of developer mode: the first opponent with a skill character, on the arrows and keypad.</summary>
[Collection(GameDriver.Collection)]
public sealed class SecondPlayerTests
{
    [Fact]
    public void The_arrows_drive_the_first_opponent_and_up_wins_over_left()
    {
        using var f = new FightInputGalleryFixture(developer: true);
        var opponent = f.Driver.HeroEntities[1];
        // The gallery's heroes share a team, so there is no second player until this one is moved
        // to another group; the view picks it up in the frames stepped next.
        opponent.Group = "monster";
        f.Game.Step(2);
        Assert.Same(opponent, f.View.SecondPlayer);
        // Seen records only the hero's buffer, so the opponent's buffer needs a recorder of its
        // own.
        var buffer = (KV.Combat.Hero.HeroInputBuffer)opponent.GetComponent<KV.Combat.Hero.HeroController>()!.userInput;
        var seen = new List<(bool Move, Direction Direction)>();
        f.Driver.AddUpdateListener(_ => seen.Add((buffer.IsMoveRequested(), buffer.Direction())));

        f.Game.Host.Input.SetKey(Key.UpArrow, true);
        f.Game.Host.Input.SetKey(Key.LeftArrow, true);
        f.Game.Step(3);
        Assert.Contains((true, Direction.Up), seen);
        Assert.DoesNotContain(f.Seen, s => s.Move);

        // The hero's own touch view refuses the opponent as its hero.
        f.View.AttachHero(opponent);
        Assert.NotSame(opponent, f.View.Hero);
        Assert.Contains(f.Game.Log.Entries, e => e.Message == "entity is currently controlled by Player 2");
    }
}
