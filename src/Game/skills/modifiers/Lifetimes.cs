using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>Decides when a running modifier ends: the modifier is finished as soon as any of its lifetimes has ended.</summary>
public interface ILifetime
{
    LifetimeKind GetKind();
    void Update(float deltaTime);
    void Reevaluate();
    bool IsEnded();
    void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage);
}

/// <summary>A lifetime that reacts to nothing by default; its subclasses say when it ends.</summary>
public abstract class LifetimeBase : ILifetime
{
    protected bool end;

    public abstract LifetimeKind GetKind();
    public virtual void Update(float deltaTime) { }
    public virtual void Reevaluate() { }
    public virtual bool IsEnded() => end;
    public virtual void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage) { }
}

/// <summary>Ends once its elapsed time reaches its total (the duration, plus the modifier's delay, plus any extension).</summary>
public sealed class DurationLifetime : LifetimeBase
{
    private float duration;
    private float delay;
    private float elapsed;
    private float total;

    public DurationLifetime(float seconds) => duration = total = seconds;

    public float Extension { get; set; }
    public float Duration => duration;
    public float Delay => delay;

    public override LifetimeKind GetKind() => LifetimeKind.Duration;

    public void SetDelay(float seconds)
    {
        delay = seconds;
        total += seconds;
    }

    public void Scale(float factor)
    {
        duration *= factor;
        total *= factor;
    }

    public override void Update(float deltaTime)
    {
        if (end) return;
        elapsed += deltaTime;
        if (elapsed >= total + Extension) end = true;
    }

    public override void Reevaluate()
    {
        if (elapsed >= total + Extension) end = true;
    }

    public float GetRemaining() => total + Extension - elapsed;
    public float GetTotal() => total + Extension;
    public void ResetElapsed() => elapsed = 0;
    public void End() => end = true;
}

/// <summary>
/// A lifetime that follows the skill whose cast or hit made its modifier. A modifier whose information keeps no skill
/// (an immune one) learns that skill from its maker only after its lifetimes are made, so such a lifetime is made
/// without it and given it then (<see cref="BindParent"/>); one that was never given a skill is over at its first
/// look, as there is no skill for it to outlive.
/// </summary>
public abstract class ParentSkillBoundLifetime(Skill? parent) : LifetimeBase
{
    protected Skill? Parent { get; private set; } = parent;

    /// <summary>The skill that made the modifier, for a lifetime made without one; a lifetime that has its skill keeps it.</summary>
    public void BindParent(Skill skill) => Parent ??= skill;
}

/// <summary>Ends when the parent skill's state binding is over.</summary>
public sealed class ParentSkillLifetime(Skill? parent) : ParentSkillBoundLifetime(parent)
{
    public override LifetimeKind GetKind() => LifetimeKind.ParentSkill;
    public override void Update(float deltaTime) => Reevaluate();

    public override void Reevaluate()
    {
        if (Parent is null || Parent.IsStateBindingFinish()) end = true;
    }
}

/// <summary>Ends only when told to.</summary>
public sealed class UnpredictableLifetime : LifetimeBase
{
    public override LifetimeKind GetKind() => LifetimeKind.Unpredictable;
    public void End() => end = true;

    /// <summary>Running again, as new (for a modifier logic made ready for another add).</summary>
    public void Reset() => end = false;
}

/// <summary>Ended while the parent skill's state binding is over (it can start again).</summary>
public sealed class ParentSkillStateExitLifetime(Skill? parent) : ParentSkillBoundLifetime(parent)
{
    public override LifetimeKind GetKind() => LifetimeKind.ParentSkillStateExit;
    public override void Update(float deltaTime) => end = Parent is null || Parent.IsStateBindingFinish();
}

/// <summary>Ends when the bearer deals damage with the parent skill.</summary>
public sealed class ParentSkillHitTargetLifetime(SkillCharacter bearer, Skill? parent) : ParentSkillBoundLifetime(parent)
{
    public override LifetimeKind GetKind() => LifetimeKind.ParentSkillHitTarget;

    public override void Update(float deltaTime)
    {
        if (Parent is null) end = true;
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        if (Parent is not null && ReferenceEquals(attacker, bearer) && ReferenceEquals(skill, Parent)) end = true;
    }
}

/// <summary>Ends after a number of hits the bearer lands with skills of the listed categories.</summary>
public sealed class SuccessfulHitLifetime(int count, SkillCategory[] categories, SkillCharacter bearer) : LifetimeBase
{
    private int hits;

