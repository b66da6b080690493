/*
 * Lays marked-up text out into positioned pieces and draws them scaled to the screen. Setters that
 * affect the layout go through MarkAsChanged, which raises a dirty flag; drawing, or reading the
 * processed text or line count, calls EnsureLayout, which runs Layout only when the flag is up.
 * Layout parses spans, applies the case modifier, breaks and trims lines, resizes the box if the
 * overflow mode asks, then aligns the pieces, and each step relies on the ones before. Piece
 * positions are in UI units until OnFill converts them.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

/// <summary>
/// ShrinkContent lowers the font size until the text fits, ClampContent drops the lines that do not
/// fit, ResizeFreely never wraps and sizes the box to the text, and ResizeHeight wraps at the width
/// and sets only the height.
/// </summary>
public enum UILabelOverflow
{
    ShrinkContent,
    ClampContent,
    ResizeFreely,
    ResizeHeight,
}

public enum UILabelEffect
{
    None,
    Shadow,
    Outline,
    Outline8,
}

public enum UILabelModifier
{
    None,
    ToUppercase,
    ToLowercase,
    FirstLetterUppercase,
}

/// <summary>
/// Automatic takes the side from the widget's horizontal pivot; see Align.
/// </summary>
public enum UITextAlignment
{
    Automatic,
    Left,
    Center,
    Right,
}

public enum UIFontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>A font by name: a bitmap font asset or a dynamic (system) font. The window draws one font; the name is kept.</summary>
public sealed class UIFont(string name, bool dynamic = false)
{
    public string Name { get; } = name;
    public bool Dynamic { get; } = dynamic;
    public override string ToString() => Name;
}

/// <summary>
/// A text widget: markup colours and bold, wrapping inside its width, alignment, overflow (shrink, clamp,
/// resize), outline and shadow effects, a gradient, case modifiers. The text is laid out again only when it or
/// the box changes; drawing then reuses the laid-out pieces (one text command per piece of one colour per line).
/// </summary>
public class UILabel : UIWidget
{
    /// <summary>
    /// A run of characters from one span on one line. X counts from the start of the line until
    /// Align shifts it into the box; Line is what trimming and aligning group by.
    /// </summary>
    private readonly struct Piece(string text, float x, float y, float width, Color? color, bool bold, int line)
    {
        public readonly string Text = text;
        public readonly float X = x;
        public readonly float Y = y;
        public readonly float Width = width;
        public readonly Color? Color = color;
        public readonly bool Bold = bold;
        public readonly int Line = line;
    }

    private string _text = string.Empty;
    private int _fontSize = 20;
    private UILabelOverflow _overflow = UILabelOverflow.ShrinkContent;
    private UILabelModifier _modifier;
    private UITextAlignment _alignment;
    private UIFontStyle _fontStyle;
    private bool _supportEncoding = true;
    private int _maxLineCount;
    private float _spacingY;
    /// <summary>
    /// Starts true so that the first read or draw lays the text out.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Set while the label changes its own size, so that this change does not mark the layout dirty
    /// again.
    /// </summary>
    private bool _resizing;
    private readonly List<Piece> _pieces = new();
    private readonly List<TextSpan> _spans = new();
    private float _lineHeight;
    private int _lineCount;
    private string _processed = string.Empty;

    /// <summary>Called after the text changed (cleared by owners that reuse a label).</summary>
    public List<EventDelegate> OnChange { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            // An equal text returns early: no new layout and no OnChange. The callbacks run after
            // the label is marked dirty, so one that reads ProcessedText gets the new text.
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            MarkAsChanged();
            EventDelegate.Execute(OnChange);
        }
    }

    public int FontSize
    {
        get => _fontSize;
        // Clamped before the comparison, so setting 600 twice stores 512 once and the second call
        // changes nothing.
        set => SetLayout(ref _fontSize, Math.Clamp(value, 1, 512));
    }

    public UILabelOverflow Overflow
    {
        get => _overflow;
        set => SetLayout(ref _overflow, value);
    }

    public UILabelModifier Modifier
    {
        get => _modifier;
        set => SetLayout(ref _modifier, value);
    }

    public UITextAlignment Alignment
    {
        get => _alignment;
        set => SetLayout(ref _alignment, value);
    }

    public UIFontStyle FontStyle
    {
        get => _fontStyle;
        set => SetLayout(ref _fontStyle, value);
    }

    /// <summary>Read colour and bold markup (on by default).</summary>
    public bool SupportEncoding
    {
        get => _supportEncoding;
        set => SetLayout(ref _supportEncoding, value);
    }

    /// <summary>Most lines shown (0: no limit).</summary>
    public int MaxLineCount
    {
        get => _maxLineCount;
        set => SetLayout(ref _maxLineCount, Math.Max(0, value));
    }

    public float SpacingY
    {
        get => _spacingY;
        set => SetLayout(ref _spacingY, value);
    }

    public UIFont? BitmapFont { get; set; }
    public UIFont? TrueTypeFont { get; set; }

    /// <summary>
    /// Effects and gradient are read only while drawing, so these properties need no new layout.
    /// </summary>
    public UILabelEffect Effect { get; set; }
    public Color EffectColor { get; set; } = Color.Black;

    /// <summary>Offset of the shadow or outline copies, in UI units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, 1);

    public bool ApplyGradient { get; set; }
    public Color GradientTop { get; set; } = Color.White;
    public Color GradientBottom { get; set; } = new(0.7f, 0.7f, 0.7f);

    /// <summary>The font size after shrinking to fit.</summary>
    public float FinalFontSize { get; private set; }

    /// <summary>The shown text without markup, after the modifier and clamping, lines joined with "\n".</summary>
    public string ProcessedText
    {
        get
        {
            EnsureLayout();
            return _processed;
        }
    }

    /// <summary>Size of the laid-out text in UI units.</summary>
    public Vector2 PrintedSize { get; private set; }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lineCount;
        }
    }

    /// <summary>
    /// Shared setter for whatever the layout depends on: an unchanged value costs nothing, a
    /// changed one marks the label dirty.
    /// </summary>
    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkAsChanged();
    }

    public override void MarkAsChanged()
    {
        if (!_resizing) _dirty = true;
        base.MarkAsChanged();
    }

    /// <summary>
    /// Wrapping, shrinking, clamping and alignment all depend on the box, so a size set from
    /// outside needs a new layout.
    /// </summary>
    protected override void OnDimensionsChanged()
    {
        if (!_resizing) _dirty = true;
    }

    /// <summary>Lay the text out now (sizes of resizing labels are right afterwards).</summary>
    public void ProcessText()
    {
        _dirty = true;
        EnsureLayout();
    }

    internal override void PrepareLayout() => EnsureLayout();

    private void EnsureLayout()
    {
        if (!_dirty) return;
        // Cleared before Layout runs, so a nested call returns at once instead of recursing, and a
        // change made meanwhile can raise the flag again.
        _dirty = false;
        Layout();
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        EnsureLayout();
        // Layout has already sized the box to the text in this mode.
        if (_overflow == UILabelOverflow.ResizeFreely) return;
        var size = PrintedSize;
        Resize((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
    }

    /// <summary>
    /// Sets both sides exactly as given: the aspect lock is lifted for the call and then restored.
    /// The finally block lowers the flag even if a size callback throws; otherwise later changes
    /// would no longer mark the layout dirty.
    /// </summary>
    private void Resize(int w, int h)
    {
        _resizing = true;
        try
        {
            var keep = KeepAspectRatio;
            KeepAspectRatio = AspectRatioSource.Free;
            SetDimensions(w, h);
            KeepAspectRatio = keep;
        }
        finally
        {
            _resizing = false;
        }
    }

    /// <summary>
    /// The label's style is combined with each span's flag by "or", so "[/b]" cannot switch off a
    /// bold font style.
    /// </summary>
    private bool IsBoldStyle => _fontStyle is UIFontStyle.Bold or UIFontStyle.BoldAndItalic;

    private void Layout()
    {
        TextMarkup.Parse(_text, _supportEncoding, _spans);
        ApplyModifier();
        bool wrap = _overflow != UILabelOverflow.ResizeFreely;
        // Without wrapping only "\n" ends a line.
        float maxWidth = wrap ? Width : float.PositiveInfinity;
        int size = _fontSize;
        if (_overflow == UILabelOverflow.ShrinkContent)
        {
            while (true)
            {
                // A text that only fits by breaking inside a word does not fit: it shrinks until every word
                // stands whole on a line.
                LayoutAt(size, maxWidth, wrap, out var w, out var h, out var splitWord);
                // Half a unit of overshoot is allowed for rounding. The search ends at size 4 even
                // if the text still does not fit, so a font size of 20 takes at most 17 passes,
                // each replacing the pieces of the last.
                if ((h <= Height + 0.5f && w <= Width + 0.5f && !splitWord) || size <= 4) break;
                size--;
            }
        }
        else
        {
            LayoutAt(size, maxWidth, wrap, out _, out _, out _);
        }
        FinalFontSize = size;

        if (_overflow == UILabelOverflow.ClampContent)
        {
            // Whole lines that fit: a height of 50 with 24-unit lines gives 50.5 / 24, so 2. The
            // lower bound keeps a zero or negative line height, possible with negative spacing,
            // out of the division.
            int fit = (int)MathF.Floor((Height + 0.5f) / Math.Max(1e-3f, _lineHeight));
            TrimLines(fit);
        }
        // Applies in every overflow mode, but only after shrinking, so lines over the limit still
        // count while a font size is sought.
        if (_maxLineCount > 0) TrimLines(_maxLineCount);

        // Measured after trimming, so dropped lines do not count, and before Align, while X still
        // starts at 0 on each line.
        float printedW = 0;
        foreach (var p in _pieces) printedW = Math.Max(printedW, p.X + p.Width);
        PrintedSize = new Vector2(printedW, _lineCount * _lineHeight);

        // An empty text still gets a box at least one unit wide and one line high.
        if (_overflow == UILabelOverflow.ResizeFreely)
            Resize((int)MathF.Ceiling(Math.Max(printedW, 1)), (int)MathF.Ceiling(Math.Max(PrintedSize.Y, _lineHeight)));
        else if (_overflow == UILabelOverflow.ResizeHeight)
            Resize(Width, (int)MathF.Ceiling(Math.Max(PrintedSize.Y, _lineHeight)));

        // Must follow the resize, because alignment reads the final Width and Height.
        Align();
        BuildProcessed();
    }

    /// <summary>
    /// Works on parsed spans, so tags are never altered. The first-letter case touches only the
    /// first span: "[FF0000]hello" becomes a red "Hello".
    /// </summary>
    private void ApplyModifier()
    {
        if (_modifier == UILabelModifier.None) return;
        for (int i = 0; i < _spans.Count; i++)
        {
            var s = _spans[i];
            string t = _modifier switch
            {
                UILabelModifier.ToUppercase => s.Text.ToUpperInvariant(),
                UILabelModifier.ToLowercase => s.Text.ToLowerInvariant(),
                _ => i == 0 && s.Text.Length > 0 ? char.ToUpperInvariant(s.Text[0]) + s.Text[1..] : s.Text,
            };
            _spans[i] = s with { Text = t };
        }
    }

    /// <summary>
    /// Parallel buffers indexed by character: the character, the index of its span and its width.
    /// They are kept between layouts and only grow, so entries past the current text are stale.
    /// </summary>
    private char[] _chars = new char[64];
    private int[] _styles = new int[64];
    private float[] _advances = new float[64];

    /// <summary>
    /// Breaks the text greedily at one font size and rebuilds the pieces. splitWord reports that
    /// some line had to break inside a word, which ShrinkContent treats as not fitting.
    /// </summary>
    private void LayoutAt(int fontSize, float maxWidth, bool wrap, out float widest, out float height, out bool splitWord)
    {
        splitWord = false;
        _pieces.Clear();
        var measurer = TextMetrics.Measurer;
        int n = 0;
        foreach (var s in _spans) n += s.Text.Length;
        if (_chars.Length < n)
        {
            _chars = new char[n * 2];
            _styles = new int[n * 2];
            _advances = new float[n * 2];
        }
        int k = 0;
        for (int si = 0; si < _spans.Count; si++)
        {
            var s = _spans[si];
            bool bold = s.Bold || IsBoldStyle;
            foreach (var ch in s.Text)
            {
                _chars[k] = ch;
                _styles[k] = si;
                // Characters are measured one at a time, so a line's width is the sum of its
                // advances and line breaking needs no further measuring.
                _advances[k] = ch == '\n' ? 0 : measurer.Measure(_chars.AsSpan(k, 1), fontSize, bold).X;
                k++;
            }
        }
        // One height serves every line, taken from a sample with a capital and a descender; the
        // spacing is added below the last line too.
        _lineHeight = measurer.Measure("Hg", fontSize).Y + _spacingY;

        widest = 0;
        int line = 0;
        int lineStart = 0;
        int lastSpace = -1;
        float x = 0;
        // Runs one step past the end, where a pretended "\n" closes the last line. An empty text
        // therefore counts as one line, and "a\n" as two.
        for (int i = 0; i <= n; i++)
        {
            bool end = i == n;
            char ch = end ? '\n' : _chars[i];
            if (ch == '\n')
            {
                widest = Math.Max(widest, EmitLine(lineStart, i, line, fontSize));
                line++;
                lineStart = i + 1;
                lastSpace = -1;
                x = 0;
                continue;
            }
            float adv = _advances[i];
            // Requiring i > lineStart puts at least one character on each line, so the loop moves
            // on even when the box is narrower than a character.
            if (wrap && x + adv > maxWidth + 0.01f && i > lineStart)
            {
                int breakAt, nextStart;
                // Breaks at the last space and drops it. With 10-unit characters and a width of
                // 50, "aa bbb" overflows at the third "b": "aa" is emitted, and the next line
                // starts at index 3 with x = 20 for the two characters carried over.
                if (lastSpace >= lineStart)
                {
                    breakAt = lastSpace;
                    nextStart = lastSpace + 1;
                }
                else
                {
                    breakAt = i;
                    nextStart = i;
                    // A break beside a space leaves the words whole and does not count as a split.
                    splitWord |= ch != ' ' && _chars[i - 1] != ' ';
                }
                widest = Math.Max(widest, EmitLine(lineStart, breakAt, line, fontSize));
                line++;
                lineStart = nextStart;
                lastSpace = -1;
                x = 0;
                for (int j = lineStart; j < i; j++) x += _advances[j];
            }
            if (ch == ' ') lastSpace = i;
            x += adv;
        }
        _lineCount = line;
        height = line * _lineHeight;
    }

    /// <summary>Add the pieces of one line (trailing spaces dropped); returns its width.</summary>
    private float EmitLine(int start, int end, int line, int fontSize)
    {
        while (end > start && _chars[end - 1] == ' ') end--;
        float x = 0;
        int i = start;
        while (i < end)
        {
            int style = _styles[i];
            int j = i;
            float w = 0;
            // Gathers the run of characters that share a span; each run becomes one piece, placed
            // right after the one before it.
            while (j < end && _styles[j] == style)
            {
                w += _advances[j];
                j++;
            }
            var span = _spans[style];
            // A piece that is a whole span keeps the span's text, so a plain one-line text makes no new string.
            var text = span.Text.Length == j - i && _chars.AsSpan(i, j - i).SequenceEqual(span.Text) ? span.Text : new string(_chars, i, j - i);
            _pieces.Add(new Piece(text, x, line * _lineHeight, w, span.Color, span.Bold || IsBoldStyle, line));
            x += w;
            i = j;
        }
        return x;
    }

    /// <summary>
    /// Drops the lines from index maxLines on; a limit of 0 leaves no pieces and a line count of 0.
    /// </summary>
    private void TrimLines(int maxLines)
    {
        if (_lineCount <= maxLines) return;
        _pieces.RemoveAll(p => p.Line >= maxLines);
        _lineCount = Math.Max(0, maxLines);
    }

    private void Align()
    {
        var po = PivotOffset;
        // With Automatic, a pivot in the left quarter aligns left, one in the right quarter aligns
        // right, and anything between is centred.
        var align = _alignment == UITextAlignment.Automatic
            ? po.X < 0.25f ? UITextAlignment.Left : po.X > 0.75f ? UITextAlignment.Right : UITextAlignment.Center
            : _alignment;
        float total = _lineCount * _lineHeight;
        // A pivot near the top puts the text at the top, one near the bottom at the bottom. With a
        // height of 100 and 40 units of text the offset is 0, 60, or 30 when centred; it goes
        // negative when the text is taller than the box.
        float yOffset = po.Y > 0.75f ? 0 : po.Y < 0.25f ? Height - total : (Height - total) * 0.5f;
        int i = 0;
        while (i < _pieces.Count)
        {
            int line = _pieces[i].Line;
            int j = i;
            float lineWidth = 0;
            // Pieces are stored in line order, so a line's pieces are adjacent and the right edge
            // of the last one is the line's width. A 120-unit line in a box of 200 moves by 40
            // when centred and by 80 when right-aligned.
            while (j < _pieces.Count && _pieces[j].Line == line)
            {
                lineWidth = _pieces[j].X + _pieces[j].Width;
                j++;
            }
            float dx = align switch
            {
                UITextAlignment.Center => (Width - lineWidth) * 0.5f,
                UITextAlignment.Right => Width - lineWidth,
                _ => 0f,
            };
            for (int q = i; q < j; q++)
            {
                var p = _pieces[q];
                _pieces[q] = new Piece(p.Text, p.X + dx, p.Y + yOffset, p.Width, p.Color, p.Bold, p.Line);
            }
            i = j;
        }
    }

    private void BuildProcessed()
    {
        if (_pieces.Count == 0)
        {
            _processed = string.Empty;
            return;
        }
        // A single piece lends its own string, so plain one-line text allocates nothing here.
        if (_pieces.Count == 1)
        {
            _processed = _pieces[0].Text;
            return;
        }
        var sb = new System.Text.StringBuilder();
        int line = _pieces[0].Line;
        foreach (var p in _pieces)
        {
            if (p.Line != line)
            {
                sb.Append('\n');
                line = p.Line;
            }
            sb.Append(p.Text);
        }
        _processed = sb.ToString();
    }

    protected override void OnFill(UIDrawContext ctx)
    {
        EnsureLayout();
        if (_pieces.Count == 0) return;
        var r = ScreenRect(ctx, out float rotation);
        // Remembers where this label's commands begin, so that the turn at the end leaves earlier
        // commands alone.
        int first = ctx.DrawList.Count;
        // Screen units per UI unit on each axis, or 1 for a side of zero length. Font size and
        // effect distance use the vertical scale alone.
        float kx = Width > 0 ? r.Width / Width : 1f;
        float ky = Height > 0 ? r.Height / Height : 1f;
        float alpha = ctx.Alpha * ctx.SoftClipFactor(r);
        if (alpha <= 0.001f) return;
        float px = FinalFontSize * ky;
        var list = ctx.DrawList;
        var effect = EffectColor;
        var ed = EffectDistance * ky;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var rect = new Engine.Rect(r.X + p.X * kx, r.Y + p.Y * ky, p.Width * kx, _lineHeight * ky);
            if (ctx.HasClip && !rect.Overlaps(ctx.Clip)) continue;
            // A markup colour replaces the widget's colour but keeps its own alpha as a factor:
            // 0.5 in the tag on a label at 0.5 draws at 0.25.
            var c = p.Color is { } pc ? pc with { A = pc.A * alpha } : Color with { A = alpha };
            if (ApplyGradient && _lineCount > 0)
            {
                // The gradient is sampled once per line, at its middle, and multiplies the colour:
                // two lines take it at 0.25 and 0.75, a single line at 0.5.
                var g = Color.Lerp(GradientTop, GradientBottom, (p.Line + 0.5f) / _lineCount);
                c = new Color(c.R * g.R, c.G * g.G, c.B * g.B, c.A);
            }
            var ec = effect with { A = effect.A * alpha };
            switch (Effect)
            {
                case UILabelEffect.Shadow:
                    // The shadow is added first so that the text lies over it.
                    list.AddText(new Engine.Rect(rect.X + ed.X, rect.Y + ed.Y, rect.Width, rect.Height), p.Text, px, ec, p.Bold);
                    list.AddText(rect, p.Text, px, c, p.Bold);
                    break;
                case UILabelEffect.Outline or UILabelEffect.Outline8:
                    // The outline's copies and the text over them, as one command the renderer draws in one go.
                    list.AddOutlinedText(rect, p.Text, px, c, ec, ed, Effect == UILabelEffect.Outline ? 4 : 8, p.Bold);
                    break;
                default:
                    list.AddText(rect, p.Text, px, c, p.Bold);
                    break;
            }
        }
        // A turned label: every line turns about the label's centre.
        list.Turn(first, rotation, r.Center);
    }
}
