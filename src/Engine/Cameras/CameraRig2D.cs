using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>Named ease curves of the camera rig (the numbers are stored in configurations).</summary>
public enum EaseType
{
    EaseInOut = 0,
    EaseOut = 1,
    EaseIn = 2,
    Linear = 3,
    EaseOutCirc = 4,
}

public static class CameraEase
{
    public static float Apply(EaseType type, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return type switch
        {
            EaseType.EaseIn => t * t * t,
            EaseType.EaseOut => 1 - (1 - t) * (1 - t) * (1 - t),
            EaseType.EaseOutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            EaseType.Linear => t,
            _ => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
        };
    }
}

/// <summary>An event with listeners that can be added, removed or replaced as a whole.</summary>
public sealed class RigEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A transform the rig follows, with how strongly it pulls the camera horizontally and vertically.</summary>
public sealed class CameraTarget
{
    internal float FromH, FromV, ToH, ToV, Elapsed, Duration;
    internal bool Removing;

    public CameraTarget(Transform target, float influenceH = 1f, float influenceV = 1f, Vector2 offset = default)
    {
        TargetTransform = target;
        TargetInfluenceH = ToH = influenceH;
        TargetInfluenceV = ToV = influenceV;
        TargetOffset = offset;
    }

    public Transform TargetTransform { get; set; }
    public float TargetInfluenceH { get; set; }
    public float TargetInfluenceV { get; set; }
    public Vector2 TargetOffset { get; set; }

    public Vector2 Position => new Vector2(TargetTransform.Position.X, TargetTransform.Position.Y) + TargetOffset;
}

/// <summary>
/// The side-on camera rig: follows a list of targets in the x/y plane (an influence-weighted centre, eased by the
/// follow smoothness), zooms, and hands the result to its extensions on the same object — the cinematics
/// (<see cref="CameraRig2DCinematics"/>), the numeric boundaries (<see cref="CameraRig2DNumericBoundaries"/>) and
/// the shake (<see cref="CameraRig2DShake"/>). The camera keeps its z; the stage plane is z = 0.
/// Its late update runs after the characters' (<see cref="ExecutionOrder.CameraRig"/>); screen-space followers
/// come after it (<see cref="ExecutionOrder.ScreenSpaceFollower"/>).
/// </summary>
[ExecutionOrder(ExecutionOrder.CameraRig)]
public sealed class CameraRig2D : Behaviour
{
    private Vector2 _follow;
    private bool _followInitialized;
    private float _zoom = 1f, _zoomFrom = 1f, _zoomTo = 1f, _zoomElapsed, _zoomDuration;
    private EaseType _zoomEase;
    private float? _baseOrthoSize;
    private float? _baseDistance;
    private Quaternion _baseRotation = Quaternion.Identity;

    public List<CameraTarget> CameraTargets { get; } = new();

    public bool FollowHorizontal { get; set; } = true;
    public bool FollowVertical { get; set; } = true;

    /// <summary>Seconds-scale lag of the follow on each axis; 0 snaps.</summary>
    public float HorizontalFollowSmoothness { get; set; } = 0.15f;
    public float VerticalFollowSmoothness { get; set; } = 0.15f;

    public Vector2 OverallOffset { get; set; }

    /// <summary>The influence-weighted centre of the targets plus the overall offset.</summary>
    public Vector2 CameraTargetPosition { get; private set; }

    /// <summary>The eased follow position before boundaries and shake.</summary>
    public Vector2 FollowPosition => _follow;

    /// <summary>Current zoom factor: 1 as built, 2 shows half the width.</summary>
    public float ZoomLevel => _zoom;

    /// <summary>The camera position of the last late update, boundaries applied, shake excluded.</summary>
    public Vector2 CameraPosition { get; private set; }

    public CameraTarget AddCameraTarget(Transform target, float targetInfluenceH = 1f, float targetInfluenceV = 1f, float duration = 0f,
        Vector2 targetOffset = default)
    {
        var t = new CameraTarget(target, targetInfluenceH, targetInfluenceV, targetOffset);
        if (duration > 0)
        {
            t.TargetInfluenceH = t.TargetInfluenceV = 0;
            t.FromH = t.FromV = 0;
            t.Duration = duration;
        }
        CameraTargets.Add(t);
        return t;
    }

    public CameraTarget? GetCameraTarget(Transform target) => CameraTargets.Find(t => t.TargetTransform == target);

    /// <summary>Fade a target's influence to zero over a duration, then drop it (at once with 0).</summary>
    public void RemoveCameraTarget(Transform target, float duration = 0f)
    {
        var t = GetCameraTarget(target);
        if (t is null) return;
        if (duration <= 0)
        {
            CameraTargets.Remove(t);
            return;
        }
        Retarget(t, 0, 0, duration);
        t.Removing = true;
    }

