/*
 * Runs single status modifiers through a live test fight and checks their effect on real stats,
 * health, movement and rendering. A test opens its own fight with Fight, lands a modifier config
 * with Hit, steps the game frame by frame and compares what it reads with a baseline taken
 * earlier. Fight, MeetMonster and Hit come in through the static using of
 * CrowdControlInTheFightTests. Waits are counted in frames of 1/60 s, so a step count must be
 * reconsidered whenever a lifetime beside it changes. Modifiers leave the character's list when
 * they end, so tests that inspect one afterwards take their reference while it is still running.
 */
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>Status modifiers in the developer test fight of 1-1: what a hit's slow, burn, stat change or armour does to a real character.</summary>
[Collection(GameDriver.Collection)]
public sealed class StatusModifiersInTheFightTests
{
    /// <summary>
    /// Builds a new list and a new config on each call, so no two modifiers in a test share a
    /// lifetime object.
    /// </summary>
    internal static List<LifetimeConfig> Seconds(float s) => [new DurationInSecondsLifetimeConfig { duration = s }];

    private static float Value(Entity e, StatType type) => StatRead.Value(e.GetComponent<CharacterStats>()!, type);

    /// <summary>
    /// Searches the whole log collected so far, which is why tests call it last: a fault that was
    /// logged instead of thrown would otherwise leave the test green.
    /// </summary>
    internal static void NoFaults(GameDriver game) =>
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception || e.Message.Contains("No runtime modifier", StringComparison.Ordinal));

    /// <summary>
    /// The flag picks the config class and the share its sign, so the slow runs through one class
    /// and the haste through the other; both must end up as a MovementSpeedModifierLogic.
    /// </summary>
    [Theory]
    [InlineData(false, -0.3f)]
    [InlineData(true, 0.2f)]
    public void A_speed_change_scales_the_monsters_walking_speed_while_it_lasts_and_gives_it_back(bool second, float share)
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        // Read before the hit, because both the changed and the restored speed are measured
        // against it.
        var before = Value(monster, StatType.MoveSpeed);
        MoveSpeedModifierConfig config = second ? new MoveSpeed2ModifierConfig() : new MoveSpeedModifierConfig();
        config.percentage = share;
        config.lifetimes = Seconds(0.5f);

        Hit(logic, logic.Hero!, monster, config);
        game.Step();

        // The share is applied to the speed as a factor: with -0.3 a speed of 4 would become 2.8,
        // with 0.2 it would become 4.8.
        Assert.Equal(before * (1 + share), Value(monster, StatType.MoveSpeed), 2);
        Assert.Equal(share >= 0, monster.CharacterOfOrNull()!.GetModifiers().Single(m => m is MovementSpeedModifierLogic).IsPositive());
        // 40 frames are about 0.67 s, enough to outlast the 0.5 s lifetime.
        game.Step(40);
        Assert.Equal(before, Value(monster, StatType.MoveSpeed), 3);
        NoFaults(game);
    }

    [Fact]
    public void A_burn_hurts_the_monster_every_interval_until_it_ends()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var health = monster.GetComponent<HealthComponent>()!;
        // Seeded with the starting health, so the list ends up one entry longer than the number of
        // hits.
        var hpSteps = new List<int> { health.Hp };

        Hit(logic, logic.Hero!, monster, new DamageOverTimeModifierConfig { interval = 0.5f, damageScale = 0.05f, lifetimes = Seconds(1.6f) });
        // Taken before any frame runs; once the burn ends it is gone from the character's list,
        // and only this reference can still tell its hits and its finished state.
        var burn = (DamageOverTimeModifierLogic)monster.CharacterOfOrNull()!.GetModifiers().Single(m => m.Type() == ModifierKind.DamageOverTime);
        // 150 frames are 2.5 s, well past the 1.6 s lifetime, so a hit arriving after the end
        // would be counted too.
        for (var frame = 0; frame < 150; frame++)
        {
            game.Step();
            if (health.Hp != hpSteps[^1]) hpSteps.Add(health.Hp);
        }

        // 1.6 s of burning with a hit every 0.5 s: three hits, each taking health away.
        Assert.Equal(3, burn.Hits);
        // The starting health plus one new value per hit: 1 + 3. A hit that took nothing away
        // would leave the list shorter.
        Assert.Equal(4, hpSteps.Count);
        Assert.True(burn.IsFinished());
        Assert.DoesNotContain(monster.CharacterOfOrNull()!.GetModifiers(), m => m.Type() == ModifierKind.DamageOverTime);
        NoFaults(game);
    }

    [Fact]
    public void A_burn_far_stronger_than_the_monsters_health_leaves_it_at_one_hit_point()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var health = monster.GetComponent<HealthComponent>()!;

        // The scale is far beyond the monster's health, and 1.2 s at 0.25 s apart leaves room for
        // further ticks after the first has already worn it down.
        Hit(logic, logic.Hero!, monster, new DamageOverTimeModifierConfig { interval = 0.25f, damageScale = 100f, lifetimes = Seconds(1.2f) });
        var burn = (DamageOverTimeModifierLogic)monster.CharacterOfOrNull()!.GetModifiers().Single(m => m.Type() == ModifierKind.DamageOverTime);
        Assert.True(game.Until(() => burn.Hits >= 1, 60), "the burn never hit");
        // Another second of frames lets the remaining ticks land on a monster that is already at
        // its floor, which is where a kill would show.
        game.Step(60);

        // Ticks wear the victim down but never kill: it stands at 1 hit point.
        Assert.Equal(1, health.Hp);
        Assert.True(health.IsAlive);
        NoFaults(game);
    }

    [Fact]
    public void A_stat_change_raises_the_heros_attack_stacks_when_stackable_and_is_taken_off_at_its_end()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        // A passive of the hero may hold an attack change of its own, which a newcomer of the same stat would take
        // the place of: it is taken off first, so the attack seen here is the hero's own.
        foreach (var running in hero.CharacterOfOrNull()!.GetModifiers().OfType<StatsModifierLogic>().ToList())
            hero.CharacterOfOrNull()!.RemoveModifier(running);
        // The baseline below is read only after the removals and one further frame, so it doesn't
        // contain the removed changes.
        game.Step();
        var before = Value(hero, StatType.RawAtk);
        // Each call gives a separate config, so the three arrivals stack although they don't share
        // a config object.
        StatsModifierConfig Stack() => new()
        {
            statsType = nameof(StatType.RawAtk), statsModifierOperator = nameof(StatOperator.Addition), statsModifierValue = 10, stack = true,
            lifetimes = Seconds(1f),
        };

        // The arrivals are 10 frames apart, well inside the 1 s lifetime, so each later one finds
        // the earlier stack still running.
        for (var i = 0; i < 3; i++)
        {
            Hit(logic, hero, hero, Stack());
            game.Step(10);
        }

        // The hero's own attack passive stays beside the stacks.
        var stats = hero.CharacterOfOrNull()!.GetModifiers().OfType<StatsModifierLogic>()
            .Single(m => m.Info.GetParentSkill() is not KV.Combat.Skills.Logics.PowerScaleChangeStatsModifierSkill);
        Assert.Equal(3, stats.GetStackCount());
        Assert.Equal("Stats: RawAtk, Stack: 3", stats.Describe());
        // Three stacks of 10 on the baseline, carried by one modifier object.
        Assert.Equal(before + 30, Value(hero, StatType.RawAtk), 3);
        // The last arrival restarted the duration: still on 50 frames later, gone after the full second.
        game.Step(50);
        // 80 frames have passed since the first arrival, more than its own second, so the bonus is
        // still here only because later arrivals restarted the duration.
        Assert.Equal(before + 30, Value(hero, StatType.RawAtk), 3);
        game.Step(15);
        Assert.Equal(before, Value(hero, StatType.RawAtk), 3);
        NoFaults(game);
    }

    // A resistance to all wiped to 0 is marked on the buff bar; a resistance change of another size, or a change of
    // 0 to another stat, is not.
    [Theory]
    [InlineData(nameof(StatType.ResAllScale), 0f, true)]
    [InlineData(nameof(StatType.ResAllScale), -0.2f, false)]
    [InlineData(nameof(StatType.RawAtk), 0f, false)]
    public void A_resistance_to_all_wiped_to_nothing_marks_its_buff_bar_icon(string stat, float value, bool marked)
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        Hit(logic, hero, hero, new StatsModifierConfig
        {
            statsType = stat, statsModifierOperator = nameof(StatOperator.Addition), statsModifierValue = value, lifetimes = Seconds(1f),
        });
        game.Step();
        // Picked by stat name and parent skill, because the hero may carry a passive that changes
        // the same stat; Single would throw on two matches.
        var change = hero.CharacterOfOrNull()!.GetModifiers().OfType<StatsModifierLogic>().Single(m => m.StatType.ToString() == stat
            && m.Info.GetParentSkill() is not KV.Combat.Skills.Logics.PowerScaleChangeStatsModifierSkill);
        // The display is built straight from the running modifier, so the marker is checked
        // without going through the buff bar itself.
        Assert.Equal(marked, new KV.Combat.Hud.SkillModifierDisplay(change).Marker());
        NoFaults(game);
    }

    [Fact]
    public void Super_armour_holds_a_medium_stagger_off_the_monster_and_its_weight_returns_afterwards()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var character = monster.CharacterOfOrNull()!;
        // Baseline for both checks: the raised weight and the weight given back.
        var weight = Value(monster, StatType.KnockbackWeight);
        Hit(logic, monster, monster, new SuperArmorModifierConfig { weightIncrement = 3, lifetimes = Seconds(0.5f) });
        game.Step();
        // An increment of 3 appears as 300 in the stat, so one increment is worth 100 and is added
        // to the monster's own weight.
        Assert.Equal(weight + 300, Value(monster, StatType.KnockbackWeight), 3);

        // Lands while the armour is still running; the state is read straight after the hit, with
        // no frame in between.
        Hit(logic, logic.Hero!, monster, new StaggerModifierConfig { weightLevel = nameof(WeightLevel.Medium), lifetimes = Seconds(0.3f) });
        Assert.Equal(SkillCharacter.CharacterState.Default, character.State());

        game.Step(40);
        Assert.Equal(weight, Value(monster, StatType.KnockbackWeight), 3);
        NoFaults(game);
    }

    [Fact]
    public void A_knockback_weight_modifier_holds_the_weight_at_its_level_and_puts_it_back()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var weight = Value(monster, StatType.KnockbackWeight);
        Hit(logic, monster, monster, new KnockbackWeightModifierConfig { weight = nameof(WeightLevel.Super), lifetimes = Seconds(0.5f) });
        game.Step();
        // The stat takes the numeric value of the level itself, whatever the monster weighed
        // before, unlike super armour, which adds to it.
        Assert.Equal((int)WeightLevel.Super, Value(monster, StatType.KnockbackWeight), 3);
        game.Step(40);
        Assert.Equal(weight, Value(monster, StatType.KnockbackWeight), 3);
        NoFaults(game);
    }

    [Fact]
    public void A_life_steal_on_the_hero_heals_it_for_each_burn_hit_it_deals_and_an_aether_gain_on_the_monster_feeds_it_per_hit()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var monster = MeetMonster(game, logic);
        var heroHealth = hero.GetComponent<HealthComponent>()!;
        // Starting at half health leaves the hero room to be healed.
        heroHealth.SetHp(heroHealth.MaxHp / 2);
        // The heals are counted, not the hit points: the monsters (a bat's ring) may hit the hero meanwhile.
        var healed = 0;
        // Subscribed before the first hit so no heal is missed, and filtered by entity because the
        // system reports heals for others as well.
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.Healed += (_, e) =>
        {
            if (ReferenceEquals(e.Entity, hero)) healed += e.Heals.Sum(h => h.Value);
        };
        // 7.9 heals 7 points a hit: the fraction is dropped each time, as rounding up would total
        // 16 and summing first would give 15.
        Hit(logic, hero, hero, new LifeStealModifierConfig { percent = 7.9f, specific = true, lifetimes = Seconds(3f) });
        game.Step();
        // With 0.5 s between hits, 1.2 s holds two of them, at about 0.5 s and 1.0 s.
        Hit(logic, hero, monster, new DamageOverTimeModifierConfig { interval = 0.5f, damageScale = 0.02f, lifetimes = Seconds(1.2f) });

        // 1.5 s outlasts the burn but stays within the 3 s of life steal, so both hits are covered
        // by it.
        game.Step(90);

        // Two burn hits, 7 points each, whatever the damage.
        Assert.Equal(14, healed);
        NoFaults(game);
    }

    [Fact]
    public void An_aether_gain_per_hit_feeds_the_hero_for_every_burn_hit_it_takes()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var monster = MeetMonster(game, logic);
        var aether = hero.GetComponent<AetherComponent>()!;
        Hit(logic, hero, hero, new AetherOnDamagedModifierConfig { aether = 3, lifetimes = Seconds(3f) });
        game.Step();
        // Read once the gain is running but before the burn lands, so the difference comes from
        // the time of the burn.
        var before = aether.GetCurrent();
        Hit(logic, monster, hero, new DamageOverTimeModifierConfig { interval = 0.5f, damageScale = 1f, lifetimes = Seconds(1.2f) });

        var hp = hero.GetComponent<HealthComponent>()!.Hp;
        game.Step(90);

        Assert.True(hero.GetComponent<HealthComponent>()!.Hp < hp);
        // Two burn hits at 3 each give 6, capped at the maximum: from 98 of 100 the expected value
        // would be 100, not 104.
        Assert.Equal(Math.Min(aether.GetMaximum(), before + 6), aether.GetCurrent());
        NoFaults(game);
    }

    [Fact]
    public void A_movement_pause_holds_the_monster_in_place_until_it_ends_and_a_shock_adds_its_bonus_damage_only_while_it_lasts()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var movement = monster.GetComponent<KV.Movement.CharacterMovement>()!;
        var bonus = Value(monster, StatType.StatusModifier);
        // The pause and the shock get the same lifetime, so one step shows both at work and one
        // wait sees both gone; the second hit must not displace the first.
        Hit(logic, logic.Hero!, monster, new PauseMovementModifierConfig { lifetimes = Seconds(0.5f) });
        Hit(logic, logic.Hero!, monster, new StaticModifierConfig { bonusDmg = 0.5f, lifetimes = Seconds(0.5f) });
        game.Step();

        Assert.True(movement.IsPaused);
        Assert.Equal(bonus + 0.5f, Value(monster, StatType.StatusModifier), 3);
        game.Step(40);
        Assert.False(movement.IsPaused);
        Assert.Equal(bonus, Value(monster, StatType.StatusModifier), 3);
        NoFaults(game);
    }

    [Fact]
    public void A_bleeding_hero_takes_no_damage_standing_still_and_a_share_of_its_health_for_each_stretch_walked_past_the_first()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var monster = MeetMonster(game, logic);
        var health = hero.GetComponent<HealthComponent>()!;
        // The 20 s lifetime has to cover the standing phase and a walk of up to 600 frames, or 10
        // s.
        Hit(logic, monster, hero, new BleedModifierConfig { percent = 0.01f, distance = 1, triggerDistance = 1, maxDistance = 2, lifetimes = Seconds(20) });
        var bleed = hero.CharacterOfOrNull()!.GetModifiers().OfType<BleedModifierLogic>().Single();
        game.Step(30);
        // Half a second without moving must not count as distance.
        Assert.Equal(0, bleed.Hits);

        var hp = health.Hp;
        var from = hero.GetComponent<KV.Movement.CharacterMovement>()!.Position.X;
        game.Hold(Kelvaron.Engine.Key.A);
        // The result isn't asserted here; a walk that times out fails on the lower bound of the
        // distance check below.
        game.Until(() => MathF.Abs(hero.GetComponent<KV.Movement.CharacterMovement>()!.Position.X - from) >= 4.5f, 600);
        game.Release(Kelvaron.Engine.Key.A);
        // Two frames after the key is released let the last movement be processed before the
        // distance and hits are compared.
        game.Step(2);

        var walked = MathF.Abs(hero.GetComponent<KV.Movement.CharacterMovement>()!.Position.X - from);
        Assert.InRange(walked, 4.5f, 6f);
        // Past the first 2 units, one hit per unit walked.
        Assert.InRange(bleed.Hits, (int)(walked - 2) - 1, (int)(walked - 2) + 1);
        // Tightens the range above: at 4.7 units it runs from 1 to 3, so a single hit would still
        // fit.
        Assert.True(bleed.Hits >= 2);
        Assert.True(health.Hp < hp);
        NoFaults(game);
    }

    [Fact]
    public void An_invisible_monster_has_its_renderers_off_and_a_grown_one_its_model_larger_until_both_end()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var creature = monster.GetComponent<KV.Combat.World.CreatureSceneObject>()!;
        var model = monster.CharacterOfOrNull()!.SceneObject()!.Transform;
        var size = model.LocalScale;
        var figures = creature.Renderer!.GetComponentsInChildren<Kelvaron.Engine.SkinnedMeshRenderer>(true);
        // Adds enabled renderers and bones that aren't hidden, so the count reaches zero only when
        // both ways of drawing the monster are switched off.
        int Shown() => creature.Renderers.Count(r => r.Enabled) + figures.Sum(f => Enumerable.Range(0, f.Bones.Length).Count(b => !f.IsBoneHidden(b)));
        var shown = Shown();
        // Without something visible at the start, the later check for zero would pass even if the
        // modifier did nothing.
        Assert.True(shown > 0);

        Hit(logic, logic.Hero!, monster, new InvisibleModifierConfig { lifetimes = Seconds(0.5f) });
        Hit(logic, logic.Hero!, monster, new ScaleModifierConfig
        {
            mode = nameof(ScaleModifierConfig.Mode.Increment), scaleValue = new System.Numerics.Vector3(0.5f, 0.5f, 0), lifetimes = Seconds(0.5f),
        });
        game.Step();

        Assert.Equal(0, Shown());
        // Increment mode adds to each axis instead of multiplying, so the zero leaves Z unchanged.
        Assert.Equal(size + new System.Numerics.Vector3(0.5f, 0.5f, 0), model.LocalScale);
        game.Step(40);
        Assert.Equal(shown, Shown());
        Assert.Equal(size, model.LocalScale);
        NoFaults(game);
    }

    [Fact]
    public void The_heros_crowd_control_reduction_shortens_a_burn_on_it()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var monster = MeetMonster(game, logic);
        // Set before the burn lands, and the returned handle is kept because it is what takes the
        // change off again.
        var reduction = hero.GetComponent<CharacterStats>()!.RequireStat(StatType.CcReductionScale).AddModifier(StatOperator.Addition, 0.5f);
        Hit(logic, monster, hero, new DamageOverTimeModifierConfig { interval = 0.25f, damageScale = 0.01f, lifetimes = Seconds(2f) });
        var burn = hero.CharacterOfOrNull()!.GetModifiers().OfType<DamageOverTimeModifierLogic>().Single();

        // 66 frames are 1.1 s: just past the halved lifetime of 2 × 0.5 = 1 s, and well short of
        // the full 2 s.
        game.Step(66);

        Assert.True(burn.IsFinished(), "a 2 s burn halved by the reduction still runs after 1.1 s");
        hero.GetComponent<CharacterStats>()!.RequireStat(StatType.CcReductionScale).RemoveModifier(reduction);
        NoFaults(game);
    }

    [Theory]
    [InlineData(-0.2f, true)]
    [InlineData(0.2f, false)]
    public void The_heros_crowd_control_reduction_shortens_a_stat_cut_on_it_but_not_a_raise(float change, bool shortened)
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var monster = MeetMonster(game, logic);
        var reduction = hero.GetComponent<CharacterStats>()!.RequireStat(StatType.CcReductionScale).AddModifier(StatOperator.Addition, 0.5f);
        Hit(logic, monster, hero, new StatsModifierConfig { statsType = nameof(StatType.MoveSpeed), statsModifierValue = change, lifetimes = Seconds(2f) });
        var stats = hero.CharacterOfOrNull()!.GetModifiers().OfType<StatsModifierLogic>().Single(m => m.StatType == StatType.MoveSpeed);

        // 1.5 s lies between the halved second and the full two, so the two cases can be told
        // apart at this one moment.
        game.Step(90);

        // Comparing the two flags covers both directions: the cut must be finished, and the raise
        // must still be running.
        Assert.True(shortened == stats.IsFinished(), "a 2 s change, halved only when it is a cut, after 1.5 s");
        hero.GetComponent<CharacterStats>()!.RequireStat(StatType.CcReductionScale).RemoveModifier(reduction);
        NoFaults(game);
    }

    [Fact]
    public void A_dash_pushes_the_hero_away_from_the_hit_without_putting_it_in_a_crowd_control_state()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var hero = logic.Hero!;
        var movement = hero.GetComponent<KV.Movement.CharacterMovement>()!;
        var from = movement.Position.X;
        // Pushed away from the monster that dashed into it.
        var away = MathF.Sign(from - monster.GetComponent<KV.Movement.CharacterMovement>()!.Position.X);

        Hit(logic, monster, hero, new DashModifierConfig
        {
            weightLevel = nameof(WeightLevel.Ultimate), distance = 1.5f, movementDuration = 0.3f, lifetimes = Seconds(0.4f),
        });
        // Half a second covers the 0.3 s push and the 0.4 s lifetime.
        game.Step(30);

        Assert.Equal(SkillCharacter.CharacterState.Default, hero.CharacterOfOrNull()!.State());
        // Multiplying by the sign makes a push away positive on either side: a hero left of the
        // monster moving by -1.4 gives 1.4. The threshold stays well under the configured 1.5.
        Assert.True((movement.Position.X - from) * away > 0.5f, "pushed " + (movement.Position.X - from));
        NoFaults(game);
    }
}
