using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Builds the vertices of a <see cref="SkinnedMesh"/>: every part's primitive at its detail, in the part's own
/// unit space, with the part's colour and a (bone, lit) pair per vertex, at its own detail or coarser. Opaque and unlit parts make one mesh,
/// see-through parts a second, so a figure is at most two draw calls. A figure is coloured, not textured: a
/// primitive's vertices that differ only in their texture coordinate (a round shape's seam, the rings of points
/// at its poles) are one vertex here, so each corner is moved and lit once.
/// </summary>
public static class SkinnedMeshes
{
    /// <param name="level">Steps coarser than each part's own detail (see <see cref="ScreenDetail"/>).</param>
    /// <param name="place">
    /// Where each bone stands in the figure (its matrix relative to the figure's own): given, a level drawn small
    /// enough has its vertices gathered into cells of a pixel or two at the largest size that level is drawn at
    /// (<see cref="MeshClustering"/>), whatever its parts are made of.
    /// </param>
    public static (MeshData Opaque, MeshData Transparent) Build(SkinnedMesh mesh, int level = 0, Func<int, Matrix4x4>? place = null)
    {
        var (opaque, transparent) = Tessellated(mesh, level);
        if (place is null || ScreenDetail.CellFraction(level) is not { } fraction) return (opaque, transparent);
        float cell = fraction * 2f * Radius(opaque, transparent, place);
        return (MeshClustering.Clustered(opaque, cell, place), MeshClustering.Clustered(transparent, cell, place));
    }

    /// <summary>The radius about its centre of the box round the figure's vertices, placed by their bones.</summary>
    private static float Radius(MeshData opaque, MeshData transparent, Func<int, Matrix4x4> place)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var data in new[] { opaque, transparent })
        {
            for (int i = 0; i < data.Positions.Count; i++)
            {
                var at = Vector3.Transform(data.Positions[i], place(data.Skin.Count > i ? (int)data.Skin[i].X : 0));
                min = Vector3.Min(min, at);
                max = Vector3.Max(max, at);
            }
        }
        return min.X > max.X ? 0f : Vector3.Distance(min, max) / 2f;
    }

    private static (MeshData Opaque, MeshData Transparent) Tessellated(SkinnedMesh mesh, int level)
    {
        var opaque = new MeshData();
        var transparent = new MeshData();
        var cache = new Dictionary<(PrimitiveMesh, MeshDetail), MeshData>();
        foreach (var part in mesh.Parts)
        {
            var detail = ScreenDetail.Coarser(part.Detail, level);
            if (!cache.TryGetValue((part.Mesh, detail), out var shape))
                cache[(part.Mesh, detail)] = shape = Welded(PrimitiveMeshes.Build(part.Mesh, detail));
            Append(part.Surface == MeshSurface.Transparent ? transparent : opaque, shape, part);
        }
        return (opaque, transparent);
    }

    /// <summary>Triangles of the whole figure, both meshes.</summary>
    public static int TriangleCount(SkinnedMesh mesh)
    {
        var (o, t) = Build(mesh);
        return o.TriangleCount + t.TriangleCount;
    }

    /// <summary>The shape with each group of vertices at one place and with one normal merged into its first.</summary>
    public static MeshData Welded(MeshData shape)
    {
        const float Near = 1e-10f; // squared: far below a part's size, far above the seam's rounding
        var welded = new MeshData();
        var into = new int[shape.Positions.Count];
        for (int i = 0; i < shape.Positions.Count; i++)
        {
            var p = shape.Positions[i];
            var n = shape.Normals[i];
            int found = -1;
            for (int j = 0; j < welded.Positions.Count && found < 0; j++)
            {
                if (Vector3.DistanceSquared(welded.Positions[j], p) < Near && Vector3.DistanceSquared(welded.Normals[j], n) < Near) found = j;
            }
            into[i] = found >= 0 ? found : welded.Add(p, n, shape.Uvs[i]);
        }
        foreach (var index in shape.Indices) welded.Indices.Add((ushort)into[index]);
        return welded;
    }

    private static void Append(MeshData into, MeshData shape, in SkinnedMeshPart part)
    {
        int first = into.Positions.Count;
        if (first + shape.Positions.Count > ushort.MaxValue)
            throw new InvalidOperationException("A skinned mesh has more vertices than 16-bit indices reach");
        var skin = new Vector2(part.Bone, part.Surface == MeshSurface.Unlit ? 0f : 1f);
        var placed = part.Shape is { } m;
        var placing = part.Shape ?? Matrix4x4.Identity;
        var turning = placed && Matrix4x4.Invert(placing, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        for (int i = 0; i < shape.Positions.Count; i++)
        {
            if (placed)
                into.Add(Vector3.Transform(shape.Positions[i], placing), Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], turning)), shape.Uvs[i]);
            else into.Add(shape.Positions[i], shape.Normals[i], shape.Uvs[i]);
            into.Colors.Add(part.Color);
            into.Skin.Add(skin);
        }
        foreach (var index in shape.Indices) into.Indices.Add((ushort)(first + index));
    }
}
