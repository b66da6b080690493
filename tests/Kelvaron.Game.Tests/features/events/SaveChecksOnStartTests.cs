/*
 * Writes a damaged save from inside a running game, reboots, and checks what the next start has
 * mended once the hub is reached. The damage is a cleared node whose follower is still locked, and
 * preset slots that name an item not owned or an item of another slot. After the reboot the hero
 * is fetched again, because the mended state belongs to the newly loaded character.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.Events;

/// <summary>The checks of the saved progress as the next start meets them.</summary>
[Collection(GameDriver.Collection)]
public sealed class SaveChecksOnStartTests
{
    [Fact]
    public void A_run_killed_between_a_clear_and_its_unlock_is_mended_and_items_not_owned_come_off()
    {
        var first = new DungeonId(1, 1, Difficulty.Normal);
        var second = new DungeonId(1, 2, Difficulty.Normal);
        // Not a using declaration, because Reboot assigns a new driver to the variable and the
        // finally block must dispose the current one.
        var game = GameDriver.Boot();
        try
        {
            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
            // What a run killed at the wrong moment leaves: the stars of 1-1 written, 1-2 still locked, and a
            // slot naming an item the character does not own (and one holding an item of another slot).
            var hero = game.Get<MainCharacterData>();
            hero.AdventureModeData.GetProgress(first).SetStatus(NodeStatus.TwoStar);
            hero.AdventureModeData.GetProgress(second).Status = NodeStatus.Lock;
            var preset = hero.GetPreset(PresetMode.Pve);
            preset.Equip(EquipmentType.Ring, 987654);
            var owned = hero.InventoryData.Equipments.FirstOrDefault();
            // Picks a slot that is never the item's own: an amulet goes to Helm, anything else to
            // Amulet. With no item owned it stays null and the Pvp part is skipped.
            var wrongSlot = owned is null ? (EquipmentType?)null : owned.EquipmentConfigId.Slot == EquipmentType.Amulet ? EquipmentType.Helm : EquipmentType.Amulet;
            if (owned is not null) hero.GetPreset(PresetMode.Pvp).Equip(wrongSlot!.Value, owned.collectId);
            // The damage has to be on disk before the reboot, or the next start would load the
            // state from before it.
            game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
            game = game.Reboot();

            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            hero = game.Get<MainCharacterData>();
            Assert.Equal(NodeStatus.TwoStar, hero.AdventureModeData.GetProgress(first).Status);
            Assert.Equal(NodeStatus.Unlocked, hero.AdventureModeData.GetProgress(second).Status);
            // -1 is what an empty slot reads as.
            Assert.Equal(-1, hero.GetPreset(PresetMode.Pve).GetEquipped(EquipmentType.Ring));
            if (owned is not null) Assert.Equal(-1, hero.GetPreset(PresetMode.Pvp).GetEquipped(wrongSlot!.Value));
            // The removal must also be logged with the item's id, and without an exception entry.
            Assert.Contains(game.Log.Entries, e => e.Message.Contains("987654", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
        }
        finally
        {
            game.Dispose();
        }
    }
}
