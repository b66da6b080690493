/*
 * Checks the bookkeeping a dungeon run leans on: who has spawned, who has died, which events have
 * fired, which gates exist and how much time has passed. The tests mostly take an environment from
 * a fresh RunTestKit, feed it through its public calls or the kit's Kill, and read the result back
 * from its lists and flags. Fresh state per test matters, because the dead, the spawned and the
 * fired events accumulate inside the environment.
 */
using Kelvaron.Engine;
using KV.Combat.Dungeon.Run;
using KV.Config;
using CharacterKind = KV.Config.CharacterRole;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

public sealed class DungeonEnvironmentTests
{
    [Fact]
    public void Deaths_are_sorted_by_who_spawned_them_and_props_are_forgotten()
    {
        var kit = new RunTestKit();
        var world = kit.Spawner.World;
        var monster = world.CreateEntity();
        var summon = world.CreateEntity();
        var prop = world.CreateEntity();
        // No source is given here, and such a death counts as the dungeon's own. The summon's
        // skill source keeps it out of DungeonDead but not out of AllDead, and the Environment
        // kind keeps the prop out of both.
        kit.Kill(monster);
        kit.Kill(summon, new SkillSpawnSource(new SkillId("101_Skill1_1"), monster.UniqueId));
        kit.Kill(prop, kind: CharacterKind.Environment);

        Assert.Equal([monster.UniqueId], kit.Environment.DungeonDead.Select(r => r.EntityId));
        Assert.Equal([monster.UniqueId, summon.UniqueId], kit.Environment.AllDead.Select(r => r.EntityId));
        Assert.All(kit.Environment.AllDead, r => Assert.Equal(1, r.RecordType));
    }

    [Fact]
    public void All_spawned_dead_counts_each_registered_unit_once_even_when_its_death_came_first()
    {
        var kit = new RunTestKit();
        var env = kit.Environment;
        var mob = new CharacterConstantStat { role = "Mob" };
        var a = kit.Spawner.World.CreateEntity();
        var b = kit.Spawner.World.CreateEntity();
        Assert.True(env.AllSpawnedDead); // nothing spawned yet

        env.RegisterSpawn(a.UniqueId, mob, a);
        env.RegisterSpawn(a.UniqueId, mob, a);
        // A unit with the Environment role is left out of the spawned ids, so id 99, which never
        // dies here, cannot hold AllSpawnedDead at false.
        env.RegisterSpawn(99, new CharacterConstantStat { role = "Environment" }, null);
        Assert.Equal([a.UniqueId], env.SpawnedIds);
        Assert.False(env.AllSpawnedDead);

        kit.Kill(b); // dies before its spawn is registered
        env.RegisterSpawn(b.UniqueId, mob, b);
        // Still false because of a alone: b's earlier death was remembered and matched when its
        // spawn was registered.
        Assert.False(env.AllSpawnedDead);
        kit.Kill(a);
        Assert.True(env.AllSpawnedDead);
    }

    [Fact]
    public void Events_fire_repeatedly_and_are_forgotten_together()
    {
        var env = new RunTestKit().Environment;
        env.FireEvent(3);
        env.FireEvent(3);
        Assert.True(env.IsEventFired(3));
        Assert.False(env.IsEventFired(4));
        env.ClearEvents();
        Assert.False(env.IsEventFired(3));
    }

    [Fact]
    public void Gates_go_on_the_gate_layer_and_an_unknown_id_is_named()
    {
        var gate = new GameObject("gate");
        var child = new GameObject("bars");
        child.Transform.SetParent(gate.Transform);
        var env = new DungeonEnvironment(new FakeSpawner(), [(4, gate)]);

        Assert.Equal(KV.Core.Gameplay.LayerUtils.ToEngineLayer(KV.Core.Gameplay.GameLayer.Gate), child.Layer);
        // Rules out a match in which both sides are merely -1. The layer is read from the child,
        // so the test also shows that it reaches below the gate's root object.
        Assert.NotEqual(-1, child.Layer);
        Assert.Same(gate, env.GetGate(4));
        Assert.True(env.HasGate(4));
        Assert.Equal("Cannot find gate of id '5'", Assert.Throws<KeyNotFoundException>(() => env.GetGate(5)).Message);
    }

    [Fact]
    public void The_clock_runs_only_while_its_component_is_started()
    {
        var env = new RunTestKit().Environment;
        var clock = new DungeonClockComponent(env);
        // Updates before Start and after Stop add nothing. Of the 2.5 seconds passed in, only the
        // 0.5 in between is counted.
        clock.Update(1);
        clock.Start();
        clock.Update(0.5f);
        clock.Stop();
        clock.Update(1);
        Assert.Equal(0.5f, env.ElapsedTime);
    }

    [Fact]
    public void Missing_arguments_are_named()
    {
        Assert.Equal("spawner", Assert.Throws<ArgumentNullException>(() => new DungeonEnvironment(null!, [])).ParamName);
        Assert.Equal("gateAndId", Assert.Throws<ArgumentNullException>(() => new DungeonEnvironment(new FakeSpawner(), null!)).ParamName);
        var env = new RunTestKit().Environment;
        Assert.Equal("character", Assert.Throws<ArgumentNullException>(() => env.SetHero(null!)).ParamName);
        Assert.Equal("monster", Assert.Throws<ArgumentNullException>(() => env.RecordDeath(null!)).ParamName);
    }
}
