using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>A transform property a clip can drive on a bone.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
}

/// <summary>A call a clip makes at one of its times (handed to <see cref="IAnimationEventReceiver"/>s).</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = string.Empty;
    public string StringParameter { get; set; } = string.Empty;
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }

    /// <summary>The state that fired the event (set while it is delivered).</summary>
    public AnimationState? AnimationState { get; internal set; }
}

/// <summary>A component that hears the events of the clips played by the animation on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

/// <summary>One curve of a clip: a property of the bone at a path below the animated object ("" is the object itself).</summary>
public sealed record ClipCurve(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>Named curves on bones over a length of time, with events.</summary>
public sealed class AnimationClip
{
    // A copy starts on its original's list of curves (both marked as sharing it) and takes a list of its own only
    // when one of them sets or clears a curve: a crowd built from one family's clips holds one list per clip, not
    // one per character. The events list is made with the first event.
    private List<ClipCurve> _curves = new();
    private bool _curvesShared;
    private List<AnimationEvent>? _events;
    private float? _length;
    private static readonly List<AnimationEvent> NoEvents = new();

    public AnimationClip(string name = "Clip") => Name = name;

    public string Name { get; set; }

    /// <summary>Frames per second the clip was keyed at.</summary>
    public float FrameRate { get; set; } = 30f;

    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public bool Legacy { get; set; } = true;

    /// <summary>Seconds: the set length, else the time of the last key.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float max = 0;
            foreach (var c in _curves)
            {
                if (c.Curve.Length > 0) max = MathF.Max(max, c.Curve[c.Curve.Length - 1].Time);
            }
            return max;
        }
        set => _length = value;
    }

    public ReadOnlyListView<ClipCurve> Curves => new(_curves);

    public ReadOnlyListView<AnimationEvent> Events => new(_events ?? NoEvents);

    /// <summary>Set (or replace) the curve of a bone property.</summary>
    public void SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        OwnCurves();
        _curves.RemoveAll(c => c.Path == relativePath && c.Property == property);
        _curves.Add(new ClipCurve(relativePath, property, curve));
        Version++;
    }

    public void ClearCurves()
    {
        OwnCurves();
        _curves.Clear();
        Version++;
    }

    private void OwnCurves()
    {
        if (!_curvesShared) return;
        _curves = new List<ClipCurve>(_curves);
        _curvesShared = false;
    }

    public void AddEvent(AnimationEvent e)
    {
        _events ??= new List<AnimationEvent>();
        _events.Add(e);
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    internal int Version;

    /// <summary>
    /// A clip of its own with this clip's settings, curves and events: curves set and events added on the copy do
    /// not reach this clip. The curve objects themselves are shared (keyed curves are not changed once made).
    /// </summary>
    public AnimationClip Copy()
    {
        var copy = new AnimationClip(Name) { FrameRate = FrameRate, WrapMode = WrapMode, Legacy = Legacy, _length = _length };
        copy._curves = _curves;
        copy._curvesShared = _curvesShared = true;
        if (_events is null) return copy;
        copy._events = new List<AnimationEvent>(_events.Count);
        foreach (var e in _events)
        {
            copy._events.Add(new AnimationEvent
            {
                Time = e.Time, FunctionName = e.FunctionName, StringParameter = e.StringParameter,
                FloatParameter = e.FloatParameter, IntParameter = e.IntParameter,
            });
        }
        return copy;
    }

    /// <summary>Pose an object as this clip does at a time (no blending).</summary>
    public void SampleAnimation(GameObject target, float time)
    {
        foreach (var c in _curves)
        {
            var bone = c.Path.Length == 0 ? target.Transform : target.Transform.Find(c.Path);
            if (bone is null) continue;
            AnimationPose.Write(bone, c.Property, c.Curve.Evaluate(time));
        }
    }
}

internal static class AnimationPose
{
    public static float Read(Transform t, AnimatedProperty p, Vector3 euler) => p switch
    {
        AnimatedProperty.LocalPositionX => t.LocalPosition.X,
        AnimatedProperty.LocalPositionY => t.LocalPosition.Y,
        AnimatedProperty.LocalPositionZ => t.LocalPosition.Z,
        AnimatedProperty.LocalEulerX => euler.X,
        AnimatedProperty.LocalEulerY => euler.Y,
        AnimatedProperty.LocalEulerZ => euler.Z,
        AnimatedProperty.LocalScaleX => t.LocalScale.X,
        AnimatedProperty.LocalScaleY => t.LocalScale.Y,
        _ => t.LocalScale.Z,
    };

    public static void Write(Transform t, AnimatedProperty p, float v)
    {
        switch (p)
        {
            case AnimatedProperty.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedProperty.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedProperty.LocalPositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimatedProperty.LocalScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.LocalScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.LocalScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            default:
            {
                var e = EulerMath.ToEuler(t.LocalRotation);
                if (p == AnimatedProperty.LocalEulerX) e.X = v;
                else if (p == AnimatedProperty.LocalEulerY) e.Y = v;
                else e.Z = v;
                t.LocalRotation = EulerMath.FromEuler(e);
                break;
            }
        }
    }
}