    public void RemoveAllCameraTargets(float duration = 0f)
    {
        foreach (var t in CameraTargets.ToArray()) RemoveCameraTarget(t.TargetTransform, duration);
    }

    public void AdjustCameraTargetInfluence(CameraTarget target, float influenceH, float influenceV, float duration = 0f)
    {
        if (duration <= 0)
        {
            target.TargetInfluenceH = target.ToH = influenceH;
            target.TargetInfluenceV = target.ToV = influenceV;
            target.Duration = 0;
            return;
        }
        Retarget(target, influenceH, influenceV, duration);
    }

    private static void Retarget(CameraTarget t, float h, float v, float duration)
    {
        t.FromH = t.TargetInfluenceH;
        t.FromV = t.TargetInfluenceV;
        t.ToH = h;
        t.ToV = v;
        t.Elapsed = 0;
        t.Duration = duration;
    }

    /// <summary>Zoom to a factor over a duration (1 = as built).</summary>
    public void Zoom(float zoomLevel, float duration = 0f, EaseType ease = EaseType.EaseInOut)
    {
        zoomLevel = zoomLevel <= 0 ? 1f : zoomLevel;
        _zoomFrom = _zoom;
        _zoomTo = zoomLevel;
        _zoomElapsed = 0;
        _zoomDuration = duration;
        _zoomEase = ease;
        if (duration <= 0) _zoom = zoomLevel;
    }

    /// <summary>Jump to a position at once (no easing), e.g. when a stage loads.</summary>
    public void MoveCameraInstantlyToPosition(Vector2 position)
    {
        _follow = position;
        _followInitialized = true;
        Apply(position, _zoom, 0f);
    }

    /// <summary>Snap the follow position onto the targets' centre.</summary>
    public void CenterOnTargets()
    {
        if (TryTargetsCentre(out var c)) MoveCameraInstantlyToPosition(c);
    }

    /// <summary>Half width and height of the view on the stage plane at a zoom level.</summary>
    public Vector2 ViewHalfSize(float zoom)
    {
        var cam = GetComponent<Camera>();
        float aspect = cam?.Aspect ?? 16f / 9f;
        float halfH;
        if (cam is null || cam.Orthographic)
        {
            float size = _baseOrthoSize ?? cam?.OrthographicSize ?? 5f;
            halfH = size / zoom;
        }
        else
        {
            float dist = (_baseDistance ?? MathF.Abs(Transform.Position.Z)) / zoom;
            halfH = dist * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        }
        return new Vector2(halfH * aspect, halfH);
    }

    protected override void Start()
    {
        _baseRotation = Transform.LocalRotation;
        CaptureBase();
        if (!_followInitialized)
        {
            _follow = TryTargetsCentre(out var c) ? c : new Vector2(Transform.Position.X, Transform.Position.Y);
            _followInitialized = true;
        }
    }

    private void CaptureBase()
    {
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        if (cam.Orthographic) _baseOrthoSize ??= cam.OrthographicSize;
        else _baseDistance ??= MathF.Abs(Transform.Position.Z) < 1e-4f ? 10f : MathF.Abs(Transform.Position.Z);
    }

    private bool TryTargetsCentre(out Vector2 centre)
    {
        float sx = 0, wx = 0, sy = 0, wy = 0;
        foreach (var t in CameraTargets)
        {
            if (!EngineObject.IsAlive(t.TargetTransform)) continue;
            var p = t.Position;
            sx += p.X * t.TargetInfluenceH;
            wx += t.TargetInfluenceH;
            sy += p.Y * t.TargetInfluenceV;
            wy += t.TargetInfluenceV;
        }
        var current = new Vector2(Transform.Position.X, Transform.Position.Y) - OverallOffset;
        centre = new Vector2(wx > 0 ? sx / wx : current.X, wy > 0 ? sy / wy : current.Y) + OverallOffset;
        return wx > 0 || wy > 0;
    }

    protected override void LateUpdate()
    {
        float dt = (Host ?? EngineHost.RequireCurrent()).Time.DeltaTime;
        Step(dt);
    }

