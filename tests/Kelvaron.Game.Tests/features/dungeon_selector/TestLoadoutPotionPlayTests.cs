using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Features.DungeonSelector;

/// <summary>A developer test fight whose loadout holds potions starts at once, without the full-stock warning.</summary>
[Collection(GameDriver.Collection)]
public sealed class TestLoadoutPotionPlayTests
{
    [Fact]
    public void A_test_loadout_holding_a_potion_enters_its_fight()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 5);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        // The remembered selector choices: the first test character carries a healing potion.
        var state = DungeonSelectorState.Load();
        state.Loadout(0).SetPotion(PotionType.Hp, PotionSlot.Slot1);
        Assert.True(state.Save());
        Assert.True(game.Arrived("Dungeon", 900), "the test fight did not start; on top: " + game.TopmostPopup?.GetType().Name);
        Assert.DoesNotContain(game.Log.Messages, m => m.Contains("CONSUMABLE_FULL", StringComparison.Ordinal));
    }
}
