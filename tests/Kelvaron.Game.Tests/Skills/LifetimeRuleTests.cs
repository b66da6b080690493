/*
 * Checks two kinds of modifier lifetime by driving them directly, without a modifier around them.
 * The timed one is fed time through Update and is asked IsEnded between steps. The hit-counting
 * one is handed damage reports whose attacker, victim and skill vary, and ends only when a report
 * counts.
 */
using KV.Combat.Skills;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>When a modifier's lifetimes end: a timed one with its delay and a shortening, one counting its bearer's hits.</summary>
public sealed class LifetimeRuleTests
{
    [Fact]
    public void A_delayed_duration_runs_its_delay_too_and_a_shortened_one_ends_on_its_next_look()
    {
        var delayed = new DurationLifetime(2f);
        delayed.SetDelay(0.5f);
        // The limit is 2 + 0.5 = 2.5 s. Nine steps of 0.25 s reach 2.25 s, and the tenth reaches
        // 2.5 s exactly, since these values carry no rounding error.
        for (var i = 0; i < 9; i++) delayed.Update(0.25f);
        Assert.False(delayed.IsEnded());
        delayed.Update(0.25f);
        Assert.True(delayed.IsEnded());

        var shortened = new DurationLifetime(2f);
        shortened.Update(1f);
        // Halving 2 s leaves 1 s, which has already passed, yet the lifetime reports its end only
        // after Reevaluate or another look.
        shortened.Scale(0.5f);
        Assert.False(shortened.IsEnded());
        shortened.Reevaluate(); // no time passes
        Assert.True(shortened.IsEnded());
    }

    public enum Hit { ByBearer, OnBearer, WithoutSkill, OtherCategory }

    [Theory]
    [InlineData(Hit.ByBearer, true)]
    [InlineData(Hit.OnBearer, false)]
    [InlineData(Hit.WithoutSkill, false)]
    [InlineData(Hit.OtherCategory, false)]
    public void A_hit_lifetime_counts_only_the_bearers_hits_with_skills_of_its_categories(Hit hit, bool counted)
    {
        var combo = new SkillId("1_NormalAttack1_1");
        var active = new SkillId("1_Skill1_1");
        // Both skills last 10 s and are under way together, so FindOngoingSkill can supply either
        // one to the hit below.
        var (bearer, factory) = Frames.CastLongSkill(combo, 10f);
        factory.Add(active, new SkillFrameConfig { lifetimeInSeconds = 10f, channelingExitFrame = int.MaxValue });
        bearer.SetCastingRequirement(active, CastingRequirement.None());
        bearer.Cast(active, SkillCastingSource.AI());
        var other = new Kelvaron.Game.Tests.Combat.Damage.FighterCharacter();
        // With a count of one, a single accepted hit ends the lifetime, so IsEnded tells directly
        // whether the hit counted.
        var lifetime = new SuccessfulHitLifetime(1, [SkillCategory.NormalAttack], bearer);

        switch (hit)
        {
            case Hit.ByBearer: lifetime.OnDamageDealt(bearer, other, bearer.FindOngoingSkill(combo), null, 5); break;
            // The skill is the same as in the accepted case and only the roles are swapped, so the
            // attacker alone decides the result.
            case Hit.OnBearer: lifetime.OnDamageDealt(other, bearer, bearer.FindOngoingSkill(combo), null, 5); break;
            case Hit.WithoutSkill: lifetime.OnDamageDealt(bearer, other, null, null, 5); break;
            case Hit.OtherCategory: lifetime.OnDamageDealt(bearer, other, bearer.FindOngoingSkill(active), null, 5); break;
        }

        Assert.Equal(counted, lifetime.IsEnded());
    }
}
