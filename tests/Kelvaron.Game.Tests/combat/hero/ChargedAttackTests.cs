/*
 * Drives hero state machines frame by frame to check when a held attack turns into a charged
 * attack, from a combo step, a dash attack or a jump attack. Hero builds a fixture around either
 * ChargedHeroStateMachine or OptionalChargedHeroStateMachine and fills its skill set; a required
 * charged attack that is missing, or has extras of the wrong type, makes that call throw. Tests
 * that play call Ready first, then feed input, step and read the state, counting 30 frames to the
 * second. Several assert the state on both sides of one frame, so a one-frame shift in entering a
 * state or timing the hold breaks them.
 */
using KV.Combat.Hero;
using KV.Config;
using KV.Skills;
using KV.Skills.HeroInput;
using Xunit;
using N = KV.Combat.Hero.HeroStateNames;

namespace Kelvaron.Game.Tests.Combat.Hero;

public class ChargedAttackTests
{
    private static readonly SkillId Charged = new("1_ChargedAttack1_1"), AirCharged = new("1_AirChargedAttack1_1"), AirAttack = new("1_AirAttack1_1"),
        DashAttack = new("1_DashAttack1_1");

    /// <summary>A group-2 (or, optional, group-1) hero whose charged attacks release after 15 frames (0.5 s) of holding.</summary>
    private static HeroFixture Hero(bool optional, bool withCharged = true, bool withAirCharged = true, float airWindowStart = 0f,
        float holdFrames = 15, object? chargedExtras = null) => new(
        comboCancelStart: 0.55f,
        build: (f, set) => optional
            ? new OptionalChargedHeroStateMachine(f.Input, new HeroAnimation(null), f.Movement, f.Hero, f.Character, set, null)
            : new ChargedHeroStateMachine(f.Input, new HeroAnimation(null), f.Movement, f.Hero, f.Character, set, null),
        configure: (f, set) =>
        {
            // Leaving a slot out is how a test gets a hero without that charged attack: the
            // optional machine then lacks the state, while the other refuses to be built.
            if (withCharged) set.ChargedAttacks.Add(ChargedSlot(f, Charged, holdFrames, chargedExtras));
            if (withAirCharged) set.JumpChargedAttacks.Add(ChargedSlot(f, AirCharged, holdFrames, null));
            var air = f.Slot(AirAttack, 0.6f);
            // The slot made above only lends its frames; the windows are set here. A press counts
            // from 0.1 to 0.4 s, but the chain it asks for waits for airWindowStart, which each
            // air test picks to fall before or after the charge.
            set.JumpAttacks.Add(new SkillSlotConfig(AirAttack, air.Frames, new InputWindow(new TimeWindow(0.1f, 0.4f), [InputKind.ComboAttack]),
                new CancelWindow(airWindowStart, 0.6f)));
            // The cancel window opens at 0.9 s, well after the 0.5 s charge, so it cannot end the
            // dash attack before the charged attack is released.
            set.DashAttacks.Add(new SkillSlotConfig(DashAttack, f.Slot(DashAttack, 1f).Frames, null, new CancelWindow(0.9f, 1f)));
        });

    /// <summary>A charged attack whose frame configuration's extras give its hold length in frames.</summary>
    private static SkillSlotConfig ChargedSlot(HeroFixture f, SkillId id, float holdFrames, object? extrasObject)
    {
        var slot = f.Slot(id, 1f);
        // The hold length travels as JSON text in frames, so 9 gives {"chargeDuration": 9}, which
        // the machine turns into a threshold of 0.3 s.
        slot.Frames!.extras = [$"{{\"chargeDuration\": {holdFrames}}}"];
        // Null leaves the text above to supply the hold length; an object of an unrelated type
        // makes building the machine throw InvalidCastException.
        slot.Frames.extrasObject = extrasObject;
        return slot;
    }

    /// <summary>Presses and holds attack while the machine is paused for <paramref name="before"/> seconds, then lets it run.</summary>
    private static void HoldFrom(HeroFixture f, float before)
    {
        f.Input.PressAttack();
        f.Input.HoldAttack();
        // With the machine off, the steps age the hold while no state reacts to it. For 0.5 s that
        // is 15 frames, so the hold is already as long as the default threshold when the first
        // state sees it.
        f.Machine.Enabled = false;
        f.Step((int)MathF.Round(before * 30));
        f.Machine.Enabled = true;
    }

