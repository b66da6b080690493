/*
 * Answers geometric questions about points, lines, segments, planes and rotations, and applies
 * some of the answers to scene objects or the pointer. Larger tests rest on smaller ones: the
 * segment crossing and segment-in-rectangle tests go through the closest-point and segment-side
 * methods, which depend on Unit for directions. The intersection methods report failure by
 * returning false with a zero point, and several others expect directions of length 1. Each thread
 * keeps its own pair of scratch objects, so Init must run on a thread before TransformWithParent
 * is called there.
 */
namespace KV.Core.Mathematics;

/// <summary>
/// Operations on vectors, rotations, matrices, lines, segments and planes, plus a few that place scene objects
/// or measure pointer distances. Single precision; a vector of length at most 0.00001 normalises to zero.
/// Matrices use System.Numerics' row-vector layout: basis vector k is row k + 1, the translation is row 4.
/// </summary>
public static class Math3dUtils
{
    /// <summary>
    /// AddVectorLength, SetVectorLength, PlaneFrom3Points and the segment methods inherit this
    /// limit through Unit; raising it makes longer vectors collapse to zero there.
    /// </summary>
    private const float TinyLength = 0.00001f;

    /// <summary>
    /// Per thread, because TransformWithParent overwrites the poses of the pair. A thread that has
    /// not run Init sees null here even when another thread has.
    /// </summary>
    [ThreadStatic] private static GameObject? tempParent;
    [ThreadStatic] private static GameObject? tempChild;

    // ---- vector rules ----

