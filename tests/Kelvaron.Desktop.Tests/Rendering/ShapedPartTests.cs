/*
 * Builds the same low-detail box twice, once plain and once with a Shape matrix, and checks the
 * shaped positions and normals against the plain ones.
 */
using System.Numerics;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>A part with its own shape is placed and sized inside its bone when the mesh is built.</summary>
public class ShapedPartTests
{
    [Fact]
    public void A_shaped_part_is_moved_and_stretched_inside_its_bone_and_keeps_unit_normals()
    {
        // Vectors multiply from the left, so the scale acts first and the move second: a corner at
        // x 0.5 lands at 0.5 * 2 + 3 = 4, not (0.5 + 3) * 2 = 7.
        var shape = Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        var plain = new SkinnedMesh("plain", [new SkinnedMeshPart(0, PrimitiveMesh.Box, MeshDetail.Low, Color.White, MeshSurface.Lit)], 1);
        var shaped = new SkinnedMesh("shaped", [new SkinnedMeshPart(0, PrimitiveMesh.Box, MeshDetail.Low, Color.White, MeshSurface.Lit, Shape: shape)], 1);

        var before = SkinnedMeshes.Build(plain).Opaque.Positions;
        var (opaque, _) = SkinnedMeshes.Build(shaped);

        Assert.Equal(before.Count, opaque.Positions.Count);
        Assert.Equal(3f + before.Min(p => p.X) * 2f, opaque.Positions.Min(p => p.X), 3);
        Assert.Equal(3f + before.Max(p => p.X) * 2f, opaque.Positions.Max(p => p.X), 3);
        Assert.Equal(before.Max(p => p.Y) * 0.5f, opaque.Positions.Max(p => p.Y), 3);
        // The uneven scale would leave slanted normals longer or shorter than 1 unless they are
        // normalised again.
        Assert.All(opaque.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}
