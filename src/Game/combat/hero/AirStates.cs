/*
 * Runs the hero's time in the air as two states: one that starts or resumes a jump, and one that
 * only falls. Both listen for the landing on entry, then each frame steer the hero and check for a
 * jump, dash or air attack. They leave by replacing themselves, by pushing a state on top, or by
 * popping once the hero is down. A state pushed on top hands back through Enter with resumed set,
 * and Enter then checks whether the hero is still in the air. Reset clears the flags of one visit
 * and drops the landing handler, so Enter can rely on their defaults.
 */
using KV.Combat.Animations;
using KV.Combat.Skills.Events.Actions;

namespace KV.Combat.Hero;

/// <summary>A jump from take-off to landing: the first jump, a second jump, or a super jump out of a dash.</summary>
public class JumpFallState : IState
{
    /// <summary>
    /// Seconds after a take-off from the ground before another jump press is acted on; a jump begun
    /// in the air has no such wait.
    /// </summary>
    private const float SecondJumpLock = 0.2f;

    /// <summary>
    /// Looked up by membership only, to tell whether the hero's last skill was an air attack that
    /// earns the landing clip.
    /// </summary>
    private static readonly SkillId[] AirAttackSkills =
    [
        new(1, SkillCategory.AirAttack, 1, 1), new(1, SkillCategory.AirAttack, 2, 1), new(1, SkillCategory.AirAttack, 3, 1),
        new(1, SkillCategory.AirAttack, 1, 2), new(1, SkillCategory.AirAttack, 2, 2),
    ];

    private readonly IHeroInput userInput;
    private readonly HeroAnimation animation;
    private readonly IHeroMovement movement;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig jump;
    private readonly SkillSlotConfig? secondJump, superJump, fall;
    private readonly string[] cancelAnimations;
    private readonly float apexLead;
    private float apexTime, elapsed, landingGuard;
    private bool waitingForApex, apexPassed, jumpAnimationOver, falling, landed, enteredByBack, leaveAtOnce, fromDash, fromDashAttack,
        cancelAnimationPlaying, fallLoopStarted, startedOnGround = true, jumpAnimationSeen;
    private int updateCount;
    /// <summary>
    /// Enter is not given the machine, so this is null until the first Update has run, and PopFrom
    /// has to accept that.
    /// </summary>
    private StateMachine? stateMachine;
    private SkillSlotConfig? current;
    private Skill? jumpSkill;

    public JumpFallState(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, SkillSlotConfig jump, SkillSlotConfig? secondJump,
        SkillSlotConfig? superJump, SkillSlotConfig? fall, IHero hero, SkillCharacter character, string[]? cancelAnimations = null, float apexLead = 0)
    {
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
        this.character = character;
        this.jump = jump;
        this.secondJump = secondJump;
        this.superJump = superJump;
        this.fall = fall;
        this.cancelAnimations = cancelAnimations ?? [];
        // A lead of zero or less is replaced by 0.05 seconds.
        this.apexLead = apexLead > 0 ? apexLead : 0.05f;
    }

    public string Name => HeroStateNames.JumpFall;
    /// <summary>
    /// A subclass can return false to let the jump's skill run on into the air attack.
    /// </summary>
    public virtual bool StopsJumpSkillOnAction() => true;
    protected bool EnteredByBack => enteredByBack;

