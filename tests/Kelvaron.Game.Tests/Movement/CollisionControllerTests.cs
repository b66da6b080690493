using KV.Skills;
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Gameplay;
using KV.Movement;
using CollisionConfig = KV.Combat.Collider;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>The collision controller on the movement stage: walls, floor, ceiling, pushback and the ground probe.</summary>
public sealed class CollisionControllerTests : IDisposable
{
    private readonly MovementFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SuperCharacterController Controller(CharacterMovement m) => m.Controller!;

    [Fact]
    public void A_move_into_a_wall_stops_one_radius_short_and_reports_the_wall()
    {
        var m = _f.Spawn(MovementGalleryStageEdge.Right - 1.2f, 0);
        var contacts = Controller(m).Move(new Vector3(3, 0, 0));
        Assert.Equal(MovementGalleryStageEdge.Right - 0.5f, m.Position.X, 4);
        Assert.Contains(contacts, c => c.touchedObject.Name == "WallRight");
        Assert.Equal(-1f, contacts[0].normal.X, 4);
    }

    [Fact]
    public void The_last_sphere_that_meets_a_wall_decides_the_move_even_when_it_is_farther()
    {
        // The ledge (x -4.5 to -1.5, y 2.4 to 2.8) stands in front of the head sphere only.
        var m = _f.Spawn(-6.2f, 1.2f, MovementFixture.Kind(flying: true));
        Controller(m).Move(new Vector3(1.5f, 0, 0));
        // The head sphere (y 2.7) meets the ledge 1.7 away: it allows 1.2; the lower spheres meet nothing.
        Assert.Equal(-5f, m.Position.X, 3);
    }

    [Fact]
    public void A_character_falling_below_the_floor_rests_on_its_top()
    {
        var m = _f.Spawn(0, 0.5f);
        Controller(m).Move(new Vector3(0, -3, 0));
        Assert.Equal(0f, m.Position.Y, 4);
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void Without_a_floor_or_ceiling_box_over_it_a_character_is_not_lifted_or_pushed_down()
    {
        var m = _f.Spawn(MovementGalleryStageEdge.Right + 5, 4, MovementFixture.Kind(flying: true));
        Controller(m).Move(new Vector3(0, 0.5f, 0));
        Assert.Equal(4.5f, m.Position.Y, 4);
        Controller(m).Move(new Vector3(0, -0.25f, 0));
        Assert.Equal(4.25f, m.Position.Y, 4);
    }

    [Fact]
    public void A_rising_head_stops_under_the_ceiling()
    {
        var m = _f.Spawn(-2, 3.5f, MovementFixture.Kind(flying: true));
        Controller(m).Move(new Vector3(0, 3, 0));
        // The head sphere (offset 1.5, radius 0.5) touches the ceiling's bottom face at 6.
        Assert.Equal(MovementGalleryStageEdge.CeilingY - 2f, m.Position.Y, 3);
        Assert.True(Controller(m).IsCeiling);
    }

    [Fact]
    public void A_sphere_whose_centre_is_inside_a_box_leaves_through_the_nearest_face()
    {
        // The crate spans x -8.6 to -7.4; the feet centre at x -7.5 is 0.1 inside its right face.
        var m = _f.Spawn(-7.5f, 0, MovementFixture.Kind(flying: true));
        Controller(m).Move(Vector3.Zero);
        Assert.Equal(-7.4f + 0.5f, m.Position.X, 3);
        Assert.Contains(Controller(m).collisionData.Concat(Controller(m).firstCollisionData), c => c.touchedObject.Name == "Crate");
    }

    [Theory]
    [InlineData(-1.2f, false, -2.5f)] // nearer the gate's left face: out to the left
    [InlineData(1.4f, false, 2.5f)]   // nearer its right face: out to the right
    [InlineData(-1.2f, true, -2.5f)]  // a flier as well (a bat diving where a gate closes)
    public void A_gate_that_closes_on_a_character_standing_in_its_place_sends_it_out_sideways_never_under_the_floor(float x, bool flying, float outAt)
    {
        // A gate 4 wide and 12 high standing on the floor (its bottom face is the floor's top) appears around the
        // character: the feet sphere's centre is nearest the bottom face, and leaving through it went 1 down per sphere.
        var m = _f.Spawn(x, 0, MovementFixture.Kind(flying: flying));
        var gate = new GameObject("Gate") { Layer = Layers.NameToLayer("Gate") };
        gate.Transform.Position = new Vector3(0, 6, 0);
        gate.AddComponent<BoxCollider>().Size = new Vector3(4, 12, 2);

        Controller(m).Move(new Vector3(0.03f, -0.07f, 0));

        Assert.Equal(0f, m.Position.Y, 3);
        Assert.Equal(outAt, m.Position.X, 3);
        Assert.False(Controller(m).currentGround.IsGroundMissing);
        for (int i = 0; i < 30; i++) _f.Step();
        Assert.True(m.Position.Y >= -0.001f, $"y {m.Position.Y}");
        Assert.True(MathF.Abs(m.Position.X) >= 2.49f, $"x {m.Position.X}");
    }

    [Theory]
    [InlineData(-1f, false)] // against the left wall (inner face x -14), walking
    [InlineData(-1f, true)]  // a flier there (a bat flying back to the wall)
    [InlineData(1f, false)]  // against the right wall (inner face x 14)
    [InlineData(1f, true)]
    public void A_gate_that_closes_beside_a_side_wall_on_a_character_sends_it_past_the_gates_far_face_never_into_the_wall(float side, bool flying)
    {
        // The character rests against the wall (its spheres one radius from the wall's inner face); a gate 0.8 wide
        // closes with its outer face 0.3 past the character's centre, between it and the wall. Leaving the gate by
        // that nearer face went into the wall, and walking on towards the wall from inside it went out of the stage.
        float face = side * 14f;
        var m = _f.Spawn(face - side * 0.5f, flying ? 1.5f : 0f, MovementFixture.Kind(flying: flying));
        var gate = new GameObject("Gate") { Layer = Layers.NameToLayer("Gate") };
        gate.Transform.Position = new Vector3(face - side * 0.6f, 0, 0);
        var box = gate.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 6, 0);
        box.Size = new Vector3(0.8f, 12, 2);

        Controller(m).Move(new Vector3(0, -0.01f, 0));

        // Out past the gate's far face (x face ∓ 1), touching it.
        Assert.Equal(face - side * 1.5f, m.Position.X, 3);
        for (int i = 0; i < 20; i++)
        {
            Controller(m).Move(new Vector3(side * 0.5f, flying ? -0.02f : 0f, 0));
            Assert.True(side * m.Position.X <= 13.5f + 0.011f, $"step {i}: x {m.Position.X}, the wall's face at {face}");
        }
        Assert.False(Controller(m).currentGround.IsGroundMissing);
    }

