using System.Numerics;
using Kelvaron.Engine;
using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Movement;

/// <summary>The push of one character sphere out of the blockers it overlaps, shared by the two collision controllers.</summary>
internal static class Pushback
{
    /// <summary>The world centre of a sphere: its offset mirrored in x when the character is turned away from the right.</summary>
    public static Vector3 SpherePosition(Transform transform, CharacterSphere sphere)
    {
        float s = transform.LocalEulerAngles.Y == 0f ? 1f : -1f;
        return transform.Position + new Vector3(s * sphere.offset.X, sphere.offset.Y, 0);
    }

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
    /// A push down that would take the transform below <paramref name="lowestY"/> (the feet under the stage's floor)
    /// goes out past the box's nearest side or its top instead.
    /// With <paramref name="horizontalOnly"/> the push keeps its x and z only. Each push is recorded in
    /// <paramref name="pass"/>, and in <paramref name="first"/> while that is empty. Returns whether it pushed.
    /// </summary>
    public static bool PushOut(Transform transform, CharacterSphere sphere, float radius, int mask, EngineCollider[] overlaps,
        List<CollisionData> pass, List<CollisionData> first, bool horizontalOnly, CollisionType defaultType, float lowestY = float.NegativeInfinity)
    {
        bool contact = false;
        var p = SpherePosition(transform, sphere);
        int n = Physics.OverlapSphereNonAlloc(p, radius, overlaps, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var collider = overlaps[i];
            overlaps[i] = null!;
            if (collider.IsTrigger) continue;
            p = SpherePosition(transform, sphere);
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
            else if (v.Y < 0 && transform.Position.Y + v.Y < lowestY - SuperCharacterController.TinyTolerance)
            {
                // Leaving through a face below would take the character under the stage's floor (a gate that closes
                // on a monster standing in its place): it leaves through the nearest side or the top instead.
                v = SideOrTopExit(collider.Bounds, p, radius);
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

    /// <summary>The shortest move that takes a sphere at <paramref name="centre"/> out of a box past its left, right or top face.</summary>
    private static Vector3 SideOrTopExit(Bounds box, Vector3 centre, float radius)
    {
        var left = new Vector3(box.Min.X - radius - centre.X, 0, 0);
        var right = new Vector3(box.Max.X + radius - centre.X, 0, 0);
        var up = new Vector3(0, box.Max.Y + radius - centre.Y, 0);
        var best = MathF.Abs(left.X) <= right.X ? left : right;
        return up.Y < MathF.Abs(best.X) ? up : best;
    }
}
