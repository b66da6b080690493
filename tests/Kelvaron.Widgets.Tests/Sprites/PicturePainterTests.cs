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
        var a = PicturePainter.PaintNew(key);
        Assert.Equal(a.Pixels, PicturePainter.PaintNew(key).Pixels);
        Assert.Equal(key.StartsWith("Textures/BG/", StringComparison.Ordinal) ? PicturePainter.BackdropSize : PicturePainter.SizeOf(key), (a.Width, a.Height));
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
        var pictures = keys.Select(k => Convert.ToHexString(PicturePainter.Paint(k).Pixels)).ToList();
        Assert.Equal(keys.Length, pictures.Distinct().Count());
    }

    [Fact]
    public void Picture_names_are_pictures_and_backdrop_textures_are_painted_places()
    {
        var d = SpriteStyle.Describe("picture_altar_strip");
        Assert.Equal((UISpriteKind.Picture, PicturePainter.SizeOf("picture_altar_strip")), (d.Kind, (d.Width, d.Height)));
        var provider = new UIImageProvider();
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
            for (int i = 0; i < img.Pixels.Length; i += 4)
                if (img.Pixels[i + 3] > 128) Assert.True(img.Pixels[i] > 180 && img.Pixels[i] == img.Pixels[i + 2], "a particle image is white (grey at most)");
        }
        Assert.Equal(ParticleImages.Paint(ParticleImages.Soft).Pixels, ParticleImages.Paint("particle_no_such_shape").Pixels);
        Assert.False(ParticleImages.IsParticle("icon_star"));
    }
}
