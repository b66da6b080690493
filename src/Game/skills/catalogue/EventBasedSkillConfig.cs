namespace KV.Combat.Skills.Logics;

/// <summary>The game events an event-based passive watches, by the names its settings use.</summary>
public enum EventBasedSkill_EventType
{
    KillEnemy = 0,
    ReachCombo = 1,
    ReceiveFatalDamage = 2,
    OnOtherSkillHitTarget = 3,
    OnBeHit = 4,
    EveryXCombo = 5,
    OnSkillCast = 6,
    OnHpBelowXPercent = 7,
    OnOtherSkillFinishTarget = 8,
    HaveNotCastSkillForXSeconds = 9,
    HaveNotReceiveDamageForXSeconds = 10,
    XSecondsPassSinceLastSkillCast = 11,
    XSecondsPassSinceLastDamageReceive = 12,
    EveryXSkillCast = 13,
    OnSkillCastingResourcesConsumption = 14,
    EveryXSkillHitTarget = 15,
    LeaveGround = 16,
    LandGround = 17,
    AccumulateHpLossDuringTimeInterval = 18,
    OnSkillStateBindingFinish = 19,
    OnHpChanges = 20,
    AfterCritHit = 21,
    OnOtherSkillProjectileContactTarget = 22,
    Wait = 23,
}

public enum EventBasedSkill_Comparison
{
    gt = 0,
    gte = 1,
    lt = 2,
    lte = 3,
    e = 4,
}

/// <summary>The keys of the arguments an event hands to its actions.</summary>
public enum EventBasedSkill_ArgumentKey
{
    DamageValue = 0,
    SkillSourceOfDamage = 1,
    TargetOfDamage = 2,
    CasterOfDamage = 3,
    CasterOfSkill = 4,
    EventEveryXSkillCast_Skill = 5,
    OnSkillCast_Skill = 6,
    OnSkillCastingResourcesConsumption_SkillId = 7,
}

public enum EventBasedSkill_ActionType
{
    EventId = 0,
    StackedModifier = 1,
    GloballyStackedModifierCleanup = 2,
    Blood = 3,
    AddModifierToTarget = 4,
    ResetCombo = 5,
    HalveModifierStack = 6,
    HealAFractionOfDamage = 7,
    ResetSkillCooldown = 8,
    InterruptModifier = 9,
    ResetEventCounter = 10,
}

public enum EventBasedSkill_StackMode
{
    Simultaneous = 0,
    Continuous = 1,
    StackValueResetLifetime = 2,
}

public enum EventBasedSkill_CooldownType
{
    TimeCooldown = 0,
    None = 1,
}

/// <summary>The settings of an event-based passive: its watched events, whether it may be interrupted and the tag of its scaled modifiers.</summary>
public sealed class EventBasedSkill_Config
{
    public List<EventBasedSkill_Event> events = new();
    public bool interrupt = true;
    public string tagOfModifier = "";

    public static EventBasedSkill_Config ParseFromJson(string? text) =>
        string.IsNullOrWhiteSpace(text) ? new EventBasedSkill_Config() : new JsonImport(text).ToObject<EventBasedSkill_Config>() ?? new EventBasedSkill_Config();
}

/// <summary>One watched event: its type and parameters, the skills that count, its cooldown and its actions.</summary>
public sealed class EventBasedSkill_Event
{
    public const int ANY_SKILL = -1;
    public const int LAST_COMBO_SKILL = -2;

    public string name = "KillEnemy";
    public int param;
    public int param2;
    public float paramFloat;
    public float paramFloat2;
    public bool paramBool;
    public EventBasedSkill_Cooldown cooldown = new EventBasedSkill_Cooldown.TimeCooldown();
    public List<EventBasedSkill_Action> actions = new();
    public List<int> categories = new();

    public EventBasedSkill_EventType ShowEventType() => Enum.Parse<EventBasedSkill_EventType>(name, ignoreCase: false);
}

/// <summary>How soon an entry may act again.</summary>
public abstract class EventBasedSkill_Cooldown
{
    public string type;

