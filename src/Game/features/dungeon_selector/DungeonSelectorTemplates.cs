/*
 * Builds the selector's widget trees in code: the character panel, its four kinds of picker row
 * and the equipment generator popup. Each method marked with Template answers for one path
 * constant and returns the root of a new tree; the selector screen, for example, instantiates the
 * character panel by CharacterView.TemplatePath. The methods lay out widgets and store references
 * to them in the fields of the view component on the tree, leaving labels and many of the lists
 * empty. Row, ChoiceRow, Input and List are the shared building steps.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.DS;

/// <summary>The dungeon selector's panel, picker rows and equipment generator, built from code.</summary>
public static class DungeonSelectorTemplates
{
    /// <summary>
    /// The selector screen also spaces its panels by this width plus 12, so two panels sit at x =
    /// -316 and 316; widening the panel moves them apart.
    /// </summary>
    public const int PanelWidth = 620, PanelHeight = 500;

    [Template(CharacterView.TemplatePath)]
    private static GameObject DeveloperCharacterView()
    {
        var root = UiKit.Root("DeveloperCharacterView");
        UiKit.Sprite(root, "bg", "bg_popup_frame", PanelWidth, PanelHeight, 0);
        // Half the height, 250, is the frame's upper edge, so top - 52 means 52 below that edge,
        // at y = 198.
        const float top = PanelHeight / 2f;

        var groupInput = Input(root, "groupInput", "Class", -250, top - 52, 90);
        var subIdInput = Input(root, "subIdInput", "Variant", -150, top - 52, 90);
        var levelInput = Input(root, "levelInput", "Level", -50, top - 52, 90);
        var levelLabel = UiKit.Label(root, "levelLabel", "", TextSizes.Subtitle, 2, 60, top - 40, 100, 30, UIStyle.Accent);
        var nameLabel = UiKit.Label(root, "nameLabel", "", TextSizes.Body, 2, 60, top - 70, 120, 26);
        var statButton = UiKit.Button(root, "statDetailButton", "Stats", 110, 44, 2, 245, top - 52);
        var attack = UiKit.Label(root, "attackLabel", "", TextSizes.Body, 2, -200, top - 104, 190, 26);
        var defense = UiKit.Label(root, "defenseLabel", "", TextSizes.Body, 2, 0, top - 104, 190, 26);
        var hp = UiKit.Label(root, "hpLabel", "", TextSizes.Body, 2, 200, top - 104, 190, 26);

        // The equipment cells, in the screens' slot order.
        var cells = UiKit.Child(root, "EquipmentView", 0, top - 170);
        // Switched off while the component is added and wired, so that whatever runs on activation
        // finds cellTable set and the cells made.
        cells.SetActive(false);
        var equipment = cells.AddComponent<DsEquipmentView>();
        equipment.cellTable = cells;
        equipment.CreateCells();
        cells.SetActive(true);

        // The pickers: skill families on the first panel; the slots, potions and passives on the second.
        var skillRoot = UiKit.Child(root, "CharacterSkill", 0, 0);
        // Off for the same reason as the cells: all the panel and table references below are
        // assigned before the object is switched on.
        skillRoot.SetActive(false);
        var skills = skillRoot.AddComponent<CharacterSkill>();
        var toggle = UiKit.Button(skillRoot, "toggleButton", "Skills  /  Slots, potions, passives", 420, 36, 2, 0, top - 240);
        skills.toggleButton = toggle.GameObject;
        skills.firstPanel = UiKit.Child(skillRoot, "firstPanel");
        skills.secondPanel = UiKit.Child(skillRoot, "secondPanel");
        skills.familyTable = UiKit.Child(skills.firstPanel, "familyTable", 0, top - 290);
        skills.slotTable = UiKit.Child(skills.secondPanel, "slotTable", -150, top - 290);
        // Starts 138 below the slot table, at y = -178 instead of -40: room for three rows, each
        // 42 high, at a step of 46.
        skills.potionTable = UiKit.Child(skills.secondPanel, "potionTable", -150, top - 290 - 3 * 46);
        skills.passiveGrid = UiKit.Child(skills.secondPanel, "passiveGrid", 150, top - 290);
        skillRoot.SetActive(true);

        // The view finds its widgets through these assignments, so a widget added above also needs
        // its line here.
        var view = root.AddComponent<CharacterView>();
        view.groupInput = groupInput;
        view.subIdInput = subIdInput;
        view.levelInput = levelInput;
        view.levelLabel = levelLabel;
        view.nameLabel = nameLabel;
        view.statDetailButton = statButton.GameObject;
        view.attackLabel = attack;
        view.defenseLabel = defense;
        view.hpLabel = hp;
        view.equipmentView = equipment;
        view.skillPanel = skills;
        return root;
    }

    [Template(CharacterSkill.FamilyRowPath)]
    private static GameObject FamilyRow()
    {
        // With the default name width of 100 the name ends at x = -1; the slot list covers 5 to 75
        // and the level list 85 to 145, flush with the row's right edge.
        var (root, view) = Row<DevSkillView>("DeveloperSkillSelectorView", 290);
        view.slotList = List(root, "slotList", "slot", 40, 0, 70, ["0", "1", "2", "3"]);
        view.slotLabel = view.slotList.TextLabel;
        view.levelList = List(root, "levelList", "lv", 115, 0, 60, []);
        view.levelLabel = view.levelList.TextLabel;
        return root;
    }

    [Template(CharacterSkill.PassiveRowPath)]
    private static GameObject PassiveRow()
    {
        // The narrower row needs a narrower name, and the empty caption makes List leave out the
        // caption label.
        var (root, view) = Row<PassiveView>("DeveloperPassiveSelectorView", 144, nameWidth: 62);
        view.slotList = List(root, "slotList", "", 46, 0, 44, []);
        view.slotLabel = view.slotList.TextLabel;
        return root;
    }

    [Template(CharacterSkill.PotionRowPath)]
    private static GameObject PotionRow() => ChoiceRow<PotionView>("DeveloperPotionSelectorView", 24, (view, list) => view.typeList = list);

    [Template(CharacterSkill.SlotRowPath)]
    private static GameObject SlotRow() => ChoiceRow<SkillView>("DeveloperSkillIdSelectorView", 22, (view, list) => view.skillList = list);

    // A row that names its slot and offers one long list; the list's value is the row's name.
    private static GameObject ChoiceRow<T>(string name, int itemHeight, Action<T, UIPopupList> assign) where T : DsRowView, new()
    {
        // Name width 0 keeps Row from making a name label; nameLabel is set below to the list's
        // own text, so writing to either changes the same label.
        var (root, view) = Row<T>(name, 290, nameWidth: 0);
        view.slotLabel = UiKit.Label(root, "slotLabel", "", TextSizes.Small, 3, -70, 0, 70, 24, UIStyle.TextDim);
        var list = List(root, "list", "", 70, 0, 150, []);
        view.nameLabel = list.TextLabel;
        list.ItemHeight = itemHeight;
        list.FontSize = TextSizes.Small;
        // The list's field belongs to the concrete view type and not to DsRowView, so the caller's
        // delegate stores it.
        assign(view, list);
        return root;
    }

    /// <summary>
    /// Makes the part the picker rows share: background, icon and, if asked for, the name. A caller
    /// passing nameWidth 0 must supply nameLabel itself.
    /// </summary>
    private static (GameObject Root, T View) Row<T>(string name, int width, int nameWidth = 100) where T : DsRowView, new()
    {
        var root = UiKit.Root(name);
        UiKit.Sprite(root, "bg", "input_field", width, 42, 0);
        var view = root.AddComponent<T>();
        view.icon = UiKit.Sprite(root, "icon", "null", 34, 34, 2, -width / 2f + 22, 0, UISpriteType.Simple);
        // The collider matches the icon's 34 by 34 size, so the pointer area is the icon and not
        // the whole row.
        view.icon.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(34, 34, 0);
        // The result is dropped because the call is made for the listener it puts on the icon.
        UIEventListener.Get(view.icon.GameObject);
        if (nameWidth > 0)
        {
            // Starts 44 from the left edge, past the icon: for width 290 and name width 100 the
            // centre is -145 + 44 + 50 = -51.
            view.nameLabel = UiKit.Label(root, "nameLabel", "", TextSizes.Small, 3, -width / 2f + 44 + nameWidth / 2f, 0, nameWidth, 24);
            view.nameLabel.Alignment = UITextAlignment.Left;
        }
        return (root, view);
    }

    /// <summary>A text field with its caption above it, that takes digits.</summary>
    public static UIInput Input(GameObject root, string name, string caption, float x, float y, int width)
    {
        UiKit.Label(root, name + "Caption", caption, TextSizes.Small, 2, x, y + 32, width + 10, 22, UIStyle.TextDim);
        var bg = UiKit.Sprite(root, name, "input_field", width, 40, 2, x, y);
        bg.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(width, 40, 0);
        var input = bg.GameObject.AddComponent<UIInput>();
        input.Label = UiKit.Label(bg.GameObject, "Value", "", TextSizes.Body, 3, 0, 0, width - 10, 32);
        // Six characters keep a typed number at 999999 or below, well within an int.
        input.CharacterLimit = 6;
        return input;
    }

    /// <summary>A drop-down list with a short caption before it.</summary>
    public static UIPopupList List(GameObject root, string name, string caption, float x, float y, int width, string[] items)
    {
        // The caption is centred 16 left of the list's edge: x = 40 and width 70 give -11. It
        // hangs on root, not on the list, so moving the list later leaves it behind.
        if (caption.Length > 0) UiKit.Label(root, name + "Caption", caption, TextSizes.Small, 2, x - width / 2f - 16, y, 30, 22, UIStyle.TextDim);
        var bg = UiKit.Sprite(root, name, "input_field", width, 34, 2, x, y);
        bg.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(width, 34, 0);
        var list = bg.GameObject.AddComponent<UIPopupList>();
        foreach (var item in items) list.AddItem(item);
        // Callers reuse this label as the row's own slot, level or name label.
        list.TextLabel = UiKit.Label(bg.GameObject, "Value", "", TextSizes.Small, 3, 0, 0, width - 8, 28);
        return list;
    }

    [Template(OpenGenerateEquipmentPopupCmd.AssetPath)]
    private static GameObject GenerateEquipmentPopup()
    {
        var root = UiKit.Root("DungeonSelectorGenerateEquipmentPopup");
        // Added before the dialog frame, which needs the popup's Close as its handler.
        var popup = root.AddComponent<Popup>();
        ScenesTemplates.Dialog(root, 640, 440, popup.Close).Text = "Generate equipment";
        popup.templateList = List(root, "templateList", "", 90, 90, 380, []);
        popup.templateList.FontSize = TextSizes.Small;
        popup.templateList.ItemHeight = 26;
        popup.rarityList = List(root, "rarityList", "", 0, 30, 180, []);
        // Moves the list from the x = 0 given above to -10, under its caption; with no caption
        // made by List, nothing is left behind.
        popup.rarityList.Transform.LocalPosition = new Vector3(-10, 30, 0);
        popup.gradeList = List(root, "gradeList", "", 190, 30, 140, []);
        // These captions stand 32 above their lists (90 to 122, 30 to 62), which is why the lists
        // were made with empty ones.
        UiKit.Label(root, "templateCaption", "Design", TextSizes.Small, 2, 90, 122, 380, 22, UIStyle.TextDim);
        UiKit.Label(root, "rarityCaption", "Rarity", TextSizes.Small, 2, -10, 62, 180, 22, UIStyle.TextDim);
        UiKit.Label(root, "gradeCaption", "Grade", TextSizes.Small, 2, 190, 62, 140, 22, UIStyle.TextDim);

        var cell = UiKit.Child(root, "previewParent", -200, 40);
        // The preview component sits on the parent object and is handed the cell built beneath it.
        var preview = cell.AddComponent<EquipmentUI>();
        preview.item = ScenesTemplates.Cell(cell, 110, 4, 0, 0);
        popup.preview = preview;

        // Both buttons go to the popup as plain objects; no click handler is attached here.
        popup.randomButton = UiKit.Button(root, "randomButton", "Random", 180, 56, 3, -200, -130).GameObject;
        popup.confirmButton = UiKit.Button(root, "confirmButton", "Confirm", 200, 56, 3, 150, -130, "btn_primary").GameObject;
        return root;
    }
}
