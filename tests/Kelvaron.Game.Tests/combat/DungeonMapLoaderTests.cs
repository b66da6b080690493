/*
 * Checks the path from a stored spawn configuration to one ready for a fight. DungeonMapLoader
 * reads a spawner by map and node, swaps random stages for presets and turns cast-skill presets
 * into event-driven challenges; SpawnConfigAdjuster then adds time limits and mission goals for
 * the chosen dungeon. Fixtures are registered under the paths the loader asks for, and its promise
 * settles only as the host is stepped.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.CC;
using KV.Combat.Spawns;
using KV.Config;
using KV.Content.Templates;
using static KV.Combat.Spawns.DungeonSpawnConfig;

namespace Kelvaron.Game.Tests.combat;

/// <summary>Loading and preparing spawn configurations, on fixture spawners registered in the resource store.</summary>
public sealed class DungeonMapLoaderTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The data is written to text when the template is built, so a load goes through the same
    /// parsing as stored content and works on its own copy.
    /// </summary>
    private void Spawner(string path, DungeonSpawnData data) =>
        _test.Host.Resources.RegisterTemplate(path, () =>
        {
            var go = new GameObject(path);
            go.AddComponent<DungeonSpawnConfig>().config = SpawnConfigJson.WriteLines(data);
            return go;
        });

    private T Settle<T>(IPromise<T> promise, string what = "") => _test.Settle(promise, what);

    /// <summary>
    /// The smallest stage that can be told apart: its single monster id names the preset it came
    /// from.
    /// </summary>
    private static Stage Preset(string monster) =>
        new() { waves = { new Wave { challenges = { new Challenge { spawn = new Spawn { monsterId = monster } } } } } };

    /// <summary>
    /// Three random stages choose among the presets A to D, and a fourth has none. Only the first
    /// has a goal and a losing condition of its own, to show where they end up after the swap.
    /// </summary>
    private void FourPresets()
    {
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            Spawner("Maps/Map9/Spawner/Preset/" + name, new DungeonSpawnData { stages = { Preset("p" + name) } });
        }
        var random = new List<StagePreset> { new() { name = "A" }, new() { name = "B" }, new() { name = "C" }, new() { name = "D" } };
        Spawner("Maps/Map9/Spawner/Node", new DungeonSpawnData
        {
            stages =
            {
                new RandomStage { stagePresets = new(random), goals = { new ReachCheckpointCondition() }, losingConditions = { new CountdownTimeCondition { time = 5 } } },
                new RandomStage { stagePresets = new(random) },
                new RandomStage { stagePresets = new(random) },
                new RandomStage(),
            },
        });
    }

    /// <summary>
    /// Gives a string such as "pB,pA,pD". The fourth stage is left out because it has no waves to
    /// index.
    /// </summary>
    private string Picks(DungeonSpawnConfig config) =>
        string.Join(",", config.Data!.stages.Take(3).Select(s => s.waves[0].challenges[0].spawn.monsterId));

    [Fact]
    public void A_seeded_preset_pick_repeats_and_leaves_the_shared_sequence_as_it_was()
    {
        FourPresets();
        GameRandom.InitState(1234);
        // A separate source with the same seed tells what the shared sequence must give next if
        // the load leaves it untouched.
        var expectedNext = new RandomSource(1234).Value;

        var first = Settle(DungeonMapLoader.LoadSpawnConfig(9, "Node", 7));
        Assert.Equal(expectedNext, GameRandom.Value);
        // Reading GameRandom.Value has moved the shared sequence on by one, so equal picks can
        // come only from the seed 7 passed in.
        var second = Settle(DungeonMapLoader.LoadSpawnConfig(9, "Node", 7));

        Assert.Equal(Picks(first), Picks(second));
        // IsType wants the exact type, so this proves that the random stages were replaced and not
        // merely filled in.
        Assert.All(first.Data!.stages.Take(3), s => Assert.IsType<Stage>(s));
        // The random stage's own goals and losing conditions follow the preset's.
        Assert.IsType<ReachCheckpointCondition>(first.Data.stages[0].goals[^1]);
        Assert.IsType<CountdownTimeCondition>(first.Data.stages[0].losingConditions[^1]);
        // A random stage without presets stays as it is.
        Assert.IsType<RandomStage>(first.Data.stages[3]);
    }

    /// <summary>
    /// One preset asset is used three times: with full timing, with a count only, and disabled.
    /// Each enabled use becomes a challenge beside the owner, and an event id ties it to the
    /// owner's skill.
    /// </summary>
    [Fact]
    public void Cast_skill_presets_become_challenges_released_by_the_skill()
    {
        var preset = new Challenge { spawn = new Spawn { monsterId = "102_1", relativePosition = new(1, 0, 0) } };
        _test.Host.Resources.RegisterAsset("Maps/Map9/Challenge/Adds", () => new ChallengePresetAsset { data = SpawnConfigJson.WriteLines(preset) });
        var owner = new Challenge
        {
            spawn = new Spawn
            {
                monsterId = "107_1",
                relativePosition = new(20, 0, 0),
                actions =
                {
                    new CastSkillAction
                    {
                        skillId = "107_Skill1",
                        challengePresets = { new ChallengePreset { path = "Maps/Map9/Challenge/Adds", delay = 1.5f, interval = 0.5f, count = 3 },
                                             new ChallengePreset { path = "Maps/Map9/Challenge/Adds", count = 2 },
                                             new ChallengePreset { path = "Maps/Map9/Challenge/Adds", enabled = false } },
                    },
                },
            },
        };
        Spawner("Maps/Map9/Spawner/Boss", new DungeonSpawnData { stages = { new Stage { position = new(30, 0), waves = { new Wave { challenges = { owner } } } } } });

        var data = Settle(DungeonMapLoader.LoadSpawnConfig(9, "Boss", -1)).Data!;
        var challenges = data.stages[0].waves[0].challenges;

        // The owner and two released challenges; the disabled preset adds none and uses up no
        // event id.
        Assert.Equal(3, challenges.Count);
        var ids = challenges.Skip(1).Select(c => Assert.IsType<EventTrigger>(c.trigger).eventId).ToArray();
        Assert.Equal([10000, 10001], ids);
        // Count and interval move to the spawn, while the delay becomes the trigger's wait time.
        Assert.Equal((3, 0.5f, 1.5f), (challenges[1].spawn.spawnCount, challenges[1].spawn.spawnInterval, ((EventTrigger)challenges[1].trigger).waitTime));
        // Positions add up along the chain: stage 30 + owner 20 + preset 1 = 51.
        Assert.Equal(new System.Numerics.Vector3(51, 0, 0), challenges[1].spawn.WorldPosition);
        // The owner gets one tracker per released challenge with the same ids in the same order.
        // If the two lists drifted apart, casting the skill would raise an event that no challenge
        // waits for.
        var trackers = challenges[0].spawn.trackers.Cast<SkillTracker>().ToArray();
        Assert.Equal([10000, 10001], trackers.Select(t => t.eventId));
        Assert.All(trackers, t => Assert.Equal("107_Skill1", t.skillName));
    }

    /// <summary>
    /// The test polls the promise's state, since the outcome it wants is a rejection and not a
    /// configuration.
    /// </summary>
    [Fact]
    public void A_missing_spawner_rejects_the_load()
    {
        var promise = DungeonMapLoader.LoadSpawnConfig(9, "Nowhere", -1);
        Assert.True(_test.StepUntil(() => promise.State != PromiseState.Pending, 30));
        Assert.Equal(PromiseState.Rejected, promise.State);
    }

    /// <summary>
    /// The first row puts the bad path in the stage preset's name, the other two in the challenge
    /// preset's path: one absolute, one climbing through a parent folder.
    /// </summary>
    [Theory]
    [InlineData("../../../Config/General/DungeonConfig", "")]
    [InlineData("A", "/etc/passwd")]
    [InlineData("A", "../Config/General/DungeonConfig")]
    public void Paths_read_from_a_spawn_configuration_stay_inside_the_resource_root(string preset, string challengePath)
    {
        Spawner("Maps/Map9/Spawner/Preset/A", new DungeonSpawnData { stages = { Preset("a") } });
        // The challenge preset is switched off in the first row, so there only the stage preset's
        // name can cause the rejection.
        var owner = new Challenge { spawn = new Spawn { monsterId = "b", actions = { new CastSkillAction { skillId = "s", challengePresets = { new ChallengePreset { path = challengePath, enabled = challengePath != "" } } } } } };
        Spawner("Maps/Map9/Spawner/Escape", new DungeonSpawnData
        {
            stages = { new RandomStage { stagePresets = { new StagePreset { name = preset } } }, new Stage { waves = { new Wave { challenges = { owner } } } } },
        });

        var promise = DungeonMapLoader.LoadSpawnConfig(9, "Escape", -1);
        Assert.True(_test.StepUntil(() => promise.State != PromiseState.Pending, 30));
        Assert.Equal(PromiseState.Rejected, promise.State);
    }

    /// <summary>
    /// A negative limit means none: the countdown stays at 30 and the first stage gains nothing.
    /// With 90, the countdown is overwritten and the other two stages get a total time condition.
    /// </summary>
    [Theory]
    [InlineData(-1, 30)]
    [InlineData(90, 90)]
    public void The_battle_time_limit_sets_every_timed_losing_condition(int max, int countdown)
    {
        var data = new DungeonSpawnData
        {
            stages =
            {
                new Stage(), new Stage { losingConditions = { new CountdownTimeCondition { time = 30 } } },
                new Stage { losingConditions = { new HeroDeathCondition() } },
            },
        };
        var adjuster = new SpawnConfigAdjuster { MaxBattleTime = (_, _) => max };
        adjuster.Adjust(data, new DungeonId(1, 1, Difficulty.Normal), null);

        if (max < 0)
        {
            Assert.Empty(data.stages[0].losingConditions);
        }
        else
        {
            // A stage lost by the hero's death alone because it names no condition keeps that loss beside its new time
            // limit; a stage that names its own losses gets the time limit only, with no second death check.
            Assert.Collection(data.stages[0].losingConditions, c => Assert.IsType<HeroDeathCondition>(c),
                c => Assert.Equal(max, Assert.IsType<TotalBattleTimeCondition>(c).time));
            Assert.Collection(data.stages[2].losingConditions, c => Assert.IsType<HeroDeathCondition>(c),
                c => Assert.Equal(max, Assert.IsType<TotalBattleTimeCondition>(c).time));
        }
        // Single also checks that a stage with a countdown has it changed in place and gets no
        // second time limit beside it.
        Assert.Equal(countdown, Assert.IsType<CountdownTimeCondition>(Assert.Single(data.stages[1].losingConditions)).time);
    }

    /// <summary>
    /// The seed is the low 32 bits of the season start: 0x1_2345_6789 loses its leading 1 and
    /// leaves 0x2345_6789. A start of 0 gives the real seed 0, distinct from the -1 that maps 1 and
    /// 200 get.
    /// </summary>
    [Theory]
    [InlineData(100, 0x1_2345_6789L, 0x2345_6789)]
    [InlineData(100, 0L, 0)]
    [InlineData(1, 0x1_2345_6789L, -1)]
    [InlineData(200, 0x1_2345_6789L, -1)]
    public void Boss_mode_draws_its_spawner_presets_by_the_current_tower_seasons_start_and_other_modes_by_none(int map, long seasonStart, int seed)
    {
        var player = new KV.ES.MainCharacterData(1, 1, 0, null);
        player.TowerModeData.GetCurrentSeasonalData().SetSeasonStartTime(seasonStart);
        Assert.Equal(seed, KV.Combat.Setup.SetupCombatCmd.PresetSeedOf(new DungeonId(map, 1, Difficulty.Normal), player));
    }

    /// <summary>
    /// Both conditions must hold: map 400 without a mission gains no goal, and neither does map 1
    /// with one. The node stays 101 throughout, so it plays no part in the difference.
    /// </summary>
    [Theory]
    [InlineData(400, true, 1)]
    [InlineData(400, false, 0)]
    [InlineData(1, true, 0)]
    public void Secret_missions_gain_their_goal_only_in_their_mode(int map, bool hasMission, int goals)
    {
        var data = new DungeonSpawnData { stages = { new Stage() } };
        new SpawnConfigAdjuster { HasSecretMission = (_, _) => hasMission }.Adjust(data, new DungeonId(map, 101, Difficulty.Normal), null);
        Assert.Equal(goals, data.stages[0].goals.OfType<SecretMissionCondition>().Count());
    }
}
