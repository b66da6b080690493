using System.Collections.Concurrent;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

/// <summary>
/// The surface textures the stage's shader reads where a material names one ("_MainTex"): bark, grass, stone,
/// brick, cloth and metal, painted by code. Each tiles seamlessly and is light (about 0.6 … 1), so it shades the
/// material's colour without changing its hue; the same key gives the same pixels.
/// </summary>
public static class SurfaceTextures
{
    public const string TextureProperty = "_MainTex";
    public const string Prefix = "surface_";
    public const string Bark = Prefix + "bark";
    public const string Grass = Prefix + "grass";
    public const string Stone = Prefix + "stone";
    public const string Brick = Prefix + "brick";
    public const string Cloth = Prefix + "cloth";
    public const string Metal = Prefix + "metal";

    /// <summary>The frames of moving water: <see cref="WaterFrames"/> keys "surface_water0" … that follow on one another.</summary>
    public const string WaterPrefix = Prefix + "water";
    public const int WaterFrames = 4;

    public static string Water(int frame) => WaterPrefix + (((frame % WaterFrames) + WaterFrames) % WaterFrames).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly string[] All = [Bark, Grass, Stone, Brick, Cloth, Metal, Water(0), Water(1), Water(2), Water(3)];

    public const int Size = 128;

    private static readonly ConcurrentDictionary<string, ImageRgba> Cache = new(StringComparer.Ordinal);

    public static bool IsSurface(string? key) => key is not null && key.StartsWith(Prefix, StringComparison.Ordinal);

    public static ImageRgba Paint(string key) => Cache.GetOrAdd(key, static k => PaintNew(k));

