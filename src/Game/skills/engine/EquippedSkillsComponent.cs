using KV.Combat;
using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Core.Resources;
using SkillFilter = KV.Combat.World.SkillFilter;

namespace KV.Skills;

/// <summary>
/// What one character's skills are made from: which skills it has (its own and the universal ones its filter
/// admits), their frame configurations, the loadout sorted from them, the modifier interactions and the wall-hit
/// configuration. Loading starts on construction; <see cref="GetCreationPromise"/> resolves when all is there.
/// </summary>
public sealed class EquippedSkillsComponent
{
    public const string NoSpawnSkillMessage = "There isn't any level of Spawn skill matches with level pool of [{0}]";
    public const string ErrorMessage = "Error at EquippedSkillsComponent";

    private readonly Promise ready = new();
    private readonly HeroAndMonsterConfig heroAndMonsterConfig;
    private readonly List<(SkillId Id, string ConfigName, bool InCharacterFolder)> skillEntries = new();
    private readonly List<(SkillId, float)> skillStatsFromEquipment;
    private SkillLoadout? loadout;

    public EquippedSkillsComponent(EntityWorld? world, Entity? entity, CharacterId characterId, ConfigManager configManager, int[] spawnSkillLevelPool,
        List<SkillId> chosenSkills, List<(SkillId, float)> skillStatsFromEquipment, SkillFilter filter, CharacterStats? stats)
    {
        ArgumentNullException.ThrowIfNull(characterId);
        ArgumentNullException.ThrowIfNull(configManager);
        this.characterId = characterId;
        this.spawnSkillLevelPool = spawnSkillLevelPool ?? [];
        this.chosenSkills = chosenSkills ?? new List<SkillId>();
        this.skillStatsFromEquipment = skillStatsFromEquipment ?? new List<(SkillId, float)>();
        this.stats = stats;
        heroAndMonsterConfig = configManager.Get<HeroAndMonsterConfig>();
        if (!heroAndMonsterConfig.TryGetConstantStat(characterId, out _))
            throw new KeyNotFoundException("Cannot find stats of character id " + characterId.Text);
        Load(filter ?? new AcceptAllSkillFilter());
    }

    private readonly CharacterId characterId;
    private readonly int[] spawnSkillLevelPool;
    private readonly List<SkillId> chosenSkills;
    private readonly CharacterStats? stats;

    public CharacterId CharacterId => characterId;

    /// <summary>The hero and monster tables the skills were read from.</summary>
    public HeroAndMonsterConfig Tables => heroAndMonsterConfig;
    public IReadOnlyList<(SkillId Id, string ConfigName, bool InCharacterFolder)> SkillEntries => skillEntries;
    public IPromise GetCreationPromise() => ready;
    public CollectionOfInteractions? Interactions() => interactions;
    public SkillLoadout Loadout() => loadout ?? throw new InvalidOperationException("The equipped skills are not loaded yet");
    public WallHitConfig? WallHitConfig() => wallHitConfig;
    public List<SkillId> ChosenSkills() => chosenSkills;

    /// <summary>The loaded (skill id, frame configuration) pairs, universal skills first; empty until loaded.</summary>
    public IReadOnlyList<(SkillId Id, SkillFrameConfig Frames)> Configs { get; private set; } = [];

    private CollectionOfInteractions? interactions;
    private WallHitConfig? wallHitConfig;

    private readonly Dictionary<SkillId, float> powerScales = new();

    /// <summary>The skill's level power scale plus its equipment bonuses; looked up once per skill, as every hit asks.</summary>
    public float PowerScaleOf(SkillId id)
    {
        if (powerScales.TryGetValue(id, out var scale)) return scale;
        scale = BasePowerScale(id) + EquipmentPowerScaleBonus(id);
        powerScales[id] = scale;
        return scale;
    }

    /// <summary>The power scale of the skill's entry, its own or one of the universal skills it shares (a consumable's effect).</summary>
    public float BasePowerScale(SkillId id)
    {
        foreach (var entry in heroAndMonsterConfig.OwnSkills(characterId))
            if (entry.GetSkillId().Equals(id)) return (float)entry.powerScale;
        foreach (var entry in heroAndMonsterConfig.UniversalSkills(characterId))
            if (entry.GetSkillId().Equals(id)) return (float)entry.powerScale;
        return 0f;
    }

    public float EquipmentPowerScaleBonus(SkillId id)
    {
        var sum = 0f;
        foreach (var (skill, bonus) in skillStatsFromEquipment)
            if (skill.Equals(id)) sum += bonus;
        return sum;
    }

