/*
 * Maps the game's sounds, music tracks and screen effects to resource paths and volumes.
 * ConfigLoader loads a SoundCfg and an EffectCfg from the ConfigPaths locations, and callers then
 * ask them by enum value for a path or a volume. Lookups in both classes end in SoundCfg.Find,
 * which scans a list and appends a blank entry when nothing matches, so even a read can change the
 * lists. The path setters drop project paths before they reach that lookup.
 */
namespace KV.Core.Resources;

/// <summary>The game's sound effects (stored as numbers).</summary>
public enum SoundId
{
    /// <summary>
    /// Stored entries refer to a sound by its number, so members may be reordered or renamed but
    /// not renumbered. 0 to 68 are taken without a gap, which makes 69 the next free number.
    /// </summary>
    None = 0, BtnClick = 1, BtnCancel = 2, ShowPopup = 3, ClosePopup = 4, ClickInventory = 5, ClickMastery = 6,
    ClickSkill = 7, ClickAdventure = 8, ClickChallenge = 9, ClickAltar = 10, ClickBossMode = 11, ClickCampaign = 12,
    ClickTower = 13, RefreshShop = 14, BuyShop = 15, PopupReward = 16, LevelUpEquipmentSuccess = 17, EquipWeapon = 18,
    UnEquipWeapon = 19, EquipArmor = 20, UnEquipArmor = 21, EquipAccessory = 22, UnEquipAccessory = 23,
    RecycleEquipment = 24, AscendEquipment = 25, EvolveEquipment = 26, AutoEquipEquipment = 27, BuyShopCard = 28,
    OpenCardNormal = 29, OpenCardRare = 30, CardShopShuffle = 31, BuyIap = 32, TowerStartSeason = 33,
    TowerDailyReward = 34, TowerSeasonReward = 35, TowerRankUp = 36, EquipmentDrop = 37, EquipmentFly = 38,
    EquipmentPickup = 39, DungeonHintGo = 40, DungeonOpenDoor1 = 41, DungeonOpenDoor2 = 42, DungeonStart = 43,
    DungeonWin = 44, DungeonWinStarAppear = 45, DungeonWinExpProgress = 46, CharacterLevelUp = 47, PopupLevelUp = 48,
    DungeonLose = 49, DungeonEndItemShow = 50, TowerSResult = 51, TowerAResult = 52, TowerBResult = 53,
    ClickSkillOnCooldown = 54, ClickTab = 55, DungeonContinue = 56, ConsumableItemEquip = 57,
    ConsumableItemUnEquip = 58, MasteryUpgradeGem = 59, ClickSplashScreen = 60, ShopCardClickOpen1 = 61,
    ShopCardClickOpen10 = 62, EquipGem = 63, BattlePassLevelUpBar = 64, BattlePassClaimQuest = 65,
    BattlePassLevelUpPopup = 66, BattlePassUnlockPremium = 67, EquipSkillShard = 68,
}

/// <summary>The music tracks.</summary>
public enum BgmType
{
    /// <summary>
    /// The numbers are keys in both bgmConfigs and bgmVolumes, so renumbering a track would detach
    /// its path and its volume at once.
    /// </summary>
    None = 0, Main = 1, Map1 = 2, Map2 = 3, Map3 = 4, Boss1 = 5, Boss2 = 6, Boss3 = 7, SplashScene = 8, MiniBoss = 9,
    AltarNormal = 10, AltarBoss = 11, TowerNormal = 12, TowerBoss = 13,
}

