using ActionLayerName = KV.Combat.Spawns.ActionLayer;
using ConditionKind = KV.Combat.Spawns.ConditionName;
using TrackerKind = KV.Combat.Spawns.TrackerName;
using TriggerKind = KV.Combat.Spawns.TriggerName;

namespace KV.Combat.Spawns;

// The records of a dungeon's spawn configuration. They are nested in DungeonSpawnConfig because the stored type
// hints name them "DungeonSpawnConfig+Stage" and so on. Member names are the stored JSON keys.

public sealed partial class DungeonSpawnConfig
{
    /// <summary>The root of a spawn configuration: the hero's start, the stages, gates and stage activators.</summary>
    public sealed class DungeonSpawnData
    {
        public Vector2 heroPosition;
        public List<Stage> stages = new();
        public List<GatePoint> gates = new();
        public List<StageActivatorPoint> stageActivators = new();

        /// <summary>Places every stage's waves and spawns at their stage's position.</summary>
        public void ApplyStagePositions()
        {
            foreach (var stage in stages) stage?.ApplyStagePosition();
        }

        /// <summary>The monster id of every challenge's spawn, repeats included, in visiting order.</summary>
        public List<string> MonsterIds()
        {
            var ids = new List<string>();
            foreach (var challenge in AllChallenges()) ids.Add(challenge.spawn.monsterId);
            return ids;
        }

        public int TotalSpawnCount()
        {
            var total = 0;
            foreach (var challenge in AllChallenges()) total += challenge.spawn.spawnCount;
            return total;
        }

        /// <summary>Per monster id, the most challenges that name it within one stage.</summary>
        public Dictionary<string, int> PeakChallengesPerMonster()
        {
            var peak = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var stage in stages)
            {
                if (stage is null) continue;
                foreach (var (id, count) in stage.ChallengesPerMonster())
                {
                    if (!peak.TryGetValue(id, out var known) || count > known) peak[id] = count;
                }
            }
            return peak;
        }

        /// <summary>
        /// Per monster id and level, the most monsters of the pair (spawn counts added up) alive at once. A stage that
        /// can be won while its monsters still stand (a checkpoint, a kill count of some of them) hands them on to the
        /// next stage, so they count there too; a stage won by killing them all hands on none.
        /// </summary>
        public Dictionary<string, Dictionary<int, int>> PeakChallengesPerMonsterLevel()
        {
            var peak = new Dictionary<string, Dictionary<int, int>>(StringComparer.Ordinal);
            var carried = new Dictionary<string, Dictionary<int, int>>(StringComparer.Ordinal);
            foreach (var stage in stages)
            {
                if (stage is null) continue;
                var here = stage.ChallengesPerMonsterLevel();
                foreach (var (id, levels) in carried)
                {
                    if (!here.TryGetValue(id, out var own)) here[id] = own = new Dictionary<int, int>();
                    foreach (var (level, count) in levels) own[level] = own.GetValueOrDefault(level) + count;
                }
                foreach (var (id, levels) in here)
                {
                    if (!peak.TryGetValue(id, out var known)) peak[id] = known = new Dictionary<int, int>();
                    foreach (var (level, count) in levels)
                    {
                        if (!known.TryGetValue(level, out var k) || count > k) known[level] = count;
                    }
                }
                carried = stage.MayEndWithMonstersStanding ? here : new Dictionary<string, Dictionary<int, int>>(StringComparer.Ordinal);
            }
            return peak;
        }

        /// <summary>Per monster id, every level it appears at.</summary>
        public Dictionary<string, SortedSet<int>> MonsterLevels()
        {
            var levels = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
            foreach (var challenge in AllChallenges())
            {
                var spawn = challenge.spawn;
                if (!levels.TryGetValue(spawn.monsterId, out var set)) levels[spawn.monsterId] = set = new SortedSet<int>();
                set.Add(spawn.monsterLevel);
            }
            return levels;
        }

