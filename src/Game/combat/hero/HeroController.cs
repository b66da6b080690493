using KV.Combat.World;
using KV.Movement;
using KV.Skills.HeroInput;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Combat.Hero;

/// <summary>
/// The hero's charges (jumps, air attacks, dashes), jump count, turning around, and the events its states listen to:
/// death, character state changes and revival.
/// </summary>
public sealed class HeroCharges : IHero
{
    private const int MaxJumpCharges = 2, MaxJumpAttackCharges = 3;

    private readonly SkillCharacter character;
    private readonly CharacterMovement movement;
    private readonly int maxDashCharges;
    private int jumpCharges = MaxJumpCharges, dashCharges, jumpAttackCharges = MaxJumpAttackCharges, jumpCount;

    public HeroCharges(Entity? entity, SkillCharacter character, CharacterMovement movement, int maxDashCharges)
    {
        Entity = entity;
        this.character = character ?? throw new ArgumentNullException(nameof(character));
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.maxDashCharges = maxDashCharges;
        dashCharges = maxDashCharges;
        // Every change of the fighting character's state (crowd control taking or leaving it) reaches the states.
        if (character is DefaultSkillCharacter fighting) fighting.ListenToCharacterState(RaiseCharacterStateChanged);
    }

    public Entity? Entity { get; }
    public Entity? HeroEntity() => Entity;
    public SkillId? LastSkill { get; set; }
    public SkillId? PendingResurrection { get; set; }
    public bool IsDown { get; set; }

    private readonly KV.Core.Gameplay.HandlerList<DiedEventArgs> died = new();
    private readonly KV.Core.Gameplay.HandlerList<CharacterStateChangedEventArgs> characterStateChanged = new();
    private readonly Dictionary<int, CharacterStateChangedEventArgs> stateChanges = new();
    private static readonly DiedEventArgs DiedArgs = new();

    // The states subscribe on entering and leave on exiting, many times a second: kept in lists that build nothing.
    public event EventHandler<DiedEventArgs>? Died { add => died.Add(value); remove => died.Remove(value); }
    public event EventHandler<CharacterStateChangedEventArgs>? CharacterStateChanged
    {
        add => characterStateChanged.Add(value);
        remove => characterStateChanged.Remove(value);
    }
    public event EventHandler<RevivedEventArgs>? Revived;

    public bool HasJumpCharge() => jumpCharges > 0;
    public void ConsumeJumpCharge(int count) => jumpCharges = Math.Max(0, jumpCharges - count);
    public void ConsumeJumpAttackCharge(int count) => jumpAttackCharges = Math.Max(0, jumpAttackCharges - count);
    public bool HasJumpAttackCharge() => jumpAttackCharges > 0;
    public int JumpAttackCharges => jumpAttackCharges;
    public void RefillJumpAttackCharges() => jumpAttackCharges = MaxJumpAttackCharges;
    public void RefillJumpCharges() => jumpCharges = MaxJumpCharges;
    public int JumpCount() => jumpCount;
    public void CountJump() => jumpCount++;
    public void ResetJumpCount() => jumpCount = 0;
    public void ConsumeDashCharge() => dashCharges = Math.Max(0, dashCharges - 1);
    public void RefillDashCharges() => dashCharges = maxDashCharges;
    public int UsedDashCharges() => maxDashCharges - dashCharges;
    public bool HasDashCharge() => dashCharges > 0;
    public bool CanComboAttack() => true;
    public bool CanJumpAttack() => true;
    public bool CanDash() => true;
    public bool CanJump() => character.IsJumpable();

    /// <summary>Faces the other way and keeps moving the way it faced.</summary>
    public void TurnAround()
    {
        var f = movement.Facing;
        movement.Face(DirectionUtil.OppositeHorizontal(f));
        var v = DirectionUtil.DirectionToVector(f);
        movement.SetMovingDirection(v.X, v.Y);
    }

    /// <summary>The hero's character changed character state (the character reports every change here).</summary>
    public void RaiseCharacterStateChanged(CharacterState state)
    {
        if (!stateChanges.TryGetValue((int)state, out var args)) stateChanges[(int)state] = args = new CharacterStateChangedEventArgs((int)state);
        characterStateChanged.Raise(null, args);
    }

