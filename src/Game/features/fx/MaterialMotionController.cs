namespace KV.Fx;

public enum MaterialPropertyType
{
    Color = 0,
    Vector = 1,
    Float = 2,
    Range = 3,
    TexEnv = 4,
}

public enum MotionMode
{
    scroll = 0,
    scale = 1,
    flipbook = 2,
}

/// <summary>One animated shader property of a renderer's material.</summary>
public sealed class MaterialMotion
{
    public int materialIndex;
    public string propertyName = "";
    public MaterialPropertyType propertyType = MaterialPropertyType.Color;
    public AnimationCurve curveX = DefaultCurve();
    public AnimationCurve curveY = DefaultCurve();
    public MotionMode mode = MotionMode.scroll;
    public float speed = 1f;
    public Gradient gradient = new();

    /// <summary>Linear from (0, 0) to (1, 1), repeating before and after.</summary>
    public static AnimationCurve DefaultCurve()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrapMode = WrapMode.Loop;
        curve.PostWrapMode = WrapMode.Loop;
        return curve;
    }

    internal bool SameTarget(MaterialMotion o) =>
        materialIndex == o.materialIndex && propertyType == o.propertyType && propertyName == o.propertyName && mode == o.mode;
}

/// <summary>
/// Animates shader properties of the material of the renderer on its object: floats follow curves, colours follow
/// gradients (averaged), textures scroll or scale. Entries on the same material, property and mode are summed.
/// </summary>
public sealed class MaterialMotionController : Behaviour
{
    public const string DuplicateWarning = "MaterialMotion script already added to gameobject: ";

    public bool runInEditor;
    public List<MaterialMotion> motions = new();
    public List<List<MaterialMotion>> groups = new();
    public int materialCount;

    private static int MaterialCountOf(SurfaceRenderer renderer) => 1 + renderer.ExtraMaterials.Count;

    /// <summary>The renderer's shared material at a slot: the shared one first, then the stacked ones.</summary>
    private static Material? MaterialAt(SurfaceRenderer renderer, int index) =>
        index == 0 ? renderer.SharedMaterial : index > 0 && index <= renderer.ExtraMaterials.Count ? renderer.ExtraMaterials[index - 1] : null;

    public void AddMotion()
    {
        motions.Add(new MaterialMotion());
        Regroup();
    }

    public void RemoveMotion(MaterialMotion entry)
    {
        if (motions.Remove(entry)) Regroup();
    }

    public void RemoveMotionAt(int index)
    {
        if (index < 0 || index >= motions.Count) return;
        motions.RemoveAt(index);
        Regroup();
    }

    /// <summary>Both components modulo 1, keeping the sign of the value.</summary>
    public static Vector2 Frac(Vector2 v) => new(v.X % 1f, v.Y % 1f);

    public void Regroup()
    {
        groups.Clear();
        var placed = new HashSet<MaterialMotion>(ReferenceEqualityComparer.Instance);
        foreach (var e in motions)
        {
            if (!placed.Add(e)) continue;
            var group = new List<MaterialMotion> { e };
            foreach (var o in motions)
            {
                if (ReferenceEquals(o, e) || placed.Contains(o) || !o.SameTarget(e)) continue;
                group.Add(o);
                placed.Add(o);
            }
            groups.Add(group);
        }
    }

    /// <summary>Clamps each group's material slot into the renderer's materials; false without a renderer or materials.</summary>
    public bool Validate()
    {
        if (GameObject.GetComponent<SurfaceRenderer>() is not { } renderer) return false;
        var n = MaterialCountOf(renderer);
        if (n <= 0) return false;
        foreach (var group in groups) group[0].materialIndex = Math.Clamp(group[0].materialIndex, 0, n - 1);
        materialCount = n;
        return true;
    }

    /// <summary>The editor's reset: one default entry.</summary>
    public void Reset()
    {
        motions.Clear();
        AddMotion();
        Regroup();
        Validate();
    }

    protected override void Start()
    {
        if (GameObject.GetComponents<MaterialMotionController>().Count > 1)
        {
            Log.Warning(DuplicateWarning + GameObject.Name);
            DestroyImmediate(this);
            return;
        }
        Regroup();
        Validate();
    }

    protected override void Update()
    {
        if (motions.Count == 0 || GameObject.GetComponent<SurfaceRenderer>() is not { } renderer) return;
        if (materialCount != MaterialCountOf(renderer) && !Validate()) return;
        if (EngineHost.Current is { } host) Apply(renderer, (float)host.Time.Time);
    }

    /// <summary>Writes every group's value at time <paramref name="t"/> into the renderer's shared material.</summary>
    public void Apply(SurfaceRenderer renderer, float t)
    {
        foreach (var group in groups)
        {
            var first = group[0];
            if (MaterialAt(renderer, first.materialIndex) is not { } material) continue;
            switch (first.propertyType)
            {
                case MaterialPropertyType.Float:
                case MaterialPropertyType.Range:
                    var sum = 0f;
                    foreach (var m in group) sum += m.curveX.Evaluate(m.speed * t);
                    material.SetFloat(first.propertyName, sum);
                    break;
                case MaterialPropertyType.Color:
                    var colour = Vector4.Zero;
                    foreach (var m in group) colour += m.gradient.Evaluate(m.speed * t % 1f).ToVector4();
                    colour /= group.Count;
                    material.SetColor(first.propertyName, new Color(colour.X, colour.Y, colour.Z, colour.W));
                    break;
                case MaterialPropertyType.TexEnv:
                    var v = Vector2.Zero;
                    foreach (var m in group) v += new Vector2(m.curveX.Evaluate(m.speed * t), m.curveY.Evaluate(m.speed * t));
                    if (first.mode == MotionMode.scale) material.SetTextureScale(first.propertyName, v);
                    else material.SetTextureOffset(first.propertyName, Frac(v));
                    break;
            }
        }
    }
}

/// <summary>Shifts its object's texture coordinates once when it wakes, by a fixed or a random amount.</summary>
public sealed class UV : Behaviour
{
    public const string MainTexture = "_MainTex";

    public bool randomU;
    public bool randomV;
    public float offsetU;
    public float offsetV;

    protected override void Awake()
    {
        var u = randomU ? GameRandom.Range(0, 100) / 100f : offsetU;
        var v = randomV ? GameRandom.Range(0, 100) / 100f : offsetV;
        // Surfaces here are primitives without a mesh of their own: the shift goes on the surface's own material.
        if (GameObject.GetComponent<SurfaceRenderer>() is { } renderer)
            renderer.Material.SetTextureOffset(MainTexture, renderer.Material.GetTextureOffset(MainTexture) + new Vector2(u, v));
    }
}
