/*
 * Plays the booted game and reads back the analytics file it writes, one JSON object per line.
 * Events turns that file into rows of event name, parameter keys in written order and the raw
 * element, so tests can check counts, key order and the order of events. The first test wins two
 * fights and checks the road's events. The second shows the hub repeatedly for the player
 * properties, then buys in the workshop for the core-loop events. Each call to Events is a
 * snapshot, so it has to come after the actions it should show.
 */
using System.Text.Json;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>The real game, headless: the analytics file holds what the road from the title to the second fight reports.</summary>
[Collection(GameDriver.Collection)]
public sealed class AnalyticsRoadTests
{
    /// <summary>
    /// The world map popups are resolved from the top context's binder; the workshop signals
    /// further down come from the main scene's own.
    /// </summary>
    private static IInjectionBinder Top(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder;

    private static List<(string Event, string[] Keys, JsonElement Row)> Events(GameDriver game)
    {
        var path = Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName);
        var rows = new List<(string, string[], JsonElement)>();
        foreach (var line in File.ReadAllLines(path))
        {
            // Clone detaches the element from its JsonDocument, so rows stay usable without
            // keeping the document.
            var row = JsonDocument.Parse(line).RootElement.Clone();
            // Parameters are an array of key and value objects and not one object, which is what
            // gives the keys a checkable order.
            var keys = row.GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("key").GetString()!).ToArray();
            rows.Add((row.GetProperty("event").GetString()!, keys, row));
        }
        return rows;
    }

    [Fact]
    public void The_road_to_the_second_fight_reports_each_catalogue_event_it_meets_with_its_parameters()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        // BACK leads to the world map again.
        // BACK leads to the world map; the player leaves it for the hub and taps the adventure there.
        WinScreen.BackToHub(game);
        game.Click(game.Object("btn_adventure")!);
        var map = Top(game).GetInstance<KV.Feature.WM.WMPopup>();
        // The popup can be active before its nodes are placed, so the wait also asks for node 2,
        // which is tapped next.
        Assert.True(game.UntilAnswered(() => map.GameObject.ActiveSelf && map.regionView!.Placed.ContainsKey(2)));
        game.Click(map.regionView!.Placed[2].GameObject);
        var info = Top(game).GetInstance<KV.Feature.WM.AdventureInfo>();
        // Waits for the dungeon to be filled in as well, since the start button is clicked
        // straight after.
        Assert.True(game.Until(() => info.GameObject.ActiveSelf && info.Dungeon is not null));
        game.Click(info.startButton!);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        WinScreen.BackToHub(game);

        // Read once after both fights; the helpers below search this list. Keys takes the first
        // event of a name and throws if there is none, which fails the test.
        var events = Events(game);
        string[] Keys(string name) => events.First(e => e.Event == name).Keys;
        int Count(string name) => events.Count(e => e.Event == name);
        string[] location = ["heroId", "node", "adventureHighestNode", "playTime", "level", "weapon"];

        // Once over two fights: a second sending would show that the count kept with the account
        // was not respected.
        foreach (var once in (string[])["PlayerProgress_TapTapToPlayFirstTime", "PlayerProgress_SelectionSceneFirstTime",
                     "PlayerProgress_CreateNameFirstTime", "PlayerProgress_CreateCharFirstTime", "PlayerProgress_ShowMainFirstTime",
                     "PlayerProgress_TapAdventureFirstTime", "PlayerProgress_StartAdventureFirstTime",
                     "PlayerProgress_PassCampaign1_1FirstTime", "PlayerProgress_PassCampaign1_2FirstTime"])
            Assert.True(Count(once) == 1, once + " was sent " + Count(once) + " times");
        Assert.Equal(["heroId"], Keys("PlayerProgress_ShowMainFirstTime"));

        // Both fights start a node for the first time, and each is won and cleared for the first time.
        foreach (var twice in (string[])["PlayerProgress_StartMapFirstTime", "PlayerProgress_StartMap", "PlayerProgress_WinNodeFirstTime",
                     "PlayerProgress_PassMapFirstTime", "PlayerProgress_PassMap"])
            Assert.True(Count(twice) == 2, twice + " was sent " + Count(twice) + " times");
        Assert.Equal(["heroId", "node"], Keys("PlayerProgress_StartMapFirstTime")[..2]);
        // Assert.Subset takes the superset first, so the event must hold at least the given keys
        // in any order. Skipping three leaves playTime, level and weapon for the start event,
        // while the pass event needs all six.
        Assert.Subset(Keys("PlayerProgress_StartMap").ToHashSet(), location.Skip(3).ToHashSet());
        Assert.Subset(Keys("PlayerProgress_PassMap").ToHashSet(), location.ToHashSet());
        // Compared as a whole, so adding, dropping or moving a key of this event fails here.
        Assert.Equal(["heroId", "level", "gold", "diamond", "playTime", "node", "battleTime", "tryCount", "highestNode", "highestNodeValue",
            "nodeValue", "mainWeapon", "subWeapon", "helmet", "chest", "pant", "amulet", "ring"], Keys("PlayerProgress_WinNodeFirstTime"));
        Assert.Equal(["heroId", "playTime"], Keys("PlayerProgress_PassCampaign1_1FirstTime")[..2]);

        // A first clear: the kept win goes out with the flush, after the pass events and the milestone.
        var second = events.FindLastIndex(e => e.Event == "PlayerProgress_PassMap");
        var milestone = events.FindIndex(e => e.Event == "PlayerProgress_PassCampaign1_2FirstTime");
        var kept = events.FindLastIndex(e => e.Event == "PlayerProgress_WinNodeFirstTime");
        // Both fights send pass and win events, so the last index picks the second fight's; the
        // milestone occurs once. The indexes follow the order of lines in the file.
        Assert.True(milestone < second && second < kept);
        Assert.Equal("00_0001_0002", events[kept].Row.GetProperty("parameters").EnumerateArray()
            .First(p => p.GetProperty("key").GetString() == "node").GetProperty("value").GetString());

        // The player properties go out on every fifth showing of the hub in a run (the count is the run's).
        if (Count("Mkt_PlayerProperties") > 0)
        {
            Assert.Equal(["installReferrer", "installVersion", "playTime"], Keys("Mkt_PlayerProperties")[..3]);
            Assert.Equal("spentTotal", Keys("Mkt_PlayerProperties")[^1]);
        }
        // How many levels two wins give is not fixed here, just that at least one was gained and
        // reported.
        Assert.True(Count("PlayerProgress_LevelUp") >= 1);
        Assert.Equal(["heroId", "level", "gold", "diamond", "playTime", "node", "highestNode", "nodeValue"], Keys("PlayerProgress_LevelUp"));
    }
    [Fact]
    public void Hub_showings_send_the_player_properties_on_each_fifth_and_core_loop_events_carry_the_common_set()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Step(5);

        // The count is the run's: each showing from here sends the properties exactly when it is a 5th, 10th ….
        var hub = game.Find<KV.Feature.MS.MainHubView>()!;
        // Five showings in a row contain exactly one multiple of five whatever the count was
        // before, so the event looked up after the loop is sure to exist.
        for (var showing = 0; showing < 5; showing++)
        {
            // The file grows over the whole test, so each round compares the number of events
            // before and after its own showing.
            var before = Events(game).Count(e => e.Event == "Mkt_PlayerProperties");
            game.Click(hub.btn_adventure!.GameObject);
            var map = Top(game).GetInstance<KV.Feature.WM.WMPopup>();
            Assert.True(game.Until(() => map.GameObject.ActiveInHierarchy));
            // Read after the map is open and before Escape, so the wait below sees exactly the one
            // showing that Escape causes.
            var count = KV.Feature.MS.ShowMainScreenCmd.Count;
            game.Press(Kelvaron.Engine.Key.Escape);
            Assert.True(game.Until(() => KV.Feature.MS.ShowMainScreenCmd.Count == count + 1 && !map.GameObject.ActiveInHierarchy), "Escape on the map did not show the hub again");
            var sent = Events(game).Count(e => e.Event == "Mkt_PlayerProperties") - before;
            // Count runs one behind the number of the showing. With 3 read before Escape it
            // becomes 4, and 3 + 2 = 5 makes this the fifth showing, which sends; with 4 read
            // before, nothing is sent.
            Assert.Equal((count + 2) % 5 == 0 ? 1 : 0, sent);
        }
        var properties = Events(game).Last(e => e.Event == "Mkt_PlayerProperties").Keys;
        Assert.Equal(["installReferrer", "installVersion", "playTime"], properties[..3]);
        Assert.Equal("spentTotal", properties[^1]);

        // A workshop purchase: the first look and the purchase are core-loop events.
        var hero = game.Get<MainCharacterData>();
        // Enough of both currencies, as the offer picked below may cost either.
        hero.AddGold(100_000, RewardSource.Developer);
        hero.AddDiamond(100_000, RewardSource.Developer);
        var scene = game.Find<KV.Feature.MS.MainSceneRoot>()!.Context!.InjectionBinder;
        scene.GetInstance<KV.Feature.S.OpenWorkshopSignal>().Dispatch();
        var shop = game.Find<KV.Feature.MS.ShopItemPopup>()!;
        // Sold-out and free offers are passed over, and the price must be in one of the two
        // currencies just added.
        var offer = shop.Logic!.ShopItemDatas.First(i => !i.IsSoldOut && i.Price > 0 && i.PriceType is KV.Config.CurrencyType.Diamond or KV.Config.CurrencyType.Gold);
        // Dispatched directly with the reasons of the popup's own logic, so the purchase is
        // reported as a workshop one without clicking through the popup.
        scene.GetInstance<KV.Feature.S.BuyShopItemSignal>().Dispatch(offer, KV.Config.ShopKind.Workshop, shop.Logic.AddReason, shop.Logic.ConsumeReason);

        var events = Events(game);
        Assert.Contains(events, e => e.Event == "Coreloop_OpenWorkShopFirstTime");
        var purchase = events.Last(e => e.Event == "Coreloop_PurchaseWorkShop").Keys;
        // The common keys come first in fixed order and the purchase's own follow, ending with id.
        Assert.Equal(["heroId", "playTime", "level", "adventureHighestNode", "towerHighestNode", "altarHighestNode", "retentionLocal"], purchase[..7]);
        Assert.Equal("id", purchase[^1]);
        foreach (var (name, keys, _) in events.Where(e => e.Event.StartsWith("Coreloop_", StringComparison.Ordinal)))
        {
            // The length is checked first because taking three keys from a shorter array would
            // throw and lose the message naming the event.
            Assert.True(keys.Length >= 3 && keys[..3].SequenceEqual(["heroId", "playTime", "level"]), name + " starts with " + string.Join(",", keys));
            // Unlike the win and level-up events, core-loop events must not carry the player's
            // currency amounts.
            Assert.DoesNotContain("gold", keys);
            Assert.DoesNotContain("diamond", keys);
        }
    }
}
