namespace KV.Feature.E;

/// <summary>
/// A button that acts once per tap and, while held, once after <see cref="holdDelay"/> and then every
/// <see cref="holdInterval"/>. The release that ends a hold does not act again.
/// </summary>
public sealed class HoldRepeat : Behaviour
{
    public float holdDelay = 0.3f;
    public float holdInterval = 0.1f;

    /// <summary>Run for a tap (held false) and for each repeat of a hold (held true).</summary>
    public Action<bool>? OnFire;

    private bool _pressed;
    private bool _held;
    private float _time;

    public static HoldRepeat Attach(GameObject button, Action<bool> onFire)
    {
        var repeat = button.GetComponent<HoldRepeat>() ?? button.AddComponent<HoldRepeat>();
        repeat.OnFire = onFire;
        var listener = UIEventListener.Get(button);
        listener.OnPress += (_, down) => repeat.Press(down);
        listener.OnClick += _ => repeat.Click();
        return repeat;
    }

    public void Press(bool down)
    {
        _pressed = down;
        _time = 0f;
        if (down) _held = false;
    }

    public void Click()
    {
        if (!_held) OnFire?.Invoke(false);
        _held = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _pressed = false;
    }

    protected override void Update()
    {
        if (!_pressed) return;
        _time += EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
        if (!_held)
        {
            if (_time < holdDelay) return;
            _held = true;
            _time = 0f;
            OnFire?.Invoke(true);
            return;
        }
        while (_pressed && _time >= holdInterval)
        {
            _time -= holdInterval;
            OnFire?.Invoke(true);
        }
    }
}
