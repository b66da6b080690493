/*
 * Checks the parts that decide how a dungeon stage ends: the goals that complete it, the losing
 * conditions that fail it, and the stage that drives both along with its waves. A goal takes its
 * settings as text cookies, is updated, and is then asked whether it is met. Clock, deaths and
 * hero reach it through the shared environment, so the tests change that environment between
 * updates. Many updates pass a delta of 0, which shows that the goal reads the environment and not
 * the time it is handed.
 */
using System.Numerics;
using KV.Combat.Dungeon.Run;
using KV.Config;
using CharacterKind = KV.Config.CharacterRole;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>
/// Each goal is tested alone here, without a stage to update it, except for the all-waves goal,
/// which needs real waves to look at.
/// </summary>
public sealed class StageGoalTests
{
    /// <summary>
    /// Lets a test name absolute clock times, though the environment only takes steps: from 5,
    /// To(8) advances by 3.
    /// </summary>
    private sealed class Clock(RunTestKit kit)
    {
        public void To(float seconds) => kit.Environment.AdvanceClock(seconds - kit.Environment.ElapsedTime);
    }

    [Fact]
    public void A_monster_id_kill_goal_counts_each_death_of_its_monster_once_and_none_from_before_it_started()
    {
        var kit = new RunTestKit();
        var clock = new Clock(kit);
        var world = kit.Spawner.World;
        clock.To(5);
        kit.Kill(world.CreateEntity()); // an earlier stage's kill
        clock.To(10);
        var goal = new MonsterIdKillCountGoal(kit.Environment);
        goal.SetCookies([RunTestKit.Monster.Text, "2"]);
        // The first update comes at clock 10 and the earlier kill lies at 5, so that kill stays
        // out. The next kill also falls at 10 and does count, so a death at the very moment of the
        // start is included.
        goal.Update(0);

        kit.Kill(world.CreateEntity());
        kit.Kill(world.CreateEntity(), id: new CharacterConfigId(102, 1));
        goal.Update(0);
        // A second look at the same records must leave the count at 1; the death of 102_1 is in
        // them too and is passed over.
        goal.Update(0);
        Assert.Equal(1, goal.Counted);
        Assert.False(goal.IsMet);
        Assert.Equal("Kill count of monster of id 101_1 is 1/2", goal.StatusText);

        kit.Kill(world.CreateEntity());
        goal.Update(0);
        Assert.True(goal.IsMet);
    }

    [Fact]
    public void A_monster_type_kill_goal_counts_each_death_once_on_the_dungeon_clock()
    {
        var kit = new RunTestKit();
        var goal = new MonsterTypeKillCountGoal(kit.Environment);
        goal.SetCookies(["Normal", "2"]);
        goal.Update(0);
        kit.Kill(kit.Spawner.World.CreateEntity());
        for (var i = 0; i < 5; i++) goal.Update(0); // the same record seen again does not count again
        Assert.Equal(1, goal.KilledCount);
        kit.Kill(kit.Spawner.World.CreateEntity());
        goal.Update(0);
        Assert.True(goal.IsMet);
        Assert.Equal("Killed count of monster of type Normal is 2/2", goal.StatusText);
    }

    /// <summary>
    /// The cookie's word is not always the role's name: Normal matches Mob and Champion matches
    /// Elite. The two false rows show that a kind counts for its own word and is not taken for
    /// another.
    /// </summary>
    [Theory]
    [InlineData(CharacterKind.Mob, "Normal", true)]
    [InlineData(CharacterKind.Elite, "Champion", true)]
    [InlineData(CharacterKind.Boss, "Boss", true)]
    [InlineData(CharacterKind.Mob, "Boss", false)]
    [InlineData(CharacterKind.Elite, "Normal", false)]
    public void A_monster_type_kill_goal_counts_the_kind_the_death_record_carries(CharacterKind kind, string type, bool met)
    {
        var kit = new RunTestKit();
        var goal = new MonsterTypeKillCountGoal(kit.Environment);
        goal.SetCookies([type, "1"]);
        goal.Update(0);
        kit.Kill(kit.Spawner.World.CreateEntity(), kind: kind);
        goal.Update(0);
        Assert.Equal(met, goal.IsMet);
    }

