/*
 * Describes debug shapes for a fight and draws them. A shape holds only data; wrapped in a
 * TimedDebugShape, it goes to GizmosDisplay, whose Update counts the time down through
 * SetRemaining, which passes the elapsed time on so that boxes and spheres can follow their colour
 * stops. In LateUpdate, while gizmos are on, the display finds a drawer by the shape's exact
 * class, and that drawer casts the shape back and makes the gizmo calls. The drawers share one
 * Gizmos object, so a drawer sets its colour before drawing, and one that changes the matrix puts
 * the old one back.
 */
using KV.Core.Mathematics;

namespace KV.SceneTools;

/// <summary>A shape the fight asks to see for a while (a hit area, a dash box, a grid...).</summary>
public interface DebugShape
{
    /// <summary>
    /// The anchor depends on the class: the drawers take it as the centre of a box, sphere or
    /// capsule, the start of a ray, and the corner from which a grid extends by its size.
    /// </summary>
    Vector3 GetPosition();
    Color GetColor();
    void SetPosition(Vector3 position);
    /// <summary>
    /// A shape may ignore this: grids, rays and labels do nothing here and report the identity
    /// rotation.
    /// </summary>
    void SetRotation(Quaternion rotation);
    Quaternion GetRotation();

    /// <summary>Seconds since the shape's entry started.</summary>
    void UpdateElapsed(float seconds);
}

/// <summary>Draws the shapes of one class through the engine's gizmos.</summary>
public interface DebugShapeDrawer
{
    /// <summary>
    /// The shape must be of the class this drawer was registered for, because implementations cast
    /// without checking and another class throws InvalidCastException.
    /// </summary>
    void Draw(DebugShape shape);
}

/// <summary>A shape with the time it stays.</summary>
public sealed class TimedDebugShape(DebugShape shape, float duration)
{
    public DebugShape shape = shape;
    public float duration = duration;
    /// <summary>
    /// Starts at the full duration and is counted down by the display's tick, which drops the entry
    /// once this is zero or less.
    /// </summary>
    public float remaining = duration;

    /// <summary>
    /// Stores the time left and gives the shape the time gone, which is what colour stops are
    /// measured in: with a duration of 2 and r = 0.5 the shape is told 1.5.
    /// </summary>
    public void SetRemaining(float r)
    {
        remaining = r;
        shape.UpdateElapsed(duration - r);
    }
}

/// <summary>The colour a timed shape shows: the first stop whose time is at or after the elapsed time.</summary>
internal static class ColorStops
{
    /// <summary>
    /// Takes the first match in list order, so stops must be sorted by rising time. With red at 1
    /// and blue at 2, an elapsed time of 0.5 or 1 gives red and 1.5 gives blue; 2.5 gives false, as
    /// does an empty list, and callers then keep the colour they had.
    /// </summary>
    public static bool TryPick(List<(Color color, float time)> stops, float elapsed, out Color color)
    {
        foreach (var (c, t) in stops)
        {
            if (t < elapsed) continue;
            color = c;
            return true;
        }
        color = default;
        return false;
    }
}

public sealed class CapsuleShape2D(float radius, float height, Vector2 position, Color color) : DebugShape
{
    public float radius = radius;
    public float height = height;
    public Vector2 position = position;
    public Color color = color;
    public Quaternion rotation = Quaternion.Identity;

    public float Radius => radius;
    public float Height => height;
    public Vector3 GetPosition() => new(position, 0f);
    public Color GetColor() => color;
    /// <summary>
    /// The shape lies in the XY plane: the given z is dropped, and GetPosition reports z as 0.
    /// </summary>
    public void SetPosition(Vector3 p) => position = new Vector2(p.X, p.Y);
    public void SetRotation(Quaternion r) => rotation = r;
    public Quaternion GetRotation() => rotation;
    public void UpdateElapsed(float seconds) { }
}

public sealed class ConeShape2D(float nearWidth, float farWidth, float height, int n, Vector2 position, Quaternion rotation, Color color) : DebugShape
{
    public float nearWidth = nearWidth;
    public float farWidth = farWidth;
    public float height = height;
    /// <summary>
    /// How many boxes the drawer builds the cone from; below 1 nothing is drawn.
    /// </summary>
    public int N = n;
    public Vector2 position = position;
    public Quaternion rotation = rotation;
    public Color color = color;

