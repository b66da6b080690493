/*
 * Adds a shake, a flight through targets and a full-screen fade to a 2D camera rig. The shake and
 * the flight move on when their Advance method is called with a frame time: the shake leaves its
 * result in Offset and RotationOffset, while the flight overwrites the follow position and zoom
 * passed by reference. The fade advances in its own LateUpdate and is drawn as one of the host's
 * UI layers. The three share no state, and starting one anew replaces its own run in progress.
 */
using System.Numerics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine;

/// <summary>
/// Shakes the rig's camera: <see cref="Vibrato"/> direction changes over <see cref="Duration"/>, each turning about
/// 180° ± <see cref="Randomness"/> degrees, with a strength that fades to zero; <see cref="Smoothness"/> (0..1)
/// eases between the points; <see cref="Rotation"/> (degrees) rolls the view along with it.
/// </summary>
public sealed class CameraRig2DShake : Behaviour
{
    /// <summary>
    /// Filled by Shake with n fading points and a closing zero, so Count - 1 is the number of equal
    /// time segments.
    /// </summary>
    private readonly List<(Vector2 offset, Vector3 rotation)> _points = new();
    private float _elapsed;
    /// <summary>
    /// Copied when a shake starts, so changing Duration midway does not alter it; Smoothness, in
    /// contrast, is read on each Advance.
    /// </summary>
    private float _duration;
    private Random _random = new();

    public Vector2 Strength { get; set; } = new(0.3f, 0.3f);
    public float Duration { get; set; } = 0.5f;
    public int Vibrato { get; set; } = 10;
    public float Smoothness { get; set; } = 0.1f;
    /// <summary>Degrees of random turn added to each change of direction (0..180).</summary>
    public float Randomness { get; set; } = 45f;
    public bool UseRandomInitialAngle { get; set; } = true;
    public Vector3 Rotation { get; set; }

    public bool IsShaking => _elapsed < _duration;
    public Vector2 Offset { get; private set; }
    public Vector3 RotationOffset { get; private set; }

    public int Seed
    {
        // Shakes draw one number per point, plus one for a random start angle, so a repeatable
        // result also needs the same shakes since the seed was set.
        set => _random = new Random(value);
    }

    protected internal override void OnAttached()
    {
        if (GetComponent<CameraRig2D>() is null) GameObject.AddComponent<CameraRig2D>();
    }

    /// <summary>Shake with the current settings.</summary>
    public void Shake() => Shake(Strength, Duration, Vibrato, Randomness, UseRandomInitialAngle, Rotation, Smoothness);

    /// <summary>
    /// Computes the whole path up front; Advance then just interpolates along it. A negative
    /// duration becomes 0, which leaves IsShaking false, and a vibrato below 1 counts as 1. The
    /// smoothness argument is stored in its property and stays for later shakes, whereas the other
    /// arguments leave their properties unchanged.
    /// </summary>
    public void Shake(Vector2 strength, float duration, int vibrato, float randomness, bool useRandomInitialAngle, Vector3 rotation, float smoothness)
    {
        _points.Clear();
        _elapsed = 0;
        _duration = MathF.Max(0, duration);
        int n = Math.Max(1, vibrato);
        float angle = useRandomInitialAngle ? (float)_random.NextDouble() * 360f : 0f;
        for (int i = 0; i < n; i++)
        {
            // With n = 10 the factors run 1, 0.9, 0.8 and so on down to 0.1.
            float decay = 1f - i / (float)n;
            float rad = angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float sign = i % 2 == 0 ? 1 : -1;
            _points.Add((dir * strength * decay, rotation * decay * sign));
            // The random term lies between -1 and 1 before scaling, so a randomness of 45 turns
            // the direction by 135 to 225 degrees.
            angle += 180f + ((float)_random.NextDouble() * 2 - 1) * randomness;
        }
        _points.Add((Vector2.Zero, Vector3.Zero));
        Smoothness = smoothness;
    }