    /// <summary>
    /// The limit is inclusive: 29.9 is short, 30 is enough. The goal's first update comes after the
    /// clock has moved, so its time does not run from that update.
    /// </summary>
    [Theory]
    [InlineData(29.9f, false)]
    [InlineData(30f, true)]
    [InlineData(31f, true)]
    public void Surviving_is_met_once_the_dungeon_clock_reads_the_seconds(float clock, bool met)
    {
        var kit = new RunTestKit();
        var goal = new SurviveSecondsGoal(kit.Environment);
        goal.SetCookies(["30"]);
        Assert.False(goal.IsMet);
        kit.Environment.AdvanceClock(clock);
        goal.Update(0);
        Assert.Equal(met, goal.IsMet);
    }

    // A slow scene load runs the dungeon clock ahead of the fight's own clock, which starts with the fight and stands
    // while it is paused or the hero lies dead: a time limit reads the fight's clock, the one its battle bar counts down.
    [Fact]
    public void A_time_limit_reads_the_fight_clock_once_there_is_one()
    {
        var kit = new RunTestKit();
        // The lambda below captures this variable, so each later assignment moves the fight's
        // clock; null means that there is no fight yet.
        float? fight = null;
        kit.Environment.FightClock = () => fight;
        var total = new SurviveSecondsGoal(kit.Environment);
        total.SetCookies(["30"]);
        var countdown = new CountdownCheck(kit.Environment);
        countdown.SetCookies(["20"]);

        // Before the fight's clock is there the fight has not begun: its time stands at 0, whatever the dungeon clock says.
        kit.Environment.AdvanceClock(14f);
        countdown.Update(0);
        total.Update(0);
        Assert.Equal(0f, kit.Environment.FightTime);
        fight = 0f;
        countdown.Update(0);
        Assert.Equal(20f, countdown.SecondsLeft, 3);

        // The dungeon clock now reads 14 + 31 = 45, past both limits, while the fight's reads 29.
        // That is short of the 30 to survive but beyond the countdown's 20, so just one of the two
        // may be met.
        kit.Environment.AdvanceClock(31f);
        fight = 29f;
        total.Update(0);
        countdown.Update(0);
        Assert.False(total.IsMet, "the dungeon clock's 45 s ended a fight at 29 s of its own clock");
        Assert.True(countdown.IsMet);
        fight = 30f;
        total.Update(0);
        Assert.True(total.IsMet);
    }

    /// <summary>
    /// IsMet is asked without any update, so it follows the hero's position as it is at that
    /// moment. Without a hero it is false. The second cookie does not hold the goal back: at x 12.5
    /// it is met with y at -5 against 99.
    /// </summary>
    [Fact]
    public void Reaching_a_position_needs_a_hero_at_or_past_its_x()
    {
        var spawner = new FakeSpawner();
        var env = new DungeonEnvironment(spawner, []);
        var goal = new ReachPositionGoal(env);
        goal.SetCookies(["12.5", "99"]);
        Assert.False(goal.IsMet);
        var hero = new FakeHero { Position = new Vector2(12.4f, 0) };
        env.SetHero(hero);
        Assert.False(goal.IsMet);
        hero.Position = new Vector2(12.5f, -5);
        Assert.True(goal.IsMet);
    }

    /// <summary>
    /// Missing logic counts as not done, as does logic that reports open tasks; the answer is read
    /// live, with no update between.
    /// </summary>
    [Fact]
    public void A_secret_mission_goal_needs_the_mission_logic_to_report_all_tasks_done()
    {
        var env = new RunTestKit().Environment;
        var goal = new SecretMissionGoal(env);
        Assert.False(goal.IsMet);
        var tasks = new Tasks();
        env.SecretMissionTaskLogic = tasks;
        Assert.False(goal.IsMet);
        tasks.IsAllTaskCompleted = true;
        Assert.True(goal.IsMet);
    }

    private sealed class Tasks : ISecretMissionTaskLogic
    {
        public bool IsAllTaskCompleted { get; set; }
    }

