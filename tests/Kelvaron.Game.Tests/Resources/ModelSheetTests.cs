using System.Text.Json;
using KV.Content.Characters;
using KV.Dev;

namespace Kelvaron.Game.Tests.Resources;

/// <summary>The model sheet's layout: every shipped character on every stage the game's nodes fight on.</summary>
public sealed class ModelSheetTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    [Fact]
    public void Every_shipped_character_stands_on_one_picture_of_each_stage()
    {
        var lines = ModelSheet.IndexLines(CharacterModels.Catalog);
        foreach (var (stage, _) in ModelSheet.Stages)
        {
            var ofStage = lines.Where(l => l.StartsWith(stage + "-", StringComparison.Ordinal)).ToList();
            foreach (var spec in CharacterModels.Catalog)
                Assert.Single(ofStage, l => l.Contains($"{spec.DisplayName} ({spec.Group}_{spec.Index})", StringComparison.Ordinal));
        }
        // One picture holds no more than fit in its view, and every picture is named once.
        Assert.All(ModelSheet.Pages(CharacterModels.Catalog), p => Assert.InRange(p.Count, 1, ModelSheet.PerPage));
        Assert.Equal(lines.Count, lines.Select(l => l[..l.IndexOf(':')]).Distinct().Count());
    }

    [Fact]
    public void The_sheet_s_stages_are_every_terrain_a_node_fights_on()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "Resources", "Config", "General", "DungeonConfig.json")));
        var terrains = doc.RootElement.GetProperty("dungeons").EnumerateObject()
            .Select(n => (Map: n.Value.GetProperty("mapId").GetInt32(), Terrain: n.Value.GetProperty("terrain").GetString()!))
            .Distinct().ToList();
        var onSheet = ModelSheet.Stages.Select(s => s.Terrain).ToHashSet();
        // A node's stage is on the sheet as itself or as the stage its ground is a variant of (a ramp, a trial floor).
        foreach (var (map, terrain) in terrains)
            Assert.True(onSheet.Contains($"Maps/Map{map}/Terrain/{terrain}") || onSheet.Any(t => terrain.StartsWith(t[(t.LastIndexOf('/') + 1)..], StringComparison.Ordinal)),
                $"map {map} terrain {terrain} is not on the sheet");
        Assert.Equal(terrains.Select(t => t.Terrain).Where(t => !t.EndsWith("Ramp", StringComparison.Ordinal)).Distinct().Count(), ModelSheet.Stages.Count);
    }
}
