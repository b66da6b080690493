using Kelvaron.Engine.Rendering;
using Raylib_cs;
using RRect = Raylib_cs.Rectangle;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The top-left corner of a rounded rectangle as coverage images: the filled corner and its border ring, each
/// <see cref="Slice"/> pixels square, white with the coverage (edges anti-aliased) in alpha, so a tint colours them
/// and a mirrored copy makes the other three corners.
/// </summary>
public sealed class RoundedCorner
{
    /// <param name="radius">The corner radius in pixels (above 0).</param>
    /// <param name="border">The border's width in pixels (0: the ring stays empty).</param>
    public RoundedCorner(float radius, float border)
    {
        Radius = radius;
        Border = border;
        Slice = (int)MathF.Ceiling(MathF.Max(radius, border));
        Fill = new float[Slice * Slice];
        Ring = new float[Slice * Slice];
        // The corner of a square large enough that the other corners lie outside the slice.
        float size = 2 * Slice + 2, innerRadius = MathF.Max(0.5f, radius - border);
        for (int y = 0; y < Slice; y++)
        {
            for (int x = 0; x < Slice; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float outer = Coverage(px, py, 0, size, radius);
                float inner = border > 0 ? Coverage(px, py, border, size - border, innerRadius) : outer;
                Fill[y * Slice + x] = outer;
                Ring[y * Slice + x] = MathF.Max(0f, outer - inner);
            }
        }
    }

    public float Radius { get; }
    public float Border { get; }

    /// <summary>The corner's width and height in pixels: the radius or the border, whichever is wider, rounded up.</summary>
    public int Slice { get; }

    /// <summary>Coverage of the filled corner, row by row.</summary>
    public float[] Fill { get; }

    /// <summary>Coverage of the border ring's corner, row by row.</summary>
    public float[] Ring { get; }

    /// <summary>How much of the pixel centred on (x, y) the square [min, max]² with corners of <paramref name="r"/> covers.</summary>
    public static float Coverage(float x, float y, float min, float max, float r)
    {
        // Distance to the rounded square's edge, negative inside; a pixel is covered by its half-pixel around it.
        float half = (max - min) / 2, centre = (min + max) / 2;
        float qx = MathF.Abs(x - centre) - (half - r), qy = MathF.Abs(y - centre) - (half - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        float distance = outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
        return Math.Clamp(0.5f - distance, 0f, 1f);
    }
}

/// <summary>
/// One texture for every flat UI shape: a white block for plain rectangles and strips, and the rounded corners in
/// use (made on first sight, each radius and border measured to half a pixel), so panels, their borders and plain
/// fills draw from one texture and stay in one batch. Sampled point for point: the corners are drawn 1:1.
/// </summary>
public sealed class UiShapeAtlas : IDisposable
{
    public const int AtlasSize = 512;

    /// <summary>Radii above this (in pixels) are tessellated instead: their corners would crowd the atlas.</summary>
    public const float MaxRadius = 96f;

    private const int Pad = 1; // each image is framed by a copy of its edge pixels
    private readonly ImageRgba _image = new(AtlasSize, AtlasSize);
    private readonly Dictionary<(int, int), Corner> _corners = new();
    private Texture2D _texture;
    private bool _dirty = true;
    private int _shelfX, _shelfY, _shelfHeight;

    /// <summary>Where a corner's fill and ring lie in the atlas (their top-left pixel; each is Slice square).</summary>
    public readonly record struct Corner(int Slice, int FillX, int FillY, int RingX, int RingY);

    public UiShapeAtlas()
    {
        // The white block: 4×4 at the origin; plain fills sample its middle.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) Set(x, y, 1f);
        _shelfX = 4 + Pad;
        _shelfHeight = 4;
    }

    /// <summary>The source rectangle of the white block.</summary>
    public static RRect White => new(1, 1, 2, 2);

    /// <summary>The atlas texture, uploaded again if a corner was added since the last call.</summary>
    public Texture2D Texture
    {
        get
        {
            if (!_dirty) return _texture;
            _dirty = false;
            if (_texture.Id == 0)
            {
                _texture = TextureCache.Upload(_image);
                Raylib.SetTextureFilter(_texture, TextureFilter.Point);
            }
            else unsafe
            {
                fixed (byte* pixels = _image.Pixels) Raylib.UpdateTexture(_texture, pixels);
            }
            return _texture;
        }
    }

    /// <summary>Corners kept so far.</summary>
    public int Count => _corners.Count;

    public static (int, int) Key(float radius, float border) => ((int)MathF.Round(radius * 2), (int)MathF.Round(border * 2));

    /// <summary>The corner of a radius and border (each rounded to half a pixel); false when the atlas is full.</summary>
    public bool TryGet(float radius, float border, out Corner corner)
    {
        var key = Key(radius, border);
        if (_corners.TryGetValue(key, out corner)) return true;
        var made = new RoundedCorner(key.Item1 / 2f, key.Item2 / 2f);
        int s = made.Slice, cell = s + 2 * Pad;
        if (_shelfX + 2 * cell > AtlasSize)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight + 2 * Pad;
            _shelfHeight = 0;
        }
        if (_shelfY + cell > AtlasSize || 2 * cell > AtlasSize) return false;
        corner = new Corner(s, _shelfX + Pad, _shelfY + Pad, _shelfX + cell + Pad, _shelfY + Pad);
        Blit(made.Fill, s, corner.FillX, corner.FillY);
        Blit(made.Ring, s, corner.RingX, corner.RingY);
        _shelfX += 2 * cell;
        _shelfHeight = Math.Max(_shelfHeight, s);
        _corners[key] = corner;
        _dirty = true;
        return true;
    }

    private void Blit(float[] coverage, int s, int x0, int y0)
    {
        for (int y = -Pad; y < s + Pad; y++)
        {
            for (int x = -Pad; x < s + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, s - 1), sy = Math.Clamp(y, 0, s - 1);
                Set(x0 + x, y0 + y, coverage[sy * s + sx]);
            }
        }
    }

    private void Set(int x, int y, float coverage)
    {
        int i = (y * AtlasSize + x) * 4;
        _image.Pixels[i] = _image.Pixels[i + 1] = _image.Pixels[i + 2] = 255;
        _image.Pixels[i + 3] = (byte)MathF.Round(Math.Clamp(coverage, 0f, 1f) * 255f);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        _corners.Clear();
    }
}
