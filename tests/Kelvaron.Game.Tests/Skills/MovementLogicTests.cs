/*
 * Exercises three movement logics of a skill (jump, repeated turning, distance tracking) against a
 * character that lives in a MovementFixture. Jumper supplies the character, its movement and a
 * RecordingSkill whose Fired list shows which events were raised. Each test constructs the logic
 * itself and passes time to its Update by hand, while the fixture's steps or direct Move calls
 * shift the character, so the two clocks advance separately. Where an event is expected, it is
 * first added to the skill under the id the logic will raise, and the skill is cast before the
 * logic runs.
 */
using Kelvaron.Game.Tests.Movement;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>
/// A skill's movement logics on a character of the movement stage: where a jump may start and what it does when it
/// comes down; turning at intervals; events fired by the distance travelled.
/// </summary>
public sealed class MovementLogicTests
{
    /// <summary>
    /// A y of zero or less puts the character on the ground at the origin; only a positive y is
    /// used as a height.
    /// </summary>
    private static (DefaultSkillCharacter Character, KV.Movement.CharacterMovement Movement, RecordingSkill Skill) Jumper(MovementFixture f, float y)
    {
        // Up in the air a character of a flying kind stays there.
        var movement = y > 0 ? f.Spawn(0, y, MovementFixture.Kind(flying: true)) : f.Spawn(0, 0);
        var character = new DefaultSkillCharacter(null, new FrameConfigSkillFactory(), movement, movement.SceneObject, "A", new CharacterId(1, 1));
        var config = new FrameSkillConfig(new SkillId("1_Skill1_1"), new SkillFrameConfig { lifetimeInSeconds = 5f }, () => 1f);
        return (character, movement, new RecordingSkill(character, new SkillLoopableElementFactory(), config));
    }

    private static BaseEvent JumpEvent(JumpAction action) => new() { trigger = new TimelineTrigger { frame = 0 }, action = action };

    /// <summary>
    /// The jump judges the requirement in its constructor, so the outcome can be read without one
    /// Update. For example, "Ground" with a character spawned at height 4 gives a skipped jump that
    /// is finished and has no movement order, while "Any" is accepted in both positions.
    /// </summary>
    [Theory]
    [InlineData("Ground", true, true)]
    [InlineData("Ground", false, false)]
    [InlineData("Air", false, true)]
    [InlineData("Air", true, false)]
    [InlineData("Any", true, false)]
    [InlineData("Any", false, false)]
    public void A_requirement_the_character_does_not_meet_skips_the_jump_which_then_is_finished_at_once(string requirement, bool airborne, bool skipped)
    {
        using var f = new MovementFixture();
        var (character, movement, skill) = Jumper(f, airborne ? 4f : 0f);
        // Confirms the set-up before the jump reads it: a character that had not really left the
        // ground would make the "Air" and "Ground" rows test the wrong case.
        Assert.Equal(!airborne, movement.IsGrounded);

        var jump = new Jump(JumpEvent(new JumpAction { height = 2, timeToPeak = 0.3f, timeToGround = 0.3f, requirement = requirement }), character, skill, null, false);

        Assert.Equal(skipped, jump.Skipped);
        Assert.Equal(skipped, jump.IsFinished());
        Assert.Equal(skipped, jump.GetOrder() is null);
    }

