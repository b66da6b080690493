using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>A polyline through points with widths and colours along it; drawn by the desktop renderer.</summary>
public sealed class LineRenderer : Behaviour
{
    private readonly List<Vector3> _positions = new();

    /// <summary>Points are world positions; otherwise local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    /// <summary>Width along the line (0..1), times <see cref="WidthMultiplier"/>; overrides start and end widths when set.</summary>
    public AnimationCurve? WidthCurve { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Colour along the line; overrides start and end colours when set.</summary>
    public Gradient? ColorGradient { get; set; }
    public Material Material { get; set; } = new("Additive");

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>Width at a fraction 0..1 of the line.</summary>
    public float WidthAt(float t) =>
        (WidthCurve?.Evaluate(t) ?? StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;

    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    protected override void OnEnable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null) EffectsSystem.Of(host).Add(this);
    }

    protected override void OnDisable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null) EffectsSystem.Of(host).Remove(this);
    }
}

/// <summary>One point of a trail: where the object was and how long ago (seconds of trail time).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);

/// <summary>
/// Leaves a ribbon behind its object: a point every <see cref="MinVertexDistance"/>, each living <see cref="Time"/>
/// seconds. When emitting stops the remaining ribbon fades out over <see cref="FadeOutTime"/>.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private readonly List<(Vector3 pos, float age)> _points = new();
    private bool _emitting = true;
    private float _fade = 1f;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float MinVertexDistance { get; set; } = 0.05f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White with { A = 0 };
    public Material Material { get; set; } = new("Additive");
    /// <summary>Multiplies the ageing of points (a slowed fight slows its trails).</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds the ribbon takes to fade once emitting stops; 0: it simply ages out.</summary>
    public float FadeOutTime { get; set; }
    public bool AutoDestruct { get; set; }

    public bool Emitting
    {
        get => _emitting;
        set
        {
            if (value && !_emitting) _fade = 1f;
            _emitting = value;
        }
    }

    /// <summary>1 while emitting, falling to 0 over the fade-out time after emitting stops.</summary>
    public float FadeAlpha => _fade;

    public int PositionCount => _points.Count;

    public IEnumerable<TrailPoint> Points => _points.Select(p => new TrailPoint(p.pos, p.age));

    public Vector3 GetPosition(int index) => _points[index].pos;

    /// <summary>Seconds since the point was laid.</summary>
    public float GetAge(int index) => _points[index].age;

    public void Clear() => _points.Clear();

    public float WidthAt(float normalizedAge) => StartWidth + (EndWidth - StartWidth) * normalizedAge;

    public Color ColorAt(float normalizedAge)
    {
        var c = Color.Lerp(StartColor, EndColor, normalizedAge);
        return c with { A = c.A * _fade };
    }

    protected override void OnEnable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null) EffectsSystem.Of(host).Add(this);
    }

    protected override void OnDisable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null) EffectsSystem.Of(host).Remove(this);
    }

    internal void Tick(float dt)
    {
        float step = dt * TimeScale;
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            var p = _points[i];
            p.age += step;
            if (p.age >= Time) _points.RemoveAt(i);
            else _points[i] = p;
        }
        if (_emitting)
        {
            var pos = Transform.Position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].pos, pos) >= MinVertexDistance) _points.Add((pos, 0f));
        }
        else if (FadeOutTime > 0)
        {
            _fade = MathF.Max(0f, _fade - step / FadeOutTime);
            if (_fade <= 0) _points.Clear();
        }
        if (AutoDestruct && !_emitting && _points.Count == 0) EngineObject.Destroy(GameObject);
    }
}
