using System.Security.Cryptography;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;

namespace Kelvaron.Game.Tests.Content;

/// <summary>
/// Every node of a map and difficulty is a fight of its own: no two of them play the same spawner file, by name or by
/// content. The secret missions are left out: they are practice grounds, where a mission is its goal (cast a move so
/// many times, parry, evade) and several goals are practised on one ground.
/// </summary>
public sealed class NodeFightTests
{
    private static string Resources => Path.Combine(AppContext.BaseDirectory, "Content", "Resources");

    [Theory]
    [InlineData(1)] // the adventure's maps
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(100)] // boss mode
    [InlineData(200)] // the tower
    [InlineData(301)] // the altar
    public void No_two_nodes_of_a_map_and_difficulty_share_a_spawner_file(int map)
    {
        var nodes = ShippedConfig.Manager.Get<DungeonConfig>().dungeons.Values.Where(n => n.mapId == map).ToList();
        Assert.NotEmpty(nodes);
        var missing = nodes.Where(n => !File.Exists(SpawnerPath(n))).Select(n => n.ToString()).ToList();
        Assert.True(missing is [], "Nodes whose spawner file is missing: " + string.Join(", ", missing));

        var shared = nodes
            .GroupBy(n => (n.difficulty, Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(SpawnerPath(n))))))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(n => $"{n} ({n.spawner})")))
            .ToList();
        Assert.True(shared is [], "Nodes that play the same fight:\n" + string.Join("\n", shared));
    }

    /// <summary>
    /// A file of its own that differs from another node's only in its monsters' levels is the same fight at other
    /// levels: no two nodes of a map and difficulty play files alike once every `monsterLevel` is taken out.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(100)]
    [InlineData(200)]
    [InlineData(301)]
    public void No_two_nodes_of_a_map_and_difficulty_differ_only_in_their_monsters_levels(int map)
    {
        var nodes = ShippedConfig.Manager.Get<DungeonConfig>().dungeons.Values.Where(n => n.mapId == map).ToList();
        Assert.NotEmpty(nodes);
        var alike = nodes
            .GroupBy(n => (n.difficulty, WithoutLevels(SpawnerPath(n))))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(n => $"{n} ({n.spawner})")))
            .ToList();
        Assert.True(alike is [], "Nodes that play the same fight at other levels:\n" + string.Join("\n", alike));
    }

    /// <summary>The spawner file's text with every monster level taken out.</summary>
    private static string WithoutLevels(string path)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        Strip(root);
        return root.ToJsonString();

        static void Strip(System.Text.Json.Nodes.JsonNode? node)
        {
            switch (node)
            {
                case System.Text.Json.Nodes.JsonObject o:
                    o.Remove("monsterLevel");
                    foreach (var (_, child) in o) Strip(child);
                    break;
                case System.Text.Json.Nodes.JsonArray a:
                    foreach (var child in a) Strip(child);
                    break;
            }
        }
    }

    /// <summary>
    /// The tower's floors climb a level a floor, so a file of its own is not yet a fight of its own: no two floors
    /// field the same kinds in the same numbers at the same places and moments, their levels aside.
    /// </summary>
    [Fact]
    public void No_two_tower_floors_field_the_same_monsters_at_the_same_places()
    {
        var floors = ShippedConfig.Manager.Get<DungeonConfig>().dungeons.Values.Where(n => n.mapId == 200).ToList();
        Assert.Equal(20, floors.Count);
        var shared = floors
            .GroupBy(n => Shape(SpawnerPath(n)))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(n => n.ToString())))
            .ToList();
        Assert.True(shared is [], "Floors that play the same fight at other levels:\n" + string.Join("\n", shared));
    }

    /// <summary>What stands where and when in a spawner file: every challenge's kind, count, place and trigger, in order.</summary>
    private static string Shape(string path)
    {
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var parts = new List<string>();
        foreach (var stage in file.RootElement.GetProperty("stages").EnumerateArray())
        {
            foreach (var wave in stage.GetProperty("waves").EnumerateArray())
            {
                parts.Add("wave " + wave.GetProperty("relativePosition").GetRawText());
                foreach (var challenge in wave.GetProperty("challenges").EnumerateArray())
                {
                    var spawn = challenge.GetProperty("spawn");
                    parts.Add(string.Join(" ", spawn.GetProperty("monsterId").GetString(), spawn.GetProperty("spawnCount").GetInt32(),
                        spawn.GetProperty("relativePosition").GetRawText(), challenge.GetProperty("trigger").GetRawText()));
                }
            }
        }
        return string.Join("\n", parts);
    }

    private static string SpawnerPath(DungeonConfig.Node node) =>
        Path.Combine(Resources, "Maps", "Map" + node.mapId, "Spawner", node.spawner + ".json");
}