    public float NearWidth => nearWidth;
    public float FarWidth => farWidth;
    public float Height => height;
    public Vector3 GetPosition() => new(position, 0f);
    public Color GetColor() => color;
    public void SetPosition(Vector3 p) => position = new Vector2(p.X, p.Y);
    public void SetRotation(Quaternion r) => rotation = r;
    public Quaternion GetRotation() => rotation;
    public void UpdateElapsed(float seconds) { }
}

public sealed class BoxShape : DebugShape
{
    public Vector3 size;
    public Vector3 position;
    public Quaternion rotate = Quaternion.Identity;
    /// <summary>
    /// Kept as the caller's own list, not a copy, so later changes to it show at the next update.
    /// </summary>
    public List<(Color color, float time)> colorStops;
    public Color color;
    public bool fixedColor;

    /// <summary>
    /// Picks the colour for time 0 at once, so the box has one even if it is drawn before the first
    /// tick. With no stop at or after 0 the colour stays at its default.
    /// </summary>
    public BoxShape(Vector3 position, Vector3 size, List<(Color color, float time)> colorStops)
    {
        this.position = position;
        this.size = size;
        this.colorStops = colorStops;
        UpdateElapsed(0f);
    }

    /// <summary>Turns the box and returns it, for chaining.</summary>
    public BoxShape SetRotation(Quaternion rotation)
    {
        rotate = rotation;
        return this;
    }

    /// <summary>Fixes the colour: the stops are no longer followed.</summary>
    public void SetColor(Color value)
    {
        color = value;
        fixedColor = true;
    }

    public Vector3 GetPosition() => position;
    public Color GetColor() => color;
    public void SetPosition(Vector3 p) => position = p;
    /// <summary>
    /// The public SetRotation returns the box, so it cannot serve as the interface's void method.
    /// This explicit version forwards to it; the call binds to the public method and does not
    /// recurse.
    /// </summary>
    void DebugShape.SetRotation(Quaternion rotation) => SetRotation(rotation);
    public Quaternion GetRotation() => rotate;

    public void UpdateElapsed(float seconds)
    {
        // Once the last stop has passed, TryPick fails and the box keeps the last colour it picked
        // until its entry is dropped.
        if (!fixedColor && ColorStops.TryPick(colorStops, seconds, out var picked)) color = picked;
    }
}

public sealed class GridShape(Color color, Vector3 origin, Vector2 size, Vector2 cellCounts) : DebugShape
{
    public Color color = color;
    public Vector3 origin = origin;
    public Vector2 size = size;

    /// <summary>Rows (x) and columns (y).</summary>
    public Vector2 cellCounts = cellCounts;

    public Vector2 GetSize() => size;
    public Vector2 GetCellCounts() => cellCounts;
    public Vector3 GetPosition() => origin;
    public Color GetColor() => color;
    public void SetPosition(Vector3 p) => origin = p;
    public void SetRotation(Quaternion r) { }
    public Quaternion GetRotation() => Quaternion.Identity;
    public void UpdateElapsed(float seconds) { }
}

public sealed class RayShape(Vector3 position, Color color, float length, Vector3 direction) : DebugShape
{
    public Vector3 position = position;
    public Color color = color;
    public float length = length;
    public Vector3 direction = direction;

    public float Length => length;
    public Vector3 Direction => direction;
    public Vector3 GetPosition() => position;
    public Color GetColor() => color;
    public void SetPosition(Vector3 p) => position = p;
    public void SetRotation(Quaternion r) { }
    public Quaternion GetRotation() => Quaternion.Identity;
    public void UpdateElapsed(float seconds) { }
}

public sealed class SphereShape : DebugShape
{
    public float radius;
    public Vector3 position;
    public Color color;
    public Quaternion rotation = Quaternion.Identity;
    public List<(Color color, float time)> colorStops;

    public SphereShape(float radius, Vector3 position, List<(Color color, float time)> colorStops)
    {
        this.radius = radius;
        this.position = position;
        this.colorStops = colorStops;
        UpdateElapsed(0f);
    }

    /// <summary>One colour until <paramref name="time"/> (and after it, since nothing replaces it).</summary>
    public SphereShape(float radius, Vector3 position, Color color, float time) : this(radius, position, [(color, time)]) { }