    /// <summary>The vector scaled to length 1; zero for a vector of length at most 0.00001.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > TinyLength ? v / length : Vector3.Zero;
    }

    /// <summary>The unsigned angle in degrees (0 to 180); 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        // Multiplying as doubles leaves room for products that a float would overflow or round to
        // zero.
        double denominator = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15) return 0f;
        // Rounding can push the quotient for parallel vectors just past 1, where Acos gives NaN.
        double cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1d, 1d);
        return (float)(Math.Acos(cos) * (180d / Math.PI));
    }

    /// <summary>
    /// Zero counts as positive. SignedVectorAngle multiplies by this, so opposite vectors, whose
    /// perpendicular dot product is 0, keep their 180 degrees instead of dropping to 0.
    /// </summary>
    private static float Sign(float x) => x >= 0f ? 1f : -1f;

    // ---- vectors, rotations and matrices ----

    public static Vector3 AddVectorLength(Vector3 v, float size)
    {
        // Scaling the unit vector keeps the direction: (3, 4, 0) with size -2.5 goes from length 5
        // to 2.5 and becomes (1.5, 2, 0). A size below minus the length reverses the vector.
        var unit = Unit(v);
        if (unit == Vector3.Zero) return Vector3.Zero;
        return unit * (v.Length() + size);
    }

    /// <summary>
    /// A negative size reverses the vector, which LinePlaneIntersection and ProjectPointOnPlane
    /// rely on.
    /// </summary>
    public static Vector3 SetVectorLength(Vector3 v, float size) => Unit(v) * size;

    /// <summary>inv(a) ⊗ b: the rotation that takes a to b.</summary>
    public static Quaternion SubtractRotation(Quaternion b, Quaternion a) => Quaternion.Inverse(a) * b;

    /// <summary>
    /// Forward is +Z, in line with QuaternionFromMatrix, which takes the Z basis row as forward.
    /// </summary>
    public static Vector3 GetForwardVector(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 GetUpVector(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    public static Vector3 GetRightVector(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>
    /// Row 3 serves as forward and row 2 as up. Row 1 is not read, so a mirrored X axis does not
    /// show in the result.
    /// </summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 m) =>
        EulerMath.LookRotation(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M21, m.M22, m.M23));

    public static Vector3 PositionFromMatrix(Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    // ---- lines and planes ----

    public static bool PlanePlaneIntersection(out Vector3 linePoint, out Vector3 lineDirection,
        Vector3 plane1Normal, Vector3 plane1Position, Vector3 plane2Normal, Vector3 plane2Position)
    {
        linePoint = Vector3.Zero;
        // Set even when the method returns false. For unit normals its length is the sine of the
        // angle between them, not 1.
        lineDirection = Vector3.Cross(plane1Normal, plane2Normal);
        // ldir lies in plane 2 at right angles to the line, so a walk along it from plane2Position
        // stays in plane 2 until it meets plane 1. Planes x = 3 and y = 5, given by (3, 0, 0) and
        // (0, 5, 0), yield ldir (1, 0, 0), t = 3 and the point (3, 5, 0).
        var ldir = Vector3.Cross(plane2Normal, lineDirection);
        float denominator = Vector3.Dot(plane1Normal, ldir);
        // The denominator is the squared length of the cross product, so with unit normals this
        // rejects planes within about 4.4 degrees of parallel.
        if (MathF.Abs(denominator) > 0.006f)
        {
            var plane1ToPlane2 = plane1Position - plane2Position;
            float t = Vector3.Dot(plane1Normal, plane1ToPlane2) / denominator;
            linePoint = plane2Position + t * ldir;
            return true;
        }
        return false;
    }

    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineVector, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.Zero;
        // lineVector must have length 1, because the quotient is used as a distance along it. From
        // (0, 5, 0) along (0, -1, 0) to the plane y = 0 it is -5 / -1 = 5. A negative distance is
        // a hit behind linePoint and still counts.
        float dotNumerator = Vector3.Dot(planePoint - linePoint, planeNormal);
        float dotDenominator = Vector3.Dot(lineVector, planeNormal);
        // A line parallel to the plane has no single hit, even when it lies in the plane.
        if (dotDenominator == 0f) return false;
        float length = dotNumerator / dotDenominator;
        intersection = linePoint + SetVectorLength(lineVector, length);
        return true;
    }

    public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        intersection = Vector3.Zero;
        var lineVec3 = linePoint2 - linePoint1;
        var crossVec1and2 = Vector3.Cross(lineVec1, lineVec2);
        var crossVec3and2 = Vector3.Cross(lineVec3, lineVec2);
        // This triple product is zero when the lines share a plane. It grows with the vectors'
        // lengths, so the fixed tolerance is stricter for long ones.
        float planarFactor = Vector3.Dot(lineVec3, crossVec1and2);
        if (!(planarFactor < 0.00001f && planarFactor > -0.00001f)) return false;
        // Parallel lines divide 0 by 0; the NaN fails the range test below, so they end in false.
        float s = Vector3.Dot(crossVec3and2, crossVec1and2) / crossVec1and2.LengthSquared();
        // s counts lengths of lineVec1, so the hit must lie between linePoint1 and linePoint1 +
        // lineVec1, ends included. The second line is not limited.
        if (s >= 0f && s <= 1f)
        {
            intersection = linePoint1 + lineVec1 * s;
            return true;
        }
        return false;
    }

    public static bool ClosestPointsOnTwoLines(out Vector3 closestPointLine1, out Vector3 closestPointLine2,
        Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        closestPointLine1 = Vector3.Zero;
        closestPointLine2 = Vector3.Zero;
        float a = Vector3.Dot(lineVec1, lineVec1);
        float b = Vector3.Dot(lineVec1, lineVec2);
        float e = Vector3.Dot(lineVec2, lineVec2);
        // The squared length of the directions' cross product: zero when they are parallel or one
        // is zero, and then no single closest pair exists.
        float d = a * e - b * b;
        if (d == 0f) return false;
        var r = linePoint1 - linePoint2;
        float c = Vector3.Dot(lineVec1, r);
        float f = Vector3.Dot(lineVec2, r);
        float s = (b * f - c * e) / d;
        float t = (a * f - c * b) / d;
        closestPointLine1 = linePoint1 + lineVec1 * s;
        closestPointLine2 = linePoint2 + lineVec2 * t;
        return true;
    }

    public static Vector3 ProjectPointOnLine(Vector3 linePoint, Vector3 lineVec, Vector3 point)
    {
        // lineVec must have length 1 for t to be a distance; a zero lineVec returns linePoint.
        float t = Vector3.Dot(point - linePoint, lineVec);
        return linePoint + lineVec * t;
    }

    public static Vector3 ProjectPointOnLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        // For a segment without length the unit vector is zero, the projection falls on linePoint1
        // and side 1 returns that end.
        var projected = ProjectPointOnLine(linePoint1, Unit(linePoint2 - linePoint1), point);
        return PointOnWhichSideOfLineSegment(linePoint1, linePoint2, projected) switch
        {
            0 => projected,
            1 => linePoint1,
            _ => linePoint2,
        };
    }

    /// <summary>0 on the segment, 1 outside on the first end's side (the first end itself included), 2 outside on the second end's side.</summary>
    public static int PointOnWhichSideOfLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        var lineVec = linePoint2 - linePoint1;
        var pointVec = point - linePoint1;
        float dot = Vector3.Dot(pointVec, lineVec);
        if (dot <= 0f) return 1;
        // Comparing lengths presumes a point on the line through both ends, as a projected or
        // closest point is.
        return pointVec.Length() <= lineVec.Length() ? 0 : 2;
    }

    /// <summary>
    /// Positive on the side the normal points to; a true distance needs a unit normal.
    /// </summary>
    public static float SignedDistancePlanePoint(Vector3 planeNormal, Vector3 planePoint, Vector3 point) =>
        Vector3.Dot(planeNormal, point - planePoint);

    public static Vector3 ProjectPointOnPlane(Vector3 planeNormal, Vector3 planePoint, Vector3 point)
    {
        // Negated so that the step leads back: a point 3 above the plane moves -3 along the
        // normal.
        float distance = -SignedDistancePlanePoint(planeNormal, planePoint, point);
        return point + SetVectorLength(planeNormal, distance);
    }

    /// <summary>
    /// Removes the part along the normal, which must have length 1 for the rest to lie in the
    /// plane.
    /// </summary>
    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector) =>
        vector - Vector3.Dot(vector, planeNormal) * planeNormal;

    public static float SignedDotProduct(Vector3 vectorA, Vector3 vectorB, Vector3 normal) =>
        Vector3.Dot(Vector3.Cross(normal, vectorA), vectorB);

    /// <summary>The angle from <paramref name="referenceVector"/> to <paramref name="otherVector"/> in degrees, −180 to 180, signed about <paramref name="normal"/>.</summary>
    public static float SignedVectorAngle(Vector3 referenceVector, Vector3 otherVector, Vector3 normal)
    {
        // A quarter turn from the reference about the normal, so its dot product tells the turning
        // direction: with normal Y and reference Z, X is at +90 and -X at -90.
        var perpendicular = Vector3.Cross(normal, referenceVector);
        return Angle(referenceVector, otherVector) * Sign(Vector3.Dot(perpendicular, otherVector));
    }

    /// <summary>The angle between a unit vector and a plane, in radians; not clamped, so |v · n| above 1 gives NaN.</summary>
    public static float AngleVectorPlane(Vector3 vector, Vector3 normal)
    {
        float dot = Vector3.Dot(vector, normal);
        // Subtracting from a quarter turn converts the angle to the normal into the angle to the
        // plane: 0 for a vector in the plane, negative for one pointing against the normal.
        return 1.5707964f - (float)Math.Acos(dot);
    }

    public static float DotProductAngle(Vector3 vec1, Vector3 vec2)
    {
        // The result is in radians, unlike Angle, and both vectors must have length 1.
        double dot = Math.Clamp(Vector3.Dot(vec1, vec2), -1f, 1f);
        return (float)Math.Acos(dot);
    }

    public static void PlaneFrom3Points(out Vector3 planeNormal, out Vector3 planePoint, Vector3 pointA, Vector3 pointB, Vector3 pointC)
    {
        planeNormal = Vector3.Zero;
        planePoint = Vector3.Zero;
        var ab = pointB - pointA;
        var ac = pointC - pointA;
        // Points on one line give a zero normal; swapping two points reverses it.
        planeNormal = Unit(Vector3.Cross(ab, ac));
        var middleAB = pointA + ab / 2f;
        var middleAC = pointA + ac / 2f;
        // Two medians meet at the triangle's centroid: (0, 0, 0), (2, 0, 0) and (0, 2, 0) give
        // (2/3, 2/3, 0). Parallel medians leave planePoint at zero.
        ClosestPointsOnTwoLines(out planePoint, out _, middleAB, pointC - middleAB, middleAC, pointB - middleAC);
    }

    // ---- pointer distances and rectangle tests ----

    /// <summary>Screen-pixel distance from the pointer to the segment a–b as the main camera sees it.</summary>
    public static float MouseDistanceToLine(Vector3 linePoint1, Vector3 linePoint2)
    {
        var (camera, pointer) = CameraAndPointer();
        var screen1 = camera.WorldToScreenPoint(linePoint1);
        var screen2 = camera.WorldToScreenPoint(linePoint2);
        var projected = ProjectPointOnLineSegment(screen1, screen2, pointer);
        // The pointer has Z = 0, so a Z left here would add to the pixel distance.
        projected.Z = 0f;
        return (projected - pointer).Length();
    }

    /// <summary>Screen-pixel distance from the pointer to a circle around a world point (negative inside).</summary>
    public static float MouseDistanceToCircle(Vector3 point, float radius)
    {
        var (camera, pointer) = CameraAndPointer();
        var screen = camera.WorldToScreenPoint(point);
        screen.Z = 0f;
        return (screen - pointer).Length() - radius;
    }

    private static (Camera camera, Vector3 pointer) CameraAndPointer()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera");
        var p = EngineHost.RequireCurrent().Input.PointerPosition;
        return (camera, new Vector3(p.X, p.Y, 0f));
    }

    /// <summary>Whether <paramref name="point"/> lies in the rectangle with opposite corners a and c and the other corners b and d; the border counts as inside.</summary>
    public static bool IsPointInRectangle(Vector3 point, Vector3 rectA, Vector3 rectC, Vector3 rectB, Vector3 rectD)
    {
        var vector = rectC - rectA;
        // Shortening the diagonal by half its length leads from corner a to the middle.
        float size = -(vector.Length() / 2f);
        vector = AddVectorLength(vector, size);
        var middle = rectA + vector;
        var xVector = rectB - rectA;
        float width = xVector.Length() / 2f;
        var yVector = rectD - rectA;
        float height = yVector.Length() / 2f;
        // Distance from the middle line along a–b is the offset along a–d, hence d1 against height
        // and d2 against width. In a 4 by 2 rectangle a point 1.5 along and 0.5 across has d1 =
        // 0.5 and d2 = 1.5, so it is inside. The point should lie in the rectangle's plane, as an
        // offset from it enters both distances.
        var linePoint = ProjectPointOnLine(middle, Unit(xVector), point);
        float d1 = (linePoint - point).Length();
        linePoint = ProjectPointOnLine(middle, Unit(yVector), point);
        float d2 = (linePoint - point).Length();
        return d1 <= height && d2 <= width;
    }

    public static bool IsLineInRectangle(Vector3 linePoint1, Vector3 linePoint2, Vector3 rectA, Vector3 rectB, Vector3 rectC, Vector3 rectD)
    {
        // Catches a segment wholly inside, which crosses no edge. IsPointInRectangle takes corner
        // c before b.
        if (IsPointInRectangle(linePoint1, rectA, rectC, rectB, rectD) || IsPointInRectangle(linePoint2, rectA, rectC, rectB, rectD)) return true;
        // The edges run round in one direction, so each corner is the second end of some edge; a
        // touch at a first end does not count as crossing.
        return AreLineSegmentsCrossing(linePoint1, linePoint2, rectA, rectB)
               || AreLineSegmentsCrossing(linePoint1, linePoint2, rectB, rectC)
               || AreLineSegmentsCrossing(linePoint1, linePoint2, rectC, rectD)
               || AreLineSegmentsCrossing(linePoint1, linePoint2, rectD, rectA);
    }

    public static bool AreLineSegmentsCrossing(Vector3 pointA1, Vector3 pointA2, Vector3 pointB1, Vector3 pointB2)
    {
        // Directions found parallel give false, even for overlapping segments. The closest points
        // are checked against their own segments and not against each other, so the segments must
        // share a plane.
        if (!ClosestPointsOnTwoLines(out var closestA, out var closestB, pointA1, Unit(pointA2 - pointA1), pointB1, Unit(pointB2 - pointB1))) return false;
        return PointOnWhichSideOfLineSegment(pointA1, pointA2, closestA) == 0
               && PointOnWhichSideOfLineSegment(pointB1, pointB2, closestB) == 0;
    }

    // ---- operations on scene objects ----

    /// <summary>Creates the two hidden scratch objects that <see cref="TransformWithParent"/> uses; they survive scene loads.</summary>
    public static void Init()
    {
        tempChild = new GameObject("Math3d_TempChild") { Hidden = true };
        tempParent = new GameObject("Math3d_TempParent") { Hidden = true };
        GameObject.DontDestroyOnLoad(tempParent);
        // TransformWithParent depends on this link to make the child follow the parent.
        tempChild.Transform.SetParent(tempParent.Transform, true);
        GameObject.DontDestroyOnLoad(tempChild);
    }

    /// <summary>Turns the object so that its own custom forward and up directions lie along the align vector and normal.</summary>
    public static void LookRotationExtended(GameObject gameObject, Vector3 alignWithVector, Vector3 alignWithNormal, Vector3 customForward, Vector3 customUp)
    {
        var rotationA = EulerMath.LookRotation(alignWithVector, alignWithNormal);
        var rotationB = EulerMath.LookRotation(customForward, customUp);
        // The right factor acts first: it turns the custom axes onto the standard forward and up,
        // which rotationA then turns onto the targets.
        gameObject.Transform.Rotation = rotationA * Quaternion.Inverse(rotationB);
    }

    public static void PreciseAlign(GameObject gameObject, Vector3 alignWithVector, Vector3 alignWithNormal, Vector3 alignWithPosition,
        Vector3 triangleForward, Vector3 triangleNormal, Vector3 trianglePosition)
    {
        // Rotating moves the triangle's point in the world, so the shift can be worked out only
        // afterwards.
        LookRotationExtended(gameObject, alignWithVector, alignWithNormal, triangleForward, triangleNormal);
        var trianglePositionWorld = gameObject.Transform.TransformPoint(trianglePosition);
        var translateVector = alignWithPosition - trianglePositionWorld;
        gameObject.Transform.Position += translateVector;
    }

    private static void VectorsToTransform(GameObject gameObject, Vector3 positionVector, Vector3 directionVector, Vector3 normalVector)
    {
        gameObject.Transform.Position = positionVector;
        gameObject.Transform.Rotation = EulerMath.LookRotation(directionVector, normalVector);
    }

    /// <summary>Where a child ends up when its parent moves from the start pose to the new one. Needs <see cref="Init"/> first.</summary>
    public static void TransformWithParent(out Quaternion childRotation, out Vector3 childPosition, Quaternion parentRotation, Vector3 parentPosition,
        Quaternion startParentRotation, Vector3 startParentPosition, Quaternion startChildRotation, Vector3 startChildPosition)
    {
        childRotation = Quaternion.Identity;
        childPosition = Vector3.Zero;
        if (tempParent is null || tempChild is null || tempParent.IsDestroyed || tempChild.IsDestroyed)
        {
            throw new InvalidOperationException("Math3dUtils.Init must run before TransformWithParent");
        }
        var parent = tempParent.Transform;
        var child = tempChild.Transform;
        // The parent takes its start pose before the child, since moving it later would drag the
        // child off its own. Unit scales keep the offset from being stretched.
        parent.Rotation = startParentRotation;
        parent.Position = startParentPosition;
        parent.LocalScale = Vector3.One;
        child.Rotation = startChildRotation;
        child.Position = startChildPosition;
        child.LocalScale = Vector3.One;
        // The child now follows: a parent going from (0, 0, 0) to (5, 0, 0) without turning takes
        // a child from (1, 0, 0) to (6, 0, 0).
        parent.Rotation = parentRotation;
        parent.Position = parentPosition;
        childRotation = child.Rotation;
        childPosition = child.Position;
    }
}
