namespace KV.Core.Prefs;

/// <summary>The fixed names of the settings and flags the game keeps, with the defaults several features share.</summary>
public static partial class GamePrefs
{
    private const string KEYS_LIST = "Keys List";

    public const string EQUIPMENT_FILTER = "equipmentFilter";

    public static readonly string DISABLE_AI_CONFIG = "disableAIConfig";
    public static readonly bool DISABLE_AI_DEFAULT = true;
    public static readonly string ENABLE_TERRAIN_CONFIG = "enableTerrainConfig";
    public static readonly bool ENABLE_TERRAIN_DEFAULT = true;
    public static readonly string SHOW_GEM_DETAIL = "showGemDetail";
    public static readonly string NOTIFY_FEEDBACK_POPUP = "notifyFeedbackPopup";
    public static readonly string FPS_CONFIG = "fpsConfig";
    public static readonly string MUSIC_CONFIG = "musicConfig";
    public static readonly string SOUND_CONFIG = "soundConfig";
    public static readonly string SHOW_DAMAGE = "showDamage";
    public static readonly string RESUME_COUNTDOWN = "resumeCountdown";
    public static readonly string SETTING_BIG_BUTTON = "BigButton";
    public static readonly string SETTING_SWAP_DASH_JUMP = "SwapDashJump";
    public static readonly string SETTING_TIGHT_LAYOUT = "TightLayout";
    public static readonly string SETTING_CHANGE_LAYOUT = "ChangeLayout";
    public static readonly string LAST_LOGIN_METHOD = "lastLoginMethod";
    public static readonly string CHARACTER_AI_CONFIG = "characterAIConfig";
    public static readonly int CHARACTER_AI_DEFAULT = 0;
    /// <summary>The automatic mode that plays as a person does, the balance sweep's second player.</summary>
    public const int CHARACTER_AI_PLAYER_LIKE = 3;
    public static readonly string INVENTORY_SORTING = "inventorySorting";
    public static readonly string ACCOUNT_PROFILE_NOTIFY = "accountProfileNotify";
    public static readonly string CHANGE_NAME_NOTIFY = "changeNameNotify";
    public static readonly string SPEED_UP = "speedUp";
    public static readonly int SPEED_UP_DEFAULT = 0;
    public static readonly string BOSS_MODE_DAILY_TASK = "bossModeDailyTask";

    /// <summary>
    /// The hero's automatic mode (0 off, 1 with skills, 2 without them, 3 with skills as a person plays: see
    /// <see cref="CHARACTER_AI_PLAYER_LIKE"/>), through its check entries. A developer run also
    /// takes an entry written by hand into the data folder's preferences, which is how its test fights are played.
    /// </summary>
    public static int CharacterAi()
    {
        if (KV.Dev.DeveloperMode.Enabled && Store.HasKey(CHARACTER_AI_CONFIG)) return Store.GetInt(CHARACTER_AI_CONFIG);
        return GetInt(CHARACTER_AI_CONFIG, CHARACTER_AI_DEFAULT);
    }

    /// <summary>The play speeds the developer speed button steps through.</summary>
    public static readonly IReadOnlyList<float> SPEED_UP_VALUES = [1f, 1.5f, 2f, 3f];

    /// <summary>The play speed stored under <see cref="SPEED_UP"/>; an index outside the table gives the default speed.</summary>
    public static float GameSpeedTimeScale()
    {
        var index = GetInt(SPEED_UP, SPEED_UP_DEFAULT);
        return index >= 0 && index < SPEED_UP_VALUES.Count ? SPEED_UP_VALUES[index] : SPEED_UP_VALUES[SPEED_UP_DEFAULT];
    }
}
