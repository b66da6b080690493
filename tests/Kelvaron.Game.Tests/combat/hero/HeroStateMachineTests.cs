/*
 * Drives the hero's state machine through a test fixture and checks which state is on top, what
 * lies under it and which transitions are open. A test builds a HeroFixture, calls Ready to bring
 * the hero from Spawn to Idle, records input, then calls Step so an update acts on it. Two paths
 * need no Step: Hero.ChangeState enters Modifier and Movement.Land leaves the jump within the
 * call. GetStateStack lists the top state first, so Idle stands last. The second class times
 * attack presses against the windows of a combo step, in frames of about 0.033 s.
 */
using KV.Combat.Hero;
using Xunit;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;
using N = KV.Combat.Hero.HeroStateNames;

namespace Kelvaron.Game.Tests.Combat.Hero;

public class HeroStateMachineTests
{
    [Fact]
    public void Spawn_hands_over_to_idle_once_the_entry_skill_releases()
    {
        var f = new HeroFixture();
        Assert.Equal(N.Spawn, f.State);
        f.Step(10);
        Assert.Equal(N.Spawn, f.State); // nothing cast before the hero is built
        f.Ready();
        Assert.Equal([N.Idle], f.Machine.Machine().GetStateStack());
    }

    [Fact]
    public void A_modifier_during_spawn_is_refused_without_throwing()
    {
        var f = new HeroFixture();
        f.Hero.ChangeState(CharacterState.Stun);
        Assert.Equal(N.Spawn, f.State);
        f.Machine.OnHeroBuilt();
        f.Step(8);
        Assert.Equal(N.Idle, f.State);
    }