    /// <summary>
    /// The limit is exclusive, unlike the survive goal's: from 5 to 8 exactly 3 seconds have passed
    /// and the check is not met, at 8.1 it is. The 5 seconds before the check was made do not
    /// count.
    /// </summary>
    [Fact]
    public void A_countdown_needs_more_than_its_seconds_of_dungeon_clock()
    {
        var kit = new RunTestKit();
        var clock = new Clock(kit);
        clock.To(5);
        var check = new CountdownCheck(kit.Environment);
        check.SetCookies(["3"]);
        check.Update(0);
        clock.To(8);
        check.Update(0);
        Assert.False(check.IsMet);
        clock.To(8.1f);
        check.Update(0);
        Assert.True(check.IsMet);
        Assert.Throws<ArgumentNullException>(() => new CountdownCheck(kit.Environment).SetCookies(null!));
    }

    [Fact]
    public void The_all_waves_goal_is_looked_at_every_half_second_and_stays_met()
    {
        var kit = new RunTestKit();
        var spawn = kit.Spawn();
        var stage = kit.Stage(kit.Wave(1, kit.Challenge(spawn: spawn)));
        var goal = (StageClearedCheck)stage.Goals[0];
        Assert.Equal("All waves of stage is not finished", goal.StatusText);

        RunTestKit.Step(stage, 6); // the wave starts and spawns its monster
        kit.Environment.RegisterSpawn(kit.Spawner.Entities[0].UniqueId, kit.Spawner.Config, kit.Spawner.Entities[0]);
        kit.KillAllSpawned();
        // The monster is dead, but the wave has not been updated since, so the stage cannot count
        // it as finished yet.
        goal.Update(0.3f);
        Assert.False(goal.IsMet);
        RunTestKit.Step(stage, 3); // the wave sees the death and finishes
        Assert.True(stage.AreAllWavesFinished);
        // The goal finds out by its own timed look, not by a call from the stage. The two direct
        // updates add up to 0.6 s, more than one half-second interval.
        goal.Update(0.3f);
        Assert.True(goal.IsMet);
    }

    /// <summary>
    /// Bad settings fail when they are set, not later in play. The exception type depends on the
    /// fault: an id with a dash for its underscore or a word for a number is a format error, an
    /// unknown monster type an argument error.
    /// </summary>
    [Fact]
    public void Cookies_that_do_not_parse_fail_the_part()
    {
        var env = new RunTestKit().Environment;
        Assert.Throws<FormatException>(() => new MonsterIdKillCountGoal(env).SetCookies(["101-1", "2"]));
        Assert.Throws<ArgumentException>(() => new MonsterTypeKillCountGoal(env).SetCookies(["Dragon", "2"]));
        Assert.Throws<FormatException>(() => new SurviveSecondsGoal(env).SetCookies(["soon"]));
        var missing = Xunit.Record.Exception(() => new ReachPositionGoal(env).SetCookies(["1"]));
        // Even though y does not decide the goal, its cookie must be present. Which of the two
        // exceptions comes depends on whether the cookies are an array or a list.
        Assert.True(missing is IndexOutOfRangeException or ArgumentOutOfRangeException, missing?.ToString());
        Assert.Equal("cookies", Assert.Throws<ArgumentNullException>(() => new ReachPositionGoal(env).SetCookies(null!)).ParamName);
    }
}

/// <summary>
/// Here the stage itself is driven frame by frame. Its logic runs on each third frame, so
/// Step(stage, 3) on a fresh stage gives exactly one pass.
/// </summary>
public sealed class StageTests
{
    /// <summary>
    /// Serves as goal or losing condition: the test sets IsMet by hand, and Updates keeps the time
    /// passed with each call, so both the number of calls and their deltas can be checked.
    /// </summary>
    private sealed class Switch : IStageGoal, ILosingCondition
    {
        public bool IsMet { get; set; }
        public List<float> Updates { get; } = new();
        public void Update(float deltaTime) => Updates.Add(deltaTime);
        public void SetStage(Stage stage) { }
        public string StatusText => "";
    }

    [Fact]
    public void The_stage_logic_runs_every_third_frame_with_the_time_of_three_frames()
    {
        var kit = new RunTestKit();
        var stage = new Stage(kit.Environment);
        var goal = new Switch();
        stage.AddGoal(goal);
        // Of 8 frames, the third and the sixth run the logic, each with 3 * 0.02 = 0.06 s; the
        // last two wait for a ninth.
        RunTestKit.Step(stage, 8, 0.02f);
        Assert.Equal(2, goal.Updates.Count);
        Assert.All(goal.Updates, t => Assert.Equal(0.06f, t, 5));
    }

