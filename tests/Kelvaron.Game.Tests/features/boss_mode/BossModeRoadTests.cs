/*
 * Plays one long run through the boss mode with a single player, from clearing stage 1-20 to
 * buying boss keys. State carries from step to step: the win pays the tokens that the shop
 * purchase spends, and balances are read before an action so the change can be checked after it.
 * BossButtonShown and BossStrip do the navigation and leave a known screen open for the next
 * click, so the order of the steps matters. Waiting goes through game.Until, which polls a
 * condition while the game runs.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.ES;
using KV.Feature.BM;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.BossMode;

/// <summary>The boss mode in the real game, headless: opened by clearing the chapter's boss, a boss node fought with a key and won.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossModeRoadTests
{
    /// <summary>
    /// The ids read map, node, difficulty: map 100 holds the bosses, and the fight-end log below
    /// prints this one as 100_1_Normal.
    /// </summary>
    private static readonly DungeonId Boss1 = new(100, 1, Difficulty.Normal);
    private static readonly DungeonId Boss2 = new(100, 2, Difficulty.Normal);

    [Fact]
    public void Clearing_the_chapter_boss_opens_the_boss_mode_and_a_boss_node_is_won_with_a_key_for_stars_and_rewards()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        // The player has come as far as the chapter's boss: 1-3 to 1-19 are cleared, 1-20 is open.
        for (int n = 3; n <= 19; n++) hero.AdventureModeData.GetProgress(new DungeonId(1, n, Difficulty.Normal)).Status = NodeStatus.OneStar;
        // Node 20 is left open but not won, because the win itself has to unlock the boss mode.
        hero.AdventureModeData.GetProgress(new DungeonId(1, 20, Difficulty.Normal)).Status = NodeStatus.Unlocked;
        // A false answer also closes the challenge map back to the hub, where the adventure button
        // is clicked next.
        Assert.False(BossButtonShown(game));

        // 1-20 from the world map, won: the boss mode opens with its first node.
        game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject);
        // Waits until more than five nodes are placed, since the popup can be up before its region
        // is filled.
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<WMPopup>(game) is { regionView.Placed.Count: > 5 }), "the world map did not open");
        WorldMap.WorldMapSteps.DismissNotices(game);
        // Node 20 has to be scrolled into the window before it can be clicked.
        WorldMap.WorldMapSteps.ScrollToNode(game, TowerSteps.Shown<WMPopup>(game)!, 20);
        game.Click(TowerSteps.Shown<WMPopup>(game)!.regionView!.Placed[20].GameObject);
        StartFromInfo(game);
        game.WinFight();
        Combat.End.WinScreen.BackToMap(game);
        Assert.Equal(NodeStatus.Unlocked, hero.BossModeData.GetOrCreateProgress(Boss1).Status);
        Assert.Equal(NodeStatus.Lock, hero.BossModeData.GetOrCreateProgress(Boss2).Status); // its requirement is 2-10
        // The unlock writes this entry at error level, so it is expected here, and exactly once: a
        // repeated unlock would fail.
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "On unlock boss mode");
        // BossButtonShown starts from the hub's main popup unless the challenge map is already
        // open.
        TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);

        // Hub, challenges, boss mode: the boss map, its first node, Start.
        var keys = (int)hero.BossKeys.CurrentKeys();
        Assert.True(keys >= 1, "the player holds no boss key");
        // Gold is read after the 1-20 win, so the later difference comes from the boss fight
        // alone.
        var gold = hero.Gold.Value.Value;
        Assert.True(BossButtonShown(game), "the boss mode is not on the challenge map");
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.CM.CmPopup>(game)!.bossButton!.GetComponent<ButtonBossModeNotify>()!.icon_notify!.ActiveSelf), "no red dot for the keys held");
        // Checked before the click so that the same check after it proves this click wrote the
        // entry.
        Assert.False(game.Log.Contains("click boss mode"));
        game.Click(TowerSteps.Shown<KV.Feature.CM.CmPopup>(game)!.bossButton!);
        Assert.True(game.Log.Contains("click boss mode"));
        var strip = BossStrip(game);
        Assert.Equal([NodeStatus.Unlocked, NodeStatus.Lock], strip.nodeViews.Take(2).Select(v => v.Status));
        Assert.False(strip.nodeViews[0].wg_locked!.ActiveSelf);
        Assert.True(strip.nodeViews[1].wg_locked!.ActiveSelf);
        // A locked boss says which adventure stage opens it.
        game.Click(strip.nodeViews[1].GameObject);
        Assert.True(game.Until(() => game.Find<KV.Feature.TT.TooltipP>() is { GameObject.ActiveInHierarchy: true } tip
            && tip.Text == BossModeNodeView.LockedText(Boss2, hero, game.Get<ConfigManager>())));
        // The tooltip must differ from the generic locked text, otherwise the check above would
        // also pass when no stage is named.
        Assert.NotEqual(KV.Core.Text.LocalizedTerms.Resolve("CLICK_NODE_LOCK"), game.Find<KV.Feature.TT.TooltipP>()!.Text);
        game.Click(strip.nodeViews[0].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<BossNodeInfoPopup>(game) is { Dungeon.Map: 100 }), "the boss's information did not open");
        var info = TowerSteps.Shown<BossNodeInfoPopup>(game)!;
        // The star rows, three stars on top: each rule's short text (a clock beside a time limit) and the star's rewards as cells.
        var bottom = info.starRewards[2];
        Assert.Equal(1, bottom.Shown!.Star());
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("COMPLETED"), bottom.lb_desc!.Text);
        Assert.False(bottom.wg_time!.ActiveSelf);
        Assert.Equal(3, info.starRewards[0].Shown!.Star());
        Assert.Equal("02:30", info.starRewards[0].lb_desc!.Text); // 150 seconds
        Assert.True(info.starRewards[0].wg_time!.ActiveSelf);
        var bossTable = game.Get<ConfigManager>().Get<BossModeConfig>();
        for (var d = 0; d < 3; d++)
        {
            // Rows run from three stars down while stars count from one: d = 0 reads star 3 and d
            // = 2 reads star 1. Entries without a reward are dropped and the rest sorted, to line
            // up with the cells.
            var rows = bossTable.GetStarRewards(Boss1, 3 - d).Where(r => r.HasReward()).OrderBy(r => r.GetOrder()).ToList();
            var cells = info.starRewards[d].ShownRewards.ToList();
            // A row shows at most four cells, so further configured rewards are not compared.
            Assert.Equal(Math.Min(rows.Count, 4), cells.Count);
            for (var c = 0; c < cells.Count; c++) Assert.Equal(rows[c].GetReward(game.Get<ConfigManager>(), true)!.Quantity(), cells[c].Reward!.Quantity());
        }
        // The potions taken into the fight are chosen here too: an open slot opens the choice over the information.
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(2, RewardSource.Developer);
        // The potions went straight into storage, so the view is refreshed by hand before its dot
        // is read.
        info.consumables!.Refresh();
        Assert.True(info.consumables.slotDots[0].ActiveSelf);
        game.Click(info.consumables.slotViews[0].GameObject);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.PO.SelectConsumableItemPopup, 30), "the potion choice did not open; on top: " + game.TopmostPopup?.GetType().Name);
        game.Press(Key.Escape);
        // Escape must close the potion choice alone; the boss's information has to be on top again
        // for Start to be clicked.
        Assert.True(game.Until(() => game.TopmostPopup is BossNodeInfoPopup, 30));
        game.Click(info.btn_start!);
        Assert.True(game.Arrived("Dungeon"), "the boss fight did not start; log: " + TowerSteps.Problems(game));
        Assert.Equal(keys, (int)hero.BossKeys.CurrentKeys()); // the entry only checks the key
        game.WinFight();

        // The boss mode's own win popup: three stars, the stars' rewards, the key taken.
        Assert.True(game.Until(() => TowerSteps.Shown<BossModeWinPopup>(game) is { Result: not null }, 1800), "no boss win popup; on top: " + game.TopmostPopup?.GetType().Name + "; log: " + TowerSteps.Problems(game));
        // The boss win must not bring up the tower's win popup as well.
        Assert.Null(TowerSteps.Shown<global::Tower.TowerWinPopup>(game));
        var win = TowerSteps.Shown<BossModeWinPopup>(game)!;
        Assert.Equal(3, win.Result!.starCount);
        Assert.StartsWith(KV.Core.Text.LocalizedTerms.Resolve("BATTLE_TIME") + " ", win.lb_time!.Text, StringComparison.Ordinal);
        var progress = hero.BossModeData.GetOrCreateProgress(Boss1);
        Assert.Equal(NodeStatus.ThreeStar, progress.Status);
        // IsStarAchieved counts from 0, unlike Star() and GetStarRewards, which count from 1.
        Assert.True(progress.IsStarAchieved(0) && progress.IsStarAchieved(1) && progress.IsStarAchieved(2));
        // The key is taken by the win, having been left untouched at the entry.
        Assert.Equal(keys - 1, (int)hero.BossKeys.CurrentKeys());
        var config = game.Get<ConfigManager>().Get<BossModeConfig>();
        // Star 1 pays in gold and star 2 in boss tokens, each summed as value times quantity. The
        // token balance is compared with the whole sum, which holds because the player had none
        // before.
        Assert.Equal(gold + config.GetStarRewards(Boss1, 1).Sum(r => r.value * r.quantity), hero.Gold.Value.Value);
        Assert.Equal(config.GetStarRewards(Boss1, 2).Sum(r => r.value * r.quantity), BossModeTokens.Count(hero));
        Assert.Equal(3, BossModeWinPopup.StarRewards(win.Result).Count);
        // The star rows come one after another, three stars on top, each with what its star gave.
        Assert.True(game.Until(() => win.starRewards!.Finished, 120), "the star rows were not revealed");
        for (var i = 0; i < 3; i++)
        {
            // Paid rewards are looked up by star number: view 0 matches star 3, view 2 star 1.
            // First-time rewards come before completion rewards in the cells, so the order of the
            // Concat matters.
            var paid = win.Result.starRewards[3 - i];
            Assert.Equal(3 - i, win.starRewards!.starRewardViews[i].Shown!.Star());
            Assert.Equal(paid.firstTime.Concat(paid.Completion).Select(r => r.Quantity()), win.starRewards.starRewardViews[i].ShownRewards.Select(c => c.Reward!.Quantity()));
        }
        Assert.True(game.Log.Contains("Fight end: 100_1_Normal Completed"));

        // Back: the main scene opens the boss map again.
        game.Click(win.Transform.FindDescendant("btn_back")!.GameObject);
        Assert.True(game.Arrived("Main"));
        Assert.Equal(NodeStatus.ThreeStar, BossStrip(game).nodeViews[0].Status);
        // The won boss node opens the boss's own information again, never the adventure's node information: on the
        // way back, and tapped.
        game.Step(30);
        // The steps before this give a wrongly opened adventure popup time to appear; checked at
        // once, its absence would prove little.
        Assert.Null(TowerSteps.Shown<AdventureInfo>(game));
        TowerSteps.CloseAllTo<WMPopup>(game);
        game.Click(BossStrip(game).nodeViews[0].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<BossNodeInfoPopup>(game) is { Dungeon.Map: 100 }, 60), "the boss's information did not open; on top: " + game.TopmostPopup?.GetType().Name);
        Assert.Null(TowerSteps.Shown<AdventureInfo>(game));
        Assert.Equal(3, TowerSteps.Shown<BossNodeInfoPopup>(game)!.starRewards.Count(r => r.Shown is not null));

        // The boss shop: the whole first sheet is on offer, bought with the tokens the stars gave.
        TowerSteps.CloseAllTo<WMPopup>(game);
        game.Click(BossStrip(game).Transform.Find("btn_bossShop")!.GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.MS.ShopItemPopup>(game) is { cells.Count: > 0 }), "no boss shop; on top: " + game.TopmostPopup?.GetType().Name + " " + TowerSteps.Problems(game));
        var shop = TowerSteps.Shown<KV.Feature.MS.ShopItemPopup>(game)!;
        Assert.Equal(1, game.Get<KV.ES.UserData>().MetricData.MetricCount("Coreloop_OpenBossShopFirstTime")); // the first opening is reported
        var offers = shop.cells.Where(c => c.Item is not null && c.GameObject.ActiveInHierarchy).ToList();
        // Both sides are sorted, so the sheet's products must match the active cells as a set,
        // whatever the layout.
        Assert.Equal(config.GetSheet("BossShop_1").Select(p => p.productId).Order(), offers.Select(c => ((BossShopItem)c.Item!).ProductId).Order());
        var tokens = BossModeTokens.Count(hero);
        // First throws if no offer is affordable, so the tokens from star 2 must cover at least
        // one price.
        var cell = offers.First(c => c.Item!.Price <= tokens);
        game.Click(cell.GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.S.ShopItemItemInfoPopup>(game) is not null));
        game.Click(TowerSteps.Shown<KV.Feature.S.ShopItemItemInfoPopup>(game)!.priceButton!.GameObject);
        Assert.True(game.Until(() => cell.Item!.PurchaseCount == 1), "the offer was not bought; " + TowerSteps.Problems(game));
        Assert.Equal(tokens - cell.Item!.Price, BossModeTokens.Count(hero));

        // Boss keys bought for diamonds from the boss map, counted against the day's limit.
        TowerSteps.CloseAllTo<WMPopup>(game);
        hero.AddDiamond(1000, RewardSource.Developer);
        // Both balances are read after the diamonds are added, so the differences below come from
        // this one purchase.
        var (keysNow, diamonds) = ((int)hero.BossKeys.CurrentKeys(), (int)hero.Diamond.Value);
        var row = game.Get<ConfigManager>().Get<KeyConfig>().GetPurchaseInfo(KeyType.Boss)!;
        game.Click(BossStrip(game).Transform.Find("btn_buyBossKeys")!.GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.MS.PurchaseCurrencyPopup>(game) is not null), "no key purchase; on top: " + game.TopmostPopup?.GetType().Name);
        var buy = TowerSteps.Shown<KV.Feature.MS.PurchaseCurrencyPopup>(game)!;
        Assert.Equal(row.maxPurchasePerDay, buy.Shown!.Logic.MaxPurchase);
        game.Click(buy.priceButton!.GameObject);
        // One purchase adds packValue keys for packPrice diamonds and raises the day's count to 1.
        Assert.True(game.Until(() => (int)hero.BossKeys.CurrentKeys() == keysNow + row.packValue), "the keys did not arrive; " + TowerSteps.Problems(game));
        Assert.Equal(diamonds - row.packPrice, (int)hero.Diamond.Value);
        Assert.Equal(1, hero.BossKeys.PurchaseCount);
    }

    /// <summary>
    /// Waits for the boss map and returns its node strip. The world map popup must be open or on
    /// its way. The strip replaces the region view, whose root must be hidden, and notices are
    /// dismissed so they do not catch the caller's next click.
    /// </summary>
    private static BmNodeContainer BossStrip(GameDriver game)
    {
        Assert.True(game.Until(() => TowerSteps.Shown<WMPopup>(game) is { CurrentMapId: 100, bossNodes.GameObject.ActiveInHierarchy: true }), "the boss map did not open");
        var strip = TowerSteps.Shown<WMPopup>(game)!.bossNodes!;
        Assert.False(TowerSteps.Shown<WMPopup>(game)!.regionView!.regionRoot!.ActiveSelf);
        WorldMap.WorldMapSteps.DismissNotices(game);
        return strip;
    }

    /// <summary>
    /// Tells whether the challenge map offers the boss mode, opening that map from the hub if
    /// needed. It moves the screen: on true the challenge map stays open, ready for its boss button
    /// to be clicked; on false everything is closed back to the hub.
    /// </summary>
    private static bool BossButtonShown(GameDriver game)
    {
        if (TowerSteps.Shown<KV.Feature.CM.CmPopup>(game) is null)
        {
            var hub = TowerSteps.Shown<KV.Feature.MS.MainPopup>(game)!;
            // The buttons follow the order of MainPopup.Features, so the index found there picks
            // the matching button.
            game.Click(hub.featureButtons[Array.IndexOf(KV.Feature.MS.MainPopup.Features, KV.Flow.FeatureId.ChallengeMap)].GameObject);
            Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.CM.CmPopup>(game) is not null), "the challenge map did not open");
        }
        var shown = TowerSteps.Shown<KV.Feature.CM.CmPopup>(game)!.bossButton!.ActiveSelf;
        if (!shown) TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);
        return shown;
    }

    /// <summary>
    /// Starts an adventure stage from its information popup; the boss fight is started from
    /// BossNodeInfoPopup instead. Dungeon is awaited as well as the popup, so Start is not clicked
    /// before a stage is set.
    /// </summary>
    private static void StartFromInfo(GameDriver game)
    {
        Assert.True(game.Until(() => TowerSteps.Shown<AdventureInfo>(game) is { Dungeon: not null }), "the node's information did not open; on top: " + game.TopmostPopup?.GetType().Name + "; log: " + TowerSteps.Problems(game));
        game.Click(TowerSteps.Shown<AdventureInfo>(game)!.startButton!.GameObject);
        Assert.True(game.Arrived("Dungeon"), "the fight did not start; log: " + TowerSteps.Problems(game));
    }
}
