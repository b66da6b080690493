/*
 * Checks which effect events a skill lets through, by setting the caster's VfxProfile stat and
 * asking IsEventTriggerable directly, with no effect played.
 */
using System.Numerics;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Stats;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A skill lets an effect event through only for the caster's effect profile, or for every caster at -1.</summary>
public sealed class VfxProfileGateTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows cover a mismatch, a match, and -1 on the event against two different caster
    /// profiles. The wildcard belongs to the event: -1 passes for caster profile 0 as well as 1.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(-1, 1, true)]
    [InlineData(-1, 0, true)]
    public void An_effect_plays_for_its_own_profile_or_for_every_caster(int eventProfile, int casterProfile, bool plays)
    {
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", Vector3.Zero, [], null);
        caster.Entity!.GetComponent<CharacterStats>()!.RequireStat(StatType.VfxProfile).SetIntBase(casterProfile);
        var skill = ProjectileCollisionTests.SkillOf(stage, caster);

        // The trigger is left at its defaults, so the profile is the only thing that differs
        // between rows.
        var effect = new BaseEvent { trigger = new TimelineTrigger(), action = new VfxAction { profile = eventProfile } };

        Assert.Equal(plays, skill.IsEventTriggerable(effect));
    }
}