    protected EventBasedSkill_Cooldown(EventBasedSkill_CooldownType kind) => type = kind.ToString();

    public EventBasedSkill_CooldownType ShowCooldownType() => Enum.Parse<EventBasedSkill_CooldownType>(type, ignoreCase: false);

    /// <summary>Blocks the entry for <see cref="duration"/> frames (30 a second) after a run in which every action succeeded.</summary>
    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Cooldown+TimeCooldown")]
    public sealed class TimeCooldown() : EventBasedSkill_Cooldown(EventBasedSkill_CooldownType.TimeCooldown)
    {
        public int duration = 21;
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Cooldown+NoCooldown")]
    public sealed class NoCooldown() : EventBasedSkill_Cooldown(EventBasedSkill_CooldownType.None);
}

/// <summary>One action of an entry; the subclasses carry the settings of each kind.</summary>
public abstract class EventBasedSkill_Action
{
    public string type;

    protected EventBasedSkill_Action(EventBasedSkill_ActionType kind) => type = kind.ToString();

    public EventBasedSkill_ActionType ShowActionType() => Enum.Parse<EventBasedSkill_ActionType>(type, ignoreCase: false);

    /// <summary>Raises the skill's own events of an id, by a chance.</summary>
    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+EventIdAction")]
    public sealed class EventIdAction() : EventBasedSkill_Action(EventBasedSkill_ActionType.EventId)
    {
        public int id = -1;
        public float chance = 1f;
        public bool affectedByPowerScale;
    }

    /// <summary>Puts the modifier of one of the skill's modifier events on the caster, up to a number of stacks.</summary>
    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+StackedModifier")]
    public sealed class StackedModifier() : EventBasedSkill_Action(EventBasedSkill_ActionType.StackedModifier)
    {
        public bool globally;
        public int modifierId = -1;
        public int stack = 3;
        public string mode = nameof(EventBasedSkill_StackMode.Simultaneous);
        public bool statsAffection;
        public bool changeParentSkill;

        public EventBasedSkill_StackMode ShowStackMode() => Enum.Parse<EventBasedSkill_StackMode>(mode, ignoreCase: false);
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+GloballyStackedModifierCleanup")]
    public sealed class GloballyStackedModifierCleanup() : EventBasedSkill_Action(EventBasedSkill_ActionType.GloballyStackedModifierCleanup);

    /// <summary>Leaves the caster a share of its maximum health instead of dying.</summary>
    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+Blood")]
    public sealed class Blood() : EventBasedSkill_Action(EventBasedSkill_ActionType.Blood)
    {
        public float health = 0.25f;
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+AddModifierToTarget")]
    public sealed class AddModifierToTarget() : EventBasedSkill_Action(EventBasedSkill_ActionType.AddModifierToTarget)
    {
        public int id = -1;
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+ResetCombo")]
    public sealed class ResetCombo() : EventBasedSkill_Action(EventBasedSkill_ActionType.ResetCombo);

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+HalveModifierStack")]
    public sealed class HalveModifierStack() : EventBasedSkill_Action(EventBasedSkill_ActionType.HalveModifierStack)
    {
        public int id = -1;
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+HealAFractionOfDamage")]
    public sealed class HealAFractionOfDamage() : EventBasedSkill_Action(EventBasedSkill_ActionType.HealAFractionOfDamage)
    {
        public float percent = 0.5f;
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+ResetSkillCooldown")]
    public sealed class ResetSkillCooldown() : EventBasedSkill_Action(EventBasedSkill_ActionType.ResetSkillCooldown)
    {
        public float chance = 1f;
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+InterruptModifier")]
    public sealed class InterruptModifier() : EventBasedSkill_Action(EventBasedSkill_ActionType.InterruptModifier)
    {
        public int eventId = -1;
    }

    [ClassAlias("KV.Combat.Skills.Logics.EventBasedSkill_Action+ResetEventCounter")]
    public sealed class ResetEventCounter() : EventBasedSkill_Action(EventBasedSkill_ActionType.ResetEventCounter);
}
