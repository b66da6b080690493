namespace KV.Combat.World;

/// <summary>The named inputs of an entity build; each is kept in the bag under its value's name.</summary>
public enum BuildKey
{
    Position = 0, EntityType = 1, Group = 2, CharacterId = 3, Debug = 4, PromiseWorld = 5, ConfigManager = 6, Level = 7,
    MapColliderBoundaries = 8, SpawnSkillLevelPool = 9, SkillComponent_Environment = 10, EntitySpawner = 11,
    AggressiveValue = 12, Stats = 13, SpawnSource = 14, CharacterGameObjectPool = 15, BehaviourTreePool = 16,
    SkillPreset = 17, SkillStatsFromEquipment = 18, InputRunDirection = 19, PetSpawner = 20, DungeonId = 21,
    Projectile_PrefabPath = 22, Projectile_ParentCharacter = 23, Projectile_ParentSkill = 24, Projectile_HitBoxes = 25,
    Projectile_ParentEntity_TimeScaleComponent = 26, Projectile_Lifetime = 27, Projectile_Trajectory = 28,
    Projectile_DamageTicker = 29, Projectile_BlockDirection = 30, Projectile_BlockSource = 31, Projectile_BlockCount = 32,
    Projectile_Blockable = 33, Projectile_UsageGoal = 34, Projectile_CollisionEvaluator = 35, Projectile_SleepTime = 36,
    Projectile_TargetLockingDuration = 37, Projectile_TargetLockingEventId = 38, Projectile_TargetLockingClampY = 39,
    Projectile_PivotCharacter = 40, Projectile_Environment = 41, Enemies = 42, JumpSkill_JumpOverDistance = 43,
    MainCharacterData = 44, PetOwner = 45, DungeonDataManager = 46,
}

/// <summary>
/// The bag of inputs of one entity build, over a blackboard keyed by the <see cref="BuildKey"/> names. Reference
/// entries are required: an absent one fails with "Null entry of name: '{0}'". Value entries read as their default
/// when absent.
/// </summary>
public sealed class BuildParameters
{
    private static readonly string[] Names = BuildNames();

    private readonly BlackBoard _board = new();

    public static string NameOf(BuildKey key) => (uint)key < (uint)Names.Length ? Names[(int)key] : key.ToString();

    /// <summary>Stores the value, replacing an earlier one; a null value fails and stores nothing.</summary>
    public BuildParameters Set<T>(BuildKey key, T value)
    {
        _board.SetEntry(NameOf(key), value);
        return this;
    }

    public T Get<T>(BuildKey key) => _board.GetEntry<T>(NameOf(key));

    /// <summary>For a reference type, whether the entry is present; for a value type always true (absent reads as default).</summary>
    public bool TryGet<T>(BuildKey key, out T value)
    {
        if (_board.TryGetEntry(NameOf(key), out T? found))
        {
            value = found!;
            return true;
        }
        value = default!;
        return default(T) is not null;
    }

    public bool Has(BuildKey key) => _board.HasEntry(NameOf(key));

    public void Clear() => _board.Clear();

    private static string[] BuildNames()
    {
        var values = Enum.GetValues<BuildKey>();
        var names = new string[values.Length];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }
}
