using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.Core;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The real hub, headless: each worn slot's cell shows the piece the Pve loadout wears, read as its display record.</summary>
[Collection(GameDriver.Collection)]
public sealed class HubWornCellsTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_worn_slot_shows_its_piece_and_a_slot_whose_piece_the_inventory_lacks_shows_empty()
    {
        HubSteps.Reach(_game);
        var hero = _game.Get<MainCharacterData>();
        var hub = _game.Find<MainHubView>()!;
        var weapon = Array.IndexOf(MainHubView.SlotOrder, EquipmentSlot.Weapon);
        var worn = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon)!;
        var shown = GameUtils.EquippedItemView(hero, EquipmentSlot.Weapon);
        Assert.Equal((worn.EquipmentConfigId, worn.EquipmentConfigId.Rarity, true), (shown.ConfigId, shown.Rarity, shown.Filled));
        Assert.Same(worn, hub.SlotItem(weapon));

        // A loadout naming a piece the inventory does not hold: the record is empty and the hub's cell shows the bare slot.
        hero.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Weapon, 987654);
        Assert.Equal(ItemDisplay.Empty, GameUtils.EquippedItemView(hero, EquipmentSlot.Weapon));
        hub.Refresh();
        _game.Step(2);
        Assert.Null(hub.SlotItem(weapon));
        Assert.Equal(EquipmentUtilities.GetEmptySlotIconName(EquipmentSlot.Weapon), hub.slotCells[weapon]!.sp_icon!.SpriteName);
        Assert.Equal(ItemDisplay.Empty, GameUtils.ItemView(null));
    }
}
