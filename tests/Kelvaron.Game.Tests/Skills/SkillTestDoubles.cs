using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A character standing still on the ground, facing right; records what skills ask of it.</summary>
internal sealed class StandingCharacter(ISkillFactory factory) : SkillCharacter(factory)
{
    private CharacterState state = CharacterState.Default;

    public List<string> Played { get; } = new();

    public override bool IsCanPlayAnimationRunInTheAir() => false;
    public override bool IsOnGround() => true;
    public override void LeaveSkillState() { }
    public override CharacterState State() => state;
    public override void ChangeToState(CharacterState value) => state = value;
    public override Vector3 Position() => new(2, 0, 0);
    public override Vector3 TorsoPosition() => new(2, 1, 0);
    public override Direction FacingDirection() => Direction.Right;
    public override void PlayAnimation(string name, float value, bool first, bool second) => Played.Add(name);
    public override void StopAnimation() { }
    public override void QueueAnimation(string name) { }
    public override void FreezeAnimation(int frames) { }
    public override string Group() => "A";
    public override int Id() => 1;
    public override CharacterId CharacterId() => new(1, 1);
    public override IMovementOrder Dash(float distance, float duration, float blendTime, bool flag1, bool flag2, bool flag3, bool uniform) => Done.Order;
    public override void StopDash() { }
    public override IMovementOrder Jump(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat, bool preciseHeight) => Done.Order;
    public override IMovementOrder JumpOverDistance(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat,
        bool stopHorizontal, bool preciseHeight, bool alignDirection, bool floatingMove) => Done.Order;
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
    public override void PauseAnimation() { }
    public override void SetPosition(Vector3 position) { }
    public override List<string> CurrentAnimationNames() => new();
    public override GameObject? SceneObject() => null;
    public override void TurnVisibility(bool visible) { }
    public override void SkipFramesOfCurrentPlayingAnimation(int frames) { }
    public override void JumpToFrame(int frame) { }
    public override IMovementOrder Blast(float a, float b, float c, float d, float e, float f, float g) => Done.Order;
    public override void ConsumeJumpCharge(int count) { }
    public override void ConsumeJumpAttackCharge(int count) { }

    private sealed class Done : IMovementOrder
    {
        public static readonly Done Order = new();
        public bool IsCompleted => true;
    }
}

/// <summary>The configuration a skill reads, taken from a frame configuration.</summary>
internal sealed class FrameSkillConfig(SkillId id, SkillFrameConfig frames, Func<float> attackSpeed) : ISkillConfig
{
    public float Duration => frames.Lifetime;
    public float ChannelingDuration => frames.ChannelingDuration(frames.scaleTime);
    public float StateBindingDuration => frames.StateExitTime(frames.scaleTime);
    public bool IsActiveSkill => true;
    public TimeWindow InputAcceptWindow => new(frames.AcceptWindowStartTimeInSeconds(frames.scaleTime), frames.AcceptWindowEndTimeInSeconds(frames.scaleTime));
    public StateWindow AttackStateWindow => new AttackSpeedStateWindow(
        frames.AttackStateWindowStartTimeInSeconds(frames.scaleTime), frames.AttackStateWindowEndTimeInSeconds(frames.scaleTime), attackSpeed);
    public KV.Combat.Skills.Modifiers.CollectionOfInteractions? ModifierInteractionCollection => null;
    public SkillCastingSource ShowSkillCastingSource() => SkillCastingSource.UserInput();
    public SkillId ShowSkillId() => id;
    public float AttackSpeed => attackSpeed();
}

/// <summary>A released-or-not projectile.</summary>
internal sealed class CountingProjectile : Projectile
{
    public int EndOfLife { get; private set; }

    public override void RunEndOfLifeHandler() => EndOfLife++;

    public override void Destroy() => IsDestroyed = true;
}

/// <summary>Records when each event fires (by its tag), at the skill's own clock.</summary>
internal sealed class RecordingSkill(SkillCharacter caster, SkillLoopableElementFactory factory, ISkillConfig config)
    : Skill(1, caster, factory, null!, config)
{
    public List<(string Tag, float At)> Fired { get; } = new();
    public List<CountingProjectile> Projectiles { get; } = new();
    public int Finished { get; private set; }

    public override void OnFinish(SkillCharacter character) => Finished++;

    public override void OnProjectileHitObstacles(Projectile projectile, List<GameObject> obstacles) { }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        Fired.Add((e.tag, GetElapsed()));
        var projectile = new CountingProjectile();
        Projectiles.Add(projectile);
        return [projectile];
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic) => Fired.Add((e.tag, GetElapsed()));
}

/// <summary>Builds recording skills from frame configurations, with the enabled events by phase and the skill's scale.</summary>
internal sealed class FrameConfigSkillFactory : ISkillFactory
{
    private readonly Dictionary<SkillId, SkillFrameConfig> configs = new();

    public float AttackSpeed { get; set; } = 1f;

    public RecordingSkill? Last { get; private set; }

    public void Add(SkillId id, SkillFrameConfig config)
    {
        config.DeserializeEventCollection();
        configs[id] = config;
    }

    public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source)
    {
        var frames = configs[id];
        var skill = new RecordingSkill(character, new QuietElementFactory(), new FrameSkillConfig(id, frames, () => AttackSpeed));
        var phases = frames.CopyEventCollection(); // scaled per skill; the shared configuration stays as loaded
        for (var phase = 0; phase < phases.Count; phase++)
        {
            foreach (var e in phases[phase].events)
            {
                if (e.IsDisabled()) continue;
                if (e.Trigger() is TimelineTrigger timeline) timeline.SetTimeScale(frames.scaleTime);
                e.Action().SetScaleTime(frames.scaleTime);
                skill.AddEventFrame(phase, e);
            }
        }
        return Last = skill;
    }

    /// <summary>Builds no logic and says nothing: these tests watch when events fire, not what they do.</summary>
    private sealed class QuietElementFactory : SkillLoopableElementFactory
    {
        public override ILoopableElement? Produce(SkillCharacter caster, Skill skill, SkillId skillId, BaseEvent e, SkillCastingSource source, object? args) => null;
    }
}

internal static class Frames
{
    /// <summary>A character that has cast a long skill whose eight events all lie far ahead: every frame is a steady one.</summary>
    public static (StandingCharacter Character, FrameConfigSkillFactory Factory) CastLongSkill(SkillId id, float lifetime)
    {
        var config = new SkillFrameConfig
        {
            lifetimeInSeconds = lifetime,
            channelingExitFrame = int.MaxValue,
            eventCollection = [new EventCollection { events = Enumerable.Range(1, 8).Select(i => At(1e7f + i, new CastProjectileAction(), "late")).ToList() }],
        };
        config.SerializeEventCollection();
        var factory = new FrameConfigSkillFactory();
        factory.Add(id, config);
        var character = new StandingCharacter(factory);
        character.SetCastingRequirement(id, CastingRequirement.None());
        character.Cast(id, SkillCastingSource.AI());
        return (character, factory);
    }

    public static BaseEvent At(float frame, BaseAction action, string tag, bool relative = false) =>
        new() { trigger = new TimelineTrigger { frame = frame, relative = relative }, action = action, tag = tag };
}
