/*
 * Specialises the common spawn sequence for the player's side of the fight: the main character and
 * its pets. EntitySpawner.Spawn does the work and calls back into FixedEntityId and
 * FillExtraParams, where these classes supply a reserved id and extra build inputs. The main
 * character's bag carries a PetSpawner, and that spawner's owner has to be set before a pet is
 * spawned if the pet is to receive it.
 */
using KV.AI;
using KV.CO.P;
using KV.Combat.Dungeon.Run;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Core.Gameplay;

namespace KV.Combat.Spawns;

/// <summary>
/// Spawns the player's own character under the unique id reserved for it, with the stats of its level and gear,
/// the skills the player chose, the equipment's skill bonuses, and the spawners its own summons and pet use.
/// </summary>
public sealed class MainCharacterSpawner : EntitySpawner
{
    private readonly MainCharacterData _data;
    private readonly List<SkillId> _preset;
    private readonly List<(SkillId, float)> _equipment;
    private readonly EntitySpawner _ownSpawner;
    private readonly uint _uniqueId;
    private readonly PetSpawner _pets;

    public MainCharacterSpawner(PromiseWorld world, ConfigManager configManager, MapColliderBoundaries mapCollider, IEnvironment? environment,
        Pool2? characterPool, AiTreePool? treePool, DungeonId? dungeonId, MainCharacterData mainCharacterData, List<SkillId> skillPreset,
        List<(SkillId, float)> skillStatsFromEquipment, EntitySpawner entitySpawner, uint uniqueId, PetSpawner petSpawner, DungeonDataManager? dungeonDataManager)
        : base(world, configManager, mapCollider, environment, characterPool, treePool, dungeonId, dungeonDataManager)
    {
        _data = mainCharacterData ?? throw new ArgumentNullException(nameof(mainCharacterData));
        // Null lists are read as "nothing chosen" and become empty ones, while the character data
        // and both spawners are required.
        _preset = skillPreset ?? new List<SkillId>();
        _equipment = skillStatsFromEquipment ?? new List<(SkillId, float)>();
        _ownSpawner = entitySpawner ?? throw new ArgumentNullException(nameof(entitySpawner));
        _uniqueId = uniqueId;
        _pets = petSpawner ?? throw new ArgumentNullException(nameof(petSpawner));
    }

    /// <summary>
    /// The same id is returned on each call, so a second spawn through this object would ask the
    /// world for an id it has already used.
    /// </summary>
    public override uint? FixedEntityId() => _uniqueId;

    public override void FillExtraParams(BuildParameters data, CharacterId characterId, int level, float x, float y, float z, SpawnSource source,
        Direction runDirection, int[] skillLevelPool, string group)
    {
        // Runs after the base defaults and replaces some of them; the character id and level stay
        // as requested. Replacing EntitySpawner matters most: the base put this object there, and
        // anything spawned through it would ask for the main character's reserved id.
        data.Set(BuildKey.Stats, StatCalculator.ComputeStats(_data, ConfigManager, null))
            .Set(BuildKey.MainCharacterData, _data)
            .Set(BuildKey.SkillPreset, _preset)
            .Set(BuildKey.SkillStatsFromEquipment, _equipment)
            .Set(BuildKey.EntitySpawner, _ownSpawner)
            .Set(BuildKey.PetSpawner, _pets);
    }
}

/// <summary>Spawns a pet of the main character; once an owner is set, the pet knows it.</summary>
public sealed class PetSpawner : EntitySpawner
{
    private readonly MainCharacterData _data;

    public PetSpawner(PromiseWorld world, ConfigManager configManager, MapColliderBoundaries mapCollider, IEnvironment? environment, Pool2? characterPool,
        AiTreePool? treePool, DungeonId? dungeonId, MainCharacterData mainCharacterData, DungeonDataManager? dungeonDataManager)
        : base(world, configManager, mapCollider, environment, characterPool, treePool, dungeonId, dungeonDataManager) =>
        _data = mainCharacterData ?? throw new ArgumentNullException(nameof(mainCharacterData));

    /// <summary>
    /// Null until SetOwner is called; a pet spawned before that gets no PetOwner key in its bag.
    /// </summary>
    public Entity? Owner { get; private set; }

    /// <summary>
    /// Takes effect for later spawns only, since the owner is read while a pet's bag is being
    /// filled.
    /// </summary>
    public void SetOwner(Entity owner) => Owner = owner;

    public override void FillExtraParams(BuildParameters data, CharacterId characterId, int level, float x, float y, float z, SpawnSource source,
        Direction runDirection, int[] skillLevelPool, string group)
    {
        // Only the owner's character data is added; no Stats key is set here, unlike for the main
        // character.
        data.Set(BuildKey.MainCharacterData, _data);
        if (Owner is not null) data.Set(BuildKey.PetOwner, Owner);
    }
}
