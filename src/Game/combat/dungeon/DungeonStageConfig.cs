/*
 * Presents one spawn configuration as a read-only tree: a dungeon has stages, a stage has waves, a
 * wave has challenges, and a challenge has a start trigger and a spawn with its trackers and
 * actions. DungeonStageConfigProvider wraps the configuration in a DungeonStageConfig, and each
 * level wraps the data object below it. Class names come from the tables in DungeonScriptNames;
 * cookies come from casting the data object to the type its name implies. Stage, wave and
 * challenge lists are cached on first read, while trigger, tracker and action cookies are
 * recomputed at each read. A bad end condition name therefore fails when the stage list is built,
 * but a bad trigger, tracker or action name only when that object is read.
 */
using KV.Combat.Spawns;
using static KV.Combat.Spawns.DungeonSpawnConfig;

namespace KV.Combat.Dungeon;

// The tree of descriptions the dungeon script builder reads: every script object is a registered class name and
// its cookies (ordered texts). This is that tree over one spawn configuration.

public interface IScriptObjectDescription
{
    string ClassName { get; }
    /// <summary>
    /// Cookies carry no labels, so a reader has to take them by position. Their number and meaning
    /// depend on the class name, and changing the order in an implementation changes what the
    /// reader receives.
    /// </summary>
    IReadOnlyList<string> Cookies { get; }
}

public interface IDungeonStageConfig
{
    int Id { get; }
    IReadOnlyList<IStageDescription> Stages { get; }
    IReadOnlyList<IGateDescription> Gates { get; }
    IReadOnlyList<IStageActivatorDescription> StageActivators { get; }
}

public interface IStageDescription
{
    int Id { get; }
    IReadOnlyList<IWinConditionDescription> WinConditions { get; }
    IReadOnlyList<ILoseConditionDescription> LoseConditions { get; }
    IReadOnlyList<IWaveDescription> Waves { get; }
}

public interface IWaveDescription
{
    /// <summary>
    /// Disabled waves stay in the stage's list, as disabled challenges and actions stay in theirs.
    /// Nothing in this tree filters them out, so whoever walks it has to check the flag.
    /// </summary>
    bool IsDisabled { get; }
    int Id { get; }
    IReadOnlyList<IChallengeDescription> Challenges { get; }
}

public interface IChallengeDescription
{
    bool IsDisabled { get; }
    ITriggerDescription StartTrigger { get; }
    ISpawnDescription Spawn { get; }
}

public interface ITriggerDescription : IScriptObjectDescription;

/// <summary>
/// Unlike triggers, trackers and actions, a spawn has cookies but no class name to select a script
/// class by.
/// </summary>
public interface ISpawnDescription
{
    IReadOnlyList<string> Cookies { get; }
    IReadOnlyList<ITrackerDescription> Trackers { get; }
    IReadOnlyList<IActionDescription> Actions { get; }
}

public interface ITrackerDescription : IScriptObjectDescription
{
    bool IsActive { get; }
}

public interface IActionDescription : IScriptObjectDescription
{
    bool IsDisabled { get; }
}

public interface IWinConditionDescription : IScriptObjectDescription;

public interface ILoseConditionDescription : IScriptObjectDescription;

public interface IGateDescription : IScriptObjectDescription
{
    int Id { get; }
}

public interface IStageActivatorDescription : IScriptObjectDescription
{
    int Id { get; }
}

/// <summary>The registered names of the dungeon script classes, one text per class.</summary>
public static class DungeonScriptClasses
{
    public const string CastSkillAction = "CastSkillAction";
    public const string HpTracker = "HpTracker";
    public const string SkillTracker = "SkillTracker";
    public const string TimeTracker = "TimeTracker";
    public const string WaitForSecondsTrigger = "WaitForSecondsTrigger";
    public const string WaitForDistanceTrigger = "WaitForDistanceTrigger";
    public const string WaitForEventTrigger = "WaitForEventTrigger";
    public const string KillAllEnemyCondition = "KillAllEnemyCondition";
    public const string HeroDeathCondition = "HeroDeathCondition";
    public const string ReachCheckpointCondition = "ReachCheckpointCondition";
    public const string CountdownTimeCondition = "CountdownTimeCondition";
    public const string TotalBattleTimeCondition = "TotalBattleTimeCondition";
    public const string SecretMissionCondition = "SecretMissionCondition";
    public const string Gate = "Gate";
    public const string StageActivator = "StageActivator";
}

