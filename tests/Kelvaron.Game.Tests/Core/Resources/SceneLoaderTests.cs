/*
 * Tests the promise-based loading and unloading of scenes through SceneLoader. The constructor
 * registers two scenes with the engine, since a name that is not registered is rejected. Preload
 * hands over an operation that is ready but held back, and the scene appears only after the caller
 * allows activation. Loading and unloading advance with the host's frames, so the tests step the
 * host until a callback has run or a frame limit is reached.
 */
using Kelvaron.Engine;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.Core.Resources;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public SceneLoaderTests()
    {
        _host.Host.Scenes.Register(SceneNames.DUNGEON, scene => new GameObject("arena"));
        _host.Host.Scenes.Register(SceneNames.HUB, _ => { });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scene_names_are_the_fixed_texts()
    {
        // These texts are the keys scenes are registered and loaded by, so changing one breaks
        // every lookup that still uses the old text.
        Assert.Equal(
            ["Loading", "Title", "MovementSystem", "Dungeon", "DungeonSelector", "Hub", "PvpCharacterSelection", "Pvp"],
            [SceneNames.LOADING, SceneNames.TITLE, SceneNames.MOVEMENT_SYSTEM, SceneNames.DUNGEON, SceneNames.DUNGEON_SELECTOR,
             SceneNames.HUB, SceneNames.PVP_CHARACTER_SELECTION, SceneNames.PVP]);
    }

    [Fact]
    public void Preload_resolves_when_ready_and_holds_the_scene_until_activated()
    {
        SceneLoadOperation? operation = null;
        // Stays at -1 until the callback runs, so the last check also shows that the promise
        // resolved after the first frame.
        int resolvedAtFrame = -1;
        SceneLoader.Preload(SceneNames.DUNGEON).Done(op =>
        {
            operation = op;
            resolvedAtFrame = _host.Host.Time.FrameCount;
        });
        Assert.True(_host.StepUntil(() => operation is not null, 30));
        Assert.True(operation!.Progress >= SceneLoader.ReadyProgress);
        Assert.False(operation.IsDone);
        Assert.Null(_host.Host.Scenes.GetSceneByName(SceneNames.DUNGEON));

        // Three more frames show that the scene is really held back and not just late.
        _host.Frames(3);
        Assert.Null(_host.Host.Scenes.GetSceneByName(SceneNames.DUNGEON));
        // This switch releases the scene: the operation can now finish, and the scene becomes
        // findable by name.
        operation.AllowSceneActivation = true;
        Assert.True(_host.StepUntil(() => operation.IsDone, 10));
        Assert.NotNull(_host.Host.Scenes.GetSceneByName(SceneNames.DUNGEON));
        Assert.True(resolvedAtFrame > 0);
    }

    [Fact]
    public void Preload_resolves_in_the_frame_progress_first_reaches_ready()
    {
        SceneLoadOperation? operation = null;
        SceneLoader.Preload(SceneNames.HUB).Done(op => operation = op);
        _host.StepUntil(() => operation is not null, 30);
        // Progress stands at 0.9 when the promise resolves; the last tenth is left for activation.
        Assert.Equal(0.9f, operation!.Progress, 5);
    }

    [Fact]
    public void An_unknown_scene_rejects_its_load()
    {
        using var log = Log.Capture();
        Exception? error = null;
        var promise = SceneLoader.Preload("Nowhere");
        // No frame is stepped before the checks, so Preload has already rejected the promise when
        // it returns, and a handler added afterwards still receives the error.
        promise.Catch(e => error = e);
        Assert.Equal(PromiseState.Rejected, promise.State);
        Assert.Contains("Nowhere", error!.Message);
        Assert.NotEmpty(log.Errors);
        _host.Frames(10);
        // Unloading an unknown scene is not rejected at once as loading is: its promise is still
        // pending right after the call.
        Assert.Equal(PromiseState.Pending, SceneLoader.Unload("Nowhere").State);
    }

    [Fact]
    public void Unload_resolves_once_the_scene_is_gone()
    {
        // Additive mode adds the hub beside what is already loaded instead of replacing it.
        _host.Host.Scenes.LoadScene(SceneNames.HUB, LoadSceneMode.Additive);
        SceneUnloadOperation? done = null;
        SceneLoader.Unload(SceneNames.HUB).Done(op => done = op);
        Assert.True(_host.StepUntil(() => done is not null, 10));
        Assert.True(done!.IsDone);
        Assert.Null(_host.Host.Scenes.GetSceneByName(SceneNames.HUB));
    }
}
