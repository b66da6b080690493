/*
 * Checks the boss mode's rules on configuration and player data built in memory, without booting a
 * game. Config writes the dungeon, constant, feature and boss tables as JSON into a fixture loader
 * and returns a loaded ConfigManager. PlayerWithAdventureCleared makes a hero on that manager with
 * chosen adventure stages marked one star, and each test then calls the table or logic class under
 * check. A test usually passes the same manager to the hero and the logic, so both read the same
 * rows. Expected values follow from BossTable and from the arguments given to Config, so a changed
 * row there can alter several tests at once.
 */
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;
using KV.Feature.BM;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.BossMode;

/// <summary>The boss mode's table, the opening of its nodes by wins, and its own rewards.</summary>
public sealed class BossModeRulesTests
{
    /// <summary>
    /// Map 100 is the boss map in BossTable and in the dungeon rows Config generates, so a test
    /// names a boss by its node number and gets Normal unless it says otherwise.
    /// </summary>
    private static DungeonId Boss(int node, Difficulty difficulty = Difficulty.Normal) => new(100, node, difficulty);

    /// <summary>Six Normal and one Hard boss node; node k needs adventure 1-k Normal (the Hard one 1-6 Hard); three shop unlock rows.</summary>
    private const string BossTable = """
        {
          "nodeInfos": {
            "1": { "difficulty": "Normal", "dungeonRequireToUnlock": "1_1_Normal", "mapId": 100, "nodeId": 1, "star2Require": 90, "star3Require": 60 },
            "2": { "difficulty": "Normal", "dungeonRequireToUnlock": "1_2_Normal", "mapId": 100, "nodeId": 2, "star2Require": 90, "star3Require": 60 },
            "3": { "difficulty": "Normal", "dungeonRequireToUnlock": "1_3_Normal", "mapId": 100, "nodeId": 3, "star2Require": 90, "star3Require": 60 },
            "4": { "difficulty": "Normal", "dungeonRequireToUnlock": "1_4_Normal", "mapId": 100, "nodeId": 4, "star2Require": 90, "star3Require": 60 },
            "5": { "difficulty": "Normal", "dungeonRequireToUnlock": "1_5_Normal", "mapId": 100, "nodeId": 5, "star2Require": 90, "star3Require": 60 },
            "6": { "difficulty": "Normal", "dungeonRequireToUnlock": "1_6_Normal", "mapId": 100, "nodeId": 6, "star2Require": 90, "star3Require": 60 },
            "7": { "difficulty": "Hard", "dungeonRequireToUnlock": "1_6_Hard", "mapId": 100, "nodeId": 1, "star2Require": 90, "star3Require": 60 }
          },
          "starRewards": {
            "1": { "mapId": 100, "nodeId": 1, "difficulty": "Normal", "star": 3, "order": 2, "rewardType": "Diamond", "value": 1, "quantity": 5 },
            "2": { "mapId": 100, "nodeId": 1, "difficulty": "Normal", "star": 3, "order": 1, "rewardType": "Gold", "value": 1, "quantity": 100 },
            "3": { "mapId": 100, "nodeId": 1, "difficulty": "Normal", "star": 3, "order": 3, "rewardType": "NoSuchReward", "value": 1, "quantity": 1 },
            "4": { "mapId": 100, "nodeId": 1, "difficulty": "Normal", "star": 2, "order": 1, "rewardType": "Gold", "value": 0, "quantity": 1 }
          },
          "refreshInfo": { "1": { "currency": "Diamond", "price": 20 } },
          "itemUnlockInfos": {
            "1": { "itemSheet": "sheetA", "nodeRequire": "NULL" },
            "2": { "itemSheet": "sheetB", "nodeRequire": "100_3_Normal" },
            "3": { "itemSheet": "sheetC", "nodeRequire": "1_2_Hard" }
          },
          "sheetA": {
            "1": { "productId": 1, "itemType": "Gold", "weight": 10, "currency": "BossToken", "price": 20, "quantity": 100, "value": 1 },
            "2": { "productId": 2, "itemType": "Dust", "weight": 0, "currency": "BossToken", "price": 20, "quantity": 100, "value": 1 }
          },
          "sheetB": { "1": { "productId": 3, "itemType": "Gold", "weight": 10, "currency": "BossToken", "price": 20, "quantity": 100, "value": 1 } },
          "sheetC": { "1": { "productId": 4, "itemType": "Gold", "weight": 10, "currency": "BossToken", "price": 20, "quantity": 100, "value": 1 } }
        }
        """;

