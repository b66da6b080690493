/*
 * Sets up an entity world with the damage systems and offers the helpers the damage tests share.
 * The constructor registers the systems, Fighter creates an entity that can deal and take hits,
 * Hit describes one attack, and Step advances time so that queued hits are applied.
 */
using System.Numerics;
using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>A fight world with the damage pipeline registered as the combat setup does, and characters to hit.</summary>
internal sealed class DamageWorld
{
    public readonly EntityWorld World = new(logSystemFailures: true);
    public readonly DamageSystem System;

    public DamageWorld(bool ready = true)
    {
        // The collector gets order 9 so that it runs ahead of the damage system, which also holds
        // a reference to it.
        var collector = World.SystemManager.SetSystem(new HealthEventCollectorSystem(), GameLoopType.Update, 9);
        // Tests read the shield history after a step, so this cleanup must not run behind the
        // damage system; it is registered first.
        World.SystemManager.SetSystem(new ShieldDropHistoryCleanupSystem(), GameLoopType.Update, 10);
        System = World.SystemManager.SetSystem(new DamageSystem(collector), GameLoopType.Update, 10);
        // Even null counts as delivered configurations. Without this call the system leaves queued
        // damage waiting.
        if (ready) System.SetAssets(null);
    }

    public Entity Fighter(int hp, params (StatType, float)[] stats)
    {
        var entity = World.CreateEntity();
        var sheet = Sheet([(StatType.Hp, hp), .. stats]);
        entity.AddComponent(sheet);
        // Health and stats share one sheet, so a change to a stat is seen by both.
        entity.AddComponent(new HealthComponent(sheet));
        entity.AddComponent(new ShieldDropHistory());
        entity.AddComponent(new KillList());
        entity.AddComponent(new LandedHits());
        entity.AddComponent(new HitFlash());
        // Stored under the base type, because Step and Character look it up as SkillCharacter.
        entity.AddComponent<SkillCharacter>(new FighterCharacter());
        entity.Enable();
        return entity;
    }

    public static DamageInfo Hit(Entity attacker, float damageScale = 1f, bool impact = false) =>
        new(new DamageSourceChain(DamageSource.FromSkill(null!, new SkillId(1, SkillCategory.NormalAttack, 1, 1))), damageScale, false, 1, 1, attacker.Id,
            Vector2.Zero, Vector2.One, attacker.GetComponent<CharacterStats>(), impact, CP.DeathBehavior.Neutral, false, false);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Update(1f / 30f);
            // Characters update after the world, so they act on modifiers attached in the same
            // step.
            foreach (var e in World.Entities) e.GetComponent<SkillCharacter>()?.Update(1f / 30f);
        }
    }

    public static HealthComponent Health(Entity e) => e.GetComponent<HealthComponent>()!;
    public static FighterCharacter Character(Entity e) => (FighterCharacter)e.GetComponent<SkillCharacter>()!;
}
