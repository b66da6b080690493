using KV.CO.P;
using KV.Core.Gameplay;
using StatSheet = KV.Events.StatSheet;

namespace KV.Combat.World;

/// <summary>The settings of a character's AI: its configuration name, aggressiveness and whether it runs.</summary>
public readonly record struct AiSettings(string ConfigName, float Aggressiveness, bool Enabled);

/// <summary>The base of the entity templates: checks the bag's type and group, then runs the template's build step.</summary>
public abstract class BaseEntityTemplate : IEntityTemplate
{
    public virtual Entity BuildEntity(Entity entity, EntityWorld world, params object[] args)
    {
        var parameters = (BuildParameters)args[0];
        var type = parameters.Get<EntityType>(BuildKey.EntityType);
        if (type == EntityType.Undefined) throw new ArgumentException("Null or Undefined entity type");
        var group = parameters.Get<string>(BuildKey.Group);
        if (string.IsNullOrEmpty(group)) throw new ArgumentException("Null or empty group");
        entity.Group = group;
        entity.AddComponent(new EntityTypeComponent(type));
        entity.AddComponent(new ReadinessComponent(entity));
        Build(entity, world, parameters);
        return entity;
    }

    protected abstract void Build(Entity entity, EntityWorld world, BuildParameters parameters);
}

/// <summary>
/// The player's hero, and the recipe every character follows: the inputs are read and checked, the stats rows
/// looked up, then the character's components attached in a fixed order. The monster, boss and pet templates
/// change single steps.
/// </summary>
public class HeroTemplate : BaseEntityTemplate
{
    public const string ErrorPrefix = "Error creating entity for character id: ";
    public const string AiConfigPreference = "characterAIConfig";
    public const string DisableAiPreference = "disableAIConfig";

    /// <summary>What the last build read and derived, for the steps after it.</summary>
    public CharacterBuild? LastBuild { get; private set; }

