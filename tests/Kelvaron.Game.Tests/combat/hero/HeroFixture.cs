/*
 * Drives a HeroStateMachine without an engine scene, using a real input buffer and a
 * StandingCharacter but simple in-memory versions of the hero and its movement. The HeroFixture
 * constructor registers each skill's frames through Slot, collects the slots in a HeroSkillSet and
 * builds the machine from them. Step then moves one shared clock, the machine, the character and
 * the buffer forward together. Tests call Ready first to get past the spawn, then press inputs,
 * step, and read State, Entered or the counters on Hero and Movement.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Hero;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Skills;
using KV.Skills.HeroInput;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace Kelvaron.Game.Tests.Combat.Hero;

internal sealed class FakeHero : IHero
{
    public SkillId? PendingResurrection { get; set; }
    public bool IsDown { get; set; }
    /// <summary>
    /// Starts with full charges; the refill methods restore these same numbers, so the two must
    /// change together.
    /// </summary>
    public int JumpCharges = 2, DashCharges = 1, JumpAttackCharges = 3, Jumps, Turns;
    public SkillId? LastSkill { get; set; }
    public event EventHandler<DiedEventArgs>? Died;
    public event EventHandler<CharacterStateChangedEventArgs>? CharacterStateChanged;
    public event EventHandler<RevivedEventArgs>? Revived;
    public bool HasJumpCharge() => JumpCharges > 0;
    /// <summary>
    /// Clamped at zero: consuming 3 from 2 charges leaves 0, not -1.
    /// </summary>
    public void ConsumeJumpCharge(int count) => JumpCharges = Math.Max(0, JumpCharges - count);
    public void ConsumeJumpAttackCharge(int count) => JumpAttackCharges = Math.Max(0, JumpAttackCharges - count);
    public bool HasJumpAttackCharge() => JumpAttackCharges > 0;
    public void RefillJumpAttackCharges() => JumpAttackCharges = 3;
    public void RefillJumpCharges() => JumpCharges = 2;
    public int JumpCount() => Jumps;
    public void CountJump() => Jumps++;
    public void ResetJumpCount() => Jumps = 0;
    public void ConsumeDashCharge() => DashCharges = Math.Max(0, DashCharges - 1);
    public void RefillDashCharges() => DashCharges = 1;
    /// <summary>
    /// Derived from the single dash charge: 0 while it is unspent, 1 once it is used.
    /// </summary>
    public int UsedDashCharges() => 1 - DashCharges;
    public bool HasDashCharge() => DashCharges > 0;
    public void TurnAround() => Turns++;
    public bool CanComboAttack() => true;
    public bool CanJumpAttack() => true;
    public bool CanDash() => true;
    public bool CanJump() => true;
    public void Die()
    {
        // Set before the event so that a Died handler already sees the hero as down.
        IsDown = true;
        Died?.Invoke(this, new DiedEventArgs());
    }
    /// <summary>
    /// The sender is null and the state travels as its integer value, so a handler has only the
    /// arguments to go by.
    /// </summary>
    public void ChangeState(CharacterState s) => CharacterStateChanged?.Invoke(null, new CharacterStateChangedEventArgs((int)s));
    /// <summary>
    /// Raises the event only; IsDown keeps its value until a test sets it.
    /// </summary>
    public void Revive() => Revived?.Invoke(this, new RevivedEventArgs());
}

internal sealed class FakeMovement : IHeroMovement
{
    public bool InAir;
    /// <summary>
    /// Records the direction of each Run call in order; ChangeDirection leaves no trace here.
    /// </summary>
    public List<Direction> Runs { get; } = new();
    public event EventHandler<DashFinishedEventArgs>? DashFinished;
    public event EventHandler<HeroLandedEventArgs>? Landed;
    public void Run(Direction direction, bool backward, bool mixingExempt) => Runs.Add(direction);
    public void ChangeDirection(Direction direction, bool backward, bool mixingExempt) { }
    public bool IsInMovingJump() => false;
    public bool IsInAir() => InAir;
    public void PrepareRun() { }
    public void Fall(float gravity) { }
    public void StopDash() { }
    public Vector2 LastVelocity() => Vector2.Zero;
    /// <summary>
    /// Leaves the air before raising anything, so handlers that ask IsInAir get false. Landing also
    /// reports a finished dash, after Landed.
    /// </summary>
    public void Land()
    {
        InAir = false;
        Landed?.Invoke(this, new HeroLandedEventArgs());
        DashFinished?.Invoke(this, new DashFinishedEventArgs(0));
    }
}

/// <summary>A hero of three combo steps on a standing character, stepped at 30 frames a second.</summary>
internal sealed class HeroFixture
{
    public const float Frame = 1f / 30f;

    public readonly FakeHero Hero = new();
    public readonly FakeMovement Movement = new();
    public readonly HeroInputBuffer Input;
    public readonly StandingCharacter Character;
    public readonly FrameConfigSkillFactory Factory = new();
    public readonly HeroStateMachine Machine;
    /// <summary>
    /// Names of the states entered, oldest first. The listener is added after the machine is built,
    /// so nothing from its construction appears.
    /// </summary>
    public readonly List<string> Entered = new();

    public static readonly SkillId Spawn = new("1_Spawn1_1"), Move = new("1_Move1_1"), Dash = new("1_Dash1_1"), AirDash = new("1_AirDash1_1"),
        Jump = new("1_Jump1_1"), Jump2 = new("1_Jump2_1"), Skill = new("1_Skill1_1"), Resurrect = new("1_Resurrect1_1");

    public static SkillId Combo(int i) => new($"1_NormalAttack{i}_1");

    /// <summary>Builds the machine from the fixture and its skill set; the base machine when absent.</summary>
    public delegate HeroStateMachine MachineBuilder(HeroFixture fixture, HeroSkillSet set);

    /// <summary>
    /// Combo steps last 0.6 s. Each accepts the next attack from comboInputStart to 0.5 s and can
    /// be cancelled from comboCancelStart on, so by default a press at 0.15 s is accepted before
    /// the cancel opens at 0.2 s.
    /// </summary>
    public HeroFixture(int comboSteps = 3, float comboInputStart = 0.1f, float comboCancelStart = 0.2f, MachineBuilder? build = null,
        bool withJump = true, Action<HeroFixture, HeroSkillSet>? configure = null)
    {
        Character = new StandingCharacter(Factory);
        // The lambda reads the time field on each call, so hold times follow the clock that Step
        // advances.
        Input = new HeroInputBuffer(() => Direction.Right, null, 0.3f, 0.3f, Direction.Right, () => time);
        Input.SetCharacter(Character);
        var set = new HeroSkillSet
        {
            ForwardMove = Slot(Move, lifetime: 100),
            ForwardDash = Slot(Dash, 0.3f, action: new DashAction()),
            AirDash = Slot(AirDash, 0.3f, action: new DashAction()),
        };
        if (withJump)
        {
            set.Jump = Slot(Jump, 0.5f, action: new JumpAction { height = 2, timeToPeak = 0.3f, timeToGround = 0.3f });
            set.SecondJump = Slot(Jump2, 0.5f, action: new JumpAction { height = 1, timeToPeak = 0.2f, timeToGround = 0.2f });
        }
        set.SpawnSkills.Add(Slot(Spawn, 0.2f));
        for (var i = 1; i <= comboSteps; i++)
        {
            var slot = Slot(Combo(i), 0.6f);
            set.Combo.Add(new SkillSlotConfig(slot.Id, slot.Frames,
                new InputWindow(new TimeWindow(comboInputStart, 0.5f), [InputKind.ComboAttack]), new CancelWindow(comboCancelStart, 0.6f)));
        }
        // The returned slots are dropped on purpose: these two skills are only made castable by id
        // and are not part of the set unless configure adds them.
        Slot(Skill, 0.5f);
        Slot(Resurrect, 0.3f);
        // Runs before the machine is built, so the machine is constructed from the changed set.
        configure?.Invoke(this, set);
        Machine = build?.Invoke(this, set) ?? new HeroStateMachine(Input, new HeroAnimation(null), Movement, Hero, Character, set, null);
        Machine.AddEnteredListener((_, to, _) => Entered.Add(to));
    }

    private float time;

    /// <summary>
    /// Makes a skill castable and returns its slot. Seconds become frames at 30 a second, rounded
    /// because a float product can fall just short: 0.3 s gives 9 frames and 0.5 s gives 15. An
    /// action, if given, fires on frame 0.
    /// </summary>
    public SkillSlotConfig Slot(SkillId id, float lifetime, BaseAction? action = null)
    {
        var frames = new SkillFrameConfig
        {
            lifetimeInSeconds = lifetime,
            stateExitFrame = (int)MathF.Round(lifetime * 30),
            channelingExitFrame = (int)MathF.Round(lifetime * 30),
            eventCollection = [new EventCollection { events = action is null ? [] : [Frames.At(0, action, "move")] }],
        };
        frames.SerializeEventCollection();
        Factory.Add(id, frames);
        Character.SetCastingRequirement(id, CastingRequirement.None());
        return new SkillSlotConfig(id, frames);
    }

    public string State => Machine.CurrentStateName();

    /// <summary>The core state inside a registered state's guards.</summary>
    public static IState CoreOf(IState state)
    {
        while (state is StateDecorator d) state = d.Inner();
        // Guards can wrap other guards, so the loop unwraps until it meets a state that is not a
        // decorator.
        return state;
    }

    /// <summary>One frame: states read the input, skills advance, then the buffer's timers.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first so the machine measures holds at this frame's time. The buffer
            // runs down last, which lets the machine see a press before its timer shrinks.
            time += Frame;
            Machine.Update(Frame);
            Character.Update(Frame);
            Input.Update(Frame);
            Input.EndFrame();
        }
    }

    /// <summary>Spawned and standing in Idle.</summary>
    public HeroFixture Ready()
    {
        // Eight frames are about 0.27 s, just past the 0.2 s spawn skill. The check below fails
        // loudly here rather than letting a test start from the wrong state.
        Machine.OnHeroBuilt();
        Step(8);
        if (State != HeroStateNames.Idle) throw new InvalidOperationException("Hero did not reach Idle: " + State);
        return this;
    }

    /// <summary>
    /// Releases only after a full frame, because a press and release between two steps would never
    /// be seen as held by the machine.
    /// </summary>
    public void TapAttack()
    {
        Input.PressAttack();
        Input.HoldAttack();
        Step();
        Input.ReleaseHoldAttack();
        Input.ReleaseAttack();
    }
}
