using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The real game on shipped data: the gold a new player's first wins bring buys a step of power on the worn gear.</summary>
[Collection(GameDriver.Collection)]
public sealed class LevelUpGoldPlayTests
{
    /// <summary>
    /// What the level-up table is priced for: levelling the pieces a player wears in the first hour gives at least this
    /// much power for 1,000 gold, so the 360-600 gold of one early win buys a step of 40-60 power (2 % of the hero) and
    /// a first hour's purse of about 2,000 gold as much as the two free gems give.
    /// </summary>
    private const int PowerPerThousandGold = 100;

    [Fact]
    public void The_gold_of_the_first_wins_levels_the_worn_gear_by_a_step_of_power_worth_the_wins()
    {
        using var game = GameDriver.Boot();
        var hero = HubSteps.NewPlayerOnHub(game);
        var config = game.Get<ConfigManager>();
        WinScreen.CloseArrivalNotices(game);
        var before = hero.Gold.Value;
        var wins = new[] { 2, 3 };
        foreach (var node in wins)
        {
            game.Click(HubSteps.OpenNodeInfo(game, node).startButton!);
            Assert.True(game.Arrived("Dungeon", 2400));
            game.WinFight();
            Assert.True(WinScreen.Back(game.Host, c => game.Until(c, 1800)), $"the win of node {node} showed no buttons");
            Assert.True(game.Arrived("Main"));
            WinScreen.CloseArrivalNotices(game);
        }
        var earned = hero.Gold.Value - before;
        Assert.True(earned > 0, "the wins brought no gold");
        // The best of what the wins brought is worn, and only the wins' own gold is left to spend.
        var preset = hero.GetPreset(PresetMode.Pve);
        foreach (var best in EquipmentUtilities.GetBestEquipments(hero, config)) preset.Equip(best.EquipmentConfigId.Slot, best.collectId);
        Assert.True(hero.Gold.Spend(before, SpendReason.PlayAdventure) || before == 0);
        Assert.Equal(earned, hero.Gold.Value);
        var power = PowerRating.RatePlayer(hero, config);

        // As a player does: each worn piece in the screen's order, its level-up tapped until the gold or the piece stops.
        // The way back from a win stands on the map at the next node's information: the back key leaves both.
        for (var i = 0; i < 4 && game.TopmostPopup is not KV.Feature.MS.MainPopup; i++)
        {
            game.Press(Kelvaron.Engine.Key.Escape);
            game.Step(10);
        }
        Assert.True(game.Until(() => game.Find<KV.Feature.MS.MainPopup>() is { GameObject.ActiveInHierarchy: true } && game.TopmostPopup is KV.Feature.MS.MainPopup, 240), "the hub took no taps; on top: " + game.TopmostPopup?.GetType().FullName);
        game.Click(game.Object("btn_equipment")!);
        Assert.True(game.Until(() => game.TopmostPopup is EquipmentPopup, 120), "the equipment screen did not open");
        game.Step(2);
        var screen = (EquipmentPopup)game.TopmostPopup!;
        foreach (var slot in screen.characterView!.slots)
        {
            if (slot?.Item is not { } worn) continue;
            game.Click(slot.item!);
            Assert.True(game.Until(() => game.TopmostPopup is ComparePopup, 60), "the worn piece opened " + game.TopmostPopup?.GetType().Name);
            game.Step(2);
            for (var tap = 0; tap < 40; tap++)
            {
                var button = game.Host.FindObjectsOfType<LevelUp>().FirstOrDefault(b => b.GameObject.ActiveInHierarchy);
                var gold = hero.Gold.Value;
                if (button is null || EquipmentUtilities.IsAtMaxLevel(worn, config) || gold < EquipmentUtilities.GetNextLevelGold(worn, config).AmountInt) break;
                game.Click(button.GameObject);
                game.Step(2);
                Assert.True(hero.Gold.Value < gold, $"a tap on the {worn.EquipmentConfigId.Slot}'s level-up spent nothing");
            }
            game.Press(Kelvaron.Engine.Key.Escape);
            Assert.True(game.Until(() => game.TopmostPopup is EquipmentPopup, 60), "the comparison did not close");
        }

        var spent = earned - hero.Gold.Value;
        var gained = PowerRating.RatePlayer(hero, config) - power;
        Assert.True(spent * 10 >= earned * 7, $"only {spent} of the wins' {earned} gold found a level to buy");
        Assert.True(gained * 1000L >= (long)PowerPerThousandGold * spent, $"{spent} gold bought +{gained} power, less than {PowerPerThousandGold} a thousand");
        Assert.True(gained >= wins.Length * 40, $"two wins' gold bought only +{gained} power");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception);
    }
}