    /// <summary>
    /// The defaults keep Hard and Hell closed but put the highest playable boss at 6 Hell, past
    /// every node in the table, so that ceiling blocks nothing until a test lowers it. A null
    /// firstSheet keeps the sheetA written in BossTable.
    /// </summary>
    private static ConfigManager Config(bool hardHell = false, string highestBoss = "100_6_Hell", string? firstSheet = null)
    {
        // Starts from a complete set of files and replaces four of them. The replacements must be
        // in place before LoadReady is given the loader at the end.
        var loader = ConfigFixtures.Complete();
        var rows = new List<string>();
        // Gives 24 rows: two difficulties, six nodes, and the adventure map 1 beside the boss map
        // 100. Hell has no dungeon row. Boss nodes 2 to 6 get a Hard dungeon here although
        // BossTable lists a Hard boss for node 1 alone.
        foreach (var difficulty in new[] { "Normal", "Hard" })
            for (int node = 1; node <= 6; node++)
            {
                // Doubled braces come out as single ones in an interpolated string, so node 2 on
                // Hard gives "1_2_Hard": { "mapId": 1, "nodeId": 2, ... }.
                rows.Add($"\"1_{node}_{difficulty}\": {{ \"mapId\": 1, \"nodeId\": {node}, \"difficulty\": \"{difficulty}\", \"entryCost\": 1, \"spawner\": \"{node}_{difficulty}\" }}");
                rows.Add($"\"100_{node}_{difficulty}\": {{ \"mapId\": 100, \"nodeId\": {node}, \"difficulty\": \"{difficulty}\", \"entryCost\": 1, \"spawner\": \"{node}_{difficulty}\" }}");
            }
        loader.Files["DungeonConfig"] = "{ \"dungeons\": {" + string.Join(",", rows) + "} }";
        loader.Files["GameConfigConstant"] = $$"""{ "constant": { "mapUnlockWhenInit": "1_1_Normal", "highestAdventureMapPlayable": "1_6_Hard", "highestBossMapPlayable": "{{highestBoss}}" } }""";
        // With two dollar signs a value needs two braces, which leaves single braces as plain
        // JSON. The flag is spelled out by hand because C# would print a bool as True, which JSON
        // does not accept.
        loader.Files["FeatureUnlockConfig"] = $$"""
        { "features": {
          "4": { "featureName": "HardHellMode", "enable": {{(hardHell ? "true" : "false")}}, "dungeonRequire": "NULL" },
          "5": { "featureName": "BossMode", "enable": true, "dungeonRequire": "NULL" } } }
        """;
        loader.Files["BossModeConfig"] = firstSheet is null ? BossTable : ReplaceFirstSheet(firstSheet);
        return ConfigFixtures.LoadReady(loader);
    }

    private static string ReplaceFirstSheet(string sheet)
    {
        // Parses the constant anew on each call and changes that copy, so one test's sheet does
        // not reach another. sheetA is the sheet whose requirement is "NULL", the one shown to a
        // player at the very start.
        var table = System.Text.Json.Nodes.JsonNode.Parse(BossTable)!;
        table["sheetA"] = System.Text.Json.Nodes.JsonNode.Parse(sheet);
        return table.ToJsonString();
    }

