using System.Collections.Concurrent;
using System.Numerics;
using System.Text.RegularExpressions;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using static Kelvaron.Widgets.IconGlyphs;
using static Kelvaron.Widgets.Sd;

namespace Kelvaron.Widgets;

/// <summary>The colours of a chapter's pictures: sky from top to horizon, far hills, near ground, trees, path, light.</summary>
public readonly record struct ChapterPalette(Color SkyTop, Color Sky, Color Far, Color Near, Color Trees, Color Path, Color Light);

/// <summary>
/// Paints the game's pictures by code: the backdrops of places, the world map's chapter pictures (hills, trees,
/// the path, in the chapter's palette), the story's chapter cards, the challenge map, the altar strip, banner art
/// and the secret missions' tutorial steps. Deterministic from the key; each picture is made once.
/// </summary>
public static class PicturePainter
{
    private static readonly ConcurrentDictionary<string, ImageRgba> Cache = new(StringComparer.Ordinal);

    /// <summary>The ending of a map picture's mirrored copy: the same picture painted without its sun.</summary>
    public const string MapMirrorSuffix = "_mirror";

    /// <summary>The chapters' palettes: 1 the forest, 2 the sunken ruins, 3 the ember arena; others cycle.</summary>
    public static ChapterPalette Chapter(int chapter) => (((chapter - 1) % 3 + 3) % 3) switch
    {
        1 => new(new Color(0.16f, 0.20f, 0.36f), new Color(0.42f, 0.48f, 0.66f), new Color(0.30f, 0.34f, 0.48f), new Color(0.20f, 0.30f, 0.34f),
            new Color(0.16f, 0.30f, 0.30f), new Color(0.62f, 0.62f, 0.56f), new Color(0.80f, 0.86f, 1f)),
        2 => new(new Color(0.26f, 0.08f, 0.10f), new Color(0.78f, 0.38f, 0.22f), new Color(0.42f, 0.20f, 0.18f), new Color(0.28f, 0.16f, 0.14f),
            new Color(0.20f, 0.10f, 0.10f), new Color(0.74f, 0.52f, 0.34f), new Color(1f, 0.70f, 0.30f)),
        _ => new(new Color(0.22f, 0.44f, 0.70f), new Color(0.62f, 0.80f, 0.90f), new Color(0.30f, 0.50f, 0.42f), new Color(0.22f, 0.42f, 0.24f),
            new Color(0.12f, 0.30f, 0.16f), new Color(0.80f, 0.70f, 0.48f), new Color(1f, 0.95f, 0.75f)),
    };

    /// <summary>Whether a sprite name is one of the painted pictures (not an icon or a frame).</summary>
    public static bool IsPicture(string name)
    {
        var n = name.ToLowerInvariant();
        return n.StartsWith("picture_", StringComparison.Ordinal) || n.StartsWith("banner_", StringComparison.Ordinal)
            || n.StartsWith("textures/secretmission/", StringComparison.Ordinal);
    }

    /// <summary>Whether a texture key names a place's backdrop ("Textures/BG/…").</summary>
    public static bool IsBackdrop(string key) => key.StartsWith("Textures/BG/", StringComparison.OrdinalIgnoreCase);

