/*
 * Checks the health component, the damage record, the bookkeeping around received damage and the
 * choice of impact prefab. Most tests build their objects directly from a Fighters.Sheet and call
 * them by hand. The collector tests instead run an EntityWorld, where the order numbers given to
 * SetSystem decide that events are collected before the cleanup, and where an entity takes part
 * only while enabled. Pending damage and heals stay on the HealthComponent until something clears
 * them, so a test that wants an empty frame must clear them itself.
 */
using System.Numerics;
using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Config;
using KV.Skills;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

public class HealthComponentTests
{
    private static HealthComponent Health(int hp) => new(Sheet((StatType.Hp, hp)));

    [Fact]
    public void Hp_scale_raises_and_lowers_the_maximum()
    {
        var stats = Sheet((StatType.Hp, 1000));
        var health = new HealthComponent(stats);
        Set(stats, StatType.HpScale, 0.5f);
        // The new maximum is worked out in Update, so it must run after each change of the scale:
        // 1000 x (1 + 0.5) = 1500.
        health.Update();
        Assert.Equal(1500, health.MaxHp);
        health.Heal(500, false);
        Assert.Equal(1500, health.Hp);
        Set(stats, StatType.HpScale, 0);
        // Lowering the scale also pulls current health down to the new maximum, from 1500 to 1000,
        // which keeps Percent at 1 and not 1.5.
        health.Update();
        Assert.Equal(1000, health.Hp);
        Assert.Equal(1f, health.Percent);
    }

    [Fact]
    public void Heal_records_the_amount_asked_for()
    {
        var health = Health(1000);
        health.SetHp(990);
        // Health has room for only 10 points and stops at 1000, but the entry keeps the 50 that
        // were asked for.
        health.Heal(50, true);
        Assert.Equal(1000, health.Hp);
        Assert.Equal(50, Assert.Single(health.HealEntries).Value);
    }

    [Fact]
    public void Heal_fraction_rounds_up()
    {
        var health = Health(1001);
        health.SetHp(1);
        // A tenth of 1001 is 100.1, rounded up to 101, so health goes from 1 to 102. With false as
        // the second argument the heal changes health but leaves no entry.
        health.HealFraction(0.1f, false);
        Assert.Equal(102, health.Hp);
        Assert.Empty(health.HealEntries);
    }

    [Fact]
    public void Hp_never_goes_below_zero()
    {
        var health = Health(100);
        health.SetHp(-5);
        Assert.Equal(0, health.Hp);
        Assert.Equal(0f, health.Percent);
        Assert.True(health.IsDead);
    }

    [Fact]
    public void Missing_stats_and_records_fail_with_their_messages()
    {
        var e = Assert.Throws<ArgumentNullException>(() => Health(10).AddDamage(null));
        // Only the start is compared, because ArgumentNullException may append the parameter name
        // to its message.
        Assert.StartsWith("Damage is null", e.Message);
    }
}

public class DamageInfoTests
{
    /// <summary>
    /// The smallest record the tests need: a die-system source, a sheet with no values given and no
    /// directions. Each call makes a new one, so changes in one test do not reach another.
    /// </summary>
    private static DamageInfo Info() => new(new DamageSourceChain(DamageSource.FromDieSystem()), 1, false, 1, 1, 1, Vector2.Zero, Vector2.Zero,
        Sheet(), false, CP.DeathBehavior.Neutral, false, false);

    [Fact]
    public void A_fresh_record_can_kill_and_is_not_shown()
    {
        var info = Info();
        Assert.True(info.canKill);
        Assert.False(info.showOnHud);
        // The setters change the record in place and return it for chaining, which is why info
        // itself shows the new values on the next line.
        Assert.False(info.SetCanKill(false).SetShowOnHud(true).canKill);
        Assert.True(info.showOnHud);
    }

    [Fact]
    public void A_none_modifier_info_adds_no_phase()
    {
        var info = Info();
        // A null info must not create an entry for the phase, or readers of modifiersByPhase would
        // meet a phase with nothing in it.
        info.AddModifierInfo(CP.OnHitPhase.Damaged, null);
        Assert.Empty(info.modifiersByPhase);
    }

    [Fact]
    public void Missing_attacker_stats_fail()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new DamageInfo(new DamageSourceChain(DamageSource.FromDieSystem()), 1, false, 1, 1, 1,
            Vector2.Zero, Vector2.Zero, null, false, CP.DeathBehavior.Neutral, false, false));
        Assert.StartsWith("null character stats", e.Message);
    }

    [Fact]
    public void The_chain_finds_its_sources_by_type()
    {
        var chain = new DamageSourceChain(DamageSource.FromSkill(null!, new SkillId(2, SkillCategory.Skill, 1, 1)));
        // Append extends the same chain and returns it, so First stays the skill while Find
        // reaches the source added later.
        Assert.Same(chain, chain.Append(DamageSource.FromDieSystem()));
        Assert.Equal(DamageSourceType.Skill, chain.First.type);
        Assert.Equal(DamageSourceType.DieSystem, chain.Find(DamageSourceType.DieSystem)!.type);
        Assert.False(chain.Contains(DamageSourceType.Modifier));
    }
}

