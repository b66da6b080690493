using KV.Movement;

namespace KV.Content.Templates;

/// <summary>
/// A stone ramp over the first room of a chapter-two stage: a smooth rise, a short crest and a smooth fall that
/// fighters walk over. Its ground is three triangle meshes (the rise, the crest, the fall), each answering its
/// nearest surface point through a different query (a grid of cells, a tree of boxes, every triangle), and it is
/// painted as one body in the map's ground colours with the map's lighter edge along its top.
/// </summary>
public static class RampGround
{
    /// <summary>Where the ramp starts along the stage, how long each slope runs, the crest's length and height.</summary>
    public const float Start = 2.8f, SlopeLength = 3f, CrestLength = 1.2f, Height = 0.8f;

    public const float End = Start + 2f * SlopeLength + CrestLength;

    /// <summary>Faces each slope is cut into; the crest has two.</summary>
    private const int SlopeSegments = 6, CrestSegments = 2;

    /// <summary>The buried bottom of the collider pieces, below the floor's top.</summary>
    private const float Buried = -0.5f;

    /// <summary>Depth of the ramp, as deep as the ground strip.</summary>
    private const float Depth = 4f;

    /// <summary>The height of the ramp's surface at <paramref name="x"/> (0 off the ramp).</summary>
    public static float SurfaceAt(float x)
    {
        float up = Start + SlopeLength, down = up + CrestLength;
        if (x <= Start || x >= End) return 0f;
        if (x < up) return Height * Smooth((x - Start) / SlopeLength);
        if (x <= down) return Height;
        return Height * Smooth((End - x) / SlopeLength);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>The x of the profile's points from <paramref name="from"/> to <paramref name="to"/>, in <paramref name="segments"/> steps.</summary>
    private static float[] Cuts(float from, float to, int segments)
    {
        var xs = new float[segments + 1];
        for (int i = 0; i <= segments; i++) xs[i] = from + (to - from) * i / segments;
        return xs;
    }

    private static float[] Profile()
    {
        var up = Cuts(Start, Start + SlopeLength, SlopeSegments);
        var crest = Cuts(Start + SlopeLength, Start + SlopeLength + CrestLength, CrestSegments);
        var down = Cuts(End - SlopeLength, End, SlopeSegments);
        return [.. up, .. crest[1..], .. down[1..]];
    }

    /// <summary>Adds the ramp's three mesh colliders (on the collider's layer) to a terrain collider.</summary>
    public static GameObject Shape(GameObject collider)
    {
        float rise = Start + SlopeLength, fall = rise + CrestLength;
        Piece<RMesh>(collider, "RampRise", Cuts(Start, rise, SlopeSegments));
        Piece<KV.Movement.Tree>(collider, "RampCrest", Cuts(rise, fall, CrestSegments));
        Piece<BruteFMesh>(collider, "RampFall", Cuts(fall, End, SlopeSegments));
        return collider;
    }

    private static void Piece<TQuery>(GameObject parent, string name, float[] xs) where TQuery : Component, new()
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshCollider>().SharedMesh = Prism(name, xs, SurfaceAt, _ => Buried, Depth);
        go.AddComponent<TQuery>();
        go.AddComponent<MeshColliderOutline>();
    }

    /// <summary>Paints the ramp over a terrain: a body in the ground's colour and texture, a thin edge along its top.</summary>
    public static GameObject Paint(GameObject terrain, Color ground, string groundSurface, Color edge, string edgeSurface)
    {
        var xs = Profile();
        Painted(terrain, "Ramp", Prism("Ramp", xs, SurfaceAt, _ => -0.02f, Depth), ground, groundSurface);
        Painted(terrain, "RampEdge", Prism("RampEdge", xs, x => SurfaceAt(x) + 0.01f, x => SurfaceAt(x) - 0.05f, Depth + 0.02f), edge, edgeSurface);
        return terrain;
    }

    private static void Painted(GameObject parent, string name, DynamicMesh mesh, Color color, string surface)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        renderer.SharedMaterial.SetTexture(SurfaceTextures.TextureProperty, surface);
    }

    /// <summary>
    /// A closed body between a top and a bottom line over the cuts <paramref name="xs"/>, <paramref name="depth"/> deep
    /// about z = 0, every face wound to look out. Each triangle has vertices of its own (flat faces when lit); the
    /// texture runs one unit per unit of length along the faces.
    /// </summary>
    public static DynamicMesh Prism(string name, float[] xs, Func<float, float> top, Func<float, float> bottom, float depth)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        float f = -depth / 2f, b = depth / 2f;
        void Tri(Vector3 p, Vector3 q, Vector3 r, Func<Vector3, Vector2> map)
        {
            vertices.Add(p); vertices.Add(q); vertices.Add(r);
            uv.Add(map(p)); uv.Add(map(q)); uv.Add(map(r));
        }
        Vector2 Side(Vector3 p) => new(p.X, p.Y);
        Vector2 Flat(Vector3 p) => new(p.X, p.Z);
        Vector2 End(Vector3 p) => new(p.Z, p.Y);
        for (int i = 0; i + 1 < xs.Length; i++)
        {
            float x0 = xs[i], x1 = xs[i + 1];
            Vector3 t0f = new(x0, top(x0), f), t0b = new(x0, top(x0), b), t1f = new(x1, top(x1), f), t1b = new(x1, top(x1), b);
            Vector3 b0f = new(x0, bottom(x0), f), b0b = new(x0, bottom(x0), b), b1f = new(x1, bottom(x1), f), b1b = new(x1, bottom(x1), b);
            Tri(t0f, t0b, t1b, Flat); Tri(t0f, t1b, t1f, Flat);   // top, looking up
            Tri(b0f, b1f, b1b, Flat); Tri(b0f, b1b, b0b, Flat);   // bottom, looking down
            Tri(b0f, t1f, b1f, Side); Tri(b0f, t0f, t1f, Side);   // front, looking at the camera (-z)
            Tri(b0b, b1b, t1b, Side); Tri(b0b, t1b, t0b, Side);   // back (+z)
        }
        float first = xs[0], last = xs[^1];
        Vector3 sf = new(first, bottom(first), f), sb = new(first, bottom(first), b), stb = new(first, top(first), b), stf = new(first, top(first), f);
        Tri(sf, sb, stb, End); Tri(sf, stb, stf, End);          // left end (-x)
        Vector3 ef = new(last, bottom(last), f), eb = new(last, bottom(last), b), etb = new(last, top(last), b), etf = new(last, top(last), f);
        Tri(ef, etf, etb, End); Tri(ef, etb, eb, End);          // right end (+x)

        var mesh = new DynamicMesh { Name = name };
        mesh.SetVertices(vertices.ToArray());
        mesh.SetUv(uv.ToArray());
        var indices = new int[vertices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        mesh.SetTriangles(indices);
        mesh.RecalculateNormals();
        return mesh;
    }
}
