namespace KV.Combat.World;

/// <summary>Answers whether a character gets a configured skill.</summary>
public interface SkillFilter
{
    bool Accepts(SkillConfigEntry entry);
}

/// <summary>Accepts when any member does, asked in order; an empty filter rejects.</summary>
public sealed class AnySkillFilter : SkillFilter
{
    private readonly List<SkillFilter> _members = new();

    public AnySkillFilter(params SkillFilter?[] members)
    {
        foreach (var m in members)
        {
            if (m is not null) _members.Add(m);
        }
    }

    public IReadOnlyList<SkillFilter> Members => _members;

    public bool Accepts(SkillConfigEntry entry)
    {
        foreach (var m in _members)
        {
            if (m.Accepts(entry)) return true;
        }
        return false;
    }
}

/// <summary>The hero's chosen skills: slot skills, items and event passives only when preset; weapon and equipment skills never.</summary>
public sealed class PresetSkillFilter(IReadOnlyList<SkillId> preset) : SkillFilter
{
    public bool Accepts(SkillConfigEntry entry) => entry.GetCategory() switch
    {
        SkillCategory.Skill or SkillCategory.ConsumableItem or SkillCategory.PassiveEvent or SkillCategory.PassiveRecovery =>
            preset.Contains(entry.GetSkillId()),
        SkillCategory.Weapon or SkillCategory.Equipment => false,
        _ => true,
    };
}

/// <summary>The skills the hero's equipment grants.</summary>
public sealed class EquipmentSkillFilter(IReadOnlyList<(SkillId Skill, float Value)> stats) : SkillFilter
{
    public bool Accepts(SkillConfigEntry entry)
    {
        var id = entry.GetSkillId();
        foreach (var (skill, _) in stats)
        {
            if (skill.Equals(id)) return true;
        }
        return false;
    }
}

/// <summary>A monster gets every skill but the passive traits outside its allowed list (which is empty).</summary>
public sealed class MonsterSkillFilter(DungeonId dungeon, CharacterId character, ConfigManager config) : SkillFilter
{
    private readonly List<SkillId> _allowed = new();

    public DungeonId Dungeon { get; } = dungeon;
    public CharacterId Character { get; } = character;
    public HeroAndMonsterConfig Config { get; } = config.Get<HeroAndMonsterConfig>();

    public bool Accepts(SkillConfigEntry entry) =>
        !HasPassiveTrait(entry.GetCategory()) || _allowed.Contains(entry.GetSkillId());

    public static bool HasPassiveTrait(SkillCategory category) =>
        category is SkillCategory.PassiveTraitPoison or SkillCategory.PassiveTraitShock or SkillCategory.PassiveTraitBleed or SkillCategory.PassiveTraitDark;
}

/// <summary>A pet gets neither slot skills nor its first passive outside its allowed list (which is empty).</summary>
public sealed class PetSkillFilter : SkillFilter
{
    private readonly List<SkillId> _allowed = new();

    public bool Accepts(SkillConfigEntry entry)
    {
        var id = entry.GetSkillId();
        var restricted = entry.GetCategory() == SkillCategory.Skill || (entry.GetCategory() == SkillCategory.Passive && id.Index == 1);
        return !restricted || _allowed.Contains(id);
    }
}