    /// <summary>
    /// Each row is a state, names it must accept and names it must refuse; the refused names are
    /// samples, not the full remainder. JumpFall, Modifier and ComboAttack1 accept themselves,
    /// which lets a double jump or a restarted combo enter the same state again, while Idle and Run
    /// refuse themselves.
    /// </summary>
    public static TheoryData<string, string[], string[]> Tables => new()
    {
        { N.Idle, [N.Run, N.Dash, N.JumpFall, N.ComboAttack1, N.SKILL, N.Modifier, N.Die], [N.Fall, N.Idle, "ComboAttack2"] },
        { N.Run, [N.Idle, N.Dash, N.JumpFall, N.ComboAttack1, N.Modifier, N.Die, N.SKILL], [N.Fall, N.Run] },
        { N.ComboAttack1, ["ComboAttack2", N.Run, N.JumpFall, N.Dash, N.Die, N.Modifier, N.ComboAttack1, N.SKILL, N.ChargedAttack1], ["ComboAttack3", N.Idle, N.Fall] },
        { N.Dash, [N.JumpFall, N.DashAttack1, N.BackwardDashAttack1, N.Modifier, N.Die, N.JumpAttack1, N.SKILL, N.ComboAttack1], [N.Run, N.Idle, N.Fall] },
        { N.JumpFall, [N.JumpFall, N.Dash, N.JumpAttack1, N.Modifier, N.Die, N.SKILL], [N.Idle, N.ComboAttack1, N.Fall] },
        { N.Modifier, [N.Die, N.SKILL, N.Modifier], [N.Idle, N.Run, N.Dash] },
        { N.Die, [N.SKILL], [N.Idle, N.Modifier] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_state_accepts_its_table_and_refuses_the_rest(string state, string[] accepts, string[] refuses)
    {
        var f = new HeroFixture().Ready();
        // Both loops question the same fixture, so they rely on CanTransitionTo answering without
        // moving the hero. The assertion after Reach guards the setup: without it, another state's
        // table could be tested by mistake.
        Reach(f, state);
        Assert.Equal(state, f.State);
        foreach (var to in accepts) Assert.True(f.Machine.Machine().CanTransitionTo(to), state + " should accept " + to);
        foreach (var to in refuses) Assert.False(f.Machine.Machine().CanTransitionTo(to), state + " should refuse " + to);
    }

    /// <summary>
    /// Brings a ready hero into the given state. There is no default case, so a state missing here
    /// leaves the hero in Idle and the caller's assertion reports it. Modifier needs no Step
    /// because ChangeState enters it directly.
    /// </summary>
    private static void Reach(HeroFixture f, string state)
    {
        var m = f.Machine.Machine();
        switch (state)
        {
            case N.Idle: break;
            case N.Run: f.Input.PressMove(); f.Step(); break;
            case N.ComboAttack1: f.Input.PressAttack(); f.Input.HoldAttack(); f.Step(); break;
            case N.Dash: f.Input.PressDash(); f.Step(); break;
            case N.JumpFall: f.Input.PressJump(); f.Step(); break;
            case N.Modifier: f.Hero.ChangeState(CharacterState.Stun); break;
            case N.Die: f.Hero.Die(); f.Step(); break;
        }
    }

    [Fact]
    public void A_jump_with_no_jump_state_does_nothing()
    {
        var f = new HeroFixture().Ready();
        f.Machine.Machine().GetStates().Remove(N.JumpFall);
        f.Input.PressJump();
        f.Step();
        Assert.Equal(N.Idle, f.State);
        f.Input.PressMove();
        f.Step();
        f.Input.PressJump();
        f.Step();
        Assert.Equal(N.Run, f.State);
    }

    [Fact]
    public void Death_pushes_die_over_idle_and_replaces_run()
    {
        var f = new HeroFixture().Ready();
        f.Hero.Die();
        f.Step();
        Assert.Equal([N.Die, N.Idle], f.Machine.Machine().GetStateStack());

        var g = new HeroFixture().Ready();
        g.Input.PressMove();
        g.Step();
        Assert.Equal(N.Run, g.State);
        g.Hero.Die();
        g.Step();
        Assert.Equal([N.Die, N.Idle], g.Machine.Machine().GetStateStack());
    }

    [Fact]
    public void Stun_then_knockdown_enters_modifier_once_and_default_goes_back()
    {
        var f = new HeroFixture().Ready();
        // States entered so far are cleared so that the list counts only what follows. Knockdown
        // arrives while Modifier is on top and must not enter it a second time, although the table
        // lets Modifier accept itself.
        f.Entered.Clear();
        f.Character.ChangeToState(CharacterState.Stun);
        f.Hero.ChangeState(CharacterState.Stun);
        f.Hero.ChangeState(CharacterState.Knockdown);
        Assert.Equal([N.Modifier], f.Entered);
        f.Step();
        Assert.Equal(N.Modifier, f.State);
        f.Character.ChangeToState(CharacterState.Default);
        f.Hero.ChangeState(CharacterState.Default);
        f.Step();
        Assert.Equal(N.Idle, f.State);
    }

    [Fact]
    public void Run_goes_back_to_idle_when_the_stick_is_released_and_attack_replaces_it()
    {
        var f = new HeroFixture().Ready();
        f.Input.PressMove();
        f.Step();
        Assert.Equal([N.Run, N.Idle], f.Machine.Machine().GetStateStack());
        f.Input.PressAttack();
        f.Input.HoldAttack();
        f.Step();
        Assert.Equal([N.ComboAttack1, N.Idle], f.Machine.Machine().GetStateStack());
    }

    [Fact]
    public void A_requested_skill_replaces_run_and_returns_to_idle_when_it_ends()
    {
        var f = new HeroFixture().Ready();
        f.Input.PressMove();
        f.Step();
        f.Input.RequestSkill(HeroFixture.Skill);
        f.Step();
        Assert.Equal([N.SKILL, N.Idle], f.Machine.Machine().GetStateStack());
        Assert.DoesNotContain(HeroFixture.Move, f.Character.GetOngoingSkillIds());
        f.Input.ReleaseMove();
        f.Step(20);
        Assert.Equal(N.Idle, f.State);
    }

    [Fact]
    public void A_death_no_state_heard_still_takes_the_running_hero_to_die_and_a_granted_resurrection_there_outlasts_other_requests()
    {
        // The death came as one state handed over to the next: the running state never had its event.
        var f = new HeroFixture().Ready();
        f.Input.PressMove();
        f.Step();
        Assert.Equal(N.Run, f.State);
        f.Hero.IsDown = true;
        f.Step();
        Assert.Equal([N.Die, N.Idle], f.Machine.Machine().GetStateStack());

        f.Input.ReleaseMove();
        // The granted resurrection competes with an ordinary skill requested in the same frame and
        // again one frame later. Ending in Idle with IsDown cleared and the pending entry emptied
        // shows that the resurrection ran and was used up.
        f.Hero.PendingResurrection = HeroFixture.Resurrect;
        f.Input.RequestSkill(HeroFixture.Skill);
        f.Step();
        f.Input.RequestSkill(HeroFixture.Skill);
        f.Step(12);
        Assert.Equal(N.Idle, f.State);
        Assert.False(f.Hero.IsDown);
        Assert.Null(f.Hero.PendingResurrection);
    }

    [Fact]
    public void Die_drops_other_skills_and_a_resurrection_brings_the_hero_back()
    {
        var f = new HeroFixture().Ready();
        f.Hero.Die();
        f.Step();
        // Die accepts SKILL in the transition table, so the choice falls on the skill's id: an
        // ordinary skill is dropped and the hero is still down three frames later, while the
        // resurrection skill is let through.
        f.Input.RequestSkill(HeroFixture.Skill);
        f.Step(3);
        Assert.Equal(N.Die, f.State);
        f.Input.RequestSkill(HeroFixture.Resurrect);
        f.Step(12);
        Assert.Equal(N.Idle, f.State);
    }

    [Fact]
    public void Double_jump_uses_both_charges_only_after_the_lock()
    {
        var f = new HeroFixture().Ready();
        f.Input.PressJump();
        f.Step();
        Assert.Equal(N.JumpFall, f.State);
        f.Movement.InAir = true;
        // The charge of the ground jump is taken by hand. The press inside the lock leaves the
        // count at 1; six more frames add 0.2 s, after which the next press takes the count from 1
        // to 3.
        f.Hero.ConsumeJumpCharge(1);
        f.Input.PressJump();
        f.Step(); // inside the 0.2 s lock of a ground jump
        Assert.Equal(1, f.Hero.Jumps);
        f.Step(6);
        f.Input.PressJump();
        f.Step();
        Assert.Equal(N.JumpFall, f.State);
        Assert.Equal(3, f.Hero.Jumps); // the second jump counts twice: it is not the first jump from the ground
        f.Movement.Land();
        Assert.Equal(N.Idle, f.State);
    }

    // A hero that jumped and dashes in the air.
    private static HeroFixture AirDashing()
    {
        var f = new HeroFixture().Ready();
        f.Input.PressJump();
        f.Step();
        f.Movement.InAir = true;
        f.Character.Grounded = false;
        f.Step(6);
        f.Input.PressDash();
        f.Step();
        Assert.Equal(N.Dash, f.State);
        return f;
    }

    [Fact]
    public void A_jump_out_of_an_air_dash_without_a_super_jump_is_the_plain_jump_and_counts_once()
    {
        var f = AirDashing();
        // The jump before the dash has counted 1 and the jump out of the dash adds 1, giving 2. In
        // the double jump test the second jump adds 2 and the count reaches 3.
        Assert.Equal(1, f.Hero.Jumps);
        f.Input.PressJump();
        f.Step(2);
        Assert.Equal(N.JumpFall, f.State);
        Assert.Equal(2, f.Hero.Jumps);
    }

    [Fact]
    public void An_attack_after_an_air_dash_lands_starts_the_combo_when_no_backward_dash_attack_is_equipped()
    {
        var f = AirDashing();
        // The air dash comes down on a slope and the player attacks before it ends.
        f.Movement.InAir = false;
        f.Character.Grounded = true;
        f.TapAttack();
        Assert.Equal(N.ComboAttack1, f.State);
    }

    [Fact]
    public void Return_to_idle_pops_every_pushed_state_and_disabled_machine_stays_put()
    {
        var f = new HeroFixture().Ready();
        f.Input.PressMove();
        f.Step();
        // With Enabled off, Step no longer moves the machine, so releasing the stick leaves Run in
        // place. ReturnToIdle works even then, because it changes the stack within the call
        // instead of waiting for an update.
        f.Machine.Enabled = false;
        f.Input.ReleaseMove();
        f.Step(5);
        Assert.Equal(N.Run, f.State);
        f.Machine.ReturnToIdle();
        Assert.Equal(N.Idle, f.State);
        Assert.Equal("", f.Machine.StackDescription());
        f.Machine.SetDebug(true);
        Assert.Equal("Idle, ", f.Machine.StackDescription());
    }

    [Fact]
    public void Three_step_combo_wires_the_cursor_and_the_last_step_wraps()
    {
        var f = new HeroFixture();
        // The cursor's names are successors: index 0 holds what follows ComboAttack1, and index 2
        // leads back to ComboAttack1. Ready is not needed, since the wiring is done during
        // construction.
        Assert.Equal(["ComboAttack2", "ComboAttack3", "ComboAttack1"], f.Machine.ComboCursorOf().Names);
        Assert.Equal(["ComboAttack1", "ComboAttack2", "ComboAttack3"], f.Machine.ComboStateNames);
        Assert.Empty(f.Machine.DashAttackStateNames);
    }

    [Fact]
    public void A_missing_required_slot_fails_construction_naming_it()
    {
        var set = new HeroSkillSet();
        var e = Assert.Throws<InvalidOperationException>(() => set.ForwardMove);
        Assert.Equal("ForwardMove has not been set", e.Message);
    }
}

public class ComboChainTests
{
    [Fact]
    public void Attack_pressed_inside_each_window_chains_and_wraps()
    {
        var f = new HeroFixture().Ready();
        f.TapAttack();
        Assert.Equal(N.ComboAttack1, f.State);
        var seen = new List<string> { f.State };
        for (var i = 0; i < 4; i++)
        {
            f.Step(3);          // 0.13 s into the step: inside the input window [0.1, 0.5]
            f.TapAttack();
            f.Step(3);          // the cancel window opens at 0.2 s
            seen.Add(f.State);
        }
        Assert.Equal(["ComboAttack1", "ComboAttack2", "ComboAttack3", "ComboAttack1", "ComboAttack2"], seen);
    }

    [Fact]
    public void An_attack_before_the_input_window_is_not_queued_and_the_step_ends()
    {
        var f = new HeroFixture(comboInputStart: 0.3f, comboCancelStart: 0.3f).Ready();
        f.TapAttack();
        f.TapAttack();      // 0.033 s in: before the window opens at 0.3 s
        f.Step(9);
        // Eleven frames, about 0.37 s, have passed since the first attack, beyond the 0.3 s at
        // which the cancel window opens. A queued press would have led to ComboAttack2 by now, so
        // staying here proves the early one was dropped.
        Assert.Equal(N.ComboAttack1, f.State);
        f.TapAttack();      // now inside
        f.Step(2);
        Assert.Equal("ComboAttack2", f.State);
    }

    [Fact]
    public void Queued_attack_waits_for_the_cancel_window()
    {
        var f = new HeroFixture(comboInputStart: 0f, comboCancelStart: 0.4f).Ready();
        f.TapAttack();
        f.Step(2);
        f.TapAttack();
        // The second press comes at about 0.1 s and is kept, since input is open from 0 s. Six
        // frames later the step is about 0.33 s old, short of the 0.4 s cancel start; five more
        // bring it to 0.5 s and the queued attack goes through.
        f.Step(6);
        Assert.Equal(N.ComboAttack1, f.State);
        f.Step(5);
        Assert.Equal("ComboAttack2", f.State);
    }

    [Fact]
    public void Not_continued_step_goes_back_to_idle_and_a_jump_resets_the_cursor()
    {
        var f = new HeroFixture().Ready();
        f.TapAttack();
        f.Step(3);
        f.TapAttack();
        f.Step(3);
        Assert.Equal("ComboAttack2", f.State);
        f.Input.PressJump();
        f.Step();
        Assert.Equal(N.JumpFall, f.State);
        // Index 0 points at ComboAttack2, the successor of the first step. The jump only covers
        // the running attack, so landing uncovers ComboAttack2 again; with no further press it
        // runs out and the hero returns to Idle.
        Assert.Equal(0, f.Machine.ComboCursorOf().Index);
        f.Step();
        f.Movement.Land();
        Assert.Equal("ComboAttack2", f.State);
        f.Step();
        f.Step(30);
        Assert.Equal(N.Idle, f.State);
    }
}
