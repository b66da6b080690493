using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

/// <summary>A signed distance to a shape in the icon's square (-1 … 1, y up): negative inside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>A vertical two-colour paint: the top colour at the shape's highest point, the bottom at its lowest.</summary>
public readonly record struct Fill(Color Top, Color Bottom)
{
    public static Fill Of(Color c) => new(Color.Lerp(c, Color.White, 0.28f), Dim(c, 0.62f));

    public static Fill Flat(Color c) => new(c, c);

    public static Color Dim(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}

/// <summary>Shapes as distance functions, and the ways to combine, move and turn them.</summary>
public static class Sd
{
    public static Sdf Circle(float x, float y, float r) => p => Vector2.Distance(p, new Vector2(x, y)) - r;

    public static Sdf Ellipse(float x, float y, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - x) / rx, (p.Y - y) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    public static Sdf Box(float x, float y, float hx, float hy, float r = 0f) => p =>
    {
        var d = new Vector2(MathF.Abs(p.X - x) - hx + r, MathF.Abs(p.Y - y) - hy + r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    };

    /// <summary>A stroke from a to b of half-width r with round ends.</summary>
    public static Sdf Seg(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var e = new Vector2(bx, by) - a;
        var w = p - a;
        float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, Vector2.Dot(e, e)), 0f, 1f);
        return (w - e * t).Length() - r;
    };

    /// <summary>A stroke whose half-width runs from ra at a to rb at b (a tapering blade, a horn).</summary>
    public static Sdf Taper(float ax, float ay, float bx, float by, float ra, float rb) => p =>
    {
        var a = new Vector2(ax, ay);
        var e = new Vector2(bx, by) - a;
        var w = p - a;
        float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, Vector2.Dot(e, e)), 0f, 1f);
        return (w - e * t).Length() - (ra + (rb - ra) * t);
    };

    public static Sdf Ring(float x, float y, float r, float w) => p => MathF.Abs(Vector2.Distance(p, new Vector2(x, y)) - r) - w;

    /// <summary>A polygon from x, y pairs (either winding).</summary>
    public static Sdf Poly(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p => Polygon(p, v);
    }

    public static Sdf Regular(float x, float y, int n, float r, float rotationDeg = 90f)
    {
        var v = new Vector2[n];
        float a0 = rotationDeg * MathF.PI / 180f;
        for (int i = 0; i < n; i++)
        {
            float a = a0 + i * MathF.Tau / n;
            v[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        return p => Polygon(p, v);
    }

    public static Sdf Star(float x, float y, int points, float outer, float inner, float rotationDeg = 90f)
    {
        var v = new Vector2[points * 2];
        float a0 = rotationDeg * MathF.PI / 180f;
        for (int i = 0; i < v.Length; i++)
        {
            float a = a0 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        return p => Polygon(p, v);
    }

    /// <summary>The side of a line where dot(p, n) is above d (a half plane; n need not be unit).</summary>
    public static Sdf Above(float y) => p => y - p.Y;

    public static Sdf Below(float y) => p => p.Y - y;

    public static Sdf RightOf(float x) => p => x - p.X;

    public static Sdf LeftOf(float x) => p => p.X - x;

    public static Sdf Union(params Sdf[] s) => p =>
    {
        float d = s[0](p);
        for (int i = 1; i < s.Length; i++) d = MathF.Min(d, s[i](p));
        return d;
    };

    public static Sdf Cut(Sdf a, params Sdf[] holes) => p =>
    {
        float d = a(p);
        foreach (var h in holes) d = MathF.Max(d, -h(p));
        return d;
    };

    public static Sdf Inter(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Grow(Sdf a, float r) => p => a(p) - r;

    /// <summary>The outline of a shape: a band of half-width w on its edge.</summary>
    public static Sdf Outline(Sdf a, float w) => p => MathF.Abs(a(p)) - w;

    public static Sdf Move(Sdf a, float dx, float dy) => p => a(new Vector2(p.X - dx, p.Y - dy));

    public static Sdf Scale(Sdf a, float k, float cx = 0f, float cy = 0f) => p =>
        a(new Vector2(cx + (p.X - cx) / k, cy + (p.Y - cy) / k)) * k;

    /// <summary>Turned anticlockwise by degrees about (cx, cy).</summary>
    public static Sdf Rot(Sdf a, float deg, float cx = 0f, float cy = 0f)
    {
        float r = -deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return p =>
        {
            float x = p.X - cx, y = p.Y - cy;
            return a(new Vector2(cx + x * c - y * s, cy + x * s + y * c));
        };
    }

    /// <summary>Left and right alike: the right half mirrored.</summary>
    public static Sdf MirrorX(Sdf a) => p => a(new Vector2(MathF.Abs(p.X), p.Y));

    public static Sdf FlipX(Sdf a) => p => a(new Vector2(-p.X, p.Y));

    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}

/// <summary>
/// A square of premultiplied colour that icons are painted on, layer over layer: each shape filled with a vertical
/// paint, a dark rim and a bevel (light on its upper edge, shade on its lower), and a soft drop shadow under all.
/// </summary>
public sealed class IconCanvas
{
    private readonly float[] _rgba;
    private readonly float[] _scratch;

    public IconCanvas(int size) : this(size, size) { }

    /// <summary>A canvas wider (or taller) than square: y runs -1 … 1, x as far as the width reaches at that scale.</summary>
    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
        _scratch = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The side of a square canvas (its height).</summary>
    public int Size => Height;

    /// <summary>How far x reaches either side of the middle, in shape units (1 for a square).</summary>
    public float HalfWidth => (float)Width / Height;

    /// <summary>One pixel in shape units.</summary>
    public float Px => 2f / Height;

    private Vector2 At(int x, int y) => new((x + 0.5f - Width * 0.5f) * Px, 1f - (y + 0.5f) * Px);

    /// <summary>A shape in its paint with a rim of <paramref name="rim"/> (shape units, 0 for none) and a bevel.</summary>
    public void Draw(Sdf shape, Fill paint, float rim = 0.045f, bool bevel = true, Color? rimColor = null, float alpha = 1f)
    {
        float px = Px;
        int w = Width, h = Height;
        float yMin = float.MaxValue, yMax = float.MinValue;
        Measure(shape, 0f, 0.24f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (_scratch[y * w + x] < 0)
                {
                    float py = At(x, y).Y;
                    yMin = MathF.Min(yMin, py);
                    yMax = MathF.Max(yMax, py);
                }
            }
        }
        if (yMax < yMin) return;
        float span = MathF.Max(px, yMax - yMin);
        var rc = rimColor ?? Fill.Dim(paint.Bottom, 0.42f) with { A = 1f };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float d = _scratch[y * w + x];
                float cov = Math.Clamp(0.5f - d / px, 0f, 1f);
                if (cov <= 0f) continue;
                var p = At(x, y);
                var c = Color.Lerp(paint.Bottom, paint.Top, Math.Clamp((p.Y - yMin) / span, 0f, 1f));
                if (bevel && d > -0.16f)
                {
                    float up = shape(p + new Vector2(-0.025f, 0.06f));
                    float down = shape(p + new Vector2(0.025f, -0.06f));
                    if (up > d) c = Color.Lerp(c, Color.White, Math.Clamp(up / 0.07f + 0.3f, 0f, 1f) * 0.32f);
                    if (down > d) c = Color.Lerp(c, Color.Black, Math.Clamp(down / 0.07f + 0.3f, 0f, 1f) * 0.22f);
                }
                if (rim > 0f) c = Color.Lerp(c, rc, Math.Clamp((d + rim) / px + 0.5f, 0f, 1f));
                Blend(x, y, c, cov * alpha * c.A);
            }
        }
    }

    private const int Tile = 8;
    private const float Far = 1e6f;

    /// <summary>
    /// The shape's distance at every pixel into the scratch buffer. Tiles whose middle lies farther outside than the
    /// tile reaches (plus <paramref name="outside"/>) are outside as a whole, tiles deep inside (beyond
    /// <paramref name="inside"/>) inside as a whole: only tiles on the edge are measured pixel by pixel. The
    /// shapes' distances never overstate the true one by much (a tenth and two pixels of slack cover the waves).
    /// </summary>
    private void Measure(Sdf shape, float outside, float inside)
    {
        int w = Width, h = Height;
        float reach = Tile * Px * 0.7072f * 1.15f + 2f * Px;
        for (int ty = 0; ty < h; ty += Tile)
        {
            for (int tx = 0; tx < w; tx += Tile)
            {
                int x1 = Math.Min(w, tx + Tile), y1 = Math.Min(h, ty + Tile);
                var middle = new Vector2((tx + Tile * 0.5f - w * 0.5f) * Px, 1f - (ty + Tile * 0.5f) * Px);
                float dc = shape(middle);
                float fill = dc > reach + outside ? Far : dc < -(reach + inside) ? -Far : float.NaN;
                for (int y = ty; y < y1; y++)
                {
                    for (int x = tx; x < x1; x++) _scratch[y * w + x] = float.IsNaN(fill) ? shape(At(x, y)) : fill;
                }
            }
        }
    }

    /// <summary>A flat shape: no rim, no bevel.</summary>
    public void Flat(Sdf shape, Color color) => Draw(shape, Fill.Flat(color), 0f, false);

    /// <summary>A soft light around a shape, fading over <paramref name="spread"/> (additive-looking, under what follows).</summary>
    public void Glow(Sdf shape, Color color, float spread)
    {
        Measure(shape, spread, 0f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = _scratch[y * Width + x];
                if (d >= spread) continue;
                float a = d <= 0 ? 1f : 1f - d / spread;
                Blend(x, y, color, a * a * color.A);
            }
        }
    }

    private void Blend(int x, int y, Color c, float a)
    {
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        _rgba[i] = c.R * a + _rgba[i] * k;
        _rgba[i + 1] = c.G * a + _rgba[i + 1] * k;
        _rgba[i + 2] = c.B * a + _rgba[i + 2] * k;
        _rgba[i + 3] = a + _rgba[i + 3] * k;
    }

    /// <summary>The painting over its soft drop shadow, as straight-alpha bytes.</summary>
    public ImageRgba ToImage(bool shadow = true)
    {
        int w = Width, h = Height;
        var img = new ImageRgba(w, h);
        int off = Math.Max(1, h / 40), blur = Math.Max(1, h / 48);
        var px = img.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float a = _rgba[i + 3];
                float r = _rgba[i], g = _rgba[i + 1], b = _rgba[i + 2];
                if (shadow && a < 0.999f)
                {
                    float s = 0f;
                    int count = 0;
                    for (int dy = -blur; dy <= blur; dy++)
                    {
                        for (int dx = -blur; dx <= blur; dx++)
                        {
                            int sx = x + dx, sy = y - off + dy;
                            count++;
                            if ((uint)sx < (uint)w && (uint)sy < (uint)h) s += _rgba[(sy * w + sx) * 4 + 3];
                        }
                    }
                    float sa = s / count * 0.45f * (1f - a);
                    a += sa; // black under: colour unchanged, alpha grows
                }
                if (a <= 0f) continue;
                px[i] = ToByte(r / a);
                px[i + 1] = ToByte(g / a);
                px[i + 2] = ToByte(b / a);
                px[i + 3] = ToByte(a);
            }
        }
        return img;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
