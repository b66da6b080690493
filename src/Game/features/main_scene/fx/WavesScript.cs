namespace KV.Feature.FX;

/// <summary>
/// Ripples the mesh of its object's mesh filter: every frame each vertex of <see cref="baseVertices"/> is raised by a
/// sine wave running across x and y, plus a small jitter fixed per vertex, and the mesh's normals follow. With
/// <see cref="animateTexture"/> it also steps <see cref="material"/>'s main texture through <see cref="textures"/>
/// every <see cref="frameInterval"/> seconds. Values are read when the object first becomes active.
/// </summary>
public sealed class WavesScript : Behaviour
{
    public const string MainTexture = "_MainTex";

    public float amplitude = 0.31f;
    public float speed = 1.18f;
    public float frequency = 2f;
    public float noiseAmplitude = 0.01f;
    public float noiseSpeed = 9f;
    public float seedOffset = 20f;
    public string? sortingLayerName;
    public int sortingOrder;
    public bool animateTexture;
    public List<string> textures = new();
    public Material? material;
    public float frameInterval = 0.4f;

    /// <summary>The vertices the waves start from: the mesh's own when the script starts, unless set before.</summary>
    public Vector3[]? baseVertices;

    private Vector3[] displacedVertices = [];
    private DynamicMesh? mesh;
    private MeshRenderer? meshRenderer;
    private float untilNextFrame;
    private double startTime;

    /// <summary>The texture shown last (0 before the cycle's first step).</summary>
    public int TextureIndex { get; private set; }

    public DynamicMesh? Mesh => mesh;

    /// <summary>The vertices as displaced by the last frame.</summary>
    public ReadOnlySpan<Vector3> DisplacedVertices => displacedVertices;

    protected override void Awake()
    {
        mesh = GetComponent<MeshFilter>()?.Mesh;
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer is not null)
        {
            if (sortingLayerName is not null) meshRenderer.SortingLayerName = sortingLayerName;
            meshRenderer.SortingOrder = sortingOrder;
        }
        if (baseVertices is null && mesh is not null) baseVertices = mesh.Vertices;
        displacedVertices = new Vector3[baseVertices?.Length ?? 0];
        startTime = EngineHost.Current?.Time.Time ?? 0d;
        if (animateTexture)
        {
            // The cycle's first step runs at once, so the first texture shown is the second of the list.
            NextTexture();
            untilNextFrame = frameInterval;
        }
    }

    protected override void Update()
    {
        var time = EngineHost.Current?.Time;
        if (animateTexture && frameInterval > 0f && time is not null)
        {
            untilNextFrame -= time.DeltaTime;
            while (untilNextFrame <= 0f)
            {
                NextTexture();
                untilNextFrame += frameInterval;
            }
        }
        Displace((float)((time?.Time ?? 0d) - startTime));
    }

    /// <summary>Advances the texture cycle by one, wrapping after the last texture.</summary>
    public void NextTexture()
    {
        if (textures.Count == 0) return;
        TextureIndex = (TextureIndex + 1) % textures.Count;
        material?.SetTexture(MainTexture, textures[TextureIndex]);
    }

    /// <summary>Moves every vertex to its place at <paramref name="t"/> seconds after the start and hands them to the mesh.</summary>
    public void Displace(float t)
    {
        if (baseVertices is null) return;
        // Each vertex reseeds the shared generator for its own two draws; the stream others draw from is kept.
        var kept = GameRandom.State;
        for (int i = 0; i < baseVertices.Length; i++)
        {
            var v = baseVertices[i];
            float sx = seedOffset + v.X, sz = seedOffset + v.Z;
            GameRandom.InitState((int)(sz * sz + sx * sx));
            float r1 = GameRandom.Value, r2 = GameRandom.Value;
            float h = MathF.Sin(v.X * frequency + t * speed + v.Y * frequency);
            float m = MathF.Sin(MathF.Cos(r1) * noiseAmplitude * MathF.Cos(t * noiseSpeed * MathF.Sin(r2)));
            displacedVertices[i] = new Vector3(v.X, v.Y + h * amplitude + m, v.Z);
        }
        GameRandom.State = kept;
        if (mesh is null || mesh.VertexCount != displacedVertices.Length) return;
        mesh.SetVertices(displacedVertices);
        mesh.RecalculateNormals();
    }
}
