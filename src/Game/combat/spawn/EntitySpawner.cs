/*
 * Turns a request for a character id, level and position into an entity of the fight's
 * PromiseWorld. EntitySpawner.Spawn runs a fixed sequence: look up the kind's record, fill a build
 * bag, let FillExtraParams set or replace keys, choose the template, create the entity, then raise
 * the two spawn events. The entity comes back with a promise, and work that needs its components,
 * such as facing or the camera, waits on that promise. Player2Spawner reuses the sequence but
 * replaces the identity, stats and skills in the bag, and Player2SpawnerFactory makes such
 * spawners for one fixed player.
 */
using KV.AI;
using KV.CO.P;
using KV.Combat.Commands;
using KV.Combat.Dungeon.Run;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Core.Gameplay;

namespace KV.Combat.Spawns;

/// <summary>What a spawn tells its listeners: the new entity, its unique id, its creation promise and its kind's stats.</summary>
public sealed class EntitySpawnedEventArgs(long uniqueId, Entity entity, IPromise<Entity> promise, CharacterConstantStat basicStats) : EventArgs
{
    public long UniqueId { get; } = uniqueId;
    public Entity Entity { get; } = entity;
    /// <summary>
    /// The spawners here touch the entity's components only in a continuation of this promise; a
    /// listener that needs components should do the same.
    /// </summary>
    public IPromise<Entity> Promise { get; } = promise;
    /// <summary>
    /// The record of the id that was requested, even when a subclass has put another CharacterId in
    /// the build bag.
    /// </summary>
    public CharacterConstantStat BasicStats { get; } = basicStats;
}

/// <summary>Makes the fight's spawner; a two-player fight binds one that spawns the opponent.</summary>
public interface IEntitySpawnerFactory
{
    EntitySpawner Create(PromiseWorld world, ConfigManager configManager, MapColliderBoundaries mapCollider, IEnvironment? environment,
        Pool2? characterPool, AiTreePool? treePool, DungeonId? dungeonId, DungeonDataManager? dungeonDataManager);
}

/// <summary>
/// Turns a spawn request into a character entity of the fight's world: writes every input of the character
/// templates on a fresh build bag, picks the template from the kind's stats, creates the entity and tells the
/// spawn listeners. Subclasses add their own inputs in <see cref="FillExtraParams"/>.
/// </summary>
public class EntitySpawner : MonsterSpawner
{
    public const string MissingStatsMessage = "EntitySpawner: Cannot find basic stats for character id '{0}' from HeroAndMonsterConfig";

    /// <summary>Character groups whose entities keep the facing their template gives them.</summary>
    public static readonly IReadOnlyList<int> KeepFacingGroups = [50000];

    private readonly HeroAndMonsterConfig _characters;

