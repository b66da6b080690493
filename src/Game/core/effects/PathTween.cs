using System.Collections;
using KV.Core.Prefs;
using KV.Core.Resources;
using EaseType = KV.Core.Prefs.EaseType;

namespace KV.Core.Effects;

/// <summary>The paths objects can be sent along, by name (drawn where a scene is laid out).</summary>
public static class TweenPaths
{
    private sealed class Table
    {
        public readonly Dictionary<string, Vector3[]> Paths = new(StringComparer.Ordinal);
    }

    public static void Register(string name, params Vector3[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point", nameof(points));
        PerHost<Table>.Get().Paths[name] = points;
    }

    public static Vector3[]? Find(string name) => PerHost<Table>.Get().Paths.TryGetValue(name, out var p) ? p : null;
}

/// <summary>
/// Moves its object along a path of points (at an even speed along its length) or to one point, over a time and
/// with an ease curve; optionally turns the object's right axis along the way it goes. Removes itself at the end.
/// </summary>
public sealed class PathTween : Behaviour
{
    private Vector3[] points = [];
    private float[] lengths = [];
    private float seconds;
    private float elapsed;
    private EaseCurve ease = Easing.Linear;
    private bool orient;

    public EaseType Ease { get; private set; }
    public float Seconds => seconds;
    public bool Done { get; private set; }

    /// <summary>Sends <paramref name="target"/> along the path registered as <paramref name="pathName"/>; none when no such path exists.</summary>
    public static PathTween? Along(GameObject target, string pathName, float seconds, EaseType ease)
    {
        if (TweenPaths.Find(pathName) is not { } path)
        {
            Log.Error("No tween path named " + pathName);
            return null;
        }
        return Start(target, path, seconds, ease, orient: false);
    }

    /// <summary>Moves <paramref name="target"/> from where it is to <paramref name="to"/>; a look-ahead above 0 turns it the way it goes.</summary>
    public static PathTween To(GameObject target, Vector3 to, float seconds, EaseType ease, float lookAhead = 0f) =>
        Start(target, [target.Transform.Position, to], seconds, ease, lookAhead > 0f);

    private static PathTween Start(GameObject target, Vector3[] path, float seconds, EaseType ease, bool orient)
    {
        // One movement at a time: a new one replaces what the object was doing.
        foreach (var old in target.GetComponents<PathTween>()) DestroyImmediate(old);
        var tween = target.AddComponent<PathTween>();
        tween.points = path;
        tween.lengths = Cumulative(path);
        tween.seconds = seconds;
        tween.Ease = ease;
        tween.ease = Easing.GetCurve(ease) ?? Easing.Linear;
        tween.orient = orient;
        tween.Step(0f);
        return tween;
    }

    private static float[] Cumulative(Vector3[] path)
    {
        var lengths = new float[path.Length];
        for (var i = 1; i < path.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        return lengths;
    }

    /// <summary>The point at a share (0 to 1) of the path's length.</summary>
    public static Vector3 PointAt(Vector3[] path, float[] lengths, float share)
    {
        if (path.Length == 1) return path[0];
        var total = lengths[^1];
        if (total <= 0f) return path[^1];
        var d = Math.Clamp(share, 0f, 1f) * total;
        for (var i = 1; i < path.Length; i++)
        {
            if (d > lengths[i] && i < path.Length - 1) continue;
            var span = lengths[i] - lengths[i - 1];
            return span <= 0f ? path[i] : Vector3.Lerp(path[i - 1], path[i], (d - lengths[i - 1]) / span);
        }
        return path[^1];
    }

    protected override void Update()
    {
        if (EngineHost.Current is { } host) Step(host.Time.DeltaTime);
    }

    private void Step(float dt)
    {
        if (Done) return;
        elapsed += dt;
        var t = seconds <= 0f ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
        var before = Transform.Position;
        var at = PointAt(points, lengths, ease(0f, 1f, t));
        Transform.Position = at;
        var way = at - before;
        if (orient && way.LengthSquared() > 1e-8f) Transform.Rotation = KV.Core.Mathematics.Cone.FromTo(Vector3.UnitX, way);
        if (t < 1f) return;
        Done = true;
        Destroy(this);
    }
}

/// <summary>
/// Flies an effect along a named path when it first shows (with a sound, when its object has a source), or, as a
/// routine, from point to point with pauses.
/// </summary>
public sealed class ParticlePathScript2 : Behaviour
{
    public string pathName = "";
    public float interval = 1f;
    public AudioClip? soundFX;
    public List<Transform> destinationPoints = new();

    protected override void Start()
    {
        FollowTweenPath(interval);
        if (soundFX is not null && GameObject.GetComponent<AudioSource>() is { } source) source.PlayOneShot(soundFX);
    }

    public void FollowTweenPath(float time) => PathTween.Along(GameObject, pathName, time, EaseType.EaseInOutSine);

    /// <summary>To each point in turn, waiting <paramref name="waitTime"/> at each: cubic in to the first, cubic out to the last.</summary>
    public IEnumerator FollowPath(float waitTime)
    {
        for (var i = 0; i < destinationPoints.Count; i++)
        {
            var ease = i == 0 ? EaseType.EaseInCubic : i == destinationPoints.Count - 1 ? EaseType.EaseOutCubic : EaseType.Linear;
            PathTween.To(GameObject, destinationPoints[i].Position, waitTime, ease, lookAhead: 1f);
            yield return new WaitForSeconds(waitTime);
        }
    }
}

/// <summary>A marker some path-following effects carry; it does nothing.</summary>
public sealed class particleFollowPathTUT : Behaviour
{
}