    /// <summary>A sheet of <paramref name="tokens"/> products sold for boss tokens and <paramref name="videos"/> for video coins.</summary>
    private static string Sheet(int tokens, int videos) =>
        "{" + string.Join(",", Enumerable.Range(1, tokens + videos).Select(i =>
            $"\"{i}\": {{ \"productId\": {i}, \"itemType\": \"Gold\", \"weight\": 10, \"currency\": \"{(i > tokens ? "VideoCoin" : "BossToken")}\", \"price\": 5, \"quantity\": {i}, \"value\": 1 }}")) + "}";

    /// <summary>
    /// The first row is the sole one that makes an entry. The others each spoil one thing: an
    /// unknown name, "Undefined", a value of 0, a quantity of 0, or no name at all.
    /// </summary>
    [Theory]
    [InlineData("Gold", 1, 100, true)]
    [InlineData("NoSuchReward", 1, 1, false)]
    [InlineData("Undefined", 1, 1, false)]
    [InlineData("Gold", 0, 1, false)]
    [InlineData("Gold", 1, 0, false)]
    [InlineData(null, 1, 1, false)]
    public void A_reward_entry_reads_its_kind_and_is_none_for_an_unknown_kind_or_a_value_or_quantity_below_one(string? kind, int value, int quantity, bool made)
    {
        // A bad row comes back as null, not as an exception, so a caller has to test for null
        // before using the entry.
        var entry = RewardEntry.Read(kind, value, quantity);
        Assert.Equal(made, entry is not null);
        // Compares contents, not references, so RewardEntry must keep its equality by value. The
        // kind is fixed to Gold here, so a new row that expects an entry must be a Gold one.
        if (made) Assert.Equal(new RewardEntry(RewardKind.Gold, value, quantity), entry);
    }

    [Theory]
    [InlineData(9, 0, 8)] // no video product: eight drawn from the sheet
    [InlineData(9, 2, 8)] // a video product first, then seven from the whole sheet
    [InlineData(2, 1, 4)] // a small sheet: its video product first, then all three
    public void A_shop_refresh_puts_one_video_coin_product_first_when_the_sheet_sells_any(int tokens, int videos, int offered)
    {
        // Sheet numbers its products from 1 with the token ones first: for 9 and 2, products 1 to
        // 9 cost boss tokens and 10 and 11 cost video coins.
        var config = Config(firstSheet: Sheet(tokens, videos));
        var hero = PlayerWithAdventureCleared(config, "1_1_Normal");
        var logic = new BossShopItemLogic(hero, config);
        // Twenty seeds check the rule over different draws, and seeding before each refresh makes
        // a failing draw repeatable. The same logic object is refreshed every time, yet the count
        // stays at the expected number, so a refresh must replace the old offer and not add to it.
        for (int seed = 0; seed < 20; seed++)
        {
            Kelvaron.Engine.GameRandom.InitState(seed);
            logic.GenerateItems(hero, config);
            var offer = logic.ShopItemDatas;
            Assert.Equal(offered, offer.Count);
            Assert.Equal(videos > 0, offer[0].PriceType == ResourceType.VideoCoin);
            // Leaves out the leading video product before counting distinct ids, because the later
            // draw covers the whole sheet and may bring that product again. With 2 token and 1
            // video product the offer is product 3, then 1, 2 and 3 in some order: four items, of
            // which the last three are distinct.
            Assert.Equal(offered - (videos > 0 ? 1 : 0), offer.Skip(videos > 0 ? 1 : 0).Cast<BossShopItem>().Select(i => i.ProductId).Distinct().Count());
        }
    }

