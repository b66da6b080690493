/*
 * Implements the hero's spawn, idle, run and dash states, each polled through Update by a
 * stack-based state machine. Spawn gives way to Idle, which stays at the bottom and pushes the
 * others on top of itself. Run and Dash replace themselves when an action follows and pop when
 * they simply end, so control falls back to the state below. Each casts its skill through
 * HeroSkills and uses the skill's progress to decide when to leave. Input requests, the hero's
 * permission checks and the states the machine knows decide which move comes next.
 */
using KV.Combat.Skills.Events.Actions;

namespace KV.Combat.Hero;

/// <summary>The entry animation, played as one of the spawn skills; hands over to "Idle" once it releases the hero.</summary>
public sealed class SpawnState : IState
{
    private readonly HeroAnimation animation;
    private readonly SkillCharacter character;
    private readonly List<SkillSlotConfig> spawnSkills;
    private Skill? spawnSkill;

    public SpawnState(HeroAnimation animation, SkillCharacter character, List<SkillSlotConfig> spawnSkills, Random? random = null)
    {
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        this.character = character;
        this.spawnSkills = spawnSkills;
        // An empty list is refused here because OnHeroBuilt draws an index below Count and would
        // have nothing to pick.
        if (spawnSkills is null || spawnSkills.Count == 0) throw new InvalidOperationException("Spawn skill is not equipped");
        // Drawn from the game's shared source, so a seeded run picks the same entrance.
        Rng = random ?? new Random(Kelvaron.Engine.GameRandom.Range(0, int.MaxValue));
    }

    private Random Rng { get; }

    public string Name => HeroStateNames.Spawn;

    /// <summary>The hero entity is built: cast one of the spawn skills at random.</summary>
    public void OnHeroBuilt() => spawnSkill = HeroSkills.Cast(character, spawnSkills[Rng.Next(spawnSkills.Count)]);

    /// <summary>
    /// Entering casts nothing, as the hero may not be built yet; the cast waits for OnHeroBuilt,
    /// and until then Update does nothing.
    /// </summary>
    public void Enter(bool resumed, string previousStateName) { }
    public void Exit() { }

    public void Update(float deltaTime, StateMachine machine)
    {
        if (spawnSkill is not null && spawnSkill.IsStateBindingFinish()) GuardedMove.Replace(machine, HeroStateNames.Idle);
    }
}

/// <summary>The resting state at the bottom of the stack.</summary>
public class IdleState : IState
{
    private readonly IHeroInput userInput;
    private readonly HeroAnimation animation;
    private readonly IHero hero;
    private readonly StateMachine stateMachine;

    public IdleState(StateMachine stateMachine, IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero)
    {
        this.stateMachine = stateMachine ?? throw new ArgumentNullException(nameof(stateMachine));
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        ArgumentNullException.ThrowIfNull(movement);
        this.hero = hero;
    }

    public string Name => HeroStateNames.Idle;
    public virtual string AttackStateName() => HeroStateNames.ComboAttack1;

    /// <summary>A character with no jump skill has no jump state: a jump press then does nothing, in any state.</summary>
    internal static bool HasJump(StateMachine machine) => machine.GetStates().ContainsKey(HeroStateNames.JumpFall);

    public void Enter(bool resumed, string previousStateName)
    {
        // A stick already held goes straight to Run, without starting the idle animation for a
        // moment in between.
        if (userInput.IsMoveRequested()) stateMachine.PushState(HeroStateNames.Run);
        else animation.PlayIdle();
    }

    public void Exit() { }

    /// <summary>
    /// The order of the tests is the priority: move, dash, jump, attack. A press whose condition
    /// fails, such as a dash while CanDash is false, is not consumed and lets the later tests run.
    /// An accepted press is consumed before the push, so it cannot trigger a second move when Idle
    /// resumes.
    /// </summary>
    public void Update(float deltaTime, StateMachine machine)
    {
        if (!animation.IsIdlePlaying()) animation.QueueIdle();
        if (userInput.IsMoveRequested()) machine.PushState(HeroStateNames.Run);
        else if (userInput.IsDashRequested() && hero.CanDash())
        {
            userInput.ConsumeDashRequest();
            machine.PushState(HeroStateNames.Dash);
        }
        else if (userInput.IsJumpRequested() && hero.CanJump() && HasJump(machine))
        {
            userInput.ConsumeJumpRequest();
            machine.PushState(HeroStateNames.JumpFall);
        }
        else if (userInput.IsAttackRequested())
        {
            userInput.ConsumeAttackRequest();
            machine.PushState(AttackStateName());
        }
    }
}

