using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Movement;

/// <summary>The push of one character sphere out of the blockers it overlaps, shared by the two collision controllers.</summary>
internal static class Pushback
{
    /// <summary>
    /// Moves the character's own colliders that the coming queries could meet (those on the layers of
    /// <paramref name="mask"/>) to the temporary layer, keeping their layers in the stack. The others stay where they
    /// are: no query of the mask finds them on either layer, and a collider that changes layer is filed anew.
    /// </summary>
    public static void MoveAside(List<EngineCollider> ignored, List<IgnoredCollider> stack, int temporaryLayer, int mask)
    {
        stack.Clear();
        foreach (var c in ignored)
        {
            if (Layers.Contains(mask, c.GameObject.Layer)) stack.Add(new IgnoredCollider(c, c.GameObject.Layer));
        }
        foreach (var saved in stack) saved.collider.GameObject.Layer = temporaryLayer;
    }

    /// <summary>Gives the colliders moved aside their layers back, in stack order.</summary>
    public static void Restore(List<IgnoredCollider> stack)
    {
        foreach (var saved in stack) saved.collider.GameObject.Layer = saved.layer;
        stack.Clear();
    }

    /// <summary>
    /// Pushes the character (its transform) so that one sphere leaves every collider of the mask that it overlaps:
    /// through the nearest face when the centre is inside, straight away from the nearest surface point otherwise.
    /// A push that would take the character out of the stage (<paramref name="limits"/>: under its floor, into a side
    /// wall, over its ceiling) goes out through the collider's nearest face that keeps it inside instead, or waits.
    /// With <paramref name="horizontalOnly"/> the push keeps its x and z only. Each push is recorded in
    /// <paramref name="pass"/>, and in <paramref name="first"/> while that is empty. Returns whether it pushed.
    /// </summary>
    public static bool PushOut(Transform transform, CharacterSphere sphere, float radius, int mask, EngineCollider[] overlaps,
        List<CollisionData> pass, List<CollisionData> first, bool horizontalOnly, CollisionType defaultType, in PushLimits limits)
    {
        bool contact = false;
        var p = KV.AI.CombatUtils.GetCharacterPoint(transform, sphere);
        int n = Physics.OverlapSphereNonAlloc(p, radius, overlaps, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var collider = overlaps[i];
            overlaps[i] = null!;
            if (collider.IsTrigger) continue;
            p = KV.AI.CombatUtils.GetCharacterPoint(transform, sphere);
            var q = ColliderSurface.NearestSurfacePoint(collider, p, radius);
            if (q == Vector3.Zero) continue;
            var v = q - p;
            float length = v.Length();
            if (length < 1e-6f)
            {
                // The centre lies on the surface: out along the face's normal by the radius.
                if (!Physics.ComputeSpherePenetration(p, radius, collider, out var outward, out float depth)) continue;
                v = outward * depth;
            }
            else
            {
                var unit = v / length;
                // A ray from the centre to the surface point meets the collider only from outside it.
                bool outside = collider.Raycast(new Ray(p, unit), out _, length + SuperCharacterController.TinyTolerance);
                if (outside)
                {
                    if (length >= radius) continue; // an earlier push already freed the sphere
                    v = -unit * (radius - length);
                }
                else
                {
                    v = unit * (radius + length);
                }
            }
            if (horizontalOnly) v.Y = 0;
            else if (!limits.Allows(transform.Position, p, v))
            {
                // Each collider is left through its own nearest face, blind to what lies behind that face: a gate that
                // closes on a monster standing in its place sends it down into the floor, one that closes beside a
                // side wall sends it into the wall, whose far face is nearer after a step or two. It leaves through
                // the nearest face that keeps it on the stage instead; with none, this pass leaves it where it is.
                if (!ExitInside(collider.Bounds, p, radius, transform.Position, limits, out v)) continue;
            }
            contact = true;
            transform.Position += v;
            var from = p + v;
            var toSurface = q - from;
            var normal = toSurface.LengthSquared() > 1e-12f && collider.Raycast(new Ray(from, toSurface), out var hit, float.PositiveInfinity)
                ? hit.Normal
                : Vector3.Zero;
            var data = new CollisionData(sphere, collider.GetComponent<CollisionType>() ?? defaultType, collider.GameObject, q, normal);
            pass.Add(data);
            if (first.Count == 0) first.Add(data);
        }
        return contact;
    }

    /// <summary>
    /// The shortest move that takes a sphere at <paramref name="centre"/> out of a box past one of its faces (left,
    /// right, top, bottom; the earlier on a tie) and keeps the character within the limits; false when none does.
    /// </summary>
    private static bool ExitInside(Bounds box, Vector3 centre, float radius, Vector3 position, in PushLimits limits, out Vector3 exit)
    {
        Span<Vector3> exits =
        [
            new(box.Min.X - radius - centre.X, 0, 0),
            new(box.Max.X + radius - centre.X, 0, 0),
            new(0, box.Max.Y + radius - centre.Y, 0),
            new(0, box.Min.Y - radius - centre.Y, 0),
        ];
        exit = Vector3.Zero;
        float best = float.PositiveInfinity;
        foreach (var e in exits)
        {
            float length = MathF.Abs(e.X) + MathF.Abs(e.Y);
            if (length >= best || !limits.Allows(position, centre, e)) continue;
            best = length;
            exit = e;
        }
        return best < float.PositiveInfinity;
    }
}

/// <summary>
/// How far a push may take a character: its transform's y from <see cref="LowestY"/> (the feet on the stage's floor)
/// to <see cref="HighestY"/> (the head under its ceiling), a sphere's centre from <see cref="LeftX"/> to
/// <see cref="RightX"/> (touching the side walls' inner faces). Only a push towards a limit is held to it, so one that
/// brings a character back from beyond a limit always may.
/// </summary>
internal readonly record struct PushLimits(float LowestY, float HighestY, float LeftX, float RightX)
{
    public static readonly PushLimits None = new(float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity);

    private const float Slack = SuperCharacterController.TinyTolerance;

    public bool Allows(Vector3 position, Vector3 centre, Vector3 push) =>
        !(push.Y < 0 && position.Y + push.Y < LowestY - Slack) &&
        !(push.Y > 0 && position.Y + push.Y > HighestY + Slack) &&
        !(push.X < 0 && centre.X + push.X < LeftX - Slack) &&
        !(push.X > 0 && centre.X + push.X > RightX + Slack);
}
