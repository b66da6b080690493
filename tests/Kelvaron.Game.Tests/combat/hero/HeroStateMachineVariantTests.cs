/*
 * Checks two other hero state machines with the same fixture: a plain one, and a leveled one that
 * holds a separate machine for each of three levels and passes updates to the selected one. The
 * plain tests pin down its transition table and what happens when jump or air attack skills are
 * absent. The leveled machine has no current level until one is selected, so a test selects a
 * level or attaches an aether pool before it calls Ready. SelectLevel switches at once, whereas
 * RequestLevel is held until the hero stands in Idle.
 */
using KV.Combat.Hero;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Skills;
using Xunit;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;
using N = KV.Combat.Hero.HeroStateNames;

namespace Kelvaron.Game.Tests.Combat.Hero;

public class PlainHeroStateMachineTests
{
    /// <summary>
    /// Builds a fixture around the plain machine. The dash attacks have to be in the skill set by
    /// the time the machine creates its states from it; the loop starts at 1, so the default of 0
    /// adds none.
    /// </summary>
    private static HeroFixture Plain(bool withJump = true, int dashAttacks = 0) => new(build: (f, set) =>
        new PlainHeroStateMachine(f.Input, new HeroAnimation(null), f.Movement, f.Hero, f.Character, set), withJump: withJump,
        configure: (f, set) =>
        {
            for (var i = 1; i <= dashAttacks; i++) set.DashAttacks.Add(f.Slot(new SkillId($"1_DashAttack{i}_1"), 0.4f));
        });