    /// <summary>
    /// Writes the status straight into the adventure progress instead of playing a win. A stage can
    /// therefore be cleared without the ones before it, as the test for the sixth boss does with
    /// 1-6 Hard.
    /// </summary>
    private static MainCharacterData PlayerWithAdventureCleared(ConfigManager config, params string[] cleared)
    {
        var hero = new MainCharacterData(1, 1, 1000, config);
        foreach (var stage in cleared) hero.AdventureModeData.GetProgress(new DungeonId(stage)).Status = NodeStatus.OneStar;
        return hero;
    }

    /// <summary>
    /// The sheet chosen is that of the highest requirement not beyond the given stage. 1-1 Hard
    /// passes boss 3 Normal but not 1-2 Hard, so it gets sheetB: difficulty weighs more than the
    /// map number, or map 100 would outrank map 1.
    /// </summary>
    [Theory]
    [InlineData("1_1_Normal", "sheetA")] // "NULL" counts as 1-0 Normal: every real stage reaches it
    [InlineData("100_2_Normal", "sheetA")]
    [InlineData("100_3_Normal", "sheetB")]
    [InlineData("1_1_Hard", "sheetB")] // a Hard stage lies beyond every Normal one
    [InlineData("1_2_Hard", "sheetC")]
    public void The_shop_shows_the_sheet_of_the_highest_requirement_reached(string stage, string sheet)
    {
        Assert.Equal(sheet, Config().Get<BossModeConfig>().GetUnlockInfo(new DungeonId(stage))!.GetItemSheet());
    }

    [Fact]
    public void Star_rewards_come_by_their_order_without_rows_that_give_nothing_and_sheets_keep_only_weighted_products()
    {
        var table = Config().Get<BossModeConfig>();
        // The rows for three stars stand in the table as Diamond with order 2, Gold with order 1
        // and an unknown kind with order 3. Sorting puts Gold first, and the unknown kind drops
        // out.
        Assert.Equal(["Gold", "Diamond"], table.GetStarRewards(Boss(1), 3).Select(r => r.rewardType));
        Assert.Empty(table.GetStarRewards(Boss(1), 2)); // value 0
        // Boss 2 has no reward rows, and the answer is an empty sequence, not null.
        Assert.Empty(table.GetStarRewards(Boss(2), 3));
        // Product 2 has weight 0 and is dropped when the sheet is read, so product 1 alone
        // remains.
        Assert.Equal([1], table.GetSheet("sheetA").Select(p => p.productId));
        Assert.Empty(table.GetSheet("starRewards")); // read as a sheet, but its rows carry no weight
        // The table holds thresholds for two and three stars, 90 and 60. Asking for one star gives
        // -1, the mark for no requirement.
        Assert.Equal([-1, 90, 60], Enumerable.Range(1, 3).Select(s => table.FindNode(Boss(1))!.GetStarRequirement(s)));
    }

    /// <summary>
    /// Both 0 and 4 lie outside the star range and must change nothing: boss 1 stays Unlocked and
    /// boss 2 stays Lock. The values 1 and 3 are the two ends of the valid range.
    /// </summary>
    [Theory]
    [InlineData(0, NodeStatus.Unlocked, NodeStatus.Lock)]
    [InlineData(4, NodeStatus.Unlocked, NodeStatus.Lock)]
    [InlineData(1, NodeStatus.OneStar, NodeStatus.Unlocked)]
    [InlineData(3, NodeStatus.ThreeStar, NodeStatus.Unlocked)]
    public void A_win_raises_the_nodes_stars_and_opens_the_next_boss_only_with_one_to_three_stars(int stars, NodeStatus won, NodeStatus next)
    {
        var config = Config();
        // Boss 2 requires adventure 1-2 Normal. With that stage cleared beforehand, the star count
        // is what decides whether the boss opens.
        var hero = PlayerWithAdventureCleared(config, "1_1_Normal", "1_2_Normal");
        hero.BossModeData.GetOrCreateProgress(Boss(1)).Status = NodeStatus.Unlocked;
        new BossModeLogic().UpdateNodeProgress(Boss(1), hero, config, stars, out var opened);
        Assert.Equal(won, hero.BossModeData.GetOrCreateProgress(Boss(1)).Status);
        Assert.Equal(next, hero.BossModeData.GetOrCreateProgress(Boss(2)).Status);
        // The out value names the boss that this win opened and is null when none was, so a caller
        // can tell the two cases apart without comparing progress.
        Assert.Equal(next == NodeStatus.Unlocked ? Boss(2) : null, opened);
    }

