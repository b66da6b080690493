namespace KV.Config;

/// <summary>
/// Character stats and skills without the caller knowing whether the character is a hero or a monster:
/// the hero table is asked first, the monster table second.
/// </summary>
public sealed class HeroAndMonsterConfig : IConfig
{
    // The tables are shared by every reader of a loaded configuration, background loads included: the lazily
    // filled caches take concurrent readers.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<CharacterId, List<SkillConfigEntry>> _sortedOwn = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<CharacterId, List<SkillConfigEntry>> _sortedUniversal = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<CharacterId, List<(int Variation, List<SkillConfigEntry> Skills)>> _groups = new();

    /// <summary>Prepares every skill of both tables; the first bad skill row throws.</summary>
    public HeroAndMonsterConfig(HeroConfig heroes, MonsterConfig monsters)
    {
        Heroes = heroes;
        Monsters = monsters;
        foreach (var skill in heroes.skills.Values) skill.Prepare();
        foreach (var skill in monsters.skills.Values) skill.Prepare();
    }

    public HeroConfig Heroes { get; }
    public MonsterConfig Monsters { get; }

    public void OnLoaded(string text)
    {
    }

    public CharacterConstantStat GetConstantStat(CharacterId id) =>
        TryGetConstantStat(id, out var stat) ? stat : throw new KeyNotFoundException("Cannot find stats of character id " + id.Text);

    public bool TryGetConstantStat(CharacterId id, out CharacterConstantStat stat) =>
        Heroes.TryGetConstantStat(id, out stat) || Monsters.TryGetConstantStat(id, out stat);

    /// <summary>The hero's level row, else the monster's row scaled for <paramref name="node"/>; a missing monster level throws.</summary>
    public CharacterLevelStat GetLevelStat(DungeonId? node, CharacterId id, int level)
    {
        TryGetLevelStat(node, id, level, out var stat);
        return stat;
    }

    public bool TryGetLevelStat(DungeonId? node, CharacterId id, int level, out CharacterLevelStat stat)
    {
        if (Heroes.TryGetLevelStat(id, level, out stat)) return true;
        Monsters.TryGetLevelStats(node, id, level, out var monster);
        stat = monster;
        return true;
    }

    /// <summary>The monster level row with that AI name, lowest group first; null when none has it.</summary>
    public MonsterLevelStats? FindMonsterLevelStatByAi(string ai) =>
        Monsters.levelBasedStats.Values.OrderBy(s => s.groupId).FirstOrDefault(s => string.Equals(s.ai, ai, StringComparison.Ordinal));

    public bool TryGetDescription(SkillId id, out SkillDescriptionEntry entry) => Heroes.TryGetDescription(id, out entry);

    /// <summary>A skill's costs: the hero table's row, else the monster table's (kept only for groups whose costs apply).</summary>
    public bool TryGetResource(SkillId id, out SkillResourceEntry entry) => Heroes.TryGetResource(id, out entry) || Monsters.TryGetResource(id, out entry);

    public bool TryGetSkill(int subId, SkillId id, out SkillConfigEntry entry) =>
        Heroes.TryGetSkill(id, out entry) || Monsters.TryGetSkill(subId, id, out entry);

    public List<SkillId> PassivePreferences(CharacterId id)
    {
        var heroes = Heroes.PassivePreferences(id);
        return heroes.Count > 0 ? heroes : Monsters.GetPassivePreferences(id);
    }

    public List<SkillConfigEntry> OwnSkills(CharacterId id)
    {
        var heroes = Heroes.OwnSkills(id);
        return heroes.Count > 0 ? heroes : Monsters.GetSkills(id);
    }

    public List<SkillConfigEntry> UniversalSkills(CharacterId id)
    {
        var heroes = Heroes.UniversalSkills(id);
        return heroes.Count > 0 ? heroes : Monsters.GetUniversalSkills(id);
    }

    /// <summary>The own skills in skill order (non-combo first, then unlock level, then id); cached per character.</summary>
    public List<SkillConfigEntry> SortedOwnSkills(CharacterId id) => Sorted(_sortedOwn, id, OwnSkills);

    public List<SkillConfigEntry> SortedUniversalSkills(CharacterId id) => Sorted(_sortedUniversal, id, UniversalSkills);

    public List<SkillConfigEntry> SortedOwnSkillsOf(CharacterId id, IReadOnlyCollection<SkillCategory> categories) =>
        SortedOwnSkills(id).Where(s => categories.Contains(s.GetCategory())).ToList();

    /// <summary>The active skills (<see cref="SkillCategory.Skill"/>) grouped by variation number; cached per character.</summary>
    public List<(int Variation, List<SkillConfigEntry> Skills)> SkillGroups(CharacterId id)
    {
        if (_groups.TryGetValue(id, out var cached)) return cached;
        var groups = new List<(int Variation, List<SkillConfigEntry> Skills)>();
        foreach (var skill in SortedOwnSkills(id))
        {
            if (skill.GetCategory() != SkillCategory.Skill) continue;
            var index = groups.FindIndex(g => g.Variation == skill.GetVariationNumber());
            if (index < 0) groups.Add((skill.GetVariationNumber(), new List<SkillConfigEntry> { skill }));
            else groups[index].Skills.Add(skill);
        }
        foreach (var group in groups) group.Skills.Sort((a, b) => (a.unlockLevel * 10 + a.level).CompareTo(b.unlockLevel * 10 + b.level));
        groups.Sort((a, b) => (a.Skills[0].unlockLevel * 10 + a.Variation).CompareTo(b.Skills[0].unlockLevel * 10 + b.Variation));
        return _groups.GetOrAdd(id, groups);
    }

    public List<SkillConfigEntry> SkillGroup(CharacterId id, int variation)
    {
        foreach (var group in SkillGroups(id))
        {
            if (group.Variation == variation) return new List<SkillConfigEntry>(group.Skills);
        }
        return new List<SkillConfigEntry>();
    }

    /// <summary>Non-combo before combo, then unlock level, then category value, variation number and level.</summary>
    public static int CompareSkills(SkillConfigEntry a, SkillConfigEntry b)
    {
        var c = a.combo.CompareTo(b.combo);
        if (c != 0) return c;
        c = a.unlockLevel.CompareTo(b.unlockLevel);
        if (c != 0) return c;
        var x = a.GetSkillId();
        var y = b.GetSkillId();
        c = ((int)x.Category).CompareTo((int)y.Category);
        if (c != 0) return c;
        c = x.Index.CompareTo(y.Index);
        return c != 0 ? c : x.Level.CompareTo(y.Level);
    }

    private static List<SkillConfigEntry> Sorted(System.Collections.Concurrent.ConcurrentDictionary<CharacterId, List<SkillConfigEntry>> cache, CharacterId id, Func<CharacterId, List<SkillConfigEntry>> source)
    {
        if (cache.TryGetValue(id, out var cached)) return cached;
        var list = new List<SkillConfigEntry>(source(id));
        list.Sort(CompareSkills);
        return cache.GetOrAdd(id, list);
    }
}
