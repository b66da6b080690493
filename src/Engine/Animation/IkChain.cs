using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// Limits how far inverse kinematics may turn a bone away from its animated pose, and names the bone's own pointing
/// axis (in its local space).
/// </summary>
public sealed class IkRotationLimit : Component
{
    /// <summary>The bone's pointing axis in its local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>The largest turn, in degrees, the solver gives the bone.</summary>
    public float MaxAngle { get; set; } = 180f;
}

/// <summary>
/// Bends a chain of bones (root first, tip last) so that its tip reaches towards a target, by the FABRIK method:
/// after the animation has posed the bones, the joint positions are pulled alternately from the tip to the target
/// and back to the root, then each bone is turned onto its solved segment (no further than its
/// <see cref="IkRotationLimit"/> allows). The pose it gave is taken back before the next frame's animation, so the
/// chain returns to its clips the moment the solver is switched off.
/// </summary>
public sealed class IkChain : Behaviour
{
    private const int Iterations = 10;
    private const float Tolerance = 0.001f;

    private Transform[] _bones = [];
    private Quaternion[] _posed = [];
    private Vector3[] _points = [];
    private float[] _lengths = [];
    private bool _posedSaved;

    /// <summary>The chain, root first, tip last.</summary>
    public Transform[] Bones
    {
        get => _bones;
        set
        {
            _bones = value ?? [];
            _posed = new Quaternion[_bones.Length];
            _points = new Vector3[_bones.Length];
            _lengths = new float[Math.Max(0, _bones.Length - 1)];
            _posedSaved = false;
        }
    }

    /// <summary>Where the tip reaches for, in world space; a <see cref="TargetTransform"/> takes its place when set.</summary>
    public Vector3 Target { get; set; }

    /// <summary>An object whose position is the target.</summary>
    public Transform? TargetTransform { get; set; }

    /// <summary>How far the tip goes from its animated place towards the target: 0 not at all, 1 all the way.</summary>
    public float PositionWeight { get; set; } = 1f;

    /// <summary>The target the solver reaches for this frame.</summary>
    public Vector3 CurrentTarget => TargetTransform is { IsDestroyed: false } t ? t.Position : Target;

    /// <summary>The last bone, and the one before it.</summary>
    public Transform? EndBone => _bones.Length > 0 ? _bones[^1] : null;

    public Transform? PreviousBone => _bones.Length > 1 ? _bones[^2] : null;

    protected override void Update() => RestorePose();

    protected override void OnDisable() => RestorePose();

    protected override void LateUpdate()
    {
        if (_bones.Length < 2) return;
        for (int i = 0; i < _bones.Length; i++) _posed[i] = _bones[i].LocalRotation;
        _posedSaved = true;
        Solve();
    }

    /// <summary>Gives the bones back the pose the animation gave them this frame.</summary>
    private void RestorePose()
    {
        if (!_posedSaved) return;
        _posedSaved = false;
        for (int i = 0; i < _bones.Length; i++)
            if (!_bones[i].IsDestroyed) _bones[i].LocalRotation = _posed[i];
    }

    /// <summary>One solve from the present pose.</summary>
    public void Solve()
    {
        int n = _bones.Length;
        if (n < 2) return;
        float total = 0f;
        for (int i = 0; i < n; i++) _points[i] = _bones[i].Position;
        for (int i = 0; i < n - 1; i++) total += _lengths[i] = Vector3.Distance(_points[i], _points[i + 1]);
        var tip = _points[n - 1];
        var target = Vector3.Lerp(tip, CurrentTarget, Math.Clamp(PositionWeight, 0f, 1f));
        var root = _points[0];
        if (Vector3.Distance(root, target) >= total)
        {
            // Out of reach: the chain stretches straight towards the target.
            for (int i = 0; i < n - 1; i++) _points[i + 1] = _points[i] + Direction(target - _points[i]) * _lengths[i];
        }
        else
        {
            for (int k = 0; k < Iterations && Vector3.Distance(_points[n - 1], target) > Tolerance; k++)
            {
                _points[n - 1] = target;
                for (int i = n - 2; i >= 0; i--) _points[i] = _points[i + 1] + Direction(_points[i] - _points[i + 1]) * _lengths[i];
                _points[0] = root;
                for (int i = 0; i < n - 1; i++) _points[i + 1] = _points[i] + Direction(_points[i + 1] - _points[i]) * _lengths[i];
            }
        }
        for (int i = 0; i < n - 1; i++)
        {
            var bone = _bones[i];
            var now = _bones[i + 1].Position - bone.Position;
            // From where the bone is (its parent may have been held back by a limit) to where its child should be.
            var wanted = _points[i + 1] - bone.Position;
            var turn = FromTo(now, wanted);
            if (bone.GameObject.GetComponent<IkRotationLimit>() is { } limit) turn = Clamp(turn, limit.MaxAngle);
            bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
        }
    }

    private static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.UnitX;
    }

    /// <summary>The shortest turn from one direction to another.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Direction(from);
        var b = Direction(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite: any axis across the direction.
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private static Quaternion Clamp(Quaternion turn, float maxDegrees)
    {
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f));
        float max = maxDegrees * MathF.PI / 180f;
        if (angle <= max || angle < 1e-6f) return turn;
        return Quaternion.Slerp(Quaternion.Identity, turn.W < 0 ? Quaternion.Negate(turn) : turn, max / angle);
    }
}
