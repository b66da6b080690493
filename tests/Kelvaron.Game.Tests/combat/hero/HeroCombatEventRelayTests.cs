/*
 * Checks how HeroCombatEventRelay carries fatal hits, kills, pre-damage calls and combo counts to
 * the skills running on a SkillCharacter. Fighter casts one recording HookSkill per entry it is
 * given and wraps the character in an entity; Armed adds the stats and health parts a real damage
 * pass needs. Some tests call OnFatalDamage directly, while others drive the world or the combo
 * system and read the lists the skills filled. The relay is built before the first hit because it
 * hears only what happens after its construction. The two smaller classes pin the fight clock's
 * stop and resume and the pass and layer of the hero systems.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Hero;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Hero;

public class HeroCombatEventRelayTests
{
    /// <summary>A long-running skill that records combo counts and may keep its caster alive.</summary>
    private sealed class HookSkill(SkillCharacter caster, ISkillConfig config, (int Damage, int Health)? saves)
        : Skill(1, caster, new NoElements(), null!, config)
    {
        public List<int> Combos { get; } = new();
        public List<SkillCharacter> Kills { get; } = new();
        public List<SkillCharacter> PreDamage { get; } = new();
        public override void OnComboCount(int count) => Combos.Add(count);
        public override void OnKillEnemy(SkillCharacter killed, IReadOnlyList<System.Numerics.Vector2> hits) => Kills.Add(killed);
        public override void OnPreDamageCalculation(SkillCharacter attacker, SkillCharacter target, DamageSourceChain sources) => PreDamage.Add(target);
        public override void OnFinish(SkillCharacter character) { }
        public override void OnProjectileHitObstacles(Projectile projectile, List<GameObject> obstacles) { }
        public override List<Projectile> LaunchProjectiles(BaseEvent e) => [];

        public override bool OnReceiveFatalDamage(SkillCharacter character, int damage, int extra1, int extra2, out int damageOut, out int flag)
        {
            // Without an answer the base method decides. With one such as (0, 1), the out values
            // become damage 0 and health 1, and returning true ends the search for a handler.
            if (saves is not { } s) return base.OnReceiveFatalDamage(character, damage, extra1, extra2, out damageOut, out flag);
            damageOut = s.Damage;
            flag = s.Health;
            return true;
        }
    }

    private sealed class NoElements : SkillLoopableElementFactory
    {
        public override ILoopableElement? Produce(SkillCharacter caster, Skill skill, SkillId skillId, BaseEvent e, SkillCastingSource source, object? args) => null;
    }

    /// <summary>Casts skills that each answer a fatal hit as told (null: not handled).</summary>
    private sealed class HookFactory : ISkillFactory
    {
        public readonly Dictionary<SkillId, (int, int)?> Saves = new();
        /// <summary>
        /// Filled in cast order, so Made[0] is the skill cast for the first entry given to Fighter.
        /// </summary>
        public readonly List<HookSkill> Made = new();

        public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source)
        {
            // The 100 second lifetime and the unreachable exit frame keep the skill running for
            // the whole test, so it is still on the character when the relay looks for skills to
            // call.
            var frames = new SkillFrameConfig { lifetimeInSeconds = 100, channelingExitFrame = int.MaxValue, eventCollection = [new EventCollection()] };
            frames.SerializeEventCollection();
            frames.DeserializeEventCollection();
            // The indexer throws for an unknown id, so an answer, even a null one, must be
            // registered before the cast.
            var skill = new HookSkill(character, new FrameSkillConfig(id, frames, () => 1f), Saves[id]);
            Made.Add(skill);
            return skill;
        }
    }

    /// <summary>
    /// Gives the character one running skill per entry, in order: two entries cast 1_Passive1_1 and
    /// then 1_Passive2_1. No entries give a character with no skills at all.
    /// </summary>
    private static (Entity Entity, HookFactory Factory) Fighter(EntityWorld world, params (int, int)?[] saves)
    {
        var factory = new HookFactory();
        var character = new StandingCharacter(factory);
        for (var i = 0; i < saves.Length; i++)
        {
            var id = new SkillId($"1_Passive{i + 1}_1");
            factory.Saves[id] = saves[i];
            character.SetCastingRequirement(id, CastingRequirement.None());
            character.Cast(id, SkillCastingSource.UserInput());
        }
        var entity = world.CreateEntity();
        // The explicit type argument registers the character as SkillCharacter, the type the tests
        // look it up by, rather than as StandingCharacter.
        entity.AddComponent<SkillCharacter>(character);
        return (entity, factory);
    }

    /// <summary>
    /// Each row holds the skills' answers, then the expected handled flag, damage and health for a
    /// hit of 50 at 10 health. Nobody answers in the first two rows, so 50 and 10 come back
    /// unchanged. The third passes over the null and takes (0, 1); in the fourth (5, 3) wins and
    /// the later (0, 1) has no say.
    /// </summary>
    public static TheoryData<(int, int)?[], bool, int, int> FatalCases => new()
    {
        { [], false, 50, 10 },
        { [null], false, 50, 10 },
        { [null, (0, 1)], true, 0, 1 },
        { [(5, 3), (0, 1)], true, 5, 3 },
    };

    [Theory]
    [MemberData(nameof(FatalCases))]
    public void The_first_skill_that_handles_a_fatal_hit_decides_it(( int, int)?[] saves, bool handled, int damage, int health)
    {
        var world = new EntityWorld();
        var (hero, _) = Fighter(world);
        var (target, _) = Fighter(world, saves);
        // No damage system is passed, since the test calls the handler itself.
        var relay = new HeroCombatEventRelay(world, null, new ComboTrackingSystem(), hero);

        Assert.Equal(new FatalDamageResult(handled, damage, health), relay.OnFatalDamage(hero, target, 50, 0, 10));
    }

    /// <summary>
    /// Builds on Fighter with 100 Hp and the given raw attack. The entity is enabled last, once its
    /// stats, health and hit records are all attached.
    /// </summary>
    private static (Entity Entity, HookFactory Factory) Armed(EntityWorld world, float atk, params (int, int)?[] saves)
    {
        var (entity, factory) = Fighter(world, saves);
        var sheet = Kelvaron.Game.Tests.Combat.Damage.Fighters.Sheet((KV.Combat.Stats.StatType.Hp, 100), (KV.Combat.Stats.StatType.RawAtk, atk));
        entity.AddComponent(sheet);
        entity.AddComponent(new KV.Combat.Damage.HealthComponent(sheet));
        entity.AddComponent(new KV.Combat.Damage.ShieldDropHistory());
        entity.AddComponent(new KV.Combat.Damage.KillList());
        entity.AddComponent(new KV.Combat.Damage.LandedHits());
        entity.AddComponent(new KV.Combat.Damage.HitFlash());
        entity.Enable();
        return (entity, factory);
    }

    [Fact]
    public void Through_the_damage_pass_hits_and_kills_reach_the_attacker_and_a_saving_skill_keeps_its_target_alive()
    {
        var w = new Kelvaron.Game.Tests.Combat.Damage.DamageWorld();
        // A raw attack of 50000 against 100 Hp makes both hits fatal, so each target's skill has
        // to decide whether it lives.
        var (hero, heroSkills) = Armed(w.World, 50000, [null]);
        var (saved, _) = Armed(w.World, 0, [(0, 7)]);
        var (doomed, _) = Armed(w.World, 0, [null]);
        // The instance can be discarded because its constructor hooks it up to the damage and
        // combo systems.
        _ = new HeroCombatEventRelay(w.World, w.System, new ComboTrackingSystem(), hero);

        saved.GetComponent<KV.Combat.Damage.HealthComponent>()!.AddDamage(Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Hit(hero));
        doomed.GetComponent<KV.Combat.Damage.HealthComponent>()!.AddDamage(Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Hit(hero));
        w.World.Update(1f / 30f);

        // The 7 is the health from the saving skill's (0, 7) answer, not what was left after
        // subtracting damage.
        Assert.Equal(7, saved.GetComponent<KV.Combat.Damage.HealthComponent>()!.Hp);
        Assert.False(doomed.GetComponent<KV.Combat.Damage.HealthComponent>()!.IsAlive);
        var probe = heroSkills.Made[0];
        // Both hits pass the attacker's pre-damage hook, but only the target that really died is
        // reported as a kill.
        Assert.Equal(2, probe.PreDamage.Count);
        Assert.Equal([doomed.GetComponent<SkillCharacter>()!], probe.Kills);
    }

    [Fact]
    public void A_fighter_without_a_character_keeps_the_hit_as_given()
    {
        var world = new EntityWorld();
        var (hero, _) = Fighter(world);
        var relay = new HeroCombatEventRelay(world, null, new ComboTrackingSystem(), hero);
        // The bare entity has no SkillCharacter to ask, so damage 7 and health 3 are echoed back
        // as not handled.
        Assert.Equal(new FatalDamageResult(false, 7, 3), relay.OnFatalDamage(hero, world.CreateEntity(), 7, 0, 3));
    }

    [Fact]
    public void Only_the_heros_combo_reaches_its_skills_and_the_end_arrives_as_zero()
    {
        var world = new EntityWorld();
        var combos = new ComboTrackingSystem();
        world.SystemManager.SetSystem(combos, GameLoopType.Update, ComboTrackingSystem.UpdateLayer);
        var (hero, heroSkills) = Fighter(world, [null]);
        var (monster, monsterSkills) = Fighter(world, [null]);
        hero.AddComponent(new ComboTracker());
        monster.AddComponent(new ComboTracker());
        _ = new HeroCombatEventRelay(world, null, combos, hero);

        combos.OnHit(hero);
        combos.OnHit(monster);
        combos.OnHit(hero);
        // 31 steps of 0.1 s make 3.1 s without a hit, enough to run the combo window out and send
        // the closing 0.
        for (var i = 0; i < 31; i++) combos.Step(hero, 0.1f);

        Assert.Equal([1, 2, 0], heroSkills.Made[0].Combos);
        Assert.Empty(monsterSkills.Made[0].Combos);
    }
}

public class FightClockTests
{
    [Fact]
    public void The_clock_runs_from_creation_and_holds_its_value_while_stopped()
    {
        var world = new EntityWorld();
        var clock = world.SystemManager.SetSystem(new FightClockSystem(), GameLoopType.Update, FightClockSystem.UpdateLayer);
        world.Update(0.5f);
        clock.SetRunning(false);
        world.Update(2f);
        // The 2 s update falls in the stopped stretch and adds nothing; after the restart 0.5 +
        // 0.25 gives 0.75.
        Assert.Equal(0.5f, clock.Elapsed());
        clock.SetRunning(true);
        world.Update(0.25f);
        Assert.Equal(0.75f, clock.Elapsed());
    }
}

public class HeroFightSystemsTests
{
    [Fact]
    public void A_fight_world_runs_the_hero_systems_in_their_passes_and_layers()
    {
        var systems = new KV.Combat.World.PromiseWorld().World.SystemManager;
        // These pairs fix where each system runs, so moving one to another loop or layer must be
        // matched here.
        Assert.Equal((GameLoopType.Update, 2), Where(systems.GetSystem<FightClockSystem>()!));
        Assert.Equal((GameLoopType.Update, 3), Where(systems.GetSystem<ComboTrackingSystem>()!));
        Assert.Equal((GameLoopType.Update, 5), Where(systems.GetSystem<HeroStateMachineSystem>()!));
        Assert.Equal((GameLoopType.LateUpdate, 1), Where(systems.GetSystem<HeroInputBufferSystem>()!));
    }

    private static (GameLoopType, int) Where(EntitySystem system) => (system.Loop, system.Layer);
}
