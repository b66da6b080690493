/*
 * Builds the tests' config tables as JSON text and loads them without the shipped data. Config
 * starts from the complete set of ConfigFixtures, replaces four tables and loads the result, which
 * NewPlayer then needs to create a player.
 */
using System.Text;
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>A campaign of three maps of twenty nodes in Normal and Hard, two side nodes on 2-3, and the key tables.</summary>
public static class WorldMapFixtures
{
    /// <summary>
    /// The extra text goes in raw after the last row, so it must start with its own comma.
    /// </summary>
    public static string Dungeons(string extra = "")
    {
        var sb = new StringBuilder("{ \"dungeons\": {");
        var first = true;
        void Add(int map, int node, string difficulty, int cost = 1)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append($"\"{map}_{node}_{difficulty}\": {{ \"mapId\": {map}, \"nodeId\": {node}, \"difficulty\": \"{difficulty}\", \"entryCost\": {cost}, \"spawner\": \"{node}_{difficulty}\" }}");
        }
        // Gives 2 × 3 × 20 = 120 rows; node 5 of each map costs 6 to enter, the others 1.
        foreach (var difficulty in new[] { "Normal", "Hard" })
            for (int map = 1; map <= 3; map++)
                for (int node = 1; node <= 20; node++) Add(map, node, difficulty, node == 5 ? 6 : 1);
        Add(2, 301, "Normal");
        Add(2, 302, "Normal");
        // Floors 7 and 8 are neighbours, while 20 has no row after it.
        Add(200, 7, "Normal");
        Add(200, 8, "Normal");
        Add(200, 20, "Normal");
        sb.Append(extra).Append("} }");
        return sb.ToString();
    }

    public static ConfigManager Config(string start = "1_1_Normal", string last = "3_20_Hard", bool hardHell = true, string hardHellRequire = "NULL")
    {
        var loader = ConfigFixtures.Complete();
        loader.Files["DungeonConfig"] = Dungeons();
        loader.Files["GameConfigConstant"] = $$"""{ "constant": { "mapUnlockWhenInit": "{{start}}", "highestAdventureMapPlayable": "{{last}}" } }""";
        // The switch is written out by hand because C# would print a bool as True, which is not
        // valid JSON.
        loader.Files["FeatureUnlockConfig"] = $$"""
        { "features": { "4": { "featureName": "HardHellMode", "enable": {{(hardHell ? "true" : "false")}}, "dungeonRequire": "{{hardHellRequire}}" } } }
        """;
        loader.Files["KeyConfig"] = """
        {
          "keys": { "1": { "keyType": "Adventure", "max": 30, "intervalInSeconds": 360 } },
          "purchaseInfos": { "1": { "keyType": "Adventure", "maxPurchasePerDay": 5, "packPrice": 50, "packValue": 5 } }
        }
        """;
        return ConfigFixtures.LoadReady(loader);
    }

    public static MainCharacterData NewPlayer(ConfigManager config) => new(1, 1, 1000, config);
}
