/*
 * Paints each surface key and measures the result pixel by pixel. The tiling test compares
 * brightness steps across the wrap with steps in the middle of the image, and the other test
 * compares whole images and the IsSurface lookup.
 */
namespace Kelvaron.Widgets.Tests.Sprites;

/// <summary>The stage's surface textures: each its own, light enough to shade a colour, and seamless when repeated.</summary>
public class SurfaceTexturesTests
{
    /// <summary>
    /// Reads the red byte only and scales it to 0 to 1, as the brightness at a pixel.
    /// </summary>
    private static float L(Kelvaron.Engine.Rendering.ImageRgba img, int x, int y) => img.Pixels[(y * img.Width + x) * 4] / 255f;

    [Theory]
    [InlineData(SurfaceTextures.Bark)]
    [InlineData(SurfaceTextures.Grass)]
    [InlineData(SurfaceTextures.Stone)]
    [InlineData(SurfaceTextures.Brick)]
    [InlineData(SurfaceTextures.Cloth)]
    [InlineData(SurfaceTextures.Metal)]
    [InlineData("surface_water0")]
    [InlineData("surface_water3")]
    public void A_surface_repeats_without_a_seam_and_stays_light(string key)
    {
        var img = SurfaceTextures.PaintNew(key);
        Assert.Equal(img.Pixels, SurfaceTextures.PaintNew(key).Pixels);
        int n = SurfaceTextures.Size;
        // Across the wrap (last column to first) the texture changes no more than between neighbours inside it.
        float seam = 0, inside = 0;
        for (int y = 0; y < n; y++)
        {
            // Sums both wraps, right to left and bottom to top, over all rows and columns.
            seam += MathF.Abs(L(img, n - 1, y) - L(img, 0, y)) + MathF.Abs(L(img, y, n - 1) - L(img, y, 0));
            inside += MathF.Abs(L(img, n / 2, y) - L(img, n / 2 + 1, y)) + MathF.Abs(L(img, y, n / 2) - L(img, y, n / 2 + 1));
        }
        // The factor allows for uneven detail, and the added 2 keeps a nearly flat texture, whose
        // inside sum is close to 0, from failing.
        Assert.True(seam <= inside * 2.5f + 2f, $"{key}: seam {seam:0.0} against {inside:0.0} inside");
        // 0.54 means a red byte of at least 138.
        for (int i = 0; i < img.Pixels.Length; i += 4) Assert.InRange(img.Pixels[i] / 255f, 0.54f, 1f);
    }

    [Fact]
    public void Each_surface_has_its_own_texture()
    {
        var all = SurfaceTextures.All.Select(k => Convert.ToHexString(SurfaceTextures.Paint(k).Pixels)).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.True(SurfaceTextures.IsSurface(SurfaceTextures.Brick));
        Assert.False(SurfaceTextures.IsSurface(ParticleImages.Spark));
    }
}
