/*
 * Compares the text from PotionUtils.GetDesc with whole sentences, so wording, value and percent
 * format are checked together. The numbers come from the shipped tables, so changing a power scale
 * there changes what these cases must expect.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.PO;
using Kelvaron.Game.Tests.Config;

namespace Kelvaron.Game.Tests.Features.Potions;

/// <summary>A potion's description shows its effect for the hero, from the hero's skill table.</summary>
public sealed class PotionDescriptionTests : IDisposable
{
    private static readonly CharacterId Hero = new(1, 1);
    // The shipped tables: the effect values are the hero skill table's power scales.
    private readonly ShippedTables _tables = new();
    private ConfigManager Config => _tables.Config;

    public void Dispose() => _tables.Dispose();

    [Theory]
    [InlineData(PotionType.Hp, "Gives back 30% of the most health.")]
    [InlineData(PotionType.HpLarge, "Gives back 60% of the most health.")]
    [InlineData(PotionType.ElementResist, "Raises the fire, lightning, poison and ice resistance by 25% for 15 seconds.")]
    [InlineData(PotionType.IceBomb, "Thrown at the enemy ahead: 250% of the attack as ice damage, and the enemy is frozen for 2 seconds.")]
    public void The_effect_value_fills_the_description_as_a_percentage_without_blanks(PotionType type, string expected)
    {
        Assert.Equal(expected, PotionUtils.GetDesc(type, Hero, Config));
    }

    [Fact]
    public void A_template_that_cannot_take_the_value_is_logged_and_shown_unfilled()
    {
        // The description is what follows the term's second line, and its own line break survives.
        // The {1} cannot be filled, so the text comes back as written instead of the failure
        // reaching the caller.
        using var terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string> { ["HP_POTION_FULL_DESC"] = "Health potion\nPotion\nGives back {1}\nat once." }));
        using var log = Log.Capture();
        Assert.Equal("Gives back {1}\nat once.", PotionUtils.GetDesc(PotionType.Hp, Hero, Config));
        Assert.NotEmpty(log.Errors);
    }
}
