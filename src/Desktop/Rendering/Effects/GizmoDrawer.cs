/*
 * Turns the host's list of gizmo commands into Raylib and rlgl draws. Draw leaves early when
 * gizmos are off or the list is empty; otherwise it flushes the pending batch, changes the blend
 * and depth state, draws the commands in list order and flushes again. Both kinds of cube go
 * through Corners, which fills one scratch array that the two index tables then pick from.
 */
using System.Numerics;
using Kelvaron.Engine;
using Raylib_cs;

namespace Kelvaron.Desktop.Rendering.Effects;

/// <summary>
/// Draws the host's debug gizmos of the frame (lines, solid and wire cubes and spheres) in the world pass, after
/// the effects, translucent and without writing depth. Nothing is drawn while the gizmos are switched off.
/// </summary>
public sealed class GizmoDrawer : IWorldDrawer
{
    private static readonly Vector3[] CornerSigns =
    [
        new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
    ];

    /// <summary>
    /// Corner numbers in the order of CornerSigns, four to a quad for six quads; Edges has two to a
    /// line for twelve lines. Reordering CornerSigns breaks both.
    /// </summary>
    private static readonly int[] Faces = [0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 5, 4, 3, 2, 6, 7, 0, 3, 7, 4, 1, 2, 6, 5];
    private static readonly int[] Edges = [0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4, 0, 4, 1, 5, 2, 6, 3, 7];

    private readonly Vector3[] _corners = new Vector3[8];

    public void Draw(in WorldDrawContext context)
    {
        var gizmos = Gizmos.Of(context.Host);
        if (!gizmos.Enabled) return;
        var commands = gizmos.Commands;
        if (commands.Count == 0) return;
        // Batched vertices are drawn with the state in force at the flush, so earlier work must go
        // out before depth writes stop.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var colour = UiPainter.ToRaylib(c.Color);
            switch (c.Kind)
            {
                case GizmoKind.Line:
                    Raylib.DrawLine3D(c.World(c.A), c.World(c.B), colour);
                    break;
                case GizmoKind.Cube:
                    Corners(c);
                    Rlgl.SetTexture(0);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                    foreach (var k in Faces) Rlgl.Vertex3f(_corners[k].X, _corners[k].Y, _corners[k].Z);
                    Rlgl.End();
                    break;
                case GizmoKind.WireCube:
                    Corners(c);
                    for (int e = 0; e < Edges.Length; e += 2) Raylib.DrawLine3D(_corners[Edges[e]], _corners[Edges[e + 1]], colour);
                    break;
                case GizmoKind.Sphere:
                    Raylib.DrawSphereEx(c.World(c.A), c.Radius, 8, 12, colour);
                    break;
                case GizmoKind.WireSphere:
                    Raylib.DrawSphereWires(c.World(c.A), c.Radius, 8, 12, colour);
                    break;
            }
        }
        // The gizmos are still queued here and must be flushed before depth writes come back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        context.Stats.Add(1, commands.Count * 12);
    }

    private void Corners(in GizmoCommand c)
    {
        // With c.B of (2, 4, 6) the corners lie 1, 2 and 3 either side of c.A, before World is
        // applied.
        var half = c.B * 0.5f;
        for (int k = 0; k < 8; k++) _corners[k] = c.World(c.A + CornerSigns[k] * half);
    }
}
