/*
 * Tests the path from a key press to a request the hero can act on: the input buffer, its timed
 * slots, the combo sequence, simulated input, the combo counter and the late system that runs
 * buffers down. Two clocks matter for the buffer. Update shortens its windows and held flags,
 * while attack hold time is read from the clock function handed to the constructor. A buffer needs
 * SetCharacter before it takes presses, because the character's state decides whether a press is
 * buffered or merely held.
 */
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Hero;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Skills;
using KV.Skills.HeroInput;
using Xunit;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace Kelvaron.Game.Tests.Combat.Hero;

public class HeroInputBufferTests
{
    /// <summary>
    /// The clock handed to the buffer. Tests set it by hand, and Advance does not move it.
    /// </summary>
    private float now;
    private readonly StandingCharacter character = new(new FrameConfigSkillFactory());

    /// <summary>
    /// Uses the same limit for both hold settings, faces right, and attaches the shared character
    /// so that presses are accepted.
    /// </summary>
    private HeroInputBuffer Buffer(float hold = 0.5f)
    {
        var b = new HeroInputBuffer(() => Direction.Right, null, hold, hold, Direction.Right, () => now);
        b.SetCharacter(character);
        return b;
    }

    private static void Advance(HeroInputBuffer b, float seconds, float step = 0.05f)
    {
        // The small tolerance stops rounding from adding an extra step: 0.25 s in steps of 0.05 s
        // is five updates, not six.
        for (var t = 0f; t < seconds - 1e-4f; t += step) b.Update(step);
    }

    [Fact]
    public void A_dash_pressed_during_a_stagger_stays_buffered_for_its_window()
    {
        // A hold limit of 10 s rules out the held flag as the cause of the expiry. The dash is
        // still there after 0.25 s and gone by 0.35 s, so it is the slot's own window that ends.
        var b = Buffer(hold: 10f);
        character.ChangeToState(CharacterState.Stagger);
        b.PressDash();
        b.ReleaseDash();
        character.ChangeToState(CharacterState.Default);
        Advance(b, 0.25f);
        Assert.True(b.IsDashRequested());
        Advance(b, 0.1f);
        Assert.False(b.IsDashRequested());
    }

    [Fact]
    public void In_default_state_a_press_is_only_its_held_flag_for_the_hold_seconds()
    {
        // With a 0.3 s limit the jump survives 0.25 s and ends at 0.3 s. Consuming a request ends
        // it at once, without waiting for the limit.
        var b = Buffer(hold: 0.3f);
        b.PressJump();
        Advance(b, 0.25f);
        Assert.True(b.IsJumpRequested());
        Advance(b, 0.05f);
        Assert.False(b.IsJumpRequested());
        b.PressDash();
        b.ConsumeDashRequest();
        Assert.False(b.IsDashRequested());
    }

    [Fact]
    public void Attack_request_holds_only_from_press_to_release()
    {
        var b = Buffer();
        // A stunned character makes the press go to the buffer slot, which is what lets the slot
        // outlive the release below.
        character.ChangeToState(CharacterState.Stun);
        b.PressAttack();
        b.HoldAttack();
        Assert.True(b.IsAttackRequested());
        b.ReleaseAttack();
        Assert.False(b.IsAttackRequested()); // slot 3 still active, the generation check refuses it
        b.PressAttack();
        Assert.True(b.IsAttackRequested());
    }

    [Fact]
    public void Attack_hold_time_counts_from_the_press_in_engine_time()
    {
        var b = Buffer();
        Assert.False(b.TryGetAttackHoldTime(out _));
        // Only the clock moves here and Update is never called, so 1.4 - 1 = 0.4 s must come from
        // the stored press time. Before a press and after a release there is no hold time to give.
        now = 1f;
        b.PressAttack();
        Assert.True(b.IsAttackHeld());
        now = 1.4f;
        Assert.True(b.TryGetAttackHoldTime(out var held));
        Assert.Equal(0.4f, held, 4);
        b.ReleaseAttack();
        Assert.False(b.TryGetAttackHoldTime(out _));
        // A second release without a press in between must leave the attack simply not held.
        b.ReleaseAttack();
        Assert.False(b.IsAttackHeld());
    }

