/*
 * Checks the default values of two attachment-requirement records and keeps the class table and
 * the list of types offered for modifier attachment in step.
 */
using KV.Combat.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The attachment-requirement records and the tables the data tools read.</summary>
public sealed class GeneralConfigTablesTests
{
    [Fact]
    public void A_new_specific_modifier_requirement_asks_for_a_freeze_and_each_type_names_its_record_class()
    {
        var requirement = new SpecificModifier();
        Assert.Equal((EntryType.SpecificModifier, ModifierType.Freeze, 60), (requirement.ShowEntryType(), requirement.ShowModifierType(), (int)requirement.ShowModifierType()));
        Assert.Equal(StaggerModifierConfig.Requirement.Any, new SpecificCharacterSpaceState().ShowState());
        Assert.Equal(2, ClassByGeneralConfigType.value.Count);
        // Undefined has no record class, so a lookup by indexer with it would throw.
        Assert.False(ClassByGeneralConfigType.value.ContainsKey(EntryType.Undefined));
        Assert.Equal(typeof(SpecificCharacterSpaceState), ClassByGeneralConfigType.value[EntryType.SpecificCharacterSpaceState]);
        // Compared as sets, so order and repeats do not count, but a type added to just one of the
        // two tables fails here.
        Assert.Equal(ClassByGeneralConfigType.value.Keys.ToHashSet(), UsagePurpose.modifier_attachmentRequirement.ToHashSet());
    }
}
