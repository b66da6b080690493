/*
 * Checks which spheres a camera's frustum keeps, and how a renderer's name tells software drawing
 * from graphics hardware.
 */
using System.Numerics;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Rendering;

public class FrustumTests
{
    /// <summary>
    /// The radius decides at the edges: at z 0.05 with radius 0.2 the sphere reaches 0.25, past the
    /// near plane at 0.1, and is kept; at z 200 its nearest point, 199.5, is still beyond 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -5f, 0.5f, false)] // behind the camera
    [InlineData(40f, 0f, 10f, 0.5f, false)] // far off to the side
    [InlineData(0f, 0f, 200f, 0.5f, false)] // beyond the far plane
    [InlineData(4.2f, 0f, 10f, 0.5f, true)] // just past the right edge, but its radius reaches in
    [InlineData(0f, 0f, 0.05f, 0.2f, true)] // straddling the near plane
    public void Spheres_are_kept_when_any_part_may_be_seen(float x, float y, float z, float radius, bool expected)
    {
        using var host = new EngineHost(new EngineHostOptions());
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.NearClip = 0.1f;
        cam.FarClip = 100f;
        float aspect = 16f / 9f;
        // System.Numerics multiplies row vectors from the left, so the view must stand before the
        // projection.
        var frustum = new Frustum(WorldMatrices.View(cam) * WorldMatrices.Projection(cam, aspect));
        Assert.Equal(expected, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}

public class GraphicsDeviceTests
{
    /// <summary>
    /// An unknown name (null) counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_graphics_hardware(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsDevice.IsSoftware(renderer));
}
