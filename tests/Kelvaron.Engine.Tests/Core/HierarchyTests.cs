/*
 * Covers the transform tree: finding objects in it, working out world poses through parents,
 * passing layers down and refusing cycles. Tests that create objects open a TestHost for their own
 * duration, while the Euler test is pure maths and needs none. Child builds the trees and
 * AssertNear absorbs float error.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public class HierarchyTests
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // The false keeps the local values as they are instead of the world pose, so a new child
        // sits at its parent's origin.
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The deeper "target" sits under the first child, so a plain depth-first walk would reach it
    /// first. The direct child must win all the same, which means a level is checked before the
    /// search goes down.
    /// </summary>
    [Fact]
    public void Find_by_path_and_depth_first_descendant_search_prefers_direct_children()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var a = Child(root, "a");
        var deep = Child(Child(a, "b"), "target");
        var direct = Child(root, "target");

        Assert.Same(deep.Transform, root.Transform.Find("a/b/target"));
        Assert.Null(root.Transform.Find("a/missing"));
        Assert.Same(direct.Transform, root.Transform.FindDescendant("target"));
        Assert.Same(a.Transform.Find("b")!.Transform, a.Transform.FindDescendant("b"));
    }

    [Fact]
    public void World_pose_follows_parents_and_reparenting_keeps_it()
    {
        using var t = new TestHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = Child(parent, "c");
        // The world position is (1,0,0) scaled to (2,0,0), turned to (0,0,-2) and moved by
        // (10,0,0).
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Rotated 90° about y: local +x points to world -z; scale 2 doubles the offset.
        AssertNear(new Vector3(10, 0, -2), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));

        var world = child.Transform.Position;
        child.Transform.SetParent(null, true);
        AssertNear(world, child.Transform.Position);
        // With no parent left, the parent's scale of 2 has to move into the child's own scale for
        // its size to stay.
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    /// <summary>
    /// Compares rotations rather than angles, because different angle triples can describe the same
    /// turn. A quaternion and its negative are the same rotation too, hence the absolute value of
    /// the dot product.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 100)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Layers_propagate_to_every_object_below_and_masks_come_from_names()
    {
        using var t = new TestHost();
        Layers.Define(8, "TestLayerEight");
        var root = new GameObject("r");
        var inactive = Child(root, "inactive");
        inactive.SetActive(false);
        var deep = Child(inactive, "deep");
        root.SetLayerRecursively(8);
        Assert.Equal(8, deep.Layer);
        // An unknown name adds no bit and does not throw, so the mask is 1 << 8 = 256.
        Assert.Equal(1 << 8, Layers.GetMask("TestLayerEight", "NoSuchLayer"));
        // Layers index the bits of a 32-bit mask, so 31 is the highest.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }

    /// <summary>
    /// Such a loop would leave any walk up the parents without an end, so it is refused with an
    /// exception.
    /// </summary>
    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = Child(a, "b");
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
