using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Systems;
using KV.Feature.WM;

namespace KV.Feature.SM;

/// <summary>
/// The running secret mission's task: the mission and how often its action was performed. One lives for the whole
/// run of the game; each mission entry reassigns it and a restart of the fight sets the count back to 0.
/// </summary>
public sealed class SecretMissionTaskLogic : ISecretMissionTaskLogic
{
    private readonly SecretMissionConfig secretMissionConfig;
    private SecretMissionInfo? missionInfo;
    private int progress;

    public SecretMissionTaskLogic(SecretMissionConfig secretMissionConfig) =>
        this.secretMissionConfig = secretMissionConfig ?? throw new ArgumentNullException(nameof(secretMissionConfig), "secretMissionConfig is null");

    public SecretMissionInfo? MissionInfo => missionInfo;

    /// <summary>Takes the dungeon's mission; a dungeon without one clears the mission but leaves the count as it was.</summary>
    public void AssignNewTask(DungeonId dungeon)
    {
        missionInfo = secretMissionConfig.GetMission(dungeon);
        if (missionInfo is not null) progress = 0;
    }

    public void Restart() => progress = 0;

    /// <summary>Counts the report when it is the mission's metric and its cookies match the required values, by position.</summary>
    public void UpdateMetric(SecretMissionMetricName metric, int amount, IReadOnlyList<SecretMissionCookie>? cookies)
    {
        if (missionInfo is null || metric != missionInfo.Metric) return;
        var required = missionInfo.Cookies;
        for (var i = 0; i < required.Length; i++)
        {
            if (string.IsNullOrEmpty(required[i])) continue;
            if (cookies is null || i >= cookies.Count || cookies[i] is null) return;
            if (!string.Equals(cookies[i].value.ToLowerInvariant(), required[i].ToLowerInvariant(), StringComparison.Ordinal)) return;
        }
        // The count stops at the mission's target: reports after it is done (the fight's last blows) add nothing.
        if (missionInfo.Count > 0 && progress >= missionInfo.Count) return;
        progress = missionInfo.Count > 0 ? Math.Min(progress + amount, missionInfo.Count) : progress + amount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Secret Mission Progress: {0}/{1}", progress, missionInfo.Count));
    }

    public bool IsAllTaskCompleted => missionInfo is { Count: > 0 } mission && progress >= mission.Count;

    public int GetCurrentProgress() => progress;

    /// <summary>The two cookies of a skill report: its category's name, then its sub id.</summary>
    public static SecretMissionCookie[] SkillCookies(SkillId skill) =>
    [
        new(SecretMissionCookieName.SkillCategory, skill.Category.ToString()),
        new(SecretMissionCookieName.SkillSubId, skill.Index.ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>The task logic of the run, once the game-entry initialisation made it.</summary>
    public static SecretMissionTaskLogic? Current => KV.Core.Service.Get<SecretMissionTaskLogic>();

    /// <summary>The run's task logic; a fight entered without the start of play (a developer fight) makes it here.</summary>
    public static SecretMissionTaskLogic? EnsureCurrent(ConfigManager config)
    {
        if (Current is { } current) return current;
        if (!config.TryGet<SecretMissionConfig>(out var missions)) return null;
        var logic = new SecretMissionTaskLogic(missions);
        KV.Core.Service.Set(logic);
        return logic;
    }
}

/// <summary>Makes the run's task logic at game entry; the first one made stays bound and registered.</summary>
public sealed class InitSecretMissionTaskLogicCommand : Command
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        if (!ConfigManager.TryGet<SecretMissionConfig>(out var missions)) return;
        var logic = new SecretMissionTaskLogic(missions);
        if (!InjectionBinder.HasBinding<SecretMissionTaskLogic>()) InjectionBinder.Bind<SecretMissionTaskLogic>().ToValue(logic).CrossContext().ToInject(false);
        if (!KV.Core.Service.Has<SecretMissionTaskLogic>()) KV.Core.Service.Set(logic);
    }
}

/// <summary>The fight's mode looked up once from its dungeon; an unknown map is no secret mission.</summary>
internal static class MissionFight
{
    /// <summary>The group of the hero's side; only its actions count for the player's task.</summary>
    public const string HeroGroup = "A";

    public static bool IsSecretMission(DungeonId? dungeon) =>
        dungeon is not null && DungeonModes.TryOf(dungeon.Map, out var mode) && mode == DungeonMode.SecretMission;

    public static bool IsHeroSide(Entity entity) => entity.Group == HeroGroup;
}

/// <summary>Counts each skill an entity parried this frame as one parry.</summary>
public sealed class SecretMissionParryMetricRecognitionSystem(SecretMissionTaskLogic taskLogic, DungeonId? dungeonId)
    : GuardedProcessingSystem(Aspect.All(typeof(SuccessfullyParriedSkillsComponent)))
{
    private readonly bool inMission = MissionFight.IsSecretMission(dungeonId);

    // Outside a secret mission no character has anything to count: the run walks none of them.
    protected override bool CheckProcessing() => inMission;

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (!inMission || !MissionFight.IsHeroSide(entity)) return;
        var parried = entity.GetComponent<SuccessfullyParriedSkillsComponent>()!.parriedSkills;
        for (var i = 0; i < parried.Count; i++) taskLogic.UpdateMetric(SecretMissionMetricName.Parry, 1, null);
    }
}

