namespace KV.Core.Gameplay;

/// <summary>Points of quadratic and cubic Bezier curves; the position is clamped into [0, 1].</summary>
public static class BezierUtils
{
    public static Vector3 QuadraticPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }

    public static Vector3 CubicPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * u * p0 + 3f * t * u * u * p1 + 3f * t * t * u * p2 + t * t * t * p3;
    }
}
