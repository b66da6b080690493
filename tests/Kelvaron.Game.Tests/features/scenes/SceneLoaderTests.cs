/*
 * Drives SceneLoader through whole loads by stepping the kit's clock and host frame by frame. A
 * load first fills LoadShare while the engine loads the scene, then SceneShare through
 * ReportProgress, and ends when FinishLoading has been called and the bar is full. Fight scenes
 * may also wait at the full bar while the host's WarmingUp returns true. The constructor registers
 * the loading scene and an empty "Target", and tests register further scenes or replace the
 * loading scene where they need to.
 */
using Kelvaron.Engine;
using KV.Feature.LS;
using SceneKind = KV.Core.Resources.SceneKind;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Scenes;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly ScenesKit _kit = new();
    private readonly SceneLoader _loader;

    /// <summary>
    /// Both scenes are registered before any load, because a load whose target is unknown ends
    /// early.
    /// </summary>
    public SceneLoaderTests()
    {
        _kit.Host.Scenes.Register(SceneLoader.LoadingSceneName, LoadingSceneBuilder.Build);
        _kit.Host.Scenes.Register("Target", _ => new GameObject("target root"));
        _loader = _kit.Get<SceneLoader>();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Runs whole frames of 1/60 s, so 1.5f makes 90 steps; a fraction of a frame is cut off.
    /// </summary>
    private void Seconds(float s)
    {
        for (int i = 0; i < (int)(s * 60); i++) _kit.Step();
    }

    [Fact]
    public void The_engine_load_fills_its_share_reports_fill_theirs_and_finish_ends_the_load_once()
    {
        // A loading scene without its view: the bar's value then moves by exactly what is reported.
        _kit.Host.Scenes.Register(SceneLoader.LoadingSceneName, _ => { });
        var loaded = 0;
        var continued = new List<string>();
        Assert.True(_loader.LoadScene(new LoadSceneRequest("Target", () => loaded++)));
        // Long enough for the engine load to complete; the bar then rests at LoadShare until the
        // scene reports.
        Seconds(1f);
        Assert.Equal("Target", _kit.Host.Scenes.ActiveScene?.Name);
        Assert.Equal(SceneLoader.LoadShare, _loader.DisplayedProgress, 4);

        // Half of the scene's part is reported, so the bar gains half of SceneShare. Without a
        // view it jumps there at once, and no step is needed before the assertion.
        _loader.ReportProgress(0.5f, () => continued.Add("report"));
        Assert.Equal(SceneLoader.LoadShare + 0.5f * SceneLoader.SceneShare, _loader.DisplayedProgress, 4);

        _loader.FinishLoading(() => continued.Add("first"));
        // The load has already ended here, so this call only runs its continuation, and loaded
        // stays at 1.
        _loader.FinishLoading(() => continued.Add("second"));
        Assert.False(_loader.IsLoading);
        Assert.Equal(1, loaded);
        Assert.Equal(new[] { "report", "first", "second" }, continued);
    }

    [Fact]
    public void A_fight_load_holds_its_full_bar_while_the_platform_warms_up_and_other_loads_do_not()
    {
        // The scene name is what marks a load as a fight, so it must equal the SceneKind member's
        // name.
        _kit.Host.Scenes.Register(nameof(SceneKind.Dungeon), _ => new GameObject("fight root"));
        bool warming = true;
        _kit.Host.WarmingUp = () => warming;
        var loaded = new List<string>();

        _loader.LoadScene(new LoadSceneRequest("Target", () => loaded.Add("Target")));
        Seconds(1f);
        _loader.FinishLoading(null);
        Seconds(1f);
        Assert.Equal(new[] { "Target" }, loaded); // not a fight: no wait

        _loader.LoadScene(new LoadSceneRequest(nameof(SceneKind.Dungeon), () => loaded.Add("Dungeon")));
        Seconds(1f);
        _loader.FinishLoading(null);
        // Three seconds are far more than the bar needs to fill, so a load still running now can
        // only be held by the warm-up.
        Seconds(3f);
        Assert.True(_loader.IsLoading);
        Assert.Equal(1f, _loader.DisplayedProgress, 4);

        warming = false;
        // One frame is enough once the warm-up is over, since the bar is already full.
        _kit.Step();
        Assert.False(_loader.IsLoading);
        Assert.Equal(new[] { "Target", "Dungeon" }, loaded);
    }

    [Fact]
    public void A_warm_up_that_never_ends_holds_a_fight_load_only_for_its_longest_wait()
    {
        _kit.Host.Scenes.Register(nameof(SceneKind.Dungeon), _ => new GameObject("fight root"));
        _kit.Host.WarmingUp = () => true;
        _loader.LoadScene(new LoadSceneRequest(nameof(SceneKind.Dungeon)));
        Seconds(1f);
        _loader.FinishLoading(null);
        // Two seconds short of the limit the load must still be held; the three seconds after it
        // pass the limit by one, less what the bar took to fill.
        Seconds((float)EngineHost.WarmupWaitSeconds - 2f);
        Assert.True(_loader.IsLoading);
        Seconds(3f);
        Assert.False(_loader.IsLoading);
        Assert.Null(_kit.Host.WarmingUp); // later fights do not wait again
    }

    [Fact]
    public void The_loading_screen_fills_to_exactly_one_and_closes_even_when_reports_overlap()
    {
        var loaded = 0;
        var continued = new List<string>();
        _loader.LoadScene(new LoadSceneRequest("Target", () => loaded++));
        Seconds(1.5f);
        var view = _loader.View;
        Assert.NotNull(view);
        Assert.Equal("Target", _kit.Host.Scenes.ActiveScene?.Name);

        _loader.ReportProgress(0.5f, null);
        _kit.Step();
        _loader.ReportProgress(0.5f, null); // before the first animation ended: the bar shows less than the sum
        Seconds(0.4f);
        // The second report came while the first was still animating, so the bar has not reached
        // the sum of both shares. Finishing must therefore fill whatever is missing instead of
        // adding a fixed remainder.
        Assert.InRange(_loader.DisplayedProgress, 0f, SceneLoader.LoadShare + SceneLoader.SceneShare - 0.01f);

        _loader.FinishLoading(() => continued.Add("first"));
        _kit.Step();
        // Called while the bar is still filling from the first finish: both continuations are kept
        // and run in call order, and the load itself ends once.
        _loader.FinishLoading(() => continued.Add("second"));
        Seconds(1.2f);
        Assert.False(_loader.IsLoading);
        Assert.Equal(1f, _loader.DisplayedProgress, 4);
        Assert.Equal("100%", view!.PercentText);
        Assert.Equal(1, loaded);
        Assert.Equal(new[] { "first", "second" }, continued);
        // The view was held from before the end, so this checks that the loading screen was
        // destroyed and not just hidden.
        Assert.False(EngineObject.IsAlive(view));

        _loader.FinishLoading(() => continued.Add("late"));
        Assert.Equal(1, loaded); // the load ended once; a late finish runs only its own continuation
        Assert.Equal("late", continued[^1]);
    }

    private static float SceneShare() => SceneLoader.SceneShare;

    [Fact]
    public void A_second_load_while_one_runs_is_rejected_with_the_error_and_its_rejection_runs()
    {
        using var log = Log.Capture();
        var rejected = 0;
        var secondLoaded = 0;
        Assert.True(_loader.LoadScene(new LoadSceneRequest("Target")));
        // Refusal is immediate: LoadScene returns false and runs OnRejected before it returns,
        // while the request's loaded callback is dropped for good.
        Assert.False(_loader.LoadScene(new LoadSceneRequest("Target", () => secondLoaded++) { OnRejected = () => rejected++ }));
        Assert.Equal(1, rejected);
        Assert.Contains(log.Entries, e => e.Message == SceneLoader.BusyMessage);
        Seconds(1f);
        _loader.FinishLoading(null);
        Seconds(1f);
        Assert.Equal(0, secondLoaded);
        Assert.True(_loader.LoadScene(new LoadSceneRequest("Target"))); // free again once finished
    }

    /// <summary>
    /// Without this early end IsLoading would stay true and each later request would be rejected as
    /// busy, which the last assertion guards against.
    /// </summary>
    [Fact]
    public void An_unknown_target_ends_the_load_instead_of_hanging()
    {
        using var log = Log.Capture();
        _loader.LoadScene(new LoadSceneRequest("NoSuchScene"));
        Seconds(0.2f);
        Assert.False(_loader.IsLoading);
        Assert.True(_loader.LoadScene(new LoadSceneRequest("Target")));
    }

    /// <summary>
    /// Of these cases, music stops only when going between Main and Dungeon, in either direction.
    /// Reloading the same scene, coming from character selection or having no current scene keeps
    /// it playing.
    /// </summary>
    [Theory]
    [InlineData("Main", "Dungeon", true)]
    [InlineData("Dungeon", "Main", true)]
    [InlineData("Dungeon", "Dungeon", false)]
    [InlineData("CharacterSelection", "Main", false)]
    [InlineData("", "Main", false)]
    public void The_music_rule(string current, string requested, bool stops) =>
        Assert.Equal(stops, SceneLoader.StopsMusic(current, requested));

    /// <summary>
    /// 0.999 gives 99% because the value is cut and not rounded, so 100% appears only for a full
    /// bar; values outside 0 to 1 are clamped first.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(1.6f, "100%")]
    [InlineData(-0.5f, "0%")]
    public void The_percent_label_clamps_and_truncates(float value, string text) =>
        Assert.Equal(text, SceneView.PercentOf(value));
}
