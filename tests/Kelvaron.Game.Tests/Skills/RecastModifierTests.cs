/*
 * Exercises the recast window through two skills that each have a 10 second cooldown. A test
 * consumes a cooldown directly, as a cast would, lets the fighter run in fixed frames and asks
 * whether the cooldown reports itself available. The cooldown is far longer than the times run
 * here, so availability can only come from the modifier. The constructor sets both requirements
 * before a modifier is added.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A recast modifier opens a window in which a skill on cooldown can be cast again, as many times as it allows.</summary>
public sealed class RecastModifierTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private static readonly SkillId SkillA = new("1_Skill1_1");
    private static readonly SkillId SkillB = new("1_Skill2_1");
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage;
    private readonly DefaultSkillCharacter fighter;

    public RecastModifierTests()
    {
        stage = new SkillGalleryStage(null, visuals: false);
        fighter = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F", moveSpeed = 3f }, "A", Vector3.Zero, [], null);
        fighter.SetCastingRequirement(SkillA, new CastingRequirement([new CooldownResource(10f)], []));
        fighter.SetCastingRequirement(SkillB, new CastingRequirement([new CooldownResource(10f)], []));
    }

    public void Dispose() => host.Dispose();

    private CooldownResource Cooldown(SkillId id) => (CooldownResource)fighter.GetCastingRequirement(id)!.Resources[0];

    /// <summary>
    /// Adds the modifier and returns the logic even if the fighter does not keep it, so callers
    /// look in GetModifiers to learn whether it joined. The window spans frames 0 to 60, which is 2
    /// seconds, inside a lifetime of 5 seconds.
    /// </summary>
    private RecastModifierLogic Recast(SkillId id, int max = 2, float cooldown = 2f)
    {
        var config = new RecastModifierConfig { from = 0, to = 60, max = max, cooldown = cooldown, lifetimes = [new DurationInSecondsLifetimeConfig { duration = 5f }] };
        var logic = new RecastModifierLogic((ConfigModifierInfo<BaseModifierConfig>)ModifierInfoFactory.Create(config, null), null, fighter.Entity, fighter, null, id);
        fighter.AddModifier(logic);
        return logic;
    }

    private void Run(float seconds)
    {
        // Steps until the summed time reaches the span, so Run(Frame) makes exactly one update.
        for (var t = 0f; t < seconds; t += Frame) fighter.Update(Frame);
    }

    [Fact]
    public void Within_the_window_the_skill_is_cast_again_until_its_recasts_are_used_up_then_the_window_closes()
    {
        var cooldown = Cooldown(SkillA);
        var recast = Recast(SkillA, max: 1);
        cooldown.Consume();
        Run(0.5f);
        Assert.True(cooldown.IsAvailable());
        Assert.Equal(SkillA.Text, recast.Describe());

        cooldown.Consume(); // the single recast
        Run(Frame);
        Assert.True(recast.IsFinished());
        Assert.DoesNotContain(recast, fighter.GetModifiers());
        Assert.False(cooldown.IsAvailable());
    }

    [Fact]
    public void The_window_is_only_the_configured_span_and_goes_with_the_modifier()
    {
        var cooldown = Cooldown(SkillA);
        var recast = Recast(SkillA);
        cooldown.Consume();
        // The window has closed, but the 5 second lifetime has not, so the modifier is still
        // listed at the end of the test.
        Run(2.1f); // past the 60 frames of the window
        Assert.False(cooldown.IsAvailable());

        var again = Cooldown(SkillB);
        var other = Recast(SkillB);
        again.Consume();
        // No time has passed for this window, so its loss can only come from the removal.
        fighter.RemoveModifier(other);
        Assert.False(again.IsAvailable());
        Assert.Contains(recast, fighter.GetModifiers());
    }

    [Fact]
    public void A_recast_of_another_skill_joins_and_one_of_the_same_skill_joins_only_after_the_running_ones_cooldown()
    {
        var first = Recast(SkillA);
        var other = Recast(SkillB);
        // No update separates this from the first one, whose 2 second cooldown is still running,
        // so it is turned away.
        var early = Recast(SkillA);
        Assert.Contains(first, fighter.GetModifiers());
        Assert.Contains(other, fighter.GetModifiers());
        Assert.DoesNotContain(early, fighter.GetModifiers());

        Run(2.1f); // the first one's own cooldown of 2 s is over
        var late = Recast(SkillA);
        Assert.Contains(late, fighter.GetModifiers());
    }
}
