using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>How a part of a skinned mesh is shaded.</summary>
public enum MeshSurface
{
    /// <summary>The stage light and ambient.</summary>
    Lit,
    /// <summary>Its own colour, unshaded (eyes, glows).</summary>
    Unlit,
    /// <summary>Lit and see-through: drawn with the transparent parts, after the opaque ones.</summary>
    Transparent,
}

/// <summary>How finely a primitive part is tessellated; small parts need fewer triangles.</summary>
public enum MeshDetail
{
    Low,
    Medium,
    High,
}

/// <summary>
/// One primitive of a <see cref="SkinnedMesh"/>: its vertices are bound, at weight 1, to bone <see cref="Bone"/>,
/// whose transform places, turns and sizes the primitive (the shapes of <see cref="PrimitiveMesh"/>). A part with a
/// <see cref="Shape"/> is first placed and sized by it inside the bone, so one bone can carry several shaped parts
/// (a weapon's blade, guard and grip on its one weapon joint).
/// </summary>
public readonly record struct SkinnedMeshPart(int Bone, PrimitiveMesh Mesh, MeshDetail Detail, Color Color, MeshSurface Surface, bool CastsBlobShadow = false,
    Matrix4x4? Shape = null)
{
    /// <summary>The detail a primitive of this size (in model units) needs: its girth decides, not its length.</summary>
    public static MeshDetail DetailFor(PrimitiveMesh mesh, Vector3 size)
    {
        float girth = mesh switch
        {
            PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone => MathF.Max(size.X, size.Z),
            _ => MathF.Max(size.X, MathF.Max(size.Y, size.Z)),
        };
        return girth >= 0.25f ? MeshDetail.High : girth >= 0.1f ? MeshDetail.Medium : MeshDetail.Low;
    }
}

/// <summary>
/// A character's parts as one mesh: the renderer uploads it once and draws it in one call (plus one for its
/// transparent parts), moving each part by its bone. Shared by every instance built from the same model.
/// </summary>
public sealed class SkinnedMesh
{
    /// <summary>Bones one mesh may use (the renderer's limit for one draw call).</summary>
    public const int MaxBones = 48;

    public SkinnedMesh(string name, IReadOnlyList<SkinnedMeshPart> parts, int boneCount)
    {
        if (boneCount > MaxBones) throw new ArgumentException($"Skinned mesh '{name}' has {boneCount} bones; at most {MaxBones} are drawn", nameof(boneCount));
        foreach (var p in parts)
        {
            if (p.Bone < 0 || p.Bone >= boneCount) throw new ArgumentException($"Skinned mesh '{name}': part bone {p.Bone} is not one of its {boneCount} bones", nameof(parts));
        }
        Name = name;
        Parts = parts;
        BoneCount = boneCount;
    }

    public string Name { get; }

    /// <summary>Parts in drawing order (the far side of the figure first, so a faded figure layers right).</summary>
    public IReadOnlyList<SkinnedMeshPart> Parts { get; }

    public int BoneCount { get; }
}

/// <summary>
/// Draws a <see cref="SkinnedMesh"/> with each part moved by its bone's transform. The material tints the whole
/// mesh and fades it (alpha below 1 draws it in the transparent pass); <see cref="SurfaceRenderer.Flash"/> whitens it.
/// </summary>
/// <remarks>Parts can be hidden by their bone's object name ("weapon"): the figure still draws in one call.</remarks>
public sealed class SkinnedMeshRenderer : SurfaceRenderer
{
    private Transform[] _bones = [];
    private bool[] _hidden = [];

    public SkinnedMesh? SharedMesh { get; set; }

    /// <summary>The transforms that move the mesh's bones, by bone index.</summary>
    public Transform[] Bones
    {
        get => _bones;
        set
        {
            _bones = value ?? [];
            _hidden = new bool[_bones.Length];
            _partMaterials = new Material?[_bones.Length];
            _partMaterialCount = 0;
        }
    }

    /// <summary>Whether the parts on a bone are left out of the drawing: hidden, or their bone slot is empty.</summary>
    public bool IsBoneHidden(int bone) => (uint)bone < (uint)_hidden.Length && (_hidden[bone] || _bones[bone] is null);

    private Material?[] _partMaterials = [];
    private int _partMaterialCount;

    /// <summary>The material the parts on a bone draw with instead of the figure's; none: the figure's own.</summary>
    public Material? PartMaterialOf(int bone) => (uint)bone < (uint)_partMaterials.Length ? _partMaterials[bone] : null;

    /// <summary>Whether any part draws with a material of its own.</summary>
    public bool HasPartMaterials => _partMaterialCount > 0;

    /// <summary>
    /// Lets the parts whose bone object is named <paramref name="name"/> draw with <paramref name="material"/> (a
    /// weapon glowing while a skill runs), or with the figure's own again when it is null. Returns how many bones it matched.
    /// </summary>
    public int SetPartMaterial(string name, Material? material)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_partMaterials.Length != _bones.Length) Array.Resize(ref _partMaterials, _bones.Length);
        int matched = 0;
        for (int i = 0; i < _bones.Length; i++)
        {
            if (!string.Equals(_bones[i].GameObject.Name, name, StringComparison.Ordinal)) continue;
            if (_partMaterials[i] is null && material is not null) _partMaterialCount++;
            else if (_partMaterials[i] is not null && material is null) _partMaterialCount--;
            _partMaterials[i] = material;
            matched++;
        }
        return matched;
    }

    /// <summary>
    /// Show or hide the parts whose bone object is named <paramref name="name"/> (every part when null). Returns
    /// how many bones it matched.
    /// </summary>
    public int SetPartsVisible(string? name, bool visible)
    {
        int matched = 0;
        for (int i = 0; i < _bones.Length; i++)
        {
            if (name is not null && (_bones[i] is null || !string.Equals(_bones[i].GameObject.Name, name, StringComparison.Ordinal))) continue;
            _hidden[i] = !visible;
            matched++;
        }
        return matched;
    }
}
