/*
 * Builds the data for a popup notice along one of two paths. The reward path takes the name and
 * rarity colour from the reward's visual info and keeps the reward, character id and
 * configuration. The quest path colours the given text and names an atlas icon instead. Both pass
 * their text through the same colour markup and start with a do-nothing close action.
 */
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Core.Popups;

/// <summary>The input of the quest-unlock notice: a coloured line, a title and an optional icon or reward.</summary>
public sealed class ShowQuestUnlockParameter : PopupParameter
{
    private static readonly Action Nothing = static () => { };

    /// <summary>The notice of a reward obtained.</summary>
    public ShowQuestUnlockParameter(AbsRewardLogic reward, MainCharacterData data, ConfigManager config)
    {
        iconHeight = 96;
        OnClose = Nothing;
        var info = reward.RewardVisualInfo(data, config);
        desc = Colored(EquipmentUtilities.RarityColor(info.Rarity()), info.Name());
        title = LocalizedTerms.OBTAINED;
        absRewardLogic = reward;
        characterId = KV.Core.GameUtils.MakeCharacterId(data);
        ConfigManager = config;
    }

    /// <summary>The notice of a quest unlocked.</summary>
    public ShowQuestUnlockParameter(string text)
    {
        iconHeight = 96;
        OnClose = Nothing;
        Rarity = Rarity.Empty;
        // A missing text style, or one without a colour, falls back to white.
        var color = UiStyleUtils.StyleOf(TextStyleId.TextInfo)?.color.ToColor() ?? Color.White;
        desc = Colored(color, text);
        title = LocalizedTerms.UNLOCK_QUEST_NOTIFY;
        atlasName = AtlasNames.ICON_ATLAS;
        iconName = IconNames.ICON_QUEST;
        // This later assignment wins over the 96 above, so a quest notice ends with height 60.
        iconHeight = 60;
    }

    public string desc { get; set; } = string.Empty;
    public string title { get; set; } = string.Empty;
    public string lbQuantity { get; set; } = string.Empty;
    public string atlasName { get; set; } = string.Empty;
    public string iconName { get; set; } = string.Empty;
    public int iconHeight { get; set; }
    public Rarity Rarity { get; set; } = Rarity.Empty;
    public Action OnClose { get; set; }
    public AbsRewardLogic? absRewardLogic { get; set; }
    public CharacterId? characterId { get; set; }
    public ConfigManager? ConfigManager { get; set; }

    /// <summary>
    /// Replaces the current close action rather than adding to it; null restores the do-nothing
    /// one.
    /// </summary>
    public void ListenOnClock(Action callback) => OnClose = callback ?? Nothing;

    /// <summary>The toolkit's inline colour markup: "[RRGGBBAA]" then the text.</summary>
    public static string Colored(Color color, string text)
    {
        // Two hex digits per channel keep the tag at eight: bytes 255, 128, 0, 255 with "Gold"
        // give "[FF8000FF]Gold".
        var (r, g, b, a) = color.ToBytes();
        return string.Format(CultureInfo.InvariantCulture, "[{0}]{1}", $"{r:X2}{g:X2}{b:X2}{a:X2}", text);
    }
}