    [Theory]
    [InlineData(false, 15)] // the step must itself have run the threshold
    [InlineData(true, 1)] // the optional step releases on its first frame
    public void A_hold_begun_before_the_step_releases_the_charged_attack(bool optional, int framesInStep)
    {
        var f = Hero(optional).Ready();
        HoldFrom(f, 0.5f);
        // This frame only enters the combo step. The charged machine then needs 15 more, releasing
        // on frame 16 overall; the optional one counts the earlier hold and releases on frame 2.
        f.Step();
        Assert.Equal(N.ComboAttack1, f.State);
        f.Step(framesInStep - 1);
        Assert.Equal(N.ComboAttack1, f.State);
        f.Step();
        Assert.Equal(N.ChargedAttack1, f.State);
        Assert.Contains(Charged, f.Character.GetOngoingSkillIds());
        Assert.Equal("ComboAttack2", f.Machine.ComboCursorOf().Current()); // the cursor starts over
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hero_killed_during_a_charged_attack_falls_into_its_death(bool optional)
    {
        var f = Hero(optional).Ready();
        HoldFrom(f, 0.5f);
        // One frame to enter the step plus 15 to charge: the earliest count at which both machines
        // are in the charged attack.
        f.Step(16);
        Assert.Equal(N.ChargedAttack1, f.State);

        f.Hero.Die();
        f.Step(2);

        Assert.Equal(N.Die, f.State);
    }

    [Fact]
    public void The_released_hold_is_not_a_new_combo_press_and_the_charge_returns_below_on_the_ground()
    {
        var f = Hero(optional: false).Ready();
        HoldFrom(f, 0.5f);
        f.Step(17);
        Assert.Equal(N.ChargedAttack1, f.State);
        f.Input.ReleaseHoldAttack();
        Assert.False(f.Input.TryGetAttackHoldTime(out _));
        // 40 frames outlast the 1 s charged attack, leaving time for a wrongly kept press to show
        // up as ComboAttack2 before the hero is idle.
        f.Step(40);
        Assert.Equal(N.Idle, f.State);
        Assert.DoesNotContain(f.Entered, n => n == "ComboAttack2");
    }

    [Fact]
    public void A_group_one_hero_without_the_charged_attack_holds_without_releasing()
    {
        var f = Hero(optional: true, withCharged: false).Ready();
        Assert.False(f.Machine.Machine().GetStates().ContainsKey(N.ChargedAttack1));
        Assert.True(f.Machine.Machine().GetStates().ContainsKey(N.JumpChargedAttack1));
        HoldFrom(f, 0.5f);
        f.Step(30);
        Assert.DoesNotContain(N.ChargedAttack1, f.Entered);
    }

    [Fact]
    public void A_group_two_hero_needs_both_charged_attacks()
    {
        // No Ready call is needed, as the exception comes from building the machine. The message
        // names the air attack because the ground one is present.
        var e = Assert.Throws<InvalidOperationException>(() => Hero(optional: false, withAirCharged: false));
        Assert.Equal("JumpChargedAttack has not been set", e.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_attack_in_a_dash_attack_releases_the_charged_attack(bool optional)
    {
        var f = Hero(optional).Ready();
        f.Machine.Machine().PushState(N.Dash);
        f.Machine.Machine().ReplaceState(N.DashAttack1);
        HoldFrom(f, 0.5f);
        // The dash attack was entered directly, so no frame goes to entering it and the 15th
        // releases. Both machines wait the full 15 here, although the hold is already 0.5 s old;
        // only the optional combo step counts that earlier time.
        f.Step(14);
        Assert.Equal(N.DashAttack1, f.State);
        f.Step();
        Assert.Equal(N.ChargedAttack1, f.State);
    }

    private static HeroFixture InJumpAttack()
    {
        var f = Hero(optional: false, airWindowStart: 0.3f).Ready();
        f.Movement.InAir = true;
        f.Machine.Machine().PushState(N.JumpFall);
        // Pushed on top of JumpFall rather than replacing it, so the jump is still there to return
        // to when the air attack ends.
        f.Machine.Machine().PushState(N.JumpAttack1);
        return f;
    }

    [Fact]
    public void An_air_attack_pressed_in_its_window_and_landed_in_the_attack_window_chains_into_the_combo()
    {
        var f = InJumpAttack();
        f.Step(4);
        f.TapAttack(); // inside the input window (0.1 - 0.4 s)
        f.Movement.Land();
        // Seven frames stepped so far make about 0.23 s, short of the window at 0.3 s; three more
        // make about 0.33 s, and the stored press chains.
        f.Step(3);
        Assert.Equal(N.JumpAttack1, f.State); // the attack window opens at 0.3 s
        f.Step(3);
        Assert.Equal(N.ComboAttack1, f.State);
    }

    [Fact]
    public void An_air_attack_without_a_press_goes_back_to_the_jump_when_its_skill_ends()
    {
        var f = InJumpAttack();
        f.Movement.Land();
        // 25 frames are about 0.83 s, past the air attack's 0.6 s, so its cancel window has come
        // and gone without a press to use it.
        f.Step(25);
        Assert.Equal(N.JumpFall, f.Machine.Machine().GetStateStack()[0]);
        Assert.DoesNotContain(N.ComboAttack1, f.Entered);
    }

    [Fact]
    public void A_held_attack_in_the_air_releases_the_air_charged_attack()
    {
        // 0.55 s is 16.5 frames, later than the release on frame 15.
        var f = Hero(optional: false, airWindowStart: 0.55f).Ready(); // the held attack cannot chain before the charge
        HoldFrom(f, 0.5f);
        f.Movement.InAir = true;
        f.Machine.Machine().PushState(N.JumpFall);
        f.Machine.Machine().PushState(N.JumpAttack1);
        f.Step(14);
        Assert.Equal(N.JumpAttack1, f.State);
        f.Step();
        Assert.Equal(N.JumpChargedAttack1, f.State);
    }

    [Fact]
    public void Only_the_group_two_jump_keeps_steering_and_its_jump_skill_stop_follows_the_first_air_attack()
    {
        var charged = Hero(optional: false);
        var optional = Hero(optional: true);
        var jump = Assert.IsType<ChargeJumpFallState>(HeroFixture.CoreOf(charged.Machine.Machine().GetState(N.JumpFall)));
        Assert.False(jump.StopsJumpSkillOnAction()); // the air attack does not say it stops the jump
        Assert.IsNotType<ChargeJumpFallState>(HeroFixture.CoreOf(optional.Machine.Machine().GetState(N.JumpFall)));
        Assert.IsType<OptionalChargeJumpAttackState>(HeroFixture.CoreOf(optional.Machine.Machine().GetState(N.JumpAttack1)));
        Assert.IsType<OptionalChargeDashAttackState>(HeroFixture.CoreOf(optional.Machine.Machine().GetState(N.DashAttack1)));
        Assert.IsType<ChargeDashAttackState>(HeroFixture.CoreOf(charged.Machine.Machine().GetState(N.DashAttack1)));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(12)]
    public void The_hold_length_is_the_charged_attacks_own(int holdFrames)
    {
        var f = Hero(optional: false, holdFrames: holdFrames).Ready();
        var step = Assert.IsAssignableFrom<ChargeArmedAttackState>(HeroFixture.CoreOf(f.Machine.Machine().GetState(N.ComboAttack1)));
        Assert.Equal(MathF.Round(holdFrames / 30f, 3), step.Release.HoldThreshold);
        f.Input.PressAttack();
        f.Input.HoldAttack();
        // The first of these frames enters the step, so with 9 the step has run only 8 when they
        // end; the next frame completes the threshold.
        f.Step(holdFrames);
        Assert.Equal(N.ComboAttack1, f.State);
        f.Step();
        Assert.Equal(N.ChargedAttack1, f.State);
    }

    [Fact]
    public void Charged_attack_extras_of_another_kind_fail_the_machine()
    {
        Assert.Throws<InvalidCastException>(() => Hero(optional: false, chargedExtras: new KV.Combat.Skills.Logics.JumpAttackInfo()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_attack_charges_without_moving_the_combo_on_and_a_new_press_still_does(bool optional)
    {
        // The charge takes longer than the step: the held attack only ever plays the first step.
        var held = Hero(optional, holdFrames: 60).Ready();
        held.Input.PressAttack();
        // 18 frames are 0.6 s, past the combo's cancel start at 0.55 s, so a held press that
        // counted as a combo press would have reached ComboAttack2 by now.
        KeepHeld(held, 18);
        Assert.Equal(N.ComboAttack1, held.State);
        Assert.DoesNotContain("ComboAttack2", held.Entered);

        var tapped = Hero(optional, holdFrames: 60).Ready();
        tapped.Input.PressAttack();
        KeepHeld(tapped, 8);
        // Both the hold and the press are let go, so the later tap is a press of its own. The
        // frames stepped add up to 18 again, which makes the tap the only difference from the held
        // case.
        tapped.Input.ReleaseHoldAttack();
        tapped.Input.ReleaseAttack();
        tapped.Step(2);
        tapped.TapAttack(); // a new press inside the step's input window
        tapped.Step(8);
        Assert.Contains("ComboAttack2", tapped.Entered);
    }

    /// <summary>The attack key stays down, as the input sources report it every frame.</summary>
    private static void KeepHeld(HeroFixture f, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            f.Input.HoldAttack();
            f.Step();
        }
    }
}
