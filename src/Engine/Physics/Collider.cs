using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// A collision shape on an object. Enabled colliders on active objects take part in the queries of
/// <see cref="Physics"/> and in trigger and contact callbacks. Shapes follow their object's transform.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;

    internal int ShapeVersion;
    internal WorldShape Cached;
    internal Bounds CachedBounds;
    internal Vector3 CachedMin, CachedMax;
    internal int QueryStamp;
    internal PhysicsWorld? World;
    internal bool InOversized;
    internal bool Binned;
    internal int CellX0, CellY0, CellX1, CellY1;
    /// <summary>The layer the broad phase filed the collider under (its object's layer, kept up to date).</summary>
    internal int FiledLayer;
    /// <summary>The collider's place in each cell it is filed in, column by column.</summary>
    internal int[] CellSlots = [];
    internal int RegistryIndex = -1;

    /// <summary>Whether the object has trigger or contact handlers, as of its component list's version.</summary>
    internal bool HasHandlers;
    internal int HandlersVersion = -1;

    /// <summary>In its world's list of colliders to refresh before the next query.</summary>
    internal bool Moved;

    /// <summary>
    /// Whatever a game system keeps about the collider between queries (what the collider belongs to, say), so a
    /// query's results need no look-up table. The physics never reads it.
    /// </summary>
    public object? UserData { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public Bounds Bounds => ComputeWorldShape().Bounds;

    /// <summary>The point of the collider nearest to a world point (the point itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Geometry.ClosestPoint(ComputeWorldShape(), position);

    /// <summary>The point of the collider's bounds nearest to a world point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Cast a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var shape = ComputeWorldShape();
        if (!Geometry.RayShape(shape, ray.Origin, ray.Direction, 0f, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Collider = this, Distance = t, Normal = n, Point = ray.GetPoint(t) };
        return true;
    }

    internal abstract WorldShape ComputeWorldShape();

    /// <summary>Whether the cached bounds touch a world box given by its corners.</summary>
    internal bool Touches(Vector3 min, Vector3 max) =>
        CachedMin.X <= max.X && CachedMax.X >= min.X && CachedMin.Y <= max.Y && CachedMax.Y >= min.Y && CachedMin.Z <= max.Z && CachedMax.Z >= min.Z;

    protected void Changed()
    {
        ShapeVersion++;
        MarkMoved();
    }

    internal void MarkMoved()
    {
        if (Moved || World is null) return;
        Moved = true;
        World.Moved(this);
    }

    protected override void OnEnable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is null) return;
        (Transform.Colliders ??= new List<Collider>(1)).Add(this);
        PhysicsWorld.Of(host).Add(this);
    }

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    private void Leave()
    {
        Transform.Colliders?.Remove(this);
        World?.Remove(this);
    }

    /// <summary>Largest absolute component of the world scale (round shapes stay round).</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Size in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, _size * scale * 0.5f);
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        float scale = MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        return WorldShape.Sphere(t.TransformPoint(Center), _radius * scale);
    }
}

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z): a cylinder of <see cref="Height"/> overall with round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    /// <summary>Overall height, end caps included.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    /// <summary>The local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0, 1 or 2");
            _direction = value;
            Changed();
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        float axisScale, radiusScale;
        Vector3 axis;
        switch (_direction)
        {
            case 0: axis = Vector3.UnitX; axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); break;
        }
        float r = _radius * radiusScale;
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation);
        return WorldShape.Capsule(c - dir * half, c + dir * half, r);
    }
}
