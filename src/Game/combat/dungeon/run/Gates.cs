/*
 * Moves the gates between stages through a cycle of states, so the run can open one when its stage
 * is cleared and shut it behind the hero. Open and Close only record a request; the updates that
 * GateUpdater passes on carry it out. The movement is then either left to the scene object's
 * BaseGateBehaviour, which reports its end by callback, or the end state is set at once and
 * effects play as delayed steps on the gate's own clock. The run polls IsClosed and IsOpened to
 * decide its next step.
 */
using KV.Combat.Dungeon.Gates;
using KV.Combat.Spawns;

namespace KV.Combat.Dungeon.Run;

/// <summary>
/// The two waiting states hold a request until the next update, and none of the gate's four state
/// properties reports them. After Open, IsClosed is therefore false at once, which keeps the run
/// from opening the gate again on the next frame.
/// </summary>
public enum GateState
{
    WaitToOpen = 0,
    Opening = 1,
    Opened = 2,
    WaitToClose = 3,
    Closing = 4,
    Closed = 5,
}

/// <summary>A gate between two stages: the run opens it when its stage is cleared, closes it behind the hero and seals it.</summary>
public abstract class Gate
{
    /// <summary>Set by the run once it closed the gate behind the hero; a sealed gate refuses to open or close.</summary>
    public bool IsSealed { get; set; }

    public void Open()
    {
        if (IsSealed) throw new InvalidOperationException("Gate is sealed, cannot open");
        RequestOpening();
    }

    /// <summary>
    /// Must come before IsSealed is set, or it throws. Sealing does not cancel a close already
    /// requested, because updates do not look at the seal.
    /// </summary>
    public void Close()
    {
        if (IsSealed) throw new InvalidOperationException("Gate is sealed, cannot close");
        RequestClosing();
    }

    public abstract bool IsOpened { get; }
    public abstract bool IsClosed { get; }
    public abstract bool IsOpening { get; }
    public abstract bool IsClosing { get; }
    public abstract void Update(float deltaTime);
    protected abstract void RequestOpening();
    protected abstract void RequestClosing();
}

/// <summary>
/// A gate bound to a gate object of the dungeon scene. It plays its opening and closing through the object's own
/// gate behaviour, or, when it has none, with the built-in effects. Requests are carried out on its next update.
/// </summary>
public sealed class DungeonGate : Gate, ICookieReceiver
{
    public const string OpenEffectPath = "Effect/Common/gateEffect_Open";
    public const string OpenPhase2EffectPath = "Effect/Common/gateEffect_Open_Phase2";
    public const string CloseEffectPath = "Effect/Common/gateEffect_Close";
    public const string ScaleProperty = "_Scale";
    public const float ShrinkSeconds = 0.5f;
    public const float ShrinkTarget = -0.9f;

    public static readonly Vector3 ColliderWidening = new(10, 0, 0);

    private readonly GameObject _gate;
    private readonly BaseGateBehaviour? _behaviour;
    private readonly BoxCollider? _collider;
    private readonly List<(float At, Action Step)> _delayed = new();
    private readonly List<GameObject> _hiddenChildren = new();
    /// <summary>
    /// Sum of the update steps; delayed steps and the shrink are timed against it, so they stand
    /// still while the run is stopped.
    /// </summary>
    private float _clock;
    private float _timer;
    private GameObject? _openEffect;
    private GameObject? _phase2Effect;
    private GameObject? _closeEffect;
    private (MeshRenderer Renderer, float From, float Started)? _shrink;

    public DungeonGate(int gateId, IDungeonEnvironment environment)
    {
        GateId = gateId;
        Environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");
        _gate = environment.GetGate(gateId);
        _behaviour = _gate.GetComponent<BaseGateBehaviour>();
        _behaviour?.SetEnvironment(environment);
        _collider = _gate.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (_collider is not null)
        {
            // Growing the width by 10 and moving the center by half of that keeps one face in
            // place: a box from -1 to 1 on its x axis becomes -1 to 11.
            _collider.Size += ColliderWidening;
            _collider.Center += ColliderWidening * 0.5f;
        }
    }

    public int GateId { get; }

    public IDungeonEnvironment Environment { get; }

    public GameObject GateObject => _gate;

    public GateState State { get; private set; } = GateState.Closed;

    public override bool IsOpened => State == GateState.Opened;
    public override bool IsClosed => State == GateState.Closed;
    public override bool IsOpening => State == GateState.Opening;
    public override bool IsClosing => State == GateState.Closing;

    /// <summary>A gate takes no parameters.</summary>
    public void SetCookies(IReadOnlyList<string> cookies) { }

    protected override void RequestOpening() => State = GateState.WaitToOpen;

    protected override void RequestClosing()
    {
        State = GateState.WaitToClose;
        // Shifting by the full widening moves the extra width to the other side and still covers
        // the original box: -1 to 11 becomes -11 to 1. This happens with the request, before the
        // closing itself begins.
        if (_collider is not null) _collider.Center -= ColliderWidening;
    }

    public override void Update(float deltaTime)
    {
        _clock += deltaTime;
        // Delayed steps and the shrink run before the state check, since they must go on after the
        // gate has reached Opened or Closed.
        RunDelayedSteps();
        RunShrink();
        if (State is not (GateState.WaitToOpen or GateState.WaitToClose)) return;
        _timer += deltaTime;
        if (_timer < 0) return;
        _timer = 0;
        if (State == GateState.WaitToOpen) BeginOpening();
        else BeginClosing();
    }