    public SkillLoadout BuildLoadout(IReadOnlyList<(SkillId Id, SkillFrameConfig Frames)> configs) =>
        SkillLoadout.Build(configs, spawnSkillLevelPool, SkillLoadout.AttackSpeedOf(stats));

    public bool IsSpawnInLevelPool((SkillId Id, SkillFrameConfig Frames) pair) =>
        pair.Id.Category == SkillCategory.Spawn && spawnSkillLevelPool.Contains(pair.Id.Level);

    /// <summary>The configuration name a skill loads under: the given name unless empty or "NULL" in any case, else the id's text.</summary>
    public static string ConfigNameOf(string? name, SkillId id) =>
        string.IsNullOrEmpty(name) || string.Equals(name, "NULL", StringComparison.OrdinalIgnoreCase) ? id.Text : name;

    /// <summary>
    /// How a character's own skill row is loaded: a variation row (one variation character's own version of a
    /// skill) under its variation skill id, by that id's text, from the character's own folder; any other row under
    /// its skill id, by its configuration name, from the group's folder.
    /// </summary>
    public static (SkillId Id, string ConfigName, bool InCharacterFolder) LoadEntryOf(SkillConfigEntry entry)
    {
        if (entry.variation)
        {
            var linked = entry.GetVariationSkillId();
            return (linked, linked.Text, true);
        }
        var id = entry.GetSkillId();
        return (id, ConfigNameOf(entry.overrideLogic, id), false);
    }

    private void Load(SkillFilter filter)
    {
        foreach (var entry in heroAndMonsterConfig.SortedOwnSkills(characterId))
        {
            if (filter.Accepts(entry)) skillEntries.Add(LoadEntryOf(entry));
        }
        var universal = new List<SkillId>();
        foreach (var entry in heroAndMonsterConfig.SortedUniversalSkills(characterId))
        {
            if (!filter.Accepts(entry)) continue;
            var id = entry.GetSkillId();
            universal.Add(new SkillId(0, id.Category, id.Index, id.Level));
        }

        var loads = new List<IPromise<SkillFrameConfig>>(universal.Count + skillEntries.Count);
        foreach (var id in universal)
            loads.Add(ResourceLoaderPromise2.Load<SkillFrameConfig>(SkillConfigAssets.UniversalSkillConfigPath(id), ResourceGroup.Dungeon, LoadMode.Async));
        foreach (var (id, name, own) in skillEntries)
            loads.Add(ResourceLoaderPromise2.Load<SkillFrameConfig>(own
                    ? string.Format(CultureInfo.InvariantCulture, SkillConfigAssets.CharacterSkillConfigPathFormat, characterId.GroupId, characterId.SubId,
                        SkillConfigAssets.FolderOf(id.Category), name)
                    : string.Format(CultureInfo.InvariantCulture, SkillConfigAssets.SkillConfigPathFormat, characterId.GroupId, SkillConfigAssets.FolderOf(id.Category), name),
                ResourceGroup.Dungeon, LoadMode.Async));

        var all = loads.Count == 0 ? Promise.Resolved<IReadOnlyList<SkillFrameConfig>>([]) : Promise.All(loads);
        all.Then(frames =>
            {
                var configs = new (SkillId, SkillFrameConfig)[frames.Count];
                for (var i = 0; i < universal.Count; i++)
                {
                    var u = universal[i];
                    configs[i] = (new SkillId(characterId.GroupId, u.Category, u.Index, u.Level), frames[i]);
                }
                // A variation row's skill fights under the character's own number, as the plain row's would.
                for (var d = 0; d < skillEntries.Count; d++)
                {
                    var (id, _, own) = skillEntries[d];
                    if (own) id = new SkillId(characterId.GroupId, id.Category, id.Index, id.Level);
                    configs[universal.Count + d] = (id, frames[universal.Count + d]);
                }
                Configs = configs;
                loadout = BuildLoadout(configs);
                if (loadout.Spawns.Count == 0)
                {
                    ready.Reject(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, NoSpawnSkillMessage,
                        string.Join(",", spawnSkillLevelPool))));
                }
                return CombatConfigPreload.LoadInteractions();
            })
            .Then(() =>
            {
                interactions = CombatConfigPreload.Interactions;
                return CombatConfigPreload.LoadWallHitConfig();
            })
            .Then(() =>
            {
                wallHitConfig = CombatConfigPreload.WallHit;
                if (ready.State == PromiseState.Pending) ready.Resolve();
            }, e =>
            {
                if (ready.State == PromiseState.Pending) ready.Reject(new InvalidOperationException(ErrorMessage, e));
            });
    }
}

/// <summary>Admits every skill entry.</summary>
public sealed class AcceptAllSkillFilter : SkillFilter
{
    public bool Accepts(SkillConfigEntry entry) => true;
}
