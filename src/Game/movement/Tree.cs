namespace KV.Movement;

/// <summary>
/// The nearest point of its object's mesh collider within a radius, through a tree of boxes over the triangles:
/// each node's box holds its triangles, and a node whose box lies farther than the best point found so far is not
/// opened. The tree is built where the mesh stands and built again only when it moves. (0, 0, 0) when no triangle
/// lies within the radius, or without a mesh collider.
/// </summary>
public sealed class Tree : Component
{
    /// <summary>Triangles a leaf holds at most.</summary>
    private const int LeafSize = 4;

    /// <summary>Deepest path the search keeps open: a tree of halves over a few thousand triangles stays far below it.</summary>
    private const int MaxDepth = 64;

    private Vector3[] _min = [], _max = [];
    // An inner node: its first child's index (the second follows the first's subtree); a leaf: -1.
    private int[] _first = [];
    private int[] _second = [];
    private int[] _start = [], _count = [];
    private int[] _order = [];
    private Vector3[] _centres = [];
    private int _nodes;
    private int _builtFor = int.MinValue;
    private MeshCollider? _builtFrom;

    /// <summary>Nodes in the tree (after the last query).</summary>
    public int NodeCount => _nodes;

    public Vector3 NearestPoint(Vector3 point, float radius)
    {
        if (GetComponent<MeshCollider>() is not { } mesh) return Vector3.Zero;
        var v = mesh.WorldVertices;
        var t = mesh.Triangles;
        if (_builtFrom != mesh || _builtFor != mesh.WorldVersion) Build(mesh, v, t);
        if (_nodes == 0 || !(radius >= 0f)) return Vector3.Zero;

        float best = radius * radius;
        var answer = Vector3.Zero;
        bool found = false;
        Span<int> open = stackalloc int[MaxDepth * 2];
        int top = 0;
        open[top++] = 0;
        while (top > 0)
        {
            int node = open[--top];
            if (TriangleMath.BoxDistanceSquared(point, _min[node], _max[node]) > best) continue;
            if (_first[node] < 0)
            {
                for (int i = _start[node]; i < _start[node] + _count[node]; i++)
                {
                    int k = 3 * _order[i];
                    var q = TriangleMath.ClosestPoint(point, v[t[k]], v[t[k + 1]], v[t[k + 2]]);
                    float d2 = Vector3.DistanceSquared(point, q);
                    if (d2 > best || (found && d2 == best)) continue;
                    best = d2;
                    answer = q;
                    found = true;
                }
                continue;
            }
            // The nearer child is opened first, so the farther one is often turned down by its box.
            int a = _first[node], b = _second[node];
            float da = TriangleMath.BoxDistanceSquared(point, _min[a], _max[a]);
            float db = TriangleMath.BoxDistanceSquared(point, _min[b], _max[b]);
            if (top + 2 > open.Length) continue;
            if (da <= db)
            {
                open[top++] = b;
                open[top++] = a;
            }
            else
            {
                open[top++] = a;
                open[top++] = b;
            }
        }
        return found ? answer : Vector3.Zero;
    }

    private void Build(MeshCollider mesh, ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t)
    {
        _builtFrom = mesh;
        _builtFor = mesh.WorldVersion;
        int count = t.Length / 3;
        int capacity = Math.Max(1, 2 * count);
        if (_min.Length < capacity)
        {
            _min = new Vector3[capacity];
            _max = new Vector3[capacity];
            _first = new int[capacity];
            _second = new int[capacity];
            _start = new int[capacity];
            _count = new int[capacity];
        }
        if (_order.Length != count)
        {
            _order = new int[count];
            _centres = new Vector3[count];
        }
        for (int i = 0; i < count; i++)
        {
            _order[i] = i;
            _centres[i] = (v[t[3 * i]] + v[t[3 * i + 1]] + v[t[3 * i + 2]]) / 3f;
        }
        _nodes = 0;
        if (count > 0) Split(v, t, 0, count, 0);
    }

    private int Split(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t, int start, int count, int depth)
    {
        int node = _nodes++;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        var centreLo = lo;
        var centreHi = hi;
        for (int i = start; i < start + count; i++)
        {
            int k = 3 * _order[i];
            for (int j = 0; j < 3; j++)
            {
                lo = Vector3.Min(lo, v[t[k + j]]);
                hi = Vector3.Max(hi, v[t[k + j]]);
            }
            centreLo = Vector3.Min(centreLo, _centres[_order[i]]);
            centreHi = Vector3.Max(centreHi, _centres[_order[i]]);
        }
        _min[node] = lo;
        _max[node] = hi;
        _start[node] = start;
        _count[node] = count;
        _first[node] = _second[node] = -1;
        if (count <= LeafSize || depth >= MaxDepth - 1) return node;

        // Halve along the widest spread of the triangles' centres, at its middle; an uneven cut falls back to halves by count.
        var spread = centreHi - centreLo;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float cut = Axis(centreLo, axis) + Axis(spread, axis) * 0.5f;
        int left = start, right = start + count - 1;
        while (left <= right)
        {
            if (Axis(_centres[_order[left]], axis) < cut) left++;
            else
            {
                (_order[left], _order[right]) = (_order[right], _order[left]);
                right--;
            }
        }
        int half = left - start;
        if (half == 0 || half == count)
        {
            half = count / 2;
            _order.AsSpan(start, count).Sort((x, y) => Axis(_centres[x], axis).CompareTo(Axis(_centres[y], axis)));
        }
        _first[node] = Split(v, t, start, half, depth + 1);
        _second[node] = Split(v, t, start + half, count - half, depth + 1);
        return node;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
