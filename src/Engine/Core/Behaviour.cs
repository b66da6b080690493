using System.Collections;

namespace Kelvaron.Engine;

/// <summary>
/// A component with the frame lifecycle: created (Awake) → enabled (OnEnable) → first frame (Start) →
/// every frame (Update) → late frame (LateUpdate) → disabled (OnDisable) → destroyed (OnDestroy).
/// </summary>
public class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal EngineHost? Host;
    internal List<Routine>? Routines;

    /// <summary>The behaviour's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Start a routine hosted by this behaviour. Its first step runs now; later steps once a frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = Host ?? EngineHost.Current ?? throw new InvalidOperationException("No engine host on this thread");
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled && !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine could not be started: object '{Name}' is inactive");
            r.Finish();
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        host.Scheduler.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => Routines?.Remove(r);

    internal void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Safe(Awake);
    }

    internal void RefreshEnabledState()
    {
        if (IsDestroyed) return;
        bool shouldBeEnabled = _enabled && GameObject.ActiveInHierarchy;
        if (shouldBeEnabled)
        {
            if (!Awoken) RunAwake();
            if (IsDestroyed) return;
            if (!EnabledCalled && _enabled && GameObject.ActiveInHierarchy)
            {
                EnabledCalled = true;
                Safe(OnEnable);
            }
        }
        else if (EnabledCalled)
        {
            EnabledCalled = false;
            Safe(OnDisable);
        }
    }

    internal void RunStartIfNeeded()
    {
        if (Started || !EnabledCalled || IsDestroyed) return;
        Started = true;
        Safe(Start);
    }

    // The per-frame steps as delegates made once: a method group made into a delegate on every call would
    // allocate for every behaviour in every frame.
    private Action? _update, _lateUpdate, _fixedUpdate;

    internal void RunUpdate()
    {
        if (EnabledCalled && Started && !IsDestroyed) Safe(_update ??= Update);
    }

    internal void RunLateUpdate()
    {
        if (EnabledCalled && Started && !IsDestroyed) Safe(_lateUpdate ??= LateUpdate);
    }

    internal void RunFixedUpdate()
    {
        if (EnabledCalled && Started && !IsDestroyed) Safe(_fixedUpdate ??= FixedUpdate);
    }

    internal override void RunDestroySteps()
    {
        StopAllRoutines();
        if (EnabledCalled)
        {
            EnabledCalled = false;
            Safe(OnDisable);
        }
        if (Awoken) Safe(OnDestroy);
        Host?.Unregister(this);
    }

    private void Safe(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
