namespace KV.Config;

/// <summary>The playable heroes: constant stats, three level tables, and the skills merged from their skill files.</summary>
public sealed class HeroConfig : IConfig
{
    public Dictionary<string, CharacterConstantStat> constantStat = new();
    public Dictionary<string, SkillDescriptionEntry> descriptions = new();
    public Dictionary<string, CharacterLevelStat> levelBasedStat_1_1 = new();
    public Dictionary<string, CharacterLevelStat> levelBasedStat_2_1 = new();
    public Dictionary<string, CharacterLevelStat> levelBasedStat_3_1 = new();

    /// <summary>Filled from the per-hero skill files; a text cannot key it by character id.</summary>
    [JsonIgnoreMember] public Dictionary<CharacterId, List<SkillId>> passivePreferences = new();

    public Dictionary<string, SkillResourceEntry> resources = new();
    public Dictionary<string, SkillConfigEntry> skills = new();

    private readonly Dictionary<string, CharacterLevelStat> _levels = new();

    public void OnLoaded(string text)
    {
        _levels.Clear();
        foreach (var table in new[] { levelBasedStat_1_1, levelBasedStat_2_1, levelBasedStat_3_1 })
        {
            foreach (var (key, row) in table) _levels[key] = row;
        }
    }

    /// <summary>All three level tables merged; a key met again holds the later table's row.</summary>
    public IReadOnlyDictionary<string, CharacterLevelStat> LevelStats => _levels;

    public bool TryGetConstantStat(CharacterId id, out CharacterConstantStat stat) => constantStat.TryGetValue(id.Text, out stat!);

    public bool TryGetLevelStat(CharacterId id, int level, out CharacterLevelStat stat) => _levels.TryGetValue(id.LevelKey(level), out stat!);

    public bool TryGetDescription(SkillId id, out SkillDescriptionEntry entry) => descriptions.TryGetValue(id.Text, out entry!);

    public bool TryGetResource(SkillId id, out SkillResourceEntry entry) => resources.TryGetValue(id.Text, out entry!);

    public bool TryGetSkill(SkillId id, out SkillConfigEntry entry) => skills.TryGetValue(id.Text, out entry!);

    public bool TryGetResourceFor(CharacterId id, SkillCategory category, int variation, int level, out SkillResourceEntry entry) =>
        TryGetResource(new SkillId(id.GroupId, category, variation, level), out entry);

    /// <summary>The first own (not universal) skill of the character's group with that category and number, any level.</summary>
    public SkillConfigEntry? FindSkill(CharacterId id, SkillCategory category, int variation)
    {
        foreach (var skill in skills.Values)
        {
            if (skill.groupId == id.GroupId && !skill.universal && skill.GetCategory() == category && skill.GetVariationNumber() == variation)
            {
                return skill;
            }
        }
        return null;
    }

    public List<SkillId> PassivePreferences(CharacterId id) => passivePreferences.TryGetValue(id, out var list) ? list : new List<SkillId>();

    public List<SkillConfigEntry> OwnSkills(CharacterId id) => SkillsOfGroup(id.GroupId, universal: false);

    public List<SkillConfigEntry> UniversalSkills(CharacterId id) => SkillsOfGroup(id.GroupId, universal: true);

    public List<SkillId> InstantSkills(CharacterId id)
    {
        var result = new List<SkillId>();
        foreach (var skill in skills.Values)
        {
            if (skill.groupId == id.GroupId && skill.instant) result.Add(skill.GetSkillId());
        }
        return result;
    }

    /// <summary>The group id of every hero row, in file order (one skill file is loaded per entry).</summary>
    public List<int> HeroGroupIds() => constantStat.Values.Select(s => s.groupId).ToList();

    /// <summary>The experience from <paramref name="level"/> to the next, for hero groups 1 to 3; a missing next level throws.</summary>
    public bool ExpToNextLevel(CharacterId id, int level, out int exp)
    {
        if (GroupTable(id.GroupId) is not { } table)
        {
            exp = -1;
            return false;
        }
        exp = table[id.LevelKey(level + 1)].expToNextLevel;
        return true;
    }

    /// <summary>The number of levels of hero groups 1 to 3.</summary>
    public bool MaxLevel(CharacterId id, out int maxLevel)
    {
        if (GroupTable(id.GroupId) is not { } table)
        {
            maxLevel = -1;
            return false;
        }
        maxLevel = table.Count;
        return true;
    }

    /// <summary>The number of level entries of the character's group; −1 and not found for any group but 1, 2 and 3.</summary>
    public int LevelCount(CharacterId character, out bool found)
    {
        found = MaxLevel(character, out var count);
        return count;
    }

    private Dictionary<string, CharacterLevelStat>? GroupTable(int groupId) => groupId switch
    {
        1 => levelBasedStat_1_1,
        2 => levelBasedStat_2_1,
        3 => levelBasedStat_3_1,
        _ => null,
    };

    private List<SkillConfigEntry> SkillsOfGroup(int groupId, bool universal)
    {
        var result = new List<SkillConfigEntry>();
        foreach (var skill in skills.Values)
        {
            if (skill.groupId == groupId && skill.universal == universal) result.Add(skill);
        }
        return result;
    }
}
