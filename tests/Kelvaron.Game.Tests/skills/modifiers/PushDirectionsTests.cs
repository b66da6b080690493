/*
 * Checks the two functions that turn a behaviour setting into a side on the x axis. Both take the
 * caster's position and facing, the target's position, the hit's position and the behaviour, and
 * answer with a sign. Position-based behaviours compare x with the target's, facing-based ones use
 * just the caster's facing, and a behaviour outside the known values throws.
 */
using System.Numerics;
using KV.Skills.Modifiers;
using FacingBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.FacingBehavior;
using MovementBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.MovementBehavior;

namespace Kelvaron.Game.Tests.Skills.Modifiers;

/// <summary>Which way a hit pushes its target and which way the target then faces (+1 right, −1 left, 0 as it was).</summary>
public sealed class PushDirectionsTests
{
    /// <summary>
    /// Fixed at x = 5 in the tables, so an x of 2 or 3 lies on its left, 8 on its right and 5 is
    /// the tie.
    /// </summary>
    private static readonly Vector2 Target = new(5f, 0f);

    // Caster x, caster facing, hit x.
    [Theory]
    [InlineData(MovementBehavior.TowardProjectile, 2f, 1, 8f, 1)]
    [InlineData(MovementBehavior.TowardProjectile, 2f, 1, 3f, -1)]
    [InlineData(MovementBehavior.AwayFromProjectile, 2f, 1, 3f, 1)]
    [InlineData(MovementBehavior.TowardCaster, 2f, 1, 8f, -1)]
    [InlineData(MovementBehavior.AwayFromCaster, 2f, -1, 8f, 1)]
    [InlineData(MovementBehavior.FollowCasterFacing, 8f, -1, 8f, -1)]
    [InlineData(MovementBehavior.OppositeCasterFacing, 8f, -1, 8f, 1)]
    // A caster or hit at the target's own x lies on its right, whichever way the caster faces.
    [InlineData(MovementBehavior.TowardCaster, 5f, -1, 8f, 1)]
    [InlineData(MovementBehavior.AwayFromCaster, 5f, 1, 8f, -1)]
    [InlineData(MovementBehavior.TowardProjectile, 2f, -1, 5f, 1)]
    [InlineData(MovementBehavior.AwayFromProjectile, 2f, 1, 5f, -1)]
    public void A_push_goes_to_the_side_its_behaviour_names(MovementBehavior behaviour, float casterX, int casterFacing, float hitX, int push)
    {
        // With the hit at 3, toward it is -1 and away from it is 1. At a tie the other point
        // counts as being on the right, so toward gives 1 and away gives -1, never 0. The row that
        // follows the caster's facing has caster and hit both at 8 but expects -1, so position
        // plays no part there.
        Assert.Equal(push, PushDirections.ComputePushDirection(new Vector2(casterX, 0f), casterFacing, Target, new Vector2(hitX, 0f), behaviour));
    }

    [Theory]
    [InlineData(FacingBehavior.TowardProjectile, 8f, 1, 3f, -1)]
    [InlineData(FacingBehavior.TowardCaster, 2f, 1, 8f, -1)]
    [InlineData(FacingBehavior.FollowCasterFacing, 2f, -1, 8f, -1)]
    [InlineData(FacingBehavior.OppositeCasterFacing, 2f, -1, 8f, 1)]
    [InlineData(FacingBehavior.Current, 2f, 1, 8f, 0)]
    [InlineData(FacingBehavior.TowardCaster, 5f, 1, 8f, 1)]
    [InlineData(FacingBehavior.TowardProjectile, 2f, -1, 5f, 1)]
    public void A_hit_target_turns_to_the_side_its_behaviour_names(FacingBehavior behaviour, float casterX, int casterFacing, float hitX, int facing)
    {
        // Ties go right here too. Current is the one behaviour that answers 0, which tells the
        // caller to leave the facing alone and must not be taken for a side.
        Assert.Equal(facing, PushDirections.ComputeFacing(new Vector2(casterX, 0f), casterFacing, Target, new Vector2(hitX, 0f), behaviour));
    }

    [Fact]
    public void A_behaviour_outside_the_tables_fails_with_its_value()
    {
        // 9 is no declared behaviour. An undeclared enum value prints as its number, which is why
        // the message ends in 9. Each function has its own wording, so the text tells which of the
        // two failed.
        var push = Assert.Throws<InvalidOperationException>(() =>
            PushDirections.ComputePushDirection(Vector2.Zero, 1, Target, Vector2.Zero, (MovementBehavior)9));
        Assert.Equal("Missing logic to calculate movement direction of 9", push.Message);
        var facing = Assert.Throws<InvalidOperationException>(() =>
            PushDirections.ComputeFacing(Vector2.Zero, 1, Target, Vector2.Zero, (FacingBehavior)9));
        Assert.Equal("Missing logic to calculate facing direction of 9", facing.Message);
    }
}
