using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// A mesh of its own vertices and triangles that code may change every frame (a rippling surface). The renderer
/// uploads it once and sends it again only when <see cref="Version"/> has moved. Triangles index the vertices three
/// by three; normals and texture coordinates have one entry per vertex.
/// </summary>
public sealed class DynamicMesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public string Name { get; set; } = "Mesh";

    /// <summary>Moves on every change of the vertices, normals or triangles.</summary>
    public int Version { get; private set; }

    /// <summary>The middle of the vertices' bounding box, and the radius of the sphere about it that holds them all.</summary>
    public Vector3 Center { get; private set; }
    public float Radius { get; private set; }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>A copy of the vertices (see <see cref="CopyVertices"/> to read them without allocating).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector2> UvSpan => _uv;
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public void CopyVertices(Span<Vector3> into) => _vertices.AsSpan().CopyTo(into);

    /// <summary>Takes new vertex positions; the count may change only while no triangles are set.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            if (_triangles.Length > 0) throw new ArgumentException("A mesh with triangles keeps its vertex count", nameof(vertices));
            _vertices = new Vector3[vertices.Length];
            _normals = new Vector3[vertices.Length];
            _uv = new Vector2[vertices.Length];
        }
        vertices.CopyTo(_vertices);
        Bound();
        Version++;
    }

    public void SetUv(ReadOnlySpan<Vector2> uv)
    {
        if (uv.Length != _vertices.Length) throw new ArgumentException($"{uv.Length} texture coordinates for {_vertices.Length} vertices", nameof(uv));
        uv.CopyTo(_uv);
        Version++;
    }

    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come three indices at a time", nameof(triangles));
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Triangle index {i} is not one of the {_vertices.Length} vertices", nameof(triangles));
        }
        _triangles = triangles.ToArray();
        Version++;
    }

    /// <summary>Each vertex's normal: the area-weighted sum of the faces it belongs to, normalized (up where it has none).</summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals);
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            var n = _normals[i];
            float length = n.Length();
            _normals[i] = length > 1e-12f ? n / length : Vector3.UnitY;
        }
        Version++;
    }

    private void Bound()
    {
        if (_vertices.Length == 0)
        {
            Center = Vector3.Zero;
            Radius = 0f;
            return;
        }
        Vector3 low = _vertices[0], high = _vertices[0];
        foreach (var v in _vertices)
        {
            low = Vector3.Min(low, v);
            high = Vector3.Max(high, v);
        }
        Center = (low + high) * 0.5f;
        Radius = (high - low).Length() * 0.5f;
    }

    /// <summary>
    /// A flat grid in the x–z plane, <paramref name="width"/> by <paramref name="depth"/> centred on the origin, with
    /// <paramref name="columns"/> × <paramref name="rows"/> cells; texture coordinates run 0 … 1 across it and every
    /// face looks up (+y).
    /// </summary>
    public static DynamicMesh Grid(float width, float depth, int columns, int rows)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "A grid has at least one cell each way");
        int across = columns + 1, down = rows + 1;
        var vertices = new Vector3[across * down];
        var uv = new Vector2[vertices.Length];
        for (int r = 0; r < down; r++)
        {
            for (int c = 0; c < across; c++)
            {
                float u = c / (float)columns, v = r / (float)rows;
                vertices[r * across + c] = new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth);
                uv[r * across + c] = new Vector2(u, v);
            }
        }
        var triangles = new int[columns * rows * 6];
        int k = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = r * across + c, b = a + 1, d = a + across, e = d + 1;
                // (a, d, b) and (b, d, e): their cross products point up (+y) with z running away from the viewer.
                triangles[k++] = a;
                triangles[k++] = d;
                triangles[k++] = b;
                triangles[k++] = b;
                triangles[k++] = d;
                triangles[k++] = e;
            }
        }
        var mesh = new DynamicMesh { Name = "Grid" };
        mesh.SetVertices(vertices);
        mesh.SetUv(uv);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        return mesh;
    }
}

/// <summary>Holds the <see cref="DynamicMesh"/> its object's <see cref="MeshRenderer"/> draws in place of its primitive.</summary>
public sealed class MeshFilter : Component
{
    private DynamicMesh? _mesh;

    public DynamicMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (GetComponent<MeshRenderer>() is { } renderer) renderer.Filter = this;
        }
    }

    protected internal override void OnAttached()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Filter = this;
    }
}
