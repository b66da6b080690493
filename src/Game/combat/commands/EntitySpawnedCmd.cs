using KV.Combat.Damage;
using KV.Combat.CC;
using KV.Combat.Record;
using KV.Combat.Systems;
using KV.Combat.World;

namespace KV.Combat.Commands;

/// <summary>
/// Finishes setting up an entity the world reports ready: the hero gets the camera and the player's controller and
/// faces right; a boss starts its intro; every creature records its casts and applied modifiers and casts its
/// passive skills and traits at once.
/// </summary>
public sealed class EntitySpawnedCmd : Command
{
    [Inject] public Entity Entity { get; set; } = null!;
    [Inject] public EntityType Kind { get; set; }
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        if (Entity.UniqueId == RunningFight.HeroUid(InjectionBinder) && RunningFight.HeroUid(InjectionBinder) != 0) SetUpHero();
        if (Entity.GetComponent<CharacterRoleComponent>() is { IsBoss: true } && InjectionBinder.TryGetInstance<KV.Combat.Hud.PlayBossAppearEffectSignal>(out var intro)) intro.Dispatch(Entity);
        if (Kind != EntityType.Creature) return;
        if (Entity.CharacterOfOrNull() is not { } character) return;
        RecordCasts(character);
        RecordModifiers(character);
        var tables = ConfigManager.Get<HeroAndMonsterConfig>();
        CastPassives(character, tables);
        UseUpStartResources(character, tables);
    }

    private static readonly SkillResourceType[] StartResourceKinds = [SkillResourceType.Aether, SkillResourceType.Charge, SkillResourceType.Cooldown];

    /// <summary>
    /// Skills configured to start the fight spent have their aether, charges and cooldown used up while they are
    /// ready (at most 20 times), so they are not castable at once.
    /// </summary>
    public static void UseUpStartResources(SkillCharacter character, HeroAndMonsterConfig tables)
    {
        var id = character.CharacterId();
        foreach (var skill in new List<SkillId>(character.GetCastingRequirements().Keys))
        {
            if (!tables.TryGetSkill(id.SubId, skill, out var entry) || !entry.useUpResourcesAtBattleStart) continue;
            character.DrainResources(skill, StartResourceKinds);
        }
    }

    private void SetUpHero()
    {
        RunningFight.Driver(InjectionBinder)?.FollowHero(Entity);
        if (Entity.GetComponent<KV.Movement.CharacterMovement>() is { } movement)
        {
            movement.SetFacingValue(Direction.Right);
            movement.SetMovingDirection(1f, 0f);
        }
        // The hero comes in with no direction held, its input facing right.
        if (KV.Combat.Input.HeroEntityParts.Buffer(Entity) is { Enabled: true } input)
        {
            input.ReleaseMove();
            input.SetDirection(Direction.Right, false);
        }
        if (InjectionBinder.TryGetInstance<HeroSpawnedSignal>(out var spawned)) spawned.Dispatch(Entity);
    }

    private void RecordCasts(SkillCharacter character)
    {
        var history = Entity.GetComponent<CastSkillIdsComponent>();
        var entity = Entity;
        character.SkillCast += (_, e) =>
        {
            KV.Core.Service.Get<DungeonDataManager>()?.ReportCast(entity, e);
            history?.Record(e.skillId);
        };
    }

    private void RecordModifiers(SkillCharacter character)
    {
        if (Entity.GetComponent<AppliedModifierList>() is not { } applied) return;
        character.ModifierAdded += applied.Record;
    }

    /// <summary>
    /// Casts at once the passives the character's table allows (every category of the passive kind: stat, event,
    /// recovery, equipment and crowd-control-break passives), then every passive trait; one that fails is logged.
    /// </summary>
    public static void CastPassives(SkillCharacter character, HeroAndMonsterConfig tables)
    {
        var allowed = tables.PassivePreferences(character.CharacterId());
        var registered = new List<SkillId>(character.GetCastingRequirements().Keys);
        try
        {
            foreach (var id in registered)
            {
                if (SkillCategoryTable.GetPassiveKind(id.Category) != PassiveSkillKind.Passive || !allowed.Contains(id)) continue;
                // A recovery or crowd-control-break passive may be cast only under the crowd control it answers; it is
                // cast by the player then, not at the character's creation.
                if (!character.IsCastable(id)) continue;
                CastGuarded(character, id);
            }
            foreach (var id in registered)
            {
                if (IsPassiveTrait(id.Category)) CastGuarded(character, id);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static bool IsPassiveTrait(SkillCategory category) =>
        category is SkillCategory.PassiveTraitPoison or SkillCategory.PassiveTraitShock or SkillCategory.PassiveTraitBleed or SkillCategory.PassiveTraitDark;

    private static void CastGuarded(SkillCharacter character, SkillId id)
    {
        try
        {
            character.Cast(id, SkillCastingSource.EntityCreation());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