    /// <summary>
    /// A null environment, pool, dungeon id or data manager is accepted and means that its key is
    /// left out of the bag on each spawn.
    /// </summary>
    public EntitySpawner(PromiseWorld world, ConfigManager configManager, MapColliderBoundaries mapCollider, IEnvironment? environment,
        Pool2? characterPool, AiTreePool? treePool, DungeonId? dungeonId, DungeonDataManager? dungeonDataManager)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        ConfigManager = configManager ?? throw new ArgumentNullException(nameof(configManager));
        MapCollider = mapCollider;
        Environment = environment;
        CharacterPool = characterPool;
        TreePool = treePool;
        DungeonId = dungeonId;
        DungeonDataManager = dungeonDataManager;
        // Fetched once, so each later spawn looks its kind up in this same configuration object.
        _characters = configManager.Get<HeroAndMonsterConfig>();
    }

    /// <summary>Raised after each spawn with the new entity (the run's <see cref="MonsterSpawner.Spawned"/> is raised too).</summary>
    public event EventHandler<EntitySpawnedEventArgs>? EntitySpawned;

    public PromiseWorld World { get; }
    public ConfigManager ConfigManager { get; }
    public MapColliderBoundaries MapCollider { get; }
    public IEnvironment? Environment { get; }
    public Pool2? CharacterPool { get; }
    public AiTreePool? TreePool { get; }
    public DungeonId? DungeonId { get; }
    public DungeonDataManager? DungeonDataManager { get; }

    public void AddSpawnedListener(EventHandler<EntitySpawnedEventArgs> handler) => EntitySpawned += handler;

    /// <summary>
    /// Removal needs a delegate equal to the one added, so a newly written lambda removes nothing.
    /// A handler added twice is called twice, and one removal takes off one of them.
    /// </summary>
    public void RemoveSpawnedListener(EventHandler<EntitySpawnedEventArgs> handler) => EntitySpawned -= handler;

    /// <summary>The dungeon run's spawn: the same as <see cref="Spawn(CharacterId, int, float, float, float, SpawnSource, Direction, int[], string)"/>.</summary>
    public override IPromise<Entity> Spawn(CharacterConfigId monsterId, int level, float x, float y, float z, SpawnSource source,
        Direction direction, int[] skillLevelPool, string group) =>
        Spawn(new CharacterId((monsterId ?? throw new ArgumentNullException(nameof(monsterId))).Text), level, x, y, z, source, direction, skillLevelPool, group);

    /// <summary>
    /// The overload for the dungeon run forwards here, so overriding this method covers both ways
    /// of spawning. The returned promise is the one the world gave for the new entity.
    /// </summary>
    public virtual IPromise<Entity> Spawn(CharacterId characterId, int level, float x, float y, float z, SpawnSource source,
        Direction runDirection, int[] skillLevelPool, string group)
    {
        ArgumentNullException.ThrowIfNull(characterId);
        // Checked before anything is built: an id without a record throws while there is still no
        // entity and no listener has been told.
        if (!_characters.TryGetConstantStat(characterId, out var basic))
            throw new KeyNotFoundException(string.Format(MissingStatsMessage, characterId.Text));

        // The bag is new for each spawn, but the world, configuration, collider and pools in it
        // are shared by all spawns of this spawner. The values set here are defaults that
        // FillExtraParams may set again.
        var data = new BuildParameters()
            .Set(BuildKey.Position, new System.Numerics.Vector3(x, y, z))
            .Set(BuildKey.CharacterId, characterId)
            .Set(BuildKey.Level, level)
            .Set(BuildKey.SpawnSkillLevelPool, skillLevelPool ?? [1])
            .Set(BuildKey.MapColliderBoundaries, MapCollider)
            .Set(BuildKey.PromiseWorld, World);
        // Optional inputs are set only when present, so a missing one shows as an absent key and
        // not as a key holding null.
        if (Environment is not null) data.Set(BuildKey.SkillComponent_Environment, Environment);
        data.Set(BuildKey.ConfigManager, ConfigManager);
        if (DungeonId is not null) data.Set(BuildKey.DungeonId, DungeonId);
        data.Set(BuildKey.Group, group)
            .Set(BuildKey.EntityType, EntityType.Creature)
            .Set(BuildKey.EntitySpawner, this);
        if (source is not null) data.Set(BuildKey.SpawnSource, source);
        if (CharacterPool is not null) data.Set(BuildKey.CharacterGameObjectPool, CharacterPool);
        if (TreePool is not null) data.Set(BuildKey.BehaviourTreePool, TreePool);
        // New empty lists per spawn, so a plain creature starts with no preset skills or equipment
        // bonuses and shares no list with another. Subclasses for player characters put their own
        // lists under the same keys.
        data.Set(BuildKey.SkillPreset, new List<SkillId>())
            .Set(BuildKey.SkillStatsFromEquipment, new List<(SkillId, float)>())
            .Set(BuildKey.InputRunDirection, runDirection);
        if (DungeonDataManager is not null) data.Set(BuildKey.DungeonDataManager, DungeonDataManager);

        // Must come after the defaults, so that a subclass's values win, and before
        // CreateEntityNow, which takes the finished bag. The source can be null here despite the
        // "!", so an override that reads it has to check.
        FillExtraParams(data, characterId, level, x, y, z, source!, runDirection, skillLevelPool ?? [1], group);

        // Chosen from the requested id's record and not from the bag, so a CharacterId replaced in
        // FillExtraParams does not change the template.
        var kind = TemplateOf(basic);
        var entity = World.CreateEntityNow(FixedEntityId(), kind, data, out var promise);
        // Tested on the group of the requested id. For a listed group no run direction is applied
        // at all, neither the facing nor the first movement input.
        if (!KeepFacingGroups.Contains(characterId.GroupId))
        {
            // Facing needs the entity's components, so it waits for the promise. A failed creation
            // is ignored in this continuation; the caller can watch for it on the returned
            // promise.
            promise.Then(ready => FaceRunDirection(ready, runDirection), static _ => { });
        }
        // Both events fire before Spawn returns, this one first, so listeners learn of the entity
        // before the caller holds its promise. An exception from a handler leaves Spawn without a
        // result although the entity has been created.
        EntitySpawned?.Invoke(this, new EntitySpawnedEventArgs(entity.UniqueId, entity, promise, basic));
        RaiseSpawned(entity.UniqueId, basic, entity);
        return promise;
    }

    /// <summary>The unique id the next spawn must take; none lets the world hand out the next one.</summary>
    public virtual uint? FixedEntityId() => null;

    /// <summary>Adds a subclass's inputs to the build bag; the plain spawner adds none.</summary>
    public virtual void FillExtraParams(BuildParameters data, CharacterId characterId, int level, float x, float y, float z, SpawnSource source,
        Direction runDirection, int[] skillLevelPool, string group)
    {
    }

    /// <summary>The template of a kind: its configured one, else by its role.</summary>
    public static TemplateKind TemplateOf(CharacterConstantStat basic)
    {
        // A configured template name wins over role and group: a kind with the Boss role whose
        // template is Pet gets the Pet template. Templates other than the three listed become
        // Monster.
        if (!string.IsNullOrEmpty(basic.templateName))
        {
            return basic.GetTemplate() switch
            {
                EntityTemplate.Hero => TemplateKind.Hero,
                EntityTemplate.Boss => TemplateKind.Boss,
                EntityTemplate.Pet => TemplateKind.Pet,
                _ => TemplateKind.Monster,
            };
        }
        // The role is tested before the group. Without a template name, group 2 with the Boss role
        // gives Boss, group 2 with another role gives Hero, and group 4 with another role gives
        // Monster.
        return basic.GetRole() == KV.Config.CharacterRole.Boss ? TemplateKind.Boss : basic.groupId is >= 1 and <= 3 ? TemplateKind.Hero : TemplateKind.Monster;
    }

    /// <summary>The unit vector of a run direction; (0, 0) for a value that is none of the four.</summary>
    public static System.Numerics.Vector2 UnitOf(Direction direction) => direction switch
    {
        Direction.Right => new(1, 0),
        Direction.Left => new(-1, 0),
        Direction.Up => new(0, 1),
        Direction.Down => new(0, -1),
        _ => System.Numerics.Vector2.Zero,
    };

    private static void FaceRunDirection(Entity entity, Direction direction)
    {
        // Without a movement component nothing is done, and the fighter input is not set either.
        if (entity.GetComponent<KV.Movement.CharacterMovement>() is not { } movement) return;
        // Only the horizontal directions turn the character. Left faces it left and sends (-1, 0)
        // as movement, while Up keeps the facing it has and sends (0, 1).
        if (direction is Direction.Left or Direction.Right) movement.Face(direction);
        entity.GetComponent<FighterInput>()?.SetMoveDirection(UnitOf(direction));
    }
}

