using System.Numerics;
using Kelvaron.Engine;

namespace KV.Movement;

/// <summary>One debug line: its ends, colour, how long it stays (0: one frame) and whether it is hidden behind geometry.</summary>
public readonly record struct DebugLine(Vector3 from, Vector3 to, Color color, float lifetime, bool depthTest);

/// <summary>
/// Debug lines of the collision code (crosses, normals, planes, triangles). They are kept in a list of the
/// calling thread, for a development view to draw; nothing is kept unless <see cref="Enabled"/> is set.
/// </summary>
public static class DebugLines
{
    [ThreadStatic] private static List<DebugLine>? _lines;
    [ThreadStatic] private static bool _enabled;
    [ThreadStatic] private static System.Random? _random;

    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public static IReadOnlyList<DebugLine> Lines => _lines ??= new List<DebugLine>();

    public static void Clear() => _lines?.Clear();

    public static void DrawLine(Vector3 from, Vector3 to, Color color, float lifetime, bool depthTest)
    {
        if (!_enabled) return;
        (_lines ??= new List<DebugLine>()).Add(new DebugLine(from, to, color, lifetime, depthTest));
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

    public static Color RandomColor()
    {
        var r = _random ??= new System.Random();
        return new Color(r.NextSingle(), r.NextSingle(), r.NextSingle());
    }
}
