/*
 * Checks painted pictures and particle images by their raw RGBA bytes. PicturePainter is driven by
 * string keys: PaintNew results are compared byte for byte, while Paint must hand back one and the
 * same instance for a repeated key. The remaining picture tests compare whole images, a map with
 * its mirrored half, and the same keys seen through SpriteStyle and UIImageProvider.
 * ParticleImagesTests applies the same byte comparison to its shapes and adds a rule for their
 * colour.
 */
namespace Kelvaron.Widgets.Tests.Sprites;

/// <summary>The picture painter: places, chapters, banners and tutorial steps painted from their keys.</summary>
public class PicturePainterTests
{
    [Theory]
    [InlineData("picture_map_1")]
    [InlineData("picture_chapter_2")]
    [InlineData("Textures/BG/bg_main")]
    [InlineData("Textures/SecretMission/sm_tut_3_2")]
    [InlineData("banner_grand")]
    [InlineData(PicturePainter.TitleCoast)]
    public void A_picture_is_painted_the_same_every_time_at_its_size_and_covers_its_frame(string key)
    {
        // PaintNew is compared by content and Paint below by reference, so equal pixels here come
        // from the painting itself and need no shared image.
        var a = PicturePainter.PaintNew(key);
        Assert.Equal(a.Pixels, PicturePainter.PaintNew(key).Pixels);
        // Backdrop keys under Textures/BG/ are held to BackdropSize; the other keys in the list
        // are held to SizeOf.
        Assert.Equal(key.StartsWith("Textures/BG/", StringComparison.Ordinal) ? PicturePainter.BackdropSize : PicturePainter.SizeOf(key), (a.Width, a.Height));
        // Pixels are four bytes each with alpha last, so pixel i has its alpha at i * 4 + 3. Every
        // 97th pixel is enough of a sample, and the step walks across columns from row to row
        // unless the width is a multiple of 97.
        Assert.All(Enumerable.Range(0, a.Width * a.Height).Where(i => i % 97 == 0), i => Assert.Equal(255, a.Pixels[i * 4 + 3]));
        Assert.Same(PicturePainter.Paint(key), PicturePainter.Paint(key));
    }

    [Fact]
    public void Each_chapter_and_each_tutorial_step_has_its_own_picture()
    {
        string[] keys = ["picture_map_1", "picture_map_2", "picture_map_3", "picture_chapter_1", "picture_chapter_2",
            "Textures/SecretMission/sm_tut_1_1", "Textures/SecretMission/sm_tut_1_2", "Textures/SecretMission/sm_tut_2_1", "Textures/SecretMission/sm_tut_3_1",
            "Textures/SecretMission/sm_tut_4_1", "Textures/SecretMission/sm_tut_5_1", "Textures/SecretMission/sm_tut_5_2",
            "Textures/SecretMission/sm_tut_7_1", "Textures/SecretMission/sm_tut_7_2"];
        // Byte arrays compare by reference in Distinct, so each picture is turned into a hex
        // string, which compares by value.
        var pictures = keys.Select(k => Convert.ToHexString(PicturePainter.Paint(k).Pixels)).ToList();
        Assert.Equal(keys.Length, pictures.Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_maps_mirrored_half_is_the_same_land_without_the_sun(int map)
    {
        var picture = PicturePainter.Paint("picture_map_" + map);
        var mirror = PicturePainter.Paint("picture_map_" + map + PicturePainter.MapMirrorSuffix);
        Assert.Equal((picture.Width, picture.Height), (mirror.Width, mirror.Height));
        // The sun's white core is the brightest spot of the picture; the mirror has nothing as bright.
        static (float Light, int Row) Brightest(Kelvaron.Engine.Rendering.ImageRgba img)
        {
            // Only a strictly brighter pixel replaces the best one, so among equals the topmost
            // row is kept. Light is R + G + B, at most 3 for pure white.
            var best = (Light: 0f, Row: 0);
            for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                    if (img.Get(x, y) is var c && c.R + c.G + c.B > best.Light) best = (c.R + c.G + c.B, y);
            return best;
        }
        var sun = Brightest(picture);
        Assert.True(sun.Light > 2.9f, "the picture has no sun");
        Assert.True(Brightest(mirror).Light < sun.Light - 0.1f, "the mirror has a sun of its own");
        // The third of the picture farthest from the sun (the ground and the path) is the same in both, so the
        // two halves meet seamlessly.
        var row = picture.Width * 4;
        // Whole rows only: the height is divided first, then multiplied by the bytes in a row. A
        // height of 200 would give 66 rows, not 66.67.
        var third = picture.Height / 3 * row;
        // A sun in the upper half leaves the last third of the bytes to compare, and a sun in the
        // lower half leaves the first third, so its glow stays out of the comparison.
        var (from, to) = sun.Row < picture.Height / 2 ? (picture.Pixels.Length - third, picture.Pixels.Length) : (0, third);
        Assert.Equal(picture.Pixels[from..to], mirror.Pixels[from..to]);
    }

    [Fact]
    public void Picture_names_are_pictures_and_backdrop_textures_are_painted_places()
    {
        var d = SpriteStyle.Describe("picture_altar_strip");
        Assert.Equal((UISpriteKind.Picture, PicturePainter.SizeOf("picture_altar_strip")), (d.Kind, (d.Width, d.Height)));
        var provider = new UIImageProvider();
        // The provider's backdrop must equal the painter's picture for the same key, and the next
        // line makes sure two backdrop keys do not end in one shared image.
        Assert.Equal(PicturePainter.Paint("Textures/BG/bg_inventory").Pixels, provider.GetTexture("Textures/BG/bg_inventory")!.Pixels);
        Assert.NotEqual(provider.GetTexture("Textures/BG/bg_main")!.Pixels, provider.GetTexture("Textures/BG/bg_inventory")!.Pixels);
    }
}

/// <summary>Particle images by shape: each its own picture, white so the particle's colour tints it.</summary>
public class ParticleImagesTests
{
    [Fact]
    public void Each_shape_has_its_own_white_image_and_an_unknown_key_is_the_soft_dot()
    {
        var images = ParticleImages.All.Select(k => ParticleImages.Paint(k)).ToList();
        Assert.Equal(images.Count, images.Select(i => Convert.ToHexString(i.Pixels)).Distinct().Count());
        foreach (var img in images)
        {
            // Pixels with an alpha of 128 or less are skipped, as a faint edge says little about
            // the tint. For the rest red must be above 180 and equal to blue.
            for (int i = 0; i < img.Pixels.Length; i += 4)
                if (img.Pixels[i + 3] > 128) Assert.True(img.Pixels[i] > 180 && img.Pixels[i] == img.Pixels[i + 2], "a particle image is white (grey at most)");
        }
        // An unknown shape is no error: it paints the same bytes as Soft.
        Assert.Equal(ParticleImages.Paint(ParticleImages.Soft).Pixels, ParticleImages.Paint("particle_no_such_shape").Pixels);
        Assert.False(ParticleImages.IsParticle("icon_star"));
    }
}
