using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests;

/// <summary>The card shop's weapon banner as the built executable draws it: its featured weapons as lit 3D models.</summary>
public class CardShopScreenshotTests
{
    /// <summary>The legendary slot in the middle and the two epic slots beside it, in screen pixels (x, y, width, height).</summary>
    public static TheoryData<string, int, int, int, int> Slots => new()
    {
        { "legendary", 660, 235, 180, 210 },
        { "first epic", 435, 260, 130, 160 },
        { "second epic", 935, 260, 130, 160 },
    };

    private static readonly Lazy<ImageRgba> Shot = new(() =>
    {
        using var dir = new TempDir();
        var folder = Path.Combine(Path.GetTempPath(), "kelvaron-shots");
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, "card-shop-weapon-banner.png");
        var (code, output) = Executable.Run("--developer", "--scene", "CardShopGallery", "--frames", "150", "--screenshot", png, "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        return Png.Decode(File.ReadAllBytes(png));
    });

    [SkippableTheory]
    [MemberData(nameof(Slots))]
    public void Each_featured_weapon_is_drawn_as_a_shaded_model_in_its_slot(string slot, int x, int y, int width, int height)
    {
        Display.Require();
        var image = Shot.Value;
        // A lit model of many parts (blade, fuller, point, guard, grip, pommel) shows in a great many shades; a flat
        // bar, or an empty slot, in a few dozen at most.
        var shades = new HashSet<int>();
        for (var row = y; row < y + height; row++)
            for (var column = x; column < x + width; column++)
            {
                var o = (row * image.Width + column) * 4;
                shades.Add(image.Pixels[o] << 16 | image.Pixels[o + 1] << 8 | image.Pixels[o + 2]);
            }
        Assert.True(shades.Count > 150, $"the {slot} slot shows {shades.Count} shades");
    }
}