    [Fact]
    public void Requested_skill_reads_the_slot_payload_after_a_clear_until_its_window_ends()
    {
        var b = Buffer();
        var id = new SkillId("1_Skill1_1");
        b.RequestSkill(id);
        // Clearing acts as letting the button go: the slot keeps its id and runs on, still
        // answering at 0.15 s but not at 0.25 s. Consuming, tried last, drops the id immediately.
        b.ClearSkillRequest();
        Advance(b, 0.15f);
        Assert.True(b.IsSkillRequested());
        Assert.Equal(id, b.RequestedSkill());
        Advance(b, 0.1f);
        Assert.False(b.IsSkillRequested());
        b.RequestSkill(id);
        b.ConsumeSkillRequest();
        Assert.Null(b.RequestedSkill());
    }

    [Fact]
    public void A_skill_request_is_held_until_its_button_is_let_go_or_a_cast_takes_it_and_its_short_buffer_does_not_count()
    {
        var b = Buffer();
        var id = new SkillId("1_Skill4_1");
        b.RequestSkill(id);
        // One second is twice this buffer's 0.5 s hold limit, so unlike a jump or dash, a held
        // skill does not time out.
        Advance(b, 1f);
        Assert.True(b.IsSkillHeld());
        Assert.Equal(id, b.HeldSkillId());

        // From here the test goes through the three ways a hold ends: letting the button go, a
        // cast consuming the request, and a reset of held inputs.
        b.ClearSkillRequest();
        Assert.False(b.IsSkillHeld());
        Assert.Null(b.HeldSkillId());
        b.RequestSkill(id);
        b.ClearSkillRequest();
        Assert.True(b.IsSkillRequested(), "a release keeps the request's short buffer");
        Assert.False(b.IsSkillHeld());

        b.RequestSkill(id);
        b.ConsumeSkillRequest();
        Assert.False(b.IsSkillHeld());
        b.RequestSkill(id);
        b.ResetHeldInputs();
        Assert.False(b.IsSkillHeld());
    }

    [Fact]
    public void Disabled_buffer_ignores_presses_but_still_refuses_an_empty_skill()
    {
        var b = Buffer();
        // Disabling drops presses and direction changes, so the direction stays Right. The null
        // check comes before the enabled check, which is why the last call still throws.
        b.Enabled = false;
        b.PressDash();
        b.PressMove();
        b.SetDirection(Direction.Left, true);
        Assert.False(b.IsDashRequested());
        Assert.False(b.IsMoveRequested());
        Assert.Equal(Direction.Right, b.Direction());
        Assert.Equal("Null skill id", Assert.Throws<ArgumentException>(() => b.RequestSkill(null)).Message);
    }

    [Fact]
    public void A_monster_cast_by_id_starts_its_skill_slot_when_its_driver_takes_commands_and_is_ignored_otherwise()
    {
        var b = Buffer();
        // CastSkill ends in the same skill slot that RequestSkill fills, so the id can be read
        // back through RequestedSkill.
        var guardBreak = new KV.Config.SkillId("50000_GuardBreak1_1");
        KV.Combat.Input.MonsterInput.CastSkill(b, guardBreak);
        Assert.True(b.IsSkillRequested());
        Assert.Equal(guardBreak, b.RequestedSkill());

        var off = Buffer();
        off.Enabled = false;
        KV.Combat.Input.MonsterInput.CastSkill(off, guardBreak);
        Assert.False(off.IsSkillRequested());
        // A null id is reported even by a buffer that would have ignored a valid one.
        Assert.Equal("Null skill id", Assert.Throws<ArgumentException>(() => KV.Combat.Input.MonsterInput.CastSkill(off, null)).Message);
    }

