using System.Numerics;

namespace Kelvaron.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A filled rectangle, rounded by <see cref="DrawCommand.Radius"/>, with an optional border.</summary>
    Rect,

    /// <summary>A sprite image (by atlas and sprite name) stretched over the rectangle, tinted.</summary>
    Sprite,

    /// <summary>A sliced sprite: borders keep their size, the centre stretches.</summary>
    SlicedSprite,

    /// <summary>A run of text of one colour and size, its top-left at the rectangle's corner.</summary>
    Text,

    /// <summary>
    /// A run of text over an outline of copies of itself in <see cref="DrawCommand.BorderColor"/>, each moved by
    /// ± <see cref="DrawCommand.Slice"/> (X, Y) pixels: <see cref="DrawCommand.BorderWidth"/> 8 copies (the four sides and
    /// the four corners) or 4 (the corners). It looks as the copies drawn one after another and the text over them.
    /// </summary>
    OutlinedText,

    /// <summary>A line from the rectangle's corner (X, Y) to (X + Width, Y + Height).</summary>
    Line,

    /// <summary>A texture made in code (see <see cref="ImageRgba"/>) by its key.</summary>
    Texture,

    /// <summary>Intersect the clip region with the rectangle until the matching pop.</summary>
    PushClip,
    PopClip,

    /// <summary>
    /// A rectangle like <see cref="Rect"/> whose fill runs from <see cref="DrawCommand.Color"/> at its top edge to
    /// <see cref="DrawCommand.ColorBottom"/> at its bottom edge (a vertical gradient).
    /// </summary>
    Gradient,
}

/// <summary>
/// One drawing step of the UI layers, in screen pixels (top-left origin). The widget toolkit fills a
/// <see cref="DrawList"/> with these every frame and the desktop renderer draws them in order.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float Radius;
    public float BorderWidth;
    public Color BorderColor;

    /// <summary>
    /// Rotation in degrees, clockwise on screen: sprites and textures turn about their rectangle's centre, every
    /// other kind about <see cref="Pivot"/> (its rectangle's centre while the pivot is zero).
    /// </summary>
    public float Rotation;

    /// <summary>The screen point that rectangles, texts and lines turn about (a widget's centre).</summary>
    public Vector2 Pivot;

    /// <summary>The bottom colour of a <see cref="DrawKind.Gradient"/>.</summary>
    public Color ColorBottom;

    public string? Text;
    public float FontSize;
    public bool Bold;

    /// <summary>Atlas name for sprites; texture key for <see cref="DrawKind.Texture"/>.</summary>
    public string? Atlas;
    public string? Sprite;

    /// <summary>Part of the image to show, 0–1 (filled sprites, flips with negative sizes).</summary>
    public Rect Uv;

    /// <summary>Border sizes of a sliced sprite in pixels: left, top, right, bottom.</summary>
    public Vector4 Slice;
}

