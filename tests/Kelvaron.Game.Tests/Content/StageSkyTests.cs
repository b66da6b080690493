/*
 * Measures whether the sky object covers the whole camera view at a range of distances, positions
 * and screen shapes. Each case builds a terrain and a camera rig from the installed templates,
 * then moves the rig by hand and steps a frame. It projects the view's corners onto the sky's near
 * face and compares them with the sky's bounds. Templates have to be installed before any is
 * fetched, which the constructor does.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Game.Tests.Content;

/// <summary>The stage's sky fills the view behind everything, wherever the fight's camera rig takes the camera.</summary>
public sealed class StageSkyTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public StageSkyTests() => KV.Content.Templates.GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The screen sizes vary the aspect ratio, about 1.78, 2.37 and 1.33; the wide one asks most of
    /// the sky's width.
    /// </summary>
    [Theory]
    [InlineData("Maps/Map1/Terrain/Forest", "Maps/Map1/Camera/Side_Default", 1280, 720)]
    [InlineData("Maps/Map1/Terrain/Arena", "Maps/Map1/Camera/Side_Boss", 1280, 720)]
    [InlineData("Maps/Map1/Terrain/Forest", "Maps/Map1/Camera/Side_Default", 2560, 1080)]
    [InlineData("Maps/Map1/Terrain/Forest", "Maps/Map1/Camera/Side_Boss", 1024, 768)]
    [InlineData("Maps/Map1/Terrain/Forest", "Maps/Map400/Camera/Side_Default", 1280, 720)]
    public void The_sky_reaches_the_views_edges_at_every_camera_distance_and_height(string terrainPath, string cameraPath, int width, int height)
    {
        var host = _test.Host;
        host.Screen.Width = width;
        host.Screen.Height = height;
        var terrain = host.Resources.GetTemplate(terrainPath)!.Instantiate();
        var rigRoot = host.Resources.GetTemplate(cameraPath)!.Instantiate();
        var rig = rigRoot.GetComponent<CameraRig2D>()!;
        var camera = rigRoot.GetComponentInChildren<Camera>()!;
        var sky = terrain.Transform.Find("SkyLayer/Sky")!;
        host.Step(1f / 60f);

        // The rig's own moves and zooms come down to where it puts the camera: put it there directly.
        rig.Enabled = false;
        // The camera is a child of the rig, set back along negative Z, so its offset is negated
        // into a distance.
        float childDistance = -camera.Transform.LocalPosition.Z;
        foreach (float distance in new[] { 8f, 16f, 26f, 40f })
        {
            foreach (var at in new[] { new Vector2(0f, 0f), new Vector2(45f, 6f), new Vector2(90f, 12f), new Vector2(20f, -2f) })
            {
                // Places the camera itself, not the rig, at Z = -distance. With a child offset of
                // -10 and a distance of 16, the root goes to -6 and the camera ends at -16.
                rigRoot.Transform.Position = new Vector3(at.X, at.Y, childDistance - distance);
                host.Step(1f / 60f);
                // Read after the step at each position, so a sky that moves or scales with the
                // camera is measured as it stands in that frame.
                var centre = sky.Position;
                var half = sky.LossyScale / 2f;
                // Distance to the near face: a sky centred at Z 60 and 2 thick, seen from -16,
                // gives 60 - 1 + 16 = 75.
                float depth = centre.Z - half.Z - camera.Transform.Position.Z;
                var low = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
                var high = camera.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
                string where = $"distance {distance}, camera at {camera.Transform.Position}: view {low.X:0.0}..{high.X:0.0} x {low.Y:0.0}..{high.Y:0.0}, "
                    + $"sky {centre.X - half.X:0.0}..{centre.X + half.X:0.0} x {centre.Y - half.Y:0.0}..{centre.Y + half.Y:0.0}";
                Assert.True(low.X >= centre.X - half.X && high.X <= centre.X + half.X, where);
                Assert.True(low.Y >= centre.Y - half.Y && high.Y <= centre.Y + half.Y, where);
                // Adding the full thickness reaches the far face, which must lie inside the far
                // clip plane or the sky would be cut away.
                Assert.True(depth + 2f * half.Z < camera.FarClip, where);
            }
        }
    }
}
