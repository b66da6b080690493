/*
 * Boots the whole game, walks to the equipment screen by clicking as a player would, and measures
 * where widgets end up. One test opens the same comparison twice and compares the level-up price
 * row between showings; the other levels up a worn piece and checks the width of the note that
 * follows. Clicks are followed by waiting for the expected popup and then some settling steps,
 * since positions read earlier could belong to an unfinished layout.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The real equipment screen, headless: a piece's level-up button shows its coin and price side by side from its first showing.</summary>
[Collection(GameDriver.Collection)]
public sealed class LevelUpPriceLayoutTests : IDisposable
{
    /// <summary>
    /// A fresh game for each test; the shared collection keeps these tests from running in parallel
    /// with the others that boot one.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_level_up_price_row_is_laid_out_alike_on_its_first_and_later_showings()
    {
        HubSteps.Reach(_game);
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup));
        var screen = (EquipmentPopup)_game.TopmostPopup!;
        // The first tab that lists a piece the hero does not wear.
        var tab = EquipmentPopup.TabOrder.First(t => t != EquipmentTab.Set
            && screen.MainCharacterData.InventoryData.Equipments.Any(i => EquipmentTabUtils.SlotToTab(i.EquipmentConfigId.Slot) == t
                && !EquipmentUtilities.IsEquipped(i, screen.MainCharacterData)));
        _game.Click(_game.Object("btn_tab_" + tab)!);
        _game.Step(30);

        var shown = new List<(float IconX, float AmountX)>();
        for (var round = 0; round < 2; round++)
        {
            // Nothing is bought between rounds, so the first cell holds the same piece both times
            // and the two measurements are comparable.
            _game.Click(screen.inventoryView!.ShownCells.First().item!.GameObject);
            Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup { rightSide.Container.GameObject.ActiveSelf: true }));
            _game.Step(20);
            // Single also demands that exactly one level-up button is active in the popup.
            var price = _game.TopmostPopup!.GameObject.GetComponentsInChildren<LevelUp>().Single(b => b.GameObject.ActiveInHierarchy)
                .GetComponent<KV.Feature.MS.ButtonPrice>()!;
            // Positions are recorded now because the next showing may move the same widgets.
            shown.Add((price.sp_currency!.Transform.LocalPosition.X, price.lb_price!.Transform.LocalPosition.X));
            // The coin sits just left of the amount: the gap is the row's padding, not the width of a longer text.
            var gap = price.lb_price.Transform.LocalPosition.X - price.lb_price.Width / 2f - (price.sp_currency.Transform.LocalPosition.X + price.sp_currency.Width / 2f);
            // Both widgets are measured from their centres. An amount at 20, 40 wide, starts at 0;
            // a coin at -20, 30 wide, ends at -5; the gap is 5. An overlap gives a negative gap
            // and fails.
            Assert.InRange(gap, 0f, 8f);
            _game.Press(Key.Escape);
            Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup));
            _game.Step(10);
        }
        Assert.Equal(shown[1].IconX, shown[0].IconX, 0.01f);
        Assert.Equal(shown[1].AmountX, shown[0].AmountX, 0.01f);
    }

    [Fact]
    public void The_power_change_note_after_a_level_up_shows_its_caption_amount_and_arrow_inside_its_frame()
    {
        HubSteps.Reach(_game);
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup));
        _game.Step(10);
        // The first worn piece: levelling it up raises the hero's power.
        var slot = _game.Object("slot_" + EquipmentUtilities.GetSlots()[0])!.GetComponent<EquipmentUI>()!;
        _game.Click(slot.item!.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup));
        _game.Step(10);
        var note = (KV.Feature.MS.TooltipPowerChangePopup?)null;
        _game.Click(_game.TopmostPopup!.GameObject.GetComponentsInChildren<LevelUp>().First(b => b.GameObject.ActiveInHierarchy).GameObject);
        // The condition stores the note as it polls, so the variable is set once the wait
        // succeeds.
        Assert.True(_game.Until(() => (note = _game.Find<KV.Feature.MS.TooltipPowerChangePopup>()) is { GameObject.ActiveInHierarchy: true }, 120), "no power note");
        _game.Step(5);
        static (float X0, float X1) Span(Kelvaron.Widgets.UIWidget w) => (w.WorldCorners.Min(p => p.X), w.WorldCorners.Max(p => p.X));
        var frame = Span(note!.faded!);
        foreach (var part in note.table!.GetComponentsInChildren<Kelvaron.Widgets.UIWidget>())
        {
            var (x0, x1) = Span(part);
            // Only the horizontal extent is checked, and touching the edge passes: in a frame of
            // 100..300, a part at 120..300 fits and one at 120..310 does not.
            Assert.True(x0 >= frame.X0 && x1 <= frame.X1, $"{part.GameObject.Name} spans {x0:0}..{x1:0} outside the frame's {frame.X0:0}..{frame.X1:0}");
        }
    }
}
