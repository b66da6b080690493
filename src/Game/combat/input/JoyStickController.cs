using System.Collections;

namespace KV.Combat.Input;

/// <summary>
/// The on-screen stick of the fight: a press on its area grabs the knob, which follows the pointer clamped to a
/// circle around the base; the knob's offset over the radius is the output. On release the knob springs back.
/// The owner hears of it through three callbacks: pressed, moved (with the output) and released.
/// </summary>
public sealed class JoyStickController : Behaviour, IUIPressHandler, IUIDragHandler, IUIHoverHandler, IUIScrollHandler
{
    /// <summary>The knob.</summary>
    public Transform? target;

    /// <summary>A widget of the stick whose transparency is saved at start and restored on release.</summary>
    public UIWidget? container;

    /// <summary>The knob's rest frame; the knob and the base share a parent.</summary>
    public Transform? baseTransform;

    /// <summary>The stick objects shown and hidden together.</summary>
    public GameObject? knobObject, baseObject;

    public float radius = 100f;
    public Vector3 scale = Vector3.One;
    public float scrollWeight = 1f;
    public bool restrictWithinPanel;
    public float returnStrength = 10f;
    public bool ignoreTimeScale = true;

    private readonly List<Action> pressed = new();
    private readonly List<Action<Vector2>> moved = new();
    private readonly List<Action> released = new();
    private float inverseRadius = 0.01f;
    private UIPanel? panel;
    private Vector3 momentum;
    private float scrollMomentum;
    private float savedAlpha = 1f;
    private float returnThreshold;
    private Routine? returning;

    public Vector2 Output { get; private set; }
    public bool IsPressed { get; private set; }
    public Vector3 Center { get; private set; }
    public Vector3 LastTouchPoint { get; private set; }

    /// <summary>The distance at which a return ends; 0 until the first return computes it.</summary>
    public float ReturnThreshold => returnThreshold;

    /// <summary>Where the pointer points in the UI's world; none when no UI camera takes the touch.</summary>
    public Func<Vector3?>? TouchPoint { get; set; }

    public void AddPressed(Action callback) => pressed.Add(callback);
    public void RemovePressed(Action callback) => pressed.Remove(callback);
    public void AddMoved(Action<Vector2> callback) => moved.Add(callback);
    public void RemoveMoved(Action<Vector2> callback) => moved.Remove(callback);
    public void AddReleased(Action callback) => released.Add(callback);
    public void RemoveReleased(Action callback) => released.Remove(callback);

    protected override void Awake()
    {
        inverseRadius = radius != 0f ? 1f / radius : 0f;
        SetVisible(true);
    }

    protected override void Start()
    {
        if (container is not null) savedAlpha = container.Alpha;
    }

    /// <summary>Shows or hides the knob and base together; showing zeroes the output.</summary>
    public void SetVisible(bool visible)
    {
        knobObject?.SetActive(visible);
        baseObject?.SetActive(visible);
        if (visible) Output = Vector2.Zero;
    }

    /// <summary>Shows the stick with its knob at a world position.</summary>
    public void PlaceAt(Vector3 world)
    {
        SetVisible(true);
        Center = world;
        if (target is not null) target.Position = world;
    }

    public void RestoreLook()
    {
        if (container is not null) container.Alpha = savedAlpha;
    }

    private bool Acts => Enabled && GameObject.ActiveInHierarchy && target is not null;

    public void OnHover(bool isOver) { }

    public void OnPress(bool isPressed)
    {
        if (!Acts) return;
        IsPressed = isPressed;
        if (isPressed)
        {
            if (restrictWithinPanel)
            {
                panel ??= UIPanel.Find(target!);
                if (panel is null) restrictWithinPanel = false;
            }
            momentum = Vector3.Zero;
            scrollMomentum = 0f;
            LastTouchPoint = UICamera.LastHit;
            Invoke(pressed);
            if (Hit() is { } hit)
            {
                Center = hit;
                target!.Position = hit;
                ClampKnob();
                Drag();
            }
            return;
        }
        if (released.Count > 0)
        {
            RestoreLook();
            Invoke(released);
        }
        if (returning is not null) StopRoutine(returning);
        returning = StartRoutine(Return());
    }

