using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

/// <summary>Where a widget's position sits inside its rectangle.</summary>
public enum UIPivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>Which side keeps its size when the other follows the aspect ratio (stored numbers are 0, 1, 2).</summary>
public enum AspectRatioSource
{
    Free = 0,
    BasedOnWidth = 1,
    BasedOnHeight = 2,
}

/// <summary>How a panel restricts what it shows.</summary>
public enum UIClipping
{
    None,
    SoftClip,
    ConstrainButDontClip,
}

/// <summary>What the pointer is driven by; the desktop reports the mouse.</summary>
public enum ControlScheme
{
    Mouse,
    Touch,
    Controller,
}

/// <summary>When a press that moved still counts as a click.</summary>
public enum ClickNotification
{
    None,
    Always,
    BasedOnDelta,
}

/// <summary>An axis-aligned box (UI units).</summary>
public struct UIBounds
{
    public Vector3 Min;
    public Vector3 Max;

    public UIBounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    public void Encapsulate(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public override readonly string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>Pivot helpers.</summary>
public static class UIPivots
{
    /// <summary>The pivot as a 0–1 offset inside the rectangle, y up (bottom-left is (0, 0)).</summary>
    public static Vector2 Offset(UIPivot pivot) => pivot switch
    {
        UIPivot.TopLeft => new Vector2(0f, 1f),
        UIPivot.Top => new Vector2(0.5f, 1f),
        UIPivot.TopRight => new Vector2(1f, 1f),
        UIPivot.Left => new Vector2(0f, 0.5f),
        UIPivot.Center => new Vector2(0.5f, 0.5f),
        UIPivot.Right => new Vector2(1f, 0.5f),
        UIPivot.BottomLeft => new Vector2(0f, 0f),
        UIPivot.Bottom => new Vector2(0.5f, 0f),
        _ => new Vector2(1f, 0f),
    };
}

/// <summary>Frame-rate independent springs and widget bounds.</summary>
public static class UIMath
{
    /// <summary>
    /// The fraction of the way to the target that a spring of this strength covers in deltaTime: the same as
    /// stepping a lerp of strength/1000 once per millisecond, so the result does not depend on the frame rate.
    /// </summary>
    public static float SpringLerp(float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float keep = 1f - Math.Clamp(strength * 0.001f, 0f, 1f);
        return 1f - MathF.Pow(keep, ms);
    }

    public static float SpringLerp(float from, float to, float strength, float deltaTime) =>
        from + (to - from) * SpringLerp(strength, deltaTime);

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) =>
        Vector2.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        Vector3.Lerp(from, to, SpringLerp(strength, deltaTime));

    /// <summary>
    /// Decay a velocity over deltaTime and return the distance it covers meanwhile (momentum after a drag).
    /// </summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        float keep = 1f - strength * 0.001f;
        if (keep <= 0f || keep >= 1f)
        {
            velocity = Vector3.Zero;
            return Vector3.Zero;
        }
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float total = MathF.Pow(keep, ms);
        var covered = velocity * ((total - 1f) / MathF.Log(keep));
        velocity *= total;
        return covered * 0.06f;
    }

    public static Vector2 SpringDampen(ref Vector2 velocity, float strength, float deltaTime)
    {
        var v = new Vector3(velocity, 0);
        var r = SpringDampen(ref v, strength, deltaTime);
        velocity = new Vector2(v.X, v.Y);
        return new Vector2(r.X, r.Y);
    }

    /// <summary>
    /// Bounds of every active widget at and below <paramref name="content"/>, in the space of
    /// <paramref name="relativeTo"/>. Empty content gives a zero box at the content's position.
    /// </summary>
    public static UIBounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, bool considerInactive = false)
    {
        var inv = relativeTo.WorldToLocalMatrix;
        bool any = false;
        var b = new UIBounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        Accumulate(content, inv, considerInactive, ref b, ref any);
        if (!any)
        {
            var p = Vector3.Transform(content.Position, inv);
            return new UIBounds(p, p);
        }
        return b;
    }

    public static UIBounds CalculateRelativeWidgetBounds(Transform content) => CalculateRelativeWidgetBounds(content, content);

    private static void Accumulate(Transform t, Matrix4x4 inv, bool considerInactive, ref UIBounds b, ref bool any)
    {
        if (!considerInactive && !t.GameObject.ActiveInHierarchy) return;
        var w = t.GameObject.GetComponent<UIWidget>();
        if (w is not null && (considerInactive || w.Enabled))
        {
            // A label whose text changed since it was last drawn (a hidden one too) takes its new size before it is measured.
            w.PrepareLayout();
            var d = w.DrawingDimensions;
            var m = t.LocalToWorldMatrix * inv;
            b.Encapsulate(Vector3.Transform(new Vector3(d.X, d.Y, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(d.Z, d.W, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(d.X, d.W, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(d.Z, d.Y, 0), m));
            any = true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Accumulate(children[i], inv, considerInactive, ref b, ref any);
    }
}

/// <summary>The UI layer names <c>UI_1</c> to <c>UI_4</c>, on layers 27 to 30 (kept clear of the game's own layers).</summary>
public static class UILayers
{
    public const int FirstLayer = 27;

    public static readonly string[] Names = ["UI_1", "UI_2", "UI_3", "UI_4"];

    static UILayers()
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Layers.NameToLayer(Names[i]) < 0) Layers.Define(FirstLayer + i, Names[i]);
        }
    }

    /// <summary>Make sure the names are defined (touching the class runs its static set-up).</summary>
    public static void EnsureDefined() { }

    /// <summary>The layer number of UI layer 1–4.</summary>
    public static int Layer(int uiLayer)
    {
        if (uiLayer is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(uiLayer), uiLayer, "UI layers are 1 to 4");
        return Layers.NameToLayer(Names[uiLayer - 1]);
    }

    public static int UI_1 => Layer(1);
    public static int UI_2 => Layer(2);
    public static int UI_3 => Layer(3);
    public static int UI_4 => Layer(4);
}