/// <summary>Spawns player 2's main character, whatever id is asked for, and lets the camera follow it too.</summary>
public sealed class Player2Spawner : EntitySpawner
{
    public Player2Spawner(PromiseWorld world, ConfigManager configManager, MapColliderBoundaries mapCollider, IEnvironment? environment,
        Pool2? characterPool, AiTreePool? treePool, MainCharacterData player2, DungeonId? dungeonId, DungeonDataManager? dungeonDataManager)
        : base(world, configManager, mapCollider, environment, characterPool, treePool, dungeonId, dungeonDataManager)
    {
        Player2 = player2 ?? throw new ArgumentNullException(nameof(player2));
        // Built once here, whereas the level and stats are read from Player2 again on each spawn.
        // A later change of its group or sub id is therefore not followed.
        Player2Id = new CharacterId(player2.GroupId, player2.SubId);
    }

    public MainCharacterData Player2 { get; }
    public CharacterId Player2Id { get; }
    /// <summary>
    /// Starts empty and is handed to each spawn as this same list, so it has to be filled before
    /// Spawn is called.
    /// </summary>
    public List<SkillId> SkillPreset { get; } = new();
    public List<(SkillId, float)> SkillStatsFromEquipment { get; } = new();

    public override void FillExtraParams(BuildParameters data, CharacterId characterId, int level, float x, float y, float z, SpawnSource source,
        Direction runDirection, int[] skillLevelPool, string group)
    {
        // Replaces the defaults the base has just set, so the caller's level and skill level pool
        // have no effect on the bag. The requested id must still have a stats record, because the
        // base looks it up before this runs.
        data.Set(BuildKey.CharacterId, Player2Id)
            .Set(BuildKey.Level, (int)Player2.Level)
            .Set(BuildKey.Stats, StatCalculator.ComputeStats(Player2, ConfigManager, null))
            .Set(BuildKey.SpawnSkillLevelPool, new[] { 1 })
            .Set(BuildKey.MainCharacterData, Player2)
            .Set(BuildKey.SkillPreset, SkillPreset)
            .Set(BuildKey.SkillStatsFromEquipment, SkillStatsFromEquipment);
    }

