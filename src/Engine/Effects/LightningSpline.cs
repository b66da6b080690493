using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// Draws a bolt through an ordered list of point objects, its path: a jagged line through the points, re-jagged
/// every frame so the bolt flickers, drawn by the <see cref="LineRenderer"/> on the same object. Switching the
/// component off hides the bolt.
/// </summary>
public sealed class LightningSpline : Behaviour
{
    private LineRenderer? _line;
    private readonly System.Random _random = new(7);

    /// <summary>The points the bolt runs through, in order.</summary>
    public List<Transform> Path { get; } = new();

    /// <summary>Kinks between two points.</summary>
    public int Subdivisions { get; set; } = 3;

    /// <summary>How far a kink strays sideways, in world units.</summary>
    public float Jitter { get; set; } = 0.08f;

    /// <summary>The line that draws the bolt (made on first use when the object has none).</summary>
    public LineRenderer Line => _line ??= GameObject.GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();

    protected override void OnEnable()
    {
        if (_line is not null) _line.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_line is { IsDestroyed: false }) _line.Enabled = false;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Lays the line through the live points of the path, with fresh kinks between them.</summary>
    public void Refresh()
    {
        var line = Line;
        line.UseWorldSpace = true;
        int live = 0;
        for (int i = 0; i < Path.Count; i++)
            if (!Path[i].IsDestroyed) live++;
        if (live < 2)
        {
            line.PositionCount = 0;
            return;
        }
        int steps = Math.Max(1, Subdivisions + 1);
        line.PositionCount = (live - 1) * steps + 1;
        int at = 0;
        Vector3? previous = null;
        for (int i = 0; i < Path.Count; i++)
        {
            if (Path[i].IsDestroyed) continue;
            var p = Path[i].Position;
            if (previous is { } from)
            {
                var along = p - from;
                var side = Vector3.Cross(along, Vector3.UnitZ);
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitY;
                for (int k = 1; k < steps; k++)
                    line.SetPosition(at++, from + along * (k / (float)steps) + side * ((float)_random.NextDouble() * 2f - 1f) * Jitter);
            }
            line.SetPosition(at++, p);
            previous = p;
        }
    }
}