    public void Enter(bool resumed, string previousStateName)
    {
        movement.Landed += landedHandler ??= OnLanded;
        enteredByBack = resumed;
        fromDash = previousStateName == HeroStateNames.Dash && !resumed;
        fromDashAttack = previousStateName.Contains("DashAttack", StringComparison.Ordinal);
        // Read before the jump is cast, while the character still stands where it took off from.
        startedOnGround = character.IsOnGround();
        if (resumed)
        {
            landed = false;
            waitingForApex = false;
            // On return the rise counts as finished, which lets the next Update start the fall
            // loop straight away.
            apexPassed = jumpAnimationOver = falling = true;
            if (movement.IsInAir())
            {
                // Gravity is taken from the jump that brought the hero up: the plain slot at a
                // count of one, otherwise the second jump's, or the plain one where that is not
                // equipped.
                current = hero.JumpCount() == 1 ? jump : secondJump ?? jump;
                movement.Fall(HeroSkills.Gravity(HeroSkills.FirstAction<JumpAction>(current).action));
                if (fall is not null) HeroSkills.Cast(character, fall);
            }
            else
            {
                // The hero landed while another state was on top. The pop itself waits until the
                // end of Enter.
                leaveAtOnce = true;
                if (previousStateName.Contains("JumpAttack", StringComparison.Ordinal) && hero.LastSkill is { } last && AirAttackSkills.Contains(last))
                {
                    // A clip that fails to play is logged and must not keep the state from
                    // leaving.
                    try { animation.PlayAnimation("JumpFall2Idle", 1, AnimationPlayMode.Crossfade, 0.2f); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
        else
        {
            // Counted before the slot is chosen, so a count of one below means that this is the
            // first jump.
            hero.CountJump();
            // Out of a dash the jump is the super jump, or the plain jump where none is equipped.
            if (fromDash) current = superJump ?? jump;
            else if (hero.JumpCount() == 1 && character.IsOnGround()) current = jump;
            else
            {
                current = secondJump ?? jump;
                // An air jump with a slot of its own is counted twice, one that reuses the plain
                // slot once.
                if (!ReferenceEquals(current, jump)) hero.CountJump();
            }
            var (action, at) = HeroSkills.FirstAction<JumpAction>(current);
            // Without this the same press would still be pending in Update, where a jump begun in
            // the air could at once trigger the next one.
            userInput.ConsumeJumpRequest();
            apexTime = action.timeToPeak;
            // The start time of the jump action; landings reported up to then are ignored.
            landingGuard = at;
            waitingForApex = true;
            // A jump out of a dash keeps the dash running, any other ends it before the cast.
            if (!fromDash) character.StopDash();
            jumpSkill = HeroSkills.Cast(character, current);
        }
        cancelAnimationPlaying = cancelAnimations.Any(animation.IsPlaying);
        Steer(false);
        if (leaveAtOnce) PopFrom(stateMachine);
    }

    public void Exit() => Reset();

    public virtual void Update(float deltaTime, StateMachine machine)
    {
        stateMachine ??= machine;
        updateCount++;
        Steer(false);
        elapsed += deltaTime;
        if (waitingForApex)
        {
            // The fall begins slightly before the peak: with a peak at 0.4 and a lead of 0.05 it
            // starts at about 0.35 seconds.
            if (apexTime <= elapsed + apexLead)
            {
                falling = apexPassed = true;
                waitingForApex = false;
            }
        }
        // The jump's own clip is over once it has been seen playing and plays no more.
        if (!jumpAnimationOver)
        {
            if (IsJumpAnimationPlaying()) jumpAnimationSeen = true;
            else if (jumpAnimationSeen) jumpAnimationOver = true;
        }
        // The fall loop needs both the peak behind it and the jump clip finished, so neither is
        // cut short, and the flag makes it start once per visit.
        if (falling && jumpAnimationOver && !fallLoopStarted && !landed)
        {
            fallLoopStarted = true;
            // A cancel clip still playing is allowed to end, with the loop queued behind it
            // instead of blended over it.
            if (cancelAnimationPlaying) animation.QueueAnimation("JumpFallLoop");
            else animation.CrossfadeJumpFallLoop(0.1f);
        }
        // After a take-off from the ground, a press at 0.1 seconds is not acted on yet, while one
        // at 0.2 is, given a charge.
        if ((!startedOnGround || elapsed >= SecondJumpLock) && userInput.IsJumpRequested() && hero.HasJumpCharge())
        {
            HeroSkills.StopSkill(character, jumpSkill);
            userInput.ConsumeJumpRequest();
            machine.ReplaceState(HeroStateNames.JumpFall);
            // The machine has moved on, so the dash and attack checks below must not act for this
            // state as well.
            return;
        }
        if (userInput.IsDashRequested() && hero.HasDashCharge())
        {
            userInput.ConsumeDashRequest();
            // The charge is spent here, by the state that starts the dash, after HasDashCharge has
            // confirmed there is one.
            hero.ConsumeDashCharge();
            machine.PushState(HeroStateNames.Dash);
            HeroSkills.StopSkill(character, jumpSkill);
            return;
        }
        // A character without air attacks (a monster that only jumps) ignores the attack button in the air.
        if (updateCount >= 4 && userInput.IsAttackRequested() && hero.CanJumpAttack() && hero.HasJumpAttackCharge()
            && HeroSkills.HasState(machine, HeroStateNames.JumpAttack1))
        {
            if (StopsJumpSkillOnAction()) HeroSkills.StopSkill(character, jumpSkill);
            machine.PushState(HeroStateNames.JumpAttack1);
        }
    }

    /// <summary>What leaving does: every flag cleared, the landing no longer listened to.</summary>
    public void Reset()
    {
        // Repeating this does no harm: OnLanded calls it before popping, and Exit may call it
        // again.
        leaveAtOnce = cancelAnimationPlaying = fallLoopStarted = apexPassed = jumpAnimationOver = falling = landed = jumpAnimationSeen = false;
        elapsed = 0;
        updateCount = 0;
        startedOnGround = true;
        movement.Landed -= landedHandler ??= OnLanded;
        current = null;
        jumpSkill = null;
    }

    private bool IsJumpAnimationPlaying()
    {
        var name = current?.Frames?.animationName ?? string.Empty;
        // A match on part of the name is enough, so a playing clip with a prefix or suffix around
        // the configured name also counts.
        foreach (var playing in animation.PlayingAnimations())
            if (playing.Contains(name, StringComparison.Ordinal)) return true;
        return false;
    }

    private EventHandler<HeroLandedEventArgs>? landedHandler;


    /// <summary>
    /// Ends the jump: picks the clip for running on or coming to rest, resets, then pops.
    /// </summary>
    private void OnLanded(object? sender, HeroLandedEventArgs e)
    {
        // Contact reported around take-off is not a landing. With the action at 0.1 seconds, a
        // report at 0.08 is dropped and one at 0.12 counts. A resumed jump is already past
        // take-off, so the guard does not apply to it.
        if (!enteredByBack && elapsed <= landingGuard) return;
        landed = true;
        if (userInput.IsMoveRequested()) animation.PlayAnimation("Move", 1, AnimationPlayMode.Crossfade, 0.1f);
        else animation.PlayJumpFallToIdle();
        var machine = stateMachine;
        Reset();
        PopFrom(machine);
    }

    private void Steer(bool exempt)
    {
        if (!userInput.IsMoveRequested()) return;
        movement.PrepareRun();
        movement.Run(userInput.Direction(), false, exempt);
    }

    private static void PopFrom(StateMachine? machine)
    {
        // The last state on the stack is left in place, so the machine is not emptied from here.
        if (machine is not null && machine.StackDepth > 1) machine.PopState();
    }
}

/// <summary>Falling without a jump of its own, after a skill ended in the air.</summary>
public sealed class FallState : IState
{
    /// <summary>
    /// Given at construction, so this state can pop itself from within Enter, before any Update.
    /// </summary>
    private readonly StateMachine stateMachine;
    private readonly IHeroInput userInput;
    private readonly HeroAnimation animation;
    private readonly IHeroMovement movement;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig jump;
    private readonly SkillSlotConfig? secondJump, fall;
    private readonly string[] cancelAnimations;
    private int updateCount;
    private bool leaveAtOnce, cancelAnimationPlaying;

    public FallState(StateMachine stateMachine, IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero,
        SkillCharacter character, SkillSlotConfig jump, SkillSlotConfig? secondJump, SkillSlotConfig? fall, string[]? cancelAnimations = null)
    {
        this.stateMachine = stateMachine;
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
        this.character = character;
        this.jump = jump;
        this.secondJump = secondJump;
        this.fall = fall;
        this.cancelAnimations = cancelAnimations ?? [];
    }

    public string Name => HeroStateNames.Fall;

    /// <summary>One of the cancel clips was playing as the fall began.</summary>
    public bool CancelAnimationPlaying => cancelAnimationPlaying;

    public void Enter(bool resumed, string previousStateName)
    {
        movement.Landed += landedHandler ??= OnLanded;
        // The fall has no gravity of its own and borrows that of the jump the count points to,
        // with the plain jump as the substitute.
        var slot = hero.JumpCount() == 1 ? jump : secondJump ?? jump;
        var action = HeroSkills.FirstAction<JumpAction>(slot).action;
        if (movement.IsInAir())
        {
            movement.Fall(HeroSkills.Gravity(action));
            animation.QueueAnimation("JumpFallLoop");
            if (fall is not null) HeroSkills.Cast(character, fall);
        }
        else leaveAtOnce = true;
        cancelAnimationPlaying = cancelAnimations.Any(animation.IsPlaying);
        if (userInput.IsMoveRequested()) movement.Run(userInput.Direction(), false, false);
        // Already on the ground: the state pops before its first Update. This comes last so that
        // the lines above still run for this visit.
        if (leaveAtOnce) stateMachine.PopState();
    }

    public void Exit() => Reset();

    public void Update(float deltaTime, StateMachine machine)
    {
        updateCount++;
        if (userInput.IsMoveRequested())
        {
            movement.PrepareRun();
            movement.Run(userInput.Direction(), false, true);
        }
        // No time lock here, as this state did not start with a jump whose press could still be
        // held. The new jump replaces the fall instead of stacking on it.
        if (userInput.IsJumpRequested() && hero.HasJumpCharge())
        {
            userInput.ConsumeJumpRequest();
            machine.ReplaceState(HeroStateNames.JumpFall);
            return;
        }
        if (userInput.IsDashRequested() && hero.HasDashCharge())
        {
            userInput.ConsumeDashRequest();
            hero.ConsumeDashCharge();
            machine.PushState(HeroStateNames.Dash);
            return;
        }
        // The attack press is looked at from the fourth update on, and only on a machine that has
        // the first air attack.
        if (updateCount >= 4 && userInput.IsAttackRequested() && hero.CanJumpAttack() && hero.HasJumpAttackCharge()
            && HeroSkills.HasState(machine, HeroStateNames.JumpAttack1))
            machine.PushState(HeroStateNames.JumpAttack1);
    }

    public void Reset()
    {
        leaveAtOnce = cancelAnimationPlaying = false;
        updateCount = 0;
        movement.Landed -= landedHandler ??= OnLanded;
    }

    private EventHandler<HeroLandedEventArgs>? landedHandler;


    /// <summary>
    /// Every landing counts here, without the take-off guard of the jump state.
    /// </summary>
    private void OnLanded(object? sender, HeroLandedEventArgs e)
    {
        if (userInput.IsMoveRequested()) animation.PlayAnimation("Move", 1, AnimationPlayMode.Crossfade, 0.1f);
        else animation.PlayJumpFallToIdle();
        Reset();
        stateMachine.PopState();
    }
}
