using Kelvaron.Desktop.Rendering;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>The rounded corners the UI draws from: their coverage, and how the atlas keeps them.</summary>
public sealed class UiShapeAtlasTests
{
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10f, 2f)]
    [InlineData(3.5f, 6f)]
    public void A_corner_covers_inside_its_arc_and_its_ring_only_the_border(float radius, float border)
    {
        var corner = new RoundedCorner(radius, border);
        int s = corner.Slice;
        Assert.Equal((int)MathF.Ceiling(MathF.Max(radius, border)), s);
        float Fill(int x, int y) => corner.Fill[y * s + x];
        float Ring(int x, int y) => corner.Ring[y * s + x];

        Assert.True(Fill(0, 0) < 0.1f, "the outer corner lies outside the arc");
        Assert.Equal(1f, Fill(s - 1, s - 1), 3); // towards the middle: covered
        Assert.InRange(Fill(s - 1, 0), 0.9f, 1f); // where the arc meets the straight top edge
        for (int x = 0; x < s; x++)
        {
            for (int y = 0; y < s; y++) Assert.InRange(Ring(x, y), 0f, Fill(x, y) + 1e-5f); // the ring never leaves the shape
        }
        if (border == 0)
        {
            Assert.All(corner.Ring, v => Assert.Equal(0f, v));
            return;
        }
        Assert.InRange(Ring(s - 1, 0), 0.9f, 1f); // the top edge within the border's width
        if (border < s - 1) Assert.Equal(0f, Ring(s - 1, s - 1), 3); // inside the border: fill only
    }

    [Fact]
    public void The_atlas_keeps_one_corner_per_half_pixel_of_radius_and_border_and_says_when_it_is_full()
    {
        using var atlas = new UiShapeAtlas();
        Assert.True(atlas.TryGet(8f, 1f, out var a));
        Assert.True(atlas.TryGet(8.1f, 1.1f, out var same));
        Assert.True(atlas.TryGet(8.5f, 1f, out var other));
        Assert.Equal(a, same);
        Assert.NotEqual(a, other);
        Assert.Equal(2, atlas.Count);

        var kept = new List<UiShapeAtlas.Corner> { a, other };
        bool full = false;
        for (float r = 10; r <= UiShapeAtlas.MaxRadius && !full; r += 0.5f)
        {
            if (atlas.TryGet(r, 2f, out var c)) kept.Add(c);
            else full = true;
        }
        Assert.True(full, "the atlas has room for every radius up to the largest, or never says it is full");
        // Nothing kept overlaps anything else, edge frames included, and all of it lies inside the atlas.
        var boxes = kept.SelectMany(c => new[] { (c.FillX - 1, c.FillY - 1, c.Slice + 2), (c.RingX - 1, c.RingY - 1, c.Slice + 2) }).ToList();
        Assert.All(boxes, b => Assert.True(b.Item1 >= 0 && b.Item2 >= 0 && b.Item1 + b.Item3 <= UiShapeAtlas.AtlasSize && b.Item2 + b.Item3 <= UiShapeAtlas.AtlasSize));
        Assert.All(boxes, b => Assert.True(b.Item1 >= 4 || b.Item2 >= 4, "the white block stays free"));
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (p, q) = (boxes[i], boxes[j]);
                bool apart = p.Item1 + p.Item3 <= q.Item1 || q.Item1 + q.Item3 <= p.Item1 || p.Item2 + p.Item3 <= q.Item2 || q.Item2 + q.Item3 <= p.Item2;
                Assert.True(apart, $"{p} overlaps {q}");
            }
        }
    }
}
