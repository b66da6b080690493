using KV.Core.Resources;

namespace KV.Feature.E;

// What the hero wears and owns. Every command acts on the Pve loadout.

/// <summary>Puts items into their slots; announces the last, shows the power change, saves lazily, reports stats.</summary>
public sealed class EquipEquipmentCmd : Command
{
    [Inject] public List<EquipmentCollectData> Items { get; set; } = null!;
    [Inject] public MainCharacterData mainCharacterData { get; set; } = null!;
    [Inject] public EquipmentEquippedSignal EquipmentEquippedSignal { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public PowerChangedSignal PowerChangedSignal { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;

    public override void Execute()
    {
        var hero = mainCharacterData;
        var oldPower = EquipmentReports.TotalPower(hero, ConfigManager);
        var preset = hero.GetPreset(PresetMode.Pve);
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            var slot = item.EquipmentConfigId.Slot;
            preset.Equip(slot, item.collectId);
            EquipmentReports.Send(InjectionBinder, hero, (t, p) => t.Coreloop.EquipEquipment(p, slot));
            GlobalData.RemoveRecentItem(item);
            if (i != Items.Count - 1) continue;
            EquipmentEquippedSignal.Dispatch(item);
            EquipmentReports.PlaySound((SoundId)(18 + 2 * (int)EquipmentSlots.Group(slot)), unique: true);
        }
        PowerChangedSignal.Dispatch(new PowerChangedParameter(oldPower));
        SaveAndLoadController.Save(SaveLevel.Lazy);
        EquipmentReports.ReportStatObjectives(InjectionBinder, hero, ConfigManager);
    }
}

/// <summary>Empties the item's slot when it holds the item; shows the power change and saves lazily.</summary>
public sealed class UnequipEquipmentCmd : Command
{
    [Inject] public EquipmentCollectData Item { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public EquipmentUnequippedSignal EquipmentUnequippedSignal { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public PowerChangedSignal PowerChangedSignal { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        var oldPower = EquipmentReports.TotalPower(MainCharacterData, ConfigManager);
        var slot = Item.EquipmentConfigId.Slot;
        MainCharacterData.GetPreset(PresetMode.Pve).UnequipIfSame(slot, Item.collectId);
        PowerChangedSignal.Dispatch(new PowerChangedParameter(oldPower));
        EquipmentUnequippedSignal.Dispatch(Item);
        EquipmentReports.PlaySound((SoundId)(19 + 2 * (int)EquipmentSlots.Group(slot)));
        // A change of what the hero wears must reach the save like an equip does.
        SaveAndLoadController.Save(SaveLevel.Lazy);
    }
}

/// <summary>Equips the items the player accepted in the auto-equip popup.</summary>
public sealed class AutoEquipCmd : Command
{
    [Inject] public List<EquipmentCollectData> Items { get; set; } = null!;
    [Inject] public EquipEquipmentSignal EquipEquipmentSignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        EquipmentReports.PlaySound(SoundId.AutoEquipEquipment);
        EquipEquipmentSignal.Dispatch(Items);
        try
        {
            if (KV.Core.GameUtils.IsSceneLoaded(KV.Core.Resources.SceneKind.Dungeon))
                EquipmentReports.Send(InjectionBinder, MainCharacterData, (t, p) => t.Coreloop.PopUpEquipEquipment(p));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Locks an unlocked item or unlocks a locked one; saves lazily.</summary>
public sealed class ToggleLockEquipmentCmd : Command
{
    [Inject] public EquipmentCollectData Item { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public EquipmentLockChangedSignal EquipmentLockChangedSignal { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        var locks = MainCharacterData.LockedEquipmentList;
        if (locks.IsLocked(Item.collectId)) locks.Unlock(Item.collectId);
        else locks.Lock(Item.collectId);
        EquipmentLockChangedSignal.Dispatch();
        SaveAndLoadController.Save(SaveLevel.Lazy);
    }
}

/// <summary>Takes an item out of the hero's possession: inventory, locks, loadout and new marks; saves lazily.</summary>
public sealed class RemoveEquipmentCmd : Command
{
    [Inject] public EquipmentCollectData Item { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        MainCharacterData.InventoryData.Remove(Item);
        MainCharacterData.LockedEquipmentList.Unlock(Item.collectId);
        MainCharacterData.GetPreset(PresetMode.Pve).UnequipIfSame(Item.EquipmentConfigId.Slot, Item.collectId);
        GlobalData.RemoveRecentItem(Item);
        SaveAndLoadController.Save(SaveLevel.Lazy);
    }
}

/// <summary>What <see cref="AddEquipmentSignal"/> carries: whose inventory, what definition, and who wants the new item.</summary>
public sealed class AddEquipmentParameter(MainCharacterData player, EquipmentConfigId definition, Action<EquipmentCollectData>? callback)
{
    public MainCharacterData Player { get; } = player;
    public EquipmentConfigId Definition { get; } = definition;
    /// <summary>Never absent: a caller without one gets a callback that does nothing.</summary>
    public Action<EquipmentCollectData> Callback { get; } = callback ?? (_ => { });
}

/// <summary>Adds a new owned item of the definition, hands it to the caller and marks it new.</summary>
public sealed class AddEquipmentCmd : Command
{
    [Inject] public AddEquipmentParameter Request { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;

    public override void Execute()
    {
        var config = InjectionBinder.TryGetInstance<ConfigManager>(out var c) ? c : null;
        var item = Request.Player.ItemStorage.AddNewEquipment(Request.Definition, config);
        Request.Callback(item);
        GlobalData.AddRecentItem(item);
        var definition = item.EquipmentConfigId;
        // A failing quest report is logged; the item stays granted.
        try
        {
            KV.Events.QuestReports.Report(InjectionBinder, KV.Events.QuestEventType.COLLECT_AN_EQUIPMENT, 1,
                new KV.Events.QuestParam(KV.Events.QuestCookieName.EquipmentType, definition.Slot.ToString()),
                new KV.Events.QuestParam(KV.Events.QuestCookieName.Rarity, definition.Rarity.ToString()));
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }
}
