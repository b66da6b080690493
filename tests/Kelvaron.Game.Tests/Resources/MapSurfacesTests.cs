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
}
