/*
 * Feeds small JSON texts through the imported Read helper and checks what the dungeon, reward,
 * workshop and key tables answer. The texts hold duplicates, gaps, wrong names and zero weights,
 * so each expected result shows a rule of lookup, order or fallback. Some lookups go by the row
 * key and others by fields inside the row, and the tests keep the two apart. Problems either fail
 * the whole read with an exception or are logged and replaced by a default, depending on the table
 * and field.
 */
using Kelvaron.Engine;
using KV.Config;
using static Kelvaron.Game.Tests.Config.ConfigFixtures;

namespace Kelvaron.Game.Tests.Config;

public class DungeonAndRewardTablesTests
{
    /// <summary>
    /// Rows a and d describe the same stage and differ in power, which shows which one a lookup
    /// takes. Nodes 99, 100 and 101 lie around the border for special nodes, and only the last row
    /// has its stage text as key.
    /// </summary>
    private const string Dungeons = """
        {
          "dungeons": {
            "a": { "mapId": 3, "nodeId": 2, "difficulty": "Normal", "power": 1 },
            "b": { "mapId": 2, "nodeId": 2, "difficulty": "Hard" },
            "c": { "mapId": 2, "nodeId": 1, "difficulty": "Normal" },
            "d": { "mapId": 3, "nodeId": 2, "difficulty": "Normal", "power": 2 },
            "e": { "mapId": 100, "nodeId": 2, "difficulty": "Hard" },
            "f": { "mapId": 100, "nodeId": 1, "difficulty": "Normal" },
            "g": { "mapId": 2, "nodeId": 99, "difficulty": "Normal" },
            "h": { "mapId": 2, "nodeId": 100, "difficulty": "Normal" },
            "2_101_Normal": { "mapId": 2, "nodeId": 101, "difficulty": "Normal" }
          }
        }
        """;

    [Fact]
    public void Nodes_sort_by_map_then_difficulty_then_node_and_boss_mode_by_difficulty_first()
    {
        var config = Read<DungeonConfig>(Dungeons);

        // Each text reads difficulty, map, node. Nodes are ordered as numbers, since as text 100
        // would come before 99, and on map 2 every Normal node precedes the Hard one although Hard
        // comes earlier in the file.
        Assert.Equal(["Normal_2_1", "Normal_2_99", "Normal_2_100", "Normal_2_101", "Hard_2_2", "Normal_3_2", "Normal_3_2", "Normal_100_1", "Hard_100_2"],
            config.GetSortedNodes().Select(n => n.ToString()));
        Assert.Equal([1, 99, 100, 101], config.GetMapNodes(2, Difficulty.Normal).Select(n => n.nodeId));
    }

    [Fact]
    public void FindNode_returns_the_first_match_in_file_order_or_null()
    {
        var config = Read<DungeonConfig>(Dungeons);

        // The search compares the fields and not the row key, so it meets row a before row d and
        // returns power 1.
        Assert.Equal(1, config.FindNode(3, 2, Difficulty.Normal)!.power);
        Assert.Equal(1, config.FindNode(new DungeonId("3_2_Normal"))!.power);
        Assert.Null(config.FindNode(3, 2, Difficulty.Hell));
    }

    [Fact]
    public void Special_nodes_are_those_from_node_one_hundred()
    {
        var config = Read<DungeonConfig>(Dungeons);

        Assert.True(config.IsSpecialNode(new DungeonId("2_101_Normal")));
        Assert.False(config.IsSpecialNode(new DungeonId("2_99_Normal")));
        // Keyed by the row key, which is the stage text in real data.
        Assert.Equal([100, 101], config.GetSpecialNodes(2, Difficulty.Normal).Select(n => n.nodeId));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(300)]
    public void A_map_without_a_mode_fails_the_node_order(int map)
    {
        // The exception comes out of Read itself, so the order is worked out while loading and one
        // map without a mode fails the whole file. In this raw string double braces insert the map
        // number and single ones are plain JSON.
        var error = Assert.Throws<InvalidOperationException>(() =>
            Read<DungeonConfig>($$"""{ "dungeons": { "x": { "mapId": {{map}}, "difficulty": "Normal" }, "y": { "mapId": 1, "difficulty": "Normal" } } }"""));
        Assert.Equal("Not found mode logic for map " + map, error.Message);
    }

