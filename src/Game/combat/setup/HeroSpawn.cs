using KV.AI;
using KV.CO.P;
using KV.Combat.CC;
using KV.Combat.Dungeon.Run;
using KV.Combat.Record;
using KV.Combat.Spawns;

namespace KV.Combat.Setup;

// Step 17: the hero, spawned at the dungeon's start facing right, and the counting of its casts for the quests.
public sealed partial class SetupCombatCmd
{
    private readonly Promise<Entity> _heroReady = new();

    /// <summary>Resolves with the hero's entity once it is ready.</summary>
    public IPromise<Entity> HeroReady => _heroReady;

    /// <summary>The hero's level: the player's, never above the level cap of its character.</summary>
    public static int HeroLevel(MainCharacterData data, ConfigManager config)
    {
        var level = (int)data.Level;
        var cap = new KV.Account.HeroLevelProgression(data, config).MaxLevel(out var found);
        return found ? Math.Min(level, cap) : level;
    }

    /// <summary>
    /// The power-scale bonuses the hero's worn items and their sets grant its skills. Items that cannot be read are
    /// logged and the hero fights without their bonuses.
    /// </summary>
    private List<(SkillId, float)> EquipmentSkillStats()
    {
        try
        {
            var bonuses = KV.Feature.E.EquipmentUtilities.GetEquipmentSkills(MainCharacter, configManager)
                .Select(b => (b.Skill.SkillId, b.Value)).ToList();
            // The Pve shard's bonuses join the equipment's, each only for the skill level the hero holds.
            bonuses.AddRange(KV.Feature.S.SkillShardUtils.GetSkillBonuses(MainCharacter, configManager, PresetMode.Pve, ownedOnly: true));
            return bonuses;
        }
        catch (Exception e)
        {
            Log.Error("The skill bonuses of the hero's equipment could not be read: " + e.Message);
            return new List<(SkillId, float)>();
        }
    }

    private IPromise SpawnHero()
    {
        var preset = KV.Feature.Skills.SkillSetRules.GetCombatSkillSet(MainCharacter, configManager, PresetMode.Pve);
        Rebind2(HeroCharacterId, CombatBindingName.CharacterIdUsedToEvaluateDungeonResult);
        var pool = InjectionBinder.GetInstance<Pool2>(CombatBindingName.CharacterGameObjectPool);
        var trees = InjectionBinder.GetInstance<AiTreePool>();
        var pets = new PetSpawner(World, configManager, MapCollider, Environment, pool, trees, dungeonId, MainCharacter, DataManager);
        var equipment = EquipmentSkillStats();
        var spawner = InjectionBinder.GetInstance<EntitySpawner>();
        var heroSpawner = new MainCharacterSpawner(World, configManager, MapCollider, Environment, pool, trees, dungeonId, MainCharacter, preset,
            equipment, spawner, HeroUniqueId, pets, DataManager);
        var level = HeroLevel(MainCharacter, configManager);
        var at = SpawnConfig.Data!.heroPosition;
        var x = at.X;
        int[] skillLevels = [1];
        if (Variant?.HeroSpawn() is { } entry)
        {
            // A developer's fight may bring its own hero data: its place and levels, for the fight's own character.
            if (entry.HeroId.Equals(HeroCharacterId))
            {
                (x, level, skillLevels) = (entry.X, entry.Level, entry.SkillLevelPool);
            }
            else Log.Warning("The fight's hero data names " + entry.HeroId.Text + ", not the fighting character " + HeroCharacterId.Text + "; it is not used");
        }
        heroSpawner.Spawn(HeroCharacterId, level, x, at.Y, 0, new HeroSpawnSource(), Direction.Right, skillLevels, KV.Combat.World.TeamGroups.A).Then(hero =>
        {
            pets.SetOwner(hero);
            if (Recorded is not null) Recorded.HeroEntity = hero;
            if (hero.GetComponent<SkillComponent>()?.CharacterOrNull() is { } character) character.SkillCast += (_, cast) => OnHeroSkillCast(cast.skillId);
            Logic.FollowHero(hero);
            if (InjectionBinder.TryGetInstance<HeroSpawnedSignal>(out var spawned)) spawned.Dispatch(hero);
            _heroReady.Resolve(hero);
        }, e =>
        {
            Log.Error("The hero of " + dungeonId.Text + " could not be built: " + e.Message);
            _heroReady.Reject(e);
        });
        Advance(0.04f);
        return Promise.Resolved();
    }

    private void Rebind2<T>(T value, CombatBindingName name) where T : class
    {
        InjectionBinder.Unbind<T>(name);
        InjectionBinder.Bind<T>().ToValue(value).ToName(name).ToInject(false);
    }

    /// <summary>Counts the hero's skill casts, healing items and resurrections for the quests; a failure is logged and the cast goes on.</summary>
    private void OnHeroSkillCast(SkillId id)
    {
        try
        {
            var record = InjectionBinder.GetInstance<DungeonDataManager>();
            if (id.Category == SkillCategory.Skill) record.CountSkillCast();
            if (id.Category == SkillCategory.ConsumableItem && id.Index == 1) record.CountHealingItemUse();
            if (id.Category == SkillCategory.Resurrect) record.CountResurrection();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
