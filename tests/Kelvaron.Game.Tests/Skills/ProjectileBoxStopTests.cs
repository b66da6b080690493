using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A round projectile that runs into a box stops against the box's face, behind it by its radius.</summary>
public sealed class ProjectileBoxStopTests : IDisposable
{
    private readonly CoreTestHost host = new();

    public void Dispose() => host.Dispose();

    private static ProjectilePositionComponent Shot(CP.HitBoxShape shape, Vector2 at, Vector2 facing)
    {
        var owner = new ProjectileTrajectoryTests.Owner();
        var projectile = new Projectile(null, owner, new ProjectileTrajectoryTests.IdleSkill(owner), null, [], BlockDirection.Front, BlockSource.PlainValue, 0, true, UsageGoal.DamageDealing);
        var view = new ProjectileView(null, "", projectile);
        var hitBoxes = new ProjectileHitBoxComponent(view, projectile, [shape]);
        var position = new ProjectilePositionComponent(view, hitBoxes, projectile, at);
        position.SetFacing(facing);
        return position;
    }

    private static BoxCollider Box(Vector3 centre, Vector3 size, float degrees = 0f)
    {
        var go = new GameObject("gate");
        go.Transform.Position = centre;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static TheoryData<string, Vector3, float, Vector2, Vector2, Vector2> Cases => new()
    {
        // box centre (size 2 × 4 × 1), its turn about z in degrees, where the shot is, its facing, where it ends
        { "sunk into the left face", new Vector3(11, 0, 0), 0f, new Vector2(10.2f, 0), new Vector2(2, 0), new Vector2(9.5f, 0) },
        { "flying left into the right face", new Vector3(11, 0, 0), 0f, new Vector2(11.9f, 1), new Vector2(-1, 0), new Vector2(12.5f, 1) },
        { "falling onto the top", new Vector3(0, -2, 0), 0f, new Vector2(0.3f, -0.1f), new Vector2(0, -1), new Vector2(0.3f, 0.5f) },
        // Turned a quarter round, the box's short side lies along y: the shot leaves through the face the turn put nearest.
        { "a turned box's own face", new Vector3(0, 0, 0), 90f, new Vector2(0.2f, 0.9f), new Vector2(0, 1), new Vector2(0.2f, 0.5f) },
        // Turned by 30 degrees: its own face, not the side of the upright box around it.
        { "a slanted box's own face", new Vector3(0, 0, 0), 30f, new Vector2(0.52942286f, 0.8830127f), new Vector2(1, 0), new Vector2(0.1160254f, 0.9330127f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_round_shot_ends_against_the_nearest_face_behind_it_by_its_radius(string name, Vector3 centre, float degrees, Vector2 at, Vector2 facing, Vector2 expected)
    {
        var box = Box(centre, new Vector3(2, 4, 1), degrees);
        var shot = Shot(new CP.CircleShape { radius = 0.5f }, at, facing);
        shot.PushOutOfBox(box);
        Assert.True(Vector2.Distance(expected, shot.Position) < 1e-3f, $"{name}: {shot.Position}");
    }

    [Fact]
    public void A_shot_with_a_box_hit_box_is_not_moved()
    {
        var box = Box(new Vector3(11, 0, 0), new Vector3(2, 4, 1));
        var shot = Shot(new CP.BoxShape { size = Vector2.One }, new Vector2(10.2f, 0), new Vector2(1, 0));
        shot.PushOutOfBox(box);
        Assert.Equal(new Vector2(10.2f, 0), shot.Position);
    }
}
