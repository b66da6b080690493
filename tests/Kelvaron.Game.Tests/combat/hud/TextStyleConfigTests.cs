/*
 * Covers the style table in two ways: small tables built in memory pin down lookup, adding,
 * removing, defaults and copying, and the shipped asset is then loaded and checked for
 * completeness. The editor labels are tested on their own, without a table.
 */
using KV.Combat.Spawns;
using KV.Core.Resources;
using Kelvaron.Game.Tests.Popups;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The table of named text styles and the asset the game ships.</summary>
public sealed class TextStyleConfigTests
{
    [Fact]
    public void A_lookup_takes_the_first_style_of_an_id_and_none_for_a_missing_one()
    {
        // Two styles share the id and differ in size, so the check on the instance shows that the
        // earlier entry wins.
        var first = new TextStyle(TextStyleId.TextRed) { size = 20 };
        var cfg = new HUDCfg { sets = [first, new TextStyle(TextStyleId.TextRed) { size = 30 }] };
        Assert.Same(first, cfg.GetStyle(TextStyleId.TextRed));
        Assert.Null(cfg.GetStyle(TextStyleId.GuardBreak));
        Assert.False(cfg.HasStyle(TextStyleId.GuardBreak));
    }

    [Fact]
    public void Adding_an_id_already_present_changes_nothing_and_removing_takes_out_that_style_only()
    {
        var cfg = new HUDCfg();
        cfg.AddStyle(TextStyleId.TextGreen, TextStyleCategory.TextColor);
        var green = cfg.sets.Single();
        // The second add asks for another category, yet the stored style stays the same object and
        // keeps TextColor: an add never updates an entry.
        cfg.AddStyle(TextStyleId.TextGreen, TextStyleCategory.TextSize);
        Assert.Same(green, cfg.sets.Single());
        Assert.Equal(TextStyleCategory.TextColor, green.category);

        cfg.AddStyle(TextStyleId.TextRed, TextStyleCategory.TextColor);
        // Sharing an id isn't enough to be removed. This new TextRed style leaves both entries in
        // place, while passing the stored green object takes out exactly that one.
        cfg.RemoveStyle(new TextStyle(TextStyleId.TextRed));
        Assert.Equal(2, cfg.sets.Length);
        cfg.RemoveStyle(green);
        Assert.Equal(TextStyleId.TextRed, cfg.sets.Single().type);
    }

    [Fact]
    public void A_default_style_is_white_with_a_black_outline_at_one_and_size_14_and_a_copy_shares_nothing()
    {
        var style = new TextStyle();
        Assert.Equal(TextStyleId.NORMAL_DAMAGE, style.type);
        Assert.Equal((1f, 1f, 1f, 1f), (style.color.r, style.color.g, style.color.b, style.color.a));
        Assert.Equal((0f, 0f, 0f), (style.outlineColor.r, style.outlineColor.g, style.outlineColor.b));
        Assert.Equal((1f, 0f), (style.gradientTop.r, style.gradientBottom.r));
        Assert.Equal((14, 1), (style.size, style.outlineDistance));
        var copy = new TextStyle(style);
        // Changing one channel of the copy would show up in the source if the two shared a colour
        // object.
        copy.color.r = 0.5f;
        Assert.Equal(1f, style.color.r);
    }

    /// <summary>
    /// Labels can't be derived from the enum names: EquipmentUncommon reads "Equipment Magic". A
    /// value outside the enum, such as 99, falls back to its number as text.
    /// </summary>
    [Theory]
    [InlineData(TextStyleId.EquipmentUncommon, "Equipment Magic")]
    [InlineData(TextStyleId.EquipmentMythic, "Equipment Ultimate")]
    [InlineData(TextStyleId.TextSizePrice, "Text Size Price Big")]
    [InlineData((TextStyleId)99, "99")]
    public void The_editor_labels_are_kept_as_given(TextStyleId id, string label) => Assert.Equal(label, TextStyleLabels.LabelOf(id));

    [Fact]
    public void The_shipped_table_has_every_style_once_stored_by_name()
    {
        using var w = new PopupWorld();
        var hud = ConfigAssetLoader.LoadHudConfig();
        HUDCfg? cfg = null;
        // The callback must have run by the next line, as no frame is stepped in between; the null
        // check therefore also requires the load to finish at once.
        hud.Then(c => cfg = c);
        Assert.NotNull(cfg);
        // Single fails on a missing style as well as on a doubled one, so a new enum value needs
        // an entry in the shipped table.
        foreach (var id in Enum.GetValues<TextStyleId>()) Assert.Single(cfg!.sets, s => s.type == id);
        // The raw file is read because the loaded table can't tell whether an id was stored as a
        // name or a number.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "ScriptableObject", "HUDConfig.json"));
        Assert.Contains("\"GuardBreak\"", text);
    }
}
