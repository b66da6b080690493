/*
 * Runs the altar rules against in-memory tables, without booting the game. Tests of plain rules
 * build a hero with NewHero and move it forward through Clear, which feeds wins to
 * WorldMapUtils.UpdateProgress one node at a time. Tests of commands use an AltarKit instead,
 * which supplies hero, config, binder and recorded events, and they dispatch a signal and then
 * read balances and records back from the hero. Win stages a finished fight for such a kit by
 * binding a dungeon record before it dispatches the win signal. The config managers in the two
 * static fields serve many tests, so a test that needs different tables builds its own.
 */
using AltarOfDarkness;
using Kelvaron.Game.Tests.Config;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Config;
using KV.ES;
using KV.Feature.WM;
using KV.Scenes;
using static Kelvaron.Game.Tests.Features.Altar.AltarTables;

namespace Kelvaron.Game.Tests.Features.Altar;

/// <summary>The altar's table, its records and node rules, its currencies, key purchase, shop and configuration check.</summary>
public sealed class AltarRulesTests
{
    /// <summary>
    /// The default tables, built once and read by many tests. A case that needs a changed table
    /// calls Tables with arguments rather than altering this one.
    /// </summary>
    private static readonly ConfigManager Shared = Tables();

    /// <summary>
    /// Uses Shared when no config is passed. A test with its own tables must hand the same config
    /// to the hero and to the rule calls that follow, or the two would judge by different rows.
    /// </summary>
    private static MainCharacterData NewHero(ConfigManager? config = null) => new(1, 1, 1000, config ?? Shared);

    /// <summary>
    /// Wins nodes 1 to upTo in rising order, since a win is what opens the next node. A star count
    /// outside 1 to 3 would open nothing. Calling it again from node 1 on a hero already further on
    /// does no harm, because stars are not lowered.
    /// </summary>
    private static void Clear(MainCharacterData hero, ConfigManager config, int upTo, int stars = 1)
    {
        for (int n = 1; n <= upTo; n++) WorldMapUtils.UpdateProgress(Node(n), stars, hero, config);
    }

    // ---- the table ----

    [Fact]
    public void A_node_row_names_its_adventure_stage_or_none_and_rows_of_no_worth_are_dropped()
    {
        // The requirement text "2_5_Normal" is read as map 2, node 5, Normal. Node 1 gets no
        // requirement here, so its required stage comes back as null.
        var altar = Tables(AltarJson(requires: new Dictionary<int, string> { [2] = "2_5_Normal" })).Get<AltarOfDarknessConfig>();
        Assert.Null(altar.GetNodeInfo(Node(1))!.GetRequiredStage());
        Assert.Equal(new DungeonId(2, 5, Difficulty.Normal), altar.GetNodeInfo(Node(2))!.GetRequiredStage());
        // Node 41 lies one past the forty of the table. The row lookup answers null for it, while
        // the reward lookup further down answers with an empty list, so callers need a null check
        // for the first and none for the second.
        Assert.Null(altar.GetNodeInfo(Node(41)));
        // The gold row of value 0 is no reward; the coin row stays.
        Assert.Equal([RewardKind.AltarToken], altar.GetCompletionRewards(Node(1)).Select(r => r.GetRewardType()));
        Assert.Empty(altar.GetFirstTimeRewards(Node(41)));
        Assert.Equal("Altar first time", altar.GetFirstTimeRewards(Node(1))[0].KindName);
        // "completionRewards" is not one of the table's own sections: read as a sheet, its weightless rows all fall away.
        Assert.Empty(altar.GetSheet("completionRewards"));
        Assert.Equal(30, altar.GetConstant().refreshPrice);
    }

