/*
 * Checks how MapColliderBoundaries moves points onto the ground or ceiling of a map. The
 * constructor wires up four parent objects, and each test fills the ground or ceiling with boxes
 * through Box before asking for a snap. That order matters, because the first query builds the
 * collider list and boxes added later are not seen. The snap changes only the height, and a point
 * that no collider covers comes back as it was.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

public sealed class MapColliderBoundariesTests : IDisposable
{
    private readonly CoreTestHost _host = new();
    private readonly MapColliderBoundaries _map;
    private readonly GameObject _ground = new("ground");
    private readonly GameObject _ceiling = new("ceiling");

    public MapColliderBoundariesTests()
    {
        _map = new GameObject("map").AddComponent<MapColliderBoundaries>();
        _map.left = new GameObject("left");
        _map.right = new GameObject("right");
        _map.bottom = _ground;
        _map.top = _ceiling;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position is in world space, while center and size are the collider's own values, so a
    /// box's top is position.Y + center.Y + size.Y / 2.
    /// </summary>
    private static BoxCollider Box(GameObject parent, Vector3 position, Vector3 center, Vector3 size, bool enabled = true)
    {
        var go = new GameObject("box");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.Enabled = enabled;
        return box;
    }

    /// <summary>
    /// The box spans x from 8 to 12, both edges included, and its top is at 3 + 1 + 1 = 5. At 12.01
    /// the point is outside and keeps its height of 0.5.
    /// </summary>
    [Theory]
    [InlineData(8f, 5f)]
    [InlineData(10f, 5f)]
    [InlineData(12f, 5f)]
    [InlineData(12.01f, 0.5f)]
    [InlineData(30f, 0.5f)]
    public void Points_snap_to_the_top_of_the_ground_collider_that_covers_them(float x, float y)
    {
        Box(_ground, new Vector3(10, 3, 0), new Vector3(0, 1, 0), new Vector3(4, 2, 1));
        Assert.Equal(new Vector3(x, y, 2f), _map.SnapToGround(new Vector3(x, 0.5f, 2f)));
    }

    [Fact]
    public void Overlapping_colliders_give_the_one_further_left()
    {
        Box(_ground, new Vector3(2, 1, 0), Vector3.Zero, new Vector3(6, 2, 1));
        Box(_ground, new Vector3(0, 5, 0), Vector3.Zero, new Vector3(6, 2, 1));
        // Both boxes cover x = 1, with tops at 2 and 6. The box at x = 0 was added last but comes
        // first, because the list is ordered from left to right.
        Assert.Equal(6f, _map.SnapToGround(new Vector3(1, 0, 0)).Y);
        Assert.Equal([0f, 2f], _map.GetGroundColliders().Select(c => c.Transform.Position.X));
    }

    [Fact]
    public void The_ceiling_snaps_to_collider_bottoms_and_disabled_colliders_are_left_out()
    {
        Box(_ceiling, new Vector3(0, 10, 0), new Vector3(0, 0.5f, 0), new Vector3(20, 1, 1));
        // This box lies further left and its bottom is at 3.5, so it would win over the 10 if
        // disabled colliders were counted.
        Box(_ceiling, new Vector3(-1, 4, 0), Vector3.Zero, new Vector3(20, 1, 1), enabled: false);
        Assert.Equal(10f, _map.SnapToCeiling(new Vector3(3, 0, 0)).Y);
        Assert.Single(_map.GetCeilingColliders());
    }

    [Fact]
    public void The_lists_are_built_once_and_see_later_moves()
    {
        var box = Box(_ground, new Vector3(0, 0, 0), Vector3.Zero, new Vector3(2, 2, 1));
        Assert.Equal(1f, _map.SnapToGround(new Vector3(0, 9, 0)).Y);
        // The list was built by the snap above, so this box stays unknown and the point at x = 20
        // keeps its height of 9. The first box's move still counts, since positions are read at
        // each snap: 3 + 1 = 4.
        Box(_ground, new Vector3(20, 0, 0), Vector3.Zero, new Vector3(2, 2, 1));
        box.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(4f, _map.SnapToGround(new Vector3(0, 9, 0)).Y);
        Assert.Equal(9f, _map.SnapToGround(new Vector3(20, 9, 0)).Y);
    }

    [Fact]
    public void Sizes_are_taken_without_the_objects_scale()
    {
        var box = Box(_ground, new Vector3(0, 0, 0), Vector3.Zero, new Vector3(2, 2, 1));
        box.Transform.LocalScale = new Vector3(10, 10, 1);
        // With the scale the box would reach x = 10. Without it the box ends at 1, so x = 3 is
        // uncovered and x = 1 lies just on the edge.
        Assert.Equal(0f, _map.SnapToGround(new Vector3(3, 0, 0)).Y);
        Assert.Equal(1f, _map.SnapToGround(new Vector3(1, 0, 0)).Y);
    }

    [Fact]
    public void The_walls_are_left_then_right()
    {
        Assert.Equal([_map.left, _map.right], _map.GetWalls());
        // Each call hands out a new collection.
        Assert.NotSame(_map.GetWalls(), _map.GetWalls());
    }
}