    /// <summary>The hero's health reported death.</summary>
    public void RaiseDied()
    {
        IsDown = true;
        died.Raise(this, DiedArgs);
    }

    public void RaiseRevived() => Revived?.Invoke(this, new RevivedEventArgs());

    /// <summary>A landing refills every charge and the jump count.</summary>
    internal void OnLanded()
    {
        jumpCount = 0;
        jumpCharges = MaxJumpCharges;
        dashCharges = maxDashCharges;
        jumpAttackCharges = MaxJumpAttackCharges;
    }
}

/// <summary>The hero's movement as the states command it, on the character's movement component.</summary>
public sealed class HeroMovement : IHeroMovement
{
    private readonly CharacterMovement movement;
    private readonly HeroCharges charges;
    private readonly Move move;
    private readonly KV.Core.Gameplay.HandlerList<HeroLandedEventArgs> landed = new();
    private static readonly HeroLandedEventArgs LandedArgs = new();

    public HeroMovement(CharacterMovement movement, HeroCharges charges)
    {
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.charges = charges ?? throw new ArgumentNullException(nameof(charges));
        move = new Move(movement);
        movement.DashEnded += (_, e) => DashFinished?.Invoke(this, new DashFinishedEventArgs(e.reason == MotionEndReason.Abort ? 1 : 0));
        movement.Landed += (_, _) =>
        {
            charges.OnLanded();
            landed.Raise(this, LandedArgs);
        };
    }

    public event EventHandler<DashFinishedEventArgs>? DashFinished;
    public event EventHandler<HeroLandedEventArgs>? Landed { add => landed.Add(value); remove => landed.Remove(value); }

    public void Run(Direction direction, bool backward, bool mixingExempt) => move.StartRun(direction, backward, mixingExempt);
    public void ChangeDirection(Direction direction, bool backward, bool mixingExempt) => move.StartDirection(direction, backward, mixingExempt);
    public bool IsInMovingJump() => movement.Motions.Any(m => m.Type == MotionType.MovingJump);
    public bool IsInAir() => !movement.IsGrounded;
    public void PrepareRun() { }
    public void Fall(float gravity) => movement.AddMotion(new FallMotion(MathF.Abs(gravity)));
    public void StopDash() => movement.AbortMotions(MotionType.Dash);
    public Vector2 LastVelocity() => movement.Velocity;

    /// <summary>The hero's own run and direction changes.</summary>
    public sealed class Move(CharacterMovement movement)
    {
        private Motion? lastDirection;
        private Motion? lastRun;

        public void StartDirection(Direction d, bool backward, bool exempt)
        {
            // Running on in the same direction, frame after frame, needs no new direction change (and allocates none).
            if (movement.MovingDirection != DirectionUtil.DirectionToVector(d))
            {
                // A change of the mover's own pair is armed again once the movement has let it go (a second
                // change the same frame takes the other one).
                lastDirection = TakeTurn(d);
                movement.AddMotion(lastDirection);
            }
            movement.Face(backward ? DirectionUtil.OppositeHorizontal(d) : d);
        }

        private readonly ChangeDirectionMotion?[] turns = new ChangeDirectionMotion?[2];

        private ChangeDirectionMotion TakeTurn(Direction d)
        {
            for (int i = 0; i < turns.Length; i++)
            {
                if (turns[i] is not { } turn) return turns[i] = new ChangeDirectionMotion(d);
                if (IsHeld(turn)) continue;
                turn.Rearm(d);
                return turn;
            }
            return new ChangeDirectionMotion(d);
        }

        private readonly RunMotion?[] runs = new RunMotion?[2];

        /// <summary>One of the mover's own two runs that the movement has let go, like a new one (a third the movement still holds comes from the shared pool).</summary>
        private RunMotion TakeRun()
        {
            for (int i = 0; i < runs.Length; i++)
            {
                if (runs[i] is not { } run) return runs[i] = new RunMotion();
                if (IsHeld(run)) continue;
                run.Rearm();
                return run;
            }
            return RunMotion.Create();
        }

