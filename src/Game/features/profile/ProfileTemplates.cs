using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.Text;

namespace KV.Feature.PP;

/// <summary>The profile popups and their progress panels.</summary>
public static class ProfileTemplates
{
    [Template(UiPaths.AccountProfilePopup)]
    private static GameObject AccountPopup()
    {
        var root = UiKit.Root("AccountProfilePopup");
        var popup = root.AddComponent<AccountProfilePopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("ACCOUNT_TITLE"), 900, 560);

        var info = UiKit.Child(root, "PlayerInfoContainer", 0, 150);
        var player = info.AddComponent<ProfilePlayerInfoContainer>();
        UiKit.Sprite(info, "Background", "bg_4", 820, 150, 2);
        player.wg_avatar = UiKit.Child(info, "wg_avatar", -330, 0);
        player.lb_name = UiKit.Label(info, "lb_name", string.Empty, UIStyle.TitleSize, 4, -80, 35, 360, 40);
        player.lb_level = UiKit.Label(info, "lb_level", string.Empty, UIStyle.BodySize, 4, -80, -5, 360, 32);
        player.lb_power = UiKit.Label(info, "lb_power", string.Empty, UIStyle.BodySize, 4, -80, -42, 360, 32, UIStyle.Accent);
        var edit = UiKit.Button(info, "btn_edit", LocalizedTerms.Resolve("CHANGE_NAME"), 180, 52, 4, 300, 30);
        player.btn_edit = edit.GameObject;
        player.wg_notifyEdit = KV.Feature.BP.BattlePassTemplates.Dot(edit.GameObject, 84, 20);
        popup.PlayerInfoContainer = player;

        popup.ProgressInfoContainer = ProgressBlock(root, -40);
        popup.btn_character = UiKit.Button(root, "btn_character", LocalizedTerms.Resolve("CHOOSE_YOUR_HERO"), 260, 60, 4, 0, -230, "btn_primary").GameObject;
        return root;
    }

    /// <summary>The world rank line over a row of the three progress panels.</summary>
    public static ProfileProgressInfoContainer ProgressBlock(GameObject parent, float y)
    {
        var go = UiKit.Child(parent, "ProgressInfoContainer", 0, y);
        var container = go.AddComponent<ProfileProgressInfoContainer>();
        container.lb_worldRank = UiKit.Label(go, "lb_worldRank", string.Empty, UIStyle.BodySize, 4, 0, 95, 600, 32);
        var grid = UiKit.Child(go, "Grid", -270, -20);
        container.Grid = grid.AddComponent<UIGrid>();
        container.Grid.Arrangement = UIGridArrangement.Horizontal;
        container.Grid.CellWidth = 270;
        container.Grid.CellHeight = 160;
        return container;
    }

    private static GameObject Panel(string name, string title, string icon, out UILabel progress)
    {
        var root = UiKit.Root(name);
        UiKit.Sprite(root, "Frame", "bg_popup_frame", 250, 150, 2);
        UiKit.Sprite(root, "sp_icon", icon, 40, 40, 4, -90, 45, UISpriteType.Simple);
        UiKit.Label(root, "lb_title", title, UIStyle.BodySize, 4, 20, 45, 170, 30, UIStyle.Accent);
        progress = UiKit.Label(root, "lb_progress", "--", UIStyle.SmallSize, 4, 0, 5, 230, 30);
        return root;
    }

    [Template(UiPaths.CampaignProgressInfoView)]
    private static GameObject Campaign()
    {
        var root = Panel("CampaignProgressInfoView", LocalizedTerms.Resolve("BTN_ADVENTURE"), "icon_mapStory", out var progress);
        var view = root.AddComponent<CampaignProgressInfoView>();
        view.lb_progress = progress;
        view.sp_bg = UiKit.Sprite(root, "sp_bg", "bg_progress_map_1", 240, 140, 1, type: UISpriteType.Simple);
        UiKit.Sprite(root, "sp_star", "icon_star", 28, 28, 4, -30, -40, UISpriteType.Simple);
        view.lb_star = UiKit.Label(root, "lb_star", "0", UIStyle.BodySize, 4, 20, -40, 80, 30);
        return root;
    }

    [Template(UiPaths.AltarProgressInfoView)]
    private static GameObject Altar()
    {
        var root = Panel("AltarProgressInfoView", LocalizedTerms.Resolve("ALTAR_OF_DARKNESS"), "icon_altarOfDarkness", out var progress);
        root.AddComponent<AltarProgressInfoView>().lb_progress = progress;
        return root;
    }

    [Template(UiPaths.TowerProgressInfoView)]
    private static GameObject Tower()
    {
        var root = Panel("TowerProgressInfoView", LocalizedTerms.Resolve("TOWER"), "icon_tower", out var progress);
        var view = root.AddComponent<TowerProgressInfoView>();
        view.lb_progress = progress;
        view.lb_point = UiKit.Label(root, "lb_point", "0", UIStyle.SmallSize, 4, -40, -40, 100, 28);
        view.lb_tier = UiKit.Label(root, "lb_tier", string.Empty, UIStyle.SmallSize, 4, 40, -40, 120, 28);
        view.TowerRankView = KV.Content.Templates.TowerPopupTemplates.RankBadge(root, "TowerRankView", 95, -35, 34);
        return root;
    }
}
