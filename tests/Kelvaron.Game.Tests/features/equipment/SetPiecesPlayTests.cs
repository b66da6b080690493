/*
 * Puts one piece of a set on the hero in the running game, opens its panel from the hub and checks
 * the row of set pieces cell by cell. The expected slots, icons and frames are worked out from the
 * config, then compared with what the panel shows. The item must be stored, equipped and shown on
 * the refreshed hub, in that order, before its slot can be clicked.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>A worn piece of a set opens a panel whose set row shows each piece of the set by its own picture.</summary>
[Collection(GameDriver.Collection)]
public sealed class SetPiecesPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_panel_of_a_worn_set_piece_shows_every_piece_of_the_set_by_its_picture_worn_ones_on_the_lit_frame()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        var hero = _game.Get<MainCharacterData>();
        var config = _game.Get<ConfigManager>();
        var character = EquipmentUtilities.CharacterOf(hero);
        var set = EquipmentUtilities.GetStatConfig(character, config).MultiPieceSets().First();
        // Only slots the set has a piece for are kept, in the order of EquipmentSlots.All. The
        // panel's cells must follow that order, as cell i is compared with slot i.
        var slots = EquipmentSlots.All.Where(s => set.Pieces().ContainsKey(s)).ToList();
        // At least two pieces are needed to see both a worn and a missing one.
        Assert.True(slots.Count > 1);

        // The hero wears the set's first piece; the others stay missing.
        var wornSlot = slots[0];
        var piece = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(wornSlot, Rarity.Epic, EquipmentGrade.One, set.Pieces()[wornSlot], 0f, []), null);
        hero.GetPreset(PresetMode.Pve).Equip(wornSlot, piece.collectId);
        var hub = _game.Find<MainHubView>()!;
        // The item was equipped directly in the data, so the hub is refreshed before its slot is
        // read.
        hub.Refresh();
        // Buttons are found by position, so the slot has to be translated through the hub's own
        // order.
        var index = Array.IndexOf(MainHubView.SlotOrder, wornSlot);
        Assert.Equal(piece, hub.SlotItem(index));

        _game.Click(hub.slotButtons[index].GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the piece's panel did not open");
        var side = ((ComparePopup)_game.TopmostPopup!).leftSide!.Container;
        Assert.True(_game.Until(() => side.GameObject.ActiveSelf && side.Item == piece, 30));
        _game.Step(12);

        var view = side.setView!;
        Assert.True(view.GameObject.ActiveInHierarchy);
        for (var i = 0; i < view.pieceViews.Count; i++)
        {
            var cell = view.pieceViews[i];
            // Cells beyond the set's pieces must be hidden: with four pieces, cells 0 to 3 show
            // and any further ones do not.
            Assert.Equal(i < slots.Count, cell.GameObject.ActiveSelf);
            if (i >= slots.Count) continue;
            var slot = slots[i];
            var worn = slot == wornSlot;
            Assert.Equal(slot, cell.Slot);
            Assert.Equal(EquipmentUtilities.GetIconName(slot, set.Pieces()[slot], character, config), cell.sp_empty!.SpriteName);
            Assert.True(cell.sp_empty.GameObject.ActiveInHierarchy);
            Assert.Equal(worn ? EquipmentSetView.WornFrame : EquipmentSetView.MissingFrame, cell.sp_bg!.SpriteName);
            Assert.Equal(worn ? Color.White : EquipmentUI.MissingPiece, cell.sp_empty.Color);
            // A picture, not a slot's placeholder mark.
            Assert.NotEqual(EquipmentUtilities.GetEmptySlotIconName(slot), cell.sp_empty.SpriteName);
        }
        // Every piece of the set has a picture of its own.
        Assert.Equal(slots.Count, view.pieceViews.Take(slots.Count).Select(c => c.sp_empty!.SpriteName).Distinct().Count());
        Assert.DoesNotContain(_game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception);
    }
}