    [Theory]
    [InlineData(false, false, StageStatus.Undefined)]
    [InlineData(true, false, StageStatus.Completed)]
    [InlineData(false, true, StageStatus.Failed)]
    [InlineData(true, true, StageStatus.Failed)] // losing conditions are asked first
    public void Goals_complete_and_losing_conditions_fail_a_stage(bool goalMet, bool lost, StageStatus expected)
    {
        var stage = new Stage(new RunTestKit().Environment);
        stage.AddGoal(new Switch { IsMet = goalMet });
        stage.AddLosingCondition(new Switch { IsMet = lost });
        RunTestKit.Step(stage, 3);
        Assert.Equal(expected, stage.Status);
    }

    /// <summary>
    /// An empty goal list must not pass as "all goals met", or such a stage would be over on its
    /// first pass.
    /// </summary>
    [Fact]
    public void A_stage_without_goals_is_never_completed()
    {
        var stage = new Stage(new RunTestKit().Environment);
        RunTestKit.Step(stage, 30);
        Assert.Equal(StageStatus.Undefined, stage.Status);
    }

    [Fact]
    public void Once_completed_only_the_heros_death_can_still_fail_the_stage()
    {
        var kit = new RunTestKit();
        var stage = new Stage(kit.Environment);
        var other = new Switch();
        stage.AddGoal(new Switch { IsMet = true });
        stage.AddLosingCondition(other);
        stage.AddLosingCondition(new HeroDeadCheck(kit.Environment));
        RunTestKit.Step(stage, 3);
        Assert.Equal(StageStatus.Completed, stage.Status);

        other.IsMet = true;
        RunTestKit.Step(stage, 3);
        Assert.Equal(StageStatus.Completed, stage.Status);
        Assert.Single(other.Updates); // nothing is updated once decided

        // The hero's death is still asked about after completion and turns Completed into Failed,
        // so Completed is not a final status.
        kit.Hero.IsDead = true;
        RunTestKit.Step(stage, 3);
        Assert.Equal(StageStatus.Failed, stage.Status);
    }

    [Fact]
    public void Waves_play_one_after_another_numbered_by_position_and_a_throwing_handler_does_not_stop_them()
    {
        var kit = new RunTestKit();
        var stage = new Stage(kit.Environment);
        stage.AddWave(kit.Wave(1));   // no challenges: finished on its first update
        stage.AddWave(kit.Wave(3));   // the configuration's third wave, after a disabled second one
        stage.AddWave(kit.Wave(4, kit.Challenge(new WaitForSecondsTrigger(100))));
        var started = new List<int>();
        // This handler is added first, so the second one gets its call only if the fault of the
        // first is caught on its own.
        stage.WaveStarted += (n, _) => throw new InvalidOperationException("handler fault " + n);
        stage.WaveStarted += (n, _) => started.Add(n);
        using var log = Kelvaron.Engine.Log.Capture();

        RunTestKit.Step(stage, 3);
        Assert.Equal([1, 2], started); // the empty wave finishes and the next starts on the same boundary
        // The second wave is empty too and finishes on this pass. The third is announced as 3
        // although it was made as wave 4, and then it waits on its 100 s trigger.
        RunTestKit.Step(stage, 3);
        Assert.Equal([1, 2, 3], started);
        RunTestKit.Step(stage, 30);
        Assert.Equal([1, 2, 3], started);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("handler fault 1\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Adders_refuse_nothing_by_name()
    {
        var stage = new Stage(new RunTestKit().Environment);
        // The text before " (" is compared because .NET appends the parameter name to the message.
        // For the other adders the name itself is checked, and some of these are labels with a
        // space, not identifiers.
        Assert.Equal("goal is null", Assert.Throws<ArgumentNullException>(() => stage.AddGoal(null!)).Message.Split(" (")[0]);
        Assert.Equal("losingCondition", Assert.Throws<ArgumentNullException>(() => stage.AddLosingCondition(null!)).ParamName);
        Assert.Equal("wave logic", Assert.Throws<ArgumentNullException>(() => stage.AddWave(null!)).ParamName);
        Assert.Equal("wave action", Assert.Throws<ArgumentNullException>(() => stage.AddWaveAction(null!)).ParamName);
        Assert.Equal("challenge", Assert.Throws<ArgumentNullException>(() => new ChallengeWave(1).AddChallenge(null!)).ParamName);
    }
}
