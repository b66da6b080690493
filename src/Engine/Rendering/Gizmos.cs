using System.Numerics;

namespace Kelvaron.Engine;

public enum GizmoKind
{
    Line,
    Cube,
    WireCube,
    Sphere,
    WireSphere,
}

/// <summary>One recorded gizmo: its kind, the matrix and colour current when it was drawn, and its geometry.</summary>
public readonly record struct GizmoCommand(GizmoKind Kind, Matrix4x4 Matrix, Color Color, Vector3 A, Vector3 B, float Radius)
{
    /// <summary>The world position of a local point under the command's matrix.</summary>
    public Vector3 World(Vector3 local) => Vector3.Transform(local, Matrix);
}

/// <summary>
/// Debug drawing of a host (lines, solid and wire cubes and spheres under a current colour and matrix). The calls
/// are recorded for the current frame only and the window draws them over the stage; nothing is recorded unless
/// <see cref="Enabled"/> is set, so the calls cost nothing in a normal run.
/// </summary>
public sealed class Gizmos
{
    private readonly EngineHost _host;
    private readonly List<GizmoCommand> _commands = new();
    private int _frame = -1;

    private Gizmos(EngineHost host) => _host = host;

    public static Gizmos Of(EngineHost host) => HostSystems<Gizmos>.Get(host, h => new Gizmos(h));

    /// <summary>The gizmos of the current host; none outside one.</summary>
    public static Gizmos? Current => EngineHost.Current is { } host ? Of(host) : null;

    /// <summary>Whether draw calls are kept and shown (a developer switch).</summary>
    public bool Enabled { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The local-to-world matrix applied to what is drawn next (row-vector, like the transforms).</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>What was drawn in the current frame (empty once the next frame starts).</summary>
    public IReadOnlyList<GizmoCommand> Commands
    {
        get
        {
            Roll();
            return _commands;
        }
    }

    public void DrawLine(Vector3 from, Vector3 to) => Record(GizmoKind.Line, from, to, 0f);

    public void DrawCube(Vector3 center, Vector3 size) => Record(GizmoKind.Cube, center, size, 0f);

    public void DrawWireCube(Vector3 center, Vector3 size) => Record(GizmoKind.WireCube, center, size, 0f);

    public void DrawSphere(Vector3 center, float radius) => Record(GizmoKind.Sphere, center, default, radius);

    public void DrawWireSphere(Vector3 center, float radius) => Record(GizmoKind.WireSphere, center, default, radius);

    private void Record(GizmoKind kind, Vector3 a, Vector3 b, float radius)
    {
        if (!Enabled) return;
        Roll();
        _commands.Add(new GizmoCommand(kind, Matrix, Color, a, b, radius));
    }

    private void Roll()
    {
        var frame = _host.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        _commands.Clear();
    }
}
