/*
 * Drives RotationActionLogic frame by frame against a fighter spawned on a gallery stage without
 * visuals, then reads the result from the fighter's movement. Fighter puts a body on the stage,
 * Turn wraps an action in an event with a timeline trigger, and Run updates the logic until it
 * finishes. The tests compare the body's rotation and its moving direction, which are separate
 * results: a turn may stop short while the direction still ends on the asked side. xUnit builds a
 * new instance for each test case, so host and stage are not shared between cases.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The rotation action turns a real fighter's body by its angle, or toward a direction by at most its largest angle.</summary>
public sealed class RotationActionLogicTests : IDisposable
{
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    private DefaultSkillCharacter Fighter(string group, float x) =>
        stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F" + x }, group, new Vector3(x, 0, 0), [], null);

    /// <summary>
    /// The trigger carries the time scale, so the same action can run at different speeds without a
    /// change to its duration.
    /// </summary>
    private static BaseEvent Turn(RotationAction action, float timeScale = 1f)
    {
        var trigger = new TimelineTrigger();
        trigger.SetTimeScale(timeScale);
        return new BaseEvent { trigger = trigger, action = action };
    }

    /// <summary>
    /// A positive turn about the Y axis takes +X toward -Z, so Z is negated to make that angle
    /// positive. Facing +X reads 0 and facing -Z reads 90.
    /// </summary>
    private static float YawDegrees(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-forward.Z, forward.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// Returns how many updates the logic still needed. The cap of 600 ends the loop for a logic
    /// that never finishes, so a test fails on its assertion instead of hanging.
    /// </summary>
    private static int Run(ILoopableElement logic)
    {
        var frames = 0;
        while (!logic.IsFinished() && frames < 600)
        {
            logic.Update(1f / 30f);
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)] // a faster timeline halves the time
    public void A_delta_turn_rotates_the_body_by_its_angle_over_its_frames(float timeScale, int frames)
    {
        var fighter = Fighter("A", 0f);
        var start = YawDegrees(fighter.Movement!.Rotation);
        var logic = new RotationActionLogic(Turn(new RotationAction { duration = 30, mode = new RotationAction.DeltaRotationMode { angle = 90 } }, timeScale),
            fighter, stage.Environment);

        // The first step is taken by hand to see the turn per frame: 90 / 30 = 3 degrees at normal
        // speed, 90 / 15 = 6 at double speed. Run then counts the remaining 29 or 14 updates.
        logic.Update(1f / 30f);
        Assert.Equal(90f / frames, MathF.Abs(YawDegrees(fighter.Movement.Rotation) - start), 2);
        Assert.Equal(frames - 1, Run(logic));
        Assert.Equal(90f, MathF.Abs(YawDegrees(fighter.Movement.Rotation) - start), 2);
    }

    [Fact]
    public void A_turn_toward_a_direction_stops_at_its_largest_angle_and_a_turn_toward_an_absent_enemy_keeps_the_body_still()
    {
        var fighter = Fighter("A", 0f);
        var start = fighter.Movement!.Rotation;
        Run(new RotationActionLogic(Turn(new RotationAction
        {
            duration = 10, direction = nameof(FacingDirectionAction.FacingDirection.Left),
            mode = new RotationAction.DestinationRotationMode { facingDirection = nameof(FacingDirectionAction.FacingDirection.Left), maxAngle = 90 },
        }), fighter, stage.Environment));
        // The angle between the old and new forward vectors. Rounding can push the dot product
        // just past 1, where Acos gives NaN, hence the clamp. The angle has no sign, so the side
        // is checked through the moving direction.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitX, start), Vector3.Transform(Vector3.UnitX, fighter.Movement.Rotation)), -1f, 1f));
        Assert.Equal(90f, turned * 180f / MathF.PI, 1);
        Assert.Equal(-1f, fighter.Movement.MovingDirection.X, 3);

        // The stage holds no second fighter here, so the enemy direction has nothing to resolve to
        // and the rotation must stay exactly equal.
        var alone = fighter.Movement.Rotation;
        Run(new RotationActionLogic(Turn(new RotationAction
        {
            duration = 10, direction = nameof(FacingDirectionAction.FacingDirection.Enemy),
            mode = new RotationAction.DestinationRotationMode { facingDirection = nameof(FacingDirectionAction.FacingDirection.Enemy) },
        }), fighter, stage.Environment));
        Assert.Equal(alone, fighter.Movement.Rotation);
    }

    [Fact]
    public void The_end_direction_toward_an_enemy_is_the_side_it_stands_on()
    {
        var fighter = Fighter("A", 0f);
        // Standing at -3 with the turning fighter at 0, the enemy is on the left, which gives the
        // expected direction of -1.
        Fighter("B", -3f);
        Run(new RotationActionLogic(Turn(new RotationAction
        {
            duration = 6, direction = nameof(FacingDirectionAction.FacingDirection.Enemy),
            mode = new RotationAction.DestinationRotationMode { facingDirection = nameof(FacingDirectionAction.FacingDirection.Enemy) },
        }), fighter, stage.Environment));

        Assert.Equal(-1f, fighter.Movement!.MovingDirection.X, 3);
    }
}