    [Fact]
    public void Two_rows_for_one_node_refuse_the_table()
    {
        // Turns the second row's nodeId from 2 into 1 while its key stays "2", so two keys
        // describe 301_1_Normal. The search text must match what AltarJson writes character for
        // character: if that layout changes, nothing is replaced, the table loads and the expected
        // exception does not come.
        var json = AltarJson(nodes: 2).Replace("\"2\": { \"adventureNodeRequire\": \"NULL\", \"difficulty\": \"Normal\", \"mapId\": 301, \"nodeId\": 2 }",
            "\"2\": { \"adventureNodeRequire\": \"NULL\", \"difficulty\": \"Normal\", \"mapId\": 301, \"nodeId\": 1 }", StringComparison.Ordinal);
        var error = Assert.Throws<InvalidOperationException>(() => ConfigFixtures.Read<AltarOfDarknessConfig>(json));
        Assert.Equal("Duplicate config for node 301_1_Normal", error.Message);
    }

    // ---- records and node rules ----

    [Fact]
    public void A_new_character_holds_node_one_open_and_reading_a_node_never_met_adds_it_locked()
    {
        var data = NewHero().AltarOfDarknessData;
        var first = Assert.Single(data.Nodes.Progress);
        Assert.Equal(("301_1_Normal", NodeStatus.Unlocked), (first.Key, first.Value.Status));
        // The highest unlocked node is the stored record itself and not a copy, so a change made
        // through it shows in the progress list.
        Assert.Same(first.Value, data.GetHighestUnlockedNode());
        Assert.Null(data.GetHighestCompletedNode());
        Assert.Equal((1, 0), (data.CountNodes(), data.CountCompletedNodes()));
        // This read has a side effect: asking for node 9 stores a locked record for it, which
        // takes the node count from 1 to 2.
        Assert.Equal(NodeStatus.Lock, data.GetOrCreateProgress(Node(9)).Status);
        Assert.Equal(2, data.CountNodes());
        Assert.Equal(1, data.GetHighestUnlockedNode()!.DungeonId.Node); // a locked record never becomes the highest
    }

    [Theory]
    [InlineData(0, NodeStatus.Unlocked, NodeStatus.Lock)]
    [InlineData(4, NodeStatus.Unlocked, NodeStatus.Lock)]
    [InlineData(1, NodeStatus.OneStar, NodeStatus.Unlocked)]
    [InlineData(3, NodeStatus.ThreeStar, NodeStatus.Unlocked)]
    public void A_win_raises_the_stars_and_opens_the_next_node_only_for_a_star_count_of_one_to_three(int stars, NodeStatus node1, NodeStatus node2)
    {
        var hero = NewHero();
        // The return value is the node this win opened, or null. With 3 stars node 1 becomes
        // ThreeStar and node 2 is returned; with 0 or 4 stars node 1 stays Unlocked, node 2 stays
        // locked and null is returned.
        var opened = WorldMapUtils.UpdateProgress(Node(1), stars, hero, Shared);
        Assert.Equal(node1, hero.AltarOfDarknessData.GetOrCreateProgress(Node(1)).Status);
        Assert.Equal(node2, hero.AltarOfDarknessData.GetOrCreateProgress(Node(2)).Status);
        Assert.Equal(node2 == NodeStatus.Unlocked ? Node(2) : null, opened);
    }

    [Fact]
    public void Stars_never_go_down_and_a_node_already_open_is_not_reported_again()
    {
        var hero = NewHero();
        Clear(hero, Shared, 3, stars: 3);
        // A weaker second win on node 3 changes nothing: two stars do not replace three, and node
        // 4 was opened by the earlier win, so the call reports null rather than node 4 again.
        Assert.Null(WorldMapUtils.UpdateProgress(Node(3), 2, hero, Shared));
        Assert.Equal(NodeStatus.ThreeStar, hero.AltarOfDarknessData.GetOrCreateProgress(Node(3)).Status);
        Assert.Equal(NodeStatus.Unlocked, hero.AltarOfDarknessData.GetOrCreateProgress(Node(4)).Status);
        // After three wins the two markers differ by one: node 4 is open but not won, and node 3
        // is the last one won.
        Assert.Equal(4, hero.AltarOfDarknessData.GetHighestUnlockedNode()!.DungeonId.Node);
        Assert.Equal(3, hero.AltarOfDarknessData.GetHighestCompletedNode()!.DungeonId.Node);
    }

