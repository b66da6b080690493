/*
 * Launches projectiles through the gallery stage's spawner and compares the place, usage goal or
 * trajectory type of the result with hand-worked values. The constructor puts one hero at x = 3 on
 * a stage without visuals. Swing and Shot build the projectile configurations, Launch sends them
 * through the spawner with the hero as caster, and PlaceOf reads the start position. Facing has to
 * be set before Launch, because the start is worked out from it while spawning.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Core.Gameplay;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Where and how a launched projectile starts, on real fighters of the skill gallery stage.</summary>
public sealed class ProjectileSpawnerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage;
    private readonly DefaultSkillCharacter hero;

    public ProjectileSpawnerTests()
    {
        stage = new SkillGalleryStage(null, visuals: false);
        hero = stage.Spawn(ProjectileCollisionTests.Kind("Hero"), "A", new Vector3(3, 0, 0), [], null);
        // Runs one tick before a test launches anything, so the hero has been through a stage
        // update by then.
        stage.Step(Frame);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The hit box centre of (1.5, 0.5) is the offset the position tests add to the caster or to
    /// the named point.
    /// </summary>
    private static CP.MeleeProjectile Swing(CP.AnchorFollower anchor) => new()
    {
        hitBoxes = [new CP.CircleShape { relativePositionOfCenter = new Vector2(1.5f, 0.5f), radius = 0.5f }],
        lifetimes = [new CP.FrameLifetime { frame = 30 }],
        anchor = anchor,
    };

    private static CP.RangerProjectile Shot(bool ownPivot, bool flip) => new()
    {
        hitBox = new CP.CircleShape { relativePositionOfCenter = new Vector2(0.5f, 0f), radius = 0.3f },
        lifetimes = [new CP.FrameLifetime { frame = 30 }],
        trajectoryConfig = new CP.BulletTrajectoryConfig(),
        pivotPosition = new Vector2(1f, 0.6f),
        useOwnPivotPosition = ownPivot,
        flipRelativePositionTowardCasterFacingDirection = flip,
    };

    /// <summary>
    /// Writes the projectile into the given action, so a passed action is changed. The type
    /// assertion also fails on null, which covers a spawn that returns no entity and an entity
    /// without a Projectile component.
    /// </summary>
    private Projectile Launch(CP.BaseProjectile projectile, CP? action = null, BuildParameters? args = null)
    {
        var cast = action ?? new CP();
        cast.projectile = projectile;
        var entity = stage.Spawner.Spawn(new BaseEvent { action = cast }, hero, ProjectileCollisionTests.SkillOf(stage, hero), args);
        return Assert.IsType<Projectile>(entity?.GetComponent<Projectile>());
    }

    private static Vector2 PlaceOf(Projectile p) => p.Entity!.GetComponent<ProjectilePositionComponent>()!.Position;

    /// <summary>
    /// The hero faces right unless turned, giving 3 + 1.5 = 4.5. Facing left mirrors only the x
    /// offset, giving 3 - 1.5 = 1.5, while y stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 4.5f)]
    [InlineData(true, 1.5f)]
    public void A_swing_starts_at_its_first_hit_box_on_the_side_its_caster_faces(bool facesLeft, float x)
    {
        if (facesLeft) hero.SetFacingDirectionToLeft();

        var swing = Launch(Swing(new CP.CasterAnchorFollower()));

        Assert.Equal(new Vector2(x, 0.5f), PlaceOf(swing));
    }

    [Theory]
    // Own pivot beside the caster, mirrored with the hit box when the shot flips: 3 - 1 - 0.5.
    [InlineData(true, true, 1.5f, 0.6f)]
    // Own pivot kept on the right side of the caster when the shot does not flip: 3 + 1 + 0.5.
    [InlineData(true, false, 4.5f, 0.6f)]
    // Without an own pivot the shot starts at the caster and its pivot point is not consulted.
    [InlineData(false, true, 2.5f, 0f)]
    public void A_shot_starts_at_its_pivot_plus_its_hit_box_offset(bool ownPivot, bool flip, float x, float y)
    {
        hero.SetFacingDirectionToLeft();

        var shot = Launch(Shot(ownPivot, flip));

        Assert.Equal(new Vector2(x, y), PlaceOf(shot));
    }

    /// <summary>
    /// The named point (-2, 1) takes the place of the hero's x = 3, and the offset (1.5, 0.5) is
    /// still added: (-0.5, 1.5).
    /// </summary>
    [Fact]
    public void A_point_the_caller_names_replaces_the_pivot_and_keeps_the_hit_box_offset()
    {
        var args = new BuildParameters().Set(BuildKey.Position, new Vector2(-2f, 1f));

        var swing = Launch(Swing(new CP.CasterAnchorFollower()), args: args);

        Assert.Equal(new Vector2(-0.5f, 1.5f), PlaceOf(swing));
    }

    [Theory]
    [InlineData(false, UsageGoal.DamageDealing)]
    [InlineData(true, UsageGoal.CollisionDetection)]
    public void An_impact_only_detects_collisions_while_a_cast_deals_damage(bool impact, UsageGoal goal)
    {
        var projectile = Launch(Swing(new CP.CasterAnchorFollower()), impact ? new ImpactAction() : new CP());

        Assert.Equal(goal, projectile.UsageGoal);
    }

    /// <summary>
    /// The joint follower is chosen by the anchor's type, since Swing sets no trajectory
    /// configuration.
    /// </summary>
    [Fact]
    public void A_swing_anchored_to_a_joint_follows_that_joint_of_its_caster()
    {
        var swing = Launch(Swing(new CP.JointAnchorFollower { joint = "hand_r", rotation = true }));

        var flight = swing.Entity!.GetComponent<ProjectileTrajectoryComponent>()!;
        Assert.IsType<JointFollowerTrajectory>(flight.Logic);
    }
}
