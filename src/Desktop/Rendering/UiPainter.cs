using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;
using EColor = Kelvaron.Engine.Color;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Draws the UI layers' draw lists (top-left pixel coordinates) with Raylib's 2D calls. Clip rectangles form a
/// stack: each push intersects with the one below it, and each list starts and ends unclipped.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly List<IUiDrawSource> _ordered = new();
    private readonly ClipStack _clips = new();
    private readonly UiShapeAtlas _shapes = new();
    private TextOutlineShader? _outline;
    private bool _outlineOn;

    // The texture of the last command: Raylib's 2D batch flushes (one more draw call) when it changes.
    private uint _batchTexture = uint.MaxValue;
    private const uint ShapesTexture = 0, FontTexture = uint.MaxValue - 1;

    /// <summary>Where the painter counts its draw calls and triangles (the host's, set by the renderer).</summary>
    public RenderStats? Stats { get; set; }

    public UiPainter(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Visible layers in ascending <see cref="IUiDrawSource.Order"/> (stable for equal orders).</summary>
    public void DrawLayers(List<IUiDrawSource> layers)
    {
        _ordered.Clear();
        foreach (var layer in layers)
        {
            if (!layer.Visible) continue;
            int i = _ordered.Count;
            _ordered.Add(layer);
            while (i > 0 && _ordered[i - 1].Order > layer.Order)
            {
                _ordered[i] = _ordered[i - 1];
                i--;
            }
            _ordered[i] = layer;
        }
        _batchTexture = uint.MaxValue;
        foreach (var layer in _ordered) Draw(layer.DrawList);
        _ordered.Clear();
    }

    /// <summary>Draw rounded corners as Raylib's tessellated arcs instead of from the shape atlas (the benchmark's comparison).</summary>
    public bool TessellatedCorners { get; set; }

    /// <summary>
    /// Draw outlined text copy by copy instead of in one pass. A software rasteriser draws simple textured quads
    /// on a fast path that the outline shader leaves: there eight plain copies fill faster than one outline quad
    /// (a crowd of 100 numbers, 1–4 ms a frame), so the window turns this on for one. A graphics card draws the
    /// one pass: nine times fewer glyph quads and blends.
    /// </summary>
    public bool OutlinesByCopies
    {
        get => _byCopies;
        set
        {
            _byCopies = value;
            // Compiled when chosen, not at the first outlined number of a fight.
            if (!value) _outline ??= new TextOutlineShader();
        }
    }

    private bool _byCopies;

    /// <summary>A clip under every other (top-left pixels): nothing of the UI is drawn outside it. Null: the window.</summary>
    public Rect? Frame { get; set; }

    public void Draw(DrawList list)
    {
        _clips.Clear();
        if (Frame is { } frame) PushClip(frame);
        foreach (ref readonly var c in list.Commands)
        {
            // A turned widget: its rectangles, texts and lines are drawn through a turn about its pivot (sprites and
            // textures turn themselves). The turn applies to the vertices as they are made, so the batch goes on.
            bool turned = c.Rotation != 0f && c.Kind is not (DrawKind.Sprite or DrawKind.Texture or DrawKind.PushClip or DrawKind.PopClip);
            if (turned)
            {
                var pivot = c.Pivot == Vector2.Zero ? c.Rect.Center : c.Pivot;
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0);
                Rlgl.Rotatef(c.Rotation, 0, 0, 1);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
            }
            switch (c.Kind)
            {
                case DrawKind.Rect:
                case DrawKind.Gradient:
                    DrawRect(in c);
                    break;
                case DrawKind.Sprite:
                    if (_textures.TryGetSprite(c.Atlas, c.Sprite, out var sprite))
                    {
                        Count(sprite.Id, 2);
                        DrawTexture(sprite, in c);
                    }
                    break;
                case DrawKind.Texture:
                    if (_textures.TryGetTexture(c.Atlas, out var tex))
                    {
                        Count(tex.Id, 2);
                        DrawTexture(tex, in c, flipRows: _textures.IsRenderTarget(c.Atlas));
                    }
                    break;
                case DrawKind.SlicedSprite:
                    if (_textures.TryGetSprite(c.Atlas, c.Sprite, out var sliced))
                    {
                        Count(sliced.Id, 18);
                        DrawSliced(sliced, in c);
                    }
                    break;
                case DrawKind.Text:
                    if (c.Text is not null)
                    {
                        Count(FontTexture, 2 * c.Text.Length);
                        _fonts.Draw(c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, c.Bold, ToRaylib(c.Color));
                    }
                    break;
                case DrawKind.OutlinedText:
                    if (c.Text is not null) DrawOutlined(in c);
                    break;
                case DrawKind.Line:
                    Count(ShapesTexture, 2);
                    Raylib.DrawLineEx(new Vector2(c.Rect.X, c.Rect.Y), new Vector2(c.Rect.XMax, c.Rect.YMax),
                        Math.Max(1f, c.BorderWidth), ToRaylib(c.Color));
                    break;
                case DrawKind.PushClip:
                    _batchTexture = uint.MaxValue; // a scissor change flushes the batch
                    PushClip(c.Rect);
                    break;
                case DrawKind.PopClip:
                    _batchTexture = uint.MaxValue;
                    PopClip();
                    break;
            }
            if (turned) Rlgl.PopMatrix();
        }
        if (_clips.Depth > 0) Raylib.EndScissorMode();
        _clips.Clear();
        OutlineOff();
    }

    private void OutlineOff()
    {
        if (!_outlineOn) return;
        _outline!.End();
        _outlineOn = false;
        _batchTexture = uint.MaxValue;
    }

    /// <summary>
    /// Outlined text: the outline's copies in one quad a glyph through the outline shader, then the text over it.
    /// The shader stays on for the rest of the list (it draws everything else as Raylib's own does), so a crowd's
    /// numbers cost one shader change a frame, not one each. Copy by copy where that is chosen or the steps are
    /// too long for the shader.
    /// </summary>
    private void DrawOutlined(in DrawCommand c)
    {
        var text = c.Text!;
        var topLeft = new Vector2(c.Rect.X, c.Rect.Y);
        var fill = ToRaylib(c.Color);
        var outline = ToRaylib(c.BorderColor);
        bool corners = c.BorderWidth < 8;
        if (outline.A > 0)
        {
            if (!OutlinesByCopies && StepsOf(in c, topLeft, corners) is var steps && _fonts.CanOutline(c.Bold, c.FontSize, in steps)
                && (_outline ??= new TextOutlineShader()).IsValid)
            {
                if (!_outlineOn)
                {
                    _outline.Begin();
                    _outlineOn = true;
                    _batchTexture = uint.MaxValue;
                }
                Count(FontTexture, 0);
                int quads = _fonts.DrawOutline(text, FontSet.Origin(topLeft, c.FontSize), c.FontSize, c.Bold, outline, in steps);
                Stats?.Add(0, 2 * quads);
            }
            else
            {
                Count(FontTexture, 2 * text.Length * (corners ? 4 : 8));
                for (int i = 0; i < 9; i++)
                {
                    int sx = i % 3 - 1, sy = i / 3 - 1;
                    if (sx == 0 && sy == 0) continue;
                    if (corners && (sx == 0 || sy == 0)) continue;
                    _fonts.Draw(text, topLeft + new Vector2(sx * c.Slice.X, sy * c.Slice.Y), c.FontSize, c.Bold, outline);
                }
            }
        }
        Count(FontTexture, 2 * text.Length);
        _fonts.Draw(text, topLeft, c.FontSize, c.Bold, fill);
    }

    /// <summary>
    /// The whole-pixel steps of an outline's copies: each copy is laid from its own rounded origin, so a step is
    /// what rounding the moved origin gives, not the offset rounded.
    /// </summary>
    private static OutlineSteps StepsOf(in DrawCommand c, Vector2 topLeft, bool corners)
    {
        float dx = c.Slice.X, dy = c.Slice.Y;
        var origin = FontSet.Origin(topLeft, c.FontSize);
        return new OutlineSteps(
            (int)(FontSet.Origin(topLeft + new Vector2(-dx, 0), c.FontSize).X - origin.X),
            (int)(FontSet.Origin(topLeft + new Vector2(dx, 0), c.FontSize).X - origin.X),
            (int)(FontSet.Origin(topLeft + new Vector2(0, -dy), c.FontSize).Y - origin.Y),
            (int)(FontSet.Origin(topLeft + new Vector2(0, dy), c.FontSize).Y - origin.Y),
            corners);
    }

    /// <summary>Count a command's triangles, and a draw call when its texture breaks the batch.</summary>
    private void Count(uint texture, int triangles)
    {
        if (Stats is null) return;
        Stats.Add(texture == _batchTexture ? 0 : 1, triangles);
        _batchTexture = texture;
    }

    private void DrawRect(in DrawCommand c)
    {
        var r = c.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        float radius = Math.Min(c.Radius, Math.Min(r.Width, r.Height) / 2);
        bool gradient = c.Kind == DrawKind.Gradient;
        bool fill = c.Color.A > 0 || (gradient && c.ColorBottom.A > 0), border = c.BorderWidth > 0 && c.BorderColor.A > 0;
        float bw = border ? Math.Min(c.BorderWidth, Math.Min(r.Width, r.Height) / 2) : 0;
        // A plain fill is one colour; a gradient's pieces take the colours of their own top and bottom edges.
        var shade = new Shade(r.Y, r.Height, c.Color, gradient ? c.ColorBottom : c.Color);
        if (radius <= 0.5f)
        {
            var texture = _shapes.Texture;
            if (fill) Strip(texture, r.X, r.Y, r.Width, r.Height, in shade);
            if (border) Border(texture, in r, bw, 0, bw, c.BorderColor);
            return;
        }
        if (!TessellatedCorners && radius <= UiShapeAtlas.MaxRadius && _shapes.TryGet(radius, bw, out var corner))
        {
            // Four mirrored corners from the atlas and straight strips between them: no tessellated arcs, and
            // everything from one texture.
            var texture = _shapes.Texture;
            float cw = Math.Min(corner.Slice, r.Width / 2), ch = Math.Min(corner.Slice, r.Height / 2);
            if (fill)
            {
                Corners(texture, in r, corner.FillX, corner.FillY, cw, ch, in shade);
                Strip(texture, r.X + cw, r.Y, r.Width - 2 * cw, ch, in shade);
                Strip(texture, r.X + cw, r.YMax - ch, r.Width - 2 * cw, ch, in shade);
                Strip(texture, r.X, r.Y + ch, r.Width, r.Height - 2 * ch, in shade);
            }
            if (border)
            {
                Corners(texture, in r, corner.RingX, corner.RingY, cw, ch, c.BorderColor);
                Border(texture, in r, bw, cw, ch, c.BorderColor);
            }
            return;
        }
        Count(ShapesTexture, 2);
        if (gradient && fill)
        {
            // Too round for the atlas: the gradient's square body (a rare, very large radius).
            Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, ToRaylib(c.Color), ToRaylib(c.ColorBottom));
            return;
        }
        DrawShape(in c, radius, fill, border, bw);
    }

    /// <summary>The fill colours of a rectangle from its top edge to its bottom edge (the same for a plain fill).</summary>
    private readonly record struct Shade(float Top, float Height, EColor TopColour, EColor BottomColour)
    {
        public bool Flat => TopColour == BottomColour;

        public EColor At(float y) => Flat ? TopColour : EColor.Lerp(TopColour, BottomColour, Math.Clamp((y - Top) / Math.Max(1e-3f, Height), 0f, 1f));
    }

    /// <summary>A textured quad from atlas pixels (u0, v0)–(u1, v1) (either may run backwards: a mirror) with its top and bottom colours.</summary>
    private void Quad(Texture2D texture, float u0, float v0, float u1, float v1, float x, float y, float w, float h, EColor top, EColor bottom)
    {
        Count(texture.Id, 2);
        float iw = 1f / texture.Width, ih = 1f / texture.Height;
        var t = ToRaylib(top);
        var b = ToRaylib(bottom);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.TexCoord2f(u0 * iw, v0 * ih);
        Rlgl.Vertex2f(x, y);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.TexCoord2f(u0 * iw, v1 * ih);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(u1 * iw, v1 * ih);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.TexCoord2f(u1 * iw, v0 * ih);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The four corners of a fill, each a mirror of the atlas's top-left corner at (u, v), in the fill's shade.</summary>
    private void Corners(Texture2D texture, in Rect r, int u, int v, float cw, float ch, in Shade shade)
    {
        if (shade.Flat)
        {
            Corners(texture, in r, u, v, cw, ch, shade.TopColour);
            return;
        }
        float right = r.XMax - cw, bottom = r.YMax - ch;
        EColor a = shade.At(r.Y), b = shade.At(r.Y + ch), c = shade.At(bottom), d = shade.At(r.YMax);
        Quad(texture, u, v, u + cw, v + ch, r.X, r.Y, cw, ch, a, b);
        Quad(texture, u + cw, v, u, v + ch, right, r.Y, cw, ch, a, b);
        Quad(texture, u, v + ch, u + cw, v, r.X, bottom, cw, ch, c, d);
        Quad(texture, u + cw, v + ch, u, v, right, bottom, cw, ch, c, d);
    }

    /// <summary>The four corners of <paramref name="r"/>, each a mirror of the atlas's top-left corner at (u, v).</summary>
    private void Corners(Texture2D texture, in Rect r, int u, int v, float cw, float ch, EColor colour)
    {
        Count(texture.Id, 8);
        var tint = ToRaylib(colour);
        float right = r.XMax - cw, bottom = r.YMax - ch;
        Raylib.DrawTexturePro(texture, new RRect(u, v, cw, ch), new RRect(r.X, r.Y, cw, ch), Vector2.Zero, 0, tint);
        Raylib.DrawTexturePro(texture, new RRect(u, v, -cw, ch), new RRect(right, r.Y, cw, ch), Vector2.Zero, 0, tint);
        Raylib.DrawTexturePro(texture, new RRect(u, v, cw, -ch), new RRect(r.X, bottom, cw, ch), Vector2.Zero, 0, tint);
        Raylib.DrawTexturePro(texture, new RRect(u, v, -cw, -ch), new RRect(right, bottom, cw, ch), Vector2.Zero, 0, tint);
    }

    /// <summary>A border of width <paramref name="bw"/> along the sides of <paramref name="r"/>, between corners of cw × ch.</summary>
    private void Border(Texture2D texture, in Rect r, float bw, float cw, float ch, EColor colour)
    {
        Strip(texture, r.X + cw, r.Y, r.Width - 2 * cw, bw, colour);
        Strip(texture, r.X + cw, r.YMax - bw, r.Width - 2 * cw, bw, colour);
        Strip(texture, r.X, r.Y + ch, bw, r.Height - 2 * ch, colour);
        Strip(texture, r.XMax - bw, r.Y + ch, bw, r.Height - 2 * ch, colour);
    }

    /// <summary>A rectangle from the atlas's white block in a fill's shade; nothing when it is empty.</summary>
    private void Strip(Texture2D texture, float x, float y, float w, float h, in Shade shade)
    {
        if (shade.Flat)
        {
            Strip(texture, x, y, w, h, shade.TopColour);
            return;
        }
        if (w <= 0 || h <= 0) return;
        var white = UiShapeAtlas.White;
        Quad(texture, white.X, white.Y, white.X + white.Width, white.Y + white.Height, x, y, w, h, shade.At(y), shade.At(y + h));
    }

    /// <summary>A flat rectangle from the atlas's white block; nothing when it is empty.</summary>
    private void Strip(Texture2D texture, float x, float y, float w, float h, EColor colour)
    {
        if (w <= 0 || h <= 0) return;
        Count(texture.Id, 2);
        Raylib.DrawTexturePro(texture, UiShapeAtlas.White, new RRect(x, y, w, h), Vector2.Zero, 0, ToRaylib(colour));
    }

    /// <summary>A rounded rectangle too large for the atlas, from Raylib's tessellated shapes.</summary>
    private static void DrawShape(in DrawCommand c, float radius, bool fill, bool border, float bw)
    {
        var r = c.Rect;
        var rect = new RRect(r.X, r.Y, r.Width, r.Height);
        if (fill) Raylib.DrawRectangleRounded(rect, Roundness(radius, r.Width, r.Height), Segments(radius), ToRaylib(c.Color));
        if (!border) return;
        // Raylib strokes rounded outlines outwards from the rectangle; inset it so the border stays inside.
        var inner = new RRect(r.X + bw, r.Y + bw, r.Width - 2 * bw, r.Height - 2 * bw);
        float innerRadius = Math.Max(0.5f, radius - bw);
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(innerRadius, inner.Width, inner.Height), Segments(radius), bw,
            ToRaylib(c.BorderColor));
    }

    private static float Roundness(float radius, float w, float h)
    {
        float shorter = Math.Min(w, h);
        return shorter <= 0 ? 0 : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 4, 16);

    private static void DrawTexture(Texture2D tex, in DrawCommand c, bool flipRows = false)
    {
        var r = c.Rect;
        if (r.Width == 0 || r.Height == 0) return;
        // Uv is a 0–1 sub-rectangle of the image with a top-left origin; a negative size flips it, the rectangle then
        // running back from its X (or Y). Raylib takes a flipped source from its near corner with the size negative.
        var u = c.Uv;
        var src = new RRect(MathF.Min(u.X, u.X + u.Width) * tex.Width, MathF.Min(u.Y, u.Y + u.Height) * tex.Height,
            u.Width * tex.Width, u.Height * tex.Height);
        float w = MathF.Abs(r.Width), h = MathF.Abs(r.Height);
        if (r.Width < 0) src.Width = -src.Width;
        if (r.Height < 0) src.Height = -src.Height;
        if (flipRows) src.Height = -src.Height;
        float x = Math.Min(r.X, r.X + r.Width), y = Math.Min(r.Y, r.Y + r.Height);
        var dest = new RRect(x + w / 2, y + h / 2, w, h);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(w / 2, h / 2), c.Rotation, ToRaylib(c.Color));
    }

    private static void DrawSliced(Texture2D tex, in DrawCommand c)
    {
        var r = c.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        // Borders are in image pixels; keep them within the image and the box they frame.
        int maxX = tex.Width / 2, maxY = tex.Height / 2;
        var info = new NPatchInfo
        {
            Source = new RRect(0, 0, tex.Width, tex.Height),
            Left = Math.Clamp((int)c.Slice.X, 0, maxX),
            Top = Math.Clamp((int)c.Slice.Y, 0, maxY),
            Right = Math.Clamp((int)c.Slice.Z, 0, maxX),
            Bottom = Math.Clamp((int)c.Slice.W, 0, maxY),
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(tex, info, new RRect(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, ToRaylib(c.Color));
    }

    public void Dispose()
    {
        _shapes.Dispose();
        _outline?.Dispose();
    }

    private void PushClip(Rect rect) => ApplyClip(_clips.Push(rect));

    private void PopClip()
    {
        if (_clips.Depth == 0) return;
        if (_clips.Pop() is { } below) ApplyClip(below);
        else Raylib.EndScissorMode();
    }

    private static void ApplyClip(Rect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}

/// <summary>Nested clip rectangles: each push intersects with the one below; a pop uncovers it.</summary>
public sealed class ClipStack
{
    private Rect[] _items = new Rect[16];

    public int Depth { get; private set; }

    public Rect? Current => Depth == 0 ? null : _items[Depth - 1];

    /// <summary>Push a rectangle; returns the clip in force afterwards.</summary>
    public Rect Push(Rect rect)
    {
        var top = Depth == 0 ? rect : _items[Depth - 1].Intersect(rect);
        if (Depth == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Depth++] = top;
        return top;
    }

    /// <summary>Pop the top rectangle; returns the clip in force afterwards (null: unclipped). Extra pops are ignored.</summary>
    public Rect? Pop()
    {
        if (Depth > 0) Depth--;
        return Current;
    }

    public void Clear() => Depth = 0;
}
