using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.Core.Gameplay;
using KV.Feature.MS;
using KV.ES;
using KV.Feature.LU;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

/// <summary>The real game on shipped data: the level-up popup says where more power is to be had.</summary>
[Collection(GameDriver.Collection)]
public sealed class LevelUpAdvicePlayTests
{
    [Fact]
    public void The_second_wins_level_up_points_to_the_won_gem_that_fits_an_empty_mastery_slot()
    {
        using var game = GameDriver.Boot();
        var hero = HubSteps.NewPlayerOnHub(game);
        var config = game.Get<ConfigManager>();
        WinScreen.CloseArrivalNotices(game);
        var level = (int)hero.Level;

        // The second node's first win brings gems and a level.
        game.Click(HubSteps.OpenNodeInfo(game, 2).startButton!);
        Assert.True(game.Arrived("Dungeon", 2400));
        game.WinFight();
        Assert.True(game.Until(() =>
        {
            if (game.Host.FindObjectOfType<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } unlock) unlock.ExecuteBack();
            return game.Host.FindObjectOfType<Popup>() is { GameObject.ActiveInHierarchy: true };
        }, 1200), "the second win showed no level-up");
        Assert.True(hero.Level > level);
        var popup = game.Host.FindObjectOfType<Popup>()!;

        Assert.True(KV.Feature.MT.MasteryUtils.HasGemForEmptySlot(hero, config), "the win left no gem for an empty slot");
        Assert.Equal(LevelUpAdvice.GemForEmptySlot, popup.Advice);
        Assert.Equal("More power for free: a gem you own fits an empty Mastery slot.", popup.lbAdvice!.Text);
        Assert.True(popup.lbAdvice.GameObject.ActiveInHierarchy);
        // The line stands inside the popup's frame, between the rewards and the OK button.
        var frame = popup.GameObject.Transform.Find("Background")!.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners;
        var line = popup.lbAdvice.WorldCorners;
        Assert.True(line[0].X >= frame[0].X && line[2].X <= frame[2].X && line[0].Y >= frame[0].Y && line[2].Y <= frame[2].Y, "the advice leaves the popup's frame");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception);
    }

    /// <summary>
    /// Under seed 70 the first win leaves a ring in the bag that beats the worn one on its own stat, so the auto-equip
    /// offers it, while the worn ring carries more of the other stats: wearing it takes the power from 1,916 to 1,905.
    /// The level-up must not call that "more power for free".
    /// </summary>
    [Fact]
    public void The_advice_sends_no_one_to_a_piece_that_beats_the_worn_one_but_lowers_the_power()
    {
        using var game = GameDriver.Boot();
        KV.Combat.Setup.RunSeed.StartRun(70);
        var hero = HubSteps.NewPlayerOnHub(game);
        var config = game.Get<ConfigManager>();
        var now = PowerRating.RatePlayer(hero, config);
        int PowerWearing(KV.Feature.E.EquipmentCollectData piece) => PowerRating.Rate(
            StatCalculator.ComputeStats(hero, config, new KV.Feature.E.ShowAutoPopupParameter([piece], static () => { }).GetPreviewLoadout(hero)), config);
        var offered = KV.Feature.E.EquipmentUtilities.GetBestEquipments(hero, config).Where(b => !KV.Feature.E.EquipmentUtilities.IsEquipped(b, hero)).ToList();
        Assert.NotEmpty(offered);
        Assert.All(hero.InventoryData.Equipments.Where(p => !KV.Feature.E.EquipmentUtilities.IsEquipped(p, hero)),
            p => Assert.True(PowerWearing(p) <= now, $"{p.EquipmentConfigId.Slot} {p.collectId} raises the power {now} to {PowerWearing(p)}: the seed no longer shows the case"));
        Assert.False(KV.Feature.MT.MasteryUtils.HasGemForEmptySlot(hero, config));

        Assert.NotEqual(LevelUpAdvice.BetterGear, LevelUpAdvisor.Choose(hero, config));
    }

    [Fact]
    public void The_advice_follows_the_players_state_free_power_first_and_hides_with_nothing_to_say()
    {
        using var game = GameDriver.Boot();
        var hero = HubSteps.NewPlayerOnHub(game);
        var config = game.Get<ConfigManager>();
        WinScreen.CloseArrivalNotices(game);
        // The gems come with the second win: after the first, none waits for a slot.
        Assert.False(KV.Feature.MT.MasteryUtils.HasGemForEmptySlot(hero, config));
        var preset = hero.GetPreset(PresetMode.Pve);
        foreach (var best in KV.Feature.E.EquipmentUtilities.GetBestEquipments(hero, config)) preset.Equip(best.EquipmentConfigId.Slot, best.collectId);
        // The best piece by its own stat can still lower the power (the first win's drops are not seeded): wear, slot
        // by slot, whatever raises it, until nothing in the bag does.
        for (var worn = 0; LevelUpAdvisor.HasPieceRaisingPower(hero, config); worn++)
        {
            Assert.True(worn < 20, "wearing what raises the power never ends");
            var now = PowerRating.RatePlayer(hero, config);
            var raising = hero.InventoryData.Equipments.First(p => !KV.Feature.E.EquipmentUtilities.IsEquipped(p, hero) && PowerRating.Rate(
                StatCalculator.ComputeStats(hero, config, new KV.Feature.E.ShowAutoPopupParameter([p], static () => { }).GetPreviewLoadout(hero)), config) > now);
            preset.Equip(raising.EquipmentConfigId.Slot, raising.collectId);
        }
        var gold = hero.Gold;

        // A level-up shown on the hub, then filled again as the player's state changes.
        var from = (int)hero.Level;
        var add = game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder.GetInstance<KV.Account.AddHeroExpSignal>();
        for (var i = 0; i < 50 && (int)hero.Level == from; i++) add.Dispatch(500, hero);
        game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder.GetInstance<AutoShowPopupQueue>().StartQueue(MainBackgroundKind.Main, static () => { });
        Assert.True(game.Until(() => game.TopmostPopup is Popup), "no level-up; on top: " + game.TopmostPopup?.GetType().Name);
        var popup = game.Find<Popup>()!;
        void Expect(LevelUpAdvice advice, string text)
        {
            popup.Fill(from, (int)hero.Level);
            Assert.Equal(advice, popup.Advice);
            Assert.Equal(text, popup.lbAdvice!.Text);
            Assert.Equal(text.Length > 0, popup.lbAdvice.GameObject.ActiveSelf);
        }

        Assert.True(gold.Spend(gold.Value, SpendReason.LevelUpEquipment) || gold.Value == 0);
        Expect(LevelUpAdvice.None, "");
        gold.Add(1_000_000, RewardSource.Developer);
        Expect(LevelUpAdvice.GearToLevel, "More power: you can level up a piece of the gear you wear.");
        var weapon = KV.Feature.E.EquipmentUtilities.GetEquippedList(hero).First();
        preset.Unequip(weapon.EquipmentConfigId.Slot);
        Expect(LevelUpAdvice.BetterGear, "More power for free: a better piece waits in your bag. Wear it.");
    }
}
