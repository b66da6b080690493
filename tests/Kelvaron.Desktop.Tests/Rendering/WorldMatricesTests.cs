/*
 * Holds the matrices the renderer draws with to the engine's own camera maths. Each test starts an
 * EngineHost, puts a Camera on a game object, sends points through WorldMatrices and divides by w.
 * The first test compares the result with the camera's viewport point, the second pins the two
 * ends of the depth range.
 */
using System.Numerics;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Rendering;

public class WorldMatricesTests
{
    public static TheoryData<bool, Vector3, Vector3> Cases => new()
    {
        { false, new Vector3(0, 0, 0), new Vector3(0, 0, 5) },
        { false, new Vector3(0, 0, 0), new Vector3(1.5f, -0.7f, 9) },
        { false, new Vector3(10, 0, 0), new Vector3(12, 1, 4) },
        { true, new Vector3(0, 0, 0), new Vector3(-2, 3, 7) },
        { true, new Vector3(0, 0, 0), new Vector3(4, -1, 2) },
    };

    /// <summary>The matrices the renderer draws with put a point where the engine's camera maths says it is.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Projection_agrees_with_the_camera_viewport_point(bool ortho, Vector3 cameraPos, Vector3 world)
    {
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = Path.GetTempPath() });
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4;
        cam.FieldOfView = 50;
        go.Transform.Position = cameraPos;
        go.Transform.Rotation = EulerMath.FromEuler(10, -15, 0);

        // System.Numerics treats vectors as rows, so the view stands left of the projection;
        // swapped, the point would be projected before it reached camera space.
        var clip = Vector4.Transform(new Vector4(world, 1), WorldMatrices.View(cam) * WorldMatrices.Projection(cam, cam.Aspect));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var viewport = cam.WorldToViewportPoint(world);

        // Clip space runs from -1 to 1 and the viewport from 0 to 1: -1 becomes 0, 0 becomes 0.5.
        // Y needs no flip, as both grow the same way.
        Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 3);
        Assert.InRange(ndc.Z, -1f, 1f); // in front of the camera and inside the depth range
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = Path.GetTempPath() });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.NearClip = 0.5f;
        cam.FarClip = 100f;
        var p = WorldMatrices.Projection(cam, 16f / 9f);

        float Depth(float z)
        {
            // No view matrix here: z is already the distance ahead of the camera.
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), p);
            return c.Z / c.W;
        }

        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(100f), 4);
        // Under a perspective projection with these planes, 10 gives about 0.91 and 20 about 0.96.
        Assert.True(Depth(10f) < Depth(20f), "farther is deeper");
    }
}