/// <summary>The screen effects; the numbers are stored in the effect configuration, so they are fixed.</summary>
public enum EffectType
{
    /// <summary>
    /// Nothing here has the value 0, so default(EffectType) is not None, which is 11. A test for
    /// "no effect" must compare with None.
    /// </summary>
    UpgradeSuccess = 1, ButtonAdventure = 2, ButtonChallenges = 3, HeroLevelUp = 4, RecoverySkillAvailable = 5,
    /// <summary>
    /// The combo numbers do not run on from this one: ComboCount_1 is 6 while ComboCount_2 to
    /// ComboCount_5 are 19 to 22. Adding 1 to ComboCount_1 gives 7, which is ActiveSkillAvailable.
    /// </summary>
    ComboCount_1 = 6, ActiveSkillAvailable = 7, EffectVictory = 8, HighestNodeUnlock = 9, ActiveSkillClick = 10,
    /// <summary>
    /// LightSquare and FlashLight share 14, so they are one value: they compare equal, find the
    /// same configuration entry, and cannot both be case labels in one switch.
    /// </summary>
    None = 11, AchievementComplete = 12, ButtonCardShop = 13, LightSquare = 14, FlashLight = 14, Tap = 15,
    RecoverySkillClick = 16, RecoverySkillEnd = 17, DungeonWinVictory = 18, ComboCount_2 = 19, ComboCount_3 = 20,
    ComboCount_4 = 21, ComboCount_5 = 22, UnlockNewFeature = 23, HighestNodeUnlockHard = 24,
    HighestNodeUnlockHell = 25, CurrentBossNodeSelectNormal = 26, CurrentBossNodeSelectHard = 27,
    CurrentBossNodeSelectHell = 28, EffectLoading = 29, ShopCardDraw = 30, ShopCardRevealCommon = 31,
    NormalReward = 32, AdventureNodeSelect = 33, AdventureChapterSelect = 34, BossModeSelect = 35,
    AltarNormalSelect = 36, AltarSpecialSelect = 37, SubscriptionDailyReward = 38, DungeonRewardItem = 39,
    EquipGemTriangle = 40, EquipGemSquare = 41, EquipGemCircle = 42, NormalAttackClick = 43,
    ObtainNewRewardItem1 = 1001, ObtainNewRewardItem2 = 1002, ObtainNewRewardItem3 = 1003,
    ObtainNewRewardItem4 = 1004, ObtainNewRewardItem5 = 1005, ObtainNewRewardItem6 = 1006,
    ObtainNewRewardItem7 = 1007,
    TowerFloorSelect = 2001, TowerSeasonalReward = 2002, TowerRankup = 2003, TowerJoinLeaderboard = 2004,
    TowerDailyReward = 2005, TowerLeaderboardReward = 2006, TowerSeasonEnd = 2007, TowerSeasonStart = 2008,
    TowerTierBronze = 2101, TowerTierSilver = 2102, TowerTierGold = 2103, TowerTierPlatinum = 2104,
    /// <summary>
    /// The digits in the leaderboard names are not offsets: TowerLeaderboard10 is 2204 and
    /// TowerLeaderboard50 is 2205, so the value cannot be computed from the name.
    /// </summary>
    TowerTierDiamond = 2105, TowerTierChallenger = 2106, TowerLeaderboard1 = 2201, TowerLeaderboard2 = 2202,
    TowerLeaderboard3 = 2203, TowerLeaderboard10 = 2204, TowerLeaderboard50 = 2205,
    AscendEquipmentStart = 3001, AscendEquipmentResult = 3002, EvolveEquipmentStart = 3003,
    EvolveEquipmentResult = 3004, LimitBreakBg = 3005, LimitBreakItem = 3006, LimitBreakSubStat = 3007,
    ClickDash = 3008, ClickJump = 3009, WorldMapSelectMode = 3010, SkillRecast = 3011,
    BattlePassRewardAvailable = 3012, BattlePassLevelUp = 3013, BattlePassPremiumUnlock = 3014,
    BattlePassPremiumActive = 3015, BattlePassExpProgress = 3016, BattlePassExpLevelUp = 3017,
    ShopBannerOpenItemCommon = 4001, ShopBannerOpenItemMagic = 4002, ShopBannerOpenItemEpic = 4003,
    ShopBannerOpenItemLegendary = 4004, ShopBannerOpenItemMythic = 4005, ShopBannerOpenBgCommon = 4101,
    ShopBannerOpenBgEpic = 4102, ShopBannerOpenBgLegendary = 4103, ShopBannerCardCommon = 4201,
    ShopBannerCardMagic = 4202, ShopBannerCardEpic = 4203, ShopBannerCardLegendary = 4204,
    ShopBannerCardMythic = 4205, ShopBannerEpicGuarantee = 4300, ShopBannerStandard = 4301,
    ShopBannerWeaponLegendary = 4311, ShopBannerWeaponEpic = 4312, ShopBannerArmorLegendary = 4321,
    ShopBannerArmorEpic = 4322, MasteryUpgradeGemItem = 4501, MasteryUpgradeGemExpBar = 4502,
    MasteryUpgradeSkillShardItem = 4503, MasteryUpgradeSkillShardExpBar = 4504, EquipSkillShardSlotMain = 4505,
    EquipSkillShardSlot1 = 4506, EquipSkillShardSlot2 = 4507, EquipSkillShardSlot3 = 4508,
    EquipSkillShardSlot4 = 4509, MasteryUpgradeSkillShardNewSlot = 4510,
}

