/*
 * Checks how the data of a DungeonSpawnConfig is turned into the descriptions of a dungeon:
 * stages, waves, challenges, triggers, trackers, actions, activators and gates. Each description
 * names a script class and carries its parameters as an ordered list of strings, the cookies, so a
 * cookie's position matters as much as its value. Config wraps the data in a component,
 * DungeonStageConfig reads that component, and the tests compare the resulting class names and
 * cookies.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Dungeon;
using KV.Combat.Spawns;
using static KV.Combat.Spawns.DungeonSpawnConfig;

namespace Kelvaron.Game.Tests.combat;

public sealed class DungeonScriptConfigTests
{
    /// <summary>
    /// Stage positions are applied before the data is handed over, so a test must set a stage's
    /// position before it calls this.
    /// </summary>
    private static DungeonSpawnConfig Config(DungeonSpawnData data)
    {
        var config = new GameObject("spawner").AddComponent<DungeonSpawnConfig>();
        data.ApplyStagePositions();
        config.SetData(data);
        return config;
    }

    [Fact]
    public void A_stage_without_conditions_is_won_by_killing_all_and_lost_by_the_heros_death()
    {
        var data = SpawnConfigFormatTests.Fixture();
        // The added stage lands at index 2, behind the fixture's two; its own win condition takes
        // the place of the kill-all default that stage 1 gets.
        data.stages.Add(new Stage { goals = { new ReachCheckpointCondition { checkpointPosition = new Vector2(12.5f, 0) } } });
        var stages = new DungeonStageConfig(3, Config(data)).Stages;

        Assert.Equal(DungeonScriptClasses.KillAllEnemyCondition, Assert.Single(stages[1].WinConditions).ClassName);
        Assert.Equal(DungeonScriptClasses.HeroDeathCondition, Assert.Single(stages[1].LoseConditions).ClassName);
        var checkpoint = Assert.Single(stages[2].WinConditions);
        Assert.Equal(DungeonScriptClasses.ReachCheckpointCondition, checkpoint.ClassName);
        Assert.Equal(["12.5", "0"], checkpoint.Cookies);
        Assert.Equal(["30"], stages[0].LoseConditions[0].Cookies);
    }

    [Fact]
    public void Spawn_trigger_tracker_and_action_cookies_follow_their_layouts()
    {
        var data = SpawnConfigFormatTests.Fixture();
        data.stages[0].position = new Vector2(10, 0);
        var config = Config(data);
        var stage = new DungeonStageConfig(1, config).Stages[0];
        var challenge = stage.Waves[0].Challenges[0];
        var spawn = data.stages[0].waves[0].challenges[0].spawn;

        // The 10 at index 4 is the stage's x set above, and the list 1,2,3 takes up one cookie
        // rather than three.
        Assert.Equal(["101_1", "1", "0", "2", "10", "0", "0", "0", "1", "Left", "1,2,3", "3"], challenge.Spawn.Cookies);
        // Changed after the description was made: cookies are worked out from the live data at
        // each read, so index 2 goes from 0 to 0.75.
        spawn.spawnInterval = 0.75f;
        Assert.Equal("0.75", challenge.Spawn.Cookies[2]);
        Assert.Equal((DungeonScriptClasses.WaitForSecondsTrigger, "1.5"), (challenge.StartTrigger.ClassName, challenge.StartTrigger.Cookies[0]));
        Assert.Equal(["1", "0.5"], challenge.Spawn.Trackers[0].Cookies);
        Assert.True(challenge.Spawn.Trackers[0].IsActive);
        Assert.Equal(["Wave", "ByEvent", "0", "Skill_9", "1", "1", "0"], challenge.Spawn.Actions[0].Cookies);
        Assert.Equal(["1", "2"], stage.Waves[0].Challenges[1].StartTrigger.Cookies);
        // The lists of descriptions, unlike the cookies, are built once and handed out again.
        Assert.Same(stage.Waves, stage.Waves);
        var dungeon = new DungeonStageConfig(1, config);
        Assert.Same(dungeon.Stages, dungeon.Stages);
        Assert.Equal(["28"], dungeon.StageActivators[0].Cookies);
        Assert.Equal((0, DungeonScriptClasses.Gate), (dungeon.Gates[0].Id, dungeon.Gates[0].ClassName));
    }

    [Theory]
    [InlineData("castSkill", "Not recognized action name of 'castSkill'")]
    public void An_action_name_in_another_case_is_not_recognized(string name, string message)
    {
        // Building the description succeeds; the name is looked up, case and all, when ClassName
        // is read.
        var description = new ActionDescription(new CastSkillAction { actionName = name });
        Assert.Equal(message, Assert.Throws<KeyNotFoundException>(() => description.ClassName).Message);
    }

    [Fact]
    public void A_tracker_without_a_positive_event_is_described_but_not_active()
    {
        Assert.False(new TrackerDescription(new HpTracker { eventId = 0 }).IsActive);
        Assert.False(new TrackerDescription(new HpTracker { eventId = 2, enabled = false }).IsActive);
        // The tracker's name picks the type its data is cast to, so a name that does not fit the
        // data fails when the cookies are read.
        Assert.Throws<InvalidCastException>(() => new TrackerDescription(new HpTracker { trackerName = "TrackTime", eventId = 1 }).Cookies);
    }

    [Fact]
    public void The_provider_holds_id_1_only()
    {
        var provider = new DungeonStageConfigProvider(Config(new DungeonSpawnData()));
        Assert.Equal(1, provider.Find(1).Id);
        Assert.Equal("Dungeon config of id '2' does not exist", Assert.Throws<KeyNotFoundException>(() => provider.Find(2)).Message);
    }
}
