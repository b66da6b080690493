/*
 * Holds the string keys by which widget atlases, the sprites inside them and a shared material are
 * looked up, so callers share one constant instead of repeating a literal. The only code that runs
 * is RegisterAtlases, which hands each atlas name to UIAtlas together with a resource store; the
 * sprite and material names are plain data with no such step here. A changed value redirects the
 * look-up without any compile error, so it has to move together with the asset's own name.
 */
namespace KV.Core.Resources;

/// <summary>Base names of the widget atlases; an atlas loads from "Atlases/" and the name (numbered atlases add 1, 2, …).</summary>
public static class AtlasNames
{
    public const string EQUIPMENT_ICON = "EquipmentIcon";
    public const string ICON_ATLAS = "IconAtlas";
    public const string ATLAS_ELEMENT = "AtlasElement";
    public const string BATTLE_ATLAS = "BattleAtlas";
    public const string SKILL_ICON = "SkillIcon";
    public const string SHOP_ICON = "ShopIcon";
    public const string PET_ICON = "PetIcon";
    public const string GEM_ICON = "GemIcon";
    public const string SHOP_BANNER = "ShopBanner";
    /// <summary>
    /// This value and the next end in "Atlas" although their constants do not. The value goes into
    /// the path, giving "Atlases/AltarOfDarknessAtlas".
    /// </summary>
    public const string ALTAR_OF_DARKNESS = "AltarOfDarknessAtlas";
    public const string BOSS_MODE = "BossModeAtlas";

    /// <summary>
    /// Every atlas answers at "Atlases/" + its name and at its numbered names: each generates its sprites from their
    /// names, so the first numbered atlas holds every sprite and the others are there for the look-ups that count up.
    /// </summary>
    public static void RegisterAtlases(Kelvaron.Engine.Resources resources)
    {
        // The list is kept by hand, so a new atlas constant must be added here too or its name is
        // not registered by this method. Only the store passed in is handed on; a second store
        // needs its own call.
        foreach (var name in new[] { EQUIPMENT_ICON, ICON_ATLAS, ATLAS_ELEMENT, BATTLE_ATLAS, SKILL_ICON, SHOP_ICON, PET_ICON, GEM_ICON, SHOP_BANNER, ALTAR_OF_DARKNESS, BOSS_MODE })
        {
            Kelvaron.Widgets.UIAtlas.RegisterResources(resources, name, 2);
        }
    }
}