/// <summary>The four name tables: a configuration name to the registered class it selects.</summary>
public static class DungeonScriptNames
{
    /// <summary>
    /// The table is built on first lookup by running the switch over every enum member. A new
    /// SpawnActionName without an arm here makes the whole build throw, and Lazy keeps that
    /// exception, so even CastSkill lookups would then fail.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> Actions = new(() => Table<SpawnActionName>(n => n switch
    {
        SpawnActionName.CastSkill => DungeonScriptClasses.CastSkillAction,
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    }));

    /// <summary>
    /// The last arm covers TrackTime and any member added later. A new tracker name would thus
    /// resolve to TimeTracker here, yet throw in TrackerDescription.Cookies until it gets an arm
    /// there too.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> Trackers = new(() => Table<TrackerName>(n => n switch
    {
        TrackerName.TrackHp => DungeonScriptClasses.HpTracker,
        TrackerName.TrackSkill => DungeonScriptClasses.SkillTracker,
        _ => DungeonScriptClasses.TimeTracker,
    }));

    /// <summary>
    /// WaitForEvent falls to the last arm, as would any new trigger name.
    /// TriggerDescription.Cookies lists its names explicitly and throws for one it does not list.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> Triggers = new(() => Table<TriggerName>(n => n switch
    {
        TriggerName.WaitForSeconds => DungeonScriptClasses.WaitForSecondsTrigger,
        TriggerName.WaitForDistance => DungeonScriptClasses.WaitForDistanceTrigger,
        _ => DungeonScriptClasses.WaitForEventTrigger,
    }));

    /// <summary>
    /// The two kill count goals take their text from nameof, so renaming those classes changes the
    /// name given out here. Every member without an arm of its own becomes the secret mission
    /// condition, for which EndConditionNames.Describe gives no cookies.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> EndConditions = new(() => Table<ConditionName>(n => n switch
    {
        ConditionName.KillAllEnemy => DungeonScriptClasses.KillAllEnemyCondition,
        ConditionName.HeroDeath => DungeonScriptClasses.HeroDeathCondition,
        ConditionName.ReachCheckpoint => DungeonScriptClasses.ReachCheckpointCondition,
        ConditionName.CountdownTime => DungeonScriptClasses.CountdownTimeCondition,
        ConditionName.TotalBattleTime => DungeonScriptClasses.TotalBattleTimeCondition,
        ConditionName.MonsterIdKillCount => nameof(KV.Combat.Dungeon.Run.MonsterIdKillCountGoal),
        ConditionName.MonsterTypeKillCount => nameof(KV.Combat.Dungeon.Run.MonsterTypeKillCountGoal),
        _ => DungeonScriptClasses.SecretMissionCondition,
    }));

    /// <summary>
    /// The four lookups match the exact, case-sensitive member name: "CastSkill" is found,
    /// "castskill" throws KeyNotFoundException with the name in its message.
    /// </summary>
    public static string Action(string name) => Find(Actions.Value, name, "Not recognized action name of '{0}'");
    public static string Tracker(string name) => Find(Trackers.Value, name, "Not recognized tracker name of '{0}'");
    public static string Trigger(string name) => Find(Triggers.Value, name, "Not recognized trigger name of '{0}'");
    public static string EndCondition(string name) => Find(EndConditions.Value, name, "Not recognized end condition name of '{0}'");

    private static string Find(Dictionary<string, string> table, string name, string message) =>
        table.TryGetValue(name, out var found) ? found : throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, message, name));

    /// <summary>
    /// Keys are the members' own ToString texts, so the enum is the list of accepted names. For
    /// TrackerName, the member TrackHp becomes the key "TrackHp" with the value "HpTracker".
    /// </summary>
    private static Dictionary<string, string> Table<T>(Func<T, string> classOf) where T : struct, Enum
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var value in Enum.GetValues<T>()) table[value.ToString()] = classOf(value);
        return table;
    }

    /// <summary>
    /// Gives the cookie switches an enum value to branch on, where the tables above work from the
    /// text alone.
    /// </summary>
    internal static T Parse<T>(string name) where T : struct, Enum => SpawnNames.Strict<T>(name);
}

