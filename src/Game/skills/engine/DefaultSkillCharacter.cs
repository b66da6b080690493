using KV.Combat.Animations;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Movement;

namespace KV.Skills;

/// <summary>A movement started on a character: its motion, finished when the motion is.</summary>
public sealed class MotionOrder(Motion? motion) : IMovementOrder
{
    public Motion? Motion { get; } = motion;
    public bool IsCompleted => Motion is null || Motion.IsDone;
}

/// <summary>
/// The fighting character as skills see it: every operation forwards to the parts of one fight entity — its
/// movement, the animation of its model, its health and stats. One exists per character entity.
/// </summary>
public class DefaultSkillCharacter : SkillCharacter
{
    public delegate void CharacterStateListener(CharacterState state);

    private readonly Entity? entity;
    private readonly CharacterMovement? movementComponent;
    private readonly AnimationHolder? holder;
    private readonly GameObject? sceneObject;
    private readonly string group;
    private readonly int id;
    private readonly CharacterId characterId;
    private CharacterState state = CharacterState.Default;
    private CharacterStateListener? characterStateListenerEvent;

    public DefaultSkillCharacter(Entity? entity, ISkillFactory skillFactory, CharacterMovement? movement, GameObject? sceneObject, string group,
        CharacterId characterId) : base(skillFactory)
    {
        this.entity = entity;
        movementComponent = movement;
        this.sceneObject = sceneObject ?? movement?.SceneObject;
        var animationComponent = this.sceneObject?.GetComponentInChildren<Kelvaron.Engine.Animation>(includeInactive: true);
        holder = entity?.GetComponent<AnimationHolder>();
        if (holder is null && entity is not null && this.sceneObject is not null && animationComponent is not null)
            holder = entity.AddComponent(new AnimationHolder(this.sceneObject, entity.GetComponent<TimeScaleComponent>()));
        this.group = group;
        id = entity?.Id ?? 0;
        this.characterId = characterId;
        if (movement is not null) movement.Landed += (_, _) => NotifyLanded();
    }

    public Entity? Entity => entity;

    /// <summary>The animation player through which the character's clips play; none before its model has loaded.</summary>
    public ICharacterAnimation? AnimationPlayer => holder?.Player();
    public CharacterMovement? Movement => movementComponent;

    public void ListenToCharacterState(CharacterStateListener listener) => characterStateListenerEvent += listener;

    public void UnlistenToCharacterState(CharacterStateListener listener) => characterStateListenerEvent -= listener;

    public override bool IsCanPlayAnimationRunInTheAir() => true;

    public override bool IsOnGround() => movementComponent?.IsGrounded ?? Position().Y <= 0.001f;

    public override void LeaveSkillState() => throw new NotSupportedException("LeaveSkillState is not part of the fight character");

    public override CharacterState State() => state;

    /// <summary>Records the change on the entity's transition component and tells the listeners, also for the same state.</summary>
    public override void ChangeToState(CharacterState value)
    {
        if (entity?.GetComponent<CharacterStateTransitionComponent>() is { } transition)
        {
            transition.from = state;
            transition.to = value;
            transition.justChanged = true;
        }
        state = value;
        characterStateListenerEvent?.Invoke(value);
    }

    public override Vector3 Position() => movementComponent?.Position ?? sceneObject?.Transform.Position ?? Vector3.Zero;

    public override Vector3 TorsoPosition() => Position() + new Vector3(0, 1, 0);

    public override Direction FacingDirection() => movementComponent?.Facing ?? Direction.Right;

    /// <summary>
    /// The clips with a play of their own on the character's animation player (attacks, staggers, jumps...) play
    /// through it; another attack clip is queued behind the current one with a short cross-fade; any other clip
    /// starts over (stopped first when asked).
    /// </summary>
    public override void PlayAnimation(string name, float speed, bool stopFirst, bool ignored)
    {
        if (AnimationPlayer is not { } player) return;
        animNameAndInvoker ??= DedicatedHandlers();
        foreach (var (clip, handler) in animNameAndInvoker)
        {
            if (!string.Equals(clip, name, StringComparison.Ordinal)) continue;
            handler(player, speed);
            return;
        }
        if (name.StartsWith("Attack", StringComparison.Ordinal))
        {
            player.Play(name, speed, AnimationPlayMode.CrossfadeQueued, 0.1f, 0, false);
            return;
        }
        player.PlayByName(name, speed, stopFirst, false);
    }

    private List<(string Name, Action<ICharacterAnimation, float> Play)>? animNameAndInvoker;

