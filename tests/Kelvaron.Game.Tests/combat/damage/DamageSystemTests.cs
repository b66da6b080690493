/*
 * Runs queued hits through a small fight world and checks what they do to health, shields, events
 * and modifiers. A test builds a DamageWorld, creates fighters, queues a DamageInfo on the
 * victim's health component and calls Step; until then nothing is applied. The results are then
 * read from the victim's health, from histories and lists on the entities, and from counters
 * hooked to the system's events. Further tests add the systems that pay experience and healing,
 * and check that a full fight world has the damage system registered.
 */
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.DamageWorld;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

public class DamageSystemTests
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each one starts from the same
    /// random sequence whatever ran before it.
    /// </summary>
    public DamageSystemTests() => GameRandom.InitState(11);

    /// <summary>
    /// With attack 100 and no defence the loss is 95 to 105, the spread around 100. The queue must
    /// be empty afterwards, or the same hit would count again on the next step. A shield drop is
    /// recorded even though there was no shield to take from.
    /// </summary>
    [Fact]
    public void A_queued_hit_lowers_health_by_the_formula_and_is_reported()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(1000);
        var dealt = new List<DamageEventArgs>();
        w.System.DamageDealt += (_, e) => dealt.Add(e);
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        Assert.InRange(Health(victim).Hp, 895, 905);
        var e = Assert.Single(dealt);
        // The event carries the health really lost, after rounding to whole points, so it must
        // match the change in Hp exactly.
        Assert.Equal(1000 - Health(victim).Hp, (int)e.HpLost);
        Assert.Empty(Health(victim).PendingDamage);
        Assert.Equal(new ShieldDrop(0, 0, 0), Assert.Single(victim.GetComponent<ShieldDropHistory>()!.Entries));
        Assert.Single(attacker.GetComponent<LandedHits>()!.Hits);
    }

    /// <summary>
    /// Hits are settled in queue order against the same shield. The first uses up all 30 points and
    /// leaves about 70 for health; the second finds no shield and costs its full 95 to 105.
    /// </summary>
    [Fact]
    public void A_shield_takes_the_hit_first_and_never_goes_negative()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(1000, (StatType.ShieldFlat, 30));
        Health(victim).AddDamage(Hit(attacker));
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        var drops = victim.GetComponent<ShieldDropHistory>()!.Entries;
        Assert.Equal(new ShieldDrop(30, 30, 0), drops[0]);
        Assert.Equal(new ShieldDrop(0, 0, 0), drops[1]);
        Assert.Equal(0, victim.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(StatType.ShieldFlat).IntValue);
        // The limits are 821 and 839: 70 for the first hit, 95 to 105 for the second, and 4 points
        // of slack for the first hit's own spread of 3.5 and for rounding.
        Assert.InRange(Health(victim).Hp, 1000 - 70 - 105 - 4, 1000 - 70 - 95 + 4);
    }

    /// <summary>
    /// The counter runs over both steps, so the first one, with an empty queue, must not raise the
    /// event; only the real hit may.
    /// </summary>
    [Fact]
    public void An_immune_victim_loses_nothing_and_the_hit_is_nullified()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(1000, (StatType.Immune, 1));
        var nullified = 0;
        w.System.HitNullified += (_, _) => nullified++;
        w.Step();
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        Assert.Equal(1000, Health(victim).Hp);
        Assert.Equal(1, nullified);
    }

    /// <summary>
    /// This differs from immunity in that nothing is reported at all. The queue must still be
    /// emptied, or the hits would wait and land once the stat is gone.
    /// </summary>
    [Fact]
    public void Ignore_damage_drops_the_queue_without_events()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(1000, (StatType.IgnoreDamage, 1));
        var events = 0;
        w.System.DamageDealt += (_, _) => events++;
        w.System.DamageTaken += (_, _) => events++;
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        Assert.Equal(1000, Health(victim).Hp);
        Assert.Equal(0, events);
        Assert.Empty(Health(victim).PendingDamage);
    }

    /// <summary>
    /// The hit is worth at least 95 against 20 health, so without the flag it would kill; with it
    /// the loss stops at 19.
    /// </summary>
    [Fact]
    public void A_hit_that_cannot_kill_leaves_one_hit_point()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(20);
        Health(victim).AddDamage(Hit(attacker).SetCanKill(false));
        w.Step();
        Assert.Equal(1, Health(victim).Hp);
    }

    /// <summary>
    /// The first hit already takes more than the 50 health. The second is still reported as dealt,
    /// but death, kill and damage taken are raised once for the whole step.
    /// </summary>
    [Fact]
    public void Two_killing_hits_report_one_death_once()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(50);
        int died = 0, killed = 0, killing = 0, taken = 0, dealt = 0;
        Health(victim).Died = (_, _) => died++;
        w.System.Killed += (_, _) => killed++;
        w.System.Killing += (_, _) => killing++;
        w.System.DamageTaken += (_, _) => taken++;
        w.System.DamageDealt += (_, _) => dealt++;
        Health(victim).AddDamage(Hit(attacker));
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        Assert.Equal((1, 1, 1, 1, 2), (died, killed, killing, taken, dealt));
        // One entry although two hits were deadly, so a reward counted from this list is paid
        // once.
        Assert.Equal([victim], attacker.GetComponent<KillList>()!.Entities);
        // A hit on a victim that is already dead must not report the death a second time.
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        Assert.Equal((1, 1), (died, killed));
    }

    /// <summary>
    /// The interceptor is asked when the hit would kill. Its answer sets the health to 10, and
    /// Killed must then stay silent.
    /// </summary>
    [Fact]
    public void A_death_interceptor_keeps_the_victim_alive()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(50);
        var killed = 0;
        w.System.Killed += (_, _) => killed++;
        w.System.AddDeathInterceptor(new Resurrect());
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        Assert.Equal(10, Health(victim).Hp);
        Assert.Equal(0, killed);
    }

    /// <summary>
    /// A scale of 0 means no health loss, not a skipped hit: modifiers of the Impact phase are
    /// still attached, which shows as the Stagger state after the step.
    /// </summary>
    [Fact]
    public void A_zero_scale_hit_applies_its_impact_modifiers_and_nothing_else()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(1000, (StatType.KnockbackWeight, 100));
        var record = Hit(attacker, damageScale: 0);
        record.AddModifierInfo(CP.OnHitPhase.Impact, ModifierInfoFactory.Create(ModifierTests.Stagger("Medium"), null));
        Health(victim).AddDamage(record);
        w.Step();
        Assert.Equal(1000, Health(victim).Hp);
        Assert.Equal(SkillCharacter.CharacterState.Stagger, Character(victim).State());
    }

    /// <summary>
    /// Until SetAssets is called the hit has to stay in the queue untouched. Dropping it would lose
    /// damage dealt while the configurations are still loading; the next step after the call
    /// applies it.
    /// </summary>
    [Fact]
    public void Damage_queued_before_the_configurations_arrive_waits_for_them()
    {
        var w = new DamageWorld(ready: false);
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(1000);
        Health(victim).AddDamage(Hit(attacker));
        w.Step();
        Assert.Equal(1000, Health(victim).Hp);
        Assert.Single(Health(victim).PendingDamage);
        w.System.SetAssets(new KV.Combat.Skills.Modifiers.ModifierConfigList());
        w.Step();
        Assert.True(Health(victim).Hp < 1000);
    }

    /// <summary>
    /// The modifier asks for a victim in the air and this one is not, so it is left off and the
    /// state stays Default. The lost health shows that the rest of the hit went through.
    /// </summary>
    [Fact]
    public void A_character_space_rule_decides_attachment_instead_of_failing_the_pass()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 100));
        var victim = w.Fighter(1000, (StatType.KnockbackWeight, 100));
        var airOnly = ModifierTests.Stagger("Medium");
        airOnly.specificCharacterSpaceState.Add(new SpecificCharacterSpaceState { state = (int)StaggerModifierConfig.Requirement.Air });
        var record = Hit(attacker);
        record.AddModifierInfo(CP.OnHitPhase.Damaged, ModifierInfoFactory.Create(airOnly, null));
        Health(victim).AddDamage(record);
        w.Step();
        Assert.True(Health(victim).Hp < 1000);
        Assert.Equal(SkillCharacter.CharacterState.Default, Character(victim).State());
    }

    /// <summary>
    /// Rescues any victim unconditionally with 10 health and passes the damage on unchanged.
    /// </summary>
    private sealed class Resurrect : DeathInterceptor
    {
        public InterceptResult Intercept(Kelvaron.Ecs.Entity? attacker, Kelvaron.Ecs.Entity victim, int damage, int hpBefore, int hpNow) =>
            new(true, 10, damage);
    }
}