    protected override void Build(Entity entity, EntityWorld world, BuildParameters parameters)
    {
        CharacterId? characterId = null;
        try
        {
            var build = new CharacterBuild { Entity = entity, Parameters = parameters };
            LastBuild = build;
            build.Debug = parameters.Get<bool>(BuildKey.Debug);
            characterId = build.CharacterId = parameters.Get<CharacterId>(BuildKey.CharacterId);
            build.Position = parameters.Get<Vector3>(BuildKey.Position);
            build.World = parameters.Get<PromiseWorld>(BuildKey.PromiseWorld);
            build.Config = parameters.Get<ConfigManager>(BuildKey.ConfigManager);
            build.Dungeon = parameters.Get<DungeonId>(BuildKey.DungeonId);
            build.Level = parameters.Get<int>(BuildKey.Level);
            build.Boundaries = parameters.Get<MapColliderBoundaries>(BuildKey.MapColliderBoundaries);
            build.SpawnSkillLevelPool = parameters.Get<int[]>(BuildKey.SpawnSkillLevelPool);

            var tables = build.Config.Get<HeroAndMonsterConfig>();
            if (!tables.TryGetConstantStat(characterId, out var basic))
            {
                throw new KeyNotFoundException($"HeroTemplate: Cannot find basic stats for character id '{characterId}' from HeroAndMonsterConfig");
            }
            build.BasicStats = basic;
            build.LevelStats = FindLevelStats(tables, build.Dungeon, characterId, build.Level)
                ?? throw new KeyNotFoundException(
                    $"HeroTemplate: Cannot find Level Based stats for character id '{characterId}' level '{build.Level}' in dungeon '{build.Dungeon}' from HeroAndMonsterConfig");
            build.Hud = Enum.Parse<HudDisplayMode>(basic.HUD ?? string.Empty, ignoreCase: false);

            build.SkillPreset = parameters.Get<List<SkillId>>(BuildKey.SkillPreset);
            build.SkillStatsFromEquipment = parameters.Get<List<(SkillId, float)>>(BuildKey.SkillStatsFromEquipment);
            if (parameters.TryGet<MainCharacterData>(BuildKey.MainCharacterData, out var main)) build.MainCharacter = main;
            build.Pool = parameters.Get<Pool2>(BuildKey.CharacterGameObjectPool);

            // The components in the order of the recipe. A fight's spawner hands over the skill environment: then the
            // character also gets what makes it fight (its stats, readiness, skills, movement, health and records).
            build.SkillFilter = SkillFilterFor(build);
            build.Stats = StatsSelection(build);
            entity.AddComponent(new BuildParametersComponent(parameters));
            entity.AddComponent(new DebugComponent(build.Debug));
            var fighter = parameters.Has(BuildKey.SkillComponent_Environment) ? FighterAssembly.Begin(entity, build) : null;
            build.Fighter = fighter;
            var sceneObject = entity.AddComponent<EntitySceneObject>(new CreatureSceneObject(characterId, entity, build.Position, build.Pool));
            build.SceneObject = (CreatureSceneObject)sceneObject;
            fighter?.AttachReadiness(entity, build);
            fighter?.AttachSkillsAndMovement(entity, build);
            var timeScale = new TimeScaleComponent(1f);
            entity.AddComponent(new KV.Combat.Animations.AnimationHolder(sceneObject, timeScale));
            entity.AddComponent(new KV.Skills.AnimationSequenceComponent());
            if (build.MainCharacter is { } wearer) entity.AddComponent(new KV.Combat.Hero.HeroWeaponLook(wearer, build.Config, sceneObject));
            fighter?.AttachSkillCharacter(entity, build);
            entity.AddComponent(timeScale);
            entity.AddComponent(new CreatureLinkComponent(entity, sceneObject));
            build.Ai = AiStep(build);
            KV.AI.AiAgent.AttachTo(entity, build.Ai, build.World, parameters, fighter?.LoadingPromise);
            entity.AddComponent(new CombatFlagsComponent());
            entity.AddComponent(new BodyPartsComponent(sceneObject));
            entity.AddComponent(new BuildParametersComponent(parameters));
            var role = entity.AddComponent(new CharacterRoleComponent());
            if (build.MainCharacter is not null) role.Add(CharacterRole.MainCharacter);
            build.WantsMainCharacterLink = build.MainCharacter is not null && WantsMainCharacterLink;
            if (build.WantsMainCharacterLink) entity.AddComponent(new MainCharacterLinkComponent(build.MainCharacter!, build.Config, sceneObject));
            entity.AddComponent(new SkillSlotsComponent());
            fighter?.AttachRecords(entity, build);
            KillExperienceStep(entity);
            KillGoldStep(entity);
            Hook2(entity);
            Hook1(entity);
            entity.AddComponent(new PendingEventsComponent());
            fighter?.AttachStateComponents(entity);
            RoleSpecificStep(entity, build);
            fighter?.Finish(entity, build);

            foreach (var component in entity.Components)
            {
                if (component is not LoadingComponent loading) continue;
                var id = characterId;
                loading.LoadingPromise.Catch(e =>
                {
                    Log.Error(ErrorPrefix + id);
                    Log.Exception(e);
                });
            }
        }
        catch (Exception e)
        {
            Log.Error(ErrorPrefix + characterId);
            Log.Exception(e);
            // The world drops the half-built entity; its scene object must not stay behind in the scene or the pool.
            entity.GetComponent<EntitySceneObject>()?.Destroy();
            throw;
        }
    }

    /// <summary>A level row: the hero's own, else the monster's scaled for the dungeon; null when the table lacks it.</summary>
    protected static CharacterLevelStat? FindLevelStats(HeroAndMonsterConfig tables, DungeonId dungeon, CharacterId id, int level)
    {
        if (tables.Heroes.TryGetLevelStat(id, level, out var hero)) return hero;
        if (!tables.Monsters.levelBasedStats.ContainsKey(id.LevelKey(level))) return null;
        tables.Monsters.TryGetLevelStats(dungeon, id, level, out var monster);
        return monster;
    }

