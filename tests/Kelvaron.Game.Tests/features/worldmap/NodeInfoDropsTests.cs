/*
 * Checks which rewards a node's information lists as possible drops and which quantity text goes
 * with each. With writes the given drops as reward rows of node 1-1 Normal into an otherwise
 * complete config, and AdventureInfo.Drops turns those rows into reward logics and a parallel list
 * of ranges. The limit of 10 passed to it is the number of views to fill.
 */
using System.Text;
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>What a node's information lists as its possible drops.</summary>
public sealed class NodeInfoDropsTests
{
    private static readonly DungeonId Node = new(1, 1, Difficulty.Normal);

    private static ConfigManager With(params (string Type, int Value)[] drops)
    {
        var rows = new StringBuilder();
        for (var i = 0; i < drops.Length; i++)
        {
            if (i > 0) rows.Append(',');
            // Rows are numbered from 1 in the order given. The varying number goes into value,
            // which the tests read back as the quantity; the row's own quantity stays 1.
            rows.Append($$"""
            "{{i + 1}}": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "rewardType": "{{drops[i].Type}}", "value": {{drops[i].Value}}, "quantity": 1, "dropChance": 0.5, "maxDrop": 1 }
            """);
        }
        // The two tables must be replaced before LoadReady reads them.
        var loader = ConfigFixtures.Complete();
        loader.Files["DungeonRewardConfig"] = "{ \"firstTimeRewards\": {}, \"completionRewards\": {}, \"obtainableRewards\": {" + rows + "}, \"obtainableRewardLevels\": {} }";
        // Defines id 1, which the RandomEquipment rows refer to through their value.
        loader.Files["RewardConfig"] = """
        { "equipmentInfos": { "1": { "id": 1, "name": "REWARD_EQUIPMENT_COMMON", "rarity": "Common", "typeRates": ["Weapon=50", "Helm=50"],
          "rarityRates": ["Common=100"], "gradeRates": ["I=100"], "visualIdRates": ["1=100"] } } }
        """;
        return ConfigFixtures.LoadReady(loader);
    }

    [Fact]
    public void Dust_shows_once_with_the_range_up_to_its_largest_quantity_and_a_single_fragment_reads_one()
    {
        var config = With(("Dust", 5), ("Gold", 50), ("Dust", 20), ("Fragment", 1));

        var (logics, ranges) = AdventureInfo.Drops(config, Node, 10);

        // Gold is left out, and the two dust rows of 5 and 20 become one entry with the larger
        // number.
        Assert.Equal([typeof(DustRewardLogic), typeof(FragmentRewardLogic)], logics.Select(l => l.GetType()));
        Assert.Equal(20, logics[0].Quantity());
        Assert.Equal(["1 ~ 20", "1"], ranges);
    }

    [Fact]
    public void Equipment_rows_fill_the_views_first_and_those_past_the_last_view_are_left_out()
    {
        // Twelve equipment rows are two more than the views, so neither the last two nor the dust
        // after them get a place.
        var rows = Enumerable.Repeat(("RandomEquipment", 1), 12).Append(("Dust", 30)).ToArray();

        var (logics, ranges) = AdventureInfo.Drops(With(rows), Node, 10);

        Assert.Equal(10, logics.Count);
        Assert.All(logics, l => Assert.IsType<RandomEquipmentRewardLogic>(l));
        // Equipment has no range text, but its entry is still there as null, so both lists keep
        // the same length.
        Assert.All(ranges, Assert.Null);
    }

    [Fact]
    public void A_node_without_drop_rows_lists_nothing() =>
        Assert.Empty(AdventureInfo.Drops(With(), Node, 10).Logics);
}