    /// <summary>The clips the animation player has a play of its own for, in the order they are tried.</summary>
    private static List<(string, Action<ICharacterAnimation, float>)> DedicatedHandlers() =>
    [
        ("Attack1", (p, speed) => p.PlayAttack1(speed)),
        ("Attack2", (p, speed) => p.PlayAttack2(speed)),
        ("Attack3", (p, speed) => p.PlayAttack3(speed)),
        ("Stagger_Soft", (p, _) => p.PlayStaggerSoft()),
        ("Stagger_Hard", (p, _) => p.PlayStaggerHard()),
        ("Stun", (p, _) => p.PlayStun()),
        ("DashAttack", (p, _) => p.PlayDashAttack()),
        ("JumpAttack1", (p, _) => p.PlayJumpAttack1()),
        ("Dash", (p, speed) => p.PlayDash(speed)),
        ("Shackle", (p, _) => p.PlayShackle()),
        ("Idle", (p, _) => p.Play("Idle", 1f, AnimationPlayMode.Crossfade, 0.1f, 0, false)),
        ("JumpUpper2Fall", (p, _) => p.PlayJumpUpper2Fall()),
        ("JumpUpper", (p, _) => p.PlayJumpUpper(0)),
        ("Jump2", (p, _) => p.PlayJump2()),
        ("JumpFall2Idle", (p, _) => p.PlayJumpFall2Idle()),
        ("JumpFallLoop", (p, _) => p.PlayJumpFallLoop()),
    ];

    /// <summary>A skill's animation action: the clip with its play method, fade and start frame.</summary>
    public void PlayAnimation(string name, float speed, AnimationPlayMode mode, float fade, int startFrame)
    {
        if (AnimationPlayer is not { } player) return;
        player.Play(name, speed, mode, fade, startFrame, true);
        if (speed > 0f && mode is AnimationPlayMode.Play or AnimationPlayMode.ForcePlay && startFrame > 0) player.SeekPlaying(startFrame);
    }

    public override void StopAnimation() => AnimationPlayer?.Stop();
    public override void QueueAnimation(string name) => AnimationPlayer?.QueueClip(name);
    public override void FreezeAnimation(int frames) { }
    public override string Group() => group;
    public override int Id() => id;
    public override CharacterId CharacterId() => characterId;

    public override IMovementOrder Dash(float distance, float duration, float blendTime, bool flag1, bool flag2, bool flag3, bool uniform) =>
        Add(new DashMotion(distance, duration, blendTime, uniform));

    public override void StopDash() => movementComponent?.AbortMotions(MotionType.Dash);

    public override IMovementOrder Jump(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat, bool preciseHeight) =>
        distance > 0f && IsMoveHeld()
            ? Add(new MovingJumpMotion(height, timeToPeak, timeToGround, timeToFloat, distance, flag, preciseHeight, false))
            : Add(new JumpMotion(height, timeToPeak, timeToGround, timeToFloat, preciseHeight));

    public override IMovementOrder JumpOverDistance(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat,
        bool stopHorizontal, bool preciseHeight, bool alignDirection, bool floatingMove)
    {
        if (alignDirection) Add(new ChangeDirectionMotion(FacingDirection()));
        return Add(new MovingJumpMotion(height, timeToPeak, timeToGround, timeToFloat, distance, stopHorizontal, preciseHeight, floatingMove));
    }

    public override void InterruptJump()
    {
        movementComponent?.AbortMotions(MotionType.MovingJump);
        movementComponent?.AbortMotions(MotionType.StationaryJump);
    }

    public override void SetMovingDirectionToLeft() => movementComponent?.SetMovingDirection(-1, 0);
    public override void SetMovingDirectionToRight() => movementComponent?.SetMovingDirection(1, 0);

    public override void SetMovingDirection(Vector2 direction)
    {
        var d = direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
        movementComponent?.SetMovingDirection(d.X, d.Y);
    }

    public override void DisplaceBy(Vector3 displacement) => movementComponent?.Move(displacement);

    /// <summary>Turns the character's body colliders on or off, so hits pass through it while it is away.</summary>
    public override void TurnCollider(bool on)
    {
        if (sceneObject is null) return;
        foreach (var collider in sceneObject.GetComponentsInChildren<Kelvaron.Engine.Collider>(true)) collider.Enabled = on;
    }

    public override void AddAnimationSpeed(string name, float speed) => AnimationPlayer?.AddSpeed(name, speed);

    public override void AdjustCurrentAnimationSpeed(float speed) => AnimationPlayer?.AdjustCurrentSpeed(speed);

