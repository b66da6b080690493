namespace KV.Combat.Skills.Events.Actions;

public enum ActionType
{
    CastProjectile = 0,
    Impact = 1,
    Jump = 2,
    Dash = 3,
    Camera = 4,
    Vfx = 5,
    Modifier = 6,
    Animation = 7,
    Teleport = 8,
    FacingDirection = 9,
    DashTowardTarget = 10,
    JumpTowardTarget = 11,
    SpawnCharacter = 12,
    Rotation = 13,
    Timer = 14,
    Sound = 15,
    PassiveSkillOnOff = 16,
    DistanceTracker = 17,
    SelfDamageDealing = 18,
    SwitchPhase = 19,
    Movable = 20,
    Input = 21,
}

/// <summary>
/// What a fired event does: a plain configuration stored inside the skill's event text. Every enumerated
/// setting is stored by name and read back through its Show accessor. The resource operations let the
/// preloader list the templates and materials an action needs and hand the loaded ones back.
/// </summary>
public abstract class BaseAction
{
    public string? actionType;

    protected BaseAction() { }

    protected BaseAction(ActionType type) => actionType = type.ToString();

    public virtual void SetScaleTime(float timeScale) { }

    public virtual List<string> ListAllPrefabPaths() => new();

    public virtual List<string> ListAllMaterialPaths() => new();

    public virtual void TemporarilyStorePrefab(string path, Template prefab) { }

    public virtual void TemporarilyStoreMaterial(string path, Material material) { }

    public ActionType ShowActionType() => ConfigParsing.ParseStrict<ActionType>(actionType);
}

public enum ConditionName
{
    Undefined = 0,
    CharacterState = 1,
}

public enum ConditionOperator
{
    Undefined = 0,
    Is = 1,
    Not = 2,
}

/// <summary>Conditions on the caster that must all hold before a vfx event shows anything.</summary>
public sealed class TriggerConditions
{
    public List<Condition> conditions = new();

    /// <summary>True when every condition holds for a caster in <paramref name="state"/>; an empty list holds.</summary>
    public bool Evaluate(SkillCharacter.CharacterState state)
    {
        foreach (var condition in conditions)
        {
            if (condition.ShowName() != ConditionName.CharacterState)
            {
                throw new InvalidOperationException("Missing logic to handle condition of name " + condition.ShowName());
            }
            var byState = (CharacterStateCondition)condition;
            switch (byState.ShowOperator())
            {
                case ConditionOperator.Is when state != byState.ShowState():
                case ConditionOperator.Not when state == byState.ShowState():
                    return false;
            }
        }
        return true;
    }
}

public abstract class Condition
{
    public string name;
    private ConditionName name_;

    protected Condition(ConditionName kind) => name = kind.ToString();

    /// <summary>Parsed once and kept; a stored name of value 0 is parsed again on every call.</summary>
    public ConditionName ShowName()
    {
        if (name_ == 0) name_ = ConfigParsing.ParseStrict<ConditionName>(name);
        return name_;
    }
}

[ClassAlias("KV.Combat.Skills.Events.Actions.CharacterStateCondition")]
public sealed class CharacterStateCondition : Condition
{
    public string oper = nameof(ConditionOperator.Is);
    public string state = nameof(SkillCharacter.CharacterState.Default);
    private ConditionOperator oper_;
    private SkillCharacter.CharacterState state_ = SkillCharacter.CharacterState._;

    public CharacterStateCondition() : base(ConditionName.CharacterState) { }

    public ConditionOperator ShowOperator()
    {
        if (oper_ == 0) oper_ = ConfigParsing.ParseStrict<ConditionOperator>(oper);
        return oper_;
    }

    public SkillCharacter.CharacterState ShowState()
    {
        if (state_ == SkillCharacter.CharacterState._) state_ = ConfigParsing.ParseStrict<SkillCharacter.CharacterState>(state);
        return state_;
    }
}
