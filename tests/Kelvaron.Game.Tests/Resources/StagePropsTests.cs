/*
 * Builds every listed stage from its terrain path and inspects the objects that come out: which
 * props stand on the ground, whether they are free of colliders, and whether lit surfaces carry a
 * texture. The checks go by object name, mesh, shader and tag, so renaming a prop or the "Props"
 * and "Grass" nodes in a template breaks them. Stages supplies both the props test and the
 * comparison between stages.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Resources;
using Xunit;

namespace Kelvaron.Game.Tests.ResourcesTests;

/// <summary>Each stage's ground dressed with props of its own, and nothing on a stage standing as a plain block.</summary>
public sealed class StagePropsTests
{
    /// <summary>
    /// Each row pairs a terrain path with mesh object names that must occur under its "Props" node.
    /// The list is a minimum, as further names are allowed.
    /// </summary>
    public static TheoryData<string, string[]> Stages => new()
    {
        { "Maps/Map1/Terrain/Forest", ["Tier0", "Crown", "Band0", "Rock", "Stump", "Cap"] },
        { "Maps/Map2/Terrain/SunkenRuins", ["Shaft", "Weed0", "Pool", "Link0"] },
        { "Maps/Map3/Terrain/Ember", ["Crag", "Trunk", "Crack0", "Flame"] },
        { "Maps/Map400/Terrain/Ruins", ["Shaft", "Rubble0", "Cloth", "Drum", "Flame"] },
        { "Maps/Map100/Terrain/Arena", ["Flame", "Cloth", "Spear0", "Shield"] },
        { "Maps/Map200/Terrain/Tower", ["Cloth", "Link0", "Flame", "Shaft"] },
        { "Maps/Map301/Terrain/Altar", ["Flame", "Spire", "Link0", "Candle0"] },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_stands_its_own_props_on_its_ground_and_every_lit_surface_is_textured(string terrain, string[] parts)
    {
        using var r = new ResourceHost();
        var root = AssetLoader.InstantiateFromPath(new GameObject("stage"), terrain, false);
        var props = root.Transform.Find("Props")!;
        Assert.True(props.ChildCount >= 10, $"{props.ChildCount} props");
        var names = props.GameObject.GetComponentsInChildren<MeshRenderer>(true).Select(m => m.GameObject.Name).ToHashSet();
        foreach (var part in parts) Assert.Contains(part, names);
        // Props are scenery: nothing the fight's bodies or casts meet.
        Assert.Empty(props.GameObject.GetComponentsInChildren<Collider>(true));
        // A lit surface on the stage's ground carries a texture (a glow, a flame and the sky are their own colour).
        foreach (var m in root.GetComponentsInChildren<MeshRenderer>(true).Where(m => m.SharedMaterial.Shader == "Lit" && m.GameObject.Tag != "Background"))
        {
            // Grass blades, clouds and small trims may go without a texture; every other lit
            // surface outside the background has to have one.
            if (m.Mesh == PrimitiveMesh.Blades || m.GameObject.Name.StartsWith("Cloud", StringComparison.Ordinal) || IsSmallTrim(m)) continue;
            Assert.True(m.SharedMaterial.GetTexture(SurfaceTextures.TextureProperty) is not null, $"{terrain}: {m.GameObject.Name} stands untextured");
        }
    }

    [Fact]
    public void No_two_stages_dress_their_ground_alike()
    {
        using var r = new ResourceHost();
        // A stage is reduced to its distinct prop names in sorted order, so neither placement nor
        // quantity tells two stages apart. Two that use the same names in different numbers would
        // still count as alike.
        var kinds = Stages.Select(row => (string)row[0]).Select(t =>
        {
            var root = AssetLoader.InstantiateFromPath(new GameObject("stage"), t, false);
            return string.Join(",", root.Transform.Find("Props")!.GameObject.GetComponentsInChildren<MeshRenderer>(true).Select(m => m.GameObject.Name).Distinct().Order());
        }).ToList();
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
    }

    [Fact]
    public void The_stage_gate_is_banded_stone_and_the_forest_grass_grows_as_blades()
    {
        using var r = new ResourceHost();
        var gate = AssetLoader.InstantiateFromPath(new GameObject("stage"), KV.Content.Templates.MapTemplates.GatePath, false);
        Assert.All(gate.GetComponentsInChildren<MeshRenderer>(true).Where(m => m.SharedMaterial.Shader == "Lit"),
            m => Assert.NotNull(m.SharedMaterial.GetTexture(SurfaceTextures.TextureProperty)));
        // Assert.All passes on an empty collection, so finding a "Band" also proves that the gate
        // has renderers at all.
        Assert.Contains(gate.GetComponentsInChildren<MeshRenderer>(true), m => m.GameObject.Name == "Band");
        var forest = AssetLoader.InstantiateFromPath(new GameObject("stage"), "Maps/Map1/Terrain/Forest", false);
        var tufts = forest.Transform.Find("Grass")!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        // Guards the next check, which would pass without any tufts.
        Assert.NotEmpty(tufts);
        Assert.All(tufts, t => Assert.Equal(PrimitiveMesh.Blades, t.Mesh));
    }

    /// <summary>Trims smaller than a hand (a birch's bands, a mushroom, a candle) keep their plain paint.</summary>
    private static bool IsSmallTrim(MeshRenderer m)
    {
        // The world scale counts, parents included, and its largest axis decides: a part of 0.1 by
        // 0.1 by 0.6 is not a small trim and needs a texture.
        var s = m.Transform.LossyScale;
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z)) <= 0.5f;
    }
}
