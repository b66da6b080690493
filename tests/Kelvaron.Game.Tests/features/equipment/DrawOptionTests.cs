/*
 * Checks the name, cost and materials of a draw option, calling the static equipment utilities
 * with the shipped tables and no running game.
 */
using KV.Config;
using KV.ES;
using KV.Feature.E;
using Kelvaron.Game.Tests.Config;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The draw options over the shipped tables: a set option names its set, a general one says it has none.</summary>
public sealed class DrawOptionTests
{
    private static ConfigManager Config => ShippedConfig.Manager;
    private static readonly CharacterId Vodire = new(1, 1);

    [Fact]
    public void A_set_option_is_named_by_its_set_and_a_general_or_unknown_one_by_the_no_set_text()
    {
        // The set is searched for in the table instead of being named, so the test survives a
        // renamed set as long as one has a weapon piece.
        var set = EquipmentUtilities.GetStatConfig(Vodire, Config).Sets.First(s => s.Pieces().ContainsKey(EquipmentSlot.Weapon));
        var noSet = KV.Core.Text.LocalizedTerms.Resolve("NO_SET");

        Assert.Equal(set.name, EquipmentUtilities.GetDrawSetName(new DrawOption(DrawOptionType.Set, Rarity.Epic, EquipmentSlot.Weapon, set.id), Vodire, Config));
        // This option carries a real set's id, so the no-set text can only come from its General
        // type. The next one has the Set type with an id that matches nothing.
        Assert.Equal(noSet, EquipmentUtilities.GetDrawSetName(new DrawOption(DrawOptionType.General, Rarity.Epic, EquipmentSlot.Weapon, set.id), Vodire, Config));
        Assert.Equal(noSet, EquipmentUtilities.GetDrawSetName(new DrawOption(DrawOptionType.Set, Rarity.Epic, EquipmentSlot.Weapon, -99), Vodire, Config));
    }

    [Fact]
    public void A_draw_asks_no_gold_and_no_materials_of_its_own()
    {
        var option = new DrawOption(DrawOptionType.General, Rarity.Common, EquipmentSlot.Weapon, -1);
        var cost = EquipmentUtilities.GetDrawCost(option);
        Assert.Equal((CurrencyType.Gold, 0.0), (cost.Currency, cost.Amount));
        Assert.Empty(EquipmentUtilities.GetDrawMaterials(option));
    }
}
