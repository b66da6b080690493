/*
 * Scans the shipped JSON tables for stat names and checks that the English text has words for each
 * one. ShippedTableStats parses each file under Content/Resources and passes its root to Collect,
 * which walks the tree and fills one dictionary shared by the whole scan. The test then adds the
 * rows of the stat detail and looks up each name while the English term table is in use.
 */
using System.Text.Json;
using KV.Core.Text;
using KV.Events;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Content;

/// <summary>
/// Every stat a shipped table names (equipment main and sub stats, sets, gems, mastery) and every row of the stat
/// detail reads as words on screen, never as its raw "STAT_…" key.
/// </summary>
public sealed class StatNameTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The stat kinds the shipped tables write under a "…statType" key, with the first file naming each.</summary>
    private static Dictionary<StatType, string> ShippedTableStats()
    {
        var found = new Dictionary<StatType, string>();
        var resources = Path.Combine(ContentRoot, "Resources");
        foreach (var file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            Collect(document.RootElement, null, Path.GetRelativePath(resources, file), found);
        }
        return found;
    }

    /// <summary>
    /// An object gives each value its own property name, while an array hands its key on to its
    /// items, so "subStatType": ["A", "B"] has both strings checked.
    /// </summary>
    private static void Collect(JsonElement element, string? key, string file, Dictionary<StatType, string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject()) Collect(property.Value, property.Name, file, found);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, key, file, found);
                break;
            case JsonValueKind.String when key is not null && key.EndsWith("statType", StringComparison.OrdinalIgnoreCase):
                var name = element.GetString()!;
                // The parse is case-sensitive, so a name in the wrong case fails here with its
                // file, just as an unknown one does.
                Assert.True(Enum.TryParse<StatType>(name, out var stat), file + " names an unknown stat \"" + name + "\"");
                // Invalid parses but needs no words, and TryAdd keeps the first file that named a
                // stat.
                if (stat != StatType.Invalid) found.TryAdd(stat, file);
                break;
        }
    }

    [Fact]
    public void Every_stat_a_shipped_table_or_the_stat_detail_shows_has_its_own_words()
    {
        using var _ = Localization.Use(new TermTable(Path.Combine(ContentRoot, "Text", "English.json")));
        var shown = ShippedTableStats();
        // Proves the scan really read the tables; without a known stat here, a scan that found
        // nothing could still pass on the detail rows alone.
        Assert.Contains(StatType.HpPerHitFlat, shown.Keys);
        foreach (var row in DetailPopup.AttackRows.Concat(DetailPopup.DefenceRows).Concat(DetailPopup.GrowthRows))
            shown.TryAdd(row, "the stat detail");

        // A lookup counts as missing when it gives blank text or the raw key back.
        var missing = shown
            .Where(s => EquipmentUtilities.GetStatName(s.Key) is var words && (string.IsNullOrWhiteSpace(words) || words.StartsWith("STAT_", StringComparison.Ordinal)))
            .Select(s => "STAT_" + s.Key + " (" + s.Value + ")")
            .ToList();
        Assert.True(missing.Count == 0, "No text for: " + string.Join(", ", missing));
    }
}
