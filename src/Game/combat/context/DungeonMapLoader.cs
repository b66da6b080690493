using KV.Combat.Spawns;
using KV.Core.Resources;
using static KV.Combat.Spawns.DungeonSpawnConfig;

namespace KV.Combat.CC;

/// <summary>A stage preset loaded for the stage at <see cref="StageIndex"/>.</summary>
public sealed record StagePresetResult(int StageIndex, DungeonSpawnData SpawnData);

/// <summary>A challenge made from a cast skill's preset, with where it goes and the event that releases it.</summary>
public sealed record ChallengeSpawnerResult(Challenge Challenge, Challenge Owner, Wave OwnerWave, int Id, string SkillId);

/// <summary>Hands out the event ids of one preparation: 10000, then one above the largest handed out.</summary>
public sealed class ChallengeIdAllocator
{
    public const int FirstId = 10000;

    private readonly List<int> _given = new();

    public int Next()
    {
        var id = FirstId;
        foreach (var given in _given) id = Math.Max(id, given + 1);
        _given.Add(id);
        return id;
    }
}

/// <summary>
/// Loads a dungeon map's assets ("Maps/Map{m}/" with "Spawner/", "Camera/", "Terrain/", "TerrainCollider/",
/// "Spawner/Preset/") and prepares its spawn configuration: random stages become one of their presets, cast
/// skills' challenge presets become challenges released by the skill, and every stage places its spawns.
/// </summary>
public static class DungeonMapLoader
{
    public const string SpawnerFormat = "Maps/Map{0}/Spawner/{1}";
    public const string CameraFormat = "Maps/Map{0}/Camera/{1}";
    public const string TerrainFormat = "Maps/Map{0}/Terrain/{1}";
    public const string TerrainColliderFormat = "Maps/Map{0}/TerrainCollider/{1}";
    public const string StagePresetFormat = "Maps/Map{0}/Spawner/Preset/{1}";

    public static string PathOf(string format, int map, string name) => string.Format(CultureInfo.InvariantCulture, format, map, name);

    public static IPromise<Template> LoadCamera(int map, string name) => LoadTemplate(PathOf(CameraFormat, map, name));
    public static IPromise<Template> LoadTerrain(int map, string name) => LoadTemplate(PathOf(TerrainFormat, map, name));
    public static IPromise<Template> LoadTerrainCollider(int map, string name) => LoadTemplate(PathOf(TerrainColliderFormat, map, name));

    /// <summary>
    /// A new spawn configuration for the map's spawner, prepared and with every stage placed. With a seed above 0 the
    /// preset picks repeat and the shared random sequence is left as it was.
    /// </summary>
    public static IPromise<DungeonSpawnConfig> LoadSpawnConfig(int map, string spawnerName, int seed)
    {
        return LoadSpawnData(PathOf(SpawnerFormat, map, spawnerName))
            .Then(data => ChooseStagePresets(map, data, seed).Then(() => ExpandChallengePresets(data)).Then(() =>
            {
                data.ApplyStagePositions();
                var holder = new GameObject("DungeonSpawnConfig") { Hidden = true };
                var config = holder.AddComponent<DungeonSpawnConfig>();
                config.SetData(data);
                return config;
            }));
    }

    /// <summary>The spawn data of the spawner template at a path, read from its <see cref="DungeonSpawnConfig"/>.</summary>
    public static IPromise<DungeonSpawnData> LoadSpawnData(string path) =>
        LoadTemplate(path).Then(template =>
        {
            var copy = template.Instantiate();
            try
            {
                var component = copy.GetComponent<DungeonSpawnConfig>()
                    ?? throw new InvalidOperationException($"Spawner '{path}' has no {nameof(DungeonSpawnConfig)}");
                return component.ParseSpawnData();
            }
            finally
            {
                GameObject.DestroyImmediate(copy);
            }
        });

    /// <summary>Replaces every random stage with presets by one preset, drawn with the shared generator.</summary>
    public static IPromise ChooseStagePresets(int map, DungeonSpawnData data, int seed)
    {
        var saved = GameRandom.State;
        if (seed > 0) GameRandom.InitState(seed);
        var loads = new List<IPromise<StagePresetResult>>();
        for (var i = 0; i < data.stages.Count; i++)
        {
            if (data.stages[i] is not RandomStage random || random.stagePresets.Count == 0) continue;
            var k = GameRandom.Range(0, random.stagePresets.Count);
            var index = i;
            loads.Add(LoadSpawnData(PathOf(StagePresetFormat, map, random.stagePresets[k].name))
                .Then(preset => new StagePresetResult(index, preset)));
        }
        if (seed > 0) GameRandom.State = saved;
        if (loads.Count == 0) return Promise.Resolved();
        return Promise.All(loads).Then(results =>
        {
            foreach (var result in results)
            {
                if (result.SpawnData.stages.Count == 0) continue;
                var old = data.stages[result.StageIndex];
                var chosen = result.SpawnData.stages[0];
                chosen.goals.AddRange(old.goals);
                chosen.losingConditions.AddRange(old.losingConditions);
                data.stages[result.StageIndex] = chosen;
            }
        });
    }

