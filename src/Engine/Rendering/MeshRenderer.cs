namespace Kelvaron.Engine;

public enum PrimitiveMesh
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
    /// <summary>A point over a round base: base diameter 1, height 2 (along y), the point at the top.</summary>
    Cone,
    /// <summary>A tuft of thin tapered blades rising from a base, two-sided, within the unit box: grass, reeds, weed.</summary>
    Blades,
}

/// <summary>Colour, named float / colour properties and render order of a surface.</summary>
/// <remarks>A surface whose colour alpha (times "_Alpha" and 1 − "_Cutoff" where set) is below 1 draws in the transparent pass,
/// back to front and without writing depth, whatever its shader: that is how a fading character fades.</remarks>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);

    public Material(string shader = "Lit") => Shader = shader;

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "Material";

    /// <summary>"Lit" (soft directional light and ambient), "Unlit", "Additive" or "Transparent".</summary>
    public string Shader { get; set; }

    /// <summary>Draw order: 2000 opaque, 3000 transparent; higher draws later.</summary>
    public int RenderQueue { get; set; } = 2000;

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>
    /// The colour a surface is drawn with: <see cref="Color"/> with its alpha times "_Alpha" where set, and times
    /// 1 − "_Cutoff" where set (a dissolve with no texture to cut away fades the whole surface evenly).
    /// </summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color;
            if (_floats.TryGetValue("_Alpha", out var a)) c = c with { A = c.A * a };
            if (_floats.TryGetValue("_Cutoff", out var cut)) c = c with { A = c.A * Math.Clamp(1f - cut, 0f, 1f) };
            return c;
        }
    }

    /// <summary>Drawn in the transparent pass: a transparent or additive shader, a late queue, or faded below alpha 1.</summary>
    public bool IsTransparent =>
        RenderQueue >= TransparentQueue || Shader == "Transparent" || Shader == "Additive" || EffectiveColor.A < 0.999f;

    /// <summary>Materials at or above this render queue draw in the transparent pass.</summary>
    public const int TransparentQueue = 2500;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;

    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.White;
    public void SetColor(string name, Color value) => _colors[name] = value;

    private readonly Dictionary<string, System.Numerics.Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector2> _scales = new(StringComparer.Ordinal);

    /// <summary>Where the texture of a property starts (its coordinate offset); (0, 0) when never set.</summary>
    public System.Numerics.Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : System.Numerics.Vector2.Zero;
    public void SetTextureOffset(string name, System.Numerics.Vector2 value) => _offsets[name] = value;

    /// <summary>How often the texture of a property repeats; (1, 1) when never set.</summary>
    public System.Numerics.Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var v) ? v : System.Numerics.Vector2.One;
    public void SetTextureScale(string name, System.Numerics.Vector2 value) => _scales[name] = value;

    public string? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;
    public void SetTexture(string name, string? key)
    {
        if (key is null) _textures.Remove(name);
        else _textures[name] = key;
    }
}

/// <summary>What every drawn surface has: a material (shared or its own), a hit flash and a blob shadow.</summary>
public abstract class SurfaceRenderer : Behaviour
{
    private Material? _material;

    /// <summary>The material shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            if (!OwnsMaterial)
            {
                _material = new Material(SharedMaterial);
                OwnsMaterial = true;
            }
            return _material!;
        }
        set
        {
            _material = value;
            OwnsMaterial = true;
        }
    }

    public bool OwnsMaterial { get; private set; }

    private Material[] _extra = [];

    /// <summary>
    /// The materials the renderer draws with, as a new array: its shared material first, then the extra materials
    /// stacked over it in order (each drawn again over the surface, a tint or a glow). Setting it replaces them all.
    /// </summary>
    public Material[] SharedMaterials
    {
        get
        {
            var all = new Material[1 + _extra.Length];
            all[0] = SharedMaterial;
            Array.Copy(_extra, 0, all, 1, _extra.Length);
            return all;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("A renderer draws with at least one material", nameof(value));
            foreach (var m in value) ArgumentNullException.ThrowIfNull(m, nameof(value));
            SharedMaterial = value[0];
            _extra = value.Length == 1 ? [] : value[1..];
        }
    }

    /// <summary>The materials stacked over the shared one, in drawing order.</summary>
    public IReadOnlyList<Material> ExtraMaterials => _extra;

    /// <summary>Draw a soft shadow blob on the ground under this renderer.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Flash to white for hit feedback: 0 none, 1 full white.</summary>
    public float Flash { get; set; }

    /// <summary>The sorting layer this surface belongs to, one of <see cref="SortingLayers.Names"/> (an unknown name sorts as "Default").</summary>
    public string SortingLayerName { get; set; } = "Default";

    /// <summary>Among see-through surfaces of one render queue, a higher order draws later (over the others).</summary>
    public int SortingOrder { get; set; }
}

/// <summary>Draws a primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : SurfaceRenderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>The object's mesh filter, whose mesh (when it has one) is drawn instead of <see cref="Mesh"/>, both sides.</summary>
    public MeshFilter? Filter { get; internal set; }

    /// <summary>The mesh of its own this renderer draws, or null for its primitive.</summary>
    public DynamicMesh? CustomMesh => Filter is { IsDestroyed: false, Mesh: { } mesh } ? mesh : null;

    protected internal override void OnAttached() => Filter ??= GetComponent<MeshFilter>();
}