    private void BeginOpening()
    {
        State = GateState.Opening;
        if (_behaviour is not null)
        {
            // The state stays Opening until the behaviour calls back, and the run does not arm the
            // stage activator before IsOpened is true.
            _behaviour.Open(() => State = GateState.Opened);
            return;
        }
        State = GateState.Opened;
        PlayOpenEffects();
    }

    private void BeginClosing()
    {
        State = GateState.Closing;
        if (_behaviour is not null)
        {
            _behaviour.Close(() => State = GateState.Closed);
            return;
        }
        State = GateState.Closed;
        PlayCloseEffects();
    }

    private void PlayOpenEffects()
    {
        _gate.SetActive(false);
        _openEffect = Spawn(OpenEffectPath);
        _phase2Effect = Spawn(OpenPhase2EffectPath);
        // The phase-2 effect is left in place here; the closing steps use it later.
        if (_openEffect is { } open) After(DurationOf(open).Duration, () => open.SetActive(false));
    }

    private void PlayCloseEffects()
    {
        _gate.SetActive(true);
        var t = _gate.Transform;
        var euler = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(euler.X, -euler.Y, euler.Z);
        var scale = t.LocalScale;
        t.LocalScale = new Vector3(-1, scale.Y, scale.Z);
        // Mirrored, the blocker would swing ahead of the gate, onto the hero who just passed; it keeps its world
        // side behind the gate, as a gate closed by its own behaviour has it.
        if (_collider is not null && MathF.Sign(scale.X) != -1)
        {
            // Negating the center cancels the mirroring: -5 becomes 5, which an x scale of -1 puts
            // back at -5. A gate whose x scale was already negative is not flipped again, so its
            // center stays.
            var center = _collider.Center;
            _collider.Center = new Vector3(-center.X, center.Y, center.Z);
        }
        _hiddenChildren.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // Direct children that carry a box collider themselves stay active, so they are not
            // hidden until the reveal.
            if (child.GetComponent<BoxCollider>() is not null) continue;
            child.SetActive(false);
            _hiddenChildren.Add(child);
        }
        _closeEffect = Spawn(CloseEffectPath);
        var durations = _closeEffect is null ? default : DurationOf(_closeEffect);
        // Without a close effect both times are zero, and these steps run on the next update.
        After(durations.RevealTime, () =>
        {
            foreach (var child in _hiddenChildren) child.SetActive(true);
        });
        After(durations.Duration, () =>
        {
            _closeEffect?.SetActive(false);
            if (_phase2Effect?.GetComponentInChildren<Animation>(includeInactive: true) is { } animator) EngineObject.Destroy(animator);
            // A gate closed without a built-in opening has no phase-2 effect to shrink.
            if (_phase2Effect?.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
            {
                // Reads the clock when the step runs, so the shrink is timed from the end of the
                // close effect, not from the start of closing.
                _shrink = (renderer, renderer.Material.GetFloat(ScaleProperty), _clock);
            }
        });
    }

    private GameObject? Spawn(string path)
    {
        var template = EngineHost.Current?.Resources.GetTemplate(path);
        if (template is null)
        {
            Log.Warning($"Gate effect '{path}' does not exist; the gate {GateId} plays without it");
            return null;
        }
        var effect = template.Instantiate();
        effect.Transform.Position = _gate.Transform.Position;
        return effect;
    }

    private static (float Duration, float RevealTime) DurationOf(GameObject effect) =>
        effect.GetComponent<KvGateOpeningOrClosingDuration>() is { } d ? (d.EffectDuration, d.RevealTime) : (0f, 0f);

    private void After(float seconds, Action step) => _delayed.Add((_clock + seconds, step));

    private void RunDelayedSteps()
    {
        for (var i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].At > _clock) continue;
            var step = _delayed[i].Step;
            // Removed before it is called, so a step runs once and may itself add further steps;
            // stepping the index back keeps the following entry from being skipped.
            _delayed.RemoveAt(i--);
            step();
        }
    }

    private void RunShrink()
    {
        if (_shrink is not { } s) return;
        var k = Math.Clamp((_clock - s.Started) / ShrinkSeconds, 0f, 1f);
        // Linear blend from the starting value: from 0.1, after 0.25 of the 0.5 seconds, k is 0.5
        // and the scale is -0.4.
        s.Renderer.Material.SetFloat(ScaleProperty, s.From + (ShrinkTarget - s.From) * k);
        if (k >= 1f) _shrink = null;
    }

    public override string ToString() => $"{nameof(DungeonGate)}{{id={GateId}, state={State}}}";
}

/// <summary>Updates a gate every frame once the run has opened it.</summary>
public sealed class GateUpdater(Gate gate) : IDungeonComponent
{
    /// <summary>
    /// The run leaves this component in its list after the gate is sealed, so the requested closing
    /// and its effects still get their updates.
    /// </summary>
    public Gate Gate { get; } = gate ?? throw new ArgumentNullException(nameof(gate), "gate is null");

    public void Prepare() { }
    public void Release() { }
    public void Start() { }
    public void Stop() { }
    public void Update(float deltaTime) => Gate.Update(deltaTime);
}