/// <summary>A move skill that lasts while the stick is held.</summary>
public sealed class RunState : IState
{
    private readonly IHeroInput userInput;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig forward;
    private readonly SkillSlotConfig? backward;
    private Skill? moveSkill;
    private bool hasSkill;

    public RunState(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        SkillSlotConfig forward, SkillSlotConfig? backward)
    {
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentNullException.ThrowIfNull(movement);
        this.hero = hero;
        this.character = character;
        this.forward = forward;
        this.backward = backward;
    }

    public string Name => HeroStateNames.Run;
    public string AttackStateName() => HeroStateNames.ComboAttack1;

    public void Enter(bool resumed, string previousStateName)
    {
        // The direction is read only on entry, so one run keeps one skill. With no backward skill
        // equipped nothing is cast, and the next Update pops the state.
        var slot = userInput.IsMovingBackward() ? backward : forward;
        hasSkill = slot is not null;
        moveSkill = slot is null ? null : HeroSkills.Cast(character, slot);
    }

    public void Exit()
    {
        if (hasSkill) HeroSkills.StopSkill(character, moveSkill);
    }

    public void Update(float deltaTime, StateMachine machine)
    {
        // The stick is not read here: the run ends when the move skill reports that it is
        // finished. The hasSkill test must come first, since moveSkill is null without a slot.
        if (!hasSkill || moveSkill!.IsFinish())
        {
            machine.PopState();
            return;
        }
        string next;
        if (userInput.IsDashRequested() && hero.CanDash())
        {
            userInput.ConsumeDashRequest();
            next = HeroStateNames.Dash;
        }
        else if (userInput.IsJumpRequested() && hero.CanJump() && IdleState.HasJump(machine)) next = HeroStateNames.JumpFall;
        else if (userInput.IsAttackRequested())
        {
            HeroSkills.StopSkill(character, moveSkill);
            machine.ReplaceState(AttackStateName());
            return;
        }
        else return;
        // The move skill is stopped before the switch, so it is no longer running when the next
        // state casts its own. Replacing rather than pushing takes Run off the stack, so a later
        // pop leads to Idle and not back into a finished run.
        HeroSkills.StopSkill(character, moveSkill);
        machine.ReplaceState(next);
    }
}

/// <summary>A dash skill on the ground or in the air; may hand over to a jump, a dash attack or the combo.</summary>
public class DashState : IState
{
    private readonly IHeroInput userInput;
    private readonly HeroAnimation animation;
    private readonly IHeroMovement movement;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig? forward, air, backward;
    private readonly List<SkillSlotConfig>? dashAttacks;
    private readonly string[] airEntryNames;
    private float elapsed;
    private Skill? dashSkill;
    private SkillSlotConfig? chosen;
    private float blendTime;
    private float channelingDuration;
    private bool fallLoopStarted;
    private bool hasSkill;
    private bool fromCombo;
    /// <summary>
    /// Unlike the other flags it is not cleared by Exit, so it can still be read through Turned()
    /// after the dash has popped; the next Enter resets it.
    /// </summary>
    private bool turned;

    public DashState(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        SkillSlotConfig? forward, SkillSlotConfig? air, SkillSlotConfig? backward, IEnumerable<string> jumpAttackNames,
        List<SkillSlotConfig>? dashAttacks)
    {
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.hero = hero;
        this.character = character;
        this.forward = forward;
        this.air = air;
        this.backward = backward;
        this.dashAttacks = dashAttacks;
        airEntryNames = new[] { HeroStateNames.JumpFall, HeroStateNames.Fall }.Concat(jumpAttackNames).ToArray();
    }

    public string Name => HeroStateNames.Dash;
    public bool HasDashAttacks => dashAttacks is { Count: > 0 };
    public bool Turned() => turned;

