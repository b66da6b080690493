/*
 * Covers template lookup by path, instantiation under a parent or free, the typed cache behind
 * LoadCached, and asynchronous loading. Each test opens its own ResourceHost before it calls the
 * static loader and disposes it at the end. Tests that expect log lines start the capture before
 * the first request, since the messages are part of the behaviour under test. Asynchronous results
 * arrive only as the host is stepped, unless the template is already cached.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.ResourcesTests;

public class AssetLoaderTests
{
    /// <summary>
    /// Builds an inactive parent and child with a chosen layer and scale. Starting inactive with
    /// unusual values lets a test tell what instantiation resets from what it copies.
    /// </summary>
    private static GameObject Built(string name, int layer, Vector3 scale)
    {
        var go = new GameObject(name) { Layer = layer };
        go.SetActive(false);
        go.Transform.LocalScale = scale;
        new GameObject("child") { Layer = layer }.Transform.SetParent(go.Transform, false);
        return go;
    }

    [Fact]
    public void An_empty_path_gives_nothing_and_logs_nothing_and_a_missing_path_is_logged_on_every_request()
    {
        using var r = new ResourceHost();
        using var log = Log.Capture();
        Assert.Null(AssetLoader.GetTemplate(""));
        Assert.Null(AssetLoader.GetTemplate(null));
        Assert.Empty(log.Entries);
        // An empty path must not leave an entry in the cache either.
        Assert.DoesNotContain("", AssetLoader.CachedPaths);

        Assert.Null(AssetLoader.GetTemplate("UIPrefabs/Misc/Nothing"));
        // The repeat shows that a miss is remembered once but reported each time: two log lines,
        // one cached path.
        Assert.Null(AssetLoader.GetTemplate("UIPrefabs/Misc/Nothing"));
        Assert.Equal(2, log.Messages.Count(m => m == "Not found prefab: UIPrefabs/Misc/Nothing"));
        Assert.Single(AssetLoader.CachedPaths, p => p == "UIPrefabs/Misc/Nothing");
    }

    [Fact]
    public void Paths_are_exact_and_case_sensitive()
    {
        using var r = new ResourceHost();
        using var log = Log.Capture();
        Assert.NotNull(AssetLoader.GetTemplate("UIPrefabs/Camera/UI1"));
        // Differs from the path above only in case.
        Assert.Null(AssetLoader.GetTemplate("uiprefabs/camera/ui1"));
    }

    [Fact]
    public void Instantiate_with_a_parent_resets_the_local_pose_and_takes_the_parent_layer_or_keeps_the_template_scale()
    {
        using var r = new ResourceHost();
        r.Host.Resources.RegisterTemplate("Test/Item", () => Built("Item", 2, new Vector3(2, 3, 1)));
        var parent = new GameObject("parent") { Layer = 9 };
        parent.Transform.LocalPosition = new Vector3(5, 5, 0);

        // With a parent and no kept scale, (2, 3, 1) becomes one, layer 2 becomes the parent's 9,
        // and the local position is zero although the parent stands at (5, 5, 0).
        var plain = AssetLoader.InstantiateFromPath(parent, "Test/Item", keepTemplateScale: false);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalPosition);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
        Assert.Equal(9, plain.Layer);
        Assert.True(plain.ActiveSelf);
        Assert.Equal("Item", plain.Name);

        var scaled = AssetLoader.InstantiateFromPath(parent, "Test/Item", keepTemplateScale: true);
        Assert.Equal(new Vector3(2, 3, 1), scaled.Transform.LocalScale);

        // Without a parent the flag makes no difference: the template's scale and layer stay.
        var free = AssetLoader.InstantiateFromPath(null, "Test/Item", keepTemplateScale: false);
        Assert.Null(free.Transform.Parent);
        Assert.Equal(new Vector3(2, 3, 1), free.Transform.LocalScale);
        Assert.Equal(2, free.Layer);
    }

    [Fact]
    public void Instantiating_a_missing_template_fails_after_its_log_line()
    {
        using var r = new ResourceHost();
        using var log = Log.Capture();
        // ThrowsAny also accepts exceptions derived from ArgumentException, so the exact type is
        // left open.
        Assert.ThrowsAny<ArgumentException>(() => AssetLoader.InstantiateFromPath(new GameObject("p"), "Nope/Nope", false));
        Assert.True(log.Contains("Not found prefab: Nope/Nope"));
    }

    [Fact]
    public void LoadCached_keeps_the_first_kind_loaded_under_a_path()
    {
        using var r = new ResourceHost();
        Assert.NotNull(GameUtils.LoadCached<Template>("UIPrefabs/Camera/UI2"));
        // The path is already held as a Template, so asking for another type gives null; the next
        // line shows that HUDCfg loads from its own path.
        Assert.Null(GameUtils.LoadCached<HUDCfg>("UIPrefabs/Camera/UI2"));
        Assert.NotNull(GameUtils.LoadCached<HUDCfg>(ConfigPaths.HUD_CONFIG_PATH));
    }

    [Fact]
    public void LoadAsync_reports_progress_then_delivers_and_answers_a_cached_template_at_once()
    {
        using var r = new ResourceHost();
        var progress = new List<float>();
        Template? loaded = null;
        AssetLoader.LoadAsync("UIPrefabs/Camera/UI3", progress.Add, t => loaded = t);
        // Nothing is delivered inside the call itself; the frames stepped next finish the load.
        Assert.Null(loaded);
        r.Step(3);
        Assert.NotNull(loaded);
        Assert.Equal(1f, progress[^1]);

        progress.Clear();
        Template? again = null;
        AssetLoader.LoadAsync("UIPrefabs/Camera/UI3", progress.Add, t => again = t);
        // No frame is run before this check, so the callback must have been called within
        // LoadAsync, after a single progress report of 1.
        Assert.Same(loaded, again);
        Assert.Equal([1f], progress);

        bool called = false;
        // Starts out non-null, so a null at the end can only have come from the callback.
        Template? missing = new("x", () => new GameObject());
        AssetLoader.LoadAsync("Nope/Missing", _ => { }, t => { called = true; missing = t; });
        r.Step(3);
        Assert.True(called);
        Assert.Null(missing);
    }
}
