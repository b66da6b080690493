using System.Collections;

namespace KV.Core.Effects;

/// <summary>
/// Moves an effect object along the corners of a widget frame, at the speed of the first leg. Without looping
/// it goes once around a four-cornered frame and stops back at the first corner.
/// </summary>
public class ParticleMoveAroundEffect : Behaviour
{
    public const int LegsWithoutLoop = 4;

    public float duration = 4f;
    public bool loop;
    public TweenPosition? tween;
    public GameObject? effectObject;
    public UIWidget[] waypoints = [];

    public bool running = true;
    public int index;
    public int count;
    private float _firstLegLength;
    private Action? _legFinished;

    public void Play()
    {
        if (waypoints.Length < 2) return;
        StartRoutine(PlayNextFrame());
    }

    private IEnumerator PlayNextFrame()
    {
        yield return null;
        effectObject?.SetActive(true);
        running = true;
        _firstLegLength = Vector3.Distance(waypoints[1].Transform.LocalPosition, waypoints[0].Transform.LocalPosition);
        index = 0;
        count = 0;
        NextLeg();
    }

    private void NextLeg()
    {
        if (!running || (!loop && count >= LegsWithoutLoop))
        {
            Stop();
            return;
        }
        if (index == waypoints.Length) index = 0;
        if (tween is null) return;
        var from = waypoints[index].Transform.LocalPosition;
        var to = waypoints[(index + 1) % waypoints.Length].Transform.LocalPosition;
        tween.From = from;
        tween.To = to;
        // A frame whose first two corners coincide has no speed to keep: every leg then takes the set duration.
        tween.Duration = _firstLegLength > 0f ? Vector3.Distance(from, to) / _firstLegLength * duration : duration;
        tween.Enabled = true;
        tween.ResetToBeginning();
        tween.PlayForward();
        // The toolkit keeps a finish callback after it fires, so it is set only on the legs from the first corner;
        // setting it again while it runs would make the toolkit run the new entry in the same pass.
        _legFinished ??= OnLegFinished;
        if (index == 0 && !(tween.OnFinished.Count == 1 && tween.OnFinished[0].Callback == _legFinished))
            tween.SetOnFinished(_legFinished);
    }

    private void OnLegFinished()
    {
        index++;
        count++;
        NextLeg();
    }

    protected override void Update()
    {
        if (tween is not null && !tween.Enabled) tween.Enabled = true;
    }

    public void Stop()
    {
        if (tween is null) return;
        running = false;
        tween.Enabled = false;
        effectObject?.SetActive(false);
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Anchors a frame over a target widget and starts or stops several <see cref="ParticleMoveAroundEffect"/> at once.</summary>
public class ParticleRunAroundController : Behaviour
{
    public UIWidget? frameWidget;

    private bool _setUp;
    private readonly List<ParticleMoveAroundEffect> _movers = new();
    private int _activeCount;

    public IReadOnlyList<ParticleMoveAroundEffect> Movers => _movers;
    public int ActiveCount => _activeCount;

    protected override void Awake() => _movers.AddRange(GameObject.GetComponentsInChildren<ParticleMoveAroundEffect>(true));

    public void Setup(GameObject target, float duration, int count, bool loop)
    {
        if (frameWidget is null) return;
        _setUp = true;
        frameWidget.SetAnchor(target.Transform, 0f, 0, 0f, 0, 1f, 0, 1f, 0);
        _activeCount = Math.Min(count, _movers.Count);
        for (int i = 0; i < _activeCount; i++)
        {
            _movers[i].duration = duration;
            _movers[i].loop = loop;
        }
    }

    public void Play()
    {
        if (!_setUp) return;
        for (int i = 0; i < _activeCount; i++) _movers[i].Play();
    }

    public void Stop()
    {
        foreach (var mover in _movers) mover.Stop();
    }
}
