namespace KV.Config;

public enum RewardKind
{
    Undefined = 0,
    Equipment = 1,
    Gold = 2,
    Diamond = 3,
    RandomEquipment = 4,
    Obscure = 5,
    Exp = 6,
    BossEntryKey = 7,
    TowerKey = 8,
    BossToken = 9,
    TowerToken = 10,
    Dust = 11,
    Fragment = 12,
    AdventureKey = 13,
    Selection = 14,
    UnlockCharacter = 15,
    UnlockPremiumBattlePass = 16,
    SkillShard = 17,
    AltarToken = 18,
    AltarKey = 19,
}

/// <summary>
/// The resources a price or a spend request can name, with their stored numbers; `Stamina` is the adventure key count.
/// Spend requests call the same type `ResourceType` (a project-wide alias), so there is one set of numbers.
/// </summary>
public enum CurrencyType
{
    Gold = 0,
    Diamond = 1,
    Stamina = 2,
    Fragment = 3,
    Dust = 4,
    Potion = 5,
    TowerKey = 6,
    BossKey = 7,
    BossToken = 8,
    TowerToken = 9,
    CardAll = 10,
    CardSpecific = 11,
    Undefined = 12,
    VideoCoin = 13,
    AltarKey = 14,
    AltarToken = 15,
}

/// <summary>Equipment kinds; also the equipment slots (Weapon 0 … Amulet 5).</summary>
public enum EquipmentType
{
    Weapon = 0,
    Helm = 1,
    Chest = 2,
    Pant = 3,
    Ring = 4,
    Amulet = 5,
}

public enum EquipmentGrade
{
    One = 1,
    Two = 2,
    Three = 3,
}

public enum Rarity
{
    Empty = 0,
    Common = 1,
    Magic = 2,
    Epic = 3,
    Legendary = 4,
    Mythic = 5,
    Ultimate = 6,
    Ultimate2 = 7,
}

public enum PotionType
{
    Hp = 0,
    HpLarge = 1,
    Power = 2,
    PowerSuper = 3,
    Haste = 4,
    ElementPower = 5,
    ElementResist = 6,
    FireBomb = 7,
    LightningBomb = 8,
    PoisonBomb = 9,
    IceBomb = 10,
    Test1 = 11,
    Test2 = 12,
    Test3 = 13,
    Test4 = 14,
    Test5 = 15,
}

/// <summary>The hero's two consumable slots, equipped outside the fight and used from its buttons.</summary>
public enum PotionSlot
{
    Slot1 = 0,
    Slot2 = 1,
}

/// <summary>The element of an equipment set.</summary>
public enum EquipmentSetType
{
    Invalid = 0,
    Physic = 1,
    Fire = 2,
    Lightning = 3,
    Poison = 4,
    Ice = 5,
}

/// <summary>The materials an equipment operation can cost.</summary>
public enum MaterialType
{
    None = 0,
    Dust = 1,
    Fragment = 2,
}

/// <summary>The two kinds of crafting recipe, which are also the two kinds of equipment draw option.</summary>
public enum RecipeType
{
    General = 0,
    Set = 1,
}

public enum CardType
{
    All = 0,
    Specific = 1,
}