    /// <summary>One camera step: influences, follow, zoom, cinematics, boundaries, shake.</summary>
    public void Step(float dt)
    {
        CaptureBase();
        for (int i = CameraTargets.Count - 1; i >= 0; i--)
        {
            var t = CameraTargets[i];
            if (!EngineObject.IsAlive(t.TargetTransform))
            {
                CameraTargets.RemoveAt(i);
                continue;
            }
            if (t.Duration > 0)
            {
                t.Elapsed += dt;
                float k = Math.Clamp(t.Elapsed / t.Duration, 0, 1);
                t.TargetInfluenceH = t.FromH + (t.ToH - t.FromH) * k;
                t.TargetInfluenceV = t.FromV + (t.ToV - t.FromV) * k;
                if (k >= 1)
                {
                    t.Duration = 0;
                    if (t.Removing) CameraTargets.RemoveAt(i);
                }
            }
        }

        if (TryTargetsCentre(out var centre))
        {
            CameraTargetPosition = centre;
            if (!_followInitialized)
            {
                _follow = centre;
                _followInitialized = true;
            }
            if (FollowHorizontal) _follow.X = Smooth(_follow.X, centre.X, HorizontalFollowSmoothness, dt);
            if (FollowVertical) _follow.Y = Smooth(_follow.Y, centre.Y, VerticalFollowSmoothness, dt);
        }

        if (_zoomDuration > 0 && _zoomElapsed < _zoomDuration)
        {
            _zoomElapsed += dt;
            _zoom = _zoomFrom + (_zoomTo - _zoomFrom) * CameraEase.Apply(_zoomEase, _zoomElapsed / _zoomDuration);
        }

        var pos = _follow;
        float zoom = _zoom;
        var cinematics = GetComponent<CameraRig2DCinematics>();
        if (cinematics is not null && cinematics.Enabled) cinematics.Advance(dt, ref pos, ref zoom);
        Apply(pos, zoom, dt);
    }

    private static float Smooth(float current, float target, float smoothness, float dt)
    {
        if (smoothness <= 0 || dt <= 0) return smoothness <= 0 ? target : current;
        return target + (current - target) * MathF.Exp(-dt / smoothness);
    }

    private void Apply(Vector2 pos, float zoom, float dt)
    {
        var cam = GetComponent<Camera>();
        if (cam is not null)
        {
            if (cam.Orthographic && _baseOrthoSize is { } size) cam.OrthographicSize = size / zoom;
        }
        var bounds = GetComponent<CameraRig2DNumericBoundaries>();
        if (bounds is not null && bounds.Enabled) pos = bounds.Clamp(pos, ViewHalfSize(zoom));
        CameraPosition = pos;

        float z = Transform.Position.Z;
        if (cam is not null && !cam.Orthographic && _baseDistance is { } dist) z = -dist / zoom;
        var shake = GetComponent<CameraRig2DShake>();
        var offset = Vector2.Zero;
        var rotation = Vector3.Zero;
        if (shake is not null && shake.Enabled)
        {
            shake.Advance(dt);
            offset = shake.Offset;
            rotation = shake.RotationOffset;
        }
        Transform.Position = new Vector3(pos.X + offset.X, pos.Y + offset.Y, z);
        if (shake is not null) Transform.LocalRotation = _baseRotation * EulerMath.FromEuler(rotation);
    }
}

/// <summary>Numeric limits of the camera's view edges in world units (left / right in x, bottom / top in y).</summary>
public sealed class CameraRig2DNumericBoundaries : Behaviour
{
    public bool UseNumericBoundaries { get; set; } = true;
    public bool UseLeftBoundary { get; set; } = true;
    public float LeftBoundary { get; set; } = -10f;
    public bool UseRightBoundary { get; set; } = true;
    public float RightBoundary { get; set; } = 10f;

    /// <summary>How far (world units) the view's right edge may pass <see cref="RightBoundary"/>: a strip the screen covers anyway.</summary>
    public float RightOverscan { get; set; }
    public bool UseTopBoundary { get; set; }
    public float TopBoundary { get; set; } = 10f;
    public bool UseBottomBoundary { get; set; }
    public float BottomBoundary { get; set; } = -10f;

    protected internal override void OnAttached()
    {
        if (GetComponent<CameraRig2D>() is null) GameObject.AddComponent<CameraRig2D>();
    }

    /// <summary>Keep a view of half size <paramref name="half"/> centred at p inside the limits (centred when it cannot fit).</summary>
    public Vector2 Clamp(Vector2 p, Vector2 half)
    {
        if (!UseNumericBoundaries) return p;
        p.X = ClampAxis(p.X, half.X, UseLeftBoundary, LeftBoundary, UseRightBoundary, RightBoundary + MathF.Max(0f, RightOverscan));
        p.Y = ClampAxis(p.Y, half.Y, UseBottomBoundary, BottomBoundary, UseTopBoundary, TopBoundary);
        return p;
    }

    private static float ClampAxis(float v, float half, bool useMin, float min, bool useMax, float max)
    {
        if (useMin && useMax && max - min < 2 * half) return (min + max) * 0.5f;
        if (useMin && v - half < min) v = min + half;
        if (useMax && v + half > max) v = max - half;
        return v;
    }
}