        /// <summary>Every challenge of every stage and wave in list order, disabled ones included.</summary>
        public IEnumerable<Challenge> AllChallenges()
        {
            foreach (var stage in stages)
            {
                if (stage is null) continue;
                foreach (var challenge in stage.AllChallenges()) yield return challenge;
            }
        }
    }

    [ClassAlias("DungeonSpawnConfig+Stage")]
    public class Stage
    {
        public Vector2 position;
        public List<Wave> waves = new();
        public List<StageCondition> goals = new();
        public List<StageCondition> losingConditions = new();

        /// <summary>Whether the stage can be won with some of its monsters alive: it names goals, none of them killing all.</summary>
        public bool MayEndWithMonstersStanding => goals.Count > 0 && !goals.Exists(g => g is KillAllEnemyCondition);

        public void ApplyStagePosition()
        {
            foreach (var wave in waves) wave.SetStagePosition(position);
        }

        public IEnumerable<Challenge> AllChallenges()
        {
            foreach (var wave in waves)
            {
                foreach (var challenge in wave.challenges) yield return challenge;
            }
        }

        public Dictionary<string, int> ChallengesPerMonster()
        {
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var challenge in AllChallenges())
            {
                var id = challenge.spawn.monsterId;
                counts[id] = counts.GetValueOrDefault(id) + 1;
            }
            return counts;
        }

        public Dictionary<string, Dictionary<int, int>> ChallengesPerMonsterLevel()
        {
            var counts = new Dictionary<string, Dictionary<int, int>>(StringComparer.Ordinal);
            foreach (var challenge in AllChallenges())
            {
                var spawn = challenge.spawn;
                if (!counts.TryGetValue(spawn.monsterId, out var levels)) counts[spawn.monsterId] = levels = new Dictionary<int, int>();
                // Each spawn entry brings its whole count of monsters, all of them alive at once.
                levels[spawn.monsterLevel] = levels.GetValueOrDefault(spawn.monsterLevel) + Math.Max(1, spawn.spawnCount);
            }
            return counts;
        }
    }

    /// <summary>A stage the loader replaces by one of its presets, drawn at random.</summary>
    [ClassAlias("DungeonSpawnConfig+RandomStage")]
    public sealed class RandomStage : Stage
    {
        public List<StagePreset> stagePresets = new();
    }

    public sealed class StagePreset
    {
        public string name = string.Empty;
    }

    public sealed class Wave
    {
        public bool enabled = true;
        public Vector2 relativePosition;
        public List<Challenge> challenges = new();

        private Vector2 _stageOrigin;

        public bool IsDisabled => !enabled;

        public Vector2 WavePosition => _stageOrigin + relativePosition;

        public void SetStagePosition(Vector2 stagePosition)
        {
            _stageOrigin = stagePosition;
            foreach (var challenge in challenges) challenge.spawn.SetWaveOrigin(WavePosition);
        }
    }

    /// <summary>One spawn entry: when it starts and what it spawns.</summary>
    public sealed class Challenge
    {
        public bool enabled = true;
        public SpawnTrigger trigger = new DistanceTrigger();
        public Spawn spawn = new();

        public bool IsDisabled => !enabled;

        public bool HasPresetActions
        {
            get
            {
                foreach (var action in spawn.actions)
                {
                    if (action.HasChallengePresets) return true;
                }
                return false;
            }
        }
    }

    public sealed class Spawn
    {
        public string monsterId = string.Empty;
        public int monsterLevel = 1;
        public Vector3 relativePosition;
        public Vector2 spawnLocation;
        public float xAxisAmplitude;
        public int xAxisDensity = 1;
        public float spawnInterval;
        public int spawnCount = 1;
        public string facingDirection = nameof(FacingDirection.Left);
        public string skillPool = "1";
        public List<SpawnTracker> trackers = new();
        public List<SpawnAction> actions = new();

        private Vector2 _waveOrigin;

        public Vector3 WorldPosition => new Vector3(_waveOrigin, 0f) + relativePosition;

        public FacingDirection FacingDirection => SpawnNames.Strict<FacingDirection>(facingDirection);

        public void SetWaveOrigin(Vector2 origin) => _waveOrigin = origin;

        public bool HasTrackerForEvent(int eventId)
        {
            foreach (var tracker in trackers)
            {
                if (tracker.eventId == eventId) return true;
            }
            return false;
        }

        /// <summary>The integers of a comma-separated text; a piece that is no integer throws.</summary>
        public static List<int> ParseIntList(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            var values = new List<int>();
            foreach (var piece in text.Split(',')) values.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
            return values;
        }
    }

    /// <summary>When a challenge starts.</summary>
    public abstract class SpawnTrigger
    {
        public string triggerName;

        protected SpawnTrigger(TriggerName name) => triggerName = name.ToString();

        public TriggerName TriggerName => SpawnNames.Strict<TriggerName>(triggerName);
    }

    [ClassAlias("DungeonSpawnConfig+DistanceTrigger")]
    public sealed class DistanceTrigger() : SpawnTrigger(TriggerKind.WaitForDistance)
    {
        public float distance;
    }

    [ClassAlias("DungeonSpawnConfig+TimeTrigger")]
    public sealed class TimeTrigger() : SpawnTrigger(TriggerKind.WaitForSeconds)
    {
        public float waitTime;
    }

    [ClassAlias("DungeonSpawnConfig+EventTrigger")]
    public sealed class EventTrigger() : SpawnTrigger(TriggerKind.WaitForEvent)
    {
        public int eventId;
        public float waitTime;
    }

    /// <summary>Watches a spawned monster and raises its event once its threshold is reached.</summary>
    public abstract class SpawnTracker
    {
        public bool enabled = true;
        public string trackerName;
        public int eventId = -1;

        protected SpawnTracker(TrackerName name) => trackerName = name.ToString();

        public bool IsDisabled => !enabled;

        public TrackerName TrackerName => SpawnNames.Strict<TrackerName>(trackerName);
    }

    [ClassAlias("DungeonSpawnConfig+HpTracker")]
    public sealed class HpTracker() : SpawnTracker(TrackerKind.TrackHp)
    {
        public float hpPercent;
    }

    [ClassAlias("DungeonSpawnConfig+SkillTracker")]
    public sealed class SkillTracker() : SpawnTracker(TrackerKind.TrackSkill)
    {
        public string skillName = string.Empty;
    }

    [ClassAlias("DungeonSpawnConfig+TimeTracker")]
    public sealed class TimeTracker() : SpawnTracker(TrackerKind.TrackTime)
    {
        public float timeThreshold;
    }

    /// <summary>Something a spawned monster does during the fight.</summary>
    public abstract class SpawnAction
    {
        public bool enabled = true;
        public string actionLayer = nameof(ActionLayerName.Wave);
        public string actionName;
        public string triggerCondition = nameof(ActionTriggerCondition.Time);
        public float waitTime;
        public int waveOrder = 1;
        public int eventId = -1;
        public float distance;

        protected SpawnAction(SpawnActionName name) => actionName = name.ToString();

        public bool IsDisabled => !enabled;

        public virtual bool HasChallengePresets => false;

        public ActionLayer ActionLayer => SpawnNames.Lenient<ActionLayer>(actionLayer);
        public SpawnActionName ActionName => SpawnNames.Lenient<SpawnActionName>(actionName);
        public ActionTriggerCondition TriggerCondition => SpawnNames.Lenient<ActionTriggerCondition>(triggerCondition);
    }

    [ClassAlias("DungeonSpawnConfig+CastSkillAction")]
    public sealed class CastSkillAction() : SpawnAction(SpawnActionName.CastSkill)
    {
        public string skillId = string.Empty;
        public List<ChallengePreset> challengePresets = new();

        public override bool HasChallengePresets => challengePresets.Count > 0;
    }

    /// <summary>A reusable challenge a cast skill releases: its asset, delay, pace and count.</summary>
    public sealed class ChallengePreset
    {
        public bool enabled = true;
        public string path = string.Empty;
        public float delay;
        public float interval;
        public int count = 1;
        public List<SpawnTracker> trackers = new();

        public bool IsDisabled => !enabled;
    }

    /// <summary>A goal or a losing condition of a stage.</summary>
    public abstract class StageCondition
    {
        public string conditionName;

        protected StageCondition(ConditionName name) => conditionName = name.ToString();

        public ConditionName ConditionName => SpawnNames.Lenient<ConditionName>(conditionName);
    }

    [ClassAlias("DungeonSpawnConfig+KillAllEnemyCondition")]
    public sealed class KillAllEnemyCondition() : StageCondition(ConditionKind.KillAllEnemy);

    [ClassAlias("DungeonSpawnConfig+HeroDeathCondition")]
    public sealed class HeroDeathCondition() : StageCondition(ConditionKind.HeroDeath);

    [ClassAlias("DungeonSpawnConfig+SecretMissionCondition")]
    public sealed class SecretMissionCondition() : StageCondition(ConditionKind.SecretMission);

    [ClassAlias("DungeonSpawnConfig+ReachCheckpointCondition")]
    public sealed class ReachCheckpointCondition() : StageCondition(ConditionKind.ReachCheckpoint)
    {
        public Vector2 checkpointPosition;
    }

    [ClassAlias("DungeonSpawnConfig+CountdownTimeCondition")]
    public sealed class CountdownTimeCondition() : StageCondition(ConditionKind.CountdownTime)
    {
        public int time;
    }

    [ClassAlias("DungeonSpawnConfig+TotalBattleTimeCondition")]
    public sealed class TotalBattleTimeCondition() : StageCondition(ConditionKind.TotalBattleTime)
    {
        public int time;
    }

    /// <summary>Won once enough monsters of one configuration id ("120_1") died while the stage ran.</summary>
    [ClassAlias("DungeonSpawnConfig+MonsterIdKillCountCondition")]
    public sealed class MonsterIdKillCountCondition() : StageCondition(ConditionKind.MonsterIdKillCount)
    {
        public string monsterId = string.Empty;
        public int count;
    }

    /// <summary>Won once enough monsters of one kind (a `MonsterType` name: Normal, Champion, Boss) died while the stage ran.</summary>
    [ClassAlias("DungeonSpawnConfig+MonsterTypeKillCountCondition")]
    public sealed class MonsterTypeKillCountCondition() : StageCondition(ConditionKind.MonsterTypeKillCount)
    {
        public string monsterType = string.Empty;
        public int count;
    }

    public sealed class GatePoint
    {
        public Vector2 location;
        public string prefabPath = string.Empty;
    }

    public sealed class StageActivatorPoint
    {
        public Vector2 location;
    }
}