/// <summary>Sprite names inside the icon atlases.</summary>
public static class IconNames
{
    public const string ICON_FPS = "icon_fps";
    public const string ICON_MUSIC = "icon_music";
    public const string ICON_SOUND = "icon_sound";
    public const string ICON_LOCK = "icon_lock";
    /// <summary>
    /// Same value as ICON_LOCK, so both draw one sprite. The two cannot be separate case labels of
    /// one switch, nor separate keys of one dictionary.
    /// </summary>
    public const string ICON_LOCKED = "icon_lock";
    public const string ICON_UNLOCK = "icon_unlock";
    public const string ICON_GOLD = "icon_gold";
    public const string ICON_DIAMOND = "icon_diamond";
    public const string ICON_NOTIFY = "icon_notify";
    public const string ICON_EYE_TICKET = "icon_eyeTicket";
    /// <summary>
    /// The one value here without the "icon_" prefix; a filter on that prefix would miss it.
    /// </summary>
    public const string BG_3 = "bg_3";
    public const string ICON_SELECT = "icon_select";
    public const string ICON_STAMINA = "icon_stamina";
    public const string ICON_TOWER_KEY = "icon_towerKey";
    public const string ICON_BOSS_KEY = "icon_bossKey";
    public const string ICON_BOSS_TOKEN = "icon_bossToken";
    public const string ICON_TOWER_TOKEN = "icon_towerToken";
    public const string ICON_ARROW4 = "icon_arrow4";
    public const string ICON_ARROW5 = "icon_arrow5";
    public const string ICON_STAR = "icon_star";
    public const string ICON_STAR_DARK = "icon_star_dark";
    public const string ICON_EXP = "icon_exp";
    public const string ICON_BOX = "icon_box";
    public const string ICON_GEM_SHAPE_TRIANGLE = "icon_gemShape_triangle";
    public const string ICON_GEM_SHAPE_SQUARE = "icon_gemShape_square";
    public const string ICON_GEM_SHAPE_PENTAGON = "icon_gemShape_pentagon";
    public const string ICON_GEM_SHAPE_ALL = "icon_gemShape_all";
    /// <summary>
    /// This value is also the start of the next two, so a prefix match on it finds all three;
    /// compare whole names.
    /// </summary>
    public const string ICON_RANDOM_POTION = "icon_randomPotion";
    public const string ICON_RANDOM_POTION_BOMB = "icon_randomPotion_bomb";
    public const string ICON_RANDOM_POTION_HP = "icon_randomPotion_hp";
    /// <summary>Format: {0} is the potion's identifier.</summary>
    public const string ICON_POTION_FORMAT = "icon_potion_{0}";
    /// <summary>
    /// No underscore follows "bossMode" here, while the daily task's value has one. The spelling
    /// cannot be worked out from the constant's name.
    /// </summary>
    public const string ICON_BOSS_MODE_MILEAGE_POINT = "icon_bossModeMileagePoint";
    public const string ICON_BOSS_MODE_DAILY_TASK = "icon_bossMode_dailyTask";
    public const string ICON_CARD_ALL = "icon_card_all";
    public const string ICON_CARD_SPECIFIC = "icon_card_specific";
    public const string ICON_COMPLETION_POINT_DAILY = "icon_completionPoint_daily";
    public const string ICON_COMPLETION_POINT_WEEKLY = "icon_completionPoint_weekly";
    public const string ICON_DUST = "icon_dust";
    public const string ICON_FRAGMENT = "icon_fragment";
    public const string ICON_PLUS = "icon_plus";
    public const string ICON_QUEST = "icon_quest";
    public const string ICON_ALTAR_CHEST_DIAMOND = "icon_altarChest_diamond";
    public const string ICON_ALTAR_CHEST_GOLD = "icon_altarChest_gold";
    public const string ICON_ALTAR_CHEST_DUST = "icon_altarChest_dust";
    public const string ICON_SHOP_CARD_MILEAGE = "icon_shopCardMileage";
    /// <summary>
    /// Has no underscore after "potion", so ICON_POTION_FORMAT cannot produce it: that format gives
    /// "icon_potion_3" for 3.
    /// </summary>
    public const string ICON_POTION_SLOT = "icon_potionSlot";
    public const string ICON_BOMB_SLOT = "icon_bombSlot";
    public const string ICON_VOD = "icon_vod";
    public const string ICON_BATTLE_PASS_EXP = "icon_battlePassExp";
    public const string ICON_SELECTION_REWARD = "icon_selectionReward";
    public const string ICON_ALTAR_KEY = "icon_altarKey";
    public const string ICON_DAILY_LOGIN = "icon_dailyLogin";
    public const string ICON_DAILY_QUEST = "icon_dailyQuest";
    public const string ICON_MAIN_QUEST = "icon_mainQuest";
    public const string ICON_RULE = "icon_rule";
    public const string ICON_HISTORY = "icon_history";
    public const string ICON_LIST = "icon_list";
    public const string ICON_ALTAR_COIN = "icon_altarCoin";
    public const string ICON_SKILL_SHARD_RANDOM = "icon_skillShard_random";
}

/// <summary>Paths of shared materials.</summary>
public static class MaterialPaths
{
    /// <summary>
    /// A whole path with folders and no extension, unlike the bare sprite names above.
    /// </summary>
    public const string GRAY_SCALE = "UIPrefabs/Material/GrayScale";
}
