using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Builds the vertices of a <see cref="SkinnedMesh"/>: every part's primitive at its detail, in the part's own
/// unit space, with the part's colour and a (bone, lit) pair per vertex, at its own detail or coarser. Opaque and unlit parts make one mesh,
/// see-through parts a second, so a figure is at most two draw calls.
/// </summary>
public static class SkinnedMeshes
{
    /// <param name="level">Steps coarser than each part's own detail (see <see cref="ScreenDetail"/>).</param>
    public static (MeshData Opaque, MeshData Transparent) Build(SkinnedMesh mesh, int level = 0)
    {
        var opaque = new MeshData();
        var transparent = new MeshData();
        var cache = new Dictionary<(PrimitiveMesh, MeshDetail), MeshData>();
        foreach (var part in mesh.Parts)
        {
            var detail = ScreenDetail.Coarser(part.Detail, level);
            if (!cache.TryGetValue((part.Mesh, detail), out var shape))
                cache[(part.Mesh, detail)] = shape = PrimitiveMeshes.Build(part.Mesh, detail);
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
