namespace Kelvaron.Engine;

/// <summary>What a curve or a clip does outside its keyed time range.</summary>
public enum WrapMode
{
    /// <summary>The clip's or curve's own setting (clamp, for a curve).</summary>
    Default = 0,
    /// <summary>Play once and stop at the end (curves clamp).</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Hold the last frame and keep playing.</summary>
    ClampForever = 8,
}

/// <summary>One key of a curve: a value at a time with incoming and outgoing slopes.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public float Time { get; set; }
    public float Value { get; set; }
    public float InTangent { get; set; }
    public float OutTangent { get; set; }

    public override readonly string ToString() => $"({Time}, {Value}; {InTangent}, {OutTangent})";
}

/// <summary>
/// A float over time through keys joined by cubic Hermite segments. An infinite tangent holds the key's value up to
/// the next key (a step). Outside the keys the curve clamps, loops or ping-pongs.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys.AddRange(keys);
        _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public AnimationCurve(AnimationCurve source)
    {
        _keys.AddRange(source._keys);
        PreWrapMode = source.PreWrapMode;
        PostWrapMode = source.PostWrapMode;
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The keys as stored in JSON (configurations keep curves).</summary>
    [Kelvaron.Engine.Json.JsonMember]
    private Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            _keys.AddRange(value ?? []);
            _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Add a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) return -1;
        _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int MoveKey(int index, Keyframe key)
    {
        _keys.RemoveAt(index);
        int i = AddKey(key);
        return i;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public void ClearKeys() => _keys.Clear();

    /// <summary>Set the tangents of every key from its neighbours (a smooth curve through the values).</summary>
    public void SmoothTangents()
    {
        for (int i = 0; i < _keys.Count; i++)
        {
            var k = _keys[i];
            float slope;
            if (_keys.Count < 2) slope = 0;
            else if (i == 0) slope = Slope(_keys[0], _keys[1]);
            else if (i == _keys.Count - 1) slope = Slope(_keys[i - 1], _keys[i]);
            else slope = (Slope(_keys[i - 1], k) + Slope(k, _keys[i + 1])) * 0.5f;
            k.InTangent = slope;
            k.OutTangent = slope;
            _keys[i] = k;
        }
    }

    private static float Slope(Keyframe a, Keyframe b) => b.Time == a.Time ? 0 : (b.Value - a.Value) / (b.Time - a.Time);

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].Value;
        float start = _keys[0].Time, end = _keys[n - 1].Time;
        float span = end - start;
        if (time < start) time = Wrap(time, start, span, PreWrapMode);
        else if (time > end) time = Wrap(time, start, span, PostWrapMode);
        if (time <= start) return _keys[0].Value;
        if (time >= end) return _keys[n - 1].Value;

        // Binary search for the segment.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return EvaluateSegment(_keys[lo], _keys[hi], time);
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0) return start;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                float r = (time - start) % span;
                if (r < 0) r += span;
                return start + r;
            }
            case WrapMode.PingPong:
            {
                float r = (time - start) % (2 * span);
                if (r < 0) r += 2 * span;
                return start + (r <= span ? r : 2 * span - r);
            }
            default:
                return Math.Clamp(time, start, start + span);
        }
    }

    private static float EvaluateSegment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>An S-curve between two keys with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
