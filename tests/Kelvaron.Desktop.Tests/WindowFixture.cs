using System.Collections.Concurrent;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// The in-process window tests, one after another on the one window, beside the other test classes: the draw-path
/// allocation checks count the window thread's own bytes only, and the window's font measures text on its own thread
/// only, so the other classes (which draw on screens of their own and measure with the process's measurer) move
/// neither. Run alone, they would wait for every other class and add their time to the end of the run.
/// </summary>
[CollectionDefinition(Name)]
public class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// One real window for the in-process tests. A GL context belongs to the thread that made it, and xunit may run
/// each test on a different thread, so the window, its host and every call on them live on one thread of ours.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> _queue = new();
    private readonly Thread? _thread;
    private readonly TempDir _data = new();

    public WindowFixture()
    {
        if (!Display.Available) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        Invoke(() =>
        {
            Host = new EngineHost(new EngineHostOptions { DataDirectory = _data.Path });
            SceneCatalog.RegisterAll(Host.Scenes, true, Program.SceneAssemblies());
            Window = new WindowHost(Host, new DesktopOptions { Width = 640, Height = 360, NoAudio = true, MeasureOnWindowThread = true });
            IsOpen = Window.Open();
        });
    }

    public bool IsOpen { get; private set; }
    public EngineHost Host { get; private set; } = null!;
    public WindowHost Window { get; private set; } = null!;

    public void Require()
    {
        Display.Require();
        Assert.True(IsOpen, "the window did not open");
    }

    /// <summary>Run on the window's thread and wait; exceptions come back to the caller.</summary>
    public void Invoke(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add((work, done));
        done.Task.GetAwaiter().GetResult();
    }

    public T Invoke<T>(Func<T> work)
    {
        T result = default!;
        Invoke(() => { result = work(); });
        return result;
    }

    /// <summary>Step one frame and return what it drew. Call on the window's thread (inside <see cref="Invoke"/>).</summary>
    public ImageRgba Capture()
    {
        Window.CaptureNextFrame = true;
        Host.Step(1f / 60f);
        return Window.LastCapture!;
    }

    private void Loop()
    {
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
    }

    public void Dispose()
    {
        if (_thread is not null)
        {
            Invoke(() =>
            {
                Window?.Dispose();
                Host?.Dispose();
            });
            _queue.CompleteAdding();
            _thread.Join(TimeSpan.FromSeconds(10));
        }
        _data.Dispose();
    }
}