    /// <summary>
    /// The buffer faces Right in these rows. Up counts as against it as well, so the check is not
    /// just left versus right.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, true)]
    [InlineData(Direction.Left, true)]
    [InlineData(Direction.Right, false)]
    public void Direction_against_facing(Direction d, bool against)
    {
        var b = Buffer();
        b.SetDirection(d, false);
        Assert.Equal(against, b.IsDirectionAgainstFacing());
    }

    [Fact]
    public void Before_the_character_is_known_nothing_is_buffered()
    {
        // SetCharacter is left out on purpose; both calls must pass quietly and leave no request
        // behind.
        var b = new HeroInputBuffer(() => Direction.Right, null, 0f, 0f, Direction.Right, () => 0);
        b.PressDash();
        b.ReleaseDash();
        Assert.False(b.IsDashRequested());
    }
}

public class InputBlocksTests
{
    [Fact]
    public void Slot_stays_active_for_exactly_its_duration_then_clears_its_value_a_frame_later()
    {
        // Two updates of 0.15 s reach exactly 0.3 s and the slot is still active, since it ends
        // only once the duration is exceeded. The next 0.01 s ends it but leaves the value
        // readable, and one more update clears that.
        var slot = new InputBufferSlot(0.3f);
        Assert.False(slot.IsActive);
        slot.Start();
        slot.Value = "x";
        slot.Update(0.15f);
        slot.Update(0.15f);
        Assert.True(slot.IsActive);
        slot.Update(0.01f);
        Assert.False(slot.IsActive);
        Assert.Equal("x", slot.Value);
        slot.Update(0.01f);
        Assert.Null(slot.Value);
    }

    [Fact]
    public void Combo_sequence_wraps_both_ways_and_seeks()
    {
        // The null entry is skipped, so the sequence is A, B, C. From C, Advance wraps to A and
        // StepBack returns to C. Seeking the unknown D reports false and leaves the position
        // alone.
        var s = new ComboSequence().Add("A").Add(null).Add("B").Add("C");
        Assert.Equal(3, s.Count);
        Assert.True(s.SeekTo("C"));
        Assert.Equal("A", s.Advance());
        Assert.Equal("C", s.StepBack());
        Assert.False(s.SeekTo("D"));
        Assert.Equal("C", s.Current());
        s.Reset();
        Assert.Equal("A", s.Current());
        // With no entries there is nothing to wrap to, so all three calls throw instead of
        // returning null.
        var empty = new ComboSequence();
        Assert.Throws<ArgumentOutOfRangeException>(empty.Current);
        Assert.Throws<ArgumentOutOfRangeException>(empty.Advance);
        Assert.Throws<ArgumentOutOfRangeException>(empty.StepBack);
    }

    /// <summary>
    /// Durations count frames at 30 a second: 15 frames is 0.5 s, so 0.49 s is too early and 0.5 s
    /// releases. A duration of 0 is finished by the first update, however small.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.001f, true)]
    [InlineData(15f, 0.49f, false)]
    [InlineData(15f, 0.5f, true)]
    public void Input_simulation_releases_after_its_duration_in_frames(float frames, float after, bool released)
    {
        var b = new HeroInputBuffer(() => Direction.Right, null, 0, 0, Direction.Right, () => 0);
        var sim = new InputSimulation(new InputAction { duration = frames, id = "1_Skill2_1", skipTime = 0.4f }, b);
        // The skip time is available as soon as the simulation is constructed and disappears when
        // it finishes.
        Assert.True(b.TryGetSkipTime(out var skip));
        Assert.Equal(0.4f, skip);
        sim.Update(after);
        Assert.Equal(released, sim.IsFinished());
        Assert.Equal(!released, b.TryGetSkipTime(out _));
    }

