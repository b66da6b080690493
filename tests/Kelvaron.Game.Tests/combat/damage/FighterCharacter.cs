/*
 * Gives the damage and modifier tests a SkillCharacter that runs without a scene: the calls a test
 * cares about are written to lists or properties, and the rest do nothing or return fixed values.
 * Modifiers drive it through ChangeToState, PlayAnimation, the motion methods and SetPosition, and
 * tests read back State, Played, Motions and Placed. A throw clears Grounded and no method here
 * sets it again, so the test decides when the character lands. Its skill factory, NoSkills, throws
 * when asked for a skill.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Config;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>A fight character for modifier tests: on the ground until thrown, recording the animations and motions asked of it.</summary>
internal sealed class FighterCharacter() : SkillCharacter(new NoSkills())
{
    private CharacterState state = CharacterState.Default;

    public List<string> Played { get; } = new();
    public List<string> Motions { get; } = new();

    public override bool IsCanPlayAnimationRunInTheAir() => false;
    public bool Grounded { get; set; } = true;

    public override bool IsOnGround() => Grounded;
    public override void LeaveSkillState() { }
    public override CharacterState State() => state;
    public override void ChangeToState(CharacterState value) => state = value;
    /// <summary>
    /// Stays at x = 2 whatever SetPosition, Dash or DisplaceBy is asked to do, so expected
    /// positions can be worked out by hand: a caster at 2 with an offset of 1 gives 3, or 1 when
    /// the offset is mirrored.
    /// </summary>
    public override Vector3 Position() => new(2, 0, 0);
    public override Vector3 TorsoPosition() => new(2, 1, 0);
    public Direction Facing { get; set; } = Direction.Right;
    public override Direction FacingDirection() => Facing;
    public override void PlayAnimation(string name, float value, bool first, bool second) => Played.Add(name);
    public override void StopAnimation() { }
    public override void QueueAnimation(string name) { }
    public override void FreezeAnimation(int frames) { }
    public override string Group() => "A";
    public override int Id() => 1;
    public override CharacterId CharacterId() => new(1, 1);
    /// <summary>
    /// Records only the distance and hands back an order that is already complete, so code waiting
    /// on the dash goes on without simulated movement.
    /// </summary>
    public override IMovementOrder Dash(float distance, float duration, float blendTime, bool flag1, bool flag2, bool flag3, bool uniform)
    {
        Motions.Add("dash " + distance);
        return Done.Order;
    }
    public override void StopDash() { }
    /// <summary>
    /// Unlike JumpOverDistance, this leaves Grounded and Motions untouched, so a test cannot
    /// observe the call.
    /// </summary>
    public override IMovementOrder Jump(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat, bool preciseHeight) => Done.Order;
    public override IMovementOrder JumpOverDistance(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat,
        bool stopHorizontal, bool preciseHeight, bool alignDirection, bool floatingMove)
    {
        // The ground is lost at once, so a throw modifier sees an airborne character until the
        // test sets Grounded back to true.
        Grounded = false;
        Motions.Add("jump");
        return Done.Order;
    }
    public override void InterruptJump() { }
    public override void SetMovingDirectionToLeft() { }
    public override void SetMovingDirectionToRight() { }
    public override void SetMovingDirection(Vector2 direction) { }
    public override void DisplaceBy(Vector3 displacement) { }
    public override void TurnCollider(bool on) { }
    public override void AddAnimationSpeed(string animation, float speed) { }
    public override void AdjustCurrentAnimationSpeed(float speed) { }
    public override float AnimationDuration(string animation) => 0.6f;
    public override void SetAnimationSpeed(float speed) { }
    public override float GetAnimationSpeed() => 1f;
    public override void SetFacingDirectionToLeft() { }
    public override void SetFacingDirectionToRight() { }
    public override void PauseAnimation() => Motions.Add("pause");
    /// <summary>Where the character was last placed.</summary>
    public Vector3? Placed { get; private set; }
    /// <summary>
    /// Only remembers the request; Position does not follow it, so a test must look at Placed.
    /// </summary>
    public override void SetPosition(Vector3 position) => Placed = position;
    public override List<string> CurrentAnimationNames() => new();
    public override GameObject? SceneObject() => null;
    public bool Visible { get; private set; } = true;

    public override void TurnVisibility(bool visible) => Visible = visible;
    public override void SkipFramesOfCurrentPlayingAnimation(int frames) { }
    public override void JumpToFrame(int frame) { }
    public override IMovementOrder Blast(float a, float b, float c, float d, float e, float f, float g)
    {
        Grounded = false;
        Motions.Add("blast");
        return Done.Order;
    }
    public override void ReceiveDamage(DamageInfo damage) => Received.Add(damage);
    public List<DamageInfo> Received { get; } = new();
    public override void ConsumeJumpCharge(int count) { }
    public override void ConsumeJumpAttackCharge(int count) { }

    private sealed class Done : IMovementOrder
    {
        /// <summary>
        /// One shared instance is enough, because the order holds no state and reports completion
        /// from the start.
        /// </summary>
        public static readonly Done Order = new();
        public bool IsCompleted => true;
    }
}

internal sealed class NoSkills : ISkillFactory
{
    public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source) => throw new InvalidOperationException("no skills here");
}