/// <summary>Where the configuration assets live.</summary>
public static class ConfigPaths
{
    public const string HUD_CONFIG_PATH = "ScriptableObject" + "/HUDConfig";
    public const string EFFECT_CONFIG_PATH = "ScriptableObject" + "/EffectConfig";
    public const string SOUND_CONFIG_PATH = "ScriptableObject" + "/SoundConfig";

    /// <summary>Configured paths are resource paths; project paths are refused.</summary>
    internal static bool IsProjectPath(string? path) => path is not null && path.StartsWith("Assets/", StringComparison.Ordinal);
}

public sealed class BgmEntry
{
    [JsonEnumAsNumber] public BgmType bgm;
    public string path = string.Empty;
}

public sealed class SfxEntry
{
    [JsonEnumAsNumber] public SoundId sfx;
    public string path = string.Empty;
}

public sealed class BgmVolumeEntry
{
    [JsonEnumAsNumber] public BgmType bgm;
    public float volume = 1f;
}

/// <summary>
/// The sound configuration: the clip path of each music track and sound effect, and the volumes. A lookup of a
/// key that has no entry adds an empty one at the end of its list; with two entries for a key the first wins.
/// </summary>
public sealed class SoundCfg
{
    /// <summary>
    /// Entries are kept in lists, not dictionaries, so a repeated key is possible and order
    /// matters: the earlier entry hides the later one.
    /// </summary>
    public List<BgmEntry> bgmConfigs = new();
    public List<SfxEntry> sfxConfigs = new();
    public List<BgmVolumeEntry> bgmVolumes = new();
    /// <summary>
    /// Separate from the per-track volumes: TrackVolume does not multiply by it, so a caller
    /// wanting both must combine them.
    /// </summary>
    public float bgmVolume = 1f;
    public float sfxVolume = 1f;

    /// <summary>
    /// Hands out the stored object itself, so writing to its fields changes the configuration. The
    /// method shares its name with the type; after `new` the name means the type.
    /// </summary>
    public BgmEntry BgmEntry(BgmType bgm) => Find(bgmConfigs, e => e.bgm == bgm, () => new BgmEntry { bgm = bgm });

    public string BgmPath(BgmType bgm) => BgmEntry(bgm).path;

    public void SetBgmPath(BgmType bgm, string path)
    {
        // The check comes before the lookup so that a refused path adds no entry. It is an ordinal
        // prefix test: "Assets/a" is refused, "assets/a" is accepted.
        if (ConfigPaths.IsProjectPath(path)) return;
        BgmEntry(bgm).path = path;
    }

    public BgmVolumeEntry BgmVolumeEntry(BgmType bgm) => Find(bgmVolumes, e => e.bgm == bgm, () => new BgmVolumeEntry { bgm = bgm });

    /// <summary>
    /// A track without an entry reports 1, the default of the entry the lookup has just added.
    /// </summary>
    public float TrackVolume(BgmType bgm) => BgmVolumeEntry(bgm).volume;

    public SfxEntry SfxEntry(SoundId sfx) => Find(sfxConfigs, e => e.sfx == sfx, () => new SfxEntry { sfx = sfx });

    public string SfxPath(SoundId sfx) => SfxEntry(sfx).path;

    public void SetSfxPath(SoundId sfx, string path)
    {
        if (ConfigPaths.IsProjectPath(path)) return;
        SfxEntry(sfx).path = path;
    }

    /// <summary>Every sound plays at the one effect volume.</summary>
    public float SfxVolumeOf(SoundId sfx) => sfxVolume;

    internal static T Find<T>(List<T> list, Func<T, bool> match, Func<T> make)
    {
        // The search must finish before the list grows: adding inside this loop would make the
        // enumerator throw. For the same reason, callers looping over one of these lists must not
        // look up a missing key in it.
        foreach (var e in list)
        {
            if (match(e)) return e;
        }
        var made = make();
        list.Add(made);
        return made;
    }
}

public sealed class EffectEntry
{
    [JsonEnumAsNumber] public EffectType EffectType;
    public string path = string.Empty;
}

/// <summary>The effect configuration: the template path of each screen effect.</summary>
public sealed class EffectCfg
{
    public List<EffectEntry> configs = new();

    /// <summary>
    /// Borrows the sound configuration's search, so the rules for missing and repeated keys are
    /// identical here.
    /// </summary>
    public EffectEntry Entry(EffectType effectType) =>
        SoundCfg.Find(configs, e => e.EffectType == effectType, () => new EffectEntry { EffectType = effectType });

    public string PathOf(EffectType effectType) => Entry(effectType).path;

    public void SetPath(EffectType effectType, string path)
    {
        if (ConfigPaths.IsProjectPath(path)) return;
        Entry(effectType).path = path;
    }
}
