using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;
using EColor = Kelvaron.Engine.Color;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// The content area of a window: the largest rectangle of the UI's design size (1280×720, the UI roots' default)
/// centred in it. At other window shapes the rest is bars.
/// </summary>
public static class Letterbox
{
    public const int ContentWidth = 1280;
    public const int ContentHeight = 720;

    public static readonly EColor BarColour = new(0.02f, 0.02f, 0.03f);

    /// <summary>The content rectangle in top-left window pixels.</summary>
    public static Rect Content(int width, int height)
    {
        float scale = Math.Min((float)width / ContentWidth, (float)height / ContentHeight);
        float w = ContentWidth * scale, h = ContentHeight * scale;
        return new Rect((width - w) * 0.5f, (height - h) * 0.5f, w, h);
    }
}

/// <summary>
/// Draws a host's frame into the window: every enabled camera in depth order (clear, world pass within its viewport
/// rectangle and culling mask), then the UI layers in order. Call between BeginDrawing and EndDrawing.
/// Steady frames allocate nothing here: lists are reused and textures and fonts are cached.
/// </summary>
public sealed class Renderer : IDisposable
{
    /// <summary>The colour of a frame with no camera, so an empty scene still looks deliberate.</summary>
    public static readonly EColor EmptyBackground = new(0.1f, 0.12f, 0.16f);

    private readonly SceneWalker _walker = new();
    private readonly StageShader _shader;
    private readonly StageRenderer _stage;
    private readonly UiPainter _ui;

    /// <param name="perVertexLighting">Light per vertex instead of per pixel: what a software rasteriser can afford.</param>
    public Renderer(FontSet fonts, bool perVertexLighting = false)
    {
        Fonts = fonts;
        Textures = new TextureCache();
        _shader = new StageShader(perVertex: perVertexLighting);
        if (!_shader.IsValid) Log.Warning("The stage shader did not compile; meshes are drawn unlit");
        _stage = new StageRenderer(_shader, perVertexLighting);
        _ui = new UiPainter(fonts, Textures);
    }

    public FontSet Fonts { get; }

    /// <summary>Rounded UI corners as tessellated arcs rather than atlas quads (for measuring one against the other).</summary>
    public bool TessellatedCorners
    {
        get => _ui.TessellatedCorners;
        set => _ui.TessellatedCorners = value;
    }
    public TextureCache Textures { get; }

    /// <summary>Extra world drawing (particles, lines, trails), run inside every camera's 3D pass.</summary>
    public List<IWorldDrawer> WorldDrawers { get; } = new();

    /// <summary>The scene as of the last <see cref="Draw"/> (the audio backend reads its sources from here).</summary>
    public SceneWalker Scene => _walker;

    public float GroundHeight
    {
        get => _stage.GroundHeight;
        set => _stage.GroundHeight = value;
    }

    public void Draw(EngineHost host)
    {
        Textures.Track(host.Images);
        _walker.Walk(host);
        var stats = RenderStats.Of(host);
        stats.BeginFrame();
        _stage.Stats = stats;
        _ui.Stats = stats;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();

        var content = Letterbox.Content(width, height);
        bool boxed = content.Width < width - 0.5f || content.Height < height - 0.5f;
        var first = _walker.Cameras.Count > 0 ? _walker.Cameras[0] : null;
        var clear = first is { ClearFlags: CameraClearFlags.SolidColor } ? first.BackgroundColor : EmptyBackground;
        GraphicsDevice.Clear(UiPainter.ToRaylib(first is null && boxed ? Letterbox.BarColour : clear));
        if (first is null) DrawEmptyBackdrop(content);

        // The stage fills the window; the UI is laid out for the content area and stays inside it.
        foreach (var camera in _walker.Cameras) DrawCamera(host, camera, width, height);
        _ui.Frame = boxed ? content : null;
        _ui.DrawLayers(host.UiLayers);
        stats.EndFrame();
    }

    private void DrawCamera(EngineHost host, Camera camera, int width, int height)
    {
        var vr = camera.ViewportRect;
        int x0 = Clamp(vr.X * width, width), x1 = Clamp((vr.X + vr.Width) * width, width);
        int y0 = Clamp(vr.Y * height, height), y1 = Clamp((vr.Y + vr.Height) * height, height);
        int vw = x1 - x0, vh = y1 - y0;
        if (vw <= 0 || vh <= 0) return;

        // Viewport rectangles are bottom-left based like GL's; the scissor call wants a top-left corner.
        Raylib.BeginScissorMode(x0, height - y1, vw, vh);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                GraphicsDevice.Clear(UiPainter.ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false); // a clear honours the colour mask: depth only
                GraphicsDevice.ClearBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        // GL viewports count framebuffer pixels, which outnumber window pixels on high-density screens.
        int fbw = Rlgl.GetFramebufferWidth(), fbh = Rlgl.GetFramebufferHeight();
        float sx = width > 0 ? (float)fbw / width : 1f, sy = height > 0 ? (float)fbh / height : 1f;
        Rlgl.Viewport((int)(x0 * sx), (int)(y0 * sy), (int)(vw * sx), (int)(vh * sy));
        _stage.Draw(host, camera, _walker, WorldDrawers, (float)vw / vh, vh * sy);
        Rlgl.Viewport(0, 0, fbw, fbh);
        Raylib.EndScissorMode();
    }

    private static int Clamp(float v, int max) => Math.Clamp((int)MathF.Round(v), 0, max);

    private static void DrawEmptyBackdrop(Rect area)
    {
        var top = UiPainter.ToRaylib(new EColor(0.16f, 0.19f, 0.25f));
        var bottom = UiPainter.ToRaylib(EmptyBackground);
        Raylib.DrawRectangleGradientV((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height), top, bottom);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _stage.Dispose();
        _shader.Dispose();
        Textures.Dispose();
    }
}