    public void StopShaking()
    {
        _elapsed = _duration = 0;
        _points.Clear();
        Offset = Vector2.Zero;
        RotationOffset = Vector3.Zero;
    }

    internal void Advance(float dt)
    {
        if (!IsShaking || _points.Count == 0)
        {
            Offset = Vector2.Zero;
            RotationOffset = Vector3.Zero;
            return;
        }
        _elapsed += dt;
        if (_elapsed >= _duration)
        {
            StopShaking();
            return;
        }
        // For 0.5 s and 10 segments, each lasts 0.05 s. At 0.12 s, f is 2.4, so i is 2 and s is
        // 0.4: the view goes from point 1 to point 2.
        float segment = _duration / (_points.Count - 1);
        float f = _elapsed / segment;
        int i = Math.Min((int)f, _points.Count - 2);
        float s = f - i;
        // Smoothness is the share of a segment spent moving; the rest holds the point. At s = 0.4,
        // a smoothness of 0.1 has arrived (k = 1) and 0.8 is halfway (k = 0.5). Zero jumps at
        // once, which also avoids a division by zero.
        float k = Smoothness <= 0 ? 1f : Math.Clamp(s / Smoothness, 0, 1);
        var from = i == 0 ? (Vector2.Zero, Vector3.Zero) : _points[i - 1];
        var to = _points[i];
        Offset = Vector2.Lerp(from.Item1, to.offset, k);
        RotationOffset = Vector3.Lerp(from.Item2, to.rotation, k);
    }
}

/// <summary>A stop of a cinematic: ease to the target, hold on it, then go on.</summary>
public sealed class CinematicTarget
{
    public CinematicTarget(Transform target, float easeInDuration = 1f, float holdDuration = 1f, float zoom = 1f, EaseType easeType = EaseType.EaseOut)
    {
        TargetTransform = target;
        EaseInDuration = easeInDuration;
        HoldDuration = holdDuration;
        Zoom = zoom;
        EaseType = easeType;
    }

    public Transform TargetTransform { get; set; }
    public float EaseInDuration { get; set; }
    public float HoldDuration { get; set; }
    /// <summary>Zoom factor while on the target (1 or less: no zoom).</summary>
    public float Zoom { get; set; }
    public EaseType EaseType { get; set; }
    public Vector2 Offset { get; set; }

    /// <summary>The camera arrived on the target.</summary>
    public RigEvent OnReached { get; set; } = new();

    /// <summary>The camera left the target (its hold ended or the cinematic stopped).</summary>
    public RigEvent OnLeft { get; set; } = new();
}

/// <summary>Flies the rig's camera through a list of targets, then back to the follow position.</summary>
public sealed class CameraRig2DCinematics : Behaviour
{
    private enum Phase { Idle, EaseIn, Hold, Return }

    private Phase _phase;
    private int _index;
    private float _timer;
    private Vector2 _fromPos;
    private float _fromZoom = 1f;
    /// <summary>
    /// Written by Output and read by BeginReturn, so the way back starts where the camera was last
    /// placed.
    /// </summary>
    private Vector2 _lastPos;
    private float _lastZoom = 1f;

    public List<CinematicTarget> CinematicTargets { get; set; } = new();
    public float EndDuration { get; set; } = 1f;
    public EaseType EndEaseType { get; set; } = EaseType.EaseOut;
    public RigEvent OnCinematicStarted { get; set; } = new();
    public RigEvent OnCinematicFinished { get; set; } = new();

    public bool IsPlaying => _phase != Phase.Idle;

    /// <summary>The target the camera is on or moving to; null when idle or returning.</summary>
    public CinematicTarget? CurrentTarget => _phase is Phase.EaseIn or Phase.Hold && _index < CinematicTargets.Count ? CinematicTargets[_index] : null;

    protected internal override void OnAttached()
    {
        if (GetComponent<CameraRig2D>() is null) GameObject.AddComponent<CameraRig2D>();
    }

