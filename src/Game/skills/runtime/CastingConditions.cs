namespace KV.Skills;

/// <summary>Holds while the character is off the ground.</summary>
public sealed class InAirCondition : ICastingCondition
{
    private readonly SkillCharacter character;

    public InAirCondition(SkillCharacter? character) =>
        this.character = character ?? throw new NullReferenceException("Character is null");

    public bool IsSatisfied() => !character.IsOnGround();

    public void Update(float deltaTime) { }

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

    public string Reason() => "Char is not on ground";
}

public enum ConditionKind
{
    OnGround = 0,
}