    public override IPromise<Entity> Spawn(CharacterId characterId, int level, float x, float y, float z, SpawnSource source,
        Direction runDirection, int[] skillLevelPool, string group)
    {
        var promise = base.Spawn(characterId, level, x, y, z, source, runDirection, skillLevelPool, group);
        // Registered after the base's facing continuation, and waits because the scene object is
        // read from a component. Without an environment, a camera, a rig or a scene object the
        // camera is left as it is and the spawn still succeeds.
        promise.Then(entity =>
        {
            KV.Skills.KindsMet.Path("two-player fights");
            var target = entity.GetComponent<EntitySceneObject>()?.SceneObject;
            var rig = (Environment?.GetCamera())?.GameObject.GetComponent<CameraRig2D>();
            if (target is not null && rig is not null) rig.AddCameraTarget(target.Transform, 1f, 1f, 0f);
        }, static _ => { });
        return promise;
    }
}

public sealed class Player2SpawnerFactory(MainCharacterData player2) : IEntitySpawnerFactory
{
    /// <summary>
    /// A null player fails when the factory is made, not later when a fight asks for its spawner.
    /// </summary>
    public MainCharacterData Player2 { get; } = player2 ?? throw new ArgumentNullException(nameof(player2));

    /// <summary>
    /// Each call gives a new spawner with its own empty skill lists, while all of them share the
    /// one Player2 object.
    /// </summary>
    public EntitySpawner Create(PromiseWorld world, ConfigManager configManager, MapColliderBoundaries mapCollider, IEnvironment? environment,
        Pool2? characterPool, AiTreePool? treePool, DungeonId? dungeonId, DungeonDataManager? dungeonDataManager) =>
        new Player2Spawner(world, configManager, mapCollider, environment, characterPool, treePool, Player2, dungeonId, dungeonDataManager);
}
