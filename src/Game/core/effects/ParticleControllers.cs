using System.Collections;

namespace KV.Core.Effects;

/// <summary>
/// Keeps the particle renderers of an effect shown inside a screen in front of the screen's widgets: their
/// materials get render queues just above the starting queue of the panel that holds them.
/// </summary>
public sealed class ParticleRenderQueueController : Behaviour
{
    /// <summary>The queue a panel starts from: the widget queue plus its depth.</summary>
    public const int PanelBaseQueue = 3000;

    public int renderQueue = 3002;
    public int queueOffset = 1;
    public bool followPanel = true;
    public bool computeOnce;
    public UIPanel? panel;

    private readonly List<ParticleSystemRenderer> renderers = new();
    private float countdown;
    private readonly float interval = 0.02f;
    private bool computed;

    public IReadOnlyList<ParticleSystemRenderer> Renderers => renderers;

    public void SetPanel(UIPanel value) => panel = value;

    protected override void Awake()
    {
        foreach (var r in GameObject.GetComponentsInChildren<ParticleSystemRenderer>(true))
        {
            var owner = r.GameObject.GetComponent<ParticleRenderQueueController>();
            if (owner is null || owner == this) renderers.Add(r);
        }
    }

    protected override void OnEnable() => StartRoutine(FindPanel());

    private IEnumerator FindPanel()
    {
        yield return new WaitForFrames(2);
        if (followPanel && IsAlive(this) && panel is null) panel = Transform.Parent?.GameObject.GetComponentInParent<UIPanel>();
    }

    protected override void Update()
    {
        if (followPanel && panel is not null && (!computed || !computeOnce))
        {
            renderQueue = PanelBaseQueue + panel.Depth + queueOffset;
            computed = true;
        }
        countdown -= EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (countdown > 0) return;
        for (int i = 0; i < renderers.Count; i++) renderers[i].Material.RenderQueue = renderQueue + i;
        countdown = interval;
    }
}

/// <summary>How <see cref="ParticleRotationController"/> mirrors an effect for an owner that faces left.</summary>
public enum RotationMode
{
    FLIP = 0,
    ROTATION_TRANSFORM = 1,
    ROTATION_PARTICLE = 2,
    ROTATION_WITH_STARTSPEED = 3,
}

/// <summary>Mirrors an effect for a character, projectile or caster that faces left.</summary>
public sealed class ParticleRotationController : Behaviour
{
    public RotationMode mode;

    private Vector3 capturedScale;
    private Quaternion capturedRotation;
    private MinMaxCurve? capturedCurve;
    private bool captured3D;

    protected override void Awake()
    {
        capturedScale = Transform.LocalScale;
        capturedRotation = Transform.LocalRotation;
    }

    /// <summary>
    /// Whether the effect stands mirrored: set by <see cref="Apply"/> (a second <see cref="Apply"/> of the two
    /// transform modes turns it back), cleared by <see cref="Restore"/>.
    /// </summary>
    public bool Mirrored { get; private set; }

    /// <summary>
    /// Mirrors the effect for an owner that faces left, or takes the mirror off for one that faces right; an effect
    /// that already stands so is left as it is, so an effect turned by more than one caller is never mirrored twice.
    /// </summary>
    public void FaceOwner(bool facesLeft)
    {
        if (facesLeft == Mirrored) return;
        if (facesLeft || mode is RotationMode.FLIP or RotationMode.ROTATION_TRANSFORM) Apply();
        else Restore();
    }

    public void Apply()
    {
        switch (mode)
        {
            case RotationMode.FLIP:
                var s = Transform.LocalScale;
                Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
                Mirrored = !Mirrored;
                break;
            case RotationMode.ROTATION_TRANSFORM:
                Transform.LocalRotation = EulerMath.FromEuler(Transform.LocalEulerAngles + new Vector3(0, 180, 0));
                Mirrored = !Mirrored;
                break;
            case RotationMode.ROTATION_PARTICLE:
                if (GetComponentInChildren<ParticleSystem>(true) is { } ps)
                {
                    captured3D = ps.Main.StartRotation3D;
                    if (captured3D)
                    {
                        capturedCurve = ps.Main.StartRotationY;
                        ps.Main.StartRotationY = MathF.PI;
                    }
                    else
                    {
                        capturedCurve = ps.Main.StartRotation;
                        ps.Main.StartRotation = MathF.PI;
                    }
                    Mirrored = true;
                }
                break;
            case RotationMode.ROTATION_WITH_STARTSPEED:
                if (GetComponentInChildren<ParticleSystem>(true) is { } sp)
                {
                    var c = sp.Main.StartSpeed;
                    capturedCurve = c;
                    sp.Main.StartSpeed = new MinMaxCurve(-c.ConstantMin, -c.ConstantMax);
                    Mirrored = true;
                }
                break;
        }
    }

    /// <summary>
    /// Turn the effect to travel along <paramref name="direction"/> (its art points left): the roll is the angle
    /// from (-1, 0), signed by the direction's side, applied in the way the effect's render mode needs.
    /// </summary>
    public void FaceDirection(Vector2 direction)
    {
        float angle = UnsignedAngle(new Vector2(-1f, 0f), direction);
        Transform.Rotation = Quaternion.Identity;
        if (mode == RotationMode.ROTATION_TRANSFORM) Mirrored = false;
        var renderer = GetComponentInChildren<ParticleSystemRenderer>(true);
        if (renderer is null) return;
        float roll = direction.Y > 0 ? -angle : angle;
        switch (renderer.RenderMode)
        {
            case ParticleSystemRenderMode.Mesh:
                float yaw = 0f;
                if (direction.X > 0)
                {
                    yaw = 180f;
                    roll = -(roll + 180f);
                }
                Transform.Rotate(new Vector3(0f, yaw, roll));
                break;
            case ParticleSystemRenderMode.Stretch:
                Transform.Rotate(new Vector3(0f, 0f, roll));
                break;
            default:
                if (direction.X > 0) roll = -roll;
                Transform.Rotate(new Vector3(0f, 0f, roll));
                if (direction.X > 0)
                {
                    // Mirroring moves the first child with the parent; it stays where it was.
                    var child = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
                    var kept = child?.LocalPosition ?? Vector3.Zero;
                    FaceOwner(true);
                    if (child is not null) child.LocalPosition = kept;
                }
                break;
        }
    }

    private static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>Undo <see cref="Apply"/> for the current mode.</summary>
    public void Restore()
    {
        Mirrored = false;
        switch (mode)
        {
            case RotationMode.FLIP: Transform.LocalScale = capturedScale; break;
            case RotationMode.ROTATION_TRANSFORM: Transform.LocalRotation = capturedRotation; break;
            case RotationMode.ROTATION_PARTICLE when capturedCurve is { } c && GetComponentInChildren<ParticleSystem>(true) is { } ps:
                if (captured3D) ps.Main.StartRotationY = c;
                else ps.Main.StartRotation = c;
                break;
            case RotationMode.ROTATION_WITH_STARTSPEED when capturedCurve is { } c && GetComponentInChildren<ParticleSystem>(true) is { } sp:
                sp.Main.StartSpeed = c;
                break;
        }
    }
}