    [Fact]
    public void A_second_weaker_win_keeps_the_better_stars_and_still_opens_the_next_boss()
    {
        var config = Config();
        var hero = PlayerWithAdventureCleared(config, "1_1_Normal", "1_2_Normal");
        var logic = new BossModeLogic();
        hero.BossModeData.GetOrCreateProgress(Boss(1)).Status = NodeStatus.ThreeStar;
        // The three stars were set directly, so boss 2 is still closed at this point. A one star
        // win must leave the three stars alone and still run the opening step: opening hangs on
        // the win, not on whether the stars went up.
        logic.UpdateNodeProgress(Boss(1), hero, config, 1, out _);
        Assert.Equal(NodeStatus.ThreeStar, hero.BossModeData.GetOrCreateProgress(Boss(1)).Status);
        Assert.Equal(NodeStatus.Unlocked, hero.BossModeData.GetOrCreateProgress(Boss(2)).Status);
    }

    /// <summary>
    /// The second row meets all conditions, and each of the others breaks one of them. After boss 6
    /// Normal the candidate is boss 1 Hard, whose table row asks for adventure 1-6 Hard. In the
    /// last row that candidate lies past a ceiling of boss 6 Normal, although its node number is
    /// lower.
    /// </summary>
    [Theory]
    [InlineData(false, "1_6_Hard", "100_6_Hell", null)] // hard and hell closed
    [InlineData(true, "1_6_Hard", "100_6_Hell", "100_1_Hard")]
    [InlineData(true, null, "100_6_Hell", null)] // the Hard boss's adventure stage is not cleared
    [InlineData(true, "1_6_Hard", "100_6_Normal", null)] // beyond the highest playable boss
    public void After_the_sixth_boss_the_next_difficulty_opens_only_when_every_condition_holds(bool hardHell, string? cleared, string highest, string? expected)
    {
        var config = Config(hardHell, highest);
        var hero = PlayerWithAdventureCleared(config, cleared is null ? [] : [cleared]);
        new BossModeLogic().GetNextDungeonCanUnlock(Boss(6), hero, config, out var next);
        Assert.Equal(expected, next?.Text);
    }

