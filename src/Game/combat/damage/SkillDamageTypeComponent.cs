namespace KV.Combat.Damage;

/// <summary>
/// Which damage type a character's skill deals right now: its configured type, unless a modifier has pushed an
/// override for the skill's category (the most recent override still present wins).
/// </summary>
public sealed class SkillDamageTypeComponent
{
    private readonly Func<SkillId, SkillDamageType> configuredType;
    private readonly Dictionary<SkillCategory, List<(uint Handle, SkillDamageType Type)>> overrides = new();
    private uint lastHandle;

    /// <param name="configId">The character's configuration id.</param>
    /// <param name="configuredType">The damage type the character's skill entries configure for a skill id.</param>
    public SkillDamageTypeComponent(CharacterConfigId configId, Func<SkillId, SkillDamageType> configuredType)
    {
        ConfigId = configId;
        this.configuredType = configuredType ?? throw new ArgumentNullException(nameof(configuredType), "configuredType is null");
    }

    public CharacterConfigId ConfigId { get; }

    public SkillDamageType GetDamageType(SkillId skillId)
    {
        if (overrides.TryGetValue(skillId.Category, out var list) && list.Count > 0) return list[^1].Type;
        return configuredType(skillId);
    }

    public uint PushOverride(SkillDamageType type, IEnumerable<SkillCategory> categories)
    {
        var handle = ++lastHandle;
        foreach (var category in categories)
        {
            if (!overrides.TryGetValue(category, out var list)) overrides[category] = list = new();
            list.Add((handle, type));
        }
        return handle;
    }

    public void RemoveOverride(uint handle)
    {
        foreach (var list in overrides.Values)
        {
            var i = list.FindIndex(e => e.Handle == handle);
            if (i >= 0) list.RemoveAt(i);
        }
    }
}
