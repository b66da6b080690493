/*
 * Builds the object trees of the two profile popups, the skill cell and the three progress panels
 * in code. Each method marked with Template belongs to a UiPaths entry, and the views load these
 * trees by that path through AssetLoader. A template creates the objects, adds the view components
 * and stores the child references in their fields, while most texts stay empty until a view's Show
 * fills them. ProgressBlock is shared by both popups, and Panel gives the progress panels their
 * common frame. Positions are relative to the parent, so moving a container moves all it holds.
 */
using KV.Content.Templates;
using KV.Core.Resources;

namespace KV.Feature.PP;

/// <summary>The profile popups and their progress panels.</summary>
public static class ProfileTemplates
{
    /// <summary>The width of the account popup's player panel.</summary>
    public const int AccountInfoWidth = 740;

    /// <summary>
    /// From the top, the player panel covers 225 to 75, the progress panels 15 to -135 and the hero
    /// button -200 to -260, all within the frame's half height of 280.
    /// </summary>
    [Template(UiPaths.AccountProfilePopup)]
    private static GameObject AccountPopup()
    {
        var root = UiKit.Root("AccountProfilePopup");
        var popup = root.AddComponent<AccountProfilePopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("ACCOUNT_TITLE"), 900, 560);

        // At 740 units in a frame of 900, the panel leaves 80 free on each side.
        var info = UiKit.Child(root, "PlayerInfoContainer", 0, 150);
        var player = info.AddComponent<ProfilePlayerInfoContainer>();
        // The panel stops short of the frame's close button in the top-right corner.
        UiKit.Sprite(info, "Background", "bg_4", AccountInfoWidth, 150, 2);
        player.wg_avatar = UiKit.Child(info, "wg_avatar", -300, 0);
        player.lb_name = UiKit.Label(info, "lb_name", string.Empty, UIStyle.TitleSize, 4, -80, 35, 360, 40);
        player.lb_level = UiKit.Label(info, "lb_level", string.Empty, UIStyle.BodySize, 4, -80, -5, 360, 32);
        player.lb_power = UiKit.Label(info, "lb_power", string.Empty, UIStyle.BodySize, 4, -80, -42, 360, 32, UIStyle.Accent);
        var edit = UiKit.Button(info, "btn_edit", LocalizedTerms.Resolve("CHANGE_NAME"), 180, 52, 4, 270, 30);
        player.btn_edit = edit.GameObject;
        // The button is 180 by 52, so its top-right corner lies at 90, 26 and the dot's position
        // is 6 units inside it both ways.
        player.wg_notifyEdit = KV.Feature.BP.BattlePassTemplates.Dot(edit.GameObject, 84, 20);
        popup.PlayerInfoContainer = player;