    [Fact]
    public void A_locked_boss_names_the_adventure_stage_to_clear_or_says_it_is_locked_once_that_stage_is_cleared()
    {
        var config = Config();
        var hero = PlayerWithAdventureCleared(config, "1_1_Normal");
        // Boss 2 asks for adventure 1-2 Normal and this hero has cleared 1-1 alone, so the text
        // names the missing stage. The expected text is put together from the same term and name
        // lookup, which keeps the test independent of their wording.
        var toClear = BossModeNodeView.LockedText(Boss(2), hero, config);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, KV.Core.Text.LocalizedTerms.CLEAR_NODE_TO_OPEN, KV.Flow.DungeonNames.NameOf(new DungeonId(1, 2, Difficulty.Normal))), toClear);
        hero.AdventureModeData.GetProgress(new DungeonId(1, 2, Difficulty.Normal)).Status = NodeStatus.OneStar;
        // Setting the adventure status does not open the boss by itself, so the node is still
        // locked. With no stage left to name, the general text takes over.
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("CLICK_NODE_LOCK"), BossModeNodeView.LockedText(Boss(2), hero, config));
        // Boss 1 on Hell lies past a ceiling of boss 6 Hard, which gives a third text. The ceiling
        // comes from the manager passed to LockedText, not from the one the hero was made with.
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE"), BossModeNodeView.LockedText(Boss(1, Difficulty.Hell), hero, Config(highestBoss: "100_6_Hard")));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 2)] // a negative reward takes nothing away: its absolute value is added, as an altar key reward's is
    public void A_boss_key_reward_adds_its_absolute_amount_past_the_cap(int amount, int added)
    {
        var config = Config();
        var hero = new MainCharacterData(1, 1, 1000, config);
        // Read beforehand so that the check is on the gain and holds for any number of keys a new
        // hero starts with.
        var before = hero.BossKeys.CurrentKeys();
        new BossKeyRewardLogic(amount).AddRewardToInventory(hero, RewardSource.BossCompletion, new Kelvaron.Mvcs.InjectionBinder());
        Assert.Equal(before + added, hero.BossKeys.CurrentKeys());
    }

    /// <summary>
    /// The mark depends on the balance before the gain. Adding 0 leaves balance and mark alone, 15
    /// on a balance of 0 sets the mark, and 5 on a balance of 15 does not, for a total of 20.
    /// </summary>
    [Fact]
    public void Boss_tokens_arriving_on_an_empty_balance_are_marked_new_and_nothing_below_one_is_added()
    {
        var hero = new MainCharacterData(1, 1, 1000, Config());
        BossModeTokens.Add(hero, 0, RewardSource.BossCompletion);
        Assert.False(hero.BossModeData.NewTokens());
        BossModeTokens.Add(hero, 15, RewardSource.BossCompletion);
        Assert.True(hero.BossModeData.NewTokens());
        // Without this the mark left by the first 15 tokens would still stand, and the next check
        // could not show that the second gain sets none.
        hero.BossModeData.ClearNewTokens();
        BossModeTokens.Add(hero, 5, RewardSource.BossFirstTime);
        Assert.False(hero.BossModeData.NewTokens());
        Assert.Equal(20, BossModeTokens.Count(hero));
        // Each gain is kept under its source in the boss mode's own ledger.
        Assert.Equal([15, 5], new[] { RewardSource.BossCompletion, RewardSource.BossFirstTime }.Select(r => (int)hero.BossModeData.TokenLedger.GetAdded(r)));
        // Rewards of 2 and 3 keys count as the same info, so with false as the second argument the
        // amount plays no part in the comparison.
        Assert.True(new BossKeyRewardLogic(2).IsSameInfo(new BossKeyRewardLogic(3), false));
        Assert.Equal("1,000", new BossTokenRewardLogic(1000).RewardVisualInfo(hero, Config()).BottomCenterText());
    }

    [Fact]
    public void An_offer_draws_each_product_at_most_once_and_a_weightless_one_only_after_every_weighted_one()
    {
        var products = new[] { ("a", 5), ("none", 0), ("b", 1), ("c", 3) };
        // One generator runs through all fifty rounds, so the rounds draw differently while the
        // whole test stays repeatable.
        var random = new System.Random(7);
        for (int run = 0; run < 50; run++)
        {
            // Asking for 10 out of 4 products gives all four and no repeats. Weight 0 does not
            // remove a product, it puts it last, so asking for 3 returns a, b and c in some order.
            var all = KV.Feature.MS.ShopOffer.PickProducts(products, p => p.Item2, 10, random.Next);
            Assert.Equal(4, all.Distinct().Count());
            Assert.Equal("none", all[^1].Item1);
            Assert.DoesNotContain(KV.Feature.MS.ShopOffer.PickProducts(products, p => p.Item2, 3, random.Next), p => p.Item1 == "none");
        }
        // Every call makes its own generator with seed 42. Equal results show that the draw takes
        // its chance from the function passed in and keeps nothing between calls.
        var seeded = () => KV.Feature.MS.ShopOffer.PickProducts(products, p => p.Item2, 2, new System.Random(42).Next);
        Assert.Equal(seeded(), seeded());
    }
}
