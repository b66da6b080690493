using KV.Combat.Setup;
using KV.Combat.Spawns;
using KV.Feature.DS;

namespace KV.Dev.Sandbox;

/// <summary>What the sandbox spawns for one character: where, at which level, and with which skill levels.</summary>
public sealed record SandboxEntityData(CharacterId CharacterId, Vector3 Position, int Level, int[] SpawnSkillLevelPool);

/// <summary>The characters the sandbox spawns, in order, with their data, and which of them is the hero and the boss.</summary>
public sealed record SandboxSpawnSet(
    IReadOnlyList<CharacterId> IdsToSpawn,
    IReadOnlyDictionary<CharacterId, SandboxEntityData> SpawnData,
    CharacterId HeroId,
    CharacterId BossId)
{
    /// <summary>The hero's entry into the fight; none when the set holds no data for its hero.</summary>
    public VariantHeroSpawn? HeroSpawn() =>
        SpawnData.TryGetValue(HeroId, out var hero)
            ? new VariantHeroSpawn(hero.CharacterId, hero.Position.X, hero.Level, hero.SpawnSkillLevelPool)
            : null;
}

/// <summary>
/// The sandbox's loading object ("LoadingLogic"), which lives across scene loads and carries the prepared hero data
/// into the sandbox's fights. Once the debug tool settings have arrived it prepares the dungeon selector's test
/// character (its group at its level) at the sandbox's start. Without this object the sandbox fights its default hero.
/// </summary>
public sealed class Loading : Behaviour
{
    public const string ObjectName = "LoadingLogic";

    /// <summary>Where on the stage the sandbox's hero starts.</summary>
    public const float HeroX = 5f;

    /// <summary>The boss the sandbox's data names (it spawns no boss of its own).</summary>
    public static readonly CharacterId Boss = new(40010, 1);

    public readonly List<CharacterId> idsToSpawn = new();
    public readonly Dictionary<CharacterId, SandboxEntityData> spawnData = new();
    public CharacterId? heroId;
    public CharacterId? bossId;

    /// <summary>Whether the preparation has filled the carried data.</summary>
    public bool Prepared { get; private set; }

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        ConfigAssetLoader.LoadHackTool().Then(_ => Prepare(), e => Log.Error("Combat sandbox: the loading could not prepare the hero: " + e.Message));
    }

    /// <summary>Fills the carried data with the dungeon selector's remembered test character, as the default hero is made.</summary>
    public void Prepare()
    {
        var loadout = DungeonSelectorState.Load().Loadout(0);
        Carry(BuildDefaultHero(HeroX, loadout.level, loadout.groupId));
        Prepared = true;
        Log.Info("Combat sandbox: prepared hero " + heroId!.Text + " at level " + loadout.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Carry(SandboxSpawnSet set)
    {
        idsToSpawn.Clear();
        idsToSpawn.AddRange(set.IdsToSpawn);
        spawnData.Clear();
        foreach (var (id, data) in set.SpawnData) spawnData[id] = data;
        heroId = set.HeroId;
        bossId = set.BossId;
    }

    /// <summary>The carried data as a set; none before the preparation.</summary>
    public SandboxSpawnSet? Carried() => heroId is null || bossId is null ? null : new SandboxSpawnSet(idsToSpawn.ToList(), new Dictionary<CharacterId, SandboxEntityData>(spawnData), heroId, bossId);

    /// <summary>The sandbox's default hero: character (group, 1) at (x, 0, 0) and that level, skill level 1, boss 40010_1.</summary>
    public static SandboxSpawnSet BuildDefaultHero(float x, int level, int group)
    {
        var hero = new CharacterId(group, 1);
        var data = new SandboxEntityData(hero, new Vector3(x, 0, 0), level, [1]);
        return new SandboxSpawnSet([hero], new Dictionary<CharacterId, SandboxEntityData> { [hero] = data }, hero, Boss);
    }

    /// <summary>
    /// The set a sandbox fight spawns: the loading object's carried data when it exists (its default hero, logged,
    /// while it has prepared nothing yet), else the default hero of group 1 at level 1.
    /// </summary>
    public static SandboxSpawnSet ForSandbox(EngineHost host)
    {
        if (host.Find(ObjectName)?.GetComponent<Loading>() is { } loading)
        {
            if (loading.Carried() is { } carried) return carried;
            Log.Warning("Combat sandbox: the loading has prepared no hero yet; the default hero fights");
        }
        return BuildDefaultHero(HeroX, 1, 1);
    }
}