public class DamageBookkeepingTests
{
    private static readonly CharacterConfigId A = new(1, 1);
    private static readonly CharacterConfigId B = new(1, 2);
    private static readonly SkillId S1 = new(1, SkillCategory.Skill, 1, 1);
    private static readonly SkillId S2 = new(1, SkillCategory.Skill, 2, 1);

    [Fact]
    public void The_report_sums_by_attacker_and_skill_with_shares()
    {
        var log = new ReceivedDamageLog();
        log.Add(A, S1, 10);
        log.Add(B, S2, 30);
        // The id parsed from text must equal A, built from numbers, or this entry would form a
        // third attacker in the report.
        log.Add(new CharacterConfigId("1_1"), S2, 20);
        var report = new ReceivedDamageReport();
        ReceivedDamageReportSystem.Build(log, report);
        // Building twice into one report shows that it is refilled and not added to: A's total
        // stays 10 + 20 = 30, not 60.
        ReceivedDamageReportSystem.Build(log, report);
        Assert.Equal(2, report.attackers.Count);
        var a = report.attackers.Single(r => r.attacker.Equals(A));
        Assert.Equal(30, a.total);
        // A holds 30 of the 60 points in the log. Within A, S2's 20 points come before S1's 10,
        // although S1 was logged first, and make up 20 / 30 of A's total.
        Assert.Equal(0.5f, a.share);
        Assert.Equal([S2, S1], a.skills.Select(s => s.skillId));
        Assert.Equal(2f / 3f, a.skills[0].share, 4);
    }

    [Fact]
    public void An_empty_or_zero_log_gives_no_shares_to_divide()
    {
        var log = new ReceivedDamageLog();
        var report = new ReceivedDamageReport();
        ReceivedDamageReportSystem.Build(log, report);
        Assert.Empty(report.attackers);
        // An attacker with 0 points is still listed, but the whole log sums to 0, so the share
        // must be given as 0 and not as 0 / 0, which would be NaN.
        log.Add(A, S1, 0);
        ReceivedDamageReportSystem.Build(log, report);
        Assert.Equal(0f, report.attackers[0].share);
    }

    [Theory]
    [InlineData(0.125f, "12.5")]
    [InlineData(0.5f, "50")]
    public void A_skill_record_shows_its_share(float share, string shown)
    {
        Assert.Equal($"{S1.Text} ({shown}%)", new SkillRecord(S1, 1) { share = share }.ToString());
    }

    [Fact]
    public void Damage_type_overrides_stack_per_category()
    {
        // The function passed in gives the type used when no override covers the skill's category.
        // The latest override of that category wins, and removing it by its handle brings back the
        // one below; the Poison override is for NormalAttack, so S1, a Skill, does not see it.
        var component = new SkillDamageTypeComponent(A, _ => SkillDamageType.Physic);
        var fire = component.PushOverride(SkillDamageType.Fire, [SkillCategory.Skill]);
        var ice = component.PushOverride(SkillDamageType.Ice, [SkillCategory.Skill]);
        component.PushOverride(SkillDamageType.Poison, [SkillCategory.NormalAttack]);
        Assert.Equal(SkillDamageType.Ice, component.GetDamageType(S1));
        component.RemoveOverride(ice);
        Assert.Equal(SkillDamageType.Fire, component.GetDamageType(S1));
        component.RemoveOverride(fire);
        Assert.Equal(SkillDamageType.Physic, component.GetDamageType(S1));
    }

    [Fact]
    public void The_collector_lists_only_entities_with_events_and_the_cleanup_empties_shield_drops()
    {
        var world = new EntityWorld();
        // Order 9 puts the collector before the shield cleanup at 10 within one update.
        var collector = world.SystemManager.SetSystem(new HealthEventCollectorSystem(), GameLoopType.Update, 9);
        world.SystemManager.SetSystem(new ShieldDropHistoryCleanupSystem(), GameLoopType.Update, 10);
        var hit = world.CreateEntity();
        var healthHit = new HealthComponent(Sheet((StatType.Hp, 10)));
        hit.AddComponent(healthHit);
        var drops = new ShieldDropHistory();
        hit.AddComponent(drops);
        hit.Enable();
        var idle = world.CreateEntity();
        idle.AddComponent(new HealthComponent(Sheet((StatType.Hp, 10))));
        idle.Enable();
        healthHit.AddDamage(new DamageInfo(new DamageSourceChain(DamageSource.FromDieSystem()), 1, false, 1, 1, 1, Vector2.Zero, Vector2.Zero,
            Sheet(), false, CP.DeathBehavior.Neutral, false, false));
        drops.Add(5, 10, 5);
        world.Update(0.016f);
        Assert.Equal([hit], collector.DamagedEntities);
        Assert.Empty(collector.HealedEntities);
        Assert.Empty(drops.Entries);
        // The collector leaves pending damage where it is, so the list is emptied by hand before
        // the next frame can come out empty.
        healthHit.PendingDamage.Clear();
        world.Update(0.016f);
        Assert.Empty(collector.DamagedEntities);
    }

