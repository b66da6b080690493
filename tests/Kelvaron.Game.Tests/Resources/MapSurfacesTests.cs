using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Resources;
using Xunit;

namespace Kelvaron.Game.Tests.ResourcesTests;

/// <summary>The maps' scenery names the surface textures the stage's shader reads.</summary>
public sealed class MapSurfacesTests
{
    [Theory]
    [InlineData("Maps/Map1/Terrain/Forest", "Near0", SurfaceTextures.Bark)]
    [InlineData("Maps/Map1/Terrain/Forest", "GroundEdge", SurfaceTextures.Grass)]
    [InlineData("Maps/Map1/Terrain/Forest", "Ground", SurfaceTextures.Stone)]
    public void A_terrains_blocks_carry_their_surface(string terrain, string block, string surface)
    {
        using var r = new ResourceHost();
        var root = AssetLoader.InstantiateFromPath(new GameObject("stage"), terrain, false);
        var found = root.GetComponentsInChildren<MeshRenderer>(true).First(m => m.GameObject.Name == block);
        Assert.Equal(surface, found.SharedMaterial.GetTexture(SurfaceTextures.TextureProperty));
        // The sky stays a plain colour: the texture is paid for where it shows.
        Assert.Null(root.GetComponentsInChildren<MeshRenderer>(true).First(m => m.GameObject.Name == "Sky").SharedMaterial.GetTexture(SurfaceTextures.TextureProperty));
    }
    [Theory]
    [InlineData("Maps/Map1/Terrain/Forest", "Crown", PrimitiveMesh.Sphere)]      // trees: trunks under round crowns
    [InlineData("Maps/Map2/Terrain/SunkenRuins", "Capital", PrimitiveMesh.Box)] // columns under their capitals
    [InlineData("Maps/Map200/Terrain/Tower", "Merlon", PrimitiveMesh.Box)]       // towers with merlons
    [InlineData("Maps/Map3/Terrain/Ember", "Point", PrimitiveMesh.Box)]         // crags with turned points
    public void Each_maps_backdrop_stands_out_as_its_own_scenery_beyond_plain_blocks(string terrain, string part, PrimitiveMesh mesh)
    {
        using var r = new ResourceHost();
        var root = AssetLoader.InstantiateFromPath(new GameObject("stage"), terrain, false);
        var near = root.Transform.Find("NearLayer")!.GameObject.GetComponentsInChildren<MeshRenderer>(true).ToList();
        var pieces = near.Count(m => m.GameObject.Name.StartsWith("Near", StringComparison.Ordinal) && char.IsDigit(m.GameObject.Name[^1]));
        var parts = near.Where(m => m.GameObject.Name.Contains(part, StringComparison.Ordinal)).ToList();
        Assert.True(parts.Count >= pieces, $"{parts.Count} {part} parts for {pieces} pieces");
        Assert.All(parts, m => Assert.Equal(mesh, m.Mesh));
        if (terrain.EndsWith("Ember", StringComparison.Ordinal)) Assert.All(parts, m => Assert.NotEqual(System.Numerics.Quaternion.Identity, m.Transform.LocalRotation));
        // The far layer's pieces have a part of their own too: the skyline is not a row of boxes.
        var far = root.Transform.Find("FarLayer")!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(far.Count(m => !char.IsDigit(m.GameObject.Name[^1])) >= far.Count(m => char.IsDigit(m.GameObject.Name[^1])));
    }
}
