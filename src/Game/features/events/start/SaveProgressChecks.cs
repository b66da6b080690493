using KV.Feature.WM;

namespace KV.Events;

/// <summary>
/// The checks of a character's saved progress, in their order: the progress of the furthest nodes applied again
/// (a run killed between the stars and the unlock they open), the boss and altar unlocks repaired, the tower's
/// and the secret missions' records opened, and equipped items that are no longer valid for the character taken off.
/// </summary>
public static class SaveProgressChecks
{
    public static void Register()
    {
        SaveDataValidationSteps.Register("nodes", ApplyPendingNodeProgress);
        SaveDataValidationSteps.Register("unlocks", RepairUnlocks);
        SaveDataValidationSteps.Register("tower", static (character, _) => character.TowerModeData.ValidateProgress());
        SaveDataValidationSteps.Register("secret missions", static (character, binder) =>
        {
            if (binder.TryGetInstance<ConfigManager>(out var config)) character.SecretMissionData.ValidateProgress(config);
        });
        SaveDataValidationSteps.Register("equipment", RemoveInvalidEquipment);
    }

    /// <summary>
    /// The character's furthest adventure and altar records, when cleared, go through their mode's clear again
    /// with the stars they keep (three for a status past three); a node that opens becomes the one to show next.
    /// </summary>
    public static void ApplyPendingNodeProgress(MainCharacterData character, IInjectionBinder binder)
    {
        if (binder?.TryGetInstance<ConfigManager>(out var config) != true) return;
        var global = binder.TryGetInstance<GlobalData>(out var g) ? g : null;
        // An account saved before a mode existed has no record of it.
        foreach (var record in new[] { character.AdventureModeData.HighestUnlockedNode(), character.AltarOfDarknessData?.GetHighestUnlockedNode() })
        {
            if (record is null || record.Status <= NodeStatus.Unlocked) continue;
            var id = record.DungeonId;
            var stars = record.Status is NodeStatus.OneStar or NodeStatus.TwoStar ? record.Status : NodeStatus.ThreeStar;
            WorldMapUtils.GetModeLogic(id).UpdateNodeProgress(id, character, config, (int)stars, out var opened);
            if (opened is null) continue;
            Log.Info($"Save check: {id.Text} cleared, so {opened.Text} is open again");
            global?.SetTargetDungeon(opened);
        }
    }

    /// <summary>The boss nodes, then the altar nodes, opened as far as their requirements are met.</summary>
    public static void RepairUnlocks(MainCharacterData character, IInjectionBinder binder)
    {
        if (binder?.TryGetInstance<ConfigManager>(out var config) != true) return;
        WorldMapUtils.UnlockBossModeNodes(character, config);
        WorldMapUtils.UnlockAltarNodes(character, config);
    }

    /// <summary>
    /// In the PvE and then the PvP loadout, a slot is emptied whose item is no longer valid for the character:
    /// not owned, owned for another slot, or of a design the equipment tables no longer offer.
    /// </summary>
    public static void RemoveInvalidEquipment(MainCharacterData character, IInjectionBinder binder)
    {
        var visuals = binder?.TryGetInstance<ConfigManager>(out var config) == true && config.TryGet<EquipmentVisualConfig>(out var v) ? v : null;
        foreach (var mode in new[] { PresetMode.Pve, PresetMode.Pvp })
        {
            var preset = character.GetPreset(mode);
            foreach (var (slot, itemId) in preset.EquippedItems())
            {
                var item = character.InventoryData.Equipments.FirstOrDefault(e => e.collectId == itemId);
                if (item is not null && IsEquipmentValid(item, slot, visuals)) continue;
                Log.Warning($"Save check: item {itemId} in the {mode} {slot} slot is no longer valid for the character; taken off");
                preset.Unequip(slot);
            }
        }
    }

    /// <summary>Whether an owned item may stay in <paramref name="slot"/>: its own slot, and a design the tables still offer.</summary>
    public static bool IsEquipmentValid(KV.Feature.E.EquipmentCollectData item, EquipmentSlot slot, EquipmentVisualConfig? visuals) =>
        item.EquipmentConfigId.Slot == slot && (visuals is null || visuals.HasVisual(slot, item.EquipmentConfigId.Id));
}
