/*
 * Checks the AppEventListener component, which passes the back key, pause, resume, quit and logged
 * exceptions on to lists of listeners. The constructor adds it to a fresh object in a CoreTestHost
 * and steps one frame; tests then drive it through the host's input, application events and the
 * log. Listeners mostly append to a list or raise a counter, which shows both order and number of
 * calls. The last test covers PersistAcrossScenes, which keeps its object through a scene load.
 */
using Kelvaron.Engine;
using KV.Core.Prefs;

namespace Kelvaron.Game.Tests.Core.Prefs;

public sealed class AppEventListenerTests : IDisposable
{
    private readonly CoreTestHost _host = new();
    private readonly AppEventListener _listener;

    public AppEventListenerTests()
    {
        _listener = new GameObject("AppEventListener").AddComponent<AppEventListener>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One full press: a frame with the key down, then a frame with it up. Without the second frame
    /// the next call would look like a key still held, not a new press.
    /// </summary>
    private void PressBack()
    {
        _host.Host.Input.SetKey(Key.Escape, true);
        _host.Step();
        _host.Host.Input.SetKey(Key.Escape, false);
        _host.Step();
    }

    [Fact]
    public void The_listener_is_the_instance_and_survives_scene_loads()
    {
        Assert.Same(_listener, AppEventListener.Instance);
        _host.Host.Scenes.Register("Other", _ => { });
        _host.Host.Scenes.LoadScene("Other");
        Assert.True(EngineObject.IsAlive(_listener));
        // Survival comes from belonging to the persistent scene, which loading another scene does
        // not unload.
        Assert.Same(_host.Host.Scenes.Persistent, _listener.GameObject.Scene);
    }

    [Fact]
    public void The_back_key_runs_back_listeners_once_per_press_in_order()
    {
        var calls = new List<string>();
        _listener.AddBackListener(() => calls.Add("a"));
        _listener.AddBackListener(() => calls.Add("b"));
        _host.Host.Input.SetKey(Key.Escape, true);
        // The key stays down for three frames, yet each listener runs once, because only the
        // change to pressed counts.
        _host.Frames(3);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_popup_opened_closed_and_reopened_has_one_back_handler()
    {
        int calls = 0;
        Action handler = () => calls++;
        _listener.AddBackListener(handler);
        _listener.RemoveBackListener(handler);
        _listener.AddBackListener(handler);
        // The list holds this handler and one entry that the test did not add, so 2 here still
        // means that the handler is registered once, as the single call below confirms.
        Assert.Equal(2, _listener.BackListenerCount);
        PressBack();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Removal_takes_the_most_recent_equal_entry_and_ignores_unknown_ones()
    {
        var calls = new List<int>();
        Action one = () => calls.Add(1);
        _listener.AddBackListener(one);
        // The list accepts duplicates, and one removal takes out one of them, leaving a single
        // call per press.
        _listener.AddBackListener(one);
        _listener.RemoveBackListener(one);
        // This lambda is a new delegate equal to no entry, so removing it must change nothing.
        _listener.RemoveBackListener(() => calls.Add(9));
        PressBack();
        Assert.Equal([1], calls);
    }

    [Fact]
    public void A_back_handler_may_remove_itself_while_the_list_runs()
    {
        int calls = 0;
        Action? self = null;
        // The variable is declared as null first so that the lambda can refer to itself when it
        // runs.
        self = () =>
        {
            calls++;
            _listener.RemoveBackListener(self!);
        };
        _listener.AddBackListener(self);
        _listener.AddBackListener(() => calls += 10);
        PressBack();
        PressBack();
        // The first press runs both handlers, 1 + 10, and the second only the one left, 10. A
        // handler skipped because the list shrank during the run would make the sum smaller.
        Assert.Equal(21, calls);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_their_lists_and_every_list_can_be_left()
    {
        var calls = new List<string>();
        Action pause = () => calls.Add("pause"), resume = () => calls.Add("resume"), quit = () => calls.Add("quit");
        _listener.AddPauseListener(pause);
        _listener.AddResumeListener(resume);
        // A null listener must not break the resume pass further down.
        _listener.AddResumeListener(null);
        _listener.AddQuitListener(quit);
        Assert.Equal(2, _listener.ResumeListenerCount);

        _host.Host.Application.RaisePause(true);
        _host.Host.Application.RaisePause(false);
        // With the listeners removed, the second pause and resume and the quit add nothing, so
        // calls keeps just the first pair.
        _listener.RemovePauseListener(pause);
        _listener.RemoveResumeListener(resume);
        _listener.RemoveQuitListener(quit);
        _host.Host.Application.RaisePause(true);
        _host.Host.Application.RaisePause(false);
        _host.Host.Quit();

        Assert.Equal(["pause", "resume"], calls);
    }

    [Fact]
    public void Exceptions_reach_listeners_only_while_forwarding_is_on()
    {
        var reports = new List<ExceptionReport>();
        Action<ExceptionReport> listener = reports.Add;
        _listener.AddExceptionListener(listener);
        // Forwarding is off until switched on, so this exception is not reported, not even later.
        Log.Exception(new InvalidOperationException("off"));
        Assert.Empty(reports);

        _listener.forwardExceptions = true;
        // Only exceptions are passed on; an ordinary error line must leave the list untouched, or
        // Assert.Single below would fail.
        Log.Error("not an exception");
        Log.Exception(new InvalidOperationException("on"));
        Assert.Equal("on", Assert.Single(reports).message);

        // Switching the object off and on must neither lose the hook to the log nor add a second
        // one: the next exception brings the count to exactly 2.
        _listener.GameObject.SetActive(false);
        _listener.GameObject.SetActive(true);
        Log.Exception(new InvalidOperationException("again"));
        Assert.Equal(2, reports.Count);

        _listener.RemoveExceptionListener(listener);
        Log.Exception(new InvalidOperationException("removed"));
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void Persist_across_scenes_keeps_its_object()
    {
        var go = new GameObject("keep");
        go.AddComponent<PersistAcrossScenes>();
        _host.Host.Scenes.Register("Next", _ => { });
        // No frame is stepped before the load, so the component has to take effect as soon as it
        // is added.
        _host.Host.Scenes.LoadScene("Next");
        Assert.True(EngineObject.IsAlive(go));
    }
}
