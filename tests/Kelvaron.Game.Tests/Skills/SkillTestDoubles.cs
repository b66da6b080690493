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

/// <summary>A fight character with no entity or movement: stands on the ground at (2, 0), facing right; records the animations skills play.</summary>
internal sealed class StandingCharacter(ISkillFactory factory) : DefaultSkillCharacter(null, factory, null, null, "A", new CharacterId(1, 1))
{
    public List<string> Played { get; } = new();

    public bool Grounded { get; set; } = true;
    public override bool IsOnGround() => Grounded;
    public override Vector3 Position() => new(2, 0, 0);
    public override void PlayAnimation(string name, float value, bool first, bool second) => Played.Add(name);
    public override float AnimationDuration(string animation) => 0.6f;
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

/// <summary>A projectile without an entity that counts its deletions.</summary>
internal sealed class CountingProjectile(SkillCharacter caster, Skill skill)
    : Projectile(null, caster, skill, null, [], BlockDirection.Front, BlockSource.PlainValue, 0, true, UsageGoal.DamageDealing)
{
    public int Deleted { get; private set; }

    public bool IsDestroyed => IsDeleted;

    public override void Delete()
    {
        Deleted++;
        base.Delete();
    }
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
        var projectile = new CountingProjectile(GetCaster(), this);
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

    /// <summary>What turns the skills' fired actions into logics; by default nothing is built.</summary>
    public SkillLoopableElementFactory Elements { get; set; } = new QuietElementFactory();

    public void Add(SkillId id, SkillFrameConfig config)
    {
        config.DeserializeEventCollection();
        configs[id] = config;
    }

    public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source)
    {
        var frames = configs[id];
        var skill = new RecordingSkill(character, Elements, new FrameSkillConfig(id, frames, () => AttackSpeed));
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
        return Cast(id, config);
    }

    /// <summary>A new character that has cast the skill <paramref name="config"/> describes, its actions made by <paramref name="elements"/> (none by default).</summary>
    public static (StandingCharacter Character, FrameConfigSkillFactory Factory) Cast(SkillId id, SkillFrameConfig config, SkillLoopableElementFactory? elements = null)
    {
        config.SerializeEventCollection();
        var factory = new FrameConfigSkillFactory();
        if (elements is not null) factory.Elements = elements;
        factory.Add(id, config);
        var character = new StandingCharacter(factory);
        character.SetCastingRequirement(id, CastingRequirement.None());
        character.Cast(id, SkillCastingSource.AI());
        return (character, factory);
    }

    /// <summary>A cast skill with one tagged marker event waiting for each of the given event ids; raising an id launches its marker.</summary>
    public static RecordingSkill Listening(params (int Id, string Tag)[] waits)
    {
        var id = new SkillId(1, SkillCategory.Skill, 1, 1);
        var config = new SkillFrameConfig
        {
            lifetimeInSeconds = 10,
            channelingExitFrame = int.MaxValue,
            eventCollection = [new EventCollection
            {
                events = [.. waits.Select(w => new BaseEvent { trigger = new EventBasedTrigger { id = w.Id }, action = new CastProjectileAction(), tag = w.Tag })],
            }],
        };
        return Cast(id, config).Factory.Last!;
    }

    public static BaseEvent At(float frame, BaseAction action, string tag, bool relative = false) =>
        new() { trigger = new TimelineTrigger { frame = frame, relative = relative }, action = action, tag = tag };
}
