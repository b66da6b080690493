namespace KV.Skills;

/// <summary>Holds while the character is off the ground.</summary>
public sealed class InAirCondition : ICastingCondition
{
    private readonly SkillCharacter character;

    public InAirCondition(SkillCharacter? character) =>
        this.character = character ?? throw new NullReferenceException("Character is null");

    public bool IsSatisfied() => !character.IsOnGround();

    public void Update(float deltaTime) { }

    public bool ChangesWithTime => false;

    public string Reason() => "Char is not in the air";
}

/// <summary>Holds while the character stands on the ground.</summary>
public sealed class OnGroundCondition : ICastingCondition
{
    private readonly SkillCharacter character;

    public OnGroundCondition(SkillCharacter? character) =>
        this.character = character ?? throw new NullReferenceException("Character is null");

    public bool IsSatisfied() => character.IsOnGround();

    public void Update(float deltaTime) { }

    public bool ChangesWithTime => false;

    public string Reason() => "Char is not on ground";
}

public enum ConditionKind
{
    OnGround = 0,
}

/// <summary>
/// Holds while the character carries a modifier of one of the kinds: a ragdoll in one of the given states, any
/// other kind once it has run at least the minimum age.
/// </summary>
public sealed class ModifierPresenceCondition : ICastingCondition
{
    private readonly SkillCharacter character;
    private readonly IReadOnlyCollection<KV.Skills.Modifiers.ModifierKind> kinds;
    private readonly float minimumAge;
    private readonly IReadOnlyCollection<KV.Combat.Skills.Modifiers.MainModifierState> states;
    private string? reason;

    public ModifierPresenceCondition(SkillCharacter? character, IReadOnlyCollection<KV.Skills.Modifiers.ModifierKind> kinds, float minimumAge,
        IReadOnlyCollection<KV.Combat.Skills.Modifiers.MainModifierState> states)
    {
        this.character = character ?? throw new NullReferenceException("Character is null");
        this.kinds = kinds;
        this.minimumAge = minimumAge;
        this.states = states;
    }

    public bool IsSatisfied()
    {
        foreach (var modifier in character.GetModifiers())
        {
            var kind = modifier.Type();
            if (!kinds.Contains(kind)) continue;
            if (kind == KV.Skills.Modifiers.ModifierKind.Ragdoll)
            {
                if (modifier is KV.Skills.Modifiers.BaseModifierLogic logic && logic.TryGetMainModifierState(out var state) && states.Contains(state)) return true;
                continue;
            }
            if (modifier.GetElapsed() >= minimumAge) return true;
        }
        return false;
    }

    public void Update(float deltaTime) { }

    public bool ChangesWithTime => false;

    public string Reason() => reason ??= "There isn't any state found in list " + string.Join(", ", kinds);
}

/// <summary>Holds while the hero has a jump charge left.</summary>
public sealed class JumpChargeCondition(KV.Combat.Hero.IHero hero) : ICastingCondition
{
    public bool IsSatisfied() => hero.HasJumpCharge();

    public void Update(float deltaTime) { }

    public bool ChangesWithTime => false;

    public string Reason() => "Hero does not have enough jump charge";
}
