/*
 * Checks how a wave's monsters come into play and when they count as dealt with. A start trigger
 * holds a challenge back, a spawn then sends out its rounds through the spawner, and conditions
 * tied to a spawned monster fire events and can keep the spawn open. All of them take text
 * cookies, are bound to the environment where they need it, and move on through Update with the
 * time passed. The fake spawner and the kit's kills supply the ids and death records that a spawn
 * compares.
 */
using System.Numerics;
using KV.Combat.Dungeon.Run;
using Direction = KV.Skills.Direction;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>
/// Triggers are updated by hand with chosen time steps, so that the exact boundary of each one
/// shows.
/// </summary>
public sealed class StartTriggerTests
{
    [Fact]
    public void Waiting_for_seconds_fires_once_the_time_is_below_zero()
    {
        var trigger = new WaitForSecondsTrigger();
        trigger.SetCookies(["1"]);
        trigger.Update(0.5f, 1);
        // Two halves bring the remaining second to exactly 0, without rounding; the trigger needs
        // it below 0, which the next 0.01 brings.
        trigger.Update(0.5f, 1);
        Assert.False(trigger.IsTriggered); // exactly 0 left
        trigger.Update(0.01f, 1);
        Assert.True(trigger.IsTriggered);

        // Zero seconds still cost one update, since the time left starts at 0 and is not yet below
        // it.
        var zero = new WaitForSecondsTrigger(0);
        Assert.False(zero.IsTriggered);
        zero.Update(RunTestKit.Frame, 1);
        Assert.True(zero.IsTriggered);
    }

    [Fact]
    public void Waiting_for_distance_fires_when_the_hero_comes_within_it_and_stays_fired()
    {
        var kit = new RunTestKit();
        var trigger = new WaitForDistanceTrigger();
        trigger.Bind(kit.Environment);
        // The cookies are the distance, then the position. At 94.9 the hero is 5.1 away from 100
        // and too far, at 95 the gap of exactly 5 is enough. IsTriggered is read there without an
        // update, so asking is what notices the hero.
        trigger.SetCookies(["5", "100", "0"]);
        kit.Hero.Position = new Vector2(94.9f, 0);
        for (var i = 0; i < 10; i++) trigger.Update(0.05f, 1);
        Assert.False(trigger.IsTriggered);
        kit.Hero.Position = new Vector2(95, 0);
        Assert.True(trigger.IsTriggered);
        kit.Hero.Position = Vector2.Zero;
        Assert.True(trigger.IsTriggered);
        // The text stays the same after firing, so it does not tell whether the trigger still
        // waits.
        Assert.Equal("Hero is too far", trigger.StatusText);
    }

    [Fact]
    public void Waiting_for_distance_without_a_hero_waits_until_one_appears()
    {
        var env = new DungeonEnvironment(new FakeSpawner(), []);
        var trigger = new WaitForDistanceTrigger();
        trigger.Bind(env);
        trigger.SetCookies(["0", "0", "0"]);
        trigger.Update(1, 1);
        Assert.False(trigger.IsTriggered);
        // The hero stands 1 beyond the point while the distance is 0, and the trigger still fires:
        // having passed the point is enough.
        env.SetHero(new FakeHero { Position = new Vector2(1, 0) });
        trigger.Update(1, 1);
        Assert.True(trigger.IsTriggered);
    }

    [Fact]
    public void Waiting_for_an_event_counts_its_delay_from_the_first_check_that_saw_the_event()
    {
        var kit = new RunTestKit();
        var trigger = new WaitForEventTrigger();
        trigger.Bind(kit.Environment);
        trigger.SetCookies(["7", "2"]);
        for (var i = 0; i < 30; i++) trigger.Update(0.1f, 1); // three seconds before the event do not count
        kit.Environment.FireEvent(7);
        trigger.Update(0.1f, 1); // this check sees the event
        kit.Environment.ClearEvents(); // a seen event stays seen
        // With a delay of 2 s, 19 steps of 0.1 s after the sighting give 1.9 s and must not fire;
        // two more give 2.1 s.
        for (var i = 0; i < 19; i++) trigger.Update(0.1f, 1);
        Assert.False(trigger.IsTriggered);
        for (var i = 0; i < 2; i++) trigger.Update(0.1f, 1);
        Assert.True(trigger.IsTriggered);
    }

