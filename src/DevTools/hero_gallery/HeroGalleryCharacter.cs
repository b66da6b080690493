/*
 * Lets the skill system drive a gallery hero through clips and movement alone, without health or
 * projectiles. HeroGallerySkills is the factory: it looks up a skill's frame configuration, builds
 * the skill and files its events by phase. When an event is produced, Moves turns its action into
 * a call on the caster, and HeroGalleryCharacter passes that to the animation player or starts a
 * motion on CharacterMovement. Configurations and the move step have to be in place before a skill
 * is created.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Hero;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Movement;
using KV.Skills;

namespace KV.Dev.HeroGallery;

/// <summary>
/// A gallery hero's skill character: its moves go to the character's movement component, its clips to the rig's
/// animation, and every change of character state is reported to the hero's charges.
/// </summary>
internal sealed class HeroGalleryCharacter(ISkillFactory factory, CharacterMovement movement, int group) : SkillCharacter(factory)
{
    private CharacterState state = CharacterState.Default;
    private Kelvaron.Engine.Animation? animation;

    public HeroCharges? Charges { get; set; }
    /// <summary>
    /// Looked up again on each read until the scene object has an animation, then kept, so the
    /// character may be built before its rig exists.
    /// </summary>
    public Kelvaron.Engine.Animation? Rig => animation ??= movement.SceneObject?.GetComponentInChildren<Kelvaron.Engine.Animation>();

    /// <summary>The rig's animation player: the states' clips and the skills' clips both play through it.</summary>
    public KV.Combat.Animations.CharacterAnimationPlayer? Player => player ??= Rig is { } rig ? new KV.Combat.Animations.CharacterAnimationPlayer(rig) : null;

    /// <summary>
    /// Made on the first read of Player that finds a rig; without a rig it stays null and the next
    /// read tries again.
    /// </summary>
    private KV.Combat.Animations.CharacterAnimationPlayer? player;

    public override bool IsCanPlayAnimationRunInTheAir() => false;
    public override bool IsOnGround() => movement.IsGrounded;
    public override void LeaveSkillState() { }
    public override CharacterState State() => state;

    /// <summary>
    /// Setting the state it already has reports nothing. The new state is stored before the report,
    /// so a listener that asks State() gets the new one.
    /// </summary>
    public override void ChangeToState(CharacterState value)
    {
        if (value == state) return;
        state = value;
        Charges?.RaiseCharacterStateChanged(value);
    }

    public override Vector3 Position() => movement.Position;

    /// <summary>The gallery launches no projectiles and keeps no health, so nothing can hit its heroes.</summary>
    public override void ReceiveDamage(DamageInfo damage) => throw new NotSupportedException("The hero gallery's heroes take no damage");
    public override Vector3 TorsoPosition() => movement.Position + Vector3.UnitY;
    public override Direction FacingDirection() => movement.Facing;

    public override void PlayAnimation(string name, float value, bool first, bool second)
    {
        // Without a player, or with a name the rig has no clip for, nothing changes and the
        // current clip goes on.
        if (Rig?[name] is null || Player is not { } p) return;
        // Stopped first so that the same clip, asked for twice in a row, is not still running when
        // the player gets it.
        Rig.Stop(name);
        // The fade is at least 0.02: a value of 0 becomes 0.02, and 0.3 stays 0.3.
        p.Play(name, 1f, KV.Combat.Animations.AnimationPlayMode.Crossfade, MathF.Max(value, 0.02f), 0, false);
    }

    public override void StopAnimation() => Player?.Stop();
    public override void QueueAnimation(string name) => Player?.QueueClip(name);
    public override void FreezeAnimation(int frames) { }
    public override string Group() => "hero";
    public override int Id() => group;
    public override CharacterId CharacterId() => new(group, 1);

    /// <summary>
    /// The duration is raised to at least 0.05 s, so a configured 0 still gives a dash that takes
    /// time. The blend time and the three flags play no part.
    /// </summary>
    public override IMovementOrder Dash(float distance, float duration, float blendTime, bool flag1, bool flag2, bool flag3, bool uniform) =>
        Start(new DashMotion(distance, MathF.Max(duration, 0.05f), 0f, uniform));

    public override void StopDash() => movement.AbortMotions(MotionType.Dash);

    /// <summary>
    /// Rise and fall each get at least 0.05 s, while the float time is passed through unchanged.
    /// </summary>
    public override IMovementOrder Jump(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat, bool preciseHeight) =>
        Start(new JumpMotion(height, MathF.Max(timeToPeak, 0.05f), MathF.Max(timeToGround, 0.05f), timeToFloat, preciseHeight));

    public override IMovementOrder JumpOverDistance(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat,
        bool stopHorizontal, bool preciseHeight, bool alignDirection, bool floatingMove) =>
        Jump(height, timeToPeak, distance, timeToGround, flag, timeToFloat, preciseHeight);

    public override void InterruptJump()
    {
        movement.AbortMotions(MotionType.StationaryJump);
        movement.AbortMotions(MotionType.MovingJump);
    }

    public override void SetMovingDirectionToLeft() => movement.SetMovingDirection(-1, 0);
    public override void SetMovingDirectionToRight() => movement.SetMovingDirection(1, 0);
    public override void SetMovingDirection(Vector2 direction) => movement.SetMovingDirection(direction.X, direction.Y);
    public override void DisplaceBy(Vector3 displacement) => movement.Move(displacement);
    public override void TurnCollider(bool on) { }
    public override void AddAnimationSpeed(string name, float speed) { }
    public override void AdjustCurrentAnimationSpeed(float speed) { }
    public override float AnimationDuration(string name) => Rig?.GetClip(name)?.Length ?? 0f;
    public override void SetAnimationSpeed(float speed) { }
    public override float GetAnimationSpeed() => 1f;
    public override void SetFacingDirectionToLeft() => movement.Face(Direction.Left);
    public override void SetFacingDirectionToRight() => movement.Face(Direction.Right);
    public override void PauseAnimation() { }
    public override void SetPosition(Vector3 position) => movement.Teleport(position);
    public override List<string> CurrentAnimationNames() => new();
    public override GameObject? SceneObject() => movement.SceneObject;
    public override void TurnVisibility(bool visible) => movement.SceneObject?.SetActive(visible);
    public override void SkipFramesOfCurrentPlayingAnimation(int frames) { }
    public override void JumpToFrame(int frame) { }
    /// <summary>
    /// No motion is started, and the order returned is already completed, so code that waits for it
    /// goes on at once.
    /// </summary>
    public override IMovementOrder Blast(float a, float b, float c, float d, float e, float f, float g) => Started.Done;
    public override void ConsumeJumpCharge(int count) => Charges?.ConsumeJumpCharge(count);
    public override void ConsumeJumpAttackCharge(int count) => Charges?.ConsumeJumpAttackCharge(count);

    private IMovementOrder Start(KV.Movement.Motion motion)
    {
        movement.AddMotion(motion);
        return new Started(motion);
    }

    /// <summary>
    /// Asks the motion itself instead of keeping a flag, so the order also completes when StopDash
    /// or InterruptJump aborts the motion.
    /// </summary>
    private sealed class Started(KV.Movement.Motion? motion) : IMovementOrder
    {
        /// <summary>
        /// Holds no motion, which IsCompleted reads as finished; nothing in it changes, so one
        /// shared instance is enough.
        /// </summary>
        public static readonly Started Done = new(null);
        public bool IsCompleted => motion is null || motion.IsDone || motion.IsAborted;
    }
}

/// <summary>Makes the gallery heroes' skills from their frame configurations: clips play, dashes and jumps move the hero.</summary>
internal sealed class HeroGallerySkills : ISkillFactory
{
    private readonly Dictionary<SkillId, SkillFrameConfig> frames = new();

    public void Add(SkillId id, SkillFrameConfig config) => frames[id] = config;

    /// <summary>What a running move skill does each frame (the fight's movement skill logic runs the hero along the stick).</summary>
    public Func<bool>? MoveStep { get; set; }

    /// <summary>
    /// Builds a new skill on each call. An id that was never added throws, so a missing
    /// configuration shows up at creation and not while the skill runs.
    /// </summary>
    public Skill Create(SkillCharacter caster, SkillId id, SkillCastingSource source)
    {
        var config = frames.TryGetValue(id, out var f) ? f : throw new InvalidOperationException("Not found skill config " + id);
        // MoveStep is read here, once: only skills of the Move category get it, and setting it
        // later does not reach a skill already made.
        var skill = new HeroGallerySkill(caster, new DefaultConfig(config, null, source, id, null, null), id.Category is SkillCategory.Move ? MoveStep : null);
        var phases = config.CopyEventCollection();
        // The position in the collection is the phase number the events are filed under, so the
        // order must be kept.
        for (var phase = 0; phase < phases.Count; phase++)
        {
            foreach (var e in phases[phase].events)
            {
                if (!e.IsEnabled()) continue;
                // Trigger and action get the same scale, so that an event's start and its length
                // stay in step. Other kinds of trigger are left unscaled.
                if (e.Trigger() is TimelineTrigger timeline) timeline.SetTimeScale(config.scaleTime);
                e.Action().SetScaleTime(config.scaleTime);
                skill.AddEventFrame(phase, e);
            }
        }
        return skill;
    }

    private sealed class HeroGallerySkill(SkillCharacter caster, ISkillConfig config, Func<bool>? everyFrame) : Skill(0, caster, new Moves(), null!, config)
    {
        // A move skill lasts while the stick is held.
        public override void OnUpdate(float deltaTime)
        {
            // When the step returns false the skill interrupts itself; skills of other categories
            // have no step and do nothing here.
            if (everyFrame is not null && !everyFrame()) Interrupt();
        }

        public override void OnFinish(SkillCharacter character) { }
        public override void OnProjectileHitObstacles(Projectile projectile, List<GameObject> obstacles) { }
        public override List<Projectile> LaunchProjectiles(BaseEvent e) => [];
    }

    private sealed class Moves : SkillLoopableElementFactory
    {
        /// <summary>
        /// Carries the action out at once through the caster and returns null, as a started motion
        /// or clip runs on outside the skill and leaves it no element to update. Actions of other
        /// kinds, and animations without a name, are passed over.
        /// </summary>
        public override ILoopableElement? Produce(SkillCharacter caster, Skill skill, SkillId skillId, BaseEvent e, SkillCastingSource source, object? args)
        {
            switch (e.Action())
            {
                case AnimationAction { name: { } name } animation:
                    caster.PlayAnimation(name, animation.crossfadeLength, false, false);
                    break;
                case DashAction dash:
                    caster.Dash(dash.distance, dash.ShowEndFrameInSeconds(1f), dash.blendTime, false, false, false, dash.uniform);
                    break;
                case JumpAction jump:
                    caster.Jump(jump.height, jump.timeToPeak, jump.distance, jump.timeToGround, false, jump.timeToFloat, jump.preciseHeight);
                    break;
            }
            return null;
        }
    }
}
