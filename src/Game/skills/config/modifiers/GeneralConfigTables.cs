namespace KV.Combat.Skills.Modifiers;

/// <summary>The record class of each attachment-requirement type, so data tools make the right record for a chosen type.</summary>
public static class ClassByGeneralConfigType
{
    public static readonly IReadOnlyDictionary<GeneralConfigType, Type> value = new Dictionary<GeneralConfigType, Type>
    {
        [GeneralConfigType.SpecificModifier] = typeof(SpecificModifier),
        [GeneralConfigType.SpecificCharacterSpaceState] = typeof(SpecificCharacterSpaceState),
    };
}

/// <summary>Which requirement types a modifier may carry as its attachment requirements.</summary>
public static class UsagePurpose
{
    public static readonly IReadOnlySet<GeneralConfigType> modifier_attachmentRequirement =
        new HashSet<GeneralConfigType> { GeneralConfigType.SpecificModifier, GeneralConfigType.SpecificCharacterSpaceState };
}

/// <summary>Marks a list field with the requirement type it holds.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GeneralConfigListAttribute(GeneralConfigType configType) : Attribute
{
    public GeneralConfigType configType { get; } = configType;
}
