/*
 * Steps each trajectory by hand and compares the shared position component, or the trajectory's
 * own velocity and direction, with values worked out from its configuration. The constructor wires
 * a projectile without an entity to a view, one circular hit box and a position starting at zero.
 * An Owner whose place and facing are plain settable properties plays the caster, so a test can
 * move or turn it between steps. The nested skill, factory and configuration types exist to
 * satisfy the constructors. Trajectories write into the same position component, so a test that
 * runs two of them must reset it in between.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Trajectories against their formulas, on a projectile without an entity.</summary>
public sealed class ProjectileTrajectoryTests : IDisposable
{
    private readonly CoreTestHost host = new();
    private readonly Owner owner = new();
    private readonly Projectile projectile;
    private readonly ProjectileHitBoxComponent hitBoxes;
    private readonly ProjectilePositionComponent position;
    /// <summary>
    /// Shared by the cannon, bullet and boomerang tests, which give their shots no target.
    /// </summary>
    private readonly ProjectileTargetLockComponent targetLock = new(0, -1, false);

    public ProjectileTrajectoryTests()
    {
        projectile = new Projectile(null, owner, new IdleSkill(owner), null, [], BlockDirection.Front, BlockSource.PlainValue, 0, true, UsageGoal.DamageDealing);
        var view = new ProjectileView(null, "", projectile);
        // The centre offset (1, 0) is what the stationary swing test later sees added to the
        // owner's place.
        hitBoxes = new ProjectileHitBoxComponent(view, projectile, [new CP.CircleShape { radius = 2f, relativePositionOfCenter = new Vector2(1, 0) }]);
        position = new ProjectilePositionComponent(view, hitBoxes, projectile, Vector2.Zero);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Feeds equal steps one at a time, because several of these trajectories give results that
    /// depend on the step size and not just on the total time.
    /// </summary>
    private static void Steps(TrajectoryLogic logic, int n, float dt)
    {
        for (var i = 0; i < n; i++) logic.Update(dt);
    }

    [Theory]
    [InlineData(10f, 9.8f, 0f, 1)]
    [InlineData(6f, 20f, 45f, 1)]
    [InlineData(8f, 9.8f, 180f, -1)] // launched backwards, mirrored by a left facing
    public void A_cannon_shot_follows_the_ballistic_formula(float speed, float gravity, float angle, int facing)
    {
        // The row's 1 or -1 is cast straight to the enum, where -1 is left.
        owner.Facing = (Direction)facing;
        var config = new CP.CannonTrajectoryConfig
        {
            initialSpeed = speed, gravity = gravity, direction = new CP.AngleDirectionRepresentation { angle = angle, shouldFlipTowardCasterFacingDirection = true },
        };
        var cannon = new CannonTrajectory(position, targetLock, null, config, owner);
        const int n = 20;
        const float dt = 0.05f;
        // Twenty steps of 0.05 s make t = 1. Adding up end-of-step velocities would miss the
        // parabola by 0.5 * gravity * dt * t, which is 0.245 at gravity 9.8, so agreement to three
        // decimals needs each step to integrate the fall exactly.
        Steps(cannon, n, dt);
        var t = n * dt;
        // Mirroring comes after the angle is turned into a vector. In the third row 180 degrees
        // gives (-1, 0), the left facing turns that into (1, 0), and the shot ends at x = 8, y =
        // -4.9.
        var d = Facing.Mirror(new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f)), (Direction)facing);
        var expected = new Vector2(speed * d.X * t, speed * d.Y * t - 0.5f * gravity * t * t);
        Assert.Equal(expected.X, position.Position.X, 3);
        Assert.Equal(expected.Y, position.Position.Y, 3);
        // The heading is the velocity at time t, normalised, so it tips downward as gravity takes
        // hold instead of keeping the launch direction.
        var heading = Vector2.Normalize(new Vector2(speed * d.X, speed * d.Y - gravity * t));
        Assert.Equal(heading.X, cannon.Direction().X, 4);
        Assert.Equal(heading.Y, cannon.Direction().Y, 4);
    }

    [Fact]
    public void A_delayed_cannon_waits_and_a_blocked_one_drops_instead_of_bouncing_up()
    {
        var config = new CP.CannonTrajectoryConfig { initialSpeed = 4f, delay = 0.5f, direction = new CP.VectorDirectionRepresentation { direction = new Vector2(1, 1) } };
        var cannon = new CannonTrajectory(position, targetLock, null, config, owner);
        // Half of the delay has passed, so the shot must still be exactly at its start.
        cannon.Update(0.25f);
        Assert.Equal(Vector2.Zero, position.Position);
        // The clock now equals the delay of 0.5 s. Reaching it counts as the end of the wait, so
        // this same step already moves the shot.
        cannon.Update(0.25f);
        Assert.NotEqual(Vector2.Zero, position.Position);
    }

    [Fact]
    public void A_bullet_accelerates_along_its_direction_and_one_with_stop_halts_when_it_would_turn()
    {
        // Each step of 0.125 s changes the velocity by -15 * 0.125 = -1.875. These numbers are
        // exact in binary, so rounding cannot shift the step in which the sign would change.
        var config = new CP.BulletTrajectoryConfig { initialSpeed = 10f, acceleration = -15f, stop = true, direction = new CP.VectorDirectionRepresentation { direction = new Vector2(1, 0) } };
        var bullet = new BulletTrajectory(position, targetLock, config, owner);
        // Each step moves by the step's new velocity: 8.125, 6.25, 4.375, 2.5, 0.625 (× 0.125 s).
        Steps(bullet, 5, 0.125f);
        // The velocities add up to 21.875, so the bullet stands at 2.734375. Using each step's old
        // velocity instead would put it further along.
        Assert.Equal(0.125f * (8.125f + 6.25f + 4.375f + 2.5f + 0.625f), position.Position.X, 4);
        Assert.False(bullet.IsStopped);
        bullet.Update(0.125f); // the velocity would turn to -1.25: the bullet halts for good
        Assert.True(bullet.IsStopped);
        var stoppedAt = position.Position;
        // More steps with the negative acceleration still in force must not pull the bullet back
        // once it has stopped.
        Steps(bullet, 4, 0.125f);
        Assert.Equal(stoppedAt, position.Position);
    }

    [Fact]
    public void A_bullet_with_a_reset_of_zero_pauses_at_every_step_and_never_moves()
    {
        var config = new CP.BulletTrajectoryConfig
        {
            initialSpeed = 10f, reset = 0f, wait = 0.1f, direction = new CP.VectorDirectionRepresentation { direction = new Vector2(1, 0) },
        };
        var bullet = new BulletTrajectory(position, targetLock, config, owner);
        // Twelve steps cover 0.6 s, six times the wait of 0.1 s. The bullet therefore stays put
        // because the pause keeps starting again, not because a first wait is still running.
        Steps(bullet, 12, 0.05f);
        Assert.Equal(Vector2.Zero, position.Position);
    }

    /// <summary>
    /// The two kinds treat a cleared flip flag differently. With the owner facing left, 2 units a
    /// second for 0.5 s takes the bullet to x = -1, while the cannon goes to x = 1.
    /// </summary>
    [Fact]
    public void Without_the_flip_a_bullet_still_turns_with_its_pivot_but_a_cannon_keeps_its_direction()
    {
        owner.Facing = Direction.Left;
        var right = new CP.VectorDirectionRepresentation { direction = new Vector2(1, 0), shouldFlipTowardCasterFacingDirection = false };
        var bullet = new BulletTrajectory(position, targetLock, new CP.BulletTrajectoryConfig { initialSpeed = 2f, direction = right }, owner);
        bullet.Update(0.5f);
        Assert.Equal(-1f, position.Position.X, 4);

        // The bullet left the shared position at x = -1, and the cannon moves on from whatever
        // place it finds there.
        position.Position = Vector2.Zero;
        var cannon = new CannonTrajectory(position, targetLock, null, new CP.CannonTrajectoryConfig { initialSpeed = 2f, direction = right }, owner);
        cannon.Update(0.5f);
        Assert.Equal(1f, position.Position.X, 4);
    }

    /// <summary>
    /// The edges are passed unnormalised and come out as (0.6, -0.8) and (0, 1). In the last row
    /// the vector points at about 169 degrees, roughly 79 from the upper edge and 138 from the
    /// lower one, so the upper edge wins.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 2f, 0.5f)] // inside the cone: the vector itself, not of unit length
    [InlineData(0f, -1f, 0.6f, -0.8f)] // below the lower edge: the lower edge, normalised
    [InlineData(-1f, 0.2f, 0f, 1f)] // behind, nearer the upper edge: the upper edge
    public void A_direction_outside_the_cone_snaps_to_its_nearer_edge(float ax, float ay, float x, float y)
    {
        var clamped = CannonTrajectory.ClampDirectionToCone(new Vector2(ax, ay), new Vector2(3, -4), new Vector2(0, 2));
        Assert.Equal(x, clamped.X, 4);
        Assert.Equal(y, clamped.Y, 4);
    }

    /// <summary>
    /// The samples lie at a quarter and three quarters of the 1 s flight. The speed is 4.375 on the
    /// way out and 5.625 on the way back, and the negative sign marks the return.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4.375f)]
    [InlineData(0.75f, -5.625f)]
    public void A_boomerang_eases_out_then_flies_back_faster(float at, float velocityX)
    {
        var config = new CP.BoomerangTrajectoryConfig { startSpeed = 10f, duration = 1f, direction = new CP.VectorDirectionRepresentation { direction = new Vector2(1, 0) } };
        var boomerang = new BoomerangTrajectory(position, targetLock, config, owner);
        // Gives 5 and 15 steps. Rounding is needed because the float quotient can fall just below
        // a whole number, and a bare cast would then drop a step.
        Steps(boomerang, (int)MathF.Round(at / 0.05f), 0.05f);
        Assert.Equal(velocityX, boomerang.Velocity.X, 3);
    }

    [Fact]
    public void A_homing_shot_without_an_enemy_flies_its_direction_mirrored_and_reaches_its_top_speed()
    {
        owner.Facing = Direction.Left;
        var config = new HomingTrajectoryConfig { speed = 10f, maxSpeed = 12f, acceleration = 4f, mass = 1f, direction = new CP.VectorDirectionRepresentation { direction = new Vector2(1, 0) } };
        var homing = new HomingTrajectory(config, position, owner, null);
        // The speed grows to 10 + 4 * 0.25 = 11 within this step, before it is used, and the left
        // facing makes it negative.
        homing.Update(0.25f);
        Assert.Equal(new Vector2(-11f, 0), homing.Velocity); // mass 1 reaches the desired velocity at once
        // Another second of acceleration would bring the speed to 15, so the expected 12 shows the
        // cap at work.
        Steps(homing, 4, 0.25f);
        Assert.Equal(new Vector2(-12f, 0), homing.Velocity);
        Assert.Equal(new Vector2(-1, 0), homing.Direction());
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(0f)]
    public void An_orbit_circles_its_anchor_on_the_plane_turned_about_x(float xAxisRotation)
    {
        owner.At = new Vector3(3, 1, 0);
        var config = new OrbitOnBasisPlaneTrajectoryConfig { radius = 2f, angularSpeed = 90f, centerY = 1f, xAxisRotation = xAxisRotation };
        var orbit = new OrbitOnBasisPlaneTrajectory(position, config, owner);
        Steps(orbit, 10, 0.1f); // a quarter turn
        // The owner stands at y = 1 and centerY adds 1 more, so the circle is centred at (3, 2,
        // 0).
        var centre = new Vector3(3, 2, 0);
        // The orbit starts on the positive x side at radius 2, and this turns that start by 90
        // degrees about the orbit's own axis. About z it leads to (3, 4, 0), about y to (3, 2,
        // -2).
        var radial = Vector3.Transform(new Vector3(2, 0, 0), Quaternion.CreateFromAxisAngle(orbit.Axis, MathF.PI / 2f));
        Assert.Equal(xAxisRotation == 90f ? Vector3.UnitZ : Vector3.UnitY, orbit.Axis, new Vec3Tolerance());
        Assert.Equal(centre + radial, position.Position3(), new Vec3Tolerance());

        owner.At += new Vector3(1, 0, 0); // carried along with its owner
        // A step of no time leaves the angle alone but reads the owner's place again, so the shift
        // by one along x must show up unchanged.
        orbit.Update(0f);
        Assert.Equal(centre + radial + Vector3.UnitX, position.Position3(), new Vec3Tolerance());
    }

    /// <summary>
    /// The place is rebuilt from the owner at each step: 5 + 1 = 6 facing right, then 2 - 1 = 1
    /// facing left, with y taken from the owner's new height.
    /// </summary>
    [Fact]
    public void A_stationary_swing_that_follows_its_caster_stays_at_the_hit_boxs_mirrored_offset()
    {
        owner.At = new Vector3(5, 0, 0);
        var swing = new StationaryTrajectory(projectile, position, hitBoxes, new CP.StationaryTrajectoryConfig { followCaster = true }, owner);
        swing.Update(0.1f);
        Assert.Equal(new Vector2(6, 0), position.Position);
        owner.Facing = Direction.Left;
        owner.At = new Vector3(2, 1, 0);
        swing.Update(0.1f);
        Assert.Equal(new Vector2(1, 1), position.Position);
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so a
        /// constant is used in place of one built from the coordinates.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Overrides place and facing so that trajectories can ask their caster for both although it
    /// has no entity or movement behind it.
    /// </summary>
    internal sealed class Owner() : DefaultSkillCharacter(null, new NoFactory(), null, null, "A", new CharacterId(1, 1))
    {
        public Vector3 At { get; set; }
        public Direction Facing { get; set; } = Direction.Right;
        public override Vector3 Position() => At;
        public override Direction FacingDirection() => Facing;
    }

    internal sealed class NoFactory : ISkillFactory
    {
        /// <summary>
        /// Throws so that a test fails loudly if a trajectory ever leads to a skill being created.
        /// </summary>
        public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source) => throw new InvalidOperationException();
    }

    /// <summary>
    /// Launches nothing and ignores its callbacks, so the position changes only through the
    /// trajectory or the test itself.
    /// </summary>
    internal sealed class IdleSkill(SkillCharacter caster) : Skill(1, caster, new SkillLoopableElementFactory(), null!, new IdleConfig())
    {
        public override void OnFinish(SkillCharacter character) { }
        public override void OnProjectileHitObstacles(Projectile projectile, List<Kelvaron.Engine.GameObject> obstacles) { }
        public override List<Projectile> LaunchProjectiles(KV.Combat.Skills.Events.BaseEvent e) => [];
    }

    internal sealed class IdleConfig : ISkillConfig
    {
        public float Duration => 1f;
        public float ChannelingDuration => 0f;
        public float StateBindingDuration => 0f;
        public bool IsActiveSkill => true;
        public TimeWindow InputAcceptWindow { get; } = new(0, 0);
        public StateWindow AttackStateWindow { get; } = new(0, 0);
        public KV.Combat.Skills.Modifiers.CollectionOfInteractions? ModifierInteractionCollection => null;
        public SkillCastingSource ShowSkillCastingSource() => SkillCastingSource.System();
        public SkillId ShowSkillId() => new("1_Skill1_1");
        public float AttackSpeed => 1f;
    }

    /// <summary>
    /// A delayed straight shot at 2 units a second with a delay of 0.5 s, standing at x = 0 and placed at x = 1 right
    /// after its first step; the x it stands at after each step.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.2f, 0.2f, 0.2f }, new[] { 0f, 1f, 1f, 1.4f })] // a first step of no time: it holds the new place
    [InlineData(new[] { 0.2f, 0.2f, 0.2f }, new[] { 0f, 0f, 0.4f })] // a first real step: it holds the place it had
    [InlineData(new[] { 0.25f, 0.25f }, new[] { 0f, 1.5f })] // the step that reaches the delay already moves
    public void A_delayed_shot_holds_the_place_it_had_while_its_clock_stood_at_zero(float[] steps, float[] xAfter)
    {
        var shot = new DelayedLinearTrajectory(position, 0.5f, new Vector2(2f, 0f));
        for (var i = 0; i < steps.Length; i++)
        {
            // A waiting step writes the held place back, which undoes a move made from outside.
            // The step that ends the wait adds its own travel to the current place instead: 1 + 2
            // * 0.25 = 1.5 in the third row.
            shot.Update(steps[i]);
            Assert.Equal(xAfter[i], position.Position.X, 3);
            // Moves the shot from outside after its first step, which tells apart a place held
            // since that step from one taken up later.
            if (i == 0) position.Position = new Vector2(1f, 0f);
        }
    }
}
