using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Skills;

/// <summary>Where skill frame configurations live, and how the resource store reads them.</summary>
public static class SkillConfigAssets
{
    /// <summary>A character's own skill: group, the folder of its skill group ("Combo", "Move", "Active", "Passive"), configuration name.</summary>
    public const string SkillConfigPathFormat = "Characters/Group_{0}/SkillConfig/{1}/{2}";

    /// <summary>A skill every hero shares: the folder of its skill group and the skill id's text.</summary>
    public const string UniversalSkillConfigPathFormat = "Characters/UniversalSkillConfig/{0}/{1}";

    /// <summary>The resource path of a character group's skill, named by its id's text.</summary>
    public static string SkillConfigPath(int groupId, SkillId id) =>
        string.Format(CultureInfo.InvariantCulture, SkillConfigPathFormat, groupId, FolderOf(id.Category), id.Text);

    /// <summary>A variation character's own skill: its group, its sub number, the folder of its skill group and the name.</summary>
    public const string CharacterSkillConfigPathFormat = "Characters/Group_{0}/{1}/SkillConfig/{2}/{3}";

    /// <summary>The resource path of a skill of one character of a group (its variation row), named by its id's text.</summary>
    public static string CharacterSkillConfigPath(int groupId, int subId, SkillId id) =>
        string.Format(CultureInfo.InvariantCulture, CharacterSkillConfigPathFormat, groupId, subId, FolderOf(id.Category), id.Text);

    public static string UniversalSkillConfigPath(SkillId id) =>
        string.Format(CultureInfo.InvariantCulture, UniversalSkillConfigPathFormat, FolderOf(id.Category), id.Text);

    public static string FolderOf(SkillCategory category) => SkillCategoryTable.GetGroup(category).ToString();

    /// <summary>Teaches the resource store to read skill frame configurations and the modifier containers from their JSON files.</summary>
    public static void RegisterReaders(Kelvaron.Engine.Resources resources)
    {
        Register<SkillFrameConfig>(resources, "skill frame configuration");
        Register<ModifiersInteractionConfig>(resources, "modifier interaction configuration");
        Register<WallHitConfigContainer>(resources, "wall-hit configuration");
        Register<ImmuneFallbackConfigContainer>(resources, "immune fallback configuration");
        Register<CcBreakByInputModifierEventConfig>(resources, "crowd-control break configuration");
        Register<DropItemConfig>(resources, "drop-item configuration");
        Register<FlashColor>(resources, "flash colour configuration");
        Register<CombatConfigDatabase>(resources, "combat configuration database");
        Register<KV.Combat.Sfx.SfxConfigContainer>(resources, "combat sound configuration");
        Register<KV.Core.Effects.ModifierPresetConfig>(resources, "modifier preset library");
    }

    private static void Register<T>(Kelvaron.Engine.Resources resources, string what) where T : class =>
        resources.RegisterTextReader<T>((path, text) =>
        {
            try
            {
                return new JsonImport(text).ToObject<T>();
            }
            catch (JsonMappingException e)
            {
                throw new InvalidDataException($"The {what} '{path}' cannot be read: {e.Message}", e);
            }
        });
}

/// <summary>The configuration base classes whose marked subclasses typed values in skill data may name.</summary>
public static class SkillConfigAliases
{
    public static readonly Type[] Bases =
    [
        typeof(BaseTrigger),
        typeof(BaseAction),
        typeof(Condition),
        typeof(BaseModifierConfig),
        typeof(LifetimeConfig),
        typeof(ActionDetails),
        typeof(CastProjectileAction.BaseProjectile),
        typeof(CastProjectileAction.Lifetime),
        typeof(CastProjectileAction.HitBoxShape),
        typeof(CastProjectileAction.AnchorFollower),
        typeof(CastProjectileAction.TrajectoryConfig),
        typeof(CastProjectileAction.DirectionRepresentation),
        typeof(CastProjectileAction.PathBlock),
        typeof(CastProjectileAction.DamageTickerConfig),
        typeof(VfxAction.BaseVfx),
        typeof(VfxAction.Attachment),
        typeof(JumpAction.Event),
        typeof(CameraAction.BaseFx),
        typeof(RotationAction.BaseRotationMode),
        typeof(TeleportAction.BaseMode),
        typeof(KV.Combat.Sfx.SfxCombatEvent),
        typeof(KV.Combat.Skills.Logics.EventBasedSkill_Cooldown),
        typeof(KV.Combat.Skills.Logics.EventBasedSkill_Action),
    ];
}
