using KV.AI;
using KV.CO.P;
using KV.Combat.CC;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Core.Resources;

namespace KV.Combat.Setup;

// Steps 6 to 8: every character of the dungeon loaded once, its scene objects parked in one pool, and one
// behaviour tree per character that may be alive at the same time.
public sealed partial class SetupCombatCmd
{
    /// <summary>
    /// Characters always preloaded besides the dungeon's own and the hero: the pickup carrier, the characters every
    /// fight keeps ready, the imp a warden calls, the thrall a grave lord raises and the lantern an oracle's rite wakes.
    /// </summary>
    public static readonly IReadOnlyList<CharacterId> FixedPreloadIds =
    [
        new(100, 1), .. KV.Combat.Hud.PreloadedCharacters.Ids, new(109, 1), new(161, 1), new(122, 1),
    ];

    /// <summary>The trees kept for each summon of the fixed ids: a caster calls a few at a time.</summary>
    public const int SummonTreeCount = 8;

    [ThreadStatic] private static bool absentReported;

    public const string InvalidCharacterKeyMessage = "Invalid character config id: '{0}'";

    /// <summary>
    /// The preload table: each character's largest count in one wave, then the hero and the fixed ids at 1, in
    /// insertion order. A fixed id the character tables do not know is left out with a warning. In a two-player fight
    /// <paramref name="player2"/>'s character comes in every monster's place, so it comes last, as many times as the
    /// node's monsters at their busiest.
    /// </summary>
    public static List<(string Key, int Count)> PreloadTable(DungeonSpawnConfig spawn, CharacterId hero, HeroAndMonsterConfig characters,
        CharacterId? player2 = null)
    {
        var table = new List<(string Key, int Count)>();
        void Put(string key, int count)
        {
            var at = table.FindIndex(e => e.Key == key);
            if (at >= 0) table[at] = (key, count);
            else table.Add((key, count));
        }
        foreach (var (key, count) in spawn.Data!.PeakChallengesPerMonster()) Put(key, count);
        Put(hero.Text, 1);
        List<string>? absent = null;
        foreach (var id in FixedPreloadIds)
        {
            if (characters.TryGetConstantStat(id, out _)) Put(id.Text, 1);
            else (absent ??= new()).Add(id.Text);
        }
        // The game's tables need not hold every summon and pet: the list names only those they have, said once a run.
        if (absent is not null && !absentReported)
        {
            absentReported = true;
            Log.Info("Combat set-up: fixed characters not in the character tables are not preloaded: " + string.Join(", ", absent));
        }
        if (player2 is not null) Put(player2.Text, Math.Max(1, spawn.Data!.PeakChallengesPerMonster().Values.Sum()));
        return table;
    }

