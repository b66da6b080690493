/*
 * Pins down the JSON format of dungeon spawn data and the queries made on it. The format tests
 * send data through SpawnConfigJson and check defaults, type hints, enum names and integer lists;
 * the query tests build stages in memory and compare counts that can be worked out by hand.
 * Fixture supplies the sample for the write-and-read test and for the component test, both of
 * which assert values from it. AlphaTwin and BetaTwin exist only to collide on one alias when the
 * alias table is built from this assembly.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using KV.Combat.Spawns;
using KV.ES;
using static KV.Combat.Spawns.DungeonSpawnConfig;

namespace Kelvaron.Game.Tests.combat;

public sealed class SpawnConfigFormatTests
{
    /// <summary>
    /// The reader takes a list of lines, as the component stores them, so the JSON text is split
    /// first.
    /// </summary>
    private static DungeonSpawnData Read(string json) => SpawnConfigJson.ReadData(SpawnConfigJson.LinesOf(json));

    [Fact]
    public void A_spawn_with_only_its_monster_reads_back_with_the_defaults()
    {
        var data = Read("""{"stages":[{"waves":[{"challenges":[{"spawn":{"monsterId":"101_1"}}]}]}]}""");
        var challenge = data.stages[0].waves[0].challenges[0];
        var spawn = challenge.spawn;

        // These defaults are part of the file format: data that omits a field changes its meaning
        // if one of them changes.
        Assert.Equal((1, 1, 1, "Left", "1"), (spawn.monsterLevel, spawn.spawnCount, spawn.xAxisDensity, spawn.facingDirection, spawn.skillPool));
        Assert.True(challenge.enabled && data.stages[0].waves[0].enabled);
        // With no trigger in the JSON, the challenge gets a distance trigger at distance 0.
        var trigger = Assert.IsType<DistanceTrigger>(challenge.trigger);
        Assert.Equal(0f, trigger.distance);
        Assert.Equal(TriggerName.WaitForDistance, trigger.TriggerName);
    }

    [Fact]
    public void Every_polymorphic_kind_survives_a_write_and_a_read()
    {
        var data = Fixture();
        var lines = SpawnConfigJson.WriteLines(data);
        var again = SpawnConfigJson.ReadData(lines);

        // Comparing the written lines covers the fields that the single assertions below do not
        // name.
        Assert.Equal(lines, SpawnConfigJson.WriteLines(again));
        // Joining the stored lines with nothing between them still gives the document.
        Assert.Contains(lines, l => l.Contains("\"__type__\": \"DungeonSpawnConfig+RandomStage\"", StringComparison.Ordinal));
        Assert.IsType<RandomStage>(again.stages[1]);
        var spawn = again.stages[0].waves[0].challenges[0].spawn;
        Assert.IsType<HpTracker>(spawn.trackers[0]);
        // The concrete classes have to come back, since each of these members is declared through
        // a base type and only the type hint tells them apart.
        Assert.Equal("Skill_9", Assert.IsType<CastSkillAction>(spawn.actions[0]).skillId);
        Assert.IsType<EventTrigger>(again.stages[0].waves[0].challenges[1].trigger);
        Assert.Equal(30, Assert.IsType<CountdownTimeCondition>(again.stages[0].losingConditions[0]).time);
        Assert.Equal(new Vector2(12.5f, 0), Assert.IsType<ReachCheckpointCondition>(again.stages[0].goals[0]).checkpointPosition);
    }

    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("KV.Combat.Spawns.DungeonSpawnConfig+TimeTrigger")]
    [InlineData("DungeonSpawnConfig+NoSuchTrigger")]
    public void A_type_hint_resolves_only_through_the_alias_table(string hint)
    {
        // The hint is put in with Replace because the JSON's own braces would clash with string
        // interpolation.
        var json = """{"stages":[{"waves":[{"challenges":[{"trigger":{"__type__":"HINT","__value__":{}}}]}]}]}""".Replace("HINT", hint);
        // A real .NET type and a name with its namespace in front are refused just like an unknown
        // alias.
        Assert.Throws<JsonMappingException>(() => Read(json));
    }

    [Fact]
    public void A_second_class_under_a_taken_alias_is_refused()
    {
        using var log = Log.Capture();
        // Builds a separate table from the test assembly, where the two twins claim the same
        // alias.
        var registry = ClassAliasTable.Build(typeof(SpawnConfigFormatTests).Assembly, SpawnConfigJson.PolymorphicBases);

        Assert.True(registry.TryResolve("DungeonSpawnConfig+Twin", out var type));
        Assert.Equal(typeof(AlphaTwin), type);
        // The clash does not throw: AlphaTwin keeps the alias, and the refused class only shows in
        // the log.
        Assert.Contains(log.Errors, e => e.Message.Contains("DungeonSpawnConfig+Twin", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("7", new[] { 7 })]
    public void A_skill_pool_gives_its_integers_in_order(string text, int[] expected) =>
        Assert.Equal(expected, Spawn.ParseIntList(text));

    /// <summary>
    /// An empty piece is not skipped: in "1,,2" the text between the commas fails just as the x
    /// does.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData("1,x")]
    public void A_skill_pool_with_a_piece_that_is_no_integer_fails(string text) =>
        Assert.Throws<FormatException>(() => Spawn.ParseIntList(text));

    [Fact]
    public void Lenient_names_log_and_fall_back_to_the_first_member_strict_names_throw()
    {
        using var log = Log.Capture();
        // "wave" differs from the member Wave only in case.
        var action = new CastSkillAction { actionLayer = "wave", triggerCondition = "Sometime" };
        var condition = new KillAllEnemyCondition { conditionName = "Nope" };

        Assert.Equal((ActionLayer.Wave, ActionTriggerCondition.Time, ConditionName.KillAllEnemy),
            (action.ActionLayer, action.TriggerCondition, condition.ConditionName));
        // Three errors mean that "wave" was a miss too: names are matched by case, and Wave comes
        // back only because it is the fallback.
        Assert.Equal(3, log.Errors.Count());
        // Here a wrong case throws, so "left" is not accepted for Left.
        Assert.Throws<ArgumentException>(() => new Spawn { facingDirection = "left" }.FacingDirection);
        Assert.Throws<ArgumentException>(() => new TimeTrigger { triggerName = "Later" }.TriggerName);
    }

    [Fact]
    public void Positions_add_up_from_stage_to_wave_to_spawn()
    {
        var data = Read("""{"stages":[{"position":{"x":10,"y":0},"waves":[{"relativePosition":{"x":2,"y":1},"challenges":[{"spawn":{"monsterId":"a","relativePosition":{"x":0,"y":0,"z":5}}}]}]}]}""");
        // The offsets of stage and wave reach the spawns through this call, so it has to run
        // before WorldPosition is read.
        data.ApplyStagePositions();
        // x is 10 + 2 + 0, y is 0 + 1 + 0, and z comes from the spawn alone because stage and wave
        // positions are two-dimensional.
        Assert.Equal(new Vector3(12, 1, 5), data.stages[0].waves[0].challenges[0].spawn.WorldPosition);
    }

    [Fact]
    public void Queries_count_challenges_per_stage_and_keep_the_largest_disabled_ones_included()
    {
        Challenge C(string id, int level = 1, int count = 1, bool enabled = true) =>
            new() { enabled = enabled, spawn = new Spawn { monsterId = id, monsterLevel = level, spawnCount = count } };
        var data = new DungeonSpawnData
        {
            stages =
            {
                new Stage { waves = { new Wave { challenges = { C("a", 1, 5), C("a", 2), C("b") } }, new Wave { enabled = false, challenges = { C("a", 1, 1, false) } } } },
                new Stage { waves = { new Wave { challenges = { C("a", 2), C("a", 2), C("b", 3) } } } },
            },
        };

        // One id per challenge, in stage order and with repeats; a spawn count of 5 still gives a
        // single "a".
        Assert.Equal(["a", "a", "b", "a", "a", "a", "b"], data.MonsterIds());
        // Spawn counts are summed here: 5 + 1 + 1 + 1 in the first stage and 1 + 1 + 1 in the
        // second.
        Assert.Equal(11, data.TotalSpawnCount());
        // Challenges are counted, not spawns: "a" has three in the first stage, the disabled one
        // included, and two in the second, so the peak is 3.
        Assert.Equal(3, data.PeakChallengesPerMonster()["a"]);
        Assert.Equal(1, data.PeakChallengesPerMonster()["b"]);
        var perLevel = data.PeakChallengesPerMonsterLevel();
        // Per level the spawn counts add up: five and (disabled) one at level 1 in the first stage.
        Assert.Equal((6, 2), (perLevel["a"][1], perLevel["a"][2]));
        Assert.Equal([1, 2], data.MonsterLevels()["a"]);
        Assert.Equal([1, 3], data.MonsterLevels()["b"]);

        var empty = new DungeonSpawnData();
        Assert.Equal((0, 0, 0), (empty.MonsterIds().Count, empty.TotalSpawnCount(), empty.PeakChallengesPerMonster().Count));
    }

    /// <summary>
    /// The first stage spawns one "a" and the second two. If the first can be won with its monster
    /// still alive, both stages count together and the peak is 1 + 2 = 3; otherwise it is the
    /// larger stage, 2.
    /// </summary>
    [Theory]
    [InlineData("checkpoint", 3)]
    [InlineData("kills of one id", 3)]
    [InlineData("kill all", 2)]
    [InlineData("none", 2)]
    public void Monsters_a_stage_can_be_won_without_killing_count_again_in_the_next_stage(string goal, int peak)
    {
        Challenge C(int count) => new() { spawn = new Spawn { monsterId = "a", monsterLevel = 1, spawnCount = count } };
        var first = new Stage { waves = { new Wave { challenges = { C(1) } } } };
        StageCondition? condition = goal switch
        {
            "checkpoint" => new ReachCheckpointCondition(),
            "kills of one id" => new MonsterIdKillCountCondition { monsterId = "b_1", count = 1 },
            "kill all" => new KillAllEnemyCondition(),
            _ => null,
        };
        if (condition is not null) first.goals.Add(condition);
        var data = new DungeonSpawnData { stages = { first, new Stage { waves = { new Wave { challenges = { C(2) } } } } } };

        Assert.Equal(peak, data.PeakChallengesPerMonsterLevel()["a"][1]);
    }

    [Fact]
    public void The_component_parses_a_fresh_copy_on_every_read_and_keeps_one_on_request()
    {
        var config = new GameObject("spawner").AddComponent<DungeonSpawnConfig>();
        config.SetData(Fixture());
        var first = config.ParseSpawnData();
        // Emptying the first result must not touch the component's stored text, or the next parse
        // would have no stages.
        first.stages.Clear();

        var kept = config.ParseSpawnData(keep: true);
        Assert.Equal(2, kept.stages.Count);
        // With keep set, the parsed object becomes Data; a later plain parse still returns a new
        // object.
        Assert.Same(kept, config.Data);
        Assert.NotSame(kept, config.ParseSpawnData());
    }

    /// <summary>
    /// Holds two kinds of stage and trigger, and one kind each of tracker, action, goal and losing
    /// condition, so the round trip meets each family of type hints. Tests assert the checkpoint at
    /// 12.5, the time of 30, Skill_9 and the count of two stages, so changes here must be carried
    /// over to them.
    /// </summary>
    internal static DungeonSpawnData Fixture() => new()
    {
        heroPosition = new Vector2(2, 0),
        stages =
        {
            new Stage
            {
                position = new Vector2(0, 0),
                goals = { new ReachCheckpointCondition { checkpointPosition = new Vector2(12.5f, 0) } },
                losingConditions = { new CountdownTimeCondition { time = 30 } },
                waves =
                {
                    new Wave
                    {
                        challenges =
                        {
                            new Challenge
                            {
                                trigger = new TimeTrigger { waitTime = 1.5f },
                                spawn = new Spawn
                                {
                                    monsterId = "101_1", monsterLevel = 3, spawnCount = 2, skillPool = "1,2,3",
                                    trackers = { new HpTracker { eventId = 1, hpPercent = 0.5f } },
                                    actions = { new CastSkillAction { skillId = "Skill_9", triggerCondition = "ByEvent", eventId = 1 } },
                                },
                            },
                            new Challenge { trigger = new EventTrigger { eventId = 1, waitTime = 2 }, spawn = new Spawn { monsterId = "103_1" } },
                        },
                    },
                },
            },
            new RandomStage { position = new Vector2(30, 0), stagePresets = { new StagePreset { name = "A" } } },
        },
        gates = { new GatePoint { location = new Vector2(26, 0), prefabPath = "Maps/Gates/StoneGate" } },
        stageActivators = { new StageActivatorPoint { location = new Vector2(28, 0) } },
    };
}

/// <summary>
/// Must stay in this assembly and share its alias with BetaTwin, since the collision test expects
/// this class to win.
/// </summary>
[ClassAlias("DungeonSpawnConfig+Twin")]
public sealed class AlphaTwin() : SpawnTrigger(TriggerName.WaitForSeconds);

/// <summary>
/// The losing claimant of the alias; without it no clash would be logged.
/// </summary>
[ClassAlias("DungeonSpawnConfig+Twin")]
public sealed class BetaTwin() : SpawnTrigger(TriggerName.WaitForSeconds);
