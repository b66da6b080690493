/*
 * Checks the water script's vertex displacement and texture cycle, and the light texture a lit
 * camera sets up, by reading the results from meshes, materials and cameras. Each test runs on a
 * fresh EngineHost with a data directory of its own under the temp path, and Dispose removes both.
 * Scripts are added to inactive objects and configured before activation, because they take up
 * their settings when they wake.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Feature.FX;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The hub's rippling water and its lit camera, on an engine of their own.</summary>
public sealed class HubSceneryScriptsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-scenery-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public HubSceneryScriptsTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir });
    }

    public void Dispose()
    {
        // The host goes first, since files it still holds open could block the deletion. An
        // IOException is swallowed so that a leftover directory does not fail a test that passed.
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A water grid with the script configured by <paramref name="set"/> before it wakes.</summary>
    private WavesScript Waves(Action<WavesScript> set)
    {
        var go = new GameObject("Water");
        // Keeps the script asleep until the mesh, the renderer and the caller's settings are in
        // place; activation below wakes it with all of them.
        go.SetActive(false);
        go.AddComponent<MeshFilter>().Mesh = DynamicMesh.Grid(4f, 2f, 8, 4);
        go.AddComponent<MeshRenderer>();
        var waves = go.AddComponent<WavesScript>();
        set(waves);
        go.SetActive(true);
        return waves;
    }

    [Fact]
    public void Without_jitter_each_vertex_rises_by_the_sine_wave_alone_and_one_time_gives_one_surface()
    {
        var waves = Waves(w => w.noiseAmplitude = 0f);
        var start = waves.baseVertices!;
        waves.Displace(0.7f);
        var first = waves.DisplacedVertices.ToArray();
        for (int i = 0; i < start.Length; i++)
        {
            var v = start[i];
            // The phase adds twice X, the time times 1.18 and twice Y. At X = 0, Y = 0 and time
            // 0.7 it is 0.826, whose sine of about 0.735 times 0.31 lifts the vertex by about
            // 0.228.
            float h = MathF.Sin(v.X * 2f + 0.7f * 1.18f + v.Y * 2f);
            Assert.Equal(v.Y + h * 0.31f, first[i].Y, 5);
            Assert.Equal(v.X, first[i].X);
            Assert.Equal(v.Z, first[i].Z);
        }
        // Going to another time and back must give the first surface again, which fails if a
        // displacement builds on the previous one instead of on the base vertices.
        waves.Displace(1.3f);
        Assert.NotEqual(first, waves.DisplacedVertices.ToArray());
        waves.Displace(0.7f);
        Assert.Equal(first, waves.DisplacedVertices.ToArray());
        // The mesh takes the moved vertices, and its normals lean with the waves.
        Assert.Equal(first, waves.Mesh!.Vertices);
        Assert.Contains(waves.Mesh.NormalSpan.ToArray(), n => MathF.Abs(n.X) > 0.05f);
    }

    [Fact]
    public void The_jitter_is_fixed_per_vertex_and_leaves_the_shared_random_stream_where_it_was()
    {
        var waves = Waves(w => w.noiseAmplitude = 0.5f);
        GameRandom.InitState(1234);
        // A separate source with the same seed serves as the reference: its first value equals the
        // shared stream's next one only if Displace left that stream's position alone.
        var expected = new RandomSource(1234);
        waves.Displace(2f);
        var once = waves.DisplacedVertices.ToArray();
        Assert.Equal(expected.Value, GameRandom.Value);
        waves.Displace(2f);
        Assert.Equal(once, waves.DisplacedVertices.ToArray());
        // With jitter the surface differs from the pure wave somewhere.
        var v = waves.baseVertices!;
        Assert.Contains(Enumerable.Range(0, v.Length), i => MathF.Abs(once[i].Y - (v[i].Y + MathF.Sin(v[i].X * 2f + 2f * 1.18f + v[i].Y * 2f) * 0.31f)) > 1e-3f);
    }

    [Fact]
    public void The_texture_cycle_shows_the_second_texture_first_steps_every_interval_and_wraps()
    {
        var material = new Material();
        var waves = Waves(w =>
        {
            w.animateTexture = true;
            w.material = material;
            w.textures.AddRange(["a", "b", "c"]);
            w.frameInterval = 0.4f;
            w.sortingLayerName = "Foreground";
            w.sortingOrder = 3;
        });
        Assert.Equal("b", material.GetTexture(WavesScript.MainTexture));
        Assert.Equal("Foreground", waves.GetComponent<MeshRenderer>()!.SortingLayerName);
        Assert.Equal(3, waves.GetComponent<MeshRenderer>()!.SortingOrder);
        var seen = new List<string?>();
        for (int i = 0; i < 60; i++)
        {
            _host.Step(0.05f);
            var now = material.GetTexture(WavesScript.MainTexture);
            // Only changes are recorded, so 60 samples shrink to the order of textures. Three
            // seconds hold seven full intervals of 0.4 s, which makes seven changes after the
            // starting texture and eight entries.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        // Three seconds at 0.4 s a frame: b, then c, a, b, c, a, b, c.
        Assert.Equal(["b", "c", "a", "b", "c", "a", "b", "c"], seen);
    }

    [Fact]
    public void The_lit_camera_makes_its_light_camera_draw_into_a_screen_sized_texture_its_material_reads()
    {
        var light = new GameObject("Light").AddComponent<Camera>();
        var go = new GameObject("Lit");
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        var lit = go.AddComponent<LightingRendererTexture>();
        var material = new Material(CameraImageShaders.LightingShader);
        lit.material = material;
        lit.renderCamera = light;
        go.SetActive(true);
        _host.Step(0.02f);

        Assert.NotNull(lit.renderTexture);
        Assert.Equal((_host.Screen.Width, _host.Screen.Height, 24), (lit.renderTexture!.Width, lit.renderTexture.Height, lit.renderTexture.DepthBits));
        Assert.Equal(lit.renderTexture.Key, light.TargetTexture);
        Assert.Equal((_host.Screen.Width, _host.Screen.Height), (light.TargetWidth, light.TargetHeight));
        Assert.Equal(lit.renderTexture.Key, material.GetTexture(CameraImageShaders.LightTextureProperty));
        // The enabled script is the camera's image filter and hands over its current material;
        // disabling it below clears the filter with no step in between.
        Assert.Same(lit, camera.ImageFilter);
        Assert.Same(material, camera.ImageFilter!.ImageMaterial);

        // Without a material the camera's picture has nothing to pass through: nothing of it is drawn.
        lit.material = null;
        Assert.Null(camera.ImageFilter.ImageMaterial);
        lit.Enabled = false;
        Assert.Null(camera.ImageFilter);
    }
}
