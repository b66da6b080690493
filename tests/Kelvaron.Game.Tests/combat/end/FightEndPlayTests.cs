using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.End;

[Collection(GameDriver.Collection)]
public sealed class FightEndPlayTests
{
    private static AdventureWinPopup? OpenWin(GameDriver game) => game.Host.FindObjectOfType<AdventureWinPopup>() is { } p && p.GameObject.ActiveInHierarchy ? p : null;

    [Fact]
    public void Winning_1_1_grants_once_shows_the_win_screen_and_next_back_and_retry_go_where_they_say()
    {
        var game = WinScreen.NewPlayerInDungeon();
        try
        {
            var hero = game.Get<MainCharacterData>();
            var gold = hero.Gold.Value.Value;
            var items = hero.InventoryData.Equipments.Count;
            // The node's 240 gold and 80 experience, raised by the gold and experience scales of the hero's gear.
            var clear = WinScreen.Scaled(game, 240, KV.Combat.Stats.StatType.GoldScale);
            var exp = WinScreen.Scaled(game, 80, KV.Combat.Stats.StatType.ExpScale);
            game.WinFight();
            Assert.True(game.Until(() => OpenWin(game) is not null));
            var win = OpenWin(game)!;
            var result = win.Result!;
            Assert.Equal(3, result.starCount);
            Assert.Equal(clear, result.gold);
            Assert.Equal(gold + clear, hero.Gold.Value.Value);
            Assert.Equal(items + 1, hero.InventoryData.Equipments.Count); // the first clear's item, from the equipment tables
            Assert.Contains(result.firstTimeRewards, r => r is KV.Feature.E.EquipmentRewardLogic);
            Assert.Contains(result.rewards, r => r is KV.Feature.E.ExpRewardLogic e && e.Amount == exp);
            Assert.Equal(3, new WorldMapAdventureProgress(null!).StarsOf(new KV.Config.DungeonId(1, 1, KV.Config.Difficulty.Normal), hero));
            game.Step(10);
            game.Tap(); // a click behind the win screen pays nothing again
            Assert.Equal(gold + clear, hero.Gold.Value.Value);
            Assert.True(game.Until(() => win.expBar!.Finished));
            Assert.True(WinScreen.UntilButtons(game)); // after the offer of the first clear's better item

            game.Click(game.Object("btn_retry")!);
            Assert.True(game.Arrived("Dungeon"));
            game.WinFight();
            Assert.True(game.Until(() => OpenWin(game) is not null));
            Assert.Equal(gold + 2 * clear, hero.Gold.Value.Value);
            Assert.True(WinScreen.UntilButtons(game)); // the buttons come once the screen has been shown
            Assert.Equal(items + 1, hero.InventoryData.Equipments.Count); // no second first clear
            Assert.Empty(OpenWin(game)!.Result!.firstTimeRewards);

            game.Click(game.Object("btn_next")!);
            Assert.True(game.Arrived("Dungeon"));
            Assert.Equal(new KV.Config.DungeonId(1, 2, KV.Config.Difficulty.Normal), game.Get<GlobalData>().TargetDungeon);
            game.WinFight();
            Assert.True(WinScreen.UntilButtons(game));
            game.Click(game.Object("btn_back")!);
            Assert.True(game.Arrived("Main"));
            var goldBeforeRestart = hero.Gold.Value.Value; // the clears' gold, and the level-up's own reward
            Assert.True(goldBeforeRestart >= gold + 240 * 2 + 480);

            game = game.Reboot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            hero = game.Get<MainCharacterData>();
            Assert.Equal(goldBeforeRestart, hero.Gold.Value.Value);
            Assert.True(new WorldMapAdventureProgress(null!).IsFirstClearRewarded(new KV.Config.DungeonId(1, 2, KV.Config.Difficulty.Normal), hero));
            Assert.True(KV.Feature.BP.BattlePassUtils.GetSeasonData(hero, game.Get<KV.Config.ConfigManager>()).QuestStore(KV.Feature.BP.BattlePassQuestType.Daily).FindProgress(102)!.Value >= 3);
            var rows = KV.Feature.Q.BattlePassQuestText.Rows(game.Get<KV.Events.BattlePassQuestDataManager>().Manager!);
            Assert.Contains("Clear 1 dungeon  1/1  complete", rows); // the quest screen's rows, after the restart
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void A_death_offers_one_resurrection_then_the_lose_popup_whose_exit_and_retry_lead_on()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var gold = game.Get<MainCharacterData>().Gold.Value.Value;
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        // The offer says what a rise costs and how many are left.
        Assert.Equal(RPopup.TermsText(1), game.Label("Terms"));
        game.Click(game.Object("btn_revive")!); // the hero's one charge brings it back into the fight
        game.Step(30);
        Assert.False(game.TopmostPopup is RPopup or DungeonLosePopup);
        // The fight goes on: its clock runs, time at the play speed, the run undecided again, the charge spent.
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        Assert.True(logic.World.World.SystemManager.GetSystem<KV.Combat.Hero.FightClockSystem>()!.IsRunning);
        Assert.Equal(KV.Core.Prefs.GamePrefs.GameSpeedTimeScale(), game.Host.Time.TimeScale);
        Assert.Equal(KV.Combat.Dungeon.Run.RunStatus.Undefined, logic.Script!.Status);
        Assert.False(KV.Combat.End.PlayLoseSequenceCmd.CanOfferResurrection(game.Get<GlobalData>().TopContext.InjectionBinder));
        game.LoseFight(); // no charge left: straight to the lose popup
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        Assert.False(string.IsNullOrEmpty(game.Label("Text")));
        game.Click(game.Object("btn_retry")!);
        Assert.True(game.Arrived("Dungeon"));
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        game.Click(game.Object("btn_exit")!);
        Assert.True(game.Arrived("Main"));
        Assert.Equal(gold, game.Get<MainCharacterData>().Gold.Value.Value);
    }
}
