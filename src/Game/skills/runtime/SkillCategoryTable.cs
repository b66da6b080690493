namespace KV.Skills;

public enum SkillGroup
{
    Undefined = 0,
    Combo = 1,
    Move = 2,
    Active = 3,
    Passive = 4,
}

public enum PassiveSkillKind
{
    Undefined = 0,
    Passive = 1,
    PassiveTrait = 2,
}

/// <summary>What kind of move each skill category is, and the group bits that masks combine.</summary>
public static class SkillCategoryTable
{
    private static readonly Dictionary<SkillGroup, int> GroupBits = new()
    {
        [SkillGroup.Combo] = 1,
        [SkillGroup.Move] = 2,
        [SkillGroup.Active] = 4,
        [SkillGroup.Passive] = 8,
    };

    public static SkillGroup GetGroup(SkillCategory category) => (int)category switch
    {
        >= 0 and <= 5 => SkillGroup.Combo,
        >= 50 and <= 58 => SkillGroup.Move,
        >= 100 and <= 107 => SkillGroup.Active,
        >= 150 and <= 161 => SkillGroup.Passive,
        _ => SkillGroup.Undefined,
    };

    public static PassiveSkillKind GetPassiveKind(SkillCategory category) => category switch
    {
        SkillCategory.Passive or SkillCategory.PassiveEvent or SkillCategory.PassiveStat or SkillCategory.PassiveRecovery
            or SkillCategory.Equipment or SkillCategory.CcBreak => PassiveSkillKind.Passive,
        SkillCategory.PassiveTraitPoison or SkillCategory.PassiveTraitShock or SkillCategory.PassiveTraitBleed
            or SkillCategory.PassiveTraitDark => PassiveSkillKind.PassiveTrait,
        _ => PassiveSkillKind.Undefined,
    };

    /// <summary>The group's bit; <see cref="SkillGroup.Undefined"/> has none and fails.</summary>
    public static int BitOf(SkillGroup group) =>
        GroupBits.TryGetValue(group, out var bit) ? bit : throw new KeyNotFoundException($"Skill group {group} has no mask bit.");

    public static bool HasGroup(SkillGroup group, int mask) => (mask & BitOf(group)) > 0;

    public static int AddGroup(SkillGroup group, int mask) => mask | BitOf(group);

    public static int RemoveGroup(SkillGroup group, int mask) => mask & ~BitOf(group);
}

/// <summary>Builds the running skill of one cast.</summary>
public interface ISkillFactory
{
    Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source);

    /// <summary>Starts a finished skill this factory made again for a new cast; false when it must be built anew.</summary>
    bool TryReuse(Skill skill, SkillCastingSource source) => false;
}
