namespace KV.Config;

/// <summary>How much stronger monsters are on one node of one mode.</summary>
public sealed class NodeStats
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(Difficulty))] public string? difficulty;
    // No default: a row without a scale is refused when the table loads.
    public float atkScale = float.NaN;
    public float hpScale = float.NaN;

    public Difficulty ParsedDifficulty { get; private set; }

    public DungeonId Node => new(mapId, nodeId, ParsedDifficulty);

    internal void Parse() => ParsedDifficulty = ConfigParsing.ParseEnum<Difficulty>(difficulty);
}

/// <summary>A monster's stats at one level; its defence comes from its physical resistance.</summary>
public class MonsterLevelStats : CharacterLevelStat
{
    public double physicalResist;

    public void ApplyPhysicalResist() => def = (int)DefenseFromResist((float)physicalResist);

    /// <summary>5000 × r / (1 − r), in single precision.</summary>
    public static float DefenseFromResist(float r)
    {
        const float f = 5000f, g = 1f, h = 1f;
        return f * r / (g - h * r);
    }
}

/// <summary>Every monster's stats and skills, and the per-node scaling of monster attack and health.</summary>
public sealed class MonsterConfig : IConfig
{
    public Dictionary<string, NodeStats> adventureStats = new();
    public Dictionary<string, NodeStats> towerStats = new();
    public Dictionary<string, NodeStats> bossModeStats = new();
    public Dictionary<string, NodeStats> altarOfDarknessStats = new();
    public Dictionary<string, NodeStats> secretMissionStats = new();
    public Dictionary<string, CharacterConstantStat> constantStat = new();
    public Dictionary<string, MonsterLevelStats> levelBasedStats = new();
    public Dictionary<string, SkillConfigEntry> skills = new();

    /// <summary>Filled from the per-group skill files.</summary>
    [JsonIgnoreMember] public Dictionary<CharacterId, List<SkillId>> passivePreferences = new();

    /// <summary>
    /// The costs (cooldown, charges, aether) of the skills of the groups whose skill file says its costs apply
    /// (<see cref="SkillStatsConfig.useResources"/>); the other groups' skills cost nothing. Filled from those files.
    /// </summary>
    [JsonIgnoreMember] public Dictionary<string, SkillResourceEntry> resources = new();

    private readonly Dictionary<string, NodeStats> _nodes = new(StringComparer.Ordinal);

    public void OnLoaded(string text)
    {
        foreach (var row in levelBasedStats.Values) row.ApplyPhysicalResist();
        _nodes.Clear();
        // Later sections outrank earlier ones for the same node.
        foreach (var (name, section) in Sections())
        {
            foreach (var (key, row) in section)
            {
                if (float.IsNaN(row.atkScale) || float.IsNaN(row.hpScale))
                {
                    throw new FormatException($"Node stats '{name}.{key}' need both \"atkScale\" and \"hpScale\"");
                }
                row.Parse();
                _nodes[row.Node.Text] = row;
            }
        }
    }

    /// <summary>Adds the static monster rows; a key already present throws.</summary>
    public void Merge(StaticMonsterConfig other)
    {
        foreach (var (key, row) in other.constantStat) constantStat.Add(key, row);
        foreach (var (key, row) in other.levelBasedStats) levelBasedStats.Add(key, row);
    }

    /// <summary>The group id of every monster row, in order, duplicates kept.</summary>
    public List<int> GroupIds() => constantStat.Values.Select(s => s.groupId).ToList();

    public bool TryGetConstantStat(CharacterId id, out CharacterConstantStat stat) => constantStat.TryGetValue(id.Text, out stat!);

    /// <summary>
    /// A copy of the monster's level row with attack and health scaled for <paramref name="node"/> (unscaled
    /// when the node has no scaling). A missing level throws "Missing config for level based stats of monster ".
    /// </summary>
    public bool TryGetLevelStats(DungeonId? node, CharacterId id, int level, out MonsterLevelStats stats)
    {
        var key = id.LevelKey(level);
        if (!levelBasedStats.TryGetValue(key, out var row))
        {
            throw new KeyNotFoundException("Missing config for level based stats of monster " + key);
        }
        stats = (MonsterLevelStats)row.Copy();
        if (node is not null && _nodes.TryGetValue(node.Text, out var scale))
        {
            stats.atk = (int)(float)(scale.atkScale * (float)stats.atk);
            stats.hp = (int)(float)(scale.hpScale * (float)stats.hp);
        }
        return true;
    }

