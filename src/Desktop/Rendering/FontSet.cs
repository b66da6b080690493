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

    public FontSet()
    {
        var glyphs = Codepoints();
        _regular = Face.Load(RegularPath, glyphs);
        _bold = File.Exists(BoldPath) ? Face.Load(BoldPath, glyphs) : _regular;
        if (_regular.IsDefault) Log.Info("DejaVu Sans not found; drawing text with the built-in font");
    }

    public bool UsesSystemFont => !_regular.IsDefault;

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
            width += face.Advance(cp);
            count++;
        }
        widest = Math.Max(widest, LineWidth(width, count, fontSize, face));
        return new Vector2(widest, fontSize * LineHeight * lines);
    }

    private static float LineWidth(float advance, int count, float fontSize, Face face) =>
        advance * fontSize / face.Font.BaseSize + face.Spacing(fontSize) * Math.Max(0, count - 1);

    /// <summary>Draw one run of text with its line box's top-left at <paramref name="topLeft"/>.</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, bool bold, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var face = bold ? _bold : _regular;
        int n = ToCodepoints(text);
        // Glyphs fill a box of fontSize; centre it in the taller line box the measurer reports.
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y + fontSize * (LineHeight - 1f) / 2f));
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
                _codepoints[n++] = c;
        }
        return n;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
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

        public static Face Load(string path, int[] codepoints)
        {
            Face face;
            if (File.Exists(path))
            {
                var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0)
                {
                    var tex = font.Texture;
                    Raylib.GenTextureMipmaps(ref tex);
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
