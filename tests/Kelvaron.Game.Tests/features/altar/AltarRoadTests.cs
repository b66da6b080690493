using AltarOfDarkness;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.ES;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.Altar;

/// <summary>The altar of darkness in the real game, headless: opened from the challenges, a node fought and won for its rewards, its coins spent in its shop.</summary>
[Collection(GameDriver.Collection)]
public sealed class AltarRoadTests
{
    private static readonly DungeonId Node1 = new(301, 1, Difficulty.Normal);
    private static readonly DungeonId Node2 = new(301, 2, Difficulty.Normal);
    private const int ShopSeed = 1;

    [Fact]
    public void An_altar_node_is_won_with_a_key_for_its_rewards_next_plays_the_following_node_a_loss_costs_nothing_and_the_coins_buy_in_the_shop()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // The player has cleared the first chapter, which opens the altar.
        for (int n = 3; n <= 6; n++) hero.AdventureModeData.GetProgress(new DungeonId(1, n, Difficulty.Normal)).Status = NodeStatus.OneStar;

        // Hub, challenges, the altar: its strip with node 1 open (a new character's first node) and node 2 locked.
        OpenChallenges(game);
        var challenges = TowerSteps.Shown<KV.Feature.CM.CmPopup>(game)!;
        Assert.True(challenges.altarButton!.ActiveSelf, "the altar is not on the challenge map");
        game.Click(challenges.altarButton);
        var strip = AltarStrip(game);
        var row1 = Row(game, strip, 1);
        var row2 = Row(game, strip, 2);
        Assert.Equal(NodeStatus.Unlocked, row1.Status);
        Assert.Equal("bg_normal_active", row1.sp_background!.SpriteName);
        Assert.True(row1.lb_number!.GameObject.ActiveSelf);
        Assert.Equal("bg_lock", row2.sp_background!.SpriteName);
        Assert.False(row2.lb_number!.GameObject.ActiveSelf);
        game.Click(row2.GameObject);
        Assert.True(game.Until(() => game.Find<KV.Feature.TT.TooltipP>() is { GameObject.ActiveInHierarchy: true } tip
            && tip.Text == KV.Core.Text.LocalizedTerms.Resolve("CLICK_NODE_LOCK")), "the locked node said nothing");