    [Fact]
    public void The_collector_lists_the_damaged_and_the_healed_in_world_order_and_a_disabled_one_once_enabled()
    {
        var world = new EntityWorld();
        var collector = world.SystemManager.SetSystem(new HealthEventCollectorSystem(), GameLoopType.Update, 9);
        var fighters = new List<(Entity Entity, HealthComponent Health)>();
        for (var i = 0; i < 4; i++)
        {
            var entity = world.CreateEntity();
            var health = entity.AddComponent(new HealthComponent(Sheet((StatType.Hp, 10))));
            entity.Enable();
            fighters.Add((entity, health));
        }
        static DamageInfo Blow() => new(new DamageSourceChain(DamageSource.FromDieSystem()), 1, false, 1, 1, 1, Vector2.Zero, Vector2.Zero,
            Sheet(), false, CP.DeathBehavior.Neutral, false, false);
        // Damage is given to c before a, yet the list below has a first: the order is that of the
        // world's entities, not of the blows. The heal of b was made with show false and leaves no
        // entry, so only d counts as healed.
        var (a, b, c, d) = (fighters[0], fighters[1], fighters[2], fighters[3]);

        c.Health.AddDamage(Blow());
        a.Health.AddDamage(Blow());
        b.Health.Heal(1, show: false);
        d.Health.Heal(1, show: true);
        world.Update(0.016f);
        Assert.Equal([a.Entity, c.Entity], collector.DamagedEntities);
        Assert.Equal([d.Entity], collector.HealedEntities);

        // Still waiting in the next frame: listed again; taken, gone.
        a.Health.PendingDamage.Clear();
        d.Health.ClearHeals();
        world.Update(0.016f);
        Assert.Equal([c.Entity], collector.DamagedEntities);
        Assert.Empty(collector.HealedEntities);

        c.Health.PendingDamage.Clear();
        // Damage added while b is disabled is not lost. It waits on the component and is listed in
        // the first update after Enable.
        b.Entity.Disable();
        b.Health.AddDamage(Blow());
        world.Update(0.016f);
        Assert.Empty(collector.DamagedEntities);
        b.Entity.Enable();
        world.Update(0.016f);
        Assert.Equal([b.Entity], collector.DamagedEntities);
    }
}

public class ImpactProxyConfigTests
{
    private static readonly Kelvaron.Engine.Template Default = new("Effect/Hit", () => new Kelvaron.Engine.GameObject("hit"));
    private static readonly Kelvaron.Engine.Template Special = new("Effect/Special", () => new Kelvaron.Engine.GameObject("special"));

    private static ImpactProxyConfig Config(params CharacterIdAndPrefab[] overrides)
    {
        // Both prefabs are stored under their paths as known templates, so a test can tell by
        // reference which path FindPrefab chose.
        var config = new ImpactProxyConfig { entries = [new ImpactProxyEntry { proxyId = 4, prefab = "Effect/Hit", cidAndPrefabs = [.. overrides] }] };
        config.TemporaryStorePrefab("Effect/Hit", Default);
        config.TemporaryStorePrefab("Effect/Special", Special);
        return config;
    }

    [Theory]
    [InlineData("", 0, 3, false)]
    [InlineData("3 12", 0, 12, true)]
    [InlineData("3 12", 0, 1, false)]
    [InlineData("", 60, 3, true)]
    [InlineData("", 5, 3, false)]
    public void Overrides_match_the_target_and_the_hit(string subIds, int modifierKind, int number, bool special)
    {
        var config = Config(new CharacterIdAndPrefab { subIds = subIds, modifierTypes = subIds == "" && modifierKind == 0 ? [5] : modifierKind == 0 ? [] : [60],
            prefab = "Effect/Special", priority = 1 });
        // The override for "3 12" takes character number 12 but not 1, so the list is read as
        // whole numbers and not searched as text. The override for modifier 60 takes a hit that
        // carries 60 and ignores one that carries 5.
        var found = config.FindPrefab(4, new CharacterConfigId(2, number), modifierKind == 0 ? [] : [modifierKind], []);
        Assert.Same(special ? Special : Default, found);
        // A proxy id with no entry gives null, not the default prefab of another entry.
        Assert.Null(config.FindPrefab(9, new CharacterConfigId(2, number), [], []));
    }
}