    /// <summary>The size a picture is painted at (its natural size as a sprite).</summary>
    public static (int Width, int Height) SizeOf(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.StartsWith("picture_map_", StringComparison.Ordinal)) return (620, 440);
        if (n.StartsWith("picture_chapter_", StringComparison.Ordinal)) return (280, 240);
        if (n.StartsWith("picture_altar", StringComparison.Ordinal)) return (550, 175);
        if (n.StartsWith(AltarCardPrefix, StringComparison.Ordinal)) return (130, 244);
        if (n.StartsWith("picture_challenge_map", StringComparison.Ordinal)) return (640, 360);
        if (n.StartsWith("picture_challenge_", StringComparison.Ordinal)) return (360, 220);
        if (n == StageRing) return (400, 80);
        if (n == LightRay) return (32, 256);
        if (n == TitleCoast) return (640, 360);
        if (n.StartsWith("banner_", StringComparison.Ordinal)) return (420, 200);
        if (n.StartsWith("textures/secretmission/", StringComparison.Ordinal)) return (420, 200);
        if (n.StartsWith("textures/bg/", StringComparison.Ordinal)) return (640, 360);
        return (320, 180);
    }

    /// <summary>
    /// The size of a backdrop's picture: the backdrop widget is 2600 × 1600 so that it fills any window, and a
    /// 1280 × 720 screen sees its middle; the painted scene (640 × 360) fills that middle at half scale.
    /// </summary>
    public static readonly (int Width, int Height) BackdropSize = (1300, 800);

    /// <summary>A scene in the middle of a larger picture, its edges carried on to the border.</summary>
    private static ImageRgba Surround(ImageRgba scene, int width, int height)
    {
        var img = new ImageRgba(width, height);
        int ox = (width - scene.Width) / 2, oy = (height - scene.Height) / 2;
        for (int y = 0; y < height; y++)
        {
            int sy = Math.Clamp(y - oy, 0, scene.Height - 1);
            for (int x = 0; x < width; x++)
            {
                int sx = Math.Clamp(x - ox, 0, scene.Width - 1);
                Array.Copy(scene.Pixels, (sy * scene.Width + sx) * 4, img.Pixels, (y * width + x) * 4, 4);
            }
        }
        return img;
    }

    /// <summary>The picture of a key, made once.</summary>
    public static ImageRgba Paint(string key) => Cache.GetOrAdd(key, static k => PaintNew(k));

    /// <summary>
    /// A beam of light, white so a sprite tints it: brightest along its middle and at its foot (the bottom row, where
    /// it leaves the light's centre), thinning and fading towards its tip and softly to each side.
    /// </summary>
    public const string LightRay = "picture_light_ray";

    private static ImageRgba Ray(int w, int h)
    {
        var img = new ImageRgba(w, h);
        float half = (w - 1) / 2f;
        for (int y = 0; y < h; y++)
        {
            float along = 1f - y / (h - 1f); // 0 at the foot, 1 at the tip
            float width = 1f - 0.75f * along;
            float reach = 1f - along;
            float fade = reach * reach * (3f - 2f * reach) * MathF.Min(1f, (1f - along) * 12f + 0.4f);
            for (int x = 0; x < w; x++)
            {
                float side = MathF.Abs(x - half) / half / width;
                if (side >= 1f) continue;
                float haze = (1f - side) * (1f - side);
                float core = MathF.Max(0f, 1f - side * 3.5f);
                float a = Math.Clamp((haze * 0.55f + core * 0.6f) * fade, 0f, 1f);
                img.Set(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        return img;
    }

    public static ImageRgba PaintNew(string key)
    {
        if (string.Equals(key, LightRay, StringComparison.OrdinalIgnoreCase)) return Ray(SizeOf(LightRay).Width, SizeOf(LightRay).Height);
        var (w, h) = SizeOf(key);
        var c = new IconCanvas(w, h);
        var n = key.ToLowerInvariant();
        int number = LastNumber(n);
        if (n.StartsWith("picture_map_", StringComparison.Ordinal))
        {
            // The mirrored copy beside a map's picture is the same land without the sun, so the sky holds one sun.
            var land = n.EndsWith(MapMirrorSuffix, StringComparison.Ordinal) ? n[..^MapMirrorSuffix.Length] : n;
            Landscape(c, LastNumber(land), path: true, SpriteStyle.Hash(land), sun: land.Length == n.Length);
        }
        else if (n.StartsWith("picture_chapter_", StringComparison.Ordinal)) { Landscape(c, number, path: true, SpriteStyle.Hash(n) ^ 7u); Vignette(c); }
        else if (n.StartsWith("picture_altar", StringComparison.Ordinal)) Altar(c);
        else if (n.StartsWith(AltarCardPrefix, StringComparison.Ordinal)) AltarCard(c, n[AltarCardPrefix.Length..]);
        else if (n.StartsWith("picture_challenge_", StringComparison.Ordinal)) Challenge(c, n["picture_challenge_".Length..]);
        else if (n == StageRing) Ring(c);
        else if (n == TitleCoast) EmberCoast(c);
        else if (n.StartsWith("banner_", StringComparison.Ordinal)) Banner(c, n["banner_".Length..]);
        else if (n.StartsWith("textures/secretmission/", StringComparison.Ordinal)) Tutorial(c, n);
        else if (n.StartsWith("textures/bg/", StringComparison.Ordinal))
        {
            Backdrop(c, n["textures/bg/".Length..]);
            return Surround(c.ToImage(shadow: false), BackdropSize.Width, BackdropSize.Height);
        }
        else
        {
            Sky(c, new Color(0.20f, 0.24f, 0.34f), new Color(0.08f, 0.09f, 0.13f));
            Vignette(c);
        }
        return c.ToImage(shadow: false);
    }

    private static int LastNumber(string n)
    {
        var m = Regex.Match(n, "([0-9]+)(?!.*[0-9])");
        return m.Success ? int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture) : 1;
    }

    // ---- layers ----

    private static void Sky(IconCanvas c, Color top, Color bottom) => c.Draw(Box(0f, 0f, c.HalfWidth + 0.1f, 1.1f), new Fill(top, bottom), 0f, false);

    /// <summary>A darker rim round the picture, so it sits in its frame.</summary>
    private static void Vignette(IconCanvas c)
    {
        float a = c.HalfWidth;
        var frame = Box(0f, 0f, a, 1f);
        c.Glow(p => -frame(p), new Color(0f, 0f, 0f, 0.35f), 0.35f);
    }

    /// <summary>A hill line: everything below a sum of waves.</summary>
    private static Sdf Hills(float baseY, float amp, float freq, float phase) => p =>
        (p.Y - (baseY + amp * (0.6f * MathF.Sin(freq * p.X + phase) + 0.4f * MathF.Sin(2.3f * freq * p.X + phase * 1.7f)))) * 0.7f;

    private static float HillY(float baseY, float amp, float freq, float phase, float x) =>
        baseY + amp * (0.6f * MathF.Sin(freq * x + phase) + 0.4f * MathF.Sin(2.3f * freq * x + phase * 1.7f));

    private static Sdf Conifer(float x, float y, float k) => Union(Box(x, y + 0.03f * k, 0.025f * k, 0.05f * k),
        Poly(x - 0.13f * k, y + 0.06f * k, x + 0.13f * k, y + 0.06f * k, x, y + 0.26f * k),
        Poly(x - 0.1f * k, y + 0.16f * k, x + 0.1f * k, y + 0.16f * k, x, y + 0.34f * k));

    private static Sdf RoundTree(float x, float y, float k) => Union(Box(x, y + 0.05f * k, 0.025f * k, 0.07f * k),
        Circle(x, y + 0.18f * k, 0.11f * k), Circle(x - 0.07f * k, y + 0.12f * k, 0.08f * k), Circle(x + 0.07f * k, y + 0.12f * k, 0.08f * k));

    private static Sdf Column(float x, float y, float height, float k, bool broken) => Union(
        Box(x, y + height / 2f, 0.035f * k, height / 2f),
        Box(x, y + 0.01f, 0.055f * k, 0.02f * k),
        broken ? Poly(x - 0.05f * k, y + height, x + 0.05f * k, y + height - 0.03f, x + 0.05f * k, y + height + 0.02f) : Box(x, y + height, 0.055f * k, 0.02f * k));

    /// <summary>A numbered sequence for placing scenery: the same for a key in every run.</summary>
    private static float Next(ref uint s)
    {
        s = s * 1664525u + 1013904223u;
        return (s >> 8) / 16777216f;
    }

    /// <summary>A chapter's land: sky and light, far hills, the near ground with its trees (or columns, or walls) and the path.</summary>
    private static void Landscape(IconCanvas c, int chapter, bool path, uint seed, bool sun = true)
    {
        var pal = Chapter(chapter);
        int theme = ((chapter - 1) % 3 + 3) % 3;
        float a = c.HalfWidth;
        Sky(c, pal.SkyTop, pal.Sky);
        if (sun)
        {
            c.Glow(Circle(a * 0.45f, 0.55f, 0.12f), pal.Light with { A = 0.75f }, 0.5f);
            c.Draw(Circle(a * 0.45f, 0.55f, 0.12f), new Fill(Color.White, pal.Light), 0f, false);
        }
        uint s = seed;
        // Clouds (the forest), the moon's haze (the ruins), embers rising (the arena).
        for (int i = 0; i < 5; i++)
        {
            float x = -a + Next(ref s) * 2f * a, y = 0.35f + Next(ref s) * 0.5f, k = 0.5f + Next(ref s) * 0.6f;
            if (theme == 2) c.Glow(Circle(x, y - 0.3f, 0.015f), new Color(1f, 0.6f, 0.2f, 0.9f), 0.04f);
            else c.Draw(Union(Ellipse(x, y, 0.2f * k, 0.06f * k), Ellipse(x + 0.08f * k, y + 0.04f * k, 0.12f * k, 0.06f * k)), Fill.Flat(Color.Lerp(pal.Sky, Color.White, 0.45f) with { A = 0.7f }), 0f, false);
        }
        float ph = Next(ref s) * 6f;
        c.Draw(Hills(0.05f, 0.12f, 2.2f, ph), new Fill(Color.Lerp(pal.Far, pal.Sky, 0.35f), pal.Far), 0f, false);
        // Far silhouettes on the hills.
        for (int i = 0; i < 14; i++)
        {
            float x = -a + (i + Next(ref s) * 0.8f) * (2f * a / 14f);
            float y = HillY(0.05f, 0.12f, 2.2f, ph, x) - 0.02f;
            var far = Color.Lerp(pal.Far, pal.Trees, 0.35f);
            Sdf shape = theme switch
            {
                0 => Conifer(x, y, 0.55f + Next(ref s) * 0.3f),
                1 => Column(x, y, 0.12f + Next(ref s) * 0.12f, 0.6f, Next(ref s) > 0.5f),
                _ => Box(x, y + 0.06f, 0.05f, 0.06f + Next(ref s) * 0.06f),
            };
            c.Draw(shape, Fill.Flat(far), 0f, false);
        }
        float nearPh = Next(ref s) * 6f;
        c.Draw(Hills(-0.38f, 0.07f, 3.1f, nearPh), new Fill(pal.Near, Fill.Dim(pal.Near, 0.7f)), 0f, false);
        if (theme == 1)
        {
            // The sunken ruins: still water across the foot of the picture.
            c.Draw(Box(0f, -0.9f, a + 0.1f, 0.22f), new Fill(Color.Lerp(pal.Sky, pal.Near, 0.5f), Fill.Dim(pal.Near, 0.8f)), 0f, false);
            for (int i = 0; i < 12; i++)
            {
                float x = -a + Next(ref s) * 2f * a, y = -0.78f - Next(ref s) * 0.2f;
                c.Flat(Box(x, y, 0.06f + Next(ref s) * 0.08f, 0.006f), Color.Lerp(pal.Light, Color.White, 0.3f) with { A = 0.5f });
            }
        }
        if (path)
        {
            // The path winds from the bottom left across the ground towards the right.
            Sdf road = p =>
            {
                float cy = -0.62f + 0.14f * MathF.Sin(p.X * 1.6f + 0.8f) + 0.05f * MathF.Sin(p.X * 4.1f);
                return MathF.Abs(p.Y - cy) - (0.055f + 0.02f * (1f - (p.X + a) / (2f * a)));
            };
            c.Draw(road, new Fill(Color.Lerp(pal.Path, Color.White, 0.15f), Fill.Dim(pal.Path, 0.8f)), 0.012f, false, Fill.Dim(pal.Path, 0.55f));
            for (int i = 0; i < 18; i++)
            {
                float x = -a + (i + 0.5f) * (2f * a / 18f);
                float cy = -0.62f + 0.14f * MathF.Sin(x * 1.6f + 0.8f) + 0.05f * MathF.Sin(x * 4.1f);
                c.Flat(Ellipse(x, cy, 0.018f, 0.008f), Fill.Dim(pal.Path, 0.7f));
            }
        }
        // Near scenery on the ground line.
        for (int i = 0; i < 9; i++)
        {
            float x = -a + (i + Next(ref s) * 0.7f) * (2f * a / 9f);
            float y = HillY(-0.38f, 0.07f, 3.1f, nearPh, x) - 0.05f;
            float k = 0.9f + Next(ref s) * 0.5f;
            Sdf shape = theme switch
            {
                0 => i % 2 == 0 ? Conifer(x, y, k) : RoundTree(x, y, k),
                1 => Column(x, y, 0.22f + Next(ref s) * 0.2f, 1.1f, Next(ref s) > 0.4f),
                _ => Union(Box(x, y + 0.12f * k, 0.12f * k, 0.12f * k), Box(x - 0.08f * k, y + 0.26f * k, 0.03f * k, 0.03f * k), Box(x + 0.08f * k, y + 0.26f * k, 0.03f * k, 0.03f * k)),
            };
            c.Draw(shape, new Fill(Color.Lerp(pal.Trees, pal.Light, 0.18f), pal.Trees), 0.01f, true);
        }
        if (theme == 2)
        {
            // The arena: glowing cracks in the ground.
            for (int i = 0; i < 6; i++)
            {
                float x = -a + Next(ref s) * 2f * a, y = -0.75f - Next(ref s) * 0.2f;
                Sdf crack = Union(Seg(x, y, x + 0.08f, y + 0.03f, 0.008f), Seg(x + 0.08f, y + 0.03f, x + 0.14f, y - 0.02f, 0.006f));
                c.Glow(crack, new Color(1f, 0.5f, 0.15f, 0.7f), 0.03f);
                c.Flat(crack, new Color(1f, 0.8f, 0.4f));
            }
        }
    }

    // ---- places ----

    /// <summary>A place's backdrop: the hub's camp at dusk, the armoury's wall, the selection's stage, the profile's hall.</summary>
    /// <summary>A lit ring seen from the side, for a figure to stand on; see-through around it.</summary>
    /// <summary>The title's scene: the ember coast at dusk.</summary>
    public const string TitleCoast = "picture_title_ember_coast";

    /// <summary>
    /// The ember coast at dusk: a night sky deepening into an ember-red horizon with the sun's last light low on it,
    /// lit cloud streaks, a sea that carries the light's path in glints, dark cliffs either side whose edges catch the
    /// glow, and embers rising off them.
    /// </summary>
    private static void EmberCoast(IconCanvas c)
    {
        float a = c.HalfWidth;
        const float horizon = -0.22f;
        var night = new Color(0.035f, 0.04f, 0.11f);
        var dusk = new Color(0.30f, 0.12f, 0.24f);
        var ember = new Color(1f, 0.52f, 0.22f);
        // The sky: night above, dusk below, an ember band at the horizon.
        c.Draw(Box(0f, 0.5f, a + 0.1f, 0.62f), new Fill(night, dusk), 0f, false);
        c.Draw(Box(0f, horizon + 0.14f, a + 0.1f, 0.16f), new Fill(dusk, new Color(0.72f, 0.28f, 0.18f)), 0f, false);
        uint s = 0x5eedu;
        for (int i = 0; i < 60; i++)
        {
            float x = -a + Next(ref s) * 2f * a, y = 0.25f + Next(ref s) * 0.75f, r = 0.002f + Next(ref s) * 0.004f;
            c.Glow(Circle(x, y, r), new Color(0.85f, 0.88f, 1f, 0.35f + Next(ref s) * 0.5f), 0.008f);
        }
        // The sun's last light, low over the sea right of the middle.
        const float sunX = 0.35f;
        c.Glow(Circle(sunX, horizon, 0.1f), ember with { A = 0.55f }, 0.75f);
        c.Glow(Circle(sunX, horizon, 0.07f), new Color(1f, 0.78f, 0.45f), 0.12f);
        c.Draw(Inter(Circle(sunX, horizon, 0.075f), Above(horizon)), new Fill(new Color(1f, 0.95f, 0.75f), new Color(1f, 0.7f, 0.35f)), 0f, false);
        // Cloud streaks lit from below.
        for (int i = 0; i < 7; i++)
        {
            float x = -a + Next(ref s) * 2f * a, y = horizon + 0.12f + Next(ref s) * 0.45f, w = 0.25f + Next(ref s) * 0.4f;
            var cloud = Ellipse(x, y, w, 0.018f + Next(ref s) * 0.02f);
            c.Draw(cloud, new Fill(new Color(0.22f, 0.10f, 0.20f, 0.9f), Color.Lerp(ember, dusk, 0.35f + (y - horizon) * 0.8f) with { A = 0.9f }), 0f, false);
        }
        // The sea: dark water under a lighter haze at the horizon, the light's path in glints.
        c.Draw(Box(0f, (horizon - 1.1f) / 2f, a + 0.1f, (horizon + 1.1f) / 2f), new Fill(new Color(0.16f, 0.10f, 0.18f), new Color(0.02f, 0.05f, 0.09f)), 0f, false);
        for (int i = 0; i < 140; i++)
        {
            float depth = Next(ref s);
            float y = horizon - 0.01f - depth * depth * 0.85f;
            float spread = 0.04f + (horizon - y) * 0.55f;
            float x = sunX + (Next(ref s) * 2f - 1f) * spread * (Next(ref s) < 0.25f ? 3.5f : 1f);
            float len = 0.01f + (horizon - y) * 0.05f * (0.5f + Next(ref s));
            float near = MathF.Max(0f, 1f - MathF.Abs(x - sunX) / (spread * 1.6f));
            var glint = Color.Lerp(new Color(0.5f, 0.3f, 0.4f), new Color(1f, 0.8f, 0.5f), near) with { A = 0.25f + 0.6f * near };
            c.Glow(Seg(x - len, y, x + len, y, 0.002f), glint, 0.006f);
        }
        // A far headland in the haze, then the two near cliffs either side, their tops catching the glow.
        c.Draw(Inter(Inter(Hills(horizon + 0.035f, 0.025f, 7f, 1.3f), Box(-0.55f, horizon, 0.75f, 0.2f)), Above(horizon - 0.005f)), Fill.Flat(new Color(0.22f, 0.11f, 0.19f)), 0f, false);
        // Each cliff stands high at its side of the picture and falls steeply into the sea towards the middle.
        static float Fall(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); }
        Sdf left = p => (p.Y - (0.34f - 1.5f * Fall((p.X + 1.2f) / 0.62f) + 0.035f * MathF.Sin(p.X * 23f) + 0.02f * MathF.Sin(p.X * 57f + 1f))) * 0.45f;
        Sdf right = p => (p.Y - (0.14f - 1.4f * Fall((1.05f - p.X) / 0.55f) + 0.03f * MathF.Sin(p.X * 19f + 2f) + 0.018f * MathF.Sin(p.X * 61f))) * 0.45f;
        var rock = new Color(0.06f, 0.04f, 0.08f);
        var rockLit = new Color(0.16f, 0.08f, 0.10f);
        foreach (var cliff in new[] { left, right })
        {
            c.Glow(Outline(cliff, 0.004f), ember with { A = 0.35f }, 0.03f);
            c.Draw(cliff, new Fill(rockLit, rock), 0f, false);
            // Strata: a few darker ledges slanting across the rock.
            for (int k = 0; k < 4; k++)
            {
                float y = -0.8f + k * 0.26f + Next(ref s) * 0.05f;
                float tilt = (Next(ref s) - 0.5f) * 12f;
                c.Draw(Inter(Grow(cliff, -0.03f), Rot(Box(0f, y, a + 0.3f, 0.006f), tilt)), Fill.Flat(new Color(0.03f, 0.02f, 0.05f, 0.55f)), 0f, false);
            }
            c.Glow(Inter(Outline(cliff, 0.003f), Below(0.4f)), new Color(1f, 0.62f, 0.32f, 0.55f), 0.006f);
        }
        // Surf where the sea meets the cliffs' feet.
        for (int i = 0; i < 24; i++)
        {
            bool onLeft = i % 2 == 0;
            float x = onLeft ? -a * 0.55f + Next(ref s) * a * 0.5f : a * 0.62f - Next(ref s) * a * 0.45f;
            float y = -0.85f + Next(ref s) * 0.5f;
            var cliff = onLeft ? left : right;
            if (cliff(new System.Numerics.Vector2(x, y)) < 0f) continue;
            c.Glow(Seg(x - 0.03f, y, x + 0.03f, y, 0.002f), new Color(0.8f, 0.6f, 0.6f, 0.3f), 0.006f);
        }
        // Embers rising off the cliffs into the dusk.
        for (int i = 0; i < 36; i++)
        {
            float x = (Next(ref s) < 0.5f ? -a * 0.7f : a * 0.75f) + (Next(ref s) * 2f - 1f) * a * 0.3f;
            float y = -0.2f + Next(ref s) * 1.1f;
            float r = 0.003f + Next(ref s) * 0.006f;
            c.Glow(Circle(x, y, r), new Color(1f, 0.55f + Next(ref s) * 0.3f, 0.2f, 0.5f + Next(ref s) * 0.5f), 0.02f);
        }
        Vignette(c);
    }

    public const string StageRing = "picture_stage_ring";

    private static void Ring(IconCanvas c)
    {
        float a = c.HalfWidth;
        c.Draw(Ellipse(0f, 0f, a * 0.96f, 0.86f), new Fill(new Color(0.42f, 0.38f, 0.50f), new Color(0.20f, 0.18f, 0.27f)), 0.02f, false);
        c.Glow(Ellipse(0f, 0.08f, a * 0.62f, 0.42f), new Color(1f, 0.93f, 0.78f, 0.30f), 0.3f);
    }

    private static void Backdrop(IconCanvas c, string place)
    {
        float a = c.HalfWidth;
        switch (place)
        {
            case "bg_inventory":
            {
                Sky(c, new Color(0.20f, 0.16f, 0.14f), new Color(0.10f, 0.08f, 0.08f));
                // Stone courses of the armoury's wall, racks with blades, a torch's light.
                for (int row = 0; row < 9; row++)
                {
                    float y = 0.9f - row * 0.2f;
                    for (int col = 0; col < 16; col++)
                    {
                        float x = -a + (col + (row % 2) * 0.5f) * (2f * a / 14f);
                        c.Draw(Box(x, y, 2f * a / 14f / 2f - 0.012f, 0.088f, 0.02f), new Fill(new Color(0.28f, 0.23f, 0.21f), new Color(0.20f, 0.16f, 0.15f)), 0f, false);
                    }
                }
                foreach (var x in new[] { -1.2f, 1.2f })
                {
                    c.Glow(Circle(x, 0.45f, 0.05f), new Color(1f, 0.6f, 0.25f, 0.8f), 0.6f);
                    c.Draw(Place(Flame, x, 0.48f, 0.08f), Fill.Of(new Color(1f, 0.7f, 0.3f)), 0f);
                }
                c.Draw(Box(0f, -0.2f, 0.9f, 0.03f), Fill.Of(IconPainter.Wood), 0.01f);
                for (int i = 0; i < 5; i++) c.Draw(Place(Sword, -0.6f + i * 0.3f, 0.05f, 0.28f, 0f), Fill.Of(IconPainter.Steel), 0.01f);
                c.Draw(Box(0f, -0.85f, a + 0.1f, 0.2f), new Fill(new Color(0.16f, 0.12f, 0.11f), new Color(0.08f, 0.06f, 0.06f)), 0f, false);
                break;
            }
            case "bg_characterselection":
            {
                Sky(c, new Color(0.08f, 0.08f, 0.14f), new Color(0.18f, 0.14f, 0.26f));
                c.Draw(Box(0f, -0.9f, a + 0.1f, 0.12f), Fill.Flat(new Color(0.06f, 0.06f, 0.10f)), 0f, false);
                // A light falls from above onto the left, where the chosen hero stands on its ring (the screen's own).
                c.Glow(Poly(-0.62f, 1.1f, -0.22f, 1.1f, -0.42f, -0.86f, -1.58f, -0.86f), new Color(1f, 0.95f, 0.8f, 0.16f), 0.35f);
                break;
            }
            case "bg_accountprofile":
            {
                Sky(c, new Color(0.14f, 0.12f, 0.22f), new Color(0.06f, 0.06f, 0.10f));
                for (int i = 0; i < 5; i++)
                {
                    float x = -a + 0.4f + i * (2f * a - 0.8f) / 4f;
                    c.Draw(Poly(x - 0.15f, 0.95f, x + 0.15f, 0.95f, x + 0.15f, 0.1f, x, 0.2f, x - 0.15f, 0.1f), Fill.Of(i % 2 == 0 ? new Color(0.50f, 0.18f, 0.20f) : new Color(0.22f, 0.26f, 0.52f)), 0.01f);
                    c.Draw(Place(i % 2 == 0 ? Crown : Star5, x, 0.6f, 0.08f), Fill.Of(IconPainter.Gold), 0.005f);
                }
                c.Draw(Box(0f, -0.85f, a + 0.1f, 0.2f), new Fill(new Color(0.20f, 0.16f, 0.22f), new Color(0.10f, 0.08f, 0.12f)), 0f, false);
                break;
            }
            default:
            {
                // The hub: the camp below the keep at dusk, the first chapter's land behind it.
                var pal = Chapter(1);
                Sky(c, new Color(0.14f, 0.16f, 0.32f), new Color(0.86f, 0.54f, 0.36f));
                c.Glow(Circle(-0.9f, 0.1f, 0.15f), new Color(1f, 0.8f, 0.5f, 0.8f), 0.7f);
                c.Draw(Hills(-0.05f, 0.1f, 2f, 1.3f), new Fill(new Color(0.36f, 0.30f, 0.42f), new Color(0.26f, 0.22f, 0.32f)), 0f, false);
                // The keep on the far hill.
                c.Draw(Union(Box(0.9f, 0.1f, 0.22f, 0.2f), Box(0.72f, 0.22f, 0.06f, 0.32f), Box(1.08f, 0.22f, 0.06f, 0.32f), Poly(0.66f, 0.54f, 0.78f, 0.54f, 0.72f, 0.66f), Poly(1.02f, 0.54f, 1.14f, 0.54f, 1.08f, 0.66f)),
                    Fill.Flat(new Color(0.20f, 0.17f, 0.26f)), 0f, false);
                foreach (var (x, y) in new[] { (0.72f, 0.38f), (1.08f, 0.38f), (0.9f, 0.15f) }) c.Glow(Box(x, y, 0.012f, 0.02f), new Color(1f, 0.8f, 0.4f, 0.9f), 0.03f);
                c.Draw(Hills(-0.45f, 0.06f, 2.8f, 0.4f), new Fill(Fill.Dim(pal.Near, 0.8f), Fill.Dim(pal.Near, 0.5f)), 0f, false);
                uint s = 17;
                for (int i = 0; i < 10; i++)
                {
                    float x = -a + (i + Next(ref s) * 0.6f) * (2f * a / 10f);
                    if (MathF.Abs(x) < 0.5f) continue; // the middle stays clear for the hero
                    c.Draw(Conifer(x, HillY(-0.45f, 0.06f, 2.8f, 0.4f, x) - 0.05f, 1f + Next(ref s) * 0.4f), Fill.Flat(Fill.Dim(pal.Trees, 0.6f)), 0f, false);
                }
                // A campfire's glow on the ground where the hero stands.
                c.Glow(Ellipse(0f, -0.68f, 0.4f, 0.08f), new Color(1f, 0.6f, 0.3f, 0.35f), 0.25f);
                c.Draw(Box(0f, -0.9f, a + 0.1f, 0.16f), new Fill(new Color(0.18f, 0.16f, 0.16f), new Color(0.10f, 0.09f, 0.10f)), 0f, false);
                break;
            }
        }
        Vignette(c);
    }

    /// <summary>The altar's strip: a dark hall of violet pillars over a floor of runes.</summary>
    private static void Altar(IconCanvas c)
    {
        float a = c.HalfWidth;
        Sky(c, new Color(0.10f, 0.06f, 0.16f), new Color(0.24f, 0.12f, 0.32f));
        c.Glow(Ellipse(0f, -0.1f, 0.5f, 0.3f), new Color(0.7f, 0.4f, 1f, 0.35f), 0.9f);
        for (int i = 0; i < 9; i++)
        {
            float x = -a + 0.15f + i * (2f * a - 0.3f) / 8f;
            c.Draw(Column(x, -0.75f, 1.6f, 1.6f, false), new Fill(new Color(0.30f, 0.22f, 0.40f), new Color(0.14f, 0.10f, 0.20f)), 0.01f);
            c.Glow(Circle(x, 0.55f, 0.02f), new Color(0.8f, 0.5f, 1f, 0.9f), 0.08f);
        }
        c.Draw(Box(0f, -0.9f, a + 0.1f, 0.16f), new Fill(new Color(0.20f, 0.14f, 0.26f), new Color(0.10f, 0.08f, 0.14f)), 0f, false);
        for (int i = 0; i < 12; i++)
        {
            float x = -a + 0.2f + i * (2f * a - 0.4f) / 11f;
            c.Draw(Place(Rune, x, -0.88f, 0.07f), Fill.Flat(new Color(0.7f, 0.45f, 1f, 0.6f)), 0f, false);
        }
        Vignette(c);
    }

    /// <summary>The key prefix of an altar node's card; the rest is the node's look ("bg_lock", "bg_rateup_active", …).</summary>
    public const string AltarCardPrefix = "picture_card_";

    /// <summary>
    /// An altar node's card: a stone slab with a doorway under the altar's eye. A locked card is grey and chained
    /// shut; an open one glows violet in its doorway, brightest while it waits to be cleared; a rate-up card is
    /// trimmed and lit in gold with a rising mark over the eye.
    /// </summary>
    private static void AltarCard(IconCanvas c, string look)
    {
        float a = c.HalfWidth;
        bool locked = look.Contains("lock", StringComparison.Ordinal);
        bool rateUp = look.Contains("rateup", StringComparison.Ordinal);
        bool active = look.EndsWith("_active", StringComparison.Ordinal);
        var light = rateUp ? new Color(1f, 0.74f, 0.30f) : new Color(0.74f, 0.48f, 1f);
        var stoneTop = locked ? new Color(0.24f, 0.23f, 0.27f) : rateUp ? new Color(0.30f, 0.22f, 0.20f) : new Color(0.24f, 0.17f, 0.32f);
        var stoneBottom = Fill.Dim(stoneTop, 0.45f);
        Sky(c, stoneTop, stoneBottom);
        // Blocks of the slab: faint joints, staggered row by row.
        for (int row = 0; row < 8; row++)
        {
            float y = 1f - row * 0.25f;
            c.Draw(Box(0f, y, a + 0.1f, 0.006f), Fill.Flat(new Color(0f, 0f, 0f, 0.35f)), 0f, false);
            float shift = row % 2 == 0 ? 0f : a * 0.5f;
            for (float x = -a + shift; x < a; x += a)
                c.Draw(Box(x, y - 0.125f, 0.006f, 0.125f), Fill.Flat(new Color(0f, 0f, 0f, 0.3f)), 0f, false);
        }
        // The doorway: an arch whose inside glows when the node is open.
        var arch = Union(Box(0f, -0.38f, 0.34f, 0.42f), Circle(0f, 0.04f, 0.34f));
        var trim = rateUp ? new Color(0.86f, 0.64f, 0.26f) : locked ? new Color(0.42f, 0.41f, 0.46f) : new Color(0.46f, 0.34f, 0.60f);
        c.Draw(Grow(arch, 0.07f), Fill.Of(trim), 0.02f);
        var inside = locked ? new Fill(new Color(0.08f, 0.08f, 0.10f), new Color(0.04f, 0.04f, 0.05f))
            : new Fill(Color.Lerp(new Color(0.06f, 0.03f, 0.10f), light, active ? 0.55f : 0.22f), new Color(0.05f, 0.02f, 0.08f));
        c.Draw(arch, inside, 0.015f, false);
        if (!locked) c.Glow(Ellipse(0f, -0.2f, 0.18f, 0.36f), light with { A = active ? 0.8f : 0.35f }, active ? 0.42f : 0.25f);
        // The altar's eye over the doorway, open and lit on open cards, shut on locked ones.
        var eye = Place(EyeWhite, 0f, 0.68f, 0.22f);
        if (locked) c.Draw(Place(Box(0f, 0f, 1f, 0.12f, 0.1f), 0f, 0.68f, 0.2f), Fill.Of(new Color(0.50f, 0.50f, 0.54f)), 0.02f);
        else
        {
            if (active) c.Glow(eye, light with { A = 0.7f }, 0.18f);
            c.Draw(eye, Fill.Of(new Color(0.92f, 0.88f, 0.98f)), 0.02f);
            c.Draw(Place(Iris, 0f, 0.68f, 0.22f), Fill.Of(rateUp ? new Color(0.95f, 0.62f, 0.16f) : new Color(0.52f, 0.22f, 0.86f)), 0.01f);
        }
        if (rateUp)
        {
            // Rising marks over the eye: this node pays more.
            c.Draw(Place(ArrowUp, -0.34f, 0.7f, 0.13f), Fill.Of(light), 0.015f);
            c.Draw(Place(ArrowUp, 0.34f, 0.7f, 0.13f), Fill.Of(light), 0.015f);
        }
        // Runes along the foot.
        for (int i = 0; i < 3; i++)
            c.Draw(Place(Rune, (i - 1) * 0.3f, -0.9f, 0.06f), Fill.Flat((locked ? new Color(0.5f, 0.5f, 0.55f) : light) with { A = locked ? 0.35f : 0.75f }), 0f, false);
        if (locked)
        {
            // Chains across the doorway and a padlock where they cross.
            var chain = new Color(0.56f, 0.56f, 0.60f);
            foreach (var (x0, x1) in new[] { (-0.32f, 0.32f), (0.32f, -0.32f) })
            {
                float deg = MathF.Atan2(-0.85f, x1 - x0) * 180f / MathF.PI;
                for (int k = 0; k <= 12; k++)
                {
                    float t = k / 12f, x = x0 + (x1 - x0) * t, y = 0.2f - 0.85f * t;
                    // Links along the chain's line, every other one seen edge on.
                    var link = k % 2 == 0 ? Outline(Ellipse(0f, 0f, 0.05f, 0.028f), 0.011f) : Box(0f, 0f, 0.045f, 0.011f, 0.01f);
                    c.Draw(Move(Rot(link, deg), x, y), Fill.Of(chain), 0.006f, false);
                }
            }
            c.Draw(Place(LockGlyph, 0f, -0.2f, 0.17f), Fill.Of(new Color(0.70f, 0.66f, 0.56f)), 0.02f);
        }
        Vignette(c);
    }

    /// <summary>The challenge map and its places: the tower, the boss's arena, the altar.</summary>
    private static void Challenge(IconCanvas c, string what)
    {
        float a = c.HalfWidth;
        switch (what)
        {
            case "tower":
                Sky(c, new Color(0.16f, 0.24f, 0.50f), new Color(0.50f, 0.62f, 0.86f));
                c.Draw(Hills(-0.5f, 0.08f, 2f, 0.2f), Fill.Flat(new Color(0.26f, 0.36f, 0.50f)), 0f, false);
                c.Draw(Place(Tower, 0f, 0.05f, 0.9f), new Fill(new Color(0.66f, 0.70f, 0.82f), new Color(0.36f, 0.40f, 0.54f)), 0.02f);
                c.Glow(Box(0f, 0.15f, 0.05f, 0.1f), new Color(1f, 0.9f, 0.5f, 0.9f), 0.08f);
                break;
            case "boss" or "bossmode":
                Sky(c, new Color(0.24f, 0.06f, 0.08f), new Color(0.62f, 0.22f, 0.16f));
                c.Draw(Box(0f, -0.55f, a + 0.1f, 0.45f), Fill.Flat(new Color(0.22f, 0.10f, 0.10f)), 0f, false);
                for (int i = 0; i < 7; i++) c.Draw(Box(-a + 0.2f + i * (2f * a - 0.4f) / 6f, -0.05f, 0.07f, 0.08f), Fill.Flat(new Color(0.22f, 0.10f, 0.10f)), 0f, false);
                c.Draw(Place(Skull, 0f, 0.25f, 0.5f), new Fill(new Color(0.95f, 0.90f, 0.82f), new Color(0.66f, 0.58f, 0.50f)), 0.02f);
                c.Draw(Place(Horns, 0f, 0.38f, 0.75f), Fill.Of(new Color(0.92f, 0.88f, 0.78f)), 0.02f);
                break;
            case "altar" or "altarofdarkness":
                Altar(c);
                c.Draw(Place(EyeWhite, 0f, 0.15f, 0.45f), Fill.Of(new Color(0.9f, 0.8f, 1f)), 0.02f);
                c.Draw(Place(Iris, 0f, 0.15f, 0.45f), Fill.Flat(new Color(0.55f, 0.25f, 0.9f)), 0f, false);
                return;
            default:
                // The map itself: the land the three challenges stand on (their buttons lie over it), joined by a road.
                Landscape(c, 1, path: true, 99u);
                break;
        }
        Vignette(c);
    }

    /// <summary>Banner art: the grand banner's hoard (blade, shield, gems under a light), a weapon or armour banner's piece.</summary>
    private static void Banner(IconCanvas c, string kind)
    {
        float a = c.HalfWidth;
        var glow = kind switch { "weapon" => new Color(1f, 0.7f, 0.3f), "armor" => new Color(0.5f, 0.7f, 1f), _ => UIStyle.RarityColor(5) };
        Sky(c, new Color(0.16f, 0.10f, 0.22f), new Color(0.08f, 0.06f, 0.12f));
        for (int i = 0; i < 12; i++)
        {
            float ang = i * MathF.Tau / 12f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            c.Draw(Seg(0f, 0f, dir.X * 2.2f, dir.Y * 2.2f, 0.05f + 0.03f * (i % 2)), Fill.Flat(glow with { A = 0.10f }), 0f, false);
        }
        c.Glow(Circle(0f, 0f, 0.35f), glow with { A = 0.5f }, 0.6f);
        if (kind == "armor")
        {
            c.Draw(Place(Shield, -0.5f, 0f, 0.7f), Fill.Of(IconPainter.Iron));
            c.Draw(Place(Crown, 0.5f, 0.05f, 0.5f), Fill.Of(IconPainter.Gold));
        }
        else
        {
            c.Draw(Place(Shield, -0.35f, -0.05f, 0.65f), Fill.Of(new Color(0.56f, 0.24f, 0.22f)));
            c.Draw(Place(Sword, 0.1f, 0.05f, 0.95f, -30f), Fill.Of(IconPainter.Steel));
            c.Draw(Place(Sword, -0.1f, 0.05f, 0.95f, 30f), Fill.Of(IconPainter.Gold));
        }
        foreach (var (x, y, k, r) in new[] { (-1.2f, -0.55f, 0.22f, 3), (1.15f, -0.5f, 0.26f, 4), (1.5f, 0.3f, 0.16f, 2), (-1.55f, 0.35f, 0.18f, 5) })
            c.Draw(Place(Diamond, x, y, k), Fill.Of(UIStyle.RarityColor(r)), 0.02f);
        Vignette(c);
    }

    /// <summary>A tutorial step: the move the step teaches, drawn as a small scene (buttons, the hero, a foe).</summary>
    private static void Tutorial(IconCanvas c, string n)
    {
        var m = Regex.Match(n, "sm_tut_([0-9]+)_([0-9]+)");
        int mission = m.Success ? int.Parse(m.Groups[1].Value) : 1, step = m.Success ? int.Parse(m.Groups[2].Value) : 1;
        float a = c.HalfWidth;
        Sky(c, new Color(0.20f, 0.26f, 0.40f), new Color(0.12f, 0.14f, 0.22f));
        c.Draw(Box(0f, -0.8f, a + 0.1f, 0.2f), new Fill(new Color(0.28f, 0.34f, 0.30f), new Color(0.16f, 0.20f, 0.18f)), 0f, false);
        var hero = new Color(0.90f, 0.50f, 0.30f);
        var foe = new Color(0.40f, 0.55f, 0.85f);
        void Figure(float x, Color colour, bool sword)
        {
            c.Draw(Place(Person, x, -0.2f, 0.62f), Fill.Of(colour), 0.02f);
            if (sword) c.Draw(Place(Sword, x + 0.42f, -0.2f, 0.5f, -60f), Fill.Of(IconPainter.Steel), 0.015f);
        }
        void Button(float x, float y, Sdf glyph, Color colour, bool pressed)
        {
            if (pressed) c.Glow(Circle(x, y, 0.26f), IconPainter.Gold with { A = 0.7f }, 0.16f);
            c.Draw(Circle(x, y, 0.26f), Fill.Of(colour), 0.02f);
            c.Draw(Place(glyph, x, y, 0.17f), Fill.Of(Color.White), 0.01f);
        }
        void Finger(float x, float y) => c.Draw(Union(Ellipse(x, y, 0.09f, 0.13f), Box(x + 0.03f, y - 0.32f, 0.11f, 0.24f, 0.07f)), Fill.Of(new Color(0.98f, 0.82f, 0.66f)), 0.015f);
        void Slash(float x, float y, float k) => c.Draw(Place(Crescent, x, y, k, -30f), Fill.Flat(new Color(1f, 1f, 1f, 0.8f)), 0f, false);
        switch (mission, step)
        {
            case (1, 1):
                Figure(-0.9f, hero, true);
                Slash(-0.5f, -0.2f, 0.3f);
                Button(1.1f, -0.1f, Sword, new Color(0.85f, 0.55f, 0.2f), true);
                Finger(1.2f, -0.3f);
                break;
            case (1, 2):
                Figure(-1.1f, hero, true);
                for (int i = 0; i < 3; i++) Slash(-0.6f + i * 0.45f, -0.15f + (i % 2) * 0.1f, 0.22f + i * 0.05f);
                Button(1.35f, -0.1f, Sword, new Color(0.85f, 0.55f, 0.2f), true);
                break;
            case (2, 1):
                Figure(-1.0f, hero, true);
                c.Draw(Place(ArrowUp, -0.2f, -0.3f, 0.25f, -90f), Fill.Of(IconPainter.Gold), 0.015f);
                Figure(0.7f, foe, false);
                break;
            case (2, 2):
                Figure(-0.35f, hero, true);
                Figure(0.5f, foe, false);
                c.Glow(Star(0.4f, -0.15f, 6, 0.14f, 0.06f), new Color(1f, 0.9f, 0.5f, 0.9f), 0.1f);
                c.Draw(Place(Check, 1.2f, 0.4f, 0.2f), Fill.Of(IconPainter.Grass), 0.015f);
                break;
            case (3, _):
                Figure(step == 1 ? -1.0f : -0.2f, hero, true);
                c.Draw(Place(Speed, step == 1 ? -1.5f : -0.7f, -0.3f, 0.3f), Fill.Flat(new Color(1f, 1f, 1f, 0.7f)), 0f, false);
                Figure(1.0f, foe, false);
                Button(1.5f, 0.55f, Rot(ArrowUp, -90f), new Color(0.3f, 0.5f, 0.9f), step == 1);
                if (step == 2) { Button(1.0f, 0.55f, Sword, new Color(0.85f, 0.55f, 0.2f), true); Slash(0.4f, -0.2f, 0.3f); }
                break;
            case (5, _):
                // Off the ground: the jump, then the attack from the air.
                c.Draw(Place(Person, -0.7f, step == 1 ? 0.05f : 0.3f, 0.62f), Fill.Of(hero), 0.02f);
                c.Draw(Place(Sword, -0.28f, step == 1 ? 0.05f : 0.3f, 0.5f, -60f), Fill.Of(IconPainter.Steel), 0.015f);
                c.Draw(Place(ArrowUp, -0.7f, -0.55f, 0.2f), Fill.Flat(new Color(1f, 1f, 1f, 0.7f)), 0f, false);
                Figure(0.6f, foe, false);
                Button(1.5f, 0.55f, ArrowUp, new Color(0.3f, 0.7f, 0.5f), step == 1);
                if (step == 2) { Button(1.0f, 0.55f, Sword, new Color(0.85f, 0.55f, 0.2f), true); Slash(0.1f, 0.05f, 0.3f); }
                break;
            case (7, _):
                // The held attack gathers a glow on the blade; letting go swings it wide.
                Figure(-0.8f, hero, true);
                c.Glow(Circle(-0.38f, -0.2f, step == 1 ? 0.18f : 0.08f), new Color(1f, 0.85f, 0.4f, 0.85f), step == 1 ? 0.32f : 0.12f);
                Figure(0.8f, foe, false);
                Button(1.45f, 0.5f, Sword, new Color(0.85f, 0.55f, 0.2f), step == 1);
                if (step == 1) Finger(1.55f, 0.3f);
                else for (int i = 0; i < 2; i++) Slash(0.0f + i * 0.35f, -0.2f, 0.36f + i * 0.06f);
                break;
            case (13, _):
                // The foe swings; the hero's shield rises in front of it just as the blow lands.
                Figure(-0.9f, hero, true);
                Figure(0.55f, foe, true);
                Slash(0.05f, -0.15f, 0.3f);
                if (step == 2)
                {
                    c.Glow(Circle(-0.42f, -0.15f, 0.24f), new Color(0.6f, 0.85f, 1f, 0.85f), 0.3f);
                    c.Draw(Place(Shield, -0.42f, -0.15f, 0.42f), Fill.Of(IconPainter.Iron), 0.015f);
                }
                Button(1.45f, 0.5f, Shield, new Color(0.35f, 0.55f, 0.9f), step == 2);
                if (step == 2) Finger(1.55f, 0.3f);
                break;
            case (14, _):
                // The foe swings at the spot the hero has just stepped back from.
                Figure(step == 1 ? -0.55f : -1.25f, hero, true);
                Figure(0.6f, foe, true);
                Slash(0.0f, -0.15f, 0.32f);
                if (step == 2) c.Draw(Place(ArrowUp, -0.55f, 0.35f, 0.22f, 90f), Fill.Of(IconPainter.Gold), 0.015f);
                Button(1.45f, 0.5f, ArrowUp, new Color(0.35f, 0.75f, 0.55f), step == 2);
                if (step == 2) Finger(1.55f, 0.3f);
                break;
            default:
                Figure(-1.0f, hero, true);
                c.Glow(Circle(0.2f, -0.2f, 0.2f), new Color(0.6f, 0.8f, 1f, 0.8f), 0.3f);
                c.Draw(Place(Burst, 0.2f, -0.2f, 0.25f), Fill.Of(new Color(0.6f, 0.85f, 1f)), 0.015f);
                for (int i = 0; i < (step == 1 ? 1 : 3); i++) Button(0.9f + i * 0.38f, 0.5f, Burst, new Color(0.5f, 0.4f, 0.9f), true);
                break;
        }
        Vignette(c);
    }
}
