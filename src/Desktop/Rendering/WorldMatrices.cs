using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The one place where the engine's coordinates meet Raylib's.
/// <para>
/// The engine is left-handed: x right, y up, +z forward into the screen, and System.Numerics matrices are
/// row-vector (<c>world = local * parent</c>). Raylib (OpenGL) is right-handed with its cameras looking down −z,
/// and its matrices are column-vector.
/// </para>
/// <para>
/// We do not convert any positions. World coordinates go to Raylib exactly as the engine holds them; the view
/// matrix is the inverse of the camera's pose (camera space: x right, y up, +z forward) and the projection is a
/// left-handed one (clip w = +z, OpenGL depth −1…1). The mirror therefore lives in the projection alone, and
/// world drawers (<see cref="IWorldDrawer"/>) can submit engine positions straight to Raylib.
/// The mirror flips triangle winding, so the world pass draws with back-face culling off.
/// Matrices are transposed on the way in (<see cref="ToRaylib"/>): a System.Numerics row-vector matrix is the
/// transpose of the same transform as a column-vector matrix, and Raylib-cs passes fields through in order.
/// For the same reason a System.Numerics matrix's memory (row by row) is exactly the column-major float array
/// that rlgl's matrix calls take, so those get a pointer to the untransposed matrix.
/// </para>
/// </summary>
public static class WorldMatrices
{
    /// <summary>World → camera space for an engine camera (ignores the camera's scale).</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
    }

    /// <summary>Camera space → clip space, left-handed, row-vector, OpenGL depth range.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = Math.Max(1e-4f, camera.NearClip), f = Math.Max(n + 1e-3f, camera.FarClip);
        float sx, sy;
        if (camera.Orthographic)
        {
            float halfH = Math.Max(1e-4f, camera.OrthographicSize);
            sy = 1f / halfH;
            sx = sy / aspect;
            return new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        sy = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        sx = sy / aspect;
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>A System.Numerics (row-vector) matrix in the layout Raylib expects.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
