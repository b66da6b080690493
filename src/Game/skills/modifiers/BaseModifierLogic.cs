using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// What every modifier logic shares: the start delay, the lifetimes and the parent-skill events fired when one ends,
/// the main or sub role, and the bookkeeping of replacement and removal. A concrete logic says what it does once
/// when its delay has passed (<see cref="Begin"/>) and every frame after (<see cref="Tick"/>).
/// </summary>
public abstract class BaseModifierLogic : Modifier
{
    private readonly List<ILifetime> lifetimes;
    private readonly Dictionary<ILifetime, LifetimeConfig> lifetimeConfigs = new();
    private readonly UnpredictableLifetime unpredictable = new();
    private ModifierRole role = ModifierRole.Main;
    private float delayElapsed;
    private float age;
    private bool applied;
    private bool removed;
    private bool replaced;
    private bool endEventsFired;

    protected BaseModifierLogic(IModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
    {
        Info = info ?? throw new ArgumentNullException(nameof(info), "info is null");
        Caster = caster;
        TargetEntity = targetEntity;
        Target = target ?? throw new ArgumentNullException(nameof(target), "target is null");
        Environment = environment;
        lifetimes = CreateLifetimes(info);
        foreach (var lifetime in lifetimes)
            if (lifetime is DurationLifetime duration) duration.SetDelay(info.GetDelay());
    }

    public IModifierInfo Info { get; }
    public Entity? Caster { get; }
    public Entity? TargetEntity { get; }
    public SkillCharacter Target { get; private set; }
    public IEnvironment? Environment { get; }
    public bool IsApplied => applied;
    protected bool ReplacedSomething { get; private set; }
    protected bool ReplacedSameType { get; private set; }

    /// <summary>Applies the modifier's effect once, when the delay has passed (main role only).</summary>
    protected abstract void Begin(SkillCharacter character);

    /// <summary>The logic's work of one frame after the delay.</summary>
    protected virtual void Tick(float deltaTime) { }

    /// <summary>Undoes what <see cref="Begin"/> did; called once when the modifier is removed or replaced.</summary>
    protected virtual void End(SkillCharacter character) { }

    protected virtual List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var list = new List<ILifetime>();
        foreach (var config in info.GetLifetimes())
        {
            var lifetime = LifetimeFactory.Create(config, info.GetParentSkill(), Target);
            list.Add(lifetime);
            if (lifetime.GetKind() != LifetimeType.SpecificModifierExisted) lifetimeConfigs[lifetime] = config;
        }
        return list;
    }

    public override bool IsStandaloneEffect() => false;

    public override ModifierRole GetRole() => role;

    public override IReadOnlyList<ILifetime> GetLifetimes() => lifetimes;

    public override float GetElapsed() => age;

    public override string GetIcon() => Info.GetIcon();

    public override object[] GetArguments() => [Info];

    public override void OnAddedOver(SkillCharacter character, IReadOnlyList<Modifier> replacedModifiers)
    {
        ReplacedSomething = replacedModifiers.Count > 0;
        foreach (var m in replacedModifiers)
            if (m.Type() == Type()) ReplacedSameType = true;
    }

    public override void AttachAsMain(SkillCharacter character)
    {
        role = ModifierRole.Main;
        Target = character;
        if (Info.GetDelay() <= 0) Apply();
    }

    /// <summary>A sub modifier stays only where an interaction rule takes it in; without one it is refused.</summary>
    public override bool AttachAsSub(SkillCharacter character)
    {
        role = ModifierRole.Sub;
        Target = character;
        return false;
    }

    public override void Update(float deltaTime)
    {
        age += deltaTime;
        if (removed || replaced) return;
        if (!applied && role == ModifierRole.Main)
        {
            delayElapsed += deltaTime;
            if (delayElapsed >= Info.GetDelay()) Apply();
        }
        if (applied) Tick(deltaTime);
        foreach (var lifetime in lifetimes) lifetime.Update(deltaTime);
        if (role == ModifierRole.Main && !endEventsFired) FireEndEvents();
    }

    private void Apply()
    {
        if (applied) return;
        applied = true;
        Begin(Target);
    }

    private void FireEndEvents()
    {
        foreach (var lifetime in lifetimes)
        {
            if (!lifetime.IsEnded()) continue;
            endEventsFired = true;
            if (Info.GetParentSkill() is { } parent && lifetimeConfigs.TryGetValue(lifetime, out var config) && config.eId >= 0)
            {
                try
                {
                    parent.TriggerEventFrames(config.eId, null);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            return;
        }
    }

    public override bool IsFinished()
    {
        if (removed || replaced) return true;
        if (role == ModifierRole.Sub) return unpredictable.IsEnded();
        foreach (var lifetime in lifetimes)
            if (lifetime.IsEnded()) return true;
        return false;
    }

    public override void ReevaluateLifetimes()
    {
        if (role == ModifierRole.Sub)
        {
            unpredictable.Reevaluate();
            return;
        }
        foreach (var lifetime in lifetimes) lifetime.Reevaluate();
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        foreach (var lifetime in lifetimes) lifetime.OnDamageDealt(attacker, victim, skill, modifier, damage);
    }

    public override void OnReplaced(SkillCharacter character, Modifier replacement)
    {
        if (replaced || removed) return;
        replaced = true;
        if (applied) End(character);
    }

    public override void OnRemoved(SkillCharacter character)
    {
        if (replaced || removed) return;
        removed = true;
        if (applied) End(character);
    }

    /// <summary>Ends the sub role's hold (its own motion or animation is over).</summary>
    protected void EndSubRole() => unpredictable.End();
}
