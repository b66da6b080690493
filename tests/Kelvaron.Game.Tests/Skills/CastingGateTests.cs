/*
 * Covers what decides whether a skill may be cast: cooldowns, charges, the aether pool, conditions
 * on the character, and the CastingRequirement that joins them. The first tests take one resource
 * at a time, spending it with Consume and moving its clock with Update. Later ones combine
 * resources and conditions, then let SkillComponent build resources from configured costs. Time
 * passes only through explicit updates, so the results do not depend on the real clock.
 */
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class CastingGateTests
{
    /// <summary>
    /// Advances in whole steps. 0.125 is exact in binary, so sums such as 1.875 carry no rounding
    /// error and tests can stop just short of a limit. The small margin prevents an extra step when
    /// t lands a hair below the target; zero seconds makes no update.
    /// </summary>
    private static void Run(SkillResource resource, float seconds, float step = 0.125f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += step) resource.Update(step);
    }

    [Theory]
    [InlineData(2f, 1f, 1.875f, false)]
    [InlineData(2f, 1f, 2.0f, true)]
    [InlineData(2f, 2f, 3.875f, false)] // a scale of 2 runs the timer twice as slowly
    [InlineData(2f, 2f, 4.0f, true)]
    [InlineData(0f, 1f, 0f, true)]
    public void A_cooldown_is_available_again_once_its_time_has_run(float duration, float scale, float after, bool available)
    {
        var cooldown = new CooldownResource(duration, scale);
        Assert.True(cooldown.IsAvailable());
        cooldown.Consume();
        Run(cooldown, after);
        Assert.Equal(available, cooldown.IsAvailable());
        if (!available) Assert.Equal("Not yet cooldown", cooldown.GetUnavailableReason());
    }

    /// <summary>
    /// The multiplier must be set before Consume, which fixes the length at 10 * 0.5 = 5. The
    /// fraction is measured against that shortened length: after 1 s it is 4 / 5 = 0.8, not 4 / 10.
    /// </summary>
    [Fact]
    public void A_multiplier_shortens_the_next_cooldown_and_the_fraction_follows_it()
    {
        var cooldown = new CooldownResource(10f);
        cooldown.SetMultiplier(0.5f);
        cooldown.Consume();
        Assert.Equal(5f, cooldown.Duration);
        Run(cooldown, 1f);
        Assert.Equal(0.8f, cooldown.RemainingFraction, 3);
        Run(cooldown, 4f);
        Assert.True(cooldown.IsAvailable());
    }

    /// <summary>
    /// The first Consume starts the cooldown and opens the window, and is not one of the two chain
    /// uses. The loop stops at 0.2 s, well inside the 1 s window, so it is the limit on uses that
    /// ends it. The last part shows that the next cooldown gives the uses back too.
    /// </summary>
    [Fact]
    public void A_chain_window_allows_its_uses_without_a_new_cooldown_and_opens_again_after_the_next_cooldown()
    {
        var cooldown = new CooldownResource(5f);
        cooldown.SetChainWindow(new TimeWindow(0f, 1f));
        cooldown.SetMaxChainUses(2);
        cooldown.Consume();
        var uses = 0;
        while (cooldown.IsAvailable())
        {
            cooldown.Consume();
            uses++;
            cooldown.Update(0.1f);
        }
        Assert.Equal(2, uses);
        Assert.Equal(5f - 0.2f, cooldown.Remaining, 3); // the chain uses did not restart the cooldown

        // After the cooldown, a new one measures its window from its own start.
        Run(cooldown, 5f);
        Assert.True(cooldown.IsAvailable());
        cooldown.Consume();
        cooldown.Update(0.1f);
        Assert.True(cooldown.IsAvailable());
    }

    /// <summary>
    /// Both charges are spent together but recharge in turn: one is back after 1 s, the second
    /// needs another full second. At 1.875 s there is still one, at 2.125 s there are two.
    /// </summary>
    [Fact]
    public void Plain_charges_never_come_back_and_recharging_ones_return_one_after_the_other()
    {
        var plain = new ChargeResource(1);
        plain.Consume();
        Run(plain, 30f);
        Assert.False(plain.IsAvailable());

        var recharging = new RechargingChargeResource(1f, 2);
        recharging.Consume();
        recharging.Consume();
        Assert.False(recharging.IsAvailable());
        Run(recharging, 1f);
        Assert.Equal(1, recharging.GetCharges());
        Run(recharging, 0.875f);
        Assert.Equal(1, recharging.GetCharges());
        Run(recharging, 0.25f);
        Assert.Equal(2, recharging.GetCharges());
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_recharge_never_exceeds_the_maximum()
    {
        var recharging = new RechargingChargeResource(1f, 2);
        recharging.Consume();
        Run(recharging, 0.5f);
        // Refills to 2 while half a recharge is pending; that recharge must not add a third charge
        // later.
        recharging.Reset();
        Run(recharging, 3f);
        Assert.Equal(2, recharging.GetCharges());

        var plain = new ChargeResource(2);
        plain.SetChainWindow(new TimeWindow(0f, 1f));
        plain.Consume();
        plain.Consume();
        Run(plain, 5f);
        plain.Reset();
        // Two charges and one chain use make three uses, so a third is still open after the two
        // below. That holds only if the window restarts: measured from the first consume, over 5 s
        // earlier, it would be closed.
        plain.SetMaxChainUses(1);
        plain.Consume();
        plain.Consume();
        plain.Update(0.1f);
        Assert.True(plain.IsAvailable()); // the window counts again from the refill
    }

    /// <summary>
    /// The pool starts empty, so Gain sets its content. A spent value of -1 means the listener was
    /// not called: a refused payment throws, takes nothing and reports nothing, whereas a cost of 0
    /// is still reported, as 0.
    /// </summary>
    [Theory]
    [InlineData(30, 30, true, 0, 30)]
    [InlineData(29, 30, false, 29, -1)]
    [InlineData(0, 0, true, 0, 0)]
    public void Aether_is_available_while_the_pool_holds_the_cost(int current, int cost, bool available, int after, int spentEvent)
    {
        var pool = new AetherComponent(100);
        pool.Gain(current);
        var spent = -1;
        pool.AddSpentListener(n => spent = n);
        var aether = new AetherRequirement(pool, cost);
        Assert.Equal(available, aether.IsAvailable());
        if (available)
        {
            aether.ConsumeChecked();
        }
        else
        {
            var error = Assert.Throws<InvalidOperationException>(aether.ConsumeChecked);
            Assert.Equal("Resource is unavailable. Reason: Not enough aether", error.Message);
        }
        Assert.Equal(after, pool.GetCurrent());
        Assert.Equal(spentEvent, spent);
    }

    /// <summary>
    /// The listener hears the 30 that was offered, though only 10 fitted under the cap. Lowering
    /// the maximum to 80 leaves the 100 in place until the next Gain trims it, and even a gain of 0
    /// does so.
    /// </summary>
    [Fact]
    public void The_aether_pool_caps_gains_and_a_lowered_maximum_applies_at_the_next_gain()
    {
        var pool = new AetherComponent(100);
        var gained = 0;
        pool.AddGainedListener(n => gained = n);
        pool.Gain(90);
        pool.Gain(30);
        Assert.Equal((100, 30), (pool.GetCurrent(), gained));
        pool.IncreaseMaximum(-20);
        Assert.Equal(100, pool.GetCurrent());
        pool.Gain(0);
        Assert.Equal(80, pool.GetCurrent());
    }

    [Theory]
    [InlineData(true, true, true, "Unknown")]
    [InlineData(false, true, false, "Not yet cooldown")]
    [InlineData(true, false, false, "Char is not on ground")]
    [InlineData(false, false, false, "Not yet cooldown")] // a resource's reason wins over a condition's
    public void A_requirement_casts_when_every_resource_and_condition_allows_it(bool ready, bool onGround, bool castable, string reason)
    {
        var cooldown = new CooldownResource(5f);
        if (!ready) cooldown.Consume();
        var character = new Grounded(onGround);
        var requirement = new CastingRequirement([cooldown], [new OnGroundCondition(character)]);
        Assert.Equal(castable, requirement.CanCast());
        Assert.Equal(reason, requirement.GetFailureReason());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_air_and_ground_conditions_read_the_character(bool onGround, bool groundSatisfied)
    {
        var character = new Grounded(onGround);
        Assert.Equal(groundSatisfied, new OnGroundCondition(character).IsSatisfied());
        Assert.Equal(!groundSatisfied, new InAirCondition(character).IsSatisfied());
        Assert.Equal("Char is not in the air", new InAirCondition(character).Reason());
        // A missing character fails when the condition is built, not when it is first checked.
        Assert.Equal("Character is null", Assert.Throws<NullReferenceException>(() => new InAirCondition(null)).Message);
    }

    /// <summary>
    /// The aether stays at 50 because only the cooldown kind is consumed. A count or progress with
    /// no matching resource reads as -1, which sets it apart from a real 0. Straight after Consume
    /// the cooldown shows its full fraction of 1.
    /// </summary>
    [Fact]
    public void Consuming_kinds_spends_only_those_and_the_read_outs_follow_the_resources()
    {
        var pool = new AetherComponent(100);
        pool.Gain(50);
        var cooldown = new CooldownResource(4f);
        var requirement = new CastingRequirement([new AetherRequirement(pool, 20), cooldown], []);
        requirement.ConsumeKinds([SkillResourceType.Cooldown]);
        Assert.Equal(50, requirement.GetAetherAmount());
        Assert.Equal(20, requirement.GetAetherCost());
        Assert.False(cooldown.IsAvailable());
        Assert.Equal(-1, requirement.GetChargeCount());
        Assert.Equal(-1f, requirement.GetRechargeProgress());
        requirement.GetCooldownDisplay(out var cooling, out var fraction, out var total);
        Assert.Equal((true, 1f, 4f), (cooling, fraction, total));

        new CastingRequirement([new CooldownResource(3f), new ChargeResource(2)], []).GetCooldownDisplay(out cooling, out fraction, out total);
        Assert.Equal((false, 0f, 0f), (cooling, fraction, total)); // a charge resource ends the walk with nothing shown
    }

    /// <summary>
    /// One stat is left out per case, so the message must name exactly that one. RawAtk is kept to
    /// show that the other stats do not make up for it.
    /// </summary>
    [Theory]
    [InlineData(KV.Combat.Stats.StatType.CDReductionScale)]
    [InlineData(KV.Combat.Stats.StatType.AtkSpeed)]
    public void A_character_whose_stats_lack_the_cooldown_reduction_or_the_attack_speed_gets_no_skill_component(KV.Combat.Stats.StatType missing)
    {
        var full = new KV.Combat.Stats.CharacterStats(new KV.Events.StatSheet(), new CharacterConstantStat { groupId = 1, subId = 1, name = "Tester" });
        var kept = new KV.Combat.Stats.StatCollection();
        foreach (var type in new[] { KV.Combat.Stats.StatType.CDReductionScale, KV.Combat.Stats.StatType.AtkSpeed, KV.Combat.Stats.StatType.RawAtk })
            if (type != missing) kept.Add(full.RequireStat(type));
        var stats = new KV.Combat.Stats.CharacterStats(kept, full.CharacterConfig);

        var e = Assert.Throws<InvalidOperationException>(() => new SkillComponent(null, new CharacterId(1, 1), stats));
        Assert.Equal("SkillComponent: cannot find stats of type " + missing, e.Message);
    }

    /// <summary>
    /// A negative cost means the skill lacks that resource. Charges without a reload time become a
    /// ChargeResource, with one a RechargingChargeResource. The reduction applies once the skill
    /// has been chosen: 10 * (1 - 0.2) = 8, but 10 when it was chosen zero times.
    /// </summary>
    [Theory]
    [InlineData(10f, -1, -1f, 1, 0.2f, "Cooldown:8")]
    [InlineData(10f, -1, -1f, 0, 0.2f, "Cooldown:10")]
    [InlineData(-1f, 3, -1f, 0, 0f, "Charge:3")]
    [InlineData(-1f, 2, 1.5f, 0, 0f, "Recharging:2")]
    public void The_skill_component_builds_each_skills_resources_from_its_costs(float cooldown, int charges, float reload, int chosenTimes, float reduction,
        string expected)
    {
        var stats = new KV.Combat.Stats.CharacterStats(new KV.Events.StatSheet(), new CharacterConstantStat { groupId = 1, subId = 1, name = "Tester" });
        stats.RequireStat(KV.Combat.Stats.StatType.CDReductionScale).SetFloatBase(reduction);
        var component = new SkillComponent(null, new CharacterId(1, 1), stats);
        var id = new SkillId("1_Skill1_1");
        var config = new HeroAndMonsterConfig(new HeroConfig(), new MonsterConfig());
        config.Heroes.resources[id.Text] = new SkillResourceEntry
        {
            cooldown = cooldown, chargeCount = charges, chargeReloadTime = reload, aetherRequired = -1,
        };
        var resources = component.Requirements(id, config, Enumerable.Repeat(id, chosenTimes).ToList());
        // Joins all resources into one text, so an extra or unexpected one fails the comparison
        // too. The invariant culture keeps the decimal sign the same on every machine.
        var described = string.Join(",", resources.Select(r => r switch
        {
            CooldownResource c => "Cooldown:" + c.Duration.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ChargeResource c => "Charge:" + c.GetCharges(),
            RechargingChargeResource c => "Recharging:" + c.GetCharges(),
            _ => r.GetType().Name,
        }));
        Assert.Equal(expected, described);
    }

    /// <summary>
    /// Answers the ground check with a fixed value, so no physics or scene is needed.
    /// </summary>
    private sealed class Grounded(bool onGround) : DefaultSkillCharacter(null, new NoSkills(), null, null, "A", new CharacterId(1, 1))
    {
        public override bool IsOnGround() => onGround;
    }

    /// <summary>
    /// Throws if a skill is requested, so a gate test that strays into creating one fails at once.
    /// </summary>
    private sealed class NoSkills : ISkillFactory
    {
        public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source) => throw new InvalidOperationException("no skills");
    }
}
