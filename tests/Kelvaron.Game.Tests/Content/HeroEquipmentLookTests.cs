/*
 * Reads the shipped equipment looks table and asks it, for each hero in the shipped hero table,
 * for names, icons and model paths. Heroes come from the hero JSON rather than a fixed list, so a
 * newly shipped hero is covered as soon as its row exists. The first test resolves names through
 * the English texts and compares icons between heroes; the second compares weapon paths with the
 * hero's own group folder.
 */
using System.Text.Json;
using KV.Config;
using KV.Core.Text;

namespace Kelvaron.Game.Tests.Content;

/// <summary>
/// Every design of the equipment looks table reads, for every shipped hero, as that hero's own item: a name in words,
/// an icon of its own, and a folder whose weapon look exists.
/// </summary>
public sealed class HeroEquipmentLookTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    private static EquipmentVisualConfig Table() => Kelvaron.Game.Tests.Config.ConfigFixtures.Read<EquipmentVisualConfig>(
        File.ReadAllText(Path.Combine(ContentRoot, "Resources", "Config", "General", "EquipmentVisualConfig.json")));

    /// <summary>The heroes the hero table ships.</summary>
    private static List<CharacterId> Heroes()
    {
        using var heroes = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "Resources", "Config", "General", "HeroConfig.json")));
        // The list must be complete before the method returns, because the parsed document is
        // disposed there and a lazy query would read it too late. The index is 1 for each hero;
        // only the group comes from the row.
        return heroes.RootElement.GetProperty("constantStat").EnumerateObject()
            .Select(r => new CharacterId(r.Value.GetProperty("groupId").GetInt32(), 1)).ToList();
    }

    [Fact]
    public void Each_shipped_hero_has_a_name_and_an_icon_of_its_own_for_every_design()
    {
        // Held until the test ends, so that Resolve below looks terms up in these English texts.
        using var _ = Localization.Use(new TermTable(Path.Combine(ContentRoot, "Text", "English.json")));
        var table = Table();
        var heroes = Heroes();
        Assert.Contains(heroes, h => h.GroupId == 3);
        foreach (var slot in new[] { EquipmentSlot.Weapon, EquipmentSlot.Helm, EquipmentSlot.Chest, EquipmentSlot.Pant, EquipmentSlot.Ring, EquipmentSlot.Amulet })
        {
            for (var design = 1; design <= 4; design++)
            {
                var visual = table.GetVisual(slot, design);
                // A fresh set for each slot and design: heroes are compared with one another on
                // the same design, while one hero may reuse an icon across designs.
                var icons = new HashSet<string>(StringComparer.Ordinal);
                foreach (var hero in heroes)
                {
                    var where = slot + " " + design + " of hero " + hero.GroupId;
                    var key = visual.LocalizedNameFor(hero);
                    Assert.False(string.IsNullOrEmpty(key), where + " has no name");
                    // A key that resolves to itself counts as a missing text.
                    Assert.NotEqual(key, LocalizedTerms.Resolve(key));
                    var icon = visual.IconFor(hero);
                    // The literal text "null" is refused as well as an empty icon.
                    Assert.False(string.IsNullOrEmpty(icon) || icon == "null", where + " has no icon");
                    Assert.True(icons.Add(icon), where + " shares its icon with another hero");
                }
            }
        }
    }

    [Fact]
    public void Each_shipped_hero_finds_its_weapon_looks_in_its_own_folder()
    {
        var table = Table();
        foreach (var hero in Heroes())
        {
            // For group 3 the folder is Equipment/Group_3, and design 2 must then be
            // Equipment/Group_3/Weapon_2.
            var folder = table.GetDefault(EquipmentSlot.Weapon).FolderFor(hero);
            Assert.Equal("Equipment/Group_" + hero.GroupId, folder);
            for (var design = 1; design <= 4; design++)
                Assert.Equal(folder + "/Weapon_" + design, table.GetVisual(EquipmentSlot.Weapon, design).ModelPathFor(hero));
        }
    }
}