    [Fact]
    public void The_last_node_and_a_node_beyond_the_content_limit_open_nothing()
    {
        var hero = NewHero();
        Clear(hero, Shared, 40);
        Assert.Null(WorldMapUtils.NextUnlockable(Node(40), hero, Shared));
        // With the limit at node 3 a win on node 3 leaves node 4 locked although the table has a
        // row for it, and the locked text gives the content limit as the reason.
        var limited = Tables(highestAltar: "301_3_Normal");
        var other = NewHero(limited);
        Clear(other, limited, 3);
        Assert.Equal(NodeStatus.Lock, other.AltarOfDarknessData.GetOrCreateProgress(Node(4)).Status);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE"), AltarOfDarknessNodeView.LockedText(Node(4), other, limited));
    }

    [Fact]
    public void A_node_waiting_for_its_adventure_stage_stays_locked_until_that_stage_is_cleared_and_the_repair_opens_it()
    {
        // Node 3 waits for stage 1_2_Hard. Winning nodes 1 and 2 is then not enough to open it,
        // which separates this lock from the plain order of nodes.
        var config = Tables(AltarJson(requires: new Dictionary<int, string> { [3] = "1_2_Hard" }));
        var hero = NewHero(config);
        Clear(hero, config, 2);
        Assert.Equal(NodeStatus.Lock, hero.AltarOfDarknessData.GetOrCreateProgress(Node(3)).Status);
        Assert.Contains("1", AltarOfDarknessNodeView.LockedText(Node(3), hero, config), StringComparison.Ordinal);
        Assert.NotEqual(KV.Core.Text.LocalizedTerms.Resolve("CLICK_NODE_LOCK"), AltarOfDarknessNodeView.LockedText(Node(3), hero, config));
        // The repair pass runs once before the stage is cleared, to show that it respects the
        // requirement, and once after, to show that it opens what UpdateProgress had to leave
        // locked.
        WorldMapUtils.UnlockAltarNodes(hero, config);
        Assert.Equal(NodeStatus.Lock, hero.AltarOfDarknessData.GetOrCreateProgress(Node(3)).Status);
        // Sets the adventure record directly, so no altar code hears of the clear. Node 3 stays
        // locked until the next repair pass looks at the requirement again.
        hero.AdventureModeData.GetProgress(new DungeonId(1, 2, Difficulty.Hard)).Status = NodeStatus.OneStar;
        WorldMapUtils.UnlockAltarNodes(hero, config);
        Assert.Equal(NodeStatus.Unlocked, hero.AltarOfDarknessData.GetOrCreateProgress(Node(3)).Status);
        Assert.Equal(NodeStatus.Lock, hero.AltarOfDarknessData.GetOrCreateProgress(Node(4)).Status); // the pass stops at the first node not met
    }

