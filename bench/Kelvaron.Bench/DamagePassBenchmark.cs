/*
 * Times a world update that has a hundred queued hits to resolve. Setup registers the three
 * systems, creates one attacker and ten victims, and prepares ten DamageInfo records per victim.
 * QueueAndUpdate queues those same records again on each call, updates the world and then clears
 * the landed hits. Nothing resets the victims' health, so it carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Config;
using KV.Events;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Bench;

/// <summary>One world update of the damage pipeline with 100 hits queued on ten characters (the health collector, shield cleanup and damage pass).</summary>
[MemoryDiagnoser]
public class DamagePassBenchmark
{
    private EntityWorld world = null!;
    /// <summary>
    /// Pairs each record with the health it goes to, looked up once in Setup so that the measured
    /// loop pays for no component lookups. It is filled victim by victim: entries 0 to 9 belong to
    /// the first.
    /// </summary>
    private readonly List<(HealthComponent Health, DamageInfo Record)> hits = new();

    [GlobalSetup]
    public void Setup()
    {
        world = new EntityWorld();
        // The collector instance is kept because DamageSystem below must be given the same one
        // that runs in this world.
        var collector = world.SystemManager.SetSystem(new HealthEventCollectorSystem(), GameLoopType.Update, 9);
        world.SystemManager.SetSystem(new ShieldDropHistoryCleanupSystem(), GameLoopType.Update, 10);
        world.SystemManager.SetSystem(new DamageSystem(collector), GameLoopType.Update, 10).SetAssets(null);
        var attacker = Fighter(1000, 120, 0);
        var attackerStats = attacker.GetComponent<CharacterStats>()!;
        var skill = new SkillId(1, SkillCategory.NormalAttack, 1, 1);
        for (var v = 0; v < 10; v++)
        {
            // About 1.07 billion hit points let the victims outlast the repeated hits; deaths
            // would change the work being measured.
            var victim = Fighter(int.MaxValue / 2, 0, 300);
            var health = victim.GetComponent<HealthComponent>()!;
            for (var i = 0; i < 10; i++)
            {
                var record = new DamageInfo(new DamageSourceChain(DamageSource.FromSkill(null!, skill)), 1, false, 1, 1, attacker.Id, Vector2.Zero,
                    Vector2.One, attackerStats, false, CP.DeathBehavior.Neutral, false, false);
                hits.Add((health, record));
            }
        }
        // One full pass here keeps first-use costs out of the measured calls.
        QueueAndUpdate();
    }

    /// <summary>
    /// Attacker and victims get the same components and differ only in the three base stats. Those
    /// are set before HealthComponent receives the stats object, so it can't see them unset.
    /// </summary>
    private Entity Fighter(int hp, float atk, float def)
    {
        var entity = world.CreateEntity();
        var stats = new CharacterStats(new StatSheet(), new CharacterConstantStat { moveSpeed = 5, minMoveSpeedScale = 0.5f });
        stats.RequireStat(StatType.Hp).SetFloatBase(hp);
        stats.RequireStat(StatType.RawAtk).SetFloatBase(atk);
        stats.RequireStat(StatType.RawDef).SetFloatBase(def);
        entity.AddComponent(stats);
        entity.AddComponent(new HealthComponent(stats));
        entity.AddComponent(new ShieldDropHistory());
        entity.AddComponent(new LandedHits());
        entity.AddComponent(new KillList());
        entity.Enable();
        return entity;
    }

    [Benchmark]
    public void QueueAndUpdate()
    {
        for (var i = 0; i < hits.Count; i++) hits[i].Health.AddDamage(hits[i].Record);
        // The landed hits must be cleared after this update, not before it, or this call's entries
        // would stay in the lists and pile up from call to call.
        world.Update(1f / 60f);
        // The attacker's landed hits are emptied by the per-hit reward system each frame.
        foreach (var e in world.Entities) e.GetComponent<LandedHits>()?.Hits.Clear();
    }
}
