using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using Owner = Kelvaron.Game.Tests.Skills.ProjectileTrajectoryTests.Owner;
using IdleSkill = Kelvaron.Game.Tests.Skills.ProjectileTrajectoryTests.IdleSkill;

namespace Kelvaron.Game.Tests.Skills;

public sealed class DamageTickerAndLifetimeTests
{
    private static readonly Owner First = new();
    private static readonly Owner Second = new();

    private static Projectile Bare(params CP.Lifetime[] lifetimes) =>
        new(null, First, new IdleSkill(First), null, [.. lifetimes], BlockDirection.Front, BlockSource.PlainValue, 0, true, UsageGoal.DamageDealing);

    private static DamageTicker Ticker(CP.DamageTickerConfig config, params CP.Lifetime[] lifetimes)
    {
        var projectile = Bare(lifetimes);
        var ticker = new DamageTicker(projectile, config, [.. lifetimes], static _ => true);
        projectile.SetTicker(ticker);
        return ticker;
    }

    [Fact]
    public void A_caster_interval_ticker_hits_at_once_then_every_interval_until_its_hits_run_out()
    {
        var ticker = Ticker(new CP.MasterIntervalDamageTickerConfig { intervalInSeconds = 0.5f }, new CP.HitCountLifetime { hitCount = 3 });
        var both = new List<SkillCharacter> { First, Second };
        var hits = new List<int>();
        for (var pass = 0; pass < 4; pass++)
        {
            ticker.Update(0.25f);
            hits.Add(ticker.Select(both, []).Characters.Count);
        }
        Assert.Equal([2, 1, 0, 0], hits); // the first pass hits both; the interval tick at 0.5 s hits the first only, spending the third hit
        Assert.True(ticker.Logic.IsExhausted());
    }

    [Fact]
    public void A_target_interval_ticker_keeps_a_clock_per_target()
    {
        var ticker = Ticker(new CP.TargetIntervalDamageTickerConfig { intervalInSeconds = 0.5f });
        var hits = new List<string>();
        for (var pass = 0; pass < 6; pass++)
        {
            ticker.Update(0.25f);
            var touching = pass < 2 ? new List<SkillCharacter> { First } : new List<SkillCharacter> { First, Second };
            hits.Add(string.Join("", ticker.Select(touching, []).Characters.Select(c => c == First ? "1" : "2")));
        }
        // A target's clock starts with the step of the frame that met it: the first target is hit at once and again
        // when its clock reaches the interval; the second, touched late, is hit at once and then on its own clock.
        Assert.Equal(["1", "1", "2", "12", "", "12"], hits);
    }

    [Fact]
    public void Caster_interval_tickers_of_one_group_keep_one_clock_and_one_hit_count()
    {
        // The group's first ticker is held still (its projectile asleep); the other takes its state before each step
        // and hits the target.
        var first = Ticker(new CP.MasterIntervalDamageTickerConfig { intervalInSeconds = 0.5f }, new CP.HitCountLifetime { hitCount = 3 });
        var second = Ticker(new CP.MasterIntervalDamageTickerConfig { intervalInSeconds = 0.5f }, new CP.HitCountLifetime { hitCount = 3 });
        var hits = new List<int>();
        for (var pass = 1; pass <= 12; pass++)
        {
            second.Logic.CopyStateFrom(first.Logic);
            second.Update(0.125f, pass);
            if (second.Select([First], []).Characters.Count > 0) hits.Add(pass);
        }
        // At once, then each time the one clock reaches 0.5 s, until the three hits the two share are spent: not at
        // every pass, as when a copy forgets the tick the second took itself.
        Assert.Equal([1, 4, 8], hits);
        Assert.True(first.Logic.IsExhausted());
    }

