using KV.Core.Resources;
using KV.Feature.WM;
using KV.Skills.Utilities;
using Tower;

namespace KV.Feature.PP;

/// <summary>
/// The progress block of the profile popups: the world rank line and the tower, campaign and altar panels, each
/// shown from a live character or from a profile's baked values.
/// </summary>
public sealed class ProfileProgressInfoContainer : View
{
    public UIGrid? Grid;
    public UILabel? lb_worldRank;
    public TowerProgressInfoView? towerInfoView;
    public CampaignProgressInfoView? campaignInfoView;
    public AltarProgressInfoView? altarInfoView;

    protected override void Awake()
    {
        base.Awake();
        InitProgress();
    }

    public void InitProgress()
    {
        if (Grid is null || towerInfoView is not null) return;
        towerInfoView = AssetLoader.InstantiateFromPath(Grid.GameObject, UiPaths.TowerProgressInfoView, keepTemplateScale: true).GetComponent<TowerProgressInfoView>();
        campaignInfoView = AssetLoader.InstantiateFromPath(Grid.GameObject, UiPaths.CampaignProgressInfoView, keepTemplateScale: true).GetComponent<CampaignProgressInfoView>();
        altarInfoView = AssetLoader.InstantiateFromPath(Grid.GameObject, UiPaths.AltarProgressInfoView, keepTemplateScale: true).GetComponent<AltarProgressInfoView>();
        foreach (var panel in new Behaviour?[] { towerInfoView, campaignInfoView, altarInfoView })
            panel?.GameObject.SetLayerRecursively(GameObject.Layer);
        Grid.Reposition();
    }

    public void Show(MainCharacterData character, ConfigManager config)
    {
        // A player who has never cleared a tower floor holds no place in the world's ranking.
        ShowWorldRank(character.TowerModeData.GetHighestCompletedNode() is null ? null : 1);
        campaignInfoView?.Show(character);
        altarInfoView?.Show(character);
        towerInfoView?.Show(character, config);
    }

    public void Show(PlayerProfileData profile)
    {
        ShowWorldRank(Parse(profile.GetRawValue(PlayerProfileBakedKeys.TOWER_HIGHEST_DUNGEON_ID)) is null ? null : 1);
        campaignInfoView?.Show(profile);
        altarInfoView?.Show(profile);
        towerInfoView?.Show(profile);
    }

    /// <summary>The world rank line; "--" for a player with no rank (no tower record).</summary>
    public void ShowWorldRank(int? rank)
    {
        if (lb_worldRank is null) return;
        lb_worldRank.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}]{1}: [{2}]{3}[-][-]",
            KV.Feature.Skills.SkillSetRules.ColourCode(TextStyleId.TextDefault), LocalizedTerms.Resolve("WORLD_RANK"),
            KV.Feature.Skills.SkillSetRules.ColourCode(TextStyleId.TextOrange), rank is { } r ? r.ToString(System.Globalization.CultureInfo.InvariantCulture) : "--");
    }

    /// <summary>A dungeon id from its baked text; none for an empty or unreadable one.</summary>
    public static DungeonId? Parse(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            return new DungeonId(text);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            Log.Warning("Profile: unreadable dungeon id '" + text + "'");
            return null;
        }
    }

    public static string NameOrDashes(DungeonId? dungeon)
    {
        if (dungeon is null) return "--";
        var name = WorldMapUtils.DungeonTitle(dungeon);
        return string.IsNullOrEmpty(name) ? "--" : name;
    }
}

/// <summary>The campaign panel: the highest cleared stage, the stars, and the chapter's picture behind them.</summary>
public sealed class CampaignProgressInfoView : View
{
    public UISprite? sp_bg;
    public UILabel? lb_progress;
    public UILabel? lb_star;

    public void Show(MainCharacterData character) =>
        Show(character.AdventureModeData.HighestClearedNode()?.DungeonId, character.AdventureModeData.TotalAdventureStars());

