using KV.SceneTools;

namespace KV.Movement;

/// <summary>
/// Debug lines of the collision code (crosses, normals, planes, triangles, meshes), drawn over the stage in a
/// development view: only while the host's gizmos are switched on (F9 in a developer fight), and at no cost
/// otherwise. A line with a lifetime stays that many seconds; one without stays for the frame. The window draws
/// every gizmo line over the stage's depth, so the depth-test switch changes nothing there.
/// </summary>
public static class DebugLines
{
    /// <summary>Whether lines are drawn now (the host's gizmos are on).</summary>
    public static bool Enabled => Gizmos.Current is { Enabled: true };

    public static void DrawLine(Vector3 from, Vector3 to, Color color, float lifetime, bool depthTest)
    {
        if (Gizmos.Current is not { Enabled: true } gizmos) return;
        if (lifetime > 0f)
        {
            var along = to - from;
            GizmosDisplay.Show(new RayShape(from, color, along.Length(), along), lifetime);
            return;
        }
        gizmos.Color = color;
        gizmos.Matrix = Matrix4x4.Identity;
        gizmos.DrawLine(from, to);
    }

    public static void DrawCross(Vector3 position, float size, Color color, float lifetime, bool depthTest)
    {
        float h = size / 2f;
        DrawLine(position - Vector3.UnitX * h, position + Vector3.UnitX * h, color, lifetime, depthTest);
        DrawLine(position - Vector3.UnitY * h, position + Vector3.UnitY * h, color, lifetime, depthTest);
        DrawLine(position - Vector3.UnitZ * h, position + Vector3.UnitZ * h, color, lifetime, depthTest);
    }

    public static void DrawNormal(Vector3 position, Vector3 direction, float length, float size, Color color, float lifetime, bool depthTest)
    {
        var end = position + direction * length;
        DrawLine(position, end, color, lifetime, depthTest);
        DrawCross(end, size, color, lifetime, depthTest);
    }

    /// <summary>A square across the normal (half-diagonal |normal| × size), its diagonals and the normal itself.</summary>
    public static void DrawPlane(Vector3 position, Vector3 normal, float size, Color color, float lifetime, bool depthTest)
    {
        float len = normal.Length();
        if (len < 1e-6f) return;
        var n = normal / len;
        var across = Vector3.Cross(n, Vector3.UnitZ);
        if (across.LengthSquared() < 1e-12f) across = Vector3.Cross(n, Vector3.UnitY);
        var v1 = Vector3.Normalize(across) * len;
        var v2 = Vector3.Transform(v1, Quaternion.CreateFromAxisAngle(n, MathF.PI / 2f));
        var a = position + v1 * size;
        var b = position + v2 * size;
        var c = position - v1 * size;
        var d = position - v2 * size;
        DrawLine(a, b, color, lifetime, depthTest);
        DrawLine(b, c, color, lifetime, depthTest);
        DrawLine(c, d, color, lifetime, depthTest);
        DrawLine(d, a, color, lifetime, depthTest);
        DrawLine(a, c, color, lifetime, depthTest);
        DrawLine(b, d, color, lifetime, depthTest);
        DrawLine(position, position + normal * size, color, lifetime, depthTest);
    }

    public static void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, float lifetime, bool depthTest)
    {
        DrawLine(a, b, color, lifetime, depthTest);
        DrawLine(b, c, color, lifetime, depthTest);
        DrawLine(c, a, color, lifetime, depthTest);
    }

    public static void DrawMeshTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, float lifetime, bool depthTest, Transform transform) =>
        DrawTriangle(transform.TransformPoint(a), transform.TransformPoint(b), transform.TransformPoint(c), color, lifetime, depthTest);

    /// <summary>Every triangle of a mesh (its vertex indices taken three at a time), placed in the world by the transform.</summary>
    public static void DrawMesh(DynamicMesh mesh, Color color, float lifetime, bool depthTest, Transform transform)
    {
        if (!Enabled) return;
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        for (int k = 0; k + 2 < t.Length; k += 3) DrawMeshTriangle(v[t[k]], v[t[k + 1]], v[t[k + 2]], color, lifetime, depthTest, transform);
    }

    /// <summary>A colour for telling debug lines apart (not fight randomness: the fight's seeded source is not drawn from).</summary>
    public static Color RandomColor() => new(System.Random.Shared.NextSingle(), System.Random.Shared.NextSingle(), System.Random.Shared.NextSingle());
}
