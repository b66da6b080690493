using KV.Content.Templates;
using KV.Feature.E;

namespace KV.Feature.DS;

/// <summary>
/// The six equipment cells of a selector character panel, in the screens' slot order. A cell's plus button opens
/// the equipment generator for its slot, its minus button empties the slot, a tap on a filled cell opens the
/// item's information with a level-up button that also repeats while held.
/// </summary>
public sealed class DsEquipmentView : View
{
    [Inject] public OpenGenerateEquipmentPopupSignal openGenerateSignal { get; set; } = null!;
    [Inject] public ShowEquipmentInfoPopupSignal showInfoSignal { get; set; } = null!;
    [Inject] public ConfigManager configManager { get; set; } = null!;

    /// <summary>Where the cells are made; each cell is placed by its index.</summary>
    public GameObject? cellTable;
    public readonly List<EquipmentUI> cells = new();

    public Action<EquipmentCollectData, int> equipAction = (_, _) => { };
    public Action<EquipmentCollectData> levelUpAction = _ => { };
    public Action<EquipmentSlot, int> clearAction = (_, _) => { };

    public TestLoadout? Loadout { get; private set; }
    public GameObject? levelUpButton;

    public const int CellSize = 80;
    public const float CellSpacing = 102;

    public void Bind(TestLoadout loadout)
    {
        Loadout = loadout;
        this.WhenViewRegistered(RefreshCells);
    }

    /// <summary>Makes the six cells with their plus and minus buttons under <see cref="cellTable"/> (once, as the panel is built).</summary>
    public void CreateCells()
    {
        if (cellTable is null || cells.Count > 0) return;
        for (var i = 0; i < TestLoadout.EquipmentSlotOrder.Length; i++)
        {
            var index = i;
            var root = UiKit.Child(cellTable, "Cell" + i, (i - 2.5f) * CellSpacing - 12, 0);
            var cell = root.AddComponent<EquipmentUI>();
            cell.sp_empty = UiKit.Sprite(root, "sp_empty", "icon_weaponSlot", CellSize, CellSize, 3);
            cell.sp_empty.Color = new Color(1, 1, 1, 0.35f);
            cell.item = ScenesTemplates.Cell(root, CellSize, 4, 0, 0);
            UiKit.OnClick(cell.item.GameObject, _ => OnCellClicked(index));
            SmallButton(root, "btn_plus", "icon_plus", 20, () => OpenGenerate(index));
            SmallButton(root, "btn_minus", "bg_progress_2", -20, () => Clear(index));
            cells.Add(cell);
        }
    }

    private static void SmallButton(GameObject cell, string name, string icon, float y, Action onClick)
    {
        var bg = UiKit.Sprite(cell, name, "bg_3", 28, 28, 6, CellSize / 2f + 6, y);
        if (icon == "icon_plus") UiKit.Sprite(bg.GameObject, "Icon", icon, 28, 28, 7, type: UISpriteType.Simple);
        else UiKit.Sprite(bg.GameObject, "Icon", icon, 20, 6, 7, type: UISpriteType.Simple);
        bg.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(28, 28, 0);
        UiKit.OnClick(bg.GameObject, _ => onClick());
    }

    public void OpenGenerate(int index)
    {
        if (Loadout is null || !Registered) return;
        openGenerateSignal.Dispatch(new GenerateEquipmentParameter(TestLoadout.EquipmentSlotOrder[index],
            new CharacterId(Loadout.groupId, Loadout.subId), OnGenerated));
    }

    private void OnGenerated(EquipmentConfigId data) => equipAction(new EquipmentCollectData(data, 1), 1);

    public void Clear(int index) => clearAction(TestLoadout.EquipmentSlotOrder[index], 1);

    public void RefreshCells()
    {
        if (Loadout is null) return;
        var hero = Loadout.BuildPlayerData(configManager);
        for (var i = 0; i < cells.Count; i++)
        {
            var slot = TestLoadout.EquipmentSlotOrder[i];
            cells[i].Show(slot, Loadout.GetEquipment(slot), hero, configManager);
        }
    }

    private EquipmentCollectData? _levelUpItem;

    public void OnCellClicked(int index)
    {
        if (Loadout is null || !Registered) return;
        if (Loadout.GetEquipment(TestLoadout.EquipmentSlotOrder[index]) is not { } item) return;
        if (ShowInfo(item) is not { } popup) return;
        if (levelUpButton is null || !EngineObject.IsAlive(levelUpButton))
        {
            var button = UiKit.Button(popup.GameObject, "btn_devLevelUp", KV.Core.Text.LocalizedTerms.Resolve("BTN_LEVEL_UP"), 220, 56, 6, 0, -210, "btn_primary");
            levelUpButton = button.GameObject;
            // A tap raises one level; held, one more 0.3 s after the press and then every 0.1 s.
            HoldRepeat.Attach(levelUpButton, _ => LevelUp());
        }
        _levelUpItem = item;
        ShowLevelUp(item);
    }

    /// <summary>
    /// The item's information for the test character, in the information mode, which offers no button that acts on
    /// the player's items; the panel's level-up button stands in their place.
    /// </summary>
    private EquipmentInfoPopup? ShowInfo(EquipmentCollectData item)
    {
        showInfoSignal.Dispatch(new ShowEquipmentInfoPopupParameter(item, Loadout!.BuildPlayerData(configManager)));
        if (!Context!.InjectionBinder.TryGetInstance<EquipmentInfoPopup>(out var popup) || popup is null) return null;
        return popup;
    }

    private void LevelUp()
    {
        if (Loadout is null || _levelUpItem is not { } item || EquipmentUtilities.IsAtMaxLevel(item, configManager)) return;
        levelUpAction(item);
        ShowInfo(item);
        ShowLevelUp(item);
    }

    private void ShowLevelUp(EquipmentCollectData item) => levelUpButton?.SetActive(!EquipmentUtilities.IsAtMaxLevel(item, configManager));
}