public class KillAndHitRewardTests
{
    /// <summary>
    /// Each kill pays 10 * (1 + 0.5) = 15 experience, so two give 30. Each landed hit heals 3, from
    /// 50 to 56, even though both hits killed their target.
    /// </summary>
    [Fact]
    public void Kills_and_landed_hits_pay_their_rewards_in_the_same_update()
    {
        var w = new DamageWorld();
        var world = w.World;
        // The reward systems share order 10 with the damage system, which DamageWorld registered
        // earlier. A single step has to be enough for both rewards.
        world.SystemManager.SetSystem(new HpPerHitSystem((_, _) => true), Kelvaron.Ecs.GameLoopType.Update, 10);
        world.SystemManager.SetSystem(new ExpPerKillSystem(), Kelvaron.Ecs.GameLoopType.Update, 10);
        world.SystemManager.SetSystem(new KillListCleanupSystem(), Kelvaron.Ecs.GameLoopType.LateUpdate, 0);
        var hero = w.Fighter(100, (StatType.RawAtk, 100), (StatType.ExpPerKillFlat, 10), (StatType.ExpScale, 0.5f), (StatType.HpPerHitFlat, 3));
        var exp = hero.AddComponent(new ExpCounter());
        // Starting at half health leaves room to heal; at the full 100 a gain might not show.
        Health(hero).SetHp(50);
        var a = w.Fighter(10);
        var b = w.Fighter(10);
        Health(a).AddDamage(Hit(hero));
        Health(b).AddDamage(Hit(hero));
        w.Step();
        Assert.Equal(30u, exp.Exp);
        Assert.Equal(56, Health(hero).Hp);
        // Step runs only the Update loop, so the cleanup in LateUpdate has to be called by hand.
        world.LateUpdate(1f / 30f);
        Assert.Empty(hero.GetComponent<KillList>()!.Entities);
    }

