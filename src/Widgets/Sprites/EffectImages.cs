using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using static Kelvaron.Widgets.IconGlyphs;
using static Kelvaron.Widgets.Sd;

namespace Kelvaron.Widgets;

/// <summary>The pictures the effect painter draws: what a glowing surface of an effect shows.</summary>
public enum EffectShape
{
    /// <summary>A glowing ball: white-hot core, a halo of its colour, a few motes about it.</summary>
    Orb,
    /// <summary>A hit's flash: a hot centre with uneven rays.</summary>
    Flare,
    /// <summary>A crescent of light, thick in the middle and sharp at both ends (a swing).</summary>
    Slash,
    /// <summary>A long streak that narrows to a point ahead (+x): a thrust, a glint along a blade.</summary>
    Streak,
    /// <summary>A ball of light dragging a tapering tail behind it (-x): a bolt in flight.</summary>
    Comet,
    /// <summary>A wide ring with a soft inside: a shockwave, a sound.</summary>
    Ring,
    /// <summary>A column of flame tongues rising along +x.</summary>
    Pillar,
    /// <summary>A circle of runes: a casting circle, a hex.</summary>
    Sigil,
    /// <summary>A jagged glowing fissure along x.</summary>
    Crack,
    /// <summary>A curved wave front with a trailing veil.</summary>
    Wave,
    /// <summary>An arrow pointing +x: head, shaft and fletching.</summary>
    Arrow,
    /// <summary>A pane of light with facets and glints: a mirror, a ward.</summary>
    Pane,
    /// <summary>A thin splinter with a bright edge.</summary>
    Shard,
    /// <summary>A five-pointed star with a halo.</summary>
    Star,
    /// <summary>A glowing doorway: a pointed arch of light.</summary>
    Arch,
}

/// <summary>
/// The effect painter: coloured pictures for an effect's glowing surfaces, painted from a key that names the shape
/// and its colour ramp (core to edge) — "fx_slash_FFF6D8_FF9A3C". Each is painted once and kept. A surface or a
/// particle system names its picture by its material's "_MainTex" key, as particle images do.
/// </summary>
public static class EffectImages
{
    public const string Prefix = "fx_";

    /// <summary>The side of a painted picture, in pixels.</summary>
    public const int Size = 96;

    private static readonly ConcurrentDictionary<string, ImageRgba> Cache = new(StringComparer.Ordinal);

    public static bool IsEffect(string? key) => key is not null && key.StartsWith(Prefix, StringComparison.Ordinal) && TryParse(key, out _, out _, out _);

    /// <summary>The key of a shape in a colour ramp from <paramref name="core"/> (the middle) to <paramref name="edge"/> (the halo).</summary>
    public static string Key(EffectShape shape, Color core, Color edge) =>
        Prefix + shape.ToString().ToLowerInvariant() + "_" + Hex(core) + "_" + Hex(edge);

