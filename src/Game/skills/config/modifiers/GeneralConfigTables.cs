namespace KV.Combat.Skills.Modifiers;

/// <summary>The record class of each attachment-requirement type, so data tools make the right record for a chosen type.</summary>
public static class ClassByGeneralConfigType
{
    public static readonly IReadOnlyDictionary<EntryType, Type> value = new Dictionary<EntryType, Type>
    {
        [EntryType.SpecificModifier] = typeof(SpecificModifier),
        [EntryType.SpecificCharacterSpaceState] = typeof(SpecificCharacterSpaceState),
    };
}

/// <summary>Which requirement types a modifier may carry as its attachment requirements.</summary>
public static class UsagePurpose
{
    public static readonly IReadOnlySet<EntryType> modifier_attachmentRequirement =
        new HashSet<EntryType> { EntryType.SpecificModifier, EntryType.SpecificCharacterSpaceState };
}

/// <summary>Marks a list field with the requirement type it holds.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GeneralConfigListAttribute(EntryType configType) : Attribute
{
    public EntryType configType { get; } = configType;
}
