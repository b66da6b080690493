/*
 * Draws small scenes in the shared real window and checks single pixels of the captured frame, or
 * the renderer's count of uploaded meshes. Each test first calls window.Require, then works inside
 * window.Invoke: register a scene under its own name, load it, step the host, and read back the
 * result. Draw builds the three-camera scene that both filter tests use, while the two mesh tests
 * build their own. World points become pixels through WorldToScreenPoint and At, so the checks
 * follow the camera; only the corner pixel at 5, 5 is fixed.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>A camera whose picture passes through a filter's material, and meshes of their own, drawn into the real window and read back.</summary>
[Collection(WindowCollection.Name)]
public class CameraFilterTests(WindowFixture window)
{
    /// <summary>
    /// Layer numbers, used as bit positions in the culling masks: 1 &lt;&lt; 5 is 32 and 1 &lt;&lt;
    /// 6 is 64. The scene puts nothing on layer 6, so the light camera's picture holds its green
    /// background alone.
    /// </summary>
    private const int Hidden = 5, LightOnly = 6;

    /// <summary>
    /// The least a filter needs: it hands the camera a material, or null, which the first test uses
    /// to show that no picture is composed.
    /// </summary>
    private sealed class Filter(Kelvaron.Engine.Material? material) : ICameraImageFilter
    {
        public Kelvaron.Engine.Material? ImageMaterial { get; set; } = material;
    }

    /// <summary>
    /// A blue window camera blind to the hidden layer; over it a camera that sees only a red cube on that layer and
    /// keeps its background see-through, its picture filtered by <paramref name="filter"/>; a light camera drawing
    /// plain green into the texture "LightPicture". Returns the frame and where the cube stands on screen.
    /// </summary>
    private (ImageRgba Image, Vector3 Cube) Draw(string name, Filter filter)
    {
        return window.Invoke(() =>
        {
            // Assigned inside the scene callback, which runs while the scene loads, so it is only
            // usable after LoadScene.
            Camera? filtered = null;
            window.Host.Scenes.Register(name, scene =>
            {
                var main = new GameObject("Main", scene).AddComponent<Camera>();
                // Sees all layers but the two set apart (~96), so red at the cube's place can only
                // have come through the filtered camera.
                main.CullingMask = ~((1 << Hidden) | (1 << LightOnly));
                main.BackgroundColor = new Color(0, 0, 1);
                main.FieldOfView = 40;
                var over = new GameObject("Filtered", scene).AddComponent<Camera>();
                over.CullingMask = 1 << Hidden;
                // Clearing depth alone leaves the picture see-through around the cube; the corner
                // checks in both filter tests rest on it.
                over.ClearFlags = CameraClearFlags.Depth;
                over.FieldOfView = 40;
                over.Depth = 1;
                over.ImageFilter = filter;
                filtered = over;
                var light = new GameObject("Light", scene).AddComponent<Camera>();
                light.CullingMask = 1 << LightOnly;
                light.BackgroundColor = new Color(0, 1, 0);
                // The light camera is ordered at -1 and the filtered one at 1, so the light
                // picture is there before a filter reads it.
                light.Depth = -1;
                // The name is the key by which the lighting test's material finds this texture, so
                // the two strings must stay equal.
                new RenderTexture("LightPicture", 64, 36).Target(light);
                var cube = new GameObject("Cube", scene) { Layer = Hidden };
                cube.Transform.Position = new Vector3(0, 0, 6);
                cube.AddComponent<MeshRenderer>().SharedMaterial = new Kelvaron.Engine.Material("Unlit") { Color = new Color(1, 0, 0) };
            });
            window.Host.Scenes.LoadScene(name);
            window.Host.Step(1f / 60f);
            window.Host.Step(1f / 60f);
            // The point is the cube's centre and must move with it. The filtered camera and the
            // window camera share place and field of view, so the pixel is the same in both
            // pictures.
            return (window.Capture(), filtered!.WorldToScreenPoint(new Vector3(0, 0, 6)));
        });
    }

    /// <summary>
    /// Screen points count y from the bottom and image rows from the top, so y is turned over: in a
    /// picture 360 high, y 100 reads row 260. The casts drop fractions of a pixel.
    /// </summary>
    private static Color At(ImageRgba img, Vector3 screen) => img.Get((int)screen.X, img.Height - (int)screen.Y);

    [SkippableFact]
    public void A_filter_without_a_material_leaves_the_cameras_picture_undrawn_and_a_plain_material_copies_it()
    {
        window.Require();
        var (none, at) = Draw("FilterNone", new Filter(null));
        // With no material the red cube must be missing, so its pixel shows the blue of the window
        // camera below.
        var hidden = At(none, at);
        Assert.True(hidden.B > 0.9f && hidden.R < 0.1f, $"the cube of an unfiltered picture shows: {hidden}");

        var (copied, at2) = Draw("FilterCopy", new Filter(new Kelvaron.Engine.Material("Unlit")));
        var cube = At(copied, at2);
        Assert.True(cube.R > 0.9f && cube.B < 0.1f, $"the copied cube is {cube}");
        // The corner lies well away from the cube. Blue there proves that the copy kept the empty
        // part of the picture transparent and did not paint over the window.
        var around = copied.Get(5, 5);
        Assert.True(around.B > 0.9f && around.R < 0.1f, $"the copy's see-through background hid the window: {around}");
    }

    [SkippableFact]
    public void A_lighting_material_dims_the_picture_to_its_ambient_and_adds_the_light_pictures_colour()
    {
        window.Require();
        var material = new Kelvaron.Engine.Material(CameraImageShaders.LightingShader);
        material.SetFloat("_Ambient", 0.5f);
        material.SetFloat("_Gain", 1f);
        material.SetTexture(CameraImageShaders.LightTextureProperty, "LightPicture");
        var (img, at) = Draw("FilterLight", new Filter(material));
        var cube = At(img, at);
        // red × 0.5 + green × 1 × (0.35 + the red's brightness 0.3).
        Assert.InRange(cube.R, 0.42f, 0.58f);
        // Expected 1 × (0.35 + 0.3) = 0.65, with 0.1 allowed either side. The cube itself has no
        // green, so what is found here came from the light picture.
        Assert.InRange(cube.G, 0.55f, 0.75f);
        Assert.True(cube.B < 0.1f, $"the lit cube is {cube}");
        var around = img.Get(5, 5);
        // Where the filtered picture is empty the light adds nothing, although the light picture
        // is green all over.
        Assert.True(around.B > 0.9f && around.G < 0.1f, $"the light showed where the picture has nothing: {around}");
    }

    [SkippableFact]
    public void A_renderer_draws_its_own_mesh_and_follows_its_moved_vertices()
    {
        window.Require();
        var grid = DynamicMesh.Grid(2f, 2f, 2, 2);
        // Stood up to face the camera: x across, the grid's depth along y.
        var v = grid.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(v[i].X, v[i].Z, 0f);
        grid.SetVertices(v);
        Camera? camera = null;
        // Each call loads a new scene with a new camera and renderer but the same grid object, so
        // the second shot shows whether changed vertices reach the screen. The captured camera
        // variable then refers to the latest scene's camera.
        ImageRgba Shot(string name) => window.Invoke(() =>
        {
            window.Host.Scenes.Register(name, scene =>
            {
                camera = new GameObject("Main", scene).AddComponent<Camera>();
                camera.BackgroundColor = new Color(0, 0, 1);
                camera.FieldOfView = 40;
                var surface = new GameObject("Surface", scene);
                surface.Transform.Position = new Vector3(0, 0, 6);
                surface.AddComponent<MeshFilter>().Mesh = grid;
                surface.AddComponent<MeshRenderer>().SharedMaterial = new Kelvaron.Engine.Material("Unlit") { Color = new Color(0, 1, 0) };
            });
            window.Host.Scenes.LoadScene(name);
            window.Host.Step(1f / 60f);
            return window.Capture();
        });
        var first = Shot("OwnMesh1");
        Assert.True(At(first, camera!.WorldToScreenPoint(new Vector3(0, 0, 6))).G > 0.9f, "the mesh is not drawn in the middle");
        // A point between the grid's first right edge and the x of 3 that its right column gets
        // later: background in the first shot, surface in the second.
        var right = camera.WorldToScreenPoint(new Vector3(2.5f, 0, 6));
        Assert.True(At(first, right).B > 0.9f, "the mesh reaches past its right edge");

        // Its right column of vertices moved out: the surface reaches further.
        for (int i = 0; i < v.Length; i++) if (v[i].X > 0.5f) v[i].X = 3f;
        // Handing the array back is what tells the mesh of the change; the vertices right of 0.5
        // now stand at x 3, beyond the tested 2.5.
        grid.SetVertices(v);
        var second = Shot("OwnMesh2");
        Assert.True(At(second, camera.WorldToScreenPoint(new Vector3(2.5f, 0, 6))).G > 0.9f, "the moved vertices were not sent again");
    }

    /// <summary>
    /// A scene that makes its own mesh anew each time it loads (the hub's water) leaves none of the earlier ones
    /// uploaded: the upload goes with the renderer that drew it.
    /// </summary>
    [SkippableFact]
    public void A_mesh_of_its_own_is_unloaded_once_the_renderer_that_drew_it_is_gone()
    {
        window.Require();
        var counts = window.Invoke(() =>
        {
            var renderer = window.Window.Renderer!;
            var seen = new List<int>();
            // Every round loads a scene with a newly made grid in place of the last one, so a mesh
            // left behind would raise the count by one each time.
            for (int round = 0; round < 4; round++)
            {
                var name = "OwnMeshAgain" + round;
                window.Host.Scenes.Register(name, scene =>
                {
                    var camera = new GameObject("Main", scene).AddComponent<Camera>();
                    camera.FieldOfView = 40;
                    var surface = new GameObject("Surface", scene);
                    surface.Transform.Position = new Vector3(0, 0, 6);
                    surface.AddComponent<MeshFilter>().Mesh = DynamicMesh.Grid(2f, 2f, 2, 2);
                    surface.AddComponent<MeshRenderer>().SharedMaterial = new Kelvaron.Engine.Material("Unlit") { Color = new Color(0, 1, 0) };
                });
                window.Host.Scenes.LoadScene(name);
                window.Host.Step(1f / 60f);
                window.Host.Step(1f / 60f);
                // Read after two frames, which gives the renderer time to drop the upload of the
                // scene just left.
                seen.Add(renderer.DynamicMeshCount);
            }
            // The last scene has a camera and no mesh, so even the fourth grid must go.
            window.Host.Scenes.Register("OwnMeshNone", scene => new GameObject("Main", scene).AddComponent<Camera>());
            window.Host.Scenes.LoadScene("OwnMeshNone");
            window.Host.Step(1f / 60f);
            window.Host.Step(1f / 60f);
            seen.Add(renderer.DynamicMeshCount);
            return seen;
        });
        // Compared with the first count rather than with 1, so meshes held elsewhere in the shared
        // window do not matter. With none of those the counts are 1, 1, 1, 1, 0; uploads that
        // stayed would give 1, 2, 3, 4, 4.
        Assert.Equal([counts[0], counts[0], counts[0], counts[0], counts[0] - 1], counts);
    }
}
