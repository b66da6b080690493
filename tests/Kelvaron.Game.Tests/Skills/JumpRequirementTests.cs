using System.Numerics;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>
/// A jump that must start on the ground, in the air, or below or above a height over the ground starts only where
/// its requirement holds; the fight notes the requirement's path only for a jump it let through.
/// </summary>
public sealed class JumpRequirementTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(JumpAction.Requirement.Ground, 0f, true, "ground jumps")]
    [InlineData(JumpAction.Requirement.Ground, 4f, false, "ground jumps")]
    [InlineData(JumpAction.Requirement.Air, 4f, true, "air jumps")]
    [InlineData(JumpAction.Requirement.Air, 0f, false, "air jumps")]
    [InlineData(JumpAction.Requirement.ElevationLte, 0f, true, "elevation jumps")]
    [InlineData(JumpAction.Requirement.ElevationLte, 4f, false, "elevation jumps")]
    [InlineData(JumpAction.Requirement.ElevationGte, 4f, true, "elevation jumps")]
    [InlineData(JumpAction.Requirement.ElevationGte, 0f, false, "elevation jumps")]
    public void A_jump_starts_only_where_its_requirement_holds_and_only_then_takes_its_path(JumpAction.Requirement requirement, float height, bool jumps,
        string path)
    {
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", new Vector3(0f, 0f, 0f), [], null);
        // A step of the world settles the caster on the floor; one lifted afterwards is in the air.
        stage.Step(1f / 30f);
        caster.Movement!.Move(new Vector3(0f, -0.05f, 0f));
        if (height > 0f)
        {
            caster.Movement.Teleport(new Vector3(0f, height, 0f));
            caster.Movement.Move(new Vector3(0f, 0.01f, 0f));
        }
        Assert.Equal(height == 0f, caster.IsOnGround());
        var frames = new SkillFrameConfig { lifetimeInSeconds = 5f };
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("1_Skill1_1"), null, null);
        var skill = new DefaultKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        skill.OnCast(caster);
        var action = new JumpAction { height = 2f, timeToPeak = 0.3f, timeToGround = 0.3f, requirement = requirement.ToString(), reqValue = 1f };
        var jump = Assert.IsType<Jump>(new SkillLoopableElementFactory(stage.Environment).Produce(caster, skill, new SkillId("1_Skill1_1"),
            new BaseEvent { action = action }, SkillCastingSource.System(), null));
        Assert.Equal(!jumps, jump.Skipped);
        Assert.Equal(jumps, jump.GetOrder() is not null);
        Assert.Equal(jumps, KindsMet.Paths.Contains(path));
    }
}