/// <summary>Draw commands of one UI layer for one frame. Reused frame to frame so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        c.Color = Color.White;
        c.Uv = new Rect(0, 0, 1, 1);
        return ref c;
    }

    public void AddRect(Rect rect, Color color, float radius = 0, float borderWidth = 0, Color borderColor = default) =>
        AddShape(DrawKind.Rect, rect, color, radius, borderWidth, borderColor);

    private ref DrawCommand AddShape(DrawKind kind, Rect rect, Color color, float radius, float borderWidth, Color borderColor)
    {
        ref var c = ref Add(kind);
        c.Rect = rect;
        c.Color = color;
        c.Radius = radius;
        c.BorderWidth = borderWidth;
        c.BorderColor = borderColor;
        return ref c;
    }

    /// <summary>A rectangle whose fill runs from <paramref name="top"/> to <paramref name="bottom"/> down its height.</summary>
    public void AddGradient(Rect rect, Color top, Color bottom, float radius = 0, float borderWidth = 0, Color borderColor = default)
    {
        AddShape(DrawKind.Gradient, rect, top, radius, borderWidth, borderColor).ColorBottom = bottom;
    }

    /// <summary>Turn the commands added since <paramref name="first"/> by <paramref name="degrees"/> about <paramref name="pivot"/> (a widget's turn).</summary>
    public void Turn(int first, float degrees, Vector2 pivot)
    {
        if (degrees == 0f) return;
        for (int i = Math.Max(0, first); i < Count; i++)
        {
            ref var c = ref _items[i];
            if (c.Kind is DrawKind.PushClip or DrawKind.PopClip) continue;
            c.Rotation = degrees;
            c.Pivot = pivot;
        }
    }

    public void AddText(Rect rect, string text, float fontSize, Color color, bool bold = false) =>
        AddRun(DrawKind.Text, rect, text, fontSize, color, bold);

    private ref DrawCommand AddRun(DrawKind kind, Rect rect, string text, float fontSize, Color color, bool bold)
    {
        ref var c = ref Add(kind);
        c.Rect = rect;
        c.Text = text;
        c.FontSize = fontSize;
        c.Color = color;
        c.Bold = bold;
        return ref c;
    }

    /// <summary>Text over an outline of <paramref name="copies"/> (4 or 8) copies moved by ± <paramref name="offset"/>.</summary>
    public void AddOutlinedText(Rect rect, string text, float fontSize, Color color, Color outline, Vector2 offset, int copies, bool bold = false)
    {
        ref var c = ref AddRun(DrawKind.OutlinedText, rect, text, fontSize, color, bold);
        c.BorderColor = outline;
        c.BorderWidth = copies;
        c.Slice = new Vector4(offset.X, offset.Y, 0, 0);
    }

    public void AddSprite(Rect rect, string atlas, string sprite, Color tint, float rotation = 0)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Rect = rect;
        c.Atlas = atlas;
        c.Sprite = sprite;
        c.Color = tint;
        c.Rotation = rotation;
    }

    public void AddLine(Vector2 from, Vector2 to, float width, Color color)
    {
        ref var c = ref Add(DrawKind.Line);
        c.Rect = new Rect(from.X, from.Y, to.X - from.X, to.Y - from.Y);
        c.BorderWidth = width;
        c.Color = color;
    }

    public void PushClip(Rect rect)
    {
        ref var c = ref Add(DrawKind.PushClip);
        c.Rect = rect;
    }

    public void PopClip() => Add(DrawKind.PopClip);
}

/// <summary>Measures text so layout works the same headless and in the window.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false);
}

/// <summary>
/// Text metrics without a font: a fixed advance per character. The window replaces it with the real font's
/// metrics (see <see cref="TextMetrics.Measurer"/>).
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        float width = 0;
        foreach (var ch in text)
        {
            width += ch switch
            {
                ' ' => 0.3f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.6f,
                _ => 0.55f,
            } * fontSize;
        }
        if (bold) width *= 1.06f;
        return new Vector2(width, fontSize * 1.2f);
    }
}

/// <summary>The text measurer in use (process-wide: the window sets its font once at start-up).</summary>
public static class TextMetrics
{
    private static ITextMeasurer _shared = ApproximateTextMeasurer.Instance;
    [ThreadStatic] private static ITextMeasurer? _thread;

    /// <summary>The calling thread's own measurer when it has one, else the process's; setting it sets the process's.</summary>
    public static ITextMeasurer Measurer
    {
        get => _thread ?? _shared;
        set => _shared = value;
    }

    /// <summary>
    /// A measurer for the calling thread alone (null: the process's again): a window opened inside a test process
    /// measures with its font on its own thread, and the tests beside it keep the process's.
    /// </summary>
    public static ITextMeasurer? ThreadMeasurer
    {
        get => _thread;
        set => _thread = value;
    }
}

/// <summary>An RGBA image made in code (generated sprites, icons, backgrounds).</summary>
public sealed class ImageRgba
{
    public ImageRgba(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
