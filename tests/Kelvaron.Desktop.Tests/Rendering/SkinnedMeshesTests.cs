/*
 * Checks how character figures become drawable meshes and how their bones are written as matrix
 * rows. The first class builds rigs from the game and gallery lists, combines their parts through
 * SkinnedMeshes.Build into an opaque and a transparent mesh, and checks sizes, indices, welding,
 * colours and bones. The second writes a posed figure's rows through FigurePose.Write and compares
 * them with the bones' own transforms. In the combined meshes a vertex's Skin holds the bone index
 * in X and, in Y, 0 for an unlit part.
 */
using System.Numerics;
using Kelvaron.Desktop.Galleries;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;
using KV.Content.Characters;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests.Rendering;

public class SkinnedMeshesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Theory cases carry only a string, which Spec turns back into the rig. The "game " and
    /// "gallery " prefixes keep a display name found in both lists as two separate cases, and both
    /// methods must use the same prefixes.
    /// </summary>
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var s in CharacterModels.Catalog) data.Add("game " + s.DisplayName);
        foreach (var s in GalleryCast.Specs) data.Add("gallery " + s.DisplayName);
        return data;
    }

    /// <summary>
    /// A name without the "game " prefix is looked up in the gallery. An unknown name throws from
    /// First, and of two specs sharing a display name in one list only the earlier is reached.
    /// </summary>
    internal static CharacterRigSpec Spec(string name) =>
        name.StartsWith("game ", StringComparison.Ordinal)
            ? CharacterModels.Catalog.First(s => "game " + s.DisplayName == name)
            : GalleryCast.Specs.First(s => "gallery " + s.DisplayName == name);

    [Theory]
    [MemberData(nameof(Models))]
    public void A_character_is_at_most_two_meshes_and_3000_triangles(string name)
    {
        var skin = CharacterRigBuilder.Build(Spec(name)).GetComponentInChildren<SkinnedMeshRenderer>()!;
        var (opaque, transparent) = SkinnedMeshes.Build(skin.SharedMesh!);
        int triangles = opaque.TriangleCount + transparent.TriangleCount;
        output.WriteLine($"{name}: {skin.SharedMesh!.Parts.Count} parts, {opaque.Positions.Count + transparent.Positions.Count} vertices, {triangles} triangles");
        // The lower bound catches a figure that lost most of its parts, which an upper limit alone
        // would let pass.
        Assert.InRange(triangles, 200, 3000);
        Assert.True(opaque.TriangleCount > 0);
        // Colors and Skin run parallel to Positions, one entry per vertex, so a different count
        // would pair vertices with the wrong colour or bone. An empty transparent mesh passes
        // these checks.
        foreach (var mesh in new[] { opaque, transparent })
        {
            Assert.Equal(mesh.Positions.Count, mesh.Colors.Count);
            Assert.Equal(mesh.Positions.Count, mesh.Skin.Count);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Count - 1));
            Assert.All(mesh.Skin, s => Assert.InRange(s.X, 0, skin.Bones.Length - 1));
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Box)]
    public void Welding_keeps_every_triangle_and_merges_only_corners_at_one_place_with_one_normal(PrimitiveMesh kind)
    {
        foreach (var detail in new[] { MeshDetail.Low, MeshDetail.Medium, MeshDetail.High })
        {
            var shape = PrimitiveMeshes.Build(kind, detail);
            var welded = SkinnedMeshes.Welded(shape);

            Assert.Equal(shape.Indices.Count, welded.Indices.Count);
            // Vertex numbers change in welding, so corners are compared through the indices: entry
            // i of both lists must lead to the same place and normal, which also keeps the
            // triangles' order and winding.
            for (int i = 0; i < shape.Indices.Count; i++)
            {
                Assert.True(Vector3.Distance(shape.Positions[shape.Indices[i]], welded.Positions[welded.Indices[i]]) < 1e-4f);
                Assert.True(Vector3.Distance(shape.Normals[shape.Indices[i]], welded.Normals[welded.Indices[i]]) < 1e-4f);
            }
            // No two corners left at one place with one normal; a box keeps its hard edges' separate normals.
            for (int a = 0; a < welded.Positions.Count; a++)
                for (int b = a + 1; b < welded.Positions.Count; b++)
                    Assert.False(Vector3.Distance(welded.Positions[a], welded.Positions[b]) < 1e-4f && Vector3.Distance(welded.Normals[a], welded.Normals[b]) < 1e-4f);
            // A box has 6 faces of 4 corners, and the three faces meeting at a corner have
            // different normals, so 6 * 4 = 24 vertices must remain rather than 8. The round
            // shapes must lose some.
            if (kind == PrimitiveMesh.Box) Assert.Equal(24, welded.Positions.Count);
            else Assert.True(welded.Positions.Count < shape.Positions.Count);
        }
    }

    [Fact]
    public void Parts_keep_their_colour_surface_and_bone_in_the_combined_mesh()
    {
        var spec = CharacterModels.Catalog.First(s => s.Body == RigBody.Slime);
        var skin = CharacterRigBuilder.Build(spec).GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = skin.SharedMesh!;
        var (opaque, transparent) = SkinnedMeshes.Build(mesh);

        // The slime's see-through body is the second mesh; its unlit eyes stay in the first, marked unlit.
        var body = mesh.Parts.Single(p => skin.Bones[p.Bone].Name == "body");
        Assert.Equal(MeshSurface.Transparent, body.Surface);
        Assert.All(transparent.Skin, s => Assert.Equal(body.Bone, (int)s.X));
        Assert.All(transparent.Colors, c => Assert.Equal(body.Color, c));
        var eye = mesh.Parts.First(p => skin.Bones[p.Bone].Name == "eye_R");
        // The eye is found by its bone. If no opaque vertex belonged to it, FindIndex would give
        // -1 and the indexing below would throw, failing the test.
        int at = opaque.Skin.FindIndex(s => (int)s.X == eye.Bone);
        Assert.Equal(new Vector2(eye.Bone, 0), opaque.Skin[at]);
        Assert.Equal(eye.Color, opaque.Colors[at]);
    }
}