    public void OnDrag(Vector2 delta)
    {
        if (!Acts) return;
        Drag();
    }

    public void OnScroll(float delta)
    {
        if (!Acts) return;
        scrollMomentum = (MathF.Sign(scrollMomentum) == MathF.Sign(delta) ? scrollMomentum : 0f) + scrollWeight * delta;
    }

    private void Drag()
    {
        UICamera.CurrentTouch.ClickNotification = ClickNotification.BasedOnDelta;
        if (Hit() is not { } hit) return;
        LastTouchPoint = hit;
        target!.Position = hit;
        var offset = ClampKnob();
        Output = new Vector2(offset.X, offset.Y) * inverseRadius;
    }

    /// <summary>Puts the knob back inside the circle; the knob's offset from the base.</summary>
    private Vector3 ClampKnob()
    {
        var rest = BaseLocal;
        var offset = target!.LocalPosition - rest;
        offset.Z = 0f;
        if (offset.Length() > radius) offset = Vector3.Normalize(offset) * radius;
        target.LocalPosition = rest + offset;
        return offset;
    }

    private Vector3 BaseLocal => baseTransform?.LocalPosition ?? Vector3.Zero;

    private Vector3? Hit()
    {
        if (TouchPoint is not null) return TouchPoint();
        var camera = UICamera.Current ?? UICamera.FindCameraForLayer(GameObject.Layer);
        if (camera is null) return null;
        var touch = UICamera.CurrentTouch.Position;
        var world = camera.ScreenToWorldPoint(new Vector3(touch.X, touch.Y, 0f));
        world.Z = target!.Position.Z;
        return world;
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        var host = EngineHost.Current;
        var dt = host?.Time.UnscaledDeltaTime ?? 0f;
        if (IsPressed)
        {
            // An output with one component exactly 0 (a purely sideways drag) is still a move.
            if (moved.Count > 0 && Output != Vector2.Zero) Invoke(moved, Output);
            scrollMomentum = 0f;
        }
        else
        {
            momentum += scale * (scrollMomentum * -0.05f);
            scrollMomentum = UIMath.SpringLerp(scrollMomentum, 0f, 20f, dt);
            if (momentum.Length() > 0.0001f && panel is not null)
            {
                target.Position += UIMath.SpringDampen(ref momentum, 9f, dt);
                return;
            }
            if (momentum.Length() <= 0.0001f) scrollMomentum = 0f;
        }
        UIMath.SpringDampen(ref momentum, 9f, dt);
    }

    private IEnumerator Return()
    {
        while (true)
        {
            if (IsPressed || target is null) yield break;
            var rest = BaseLocal;
            var dt = ignoreTimeScale ? EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f : EngineHost.Current?.Time.DeltaTime ?? 0f;
            if (returnThreshold == 0f) returnThreshold = (rest - target.LocalPosition).Length() * 0.001f;
            target.LocalPosition = UIMath.SpringLerp(target.LocalPosition, rest, returnStrength, dt);
            var offset = target.LocalPosition - rest;
            Output = new Vector2(offset.X, offset.Y) * inverseRadius;
            if ((rest - target.LocalPosition).Length() > returnThreshold)
            {
                yield return null;
                continue;
            }
            target.LocalPosition = rest;
            Output = Vector2.Zero;
            returning = null;
            yield break;
        }
    }

    private static void Invoke(List<Action> list)
    {
        for (var i = 0; i < list.Count; i++) list[i]();
    }

    private static void Invoke(List<Action<Vector2>> list, Vector2 value)
    {
        for (var i = 0; i < list.Count; i++) list[i](value);
    }
}
