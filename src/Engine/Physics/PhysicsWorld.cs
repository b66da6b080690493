using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// The colliders of one host, a uniform grid over the stage plane (x, y) as the broad phase, the layer
/// collision matrix, and the trigger and contact bookkeeping run after every fixed step.
/// The grid is brought up to date at the start of every query from the transforms' change counters, so a
/// collider is found where it is at the moment of the query.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxCellsPerCollider = 256;
    private const int MaxCellsPerQuery = 1024;

    private readonly EngineHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _oversized = new();
    private readonly uint[] _ignoreMatrix = new uint[32];
    private readonly Dictionary<(long, long), ContactPair> _pairs = new();
    private readonly HashSet<(long, long)> _seen = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<(long, long)> _ended = new();
    private readonly List<Collider> _listeners = new();
    private readonly List<Collider> _found = new();
    private readonly List<ContactPair> _began = new();
    private readonly List<ContactPair> _stayed = new();
    private int _stamp;

    private PhysicsWorld(EngineHost host)
    {
        _host = host;
        host.FixedStepped += OnFixedStep;
    }

    /// <summary>The physics world of a host.</summary>
    public static PhysicsWorld Of(EngineHost host) => HostSystems<PhysicsWorld>.Get(host, h => new PhysicsWorld(h));

    /// <summary>Side of a broad-phase cell in world units.</summary>
    public float CellSize { get; set; } = 2f;

    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => _colliders.Count;

    public IReadOnlyList<Collider> Colliders => _colliders;

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31");
        if (ignore)
        {
            _ignoreMatrix[layer1] |= 1u << layer2;
            _ignoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoreMatrix[layer1] &= ~(1u << layer2);
            _ignoreMatrix[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (_ignoreMatrix[layer1] & (1u << layer2)) != 0;

    /// <summary>The layers that collide with a layer (its row of the collision matrix).</summary>
    public int GetLayerCollisionMask(int layer) => layer is < 0 or > 31 ? 0 : (int)~_ignoreMatrix[layer];

    // ------------------------------------------------------------------ registry

    internal void Add(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        c.CachedTransformVersion = int.MinValue;
        Refresh(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        Unbin(c);
        int i = c.RegistryIndex;
        int last = _colliders.Count - 1;
        if (i >= 0 && i <= last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].RegistryIndex = i;
            _colliders.RemoveAt(last);
        }
        c.RegistryIndex = -1;
        c.World = null;
        EndPairsOf(c);
    }

    /// <summary>Bring the broad phase up to date with every collider's transform and shape.</summary>
    public void SyncTransforms()
    {
        foreach (var c in _colliders)
        {
            if (c.CachedTransformVersion != c.Transform.Version || c.CachedShapeVersion != c.ShapeVersion) Refresh(c);
        }
    }

    private void Refresh(Collider c)
    {
        // Reading the matrix first clears the transform's dirty state, so the version recorded is stable.
        c.Cached = c.ComputeWorldShape();
        c.CachedBounds = c.Cached.Bounds;
        c.CachedTransformVersion = c.Transform.Version;
        c.CachedShapeVersion = c.ShapeVersion;
        Unbin(c);
        Bin(c);
    }

    private void Bin(Collider c)
    {
        var b = c.CachedBounds;
        CellRange(b.Min, b.Max, out int x0, out int y0, out int x1, out int y1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (count > MaxCellsPerCollider || count <= 0)
        {
            c.InOversized = true;
            _oversized.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            long key = Key(x, y);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(4);
            list.Add(c);
            c.Cells.Add(key);
        }
    }

    private void Unbin(Collider c)
    {
        if (c.InOversized)
        {
            _oversized.Remove(c);
            c.InOversized = false;
        }
        foreach (var key in c.Cells)
        {
            if (_cells.TryGetValue(key, out var list))
            {
                list.Remove(c);
                if (list.Count == 0) _cells.Remove(key);
            }
        }
        c.Cells.Clear();
    }

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int x1, out int y1)
    {
        float inv = 1f / CellSize;
        x0 = Cell(min.X * inv); y0 = Cell(min.Y * inv);
        x1 = Cell(max.X * inv); y1 = Cell(max.Y * inv);
    }

    private static int Cell(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (int)Math.Clamp(MathF.Floor(v), -1_000_000f, 1_000_000f);
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>Colliders whose bounds touch a world box (broad phase only), each once.</summary>
    internal void Candidates(Bounds area, List<Collider> into)
    {
        SyncTransforms();
        into.Clear();
        int stamp = ++_stamp;
        CellRange(area.Min, area.Max, out int x0, out int y0, out int x1, out int y1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (count > MaxCellsPerQuery || count <= 0)
        {
            foreach (var c in _colliders)
            {
                if (c.CachedBounds.Intersects(area)) into.Add(c);
            }
            return;
        }
        foreach (var c in _oversized)
        {
            if (c.QueryStamp == stamp || !c.CachedBounds.Intersects(area)) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
            foreach (var c in list)
            {
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                if (c.CachedBounds.Intersects(area)) into.Add(c);
            }
        }
    }

    internal bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!Layers.Contains(layerMask, c.GameObject.Layer)) return false;
        if (c.IsTrigger)
        {
            bool hit = triggers switch
            {
                QueryTriggerInteraction.Ignore => false,
                QueryTriggerInteraction.Collide => true,
                _ => QueriesHitTriggers,
            };
            if (!hit) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ queries

    internal int Overlap(in WorldShape shape, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        Candidates(shape.Bounds, _scratch);
        foreach (var c in _scratch)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            if (Geometry.Overlaps(shape, c.Cached)) results.Add(c);
        }
        // Keep the order stable between runs: registration order.
        results.Sort(static (a, b) => a.RegistryIndex.CompareTo(b.RegistryIndex));
        return results.Count;
    }

    /// <summary>Sweep a shape along a direction; every hit that does not overlap the shape at the start, sorted by distance.</summary>
    internal void Cast(in WorldShape shape, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> hits)
    {
        hits.Clear();
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0 || float.IsNaN(maxDistance)) return;
        var d = Vector3.Normalize(direction);
        var start = shape.Bounds;
        Bounds area;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e6f)
        {
            SyncTransforms();
            area = start;
            foreach (var c in _colliders) area.Encapsulate(c.CachedBounds);
        }
        else
        {
            var end = start;
            end.Center += d * maxDistance;
            area = start;
            area.Encapsulate(end);
        }
        Candidates(area, _scratch);
        foreach (var c in _scratch)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            if (CastOne(shape, d, maxDistance, c, out var hit)) hits.Add(hit);
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private static bool CastOne(in WorldShape shape, Vector3 d, float maxDistance, Collider c, out RaycastHit hit)
    {
        hit = default;
        ref readonly var target = ref c.Cached;
        float t;
        Vector3 n, point;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                if (!Geometry.RayShape(target, shape.Center, d, shape.Radius, maxDistance, out t, out n)) return false;
                point = shape.Center + d * t - n * shape.Radius;
                break;
            case ShapeKind.Capsule:
            {
                // A capsule sweep: the nearest of the sweeps of its two end spheres and of its middle.
                if (Geometry.Overlaps(shape, target)) return false;
                bool any = false;
                t = float.PositiveInfinity;
                n = default;
                point = default;
                for (int k = 0; k <= 8; k++)
                {
                    var o = Vector3.Lerp(shape.P0, shape.P1, k / 8f);
                    if (Geometry.RayShape(target, o, d, shape.Radius, maxDistance, out float tk, out var nk) && tk < t)
                    {
                        any = true;
                        t = tk;
                        n = nk;
                        point = o + d * tk - nk * shape.Radius;
                    }
                }
                if (!any) return false;
                break;
            }
            default:
                if (target.Kind == ShapeKind.Box)
                {
                    if (!Geometry.SweepBoxBox(shape, d, target, maxDistance, out t, out n)) return false;
                    var moved = shape;
                    moved.Center += d * t;
                    point = Geometry.ClosestPointOnBox(target, moved.Center);
                }
                else
                {
                    if (!Geometry.SweepBoxRound(shape, d, target, maxDistance, out t, out n, out point)) return false;
                }
                break;
        }
        hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = point };
        return true;
    }

    internal void Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> hits)
    {
        hits.Clear();
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0 || float.IsNaN(maxDistance)) return;
        var d = Vector3.Normalize(direction);
        SyncTransforms();
        Bounds area = new(origin, Vector3.Zero);
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e6f)
        {
            // Only colliders the ray's box can reach: clip the ray to the bounds of every collider.
            foreach (var c in _colliders) area.Encapsulate(c.CachedBounds);
            float reach = (area.Max - area.Min).Length() + (origin - area.Center).Length();
            area.Encapsulate(origin + d * reach);
        }
        else
        {
            area.Encapsulate(origin + d * maxDistance);
        }
        Candidates(area, _scratch);
        foreach (var c in _scratch)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!Geometry.RayAabb(origin, d, c.CachedBounds.Min, c.CachedBounds.Max, maxDistance, out _)) continue;
            if (Geometry.RayShape(c.Cached, origin, d, 0f, maxDistance, out float t, out var n))
                hits.Add(new RaycastHit { Collider = c, Distance = t, Normal = n, Point = origin + d * t });
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    // ------------------------------------------------------------------ triggers and contacts

    private sealed class ContactPair
    {
        public required Collider A;
        public required Collider B;
        public bool IsTrigger;
    }

    private static (long, long) PairKey(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    private bool LayersCollide(Collider a, Collider b) => !GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer);

    private static bool Listens(Collider c)
    {
        foreach (var comp in c.GameObject.Components)
        {
            if (comp is ITriggerHandler or ICollisionHandler) return true;
        }
        return false;
    }

    /// <summary>Find the overlapping pairs after a fixed step and send enter, stay and exit callbacks.</summary>
    internal void OnFixedStep(float dt)
    {
        if (_colliders.Count == 0 && _pairs.Count == 0) return;
        SyncTransforms();
        _seen.Clear();
        var listeners = _listeners;
        listeners.Clear();
        foreach (var c in _colliders)
        {
            if (Listens(c)) listeners.Add(c);
        }
        var found = _found;
        var began = _began;
        var stayed = _stayed;
        began.Clear();
        stayed.Clear();
        foreach (var a in listeners)
        {
            if (a.World != this) continue;
            Candidates(a.CachedBounds, found);
            foreach (var b in found)
            {
                if (b == a || b.World != this) continue;
                if (SameBody(a, b)) continue;
                if (!LayersCollide(a, b)) continue;
                if (!Geometry.Overlaps(a.Cached, b.Cached)) continue;
                var key = PairKey(a, b);
                if (!_seen.Add(key)) continue;
                if (_pairs.TryGetValue(key, out var pair))
                {
                    stayed.Add(pair);
                }
                else
                {
                    pair = new ContactPair { A = a, B = b, IsTrigger = a.IsTrigger || b.IsTrigger };
                    _pairs[key] = pair;
                    began.Add(pair);
                }
            }
        }
        _ended.Clear();
        foreach (var kv in _pairs)
        {
            if (!_seen.Contains(kv.Key)) _ended.Add(kv.Key);
        }
        foreach (var key in _ended)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            Send(pair, Phase.Exit);
        }
        foreach (var pair in began) Send(pair, Phase.Enter);
        foreach (var pair in stayed) Send(pair, Phase.Stay);
    }

    /// <summary>Colliders of one object never report each other.</summary>
    private static bool SameBody(Collider a, Collider b) => a.GameObject == b.GameObject;

    private void EndPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        _ended.Clear();
        foreach (var kv in _pairs)
        {
            if (kv.Value.A == c || kv.Value.B == c) _ended.Add(kv.Key);
        }
        foreach (var key in _ended)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            Send(pair, Phase.Exit);
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private static void Send(ContactPair pair, Phase phase)
    {
        if (pair.IsTrigger)
        {
            SendTrigger(pair.A, pair.B, phase);
            SendTrigger(pair.B, pair.A, phase);
        }
        else
        {
            SendCollision(pair.A, pair.B, phase);
            SendCollision(pair.B, pair.A, phase);
        }
    }

    private static void SendTrigger(Collider self, Collider other, Phase phase)
    {
        if (self.IsDestroyed) return;
        foreach (var comp in self.GameObject.Components.ToArray())
        {
            if (comp is not ITriggerHandler h || comp.IsDestroyed) continue;
            if (comp is Behaviour b && !b.IsActiveAndEnabled && phase != Phase.Exit) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: h.OnTriggerEnter(other); break;
                    case Phase.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void SendCollision(Collider self, Collider other, Phase phase)
    {
        if (self.IsDestroyed) return;
        Collision? collision = null;
        foreach (var comp in self.GameObject.Components.ToArray())
        {
            if (comp is not ICollisionHandler h || comp.IsDestroyed) continue;
            if (comp is Behaviour b && !b.IsActiveAndEnabled && phase != Phase.Exit) continue;
            collision ??= Collision.Between(self, other);
            try
            {
                switch (phase)
                {
                    case Phase.Enter: h.OnCollisionEnter(collision); break;
                    case Phase.Stay: h.OnCollisionStay(collision); break;
                    default: h.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