public class FigurePoseTests
{
    [Fact]
    public void Rows_move_each_part_as_its_bone_does_and_the_sphere_holds_every_part()
    {
        using var host = new EngineHost(new EngineHostOptions());
        var spec = CharacterModels.Catalog.First(s => s.Body == RigBody.Humanoid);
        var model = CharacterRigBuilder.Build(spec);
        // Standing away from the origin and turned, the figure would show a lost translation or a
        // rotation applied in the wrong order, which a figure at the origin could hide.
        model.Transform.Position = new Vector3(5, 0, 2);
        model.Transform.Rotation = EulerMath.FromEuler(0, 124, 0);
        var skin = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = skin.SharedMesh!;
        var rows = new Vector4[FigurePose.RowCount(mesh)];

        var (centre, radius) = FigurePose.Write(skin, rows);

        var local = new Vector3(0.3f, -0.5f, 0.2f);
        for (int b = 0; b < mesh.BoneCount; b++)
        {
            var p = new Vector4(local, 1);
            // Each bone owns three consecutive rows, so bone 2 has rows 6 to 8. Each row gives one
            // world coordinate as its dot product with (x, y, z, 1), so the translation sits in
            // the row's W.
            var moved = new Vector3(Vector4.Dot(rows[b * 3], p), Vector4.Dot(rows[b * 3 + 1], p), Vector4.Dot(rows[b * 3 + 2], p));
            var expected = skin.Bones[b].TransformPoint(local);
            Assert.True(Vector3.Distance(expected, moved) < 1e-4f, $"bone {skin.Bones[b].Name}: {moved} against {expected}");
            Assert.True(Vector3.Distance(centre, skin.Bones[b].Position) <= radius, $"bone {skin.Bones[b].Name} lies outside the figure's sphere");
        }
        Assert.InRange(radius, 0.5f, 2f); // a figure, not the whole stage

        // A hidden weapon's rows collapse its parts, and the rest of the figure stays as it was.
        Assert.Equal(1, skin.SetPartsVisible("weapon", false));
        int weapon = Array.FindIndex(skin.Bones, b => b.Name == "weapon");
        FigurePose.Write(skin, rows);
        // All-zero rows send every vertex of the weapon to one point, leaving its triangles no
        // area. The array still held the visible pose, so Write has to overwrite those rows rather
        // than skip the hidden bone.
        Assert.All(rows.AsSpan(weapon * 3, 3).ToArray(), r => Assert.Equal(Vector4.Zero, r));
        Assert.NotEqual(Vector4.Zero, rows[0]);
        // A null name reaches the weapon too, so the next Write must bring its rows back.
        skin.SetPartsVisible(null, true);
        FigurePose.Write(skin, rows);
        Assert.NotEqual(Vector4.Zero, rows[weapon * 3]);
    }
}