    /// <summary>
    /// Plain counterpart of the table in HeroStateMachineTests, with rules of its own: Spawn
    /// accepts Modifier, Modifier refuses SKILL, ComboAttack1 refuses ChargedAttack1 and Dash
    /// refuses JumpAttack1. A change made to one machine's table must not be copied to the other
    /// unchecked.
    /// </summary>
    public static TheoryData<string, string[], string[]> Tables => new()
    {
        { N.Spawn, [N.Idle, N.Die, N.Modifier, N.SKILL], [N.Run, N.Dash] },
        { N.Idle, [N.Run, N.SKILL, N.Die, N.Modifier, N.Dash, N.ComboAttack1, N.JumpFall], [N.Fall, N.Idle] },
        { N.Run, [N.Idle, N.SKILL, N.Die, N.Modifier, N.Dash, N.ComboAttack1, N.JumpFall], [N.Fall, N.Run] },
        { N.ComboAttack1, ["ComboAttack2", N.Run, N.JumpFall, N.Dash, N.Die, N.Modifier, N.ComboAttack1, N.SKILL], [N.ChargedAttack1, N.Idle] },
        { N.Dash, [N.DashAttack1, N.BackwardDashAttack1, N.Modifier, N.Die, N.SKILL, N.ComboAttack1, N.JumpFall], [N.JumpAttack1, N.Idle] },
        { N.Modifier, [N.Die, N.Modifier], [N.SKILL, N.Idle] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_state_accepts_its_table_and_refuses_the_rest(string state, string[] accepts, string[] refuses)
    {
        var f = Plain();
        if (state != N.Spawn) f.Ready();
        switch (state)
        {
            case N.Run: f.Input.PressMove(); f.Step(); break;
            case N.ComboAttack1: f.Input.PressAttack(); f.Input.HoldAttack(); f.Step(); break;
            case N.Dash: f.Input.PressDash(); f.Step(); break;
            case N.Modifier: f.Hero.ChangeState(CharacterState.Stun); break;
        }
        Assert.Equal(state, f.State);
        foreach (var to in accepts) Assert.True(f.Machine.Machine().CanTransitionTo(to), state + " should accept " + to);
        foreach (var to in refuses) Assert.False(f.Machine.Machine().CanTransitionTo(to), state + " should refuse " + to);
    }

    [Fact]
    public void Without_a_jump_skill_there_is_no_jump_state_and_a_jump_press_leaves_the_hero_standing()
    {
        var f = Plain(withJump: false).Ready();
        Assert.False(f.Machine.Machine().GetStates().ContainsKey(N.JumpFall));
        Assert.False(f.Machine.Machine().GetStates().ContainsKey(N.Fall));
        f.Input.PressJump();
        f.Step();
        Assert.Equal(N.Idle, f.State);
    }

    [Theory]
    [InlineData(N.ComboAttack1, false)]
    [InlineData(N.ComboAttack1, true)] // a flyer: in the air the whole time
    [InlineData(N.Dash, false)]
    [InlineData(N.Dash, true)]
    public void Without_a_jump_skill_a_jump_press_during_an_attack_or_a_dash_asks_for_no_jump_state(string state, bool inAir)
    {
        var f = Plain(withJump: false).Ready();
        f.Movement.InAir = inAir;
        if (state == N.Dash) f.Input.PressDash();
        else { f.Input.PressAttack(); f.Input.HoldAttack(); }
        f.Step();
        Assert.Equal(state, f.State);
        // Ten presses in ten frames cover about 0.33 s, so for the attack they fall on both sides
        // of the 0.2 s at which its cancel window opens. The state may end meanwhile, which is why
        // the last assertion only rules out JumpFall.
        for (var i = 0; i < 10; i++)
        {
            f.Input.PressJump();
            f.Step(); // asking for the missing "JumpFall" would throw here
        }
        Assert.NotEqual(N.JumpFall, f.State);
    }

    [Fact]
    public void A_jumper_without_air_attacks_ignores_the_attack_button_in_the_air()
    {
        var f = Plain().Ready();
        Assert.False(f.Machine.Machine().GetStates().ContainsKey(N.JumpAttack1));
        f.Input.PressJump();
        f.Step();
        Assert.Equal(N.JumpFall, f.State);
        f.Movement.InAir = true;
        f.Step(5);
        f.TapAttack();
        f.TapAttack();
        Assert.Equal(N.JumpFall, f.State);
    }

    [Fact]
    public void Only_the_first_dash_attack_gets_a_state_and_the_debug_flag_stays_off()
    {
        // States are created during construction, so Ready is not needed. Two dash attacks are
        // equipped, yet only the first gets a state. SetDebug(true) has no effect on this machine,
        // and StackDescription therefore stays empty.
        var f = Plain(dashAttacks: 2);
        Assert.Equal([N.DashAttack1], f.Machine.DashAttackStateNames);
        Assert.True(f.Machine.Machine().GetStates().ContainsKey(N.DashAttack1));
        Assert.False(f.Machine.Machine().GetStates().ContainsKey("DashAttack2"));
        f.Machine.SetDebug(true);
        Assert.False(f.Machine.Debug());
        Assert.Equal("", f.Machine.StackDescription());
    }

    [Fact]
    public void Crowd_control_replaces_a_running_skill()
    {
        var f = Plain().Ready();
        f.Input.RequestSkill(HeroFixture.Skill);
        f.Step();
        Assert.Equal(N.SKILL, f.State);
        f.Character.ChangeToState(CharacterState.Stun);
        f.Hero.ChangeState(CharacterState.Stun);
        f.Step();
        Assert.Equal(N.Modifier, f.State);
        // The skill is replaced, not covered: had Modifier been pushed over it, the stack would
        // read Modifier, SKILL, Idle and the skill could resume after the stun.
        Assert.Equal([N.Modifier, N.Idle], f.Machine.Machine().GetStateStack()); // top first
    }
}

public class LeveledHeroStateMachineTests
{
    private static SkillId MoveOf(int level) => new(1, SkillCategory.Move, 1, level);
    private static SkillId DashOf(int level) => new(1, SkillCategory.Dash, 1, level);

    /// <summary>
    /// Builds the leveled machine with a move, a dash and an air dash for levels 1 to 3. The level
    /// is the last part of each id, so a test can tell from the ongoing skills which level is
    /// running. Only level 2 gets a swap skill, which gives the lookup by level both a hit and a
    /// miss.
    /// </summary>
    private static HeroFixture Leveled() => new(build: (f, set) =>
        new LeveledHeroStateMachine(f.Input, new HeroAnimation(null), f.Movement, f.Hero, f.Character, set, null),
        configure: (f, set) =>
        {
            for (var level = 1; level <= 3; level++)
            {
                set.ForwardMoves.Add(f.Slot(MoveOf(level), 100));
                set.ForwardDashes.Add(f.Slot(DashOf(level), 0.3f, new DashAction()));
                set.AirDashes.Add(f.Slot(new SkillId(1, SkillCategory.AirDash, 1, level), 0.3f, new DashAction()));
            }
            set.Swaps.Add(new SkillSlotConfig(new SkillId(1, SkillCategory.Swap, 1, 2)));
        });

    /// <summary>
    /// With no level selected there is no inner machine to forward to, so building, stepping and
    /// returning to Idle must do nothing, and the state name and description come back empty
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void Before_a_level_is_selected_nothing_runs_and_nothing_fails()
    {
        var f = Leveled();
        var machine = (LeveledHeroStateMachine)f.Machine;
        f.Machine.OnHeroBuilt();
        f.Step(5);
        f.Machine.ReturnToIdle();
        Assert.Null(machine.Current);
        Assert.Equal("", f.State);
        Assert.Equal("", f.Machine.StackDescription());
        Assert.False(f.Machine.Debug());
    }

    [Theory]
    [InlineData(1, typeof(LevelOneHeroStateMachine), typeof(DashState))]
    [InlineData(2, typeof(LevelTwoHeroStateMachine), typeof(LevelTwoDashState))]
    [InlineData(3, typeof(LevelThreeHeroStateMachine), typeof(DashState))]
    public void The_selected_level_runs_with_its_own_move_and_dash(int level, Type machineType, Type dashType)
    {
        var f = Leveled();
        var machine = (LeveledHeroStateMachine)f.Machine;
        // The level comes before Ready, because without a current machine the hero could not leave
        // Spawn. The transition to SKILL is likewise asked before Ready, while the level is still
        // in its spawn state.
        Select(machine, level);
        Assert.IsType(machineType, machine.Current);
        Assert.IsType(dashType, HeroFixture.CoreOf(machine.Current!.Machine().GetState(N.Dash)));
        Assert.True(machine.Current.Machine().CanTransitionTo(N.SKILL)); // a level's spawn may hand over to a skill
        f.Ready();
        f.Input.PressMove();
        f.Step();
        Assert.Equal(N.Run, f.State);
        Assert.Contains(MoveOf(level), f.Character.GetOngoingSkillIds());
    }

    [Fact]
    public void Only_the_selected_level_reacts_to_death_and_debug_reaches_every_level()
    {
        var f = Leveled();
        var machine = (LeveledHeroStateMachine)f.Machine;
        machine.SetDebug(true);
        machine.SelectLevel1();
        var levelOne = machine.Current!;
        f.Ready();
        machine.SelectLevel3();
        Assert.True(machine.Debug());
        // Both machines know the same hero, but level one has been deselected. Updating it by hand
        // leaves it in Idle, while the fixture's Step goes through the leveled machine to level
        // three, which enters Die.
        f.Hero.Die();
        levelOne.Update(HeroFixture.Frame);
        Assert.Equal(N.Idle, levelOne.CurrentStateName());
        f.Step();
        Assert.Equal(N.Die, f.State);
    }

    [Fact]
    public void The_swap_skill_is_found_by_level()
    {
        var f = Leveled();
        Assert.Equal(new SkillId(1, SkillCategory.Swap, 1, 2), LeveledHeroStateMachine.FindSwapSkill(f.Machine.SkillSet, 2)?.Id);
        Assert.Null(LeveledHeroStateMachine.FindSwapSkill(f.Machine.SkillSet, 1));
    }

    [Fact]
    public void An_asked_level_waits_for_idle_and_a_level_met_first_leaves_its_entrance_at_once()
    {
        var f = Leveled();
        var machine = (LeveledHeroStateMachine)f.Machine;
        machine.SelectLevel1();
        f.Ready();
        f.Input.PressMove();
        f.Step();
        Assert.Equal(N.Run, f.State);

        // The request is only remembered while the hero runs. Once ReturnToIdle has ended the run,
        // the next Step applies it, and the new level is in Idle within that same frame. The old
        // level's move skill must be gone by then, or it would go on beside the new one.
        machine.RequestLevel(2);
        f.Step(3);
        Assert.Equal(1, machine.Level); // running: the level is kept until the hero stands

        f.Input.ReleaseMove();
        f.Machine.ReturnToIdle(); // the run is over (the fixture's run skill lasts until stopped)
        f.Step();
        Assert.Equal(2, machine.Level);
        Assert.IsType<LevelTwoHeroStateMachine>(machine.Current);
        Assert.Equal(N.Idle, f.State);
        Assert.DoesNotContain(MoveOf(1), f.Character.GetOngoingSkillIds());
        f.Input.PressMove();
        f.Step();
        Assert.Equal(N.Run, f.State);
        Assert.Contains(MoveOf(2), f.Character.GetOngoingSkillIds());
        Assert.Throws<ArgumentOutOfRangeException>(() => machine.RequestLevel(4));
    }

    /// <summary>
    /// The borders lie at one third and two thirds of the pool: 33 of 100 is below a third and
    /// gives 1, 34 gives 2, and 67 gives 3. A full pool stays at 3 instead of opening a fourth
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(33, 1)]
    [InlineData(34, 2)]
    [InlineData(66, 2)]
    [InlineData(67, 3)]
    [InlineData(100, 3)]
    public void The_level_follows_the_share_of_the_aether_pool(int aether, int level) =>
        Assert.Equal(level, AetherHeroLevels.LevelOf(aether, 100));

    [Fact]
    public void The_aether_asks_for_the_level_from_the_first_gain_on()
    {
        var f = Leveled();
        var machine = (LeveledHeroStateMachine)f.Machine;
        var aether = new AetherComponent(90);
        AetherHeroLevels.Attach(machine, aether);
        Assert.Equal(1, machine.Level);
        f.Ready();
        // The pool holds 90 and starts empty. Gaining 60 makes exactly two thirds, which already
        // counts as level 3. Spending 40 leaves 20 of 90, below a third, so the level drops
        // straight to 1 without passing through 2. Each change takes effect on the next Step
        // because the hero is in Idle.
        aether.Gain(60);
        f.Step();
        Assert.Equal(3, machine.Level);
        Assert.True(aether.TrySpend(40));
        f.Step();
        Assert.Equal(1, machine.Level);
    }

    private static void Select(LeveledHeroStateMachine machine, int level)
    {
        if (level == 1) machine.SelectLevel1();
        else if (level == 2) machine.SelectLevel2();
        else machine.SelectLevel3();
    }
}
