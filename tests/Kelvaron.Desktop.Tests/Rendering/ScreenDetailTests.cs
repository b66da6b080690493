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
    [InlineData(ScreenDetail.SecondStepPixels, 1)]
    [InlineData(ScreenDetail.SecondStepPixels - 1, 2)]
    [InlineData(0f, 2)]
    public void Smaller_on_screen_draws_coarser(float pixels, int level) => Assert.Equal(level, ScreenDetail.For(pixels));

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

    private static HashSet<(Vector2 Skin, Color Colour)> Parts(MeshData mesh) =>
        mesh.Skin.Zip(mesh.Colors, (skin, colour) => (skin, colour)).ToHashSet();
}