    /// <summary>The variation character's row of the skill first, then the plain row.</summary>
    public bool TryGetSkill(int subId, SkillId skillId, out SkillConfigEntry entry)
    {
        var variation = SkillConfigEntry.VariationSkillIdFor(subId, skillId);
        return skills.TryGetValue(variation.Text, out entry!) || skills.TryGetValue(skillId.Text, out entry!);
    }

    public bool TryGetResource(SkillId id, out SkillResourceEntry entry) => resources.TryGetValue(id.Text, out entry!);

    public List<SkillId> GetPassivePreferences(CharacterId id) => passivePreferences.TryGetValue(id, out var list) ? list : new List<SkillId>();

    /// <summary>The character's own skills: its group's rows, its variation rows in place of their base rows, no universal ones.</summary>
    public List<SkillConfigEntry> GetSkills(CharacterId id)
    {
        var result = new Dictionary<string, SkillConfigEntry>(StringComparer.Ordinal);
        var variations = new List<SkillConfigEntry>();
        foreach (var skill in skills.Values)
        {
            if (skill.universal) continue;
            if (skill.variation)
            {
                if (skill.groupId == id.GroupId && skill.variationCharacterSubId == id.SubId) variations.Add(skill);
                continue;
            }
            if (skill.groupId == id.GroupId) result[skill.GetSkillId().Text] = skill;
        }
        foreach (var skill in variations) result[skill.GetSkillId().Text] = skill;
        return result.Values.ToList();
    }

    public List<SkillConfigEntry> GetUniversalSkills(CharacterId id) =>
        skills.Values.Where(s => s.groupId == id.GroupId && s.universal).ToList();

    public NodeStats? GetNodeStats(DungeonId node) => _nodes.GetValueOrDefault(node.Text);

    private IEnumerable<(string, Dictionary<string, NodeStats>)> Sections()
    {
        yield return (nameof(adventureStats), adventureStats);
        yield return (nameof(towerStats), towerStats);
        yield return (nameof(bossModeStats), bossModeStats);
        yield return (nameof(altarOfDarknessStats), altarOfDarknessStats);
        yield return (nameof(secretMissionStats), secretMissionStats);
    }
}

/// <summary>Further monster rows that the manager adds to <see cref="MonsterConfig"/> before the skill files load.</summary>
public sealed class StaticMonsterConfig : IConfig
{
    public Dictionary<string, CharacterConstantStat> constantStat = new();
    public Dictionary<string, MonsterLevelStats> levelBasedStats = new();

    public void OnLoaded(string text)
    {
        foreach (var row in levelBasedStats.Values) row.ApplyPhysicalResist();
    }
}

/// <summary>The skills of one character group (or the shared hero skills), with their costs, texts and passive preferences.</summary>
public sealed class SkillStatsConfig
{
    public Dictionary<string, SkillConfigEntry> skills = new();
    public Dictionary<string, SkillResourceEntry> resources = new();
    public Dictionary<string, SkillDescriptionEntry> descriptions = new();
    public Dictionary<string, PassivePreferenceEntry> passivePreferences = new();

    /// <summary>
    /// A monster group's file: whether its skills take the costs of its <see cref="resources"/> rows. Off by default,
    /// so a monster file's rows cost nothing unless it says so (the heroes' files always apply theirs).
    /// </summary>
    public bool useResources;

    /// <summary>Each character kind's preferred passive skills, in row order; a bad skill id throws.</summary>
    public Dictionary<CharacterId, List<SkillId>> GroupPassivePreferences()
    {
        var result = new Dictionary<CharacterId, List<SkillId>>();
        foreach (var row in passivePreferences.Values)
        {
            var id = new CharacterId(row.groupId, row.subId);
            if (!result.TryGetValue(id, out var list)) result[id] = list = new List<SkillId>();
            list.Add(new SkillId(row.skillId!));
        }
        return result;
    }
}