    [Fact]
    public void The_landing_events_play_once_when_the_jump_comes_down_and_not_at_all_when_it_was_cut_short()
    {
        using var f = new MovementFixture();
        var (character, _, skill) = Jumper(f, 0f);
        var action = new JumpAction { height = 2, timeToPeak = 0.2f, timeToGround = 0.2f, events = [new JumpAction.IdEvent { id = 7 }] };
        // The id 7 ties this event to the one listed in the jump's action, and the tag lets the
        // assertions pick it out of everything the skill fires.
        var pending = new BaseEvent { trigger = new EventBasedTrigger { id = 7 }, action = new CastProjectileAction(), tag = "landed" };
        skill.AddEventFrame(0, pending);
        character.SetCastingRequirement(new SkillId("1_Skill1_1"), CastingRequirement.None());
        skill.OnCast(character);

        var landing = new Jump(JumpEvent(action), character, skill, null, false);
        // The condition has a side effect: each time it is evaluated it also updates the jump,
        // which keeps the logic moving along with the fixture's steps.
        Assert.True(f.StepUntil(() =>
        {
            landing.Update(MovementFixture.Frame);
            return skill.Fired.Count(e => e.Tag == "landed") > 0;
        }, 120), "the landing event never fired");
        // Keeps updating a character that is already down, so a landing raised again on later
        // updates would show as a second record.
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            landing.Update(MovementFixture.Frame);
        }
        Assert.Single(skill.Fired, e => e.Tag == "landed");
        Assert.False(landing.IsFinished()); // a landed jump runs on until its skill lets it go

        var cut = new Jump(JumpEvent(action), character, skill, null, false);
        f.Step(3);
        cut.Interrupt();
        for (var i = 0; i < 60; i++)
        {
            f.Step();
            cut.Update(MovementFixture.Frame);
        }
        Assert.True(cut.IsFinished());
        // Both jumps share one skill, so the single record is still the one from the first jump
        // and the interrupted jump added none.
        Assert.Single(skill.Fired, e => e.Tag == "landed");
    }

    [Fact]
    public void Turning_the_other_way_every_interval_turns_the_character_back_and_forth_until_interrupted()
    {
        using var f = new MovementFixture();
        var (character, movement, _) = Jumper(f, 0f);
        Assert.Equal(Direction.Right, movement.Facing);
        // The first turn happens in the constructor: the character faces left before any Update.
        var turn = new FacingDirectionLogic(new BaseEvent { action = new FacingDirectionAction { direction = "Opposite", duration = 10f, interval = 0.1f } },
            character, null);
        Assert.Equal(Direction.Left, movement.Facing);
        turn.Update(0.1f);
        Assert.Equal(Direction.Right, movement.Facing);
        // Half an interval turns nothing; the next 0.05 brings the sum since the last turn to 0.1
        // and turns the character again.
        turn.Update(0.05f);
        Assert.Equal(Direction.Right, movement.Facing);
        turn.Update(0.05f);
        Assert.Equal(Direction.Left, movement.Facing);
        Assert.False(turn.IsFinished()); // the timer starts over at each turn, so it never reaches the duration
        turn.Interrupt();
        Assert.True(turn.IsFinished());
    }

    [Fact]
    public void A_distance_tracker_fires_once_per_distance_travelled_dropping_the_rest_and_ends_at_its_end_frame()
    {
        using var f = new MovementFixture();
        var (character, movement, skill) = Jumper(f, 0f);
        skill.AddEventFrame(0, new BaseEvent { trigger = new EventBasedTrigger { id = 3 }, action = new CastProjectileAction(), tag = "moved" });
        skill.OnCast(character);
        var tracker = new DistanceTrackerLogic(new BaseEvent { action = new DistanceTrackerAction { endFrame = 30, distance = 2f, eventId = 3 } }, skill,
            character);

        // Five units hold two full distances of 2, yet one update raises one event.
        movement.Move(new System.Numerics.Vector3(5, 0, 0));
        tracker.Update(0.1f);
        Assert.Single(skill.Fired, e => e.Tag == "moved");
        movement.Move(new System.Numerics.Vector3(1.5f, 0, 0));
        tracker.Update(0.1f);
        Assert.Single(skill.Fired, e => e.Tag == "moved"); // 1.5 since the last event, the 3 over the first distance dropped
        Assert.False(tracker.IsFinished());
        // The three updates add up to 0.1 + 0.1 + 0.8 = 1 second, and the tracker ends by that
        // time, not by the distance covered.
        tracker.Update(0.8f);
        Assert.True(tracker.IsFinished()); // frame 30 of the skill is one second in
    }
}