        popup.ProgressInfoContainer = ProgressBlock(root, -40);
        popup.btn_character = UiKit.Button(root, "btn_character", LocalizedTerms.Resolve("CHOOSE_YOUR_HERO"), 260, 60, 4, 0, -230, "btn_primary").GameObject;
        return root;
    }

    /// <summary>
    /// Two columns: the character panel around x -385 and the tab pages around x 200. Each
    /// container is stored on the popup, which skips any that is missing, so a forgotten assignment
    /// shows up as an empty area and not as an error.
    /// </summary>
    [Template(UiPaths.PlayerProfilePopup)]
    private static GameObject PlayerPopup()
    {
        var root = UiKit.Root("PlayerProfilePopup");
        var popup = root.AddComponent<PlayerProfilePopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("PLAYER_PROFILE"), PopupTemplates.MainWidth, 660);
        // The popup's own header bar: back closes it, and it lists no resources.
        popup.resourcesView = AssetLoader.AddResourcesView<KV.Feature.MS.ResourcesView>(root, new System.Numerics.Vector3(0, 336, 0));

        // The character: name, level and play time over the six worn slots, the main stats below.
        var left = UiKit.Child(root, "CharacterContainer", -385, 0);
        UiKit.Sprite(left, "Background", "bg_4", 380, 540, 1, 0, -20);
        // The stat component sits on the column's root itself, so its labels are direct children
        // of the column, next to the equipment.
        var stats = left.AddComponent<PlayerProfileStatContainer>();
        stats.lb_name = UiKit.Label(left, "lb_name", string.Empty, UIStyle.TitleSize, 3, 0, 220, 380, 40, UIStyle.Accent);
        stats.lb_level = UiKit.Label(left, "lb_level", string.Empty, UIStyle.BodySize, 3, -100, 182, 160, 30);
        stats.lb_playTime = UiKit.Label(left, "lb_playTime", string.Empty, UIStyle.BodySize, 3, 100, 182, 180, 30, UIStyle.TextDim);
        stats.lb_power = UiKit.Label(left, "lb_power", string.Empty, UIStyle.BodySize, 3, 0, -190, 380, 30, UIStyle.Accent);
        stats.lb_attack = UiKit.Label(left, "lb_attack", string.Empty, UIStyle.SmallSize, 3, -125, -228, 120, 28);
        stats.lb_hp = UiKit.Label(left, "lb_hp", string.Empty, UIStyle.SmallSize, 3, 0, -228, 120, 28);
        stats.lb_def = UiKit.Label(left, "lb_def", string.Empty, UIStyle.SmallSize, 3, 125, -228, 120, 28);
        popup.StatContainer = stats;
        var equipment = UiKit.Child(left, "EquipmentContainer", 0, 0).AddComponent<PlayerProfileEquipmentContainer>();
        // The count must match the six entries of equipmentViews; a seventh slot would write past
        // the end of the array.
        for (var i = 0; i < 6; i++)
        {
            // Even indices go left and odd ones right, and the integer division gives each pair
            // its row: 0 and 1 stand at 100, 2 and 3 at -15, 4 and 5 at -130.
            var slotRoot = UiKit.Child(equipment.GameObject, "slot_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i % 2 == 0 ? -95 : 95, 100 - (i / 2) * 115);
            var slot = slotRoot.AddComponent<KV.Feature.E.EquipmentUI>();
            slot.sp_empty = UiKit.Sprite(slotRoot, "sp_empty", "icon_weaponSlot", 90, 90, 3);
            slot.sp_empty.Color = new Color(1, 1, 1, 0.35f);
            slot.item = ScenesTemplates.Cell(slotRoot, 90, 4, 0, 0);
            slot.lb_slot = UiKit.Label(slotRoot, "lb_slot", string.Empty, UIStyle.SmallSize, 4, 0, -54, 180, 22, UIStyle.TextDim);
            // A click on the cell calls the slot's OnClick, and the container's handler is
            // registered as the slot's listener. The variable is declared inside the loop, so each
            // handler keeps its own slot.
            UiKit.OnClick(slot.item.GameObject, _ => slot.OnClick());
            slot.AddClickListener(equipment.OnClickEquipment);
            equipment.equipmentViews[i] = slot;
        }
        popup.EquipmentContainer = equipment;
        popup.btn_detail = UiKit.Button(left, "btn_detail", LocalizedTerms.Resolve("STAT_DETAIL"), 150, 44, 4, 0, -268).GameObject;

        // The tabs and their pages.
        var right = UiKit.Child(root, "TabContainer", 200, 0);
        // The container must be assigned before InitTab, which does nothing while it is null and
        // would leave the popup without a strip.
        popup.tabContainer = UiKit.Child(right, "TabStrip", 0, 230 - 27);
        popup.InitTab();
        // This page and the two after it share the same origin and overlap. Only the popup's
        // OnSelectTab keeps them from being seen together.
        var progress = UiKit.Child(right, "PlayerProfileProgressContainer", 0, 0).AddComponent<PlayerProfileProgressContainer>();
        progress.ProgressInfoContainer = ProgressBlock(progress.GameObject, 0);
        // At full size the panels span 790 units and their left edge, 200 - 395 = -195, would
        // touch the character panel. At 0.9 they span 711 and start near -155.
        progress.Transform.LocalScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
        popup.ProgressContainer = progress;

        var skills = UiKit.Child(right, "SkillContainer", 0, 0).AddComponent<PlayerProfileSkillContainer>();
        UiKit.Label(skills.GameObject, "lb_active", LocalizedTerms.Resolve("SKILL"), UIStyle.BodySize, 4, 0, 170, 600, 30, UIStyle.Accent);
        skills.grid_active = SkillGrid(skills.GameObject, "grid_active", 80);
        UiKit.Label(skills.GameObject, "lb_passive", LocalizedTerms.Resolve("PASSIVES"), UIStyle.BodySize, 4, 0, -30, 600, 30, UIStyle.Accent);
        skills.grid_passive = SkillGrid(skills.GameObject, "grid_passive", -120);
        popup.SkillContainer = skills;

        var mastery = UiKit.Child(right, "MasteryContainer", 0, 0).AddComponent<PlayerProfileMasteryContainer>();
        mastery.lb_name = UiKit.Label(mastery.GameObject, "lb_name", string.Empty, UIStyle.BodySize, 4, 0, 175, 640, 30);
        mastery.lb_level = UiKit.Label(mastery.GameObject, "lb_level", string.Empty, UIStyle.SmallSize, 4, -250, 140, 120, 26, UIStyle.Accent);
        mastery.lb_stat = UiKit.Label(mastery.GameObject, "lb_stat", string.Empty, UIStyle.SmallSize, 4, 0, 140, 360, 26);
        UiKit.Sprite(mastery.GameObject, "sp_star", "icon_star", 26, 26, 4, 220, 140, UISpriteType.Simple);
        mastery.lb_star = UiKit.Label(mastery.GameObject, "lb_star", "0", UIStyle.SmallSize, 4, 262, 140, 60, 26);
        // The three gem blocks (triangle, square, pentagon) stand one under another, a little smaller than on the stat
        // detail, so all three fit above the shard.
        var gems = UiKit.Child(mastery.GameObject, "GemStatSummaryContainer", 0, 112);
        gems.Transform.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1f);
        mastery.GemStatSummaryContainer = gems.AddComponent<KV.Feature.MT.GemStatSummaryContainer>();
        // The container works with the table stored in its field. One column puts the blocks under
        // each other, and the top pivot makes them hang down from the container's position.
        mastery.GemStatSummaryContainer.table = gems.AddComponent<UITable>();
        mastery.GemStatSummaryContainer.table.Columns = 1;
        mastery.GemStatSummaryContainer.table.Pivot = UIPivot.Top;
        mastery.GemStatSummaryContainer.table.CellAlignment = UIPivot.Top;
        // Centred at -245 and 140 high, the shard's box ends at -315, 15 units above the frame's
        // lower edge at -330.
        var shard = UiKit.Child(mastery.GameObject, "SkillShardSummaryContainer", 0, -245).AddComponent<PlayerProfileSkillShardSummaryContainer>();
        UiKit.Sprite(shard.GameObject, "Background", "bg_4", 660, 140, 2);
        // This text overlaps the shard's own area on purpose of layout: the summary's Show turns
        // on either it or the shard's labels.
        shard.lb_empty = UiKit.Label(shard.GameObject, "lb_empty", string.Empty, UIStyle.BodySize, 4, 0, 0, 600, 30, UIStyle.TextDim);
        // An empty mount; the summary instantiates the shard layout beneath it on first use.
        shard.wg_item = UiKit.Child(shard.GameObject, "wg_item", -60, -5);
        shard.lb_shard = UiKit.Label(shard.GameObject, "lb_shard", string.Empty, UIStyle.BodySize, 4, 170, 50, 300, 30);
        shard.lb_desc = UiKit.Label(shard.GameObject, "lb_desc", string.Empty, UIStyle.SmallSize, 4, 170, -40, 300, 60);
        mastery.SkillShardSummaryContainer = shard;
        popup.MasteryContainer = mastery;

        popup.EditorView = UiKit.Child(root, "EditorView", 0, -300).AddComponent<PlayerProfileEditorView>();
        // The button grid is created empty and only its reference is stored on the editor view.
        popup.EditorView.grid_buttons = UiKit.Child(popup.EditorView.GameObject, "grid_buttons");
        return root;
    }

    /// <summary>
    /// Used for both skill rows. Cells start at -240 and advance by 160, so the three active skills
    /// stand at -240, -80 and 80, and a fourth cell would stand at 240.
    /// </summary>
    private static UIGrid SkillGrid(GameObject parent, string name, float y)
    {
        var grid = UiKit.Child(parent, name, -240, y).AddComponent<UIGrid>();
        grid.Arrangement = UIGridArrangement.Horizontal;
        grid.CellWidth = 160;
        grid.CellHeight = 170;
        return grid;
    }

    /// <summary>
    /// One cell of 150 by 160, which leaves a gap of 10 in the skill grid's cells of 160 by 170.
    /// </summary>
    [Template(UiPaths.PlayerProfileSkillItemView)]
    private static GameObject SkillItem()
    {
        var root = UiKit.Root("PlayerProfileSkillItemView");
        // The view must sit on the root, because the skill container fetches it with GetComponent
        // on the instantiated object and does not search the children.
        var view = root.AddComponent<PlayerProfileSkillItemView>();
        // This background and the charm icon below are only starting values: Show sets bg_32 for
        // an active skill and bg_9 for others, and picks the charm's own icon.
        view.sp_bg = UiKit.Sprite(root, "sp_bg", "bg_9", 150, 160, 1);
        view.wg_skill = UiKit.Child(root, "wg_skill", 0, 14);
        view.lb_name = UiKit.Label(root, "lb_name", string.Empty, UIStyle.SmallSize, 4, 0, -62, 146, 26);
        view.wg_charm = UiKit.Child(root, "wg_charm", 52, 58);
        view.sp_charm = UiKit.Sprite(view.wg_charm, "sp_charm", "icon_skillCharm_1", 32, 32, 6, type: UISpriteType.Simple);
        return root;
    }

    /// <summary>The world rank line over a row of the three progress panels.</summary>
    public static ProfileProgressInfoContainer ProgressBlock(GameObject parent, float y)
    {
        // Only the rank line and an empty grid are made here. The container's InitProgress
        // instantiates the tower, campaign and altar panels into the grid, in that order.
        var go = UiKit.Child(parent, "ProgressInfoContainer", 0, y);
        var container = go.AddComponent<ProfileProgressInfoContainer>();
        container.lb_worldRank = UiKit.Label(go, "lb_worldRank", string.Empty, UIStyle.BodySize, 4, 0, 95, 600, 32);
        // With a cell width of 270, a first cell at -270 puts the three panels at -270, 0 and 270,
        // centred on the block. Panels of 250 leave 20 between them.
        var grid = UiKit.Child(go, "Grid", -270, -20);
        container.Grid = grid.AddComponent<UIGrid>();
        container.Grid.Arrangement = UIGridArrangement.Horizontal;
        container.Grid.CellWidth = 270;
        container.Grid.CellHeight = 160;
        return container;
    }

    /// <summary>
    /// Hands the progress label back through the out parameter, because each caller stores it in a
    /// different view type. It reads "--" until that view's Show runs.
    /// </summary>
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
        // The picture is 10 units smaller than the frame each way, which leaves a border of 5. Map
        // 1 is also what Show uses when there is no cleared stage.
        view.sp_bg = UiKit.Sprite(root, "sp_bg", "bg_progress_map_1", 240, 140, 1, type: UISpriteType.Simple);
        UiKit.Sprite(root, "sp_star", "icon_star", 28, 28, 4, -30, -40, UISpriteType.Simple);
        view.lb_star = UiKit.Label(root, "lb_star", "0", UIStyle.BodySize, 4, 20, -40, 80, 30);
        return root;
    }

    [Template(UiPaths.AltarProgressInfoView)]
    private static GameObject Altar()
    {
        var root = Panel("AltarProgressInfoView", LocalizedTerms.Resolve("ALTAR_OF_DARKNESS"), "icon_altarOfDarkness", out var progress);
        // The view goes on the root that Panel returns, where InitProgress looks for it with
        // GetComponent; the campaign and tower panels follow the same rule.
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
        // Show passes the badge the same rank that it writes as text in lb_tier, so the two agree.
        view.TowerRankView = KV.Content.Templates.TowerPopupTemplates.RankBadge(root, "TowerRankView", 95, -35, 34);
        return root;
    }
}