    /// <summary>
    /// The trigger polls the environment's events and is not told of them, so one fired and cleared
    /// between two checks leaves no trace, even with a delay of 0.
    /// </summary>
    [Fact]
    public void An_event_cleared_before_the_first_check_is_never_seen()
    {
        var kit = new RunTestKit();
        var trigger = new WaitForEventTrigger();
        trigger.Bind(kit.Environment);
        trigger.SetCookies(["7", "0"]);
        kit.Environment.FireEvent(7);
        kit.Environment.ClearEvents();
        for (var i = 0; i < 20; i++) trigger.Update(0.1f, 1);
        Assert.False(trigger.IsTriggered);
        Assert.Equal("Can't find event with ID: 7", trigger.StatusText);
    }
}

/// <summary>
/// A spawn is finished when its rounds are out and each monster it asked for is accounted for, by a
/// matching death record or by a refusal.
/// </summary>
public sealed class SpawnOverTimeTests
{
    [Fact]
    public void Rounds_come_at_their_interval_and_the_challenge_finishes_when_all_are_dead()
    {
        var kit = new RunTestKit();
        // Three rounds of 2 monsters, 5 s apart, make the 6 that the kill target names below.
        var spawn = kit.Spawn(perRound: 2, interval: 5, count: 3);
        var challenge = kit.Challenge(spawn: spawn);
        challenge.Update(0.1f, 1); // the trigger fires
        challenge.Update(0.1f, 1); // the first round comes at once
        Assert.Equal(2, kit.Spawner.Requests.Count);
        Assert.Equal("Spawn not completed", challenge.StatusText);
        // 4.8 s is short of the interval, and the following 0.2 s completes it and brings the
        // second round.
        challenge.Update(4.8f, 1);
        Assert.Equal(2, kit.Spawner.Requests.Count);
        challenge.Update(0.2f, 1);
        Assert.Equal(4, kit.Spawner.Requests.Count);
        challenge.Update(5f, 1);
        Assert.Equal(6, kit.Spawner.Requests.Count);
        // No time, however long, brings a fourth round.
        challenge.Update(50f, 1);
        Assert.Equal(6, kit.Spawner.Requests.Count);
        Assert.All(kit.Spawner.Requests, r => Assert.IsType<DungeonSystemSpawnSource>(r.Source));
        Assert.Equal(new KillTarget(RunTestKit.Monster, 6), challenge.KillTarget);

        for (var i = 0; i < 5; i++) kit.Kill(kit.Spawner.Entities[i]);
        challenge.Update(0.1f, 1);
        Assert.False(challenge.IsFinished);
        Assert.Equal("monsterCountSoFar != deadMonsters.Count", challenge.StatusText);
        kit.Kill(kit.Spawner.Entities[5]);
        challenge.Update(0.1f, 1);
        Assert.True(challenge.IsFinished);
        Assert.Equal("Unknown", challenge.StatusText);
    }

    /// <summary>
    /// The spawner may throw or hand back a rejection, and both must end the same way. One failure
    /// is queued, so of 3 requests 2 give monsters; 1 refusal and 2 deaths then make up the 3,
    /// where waiting for 3 deaths would never end.
    /// </summary>
    [Theory]
    [InlineData("throw")]
    [InlineData("reject")]
    public void A_spawn_the_spawner_refuses_counts_as_gone_so_the_challenge_still_finishes(string failure)
    {
        var kit = new RunTestKit();
        kit.Spawner.Failures.Enqueue(failure);
        var spawn = kit.Spawn(perRound: 3);
        var challenge = kit.Challenge(spawn: spawn);
        challenge.Update(0.1f, 1);
        challenge.Update(0.1f, 1);
        Assert.Equal(3, kit.Spawner.Requests.Count);
        Assert.Equal(1, spawn.RejectedCount);
        Assert.Equal(2, spawn.SpawnedIds.Count);
        kit.Kill(kit.Spawner.Entities[0]);
        challenge.Update(0.1f, 1);
        Assert.False(challenge.IsFinished);
        Assert.Equal("monsterCountSoFar != deadMonsters.Count", challenge.StatusText);
        kit.Kill(kit.Spawner.Entities[1]);
        challenge.Update(0.1f, 1);
        Assert.True(challenge.IsFinished);
    }

