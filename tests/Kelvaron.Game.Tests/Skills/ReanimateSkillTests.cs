/*
 * Checks how a reanimated creature rises from below the play plane over time. It builds the skill
 * by hand with its dependencies instead of going through a cast on the character, then drives it
 * with fixed steps of a thirtieth of a second. The height is read from the caster, which the skill
 * moves.
 */
using System.Numerics;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The reanimation's rise out of the ground, on a gallery stage.</summary>
public sealed class ReanimateSkillTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_sealed_creature_rises_evenly_to_the_play_plane_and_stands_exactly_on_it_afterwards()
    {
        var frames = new SkillFrameConfig { lifetimeInSeconds = 3f, extrasObject = new ReanimateInfo { translationDuration = 30 } };
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 101, subId = 1, name = "Sealed" }, "B", new Vector3(0f, 0f, -3f), [], null,
            modelPath: CharacterModels.ModelPath(101, 1));
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("101_Skill1_1"), null, null);
        var skill = new ReanimateSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        var from = caster.Position().Z;
        skill.OnCast(caster);
        // Fifteen of the 30 translation frames are half the rise, so a start at Z -3 should now be
        // near -1.5.
        for (var i = 0; i < 15; i++) skill.Update(1f / 30f);
        Assert.Equal(from / 2f, caster.Position().Z, 1);
        // Twenty more steps make 35, five past the end, which shows that the creature stops at
        // exactly 0 and does not overshoot.
        for (var i = 0; i < 20; i++) skill.Update(1f / 30f);
        Assert.Equal(0f, caster.Position().Z);
        Assert.True(skill.Reanimated && skill.SealBroken);
    }
}