    public override LifetimeKind GetKind() => LifetimeKind.SuccessfulHit;
    public override bool IsEnded() => hits >= count;

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        if (skill is null || !ReferenceEquals(attacker, bearer)) return;
        if (bearer.TryGetSkillId(skill, out var id) && id is not null && Array.IndexOf(categories, id.Category) >= 0) hits++;
    }
}

/// <summary>Ends when a bearer skill of an accepted category finishes its state binding.</summary>
public sealed class SpecificSkillStateExitLifetime(SpecificSkillStateExitLifetimeConfig config, SkillCharacter bearer) : LifetimeBase
{
    public override LifetimeKind GetKind() => LifetimeKind.SpecificSkillStateExit;

    public override void Update(float deltaTime)
    {
        if (end) return;
        for (var i = 0; i < bearer.OngoingSkillCount; i++)
        {
            var id = bearer.OngoingSkillIdAt(i);
            if (!config.IsInterested(id.Category)) continue;
            if (bearer.FindOngoingSkill(id) is { } skill && skill.IsStateBindingFinish())
            {
                end = true;
                return;
            }
        }
    }
}

/// <summary>Ends when a bearer skill of an accepted category, watched since it was first seen, is finished.</summary>
public sealed class SpecificSkillFinishLifetime(SpecificSkillFinishLifetimeConfig config, SkillCharacter bearer) : LifetimeBase
{
    private readonly HashSet<Skill> watched = new();

    public override LifetimeKind GetKind() => LifetimeKind.SpecificSkillFinish;

    public override void Update(float deltaTime)
    {
        if (end) return;
        for (var i = 0; i < bearer.OngoingSkillCount; i++)
        {
            var id = bearer.OngoingSkillIdAt(i);
            if (config.IsInterested(id.Category) && bearer.FindOngoingSkill(id) is { } skill) watched.Add(skill);
        }
        foreach (var skill in watched)
        {
            if (!skill.IsFinish()) continue;
            end = true;
            return;
        }
    }
}

/// <summary>Ends when the bearer's modifier of a given kind is finished or gone.</summary>
public sealed class SpecificModifierExistedLifetime(SpecificModifierExistedLifetimeConfig config, SkillCharacter bearer) : LifetimeBase
{
    public override LifetimeKind GetKind() => LifetimeKind.SpecificModifierExisted;

    public override void Update(float deltaTime)
    {
        if (end) return;
        var watched = bearer.FindModifierOfKind((ModifierKind)config.ShowModifierType());
        end = watched is null || watched.IsFinished();
    }
}

/// <summary>Builds the lifetimes a modifier's information configures, one per configuration in order.</summary>
public static class LifetimeFactory
{
    /// <param name="parentGivenLater">
    /// Whether the skill a parent-skill lifetime follows may be given after it is made (<see cref="ParentSkillBoundLifetime.BindParent"/>);
    /// without it a missing parent fails at once.
    /// </param>
    public static ILifetime Create(LifetimeConfig config, Skill? parent, SkillCharacter bearer, bool parentGivenLater = false)
    {
        var kind = (LifetimeKind)config.ShowType();
        Skill? RequireParent() => parentGivenLater ? parent : parent ?? throw new ArgumentNullException(nameof(parent), "parent is null");
        return kind switch
        {
            LifetimeKind.Duration => new DurationLifetime(((DurationInSecondsLifetimeConfig)config).duration),
            LifetimeKind.ParentSkill => new ParentSkillLifetime(RequireParent()),
            LifetimeKind.DurationInFrames => new DurationLifetime(FrameTime.Default.ToSeconds(((DurationInFramesLifetimeConfig)config).duration)),
            LifetimeKind.SuccessfulHit => new SuccessfulHitLifetime(((SuccessfulHitLifetimeConfig)config).count,
                ((SuccessfulHitLifetimeConfig)config).ShowCategories(), bearer),
            LifetimeKind.SpecificSkillStateExit => new SpecificSkillStateExitLifetime((SpecificSkillStateExitLifetimeConfig)config, bearer),
            LifetimeKind.SpecificSkillFinish => new SpecificSkillFinishLifetime((SpecificSkillFinishLifetimeConfig)config, bearer),
            LifetimeKind.ParentSkillHitTarget => new ParentSkillHitTargetLifetime(bearer, RequireParent()),
            LifetimeKind.ParentSkillStateExit => new ParentSkillStateExitLifetime(RequireParent()),
            LifetimeKind.SpecificModifierExisted => new SpecificModifierExistedLifetime((SpecificModifierExistedLifetimeConfig)config, bearer),
            _ => throw new InvalidOperationException("Missing logic to create lifetime of type " + kind),
        };
    }
}
