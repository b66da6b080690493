using KV.Combat.Damage;
using KV.Combat.Systems;

namespace KV.Feature.SM;

/// <summary>Adds, to a secret mission's fight, one system per rule change its configuration lists.</summary>
public static class SecretMissionFlagSystems
{
    public const int Layer = 10;

    /// <summary>Run once after the fight's standard systems are registered; other modes get nothing.</summary>
    public static void Install(SystemManager systems, DungeonId dungeon, ConfigManager config)
    {
        if (!MissionFight.IsSecretMission(dungeon)) return;
        if (SecretMissionUtils.Config(config)?.GetMission(dungeon) is not { } mission) return;
        if (mission.Modifications.Contains(SecretMissionFlag.Immortal)) systems.SetSystem(new ImmortalSystem(), GameLoopType.Update, Layer);
        if (mission.Modifications.Contains(SecretMissionFlag.FreeCast)) systems.SetSystem(new FreeCastSystem(), GameLoopType.Update, Layer);
    }
}

/// <summary>Refills every living character's health each frame to a maximum no hit can reach; the dead stay dead.</summary>
public sealed class ImmortalSystem() : GuardedProcessingSystem(Aspect.All(typeof(HealthComponent)))
{
    public const int ImmortalMaxHp = 99_999_999;

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        var health = entity.GetComponent<HealthComponent>()!;
        if (!health.IsAlive) return;
        if (health.MaxHp != ImmortalMaxHp) health.ChangeMaxHp(ImmortalMaxHp - health.MaxHp);
        health.HealFraction(1f, false);
    }
}

/// <summary>Takes every casting cost (aether, cooldowns, charges) off the hero side's equipped skills, every frame.</summary>
public sealed class FreeCastSystem() : GuardedProcessingSystem(Aspect.All(typeof(EquippedSkillsComponent)).AndOne(typeof(SkillComponent), typeof(SkillCharacter)))
{
    private static readonly SkillResource[] NoResources = [];

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (!MissionFight.IsHeroSide(entity)) return;
        if (entity.CharacterOfOrNull() is not { } character) return;
        if (entity.GetComponent<EquippedSkillsComponent>() is not { } equipped || equipped.GetCreationPromise().State != Kelvaron.Engine.PromiseState.Resolved) return;
        foreach (var entry in equipped.Loadout().All)
        {
            var id = entry.ShowSkillId();
            if (!IsFreed(id)) continue;
            character.GetCastingRequirement(id)?.SetResources(NoResources);
        }
    }

    /// <summary>The equipped active skills (skills, pets, weapons, the first consumable) and the recovery passives.</summary>
    public static bool IsFreed(SkillId id) => id.Category switch
    {
        SkillCategory.Skill or SkillCategory.PetSummon or SkillCategory.Weapon => true,
        SkillCategory.ConsumableItem => id.Index == 1,
        SkillCategory.PassiveRecovery => true,
        _ => false,
    };
}
