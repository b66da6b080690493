using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Combat.End;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>Where the main scene lands after the lose screen's advice, or after another screen asked for a target.</summary>
[Collection(GameDriver.Collection)]
public sealed class LoseAdviceNavigationTests
{
    private static T? Shown<T>(GameDriver game) where T : Behaviour => TowerSteps.Shown<T>(game);

    private static void LoseToTheLoseScreen(GameDriver game)
    {
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup lose && lose.IntroFinished, 300));
    }

    /// <summary>
    /// A new hero's first fight starts as the hero is named: lost, its advice is one the hero can follow, not the
    /// replay of nodes it has not cleared.
    /// </summary>
    [Fact]
    public void A_new_hero_losing_its_first_fight_is_advised_what_it_can_do_there()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var record = game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        // The hero stands at the start, short of the first monsters' trigger, while the fight clock passes 20 s.
        Assert.True(game.Until(() => record.BattleTime() > 21, 2400), "the fight clock did not run");
        LoseToTheLoseScreen(game);
        var lose = (DungeonLosePopup)game.TopmostPopup!;
        Assert.Equal(LoseAdvice.Retry, lose.lbAdvice!.Text);
    }

    [Theory]
    [InlineData(12, 1, false, LoseAdvice.Dash)]
    [InlineData(40, 1, false, LoseAdvice.Retry)] // nothing cleared to replay
    [InlineData(40, 4, true, LoseAdvice.Replay)]
    [InlineData(40, 5, true, LoseAdvice.Upgrade)]
    public void The_lose_advice_follows_the_fight_s_length_and_what_the_hero_has_cleared(int seconds, int level, bool cleared, string advice)
    {
        var hero = new MainCharacterData();
        hero.SetLevel(level);
        if (cleared) WorldMapUtils.ApplyStars(hero.AdventureModeData.GetProgress(new KV.Config.DungeonId(1, 1, KV.Config.Difficulty.Normal)), 2);
        Assert.Equal(advice, LoseAdvice.For(seconds, hero));
    }

    [Theory]
    [InlineData("btn_advice_skill", typeof(KV.Feature.SK.SkillPopup))]
    [InlineData("btn_advice_mastery", typeof(KV.Feature.MT.Popup))]
    [InlineData("btn_advice_inventory", typeof(KV.Feature.E.EquipmentPopup))]
    public void An_advice_opens_its_screen_over_the_world_map_at_the_node_played(string button, Type screen)
    {
        using var game = WinScreen.NewPlayerInDungeon();
        LoseToTheLoseScreen(game);
        game.Click(game.Object(button)!);
        Assert.True(game.Arrived("Main"));
        Assert.True(game.Until(() => game.TopmostPopup?.GetType() == screen, 300), "on top: " + game.TopmostPopup?.GetType().Name);
        Assert.Null(Shown<MainPopup>(game));
        // The world map at the node played waits beneath: closing the screen goes back to it.
        game.TopmostPopup!.ExecuteBack();
        Assert.True(game.Until(() => Shown<WMPopup>(game) is not null, 120), "no world map beneath; on top: " + game.TopmostPopup?.GetType().Name);
        Assert.Null(Shown<MainPopup>(game));
    }

    [Fact]
    public void The_achievement_target_opens_the_quests_over_the_world_map()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var global = game.Get<GlobalData>();
        global.SetTargetScreen(ScreenId.Achievement);
        game.Find<MainHubView>()!.Context!.InjectionBinder.GetInstance<LoadMainSceneSignal>().Dispatch();
        Assert.True(game.Until(() => game.Loading, 60));
        Assert.True(game.Arrived("Main"));
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.Q.QuestPopup, 300), "on top: " + game.TopmostPopup?.GetType().Name);
        Assert.Equal(ScreenId.MainScene, global.TargetScreen);
        game.TopmostPopup!.ExecuteBack();
        Assert.True(game.Until(() => Shown<WMPopup>(game) is not null, 120), "no world map beneath; on top: " + game.TopmostPopup?.GetType().Name);
    }

    [Fact]
    public void A_lost_floor_leads_to_the_tower_alone()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        TowerSteps.StartFloor(game, tower, 1);
        LoseToTheLoseScreen(game);
        game.Find<DungeonLosePopup>()!.OnExitClicked();
        Assert.True(game.Arrived("Main"));
        TowerSteps.TowerShown(game);
        Assert.Null(Shown<MainPopup>(game));
    }
}