    public CinematicTarget AddCinematicTarget(Transform target, float easeInDuration = 1f, float holdDuration = 1f, float zoom = 1f,
        EaseType easeType = EaseType.EaseOut)
    {
        var t = new CinematicTarget(target, easeInDuration, holdDuration, zoom, easeType);
        CinematicTargets.Add(t);
        return t;
    }

    /// <summary>
    /// The first ease starts from the rig's present position and zoom, or from this object's
    /// position and zoom 1 without a rig. An empty target list does nothing and raises no event.
    /// </summary>
    public void Play()
    {
        if (CinematicTargets.Count == 0) return;
        var rig = GetComponent<CameraRig2D>();
        _fromPos = rig?.CameraPosition ?? new Vector2(Transform.Position.X, Transform.Position.Y);
        _fromZoom = rig?.ZoomLevel ?? 1f;
        _index = 0;
        _timer = 0;
        _phase = Phase.EaseIn;
        OnCinematicStarted.Invoke();
    }

    /// <summary>End at once: the camera goes back to following; no finished event.</summary>
    public void Stop()
    {
        if (_phase == Phase.Idle) return;
        // Read before the phase changes, because CurrentTarget is null once idle. While returning
        // it is null already, so OnLeft is not raised twice for the last target.
        var current = CurrentTarget;
        _phase = Phase.Idle;
        current?.OnLeft.Invoke();
    }

    /// <summary>
    /// Pass fresh follow values on each call: they are overwritten during the flight and serve as
    /// the goal of the return. They stay untouched when idle and on the call that finishes, which
    /// hands the camera back to following.
    /// </summary>
    internal void Advance(float dt, ref Vector2 followPos, ref float followZoom)
    {
        if (_phase == Phase.Idle) return;
        _timer += dt;
        // One call may cross several phases, with leftover time carried over. For a 1 s ease with
        // the timer at 0.9 and dt 0.3, the call ends 0.2 s into the hold.
        while (true)
        {
            // The index passes the end after the last hold, and the public list may also shrink
            // during play, so this check comes before the indexing below.
            if (_phase is Phase.EaseIn or Phase.Hold && _index >= CinematicTargets.Count)
            {
                BeginReturn();
                continue;
            }
            if (_phase == Phase.EaseIn)
            {
                var t = CinematicTargets[_index];
                // Read again on each call, so a moving target is tracked during both ease and
                // hold.
                var goal = TargetPos(t);
                // Zero or a negative zoom counts as 1; a value such as 0.5 is used as it is.
                float goalZoom = t.Zoom <= 0 ? 1f : t.Zoom;
                if (_timer < t.EaseInDuration)
                {
                    float k = CameraEase.Apply(t.EaseType, _timer / MathF.Max(1e-6f, t.EaseInDuration));
                    Output(Vector2.Lerp(_fromPos, goal, k), _fromZoom + (goalZoom - _fromZoom) * k, ref followPos, ref followZoom);
                    return;
                }
                _timer -= t.EaseInDuration;
                _phase = Phase.Hold;
                t.OnReached.Invoke();
                continue;
            }
            if (_phase == Phase.Hold)
            {
                var t = CinematicTargets[_index];
                if (_timer < t.HoldDuration)
                {
                    Output(TargetPos(t), t.Zoom <= 0 ? 1f : t.Zoom, ref followPos, ref followZoom);
                    return;
                }
                _timer -= t.HoldDuration;
                _fromPos = TargetPos(t);
                _fromZoom = t.Zoom <= 0 ? 1f : t.Zoom;
                _index++;
                _phase = Phase.EaseIn;
                // Raised after the index has moved on, so CurrentTarget in a handler is already
                // the next target, or null after the last.
                t.OnLeft.Invoke();
                continue;
            }
            // Return to whatever the rig follows now.
            if (_timer < EndDuration)
            {
                float k = CameraEase.Apply(EndEaseType, _timer / MathF.Max(1e-6f, EndDuration));
                Output(Vector2.Lerp(_fromPos, followPos, k), _fromZoom + (followZoom - _fromZoom) * k, ref followPos, ref followZoom);
                return;
            }
            _phase = Phase.Idle;
            OnCinematicFinished.Invoke();
            return;
        }
    }