    // A landed normal attack heals per hit only when the attacker's own skill entries hold that skill: by default the
    // entries its fight registered, and a fighter without any registered entries heals nothing.
    [Theory]
    [InlineData("owned", 56)]
    [InlineData("not owned", 50)]
    [InlineData("no entries", 50)]
    public void A_hit_heals_per_hit_only_for_a_skill_of_the_attackers_own_entries(string entries, int hpAfterTwoHits)
    {
        var w = new DamageWorld();
        var world = w.World;
        // The "owned" id must equal the one DamageWorld.Hit puts into its hits, or no heal would
        // follow. The last arm uses the default lookup, and this hero has no registered entries
        // for it to find.
        world.SystemManager.SetSystem(entries switch
        {
            "owned" => new HpPerHitSystem((_, id) => id.Equals(new KV.Config.SkillId(1, KV.Config.SkillCategory.NormalAttack, 1, 1))),
            "not owned" => new HpPerHitSystem((_, _) => false),
            _ => new HpPerHitSystem(),
        }, Kelvaron.Ecs.GameLoopType.Update, 10);
        // Attack 1 against 1000 health keeps the victim alive, so both hits land on a living
        // target.
        var hero = w.Fighter(100, (StatType.RawAtk, 1), (StatType.HpPerHitFlat, 3));
        Health(hero).SetHp(50);
        var a = w.Fighter(1000);
        Health(a).AddDamage(Hit(hero));
        Health(a).AddDamage(Hit(hero));
        w.Step();
        Assert.Equal(hpAfterTwoHits, Health(hero).Hp);
    }

    [Fact]
    public void A_fight_world_carries_the_damage_pipeline()
    {
        var world = new KV.Combat.World.PromiseWorld();
        Assert.NotNull(world.World.SystemManager.GetSystem<DamageSystem>());
        // Called on a world that already has the pipeline, RegisterIn must return the damage
        // system that the world holds afterwards.
        Assert.Same(DamagePipeline.RegisterIn(world.World), world.World.SystemManager.GetSystem<DamageSystem>());
    }
}