    protected virtual void Hook1(Entity entity) { }
    protected virtual void Hook2(Entity entity) { }
    protected virtual void RoleSpecificStep(Entity entity, CharacterBuild build) { }

    /// <summary>The hero counts the experience its kills earn in the fight.</summary>
    protected virtual void KillExperienceStep(Entity entity) => entity.AddComponent(new KV.Combat.Damage.ExpCounter());

    /// <summary>The hero counts the gold its kills earn in the fight.</summary>
    protected virtual void KillGoldStep(Entity entity) => entity.AddComponent(new KV.Combat.Damage.GoldCounter());

    protected virtual bool WantsMainCharacterLink => true;

    /// <summary>The stats the build was given; none lets the fighter work them out from its level row.</summary>
    protected virtual StatSheet? StatsSelection(CharacterBuild build) =>
        build.Parameters.TryGet<StatSheet>(BuildKey.Stats, out var given) ? given : null;

    protected virtual SkillFilter SkillFilterFor(CharacterBuild build) =>
        new AnySkillFilter(new PresetSkillFilter(build.SkillPreset), new EquipmentSkillFilter(build.SkillStatsFromEquipment));

    /// <summary>The AI configuration name of the character.</summary>
    protected virtual string AiConfigName(BuildParameters parameters) => HeroTreeName(parameters.Get<CharacterId>(BuildKey.CharacterId));

    /// <summary>
    /// The tree the automatic hero plays by: the first hero's own, or in the player-like mode the one that plays as a
    /// person does (it reacts late, stands idle now and then, dodges only after a blow and not always); the other
    /// heroes play by the test tree.
    /// </summary>
    public static string HeroTreeName(CharacterId hero)
    {
        if (hero.GroupId != 1) return "MONSTER_TEST";
        var playerLike = EngineHost.Current is not null && KV.Core.Prefs.GamePrefs.CharacterAi() == KV.Core.Prefs.GamePrefs.CHARACTER_AI_PLAYER_LIKE;
        return playerLike ? "CHARACTER_1_PLAYER" : "CHARACTER_1";
    }

    /// <summary>The hero's AI runs only when the developer switch "characterAIConfig" is above 0.</summary>
    protected virtual AiSettings AiStep(CharacterBuild build) =>
        new(AiConfigName(build.Parameters), 1f, KV.Core.Prefs.GamePrefs.CharacterAi() > 0);
}

/// <summary>A monster: no kill rewards, its own skill filter and AI, and a navigator marker.</summary>
public class MonsterTemplate : HeroTemplate
{
    public const int NavigatorMarker = 1;

    protected override bool WantsMainCharacterLink => false;

    /// <summary>A monster asks the fight's screen for its off-screen marker.</summary>
    protected override void RoleSpecificStep(Entity entity, CharacterBuild build) => entity.AddComponent(new NavigatorMarkerComponent(NavigatorMarker));

    protected override void KillExperienceStep(Entity entity) { }

    protected override void KillGoldStep(Entity entity) { }

    protected override SkillFilter SkillFilterFor(CharacterBuild build) => new MonsterSkillFilter(build.Dungeon, build.CharacterId, build.Config);

    protected override string AiConfigName(BuildParameters parameters)
    {
        var config = parameters.Get<ConfigManager>(BuildKey.ConfigManager);
        var id = parameters.Get<CharacterId>(BuildKey.CharacterId);
        var dungeon = parameters.Get<DungeonId>(BuildKey.DungeonId);
        var level = parameters.Get<int>(BuildKey.Level);
        var row = FindLevelStats(config.Get<HeroAndMonsterConfig>(), dungeon, id, level)
            ?? throw new KeyNotFoundException($"Cannot find level based stats for character id '{id}' level '{level}' from HeroAndMonsterConfig");
        return row.ai;
    }