    private void BeginReturn()
    {
        _phase = Phase.Return;
        _fromPos = _lastPos;
        _fromZoom = _lastZoom;
    }

    private void Output(Vector2 pos, float zoom, ref Vector2 followPos, ref float followZoom)
    {
        _lastPos = pos;
        _lastZoom = zoom;
        followPos = pos;
        followZoom = zoom;
    }

    private static Vector2 TargetPos(CinematicTarget t) =>
        EngineObject.IsAlive(t.TargetTransform) ? new Vector2(t.TargetTransform.Position.X, t.TargetTransform.Position.Y) + t.Offset : Vector2.Zero;
}

/// <summary>Covers the view with a colour whose alpha follows a curve over a duration; the last alpha stays.</summary>
[ExecutionOrder(ExecutionOrder.CameraRig)]
public sealed class CameraRig2DFade : Behaviour, IUiDrawSource
{
    private readonly DrawList _drawList = new();
    private AnimationCurve _curve = AnimationCurve.Linear(0, 0, 1, 1);
    private float _elapsed;
    private float _duration;
    private Action? _done;

    public Color FadeColor { get; private set; } = Color.Black with { A = 0 };
    public bool IsFading => _elapsed < _duration;

    /// <summary>Draw order among the UI layers: above the world, below the screens.</summary>
    public int Order { get; set; } = -100;

    public bool Visible => FadeColor.A > 0.001f;

    /// <summary>
    /// Each read clears and refills the same list at the current screen size, so don't keep its
    /// content across reads. It is empty without a host or when the fade is invisible.
    /// </summary>
    public DrawList DrawList
    {
        get
        {
            _drawList.Clear();
            var host = Host ?? EngineHost.Current;
            if (host is not null && Visible) _drawList.AddRect(new Rect(0, 0, host.Screen.Width, host.Screen.Height), FadeColor);
            return _drawList;
        }
    }

    /// <summary>
    /// The alpha of the given colour is ignored in favour of the curve's, so uncovering the view
    /// takes a falling curve. A duration of 0 or less jumps to the curve's end and calls onDone
    /// before returning. Replacing a running fade drops its callback uncalled.
    /// </summary>
    public void Fade(float duration, Color color, AnimationCurve? alphaCurve = null, Action? onDone = null)
    {
        _curve = alphaCurve ?? AnimationCurve.Linear(0, 0, 1, 1);
        _duration = MathF.Max(0, duration);
        _elapsed = 0;
        _done = onDone;
        FadeColor = color with { A = _curve.Evaluate(_duration <= 0 ? 1 : 0) };
        if (_duration <= 0) Finish();
    }

    protected override void OnEnable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null && !host.UiLayers.Contains(this)) host.UiLayers.Add(this);
    }

    protected override void OnDisable() => (Host ?? EngineHost.Current)?.UiLayers.Remove(this);

    protected override void LateUpdate()
    {
        if (!IsFading) return;
        _elapsed += (Host ?? EngineHost.RequireCurrent()).Time.DeltaTime;
        // Time is capped at 1 so a long frame ends exactly on the curve's end. By default, 0.5 s
        // into a 2 s fade gives alpha 0.25.
        FadeColor = FadeColor with { A = Math.Clamp(_curve.Evaluate(MathF.Min(1, _elapsed / _duration)), 0, 1) };
        if (_elapsed >= _duration) Finish();
    }

    private void Finish()
    {
        var d = _done;
        // Cleared before the call, so a callback that starts another Fade keeps the new onDone.
        _done = null;
        d?.Invoke();
    }
}
