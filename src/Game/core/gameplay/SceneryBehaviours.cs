namespace KV.Core.Gameplay;

/// <summary>
/// Makes a background layer follow the main camera by a share of its movement (horizontal only), so far scenery
/// drifts slower than the stage; optionally keeps three copies of a tile side by side and wraps the one that leaves
/// the view to the other end, for an endless strip.
/// </summary>
[ExecutionOrder(ExecutionOrder.ScreenSpaceFollower)]
public sealed class CameraFollowTarget : Behaviour
{
    public Vector3 offset;
    public float parallaxFactor = 0.9f;
    public bool tiled;
    public Template? tileTemplate;
    public float tileWidth = -1f;

    private readonly Transform[] tiles = new Transform[3];
    private Camera? camera;
    private float width;
    private float halfTileWidth;
    private float wrapDistance;
    private Vector3 lastCameraPosition;
    private Vector3 lastOffset;

    /// <summary>The tiles, left to right as made; none when not tiled.</summary>
    public IReadOnlyList<Transform> Tiles => tiled && camera is not null ? tiles : [];

    public float WrapDistance => wrapDistance;

    /// <summary>The width of the camera's view when the layer started.</summary>
    public float ViewWidth => width;

    protected override void Start() => TryBegin();

    /// <summary>Starts following once a main camera exists (a stage may be built before its camera).</summary>
    private bool TryBegin()
    {
        if (camera is not null) return true;
        camera = Camera.Main;
        if (camera is null) return false;
        var (left, right) = ViewEdges(camera);
        width = right - left;
        if (tileWidth == -1f) tileWidth = width;
        halfTileWidth = tileWidth * 0.5f;
        wrapDistance = tileWidth * 3f;
        var cameraPosition = camera.Transform.Position;
        Transform.Position = cameraPosition + offset;
        lastCameraPosition = cameraPosition;
        lastOffset = offset;
        if (tiled && tileTemplate is not null)
        {
            for (var i = 0; i < 3; i++)
            {
                var tile = tileTemplate.Instantiate(Transform);
                tile.Name += (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                tile.Transform.LocalPosition = new Vector3(tileWidth * (i - 1), 0f, 0f);
                tiles[i] = tile.Transform;
            }
        }
        else tiled = false;
        return true;
    }

    /// <summary>The view's left and right on the plane at the camera's distance in front of it.</summary>
    public static (float Left, float Right) ViewEdges(Camera camera)
    {
        var depth = -camera.Transform.Position.Z;
        var lowerLeft = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var upperRight = camera.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        return (lowerLeft.X, upperRight.X);
    }

    protected override void LateUpdate()
    {
        if (!TryBegin() || camera is null) return;
        var (left, right) = ViewEdges(camera);
        var cameraPosition = camera.Transform.Position;
        var move = (cameraPosition - lastCameraPosition) * parallaxFactor;
        move.Y = 0f;
        var offsetMove = offset - lastOffset;
        lastOffset = offset;
        Transform.Position += move + offsetMove;
        lastCameraPosition = cameraPosition;
        if (!tiled) return;
        foreach (var tile in tiles)
        {
            tile.Position += move;
            var p = tile.Position;
            if (left > p.X + halfTileWidth) tile.Position = p with { X = p.X + wrapDistance };
            p = tile.Position;
            if (right < p.X - halfTileWidth) tile.Position = p with { X = p.X - wrapDistance };
        }
    }
}

/// <summary>Turns a flat object about the vertical axis to face toward (or away from) the main camera.</summary>
public sealed class RotateCameraToDirection : Behaviour
{
    public enum Facing { Front = 0, Back = 1 }

    public Facing facing;
    private Transform? cameraTransform;

    protected override void Update()
    {
        cameraTransform ??= Camera.Main?.Transform;
        if (cameraTransform is null) return;
        var v = cameraTransform.Position - Transform.Position;
        v.Y = 0f;
        if (v.LengthSquared() < 1e-12f) return;
        if (facing == Facing.Back) v = -v;
        else if (facing != Facing.Front) return;
        // The forward axis (+z) turned about the vertical onto v.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(v.X, v.Z));
    }
}

/// <summary>Holds the chosen rotation axes at the angles the object had when it was created.</summary>
public sealed class LockRotationAt : Behaviour
{
    public bool lockX;
    public bool lockY;
    public bool lockZ;
    private Vector3 start;

    protected override void Awake() => start = Normalized(Transform.EulerAngles);

    protected override void Update()
    {
        var d = start - Normalized(Transform.EulerAngles);
        Transform.Rotate(new Vector3(lockX ? d.X : 0f, lockY ? d.Y : 0f, lockZ ? d.Z : 0f), Space.World);
    }

    private static Vector3 Normalized(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float degrees)
    {
        var w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }
}

/// <summary>Spins an object about its own axes at a constant rate, in degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    public float speedX = 90f;
    public float speedY;
    public float speedZ;

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        Transform.Rotate(new Vector3(speedX, speedY, speedZ) * dt, Space.Self);
    }
}

/// <summary>Mirrors the listed objects horizontally each time <see cref="flip"/> changes.</summary>
public sealed class SetChildrenScaleX : Behaviour
{
    public bool flip;
    public List<GameObject> children = new();
    private bool previousFlip;

    protected override void Update()
    {
        if (flip == previousFlip) return;
        previousFlip = flip;
        foreach (var child in children)
        {
            var s = child.Transform.LocalScale;
            child.Transform.LocalScale = s with { X = -s.X };
        }
    }
}
