/*
 * Finds what a character stands on and decides whether it counts as ground. ProbeGround drops a
 * sphere along the controller's down axis and stores the contacts it derives from the first hit;
 * if the sphere finds nothing, a single ray takes its place. IsGrounded casts nothing: it weighs
 * the stored contacts by slope, distance and offset from the pivot, and hands back the normal to
 * stand on. The contacts are as old as the last probe, while up, pivot and radius are read live,
 * so probe again after moving and before asking.
 */
using KV.Core.Mathematics;

namespace KV.Movement;

/// <summary>One ground hit: where, the surface normal there, and how far the cast or ray that found it went.</summary>
public readonly record struct GroundContact(Vector3 point, Vector3 normal, float distance);

/// <summary>
/// The ground below a character's feet: after each move with a vertical part the probe casts down from the feet
/// sphere and records up to five contacts (straight below, just inside and just outside an edge, the landing of a
/// ledge, the foot of a steep face); <see cref="IsGrounded"/> later answers from them.
/// </summary>
public sealed class GroundProbe
{
    private const float Tolerance = SuperCharacterController.Tolerance;
    private const float TinyTolerance = SuperCharacterController.TinyTolerance;
    private const float SteadyAngleSpan = 60f;
    private const float SteadyFlatFraction = 0.5f;
    private const float SteadySteepFraction = 0.85f;

    private readonly int groundMask;
    private readonly SuperCharacterController controller;

    public GroundProbe(int mask, SuperCharacterController owner)
    {
        groundMask = mask;
        controller = owner;
        // IsGrounded reads the angle limit before it looks at a contact, so a type must be set
        // even before the first probe.
        collisionType = SuperCharacterController.DefaultCollisionType;
    }

    public GroundContact? baseContact { get; private set; }
    public GroundContact? innerContact { get; private set; }
    public GroundContact? outerContact { get; private set; }
    public GroundContact? ledgeContact { get; private set; }
    public GroundContact? slopeFootContact { get; private set; }
    public CollisionType collisionType { get; private set; }
    public Transform? groundTransform { get; private set; }

    public Vector3 BaseNormal => baseContact?.normal ?? Vector3.Zero;
    public float BaseDistance => baseContact?.distance ?? 0f;

    public Vector3 GroundNormal(float distance)
    {
        IsGrounded(distance, out var n);
        return n;
    }

    private Vector3 Up => controller.up;
    private Vector3 Down => -controller.up;
    private Vector3 Pivot => controller.Transform.Position;
    private float Radius => controller.radius;

    /// <summary>
    /// Empties the five contacts only: collisionType, groundTransform and the missing flag keep
    /// their values. With no base contact, IsGrounded answers false until the next probe.
    /// </summary>
    public void ClearHits()
    {
        baseContact = innerContact = outerContact = ledgeContact = slopeFootContact = null;
    }

    /// <summary>Refill the contacts from a cast down from <paramref name="origin"/> (the feet sphere's centre); the count is not used.</summary>
    public void ProbeGround(Vector3 origin, int iterations)
    {
        ClearHits();
        var up = Up;
        var down = Down;
        var o = origin + up * Tolerance;
        if (Physics.SphereCast(o, Radius - Tolerance * Tolerance, down, out var h, float.PositiveInfinity, groundMask))
        {
            groundMissing = false;
            collisionType = TypeOf(h) ?? SuperCharacterController.DefaultCollisionType;
            groundTransform = h.Transform;
            baseContact = new GroundContact(h.Point, h.Normal, h.Distance);

            var pivot = Pivot;
            var onPlane = Math3dUtils.ProjectPointOnPlane(up, pivot, h.Point);
            // A hit straight below the pivot needs no closer look. The other contacts stay null,
            // and IsGrounded takes a null outer contact as leave to rely on the base alone.
            if (Vector3.Distance(onPlane, pivot) < TinyTolerance) return;

            var toCenter = Math3dUtils.ProjectVectorOnPlane(up, Normalized(pivot - h.Point) * TinyTolerance);
            var axis = Vector3.Cross(toCenter, up);
            // Turning the outward step by -80 degrees tips it almost upright: a step of length 1
            // goes 0.17 out and 0.98 up, which the factor 3 below makes 0.52 and 2.95. The outer
            // ray so starts just beyond the hit and above it. Without a usable axis the plain
            // outward step serves.
            var away = axis.LengthSquared() > 1e-12f
                ? Vector3.Transform(-toCenter, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), -80f * MathF.PI / 180f))
                : -toCenter;
            var innerPoint = h.Point + toCenter + up * TinyTolerance;
            var outerPoint = h.Point + away * 3f;

