using System.Numerics;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Rendering;

public class ScreenDetailTests
{
    [Theory]
    [InlineData(float.MaxValue, 0)]
    [InlineData(ScreenDetail.FirstStepPixels, 0)]
    [InlineData(ScreenDetail.FirstStepPixels - 1, 1)]
    [InlineData(ScreenDetail.GatheredStepPixels, 1)]
    [InlineData(ScreenDetail.GatheredStepPixels - 1, 2)]
    [InlineData(ScreenDetail.SecondStepPixels, 2)]
    [InlineData(ScreenDetail.SecondStepPixels - 1, 3)]
    [InlineData(ScreenDetail.ThirdStepPixels, 3)]
    [InlineData(ScreenDetail.ThirdStepPixels - 1, 4)]
    [InlineData(0f, 4)]
    public void Smaller_on_screen_draws_coarser(float pixels, int level) => Assert.Equal(level, ScreenDetail.For(pixels));

    /// <summary>
    /// Each level is no finer than the one before: its round shapes at as many steps or more, and its gathering
    /// cell, as pixels at the largest size the level is drawn, never above <see cref="ScreenDetail.CellPixels"/>.
    /// </summary>
    [Fact]
    public void Every_level_is_as_coarse_as_the_one_before_or_coarser_and_gathers_in_cells_of_at_most_three_pixels()
    {
        float[] largest = [float.MaxValue, ScreenDetail.FirstStepPixels, ScreenDetail.GatheredStepPixels, ScreenDetail.SecondStepPixels, ScreenDetail.ThirdStepPixels];
        Assert.Equal(ScreenDetail.Levels, largest.Length);
        for (int level = 1; level < ScreenDetail.Levels; level++)
        {
            Assert.True(ScreenDetail.Steps(level) >= ScreenDetail.Steps(level - 1), $"level {level} is finer than level {level - 1}");
            Assert.Equal(level, ScreenDetail.For(largest[level] - 0.5f));
            if (ScreenDetail.CellFraction(level) is { } cell) Assert.InRange(cell * largest[level], 0.01f, ScreenDetail.CellPixels + 0.001f);
            if (ScreenDetail.CellFraction(level - 1) is { } before) Assert.True(ScreenDetail.CellFraction(level) >= before, $"level {level} gathers finer than level {level - 1}");
        }
        Assert.Null(ScreenDetail.CellFraction(0));
        Assert.Null(ScreenDetail.CellFraction(1));
    }

    [Fact]
    public void A_sphere_spans_its_pixels_under_perspective_and_orthographic_cameras()
    {
        using var host = new EngineHost(new EngineHostOptions());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        var perspective = WorldMatrices.Projection(cam, 16f / 9f);
        // A sphere of radius 1 at depth 10 in a 720-pixel view 60° tall: 2 / (2 · 10 · tan 30°) of the height.
        float expected = 720f * 2f / (2f * 10f * MathF.Tan(MathF.PI / 6));
        Assert.Equal(expected, ScreenDetail.Pixels(in perspective, false, 720, 1f, 10f), 2);
        Assert.Equal(expected / 2, ScreenDetail.Pixels(in perspective, false, 720, 1f, 20f), 2);
        // Reaching the camera's plane, it fills the view.
        Assert.Equal(float.MaxValue, ScreenDetail.Pixels(in perspective, false, 720, 1f, 0.5f));

        cam.Orthographic = true;
        cam.OrthographicSize = 5; // half of the view's height is 5 units
        var orthographic = WorldMatrices.Projection(cam, 16f / 9f);
        Assert.Equal(720f * 2f / 10f, ScreenDetail.Pixels(in orthographic, true, 720, 1f, 10f), 2);
        Assert.Equal(720f * 2f / 10f, ScreenDetail.Pixels(in orthographic, true, 720, 1f, 80f), 2);
    }

    [Theory]
    [MemberData(nameof(SkinnedMeshesTests.Models), MemberType = typeof(SkinnedMeshesTests))]
    public void A_coarser_figure_has_fewer_triangles_and_keeps_every_part_with_its_colour_and_bone(string name)
    {
        var mesh = CharacterRigBuilder.Build(SkinnedMeshesTests.Spec(name)).GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!;

        var finest = SkinnedMeshes.Build(mesh, 0);
        int previous = int.MaxValue;
        for (int level = 0; level < ScreenDetail.Levels; level++)
        {
            var (opaque, transparent) = SkinnedMeshes.Build(mesh, level);
            int triangles = opaque.TriangleCount + transparent.TriangleCount;
            Assert.True(triangles <= previous, $"level {level}: {triangles} triangles, more than the level before ({previous})");
            previous = triangles;
            // Every part is still there, in the same mesh, with its colour and (bone, lit) pair.
            Assert.Equal(Parts(finest.Opaque), Parts(opaque));
            Assert.Equal(Parts(finest.Transparent), Parts(transparent));
        }
        Assert.True(previous < finest.Opaque.TriangleCount + finest.Transparent.TriangleCount, "the coarsest level saves nothing");
    }