    private static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}");
    }

    public static bool TryParse(string key, out EffectShape shape, out Color core, out Color edge)
    {
        shape = default;
        core = edge = Color.White;
        if (!key.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var parts = key[Prefix.Length..].Split('_');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[0].All(char.IsAsciiLetter)
            || !Enum.TryParse(parts[0], ignoreCase: true, out shape) || !Enum.IsDefined(shape)) return false;
        return TryColour(parts[1], out core) && TryColour(parts[2], out edge);
    }

    private static bool TryColour(string hex, out Color colour)
    {
        colour = Color.White;
        if (hex.Length != 6 || !int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        colour = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// How far a surface's picture reaches past the surface itself (its glow), as a share of the surface's size: a
    /// card drawn for a surface of size s spans s times this.
    /// </summary>
    public static float Reach(EffectShape shape) => shape switch
    {
        EffectShape.Orb or EffectShape.Flare or EffectShape.Star => 1.8f,
        EffectShape.Ring or EffectShape.Sigil => 1.25f,
        _ => 1.35f,
    };

    /// <summary>
    /// Where the picture of a primitive surface with the world matrix <paramref name="m"/> is drawn: a card about
    /// <paramref name="centre"/> spanning ±<paramref name="u"/> (the picture's x) and ±<paramref name="v"/> (its y).
    /// A round surface faces the camera; a flat or long one lies across the two of its axes that show the camera the
    /// most of it, the picture's x along the longer (so a blade that thins out thins its picture, a ring on the ground
    /// lies on it, and an upright pane across the view stays upright). Either reaches past the surface by its glow.
    /// </summary>
    public static bool Card(string key, PrimitiveMesh mesh, in Matrix4x4 m, Vector3 cameraRight, Vector3 cameraUp,
        out Vector3 centre, out Vector3 u, out Vector3 v)
    {
        centre = m.Translation;
        u = v = default;
        if (!TryParse(key, out var shape, out _, out _)) return false;
        var half = mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        float longest = MathF.Max(lx, MathF.Max(ly, lz));
        if (longest < 1e-5f) return false;
        float reach = Reach(shape);
        if (MathF.Min(lx, MathF.Min(ly, lz)) > 0.7f * longest)
        {
            u = cameraRight * (longest * reach);
            v = cameraUp * (longest * reach);
            return true;
        }
        var forward = Vector3.Cross(cameraUp, cameraRight);
        float Shown(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(Vector3.Cross(a, b), forward));
        float xy = Shown(ax, ay), xz = Shown(ax, az), yz = Shown(ay, az);
        (u, v) = xy >= xz && xy >= yz ? (ax, ay) : xz >= yz ? (ax, az) : (ay, az);
        if (v.LengthSquared() > u.LengthSquared()) (u, v) = (v, u);
        u *= reach;
        v *= reach;
        return true;
    }

    /// <summary>
    /// What a line or trail looks like across its width (the image's height): a white-hot middle thread in a soft
    /// glow that fades to nothing at its edges; the ribbon's colour ramp along its length tints it.
    /// </summary>
    public static ImageRgba RibbonProfile(int length)
    {
        const int across = 32;
        var image = new ImageRgba(length, across);
        for (int y = 0; y < across; y++)
        {
            float d = MathF.Abs((y + 0.5f) / across * 2f - 1f);
            float a = Math.Clamp((1f - d) * (1f - d) * 0.75f + MathF.Max(0f, 1f - d / 0.25f) * 0.25f, 0f, 1f);
            for (int x = 0; x < length; x++) image.Set(x, y, new Color(1f, 1f, 1f, a));
        }
        return image;
    }

    /// <summary>The picture of a key (made once); null for a key that names no picture.</summary>
    public static ImageRgba? Paint(string key)
    {
        if (Cache.TryGetValue(key, out var image)) return image;
        if (!TryParse(key, out var shape, out var core, out var edge)) return null;
        return Cache.GetOrAdd(key, _ => PaintNew(shape, core, edge, Size));
    }

    /// <summary>
    /// Start painting a key's picture on a worker thread unless it is painted already: an effect named when it is
    /// made has its picture ready by the frame that first shows it.
    /// </summary>
    public static void PaintSoon(string key)
    {
        if (Cache.ContainsKey(key) || !TryParse(key, out _, out _, out _)) return;
        ThreadPool.QueueUserWorkItem(static k => Paint(k), key, preferLocal: false);
    }

    /// <summary>A shape in its ramp: a wide halo of the edge colour, the body blending edge to core, a white-hot heart.</summary>
    public static ImageRgba PaintNew(EffectShape shape, Color core, Color edge, int size)
    {
        var c = new IconCanvas(size);
        var hot = Color.Lerp(core, Color.White, 0.6f);
        var mid = Color.Lerp(edge, core, 0.5f);
        switch (shape)
        {
            case EffectShape.Orb:
                c.Glow(Circle(0f, 0f, 0.34f), edge with { A = 0.55f }, 0.62f);
                c.Glow(Circle(0f, 0f, 0.3f), mid with { A = 0.9f }, 0.16f);
                c.Glow(Circle(-0.06f, 0.06f, 0.14f), hot, 0.18f);
                foreach (var (x, y, r) in new[] { (0.62f, 0.28f, 0.05f), (-0.55f, -0.42f, 0.04f), (0.2f, -0.7f, 0.035f) })
                    c.Glow(Circle(x, y, r), core with { A = 0.8f }, 0.08f);
                break;
            case EffectShape.Flare:
                c.Glow(Circle(0f, 0f, 0.22f), edge with { A = 0.5f }, 0.7f);
                c.Glow(Star(0f, 0f, 7, 0.95f, 0.14f, 12f), mid with { A = 0.85f }, 0.08f);
                c.Glow(Star(0f, 0f, 5, 0.6f, 0.1f, 50f), core, 0.06f);
                c.Glow(Circle(0f, 0f, 0.12f), hot, 0.2f);
                break;
            case EffectShape.Slash:
            {
                // A crescent: the space between two offset circles, cut to the upper side, thick in its middle.
                var arc = Cut(Circle(0f, -0.55f, 1.1f), Circle(0f, -0.8f, 1.12f), Below(-0.45f));
                c.Glow(arc, edge with { A = 0.6f }, 0.22f);
                c.Draw(arc, new Fill(core, edge), 0f, false);
                c.Glow(Inter(arc, Cut(Circle(0f, -0.55f, 1.1f), Circle(0f, -0.62f, 1.1f))), hot, 0.05f);
                break;
            }
            case EffectShape.Streak:
            {
                var body = Taper(-0.92f, 0f, 0.95f, 0f, 0.05f, 0.22f);
                c.Glow(Taper(-0.92f, 0f, 0.92f, 0f, 0.02f, 0.2f), edge with { A = 0.6f }, 0.3f);
                c.Draw(Inter(body, Cut(Circle(0f, 0f, 2f), Taper(0.9f, 0f, 0.99f, 0f, 0.2f, 0f))), new Fill(core, edge), 0f, false);
                c.Glow(Taper(-0.7f, 0f, 0.85f, 0f, 0.01f, 0.07f), hot, 0.06f);
                c.Glow(Star(0.72f, 0f, 4, 0.3f, 0.04f, 0f), hot, 0.05f);
                break;
            }
            case EffectShape.Comet:
                c.Glow(Taper(-0.95f, 0f, 0.45f, 0f, 0.02f, 0.32f), edge with { A = 0.55f }, 0.22f);
                c.Glow(Taper(-0.7f, 0.02f, 0.45f, 0f, 0.01f, 0.2f), mid with { A = 0.85f }, 0.08f);
                c.Glow(Circle(0.45f, 0f, 0.3f), core, 0.22f);
                c.Glow(Circle(0.48f, 0.03f, 0.14f), hot, 0.14f);
                break;
            case EffectShape.Ring:
                c.Glow(Circle(0f, 0f, 0.62f), edge with { A = 0.22f }, 0.1f);
                c.Glow(Sd.Ring(0f, 0f, 0.68f, 0.09f), edge with { A = 0.85f }, 0.18f);
                c.Glow(Sd.Ring(0f, 0f, 0.7f, 0.03f), hot, 0.06f);
                c.Glow(Sd.Ring(0f, 0f, 0.5f, 0.015f), core with { A = 0.6f }, 0.08f);
                break;
            case EffectShape.Pillar:
            {
                // Tongues of flame rising along +x from a broad base at -x.
                var tongues = Union(Taper(-0.9f, 0f, 0.95f, 0f, 0.42f, 0.02f), Taper(-0.6f, 0.2f, 0.55f, 0.38f, 0.22f, 0.01f),
                    Taper(-0.6f, -0.2f, 0.45f, -0.4f, 0.22f, 0.01f), Taper(-0.3f, 0.05f, 0.8f, 0.12f, 0.18f, 0.01f));
                c.Glow(tongues, edge with { A = 0.6f }, 0.18f);
                c.Draw(tongues, new Fill(edge, core), 0f, false);
                c.Glow(Taper(-0.85f, 0f, 0.4f, 0f, 0.2f, 0.02f), hot, 0.1f);
                break;
            }
            case EffectShape.Sigil:
                c.Glow(Circle(0f, 0f, 0.78f), edge with { A = 0.18f }, 0.12f);
                c.Glow(Sd.Ring(0f, 0f, 0.82f, 0.035f), core, 0.06f);
                c.Glow(Sd.Ring(0f, 0f, 0.6f, 0.02f), mid, 0.05f);
                c.Glow(Outline(Star(0f, 0f, 6, 0.6f, 0.3f, 90f), 0.02f), core, 0.05f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    c.Glow(Place(Rune, 0.71f * MathF.Cos(a), 0.71f * MathF.Sin(a), 0.1f), hot, 0.03f);
                }
                c.Glow(Circle(0f, 0f, 0.12f), hot, 0.12f);
                break;
            case EffectShape.Crack:
            {
                var crack = Union(Seg(-0.95f, 0f, -0.5f, 0.16f, 0.05f), Seg(-0.5f, 0.16f, -0.1f, -0.12f, 0.06f), Seg(-0.1f, -0.12f, 0.3f, 0.14f, 0.06f),
                    Seg(0.3f, 0.14f, 0.95f, -0.04f, 0.045f), Seg(-0.1f, -0.12f, -0.02f, -0.5f, 0.03f), Seg(0.3f, 0.14f, 0.42f, 0.48f, 0.03f));
                c.Glow(crack, edge with { A = 0.65f }, 0.28f);
                c.Flat(crack, mid);
                c.Glow(Grow(crack, -0.025f), hot, 0.03f);
                break;
            }
            case EffectShape.Wave:
            {
                var front = Cut(Circle(-0.6f, 0f, 1.2f), Circle(-0.95f, 0f, 1.25f));
                var veil = Cut(Circle(-0.6f, 0f, 1.2f), Circle(-0.3f, 0f, 1.02f));
                c.Glow(Inter(veil, Box(0f, 0f, 1f, 0.9f)), edge with { A = 0.35f }, 0.1f);
                c.Glow(Inter(front, Box(0f, 0f, 1f, 0.92f)), edge with { A = 0.8f }, 0.16f);
                c.Draw(Inter(front, Box(0f, 0f, 1f, 0.85f)), new Fill(core, edge), 0f, false);
                c.Glow(Inter(Sd.Ring(-0.6f, 0f, 1.19f, 0.015f), Box(0f, 0f, 1f, 0.8f)), hot, 0.04f);
                break;
            }
            case EffectShape.Arrow:
            {
                var shaft = Box(-0.1f, 0f, 0.7f, 0.05f);
                var head = Poly(0.55f, 0.24f, 0.98f, 0f, 0.55f, -0.24f, 0.64f, 0f);
                var fletch = Union(Poly(-0.8f, 0.05f, -0.58f, 0.05f, -0.74f, 0.3f, -0.96f, 0.3f), Poly(-0.8f, -0.05f, -0.58f, -0.05f, -0.74f, -0.3f, -0.96f, -0.3f));
                c.Glow(Union(shaft, head), edge with { A = 0.5f }, 0.16f);
                c.Draw(shaft, new Fill(core, mid), 0.02f, false, Fill.Dim(edge, 0.6f));
                c.Draw(head, new Fill(hot, core), 0.02f, true, Fill.Dim(edge, 0.6f));
                c.Draw(fletch, new Fill(mid, edge), 0.02f, false, Fill.Dim(edge, 0.6f));
                break;
            }
            case EffectShape.Pane:
            {
                var pane = Box(0f, 0f, 0.78f, 0.5f, 0.12f);
                c.Glow(pane, edge with { A = 0.55f }, 0.2f);
                c.Draw(pane, new Fill(core with { A = 0.55f }, edge with { A = 0.4f }), 0f, false);
                c.Glow(Outline(pane, 0.02f), hot, 0.05f);
                c.Glow(Union(Seg(-0.5f, -0.35f, -0.05f, 0.4f, 0.02f), Seg(-0.2f, -0.4f, 0.25f, 0.35f, 0.012f), Seg(0.3f, -0.3f, 0.55f, 0.1f, 0.01f)), hot, 0.04f);
                c.Glow(Star(0.5f, 0.28f, 4, 0.2f, 0.03f, 0f), Color.White, 0.04f);
                break;
            }
            case EffectShape.Shard:
            {
                var shard = Poly(-0.95f, 0f, -0.2f, 0.22f, 0.95f, 0.05f, 0.2f, -0.2f);
                c.Glow(shard, edge with { A = 0.6f }, 0.18f);
                c.Draw(shard, new Fill(hot, edge), 0.02f, true, mid);
                c.Glow(Seg(-0.8f, 0.02f, 0.85f, 0.05f, 0.012f), Color.White, 0.04f);
                break;
            }
            case EffectShape.Star:
                c.Glow(Star5, edge with { A = 0.55f }, 0.2f);
                c.Draw(Place(Star5, 0f, 0f, 0.82f), new Fill(hot, core), 0.04f, true, Fill.Dim(edge, 0.7f));
                c.Glow(Circle(-0.12f, 0.2f, 0.08f), Color.White, 0.12f);
                break;
            case EffectShape.Arch:
            {
                // The doorway stands along +x (its top at +x), its opening a soft light.
                var arch = Union(Box(-0.2f, 0f, 0.7f, 0.6f), Circle(0.5f, 0f, 0.6f));
                c.Glow(arch, edge with { A = 0.3f }, 0.2f);
                c.Glow(Outline(arch, 0.04f), core, 0.1f);
                c.Glow(Grow(arch, -0.25f), hot with { A = 0.35f }, 0.3f);
                break;
            }
        }
        return c.ToImage(shadow: false);
    }
}
