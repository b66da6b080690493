using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

public enum UISpriteType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
    Advanced,
}

public enum UIFillDirection
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

public enum UIFlip
{
    Nothing,
    Horizontally,
    Vertically,
    Both,
}

/// <summary>
/// A sprite of an atlas. Icons draw their generated image; panels, buttons and frames (sliced look) draw as
/// rounded rectangles with border, shadow and gloss so they stay crisp at any size. Filled sprites show part of
/// themselves (bars, cooldowns); radial fills use a masked image variant.
/// </summary>
public class UISprite : UIWidget
{
    private UIAtlas? _atlas;
    private string? _spriteName;
    private UISpriteData? _data;
    private float _fillAmount = 1f;
    private bool _grayScale;
    private UIFillDirection _fillDirection = UIFillDirection.Radial360;
    private bool _invert;
    private string? _key;
    private int _keyStep = -1;

    public UIAtlas? Atlas
    {
        get => _atlas;
        set
        {
            if (_atlas == value) return;
            _atlas = value;
            _data = null;
            MarkAsChanged();
        }
    }

    /// <summary>Set the atlas by name.</summary>
    public string? AtlasName
    {
        get => _atlas?.Name;
        set => Atlas = string.IsNullOrEmpty(value) ? null : UIAtlas.Get(value);
    }

    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value) return;
            _spriteName = value;
            _data = null;
            _key = null;
            MarkAsChanged();
        }
    }

    public UISpriteType Type { get; set; }

    public UIFillDirection FillDirection
    {
        get => _fillDirection;
        set
        {
            _fillDirection = value;
            _key = null;
        }
    }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the other end.</summary>
    public bool Invert
    {
        get => _invert;
        set
        {
            _invert = value;
            _key = null;
        }
    }

    public UIFlip Flip { get; set; }

    /// <summary>Draw in grey (locked or unavailable things).</summary>
    public bool GrayScale
    {
        get => _grayScale;
        set
        {
            _grayScale = value;
            _key = null;
        }
    }

    public bool IsValid => GetAtlasSprite() is not null;

    /// <summary>The sprite's data in its atlas (a sprite without atlas is looked up in the shared generated atlas).</summary>
    public UISpriteData? GetAtlasSprite()
    {
        if (_data is not null) return _data;
        if (string.IsNullOrEmpty(_spriteName)) return null;
        return _data = (_atlas ?? UIAtlas.Get("Generated")).GetSprite(_spriteName);
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var d = GetAtlasSprite();
        if (d is null) return;
        if (Type is UISpriteType.Sliced or UISpriteType.Tiled && d.Kind == UISpriteKind.Frame) return;
        var keep = KeepAspectRatio;
        KeepAspectRatio = AspectRatioSource.Free;
        SetDimensions(d.Width, d.Height);
        KeepAspectRatio = keep;
        if (keep != AspectRatioSource.Free) AspectRatio = (float)d.Width / Math.Max(1, d.Height);
    }

    protected override void OnFill(UIDrawContext ctx)
    {
        var data = GetAtlasSprite();
        if (data is null || data.Kind == UISpriteKind.Empty) return;
        var r = ScreenRect(ctx, out float rotation);
        float alpha = ctx.Alpha * ctx.SoftClipFactor(r);
        if (alpha <= 0.001f || r.Width <= 0 || r.Height <= 0) return;
        if (ctx.HasClip && !r.Overlaps(ctx.Clip)) return;
        var tint = Color with { A = alpha };
        if (_grayScale)
        {
            float l = tint.R * 0.3f + tint.G * 0.59f + tint.B * 0.11f;
            tint = new Color(l * 0.8f, l * 0.8f, l * 0.8f, tint.A);
        }
        var uv = new Engine.Rect(0, 0, 1, 1);
        bool radial = false;
        if (Type == UISpriteType.Filled)
        {
            if (_fillAmount <= 0.001f) return;
            var dir = _fillDirection;
            if (data.Kind != UISpriteKind.Icon && dir is UIFillDirection.Radial90 or UIFillDirection.Radial180 or UIFillDirection.Radial360)
                dir = UIFillDirection.Vertical;
            if (dir == UIFillDirection.Horizontal)
            {
                float w = r.Width * _fillAmount;
                r = _invert ? new Engine.Rect(r.XMax - w, r.Y, w, r.Height) : new Engine.Rect(r.X, r.Y, w, r.Height);
                uv = _invert ? new Engine.Rect(1 - _fillAmount, 0, _fillAmount, 1) : new Engine.Rect(0, 0, _fillAmount, 1);
            }
            else if (dir == UIFillDirection.Vertical)
            {
                // Vertical fills grow from the bottom (from the top when inverted).
                float h = r.Height * _fillAmount;
                r = _invert ? new Engine.Rect(r.X, r.Y, r.Width, h) : new Engine.Rect(r.X, r.YMax - h, r.Width, h);
                uv = _invert ? new Engine.Rect(0, 0, 1, _fillAmount) : new Engine.Rect(0, 1 - _fillAmount, 1, _fillAmount);
            }
            else
            {
                radial = _fillAmount < 0.999f;
            }
        }
        if (Flip is UIFlip.Horizontally or UIFlip.Both) uv = new Engine.Rect(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height);
        if (Flip is UIFlip.Vertically or UIFlip.Both) uv = new Engine.Rect(uv.X, uv.Y + uv.Height, uv.Width, -uv.Height);

        var list = ctx.DrawList;
        switch (data.Kind)
        {
            case UISpriteKind.Plain when rotation != 0f:
            {
                // A turned plain sprite: a band as thick as its height along its turned width.
                var radians = rotation * (MathF.PI / 180f);
                var half = new System.Numerics.Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (r.Width * 0.5f);
                var centre = new System.Numerics.Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                list.AddLine(centre - half, centre + half, r.Height, data.Color * tint);
                break;
            }
            case UISpriteKind.Plain:
                list.AddRect(r, data.Color * tint);
                break;
            case UISpriteKind.Frame:
            {
                // A turned panel or button: its shadow, fill, border and gloss turn together about its centre.
                int first = list.Count;
                DrawFrame(list, r, data, tint, ctx.PixelScale * Math.Max(0.1f, MathF.Abs(Transform.LossyScale.Y)));
                list.Turn(first, rotation, r.Center);
                break;
            }
            default:
            {
                ref var c = ref list.Add(DrawKind.Sprite);
                c.Rect = r;
                c.Atlas = _atlas?.Name ?? "Generated";
                c.Sprite = DrawKey(radial);
                c.Color = tint;
                c.Rotation = rotation;
                c.Uv = uv;
                break;
            }
        }
    }

    /// <summary>A rounded panel: shadow, fill with border, a soft gloss on the upper part.</summary>
    internal static void DrawFrame(DrawList list, Engine.Rect r, UISpriteData data, Color tint, float scale)
    {
        float radius = Math.Min(data.Radius * scale, Math.Min(r.Width, r.Height) * 0.5f);
        float bw = data.BorderWidth * Math.Max(1f, scale);
        if (data.Shadow)
            list.AddRect(new Engine.Rect(r.X, r.Y + 3f * scale, r.Width, r.Height), new Color(0, 0, 0, 0.35f * tint.A), radius);
        list.AddRect(r, data.Color * tint, radius, bw, data.BorderColor * tint);
        if (data.Gloss && r.Height > 8)
        {
            // The gloss fades from a light top edge to nothing half way down.
            var g = new Engine.Rect(r.X + bw, r.Y + bw, r.Width - 2 * bw, (r.Height - 2 * bw) * 0.45f);
            list.AddGradient(g, new Color(1, 1, 1, 0.16f * tint.A), new Color(1, 1, 1, 0.02f * tint.A), Math.Max(0, radius - bw));
        }
    }

    private string DrawKey(bool radial)
    {
        int step = -1;
        if (radial) step = Math.Clamp((int)MathF.Round(_fillAmount * 64f), 0, 64);
        if (_key is not null && step == _keyStep) return _key;
        _keyStep = step;
        string name = _spriteName ?? "empty";
        if (!_grayScale && step < 0) return _key = name;
        // Variant keys are cached per step, so a running cooldown allocates at most 65 strings per sprite.
        _variantKeys ??= new string?[66];
        int slot = step < 0 ? 65 : step;
        if (_variantKeys[slot] is { } cached) return _key = cached;
        int deg = _fillDirection switch { UIFillDirection.Radial90 => 90, UIFillDirection.Radial180 => 180, _ => 360 };
        string k = name + (_grayScale ? "|g" : "") + (step >= 0 ? $"|r{deg}:{step}:{(_invert ? 1 : 0)}" : "");
        _variantKeys[slot] = k;
        return _key = k;
    }

    private string?[]? _variantKeys;

    public override void MarkAsChanged()
    {
        _variantKeys = null;
        base.MarkAsChanged();
    }
}

/// <summary>A widget that draws a texture made in code, by key (backgrounds, portraits, render targets).</summary>
public class UITexture : UIWidget
{
    public string? MainTexture { get; set; }

    /// <summary>The part of the texture shown, 0–1.</summary>
    public Engine.Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (string.IsNullOrEmpty(MainTexture)) return;
        var img = UISystem.Current.Host.Images?.GetTexture(MainTexture);
        if (img is not null) SetDimensions(img.Width, img.Height);
    }

    protected override void OnFill(UIDrawContext ctx)
    {
        if (string.IsNullOrEmpty(MainTexture)) return;
        var r = ScreenRect(ctx, out float rotation);
        float alpha = ctx.Alpha * ctx.SoftClipFactor(r);
        if (alpha <= 0.001f) return;
        ref var c = ref ctx.DrawList.Add(DrawKind.Texture);
        c.Rect = r;
        c.Atlas = MainTexture;
        c.Color = Color with { A = alpha };
        c.Rotation = rotation;
        c.Uv = UvRect;
    }
}
