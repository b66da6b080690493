/*
 * Measures one frame of the systems that CombatEntitySystems registers in a PromiseWorld. Setup
 * registers them before it creates any entity, then enables a hundred characters and thirty
 * projectiles. Frame steps this one world again and again, so entity state carries over between
 * calls.
 */
using BenchmarkDotNet.Attributes;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Systems;
using KV.Combat.World;
using KV.Skills;

namespace Kelvaron.Bench;

/// <summary>
/// One frame (update and late update) of the fight world's crowd-control, state-transition, projectile,
/// bookkeeping and removal systems over 100 characters and 30 locking projectiles, in steady state.
/// </summary>
[MemoryDiagnoser]
public class EntitySystemsBenchmark
{

    [GlobalSetup]
    public void Setup()
    {
        var promiseWorld = new PromiseWorld();
        var world = promiseWorld.World;
        CombatEntitySystems.RegisterIn(promiseWorld);
        for (var i = 0; i < 100; i++)
        {
            var e = world.CreateEntity();
            // Even indices go to A and odd ones to B, fifty each.
            e.Group = i % 2 == 0 ? "A" : "B";
            e.AddComponent(new EntityTypeComponent(EntityType.Creature));
            // The explicit type argument adds the component as SkillCharacter; inference would
            // have chosen StandingCharacter.
            e.AddComponent<SkillCharacter>(new StandingCharacter(new FrameConfigSkillFactory()));
            e.AddComponent(new TimeScaleComponent(1f));
            e.AddComponent(new CharacterRoleComponent());
            e.AddComponent(new ColliderSizeComponent(null));
            e.AddComponent(new RemovalLockComponent());
            CombatEntitySystems.AttachCharacterComponents(e);
            e.Enable();
        }
        for (var i = 0; i < 30; i++)
        {
            var p = world.CreateEntity();
            p.Group = "A";
            p.AddComponent(new ProjectileTargetLockComponent(1000000, -1, false));
            // A duration far beyond what the run's steps of 1/60 add up to, so the projectiles
            // don't expire and the load stays steady.
            p.AddComponent(new ProjectileDurationComponent(1000000f));
            p.Enable();
        }
        _promiseWorld = promiseWorld;
    }

    private PromiseWorld _promiseWorld = null!;

    [Benchmark]
    public void Frame()
    {
        _promiseWorld.World.Update(1f / 60f);
        _promiseWorld.World.LateUpdate(1f / 60f);
    }
}
