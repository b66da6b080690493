/*
 * Plays lost fights up to the lose screen and checks its protect and video buttons. Each test
 * starts as a new player in a dungeon, loses, gives up the offered rise and so reaches
 * DungeonLosePopup. The two refund tests first count consumables as used on the dungeon record,
 * since that list is what the refund gives back and then empties. Their results are read from the
 * hero's own data: coin balance, potion quantities and equipped slots.
 */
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
        // Two are given though a refund costs one, so the repeated request at the end does not
        // fail merely for want of a coin.
        hero.VideoPointData.Add(2, RewardSource.Developer);
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        var record = binder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        // Three of one kind and one of another show that the refund goes by quantity: 3 and 1 must
        // come back, not one of each kind.
        record.CountConsumableUse(PotionType.Hp);
        record.CountConsumableUse(PotionType.Hp);
        record.CountConsumableUse(PotionType.Hp);
        record.CountConsumableUse(PotionType.HpLarge);
        // The balance is read after the grant, so the only change left to see is the price of the
        // refund.
        var coins = ResourceBalances.Balance(hero, ResourceType.VideoCoin, PotionType.Hp);

        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        Assert.Equal("Protect", game.Object("btn_protect")!.GetComponentInChildren<Kelvaron.Widgets.UILabel>()!.ProcessedText);
        game.Click(game.Object("btn_protect")!);
        game.Step(3);

        Assert.Equal(coins - 1, ResourceBalances.Balance(hero, ResourceType.VideoCoin, PotionType.Hp));
        Assert.Equal(3, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        Assert.Equal(1, hero.ItemStorage.GetPotion(PotionType.HpLarge).GetQuantity());
        Assert.Empty(record.ListConsumablesUsed());

        // The request is dispatched directly, so it reaches its handler whatever state the button
        // is in; with the list of used consumables empty, the quantity must stay at 3.
        binder.GetInstance<DungeonLoseProtectSignal>().Dispatch(new LoseProtectRequest());
        Assert.Equal(3, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
    }

    [Fact]
    public void Refunded_consumables_go_back_into_the_slots_their_kinds_belong_to_once_the_rewards_are_shown()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var hero = game.Get<MainCharacterData>();
        hero.VideoPointData.Add(2, RewardSource.Developer);
        // Slot 1 is left empty to tempt a wrong refill, and slot 2 holds another bomb, so finding
        // the fire bomb there later proves that the refund put it in.
        hero.PotionEquippedData.Clear(PotionSlot.Slot1);
        hero.PotionEquippedData.Set(PotionSlot.Slot2, PotionType.IceBomb);
        var record = game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        // A fire bomb used while the potion slot stood empty: it goes back into the bomb slot, never the potion slot.
        record.CountConsumableUse(PotionType.FireBomb);

        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        game.Click(game.Object("btn_protect")!);
        // The rewards open over the lose screen, so its leaving the top shows that they have
        // begun.
        Assert.True(game.Until(() => game.TopmostPopup is not DungeonLosePopup, 60));
        // The loop stops as soon as the lose screen is back on top; the limit of four taps keeps a
        // popup that will not close from holding the test forever.
        for (var i = 0; i < 4 && game.TopmostPopup is not DungeonLosePopup; i++)
        {
            game.Step(30);
            game.Tap(); // each refunded reward is seen and closed
        }
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup, 120), "on top: " + game.TopmostPopup?.GetType().Name);

        // The slots are read only now because they are refilled after the rewards have been shown.
        Assert.False(hero.PotionEquippedData.TryGetEquipped(PotionSlot.Slot1, out _));
        Assert.True(hero.PotionEquippedData.TryGetEquipped(PotionSlot.Slot2, out var second));
        Assert.Equal(PotionType.FireBomb, second);
    }

    [Fact]
    public void The_lose_screens_video_button_opens_the_video_offer()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        // No coins are granted in this test, and the offer must open all the same.
        game.Click(game.Object("btn_watch_video")!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.VP.WatchVideoAdsPopup, 60), "on top: " + game.TopmostPopup?.GetType().Name);
    }
}
