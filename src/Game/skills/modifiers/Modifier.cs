using KV.Skills.Modifiers;

namespace KV.Skills;

public enum ModifierRole
{
    Main = 0,
    Sub = 1,
}

public enum StackPolicy
{
    Manual = 0,
    Stack = 1,
    None = 2,
}

/// <summary>
/// A modifier while it runs on a character: the character updates it every frame, removes it once finished, and
/// combines a new one with those it holds by kind, variant, role and stacking policy.
/// </summary>
public abstract class Modifier
{
    /// <summary>The text that names the modifier in logs and on the debug screens; the kind by default.</summary>
    public virtual string Describe() => Type().ToString();

    public abstract ModifierKind Type();

    /// <summary>Two modifiers of one kind compete for one place only when their variants are equal too.</summary>
    public virtual int GetVariant() => 1;

    public abstract void Update(float deltaTime);

    public virtual void LateUpdate(float deltaTime) { }

    /// <summary>
    /// True when the modifier helps its target: added through the character's effect path and never holding its
    /// crowd-control state; crowd-control reduction shortens only modifiers for which it is false.
    /// </summary>
    public abstract bool IsStandaloneEffect();

    public virtual void OnAddedOver(SkillCharacter character, IReadOnlyList<Modifier> replaced) { }

    public virtual void OnReplaced(SkillCharacter character, Modifier replacement) { }

    public virtual void AttachAsMain(SkillCharacter character) { }

    /// <summary>Offered while another crowd-control modifier holds the character; true when it stays on.</summary>
    public virtual bool AttachAsSub(SkillCharacter character) => false;

    public virtual ModifierRole GetRole() => ModifierRole.Main;

    public virtual void OnRemoved(SkillCharacter character) { }

    public abstract bool IsFinished();

    /// <summary>The infos the modifier was built from.</summary>
    public virtual object[] GetArguments() => [];

    public virtual void OnSkill(Skill skill) { }

    public virtual void OnCharacterNotice(SkillCharacter character) { }

    public virtual IReadOnlyList<ILifetime> GetLifetimes() => [];

    public virtual void ReevaluateLifetimes() { }

    public virtual void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage) { }

    public virtual float GetElapsed() => 0f;

    public virtual StackPolicy GetStackPolicy(Modifier arriving) => StackPolicy.None;

    public virtual int GetStackCount() => 0;

    public virtual string GetIcon() => KV.Combat.Skills.Modifiers.BaseModifierConfig.NO_ICON;

    /// <summary>Whether the modifier's buff-bar entry shows its extra marker.</summary>
    public virtual bool IsNeutral() => false;

    public virtual bool IsPositive() => true;

    /// <summary>Whether the modifier holds the character in a crowd-control state: not a stand-alone effect and not a stateless kind.</summary>
    public bool HoldsState() => !IsStandaloneEffect() && !CharacterModifiers.IsStatelessKind(Type());
}
