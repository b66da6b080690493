namespace KV.Feature.MS;

/// <summary>
/// The tap detector of a button object. Its click handlers run with the object on every click; while the object
/// is held down its hold handlers run first after <see cref="holdDelay"/> and then every <see cref="holdInterval"/>,
/// at most once a frame. A hold that repeated still ends in the click the toolkit reports on release.
/// </summary>
public sealed class ButtonDetector : Behaviour
{
    /// <summary>What a click or a hold repeat runs, with the object that carries the detector.</summary>
    public delegate void Handler(GameObject go);

    /// <summary>Run on every click of the object, all of them, in the order added.</summary>
    public readonly List<Handler> onClick = new();

    /// <summary>Run at each hold repeat, all of them, in the order added.</summary>
    public readonly List<Handler> onHold = new();

    /// <summary>Seconds between two hold repeats.</summary>
    public float holdInterval = 0.07f;

    /// <summary>Seconds from the press to the first hold repeat.</summary>
    public float holdDelay = 0.2f;

    public bool isPressed;

    /// <summary>Seconds to the next hold repeat.</summary>
    public float time;

    /// <summary>The detector of the object, added (and wired to its press and click) when it has none.</summary>
    public static ButtonDetector GetOrAdd(GameObject go)
    {
        var d = go.GetComponent<ButtonDetector>();
        if (d is not null) return d;
        d = go.AddComponent<ButtonDetector>();
        var listener = UIEventListener.Get(go);
        listener.OnClick += d.Click;
        listener.OnPress += d.Press;
        return d;
    }

    public static ButtonDetector Get(GameObject go) => GetOrAdd(go);

    public ButtonDetector SetHoldInterval(float seconds)
    {
        holdInterval = seconds;
        return this;
    }

    public ButtonDetector SetHoldDelay(float seconds)
    {
        holdDelay = seconds;
        return this;
    }

    /// <summary>Run the handlers as a click of the toolkit would.</summary>
    public void Click(GameObject clicked)
    {
        foreach (var handler in onClick.ToArray()) handler(clicked);
    }

    public void Press(GameObject pressed, bool down)
    {
        isPressed = down;
        time = down ? holdDelay : 0f;
    }

    protected override void OnEnable()
    {
        isPressed = false;
        time = 0f;
    }

    protected override void Update()
    {
        if (!isPressed || time < 0) return;
        time -= EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
        if (time > 0) return;
        foreach (var handler in onHold.ToArray()) handler(GameObject);
        time = holdInterval;
    }
}
