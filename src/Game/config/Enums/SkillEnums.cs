/*
 * Names the kinds by which skills are sorted: category, damage type, equipping system, passive
 * group, scale unit and numbered type. Members carry explicit numbers, so one can be added without
 * shifting the rest.
 */
namespace KV.Config;

public enum SkillCategory
{
    /// <summary>
    /// Negative because 0 is taken: a field left at its default reads as AirAttack, so "undefined"
    /// has to be assigned.
    /// </summary>
    Undefined = -1,
    AirAttack = 0,
    DashAttack = 1,
    DashBackwardAttack = 2,
    NormalAttack = 3,
    ChargedAttack = 4,
    AirChargedAttack = 5,
    AirDash = 50,
    Dash = 51,
    DashBackward = 52,
    Jump = 53,
    SuperJump = 54,
    Move = 55,
    MoveBackward = 56,
    Spawn = 57,
    Fall = 58,
    Skill = 100,
    FinishMove = 101,
    Resurrect = 102,
    Swap = 103,
    AirSwap = 104,
    PetSummon = 105,
    ConsumableItem = 106,
    Weapon = 107,
    Passive = 150,
    PassiveEvent = 151,
    PassiveStat = 152,
    PassiveRecovery = 153,
    Die = 154,
    GuardBreak = 155,
    PassiveTraitPoison = 156,
    PassiveTraitShock = 157,
    PassiveTraitBleed = 158,
    PassiveTraitDark = 159,
    Equipment = 160,
    CcBreak = 161,
}

public enum SkillDamageType
{
    /// <summary>
    /// Here too the default value 0 is a real member, Physic.
    /// </summary>
    Undefined = -9,
    Physic = 0,
    Fire = 3,
    Lightning = 5,
    Poison = 7,
    Ice = 11,
}

/// <summary>The system that equips a skill.</summary>
public enum EquipSource
{
    Undefined = 0,
    SkillSystem = 1,
    EquipmentSystem = 2,
}

public enum PassiveGroup
{
    Undefined = 0,
    PassiveOffense = 1,
    PassiveDefense = 2,
    PassiveTechnique = 3,
    ComboGround = 4,
    ComboAir = 5,
    Charge = 6,
}

/// <summary>How a skill's power scale is shown.</summary>
public enum PowerScaleUnit
{
    Percent = 0,
    Second = 1,
    None = 2,
}

/// <summary>
/// Skill n has number n - 1 (Skill6 is 5) and passive event n has n + 8 (PassiveEvent5 is 13).
/// </summary>
public enum SkillType
{
    Skill1 = 0,
    Skill2 = 1,
    Skill3 = 2,
    Skill4 = 3,
    Skill5 = 4,
    Skill6 = 5,
    GroundCombo = 6,
    AirCombo = 7,
    ChargeAtk = 8,
    PassiveEvent1 = 9,
    PassiveEvent2 = 10,
    PassiveEvent3 = 11,
    PassiveEvent4 = 12,
    PassiveEvent5 = 13,
}
