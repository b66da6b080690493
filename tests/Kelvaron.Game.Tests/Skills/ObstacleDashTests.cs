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
/// Dashes toward the stage's right wall: one that collides stops against it, or against an enemy's body on its way,
/// and raises its event; one that ignores obstacles goes through. Allies never stop a dash.
/// </summary>
public sealed class ObstacleDashTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    private (Dash Dash, DefaultSkillCharacter Caster, DefaultKvSkill Skill) DashAt(DashAction action, Direction facing = Direction.Right)
    {
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", new Vector3(SkillGalleryStage.Right - 3f, 0f, 0f), [], null);
        caster.SetFacingDirectionToRight();
        if (facing != Direction.Right) caster.Movement!.SetFacingValue(facing);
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

    // A frame of the fight: the engine's physics steps (where a colliding dash steps), then the dash's and the
    // skill's updates and the world's.
    private void Frame(Dash dash, DefaultKvSkill skill)
    {
        host.Step(1f / 30f);
        dash.Update(1f / 30f);
        skill.Update(1f / 30f);
        stage.Step(1f / 30f);
    }

    private void Run(Dash dash, DefaultKvSkill skill)
    {
        for (var i = 0; i < 40 && !dash.IsFinished(); i++) Frame(dash, skill);
    }

    [Fact]
    public void A_colliding_dash_stops_against_the_wall_and_raises_its_event()
    {
        // The probe leads the body (radius 0.5) by 0.3: the body stops at the wall, its probe reaches into it.
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = 6f, collision = true, eventId = 7, uniform = true, offset = new Vector2(0.8f, 0f) });
        Run(dash, skill);
        Assert.True(dash.HitObstacle, $"the dash never met the wall; it stopped at {caster.Position().X}");
        Assert.True(caster.Position().X <= SkillGalleryStage.Right, $"the dash went into the wall: {caster.Position().X}");
        Assert.True(caster.Position().X > SkillGalleryStage.Right - 1.5f, $"the dash stopped short of the wall: {caster.Position().X}");
        Assert.Equal(2, skill.GetPhaseNumber());
    }

    [Theory]
    [InlineData("B", true)]
    [InlineData("A", false)]
    public void A_colliding_dash_stops_at_an_enemys_body_on_its_way_and_passes_an_ally(string group, bool blocks)
    {
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = 6f, collision = true, eventId = 7, uniform = true, offset = new Vector2(0.8f, 0f) });
        var start = caster.Position().X;
        var other = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Other" }, group, new Vector3(start + 1.6f, 0f, 0f), [], null);
        stage.Step(1f / 30f);
        Run(dash, skill);
        Assert.True(dash.HitObstacle);
        Assert.Equal(2, skill.GetPhaseNumber());
        if (blocks)
        {
            // Stopped against the body: short of its middle, and it was that body that stopped it.
            Assert.NotNull(dash.BlockedBy);
            Assert.InRange(caster.Position().X, start + 0.1f, other.Position().X - 0.2f);
        }
        else
        {
            Assert.Null(dash.BlockedBy);
            Assert.True(caster.Position().X > SkillGalleryStage.Right - 1.5f, $"the ally stopped the dash at {caster.Position().X}");
        }
    }

    [Fact]
    public void A_colliding_dash_that_starts_inside_an_enemy_stays_where_it_is_and_raises_its_event_at_its_first_step()
    {
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = 6f, collision = true, eventId = 7, uniform = true });
        var start = caster.Position().X;
        stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Enemy" }, "B", new Vector3(start + 0.3f, 0f, 0f), [], null);
        stage.Step(1f / 30f);
        host.Step(1f / 30f);
        Assert.True(dash.IsFinished());
        Assert.NotNull(dash.BlockedBy);
        Assert.Equal(start, caster.Position().X, 3);
        skill.Update(1f / 30f);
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

    // The dash runs its way turned round only for a caster that faces left; the probe's offset is mirrored for any
    // facing but right, so a caster with no side (facing up here) dashes right with its probe ahead on the left.
    [Theory]
    [InlineData(Direction.Right, 1f, 1f)]
    [InlineData(Direction.Left, -1f, -1f)]
    [InlineData(Direction.Up, 1f, -1f)]
    public void The_dash_turns_round_for_a_left_facing_and_its_probe_for_any_facing_but_right(Direction facing, float way, float probeSide)
    {
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = 2f, collision = true, offset = new Vector2(0.4f, 0f), eventId = 7, uniform = true }, facing);
        var start = caster.Position().X;
        Assert.Equal(way, caster.Movement!.MovingDirection.X, 4);
        Assert.Equal(probeSide * 0.4f, dash.ProbeOffset.X, 4);
        Run(dash, skill);
        Assert.Equal(way, MathF.Sign(caster.Position().X - start));
    }
    [Fact]
    public void A_plain_dash_is_over_once_its_time_is_up_though_its_movement_has_not_run()
    {
        var (dash, caster, _) = DashAt(new DashAction { endFrame = 12, distance = 2f });
        Assert.NotNull(dash.GetOrder());
        dash.Update(0.2f);
        Assert.False(dash.IsFinished());
        dash.Update(0.2f);
        Assert.False(dash.GetOrder()!.IsCompleted);
        Assert.True(dash.IsFinished());
    }

    // Interrupting a dash stops its own movement only: one whose movement is over leaves the caster's next dash going.
    [Fact]
    public void Interrupting_a_dash_whose_movement_is_over_leaves_the_next_dash_running()
    {
        var (first, caster, skill) = DashAt(new DashAction { endFrame = 6, distance = 1f });
        caster.Movement!.Teleport(new Vector3(0f, 0f, 0f));
        Assert.True(Enumerable.Range(0, 30).Any(_ =>
        {
            stage.Step(1f / 30f);
            return first.GetOrder()!.IsCompleted;
        }), "the first dash's movement never ended");
        var next = Assert.IsType<Dash>(new SkillLoopableElementFactory(stage.Environment).Produce(caster, skill, new SkillId("1_Skill1_1"),
            new BaseEvent { action = new DashAction { endFrame = 12, distance = 2f } }, SkillCastingSource.System(), null));
        first.Interrupt();
        Assert.False(next.GetOrder()!.IsCompleted);
        next.Interrupt();
        Assert.True(next.GetOrder()!.IsCompleted);
    }

    // A colliding dash stands among the caster's movements as a dash that moves nothing by itself, and goes its way
    // at the engine's physics steps without its skill's updates.
    [Fact]
    public void A_colliding_dash_moves_its_caster_at_the_physics_steps_through_a_manual_dash_order()
    {
        var (dash, caster, _) = DashAt(new DashAction { endFrame = 12, distance = 2f, collision = true, eventId = 7, uniform = true });
        var start = caster.Position().X;
        Assert.Contains(caster.Movement!.Motions, m => m is KV.Movement.ManualDashOrder);
        dash.Update(0.4f);
        Assert.Equal(start, caster.Position().X, 4);
        for (var i = 0; i < 30 && !dash.IsFinished(); i++) host.Step(1f / 30f);
        Assert.True(dash.IsFinished());
        Assert.Equal(start + 2f, caster.Position().X, 2);
        Assert.False(dash.HitObstacle);
    }

    // A negative distance turns the dash round: facing right it goes left, facing left it goes right, by the whole
    // distance, whether it ignores obstacles or collides.
    [Theory]
    [InlineData(Direction.Right, false, -3f)]
    [InlineData(Direction.Left, false, 3f)]
    [InlineData(Direction.Right, true, -3f)]
    [InlineData(Direction.Left, true, 3f)]
    public void A_dash_of_negative_distance_goes_backwards(Direction facing, bool collision, float travel)
    {
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = -3f, ignoreObstacles = !collision, collision = collision, uniform = true }, facing);
        // Room on both sides: the caster stands in the middle of the stage.
        caster.Movement!.Teleport(new Vector3(0f, 0f, 0f));
        Run(dash, skill);
        Assert.Equal(travel, caster.Position().X, 2);
    }

    [Fact]
    public void A_paused_dash_holds_its_place_and_its_time_and_then_goes_the_rest_of_its_way()
    {
        var (dash, caster, skill) = DashAt(new DashAction { endFrame = 12, distance = 2f, ignoreObstacles = true, uniform = true });
        caster.Movement!.Teleport(new Vector3(0f, 0f, 0f));
        Frame(dash, skill);
        var held = caster.Position().X;
        var elapsed = dash.Elapsed;
        Assert.InRange(held, 0.01f, 1.99f);
        dash.Pause();
        for (var i = 0; i < 20; i++) Frame(dash, skill);
        Assert.Equal(held, caster.Position().X, 4);
        Assert.Equal(elapsed, dash.Elapsed);
        Assert.False(dash.IsFinished());
        dash.Resume();
        Run(dash, skill);
        Assert.Equal(2f, caster.Position().X, 2);
    }
}
