using KV.Combat.Skills;

namespace KV.Core.Mathematics;

/// <summary>One box of a cone split: its size (x along the cone's axis, y across it) and its world centre.</summary>
public readonly struct ConeBox(Vector2 size, Vector2 worldCenter)
{
    public readonly Vector2 size = size;
    public readonly Vector2 worldCenter = worldCenter;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Size ({0:0.0}, {1:0.0}) | world pos of center ({2:0.0}, {3:0.0})", size.X, size.Y, worldCenter.X,
            worldCenter.Y);
}

/// <summary>
/// A cone (a trapezoid along <see cref="right"/> from <see cref="origin"/>) as a row of boxes, so that tests that
/// only know boxes can test a cone. Each box is as wide as the cone at the start of its slice.
/// </summary>
public readonly struct ConeBoxes(float startWidth, float endWidth, float height, int segmentCount, Vector2 right, Vector2 origin)
{
    public readonly float startWidth = startWidth;
    public readonly float endWidth = endWidth;
    public readonly float height = height;
    public readonly int segmentCount = segmentCount;
    public readonly Vector2 right = right;
    public readonly Vector2 origin = origin;

    /// <summary>The boxes from the origin end; empty for fewer than one segment.</summary>
    public List<ConeBox> Build()
    {
        var boxes = new List<ConeBox>(Math.Max(0, segmentCount));
        for (var i = 0; i < segmentCount; i++) boxes.Add(BoxAt(i));
        return boxes;
    }

    /// <summary>The <paramref name="i"/>-th box (0 at the origin end), without building the list.</summary>
    public ConeBox BoxAt(int i)
    {
        var length = height / segmentCount;
        var step = (endWidth - startWidth) / segmentCount;
        var centre = origin + right * (length * i) + right * (length * 0.5f);
        return new ConeBox(new Vector2(length, startWidth + step * i), centre);
    }
}

/// <summary>A box given by one of its pivots; converts that pivot's position into another pivot's. A value: it allocates nothing.</summary>
public struct PivotBox
{
    public readonly PivotType pivotType;
    public readonly Vector2 pivotPosition;
    public readonly Vector2 size;
    public Vector2 center { get; private set; }

    public PivotBox(PivotType pivotType, Vector2 pivotPosition, Vector2 size)
    {
        this.pivotType = pivotType;
        this.pivotPosition = pivotPosition;
        this.size = size;
        center = pivotType switch
        {
            PivotType.BottomLeft => pivotPosition + size / 2f,
            PivotType.Center => pivotPosition,
            _ => Vector2.Zero,
        };
    }

    public readonly Vector2 GetPivotPosition(PivotType type)
    {
        if (type == pivotType) return pivotPosition;
        return type == PivotType.BottomLeft ? center - size / 2f : center;
    }

    /// <summary>Moves the centre as a box grown to <paramref name="newSize"/> about its corner would; the stored size stays.</summary>
    public PivotBox Resize(Vector2 newSize)
    {
        center += (newSize - size) / 2f;
        return this;
    }
}

/// <summary>
/// Shows the box split of a cone laid along its object's right axis, every frame, as debug shapes: one cone, or
/// each box. A test object for checking the split by eye.
/// </summary>
public sealed class Cone : Kelvaron.Engine.Behaviour
{
    public const float ShapeSeconds = 0.1f;

    public float startWidth = 1f;
    public float endWidth = 3f;
    public float length = 4f;
    public int segmentCount = 4;
    public bool drawAsCone;
    public List<ConeBox> boxes = new();

    protected override void Start()
    {
        boxes = Split();
        foreach (var box in boxes) Kelvaron.Engine.Log.Info(box.ToString());
        if (Kelvaron.Engine.EngineHost.Current is { } host) host.Time.TargetFrameRate = 30;
    }

    protected override void Update()
    {
        boxes = Split();
        var position = Transform.Position;
        if (drawAsCone)
        {
            KV.SceneTools.GizmosDisplay.Show(new KV.SceneTools.ConeShape2D(startWidth, endWidth, length, segmentCount, new Vector2(position.X, position.Y),
                Transform.Rotation, Kelvaron.Engine.Color.Red), ShapeSeconds);
            return;
        }
        var turn = FromTo(Vector3.UnitX, Transform.Right);
        foreach (var box in boxes)
        {
            var shape = new KV.SceneTools.BoxShape(new Vector3(box.worldCenter, 0f), new Vector3(box.size, 0f), [(Kelvaron.Engine.Color.Green, ShapeSeconds)])
                .SetRotation(turn);
            KV.SceneTools.GizmosDisplay.Show(shape, ShapeSeconds);
        }
    }

    private List<ConeBox> Split()
    {
        var right = Transform.Right;
        var p = Transform.Position;
        return new ConeBoxes(startWidth, endWidth, length, segmentCount, new Vector2(right.X, right.Y), new Vector2(p.X, p.Y)).Build();
    }

    /// <summary>The shortest rotation that turns unit vector <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
