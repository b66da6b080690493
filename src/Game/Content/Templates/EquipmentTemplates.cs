using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Content.Templates;

/// <summary>The equipment screens.</summary>
public static class EquipmentTemplates
{
    /// <summary>The full information of one item, with the buttons that act on an owned item.</summary>
    [Template(UiPaths.EquipmentInfoPopup)]
    private static GameObject EquipmentInfo()
    {
        var root = UiKit.Root("EquipmentInfoPopup");
        var popup = root.AddComponent<EquipmentInfoPopup>();
        PopupTemplates.Frame(root, popup, "Equipment", 640, 560);
        popup.sp_rarity = UiKit.Sprite(root, "sp_rarity", "bg_rarity_frame", 112, 112, 2, -230, 140);
        popup.sp_icon = UiKit.Sprite(root, "sp_icon", "icon_equipment", 96, 96, 3, -230, 140, UISpriteType.Simple);
        popup.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Subtitle, 3, 40, 170, 440, 36);
        popup.lb_name.Alignment = UITextAlignment.Left;
        popup.lb_type = UiKit.Label(root, "lb_type", string.Empty, TextSizes.Small, 3, 40, 136, 440, 26, UIStyle.TextDim);
        popup.lb_type.Alignment = UITextAlignment.Left;
        popup.lb_level = UiKit.Label(root, "lb_level", string.Empty, TextSizes.Body, 3, 40, 106, 440, 28, UIStyle.Accent);
        popup.lb_level.Alignment = UITextAlignment.Left;
        popup.lb_mainStat = UiKit.Label(root, "lb_mainStat", string.Empty, TextSizes.Subtitle, 3, 0, 50, 560, 36);
        popup.lb_subStats = UiKit.Label(root, "lb_subStats", string.Empty, TextSizes.Body, 3, 0, -36, 520, 120);
        popup.lb_subStats.Alignment = UITextAlignment.Left;
        popup.lb_set = UiKit.Label(root, "lb_set", string.Empty, TextSizes.Small, 3, 0, -112, 520, 26, UIStyle.Accent);
        popup.lb_cost = UiKit.Label(root, "lb_cost", string.Empty, TextSizes.Small, 3, 0, -146, 560, 26, UIStyle.TextDim);
        popup.btn_equip = UiKit.Button(root, "btn_equip", "Equip", 170, 60, 3, -190, -210);
        popup.btn_lock = UiKit.Button(root, "btn_lock", "Lock", 170, 60, 3, 0, -210);
        popup.btn_levelUp = UiKit.Button(root, "btn_levelUp", "Level up", 170, 60, 3, 190, -210, "btn_primary");
        UiKit.OnClick(popup.btn_equip.GameObject, _ => popup.OnEquipButton());
        UiKit.OnClick(popup.btn_lock.GameObject, _ => popup.OnLockButton());
        UiKit.OnClick(popup.btn_levelUp.GameObject, _ => popup.OnLevelUpButton());
        return root;
    }
}
