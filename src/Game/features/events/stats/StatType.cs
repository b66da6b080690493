namespace KV.Events;

/// <summary>
/// The combat stat kinds, with their stored numbers. Only the kinds the game reads so far; the equipment
/// and combat stats add the rest of the run with their numbers.
/// </summary>
public enum StatType
{
    Invalid = 0,
    HealthBarCount = 1,
    AtkScale = 2,
    DefScale = 3,
    HpScale = 4,
    AtkFlat = 5,
    DefFlat = 6,
    HpFlat = 7,
    FireAtkScale = 8,
    LightningAtkScale = 9,
    PoisonAtkScale = 10,
    IceAtkScale = 11,
    FireAtkFlat = 12,
    LightningAtkFlat = 13,
    PoisonAtkFlat = 14,
    IceAtkFlat = 15,
    FireResScale = 16,
    LightningResScale = 17,
    PoisonResScale = 18,
    IceResScale = 19,
    CritChanceScale = 20,
    CritDmgScale = 21,
    DefPenScale = 22,
    BossDmgScale = 23,
    EquipmentDropUpScale = 27,
    PotionQuantityUpFlat = 29,
    DustScale = 53,
    ResAllScale = 57,
    SkillCritChanceScale = 61,
    SkillCritDmgScale = 62,
    RawElement = 203,
    DmgReduction = 204,
    MoveSpeed = 201,
    Fallable = 301,
    Immovable = 308,
}
