/*
 * Plays the game to the hub and dispatches the crafting signals through the hub's own injection
 * binder. The popup on top, the number of pieces and the gold are noted first and compared
 * afterwards, so any effect of a signal shows up as a difference.
 */
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The crafting signals of the hub are bound, and crafting, having no screen, opens and changes nothing.</summary>
[Collection(GameDriver.Collection)]
public sealed class CraftingCommandTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Crafting_opens_nothing_and_changes_nothing_and_a_draw_is_refused()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        var binder = _game.Find<MainHubView>()!.Context!.InjectionBinder;
        var hero = _game.Get<MainCharacterData>();
        var top = _game.TopmostPopup;
        var pieces = hero.InventoryData.Equipments.Count;
        var gold = hero.Gold.Value;
        var piece = hero.InventoryData.Equipments[0];

        binder.GetInstance<ShowCraftingPopupSignal>().Dispatch(new ShowCraftingPopupParameter());
        binder.GetInstance<ShowCraftingConfirmPopupSignal>().Dispatch(new ShowCraftingConfirmPopupParameter(piece));
        binder.GetInstance<CraftEquipmentSignal>().Dispatch([piece]);
        binder.GetInstance<CompleteCraftEquipmentSignal>().Dispatch(new CraftResult(piece, true, false));
        // Gives a popup time to open, so that an unchanged top popup means something.
        _game.Step(10);
        Assert.Same(top, _game.TopmostPopup);
        Assert.Equal((pieces, gold), (hero.InventoryData.Equipments.Count, hero.Gold.Value));

        // The exception comes out of Dispatch itself. ThrowsAny also accepts types derived from
        // NotImplementedException.
        Assert.ThrowsAny<NotImplementedException>(() =>
            binder.GetInstance<DrawEquipmentSignal>().Dispatch(new DrawOption(KV.Config.RecipeType.General, KV.Config.Rarity.Common, EquipmentSlot.Ring, 0)));
        // Counted again, since a refused draw must not have added a piece before it threw.
        Assert.Equal(pieces, hero.InventoryData.Equipments.Count);
    }
}
