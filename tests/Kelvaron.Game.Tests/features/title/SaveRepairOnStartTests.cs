using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>A save left inconsistent (a run killed mid-way, items the tables no longer offer) is repaired on the next start.</summary>
[Collection(GameDriver.Collection)]
public sealed class SaveRepairOnStartTests
{
    private static readonly DungeonId First = new(1, 1, Difficulty.Normal);
    private static readonly DungeonId Second = new(1, 2, Difficulty.Normal);

    [Fact]
    public void The_next_start_applies_a_killed_runs_stars_again_opens_the_tower_and_takes_off_items_no_longer_valid()
    {
        var game = GameDriver.Boot();
        try
        {
            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
            var hero = game.Get<MainCharacterData>();
            var config = game.Get<ConfigManager>();

            // The run was killed after the stars of 1-1 were stored and before the node they open was.
            hero.AdventureModeData.GetProgress(First).SetStatus(NodeStatus.TwoStar);
            hero.AdventureModeData.GetProgress(Second).Status = NodeStatus.Lock;
            hero.TowerModeData.GetNodeProgress(global::Tower.TowerUtils.FLOOR_UNLOCKED_WHEN_INIT).Status = NodeStatus.Lock;

            // A weapon of a design the tables dropped, worn in the PvE loadout; a valid ring worn in the PvP
            // loadout's amulet slot; a valid ring where it belongs.
            var gone = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Common, EquipmentGrade.One, 98765, 0, new()), config);
            var ringDesign = config.Get<EquipmentVisualConfig>().EquipmentIdsOfKind(EquipmentSlot.Ring)[0];
            var ring = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Common, EquipmentGrade.One, ringDesign, 0, new()), config);
            hero.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Weapon, gone.collectId);
            hero.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Ring, ring.collectId);
            hero.GetPreset(PresetMode.Pvp).Equip(EquipmentSlot.Amulet, ring.collectId);
            game.Get<SaveAndLoadController>().Save(SaveLevel.Force);

            game = game.Reboot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            hero = game.Get<MainCharacterData>();

            Assert.Equal(NodeStatus.TwoStar, hero.AdventureModeData.GetProgress(First).Status);
            Assert.Equal(NodeStatus.Unlocked, hero.AdventureModeData.GetProgress(Second).Status);
            Assert.Equal(NodeStatus.Unlocked, hero.TowerModeData.GetNodeProgress(global::Tower.TowerUtils.FLOOR_UNLOCKED_WHEN_INIT).Status);
            Assert.Equal(-1, hero.GetPreset(PresetMode.Pve).GetEquipped(EquipmentSlot.Weapon));
            Assert.Equal(ring.collectId, hero.GetPreset(PresetMode.Pve).GetEquipped(EquipmentSlot.Ring));
            Assert.Equal(-1, hero.GetPreset(PresetMode.Pvp).GetEquipped(EquipmentSlot.Amulet));
            // The item itself stays owned: only the loadout lets go of it.
            Assert.Contains(hero.ItemStorage.Equipments, e => e.collectId == gone.collectId);
            Assert.Contains(game.Log.Entries, e => e.Message.Contains($"item {gone.collectId} in the Pve Weapon slot", StringComparison.Ordinal));
        }
        finally
        {
            game.Dispose();
        }
    }
}
