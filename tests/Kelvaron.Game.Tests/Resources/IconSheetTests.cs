using Kelvaron.Engine.Rendering;
using Kelvaron.Game.Tests.Popups;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Resources;
using KV.Dev;
using KV.Feature.E;
using KV.Feature.S;
using Xunit;

namespace Kelvaron.Game.Tests.Resources;

/// <summary>The icon sheet of every named icon, and the one rarity palette that frames, names and icons read.</summary>
public sealed class IconSheetTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    [Fact]
    public void The_sheet_writes_one_png_per_named_icon_and_nearly_all_differ_from_every_other()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelvaron-icon-sheet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var names = IconCatalog.Names(Content);
            var result = IconSheet.Write(folder, names, 48);
            var files = Directory.GetFiles(folder, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)!).Where(f => f + ".png" != IconSheet.ContactSheetName).ToHashSet();
            Assert.Equal(names.ToHashSet(), files);
            Assert.Equal(names.Count, result.Count);
            Assert.True(result.DistinctShare >= 0.95, result.Summary() + ": " + string.Join(", ", result.Shared));
            Assert.True(File.Exists(Path.Combine(folder, IconSheet.ContactSheetName)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("icon_helm_1_c1")] // an equipment table's item
    [InlineData("icon_weapon_4_c2")]
    [InlineData("icon_weapon_4_c3")]
    [InlineData("icon_3_skill2_1")]
    [InlineData("icon_3_attack")] // a hero's attack button, for each shipped hero
    [InlineData("icon_boss_warden_ash")] // a boss node's portrait
    [InlineData("icon_gem_square_epic_defFlat")] // a gem of the gem table, by shape, rarity and stat
    [InlineData("icon_potion_fireBomb")] // a potion kind
    [InlineData("icon_1_skill1_1")] // a hero's skill
    [InlineData("icon_2_normalAttack")]
    [InlineData("icon_diamond_pack_4")] // a shop offer
    [InlineData("icon_card_legendary")] // a card by rarity
    [InlineData("icon_towerKey")] // written in code
    public void The_catalog_names_the_icons_of_tables_code_and_formats(string name) =>
        Assert.Contains(name, IconCatalog.Names(Content));

    [Fact]
    public void Each_boss_node_names_its_own_icon()
    {
        var table = File.ReadAllText(Path.Combine(Content, "Resources", "Config", "General", "BossModeConfig.json"));
        // The six fights of a difficulty each show their own boss; a harder difficulty fights the same bosses again.
        var icons = Kelvaron.Game.Tests.Config.ConfigFixtures.Read<BossModeConfig>(table).GetAllNodes()
            .Where(n => n.difficulty == "Normal").Select(n => n.GetIcon()).ToList();
        Assert.True(icons.Count >= 6);
        Assert.Equal(icons.Count, icons.Distinct().Count());
        var pictures = icons.Select(i => IconPainter.Paint(i, 48).Pixels).ToList();
        Assert.Equal(pictures.Count, pictures.Select(Convert.ToHexString).Distinct().Count());
    }

    [Theory]
    [InlineData(Rarity.Common)]
    [InlineData(Rarity.Magic)]
    [InlineData(Rarity.Epic)]
    [InlineData(Rarity.Legendary)]
    [InlineData(Rarity.Mythic)]
    [InlineData(Rarity.Ultimate)]
    [InlineData(Rarity.Ultimate2)]
    public void A_rarity_has_one_colour_for_its_frame_its_name_and_its_text_style(Rarity rarity)
    {
        using var w = new PopupWorld();
        var palette = UIStyle.RarityColor((int)rarity);
        var frame = SpriteStyle.Describe(EquipmentUtilities.GetBgRaritySprite(rarity)).BorderColor;
        var style = ShopLook.RarityColor(rarity);
        Assert.Equal(palette, frame);
        Assert.Equal(palette, EquipmentUtilities.RarityColor(rarity));
        Assert.Equal(palette.ToHex(), style.ToHex());
    }

    /// <summary>
    /// Each skill and passive a hero's table lists, as its skill screen shows them, has a picture of its own: no two
    /// share a name, and no two names paint alike (a passive stat once showed the picture of skill 1).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_skill_and_passive_of_a_hero_shows_its_own_picture(int hero)
    {
        var table = Path.Combine(Content, "Resources", "Config", "General", hero.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_SkillConfig.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(table));
        var listed = new[] { SkillCategory.Skill, SkillCategory.PassiveStat, SkillCategory.PassiveEvent, SkillCategory.PassiveRecovery };
        var skills = doc.RootElement.GetProperty("skills").EnumerateObject().Select(r => new SkillId(r.Name))
            .Where(id => listed.Contains(id.Category))
            .GroupBy(id => (id.Category, id.Index)).Select(g => g.First()).ToList();
        Assert.Contains(skills, s => s.Category == SkillCategory.PassiveStat);
        var names = skills.ToDictionary(s => s.ToString(), s => new KV.Combat.Hud.SkillIdIconSource(s).SpriteName());
        Assert.Equal(names.Count, names.Values.Distinct().Count());
        var pictures = names.GroupBy(n => Convert.ToHexString(IconPainter.Paint(n.Value, 48).Pixels)).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(n => n.Key))).ToList();
        Assert.True(pictures.Count == 0, "alike: " + string.Join("; ", pictures));
    }
}
