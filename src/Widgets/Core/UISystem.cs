/*
 * Keeps the widget state of one engine host and drives it from two host events: the frame start
 * runs the pointer pass and the late update runs the draw pass. Panels and cameras enter shared
 * lists, which both passes read. The pointer pass casts one ray through the cameras, compares the
 * hit with the press remembered in Touch and delivers events through Send to handler interfaces on
 * the objects concerned. The draw pass lays out the widgets, then for each active camera sorts its
 * panels, gathers each panel's widgets from the transform tree, sorts them and fills the draw
 * list. Its scratch lists and single draw context are reused from camera to camera, so a pass must
 * not start inside another.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

/// <summary>
/// The widget toolkit's state of one engine host: the enabled cameras, panels, widgets and colliders, the pointer
/// (hover, press, drag, click, scroll dispatch at the start of each frame) and the draw pass that fills every UI
/// camera's draw list after the late update.
/// </summary>
public sealed class UISystem
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its host alive, even though the system
    /// refers back to the host.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineHost, UISystem> Systems = new();
    /// <summary>
    /// Ascending, so Raycast walks the sorted list from its end to ask the highest camera first.
    /// </summary>
    private static readonly Comparison<UICamera> CameraOrder = (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<UIPanel> PanelOrder = (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        // List.Sort is not stable, so panels of equal depth need this tie-break to keep the same
        // order from frame to frame. A panel takes its sequence number on its first enable and
        // keeps it when enabled again.
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
    // By depth; a stack (see UIWidget.StackDistance) sorts as one at its own widget's depth, after the plain
    // widgets of that depth and farthest stack first, and its widgets by their depths inside it. Stacks at one
    // distance sort together as one.
    private static readonly Comparison<DrawItem> ItemOrder = (a, b) =>
    {
        // Example at base depth 5: a plain widget comes first, then a stack at distance 10, then a
        // stack at distance 2. A widget of depth 1 inside a stack still sorts at 5 here, and its
        // own 1 counts only within the stack.
        int c = a.BaseDepth.CompareTo(b.BaseDepth);
        if (c != 0) return c;
        bool stackedA = a.Stack >= 0, stackedB = b.Stack >= 0;
        if (stackedA != stackedB) return stackedA ? 1 : -1;
        if (stackedA && a.Stack != b.Stack)
        {
            // The operands are swapped to sort descending: distances 10 and 2 put the 10 first, so
            // the nearer stack draws over it.
            c = b.StackDistance.CompareTo(a.StackDistance);
            if (c != 0) return c;
        }
        return ByDepth(a, b);
    };

    private static int ByDepth(in DrawItem a, in DrawItem b)
    {
        int c = a.Widget.Depth.CompareTo(b.Widget.Depth);
        // Order is the item's number in the tree walk and is unique within a panel, so two items
        // never tie and the unstable sort gives a repeatable result. At equal depth, the later one
        // in the tree draws on top.
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    internal readonly List<UICamera> Cameras = new();
    internal readonly List<UIPanel> Panels = new();
    internal readonly List<UIWidget> Widgets = new();
    internal readonly List<UIBoxCollider> Colliders = new();
    private readonly List<UIPanel> _framePanels = new();
    private readonly List<DrawItem> _items = new();
    private readonly UIDrawContext _context = new();
    // The particle systems of the camera being filled, each with the panel it draws in.
    private readonly List<(UIPanel Panel, ParticleSystem System)> _frameParticles = new();
    /// <summary>
    /// The object last told DragOver in the current drag, kept so that it can be sent the matching
    /// DragOut.
    /// </summary>
    private GameObject? _lastDragOver;
    private int _sequence;

    /// <summary>
    /// Private, so that For creates the instances and a host's events are subscribed along with its
    /// table entry.
    /// </summary>
    private UISystem(EngineHost host)
    {
        Host = host;
        UILayers.EnsureDefined();
        host.FrameStarted += ProcessInput;
        host.LateUpdated += _ => RunDrawPass();
        // An image provider already set on the host is kept.
        host.Images ??= UIImageProvider.Shared;
    }

    public static UISystem For(EngineHost host) => Systems.GetValue(host, static h => new UISystem(h));

    /// <summary>The system of the calling thread's host.</summary>
    public static UISystem Current => For(EngineHost.RequireCurrent());

    public EngineHost Host { get; }

    public UITouch Touch { get; } = new();

    /// <summary>The object the pointer hovers (while nothing is pressed).</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The object selected by the last press (text inputs take keys while selected).</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>The world (UI) point of the last hit.</summary>
    public Vector3 LastHit { get; private set; }

    /// <summary>The camera whose collider was hit last.</summary>
    public UICamera? CurrentCamera { get; private set; }

    public ControlScheme Scheme { get; set; } = ControlScheme.Mouse;

    /// <summary>Pointer travel in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 4f;

    /// <summary>Pointer travel in pixels past which a release is no longer a click (for delta-based clicks).</summary>
    public float ClickThreshold { get; set; } = 10f;

    /// <summary>Every press and release, whatever it hits (null when it hits nothing).</summary>
    public event Action<GameObject?, bool>? Pressed;

    /// <summary>Every click on an object.</summary>
    public event Action<GameObject>? Clicked;

    /// <summary>
    /// Incremented before it is returned, so the first number is 1 and 0 stays free to mean "not
    /// numbered yet", which UIPanel tests when it is enabled.
    /// </summary>
    internal int NextSequence() => ++_sequence;

    internal void Add(UICamera c)
    {
        // The Contains checks make a repeated add harmless. The camera has to be in both lists:
        // this one serves input and filling, the other belongs to the host.
        if (!Cameras.Contains(c)) Cameras.Add(c);
        if (!Host.UiLayers.Contains(c)) Host.UiLayers.Add(c);
    }

    internal void Remove(UICamera c)
    {
        Cameras.Remove(c);
        Host.UiLayers.Remove(c);
    }

    public void Select(GameObject? go)
    {
        if (Selected == go) return;
        var old = Selected;
        // Changed before the events go out, so handlers that read Selected see the new object. The
        // old object hears of its loss before the new one hears of its gain.
        Selected = go;
        if (old is not null && old) Send(old, UIEvent.Select, false);
        if (go is not null && go) Send(go, UIEvent.Select, true);
    }

    // Input -------------------------------------------------------------------------------------------------

    private void ProcessInput()
    {
        if (Cameras.Count == 0) return;
        var input = Host.Input;
        var pos = input.PointerPosition;
        // One raycast serves the whole pass: hover, press, drag, release and scroll below all use
        // this hit, even if a handler moves or hides objects meanwhile.
        var hit = Raycast(pos, out var cam, out var point);
        if (hit is not null)
        {
            // Over empty space the last hit point and camera keep their earlier values.
            LastHit = point;
            CurrentCamera = cam;
        }
        Touch.Position = pos;
        Touch.Delta = input.PointerDelta;
        Touch.Current = hit;

        // Done before the buttons are read, so a pressed object that was deactivated gets neither
        // a release nor a click.
        if (Touch.Pressed is { } p && !p.ActiveInHierarchy) CancelPress();

        bool down = input.GetPointerButtonDown(0);
        bool up = input.GetPointerButtonUp(0);
        // Hover is frozen during a press. On the frame of the press itself the branch below sets
        // it, after the touch state has been reset.
        if (!Touch.IsPressed && !down) SetHovered(hit);

        if (down)
        {
            Touch.Pressed = hit;
            Touch.DragTarget = null;
            Touch.DragStarted = false;
            Touch.TotalDelta = Vector2.Zero;
            // Reset before Press is sent, so a value that a press handler sets holds until this
            // press is released.
            Touch.ClickNotification = ClickNotification.Always;
            _lastDragOver = null;
            SetHovered(hit);
            Raise(Pressed, hit, true);
            if (hit is not null) Send(hit, UIEvent.Press, true);
            // A press on empty space passes null and so clears the selection.
            Select(hit);
        }
        else if (Touch.Pressed is { } pressed && input.GetPointerButton(0) && Touch.Delta != Vector2.Zero)
        {
            // This is the net displacement, not the path length: 3 pixels right and 3 back give 0.
            // With the threshold of 4, moves of (3, 0) and (0, 3) give about 4.24 and start the
            // drag.
            Touch.TotalDelta += Touch.Delta;
            if (!Touch.DragStarted && Touch.TotalDelta.Length() > DragThreshold)
            {
                Touch.DragStarted = true;
                // Chosen once per drag, by looking upwards for a drag handler, so a child without
                // one can drag its parent. It may be null; the drag still counts as started and
                // the drag-over events below still go out.
                Touch.DragTarget = FindUp(pressed, UIEvent.Drag);
                if (Touch.DragTarget is not null) Send(Touch.DragTarget, UIEvent.DragStart);
            }
            if (Touch.DragStarted)
            {
                // Also runs on the frame the drag starts. The first Drag carries that frame's
                // movement only, not what was gathered before the threshold.
                if (Touch.DragTarget is { } target && target.ActiveInHierarchy) Send(target, UIEvent.Drag, delta: Touch.Delta);
                if (hit != _lastDragOver)
                {
                    // Leaving is reported before entering, and both name the pressed object, which
                    // can differ from the drag target.
                    if (_lastDragOver is not null && _lastDragOver) Send(_lastDragOver, UIEvent.DragOut, other: pressed);
                    if (hit is not null) Send(hit, UIEvent.DragOver, other: pressed);
                    _lastDragOver = hit;
                }
            }
        }

        // Not an else of the press branch, so a press and release within one frame are both
        // handled.
        if (up && Touch.Pressed is { } released)
        {
            // The release goes to the object that took the press, wherever the pointer is now.
            Send(released, UIEvent.Press, false);
            if (Touch.DragStarted)
            {
                if (Touch.DragTarget is { } target && target) Send(target, UIEvent.DragEnd);
                // The pressed object itself is left out, so releasing over it sends it no DragOut.
                if (_lastDragOver is not null && _lastDragOver && _lastDragOver != released) Send(_lastDragOver, UIEvent.DragOut, other: released);
            }
            // The release must be over the pressed object itself; a parent or child does not
            // count. Under Always, a drag that comes back to it still clicks. Under BasedOnDelta
            // with the threshold of 10, a net travel of 9 clicks and 10 does not.
            bool click = hit == released && Touch.ClickNotification switch
            {
                ClickNotification.Always => true,
                ClickNotification.BasedOnDelta => Touch.TotalDelta.Length() < ClickThreshold,
                _ => false,
            };
            // Cleared only after the click is decided, but before the listeners and click handlers
            // run, so they see a finished press.
            Touch.Pressed = null;
            Touch.DragTarget = null;
            Touch.DragStarted = false;
            _lastDragOver = null;
            Raise(Pressed, released, false);
            // Checked again because the release handlers above may have deactivated the object.
            if (click && released.ActiveInHierarchy)
            {
                Clicked?.Invoke(released);
                Send(released, UIEvent.Click);
            }
            // Hover catches up with whatever lies under the pointer, having been held during the
            // press.
            SetHovered(hit);
        }
        else if (up)
        {
            // No press is on record: it hit nothing or was cancelled, so listeners get the release
            // with null.
            Raise(Pressed, null, false);
        }

        float scroll = input.ScrollDelta;
        if (scroll != 0 && hit is not null)
        {
            // Goes to the nearest object at or above the hit that handles scrolling, and no
            // further, so an inner scroll view keeps the wheel from an outer one.
            var target = FindUp(hit, UIEvent.Scroll);
            if (target is not null) Send(target, UIEvent.Scroll, amount: scroll);
        }
    }

    private static void Raise(Action<GameObject?, bool>? e, GameObject? go, bool pressed)
    {
        if (e is null) return;
        try
        {
            // An exception from a listener is logged here, so the rest of the input pass still
            // runs.
            e(go, pressed);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void CancelPress()
    {
        // Ends a running drag for its target. The pressed object gets no Press(false) and no
        // click.
        if (Touch.DragStarted && Touch.DragTarget is { } t && t) Send(t, UIEvent.DragEnd);
        Touch.Pressed = null;
        Touch.DragTarget = null;
        Touch.DragStarted = false;
    }

    private void SetHovered(GameObject? go)
    {
        if (Hovered == go) return;
        var old = Hovered;
        // Set before the events, so IsHighlighted already answers for the new object inside the
        // handlers.
        Hovered = go;
        if (old is not null && old) Send(old, UIEvent.Hover, false);
        if (go is not null) Send(go, UIEvent.Hover, true);
    }

    /// <summary>True when the object or one of its children is hovered.</summary>
    public bool IsHighlighted(GameObject go)
    {
        // Climbs from the hovered object to the root, so each ancestor counts as highlighted. With
        // nothing hovered the loop does not run and the answer is false.
        for (var t = Hovered?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == go) return true;
        }
        return false;
    }

    /// <summary>The topmost collider under a screen point (bottom-left pixels) over every UI camera.</summary>
    public GameObject? Raycast(Vector2 screen, out UICamera? camera, out Vector3 worldPoint)
    {
        // Sorted on each call, so changed depths take effect. The first camera from the top with a
        // hit wins, whatever lower cameras have there.
        Cameras.Sort(CameraOrder);
        for (int c = Cameras.Count - 1; c >= 0; c--)
        {
            var cam = Cameras[c];
            if (!cam.IsActiveAndEnabled) continue;
            var world = cam.ScreenToWorldPoint(new Vector3(screen, 0));
            UIBoxCollider? best = null;
            int bestPanel = 0, bestWidget = 0;
            for (int i = 0; i < Colliders.Count; i++)
            {
                var col = Colliders[i];
                // Input is filtered by the camera's event mask while drawing uses its culling
                // mask, so a layer can be drawn without taking the pointer.
                if (!col.IsActiveAndEnabled || !Layers.Contains(cam.EventReceiverMask, col.GameObject.Layer)) continue;
                if (!col.Contains(world)) continue;
                var panel = col.GetComponentInParent<UIPanel>();
                // Content scrolled out of a clipped panel, or out of a clipped parent of it, takes
                // no input.
                if (panel is not null && !panel.IsVisible(world)) continue;
                // A collider without a panel ranks below those in panels.
                int pd = panel?.Depth ?? int.MinValue;
                int wd = col.RaycastDepth();
                // Panel depth decides before widget depth: a collider at depth 0 in panel 2 beats
                // one at depth 50 in panel 1. Equal on both, the later one in the list wins
                // through the >=.
                if (best is null || pd > bestPanel || (pd == bestPanel && wd >= bestWidget))
                {
                    best = col;
                    bestPanel = pd;
                    bestWidget = wd;
                }
            }
            if (best is not null)
            {
                camera = cam;
                worldPoint = world;
                return best.GameObject;
            }
        }
        camera = null;
        worldPoint = default;
        return null;
    }

    internal enum UIEvent { Hover, Press, Click, DragStart, Drag, DragEnd, DragOver, DragOut, Scroll, Select }

    /// <summary>The object itself or the nearest parent with a handler of the event.</summary>
    private static GameObject? FindUp(GameObject go, UIEvent e)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // Components that are not active and enabled are passed over, so the search goes
                // on upwards past a disabled handler.
                if (comps[i] is Behaviour { IsActiveAndEnabled: true } b && Handles(b, e)) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Only Drag and Scroll are looked for upwards. For another event FindUp returns null, so a new
    /// bubbling event needs an arm here.
    /// </summary>
    private static bool Handles(Behaviour b, UIEvent e) => e switch
    {
        UIEvent.Drag => b is IUIDragHandler,
        UIEvent.Scroll => b is IUIScrollHandler,
        _ => false,
    };

    /// <summary>Send one event to every enabled handler on the object; true if any took it.</summary>
    internal static bool Send(GameObject go, UIEvent e, bool flag = false, Vector2 delta = default, float amount = 0, GameObject? other = null)
    {
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            // Caught for each component, so one failing handler does not keep the event from the
            // next.
            try
            {
                switch (e)
                {
                    // The flag is set after the call, so a handler that throws does not count as
                    // having taken the event.
                    case UIEvent.Hover when b is IUIHoverHandler h: h.OnHover(flag); any = true; break;
                    case UIEvent.Press when b is IUIPressHandler h: h.OnPress(flag); any = true; break;
                    case UIEvent.Click when b is IUIClickHandler h: h.OnClick(); any = true; break;
                    case UIEvent.DragStart when b is IUIDragStartHandler h: h.OnDragStart(); any = true; break;
                    case UIEvent.Drag when b is IUIDragHandler h: h.OnDrag(delta); any = true; break;
                    case UIEvent.DragEnd when b is IUIDragEndHandler h: h.OnDragEnd(); any = true; break;
                    // Callers must pass the other object for DragOver and DragOut; null is not
                    // checked here.
                    case UIEvent.DragOver when b is IUIDragOverHandler h: h.OnDragOver(other!); any = true; break;
                    case UIEvent.DragOut when b is IUIDragOutHandler h: h.OnDragOut(other!); any = true; break;
                    case UIEvent.Scroll when b is IUIScrollHandler h: h.OnScroll(amount); any = true; break;
                    case UIEvent.Select when b is IUISelectHandler h: h.OnSelect(flag); any = true; break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            if (comps.Count <= i) break;
        }
        return any;
    }

    // Drawing -----------------------------------------------------------------------------------------------

    internal struct DrawItem
    {
        public UIWidget Widget;
        /// <summary>
        /// Already multiplied down from the panel and the enabled widgets above, this widget's own
        /// included.
        /// </summary>
        public float Alpha;
        public int Order;

        /// <summary>The depth the item sorts at: its own, or its stack's.</summary>
        public int BaseDepth;

        /// <summary>The order of the stack the item is in (-1: none) and that stack's distance.</summary>
        public int Stack;
        public float StackDistance;
    }

    /// <summary>Resolve text and anchors, then fill each UI camera's draw list (runs after the late update).</summary>
    public void RunDrawPass()
    {
        // Three separate loops, so each step is finished for the whole list before the next
        // begins: anchors can rely on prepared sizes of widgets later in the list.
        for (int i = 0; i < Widgets.Count; i++) Widgets[i].PrepareLayout();
        for (int i = 0; i < Widgets.Count; i++) Widgets[i].UpdateAnchorsForFrame(Host.Time.FrameCount);
        for (int i = 0; i < Widgets.Count; i++) Widgets[i].AfterLayout();

        Cameras.Sort(CameraOrder);
        foreach (var cam in Cameras) FillCamera(cam);
    }

    private void FillCamera(UICamera cam)
    {
        var list = cam.DrawList;
        // Cleared before the active check, so a disabled camera is left with an empty list instead
        // of its last picture.
        list.Clear();
        if (!cam.IsActiveAndEnabled) return;
        _framePanels.Clear();
        for (int i = 0; i < Panels.Count; i++)
        {
            var p = Panels[i];
            if (p.IsActiveAndEnabled && Layers.Contains(cam.CullingMask, p.GameObject.Layer)) _framePanels.Add(p);
        }
        _framePanels.Sort(PanelOrder);

        var ctx = _context;
        ctx.Begin(cam, list);
        CollectParticles(cam);
        foreach (var panel in _framePanels)
        {
            // Nested panels are drawn on their own and not inside their parents, so the parents'
            // alpha has to come from here.
            float alpha = panel.FinalAlpha;
            if (alpha <= 0.001f) continue;
            _items.Clear();
            int order = 0;
            // Collect starts at the children, so a widget on the panel's own object is added by
            // hand. Its alpha carries down: panel 0.5 and widget 0.5 start the children at 0.25.
            var own = panel.GetComponent<UIWidget>();
            if (own is not null && own.Enabled)
            {
                _items.Add(new DrawItem { Widget = own, Alpha = alpha * own.Color.A, Order = order++, BaseDepth = own.Depth, Stack = -1 });
                alpha *= own.Color.A;
            }
            Collect(panel.Transform, alpha, ref order, -1, 0, 0f);
            // A panel without widgets must go on if particles draw in it.
            if (_items.Count == 0 && !HasParticles(panel)) continue;
            _items.Sort(ItemOrder);

            bool clipped = panel.TryGetScreenClip(cam, out var clip, out var softness);
            if (clipped)
            {
                // The list gets the clip for what is drawn, the context for widgets that compute
                // their own fade at the soft edge.
                list.PushClip(clip);
                ctx.SetClip(clip, softness);
            }
            else
            {
                // The context is shared, so the previous panel's clip would otherwise still apply.
                ctx.ClearClip();
            }
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Alpha <= 0.001f) continue;
                ctx.Alpha = it.Alpha;
                it.Widget.Fill(ctx);
            }
            // After the widgets, so particles lie over them, and before the clip is popped, so
            // they are cut by the same region.
            FillParticles(panel, alpha);
            if (clipped) list.PopClip();
        }
    }

    /// <summary>The live particle systems on this camera's layers, each with the nearest enabled panel above it.</summary>
    private void CollectParticles(UICamera cam)
    {
        _frameParticles.Clear();
        var systems = EffectsSystem.Of(Host).Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || !Layers.Contains(cam.CullingMask, ps.GameObject.Layer)) continue;
            // Climbs past disabled panels, as Collect does, so particles and widgets find the same
            // owner. A system with no enabled panel at or above it is not listed and does not
            // draw.
            for (var t = ps.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<UIPanel>() is { Enabled: true } owner)
                {
                    _frameParticles.Add((owner, ps));
                    break;
                }
            }
        }
    }

    private bool HasParticles(UIPanel panel)
    {
        for (int i = 0; i < _frameParticles.Count; i++)
            if (_frameParticles[i].Panel == panel) return true;
        return false;
    }

    /// <summary>The particles that draw in <paramref name="panel"/> over its widgets: their shape's image, or soft round dots.</summary>
    private void FillParticles(UIPanel panel, float alpha)
    {
        if (_frameParticles.Count == 0) return;
        var ctx = _context;
        for (int i = 0; i < _frameParticles.Count; i++)
        {
            if (_frameParticles[i].Panel != panel) continue;
            var ps = _frameParticles[i].System;
            // Local positions must go through the system's matrix; others are taken as UI world
            // positions already.
            bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var m = ps.Transform.LocalToWorldMatrix;
            var renderer = ps.GetComponent<ParticleSystemRenderer>();
            var tint = renderer?.Material.Color ?? Color.White;
            // A system that names its particles' shape draws that image; one that names none, soft round dots.
            var shape = renderer?.Material.GetTexture(ParticleImages.TextureProperty);
            // A texture that neither check recognises counts as no shape, so the dots are used.
            if (!ParticleImages.IsParticle(shape) && !EffectImages.IsEffect(shape)) shape = null;
            foreach (ref readonly var p in ps.Particles)
            {
                var at = ctx.ToScreen(local ? Vector3.Transform(p.Position, m) : p.Position);
                // Only the pixel scale applies, not the transform's: size 10 at scale 1.5 gives 15
                // pixels.
                float size = p.Size * ctx.PixelScale;
                if (size < 0.5f) continue;
                var c = p.Color * tint;
                c = c with { A = c.A * alpha };
                if (c.A <= 0.001f) continue;
                var square = new Rect(at.X - size * 0.5f, at.Y - size * 0.5f, size, size);
                if (shape is null)
                {
                    // A corner radius of half the side turns the square into a circle.
                    ctx.DrawList.AddRect(square, c, size * 0.5f);
                    continue;
                }
                // A reference into the draw list, so the assignments below fill the entry in
                // place. Finish them before adding another entry.
                ref var image = ref ctx.DrawList.Add(DrawKind.Texture);
                image.Rect = square;
                image.Atlas = shape;
                image.Color = c;
                image.Uv = new Rect(0f, 0f, 1f, 1f);
                image.Rotation = p.Rotation3D.Z * (180f / MathF.PI);
            }
        }
    }

    private void Collect(Transform t, float alpha, ref int order, int stack, int stackDepth, float stackDistance)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            // Skips the whole subtree, not just this object.
            if (!go.ActiveSelf || go.Hidden) continue;
            var panel = go.GetComponent<UIPanel>();
            // An enabled nested panel draws its own subtree, so entering it would draw those
            // widgets twice. A disabled one is treated as an ordinary object.
            if (panel is not null && panel.Enabled) continue;
            float a = alpha;
            var w = go.GetComponent<UIWidget>();
            int s = stack, sd = stackDepth;
            float sdist = stackDistance;
            if (w is not null && w.Enabled)
            {
                // A disabled widget is not drawn and does not dim its children, which are still
                // visited below.
                a *= w.Color.A;
                // NaN means the widget starts no stack. Inside a stack a further distance is
                // ignored, so nested stacks merge into the outermost.
                if (s < 0 && !float.IsNaN(w.StackDistance))
                {
                    // The starting widget's order number serves as the stack's identity, unique
                    // within the panel. Example: a widget of depth 5 and order 3 starts stack 3,
                    // and a child of depth 1 gets base depth 5 and stack 3.
                    s = order;
                    sd = w.Depth;
                    sdist = w.StackDistance;
                }
                _items.Add(new DrawItem { Widget = w, Alpha = a, Order = order++, BaseDepth = s < 0 ? w.Depth : sd, Stack = s, StackDistance = sdist });
            }
            // Alpha and stack values go down by value, so siblings are unaffected, while order
            // goes by reference and keeps numbering across the whole panel.
            Collect(child, a, ref order, s, sd, sdist);
        }
    }
}