/// <summary>The dungeon's descriptions over one spawn configuration; each list is built on first use and kept.</summary>
public sealed class DungeonStageConfig(int id, DungeonSpawnConfig config) : IDungeonStageConfig
{
    /// <summary>
    /// Uses data the configuration already holds and parses only when there is none. This runs
    /// during construction, so a parse that throws does so here and not at the first list read.
    /// </summary>
    private readonly DungeonSpawnData _data = config.Data ?? config.ParseSpawnData(keep: true);
    /// <summary>
    /// Null means not built yet. Once built, a list keeps its length and order even if stages are
    /// added to or removed from the data afterwards.
    /// </summary>
    private IReadOnlyList<IStageDescription>? _stages;
    private IReadOnlyList<IGateDescription>? _gates;
    private IReadOnlyList<IStageActivatorDescription>? _activators;

    public int Id { get; } = id;

    /// <summary>
    /// A stage's id is its position from 0, so three stages get 0, 1 and 2, and reordering the data
    /// renumbers them. Building the list describes every stage's end conditions; if one throws, the
    /// field stays null and the next read tries again.
    /// </summary>
    public IReadOnlyList<IStageDescription> Stages => _stages ??= _data.stages.Select((s, i) => (IStageDescription)new StageDescription(i, s)).ToList();

    /// <summary>
    /// Only the number of gates matters: the gate data is ignored and each description gets just
    /// its position as id.
    /// </summary>
    public IReadOnlyList<IGateDescription> Gates => _gates ??= _data.gates.Select((_, i) => (IGateDescription)new GateDescription(i)).ToList();

    public IReadOnlyList<IStageActivatorDescription> StageActivators =>
        _activators ??= _data.stageActivators.Select((a, i) => (IStageActivatorDescription)new StageActivatorDescription(i, a)).ToList();
}

public sealed class StageDescription : IStageDescription
{
    /// <summary>
    /// Kept because waves are wrapped on first read, whereas the end conditions are taken from the
    /// stage in the constructor.
    /// </summary>
    private readonly Stage _stage;
    private IReadOnlyList<IWaveDescription>? _waves;

    public StageDescription(int id, Stage stage)
    {
        Id = id;
        _stage = stage;
        // A stage without goals is won by killing all enemies. The default applies only to an
        // empty list: a stage with one checkpoint goal gets that goal alone, without the kill
        // condition added.
        WinConditions = stage.goals.Count == 0
            ? [new WinConditionDescription(DungeonScriptClasses.KillAllEnemyCondition, [])]
            : stage.goals.Select(c => (IWinConditionDescription)new WinConditionDescription(c)).ToList();
        // The same rule for losing: an empty list becomes hero death, so a stage has at least one
        // win and one lose condition. A configured list replaces the default, and hero death then
        // counts only if it is listed.
        LoseConditions = stage.losingConditions.Count == 0
            ? [new LoseConditionDescription(DungeonScriptClasses.HeroDeathCondition, [])]
            : stage.losingConditions.Select(c => (ILoseConditionDescription)new LoseConditionDescription(c)).ToList();
    }

    public int Id { get; }
    public IReadOnlyList<IWinConditionDescription> WinConditions { get; }
    public IReadOnlyList<ILoseConditionDescription> LoseConditions { get; }
    /// <summary>
    /// Wave ids are positions too and start again at 0 in each stage, so a wave is identified only
    /// together with its stage.
    /// </summary>
    public IReadOnlyList<IWaveDescription> Waves => _waves ??= _stage.waves.Select((w, i) => (IWaveDescription)new WaveDescription(i, w)).ToList();
}

public sealed class WaveDescription(int id, Wave wave) : IWaveDescription
{
    private IReadOnlyList<IChallengeDescription>? _challenges;

    public bool IsDisabled => wave.IsDisabled;
    public int Id { get; } = id;
    public IReadOnlyList<IChallengeDescription> Challenges => _challenges ??= wave.challenges.Select(c => (IChallengeDescription)new ChallengeDescription(c)).ToList();
}

public sealed class ChallengeDescription(Challenge challenge) : IChallengeDescription
{
    public bool IsDisabled => challenge.IsDisabled;
    /// <summary>
    /// The trigger is given the spawn as well, because a distance trigger's cookies include the
    /// spawn's position.
    /// </summary>
    public ITriggerDescription StartTrigger { get; } = new TriggerDescription(challenge.trigger, challenge.spawn);
    public ISpawnDescription Spawn { get; } = new SpawnDescription(challenge.spawn);
}

public sealed class TriggerDescription(SpawnTrigger trigger, Spawn spawn) : ITriggerDescription
{
    public string ClassName => DungeonScriptNames.Trigger(trigger.triggerName);