    [Theory]
    [MemberData(nameof(SkinnedMeshesTests.Models), MemberType = typeof(SkinnedMeshesTests))]
    public void A_figure_drawn_small_gathers_its_vertices_keeping_every_part_bone_and_colour_near_where_it_was(string name)
    {
        var skin = CharacterRigBuilder.Build(SkinnedMeshesTests.Spec(name)).GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = skin.SharedMesh!;
        Assert.True(Matrix4x4.Invert(skin.Transform.LocalToWorldMatrix, out var toFigure));
        Matrix4x4 Place(int bone) => skin.Bones[bone].LocalToWorldMatrix * toFigure;
        for (int level = 0; level < ScreenDetail.Levels; level++)
        {
            var plain = SkinnedMeshes.Build(mesh, level);
            var gathered = SkinnedMeshes.Build(mesh, level, Place);
            int before = plain.Opaque.TriangleCount + plain.Transparent.TriangleCount;
            int after = gathered.Opaque.TriangleCount + gathered.Transparent.TriangleCount;
            if (ScreenDetail.CellFraction(level) is null)
            {
                Assert.Equal(before, after);
                continue;
            }
            // The finest gathering level saves only where vertices stand closer than its cells (a simple wisp
            // or stone keeps them all); the coarser ones save on every figure.
            if (ScreenDetail.CellFraction(level) < ScreenDetail.CellPixels / ScreenDetail.SecondStepPixels)
                Assert.True(after <= before, $"level {level}: {after} triangles gathered, {before} without");
            else Assert.True(after < before, $"level {level}: {after} triangles gathered, {before} without");
            Assert.Equal(Parts(plain.Opaque), Parts(gathered.Opaque));
            Assert.Equal(Parts(plain.Transparent), Parts(gathered.Transparent));
            // A gathered vertex stands inside the figure's reach: within a cell of a vertex of its own part.
            float cell = ScreenDetail.CellFraction(level)!.Value * 2f * Reach(plain.Opaque, Place);
            foreach (var (shape, source) in new[] { (gathered.Opaque, plain.Opaque), (gathered.Transparent, plain.Transparent) })
            {
                Assert.All(shape.Indices, i => Assert.InRange(i, 0, shape.Positions.Count - 1));
                for (int v = 0; v < shape.Positions.Count; v++)
                {
                    var at = Vector3.Transform(shape.Positions[v], Place((int)shape.Skin[v].X));
                    float nearest = float.MaxValue;
                    for (int o = 0; o < source.Positions.Count; o++)
                    {
                        if (source.Skin[o] != shape.Skin[v] || source.Colors[o] != shape.Colors[v]) continue;
                        nearest = MathF.Min(nearest, Vector3.Distance(at, Vector3.Transform(source.Positions[o], Place((int)source.Skin[o].X))));
                    }
                    Assert.True(nearest <= cell * 1.75f, $"level {level}: a vertex {nearest} from its part, cells are {cell}");
                }
            }
        }
    }

    [Fact]
    public void Gathering_keeps_hard_edges_and_a_part_smaller_than_a_cell()
    {
        // Two boxes on two bones: a large one whose corners gather, and a speck far smaller than a cell.
        var mesh = new MeshData();
        foreach (var (bone, size) in new[] { (0, 4f), (1, 0.05f) })
        {
            var box = PrimitiveMeshes.Build(PrimitiveMesh.Box, MeshDetail.Low);
            int first = mesh.Positions.Count;
            for (int i = 0; i < box.Positions.Count; i++)
            {
                mesh.Add(box.Positions[i] * size, box.Normals[i], box.Uvs[i]);
                mesh.Colors.Add(new Color(bone, 0.5f, 0.5f));
                mesh.Skin.Add(new Vector2(bone, 1));
            }
            foreach (var index in box.Indices) mesh.Indices.Add((ushort)(first + index));
        }
        var gathered = MeshClustering.Clustered(mesh, 1f, _ => Matrix4x4.Identity);
        // The large box's faces stay flat: every normal still faces along one axis.
        Assert.All(gathered.Normals, n => Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 3));
        // Both boxes are still drawn: the speck with its own twelve triangles.
        Assert.Contains(gathered.Skin, s => s.X == 1);
        Assert.Equal(12, Enumerable.Range(0, gathered.TriangleCount).Count(t => gathered.Skin[gathered.Indices[t * 3]].X == 1));
        Assert.Equal(24, gathered.TriangleCount);
        // Nothing to place by: the mesh comes back as it was.
        Assert.Same(mesh, MeshClustering.Clustered(mesh, 0f, _ => Matrix4x4.Identity));
        Assert.Same(mesh, MeshClustering.Clustered(mesh, 1f, _ => new Matrix4x4(float.NaN, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1)));
    }

    private static float Reach(MeshData mesh, Func<int, Matrix4x4> place)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.Positions.Count; i++)
        {
            var at = Vector3.Transform(mesh.Positions[i], place((int)mesh.Skin[i].X));
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }
        return Vector3.Distance(min, max) / 2f;
    }

    private static HashSet<(Vector2 Skin, Color Colour)> Parts(MeshData mesh) =>
        mesh.Skin.Zip(mesh.Colors, (skin, colour) => (skin, colour)).ToHashSet();
}