    public override float AnimationDuration(string name) => MathF.Max(0f, AnimationPlayer?.Duration(name) ?? 0f);

    public override void SetAnimationSpeed(float speed) => AnimationPlayer?.SetSpeed(speed);

    /// <summary>The speed of the first playing clip; 1 while nothing plays.</summary>
    public override float GetAnimationSpeed() => AnimationPlayer?.GetSpeed() ?? 1f;

    public override void SetFacingDirectionToLeft() => movementComponent?.Face(Direction.Left);
    public override void SetFacingDirectionToRight() => movementComponent?.Face(Direction.Right);
    public override void PauseAnimation() => SetAnimationSpeed(0f);

    /// <summary>Moves towards the point through the collision-tested move, so a wall stops it.</summary>
    public override void SetPosition(Vector3 position)
    {
        var delta = position - Position();
        movementComponent?.Move(new Vector3(delta.X, delta.Y, 0));
    }

    public override List<string> CurrentAnimationNames() => AnimationPlayer?.CurrentNames() ?? new List<string>();

    public override GameObject? SceneObject() => sceneObject;

    /// <summary>Shows or hides the character's model (its renderers and rig parts).</summary>
    public override void TurnVisibility(bool visible)
    {
        if (entity?.GetComponent<CreatureSceneObject>() is { } creature)
        {
            if (visible) creature.ShowRenderers();
            else creature.HideRenderers();
            return;
        }
        if (sceneObject is null) return;
        foreach (var renderer in sceneObject.GetComponentsInChildren<Kelvaron.Engine.SurfaceRenderer>(true)) renderer.Enabled = visible;
    }

    public override void SkipFramesOfCurrentPlayingAnimation(int frames) => AnimationPlayer?.SkipFrames(frames);

    public override void JumpToFrame(int frame) => AnimationPlayer?.SeekPlaying(frame);

    /// <summary>Queues the hit on the entity's health; the damage system turns it into hit-point loss.</summary>
    public override void ReceiveDamage(DamageInfo damage)
    {
        var health = entity?.GetComponent<HealthComponent>()
            ?? throw new InvalidOperationException($"Character {characterId} has no health to receive damage");
        health.AddDamage(damage);
    }

    public override IMovementOrder Blast(float a, float b, float c, float d, float e, float f, float g) => Add(new BlastMotion(a, b, c, d, e, f, g));

    /// <summary>Takes jump charges from the hero's charges; a character without a hero controller has none to take.</summary>
    public override void ConsumeJumpCharge(int count) => HeroCharges()?.ConsumeJumpCharge(count);

    public override void ConsumeJumpAttackCharge(int count) => HeroCharges()?.ConsumeJumpAttackCharge(count);

    private KV.Combat.Hero.IHero? HeroCharges() => entity?.GetComponent<KV.Combat.Hero.HeroController>()?.Charges;

    public override float? StatValue(KV.Combat.Stats.StatType type) =>
        entity?.GetComponent<KV.Combat.Stats.CharacterStats>() is { } stats && stats.TryGetStat(type, out var stat) ? NumberOf(stat) : null;

    private static float NumberOf(KV.Combat.Stats.Stat stat) => stat.Kind switch
    {
        KV.Combat.Stats.StatValueKind.Float => stat.FloatValue,
        KV.Combat.Stats.StatValueKind.Int => stat.IntValue,
        _ => stat.BoolValue ? 1f : 0f,
    };

    /// <summary>Whether the character's input holds a direction (the keyboard or pad for the hero, its tree otherwise).</summary>
    private bool IsMoveHeld() =>
        (entity?.GetComponent<FighterInput>()?.Buffer as KV.Combat.Hero.IHeroInput
            ?? entity?.GetComponent<KV.Combat.Hero.HeroController>()?.Input)?.IsMoveRequested() ?? false;

    private MotionOrder Add(Motion motion)
    {
        if (movementComponent is null) return new MotionOrder(null);
        movementComponent.AddMotion(motion);
        return new MotionOrder(motion);
    }
}

/// <summary>The last state change of a character: from, to, and whether it changed this frame.</summary>
public sealed class CharacterStateTransitionComponent
{
    private bool changed;

    public SkillCharacter.CharacterState from;
    public SkillCharacter.CharacterState to = SkillCharacter.CharacterState._;

    /// <summary>The change happened this frame; raising it wakes the cleanup that lowers it.</summary>
    public bool justChanged
    {
        get => changed;
        set
        {
            changed = value;
            if (value) Waker.Wake();
        }
    }

    /// <summary>The cleanup system's waker, handed over when the character joins it.</summary>
    public Waker Waker { get; set; }
}
