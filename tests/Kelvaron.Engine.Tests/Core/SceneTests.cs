/*
 * Checks how scenes are loaded, replaced, stacked and unloaded through the host's scene manager. A
 * scene is registered as a name with a callback that builds its objects, and loading by that name
 * runs the callback. The tests then look objects up with Find or test old references, which
 * convert to false once the object is destroyed. Asynchronous loads move forward only as the test
 * steps frames.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Single_load_replaces_objects_while_a_surviving_object_stays()
    {
        using var t = new TestHost();
        var scenes = t.Host.Scenes;
        scenes.Register("A", _ => new GameObject("fromA"));
        scenes.Register("B", _ => new GameObject("fromB"));
        scenes.LoadScene("A");
        var fromA = t.Host.Find("fromA");
        var keeper = new GameObject("keeper");
        // Must come before the second load, which would otherwise remove keeper along with fromA.
        GameObject.DontDestroyOnLoad(keeper);

        scenes.LoadScene("B");

        // The reference itself is not null; the engine's conversion to bool reports that the
        // object has been destroyed.
        Assert.False(fromA);
        Assert.True(keeper);
        Assert.NotNull(t.Host.Find("fromB"));
        Assert.Equal("B", scenes.ActiveScene!.Name);
        Assert.Equal(new[] { "B" }, scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_unload_removes_its_objects()
    {
        using var t = new TestHost();
        var scenes = t.Host.Scenes;
        scenes.Register("Main", _ => new GameObject("main"));
        scenes.Register("Overlay", _ => new GameObject("overlay"));
        scenes.LoadScene("Main");
        scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        Assert.Equal("Main", scenes.ActiveScene!.Name);
        var overlay = t.Host.Find("overlay")!;
        // An object made inside the callback belongs to the scene being loaded, even though Main
        // is still the active one. This is how the unload knows what to remove.
        Assert.Equal("Overlay", overlay.Scene!.Name);
        Assert.True(scenes.UnloadScene("Overlay"));
        Assert.False(overlay);
        Assert.True(t.Host.Find("main"));
    }

    [Fact]
    public void Async_load_reports_progress_and_holds_activation_at_point_nine()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Next", _ => new GameObject("next"));
        var op = t.Host.Scenes.LoadSceneAsync("Next");
        // Held back before the first step, so the load cannot activate the scene while progress is
        // being sampled.
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            t.Step();
            seen.Add(op.Progress);
        }
        Assert.Equal(0.9f, seen[^1], 3);
        // Pairs neighbouring samples, so progress may pause but must not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(op.IsDone);
        Assert.Null(t.Host.Find("next"));
        op.AllowSceneActivation = true;
        // One step after release is enough to build the objects, raise Completed and move progress
        // from 0.9 to 1.
        t.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(t.Host.Find("next"));
    }

    [Fact]
    public void Unknown_scene_names_log_an_error_and_the_async_form_finishes_with_it()
    {
        using var t = new TestHost();
        using var log = Log.Capture();
        Assert.Null(t.Host.Scenes.LoadScene("Nowhere"));
        var op = t.Host.Scenes.LoadSceneAsync("Nowhere");
        // Done without a single step, so a routine waiting on the operation would not hang on a
        // bad name.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        // One error from the direct load and one from the asynchronous one.
        Assert.Equal(2, log.Errors.Count());
    }
}
