/*
 * Checks the centred 16 by 9 area for windows of that shape, taller and wider.
 */
using Kelvaron.Desktop.Rendering;

namespace Kelvaron.Desktop.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// For 600×900 the width limits: 600 × 9 / 16 = 337.5, leaving (900 - 337.5) / 2 = 281.25
    /// above.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(2560, 1440, 0, 0, 2560, 1440)]
    [InlineData(600, 900, 0, 281.25f, 600, 337.5f)]
    [InlineData(1600, 600, 266.67f, 0, 1066.67f, 600)]
    public void The_content_area_is_the_largest_centred_16_by_9_rectangle(int w, int h, float x, float y, float cw, float ch)
    {
        var r = Letterbox.Content(w, h);
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(cw, r.Width, 1);
        Assert.Equal(ch, r.Height, 1);
    }
}
