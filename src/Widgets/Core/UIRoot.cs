using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

/// <summary>
/// The top of a UI tree. UI units are scaled to the window so that the content area (1280×720 by default) fits
/// it: one UI unit is <see cref="PixelScale"/> pixels. The root stays at the origin with no rotation or scale;
/// UI world space has (0, 0) at the centre of the screen and y up.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public int ManualHeight { get; set; } = 720;
    public int ManualWidth { get; set; } = 1280;

    /// <summary>Keep the content height on screen.</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>Keep the content width on screen (narrow windows shrink the UI instead of cutting it).</summary>
    public bool FitWidth { get; set; } = true;

    private EngineHost HostOrCurrent => _host ??= EngineHost.RequireCurrent();
    private EngineHost? _host;

    protected override void Awake() => _host ??= EngineHost.Current;

    /// <summary>Screen pixels per UI unit.</summary>
    public float PixelScale => ScaleFor(HostOrCurrent.Screen);

    public float ScaleFor(Screen screen)
    {
        float sh = Math.Max(1, screen.Height), sw = Math.Max(1, screen.Width);
        float byHeight = sh / Math.Max(1, ManualHeight);
        float byWidth = sw / Math.Max(1, ManualWidth);
        if (FitHeight && FitWidth) return Math.Min(byHeight, byWidth);
        if (FitWidth) return byWidth;
        return byHeight;
    }

    /// <summary>The screen's height in UI units.</summary>
    public float ActiveHeight => HostOrCurrent.Screen.Height / PixelScale;

    public float ActiveWidth => HostOrCurrent.Screen.Width / PixelScale;
}

/// <summary>
/// Geometry and state handed to widgets while they fill a draw list: conversion from UI world space to top-left
/// screen pixels, the alpha inherited from panels and parents, the current clip rectangle.
/// </summary>
public sealed class UIDrawContext
{
    public DrawList DrawList { get; private set; } = new();
    public UICamera Camera { get; private set; } = null!;
    public float PixelScale { get; private set; } = 1f;
    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }

    /// <summary>Alpha of the widget being drawn (its own times its parents' and panel's).</summary>
    public float Alpha { get; set; } = 1f;

    public bool HasClip { get; private set; }
    public Rect Clip { get; private set; }
    public Vector2 Softness { get; private set; }

    internal void Begin(UICamera camera, DrawList list)
    {
        Camera = camera;
        DrawList = list;
        PixelScale = camera.PixelScale;
        ScreenWidth = camera.ScreenWidth;
        ScreenHeight = camera.ScreenHeight;
        HasClip = false;
    }

    internal void SetClip(Rect clip, Vector2 softness)
    {
        HasClip = true;
        Clip = clip;
        Softness = softness;
    }

    internal void ClearClip() => HasClip = false;

    /// <summary>A UI world point in top-left screen pixels.</summary>
    public Vector2 ToScreen(Vector3 world) =>
        new(ScreenWidth * 0.5f + world.X * PixelScale, ScreenHeight * 0.5f - world.Y * PixelScale);

    /// <summary>
    /// The screen rectangle of a local rectangle (x0, y0)–(x1, y1) of a transform, with its rotation in degrees
    /// (clockwise on screen).
    /// </summary>
    public Rect ToScreenRect(Transform t, float x0, float y0, float x1, float y1, out float rotation)
    {
        var m = t.LocalToWorldMatrix;
        var bl = ToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var br = ToScreen(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var tl = ToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m));
        var right = br - bl;
        var up = tl - bl;
        float w = right.Length(), h = up.Length();
        var centre = (br + tl) * 0.5f;
        rotation = MathF.Abs(right.Y) < 1e-3f ? 0f : MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 0.01f)
        {
            // Unrotated: keep flips (negative scales) out of the rectangle by taking the min corner.
            float minX = Math.Min(bl.X, br.X), minY = Math.Min(bl.Y, tl.Y);
            return new Rect(minX, minY, w, h);
        }
        return new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
    }

    /// <summary>
    /// Extra alpha for a rectangle that reaches only a little way into a soft-clipped panel: it fades over the
    /// softness width, so rows scrolling out dissolve at the edge instead of being cut.
    /// </summary>
    public float SoftClipFactor(Rect r)
    {
        if (!HasClip || (Softness.X <= 0 && Softness.Y <= 0)) return 1f;
        float f = 1f;
        if (Softness.X > 0)
        {
            float inside = Math.Min(r.XMax - Clip.X, Clip.XMax - r.X);
            f = Math.Min(f, Math.Clamp(inside / Softness.X, 0f, 1f));
        }
        if (Softness.Y > 0)
        {
            float inside = Math.Min(r.YMax - Clip.Y, Clip.YMax - r.Y);
            f = Math.Min(f, Math.Clamp(inside / Softness.Y, 0f, 1f));
        }
        return f;
    }
}