/// <summary>Counts each skill an entity evaded this frame as one evade.</summary>
public sealed class SecretMissionEvadeMetricRecognitionSystem(SecretMissionTaskLogic taskLogic, DungeonId? dungeonId)
    : GuardedProcessingSystem(Aspect.All(typeof(SuccessfullyEvadedSkillsComponent)))
{
    private readonly bool inMission = MissionFight.IsSecretMission(dungeonId);

    // Outside a secret mission no character has anything to count: the run walks none of them.
    protected override bool CheckProcessing() => inMission;

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (!inMission || !MissionFight.IsHeroSide(entity)) return;
        var evaded = entity.GetComponent<SuccessfullyEvadedSkillsComponent>()!.Evaded;
        for (var i = 0; i < evaded.Count; i++) taskLogic.UpdateMetric(SecretMissionMetricName.Evade, 1, null);
    }
}

/// <summary>Listens, once per character, to its skill casts and counts each with the skill's cookies.</summary>
public sealed class SecretMissionCastSkillMetricRecognitionSystem(SecretMissionTaskLogic taskLogic, DungeonId? dungeonId)
    : GuardedProcessingSystem(CharacterHolders())
{
    private readonly bool inMission = MissionFight.IsSecretMission(dungeonId);
    private readonly List<long> trackedEntityIds = new();

    // Outside a secret mission no character has anything to count: the run walks none of them.
    protected override bool CheckProcessing() => inMission;

    public IReadOnlyList<long> TrackedEntityIds => trackedEntityIds;

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (!inMission || !MissionFight.IsHeroSide(entity) || trackedEntityIds.Contains(entity.UniqueId)) return;
        if (entity.CharacterOfOrNull() is not { } character) return;
        character.SkillCast += OnPostSkillCast;
        trackedEntityIds.Add(entity.UniqueId);
    }

    private void OnPostSkillCast(object? sender, SkillCastEventArgs args) =>
        taskLogic.UpdateMetric(SecretMissionMetricName.CastSkill, 1, SecretMissionTaskLogic.SkillCookies(args.skillId));
}

/// <summary>
/// Counts a character's last-cast skill once per pass in which the character hit something: several hits between
/// two passes count once.
/// </summary>
public sealed class SecretMissionCastSkillAndHitMetricRecognitionSystem : GuardedProcessingSystem
{
    private readonly SecretMissionTaskLogic taskLogic;
    private readonly DungeonMode dungeonMode;
    private readonly HashSet<long> hitByCasterIds = new();

    public SecretMissionCastSkillAndHitMetricRecognitionSystem(SecretMissionTaskLogic taskLogic, DungeonId? dungeonId, DamageSystem hitSystem)
        : base(Aspect.All(typeof(CastSkillIdsComponent)))
    {
        this.taskLogic = taskLogic;
        dungeonMode = MissionFight.IsSecretMission(dungeonId) ? DungeonMode.SecretMission : DungeonMode.Undefined;
        if (dungeonMode == DungeonMode.SecretMission) hitSystem.DamageTaken += OnEntityHit;
    }

    protected override bool CheckProcessing() => dungeonMode == DungeonMode.SecretMission;

    private void OnEntityHit(object? sender, DamageEventArgs args)
    {
        if (args.Attacker is { } attacker) hitByCasterIds.Add(attacker.UniqueId);
    }

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (dungeonMode != DungeonMode.SecretMission || !hitByCasterIds.Remove(entity.UniqueId) || !MissionFight.IsHeroSide(entity)) return;
        if (entity.GetComponent<CastSkillIdsComponent>()!.last is { } last)
            taskLogic.UpdateMetric(SecretMissionMetricName.CastSkillAndHit, 1, SecretMissionTaskLogic.SkillCookies(last));
    }
}

/// <summary>Registers the four recognition systems of a fight, after the hits of the frame are resolved.</summary>
public static class SecretMissionMetricSystems
{
    public const int Layer = 11;

    public static void Install(EntityWorld world, DungeonId? dungeon, DamageSystem hitSystem, ConfigManager config)
    {
        if (SecretMissionTaskLogic.EnsureCurrent(config) is not { } logic) return;
        var systems = world.SystemManager;
        systems.SetSystem(new SecretMissionParryMetricRecognitionSystem(logic, dungeon), GameLoopType.Update, Layer);
        systems.SetSystem(new SecretMissionEvadeMetricRecognitionSystem(logic, dungeon), GameLoopType.Update, Layer);
        systems.SetSystem(new SecretMissionCastSkillMetricRecognitionSystem(logic, dungeon), GameLoopType.Update, Layer);
        systems.SetSystem(new SecretMissionCastSkillAndHitMetricRecognitionSystem(logic, dungeon, hitSystem), GameLoopType.Update, Layer);
    }
}
