namespace KV.Content.Templates;

/// <summary>Gives a particle system's renderer the image its particles are drawn with (spark, star, smoke, leaf, …).</summary>
public static class ParticleLook
{
    public static ParticleSystemRenderer Shaped(this ParticleSystemRenderer renderer, string shape)
    {
        renderer.Material.SetTexture(ParticleImages.TextureProperty, shape);
        return renderer;
    }
}
