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

/// <summary>Dashes toward the stage's right wall: one that collides stops against it and raises its event, one that ignores obstacles goes through.</summary>
public sealed class ObstacleDashTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    private (Dash Dash, DefaultSkillCharacter Caster, DefaultKvSkill Skill) DashAt(DashAction action)
    {
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", new Vector3(SkillGalleryStage.Right - 3f, 0f, 0f), [], null);
        caster.SetFacingDirectionToRight();
        var frames = new SkillFrameConfig { lifetimeInSeconds = 5f };
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("1_Skill1_1"), null, null);
        var skill = new DefaultKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        // The obstacle's event moves the skill on to its next phase.
        skill.AddEventFrame(0, new BaseEvent { trigger = new EventBasedTrigger { id = 7 }, action = new SwitchPhaseAction() });
        skill.AddEventFrame(1, new BaseEvent { trigger = new TimelineTrigger { frame = 999 }, action = new TimerAction() });
        skill.OnCast(caster);
        var dash = Assert.IsType<Dash>(new SkillLoopableElementFactory(stage.Environment).Produce(caster, skill, new SkillId("1_Skill1_1"),
            new BaseEvent { action = action }, SkillCastingSource.System(), null));
        return (dash, caster, skill);
    }

    private void Run(Dash dash, DefaultKvSkill skill)
    {
        for (var i = 0; i < 40 && !dash.IsFinished(); i++)
        {
            dash.Update(1f / 30f);
            skill.Update(1f / 30f);
            stage.Step(1f / 30f);
        }
    }

    [Fact]
    public void A_colliding_dash_stops_against_the_wall_and_raises_its_event()
    {
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = 6f, collision = true, eventId = 7, uniform = true });
        Run(dash, skill);
        Assert.True(dash.HitObstacle, $"the dash never met the wall; it stopped at {caster.Position().X}");
        Assert.True(caster.Position().X <= SkillGalleryStage.Right, $"the dash went into the wall: {caster.Position().X}");
        Assert.True(caster.Position().X > SkillGalleryStage.Right - 1.5f, $"the dash stopped short of the wall: {caster.Position().X}");
        Assert.Equal(2, skill.GetPhaseNumber());
    }

    [Fact]
    public void A_dash_that_ignores_obstacles_goes_its_whole_way_through_the_wall()
    {
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = 6f, ignoreObstacles = true });
        Run(dash, skill);
        Assert.False(dash.HitObstacle);
        Assert.Equal(SkillGalleryStage.Right + 3f, caster.Position().X, 2);
        Assert.Equal(1, skill.GetPhaseNumber());
    }
}