        private bool IsHeld(Motion motion)
        {
            foreach (var held in movement.Motions)
            {
                if (ReferenceEquals(held, motion)) return true;
            }
            return false;
        }

        public void StartRun(Direction d, bool backward, bool exempt)
        {
            StartDirection(d, backward, exempt);
            var run = TakeRun();
            run.SetIgnoresMixing(exempt);
            lastRun = run;
            movement.AddMotion(run);
            movement.Face(backward ? DirectionUtil.OppositeHorizontal(d) : d);
        }

        public void StopRun()
        {
            lastDirection?.Abort();
            // A run the movement has let go may already serve another mover: only one still held is stopped.
            if (lastRun is not null && IsHeld(lastRun)) lastRun.Abort();
            lastRun = null;
        }
    }
}

/// <summary>
/// The hero's controller: once the movement is ready it builds the state machine that fits the hero's character
/// group, with the charges and movement through which the states command the hero.
/// </summary>
public class HeroController
{
    private readonly Promise _ready = new();

    public HeroController(Entity? heroEntity, IHeroInput userInput, HeroAnimation animation, CharacterMovement movement, SkillCharacter character,
        HeroSkillSet skillSet, IPromise? componentsReady = null, KV.Config.ConfigManager? configManager = null)
    {
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        this.configManager = configManager;
        ArgumentNullException.ThrowIfNull(movement);
        var wait = componentsReady ?? movement.Ready;
        wait.Then(() =>
        {
            try
            {
                HeroStateMachine = CreateStateMachine(heroEntity, animation, character, skillSet, movement, userInput);
                _ready.Resolve();
            }
            catch (Exception e)
            {
                _ready.Reject(e);
            }
        }, e => _ready.Reject(e));
    }

    public IHeroInput userInput { get; }
    public IHeroInput Input => userInput;

    /// <summary>The configuration the state machine's skill lists are read from; none in a fight without tables.</summary>
    public KV.Config.ConfigManager? configManager { get; }
    public HeroStateMachine? HeroStateMachine { get; private set; }
    public IHero? Charges { get; protected set; }
    public IPromise Ready => _ready;

    protected virtual HeroStateMachine CreateStateMachine(Entity? heroEntity, HeroAnimation animation, SkillCharacter character,
        HeroSkillSet skillSet, CharacterMovement movement, IHeroInput input)
    {
        var group = character.CharacterId().GroupId;
        var charges = new HeroCharges(heroEntity, character, movement, 1);
        Charges = charges;
        var heroMovement = new HeroMovement(movement, charges);
        return group switch
        {
            // The leveled hero casts the skills its group's rows flag as instant without leaving the state it is in.
            3 => new LeveledHeroStateMachine(input, animation, heroMovement, charges, character, skillSet,
                configManager?.Get<KV.Config.HeroAndMonsterConfig>().Heroes.InstantSkills(character.CharacterId())),
            2 => new ChargedHeroStateMachine(input, animation, heroMovement, charges, character, skillSet, null),
            1 => new OptionalChargedHeroStateMachine(input, animation, heroMovement, charges, character, skillSet, null),
            _ => throw new InvalidOperationException($"Missing logic to create state machine for character of group id '{group}'"),
        };
    }
}

/// <summary>Updates each hero's state machine once a frame with the hero's scaled time.</summary>
public sealed class HeroStateMachineSystem : TimeScaledProcessingSystem
{
    public const int UpdateLayer = 5;

    public HeroStateMachineSystem() : base(Aspect.All(typeof(HeroController))) { }

    // The next fighter's machine is asked for while this one updates.
    protected override void PrefetchNext(Entity next) => next.GetComponent<HeroController>()?.HeroStateMachine?.PrefetchUpdate();

    protected override void Process(Entity entity, float scaledDeltaSeconds)
    {
        entity.GetComponent<HeroController>()!.HeroStateMachine?.Update(scaledDeltaSeconds);
    }
}
