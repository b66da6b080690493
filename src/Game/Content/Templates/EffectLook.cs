namespace KV.Content.Templates;

/// <summary>
/// Gives an effect's glowing surface its painted picture: a shape in a ramp from a white-hot core to the effect's
/// colour (see <see cref="EffectImages"/>). The picture carries the colour; the material keeps the alpha, so fades
/// and dissolves still run on it.
/// </summary>
public static class EffectLook
{
    /// <summary>The hot middle of a ramp whose edge is <paramref name="color"/>.</summary>
    public static Color Core(Color color) => Color.Lerp(color with { A = 1f }, Color.White, 0.55f);

    /// <summary>The picture key of a shape in the ramp of <paramref name="color"/>.</summary>
    public static string Key(EffectShape shape, Color color) => EffectImages.Key(shape, Core(color), color with { A = 1f });

    /// <summary>An additive material showing <paramref name="shape"/> in the ramp of <paramref name="color"/>, at its alpha.</summary>
    public static Material Glowing(EffectShape shape, Color color) => new Material("Additive").Pictured(shape, color);

    /// <summary>Show <paramref name="shape"/> in the ramp of <paramref name="color"/> on this material, at the colour's alpha.</summary>
    public static Material Pictured(this Material material, EffectShape shape, Color color)
    {
        var key = Key(shape, color);
        material.SetTexture(ParticleImages.TextureProperty, key);
        EffectImages.PaintSoon(key);
        material.Color = new Color(1f, 1f, 1f, color.A);
        return material;
    }
}