            var inner = RayContact(innerPoint, down, out var innerHit);
            innerContact = inner;
            outerContact = RayContact(outerPoint, down, out _);

            float maxAngle = collisionType.maxGroundAngle;
            // On a face too steep to stand on, a ray runs down along it to the ground at its foot.
            // That ground's normal tells SphereContactRay where the feet sphere would rest, and
            // this contact is stored, not the raw hit.
            if (Angle(h.Normal, up) > maxAngle)
            {
                var v = DownTheFace(h.Normal, down);
                if (Physics.Raycast(h.Point + h.Normal * TinyTolerance, v, out var f, float.PositiveInfinity, groundMask) &&
                    SphereContactRay(f.Normal, out var s))
                {
                    slopeFootContact = new GroundContact(s.Point, s.Normal, s.Distance);
                }
            }

            if (Angle(inner.normal, up) > maxAngle || inner.distance > Tolerance)
            {
                // The inner ray may meet another collider than the base hit, so that collider's
                // own angle limit decides. If too steep, follow the face down and take what it
                // meets, with the distance measured along that ray; otherwise the inner contact is
                // itself the landing.
                var ledgeType = (innerHit.Collider is { } c ? c.GetComponent<CollisionType>() : null) ?? SuperCharacterController.DefaultCollisionType;
                if (Angle(inner.normal, up) > ledgeType.maxGroundAngle)
                {
                    var v = DownTheFace(inner.normal, down);
                    if (Physics.Raycast(innerPoint, v, out var l, float.PositiveInfinity, groundMask))
                        ledgeContact = new GroundContact(l.Point, l.Normal, l.Distance);
                }
                else
                {
                    ledgeContact = innerContact;
                }
            }
            return;
        }

        // Only the base contact is filled on this path, so IsGrounded judges by its distance
        // alone, without an angle test.
        if (Physics.Raycast(o, down, out var r, float.PositiveInfinity, groundMask))
        {
            groundMissing = false;
            collisionType = TypeOf(r) ?? SuperCharacterController.DefaultCollisionType;
            groundTransform = r.Transform;
            baseContact = SphereContactRay(r.Normal, out var s)
                ? new GroundContact(s.Point, s.Normal, s.Distance)
                : new GroundContact(r.Point, r.Normal, r.Distance);
            return;
        }

        // Said once when the ground goes missing, not on every probe while it stays missing.
        if (groundMissing) return;
        groundMissing = true;
        Log.Error("[SuperCharacterComponent]: No ground was found below the player; player has escaped level");
    }

    private bool groundMissing;

    /// <summary>Whether the last probe found no ground below at all.</summary>
    public bool IsGroundMissing => groundMissing;

    /// <summary>Where a sphere of the full radius resting on a slope of normal <paramref name="n"/> would touch it.</summary>
    public bool SphereContactRay(Vector3 n, out RaycastHit hit)
    {
        var up = Up;
        var down = Down;
        float a = Angle(n, up) * 0.017453292f;
        var o = Pivot + up * Tolerance;
        if (MathF.Abs(a) > 1e-6f)
        {
            // The cross products give the uphill direction, levelled and normalized into d. A
            // sphere touches a slope uphill of its lowest point, sin(a) radii sideways and 1 -
            // cos(a) radii up: at 60 degrees, 0.87 and 0.5 of the radius.
            var r1 = Vector3.Cross(n, down);
            var v = -Vector3.Cross(r1, n);
            var d = Normalized(Math3dUtils.ProjectVectorOnPlane(up, v));
            o += d * (MathF.Sin(a) * Radius) + up * ((1 - MathF.Cos(a)) * Radius);
        }
        if (Physics.Raycast(o, down, out hit, float.PositiveInfinity, groundMask))
        {
            // Takes the lift of the ray's start back out. The hit's normal is that of the surface
            // found and can differ from n.
            hit.Distance -= Tolerance;
            return true;
        }
        return false;
    }

    public bool IsGroundedSimple(float distance) => IsGrounded(distance, out _);

    /// <summary>
    /// Tries the stored contacts in a fixed order, and the first that qualifies supplies the
    /// normal. The base distance gates them all: a foot or ledge cannot ground a character whose
    /// base hit lies beyond the distance. On false the normal is zero.
    /// </summary>
    public bool IsGrounded(float distance, out Vector3 groundNormal)
    {
        groundNormal = Vector3.Zero;
        var up = Up;
        float maxAngle = collisionType.maxGroundAngle;
        if (baseContact is not { } baseHit || baseHit.distance > distance) return false;
        if (outerContact is not { } outer)
        {
            groundNormal = baseHit.normal;
            return true;
        }
        // With an unwalkable outer side only the foot of the face can hold the character; inner
        // and ledge contacts are not consulted.
        if (Angle(outer.normal, up) > maxAngle)
        {
            if (slopeFootContact is { } foot && Angle(foot.normal, up) < maxAngle && foot.distance < distance)
            {
                groundNormal = foot.normal;
                return true;
            }
            return false;
        }
        if (IsSteadyFooting(outer.normal, baseHit.point))
        {
            groundNormal = outer.normal;
            return true;
        }
        if (innerContact is { } inner && inner.distance < distance && Angle(inner.normal, up) < maxAngle &&
            !IsSteadyFooting(inner.normal, inner.point))
        {
            groundNormal = inner.normal;
            return true;
        }
        if (ledgeContact is { } ledge && ledge.distance < distance && Angle(ledge.normal, up) < maxAngle)
        {
            groundNormal = ledge.normal;
            return true;
        }
        return false;
    }

    /// <summary>Whether a supporting point lies close enough below the pivot: half a radius on flat ground, 0.85 from 60 degrees.</summary>
    public bool IsSteadyFooting(Vector3 normal, Vector3 point)
    {
        // Linear between the two ends: at 30 degrees t is 0.5 and the fraction 0.675, so with a
        // radius of 0.5 the point may lie 0.3375 sideways from the pivot.
        float t = Math.Clamp(Angle(normal, Up) / SteadyAngleSpan, 0f, 1f);
        float fraction = SteadyFlatFraction + (SteadySteepFraction - SteadyFlatFraction) * t;
        var pivot = Pivot;
        var onPlane = Math3dUtils.ProjectPointOnPlane(Up, pivot, point);
        return Vector3.Distance(onPlane, pivot) <= fraction * Radius;
    }

    /// <summary>Draws the switched-on contacts as normals with a cross at their ends, for one frame.</summary>
    public void DrawDebug(bool drawBase, bool drawInner, bool drawOuter, bool drawSlopeFoot, bool drawLedge)
    {
        Draw(drawBase, baseContact, Color.Yellow);
        Draw(drawInner, innerContact, Color.Blue);
        Draw(drawOuter, outerContact, Color.Red);
        Draw(drawSlopeFoot, slopeFootContact, new Color(0, 1, 1));
        Draw(drawLedge, ledgeContact, Color.Green);
    }

    private static void Draw(bool on, GroundContact? contact, Color color)
    {
        if (on && contact is { } c) DebugLines.DrawNormal(c.point, c.normal, 2f, 1f, color, 0f, false);
    }

    /// <summary>
    /// A miss yields a zeroed contact instead of null, so a null outer contact keeps its meaning
    /// that no outer ray was cast.
    /// </summary>
    private GroundContact RayContact(Vector3 from, Vector3 down, out RaycastHit hit) =>
        Physics.Raycast(from, down, out hit, float.PositiveInfinity, groundMask)
            ? new GroundContact(hit.Point, hit.Normal, hit.Distance)
            : new GroundContact(Vector3.Zero, Vector3.Zero, 0f);

    /// <summary>
    /// Equals down minus its part along the unit normal, so it points downhill within the face:
    /// length 0.5 at 30 degrees, zero on flat ground.
    /// </summary>
    private static Vector3 DownTheFace(Vector3 normal, Vector3 down) => Vector3.Cross(Vector3.Cross(normal, down), normal);

    private static CollisionType? TypeOf(RaycastHit hit) => hit.Collider?.GetComponent<CollisionType>();

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;

    private static float Angle(Vector3 a, Vector3 b) => Math3dUtils.Angle(a, b);
}