    [Fact]
    public void A_monster_that_dies_before_its_promise_arrives_counts_once_it_does()
    {
        var kit = new RunTestKit();
        // Holding keeps the promise open while the entity already exists, so it can die before the
        // spawn knows its id. The record then matches nothing, and must still be found once the id
        // arrives.
        kit.Spawner.Hold = true;
        var spawn = kit.Spawn();
        spawn.Update(0.1f, 1);
        kit.Kill(kit.Spawner.Entities[0]);
        spawn.Update(0.1f, 1);
        Assert.Empty(spawn.DeadRecords);
        Assert.StartsWith("monsterCountSoFar 1 != monsterSpawnIds.Count 0", spawn.StatusText);
        kit.Spawner.DeliverHeld();
        spawn.Update(0.1f, 1);
        Assert.Single(spawn.DeadRecords);
        Assert.True(spawn.IsFinished);
    }

    [Fact]
    public void Deaths_of_other_monsters_or_summons_do_not_count_for_a_spawn()
    {
        var kit = new RunTestKit();
        var spawn = kit.Spawn();
        spawn.Update(0.1f, 1);
        kit.Kill(kit.Spawner.World.CreateEntity());
        // The entity is the spawn's own, but the record names another source, so the id alone does
        // not make a death count.
        kit.Kill(kit.Spawner.Entities[0], new GateSpawnSource());
        spawn.Update(0.1f, 1);
        Assert.Empty(spawn.DeadRecords);
    }

    /// <summary>
    /// No one is killed here: with the Environment role, finishing depends on the rounds alone. The
    /// first comes at once, the second after 1 s, and the spawn is done.
    /// </summary>
    [Fact]
    public void A_spawn_of_environment_objects_is_done_once_its_rounds_are()
    {
        var kit = new RunTestKit();
        var spawn = kit.Spawn(count: 2, interval: 1);
        spawn.CharacterDatabase = new KV.Config.HeroAndMonsterConfig(new KV.Config.HeroConfig(), Monsters(("101_1", "Environment")));
        spawn.SetCookies([RunTestKit.Monster.Text, "1", "1", "2", "0", "0", "0", "0", "1", "Left", "1", "1"]);
        spawn.Update(0.1f, 1);
        Assert.False(spawn.IsFinished);
        spawn.Update(1f, 1);
        Assert.True(spawn.IsFinished);
    }

    [Theory]
    [InlineData(0)]  // no slot would divide by zero: the spread collapses to its start
    [InlineData(-2)]
    [InlineData(1)]
    public void A_spread_without_several_slots_spawns_at_its_start(int slots)
    {
        var kit = new RunTestKit();
        var spawn = kit.Spawn(perRound: 4, x: 10, width: 6, slots: slots);
        spawn.Update(0.1f, 1);
        Assert.All(kit.Spawner.Requests, r => Assert.Equal(10f, r.X));
        Assert.Equal(1, spawn.SpreadSlots);
    }

    [Fact]
    public void A_spread_picks_among_evenly_spaced_slots()
    {
        // A fixed seed makes the 40 picks the same on each run, so that all three slots are sure
        // to be hit.
        Kelvaron.Engine.GameRandom.InitState(3);
        var kit = new RunTestKit();
        var spawn = kit.Spawn(perRound: 40, x: 10, width: 6, slots: 3);
        spawn.Update(0.1f, 1);
        // The width of 6 over 3 slots gives steps of 2 from the start at 10; the far end, 16, is
        // not a slot itself.
        Assert.Equal([10f, 12f, 14f], kit.Spawner.Requests.Select(r => r.X).Distinct().Order());
    }