    /// <summary>
    /// The name picks the arm and the arm casts, so a trigger whose name and runtime type disagree
    /// throws InvalidCastException. A distance trigger gives the distance first, then X and Y of
    /// the spawn; an event trigger gives the event id, then the wait time.
    /// </summary>
    public IReadOnlyList<string> Cookies => DungeonScriptNames.Parse<TriggerName>(trigger.triggerName) switch
    {
        TriggerName.WaitForSeconds => [CookieText.Of(((TimeTrigger)trigger).waitTime)],
        TriggerName.WaitForDistance => [CookieText.Of(((DistanceTrigger)trigger).distance), CookieText.Of(spawn.WorldPosition.X), CookieText.Of(spawn.WorldPosition.Y)],
        TriggerName.WaitForEvent => [CookieText.Of(((EventTrigger)trigger).eventId), CookieText.Of(((EventTrigger)trigger).waitTime)],
        var other => throw new InvalidOperationException($"Cannot construct cookies for trigger name of '{other}'"),
    };
}

public sealed class SpawnDescription(Spawn spawn) : ISpawnDescription
{
    /// <summary>
    /// The tracker and action lists are fixed at construction, while the values inside each
    /// description are still read from the data at every call.
    /// </summary>
    public IReadOnlyList<ITrackerDescription> Trackers { get; } = spawn.trackers.Select(t => (ITrackerDescription)new TrackerDescription(t)).ToList();
    public IReadOnlyList<IActionDescription> Actions { get; } = spawn.actions.Select(a => (IActionDescription)new ActionDescription(a)).ToList();

    /// <summary>The 12 spawn cookies, read from the spawn as it is now.</summary>
    public IReadOnlyList<string> Cookies
    {
        get
        {
            var at = spawn.WorldPosition;
            // By index from 0: monster id, the constant "1", interval, count, then X, Y and Z at 4
            // to 6, amplitude and density at 7 and 8, facing direction, skill pool, and monster
            // level at 11. A cookie inserted in the middle shifts all that follow.
            return
            [
                spawn.monsterId, "1", CookieText.Of(spawn.spawnInterval), CookieText.Of(spawn.spawnCount),
                CookieText.Of(at.X), CookieText.Of(at.Y), CookieText.Of(at.Z),
                CookieText.Of(spawn.xAxisAmplitude), CookieText.Of(spawn.xAxisDensity), spawn.facingDirection, spawn.skillPool,
                CookieText.Of(spawn.monsterLevel),
            ];
        }
    }
}

public sealed class TrackerDescription(SpawnTracker tracker) : ITrackerDescription
{
    /// <summary>
    /// Both conditions are needed: an enabled tracker with event id 0 is inactive, and so is a
    /// disabled one with event id 5.
    /// </summary>
    public bool IsActive => tracker.eventId >= 1 && tracker.enabled;

    public string ClassName => DungeonScriptNames.Tracker(tracker.trackerName);

    /// <summary>
    /// The event id comes first for each kind, followed by the one value that kind watches: HP
    /// percent, skill name or time threshold.
    /// </summary>
    public IReadOnlyList<string> Cookies => DungeonScriptNames.Parse<TrackerName>(tracker.trackerName) switch
    {
        TrackerName.TrackHp => [CookieText.Of(tracker.eventId), CookieText.Of(((HpTracker)tracker).hpPercent)],
        TrackerName.TrackSkill => [CookieText.Of(tracker.eventId), ((SkillTracker)tracker).skillName],
        TrackerName.TrackTime => [CookieText.Of(tracker.eventId), CookieText.Of(((TimeTracker)tracker).timeThreshold)],
        var other => throw new InvalidOperationException($"Cannot construct cookies for tracker name of '{other}'"),
    };
}

public sealed class ActionDescription(SpawnAction action) : IActionDescription
{
    public bool IsDisabled => action.IsDisabled;

    public string ClassName => DungeonScriptNames.Action(action.actionName);

    public IReadOnlyList<string> Cookies
    {
        get
        {
            var name = DungeonScriptNames.Parse<SpawnActionName>(action.actionName);
            // Checked before the cast, so an action kind without cookies here fails with its name
            // in the message instead of a cast error.
            if (name != SpawnActionName.CastSkill) throw new InvalidOperationException($"Cannot construct cookies for action name of '{name}'");
            var cast = (CastSkillAction)action;
            return
            [
                cast.actionLayer, cast.triggerCondition, CookieText.Of(cast.waitTime), cast.skillId,
                CookieText.Of(cast.eventId), CookieText.Of(cast.waveOrder), CookieText.Of(cast.distance),
            ];
        }
    }
}