    public Vector3 GetPosition() => position;
    public Color GetColor() => color;
    public void SetPosition(Vector3 p) => position = p;
    public void SetRotation(Quaternion r) => rotation = r;
    public Quaternion GetRotation() => rotation;

    /// <summary>
    /// Has no fixed-colour switch as the box has: a colour written from outside is replaced at the
    /// next update for as long as a stop still matches.
    /// </summary>
    public void UpdateElapsed(float seconds)
    {
        if (ColorStops.TryPick(colorStops, seconds, out var picked)) color = picked;
    }
}

public sealed class LabelShape(Vector3 position, Color color, string text) : DebugShape
{
    public Vector3 position = position;
    public Color color = color;

    public string Text { get; set; } = text;
    public Vector3 GetPosition() => position;
    public Color GetColor() => color;
    public void SetPosition(Vector3 p) => position = p;
    public void SetRotation(Quaternion r) { }
    public Quaternion GetRotation() => Quaternion.Identity;
    public void UpdateElapsed(float seconds) { }
}

/// <summary>The drawers of the shapes, one per class, all through the host's <see cref="Gizmos"/>.</summary>
public static class DebugShapeDrawers
{
    /// <summary>
    /// Read anew at each draw, so drawers keep no reference to a host's gizmos. The display checks
    /// that gizmos exist and are enabled before its per-frame drawing, so the exception is met only
    /// by a direct draw without an engine.
    /// </summary>
    internal static Gizmos Gizmos => Gizmos.Current ?? throw new InvalidOperationException("Debug shapes are drawn inside a running engine");

    /// <summary>
    /// Replaces the alpha instead of scaling it, and works on a copy, so the shape's own colour is
    /// untouched. Grids and rays skip this and draw with the alpha they were given.
    /// </summary>
    internal static Color Alpha(Color c, float a) => c with { A = a };
}

public sealed class CapsuleDrawer : DebugShapeDrawer
{
    public void Draw(DebugShape shape)
    {
        var capsule = (CapsuleShape2D)shape;
        var g = DebugShapeDrawers.Gizmos;
        g.Color = DebugShapeDrawers.Alpha(capsule.color, 0.5f);
        var p = capsule.GetPosition();
        // Distance from the middle to each end sphere's centre; the height includes the round
        // ends. Height 4 and radius 1 give 1, so the spheres sit at +1 and -1 and the outline
        // reaches +2 and -2.
        var h = capsule.height / 2f - capsule.radius;
        // A turned capsule keeps its end spheres where they are; its sides follow them.
        var top = p + new Vector3(0, h, 0);
        var bottom = p - new Vector3(0, h, 0);
        var side = new Vector3(capsule.radius, 0, 0);
        g.DrawSphere(top, capsule.radius);
        g.DrawSphere(bottom, capsule.radius);
        g.DrawLine(top - side, bottom - side);
        g.DrawLine(top + side, bottom + side);
    }
}

public sealed class ConeDrawer : DebugShapeDrawer
{
    public void Draw(DebugShape shape)
    {
        var cone = (ConeShape2D)shape;
        if (cone.N < 1) return;
        var g = DebugShapeDrawers.Gizmos;
        g.Color = DebugShapeDrawers.Alpha(cone.color, 0.5f);
        // The cone's axis is the local x axis turned by its rotation; only the x and y parts go on
        // to ConeBoxes, which works in the plane.
        var axis3 = Vector3.Transform(Vector3.UnitX, cone.rotation);
        var boxes = new ConeBoxes(cone.nearWidth, cone.farWidth, cone.height, cone.N, new Vector2(axis3.X, axis3.Y), cone.position);
        for (var i = 0; i < cone.N; i++)
        {
            var box = boxes.BoxAt(i);
            var previous = g.Matrix;
            // Turns each box about its own centre and then moves it there, which is why the cube
            // is drawn at zero. Swapping the two factors would swing the box around the world
            // origin.
            g.Matrix = Matrix4x4.CreateFromQuaternion(cone.rotation) * Matrix4x4.CreateTranslation(new Vector3(box.worldCenter, 0f));
            g.DrawCube(Vector3.Zero, new Vector3(box.size, 0f));
            g.Matrix = previous;
        }
    }
}

