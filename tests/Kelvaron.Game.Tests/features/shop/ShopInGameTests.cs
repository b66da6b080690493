/*
 * Plays from the title screen through creating a hero and winning a fight to the hub, then buys
 * ten card packs and draws ten cards with the signals of the main scene's context. The hero comes
 * from _game.Cross and the signals from the scene's own binder, so the test shows that both work
 * on the same data. The route has to run in this order, since MainSceneRoot is looked up once the
 * hub is reached.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The real game, headless: the main scene's context runs the shop's draw and pack commands.</summary>
[Collection(GameDriver.Collection)]
public sealed class ShopInGameTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void In_the_main_scene_packs_are_bought_and_drawn_and_the_draw_is_saved()
    {
        using var log = Log.Capture();
        Assert.True(_game.Until(() => _game.ActiveScene == "Title"));
        // This condition can't come true, so the call just lets the game run for its full limit of
        // 70 before the tap.
        _game.Until(() => false, 70);
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.CreateHero(_game.Host, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);

        var context = _game.Find<MainSceneRoot>()!.Context!;
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        hero.AddDiamond(1000, RewardSource.Developer);
        // Counted after the fight, so equipment gained there stays out of the + 10 below.
        var items = hero.InventoryData.Equipments.Count;

        context.InjectionBinder.GetInstance<BuyCardAllSignal>().Dispatch(10, () => { });
        Assert.Equal(10, hero.InventoryData.GetCardStock(CardScope.All).Count);
        context.InjectionBinder.GetInstance<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.All, 10));
        _game.Step();

        Assert.Equal(0, hero.InventoryData.GetCardStock(CardScope.All).Count);
        Assert.Equal(items + 10, hero.InventoryData.Equipments.Count);
        Assert.Equal(10, hero.ShopData.GetHistory(BannerCategory.All).Count);
        Assert.True(ShopConfigState.HasChecked(_game.Cross.GetInstance<ConfigManager>()));
        Assert.False(log.Contains("Shop configuration check failed"));
        Assert.Contains(_game.Cross.GetInstance<MainQuestLogic>().Reports, r => r.Event == QuestEventType.OPEN_CARD_SHOP && r.Count == 10);
    }
}
