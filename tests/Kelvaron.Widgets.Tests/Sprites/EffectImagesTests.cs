/*
 * Checks EffectImages in three respects: turning a shape and two colours into a key and back,
 * painting the picture a key names, and placing a card for a mesh's transform. Most tests go
 * through Key first, since Paint and Card take the string rather than the parts. Painted pictures
 * are judged by pixel statistics instead of a stored image, so the thresholds are deliberately
 * loose lower limits. The card tests check directions and lengths of the two vectors u and v.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Widgets;

namespace Kelvaron.Widgets.Tests.Sprites;

/// <summary>The effect painter: pictures by key, in their colour ramp, and where a surface's picture is drawn.</summary>
public sealed class EffectImagesTests
{
    private static readonly Color Core = new(1f, 0.95f, 0.8f), Edge = new(1f, 0.45f, 0.1f);

    [Fact]
    public void A_key_names_its_shape_and_ramp_and_reads_back()
    {
        // Channels are rounded to bytes and written as hex: core green 0.95 × 255 = 242.25 becomes
        // F2, and edge green 0.45 × 255 = 114.75 becomes 73.
        var key = EffectImages.Key(EffectShape.Slash, Core, Edge);
        Assert.Equal("fx_slash_FFF2CC_FF731A", key);
        Assert.True(EffectImages.TryParse(key, out var shape, out var core, out var edge));
        Assert.Equal(EffectShape.Slash, shape);
        // Compared as bytes because the key keeps eight bits a channel; the float 0.95 comes back
        // as 242/255.
        Assert.Equal(Core.ToBytes(), core.ToBytes());
        Assert.Equal(Edge.ToBytes(), edge.ToBytes());
    }

    /// <summary>
    /// Covers a foreign prefix, missing parts, an unknown shape, a number in place of a shape name,
    /// digits that aren't hex and a surplus part. The number matters because Enum.TryParse accepts
    /// numeric text on its own.
    /// </summary>
    [Theory]
    [InlineData("particle_spark")]
    [InlineData("fx_")]
    [InlineData("fx_slash_FFF2CC")]
    [InlineData("fx_blob_FFF2CC_FF731A")]
    [InlineData("fx_9_FFF2CC_FF731A")]
    [InlineData("fx_slash_GGGGGG_FF731A")]
    [InlineData("fx_slash_FFF2CC_FF731A_00")]
    public void A_key_that_names_no_picture_is_refused(string key)
    {
        Assert.False(EffectImages.IsEffect(key));
        Assert.Null(EffectImages.Paint(key));
    }

    /// <summary>
    /// Read from the enum, so a newly added shape is tested without touching this list.
    /// </summary>
    public static TheoryData<EffectShape> Shapes() => new(Enum.GetValues<EffectShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_paints_a_glowing_picture_in_its_ramp_not_one_flat_colour(EffectShape shape)
    {
        var image = EffectImages.Paint(EffectImages.Key(shape, Core, Edge))!;
        Assert.Equal((EffectImages.Size, EffectImages.Size), (image.Width, image.Height));
        int seen = 0, soft = 0;
        var colours = new HashSet<int>();
        float hottest = 0f;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.Get(x, y);
                // Almost clear pixels are left out, so the counts below describe only what can be
                // seen.
                if (c.A < 0.02f) continue;
                seen++;
                if (c.A < 0.6f) soft++;
                var (r, g, b, a) = c.ToBytes();
                // Packs the four bytes into one int, so the set counts distinct colours; a
                // negative value from the top bit does no harm.
                colours.Add(r << 24 | g << 16 | b << 8 | a);
                // Blue separates the two ends of the ramp best, 0.1 at the edge against 0.8 at the
                // core. Faint pixels are ignored because they hardly show.
                if (c.A > 0.5f) hottest = MathF.Max(hottest, c.B);
            }
        }
        Assert.True(seen > image.Width * image.Height / 50, $"{shape}: {seen} pixels painted");
        // A glow fades out round the shape, and the ramp runs from the orange edge to a hot, whiter core.
        Assert.True(soft > seen / 10, $"{shape}: {soft} of {seen} pixels soft");
        Assert.True(colours.Count > 64, $"{shape}: {colours.Count} colours");
        Assert.True(hottest > Edge.B + 0.2f, $"{shape}: hottest blue {hottest}");
        // Each shape its own picture.
        foreach (var other in Enum.GetValues<EffectShape>().Where(o => o != shape))
            Assert.NotEqual(image.Pixels, EffectImages.Paint(EffectImages.Key(other, Core, Edge))!.Pixels);
    }

    /// <summary>
    /// The camera's axes, with up tilted towards z but still at right angles to right, as from a
    /// camera that looks slightly up or down.
    /// </summary>
    private static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.Normalize(new Vector3(0f, 1f, 0.3f));
    private static readonly string Ring = EffectImages.Key(EffectShape.Ring, Core, Edge);

    [Fact]
    public void A_round_surface_faces_the_camera_and_reaches_past_itself_by_its_glow()
    {
        var m = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        Assert.True(EffectImages.Card(EffectImages.Key(EffectShape.Orb, Core, Edge), PrimitiveMesh.Sphere, in m, Right, Up, out var centre, out var u, out var v));
        Assert.Equal(new Vector3(1f, 2f, 3f), centre);
        // Two unit vectors have a dot product of 1 only when they point the same way, so the
        // difference must be zero.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(u), Right) - 1f, 3);
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(v), Up) - 1f, 3);
        // The sphere is scaled to a diameter of 0.5, so its radius is 0.25; u runs from the centre
        // to the card's edge, lengthened by the shape's reach.
        Assert.Equal(0.25f * EffectImages.Reach(EffectShape.Orb), u.Length(), 3);
    }

    [Theory]
    // A ring on the ground lies on it; an upright pane across the fight line stands upright, facing the camera; a
    // long blade stays long. (The long axis: 0 either of the two, 1 x, 2 y; the card's normal.)
    [InlineData(1.2f, 0.05f, 1.2f, 0, 0f, 1f, 0f)]
    [InlineData(0.3f, 2f, 1.2f, 2, 0f, 0f, 1f)]
    [InlineData(1.6f, 0.7f, 0.02f, 1, 0f, 0f, 1f)]
    public void A_flat_surface_lies_across_the_axes_it_shows_the_camera(float sx, float sy, float sz, int longAxis, float nx, float ny, float nz)
    {
        // The thinnest side doesn't decide alone: in the second case x is thinnest at 0.3, yet the
        // card must span x and y to face the camera, with its longer axis along y.
        var m = Matrix4x4.CreateScale(sx, sy, sz);
        Assert.True(EffectImages.Card(Ring, PrimitiveMesh.Box, in m, Right, Up, out _, out var u, out var v));
        var normal = Vector3.Normalize(Vector3.Cross(u, v));
        // The absolute value accepts a normal pointing either way, since the order of u and v
        // decides its sign.
        Assert.True(MathF.Abs(Vector3.Dot(normal, new Vector3(nx, ny, nz))) > 0.99f, $"u {u} v {v}");
        if (longAxis == 1) Assert.True(MathF.Abs(Vector3.Normalize(u).X) > 0.99f, $"u {u}");
        if (longAxis == 2) Assert.True(MathF.Abs(Vector3.Normalize(u).Y) > 0.99f, $"u {u}");
        // Holds for each case: u is the longer axis, or equal to v when the surface is square.
        Assert.True(u.Length() >= v.Length());
    }
}
