/*
 * Builds the developer panel's object tree under one root and hands the parts to the components
 * that drive them. Popup fills the button table and swaps the grid for the amount or material row,
 * which both start hidden. The fields must be set before each component's Awake, which skips any
 * that are null.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.DS;

namespace KV.Feature.DE;

/// <summary>The developer panel: its button grid, the amount row and the material row.</summary>
public static class DeveloperPanelTemplates
{
    [Template(UiPaths.DevToolPopup)]
    private static GameObject DevTool()
    {
        var root = UiKit.Root("DevToolPopup");
        var popup = root.AddComponent<Popup>();
        ScenesTemplates.Dialog(root, 780, 480, popup.Close).Text = "Developer tools";

        // The rows hang from the root, not from this grid, because opening one deactivates the
        // grid.
        var grid = UiKit.Child(root, "ButtonGrid");
        popup.ButtonGrid = grid;
        // CreateButtons lays rows downward from here, 52 apart: 23 labels in 4 columns make 6
        // rows, from 130 to -130.
        popup.ButtonTable = UiKit.Child(grid, "ButtonTable", 0, 130);

        // The amount row.
        var amount = UiKit.Child(root, "AddResource");
        var row = amount.AddComponent<AddResource>();
        row.title = UiKit.Label(amount, "Title", "", TextSizes.Subtitle, 3, 0, 100, 500, 36, UIStyle.Accent);
        row.InputField = DungeonSelectorTemplates.Input(amount, "InputField", "Amount", 0, 20, 260);
        // Ten digits can still overflow an int: 9999999999 fails ConfirmRow's parse and grants
        // nothing, while 2000000000 is cut to MaxAmount.
        row.InputField.CharacterLimit = 10;
        row.cancelButton = UiKit.Button(amount, "btn_cancel", "Cancel", 180, 56, 3, -110, -90).GameObject;
        row.confirmButton = UiKit.Button(amount, "btn_confirm", "Confirm", 180, 56, 3, 110, -90, "btn_primary").GameObject;
        amount.SetActive(false);
        popup.amountRow = row;

        // The material row.
        var material = UiKit.Child(root, "MaterialContainer");
        var container = material.AddComponent<MaterialContainer>();
        // Starts empty; the open entry's Bind fills it.
        container.typeList = DungeonSelectorTemplates.List(material, "typeList", "", -150, 100, 240, []);
        container.typeList.ItemHeight = 26;
        container.rarityList = DungeonSelectorTemplates.List(material, "rarityList", "", 150, 100, 200, []);
        container.rarityList.ItemHeight = 26;
        container.InputField = DungeonSelectorTemplates.Input(material, "InputField", "Quantity", 0, 10, 200);
        // Gem and shard entries hide this input, but CreatePreview needs it as the preview cell's
        // parent.
        container.extraInput = DungeonSelectorTemplates.Input(material, "extraInput", "Extra", 230, 10, 120);
        container.addButton = UiKit.Button(material, "btn_add", "Add", 170, 56, 3, -190, -110, "btn_primary").GameObject;
        container.addAllButton = UiKit.Button(material, "btn_addAll", "Add all", 170, 56, 3, 0, -110).GameObject;
        container.closeButton = UiKit.Button(material, "btn_closeRow", "Close", 170, 56, 3, 190, -110).GameObject;
        material.SetActive(false);
        popup.materialRow = container;
        // The boss mode table's read check, at the screen's top-left corner beside the panel.
        KV.Feature.BM.Test.TaskPickerTest.AddTo(root);
        return root;
    }
}
