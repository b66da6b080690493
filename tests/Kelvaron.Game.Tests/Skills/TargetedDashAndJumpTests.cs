using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>How far a dash or a jump at the nearest enemy goes, and whether it turns the caster, on fighters of the skill stage.</summary>
public sealed class TargetedDashAndJumpTests : IDisposable
{
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    private DefaultSkillCharacter Fighter(string group, float x) =>
        stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F" + group + x }, group, new Vector3(x, 0, 0), [], null);

    private static BaseEvent At(BaseAction action) => new() { trigger = new TimelineTrigger(), action = action };

    [Theory]
    [InlineData(-2f, 2f, -1f, 0f)] // within the distance to keep: nothing moves, nothing turns
    [InlineData(-10f, 0f, 5f, 5f)] // capped
    [InlineData(-10f, 2f, -1f, 8f)] // no cap
    public void A_dash_at_the_enemy_covers_the_gap_less_the_distance_kept(float enemyAt, float keep, float max, float distance)
    {
        var caster = Fighter("A", 0f);
        Fighter("B", enemyAt);
        var facing = caster.FacingDirection();

        var dash = new DashTowardTargetLogic(At(new DashTowardTargetAction { durationInFrames = 15, distanceToKeep = keep, maxDistance = max }), caster,
            stage.Environment);

        Assert.Equal(distance, dash.Distance, 4);
        Assert.Equal(distance == 0f, dash.IsFinished());
        Assert.Equal(distance == 0f ? facing : Direction.Left, caster.FacingDirection());
    }

    [Theory]
    [InlineData(-2f, 2f, -1f, 0f)] // within the distance to keep: a jump in place, turned to the enemy
    [InlineData(-10f, 0f, 5f, 5f)]
    [InlineData(-10f, 2f, -1f, 8f)]
    public void A_jump_at_the_enemy_covers_the_gap_less_the_distance_kept_and_always_turns(float enemyAt, float keep, float max, float distance)
    {
        var caster = Fighter("A", 0f);
        Fighter("B", enemyAt);

        var jump = new JumpTowardTargetLogic(At(new JumpTowardTargetAction
        {
            height = 1f, timeToPeak = 0.2f, timeToGround = 0.2f, distanceToKeep = keep, maxDistance = max,
        }), caster, stage.Environment);

        Assert.Equal(distance, jump.Distance, 4);
        Assert.False(jump.IsFinished());
        Assert.Equal(Direction.Left, caster.FacingDirection());
    }
}
