/*
 * Boots the whole game through the driver, wins a new hero's first fight, fills one store to its
 * limit and then plays the current hub node. Each test steps the game 30 times and reads the
 * outcome from the active scene, which must still be the hub, and from what is shown on top of it.
 * A full equipment inventory ends in an expansion offer or, with the purchases used up, in a
 * tooltip. A full potion stock only asks, and confirming goes on into the dungeon.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>A full equipment inventory when the player starts a fight from the node information.</summary>
[Collection(GameDriver.Collection)]
public sealed class InventorySpaceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_inventory_keeps_the_fight_from_starting_and_offers_an_expansion_while_one_is_left(bool expansionsUsedUp)
    {
        using var game = GameDriver.Boot();
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // Runs before the filling loop, so the loop fills whatever capacity the hero has with
        // these purchases recorded.
        if (expansionsUsedUp) hero.AddInventorySlotPurchases(config.Get<GameConfigConstant>().constant.inventorySlotMaxTimesPurchase);
        // Exactly as many unworn items as the inventory holds counts as full.
        var sample = hero.InventoryData.Equipments[0].EquipmentConfigId;
        // Both sides are read again on each pass, so the loop stops at equality however many items
        // the first fight gave.
        while (EquipmentUtilities.CountUnequipped(hero) < EquipmentUtilities.GetInventoryCapacity(hero, config))
            hero.ItemStorage.AddNewEquipment(sample, config);

        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(game);
        game.Step(30);
        Assert.Equal("Main", game.ActiveScene);
        if (expansionsUsedUp)
        {
            var tooltip = game.Find<KV.Feature.TT.TooltipP>();
            Assert.True(tooltip is { GameObject.ActiveInHierarchy: true }, "the full inventory was not told");
            Assert.Equal(KV.Core.Text.LocalizedTerms.INVENTORY_FULL_ERROR, tooltip.Text);
            return;
        }
        var question = Assert.IsType<TwoButtonPopup>(game.TopmostPopup);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("WARNING"), question.Shown!.Title);
        // The capacity is formatted with the invariant culture so the expected digits do not
        // depend on the machine's settings.
        Assert.Contains(EquipmentUtilities.GetInventoryCapacity(hero, config).ToString(System.Globalization.CultureInfo.InvariantCulture), question.Shown.Text);
        game.Click(question.btnConfirm!);
        Assert.True(game.Until(() => game.Find<KV.Core.Popups.ExpanseInventoryPopup>() is { GameObject.ActiveInHierarchy: true }), "yes did not offer the expansion");
        Assert.Equal("Main", game.ActiveScene);
    }

    [Fact]
    public void A_full_potion_stock_asks_before_the_fight_and_entering_anyway_starts_it()
    {
        using var game = GameDriver.Boot();
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.NewHeroIntoFirstFight(game);
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        var hero = game.Get<MainCharacterData>();
        var cap = game.Get<ConfigManager>().Get<GameConfigConstant>().constant.maxConsumableStore;
        // Adds only the difference, so the total lands on the cap: with a cap of 50 and 3 potions
        // held it would add 47.
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(cap - hero.ItemStorage.TotalPotions(), RewardSource.AdventureWin);

        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(game);
        game.Step(30);
        Assert.Equal("Main", game.ActiveScene);
        var question = Assert.IsType<TwoButtonPopup>(game.TopmostPopup);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("ENTER_DUNGEON"), question.Shown!.ConfirmCaption);
        game.Click(question.btnConfirm!);
        Assert.True(game.Arrived("Dungeon"));
    }
}
