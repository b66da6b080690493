using KV.Core.Resources;

namespace KV.SceneTools;

/// <summary>
/// The one display of timed debug shapes: it keeps the entries, ages them every frame and, while the engine's
/// gizmos are switched on (a developer switch), draws each with the drawer registered for its class.
/// </summary>
public sealed class GizmosDisplay : Behaviour
{
    public const string ObjectName = "GizmosDisplay";

    private sealed class Shared
    {
        public GizmosDisplay? Instance;
    }

    private readonly List<TimedDebugShape> shapes = new();
    private readonly Dictionary<Type, DebugShapeDrawer> drawers = new();
    private Action? drawAction;

    public IReadOnlyList<TimedDebugShape> Shapes => shapes;

    /// <summary>The shared display; a new object carrying one is made when there is none (or it was destroyed).</summary>
    public static GizmosDisplay Get()
    {
        var shared = PerHost<Shared>.Get();
        if (shared.Instance is { IsDestroyed: false } existing) return existing;
        var display = new GameObject(ObjectName).AddComponent<GizmosDisplay>();
        shared.Instance = display;
        return display;
    }

    protected override void Awake()
    {
        Register<CapsuleShape2D>(new CapsuleDrawer());
        Register<ConeShape2D>(new ConeDrawer());
        Register<BoxShape>(new BoxDrawer());
        Register<GridShape>(new GridDrawer());
        Register<RayShape>(new RayDrawer());
        Register<SphereShape>(new SphereDrawer());
        Register<LabelShape>(new LabelDrawer());
    }

    private void Register<T>(DebugShapeDrawer drawer) where T : DebugShape => drawers[typeof(T)] = drawer;

    public void AddShape(TimedDebugShape? entry)
    {
        if (entry is not null) shapes.Add(entry);
    }

    public void RemoveShape(TimedDebugShape entry) => shapes.Remove(entry);

    public void ClearShapes() => shapes.Clear();

    public void AddDrawAction(Action action) => drawAction += action;

    public void RemoveDrawAction(Action action) => drawAction -= action;

    public void ClearDrawActions() => drawAction = null;

    /// <summary>Ages every entry by <paramref name="seconds"/> and drops those whose time is up.</summary>
    public void Tick(float seconds)
    {
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            var entry = shapes[i];
            entry.SetRemaining(entry.remaining - seconds);
            if (entry.remaining <= 0f) shapes.RemoveAt(i);
        }
    }

    protected override void Update()
    {
        if (EngineHost.Current is { } host) Tick(host.Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (Gizmos.Current is { Enabled: true }) DrawShapes();
    }

    /// <summary>Draws every entry whose class has a drawer, then the extra action.</summary>
    public void DrawShapes()
    {
        foreach (var entry in shapes)
        {
            if (drawers.TryGetValue(entry.shape.GetType(), out var drawer)) drawer.Draw(entry.shape);
        }
        drawAction?.Invoke();
    }

    /// <summary>Shows a shape for <paramref name="seconds"/> when debug shapes are switched on; nothing otherwise.</summary>
    public static void Show(DebugShape shape, float seconds)
    {
        if (Gizmos.Current is not { Enabled: true }) return;
        Get().AddShape(new TimedDebugShape(shape, seconds));
    }
}

/// <summary>The developer switch of the debug shapes (F9 in a developer fight and in the effects gallery).</summary>
public static class DebugShapeSwitch
{
    public static bool Visible => Gizmos.Current?.Enabled ?? false;

    public static void Toggle()
    {
        if (Gizmos.Current is not { } gizmos) return;
        gizmos.Enabled = !gizmos.Enabled;
        Log.Info("Debug shapes: " + (gizmos.Enabled ? "on" : "off"));
    }
}
