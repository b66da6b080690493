namespace KV.ES;

/// <summary>Where an earned amount comes from; the names are keys in the save file.</summary>
public enum RewardSource
{
    CharacterInit = 0, SellEquipment = 1, AdventureWin = 2, CharacterLevelUp = 3, Developer = 4, GiftCode = 5,
    SellEquipmentMaterial = 6, BuyGoldPack = 7, BuyDiamondPack = 8, BuyShopVendor = 9, DailyLogin = 10,
    BuyShopCard = 11, ClaimAchievementCampaign = 12, ShopCardMileage = 13, ClearDungeonFirstTime = 14,
    ClaimAchievementChallenge = 15, Recycle = 16, BuyMasteryPoint = 17, BossMode3Star = 18, BossModeCompletion = 19,
    BuyBossEntryKey = 20, CombineDust = 21, AdventureProtect = 22, TowerCompletion = 23, BossFirstTime = 24,
    BossCompletion = 25, BuyBossShop = 26, BuyBossKey = 27, BuyTowerKey = 28, BuyTowerShop = 29,
    ClaimBossModeDailyTask = 30, ClaimBossModeMasterTask = 31, TowerSeasonal = 32, ClaimQuest = 33,
    ClaimQuestCompletion = 34, AltarOfDarknessWin = 35, CollectIdleReward = 36, BuyWorkshop = 37,
    AltarChestReward = 38, TowerLeaderboard = 39, SecretMissionCompletion = 40, SubscriptionInstant = 41,
    SubscriptionDaily = 42, TowerDaily = 43, WatchAds = 44, BuyVideoShop = 45, BattlePassLevelReward = 46,
    BattlePassPurchaseLevel = 47, BattlePassDailyQuest = 48, BattlePassWeeklyQuest = 49, BattlePassMainQuest = 50,
    BuyCardAll = 51, BuyCardSpecific = 52, BuyAltarKey = 53, BuyAltarShop = 54, BuyAdventureKey = 55,
}

/// <summary>What a spent amount pays for; the names are keys in the save file.</summary>
public enum SpendReason
{
    LevelUpEquipment = 0, EvolveEquipment = 1, BuyShopCardX1 = 2, PlayAdventure = 3, UsePotion = 4, PlayTower = 5,
    PlayBossMode = 6, RefreshBossShop = 7, BuyBossShop = 8, BuyBossKey = 9, RemoveGem = 10, UpgradeGem = 11,
    RefreshShopBanner = 12, AscendEquipment = 13, BuyTowerShop = 14, BuyWorkshop = 15, BuyAdventureKey = 16,
    UseAltarChest = 17, BuyTowerKey = 18, RefreshTowerShop = 19, RefreshWorkshop = 20, BuyShopCardX10 = 21,
    DungeonLoseProtect = 22, BuyVideoShop = 23, ChangeName = 24, PurchaseBattlePassLevel = 25, BuyCardAll = 26,
    BuyCardSpecific = 27, PlayAltar = 28, BuyAltarKey = 29, UpgradeSkillShard = 30, BuyAltarShop = 31,
    RefreshAltarShop = 32, BuyInventorySlot = 33,
}

/// <summary>How urgently the account must reach the disk.</summary>
public enum SaveLevel
{
    /// <summary>Within 300 seconds unless a write is already pending.</summary>
    Lazy = 0,
    /// <summary>Now; cancels a pending lazy write.</summary>
    Force = 1,
}

/// <summary>A sign-in provider; stored as its number.</summary>
public enum LoginType
{
    Google = 0,
    Facebook = 1,
    iTunes = 2,
    Test = 3,
}

/// <summary>Which loadout of a character.</summary>
public enum PresetMode
{
    Pve = 0,
    Pvp = 1,
}

/// <summary>The main-scene feature screen to open.</summary>
public enum ScreenId
{
    MainScene = 0, Adventure = 1, Inventory = 2, Achievement = 3, ShopCard = 4, BossMode = 5, Mastery = 6,
    Tower = 7, Skill = 8, AltarOfDarkness = 9, SecretMission = 10,
}

/// <summary>The selection screen the player came from or goes to.</summary>
public enum SelectionScreen
{
    WorldMap = 0,
    DungeonSelector = 1,
    PvpCharacterSelection = 2,
    BossModeSelection = 3,
    CharacterSelection = 4,
}

/// <summary>Names of the few named injection bindings.</summary>
public enum InjectionName
{
    MainCharacterDataEnterDungeon = 0,
    Player2MainCharacterDataEnterDungeon = 1,
    GameLoop = 2,
    CurrentUserData = 3,
}

/// <summary>Skill slots of a loadout.</summary>
public enum SkillSlot
{
    None = -1,
    Slot1 = 0, Slot2 = 1, Slot3 = 2, Slot4 = 3, Slot5 = 4, Slot6 = 5, Slot7 = 6, Slot8 = 7, Slot9 = 8,
}

/// <summary>Campaign keys of the install referrer; each name is also its query key.</summary>
public enum InstallReferrerKey
{
    utm_source = 0,
    utm_medium = 1,
    utm_term = 2,
    utm_content = 3,
    utm_campaign = 4,
}

/// <summary>Kinds of collected entries.</summary>
public enum CollectType
{
    Equipment = 0, EquipmentFragment = 1, Dust = 2, Potion = 3, Gem = 4, Card = 5, GemPack = 6, TowerToken = 7,
    BossToken = 8, Gold = 9, SkillShard = 10, AltarCoin = 11,
}

/// <summary>The card kinds of a card draw key.</summary>
public enum CardDrawType
{
    All = 0,
    Weapon = 1,
    Armor = 2,
}