    public void Show(PlayerProfileData profile) =>
        Show(ProfileProgressInfoContainer.Parse(profile.GetRawValue(PlayerProfileBakedKeys.CAMPAIGN_HIGHEST_DUNGEON_ID)),
            profile.GetIntValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));

    public void Show(DungeonId? dungeon, int stars)
    {
        GameObject.SetActive(true);
        var map = 1;
        if (dungeon is { Map: > 0 })
        {
            map = dungeon.Map;
            if (lb_progress is not null) lb_progress.Text = WorldMapUtils.DungeonTitle(dungeon);
        }
        else if (lb_progress is not null) lb_progress.Text = "--";
        if (lb_star is not null) lb_star.Text = stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (sp_bg is not null) sp_bg.SpriteName = "bg_progress_map_" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The altar panel: the highest completed altar node.</summary>
public sealed class AltarProgressInfoView : View
{
    public UILabel? lb_progress;

    public void Show(MainCharacterData character) => Show(character.AltarOfDarknessData.GetHighestCompletedNode()?.DungeonId);

    public void Show(PlayerProfileData profile) =>
        Show(ProfileProgressInfoContainer.Parse(profile.GetRawValue(PlayerProfileBakedKeys.ALTAR_HIGHEST_DUNGEON_ID)));

    public void Show(DungeonId? dungeon)
    {
        GameObject.SetActive(true);
        if (lb_progress is not null) lb_progress.Text = ProfileProgressInfoContainer.NameOrDashes(dungeon);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The tower panel: the highest completed floor, the points and the seasonal rank with its badge.</summary>
public sealed class TowerProgressInfoView : View
{
    public UILabel? lb_progress;
    public UILabel? lb_point;
    public UILabel? lb_tier;
    public TowerRankView? TowerRankView;

    public void Show(MainCharacterData character, ConfigManager config)
    {
        var node = character.TowerModeData.GetHighestCompletedNode();
        var difficulty = node?.DungeonId.Difficulty ?? 0;
        var score = TowerFormula.GetParameter(character, config, difficulty).Score;
        Show(node?.DungeonId, score, TowerUtils.GetCurrentSeasonalRank(character, config, difficulty));
    }

    public void Show(PlayerProfileData profile)
    {
        var tier = ParseName(profile.GetRawValue(PlayerProfileBakedKeys.TOWER_RANK_TIER), TowerTier.Unranked);
        var grade = ParseName(profile.GetRawValue(PlayerProfileBakedKeys.TOWER_RANK_GRADE), TowerTierGrade.V);
        Show(ProfileProgressInfoContainer.Parse(profile.GetRawValue(PlayerProfileBakedKeys.TOWER_HIGHEST_DUNGEON_ID)),
            profile.GetIntValue(PlayerProfileBakedKeys.TOWER_TOTAL_POINT), new TowerRank(tier, grade));
    }

    /// <summary>A value name; an empty text gives the default, a name that is no value is logged and reads as 0.</summary>
    private static T ParseName<T>(string text, T empty) where T : struct, Enum
    {
        if (text.Length == 0) return empty;
        if (Enum.TryParse<T>(text, false, out var value) && Enum.IsDefined(value)) return value;
        Log.Warning("Profile: '" + text + "' is no " + typeof(T).Name);
        return default;
    }

    public void Show(DungeonId? dungeon, int score, TowerRank rank)
    {
        GameObject.SetActive(true);
        if (lb_progress is not null) lb_progress.Text = ProfileProgressInfoContainer.NameOrDashes(dungeon);
        if (lb_point is not null) lb_point.Text = NumberUtils.FormatThousands(score);
        if (lb_tier is not null) lb_tier.Text = TowerUtils.GetRankName(rank);
        TowerRankView?.Show(rank);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The progress page of a published profile: its campaign, altar and tower progress.</summary>
public sealed class PlayerProfileProgressContainer : View
{
    public ProfileProgressInfoContainer? ProgressInfoContainer;

    public void Show(PlayerProfileData profile)
    {
        GameObject.SetActive(true);
        ProgressInfoContainer?.Show(profile);
    }

    public void Hide() => GameObject.SetActive(false);
}