    /// <summary>
    /// The last digit decides: 4, 7 and 0 are rate-up. Node 40 ends in 0 and counts, while 41 ends
    /// in 1 and does not.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(7, true)]
    [InlineData(10, true)]
    [InlineData(40, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(41, false)]
    public void Nodes_four_seven_and_ten_of_every_ten_are_rate_up_nodes(int node, bool rateUp) =>
        Assert.Equal(rateUp, AltarOfDarknessNodeView.IsRateUp(node));

    /// <summary>
    /// A locked node looks the same whether it is rate-up or not. For the others the flag picks the
    /// bg_normal or bg_rateUp family, and the "_active" ending marks a node that is open but not
    /// yet won; any star status drops it.
    /// </summary>
    [Theory]
    [InlineData(NodeStatus.Lock, false, "bg_lock")]
    [InlineData(NodeStatus.Lock, true, "bg_lock")]
    [InlineData(NodeStatus.Unlocked, false, "bg_normal_active")]
    [InlineData(NodeStatus.TwoStar, false, "bg_normal")]
    [InlineData(NodeStatus.Unlocked, true, "bg_rateUp_active")]
    [InlineData(NodeStatus.OneStar, true, "bg_rateUp")]
    public void A_node_shows_the_background_of_its_state(NodeStatus status, bool rateUp, string sprite) =>
        Assert.Equal(sprite, AltarOfDarknessNodeViewData.SpriteOf(status, rateUp));

    [Fact]
    public void An_altar_node_on_the_map_is_a_tall_altar_sprite_of_its_state_without_name_stars_or_lock_icon()
    {
        var hero = NewHero();
        AltarOfDarknessNodeViewData NodeOf(int n) => new AltarOfDarknessNodeViewData(Node(n), false, new ShowAltarOfDarknessNodeInfoPopupSignal(),
            new KV.Feature.TT.ShowTooltipPopupSignal(), hero, Shared);
        AbsNodeInfo open = NodeOf(1), locked = NodeOf(2);
        Assert.Equal(("bg_normal_active", "bg_lock"), (open.FrameSprite(), locked.FrameSprite()));
        Assert.Equal(("AltarOfDarknessAtlas", 350), (open.FrameAtlas(), open.FrameHeight()));
        // The three flags are joined with "or" inside one Assert.False, so a single true one fails
        // the line.
        Assert.False(locked.ShowLockMarker() || open.ShowStars() || open.ShowRank());
        Assert.True(open.IsDisableNodeName());
        Clear(hero, Shared, 1);
        // The view data made before the win now gives a different sprite. It reads the hero's
        // record when asked and holds no state from its construction, so a refresh needs no new
        // object.
        Assert.Equal("bg_normal", open.FrameSprite());
    }

    // ---- keys and coins ----

    [Fact]
    public void Key_rewards_merge_by_class_add_their_absolute_amount_and_coins_read_with_separators()
    {
        var two = new AltarKeyRewardLogic(2);
        // Sameness depends on the reward class and not on the amount: 2 keys and 3 keys can merge
        // into 5, while 3 coins stay apart from keys.
        Assert.True(two.IsSameInfo(new AltarKeyRewardLogic(3), false));
        Assert.False(two.IsSameInfo(new AltarCoinRewardLogic(3), false));
        two.IncreaseQuantity(3);
        Assert.Equal(5, two.Quantity());
        var hero = NewHero();
        // Empties the key store first: configure, refill, then spend all five. The count of 2
        // further down then comes from the reward alone, whose amount of -2 is granted as +2.
        hero.AltarOfDarknessData.Keys.Configure(5, 0);
        hero.AltarOfDarknessData.Keys.Refill();
        hero.AltarOfDarknessData.Keys.Spend(5);
        // Null is passed for the binder, so granting keys has to work on the hero directly. The
        // coin reward in the next test gets a real binder, because coins are added through a
        // command.
        new AltarKeyRewardLogic(-2).AddRewardToInventory(hero, RewardSource.Developer, null!);
        Assert.Equal(2, (int)hero.AltarOfDarknessData.Keys.CurrentKeys());
        Assert.Equal("1,500", new AltarCoinRewardLogic(1500).RewardVisualInfo(hero, Shared).BottomCenterText());
        Assert.Equal("999", new AltarCoinRewardLogic(999).RewardVisualInfo(hero, Shared).BottomCenterText());
        Assert.Equal(("icon_altarKey", Rarity.Epic), (two.RewardVisualInfo(hero, Shared).IconName(), two.RewardVisualInfo(hero, Shared).Rarity()));
    }

    [Fact]
    public void Coins_granted_by_a_reward_and_spent_in_full_leave_a_balance_of_zero_and_the_storage_item_goes()
    {
        using var kit = new AltarKit();
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(RewardKind.AltarToken, 1, 7, kit.Config, false)!.AddRewardToInventory(kit.Hero, RewardSource.AltarOfDarknessWin, kit.Binder);
        var listed = Assert.Single(KV.Feature.SW.StorageEntries.Of(KV.Feature.SW.StorageTabType.Other, kit.Hero).OfType<AltarCoinCollectData>());
        Assert.Equal(7, listed.Quantity);
        Assert.Equal(7, KV.Feature.SW.StorageEntries.AdapterOf(listed)!.CreateRewardLogic().Quantity());
        var ran = 0;
        // The callback is the delivery step and runs once the price is taken. The hero holds 7
        // coins and pays 7, which leaves 0, and an empty balance is no longer listed in storage.
        kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(new SpendResourceRequest(ResourceType.AltarToken, 7, SpendReason.BuyAltarShop, () => ran++));
        Assert.Equal((1, 0), (ran, AltarCoins.Balance(kit.Hero)));
        Assert.Empty(KV.Feature.SW.StorageEntries.Of(KV.Feature.SW.StorageTabType.Other, kit.Hero).OfType<AltarCoinCollectData>());
        // The ledger keeps what was spent for each reason, so the 7 coins can still be read here
        // after the balance has gone to 0.
        Assert.Equal(7, (int)kit.Hero.AltarOfDarknessData.CoinLedger.GetConsumed(SpendReason.BuyAltarShop));
    }

    [Fact]
    public void A_key_request_counts_whole_keys_only()
    {
        using var kit = new AltarKit();
        var keys = kit.Hero.AltarOfDarknessData.Keys;
        keys.Configure(5, 0);
        keys.Refill();
        keys.Spend(5);
        // 2.9 keys is the telling amount: rounded it would cover the price of 3, cut to whole keys
        // it is 2 and falls short. The refusal must also leave the fraction in place, so 2.9 is
        // read back.
        keys.AddKeys(2.9f);
        var ran = 0;
        kit.Get<CheckAndConsumeResourcesSignal>().Dispatch(new SpendResourceRequest(ResourceType.AltarKey, 3, SpendReason.PlayAltar, () => ran++));
        Assert.Equal(0, ran);
        Assert.Equal(2.9f, keys.CurrentKeys(), 3);
    }

    // ---- buying keys ----

    [Fact]
    public void Buying_keys_pays_diamonds_counts_the_day_and_grants_the_packs_once_paid()
    {
        using var kit = new AltarKit();
        var buy = kit.Get<BuyAltarKeySignal>();
        var data = new BuyAltarKeyPurchaseData(kit.Hero, kit.Config, buy);
        Assert.Equal(5, data.MaxPurchase);
        // Four packs bring 8 keys, so a pack holds two. That is why buying two packs later raises
        // the count by 4.
        Assert.Equal(8, data.RewardFor(4).Quantity());
        Assert.Equal(ResourceType.AltarKey, data.ResourcesType);
        var keys = kit.Hero.AltarOfDarknessData.Keys;
        var before = (int)keys.CurrentKeys();
        var done = 0;
        // Too few diamonds: nothing moves.
        buy.Dispatch(2, () => done++);
        Assert.Equal((0, 0, before), (done, keys.PurchaseCount, (int)keys.CurrentKeys()));
        kit.Hero.AddDiamond(130, RewardSource.Developer);
        buy.Dispatch(2, () => done++);
        // Two packs cost 100 of the 130 diamonds and leave 30. The day's count rises to 2, which
        // lowers the remaining limit from 5 to 3.
        Assert.Equal((1, 2, before + 4, 30), (done, keys.PurchaseCount, (int)keys.CurrentKeys(), kit.Hero.Diamond.Value.Value));
        Assert.Equal(3, data.MaxPurchase);
    }

    // ---- the shop ----

    [Fact]
    public void The_offer_is_a_free_item_a_video_item_and_six_paid_ones_each_sold_once_and_the_hint_names_the_next_tier()
    {
        var hero = NewHero(ShippedShop);
        var shop = new AltarShopConfig(hero, ShippedShop);
        // ItemCount covers the paid places and leaves out the free item and the video item. The
        // generated offer therefore holds 6 + 1 + 1 = 8.
        Assert.Equal(6, shop.ItemCount());
        shop.GenerateItems(hero, ShippedShop);
        var offer = shop.ShopItemDatas;
        Assert.Equal(8, offer.Count);
        Assert.Single(offer, i => i.Price == 0);
        Assert.Single(offer, i => i.PriceType == ResourceType.VideoCoin);
        Assert.Equal(6, offer.Count(i => i.Price > 0 && i.PriceType != ResourceType.VideoCoin));
        Assert.Equal(offer.Count, offer.Select(i => ((AltarShopItem)i).ProductId).Distinct().Count());
        offer[0].MarkPurchased();
        Assert.True(offer[0].IsSoldOut);
        Assert.Equal("AltarShop_1", ((AltarShopItem)offer[0]).Sheet);
        Assert.Contains("10", shop.HintText(), StringComparison.Ordinal);
        Assert.Equal((ResourceType.Diamond, 50), shop.RefreshPriceInfo);
    }

    /// <summary>
    /// The shipped tables, shared with the equipment tests. They hold a free and a video product,
    /// which the tables behind Shared lack, so the two managers give different paid counts.
    /// </summary>
    private static readonly ConfigManager ShippedShop = Features.Equipment.ShippedConfig.Manager;

    [Fact]
    public void Clearing_a_tier_node_switches_the_next_offer_to_its_sheet_and_the_best_tier_gives_no_hint()
    {
        var hero = NewHero();
        var shop = new AltarShopConfig(hero, Shared);
        // Test tables: every product is paid in coins, so the extras' places go to two more paid items.
        Assert.Equal(8, shop.ItemCount());
        // The pool node follows the hero's progress, so the same shop object moves from tierA to
        // tierB once node 5 is won, without being built again.
        Assert.Equal("tierA", Shared.Get<AltarOfDarknessConfig>().GetCurrentUnlockInfo(shop.PoolNode())!.itemSheet);
        Clear(hero, Shared, 5);
        Assert.Equal("tierB", Shared.Get<AltarOfDarknessConfig>().GetCurrentUnlockInfo(shop.PoolNode())!.itemSheet);
        Assert.NotEmpty(shop.HintText());
        Clear(hero, Shared, 10);
        // With node 10 won no higher tier is left, and the hint is an empty string rather than
        // null.
        Assert.Equal(string.Empty, shop.HintText());
    }

    // ---- the configuration check ----

    [Theory]
    [InlineData("info40", "Not found node info for 301_40_Normal")]
    [InlineData("first5", "Altar Of Darkness 301_5_Normal reward is zero")]
    [InlineData("dungeon7", "Not found config for 301_7_Normal")]
    [InlineData("unlock", "Not found dungeon to unlock boss node 2_1_Normal")]
    [InlineData("sheet7", "Not found reward for sheet tierA")]
    public void The_check_names_the_first_fault(string fault, string message)
    {
        // Each case breaks one thing in otherwise valid tables, so the message can be tied to that
        // fault. The default arm serves "sheet7": seven products against the eight paid places
        // that the test tables call for.
        var config = fault switch
        {
            "info40" => Tables(AltarJson(noInfo: [40])),
            "first5" => Tables(AltarJson(noFirstTime: [5])),
            "dungeon7" => Tables(missingDungeon: 7),
            "unlock" => Tables(AltarJson(requires: new Dictionary<int, string> { [2] = "2_1_Normal" })),
            _ => Tables(AltarJson(sheetSize: 7)),
        };
        // The validator does its work in the constructor and throws at the first fault, so
        // building it is the whole check.
        var error = Assert.Throws<InvalidOperationException>(() => new AltarOfDarknessConfigValidator(NewHero(config), config));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_shipped_tables_and_the_test_tables_pass_the_check()
    {
        _ = new AltarOfDarknessConfigValidator(NewHero(ShippedShop), ShippedShop);
        _ = new AltarOfDarknessConfigValidator(NewHero(), Shared);
    }

    // ---- the fight outcome ----

    private static List<string> Progress(AltarKit kit) => kit.Events.Where(e => e.StartsWith("PlayerProgress_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Plays the end of a won fight without the fight: it binds a fresh dungeon record for the node
    /// and dispatches the win signal. It can be called repeatedly on one kit.
    /// </summary>
    private static void Win(AltarKit kit, int node)
    {
        var record = DungeonDataManager.Create(kit.Hero, FightKind.Dungeon, Node(node), kit.Config);
        // The record of an earlier win in the same kit must go first, so that the win signal meets
        // the record of this node.
        if (kit.Binder.HasBinding<DungeonDataManager>()) kit.Binder.Unbind<DungeonDataManager>();
        kit.Binder.Bind<DungeonDataManager>().ToValue(record).ToInject(false);
        // Binds the effect signal only when it is missing, because a test that listens to it has
        // bound it already and must keep its instance.
        if (!kit.Binder.HasBinding<PlayDungeonWinEffectSignal>()) kit.Binder.Bind<PlayDungeonWinEffectSignal>().ToSingleton();
        kit.Get<OnAltarWinSignal>().Dispatch();
    }

    [Fact]
    public void A_first_win_pays_both_lists_and_takes_the_keys_a_replay_pays_the_obtainable_list_only()
    {
        using var kit = new AltarKit();
        var shown = new List<FightResult>();
        kit.Binder.Bind<PlayDungeonWinEffectSignal>().ToSingleton();
        // Listening has to start before the first win. The singleton binding makes this the same
        // signal object that the win dispatches later.
        kit.Get<PlayDungeonWinEffectSignal>().AddListener(shown.Add);
        Win(kit, 1);
        var record = kit.Hero.AltarOfDarknessData.GetOrCreateProgress(Node(1));
        Assert.True(record.Status >= NodeStatus.OneStar && record.FirstRewardsClaimed());
        Assert.Equal(NodeStatus.Unlocked, kit.Hero.AltarOfDarknessData.GetOrCreateProgress(Node(2)).Status);
        // The 35 coins are 30 from the first-time list and 5 from the repeatable one. The replay
        // adds the 5 alone and gives 40, and the 10 diamonds are not paid again.
        Assert.Equal(35, AltarCoins.Balance(kit.Hero));
        Assert.Equal(10, kit.Hero.Diamond.Value.Value);
        // A win on node 1 takes two keys: 3 are left here and 1 after the replay. That last key is
        // too few for node 2 further down.
        Assert.Equal(3, (int)kit.Hero.AltarOfDarknessData.Keys.CurrentKeys());
        Assert.Equal((2, 1), (shown[0].firstTimeRewards.Count, shown[0].rewards.Count));
        Assert.Equal(["PlayerProgress_PassMapFirstTime", "PlayerProgress_PassMap", "PlayerProgress_WinNodeFirstTime"], Progress(kit));

        // Drops the events of the first win, so the next check sees those of the replay alone.
        kit.Events.Clear();
        Win(kit, 1);
        Assert.Equal((40, 10, 1), (AltarCoins.Balance(kit.Hero), kit.Hero.Diamond.Value.Value, (int)kit.Hero.AltarOfDarknessData.Keys.CurrentKeys()));
        Assert.Equal((0, 1), (shown[1].firstTimeRewards.Count, shown[1].rewards.Count));
        Assert.Equal(["PlayerProgress_PassMap"], Progress(kit));

        // Too few keys for the cost: the win stands, nothing is taken.
        Win(kit, 2);
        Assert.Equal(1, (int)kit.Hero.AltarOfDarknessData.Keys.CurrentKeys());
        Assert.True(kit.Hero.AltarOfDarknessData.GetOrCreateProgress(Node(2)).Status >= NodeStatus.OneStar);
    }

    /// <summary>Coins that cannot be added: their grant throws.</summary>
    public sealed class FailingCoinCmd : Kelvaron.Mvcs.Command
    {
        public override void Execute() => throw new InvalidOperationException("the coin ledger is gone");
    }

    [Fact]
    public void A_reward_that_fails_is_logged_and_skipped_the_win_completes_and_a_replay_pays_no_first_time_reward_again()
    {
        using var kit = new AltarKit();
        // The real coin command has to be unbound first, so that the signal runs the failing one
        // in its place.
        kit.Context.CommandBinder.Unbind<AddAltarCoinSignal>();
        kit.Context.CommandBinder.Bind<AddAltarCoinSignal>().To<FailingCoinCmd>();
        using var log = Kelvaron.Engine.Log.Capture();
        Win(kit, 1);
        Assert.Contains(log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception && e.Message.Contains("the coin ledger is gone", StringComparison.Ordinal));
        // The diamonds arrive although the coin grant threw, so one failing reward does not stop
        // the others in its list.
        Assert.Equal(10, kit.Hero.Diamond.Value.Value);
        Assert.True(kit.Hero.AltarOfDarknessData.GetOrCreateProgress(Node(1)).FirstRewardsClaimed());
        Assert.Equal(3, (int)kit.Hero.AltarOfDarknessData.Keys.CurrentKeys()); // the win went on to take its keys
        // The claimed mark was set despite the failure. The replay therefore skips the first-time
        // list and the diamonds stay at 10.
        Win(kit, 1);
        Assert.Equal(10, kit.Hero.Diamond.Value.Value);
    }

    [Fact]
    public void A_reward_that_resolves_to_nothing_is_skipped()
    {
        // Adds a first-time row for node 1 whose reward cannot be resolved. It must be passed over
        // without a logged exception and leave the usual totals of 35 coins and 10 diamonds.
        using var kit = new AltarKit(Tables(AltarJson(extraFirstTime: "\"x\": { \"mapId\": 301, \"nodeId\": 1, \"difficulty\": \"Normal\", \"rewardType\": \"Obscure\", \"value\": 999, \"quantity\": 1 }")));
        using var log = Kelvaron.Engine.Log.Capture();
        Win(kit, 1);
        Assert.DoesNotContain(log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception);
        Assert.Equal((35, 10), (AltarCoins.Balance(kit.Hero), kit.Hero.Diamond.Value.Value));
    }

    [Fact]
    public void A_node_without_first_time_rewards_is_marked_claimed_on_its_first_win()
    {
        using var kit = new AltarKit(Tables(AltarJson(noFirstTime: [1])));
        Win(kit, 1);
        // An empty first-time list still sets the claimed mark. The 5 coins come from the
        // repeatable list alone.
        Assert.True(kit.Hero.AltarOfDarknessData.GetOrCreateProgress(Node(1)).FirstRewardsClaimed());
        Assert.Equal(5, AltarCoins.Balance(kit.Hero));
    }

    // ---- the win screen's next ----

    [Theory]
    [InlineData(40, "REACHED_HIGHEST_ALTAR_NODE")]
    [InlineData(2, "CLEAR_NODE_TO_OPEN")]
    public void Next_without_an_open_node_leaves_why_for_the_main_scene(int won, string key)
    {
        var config = Tables(AltarJson(requires: new Dictionary<int, string> { [3] = "1_2_Hard" }));
        using var kit = new AltarKit(config);
        Clear(kit.Hero, config, won == 40 ? 2 : won);
        // Node 3 waits for a Hard stage here, so the case of node 40 gives nodes 3 to 40 their
        // star directly instead of winning them in order.
        if (won == 40) for (int n = 3; n <= 40; n++) kit.Hero.AltarOfDarknessData.GetOrCreateProgress(Node(n)).SetStatus(NodeStatus.OneStar);
        var actions = new AltarWinLayoutActions(Node(won), kit.Binder);
        Assert.False(actions.HasNext());
        // Next reports false like HasNext, but it also acts: it leaves the reason and the target
        // screen in GlobalData for the scene that comes after.
        Assert.False(actions.Next());
        var global = kit.Get<GlobalData>();
        // One text is a format that needs the name of the blocking stage, the other is complete as
        // it stands, so the expected value is built in two ways.
        var expected = key == "CLEAR_NODE_TO_OPEN"
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, KV.Core.Text.LocalizedTerms.CLEAR_NODE_TO_OPEN, KV.Flow.DungeonNames.NameOf(new DungeonId(1, 2, Difficulty.Hard)))
            : KV.Core.Text.LocalizedTerms.Resolve(key);
        Assert.Equal(expected, global.PendingTooltip);
        Assert.Equal(KV.ES.ScreenId.AltarOfDarkness, global.TargetScreen);
    }
}
