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
    private bool _enabledCalled;

    /// <summary>OnEnable has run and OnDisable not since; the step lists keep a copy beside their entries.</summary>
    internal bool EnabledCalled
    {
        get => _enabledCalled;
        set
        {
            if (_enabledCalled == value) return;
            _enabledCalled = value;
            for (int list = 0; list < 4; list++)
            {
                ref var slot = ref SlotOf(list);
                if (slot.Bucket is { } bucket) bucket.On[slot.Index] = value;
            }
        }
    }
    internal EngineHost? Host;
    internal List<Routine>? Routines;
    internal bool StartIsQueued;
    private BehaviourSlot _allSlot, _updateSlot, _lateSlot, _fixedSlot;

    /// <summary>The behaviour's place in one of the host's step lists (0 all, 1 update, 2 late update, 3 fixed step).</summary>
    internal ref BehaviourSlot SlotOf(int list)
    {
        switch (list)
        {
            case 1: return ref _updateSlot;
            case 2: return ref _lateSlot;
            case 3: return ref _fixedSlot;
            default: return ref _allSlot;
        }
    }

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
        try { Awake(); }
        catch (Exception e) { Log.Exception(e); }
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
                if (!Started && !StartIsQueued && Host is { } host)
                {
                    StartIsQueued = true;
                    host.QueueStart(this);
                }
                try { OnEnable(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        else if (EnabledCalled)
        {
            EnabledCalled = false;
            RunOnDisable();
        }
    }

    internal void RunStartIfNeeded()
    {
        if (Started || !EnabledCalled || IsDestroyed) return;
        Started = true;
        try { Start(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // The steps call the virtual methods directly: wrapping them in a delegate would allocate once per
    // behaviour and frame.
    internal void RunUpdate()
    {
        if (!EnabledCalled || !Started || IsDestroyed) return;
        try { Update(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunLateUpdate()
    {
        if (!EnabledCalled || !Started || IsDestroyed) return;
        try { LateUpdate(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunFixedUpdate()
    {
        if (!EnabledCalled || !Started || IsDestroyed) return;
        try { FixedUpdate(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal override void RunDestroySteps()
    {
        StopAllRoutines();
        if (EnabledCalled)
        {
            EnabledCalled = false;
            RunOnDisable();
        }
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
        Host?.Unregister(this);
    }

    private void RunOnDisable()
    {
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