    [Fact]
    public void Interrupted_simulation_is_finished_and_leaves_the_skill_pressed()
    {
        var b = new HeroInputBuffer(() => Direction.Right, null, 0, 0, Direction.Right, () => 0);
        var sim = new InputSimulation(new InputAction { duration = 30, id = "1_Skill2_1" }, b);
        // Interrupting marks the simulation finished without releasing the skill. The 5 s update,
        // well past the 1 s duration, does nothing more, so the request stays on the buffer.
        sim.Interrupt();
        Assert.True(sim.IsFinished());
        sim.Update(5f);
        Assert.Equal(new SkillId("1_Skill2_1"), b.RequestedSkill());
        Assert.False(b.TryGetSkipTime(out _));
    }
}

public class ComboTrackingTests
{
    /// <summary>
    /// Collects every count the system reports, in order, so tests can compare the whole history,
    /// including the 0 that marks an end.
    /// </summary>
    private static (EntityWorld world, Entity hero, ComboTrackingSystem system, List<int> counts) Make()
    {
        var world = new EntityWorld();
        var system = new ComboTrackingSystem();
        world.SystemManager.SetSystem(system, GameLoopType.Update, ComboTrackingSystem.UpdateLayer);
        var hero = world.CreateEntity();
        hero.AddComponent(new ComboTracker());
        var counts = new List<int>();
        system.AddComboListener((_, n) => counts.Add(n));
        return (world, hero, system, counts);
    }

    [Fact]
    public void Hits_inside_the_window_build_one_combo_and_a_gap_ends_it()
    {
        var (_, hero, system, counts) = Make();
        system.OnHit(hero);
        // 29 steps are 2.9 s, inside the window. Two such gaps add up to 5.8 s and the combo still
        // grows, which shows that a hit restarts the window. The later 31 steps, 3.1 s, end it.
        for (var i = 0; i < 29; i++) system.Step(hero, 0.1f);
        system.OnHit(hero);
        for (var i = 0; i < 29; i++) system.Step(hero, 0.1f);
        system.OnHit(hero);
        Assert.Equal([1, 2, 3], counts);
        for (var i = 0; i < 31; i++) system.Step(hero, 0.1f);
        system.OnHit(hero);
        Assert.Equal([1, 2, 3, 0, 1], counts);
        Assert.Equal(3, hero.GetComponent<ComboTracker>()!.BestCombo);
    }

    [Fact]
    public void A_break_ends_the_combo_at_the_next_update_and_keeps_the_best()
    {
        var (_, hero, system, counts) = Make();
        system.OnHit(hero);
        system.OnHit(hero);
        hero.GetComponent<ComboTracker>()!.BreakCombo();
        // A step of 0.016 s is far too short for a timeout, so the 0 can only come from the break.
        system.Step(hero, 0.016f);
        Assert.Equal([1, 2, 0], counts);
        Assert.Equal(2, hero.GetComponent<ComboTracker>()!.BestCombo);
        // A hit without an entity is ignored: the listener has still been called three times.
        system.OnHit(null);
        Assert.Equal(3, counts.Count);
    }
}

/// <summary>The late pass that runs the hero controllers' buffers down, in a world of three fighters.</summary>
public class HeroInputBufferSystemTests
{
    private const float Frame = 1f / 30f;

    private sealed class Fighter
    {
        public required Entity Entity;
        public required HeroInputBuffer Buffer;
        public required StandingCharacter Character;
    }

