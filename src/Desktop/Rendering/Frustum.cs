using System.Numerics;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume, from its view × projection (System.Numerics row-vector convention,
/// OpenGL depth −1…1), for culling what the camera cannot see.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        ref readonly var m = ref viewProjection;
        // clip = world · M, so clip.x is the dot of (world, 1) with M's first column, and so on.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(cw + cx);
        _right = Make(cw - cx);
        _bottom = Make(cw + cy);
        _top = Make(cw - cy);
        _near = Make(cw + cz);
        _far = Make(cw - cz);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>Whether any part of a sphere may be inside the view volume.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius) &&
        Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(in Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;
}
