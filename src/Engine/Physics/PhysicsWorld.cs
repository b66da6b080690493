using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// The colliders of one host, a uniform grid over the stage plane (x, y) as the broad phase, the layer
/// collision matrix, and the trigger and contact bookkeeping run after every fixed step.
/// A transform that changes puts its colliders on a list of moved colliders; every query first refreshes those,
/// and only those, so a collider is found where it is at the moment of the query and a still one costs nothing.
/// Each cell keeps its colliders apart by layer, so a query looks only at the layers of its mask: the walls and
/// floors a character's move asks about are found without walking through the crowd that stands in front of them.
/// A collider knows its place in each of its cells, so leaving a cell costs the same in a crowded one.
/// A bucket keeps each collider's box beside it, so a query turns down the colliders of a crowded cell that lie
/// outside its box without reading them; the cells of the stage's box are found by index, not by a hash look-up.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxCellsPerCollider = 256;
    private const int MaxCellsPerQuery = 1024;
    /// <summary>A stage whose box spans more cells than this gets its cells one at a time, as colliders enter them.</summary>
    private const int MaxStageCells = 8_192;

    private readonly EngineHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<long, Cell> _cells = new();
    private readonly List<Collider> _oversized = new();
    private readonly uint[] _ignoreMatrix = new uint[32];
    private readonly Dictionary<(long, long), ContactPair> _pairs = new();
    private readonly HashSet<(long, long)> _seen = new();
    private readonly ColliderBuffer _scratch = new();
    private readonly List<(long, long)> _ended = new();
    private readonly List<Collider> _listeners = new();
    private readonly ColliderBuffer _found = new();
    private readonly List<ContactPair> _began = new();
    private readonly List<ContactPair> _stayed = new();
    private readonly List<Collider> _moved = new();
    private readonly Stack<ContactPair> _freePairs = new();
    private readonly Stack<List<Component>> _freeHandlerLists = new();
    // The box of the colliders filed in cells, the cells made for it and the layers every cell has a bucket for.
    private Vector3 _binnedMin = new(float.PositiveInfinity);
    private Vector3 _binnedMax = new(float.NegativeInfinity);
    private bool _filled;
    private int _filledX0, _filledY0, _filledX1, _filledY1;
    // The cells of the filled box by index (column by column), made again only when the box grows.
    private Cell[] _grid = [];
    private int _gridX0, _gridY0, _gridWidth, _gridHeight;
    private uint _bucketLayers;
    private readonly SlotPool _slotPool = new();
    private Vector3 _worldMin = new(float.PositiveInfinity);
    private Vector3 _worldMax = new(float.NegativeInfinity);
    private int _stamp;

    private PhysicsWorld(EngineHost host)
    {
        _host = host;
        host.FixedStepped += OnFixedStep;
    }

    /// <summary>The physics world of a host.</summary>
    public static PhysicsWorld Of(EngineHost host) => HostSystems<PhysicsWorld>.Get(host, h => new PhysicsWorld(h));

    private float _cellSize = 2f;

    /// <summary>Side of a broad-phase cell in world units; a new size files every collider again under the new cells.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A cell size is a positive number");
            if (value == _cellSize) return;
            _cellSize = value;
            // Each collider still knows the cells it was filed under with the old size.
            foreach (var c in _colliders)
            {
                Unbin(c);
                Bin(c);
            }
        }
    }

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
        if (_colliders.Count == 0)
        {
            // The box of the stage only grows while colliders come and go; an empty world starts afresh.
            _worldMin = new Vector3(float.PositiveInfinity);
            _worldMax = new Vector3(float.NegativeInfinity);
        }
        EndPairsOf(c);
    }

    /// <summary>Bring the broad phase up to date with the colliders that moved or changed since the last query.</summary>
    public void SyncTransforms()
    {
        // Only colliders whose transform or shape changed are in the list: a still collider costs nothing.
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.Moved = false;
            if (c.World == this) Refresh(c);
        }
        _moved.Clear();
    }

    /// <summary>How many colliders wait to be refreshed (those that moved since the last query).</summary>
    public int PendingMovedCount => _moved.Count;

    internal void Moved(Collider c) => _moved.Add(c);

    private void Refresh(Collider c)
    {
        c.Cached = c.ComputeWorldShape();
        c.CachedBounds = c.Cached.Bounds;
        c.CachedMin = c.CachedBounds.Min;
        c.CachedMax = c.CachedBounds.Max;
        Bin(c);
    }

    private void Bin(Collider c)
    {
        var b = c.CachedBounds;
        _worldMin = Vector3.Min(_worldMin, b.Min);
        _worldMax = Vector3.Max(_worldMax, b.Max);
        CellRange(b.Min, b.Max, out int x0, out int y0, out int x1, out int y1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        bool oversized = count > MaxCellsPerCollider || count <= 0;
        int layer = c.GameObject.Layer;
        if (c.Binned && c.FiledLayer == layer && c.InOversized == oversized &&
            (oversized || (c.CellX0 == x0 && c.CellY0 == y0 && c.CellX1 == x1 && c.CellY1 == y1)))
        {
            // Same cells and layer as before: only the box kept beside it in each cell changes.
            if (!oversized) RefreshBoxes(c);
            return;
        }
        Unbin(c);
        c.Binned = true;
        c.FiledLayer = layer;
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        if (oversized)
        {
            c.InOversized = true;
            _oversized.Add(c);
            return;
        }
        // Room for the cells of a larger shape than the collider ever had, and then some: a hitbox that a skill
        // widens for a moment takes no new array each time.
        if (c.CellSlots.Length < count) c.CellSlots = new int[Math.Max(count, Math.Max(2 * c.CellSlots.Length, 16))];
        _binnedMin = Vector3.Min(_binnedMin, b.Min);
        _binnedMax = Vector3.Max(_binnedMax, b.Max);
        if ((_bucketLayers & (1u << layer)) == 0) AddBucketsFor(layer);
        int slot = 0;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            // Emptied cells keep their buckets, so a collider walking through the stage allocates nothing.
            var cell = CellAt(x, y);
            if (cell is null)
            {
                FillStageCells();
                cell = CellAt(x, y);
                if (cell is null) _cells[Key(x, y)] = cell = NewCell();
            }
            c.CellSlots[slot++] = cell.Add(layer, c);
        }
    }

    /// <summary>Writes a collider's new box beside it in each of its cells (it moved within the same cells).</summary>
    private void RefreshBoxes(Collider c)
    {
        int slot = 0;
        int layer = c.FiledLayer;
        for (int x = c.CellX0; x <= c.CellX1; x++)
        for (int y = c.CellY0; y <= c.CellY1; y++)
        {
            int at = c.CellSlots[slot++];
            CellAt(x, y)?.Bucket(layer).SetBox(at, c.CachedMin, c.CachedMax);
        }
    }

    /// <summary>The cell at grid coordinates, if it has been made.</summary>
    private Cell? CellAt(int x, int y)
    {
        int gx = x - _gridX0, gy = y - _gridY0;
        if ((uint)gx < (uint)_gridWidth && (uint)gy < (uint)_gridHeight) return _grid[gx * _gridHeight + gy];
        return _cells.TryGetValue(Key(x, y), out var cell) ? cell : null;
    }

    /// <summary>
    /// Makes every cell of the box that the grid's colliders span, with a bucket for each layer in use, the first
    /// time a collider enters a cell that is not there yet: what moves about the stage then finds its cells made.
    /// Only the part of the box not made before is walked, so the stage's set-up costs one pass over its cells.
    /// </summary>
    private void FillStageCells()
    {
        CellRange(_binnedMin, _binnedMax, out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxStageCells) return;
        if (_filled)
        {
            x0 = Math.Min(x0, _filledX0); y0 = Math.Min(y0, _filledY0);
            x1 = Math.Max(x1, _filledX1); y1 = Math.Max(y1, _filledY1);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxStageCells) return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            if (_filled && x >= _filledX0 && x <= _filledX1 && y >= _filledY0 && y <= _filledY1) continue;
            long key = Key(x, y);
            if (!_cells.ContainsKey(key)) _cells[key] = NewCell();
        }
        _filled = true;
        _filledX0 = x0; _filledY0 = y0; _filledX1 = x1; _filledY1 = y1;
        int height = y1 - y0 + 1;
        var grid = new Cell[(x1 - x0 + 1) * height];
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
            grid[(x - x0) * height + (y - y0)] = _cells[Key(x, y)];
        _grid = grid;
        _gridX0 = x0; _gridY0 = y0; _gridWidth = x1 - x0 + 1; _gridHeight = height;
    }

    private Cell NewCell()
    {
        var cell = new Cell(_slotPool);
        uint layers = _bucketLayers;
        while (layers != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            cell.EnsureBucket(layer);
        }
        return cell;
    }

    /// <summary>
    /// The first collider of a layer: every cell gets that layer's bucket, now and as it is made, so what walks about
    /// the stage later finds its buckets there. An empty bucket holds no array (it takes one from the grid's pool
    /// with its first collider), so a layer costs each cell one small object, once.
    /// </summary>
    private void AddBucketsFor(int layer)
    {
        _bucketLayers |= 1u << layer;
        foreach (var cell in _cells.Values) cell.EnsureBucket(layer);
    }

    private void Unbin(Collider c)
    {
        if (!c.Binned) return;
        c.Binned = false;
        if (c.InOversized)
        {
            _oversized.Remove(c);
            c.InOversized = false;
            return;
        }
        int slot = 0;
        for (int x = c.CellX0; x <= c.CellX1; x++)
        for (int y = c.CellY0; y <= c.CellY1; y++)
        {
            int at = c.CellSlots[slot++];
            var cell = CellAt(x, y);
            if (cell is null) continue;
            // The last collider of the bucket takes the place that was freed; it learns its new place in this cell.
            var moved = cell.RemoveAt(c.FiledLayer, at);
            if (moved is not null) moved.CellSlots[SlotOf(moved, x, y)] = at;
        }
    }

    /// <summary>A collider's slot for one of its cells: its cells are numbered column by column.</summary>
    private static int SlotOf(Collider c, int x, int y) => (x - c.CellX0) * (c.CellY1 - c.CellY0 + 1) + (y - c.CellY0);

    /// <summary>A collider whose object moved to another layer is filed again under that layer.</summary>
    internal void LayerChanged(Collider c)
    {
        if (c.World != this || !c.Binned || c.FiledLayer == c.GameObject.Layer) return;
        Bin(c);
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
    internal void Candidates(Bounds area, int layerMask, ColliderBuffer into)
    {
        SyncTransforms();
        into.Clear();
        Gather(area, layerMask, into, ++_stamp);
    }

    /// <summary>Adds the colliders on the masked layers touching the box that this query (stamp) has not yet seen.</summary>
    private void Gather(Bounds area, int layerMask, ColliderBuffer into, int stamp)
    {
        var min = area.Min;
        var max = area.Max;
        uint layers = (uint)layerMask;
        CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (count > MaxCellsPerQuery || count <= 0)
        {
            foreach (var c in _colliders)
            {
                if (c.QueryStamp == stamp || (layers & (1u << c.FiledLayer)) == 0 || !c.Touches(min, max)) continue;
                c.QueryStamp = stamp;
                into.Add(c);
            }
            return;
        }
        foreach (var c in _oversized)
        {
            if (c.QueryStamp == stamp || (layers & (1u << c.FiledLayer)) == 0 || !c.Touches(min, max)) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            var cell = CellAt(x, y);
            if (cell is null) continue;
            uint present = cell.Layers & layers;
            while (present != 0)
            {
                int layer = System.Numerics.BitOperations.TrailingZeroCount(present);
                present &= present - 1;
                var bucket = cell.Bucket(layer);
                var items = bucket.Items;
                int n = bucket.Count;
                for (int i = 0; i < n; i++)
                {
                    // The box beside the collider turns it down without reading it. Only a collider that touches is
                    // marked as seen: a cast gathers section after section with one stamp, and a collider of a
                    // shared cell that lies past this section belongs to the next.
                    ref readonly var slot = ref items[i];
                    if (slot.Min.X > max.X || slot.Max.X < min.X || slot.Min.Y > max.Y || slot.Max.Y < min.Y ||
                        slot.Min.Z > max.Z || slot.Max.Z < min.Z) continue;
                    var c = slot.Collider;
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    into.Add(c);
                }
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

    /// <summary>Nearest first; hits at the same distance in registration order, whatever order the grid gave them in.</summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider!.RegistryIndex.CompareTo(b.Collider!.RegistryIndex);
    };

    internal int Overlap(in WorldShape shape, int layerMask, QueryTriggerInteraction triggers, ColliderBuffer results)
    {
        var all = default(AcceptAll);
        return Overlap(shape, layerMask, triggers, ref all, results);
    }

    /// <summary>
    /// The colliders on the masked layers that the shape overlaps, in registration order. The filter sees each
    /// candidate whose bounds touch the shape's before the shapes are measured, so a collider it turns down costs
    /// no shape test.
    /// </summary>
    internal int Overlap<TFilter>(in WorldShape shape, int layerMask, QueryTriggerInteraction triggers, ref TFilter filter, ColliderBuffer results)
        where TFilter : struct, IOverlapFilter
    {
        results.Clear();
        Candidates(shape.Bounds, layerMask, _scratch);
        var candidates = _scratch;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, triggers) || !filter.Accept(c)) continue;
            if (Geometry.Overlaps(shape, c.Cached)) results.Add(c);
        }
        // Keep the order stable between runs: registration order.
        results.SortByRegistration();
        return results.Count;
    }

    private struct AcceptAll : IOverlapFilter
    {
        public readonly bool Accept(Collider collider) => true;
    }

    /// <summary>
    /// Sweep a shape along a direction (a ray is a sphere of radius 0); hits sorted by distance. Colliders that the
    /// shape overlaps at its start are skipped, or reported at distance 0 with <see cref="InitialOverlap.Report"/>.
    /// The sweep walks the stage from near to far in short sections and looks only at the colliders each section
    /// touches; with <paramref name="firstOnly"/> it stops at the section that holds the nearest hit. A sweep of
    /// unbounded length ends where the colliders of the stage end.
    /// </summary>
    internal void Cast(in WorldShape shape, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        InitialOverlap initial, bool firstOnly, List<RaycastHit> hits)
    {
        hits.Clear();
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0 || float.IsNaN(maxDistance)) return;
        SyncTransforms();
        if (_colliders.Count == 0) return;
        var d = Vector3.Normalize(direction);
        var start = shape.Bounds;
        // Where the swept box enters and leaves the box of every collider of the stage.
        var grow = start.Extents;
        if (!Geometry.RayAabbSpan(start.Center, d, _worldMin - grow, _worldMax + grow, out float enter, out float exit)) return;
        float reach = MathF.Min(maxDistance, exit);
        if (enter > reach) return;
        int stamp = ++_stamp;
        float section = CellSize * 4f;
        float best = float.PositiveInfinity;
        for (float s = MathF.Max(0f, enter); ; s += section)
        {
            float e = MathF.Min(s + section, reach);
            var area = start;
            area.Center = start.Center + d * s;
            var end = start;
            end.Center = start.Center + d * e;
            area.Encapsulate(end);
            _scratch.Clear();
            Gather(area, layerMask, _scratch, stamp);
            for (int i = 0; i < _scratch.Count; i++)
            {
                var c = _scratch[i];
                if (!Accepts(c, layerMask, triggers)) continue;
                if (!CastOne(shape, d, reach, c, out var hit))
                {
                    if (initial != InitialOverlap.Report || !Geometry.Overlaps(shape, c.Cached)) continue;
                    hit = InitialHit(shape, d, c);
                }
                hits.Add(hit);
                if (hit.Distance < best) best = hit.Distance;
            }
            if (e >= reach || (firstOnly && best <= e)) break;
        }
        if (hits.Count > 1) hits.Sort(ByDistance);
    }

    /// <summary>A cast that starts inside a collider: distance 0, the normal pointing the way out.</summary>
    private static RaycastHit InitialHit(in WorldShape shape, Vector3 d, Collider c)
    {
        Vector3 normal = Geometry.Penetration(shape, c.Cached, out var dir, out _) ? dir : -d;
        var point = Geometry.ClosestPoint(c.Cached, shape.Center);
        return new RaycastHit { Collider = c, Distance = 0f, Normal = normal, Point = point };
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
                if (target.Kind == ShapeKind.Mesh)
                {
                    if (!Geometry.SweepBoxMesh(shape, d, target.Triangles!, maxDistance, out t, out n, out point)) return false;
                }
                else if (target.Kind == ShapeKind.Box)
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

    internal void Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        InitialOverlap initial, bool firstOnly, List<RaycastHit> hits) =>
        Cast(WorldShape.Sphere(origin, 0f), direction, maxDistance, layerMask, triggers, initial, firstOnly, hits);

    /// <summary>Whether two colliders overlap, and the shortest move of the first that separates them.</summary>
    internal bool Penetration(in WorldShape shape, Collider other, out Vector3 direction, out float depth)
    {
        SyncTransforms();
        // A collider outside the world (disabled) is measured where it is now.
        return other.World == this
            ? Geometry.Penetration(shape, other.Cached, out direction, out depth)
            : Geometry.Penetration(shape, other.ComputeWorldShape(), out direction, out depth);
    }

    // ------------------------------------------------------------------ triggers and contacts

    /// <summary>Two touching colliders; kept (and reused from a pool) while they touch, with one collision record per side.</summary>
    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool IsTrigger;
        public readonly Collision OfA = new();
        public readonly Collision OfB = new();
    }

    private static (long, long) PairKey(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    private bool LayersCollide(Collider a, Collider b) => !GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer);

    /// <summary>Whether the collider's object has handlers; looked for again only when its components change.</summary>
    private static bool Listens(Collider c)
    {
        var go = c.GameObject;
        if (c.HandlersVersion == go.ComponentsVersion) return c.HasHandlers;
        bool listens = false;
        var components = go.Components;
        for (int i = 0; i < components.Count && !listens; i++) listens = components[i] is ITriggerHandler or ICollisionHandler;
        c.HasHandlers = listens;
        c.HandlersVersion = go.ComponentsVersion;
        return listens;
    }

    private ContactPair RentPair(Collider a, Collider b)
    {
        if (_freePairs.Count == 0) GrowPairs();
        var pair = _freePairs.Pop();
        pair.A = a;
        pair.B = b;
        pair.IsTrigger = a.IsTrigger || b.IsTrigger;
        return pair;
    }

    /// <summary>
    /// The pool ran dry at a new most of touching pairs: it takes as many again as are touching now (8 at the least),
    /// and the step's sets and lists make room for them all at once. A crowd that bunches a little closer now and
    /// then would otherwise make a new pair, and grow a list, at each new high mark, long into a fight.
    /// </summary>
    private void GrowPairs()
    {
        int more = Math.Max(8, _pairs.Count);
        int room = _pairs.Count + more;
        // Every pair may come back to the pool at once.
        _freePairs.EnsureCapacity(room);
        for (int i = 0; i < more; i++) _freePairs.Push(new ContactPair());
        _pairs.EnsureCapacity(room);
        _seen.EnsureCapacity(room);
        _ended.EnsureCapacity(room);
        _began.EnsureCapacity(room);
        _stayed.EnsureCapacity(room);
    }

    private void ReturnPair(ContactPair pair)
    {
        pair.A = null!;
        pair.B = null!;
        pair.OfA.Clear();
        pair.OfB.Clear();
        _freePairs.Push(pair);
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
            // Only the layers this collider's layer meets in the collision matrix.
            Candidates(a.CachedBounds, GetLayerCollisionMask(a.GameObject.Layer), found);
            for (int i = 0; i < found.Count; i++)
            {
                var b = found[i];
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
                    pair = RentPair(a, b);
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
        foreach (var key in _ended) EndPair(key);
        foreach (var pair in began) Send(pair, Phase.Enter);
        foreach (var pair in stayed) Send(pair, Phase.Stay);
    }

    private void EndPair((long, long) key)
    {
        if (!_pairs.Remove(key, out var pair)) return;
        Send(pair, Phase.Exit);
        ReturnPair(pair);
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
        foreach (var key in _ended) EndPair(key);
    }

    private enum Phase { Enter, Stay, Exit }

    private void Send(ContactPair pair, Phase phase)
    {
        // A handler may disable or destroy a collider, which ends its pairs and hands them back to the pool while
        // they wait in this step's lists or in the middle of this call: an ended pair says nothing more, and a
        // pair is read once.
        var (a, b, ofA, ofB) = (pair.A, pair.B, pair.OfA, pair.OfB);
        if (a is null || b is null) return;
        if (pair.IsTrigger)
        {
            SendTrigger(a, b, phase);
            SendTrigger(b, a, phase);
        }
        else
        {
            SendCollision(a, b, ofA, phase);
            SendCollision(b, a, ofB, phase);
        }
    }

    /// <summary>The object's handlers, copied into a pooled list: a handler may add or remove components.</summary>
    private List<Component> Handlers(Collider self)
    {
        var list = _freeHandlerLists.Count > 0 ? _freeHandlerLists.Pop() : new List<Component>(4);
        var components = self.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerHandler or ICollisionHandler) list.Add(components[i]);
        }
        return list;
    }

    private void ReturnHandlers(List<Component> list)
    {
        list.Clear();
        _freeHandlerLists.Push(list);
    }

    private void SendTrigger(Collider self, Collider other, Phase phase) => SendTo(self, other, null, phase);

    private void SendCollision(Collider self, Collider other, Collision collision, Phase phase) => SendTo(self, other, collision, phase);

    /// <summary>Tell one side's handlers: trigger handlers when <paramref name="collision"/> is null, else collision handlers.</summary>
    private void SendTo(Collider self, Collider other, Collision? collision, Phase phase)
    {
        // The side without handlers (a monster's body in a room's trigger, say) is not walked at every step.
        if (self.IsDestroyed || !Listens(self)) return;
        var handlers = Handlers(self);
        try
        {
            bool filled = false;
            foreach (var comp in handlers)
            {
                if (comp.IsDestroyed) continue;
                if (comp is Behaviour b && !b.IsActiveAndEnabled && phase != Phase.Exit) continue;
                try
                {
                    if (collision is null)
                    {
                        if (comp is not ITriggerHandler t) continue;
                        if (phase == Phase.Enter) t.OnTriggerEnter(other);
                        else if (phase == Phase.Stay) t.OnTriggerStay(other);
                        else t.OnTriggerExit(other);
                    }
                    else
                    {
                        if (comp is not ICollisionHandler h) continue;
                        if (!filled)
                        {
                            collision.Fill(self, other);
                            filled = true;
                        }
                        if (phase == Phase.Enter) h.OnCollisionEnter(collision);
                        else if (phase == Phase.Stay) h.OnCollisionStay(collision);
                        else h.OnCollisionExit(collision);
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            ReturnHandlers(handlers);
        }
    }
}

/// <summary>One cell of the grid: its colliders by layer, and the layers that have any.</summary>
internal sealed class Cell
{
    private readonly ColliderBuffer?[] _byLayer = new ColliderBuffer?[32];

    /// <summary>One bit for each layer with at least one collider in the cell.</summary>
    public uint Layers { get; private set; }

    public ColliderBuffer Bucket(int layer) => _byLayer[layer]!;

    private readonly SlotPool _pool;

    public Cell(SlotPool pool) => _pool = pool;

    public void EnsureBucket(int layer) => _byLayer[layer] ??= new ColliderBuffer(_pool);

    /// <summary>Files a collider under its layer; returns its place in that layer's bucket.</summary>
    public int Add(int layer, Collider c)
    {
        var bucket = _byLayer[layer] ??= new ColliderBuffer(_pool);
        bucket.Add(c);
        bucket.SetBox(bucket.Count - 1, c.CachedMin, c.CachedMax);
        Layers |= 1u << layer;
        return bucket.Count - 1;
    }

    /// <summary>Takes out the collider at a place of a layer's bucket; returns the collider moved into that place, if any.</summary>
    public Collider? RemoveAt(int layer, int index)
    {
        var bucket = _byLayer[layer]!;
        var moved = bucket.RemoveAtSwap(index);
        if (bucket.Count == 0) Layers &= ~(1u << layer);
        return moved;
    }
}

/// <summary>
/// A growable list of colliders kept in structs: storing into it needs none of the type checks that an array of a
/// class with subclasses asks for on every write, which the grid's candidate lists do thousands of times a frame.
/// </summary>
internal sealed class ColliderBuffer
{
    internal struct Slot
    {
        public Collider Collider;
        /// <summary>In a cell's bucket, the collider's box when it was last filed or moved; unused in a list of results.</summary>
        public Vector3 Min, Max;
    }

    private Slot[] _items;
    private readonly SlotPool? _pool;

    public ColliderBuffer(int capacity = 32) => _items = new Slot[Math.Max(1, capacity)];

    /// <summary>
    /// A cell's bucket: it takes its array from the grid's pool with its first collider, grows into larger ones from
    /// the pool and gives its array back when it empties, so the arrays follow the crowd about the stage instead of
    /// being made anew in every cell it enters.
    /// </summary>
    public ColliderBuffer(SlotPool pool)
    {
        _pool = pool;
        _items = [];
    }

    public int Count { get; private set; }

    public Collider this[int index] => _items[index].Collider;

    /// <summary>The slots, of which the first <see cref="Count"/> are in use.</summary>
    internal Slot[] Items => _items;

    public void SetBox(int index, Vector3 min, Vector3 max)
    {
        ref var slot = ref _items[index];
        slot.Min = min;
        slot.Max = max;
    }

    public void Add(Collider c)
    {
        if (Count == _items.Length)
        {
            if (_pool is null) Array.Resize(ref _items, _items.Length * 2);
            else if (_items.Length == 0) _items = _pool.Rent(SlotPool.Smallest);
            else Move(_pool.Rent(_items.Length * 2));
        }
        _items[Count++].Collider = c;
        _pool?.Entered();
    }

    /// <summary>Carries the colliders over into another of the pool's arrays and gives the old one back.</summary>
    private void Move(Slot[] into)
    {
        Array.Copy(_items, into, Count);
        Array.Clear(_items);
        _pool!.Return(_items);
        _items = into;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Removes the collider at a place, moving the last one into it; returns the one moved (null when the last was removed).</summary>
    public Collider? RemoveAtSwap(int index)
    {
        int last = --Count;
        Collider? moved = null;
        if (index != last)
        {
            moved = _items[last].Collider;
            _items[index] = _items[last];
        }
        _items[last] = default;
        if (_pool is null) return moved;
        _pool.Left();
        if (last == 0)
        {
            _pool.Return(_items);
            _items = [];
        }
        // A bucket the crowd has thinned out to a quarter takes a half-size array, so the large arrays go back to
        // the cells that bunch next (which is what bounds the arrays the pool keeps for them).
        else if (_items.Length > SlotPool.Smallest && last <= _items.Length / 4 && _pool.TryRentExact(_items.Length / 2, out var smaller)) Move(smaller);
        return moved;
    }

    /// <summary>Insertion sort: a query finds a handful of colliders, often nearly in order already.</summary>
    public void SortByRegistration()
    {
        var items = _items;
        for (int i = 1; i < Count; i++)
        {
            var moving = items[i];
            int key = moving.Collider.RegistryIndex;
            int j = i - 1;
            while (j >= 0 && items[j].Collider.RegistryIndex > key)
            {
                items[j + 1] = items[j];
                j--;
            }
            if (j + 1 != i) items[j + 1] = moving;
        }
    }

    /// <summary>Copies the first colliders into an array, as many as fit; returns how many were copied.</summary>
    public int CopyTo(Collider[] results)
    {
        int n = Math.Min(results.Length, Count);
        for (int i = 0; i < n; i++) results[i] = _items[i].Collider;
        return n;
    }

    public Collider[] ToArray()
    {
        var all = new Collider[Count];
        CopyTo(all);
        return all;
    }
}

/// <summary>
/// The grid's bucket arrays by size (powers of two from four), kept for the buckets that grow next. A bucket holding
/// an array of 8 or more slots holds more colliders than a quarter of them (it takes a half-size array when it thins
/// out below), so however the colliders bunch, no more arrays of a size L are in use at once than entries / (L/4 + 1)
/// (and no more of size 4 than entries). Each time the colliders filed in the cells reach a new high mark (a power of
/// two), the pool makes up that many of every size at once: from then on no bunching of them makes an array.
/// </summary>
internal sealed class SlotPool
{
    public const int Smallest = 4;

    private readonly Stack<ColliderBuffer.Slot[]>?[] _bySize = new Stack<ColliderBuffer.Slot[]>?[32];
    private readonly int[] _made = new int[32];
    private int _entries;
    private int _reservedFor;

    /// <summary>A collider was filed in a bucket: past the high mark, the pool makes up the arrays for the next one.</summary>
    public void Entered()
    {
        if (++_entries > _reservedFor) Reserve((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)_entries));
    }

    /// <summary>A collider was taken out of a bucket.</summary>
    public void Left() => _entries--;

    /// <summary>Makes up the arrays of every size that buckets holding <paramref name="entries"/> colliders in all can have in use at once.</summary>
    private void Reserve(int entries)
    {
        _reservedFor = entries;
        for (int k = System.Numerics.BitOperations.Log2(Smallest); k < _bySize.Length - 1; k++)
        {
            int length = 1 << k;
            int needed = length == Smallest ? entries : entries / (length / 4 + 1);
            if (needed == 0) break;
            var free = _bySize[k] ??= new Stack<ColliderBuffer.Slot[]>(needed);
            free.EnsureCapacity(needed);
            for (; _made[k] < needed; _made[k]++) free.Push(new ColliderBuffer.Slot[length]);
        }
    }

    /// <summary>
    /// An empty array of at least the given length (a power of two): one of that size when the pool has one, else the
    /// smallest larger one it has, so a crowd bunching into one cell takes what emptier cells gave back.
    /// </summary>
    public ColliderBuffer.Slot[] Rent(int length)
    {
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(Smallest, length));
        for (int k = System.Numerics.BitOperations.Log2((uint)size); k < _bySize.Length; k++)
        {
            if (_bySize[k] is { Count: > 0 } free) return free.Pop();
        }
        _made[System.Numerics.BitOperations.Log2((uint)size)]++;
        return new ColliderBuffer.Slot[size];
    }

    /// <summary>An empty array of exactly the given length (a power of two), when the pool holds one.</summary>
    public bool TryRentExact(int length, out ColliderBuffer.Slot[] array)
    {
        if (_bySize[System.Numerics.BitOperations.Log2((uint)length)] is { Count: > 0 } free)
        {
            array = free.Pop();
            return true;
        }
        array = [];
        return false;
    }

    /// <summary>Takes back an array that holds no collider any more.</summary>
    public void Return(ColliderBuffer.Slot[] array)
    {
        if (!System.Numerics.BitOperations.IsPow2(array.Length)) return;
        int k = System.Numerics.BitOperations.Log2((uint)array.Length);
        (_bySize[k] ??= new Stack<ColliderBuffer.Slot[]>(Math.Max(_made[k], 16))).Push(array);
    }
}