    /// <summary>
    /// Builds three enabled fighters, each with its own buffer, all run down by one system in the
    /// late pass. The first is never pressed and shows that an idle buffer stays at rest.
    /// </summary>
    private static (EntityWorld world, List<Fighter> fighters) Make()
    {
        var world = new EntityWorld();
        world.SystemManager.SetSystem(new HeroInputBufferSystem(), GameLoopType.LateUpdate, HeroInputBufferSystem.LateLayer);
        var fighters = new List<Fighter>();
        for (var i = 0; i < 3; i++)
        {
            var character = new StandingCharacter(new FrameConfigSkillFactory());
            var buffer = new HeroInputBuffer(() => Direction.Right, null, 0.3f, 0.3f, Direction.Right, () => 0f);
            buffer.SetCharacter(character);
            // The machine is never built here (its parts never report ready): the pass only needs the controller's input.
            var movement = (KV.Movement.CharacterMovement)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(KV.Movement.CharacterMovement));
            var entity = world.CreateEntity();
            entity.AddComponent(new HeroController(entity, buffer, new HeroAnimation(null), movement, character, new HeroSkillSet(), new Kelvaron.Engine.Promise()));
            entity.Enable();
            fighters.Add(new Fighter { Entity = entity, Buffer = buffer, Character = character });
        }
        return (world, fighters);
    }

    private static void Run(EntityWorld world, float seconds)
    {
        // The tolerance keeps the frame count exact: 0.5 s gives 15 late updates and one Frame
        // gives one.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) world.LateUpdate(Frame);
    }

    /// <summary>
    /// These texts select the branch in Press. The last one lands in its default branch, as would a
    /// misspelt one.
    /// </summary>
    public static TheoryData<string> Presses => new() { "jump", "dash", "move while staggered", "skill", "jump again after a consumed one" };

    /// <summary>
    /// Makes the press and returns a query instead of a value, so the test can ask again after time
    /// has passed.
    /// </summary>
    private static Func<bool> Press(string press, Fighter f)
    {
        switch (press)
        {
            case "jump":
                f.Buffer.PressJump();
                return f.Buffer.IsJumpRequested;
            case "dash":
                f.Buffer.PressDash();
                return f.Buffer.IsDashRequested;
            case "move while staggered":
                // Pressed while staggered and released again, the move lives only in the buffer
                // slot, whose window is then the thing being tested.
                f.Character.ChangeToState(CharacterState.Stagger);
                f.Buffer.PressMove();
                f.Buffer.ReleaseMove();
                f.Character.ChangeToState(CharacterState.Default);
                return f.Buffer.IsMoveRequested;
            case "skill":
                f.Buffer.RequestSkill(new SkillId("1_Skill1_1"));
                // Letting go leaves only the slot's short window, because a held skill would not
                // run down.
                f.Buffer.ClearSkillRequest();
                return () => f.Buffer.RequestedSkill() is not null;
            default:
                f.Buffer.PressJump();
                // Nothing is left to ask about after the consume, so the query is a constant
                // false; the test replaces it with a fresh jump before checking.
                f.Buffer.ConsumeJumpRequest();
                return () => false;
        }
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_runs_down_in_its_window_and_not_while_its_fighter_is_disabled(string press)
    {
        var (world, fighters) = Make();
        var (held, disabled) = (fighters[1], fighters[2]);
        var heldRequested = Press(press, held);
        var disabledRequested = Press(press, disabled);
        disabled.Entity.Disable();
        if (press == "jump again after a consumed one")
        {
            // One late update separates the consumed jump from the new one. Disabling the entity
            // stops only the run-down, so the disabled fighter's buffer still accepts this press.
            Run(world, Frame);
            heldRequested = Press("jump", held);
            disabledRequested = Press("jump", disabled);
        }
        Assert.True(heldRequested());

        // Half a second outlasts both the 0.3 s hold limit and the slot windows, so an enabled
        // fighter's request has to be gone.
        Run(world, 0.5f);
        Assert.False(heldRequested());
        // A disabled fighter's buffer stands still, as its other systems do; enabled, it runs down from where it was.
        Assert.True(disabledRequested());
        disabled.Entity.Enable();
        Run(world, 0.5f);
        Assert.False(disabledRequested());
        // Covers all three fighters, so no timer may be left running in any buffer, even one the
        // queries above do not look at.
        Assert.True(fighters.All(f => f.Buffer.IsAtRest));
    }
}
