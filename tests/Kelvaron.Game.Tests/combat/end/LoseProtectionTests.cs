using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Combat.End;

[Collection(GameDriver.Collection)]
public sealed class LoseProtectionTests
{
    [Fact]
    public void One_coin_refunds_every_potion_used_once_and_a_second_tap_refunds_nothing()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var hero = game.Get<MainCharacterData>();
        hero.VideoPointData.Add(2, RewardSource.Developer);
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        var record = binder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        record.CountConsumableUse(PotionType.Hp);
        record.CountConsumableUse(PotionType.Hp);
        record.CountConsumableUse(PotionType.Hp);
        record.CountConsumableUse(PotionType.HpLarge);
        var coins = ResourceBalances.Balance(hero, ResourceType.VideoCoin, PotionType.Hp);

        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is ResurrectionPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        game.Click(game.Object("btn_protect")!);
        game.Step(3);

        Assert.Equal(coins - 1, ResourceBalances.Balance(hero, ResourceType.VideoCoin, PotionType.Hp));
        Assert.Equal(3, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        Assert.Equal(1, hero.ItemStorage.GetPotion(PotionType.HpLarge).GetQuantity());
        Assert.Empty(record.ListConsumablesUsed());

        binder.GetInstance<DungeonLoseProtectSignal>().Dispatch(new LoseProtectRequest());
        Assert.Equal(3, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
    }
}
