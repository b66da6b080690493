using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) from the system where present, Raylib's own font otherwise.
/// Loaded once at a large size and scaled down with filtering, so every size reads smoothly. Also the real
/// <see cref="ITextMeasurer"/>: layout measures with the same advances that drawing uses.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const int BaseSize = 64;

    /// <summary>Line height as a share of the font size, the same as the headless measurer's.</summary>
    public const float LineHeight = 1.2f;

    private readonly Face _regular;
    private readonly Face _bold;
    private int[] _codepoints = new int[256];

    public FontSet() : this(Rasterise())
    {
    }

    /// <summary>
    /// The fonts from glyphs drawn beforehand (<see cref="RasteriseBeside"/>): only the upload to the window's
    /// graphics is left, which needs the window.
    /// </summary>
    public FontSet(Task<Glyphs> drawn)
    {
        var glyphs = (int[])LoadedCodepoints;
        var (regular, bold) = drawn.GetAwaiter().GetResult();
        _regular = Face.Load(regular, glyphs);
        _bold = File.Exists(BoldPath) ? Face.Load(bold, glyphs) : _regular;
        if (_regular.IsDefault) Log.Info("DejaVu Sans not found; drawing text with the built-in font");
    }

    /// <summary>The two faces' glyphs and atlases drawn in memory, not yet uploaded (null: that face's file is not there).</summary>
    public readonly record struct Glyphs(FaceGlyphs? Regular, FaceGlyphs? Bold);

    /// <summary>One face's glyphs, their places in the atlas, and the atlas image, all in Raylib's memory.</summary>
    public sealed record FaceGlyphs(nint Info, nint Recs, Image Atlas, int Count);

    /// <summary>
    /// Draws both faces' glyphs on other threads (the work that needs no window), so it runs while the window
    /// opens; <see cref="FontSet(Task{Glyphs})"/> takes the result once the window is there.
    /// </summary>
    public static Task<Glyphs> RasteriseBeside()
    {
        var regular = Task.Run(() => Draw(RegularPath));
        var bold = Task.Run(() => File.Exists(BoldPath) ? Draw(BoldPath) : null);
        return Task.WhenAll(regular, bold).ContinueWith(_ => new Glyphs(regular.Result, bold.Result), TaskScheduler.Default);
    }

    private static Task<Glyphs> Rasterise() => Task.FromResult(new Glyphs(Draw(RegularPath), File.Exists(BoldPath) ? Draw(BoldPath) : null));

    /// <summary>Glyph padding in the atlas: Raylib's own for the fonts it loads.</summary>
    private const int Padding = 4;

    private static FaceGlyphs? Draw(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codepoints = (int[])LoadedCodepoints;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            var info = Raylib.LoadFontData(data, bytes.Length, BaseSize, points, codepoints.Length, FontType.Default);
            if (info == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, BaseSize, Padding, 0);
            AddSmallerSizes(ref atlas);
            return new FaceGlyphs((nint)info, (nint)recs, atlas, codepoints.Length);
        }
    }

    /// <summary>
    /// The atlas's smaller sizes (its mipmaps, each a 2×2 average of the one above, down to one pixel) made here, on
    /// the glyphs' thread, and kept after it in the image's memory, where the upload takes them. Made by the graphics
    /// driver instead, a software one spends some 80 ms a face on them on the window's thread before the first frame
    /// can be shown. An atlas of another pixel format is left to the driver.
    /// </summary>
    public static void AddSmallerSizes(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps > 1 || atlas.Data == null || atlas.Width < 1 || atlas.Height < 1) return;
        const int Channels = 2;
        int levels = 1;
        long total = (long)atlas.Width * atlas.Height * Channels;
        for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * Channels;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return;
        long first = (long)atlas.Width * atlas.Height * Channels;
        Buffer.MemoryCopy(atlas.Data, data, total, first);
        byte* from = data, to = data + first;
        int fromW = atlas.Width, fromH = atlas.Height;
        for (int level = 1; level < levels; level++)
        {
            int toW = Math.Max(1, fromW / 2), toH = Math.Max(1, fromH / 2);
            for (int y = 0; y < toH; y++)
            {
                // A side of one pixel averages along the other side only.
                byte* row0 = from + (long)Math.Min(2 * y, fromH - 1) * fromW * Channels;
                byte* row1 = from + (long)Math.Min(2 * y + 1, fromH - 1) * fromW * Channels;
                byte* into = to + (long)y * toW * Channels;
                for (int x = 0; x < toW; x++)
                {
                    int x0 = Math.Min(2 * x, fromW - 1) * Channels, x1 = Math.Min(2 * x + 1, fromW - 1) * Channels;
                    for (int c = 0; c < Channels; c++)
                        into[x * Channels + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                }
            }
            from = to;
            to += (long)toW * toH * Channels;
            fromW = toW;
            fromH = toH;
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
    }

    public bool UsesSystemFont => !_regular.IsDefault;

    /// <summary>The code points the fonts are loaded with: any other character draws as the fallback glyph.</summary>
    public static IReadOnlyList<int> LoadedCodepoints { get; } = Codepoints();

    /// <summary>Whether the face draws <paramref name="codepoint"/> with a glyph of its own, not the fallback.</summary>
    public bool HasGlyph(int codepoint, bool bold = false)
    {
        var font = (bold ? _bold : _regular).Font;
        int index = Raylib.GetGlyphIndex(font, Drawn(codepoint));
        if (font.Glyphs[index].Value != Drawn(codepoint)) return false;
        // A code point the TTF lacks is loaded as an empty glyph: a space has no ink either, other glyphs do.
        return font.Recs[index].Width > 0 || char.IsWhiteSpace((char)codepoint);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        var face = bold ? _bold : _regular;
        float widest = 0, width = 0;
        int lines = 1, count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                widest = Math.Max(widest, LineWidth(width, count, fontSize, face));
                width = 0;
                count = 0;
                lines++;
                continue;
            }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            width += face.Advance(Drawn(cp));
            count++;
        }
        widest = Math.Max(widest, LineWidth(width, count, fontSize, face));
        return new Vector2(widest, fontSize * LineHeight * lines);
    }

    private static float LineWidth(float advance, int count, float fontSize, Face face) =>
        advance * fontSize / face.Font.BaseSize + face.Spacing(fontSize) * Math.Max(0, count - 1);

    /// <summary>
    /// The pixel a run's glyphs are laid from when its line box's top-left is at <paramref name="topLeft"/>: glyphs
    /// fill a box of fontSize, centred in the taller line box the measurer reports, on whole pixels.
    /// </summary>
    public static Vector2 Origin(Vector2 topLeft, float fontSize) =>
        new(MathF.Round(topLeft.X), MathF.Round(topLeft.Y + fontSize * (LineHeight - 1f) / 2f));

    /// <summary>
    /// Whether <see cref="DrawOutline"/> can draw these steps at this size: not the built-in font (its bold is two
    /// passes of its own), and no glyph so small beside the steps that its place would not fit a unit normal.
    /// </summary>
    public bool CanOutline(bool bold, float fontSize, in OutlineSteps steps)
    {
        var face = bold ? _bold : _regular;
        if (face.IsDefault || !steps.Fits) return false;
        // The narrowest glyph quad is its padding on both sides.
        float narrowest = 2 * face.Font.GlyphPadding * fontSize / face.Font.BaseSize;
        int step = Math.Max(Math.Max(Math.Abs(steps.Left), Math.Abs(steps.Right)), Math.Max(Math.Abs(steps.Up), Math.Abs(steps.Down)));
        if (narrowest <= 0) return step == 0;
        float far = (1 + step / narrowest) * TextOutlineShader.LocalScale;
        return 2 * far * far < 0.98f;
    }

    /// <summary>
    /// The outline of a run laid from <paramref name="origin"/>: one quad a glyph, grown to cover every copy's
    /// quad, carrying for <see cref="TextOutlineShader"/> where each pixel lies in the glyph (0–1 over it) and the
    /// copies' steps. The glyphs' places and atlas rectangles are Raylib's own text layout's.
    /// </summary>
    public int DrawOutline(string text, Vector2 origin, float fontSize, bool bold, Raylib_cs.Color color, in OutlineSteps steps)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0;
        var face = bold ? _bold : _regular;
        var font = face.Font;
        int n = ToCodepoints(text);
        float scale = fontSize / font.BaseSize, spacing = face.Spacing(fontSize), pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float code = steps.Code;
        float x = origin.X;
        int quads = 0;
        Rlgl.SetTexture(font.Texture.Id);
        for (int i = 0; i < n; i++)
        {
            int cp = _codepoints[i];
            int index = Raylib.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float dx = x + glyph.OffsetX * scale - pad * scale, dy = origin.Y + glyph.OffsetY * scale - pad * scale;
                float dw = (rec.Width + 2 * pad) * scale, dh = (rec.Height + 2 * pad) * scale;
                float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
                // Local 0–1 over the glyph's own quad; the grown quad runs past it by the steps.
                float l0 = steps.MinX / dw, l1 = 1 + steps.MaxX / dw, t0 = steps.MinY / dh, t1 = 1 + steps.MaxY / dh;
                if (dw > 0 && dh > 0)
                {
                    float u0 = (sx + l0 * sw) / texW, u1 = (sx + l1 * sw) / texW, v0 = (sy + t0 * sh) / texH, v1 = (sy + t1 * sh) / texH;
                    float x0 = dx + steps.MinX, x1 = dx + dw + steps.MaxX, y0 = dy + steps.MinY, y1 = dy + dh + steps.MaxY;
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    Corner(l0, t0, u0, v0, x0, y0, code);
                    Corner(l0, t1, u0, v1, x0, y1, code);
                    Corner(l1, t1, u1, v1, x1, y1, code);
                    Corner(l1, t0, u1, v0, x1, y0, code);
                    Rlgl.End();
                    quads++;
                }
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        // Every other draw leaves its normal to the last one set: leave one that marks no outline.
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.SetTexture(0);
        return quads;
    }

    /// <summary>One corner of an outline quad: its place in the glyph as a unit normal, the steps as its depth.</summary>
    private static void Corner(float localX, float localY, float u, float v, float x, float y, float code)
    {
        float nx = localX * TextOutlineShader.LocalScale, ny = localY * TextOutlineShader.LocalScale;
        Rlgl.Normal3f(nx, ny, MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny)));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, code);
    }

    /// <summary>Draw one run of text with its line box's top-left at <paramref name="topLeft"/>.</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, bool bold, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var face = bold ? _bold : _regular;
        int n = ToCodepoints(text);
        var pos = Origin(topLeft, fontSize);
        fixed (int* cps = _codepoints)
        {
            Raylib.DrawTextCodepoints(face.Font, cps, n, pos, fontSize, face.Spacing(fontSize), color);
            // The built-in font has no bold; a second pass one pixel over thickens it.
            if (bold && face.IsDefault) Raylib.DrawTextCodepoints(face.Font, cps, n, pos + new Vector2(1, 0), fontSize, face.Spacing(fontSize), color);
        }
    }

    private int ToCodepoints(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                _codepoints[n++] = char.ConvertToUtf32(c, text[++i]);
            else
                _codepoints[n++] = Drawn(c);
        }
        return n;
    }

    /// <summary>
    /// The code point drawn for <paramref name="cp"/>: a no-break space (French puts one before ; : ! ?) is drawn and
    /// measured as a space, since the loaded font gives it no advance of its own; lines still never break at it.
    /// </summary>
    private static int Drawn(int cp) => cp is 0x00A0 or 0x202F ? ' ' : cp;

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[]
        {
            // Punctuation of the shipped languages: French quotes « » ‹ › „ sit in Latin-1 or here, and its
            // narrow no-break space goes before ; : ! ?.
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x202F, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x221E, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6, 0x2726,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private readonly float[] _ascii = new float[384];
        private readonly Dictionary<int, float> _other = new();
        private float _fallback;

        private Face(Font font, bool isDefault)
        {
            Font = font;
            IsDefault = isDefault;
        }

        public Font Font { get; }
        public bool IsDefault { get; }

        /// <summary>Extra space between glyphs: none for the TTF, Raylib's own rule for its built-in font.</summary>
        public float Spacing(float fontSize) => IsDefault ? fontSize / 10f : 0f;

        public static Face Load(FaceGlyphs? drawn, int[] codepoints)
        {
            Face face;
            if (drawn is not null)
            {
                var font = new Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = drawn.Count,
                    GlyphPadding = Padding,
                    Glyphs = (GlyphInfo*)drawn.Info,
                    Recs = (Rectangle*)drawn.Recs,
                    Texture = Raylib.LoadTextureFromImage(drawn.Atlas),
                };
                Raylib.UnloadImage(drawn.Atlas);
                if (font.GlyphCount > 0 && font.Texture.Id != 0)
                {
                    var tex = font.Texture;
                    if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref tex);
                    Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                    font.Texture = tex;
                    face = new Face(font, false);
                    face.Index(codepoints);
                    return face;
                }
            }
            face = new Face(Raylib.GetFontDefault(), true);
            face.Index(codepoints);
            return face;
        }

        private void Index(int[] codepoints)
        {
            _fallback = GlyphAdvance('?');
            foreach (var cp in codepoints)
            {
                float adv = GlyphAdvance(cp);
                if (cp < _ascii.Length) _ascii[cp] = adv;
                else _other[cp] = adv;
            }
        }

        private float GlyphAdvance(int cp)
        {
            int index = Raylib.GetGlyphIndex(Font, cp);
            var glyph = Font.Glyphs[index];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width + glyph.OffsetX;
        }

        /// <summary>Advance at the font's base size.</summary>
        public float Advance(int cp)
        {
            if ((uint)cp < (uint)_ascii.Length)
            {
                float a = _ascii[cp];
                return a > 0 || cp == 0 ? a : _fallback;
            }
            return _other.TryGetValue(cp, out var v) ? v : _fallback;
        }

        public void Dispose()
        {
            if (!IsDefault) Raylib.UnloadFont(Font);
        }
    }
}