    [Fact]
    public void The_spawn_uses_its_monsters_team_and_facing()
    {
        var kit = new RunTestKit();
        var spawn = new SpawnOverTime();
        spawn.Bind(kit.Environment);
        spawn.CharacterDatabase = new KV.Config.HeroAndMonsterConfig(new KV.Config.HeroConfig(), Monsters(("101_1", "Mob")));
        spawn.SetCookies([RunTestKit.Monster.Text, "1", "0", "1", "3", "4", "0", "0", "1", "Right", "2,3", "7"]);
        spawn.Update(0.1f, 1);
        var request = Assert.Single(kit.Spawner.Requests);
        // The team C comes from the monster's row in the database, the facing and the height from
        // the cookies.
        Assert.Equal(("C", Direction.Right, 4f), (request.Group, request.Direction, request.Y));
        Assert.Equal([2, 3], spawn.SpawnSkillLevelPool);
        Assert.Throws<ArgumentException>(() => kit.Spawn().SetCookies([RunTestKit.Monster.Text, "1", "0", "1", "3", "4", "0", "0", "1", "Sideways", "1", "1"]));
    }

    /// <summary>
    /// Builds a monster table with just a role and a team per id; each row gets team C, which the
    /// team test relies on.
    /// </summary>
    internal static KV.Config.MonsterConfig Monsters(params (string Id, string Role)[] rows)
    {
        var monsters = new KV.Config.MonsterConfig();
        foreach (var (id, role) in rows) monsters.constantStat[id] = new KV.Config.CharacterConstantStat { role = role, team = "C" };
        return monsters;
    }
}

/// <summary>
/// A condition needs two bindings, the environment that receives its event and the entity it
/// watches; until the second is made, it does not fire.
/// </summary>
public sealed class SpawnConditionTests
{
    [Fact]
    public void A_time_condition_fires_its_event_once_its_seconds_passed_since_the_target_arrived()
    {
        var kit = new RunTestKit();
        var condition = new TrackTimeCondition();
        condition.Bind(kit.Environment);
        condition.SetCookies(["4", "1"]);
        // These 5 s are well over the 1 s threshold but are not counted, as there is no target.
        // Afterwards 0.6 s is too little, and 0.4 s more reaches 1 s, which is enough.
        condition.Update(5, 1); // no target yet
        Assert.False(condition.IsMet);
        condition.Bind(kit.Spawner.World.CreateEntity());
        condition.Update(0.6f, 1);
        Assert.False(kit.Environment.IsEventFired(4));
        condition.Update(0.4f, 1);
        Assert.True(condition.IsMet);
        Assert.Equal([4], kit.Environment.FiredEvents);
        condition.Update(5, 1);
        Assert.Equal([4], kit.Environment.FiredEvents);
    }

    /// <summary>
    /// A target without health counts as met and not as unknown; otherwise a spawn that waits for
    /// this condition could never finish.
    /// </summary>
    [Fact]
    public void An_hp_condition_fires_when_the_target_has_no_health_to_track()
    {
        var kit = new RunTestKit();
        var condition = new TrackHpCondition();
        condition.Bind(kit.Environment);
        condition.SetCookies(["9", "0.5"]);
        condition.Update(0.2f, 1);
        Assert.False(condition.IsMet); // a condition that never gets a target never fires
        condition.Bind(kit.Spawner.World.CreateEntity());
        condition.Update(0.05f, 1);
        Assert.False(condition.IsMet); // looked at every 0.1 s
        condition.Update(0.1f, 1);
        Assert.True(condition.IsMet);
        Assert.True(kit.Environment.IsEventFired(9));
    }

    [Fact]
    public void A_spawn_is_not_finished_while_its_condition_has_not_fired()
    {
        var kit = new RunTestKit();
        var spawn = kit.Spawn();
        var condition = new TrackTimeCondition();
        condition.Bind(kit.Environment);
        condition.SetCookies(["2", "10"]);
        // The test binds the condition to the environment but to no entity; the spawn supplies its
        // monster as the target and passes its own updates on.
        spawn.AddCondition(condition);
        spawn.Update(0.1f, 1);
        kit.Kill(kit.Spawner.Entities[0]);
        spawn.Update(0.1f, 1);
        Assert.False(spawn.IsFinished);
        Assert.Equal("Can't find target or target's time is lower than threshold", spawn.StatusText);
        // The monster is already dead, yet the condition's 10 s go on running, and the spawn
        // finishes once they are over.
        spawn.Update(10f, 1);
        Assert.True(spawn.IsFinished);
    }
}