        // Node 1's information: its rewards and Start priced in altar keys.
        game.Click(row1.GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<AltarOfDarknessNodeInfoPopup>(game) is { Dungeon.Node: 1 }), "the node's information did not open; on top: " + game.TopmostPopup?.GetType().Name);
        var info = TowerSteps.Shown<AltarOfDarknessNodeInfoPopup>(game)!;
        // The loading effect plays under its parent for a moment, then the parent hides.
        var loading = info.wg_loading!.Transform;
        Assert.True(game.Until(() => loading.ChildCount > 0), "the popup made no loading effect");
        Assert.StartsWith("EffectLoading", loading.GetChild(0).GameObject.Name, StringComparison.Ordinal);
        Assert.True(game.Until(() => !loading.GameObject.ActiveSelf, 120), "the loading effect stayed");
        var altar = config.Get<AltarOfDarknessConfig>();
        Assert.Equal(altar.GetFirstTimeRewards(Node1).Count, info.firstTimeCells.Count(c => c.GameObject.ActiveSelf));
        Assert.DoesNotContain(info.receivedMarks, m => m.ActiveSelf);
        // The potion choice: an owned potion that fits the open slot lights its dot.
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(2, RewardSource.Developer);
        info.consumables!.Refresh();
        Assert.True(info.consumables.slotDots[0].ActiveSelf);
        var keys = (int)hero.AltarOfDarknessData.Keys.CurrentKeys();
        Assert.True(keys >= 2, "the player holds too few altar keys: " + keys);
        var (gold, diamonds) = (hero.Gold.Value.Value, hero.Diamond.Value.Value);
        game.Click(info.btn_start!);
        Assert.True(game.Arrived("Dungeon"), "the altar fight did not start; log: " + TowerSteps.Problems(game));
        Assert.Equal(keys, (int)hero.AltarOfDarknessData.Keys.CurrentKeys()); // the entry only checks the keys
        game.WinFight();

        // The altar's own win popup: the node cleared, node 2 opened, the rewards paid once, the key taken.
        Assert.True(game.Until(() => TowerSteps.Shown<AltarOfDarknessWinPopup>(game) is { Result: not null }, 1800),
            "no altar win popup; on top: " + game.TopmostPopup?.GetType().Name + "; log: " + TowerSteps.Problems(game));
        Assert.Null(TowerSteps.Shown<KV.Combat.End.AdventureWinPopup>(game));
        var win = TowerSteps.Shown<AltarOfDarknessWinPopup>(game)!;
        var progress = hero.AltarOfDarknessData.GetOrCreateProgress(Node1);
        Assert.True(progress.Status >= NodeStatus.OneStar);
        Assert.True(progress.FirstRewardsClaimed());
        Assert.Equal(NodeStatus.Unlocked, hero.AltarOfDarknessData.GetOrCreateProgress(Node2).Status);
        Assert.Equal(keys - 1, (int)hero.AltarOfDarknessData.Keys.CurrentKeys());
        int Sum(IEnumerable<AltarFirstTimeReward> rows, RewardKind type) => rows.Where(r => r.GetRewardType() == type).Sum(r => r.value * r.quantity);
        var all = altar.GetFirstTimeRewards(Node1).Concat(altar.GetCompletionRewards(Node1)).ToList();
        Assert.Equal(Sum(all, RewardKind.AltarToken), AltarCoins.Balance(hero));
        Assert.Equal(diamonds + Sum(all, RewardKind.Diamond), hero.Diamond.Value.Value);
        Assert.True(hero.Gold.Value.Value >= gold + Sum(all, RewardKind.Gold));
        Assert.Equal(all.Count, win.Result!.firstTimeRewards.Count + win.Result.rewards.Count(r => r is AltarCoinRewardLogic or KV.Feature.E.GoldRewardLogic or KV.Feature.E.DiamondRewardLogic));
        Assert.Equal(RewardSource.AltarOfDarknessWin.ToString(), Assert.Single(hero.AltarOfDarknessData.CoinLedger.LogAdd.Keys));
        Assert.True(game.Log.Contains("Fight end: 301_1_Normal Completed"));

        // The screen is staged: the stars one after another, then the rewards, and only then the buttons.
        Assert.False(win.ButtonsShown);
        Assert.Null(game.Object("btn_next"));
        Assert.True(game.Until(() =>
        {
            Kelvaron.Game.Tests.Combat.End.WinScreen.CloseNotices(game.Host);
            return win.ButtonsShown;
        }, 900), "the altar win screen's buttons never came");
        Assert.Equal(win.Result.starCount, win.StarsShown);
        Assert.Equal(win.rewardCells.Count(c => c.GameObject.ActiveSelf), win.RewardsShown);
        Assert.True(win.RewardsShown > 0);

        // Next plays node 2 at once; a lost fight costs no key and changes no progress.
        game.Click(win.Transform.FindDescendant("btn_next")!.GameObject);
        Assert.True(game.Until(() => Equals(hero.LastDungeonPlayed, Node2)), "next did not start node 2; log: " + TowerSteps.Problems(game));
        Assert.True(game.Until(() => TowerSteps.Shown<AltarOfDarknessWinPopup>(game) is null && game.Arrived("Dungeon", 1)), "node 2's fight did not load");
        var coins = AltarCoins.Balance(hero);
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.RPopup or KV.Combat.End.DungeonLosePopup, 1800), "no lose screen; on top: " + game.TopmostPopup?.GetType().Name);
        if (game.TopmostPopup is KV.Combat.End.RPopup) game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.DungeonLosePopup), "no lose popup");
        Assert.Equal(keys - 1, (int)hero.AltarOfDarknessData.Keys.CurrentKeys());
        Assert.Equal(NodeStatus.Unlocked, hero.AltarOfDarknessData.GetOrCreateProgress(Node2).Status);
        Assert.Equal(coins, AltarCoins.Balance(hero));
        game.Click(game.Object("btn_exit")!);
        Assert.True(game.Arrived("Main"));

        // Back on the altar: the shop sells for the coins won. Its goods are drawn from the character's seed of the
        // shop, which a new character takes from the moment it was made: a seed fixed here draws the same goods on
        // every run, among them an offer that one node's coins buy (not every draw holds one).
        hero.GetRandomSeedData().ShopItemData.MutableSeeds[ShopKind.AltarShop.ToString()] = [ShopSeed, ShopSeed + 1];
        strip = AltarStrip(game);
        TowerSteps.CloseAllTo<WMPopup>(game);
        game.Click(strip.btn_shop!);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.MS.ShopItemPopup>(game) is { cells.Count: > 0 }), "no altar shop; on top: " + game.TopmostPopup?.GetType().Name + " " + TowerSteps.Problems(game));
        var shop = TowerSteps.Shown<KV.Feature.MS.ShopItemPopup>(game)!;
        var offers = shop.cells.Where(c => c.Item is not null && c.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(8, offers.Count);
        var cell = offers.First(c => c.Item!.PriceType == ResourceType.AltarToken && c.Item.Price <= coins);
        game.Click(cell.GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.S.ShopItemItemInfoPopup>(game) is not null));
        game.Click(TowerSteps.Shown<KV.Feature.S.ShopItemItemInfoPopup>(game)!.priceButton!.GameObject);
        Assert.True(game.Until(() => cell.Item!.PurchaseCount == 1), "the offer was not bought; " + TowerSteps.Problems(game));
        Assert.Equal(coins - cell.Item!.Price, AltarCoins.Balance(hero));
        Assert.Equal(cell.Item.Price, (int)hero.AltarOfDarknessData.CoinLedger.GetConsumed(SpendReason.BuyAltarShop));
    }

    private static void OpenChallenges(GameDriver game)
    {
        var hub = TowerSteps.Shown<KV.Feature.MS.MainPopup>(game)!;
        game.Click(hub.featureButtons[Array.IndexOf(KV.Feature.MS.MainPopup.Features, KV.Flow.FeatureId.ChallengeMap)].GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.CM.CmPopup>(game) is not null), "the challenge map did not open");
    }

    private static AltarOfDarknessNodeContainer AltarStrip(GameDriver game)
    {
        Assert.True(game.Until(() => TowerSteps.Shown<WMPopup>(game) is { CurrentMapId: 301, altarNodes.GameObject.ActiveInHierarchy: true }), "the altar map did not open; on top: " + game.TopmostPopup?.GetType().Name);
        // The notices due on the map (the features the cleared chapter opened) are tapped away first.
        Kelvaron.Game.Tests.Combat.End.WinScreen.CloseArrivalNotices(game);
        Assert.False(TowerSteps.Shown<WMPopup>(game)!.regionView!.regionRoot!.ActiveSelf);
        WorldMap.WorldMapSteps.DismissNotices(game);
        return TowerSteps.Shown<WMPopup>(game)!.altarNodes!;
    }

    private static AltarOfDarknessNodeView Row(GameDriver game, AltarOfDarknessNodeContainer strip, int node)
    {
        Assert.True(game.Until(() => strip.Rows.Any(r => r.GameObject.ActiveInHierarchy && r.Dungeon?.Node == node)), "node " + node + " is not on the strip");
        return strip.Rows.First(r => r.GameObject.ActiveInHierarchy && r.Dungeon?.Node == node);
    }
}
