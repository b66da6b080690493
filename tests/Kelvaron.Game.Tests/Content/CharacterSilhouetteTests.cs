using System.Numerics;
using Kelvaron.Engine;
using KV.Content.Characters;

namespace Kelvaron.Game.Tests.Content;

/// <summary>
/// Each shipped character's outline as the side-on camera sees it, standing at rest: a mask of the cells its parts
/// cover, fitted to its own size, so two characters that differ only in colour or size share one.
/// </summary>
public sealed class CharacterSilhouetteTests
{
    private const int Cells = 40;

    /// <summary>The share of their cells two outlines must not have in common, at least.</summary>
    private const double Apart = 0.1;

    [Fact]
    public void No_two_shipped_characters_share_a_silhouette()
    {
        using var host = new EngineHost(new EngineHostOptions());
        var catalog = CharacterModels.Catalog;
        var masks = catalog.Select(Silhouette).ToList();
        var close = new List<string>();
        for (int a = 0; a < masks.Count; a++)
            for (int b = a + 1; b < masks.Count; b++)
            {
                var d = Difference(masks[a], masks[b]);
                if (d < Apart) close.Add($"{catalog[a].DisplayName} / {catalog[b].DisplayName}: {d:P1}");
            }
        Assert.True(close.Count == 0, "outlines too alike: " + string.Join("; ", close));
    }

    [Fact]
    public void The_outline_sees_a_figure_s_shape_not_its_colour_or_size()
    {
        using var host = new EngineHost(new EngineHostOptions());
        var slime = CharacterModels.Catalog.First(s => s.Body == RigBody.Slime && s.Crest == RigCrest.Leaf);
        // The same figure in other colours and at another size has the same outline; a robe gives another.
        var recoloured = slime with { Group = 9001, Primary = new Color(0.9f, 0.1f, 0.1f), Scale = 1.7f };
        Assert.True(Difference(Silhouette(slime), Silhouette(recoloured)) < 0.01);
        var hero = CharacterModels.Catalog.First(s => s.Team == RigTeam.Hero);
        Assert.True(Difference(Silhouette(hero), Silhouette(hero with { Group = 9002, Outfit = RigOutfit.Robe })) > Apart);
    }

    [Theory]
    [InlineData(RigWeapon.Bow)]
    [InlineData(RigWeapon.Trident)]
    [InlineData(RigWeapon.Lantern)]
    public void A_weapon_s_pieces_hide_and_recolour_with_the_weapon_by_its_name(RigWeapon weapon)
    {
        using var host = new EngineHost(new EngineHostOptions());
        var spec = CharacterModels.Catalog.First(s => s.Weapon == weapon);
        var skin = CharacterRigBuilder.Build(spec).GetComponentInChildren<SkinnedMeshRenderer>()!;
        var named = Enumerable.Range(0, skin.Bones.Length).Where(b => skin.Bones[b].Name == "weapon").ToHashSet();
        // The weapon's own part and the pieces it carries (limbs and string, prongs, the lantern).
        Assert.True(skin.SharedMesh!.Parts.Count(p => named.Contains(p.Bone)) >= 4, spec.DisplayName);
        Assert.Equal(named.Count, skin.SetPartsVisible("weapon", false));
        Assert.All(named, b => Assert.True(skin.IsBoneHidden(b)));
        Assert.Equal(named.Count, skin.SetPartMaterial("weapon", new Material("Unlit")));
    }

    /// <summary>The cells of a <see cref="Cells"/>-square grid over the figure's outline in x and y, at rest.</summary>
    private static bool[,] Silhouette(CharacterRigSpec spec)
    {
        var model = CharacterRigBuilder.Build(spec);
        var skin = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var points = new List<Vector2>();
        foreach (var part in skin.SharedMesh!.Parts)
        {
            var place = (part.Shape ?? Matrix4x4.Identity) * skin.Bones[part.Bone].LocalToWorldMatrix;
            foreach (var p in Inside(part.Mesh))
            {
                var w = Vector3.Transform(p, place);
                points.Add(new Vector2(w.X, w.Y));
            }
        }
        var min = points.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = points.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        float scale = (Cells - 1) / MathF.Max(max.X - min.X, max.Y - min.Y);
        var mask = new bool[Cells, Cells];
        foreach (var p in points) mask[(int)((p.X - min.X) * scale), (int)((p.Y - min.Y) * scale)] = true;
        return mask;
    }

    /// <summary>Points filling a primitive's unit shape.</summary>
    private static IEnumerable<Vector3> Inside(PrimitiveMesh mesh)
    {
        const int N = 10;
        bool tall = mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;
        for (int i = 0; i <= N; i++)
            for (int j = 0; j <= N * (tall ? 2 : 1); j++)
                for (int k = 0; k <= N; k++)
                {
                    var p = new Vector3(i / (float)N - 0.5f, j / (float)N - (tall ? 1f : 0.5f), k / (float)N - 0.5f);
                    float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                    bool inside = mesh switch
                    {
                        PrimitiveMesh.Sphere => p.Length() <= 0.5f,
                        PrimitiveMesh.Capsule => new Vector3(p.X, MathF.Max(0, MathF.Abs(p.Y) - 0.5f), p.Z).Length() <= 0.5f,
                        PrimitiveMesh.Cylinder => r <= 0.5f,
                        PrimitiveMesh.Cone => r <= 0.25f * (1f - p.Y),
                        _ => true,
                    };
                    if (inside) yield return p;
                }
    }

    /// <summary>The share of the cells either outline covers that only one of them does.</summary>
    private static double Difference(bool[,] a, bool[,] b)
    {
        int either = 0, one = 0;
        for (int x = 0; x < Cells; x++)
            for (int y = 0; y < Cells; y++)
            {
                if (a[x, y] || b[x, y]) either++;
                if (a[x, y] != b[x, y]) one++;
            }
        return either == 0 ? 0 : (double)one / either;
    }
}
