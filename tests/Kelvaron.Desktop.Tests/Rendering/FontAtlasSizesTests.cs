/*
 * Checks FontSet.AddSmallerSizes on images built in native memory: grey-and-alpha atlases get
 * their halved sizes appended behind the full one and counted in Mipmaps, while another format is
 * left untouched. Atlas allocates the pixels, the tests pass the image by reference because its
 * data may be replaced, and the finally blocks unload whatever buffer it holds by then.
 */
using Kelvaron.Desktop.Rendering;
using Raylib_cs;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>The font atlas's smaller sizes, made beside the window's opening: each a 2×2 average of the one above.</summary>
public unsafe class FontAtlasSizesTests
{
    /// <summary>
    /// Asks value for each byte, not each pixel: in grey and alpha an even index is a pixel's grey
    /// and the odd one after it its alpha.
    /// </summary>
    private static Image Atlas(int width, int height, PixelFormat format, Func<int, byte> value)
    {
        int bytes = width * height * (format == PixelFormat.UncompressedGrayAlpha ? 2 : 4);
        // Taken from Raylib's allocator because UnloadImage gives the memory back to it.
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        for (int i = 0; i < bytes; i++) data[i] = value(i);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
    }

    [Fact]
    public void Every_size_down_to_one_pixel_follows_the_atlas_each_the_rounded_average_of_its_two_by_two()
    {
        // 4×2 grey and alpha: the sizes are 4×2, 2×1 and 1×1.
        byte[] grey = [0, 10, 20, 30, 40, 50, 60, 71];
        var atlas = Atlas(4, 2, PixelFormat.UncompressedGrayAlpha, i => i % 2 == 0 ? grey[i / 2] : (byte)255);
        try
        {
            FontSet.AddSmallerSizes(ref atlas);
            Assert.Equal(3, atlas.Mipmaps);
            // The sizes lie one behind another without gaps: 8 + 2 + 1 pixels of two bytes, 22
            // bytes in all.
            var all = new ReadOnlySpan<byte>(atlas.Data, (8 + 2 + 1) * 2).ToArray();
            Assert.Equal(grey, all.Where((_, i) => i < 16 && i % 2 == 0));
            // (0+10+40+50+2)/4 = 25, (20+30+60+71+2)/4 = 45 (45.25 rounds down), then (25+45+25+45+2)/4 = 35.
            Assert.Equal(new byte[] { 25, 255, 45, 255, 35, 255 }, all[16..]);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    [Theory]
    [InlineData(8, 1, 4)] // a row: 8, 4, 2, 1
    [InlineData(1, 4, 3)] // a column: 4, 2, 1
    [InlineData(2048, 1024, 12)] // the fonts' own atlas
    public void A_side_of_one_pixel_keeps_halving_the_other_side_down_to_one(int width, int height, int sizes)
    {
        var atlas = Atlas(width, height, PixelFormat.UncompressedGrayAlpha, i => (byte)(i % 2 == 0 ? 100 : 200));
        try
        {
            FontSet.AddSmallerSizes(ref atlas);
            Assert.Equal(sizes, atlas.Mipmaps);
            // A flat atlas stays flat at every size, to its last pixel.
            int total = 0;
            // Adds up the pixels of all sizes to find the last one: for 8×1 that is 8 + 4 + 2 + 1
            // = 15, so the final pixel starts at byte 28. The side already at 1 stays there.
            for (int w = width, h = height, s = 0; s < sizes; s++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
            var last = new ReadOnlySpan<byte>((byte*)atlas.Data + (total - 1) * 2, 2).ToArray();
            Assert.Equal(new byte[] { 100, 200 }, last);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void An_atlas_of_another_pixel_format_is_left_to_the_graphics_driver()
    {
        var atlas = Atlas(4, 4, PixelFormat.UncompressedR8G8B8A8, i => (byte)i);
        var before = (nint)atlas.Data;
        try
        {
            FontSet.AddSmallerSizes(ref atlas);
            Assert.Equal(1, atlas.Mipmaps);
            // The same pointer shows that the buffer was not reallocated.
            Assert.Equal(before, (nint)atlas.Data);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }
}