    public static ImageRgba PaintNew(string key)
    {
        var img = new ImageRgba(Size, Size);
        uint seed = SpriteStyle.Hash(key);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float l = key switch
                {
                    Bark => BarkAt(u, v, seed),
                    Grass => GrassAt(u, v, seed),
                    Stone => StoneAt(u, v, seed),
                    Brick => BrickAt(u, v, seed),
                    Cloth => ClothAt(u, v, seed),
                    Metal => MetalAt(u, v, seed),
                    _ when key.StartsWith(WaterPrefix, StringComparison.Ordinal) => WaterAt(u, v, WaterFrame(key), SpriteStyle.Hash(WaterPrefix)),
                    _ => 0.9f + 0.1f * Noise(u, v, 4, seed),
                };
                l = Math.Clamp(l, 0.55f, 1f);
                img.Set(x, y, new Color(l, l, l, 1f));
            }
        }
        return img;
    }

    // ---- tileable value noise: lattice values repeat every `period` cells, so the texture wraps ----

    private static float Lattice(int x, int y, int period, uint seed) => Lattice(x, y, period, period, seed);

    private static float Lattice(int x, int y, int periodX, int periodY, uint seed)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        uint h = seed ^ (uint)(x * 374761393) ^ (uint)(y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth noise 0 … 1 over a grid of <paramref name="period"/> cells across the tile.</summary>
    private static float Noise(float u, float v, int period, uint seed) => Noise(u, v, period, period, seed);

    /// <summary>Smooth noise with <paramref name="periodX"/> cells across and <paramref name="periodY"/> down (streaks).</summary>
    private static float Noise(float u, float v, int periodX, int periodY, uint seed)
    {
        int period = periodX;
        float x = u * periodX, y = v * periodY;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, period, periodY, seed), b = Lattice(x0 + 1, y0, period, periodY, seed);
        float c = Lattice(x0, y0 + 1, period, periodY, seed), d = Lattice(x0 + 1, y0 + 1, period, periodY, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Fbm(float u, float v, uint seed) =>
        0.5f * Noise(u, v, 4, seed) + 0.3f * Noise(u, v, 8, seed + 1) + 0.2f * Noise(u, v, 16, seed + 2);

    private static float BarkAt(float u, float v, uint seed)
    {
        // Long vertical ridges that wander a little, with dark furrows between.
        float wander = Noise(u, v, 4, seed) * 0.125f;
        float ridge = MathF.Abs(MathF.Sin((u + wander) * MathF.PI * 8f));
        return 0.62f + 0.3f * ridge + 0.1f * Noise(u * 1f, v, 16, seed + 3);
    }

    private static float GrassAt(float u, float v, uint seed)
    {
        // Blades: thin streaks across, lighter tips, over a mottled ground.
        float blades = Noise(u, v, 32, 6, seed);
        return 0.7f + 0.2f * blades + 0.12f * Fbm(u, v, seed + 5) - 0.05f;
    }

    private static float StoneAt(float u, float v, uint seed)
    {
        // Cells of stone with dark seams where two cells meet (a wrapped Voronoi on a 4 × 4 grid).
        const int n = 4;
        float best = 9f, second = 9f;
        for (int j = -1; j <= n; j++)
        {
            for (int i = -1; i <= n; i++)
            {
                float px = (i + 0.2f + 0.6f * Lattice(i, j, n, seed)) / n, py = (j + 0.2f + 0.6f * Lattice(i, j, n, seed + 9)) / n;
                float d = MathF.Sqrt((u - px) * (u - px) + (v - py) * (v - py));
                if (d < best) { second = best; best = d; }
                else if (d < second) second = d;
            }
        }
        float seam = Math.Clamp((second - best) * n * 6f, 0f, 1f);
        return 0.6f + 0.3f * seam + 0.12f * Fbm(u, v, seed + 4);
    }

    private static float BrickAt(float u, float v, uint seed)
    {
        const int rows = 8;
        float row = v * rows;
        int r = (int)row;
        float shift = (r % 2) * 0.5f;
        float col = (u * 4f + shift) % 1f;
        float mortar = MathF.Min(MathF.Min(row - r, 1f - (row - r)) * 10f, MathF.Min(col, 1f - col) * 20f);
        float face = 0.82f + 0.12f * Lattice((int)(u * 4f + shift), r, 4, rows, seed) + 0.06f * Noise(u, v, 16, seed);
        return mortar < 1f ? 0.62f + 0.2f * mortar : face;
    }

    private static float ClothAt(float u, float v, uint seed)
    {
        float warp = MathF.Sin(u * MathF.PI * 64f), weft = MathF.Sin(v * MathF.PI * 64f);
        return 0.84f + 0.08f * warp * weft + 0.08f * Noise(u, v, 8, seed);
    }

    private static int WaterFrame(string key) =>
        int.TryParse(key.AsSpan(WaterPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f % WaterFrames : 0;

    private static float WaterAt(float u, float v, int frame, uint seed)
    {
        // Bright crests along wandering lines; each frame shifts the pattern a quarter tile on, so the frames run on.
        float shift = frame / (float)WaterFrames;
        float wander = Noise(u + shift, v, 4, seed) * 0.5f;
        float crest = MathF.Abs(MathF.Sin((v * 6f + wander + shift) * MathF.PI));
        float glint = Noise(u - shift, v + shift, 16, seed + 1);
        return 0.66f + 0.2f * crest * crest * crest * crest + 0.14f * glint * glint;
    }

    private static float MetalAt(float u, float v, uint seed)
    {
        // Brushed: fine streaks across, and four rivets.
        float streak = Noise(u, v, 2, 64, seed);
        float l = 0.8f + 0.14f * streak;
        foreach (var (rx, ry) in new[] { (0.1f, 0.1f), (0.6f, 0.1f), (0.1f, 0.6f), (0.6f, 0.6f) })
        {
            float d = MathF.Sqrt((u - rx) * (u - rx) + (v - ry) * (v - ry));
            if (d < 0.035f) l = 1f - d * 8f;
            else if (d < 0.045f) l = 0.62f;
        }
        return l;
    }
}
