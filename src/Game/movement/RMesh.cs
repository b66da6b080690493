namespace KV.Movement;

/// <summary>
/// The nearest point of its object's mesh collider within a radius, through a grid of cells over the mesh's box:
/// each cell lists the triangles whose boxes reach into it, and a query reads only the cells within the radius of
/// the point, each triangle once. The grid is built where the mesh stands and built again only when it moves.
/// Two development switches draw what a query did: the triangles it measured, and a cross at its answer.
/// (0, 0, 0) when no triangle lies within the radius, or without a mesh collider.
/// </summary>
public sealed class RMesh : Component
{
    /// <summary>Cells along the mesh box's longest side.</summary>
    private const int CellsAcross = 16;

    private Vector3 _origin, _top;
    private float _cell = 1f;
    private int _nx, _ny, _nz;
    // The triangles of cell c are _cellTriangles[_cellStart[c] .. _cellStart[c + 1]).
    private int[] _cellStart = [];
    private int[] _cellTriangles = [];
    // The query that last measured each triangle, so a triangle in several cells is measured once.
    private int[] _seen = [];
    private int _query;
    private int _builtFor = int.MinValue;
    private MeshCollider? _builtFrom;

    public Vector3 NearestPoint(Vector3 point, float radius, bool drawMeasured, bool drawAnswer)
    {
        if (GetComponent<MeshCollider>() is not { } mesh) return Vector3.Zero;
        var v = mesh.WorldVertices;
        var t = mesh.Triangles;
        if (_builtFrom != mesh || _builtFor != mesh.WorldVersion) Build(mesh, v, t);
        if (t.Length < 3 || !(radius >= 0f)) return Vector3.Zero;
        if (TriangleMath.BoxDistanceSquared(point, _origin, _top) > radius * radius) return Vector3.Zero;

        if (++_query == int.MaxValue)
        {
            Array.Clear(_seen);
            _query = 1;
        }
        Range(point - new Vector3(radius), out int x0, out int y0, out int z0);
        Range(point + new Vector3(radius), out int x1, out int y1, out int z1);
        float best = radius * radius;
        var answer = Vector3.Zero;
        bool found = false;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            int c = (x * _ny + y) * _nz + z;
            for (int i = _cellStart[c]; i < _cellStart[c + 1]; i++)
            {
                int tri = _cellTriangles[i];
                if (_seen[tri] == _query) continue;
                _seen[tri] = _query;
                var a = v[t[3 * tri]];
                var b = v[t[3 * tri + 1]];
                var e = v[t[3 * tri + 2]];
                if (drawMeasured) DebugLines.DrawTriangle(a, b, e, Color.Blue, 0f, false);
                var q = TriangleMath.ClosestPoint(point, a, b, e);
                float d2 = Vector3.DistanceSquared(point, q);
                if (d2 > best || (found && d2 == best)) continue;
                best = d2;
                answer = q;
                found = true;
            }
        }
        if (found && drawAnswer) DebugLines.DrawCross(answer, 0.2f, Color.Yellow, 0f, false);
        return found ? answer : Vector3.Zero;
    }

    /// <summary>The cell holding a point, clamped into the grid (a point off the grid reads its nearest cells).</summary>
    private void Range(Vector3 p, out int x, out int y, out int z)
    {
        var local = (p - _origin) / _cell;
        x = Math.Clamp((int)MathF.Floor(local.X), 0, _nx - 1);
        y = Math.Clamp((int)MathF.Floor(local.Y), 0, _ny - 1);
        z = Math.Clamp((int)MathF.Floor(local.Z), 0, _nz - 1);
    }

    private void Build(MeshCollider mesh, ReadOnlySpan<Vector3> v, ReadOnlySpan<int> t)
    {
        _builtFrom = mesh;
        _builtFor = mesh.WorldVersion;
        int count = t.Length / 3;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var i in t)
        {
            lo = Vector3.Min(lo, v[i]);
            hi = Vector3.Max(hi, v[i]);
        }
        if (count == 0) lo = hi = Vector3.Zero;
        var size = hi - lo;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        _cell = longest > 1e-6f ? longest / CellsAcross : 1f;
        _origin = lo;
        _top = hi;
        _nx = Math.Max(1, (int)MathF.Ceiling(size.X / _cell));
        _ny = Math.Max(1, (int)MathF.Ceiling(size.Y / _cell));
        _nz = Math.Max(1, (int)MathF.Ceiling(size.Z / _cell));
        int cells = _nx * _ny * _nz;
        _cellStart = new int[cells + 1];
        if (_seen.Length != count) _seen = new int[count];
        _query = 0;
        Array.Clear(_seen);
        // Two passes: count each cell's triangles, then lay them out one cell after another.
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[cells] : null;
            for (int k = 0; k < count; k++)
            {
                var a = v[t[3 * k]];
                var b = v[t[3 * k + 1]];
                var c = v[t[3 * k + 2]];
                Range(Vector3.Min(a, Vector3.Min(b, c)), out int x0, out int y0, out int z0);
                Range(Vector3.Max(a, Vector3.Max(b, c)), out int x1, out int y1, out int z1);
                for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int cell = (x * _ny + y) * _nz + z;
                    if (fill is null) _cellStart[cell + 1]++;
                    else _cellTriangles[_cellStart[cell] + fill[cell]++] = k;
                }
            }
            if (pass == 0)
            {
                for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
                _cellTriangles = new int[_cellStart[cells]];
            }
        }
    }
}