    [Fact]
    public void Target_interval_tickers_of_one_group_keep_one_clock_per_target_aged_once_a_pass_whoever_met_it()
    {
        // The way the collision pass runs a ticker group: the first ticker that hit is the group's; each other one
        // takes its state before its step, then selects.
        var first = Ticker(new CP.TargetIntervalDamageTickerConfig { intervalInSeconds = 0.5f });
        var second = Ticker(new CP.TargetIntervalDamageTickerConfig { intervalInSeconds = 0.5f });
        var third = Ticker(new CP.TargetIntervalDamageTickerConfig { intervalInSeconds = 0.5f });
        var hits = new List<string>();
        for (var pass = 1; pass <= 6; pass++)
        {
            var hit = "";
            first.Update(0.125f, pass);
            if (first.Select([First], []).Characters.Count > 0) hit += "a";
            foreach (var (other, name) in new[] { (second, "b"), (third, "c") })
            {
                other.Logic.CopyStateFrom(first.Logic);
                other.Update(0.125f, pass);
                // The others touch the second target, which the group's first ticker never meets.
                if (other.Select([First, Second], []).Characters.Count > 0) hit += name;
            }
            hits.Add(hit);
        }
        // Each target is hit once by the group on meeting it, then again when its one clock (started with the step of
        // the pass that met it) reaches 0.5 s, three passes later: not three times as fast for the three tickers that
        // step it, nor again at once by the next ticker for the target the group's first never met.
        Assert.Equal(["ab", "", "", "ab", "", ""], hits);
        Assert.True(((TargetIntervalTickerLogic)third.Logic).TryGetClock(Second, out _));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void A_target_interval_ticker_with_a_hit_count_of_n_hits_a_target_that_stays_n_times(int hitCount, int expected)
    {
        var ticker = Ticker(new CP.TargetIntervalDamageTickerConfig { intervalInSeconds = 0.5f }, new CP.HitCountLifetime { hitCount = hitCount });
        var hits = 0;
        for (var pass = 0; pass < 40; pass++)
        {
            ticker.Update(0.25f);
            hits += ticker.Select([First], []).Characters.Count;
        }
        Assert.Equal(expected, hits);
        Assert.True(ticker.Logic.IsExhausted());
    }

    [Fact]
    public void Two_targets_of_a_target_interval_ticker_share_its_hit_count()
    {
        var ticker = Ticker(new CP.TargetIntervalDamageTickerConfig { intervalInSeconds = 0.5f }, new CP.HitCountLifetime { hitCount = 3 });
        var hits = new List<int>();
        for (var pass = 0; pass < 6; pass++)
        {
            ticker.Update(0.25f);
            hits.Add(ticker.Select([First, Second], []).Characters.Count);
        }
        Assert.Equal([2, 1, 0, 0, 0, 0], hits); // both at once; when their clocks come round the first takes the third hit and none is left
    }

    [Fact]
    public void A_hit_count_of_zero_never_hits_and_is_exhausted_at_once()
    {
        var ticker = Ticker(new CP.TargetIntervalDamageTickerConfig(), new CP.HitCountLifetime { hitCount = 0 });
        ticker.Update(0.1f);
        Assert.Empty(ticker.Select([First], []).Characters);
        var ended = false;
        ticker.SubscribeExhausted(() => ended = true);
        ticker.CheckExhausted();
        Assert.True(ended);
    }

    [Fact]
    public void The_first_lifetime_to_end_wins_and_the_last_timed_one_gives_the_length()
    {
        var frame = new CP.FrameLifetime { frame = 30 };
        var projectile = Bare(new CP.DurationLifetime { lifetimeInSeconds = 2f }, frame);
        Assert.Equal(1f, projectile.LifetimeSeconds);
        for (var i = 0; i < 3; i++) projectile.Update(0.25f);
        Assert.False(projectile.IsLifetimeOver);
        projectile.Update(0.25f);
        Assert.True(projectile.IsLifetimeOver);
        Assert.Same(frame, projectile.EndedLifetime);
        Assert.Equal(0f, Bare().LifetimeSeconds);
    }

    [Fact]
    public void A_contact_lifetime_ignores_hits_inside_its_delay()
    {
        var contact = new CP.ContactLifetime { delay = 0.2f };
        var ticker = Ticker(new CP.NoneDamageTickerConfig(), contact);
        var projectile = ticker.Projectile;
        ticker.SetHitTargets([First]);
        projectile.Update(0.1f);
        Assert.False(projectile.IsLifetimeOver);
        projectile.Update(0.15f);
        Assert.True(projectile.IsLifetimeOver);
    }

    [Theory]
    [InlineData(new[] { 4, 7 }, 1)]
    [InlineData(new[] { 4 }, 3)]
    public void An_atk_and_hp_lifetime_loses_the_attack_of_what_it_touches_each_frame(int[] atks, int framesToEnd)
    {
        var ticker = Ticker(new CP.NoneDamageTickerConfig(), new CP.AtkAndHpLifetime { hp = 10 });
        var others = atks.Select(a => Bare(new CP.AtkAndHpLifetime { atk = a, hp = 99 })).ToList();
        var frames = 0;
        while (!ticker.Projectile.IsLifetimeOver && frames < 10)
        {
            ticker.SetTouchedProjectiles(others);
            ticker.Projectile.Update(0.1f);
            frames++;
        }
        Assert.Equal(framesToEnd, frames);
    }

    [Fact]
    public void A_plain_shield_block_can_be_spent_below_zero()
    {
        var block = new PlainShieldBlock(BlockDirection.Front, 1);
        block.Consume(3);
        Assert.Equal(-2, block.Count());
    }

    [Theory]
    [InlineData(15, 0.466f, 0.5f)]
    [InlineData(0, -1f, 0f)]
    public void A_skill_takes_its_cooldown_at_the_configured_frame(int frame, float before, float takenBy)
    {
        using var host = new CoreTestHost();
        var stage = new SkillGalleryStage(null, visuals: false);
        var id = new SkillId("1_Skill1_1");
        var config = new HeroAndMonsterConfig(new HeroConfig(), new MonsterConfig());
        config.Heroes.resources[id.Text] = new SkillResourceEntry
        {
            cooldown = 10f, cooldownConsumptionFrame = frame, chargeCount = -1, aetherRequired = -1,
        };
        var frames = new SkillFrameConfig { lifetimeInSeconds = 1f, skillClassName = "DefaultSkill" };
        var hero = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", Vector3.Zero, [(id, frames)], config);
        var notices = 0;
        hero.AllResourcesConsumed += (_, _) => notices++;

        var skill = hero.Cast(id, SkillCastingSource.System());
        var cooldown = hero.GetCastingRequirement(id)!.GetCooldownResource()!;
        if (before >= 0f)
        {
            while (skill.GetElapsed() < before) stage.Step(1f / 60f);
            Assert.True(cooldown.IsAvailable());
        }
        while (skill.GetElapsed() < takenBy) stage.Step(1f / 60f);
        stage.Step(1f / 60f);
        Assert.False(cooldown.IsAvailable());
        Assert.Equal(1, notices);
    }
}