    [Fact]
    public void A_node_difficulty_that_is_no_name_fails_loading()
    {
        // This is stricter than the reward tables, where a wrong difficulty is only logged and
        // counts as Normal. ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() =>
            Read<DungeonConfig>("""{ "dungeons": { "x": { "mapId": 1, "difficulty": "Easy" }, "y": { "mapId": 1, "difficulty": "Normal" } } }"""));
    }

    /// <summary>
    /// The second first-time row has quantity 0, the third a difficulty in the wrong case, and two
    /// completion rows share one stage.
    /// </summary>
    private const string Rewards = """
        {
          "firstTimeRewards": {
            "1": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "rewardType": "Gold", "value": 50, "quantity": 3 },
            "2": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "rewardType": "Diamond", "value": 5, "quantity": 0 },
            "3": { "mapId": 1, "nodeId": 1, "difficulty": "hard", "rewardType": "Dust", "value": 2, "quantity": 1, "minLevel": 2, "maxLevel": 4 }
          },
          "completionRewards": {
            "1": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "rewardType": "Diamond", "value": 5, "quantity": 2, "gold": 300, "exp": 10 },
            "2": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "gold": 999 }
          },
          "obtainableRewards": {
            "1": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "rewardType": "RandomEquipment", "value": 1, "quantity": 1, "dropChance": 0.25, "maxDrop": 2 }
          },
          "obtainableRewardLevels": {
            "1_1_Normal": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "minLevel": 3, "maxLevel": 3 }
          }
        }
        """;

    [Fact]
    public void Stage_lookups_group_rows_and_drop_empty_ones()
    {
        using var log = Log.Capture();
        var config = Read<DungeonRewardConfig>(Rewards);
        var stage = new DungeonId(1, 1, Difficulty.Normal);

        // The wrong-case difficulty counts as Normal, with an error in the log.
        Assert.Contains(log.Errors, e => e.Message.Contains("'hard'", StringComparison.Ordinal));
        // Diamond is dropped for its quantity of 0, and Dust appears because its "hard" was read
        // as Normal.
        Assert.Equal(["Gold", "Dust"], config.GetFirstTimeRewards(stage).Select(r => r.rewardType));
        // The first completion row in file order wins, so the 999 of the second is not seen.
        Assert.Equal(300, config.GetCompletionReward(stage)!.gold);
        Assert.Equal(0.25, Assert.Single(config.GetObtainableRewards(stage)).dropChance);
        Assert.Equal(3, config.GetObtainableRewardLevel(stage)!.maxLevel);
        // Three first-time, one obtainable and two completion rows make 6. The row with quantity 0
        // is included here, the level rows are not, and the order of kinds differs from that of
        // the file.
        Assert.Equal(6, config.GetAllRewards().Count);
        Assert.Equal(["First Time", "First Time", "First Time", "Obtainable", "Completion", "Completion"], config.GetAllRewards().Select(r => r.KindName));

        // A stage without rows gives empty lists from the list lookups and null from the single
        // ones.
        var empty = new DungeonId(1, 2, Difficulty.Normal);
        Assert.Empty(config.GetFirstTimeRewards(empty));
        Assert.Empty(config.GetObtainableRewards(empty));
        Assert.Null(config.GetCompletionReward(empty));
        Assert.Null(config.GetObtainableRewardLevel(empty));
    }

    [Fact]
    public void Reward_sections_index_by_row_key_and_parse_their_rates()
    {
        var config = Read<RewardConfig>("""
            {
              "equipmentInfos": {
                "7": { "id": 99, "typeRates": ["Ring=10", "Weapon=0", "Helm=5", "Bogus=3"], "gradeRates": ["III=1", "I=4"] },
                "07": { "id": 98 }
              },
              "selectionInfos": {
                "a": { "id": 12, "rewardType": "Gold" }, "b": { "id": 13 }, "c": { "id": 12 }, "d": { "id": 12 }
              }
            }
            """);

        // The lookup uses the row key read as a number and ignores the id field. "7" and "07" both
        // read as 7, and the first in the file wins.
        var equipment = config.GetEquipmentReward(7)!;
        Assert.Equal(99, equipment.id);
        Assert.Null(config.GetEquipmentReward(99));
        // Weapon goes for its weight of 0 and Bogus because it names no type; the rest keep the
        // file's order, while EquipmentTypes below returns its own.
        Assert.Equal(["Ring=10", "Helm=5"], equipment.TypeRates().Select(r => r.ToString()));
        Assert.Equal([EquipmentType.Helm, EquipmentType.Ring], equipment.EquipmentTypes());
        Assert.Equal([(EquipmentGrade.Three, 1), (EquipmentGrade.One, 4)], equipment.GradeRates().Select(r => (r.Key, r.Weight)));
        // Selections work the other way round: several rows share an id field, and the row key
        // plays no part.
        Assert.Equal(3, config.GetSelectionOptions(12).Count);
        Assert.Single(config.GetSelectionOptions(13));
        Assert.Empty(config.GetSelectionOptions(14));

        // Building a row from parsed rates writes them back as texts, so reading the copy gives
        // the same keys and weights.
        var copy = new EquipmentRewardInfo(equipment.TypeRates(), equipment.RarityRates(), equipment.GradeRates(), equipment.VisualIdRates());
        Assert.Equal(["III=1", "I=4"], copy.gradeRates);
        Assert.Equal(equipment.TypeRates().Select(r => (r.Key, r.Weight)), copy.TypeRates().Select(r => (r.Key, r.Weight)));
    }

    [Fact]
    public void A_reward_row_key_that_is_no_number_fails_the_file() =>
        Assert.Throws<FormatException>(() => Read<RewardConfig>("""{ "gemInfos": { "first": { "id": 1 } } }"""));

    /// <summary>
    /// Apart from the constant and itemUnlockInfos sections, each top-level name is an item sheet
    /// that an unlock tier can refer to. The third tier names a sheet that does not exist.
    /// </summary>
    private const string Workshop = """
        {
          "constant": { "1": { "refresh": 3 } },
          "itemUnlockInfos": {
            "1": { "itemSheet": "basic", "nodeRequire": "NULL" },
            "2": { "itemSheet": "advanced", "nodeRequire": "1_5_Normal" },
            "3": { "itemSheet": "missing", "nodeRequire": "1_3_Hard" }
          },
          "basic": {
            "1": { "productId": 1, "itemType": "Gold", "weight": 10, "currency": "Diamond", "price": 5, "quantity": 1, "value": 100, "unknown": "x" },
            "2": { "productId": 2, "itemType": "Gold", "weight": 0 }
          },
          "advanced": { "1": { "productId": 3, "itemType": "Bogus", "weight": 1, "currency": "Bogus" } }
        }
        """;

    [Fact]
    public void Item_sheets_keep_positive_weights_and_unlock_by_progress()
    {
        using var log = Log.Capture();
        var workshop = Read<WorkshopConfig>(Workshop);

        var basic = workshop.GetSheet("basic");
        // The second row is dropped for its weight of 0, and the unknown property of the first
        // does no harm. MaxPurchase is 1 below although the row does not give it.
        var product = Assert.Single(basic);
        Assert.Equal((RewardKind.Gold, 100, 1, 1, 10, 1), (product.ParsedItemType(), product.Value(), product.Quantity(), product.ProductId(), product.Weight(), product.MaxPurchase()));
        Assert.Equal((CurrencyType.Diamond, 5.0), (product.Price().Currency, product.Price().Amount));
        Assert.Empty(workshop.GetSheet("nothing"));
        Assert.False(workshop.GetSheet("constant").Count > 0);

        // The tier in force is the last one whose stage the progress has reached. "NULL" asks for
        // nothing, 1_5_Normal meets the second tier exactly, and 1_3_Hard reaches the third, whose
        // missing sheet yields no products instead of an error.
        Assert.Equal("basic", workshop.GetCurrentUnlockInfo(new DungeonId(1, 1, Difficulty.Normal))!.itemSheet);
        Assert.Equal("advanced", workshop.GetCurrentUnlockInfo(new DungeonId(1, 5, Difficulty.Normal))!.itemSheet);
        Assert.Empty(workshop.GetUnlockedProducts(new DungeonId(1, 3, Difficulty.Hard)));
        Assert.Equal(3, workshop.AllUnlockInfos().Count);

        var bogus = Assert.Single(workshop.GetSheet("advanced"));
        Assert.Equal((RewardKind.Undefined, CurrencyType.Gold), (bogus.ParsedItemType(), bogus.ParsedCurrency()));
        // One error for the item type and one for the currency; nothing else in the text is
        // logged.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void A_sheet_row_of_the_wrong_kind_fails_the_file() =>
        Assert.Throws<FormatException>(() => Read<WorkshopConfig>("""{ "basic": { "1": { "productId": "one" } } }"""));

    [Fact]
    public void No_unlock_tiers_give_no_products()
    {
        var workshop = Read<WorkshopConfig>("{}");
        // An empty object still loads, and callers must expect a null tier.
        Assert.Null(workshop.GetCurrentUnlockInfo(new DungeonId(1, 1, Difficulty.Normal)));
        Assert.Empty(workshop.GetUnlockedProducts(new DungeonId(1, 1, Difficulty.Normal)));
    }

    [Fact]
    public void Key_rows_are_found_by_their_type_first_in_file_order()
    {
        using var log = Log.Capture();
        var keys = Read<KeyConfig>("""
            {
              "keys": {
                "1": { "keyType": "Adventur", "max": 1, "intervalInSeconds": 10 },
                "2": { "keyType": "Tower", "max": 2, "intervalInSeconds": 0 },
                "3": { "keyType": "Tower", "max": 3, "intervalInSeconds": 0 }
              },
              "purchaseInfos": { "1": { "keyType": "Boss", "packValue": 4 } }
            }
            """);

        // Two rows have this type and the first wins. Below, the misspelt "Adventur" is found as
        // Adventure because an unknown name falls back to the zero value.
        Assert.Equal(2, keys.GetKeyInfo(KeyType.Tower)!.max);
        Assert.Equal(1, keys.GetKeyInfo(KeyType.Adventure)!.max);
        Assert.Null(keys.GetKeyInfo(KeyType.Altar));
        Assert.Equal(4, keys.GetPurchaseInfo(KeyType.Boss)!.packValue);
        // This row lacks intervalInSeconds, which the rows above give even when it is 0, and so
        // fails the whole read.
        Assert.Throws<FormatException>(() => Read<KeyConfig>("""{ "keys": { "1": { "keyType": "Tower", "max": 2 } } }"""));
    }
}