    /// <summary>The character id of a table key "type_variant"; any other shape fails.</summary>
    public static CharacterId CharacterOfKey(string key)
    {
        var parts = key.Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], out _) || !int.TryParse(parts[1], out _))
            throw new FormatException(string.Format(InvalidCharacterKeyMessage, key));
        return new CharacterId(key);
    }

    /// <summary>
    /// A character's preload request: its own skills (in skill order) and its universal skills. A variation row (one
    /// variation character's own version of a skill) is asked for under its variation skill id, from that
    /// character's own folder.
    /// </summary>
    public static PreloadRequest PreloadRequestOf(CharacterId id, HeroAndMonsterConfig characters)
    {
        var request = new PreloadRequest(id);
        foreach (var entry in characters.SortedOwnSkills(id)) request.Skills.Add(KV.Skills.EquippedSkillsComponent.LoadEntryOf(entry));
        foreach (var entry in characters.SortedUniversalSkills(id))
        {
            var skill = entry.GetSkillId();
            request.UniversalSkills.Add(new SkillId(0, skill.Category, skill.Index, skill.Level));
        }
        return request;
    }

    // ---- step 6 ----

    private IPromise PreloadCharacters()
    {
        var characters = configManager.Get<HeroAndMonsterConfig>();
        PreloadList.Clear();
        PreloadList.AddRange(PreloadTable(SpawnConfig, HeroCharacterId, characters, Player2Character()));
        var loads = new List<IPromise>();
        foreach (var (key, _) in PreloadList) loads.Add(ResourcePreload2.Load(PreloadRequestOf(CharacterOfKey(key), characters)));
        return Promise.All(loads);
    }

    /// <summary>Player 2's character when the context spawns through player 2's spawner (a two-player fight); none otherwise.</summary>
    private CharacterId? Player2Character() =>
        InjectionBinder.TryGetInstance<IEntitySpawnerFactory>(out var factory, CombatBindingName.EntitySpawnerFactory) && factory is Player2SpawnerFactory second
            ? new CharacterId(second.Player2.GroupId, second.Player2.SubId)
            : null;

    // ---- step 7 ----

    private IPromise FillCharacterPool()
    {
        var pool = new Pool2(nameof(CombatBindingName.CharacterGameObjectPool));
        InjectionBinder.Unbind<Pool2>(CombatBindingName.CharacterGameObjectPool);
        InjectionBinder.Bind<Pool2>().ToValue(pool).ToName(CombatBindingName.CharacterGameObjectPool).ToInject(false);
        var loads = new List<IPromise<Template>>();
        foreach (var (key, _) in PreloadList)
            loads.Add(KV.Content.Characters.CharacterModels.LoadModel(CharacterOfKey(key)));
        return Promise.All(loads).Then(templates =>
        {
            for (var i = 0; i < templates.Count; i++)
            {
                var (key, count) = PreloadList[i];
                pool.AddDefinition(key, templates[i] ?? throw new InvalidOperationException($"Definition with path {key} has null prefab"),
                    Pool2.StartSize(count));
            }
            pool.Prewarm();
        });
    }

    // ---- step 8 ----

    /// <summary>How many trees of each AI name the fight may need at once: per monster and level, its busiest wave.</summary>
    public static List<(string Name, int Count)> TreeTable(DungeonSpawnConfig spawn, DungeonId dungeon, CharacterId hero, HeroAndMonsterConfig characters)
    {
        var table = new List<(string Name, int Count)>();
        void Add(string name, int count, bool replace)
        {
            var at = table.FindIndex(e => e.Name == name);
            if (at < 0) table.Add((name, count));
            else table[at] = (name, replace ? count : table[at].Count + count);
        }
        foreach (var (key, levels) in spawn.Data!.PeakChallengesPerMonsterLevel())
        {
            var id = CharacterOfKey(key);
            foreach (var (level, count) in levels) Add(characters.GetLevelStat(dungeon, id, level).ai, count, replace: false);
        }
        // A summon comes without a spawn of its own: its trees are kept for it all the same, on top of those of its
        // kind's own spawns when the waves list it too (a summoned one takes a tree the listed ones still need).
        foreach (var id in FixedPreloadIds)
        {
            if (!characters.TryGetConstantStat(id, out _) || !characters.TryGetLevelStat(dungeon, id, 1, out var first)) continue;
            if (!string.IsNullOrEmpty(first.ai) && first.ai != Utils.NullTag) Add(first.ai, SummonTreeCount, replace: false);
        }
        Add(HeroTemplate.HeroTreeName(hero), 2, replace: true);
        Add(Utils.NullTag, 1, replace: true);
        return table;
    }

    private IPromise BuildTreePool()
    {
        var characters = configManager.Get<HeroAndMonsterConfig>();
        var names = new List<string>();
        var loads = new List<IPromise<AICfg?>>();
        foreach (var (name, count) in TreeTable(SpawnConfig, dungeonId, HeroCharacterId, characters))
        {
            for (var n = 0; n < count; n++)
            {
                names.Add(name);
                loads.Add(name == Utils.NullTag ? Promise.Resolved<AICfg?>(null) : Utils.LoadConfigAsync(name));
            }
        }
        return Promise.All(loads).Then(configs =>
        {
            var pool = new AiTreePool();
            // A name whose load gave nothing ("NULL") keeps its entry, holding no tree.
            for (var i = 0; i < configs.Count; i++) pool.Add(names[i], configs[i]?.BuildTree(1f));
            InjectionBinder.Unbind<AiTreePool>();
            InjectionBinder.Bind<AiTreePool>().ToValue(pool).ToInject(false);
        });
    }
}