    [Fact]
    public void A_character_sunk_into_a_box_from_above_is_pushed_onto_it()
    {
        // The top step (x 8 to 10) is 0.9 high; the character stands 0.01 into it.
        var m = _f.Spawn(9, 0.89f);
        Controller(m).Move(new Vector3(0, -0.001f, 0));
        Assert.Equal(0.9f, m.Position.Y, 3);
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void Running_into_a_low_step_climbs_it()
    {
        var m = _f.Spawn(3.8f, 0);
        m.SetMovingDirection(1, 0);
        for (int i = 0; i < 40; i++)
        {
            m.AddMotion(RunMotion.Create());
            _f.Step();
        }
        Assert.True(m.Position.X > 5.5f, $"x {m.Position.X}");
        Assert.True(m.Position.Y >= 0.29f, $"y {m.Position.Y}");
        Assert.False(_f.Stage.IsInsideBlocker(m, 0.02f, out var where), where);
    }

    [Fact]
    public void Standing_centred_on_flat_ground_only_the_base_contact_exists()
    {
        var m = _f.Spawn(0, 0);
        var ground = Controller(m).currentGround;
        Assert.NotNull(ground.baseContact);
        Assert.Null(ground.innerContact);
        Assert.Null(ground.outerContact);
        Assert.True(ground.IsGrounded(0.06f, out var n));
        Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(0.0525f, ground.BaseDistance, 4); // the cast starts 0.05 up with a radius 0.0025 short
    }

    [Theory]
    [InlineData(-7.25f, true)]  // pivot beyond the crate's edge (x -7.4), the feet sphere still on its corner
    [InlineData(-6.85f, false)] // the sphere clear of the corner: nothing within reach below the feet
    public void On_the_corner_of_a_box_the_edge_contacts_decide_whether_the_character_stands(float x, bool grounded)
    {
        // A sphere resting on the corner sits a little below the top face (1.2).
        var m = _f.Spawn(x, 1.18f, MovementFixture.Kind(flying: true));
        var probe = Controller(m).currentGround;
        Assert.NotNull(probe.baseContact);
        Assert.Equal(grounded, m.IsGrounded);
        if (grounded) Assert.NotNull(probe.outerContact);
    }

    [Fact]
    public void Steady_footing_widens_from_half_a_radius_on_flat_ground()
    {
        var m = _f.Spawn(0, 0);
        var probe = Controller(m).currentGround;
        var normal30 = Vector3.Normalize(new Vector3(MathF.Sin(MathF.PI / 6), MathF.Cos(MathF.PI / 6), 0));
        Assert.True(probe.IsSteadyFooting(normal30, new Vector3(0.337f, -1, 0)));  // 0.675 × 0.5
        Assert.False(probe.IsSteadyFooting(normal30, new Vector3(0.34f, -1, 0)));
        Assert.True(probe.IsSteadyFooting(Vector3.UnitY, new Vector3(0.25f, 0, 0)));
        Assert.False(probe.IsSteadyFooting(Vector3.UnitY, new Vector3(0.26f, 0, 0)));
    }

    [Fact]
    public void With_nothing_below_the_probe_logs_and_the_character_is_not_grounded()
    {
        using var log = Log.Capture();
        var m = _f.Spawn(MovementGalleryStageEdge.Right + 5, 4, MovementFixture.Kind(flying: true));
        Assert.True(log.Contains("[SuperCharacterComponent]: No ground was found below the player; player has escaped level"));
        Assert.False(m.IsGrounded);
        Assert.False(Controller(m).currentGround.IsGrounded(100f, out _));
    }

    [Fact]
    public void Grounded_is_raised_once_on_landing_and_boundary_hit_only_for_a_first_contact_with_a_stage_wall()
    {
        var m = _f.Spawn(0, 1);
        int grounded = 0;
        var walls = new List<string>();
        m.Grounded += (_, _) => grounded++;
        m.BoundaryHit += (_, e) => walls.Add(e.contact.touchedObject.Name);
        m.Move(new Vector3(0, 0.2f, 0));
        m.Move(new Vector3(0, -3, 0));
        m.Move(new Vector3(0.1f, 0, 0));
        m.Move(new Vector3(0, -0.1f, 0));
        Assert.Equal(1, grounded);
        m.Teleport(new Vector3(MovementGalleryStageEdge.Left + 0.7f, 0, 0));
        m.Move(new Vector3(-1, 0, 0));
        Assert.Equal(["WallLeft"], walls);
    }

    [Fact]
    public void An_immovable_character_ignores_moves_but_teleports()
    {
        var m = _f.Spawn(0, 0, MovementFixture.Kind(immovable: true));
        m.Move(new Vector3(1, 0, 0));
        m.Position = new Vector3(2, 0, 0);
        Assert.Equal(0f, m.Position.X);
        m.Teleport(new Vector3(3, 0, 0));
        Assert.Equal(3f, m.Position.X);
    }

    [Fact]
    public void A_teleport_towards_a_wall_stops_one_radius_short_and_ends_a_frame_later()
    {
        var m = _f.Spawn(MovementGalleryStageEdge.Right - 1.5f, 0);
        var teleport = new TeleportMotion(1, 0, 3);
        m.AddMotion(teleport);
        _f.Step();
        Assert.Equal(MovementGalleryStageEdge.Right - 0.5f, m.Position.X, 3);
        Assert.False(teleport.IsDone);
        _f.Step();
        Assert.True(teleport.IsDone);
        Assert.Empty(m.Motions);
    }

    [Theory]
    [InlineData("Rotation", Direction.Left, 180f, 1f)]
    [InlineData("ScaleX", Direction.Left, 0f, -1f)]
    [InlineData("None", Direction.Left, 0f, 1f)]
    public void Facing_left_turns_or_flips_the_body_by_its_mode(string mode, Direction facing, float yaw, float scaleX)
    {
        var m = _f.Spawn(0, 0, MovementFixture.Kind(rotationMode: mode));
        m.Face(facing);
        Assert.Equal(facing, m.Facing);
        Assert.Equal(yaw, m.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(scaleX, m.Transform.LocalScale.X, 4);
        m.Face(facing); // the same facing again turns nothing
        Assert.Equal(yaw, m.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_character_turned_left_mirrors_its_sphere_offsets()
    {
        var m = _f.Spawn(0, 0);
        var config = m.SceneObject!.GetComponent<CollisionConfig>()!;
        config.spheres = [new CharacterSphere(new Vector2(0.3f, 0.5f), true, false), new CharacterSphere(new Vector2(0, 1.5f), false, true)];
        Assert.Equal(0.3f, Controller(m).SpherePosition(config.spheres[0]).X, 4);
        m.Face(Direction.Left);
        Assert.Equal(-0.3f, Controller(m).SpherePosition(config.spheres[0]).X, 4);
    }

    [Fact]
    public void A_non_fallable_character_told_to_face_up_turns_right()
    {
        var m = _f.Spawn(0, 0, MovementFixture.Kind(flying: true));
        m.Face(Direction.Left);
        m.Face(Direction.Up);
        Assert.Equal(0f, m.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(Direction.Up, m.Facing);
    }

    [Fact]
    public void Only_creatures_have_walkable_layers()
    {
        var go = new GameObject("gate") { Layer = LayerUtils.ToEngineLayer(GameLayer.Gate) };
        var config = go.AddComponent<CollisionConfig>();
        var e = Assert.Throws<InvalidOperationException>(() => new SuperCharacterController(go, config, null, _f.Stage.Boundaries));
        Assert.Equal("Walkable layers config not found for entity of layer Gate", e.Message);
    }

    [Fact]
    public void A_pet_passes_gates_that_block_a_creature()
    {
        var m = _f.Spawn(0, 0);
        int gate = 1 << LayerUtils.ToEngineLayer(GameLayer.Gate);
        Assert.NotEqual(0, Controller(m).Walkable & gate);
        Controller(m).UpdateLayerForPet(GameLayer.CreatureEntity);
        Assert.Equal(0, Controller(m).Walkable & gate);
    }
}

/// <summary>The stage's measures, named for the tests.</summary>
internal static class MovementGalleryStageEdge
{
    public const float Left = KV.Dev.MovementGallery.MovementGalleryStage.Left;
    public const float Right = KV.Dev.MovementGallery.MovementGalleryStage.Right;
    public const float CeilingY = KV.Dev.MovementGallery.MovementGalleryStage.CeilingY;
}