public sealed class BoxDrawer : DebugShapeDrawer
{
    public void Draw(DebugShape shape)
    {
        var box = (BoxShape)shape;
        var g = DebugShapeDrawers.Gizmos;
        // An unturned box needs no matrix and is drawn at its position. A turned one carries its
        // position in the matrix, so it is drawn at zero; passing the position again would apply
        // it twice.
        if (box.rotate == Quaternion.Identity)
        {
            Cubes(g, box.position, box);
            return;
        }
        var previous = g.Matrix;
        g.Matrix = Matrix4x4.CreateFromQuaternion(box.rotate) * Matrix4x4.CreateTranslation(box.position);
        Cubes(g, Vector3.Zero, box);
        g.Matrix = previous;
    }

    /// <summary>
    /// Draws a faint fill and then opaque edges in the same place, so the outline stays readable
    /// over the fill.
    /// </summary>
    private static void Cubes(Gizmos g, Vector3 at, BoxShape box)
    {
        g.Color = DebugShapeDrawers.Alpha(box.color, 0.25f);
        g.DrawCube(at, box.size);
        g.Color = DebugShapeDrawers.Alpha(box.color, 1f);
        g.DrawWireCube(at, box.size);
    }
}

public sealed class GridDrawer : DebugShapeDrawer
{
    public void Draw(DebugShape shape)
    {
        var grid = (GridShape)shape;
        var g = DebugShapeDrawers.Gizmos;
        g.Color = grid.color;
        // The counts are stored as floats and cut to whole numbers here, so 2.9 rows become 2.
        var rows = (int)grid.cellCounts.X;
        var columns = (int)grid.cellCounts.Y;
        var size = grid.size;
        // Runs to rows inclusive, because n rows need n + 1 lines. A size of 6 by 4 with 2 rows
        // and 3 columns gives horizontal lines at y offsets 0, 2 and 4, and vertical ones at x
        // offsets 0, 2, 4 and 6.
        for (var i = 0; i <= rows; i++)
        {
            var from = grid.origin + new Vector3(0, size.Y / rows * i, 0);
            g.DrawLine(from, from + new Vector3(size.X, 0, 0));
        }
        for (var j = 0; j <= columns; j++)
        {
            var from = grid.origin + new Vector3(size.X / columns * j, 0, 0);
            g.DrawLine(from, from + new Vector3(0, size.Y, 0));
        }
    }
}

public sealed class RayDrawer : DebugShapeDrawer
{
    public void Draw(DebugShape shape)
    {
        var ray = (RayShape)shape;
        var g = DebugShapeDrawers.Gizmos;
        g.Color = ray.color;
        // Normalizing makes length alone decide how far the ray reaches: direction (3, 4, 0) with
        // length 10 ends at an offset of (6, 8, 0). A zero direction would normalize to NaN, so it
        // is kept at zero and the line shrinks to a point.
        var d = ray.direction.LengthSquared() > 0f ? Vector3.Normalize(ray.direction) : Vector3.Zero;
        g.DrawLine(ray.position, ray.position + d * ray.length);
    }
}

public sealed class SphereDrawer : DebugShapeDrawer
{
    public void Draw(DebugShape shape)
    {
        var sphere = (SphereShape)shape;
        var g = DebugShapeDrawers.Gizmos;
        g.Color = DebugShapeDrawers.Alpha(sphere.color, 0.25f);
        if (sphere.rotation == Quaternion.Identity)
        {
            g.DrawSphere(sphere.position, sphere.radius);
            g.Color = DebugShapeDrawers.Alpha(sphere.color, 1f);
            g.DrawWireSphere(sphere.position, sphere.radius);
            return;
        }
        // The matrix belongs to the shared gizmos, so it is saved and put back; otherwise whatever
        // is drawn next would be turned and moved with this sphere.
        var previous = g.Matrix;
        g.Matrix = Matrix4x4.CreateFromQuaternion(sphere.rotation) * Matrix4x4.CreateTranslation(sphere.position);
        g.DrawSphere(Vector3.Zero, sphere.radius);
        g.Matrix = previous;
    }
}

/// <summary>Labels are kept for inspection; they draw nothing.</summary>
public sealed class LabelDrawer : DebugShapeDrawer
{
    public void Draw(DebugShape shape) => _ = (LabelShape)shape;
}