    /// <summary>
    /// Makes a challenge of every enabled challenge preset of every enabled cast-skill action: it waits for a fresh
    /// event id, which a skill tracker on the owning spawn raises when the monster casts the skill.
    /// </summary>
    public static IPromise ExpandChallengePresets(DungeonSpawnData data)
    {
        var ids = new ChallengeIdAllocator();
        var loads = new List<IPromise<ChallengeSpawnerResult>>();
        foreach (var stage in data.stages)
        {
            if (stage is null) continue;
            foreach (var wave in stage.waves)
            {
                if (wave.IsDisabled) continue;
                foreach (var challenge in wave.challenges)
                {
                    if (challenge.IsDisabled || !challenge.HasPresetActions) continue;
                    foreach (var action in challenge.spawn.actions)
                    {
                        if (action.IsDisabled || action is not CastSkillAction cast || !cast.HasChallengePresets) continue;
                        foreach (var preset in cast.challengePresets)
                        {
                            if (preset.IsDisabled) continue;
                            loads.Add(LoadChallengePreset(preset, challenge, wave, cast.skillId, ids));
                        }
                    }
                }
            }
        }
        if (loads.Count == 0) return Promise.Resolved();
        return Promise.All(loads).Then(results =>
        {
            foreach (var result in results)
            {
                var owner = result.Owner.spawn;
                if (!owner.HasTrackerForEvent(result.Id))
                {
                    owner.trackers.Add(new SkillTracker { skillName = result.SkillId, eventId = result.Id });
                }
                result.OwnerWave.challenges.Add(result.Challenge);
            }
        });
    }

    private static IPromise<ChallengeSpawnerResult> LoadChallengePreset(ChallengePreset preset, Challenge owner, Wave wave,
        string skillId, ChallengeIdAllocator ids)
    {
        // The id is taken when the load is started, so ids follow the order the presets were found in.
        var id = ids.Next();
        return ResourceLoaderPromise2.Load<ChallengePresetAsset>(preset.path, ResourceGroup.Dungeon, LoadMode.Async).Then(asset =>
        {
            var challenge = asset.ParseChallenge();
            challenge.trigger = new EventTrigger { eventId = id, waitTime = preset.delay };
            challenge.spawn.spawnCount = preset.count;
            challenge.spawn.spawnInterval = preset.interval;
            challenge.spawn.trackers.AddRange(preset.trackers);
            challenge.spawn.relativePosition += owner.spawn.relativePosition;
            return new ChallengeSpawnerResult(challenge, owner, wave, id, skillId);
        });
    }

    private static IPromise<Template> LoadTemplate(string path) =>
        ResourceLoaderPromise2.Load<Template>(path, ResourceGroup.Dungeon, LoadMode.Async);
}

/// <summary>
/// Applies the game mode's rules to a loaded spawn configuration: its battle-time limit and, in secret missions,
/// the mission goal. The mode rules are handed in; without them a fight has no time limit and no mission.
/// </summary>
public sealed class SpawnConfigAdjuster
{
    /// <summary>The mode's maximum battle time in seconds for a dungeon; below 0 means none.</summary>
    public Func<DungeonId, ConfigManager?, int> MaxBattleTime { get; init; } = ModeMaxBattleTime;

    /// <summary>What the dungeon's mode logic gives as its battle time limit; none without a configuration or a mode.</summary>
    public static int ModeMaxBattleTime(DungeonId dungeon, ConfigManager? config)
    {
        if (config is null || !KV.Feature.WM.WorldMapUtils.TryGetModeLogicByMap(dungeon.Map, out var logic)) return -1;
        return logic.GetMaxBattleTime(dungeon, config);
    }

    /// <summary>Whether the player has a secret mission with a valid target in the dungeon.</summary>
    public Func<DungeonId, ConfigManager?, bool> HasSecretMission { get; init; } = static (_, _) => false;

    public DungeonSpawnConfig AdjustSpawnConfig(DungeonSpawnConfig config, DungeonId dungeon, ConfigManager? configManager)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(dungeon);
        var data = config.Data ?? config.ParseSpawnData(keep: true);
        Adjust(data, dungeon, configManager);
        config.SetData(data);
        return config;
    }

    public void Adjust(DungeonSpawnData data, DungeonId dungeon, ConfigManager? configManager)
    {
        var max = MaxBattleTime(dungeon, configManager);
        if (max >= 0)
        {
            foreach (var stage in data.stages)
            {
                var timed = false;
                foreach (var condition in stage.losingConditions)
                {
                    switch (condition)
                    {
                        case CountdownTimeCondition countdown: countdown.time = max; timed = true; break;
                        case TotalBattleTimeCondition total: total.time = max; timed = true; break;
                    }
                }
                if (timed) continue;
                // A stage that names no losing condition is lost by the hero's death alone: it keeps that loss beside
                // its time limit, or a fallen hero would lie waiting for the clock to run out.
                if (stage.losingConditions.Count == 0) stage.losingConditions.Add(new HeroDeathCondition());
                stage.losingConditions.Add(new TotalBattleTimeCondition { time = max });
            }
        }
        if (DungeonModes.Of(dungeon.Map) == DungeonMode.SecretMission && HasSecretMission(dungeon, configManager))
        {
            foreach (var stage in data.stages) stage.goals.Add(new SecretMissionCondition());
        }
    }
}
