using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

/// <summary>
/// Draws the widgets below it (down to the next panel) in depth order, optionally clipped to a region.
/// Panels of one UI camera draw in ascending <see cref="Depth"/>. A scroll view moves its panel's object and
/// shifts the clip offset back, so the clipped region stays put while the content moves.
/// </summary>
public sealed class UIPanel : Behaviour
{
    private UISystem? _system;
    private Vector2 _clipOffset;
    private readonly Vector3[] _corners = new Vector3[4];

    public int Depth { get; set; }

    /// <summary>The panel's own alpha (its widgets multiply by it, child panels too).</summary>
    public float Alpha { get; set; } = 1f;

    public UIClipping Clipping { get; set; }

    /// <summary>Clip region in local space: centre x, centre y, width, height.</summary>
    public Vector4 BaseClipRegion { get; set; } = new(0, 0, 300, 200);

    /// <summary>Soft edge width in UI units (rows fade out across it).</summary>
    public Vector2 ClipSoftness { get; set; } = new(4, 4);

    /// <summary>Shifts the clip region (scroll views keep the region fixed on screen with it).</summary>
    public Vector2 ClipOffset
    {
        get => _clipOffset;
        set
        {
            if (_clipOffset == value) return;
            _clipOffset = value;
            OnClipMove?.Invoke(this);
        }
    }

    /// <summary>Called whenever the clip offset moves (scrolling).</summary>
    public Action<UIPanel>? OnClipMove;

    internal int Sequence { get; private set; }

    public UIPanel? ParentPanel => Transform.Parent?.GameObject.GetComponentInParent<UIPanel>();

    /// <summary>Alpha with every parent panel's alpha multiplied in.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = Alpha;
            for (var p = ParentPanel; p is not null; p = p.ParentPanel) a *= p.Alpha;
            return a;
        }
    }

    public bool HasClipping => Clipping == UIClipping.SoftClip;

    /// <summary>Clip region after the clip offset, in local space; without clipping the whole screen.</summary>
    public Vector4 FinalClipRegion
    {
        get
        {
            if (Clipping != UIClipping.None)
            {
                var b = BaseClipRegion;
                return new Vector4(b.X + _clipOffset.X, b.Y + _clipOffset.Y, b.Z, b.W);
            }
            var cam = UICamera.FindCameraForLayer(GameObject.Layer);
            var size = cam is null ? new Vector2(1280, 720) : new Vector2(cam.ScreenWidth, cam.ScreenHeight) / cam.PixelScale;
            var local = Transform.InverseTransformPoint(Vector3.Zero);
            var scale = Transform.LossyScale;
            return new Vector4(local.X, local.Y, size.X / SafeScale(scale.X), size.Y / SafeScale(scale.Y));
        }
    }

    private static float SafeScale(float s) => MathF.Abs(s) < 1e-6f ? 1f : s;

    /// <summary>Width and height of the final clip region.</summary>
    public Vector2 GetViewSize()
    {
        var r = FinalClipRegion;
        return new Vector2(r.Z, r.W);
    }

    /// <summary>World corners of the final clip region: bottom-left, top-left, top-right, bottom-right (reused array).</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var r = FinalClipRegion;
            float x0 = r.X - r.Z * 0.5f, x1 = r.X + r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, y1 = r.Y + r.W * 0.5f;
            var m = Transform.LocalToWorldMatrix;
            _corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
            _corners[1] = Vector3.Transform(new Vector3(x0, y1, 0), m);
            _corners[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
            _corners[3] = Vector3.Transform(new Vector3(x1, y0, 0), m);
            return _corners;
        }
    }

    protected override void OnEnable()
    {
        _system ??= UISystem.Current;
        if (Sequence == 0) Sequence = _system.NextSequence();
        _system.Panels.Add(this);
    }

    protected override void OnDisable() => _system?.Panels.Remove(this);

    protected override void OnDestroy() => _system?.Panels.Remove(this);

    /// <summary>True if a world point is inside this panel's clip region and those of its parent panels.</summary>
    public bool IsVisible(Vector3 world)
    {
        for (var p = this; p is not null; p = p.ParentPanel)
        {
            if (p.Clipping != UIClipping.SoftClip) continue;
            var local = p.Transform.InverseTransformPoint(world);
            var r = p.FinalClipRegion;
            if (MathF.Abs(local.X - r.X) > r.Z * 0.5f || MathF.Abs(local.Y - r.Y) > r.W * 0.5f) return false;
        }
        return true;
    }

    /// <summary>The clip rectangle in top-left screen pixels (parent panels' clips intersected), if any clips.</summary>
    public bool TryGetScreenClip(UICamera cam, out Engine.Rect rect, out Vector2 softness)
    {
        bool any = false;
        rect = default;
        softness = default;
        for (var p = this; p is not null; p = p.ParentPanel)
        {
            if (p.Clipping != UIClipping.SoftClip) continue;
            var c = p.WorldCorners;
            var a = cam.WorldToScreenPoint(c[0]);
            var b = cam.WorldToScreenPoint(c[2]);
            float h = cam.ScreenHeight;
            var r = new Engine.Rect(Math.Min(a.X, b.X), h - Math.Max(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            if (!any)
            {
                rect = r;
                softness = p.ClipSoftness * cam.PixelScale;
                any = true;
            }
            else
            {
                rect = rect.Intersect(r);
            }
        }
        return any;
    }

    /// <summary>
    /// How far content spanning min..max (local space) must move to sit inside the clip region: content larger
    /// than the region must cover it; smaller content rests against the top-left.
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = FinalClipRegion;
        var soft = Clipping == UIClipping.SoftClip ? ClipSoftness : Vector2.Zero;
        float ax0 = r.X - r.Z * 0.5f + soft.X, ax1 = r.X + r.Z * 0.5f - soft.X;
        float ay0 = r.Y - r.W * 0.5f + soft.Y, ay1 = r.Y + r.W * 0.5f - soft.Y;
        return new Vector3(Constrain(min.X, max.X, ax0, ax1, false), Constrain(min.Y, max.Y, ay0, ay1, true), 0);
    }

    private static float Constrain(float min, float max, float areaMin, float areaMax, bool towardsMax)
    {
        float content = max - min, area = areaMax - areaMin;
        if (content > area)
        {
            if (min > areaMin) return areaMin - min;
            if (max < areaMax) return areaMax - max;
            return 0f;
        }
        // Content that fits: vertical lists rest at the top, horizontal ones at the left.
        return towardsMax ? areaMax - max : areaMin - min;
    }

    /// <summary>Move a target (its widget bounds) back inside the clip region, at once or with a spring.</summary>
    public bool ConstrainTargetToBounds(Transform target, bool immediate)
    {
        var b = UIMath.CalculateRelativeWidgetBounds(Transform, target);
        var offset = CalculateConstrainOffset(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        if (offset.LengthSquared() <= 0f) return false;
        // The offset is in panel space; the target moves in its parent's space.
        var worldOffset = Transform.TransformVector(offset);
        var parent = target.Parent;
        var localOffset = parent is null ? worldOffset : Vector3.TransformNormal(worldOffset, parent.WorldToLocalMatrix);
        if (immediate)
        {
            target.LocalPosition += localOffset;
        }
        else
        {
            SpringPosition.Begin(target.GameObject, target.LocalPosition + localOffset, 13f).IgnoreTimeScale = true;
        }
        return true;
    }

    /// <summary>The panel that draws a transform: the nearest one on it or above it.</summary>
    public static UIPanel? Find(Transform t) => t.GameObject.GetComponentInParent<UIPanel>();
}