/// <summary>Builds an end condition's class name and cookies once.</summary>
public static class EndConditionNames
{
    /// <summary>
    /// Both constructors that take a condition store this result, so later changes to the condition
    /// do not reach the description. The class lookup runs first, so an unknown name fails there
    /// before any cookie is read.
    /// </summary>
    public static (string ClassName, IReadOnlyList<string> Cookies) Describe(StageCondition condition)
    {
        var className = DungeonScriptNames.EndCondition(condition.conditionName);
        // Conditions outside these arms, such as KillAllEnemy and HeroDeath, take no parameters
        // and get an empty list. A new condition that has parameters needs its own arm, as the
        // last one would drop them without an error.
        IReadOnlyList<string> cookies = DungeonScriptNames.Parse<ConditionName>(condition.conditionName) switch
        {
            ConditionName.CountdownTime => [CookieText.Of(((CountdownTimeCondition)condition).time)],
            ConditionName.TotalBattleTime => [CookieText.Of(((TotalBattleTimeCondition)condition).time)],
            ConditionName.ReachCheckpoint => [CookieText.Of(((ReachCheckpointCondition)condition).checkpointPosition.X),
                CookieText.Of(((ReachCheckpointCondition)condition).checkpointPosition.Y)],
            ConditionName.MonsterIdKillCount => [((MonsterIdKillCountCondition)condition).monsterId,
                CookieText.Of(((MonsterIdKillCountCondition)condition).count)],
            ConditionName.MonsterTypeKillCount => [((MonsterTypeKillCountCondition)condition).monsterType,
                CookieText.Of(((MonsterTypeKillCountCondition)condition).count)],
            _ => [],
        };
        return (className, cookies);
    }
}

public sealed class WinConditionDescription : IWinConditionDescription
{
    public WinConditionDescription(StageCondition condition) => (ClassName, Cookies) = EndConditionNames.Describe(condition);

    /// <summary>
    /// Used for the defaults of a stage that lists no conditions, where there is no StageCondition
    /// to describe.
    /// </summary>
    public WinConditionDescription(string className, IReadOnlyList<string> cookies) => (ClassName, Cookies) = (className, cookies);

    public string ClassName { get; }
    public IReadOnlyList<string> Cookies { get; }
}

public sealed class LoseConditionDescription : ILoseConditionDescription
{
    public LoseConditionDescription(StageCondition condition) => (ClassName, Cookies) = EndConditionNames.Describe(condition);

    public LoseConditionDescription(string className, IReadOnlyList<string> cookies) => (ClassName, Cookies) = (className, cookies);

    public string ClassName { get; }
    public IReadOnlyList<string> Cookies { get; }
}

public sealed class GateDescription(int id) : IGateDescription
{
    public int Id { get; } = id;
    public string ClassName => DungeonScriptClasses.Gate;
    public IReadOnlyList<string> Cookies { get; } = [];
}

public sealed class StageActivatorDescription(int id, StageActivatorPoint point) : IStageActivatorDescription
{
    public int Id { get; } = id;
    public string ClassName => DungeonScriptClasses.StageActivator;
    /// <summary>
    /// Only the X coordinate of the point is passed on, and it is read again at each call.
    /// </summary>
    public IReadOnlyList<string> Cookies => [CookieText.Of(point.location.X)];
}

/// <summary>Holds one dungeon configuration, id 1, and finds it by id.</summary>
public sealed class DungeonStageConfigProvider(DungeonSpawnConfig config)
{
    /// <summary>
    /// The description is created with the provider, so a configuration not yet parsed is parsed at
    /// that moment. Find returns this same instance each time, and callers share its cached lists.
    /// </summary>
    private readonly List<IDungeonStageConfig> _configs = [new DungeonStageConfig(1, config)];

    /// <summary>
    /// With the single id held here, Find(1) succeeds and any other id throws KeyNotFoundException;
    /// null is not returned for a missing one.
    /// </summary>
    public IDungeonStageConfig Find(int id)
    {
        foreach (var c in _configs)
        {
            if (c.Id == id) return c;
        }
        throw new KeyNotFoundException($"Dungeon config of id '{id}' does not exist");
    }
}
