/*
 * Checks the vector, line, plane and rotation helpers, mostly with axis-aligned inputs whose
 * answers can be worked out by hand. Failed intersections return false and set their out values to
 * zero, so callers must look at the result before using the point. Most tests are pure arithmetic;
 * the last needs a host because it moves scene objects. In that test Init has to run before
 * TransformWithParent.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core.Mathematics;

namespace Kelvaron.Game.Tests.Core.Math;

public class Math3dUtilsTests
{
    /// <summary>
    /// For results that go through roots or trigonometry and may be off by rounding; the tolerance
    /// itself still passes. Simple axis-aligned results are compared exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Tiny_vectors_normalise_to_zero()
    {
        // A zero vector has no direction, so the result stays zero instead of becoming NaN. The
        // next line shows that a length of 0.000001 is treated the same way, even when 1 is added.
        Assert.Equal(Vector3.Zero, Math3dUtils.SetVectorLength(Vector3.Zero, 5f));
        Assert.Equal(Vector3.Zero, Math3dUtils.AddVectorLength(new Vector3(0.000001f, 0, 0), 1f));
    }

    /// <summary>
    /// The start length is 3, so -1 leaves 2, while -5 gives -2, which points the other way.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(-5f, -2f)]
    [InlineData(2f, 5f)]
    public void Adding_length_keeps_the_direction_or_flips_it(float size, float x)
    {
        Assert.Equal(new Vector3(x, 0, 0), Math3dUtils.AddVectorLength(new Vector3(3, 0, 0), size));
    }

    [Fact]
    public void Which_side_of_a_segment()
    {
        var a = Vector3.Zero;
        var b = new Vector3(4, 0, 0);
        // 0 means on the segment, 1 before its start and 2 past its end. The ends differ: the
        // start point itself gives 1 and the end point 0.
        Assert.Equal(1, Math3dUtils.PointOnWhichSideOfLineSegment(a, b, a));
        Assert.Equal(0, Math3dUtils.PointOnWhichSideOfLineSegment(a, b, b));
        Assert.Equal(0, Math3dUtils.PointOnWhichSideOfLineSegment(a, b, new Vector3(2, 0, 0)));
        Assert.Equal(2, Math3dUtils.PointOnWhichSideOfLineSegment(a, b, new Vector3(5, 0, 0)));
        Assert.Equal(1, Math3dUtils.PointOnWhichSideOfLineSegment(a, b, new Vector3(-1, 0, 0)));
        // A projection outside the segment is clamped to the nearer end: x = 9 becomes b, and
        // below x = -3 becomes a.
        Assert.Equal(b, Math3dUtils.ProjectPointOnLineSegment(a, b, new Vector3(9, 3, 0)));
        Assert.Equal(new Vector3(2, 0, 0), Math3dUtils.ProjectPointOnLineSegment(a, b, new Vector3(2, 3, 0)));
        Assert.Equal(a, Math3dUtils.ProjectPointOnLineSegment(a, b, new Vector3(-3, 1, 0)));
    }

    /// <summary>
    /// The crossing is at x = 2. A first direction of length 1 ends before it, so nothing is found
    /// and the point is zero; with length 4 it lies halfway along. The direction's length therefore
    /// matters and must not be normalised away.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(4f, true, 2f)]
    public void Line_line_intersection_lies_within_the_first_direction(float length, bool found, float x)
    {
        var hit = Math3dUtils.LineLineIntersection(out var point, Vector3.Zero, new Vector3(length, 0, 0), new Vector3(2, 0, 0), Vector3.UnitY);
        Assert.Equal(found, hit);
        Assert.Equal(new Vector3(x, 0, 0), point);
    }

    [Fact]
    public void Skew_or_parallel_lines_do_not_intersect()
    {
        // These lines pass each other one unit apart in Z; those on the next line are parallel.
        Assert.False(Math3dUtils.LineLineIntersection(out _, Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 1), Vector3.UnitY));
        Assert.False(Math3dUtils.LineLineIntersection(out _, Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 0), Vector3.UnitX));
        Assert.False(Math3dUtils.ClosestPointsOnTwoLines(out var p1, out var p2, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitX));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (p1, p2));
    }

    [Fact]
    public void Closest_points_of_skew_lines()
    {
        // Both lines are endless here: p1 lies three direction lengths from its start, and p2 five
        // lengths behind its own.
        Assert.True(Math3dUtils.ClosestPointsOnTwoLines(out var p1, out var p2, Vector3.Zero, Vector3.UnitX, new Vector3(3, 5, 2), Vector3.UnitY));
        Near(new Vector3(3, 0, 0), p1);
        Near(new Vector3(3, 0, 2), p2);
    }

    [Fact]
    public void Parallel_planes_have_no_line()
    {
        Assert.False(Math3dUtils.PlanePlaneIntersection(out var point, out var direction, Vector3.UnitY, Vector3.Zero, Vector3.UnitY, Vector3.UnitY));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (point, direction));
        // The planes y = 2 and x = 3 meet in a line along Z. Its direction is the cross product of
        // the normals in the order given, Y x X = -Z, so swapping the planes flips it.
        Assert.True(Math3dUtils.PlanePlaneIntersection(out point, out direction, Vector3.UnitY, new Vector3(0, 2, 0), Vector3.UnitX, new Vector3(3, 0, 0)));
        // Any Z on that line would be a correct point, so Z is left out of the comparison.
        Near(new Vector3(3, 2, 0), point with { Z = 0 });
        Near(new Vector3(0, 0, -1), direction);
    }

    [Fact]
    public void A_line_meets_a_plane_at_the_rescaled_direction()
    {
        // The plane is five direction lengths away, so here the length of the direction does not
        // limit the reach.
        Assert.True(Math3dUtils.LinePlaneIntersection(out var hit, new Vector3(0, 5, 0), -Vector3.UnitY, Vector3.UnitY, Vector3.Zero));
        Near(Vector3.Zero, hit);
        // A line parallel to the plane gives false, and the earlier hit is overwritten with zero.
        Assert.False(Math3dUtils.LinePlaneIntersection(out hit, Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.Zero));
        Assert.Equal(Vector3.Zero, hit);
    }

    [Fact]
    public void Projections_onto_planes()
    {
        Assert.Equal(new Vector3(3, 1, 4), Math3dUtils.ProjectPointOnPlane(Vector3.UnitY, new Vector3(0, 1, 0), new Vector3(3, 7, 4)));
        Assert.Equal(new Vector3(2, 0, 5), Math3dUtils.ProjectVectorOnPlane(Vector3.UnitY, new Vector3(2, 9, 5)));
        // The sign tells the side: negative is the side the normal points away from.
        Assert.Equal(-3f, Math3dUtils.SignedDistancePlanePoint(Vector3.UnitY, Vector3.Zero, new Vector3(1, -3, 1)));
    }

    /// <summary>
    /// Positive angles are counter-clockwise about the normal: X x (-Z) = Y gives +90. For the
    /// opposite vector and for the normal itself the cross product has no part along the normal,
    /// yet the angle stays positive. A sign function that returns 0 for 0, such as MathF.Sign,
    /// would turn both into 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 90f)]
    [InlineData(0f, 0f, 1f, -90f)]
    [InlineData(-1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 90f)]
    public void Signed_angles_about_a_normal(float x, float y, float z, float degrees)
    {
        Assert.Equal(degrees, Math3dUtils.SignedVectorAngle(Vector3.UnitX, new Vector3(x, y, z), Vector3.UnitY), 3);
    }

    [Fact]
    public void Angles_with_planes_and_between_unit_vectors()
    {
        // The result is in radians and measured from the plane, not the normal, so a vector along
        // the normal gives half of pi.
        Assert.Equal(1.5707964f, Math3dUtils.AngleVectorPlane(Vector3.UnitY, Vector3.UnitY), 5);
        Assert.Equal(0f, Math3dUtils.AngleVectorPlane(Vector3.UnitX, Vector3.UnitY), 5);
        var slightlyLong = new Vector3(1.0000001f, 0, 0);
        // Rounding puts this dot product just above 1, where an arc cosine would be NaN; the
        // expected 0 needs it limited to 1. AngleVectorPlane below does not limit it, so its
        // inputs must be unit length.
        Assert.Equal(0f, Math3dUtils.DotProductAngle(slightlyLong, slightlyLong));
        Assert.True(float.IsNaN(Math3dUtils.AngleVectorPlane(new Vector3(1.001f, 0, 0), Vector3.UnitX)));
        Assert.Equal(0f, Math3dUtils.Angle(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void A_plane_through_three_points_has_its_normal_and_the_centroid()
    {
        // The normal follows the order of the points: X x Y = Z, and swapping the last two would
        // reverse it.
        Math3dUtils.PlaneFrom3Points(out var normal, out var point, Vector3.Zero, new Vector3(3, 0, 0), new Vector3(0, 3, 0));
        Near(Vector3.UnitZ, normal);
        Near(new Vector3(1, 1, 0), point);

        // Points on one line define no plane, so the point is zero as well, not the centroid (1,
        // 0, 0).
        Math3dUtils.PlaneFrom3Points(out normal, out point, Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (normal, point));
    }

    [Fact]
    public void Rectangle_tests_count_the_border_as_inside()
    {
        Vector3 a = Vector3.Zero, b = new(4, 0, 0), c = new(4, 2, 0), d = new(0, 2, 0);
        // Mind the argument order: the point test takes the opposite corners a and c first, while
        // the line test takes the corners in order around the rectangle.
        Assert.True(Math3dUtils.IsPointInRectangle(new Vector3(4, 1, 0), a, c, b, d));
        Assert.True(Math3dUtils.IsPointInRectangle(new Vector3(2, 1, 0), a, c, b, d));
        Assert.False(Math3dUtils.IsPointInRectangle(new Vector3(5, 1, 0), a, c, b, d));
        // Both ends lie outside and the line passes through, so checking the ends alone would not
        // be enough.
        Assert.True(Math3dUtils.IsLineInRectangle(new Vector3(-1, 1, 0), new Vector3(5, 1, 0), a, b, c, d));
        Assert.False(Math3dUtils.IsLineInRectangle(new Vector3(-1, 5, 0), new Vector3(5, 5, 0), a, b, c, d));
        Assert.True(Math3dUtils.AreLineSegmentsCrossing(new Vector3(0, -1, 0), new Vector3(0, 1, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0)));
        Assert.False(Math3dUtils.AreLineSegmentsCrossing(new Vector3(0, 1, 0), new Vector3(0, 2, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Rotations_axes_and_matrices()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Near(Vector3.Transform(Vector3.UnitZ, q), Math3dUtils.GetForwardVector(q));
        Near(Vector3.UnitY, Math3dUtils.GetUpVector(q));
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var b = a * q;
        // Since b = a * q, the result must be a's inverse times b, which is q. The reverse order
        // would give q turned by a. Rotated vectors are compared because q and -q are the same
        // rotation.
        var difference = Math3dUtils.SubtractRotation(b, a);
        Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, difference));

        var world = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), Math3dUtils.PositionFromMatrix(world));
        var back = Math3dUtils.QuaternionFromMatrix(world);
        Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, back));
    }

    [Fact]
    public void Scene_object_alignment_and_parenting()
    {
        using var host = new CoreTestHost();
        var go = new GameObject("aligned");
        Math3dUtils.LookRotationExtended(go, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY);
        Near(Vector3.UnitX, go.Transform.Forward);

        // The local point (0, 0, 1) must land on world (5, 0, 0). With the axes already matching
        // there is no rotation, so the object ends up at (5, 0, -1).
        Math3dUtils.PreciseAlign(go, Vector3.UnitZ, Vector3.UnitY, new Vector3(5, 0, 0), Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 0, 1));
        Near(new Vector3(5, 0, 0), go.Transform.TransformPoint(new Vector3(0, 0, 1)));

        // Must stay ahead of Init, which creates the helper objects this call works with.
        Assert.Throws<InvalidOperationException>(() =>
            Math3dUtils.TransformWithParent(out _, out _, Quaternion.Identity, Vector3.Zero, Quaternion.Identity, Vector3.Zero, Quaternion.Identity, Vector3.Zero));
        Math3dUtils.Init();
        // The child starts 1 right of and 2 above its parent, and keeps that offset when the
        // parent moves to x = 10, giving (11, 2, 0).
        Math3dUtils.TransformWithParent(out var rotation, out var position,
            Quaternion.Identity, new Vector3(10, 0, 0), Quaternion.Identity, Vector3.Zero, Quaternion.Identity, new Vector3(1, 2, 0));
        Near(new Vector3(11, 2, 0), position);
        Assert.Equal(Quaternion.Identity, rotation);
        Assert.NotNull(host.Host.Scenes.Persistent.Find("Math3d_TempParent/Math3d_TempChild"));
    }
}
