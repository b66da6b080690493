/*
 * Plays the shipped game headless to check what a hero gains by levelling up on the hub. Each test
 * boots its own game to the hub and lets LevelTo feed experience through the hub's own signal. Two
 * tests then start the auto-show queue and compare the level-up popup with values read from the
 * hero, the config or the popup's own reward list. The third opens no popup and reads the
 * announced skills and both loadouts straight from the game's data.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

/// <summary>A hero of the shipped game that levels up on the hub: what the popup shows and what the new levels unlock.</summary>
[Collection(GameDriver.Collection)]
public sealed class LevelUpPlayTests
{
    /// <summary>
    /// Raises the hero through the same signal binding the hub's context holds, 500 experience at a
    /// time. The level is read again before each dispatch, so a hero already at the target gets
    /// nothing, and a single dispatch may still carry the hero past it. The cap of 400 dispatches,
    /// 200,000 experience in all, turns a hero who stops gaining levels into a failed assertion
    /// instead of an endless loop.
    /// </summary>
    private static void LevelTo(GameDriver game, int level)
    {
        var hero = game.Get<MainCharacterData>();
        var add = game.Find<MainHubView>()!.Context!.InjectionBinder.GetInstance<KV.Account.AddHeroExpSignal>();
        for (var i = 0; i < 400 && hero.Level < level; i++) add.Dispatch(500, hero);
        Assert.True((int)hero.Level >= level, "the hero stopped at level " + hero.Level);
    }

    [Fact]
    public void The_level_up_popup_shows_the_power_of_the_heros_stats_before_and_after()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // Power and level must be read before LevelTo, because the hero object is changed in place
        // and the old figures could not be read from it afterwards.
        var before = PowerRating.RatePlayer(hero, config);
        var from = (int)hero.Level;
        LevelTo(game, from + 3);
        var after = PowerRating.RatePlayer(hero, config);
        Assert.True(after > before);

        // Gaining the levels is not relied on to open the popup: the queue is started by hand, and
        // the test then waits until the popup is the topmost one.
        game.Find<MainHubView>()!.Context!.InjectionBinder.GetInstance<AutoShowPopupQueue>().StartQueue(MainBackgroundKind.Main, static () => { });
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.LU.Popup), "no level-up; on top: " + game.TopmostPopup?.GetType().Name);
        var popup = game.Find<KV.Feature.LU.Popup>()!;
        Assert.Equal(ItemView.NumberText(before), popup.lbPowerBefore!.Text);
        Assert.Equal(ItemView.NumberText(after), popup.lbPowerAfter!.Text);
        // The level is compared with the hero's actual level, not with from + 3, since the last
        // dispatch may overshoot the target.
        Assert.Equal(((int)hero.Level).ToString(System.Globalization.CultureInfo.InvariantCulture), popup.lbNewLevel!.Text);
        // The hero's level-up effect celebrates under its anchor each time the popup shows.
        Assert.NotNull(popup.effect);
        Assert.True(popup.effect!.ActiveInHierarchy, "no celebration on the level-up");
        Assert.Same(popup.wg_fx!.Transform, popup.effect.Transform.Parent);
        Assert.StartsWith("HeroLevelUp", popup.effect.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_up_shows_its_rewards_with_their_amounts_tapped_for_their_information_and_its_other_cells_empty()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        LevelTo(game, (int)hero.Level + 1);
        game.Find<MainHubView>()!.Context!.InjectionBinder.GetInstance<AutoShowPopupQueue>().StartQueue(MainBackgroundKind.Main, static () => { });
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.LU.Popup), "no level-up; on top: " + game.TopmostPopup?.GetType().Name);
        var popup = game.Find<KV.Feature.LU.Popup>()!;
        game.Step(3);
        var shown = popup.Rewards.Count(r => r is not null);
        // At least one filled and one empty cell are required, so that both branches of the loop
        // below really run.
        Assert.InRange(shown, 1, KV.Feature.LU.Popup.RewardSlots - 1);
        for (var i = 0; i < KV.Feature.LU.Popup.RewardSlots; i++)
        {
            var cell = popup.itemViews[i];
            if (popup.Rewards[i] is { } reward)
            {
                // The cell must hold the very reward object of the popup's list, so an equal copy
                // would fail here.
                Assert.Same(reward, cell.Reward);
                Assert.True(cell.sp_icon!.GameObject.ActiveInHierarchy);
                Assert.Equal(ItemView.NumberText(reward.Quantity()), cell.lb_bottomCenter!.Text);
            }
            else
            {
                // An empty cell shows no picture, so it does not pass for a gift that cannot be opened.
                Assert.Null(cell.Reward);
                Assert.False(cell.sp_icon!.GameObject.ActiveInHierarchy, $"cell {i} holds nothing but shows a picture");
                Assert.Empty(cell.lb_bottomCenter!.Text);
            }
        }
        game.Click(popup.itemViews[0].GameObject);
        Assert.True(game.Until(() => game.Find<KV.Feature.TT.TextTooltip>() is { GameObject.ActiveInHierarchy: true }, 60), "the reward's tap showed nothing");
    }

    [Fact]
    public void Levels_up_to_17_announce_and_equip_the_passives_and_announce_the_finishing_move()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // The hero has to start below level 5, so that the levels from there to 17 are gained
        // inside this test and not before it.
        Assert.True(hero.Level < 5);
        LevelTo(game, 17);

        // Skill ids start with the hero's group, so a hero of group 1 is expected to have
        // 1_Skill2_1 and 1_PassiveEvent1_1 among the announced ones. The finishing move is checked
        // for group 1 only.
        var announced = game.Get<GlobalData>().UnlockedSkills.Select(s => s.Text).ToList();
        var g = hero.GroupId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(g + "_Skill2_1", announced);
        Assert.Contains(g + "_PassiveEvent1_1", announced);
        if (hero.GroupId == 1) Assert.Contains("1_FinishMove107_1", announced);
        foreach (var preset in new[] { PresetMode.Pve, PresetMode.Pvp })
        {
            var loadout = hero.GetPreset(preset);
            // The config gives the number of passive slots and maps each index to its slot. An
            // empty slot yields null, which the checks below skip and the failure message prints
            // as a dash.
            var passives = Enumerable.Range(0, KV.Feature.Skills.SkillSetRules.PassiveSlotCount(config))
                .Select(i => loadout.GetPassiveSkill(KV.Feature.Skills.SkillSetRules.PassiveSlotOfIndex(i, config))).ToList();
            Assert.True(passives.Any(p => p is not null && p.Text.Contains("PassiveStat1", StringComparison.Ordinal)), string.Join(",", passives.Select(p => p?.Text ?? "-")) + " / " + string.Join(",", announced));
            // The slots take the passives in the order they unlock: the first recovery comes before the event passive.
            Assert.True(passives.Any(p => p is not null && p.Text.Contains("PassiveRecovery1", StringComparison.Ordinal)), string.Join(",", passives.Select(p => p?.Text ?? "-")) + " / " + string.Join(",", announced));
        }
    }
}
