namespace Kelvaron.Engine;

/// <summary>Options of an engine host.</summary>
public sealed class EngineHostOptions
{
    /// <summary>The user's data folder; null: <see cref="DataFolder.Resolve"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content folder that holds data and text assets; null: "Content" beside the executable.</summary>
    public string? ContentDirectory { get; init; }

    public IRealClock? Clock { get; init; }

    /// <summary>Name of the empty scene the host starts with.</summary>
    public string StartSceneName { get; init; } = "Start";

    /// <summary>
    /// Hold the data folder (<see cref="DataFolderLock"/>) from construction to disposal: a game does, so a second
    /// game on the same folder is refused with <see cref="DataFolderInUseException"/> before it reads anything.
    /// </summary>
    public bool LockDataFolder { get; init; }
}

/// <summary>
/// One running engine: its scenes, behaviours, routines, time, resources and preferences.
/// The host is ambient per thread (<see cref="Current"/>), so tests may run hosts side by side.
/// Frame order: input → fixed steps → first frame / every frame → routines → late frame → render →
/// end-of-frame routines → destruction.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? _current;

    // Every behaviour, and those of each frame step: a behaviour without its own update, late update or fixed
    // step is never visited in that step.
    private readonly BehaviourList _behaviours = new(0);
    private readonly BehaviourList _updates = new(1);
    private readonly BehaviourList _lateUpdates = new(2);
    private readonly BehaviourList _fixedUpdates = new(3);
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _starting = new();
    private int _walking;
    private readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    private readonly List<EngineObject> _endOfFrameDestroy = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly EngineHost? _previous;
    private bool _disposed;
    private bool _quitting;
    private double _fixedAccumulator;
    private readonly DataFolderLock? _folderLock;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        DataDirectory = options.DataDirectory ?? DataFolder.Resolve();
        // First of all: a folder another game holds is left untouched.
        _folderLock = options.LockDataFolder ? DataFolderLock.Acquire(DataDirectory) : null;
        _previous = _current;
        _current = this;
        Threading.MainThreadDispatcher.Current = Dispatcher;
        Time = new GameTime(options.Clock ?? new StopwatchClock());
        ContentDirectory = options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content");
        Scheduler = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Scenes.CreateScene(options.StartSceneName);
        Resources = new Resources(this, Path.Combine(ContentDirectory, "Resources"));
        try
        {
            Preferences = new Preferences(Path.Combine(DataDirectory, "prefs.json"));
        }
        catch
        {
            _folderLock?.Dispose();
            throw;
        }
        Application = new ApplicationEvents(this);
    }

    /// <summary>The host of the calling thread.</summary>
    public static EngineHost? Current => _current;

    public static EngineHost RequireCurrent() => _current ?? throw new InvalidOperationException("No engine host on this thread");

    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; }
    public Preferences Preferences { get; }
    public ApplicationEvents Application { get; }
    public Screen Screen { get; } = new();
    public Input Input { get; } = new();

    /// <summary>The enabled cameras and the main one.</summary>
    public CameraSet Cameras { get; } = new();

    /// <summary>Work from other threads (HTTP completions) runs here at the start of each frame.</summary>
    public Threading.MainThreadDispatcher Dispatcher { get; } = new();

    /// <summary>UI layers that draw over the world this frame (filled by the widget toolkit).</summary>
    public List<Rendering.IUiDrawSource> UiLayers { get; } = new();

    /// <summary>Where the renderer finds generated sprite and texture images.</summary>
    public Rendering.IImageProvider? Images { get; set; }

    /// <summary>
    /// True while the platform still prepares, beside the frame thread, what play will need (code compiled ahead
    /// of its first call); a loading screen holds its last step until it is false or it has waited
    /// <see cref="WarmupWaitSeconds"/>. Null: nothing to wait for.
    /// </summary>
    public Func<bool>? WarmingUp { get; set; }

    /// <summary>The longest a load waits for <see cref="WarmingUp"/>, in real seconds.</summary>
    public const double WarmupWaitSeconds = 15;

    public string DataDirectory { get; }

    /// <summary>
    /// False when the host holds a data folder it cannot write (read-only): the game plays on, and what it
    /// would save is not kept. True when the folder is not held.
    /// </summary>
    public bool DataFolderWritable => _folderLock?.Writable ?? true;

    public string ContentDirectory { get; }

    internal RoutineScheduler Scheduler { get; }

    /// <summary>Runs first in a frame: the desktop host feeds input here.</summary>
    public event Action? InputPhase;

    /// <summary>Runs at the start of every frame, before behaviours (main-thread work queued from other threads).</summary>
    public event Action? FrameStarted;

    /// <summary>Runs after every fixed step (physics).</summary>
    public event Action<float>? FixedStepped;

    /// <summary>Runs after the late frame: the renderer draws here.</summary>
    public event Action? RenderPhase;

    /// <summary>Runs after the update of behaviours, before routines (engine systems such as animation).</summary>
    public event Action<float>? Updated;

    /// <summary>Runs after the late update of behaviours (cameras, UI layout).</summary>
    public event Action<float>? LateUpdated;

    /// <summary>
    /// Called as each phase of a frame ends, with the phase's name ("input", "queued", "fixed", "update", "scenes",
    /// "routines", "late", "render", "end of frame"); the desktop's developer frame log times the phases with it.
    /// </summary>
    public Action<string>? PhaseEnded { get; set; }

    public int BehaviourCount => _behaviours.Count;

    /// <summary>Slots the list of every behaviour takes, holes of removed ones included (tests of its bound).</summary>
    internal int BehaviourSlots => _behaviours.Slots;

    public bool IsQuitRequested { get; private set; }

    /// <summary>Run one frame of <paramref name="deltaSeconds"/> (default: one frame at the target rate).</summary>
    public void Step(float? deltaSeconds = null)
    {
        MakeCurrent();
        float dt = deltaSeconds ?? 1f / Math.Max(1, Time.TargetFrameRate);
        if (dt < 0) dt = 0;
        float clamped = Math.Min(dt, Time.MaximumDeltaTime);

        Time.FrameCount++;
        Time.UnscaledDeltaTime = clamped;
        Time.DeltaTime = clamped * Time.TimeScale;
        Time.FrameDeltaTime = Time.DeltaTime;
        Time.UnscaledTime += clamped;
        Time.Time += Time.DeltaTime;

        var phaseEnded = PhaseEnded;
        InputPhase?.Invoke();
        Input.BeginFrame();
        if (Input.GetKeyDown(Key.Escape)) Application.RaiseBackKey();
        phaseEnded?.Invoke("input");
        Dispatcher.RunPending();
        FrameStarted?.Invoke();
        phaseEnded?.Invoke("queued");

        RunFixedSteps();
        phaseEnded?.Invoke("fixed");

        RunStarts();
        Walk(_updates, 1);
        Updated?.Invoke(Time.DeltaTime);
        phaseEnded?.Invoke("update");
        Scenes.StepOperations();
        phaseEnded?.Invoke("scenes");
        Scheduler.Resume(RoutinePhase.Update);
        phaseEnded?.Invoke("routines");

        Walk(_lateUpdates, 2);
        LateUpdated?.Invoke(Time.DeltaTime);
        phaseEnded?.Invoke("late");

        RenderPhase?.Invoke();
        phaseEnded?.Invoke("render");
        Scheduler.Resume(RoutinePhase.EndOfFrame);

        RunDestruction();
        if (_walking == 0) _behaviours.CompactWhenSparse();
        phaseEnded?.Invoke("end of frame");
    }

    public void RunFrames(int frames, float? deltaSeconds = null)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Step frames until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float? deltaSeconds = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(deltaSeconds);
        }
        return condition();
    }

    /// <summary>Make this host the ambient one of the calling thread.</summary>
    public void MakeCurrent()
    {
        _current = this;
        Threading.MainThreadDispatcher.Current = Dispatcher;
    }

    /// <summary>Every live component of type T in the loaded scenes (and the persistent objects).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes.Append(Scenes.Persistent))
        {
            foreach (var root in scene.RootObjects) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>A root object in any loaded scene by name or "root/child" path.</summary>
    public GameObject? Find(string path)
    {
        foreach (var scene in Scenes.LoadedScenes.Append(Scenes.Persistent))
        {
            var found = scene.Find(path);
            if (found is not null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    /// <summary>Ask the application to quit: quit events run, preferences are saved.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        IsQuitRequested = true;
        Application.RaiseQuit();
        Preferences.Save();
    }

    internal void Register(Behaviour b)
    {
        var info = BehaviourTypeInfo.Of(b.GetType());
        _behaviours.Add(b, 0);
        if ((info.Steps & BehaviourSteps.Update) != 0) _updates.Add(b, info.Order);
        if ((info.Steps & BehaviourSteps.LateUpdate) != 0) _lateUpdates.Add(b, info.Order);
        if ((info.Steps & BehaviourSteps.FixedUpdate) != 0) _fixedUpdates.Add(b, info.Order);
    }

    internal void Unregister(Behaviour b)
    {
        _behaviours.Remove(b);
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        _fixedUpdates.Remove(b);
    }

    /// <summary>A behaviour was enabled and has not started: its Start runs before the next step.</summary>
    internal void QueueStart(Behaviour b) => _pendingStart.Add(b);

    /// <summary>A copy of every registered behaviour in the order they were added (for rare walks).</summary>
    internal List<Behaviour> CopyBehaviours()
    {
        var list = new List<Behaviour>(_behaviours.Count);
        _behaviours.CopyTo(list);
        return list;
    }

    /// <summary>Behaviours visited in each frame step (update, late update, fixed step).</summary>
    internal (int update, int lateUpdate, int fixedUpdate) SteppedBehaviourCounts =>
        (_updates.Count, _lateUpdates.Count, _fixedUpdates.Count);

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, Time.Time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _endOfFrameDestroy.Add(obj);
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        _fixedAccumulator += Time.DeltaTime;
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Time.MaximumDeltaTime / step));
        int steps = 0;
        float frameDelta = Time.DeltaTime;
        while (_fixedAccumulator + 1e-9 >= step && steps < maxSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Time.FixedTime += step;
            RunStarts();
            Walk(_fixedUpdates, 3);
            FixedStepped?.Invoke(step);
            Scheduler.Resume(RoutinePhase.FixedUpdate);
            Time.InFixedStep = false;
        }
        if (steps == maxSteps) _fixedAccumulator = 0;
        Time.DeltaTime = frameDelta;
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Behaviours enabled by a Start queue for the next step, as they would if added during an update.
        (_starting, _pendingStart) = (_pendingStart, _starting);
        foreach (var b in _starting)
        {
            b.StartIsQueued = false;
            b.RunStartIfNeeded();
        }
        _starting.Clear();
    }

    /// <summary>
    /// Run one step of every behaviour in a list. Behaviours added meanwhile have not started and are skipped;
    /// removed ones leave holes that are closed before the next walk.
    /// </summary>
    private void Walk(BehaviourList list, int step)
    {
        if (_walking == 0) list.Compact();
        _walking++;
        try
        {
            var buckets = list.Buckets;
            for (int i = 0; i < buckets.Count; i++)
            {
                var bucket = buckets[i];
                for (int k = 0; k < bucket.Count; k++)
                {
                    // One not enabled would do nothing in its step: it is passed without a look.
                    if (!bucket.On[k]) continue;
                    if (k + 4 < bucket.Count && bucket.On[k + 4]) MemoryHints.Prefetch(bucket.Items[k + 4]);
                    var b = bucket.Items[k];
                    if (b is null) continue;
                    if (step == 1) b.RunUpdate();
                    else if (step == 2) b.RunLateUpdate();
                    else b.RunFixedUpdate();
                }
                // A bucket of a new order may have been put before this one: carry on after this one.
                while (i < buckets.Count && buckets[i] != bucket) i++;
            }
        }
        finally
        {
            _walking--;
        }
    }

    private void RunDestruction()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroy[i];
                if (Time.Time + 1e-9 < at) continue;
                _delayedDestroy.RemoveAt(i);
                EngineObject.DestroyImmediate(obj);
            }
        }
        if (_endOfFrameDestroy.Count == 0) return;
        // Destroying can ask for more destruction (OnDestroy handlers); run until none is left.
        // The batch is kept between frames, so an object destroyed at the end of a frame costs no copy.
        var batch = _destroyBatch;
        while (_endOfFrameDestroy.Count > 0)
        {
            batch.AddRange(_endOfFrameDestroy);
            _endOfFrameDestroy.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                var obj = batch[i];
                obj.IsDestroyPending = false;
                EngineObject.DestroyImmediate(obj);
            }
            batch.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scheduler.Clear();
        Preferences.Save();
        if (_current == this)
        {
            _current = _previous;
            Threading.MainThreadDispatcher.Current = _previous?.Dispatcher;
        }
        // The last write is done: the folder is free for the next game.
        _folderLock?.Dispose();
    }
}
