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
    private readonly bool _perVertexLighting;
    private StageShader? _shader;
    private StageRenderer? _stageMade;
    private RenderStats? _stats;
    private readonly UiPainter _ui;
    // Each camera target's texture and the camera that last drew into it: the texture goes with that camera.
    private readonly Dictionary<string, (RenderTexture2D Texture, Camera Camera)> _targets = new(StringComparer.Ordinal);
    private readonly Dictionary<Camera, RenderTexture2D> _reduced = new();
    private readonly List<string> _goneTargets = new();
    private readonly List<Camera> _goneCameras = new();
    private readonly ImageEffectPass _imageEffects = new();
    private readonly CameraFilterPass _filters = new();
    private readonly Func<string, Texture2D?> _targetOf;

    /// <param name="perVertexLighting">Light per vertex instead of per pixel: what a software rasteriser can afford.</param>
    public Renderer(FontSet fonts, bool perVertexLighting = false)
    {
        Fonts = fonts;
        Textures = new TextureCache();
        _perVertexLighting = perVertexLighting;
        _ui = new UiPainter(fonts, Textures);
        _targetOf = key => _targets.TryGetValue(key, out var t) ? t.Texture.Texture : null;
    }

    public FontSet Fonts { get; }

    /// <summary>
    /// The stage's drawing: its shaders compiled, its meshes and surface textures made, the first time a stage is
    /// drawn or <see cref="PrepareStage"/> asks for it, not before the window's first frame (which shows no stage).
    /// </summary>
    private StageRenderer Stage => _stageMade ?? MakeStage();

    /// <summary>
    /// Makes the stage's drawing now if it is not made yet, and has the world drawers paint their images (the
    /// window asks once its first frame is out).
    /// </summary>
    public void PrepareStage()
    {
        _ = Stage;
        foreach (var drawer in WorldDrawers)
            if (drawer is Effects.EffectsDrawer effects) effects.PaintImages();
    }

    private StageRenderer MakeStage()
    {
        _shader = new StageShader(perVertex: _perVertexLighting);
        if (!_shader.IsValid) Log.Warning("The stage shader did not compile; meshes are drawn unlit");
        _stageMade = new StageRenderer(_shader, _perVertexLighting);
        if (_stats is not null) _stageMade.Stats = _stats;
        return _stageMade;
    }

    /// <summary>Rounded UI corners as tessellated arcs rather than atlas quads (for measuring one against the other).</summary>
    public bool TessellatedCorners
    {
        get => _ui.TessellatedCorners;
        set => _ui.TessellatedCorners = value;
    }

    /// <summary>Draw outlined text copy by copy (see <see cref="UiPainter.OutlinesByCopies"/>).</summary>
    public bool OutlinesByCopies
    {
        get => _ui.OutlinesByCopies;
        set => _ui.OutlinesByCopies = value;
    }
    public TextureCache Textures { get; }

    /// <summary>Extra world drawing (particles, lines, trails), run inside every camera's 3D pass.</summary>
    public List<IWorldDrawer> WorldDrawers { get; } = new();

    /// <summary>The scene as of the last <see cref="Draw"/> (the audio backend reads its sources from here).</summary>
    public SceneWalker Scene => _walker;

    public float GroundHeight
    {
        get => Stage.GroundHeight;
        set => Stage.GroundHeight = value;
    }

    /// <summary>
    /// What the next <see cref="Draw"/> can work out before it draws, without drawing: the walk of the scene and,
    /// when the frame is one camera straight into the window, what that camera's pass draws. The window calls this
    /// before it waits for the last frame to be shown, so the work overlaps that wait.
    /// </summary>
    public void Prepare(EngineHost host)
    {
        _walker.Walk(host);
        _walked = true;
        if (CameraCaptures.Of(host).PendingCount > 0) return;
        Camera? only = null;
        foreach (var camera in _walker.Cameras)
        {
            if (camera.TargetTexture is not null || only is not null) return; // more than one pass: each sorts its own
            only = camera;
        }
        if (only is null || only.ImageFilter is not null || only.RenderScale < 0.999f) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var (vw, vh) = ViewportOf(only, width, height);
        if (vw <= 0 || vh <= 0) return;
        float sy = height > 0 ? (float)Rlgl.GetFramebufferHeight() / height : 1f;
        Stage.Prepare(only, _walker, (float)vw / vh, vh * sy);
    }

    private bool _walked;

    public void Draw(EngineHost host)
    {
        Textures.Track(host.Images);
        if (!_walked) _walker.Walk(host);
        _walked = false;
        var stats = RenderStats.Of(host);
        stats.BeginFrame();
        _stats = stats;
        if (_stageMade is not null) _stageMade.Stats = stats;
        _ui.Stats = stats;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();

        DrawOffscreen(host);
        var content = Letterbox.Content(width, height);
        bool boxed = content.Width < width - 0.5f || content.Height < height - 0.5f;
        var first = FirstWindowCamera();
        var clear = first is { ClearFlags: CameraClearFlags.SolidColor } ? first.BackgroundColor : EmptyBackground;
        GraphicsDevice.Clear(UiPainter.ToRaylib(first is null && boxed ? Letterbox.BarColour : clear));
        if (first is null) DrawEmptyBackdrop(content);

        // The stage fills the window; the UI is laid out for the content area and stays inside it.
        foreach (var camera in _walker.Cameras)
            if (camera.TargetTexture is null) DrawCamera(host, camera, width, height, cleared: ReferenceEquals(camera, first));
        _ui.Frame = boxed ? content : null;
        _ui.DrawLayers(host.UiLayers);
        _stageMade?.Forget();
        _stageMade?.SweepDynamic();
        stats.EndFrame();
    }

    private Camera? FirstWindowCamera()
    {
        foreach (var camera in _walker.Cameras)
            if (camera.TargetTexture is null) return camera;
        return null;
    }

    /// <summary>The cameras that draw into images: the ones with a target texture, then the captures asked for.</summary>
    private void DrawOffscreen(EngineHost host)
    {
        foreach (var camera in _walker.Cameras)
        {
            if (camera.TargetTexture is not { } key) continue;
            var target = TargetOf(camera, key, Math.Clamp(camera.TargetWidth, 1, 4096), Math.Clamp(camera.TargetHeight, 1, 4096));
            var background = camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : new EColor(0, 0, 0, 0);
            if (camera.ImageFilter is { } filter) DrawFilteredInto(host, camera, filter, target, background);
            else DrawInto(host, camera, target, background);
        }
        _filters.Sweep();
        SweepTargets();
        var captures = CameraCaptures.Of(host);
        captures.Supported = true;
        if (captures.PendingCount == 0) return;
        foreach (var request in captures.TakePending()) Capture(host, request);
    }

    private unsafe void Capture(EngineHost host, CameraCaptureRequest request)
    {
        ImageRgba? result = null;
        var target = Raylib.LoadRenderTexture(request.Width, request.Height);
        try
        {
            if (target.Id != 0 && !request.Camera.IsDestroyed)
            {
                DrawInto(host, request.Camera, target, request.Background);
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    Raylib.ImageFlipVertical(ref image); // a render texture's rows run bottom-up
                    result = new ImageRgba(image.Width, image.Height);
                    new ReadOnlySpan<byte>(image.Data, result.Pixels.Length).CopyTo(result.Pixels);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
        }
        finally
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        }
        try { request.Done(result); }
        catch (Exception e) { Log.Exception(e); }
    }

    private RenderTexture2D TargetOf(Camera camera, string key, int width, int height)
    {
        var found = _targets.TryGetValue(key, out var kept);
        var target = kept.Texture;
        if (found && target.Texture.Width == width && target.Texture.Height == height)
        {
            if (!ReferenceEquals(kept.Camera, camera)) _targets[key] = (target, camera);
            return target;
        }
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[key] = (target, camera);
        Textures.SetRenderTarget(key, target.Texture);
        return target;
    }

    /// <summary>
    /// Unloads the targets of cameras that are gone or draw elsewhere now, and the reduced pictures of cameras that
    /// are gone: a screen that makes its preview cameras anew each time it opens (under new keys) would otherwise
    /// leave every earlier one's textures behind.
    /// </summary>
    private void SweepTargets()
    {
        foreach (var (key, target) in _targets)
            if (target.Camera.IsDestroyed || target.Camera.TargetTexture != key) _goneTargets.Add(key);
        foreach (var key in _goneTargets)
        {
            Raylib.UnloadRenderTexture(_targets[key].Texture);
            _targets.Remove(key);
            Textures.ForgetRenderTarget(key);
        }
        _goneTargets.Clear();
        foreach (var camera in _reduced.Keys)
            if (camera.IsDestroyed) _goneCameras.Add(camera);
        foreach (var camera in _goneCameras)
        {
            Raylib.UnloadRenderTexture(_reduced[camera]);
            _reduced.Remove(camera);
        }
        _goneCameras.Clear();
    }

    /// <summary>How many camera targets and reduced pictures the renderer holds now.</summary>
    public int CameraTextureCount => _targets.Count + _reduced.Count;

    /// <summary>How many meshes of their own the stage holds uploaded now.</summary>
    public int DynamicMeshCount => _stageMade?.DynamicMeshCount ?? 0;

    /// <summary>
    /// A filtered camera into its target: its picture is drawn apart, then through the filter's material into the
    /// target, which stays clear while the filter has no material.
    /// </summary>
    private void DrawFilteredInto(EngineHost host, Camera camera, ICameraImageFilter filter, RenderTexture2D target, EColor background)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        var picture = _filters.PictureOf(camera, w, h);
        DrawInto(host, camera, picture, background);
        int fbw = Rlgl.GetFramebufferWidth(), fbh = Rlgl.GetFramebufferHeight();
        Raylib.BeginTextureMode(target);
        GraphicsDevice.Clear(UiPainter.ToRaylib(new EColor(0, 0, 0, 0)));
        if (filter.ImageMaterial is { } material) _filters.Draw(picture.Texture, material, new Raylib_cs.Rectangle(0, 0, w, h), _targetOf);
        Raylib.EndTextureMode();
        SetFramebufferWidth(fbw);
        SetFramebufferHeight(fbh);
        Rlgl.Viewport(0, 0, fbw, fbh);
    }

    /// <summary>A filtered window camera: its picture is drawn apart, then through the filter's material into its viewport, or not at all.</summary>
    private void DrawFilteredWindow(EngineHost host, Camera camera, ICameraImageFilter filter, int x0, int top, int vw, int vh, float sx, float sy)
    {
        var picture = _filters.PictureOf(camera, Math.Max(1, (int)(vw * sx)), Math.Max(1, (int)(vh * sy)));
        bool solid = camera.ClearFlags == CameraClearFlags.SolidColor;
        DrawInto(host, camera, picture, solid ? camera.BackgroundColor : new EColor(0, 0, 0, 0));
        if (filter.ImageMaterial is { } material) _filters.Draw(picture.Texture, material, new Raylib_cs.Rectangle(x0, top, vw, vh), _targetOf, replace: solid);
    }

    /// <summary>Draw a camera's world into a render texture over a background (its alpha kept).</summary>
    private void DrawInto(EngineHost host, Camera camera, RenderTexture2D target, EColor background)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        // A texture pass takes over the framebuffer size rlgl reports; the window's comes back after it.
        int fbw = Rlgl.GetFramebufferWidth(), fbh = Rlgl.GetFramebufferHeight();
        Raylib.BeginTextureMode(target);
        GraphicsDevice.Clear(UiPainter.ToRaylib(background));
        Rlgl.Viewport(0, 0, w, h);
        Stage.Draw(host, camera, _walker, WorldDrawers, (float)w / h, h);
        Raylib.EndTextureMode();
        SetFramebufferWidth(fbw);
        SetFramebufferHeight(fbh);
        Rlgl.Viewport(0, 0, fbw, fbh);
    }

    /// <summary>A window camera's viewport in window pixels.</summary>
    private static (int Width, int Height) ViewportOf(Camera camera, int width, int height)
    {
        var vr = camera.ViewportRect;
        int x0 = Clamp(vr.X * width, width), x1 = Clamp((vr.X + vr.Width) * width, width);
        int y0 = Clamp(vr.Y * height, height), y1 = Clamp((vr.Y + vr.Height) * height, height);
        return (x1 - x0, y1 - y0);
    }

    /// <param name="cleared">
    /// The window was cleared to this camera's background just before: a solid clear of a viewport over the whole
    /// window would fill every pixel again with the same colour (a full-screen pass for nothing on a software
    /// rasteriser), so it is left out there.
    /// </param>
    private void DrawCamera(EngineHost host, Camera camera, int width, int height, bool cleared)
    {
        var vr = camera.ViewportRect;
        int x0 = Clamp(vr.X * width, width), x1 = Clamp((vr.X + vr.Width) * width, width);
        int y0 = Clamp(vr.Y * height, height), y1 = Clamp((vr.Y + vr.Height) * height, height);
        int vw = x1 - x0, vh = y1 - y0;
        if (vw <= 0 || vh <= 0) return;

        int fbw = Rlgl.GetFramebufferWidth(), fbh = Rlgl.GetFramebufferHeight();
        if (camera.ImageFilter is { } filter)
        {
            DrawFilteredWindow(host, camera, filter, x0, height - y1, vw, vh, width > 0 ? (float)fbw / width : 1f, height > 0 ? (float)fbh / height : 1f);
            return;
        }
        // A reduced-resolution camera already draws through a texture of its own; image effects apply at full size only.
        bool offScreen = camera.RenderScale >= 0.999f && _imageEffects.Begin(camera, fbw, fbh);
        // Viewport rectangles are bottom-left based like GL's; the scissor call wants a top-left corner.
        Raylib.BeginScissorMode(x0, height - y1, vw, vh);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                if (!cleared || offScreen || x0 != 0 || y0 != 0 || vw != width || vh != height) GraphicsDevice.Clear(UiPainter.ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false); // a clear honours the colour mask: depth only
                GraphicsDevice.ClearBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        // GL viewports count framebuffer pixels, which outnumber window pixels on high-density screens.
        float sx = width > 0 ? (float)fbw / width : 1f, sy = height > 0 ? (float)fbh / height : 1f;
        if (camera.RenderScale < 0.999f)
        {
            Raylib.EndScissorMode();
            DrawReduced(host, camera, x0, height - y1, vw, vh);
            return;
        }
        Rlgl.Viewport((int)(x0 * sx), (int)(y0 * sy), (int)(vw * sx), (int)(vh * sy));
        Stage.Draw(host, camera, _walker, WorldDrawers, (float)vw / vh, vh * sy);
        Rlgl.Viewport(0, 0, fbw, fbh);
        Raylib.EndScissorMode();
        if (offScreen) _imageEffects.End(camera, x0, y0, vw, vh, height);
    }

    /// <summary>A camera drawn at a share of its viewport's pixels, then stretched over the viewport (top-left x, y).</summary>
    private void DrawReduced(EngineHost host, Camera camera, int x, int y, int vw, int vh)
    {
        float share = Math.Clamp(camera.RenderScale, 0.01f, 1f);
        int w = Math.Max(1, (int)MathF.Round(vw * share)), h = Math.Max(1, (int)MathF.Round(vh * share));
        var target = _reduced.TryGetValue(camera, out var kept) && kept.Texture.Width == w && kept.Texture.Height == h ? kept : Remake(camera, kept, w, h);
        Raylib.SetTextureFilter(target.Texture, camera.RenderFilter switch
        {
            RenderFilterMode.Point => TextureFilter.Point,
            RenderFilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        DrawInto(host, camera, target, camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : new EColor(0, 0, 0, 0));
        Raylib.DrawTexturePro(target.Texture, new Raylib_cs.Rectangle(0, 0, w, -h), new Raylib_cs.Rectangle(x, y, vw, vh), System.Numerics.Vector2.Zero, 0,
            Raylib_cs.Color.White);
    }

    private RenderTexture2D Remake(Camera camera, RenderTexture2D old, int w, int h)
    {
        if (old.Id != 0) Raylib.UnloadRenderTexture(old);
        var made = Raylib.LoadRenderTexture(w, h);
        _reduced[camera] = made;
        return made;
    }

    // rlgl's own setters (the binding leaves them out): a texture pass leaves its size behind in rlgl.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferWidth")]
    private static extern void SetFramebufferWidth(int width);

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferHeight")]
    private static extern void SetFramebufferHeight(int height);

    private static int Clamp(float v, int max) => Math.Clamp((int)MathF.Round(v), 0, max);

    private static void DrawEmptyBackdrop(Rect area)
    {
        var top = UiPainter.ToRaylib(new EColor(0.16f, 0.19f, 0.25f));
        var bottom = UiPainter.ToRaylib(EmptyBackground);
        Raylib.DrawRectangleGradientV((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height), top, bottom);
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values) Raylib.UnloadRenderTexture(target.Texture);
        foreach (var target in _reduced.Values) Raylib.UnloadRenderTexture(target);
        _targets.Clear();
        _reduced.Clear();
        _ui.Dispose();
        _stageMade?.Dispose();
        _imageEffects.Dispose();
        _filters.Dispose();
        _shader?.Dispose();
        Textures.Dispose();
    }
}