    /// <summary>Aggressiveness from the level row, or the spawn's own value; runs unless "disableAIConfig" is stored false.</summary>
    protected override AiSettings AiStep(CharacterBuild build)
    {
        var aggressiveness = build.LevelStats!.aggressiveValue;
        if (build.Parameters.Has(BuildKey.AggressiveValue)) aggressiveness = build.Parameters.Get<float>(BuildKey.AggressiveValue);
        return new AiSettings(AiConfigName(build.Parameters), aggressiveness,
            KV.Core.Prefs.GamePrefs.GetBool(DisableAiPreference, KV.Core.Prefs.GamePrefs.DISABLE_AI_DEFAULT));
    }

}

/// <summary>A boss: a monster with the boss role.</summary>
public sealed class BossTemplate : MonsterTemplate
{
    protected override void Build(Entity entity, EntityWorld world, BuildParameters parameters)
    {
        base.Build(entity, world, parameters);
        entity.GetComponent<CharacterRoleComponent>()?.Add(CharacterRole.Boss);
    }
}

/// <summary>A pet: owned by a main character, with its own skill level and skill filter and no AI configuration.</summary>
public sealed class PetTemplate : MonsterTemplate
{
    public MainCharacterData? mainCharacterData;

    protected override void Build(Entity entity, EntityWorld world, BuildParameters parameters)
    {
        mainCharacterData = parameters.Get<MainCharacterData>(BuildKey.MainCharacterData);
        parameters.Get<CharacterId>(BuildKey.CharacterId);
        parameters.Get<ConfigManager>(BuildKey.ConfigManager);
        // The pet's own skill list is empty, so its spawn skill level is 0.
        parameters.Set(BuildKey.SpawnSkillLevelPool, new[] { 0 });
        base.Build(entity, world, parameters);
        entity.GetComponent<CharacterRoleComponent>()?.Add(CharacterRole.Pet);
    }

    protected override SkillFilter SkillFilterFor(CharacterBuild build) => new PetSkillFilter();

    /// <summary>A pet starts from a blank sheet, whatever stats the caller gave.</summary>
    protected override StatSheet? StatsSelection(CharacterBuild build) => new StatSheet();

    protected override string AiConfigName(BuildParameters parameters) => string.Empty;
}

/// <summary>What a character build read and derived, in the order of the recipe.</summary>
public sealed class CharacterBuild
{
    public Entity Entity { get; init; } = null!;
    public BuildParameters Parameters { get; init; } = null!;
    public bool Debug { get; set; }
    public CharacterId CharacterId { get; set; } = null!;
    public Vector3 Position { get; set; }
    public PromiseWorld World { get; set; } = null!;
    public ConfigManager Config { get; set; } = null!;
    public DungeonId Dungeon { get; set; } = null!;
    public int Level { get; set; }
    public MapColliderBoundaries Boundaries { get; set; } = null!;
    public int[] SpawnSkillLevelPool { get; set; } = [];
    public CharacterConstantStat? BasicStats { get; set; }
    public CharacterLevelStat? LevelStats { get; set; }
    public HudDisplayMode Hud { get; set; }
    public List<SkillId> SkillPreset { get; set; } = new();
    public List<(SkillId, float)> SkillStatsFromEquipment { get; set; } = new();
    public MainCharacterData? MainCharacter { get; set; }
    public Pool2 Pool { get; set; } = null!;
    public CreatureSceneObject? SceneObject { get; set; }
    public SkillFilter? SkillFilter { get; set; }
    public StatSheet? Stats { get; set; }
    public AiSettings Ai { get; set; }
    public bool WantsMainCharacterLink { get; set; }
    public FighterAssembly? Fighter { get; set; }
}
