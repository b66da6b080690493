using System.Text.Json;

namespace Kelvaron.Game.Tests.Content;

/// <summary>A hero is called by one name on every screen: the texts name each shipped hero as its table does.</summary>
public sealed class HeroNameTests
{
    [Fact]
    public void Each_shipped_hero_has_its_table_name_in_the_texts()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        using var heroes = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Resources", "Config", "General", "HeroConfig.json")));
        using var texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Text", "English.json")));
        var checkedHeroes = 0;
        foreach (var row in heroes.RootElement.GetProperty("constantStat").EnumerateObject())
        {
            var group = row.Value.GetProperty("groupId").GetInt32();
            var name = row.Value.GetProperty("name").GetString();
            Assert.Equal(name, texts.RootElement.GetProperty($"CHARACTER_{group}_NAME").GetString());
            checkedHeroes++;
        }
        Assert.True(checkedHeroes >= 2);
    }
}
