using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using KV.Core.Resources;

namespace KV.Scenes;

/// <summary>
/// Draws one screen on its UI layer: listed with the host's UI layers while its object is active, and asks its
/// owner to fill the draw list once a frame.
/// </summary>
public sealed class ScreenPainter : Behaviour, IUiDrawSource
{
    private EngineHost? _host;

    public UiLayer Layer { get; set; } = UiLayer.UI_1;

    /// <summary>Within a layer, later screens draw above earlier ones.</summary>
    public int SubOrder { get; set; }

    public Action<DrawList, float, float>? Paint { get; set; }

    public int Order => (int)Layer * 100 + SubOrder;

    public bool Visible => IsActiveAndEnabled;

    public DrawList DrawList { get; } = new();

    protected override void OnEnable()
    {
        _host = EngineHost.Current;
        if (_host is not null && !_host.UiLayers.Contains(this)) _host.UiLayers.Add(this);
        Repaint();
    }

    protected override void LateUpdate() => Repaint();

    protected override void OnDisable() => _host?.UiLayers.Remove(this);

    protected override void OnDestroy() => _host?.UiLayers.Remove(this);

    public void Repaint()
    {
        DrawList.Clear();
        var host = _host ?? EngineHost.Current;
        float w = host?.Screen.Width ?? 1280, h = host?.Screen.Height ?? 720;
        Paint?.Invoke(DrawList, w, h);
    }
}

/// <summary>The shared look of the screens: palette, panel and text helpers.</summary>
public static class ScreenStyle
{
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.11f, 1f);
    public static readonly Color Panel = new(0.12f, 0.14f, 0.22f, 0.96f);
    public static readonly Color PanelBorder = new(0.42f, 0.47f, 0.66f, 1f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Text = new(0.93f, 0.94f, 0.98f, 1f);
    public static readonly Color Muted = new(0.65f, 0.69f, 0.8f, 1f);
    public static readonly Color Accent = new(1f, 0.74f, 0.3f, 1f);
    public static readonly Color AccentDeep = new(0.85f, 0.42f, 0.12f, 1f);

    public static void PanelBox(DrawList list, Rect rect, float radius = 14f)
    {
        list.AddRect(new Rect(rect.X + 4, rect.Y + 6, rect.Width, rect.Height), Shadow, radius);
        list.AddRect(rect, Panel, radius, 2f, PanelBorder);
    }

    private static readonly System.Text.RegularExpressions.Regex Markup =
        new(@"\[(?:[0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?|-|/?b)\]", System.Text.RegularExpressions.RegexOptions.Compiled);

    /// <summary>The text without its colour and bold marks.</summary>
    public static string StripMarkup(string text) => Markup.Replace(text, string.Empty);

    /// <summary>Text centred in a box, shrunk until it fits the box's width.</summary>
    public static void CenteredText(DrawList list, Rect box, string text, float size, Color color, bool bold = false)
    {
        var measured = TextMetrics.Measurer.Measure(text, size, bold);
        while (measured.X > box.Width && size > 8)
        {
            size -= 1;
            measured = TextMetrics.Measurer.Measure(text, size, bold);
        }
        var x = box.X + (box.Width - measured.X) / 2f;
        var y = box.Y + (box.Height - measured.Y) / 2f;
        list.AddText(new Rect(x, y, measured.X, measured.Y), text, size, color, bold);
    }
}