    public void Enter(bool resumed, string previousStateName)
    {
        turned = false;
        // Remembers that the dash interrupted a combo, so that an attack press can pop back to
        // that combo instead of starting again at ComboAttack1.
        fromCombo = !resumed && previousStateName.Contains("ComboAttack", StringComparison.Ordinal);
        // Coming from a jump, fall or jump attack is not enough for the air dash; the hero must
        // also still be off the ground. After landing, the backward or forward slot is used. A
        // missing backward skill falls back to forward, but a missing air skill leaves chosen
        // null, and Update then pops without a dash.
        if (airEntryNames.Contains(previousStateName) && !character.IsOnGround()) chosen = air;
        else if (userInput.IsMovingBackward() && backward is not null) chosen = backward;
        else chosen = forward;
        if (chosen is null)
        {
            hasSkill = false;
            return;
        }
        hasSkill = true;
        dashSkill = HeroSkills.Cast(character, chosen);
        if (chosen.Frames is { } frames)
        {
            blendTime = HeroSkills.FirstAction<DashAction>(chosen).action.blendTime;
            channelingDuration = frames.ChannelingDuration(frames.scaleTime);
        }
    }

    /// <summary>
    /// Enter does not reset elapsed or fallLoopStarted, so the next dash relies on this cleanup to
    /// time its own fall loop.
    /// </summary>
    public void Exit()
    {
        fallLoopStarted = false;
        elapsed = 0;
        fromCombo = false;
    }

    public void Update(float deltaTime, StateMachine machine)
    {
        elapsed += deltaTime;
        if (!hasSkill)
        {
            machine.PopState();
            return;
        }
        // Starts the fall loop early enough for the blend to be over when channeling ends: with a
        // channeling time of 0.5 s and a blend of 0.1 s, it begins once elapsed passes 0.4 s. The
        // flag keeps it to one start per dash.
        if (movement.IsInAir() && channelingDuration < elapsed + blendTime && !fallLoopStarted)
        {
            fallLoopStarted = true;
            animation.CrossfadeJumpFallLoop(0.1f);
        }
        // While the skill still binds the hero, only these follow-ups can cut the dash short, in
        // this order: jump, ground attack, then a turn if the stick points against the facing, or
        // else a jump attack. In the air, a stick held against the facing therefore wins over an
        // attack press.
        if (!dashSkill!.IsStateBindingFinish())
        {
            if (userInput.IsJumpRequested() && hero.HasJumpCharge() && IdleState.HasJump(machine))
            {
                machine.ReplaceState(HeroStateNames.JumpFall);
                // Exit keeps dashSkill, so it can still be stopped after the switch. A skill past
                // its channeling is left to finish by itself.
                if (!dashSkill.IsChannelingFinish()) HeroSkills.StopSkill(character, dashSkill);
            }
            else if (userInput.IsAttackRequested() && !movement.IsInAir() && hero.CanComboAttack())
            {
                if (!dashSkill.IsChannelingFinish()) HeroSkills.StopSkill(character, dashSkill);
                // An air dash that lands is not the forward one either: without a backward dash attack equipped it
                // goes on as a forward dash would.
                if (!ReferenceEquals(chosen, forward) && machine.IsDefined(HeroStateNames.BackwardDashAttack1)) machine.ReplaceState(HeroStateNames.BackwardDashAttack1);
                else if (HasDashAttacks) machine.ReplaceState(HeroStateNames.DashAttack1);
                else if (fromCombo) machine.PopState();
                else machine.ReplaceState(HeroStateNames.ComboAttack1);
            }
            else if (!userInput.IsDirectionAgainstFacing()) TryJumpAttack(machine);
            else
            {
                // The facing is flipped before the pop, so the state below resumes with the hero
                // already turned.
                if (character.FacingDirection() == Direction.Right) character.SetFacingDirectionToLeft();
                else character.SetFacingDirectionToRight();
                turned = true;
                machine.PopState();
                if (!dashSkill.IsChannelingFinish()) HeroSkills.StopSkill(character, dashSkill);
            }
            return;
        }
        // The binding is over but the skill may still be playing. A held stick cuts that remainder
        // off; without one it plays on while the state below takes over.
        if (userInput.IsMoveRequested()) HeroSkills.StopSkill(character, dashSkill);
        machine.PopState();
    }

    /// <summary>
    /// Update calls this only after a dash skill was cast, which the use of dashSkill below depends
    /// on. A hero without a JumpAttack1 state keeps dashing, as does one lacking permission or a
    /// charge.
    /// </summary>
    public virtual void TryJumpAttack(StateMachine machine)
    {
        if (!userInput.IsAttackRequested() || !movement.IsInAir() || !hero.CanJumpAttack() || !hero.HasJumpAttackCharge()) return;
        if (!HeroSkills.HasState(machine, HeroStateNames.JumpAttack1)) return;
        machine.ReplaceState(HeroStateNames.JumpAttack1);
        if (!dashSkill!.IsChannelingFinish()) HeroSkills.StopSkill(character, dashSkill);
    }
}
