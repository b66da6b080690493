using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

// Components on the object under the pointer receive the UI camera's events through these interfaces.
// Every enabled component of the target object that implements one is called, in component order.

public interface IUIHoverHandler { void OnHover(bool isOver); }

public interface IUIPressHandler { void OnPress(bool isPressed); }

public interface IUIClickHandler { void OnClick(); }

public interface IUIDragStartHandler { void OnDragStart(); }

/// <summary>Drag movement in screen pixels, y up.</summary>
public interface IUIDragHandler { void OnDrag(Vector2 delta); }

public interface IUIDragEndHandler { void OnDragEnd(); }

/// <summary>Another object is dragged over this one.</summary>
public interface IUIDragOverHandler { void OnDragOver(GameObject dragged); }

public interface IUIDragOutHandler { void OnDragOut(GameObject dragged); }

/// <summary>Scroll wheel, positive away from the user.</summary>
public interface IUIScrollHandler { void OnScroll(float delta); }

public interface IUISelectHandler { void OnSelect(bool selected); }

/// <summary>A callback in an event list (button clicks, value changes, tween finishes).</summary>
public sealed class EventDelegate
{
    public EventDelegate(Action callback, bool oneShot = false)
    {
        Callback = callback;
        OneShot = oneShot;
    }

    public Action? Callback { get; set; }

    /// <summary>Removed from its list after it ran once.</summary>
    public bool OneShot { get; set; }

    public bool IsValid => Callback is not null;

    public void Execute() => Callback?.Invoke();

    /// <summary>Add a callback unless the same one is already there; returns its entry.</summary>
    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        foreach (var d in list)
        {
            if (d.Callback == callback)
            {
                d.OneShot &= oneShot;
                return d;
            }
        }
        var e = new EventDelegate(callback, oneShot);
        list.Add(e);
        return e;
    }

    /// <summary>Replace the list's contents with one callback.</summary>
    public static EventDelegate Set(List<EventDelegate> list, Action callback)
    {
        list.Clear();
        return Add(list, callback);
    }

    public static bool Remove(List<EventDelegate> list, Action callback)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Callback == callback)
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Run every callback in order. Callbacks may change the list while it runs.</summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count;)
        {
            var d = list[i];
            try
            {
                d.Execute();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (d.OneShot)
            {
                int at = list.IndexOf(d);
                if (at >= 0)
                {
                    list.RemoveAt(at);
                    if (at < i) i--;
                    continue;
                }
            }
            if (i < list.Count && list[i] == d) i++;
        }
    }

    public static bool AnyValid(List<EventDelegate>? list)
    {
        if (list is null) return false;
        foreach (var d in list)
        {
            if (d.IsValid) return true;
        }
        return false;
    }
}

/// <summary>
/// Delegates for the UI events of one object; <see cref="Get"/> adds it on demand. The click list is the object's
/// per-object click event list: screens add and remove handlers with += and -=.
/// </summary>
public sealed class UIEventListener : Behaviour, IUIHoverHandler, IUIPressHandler, IUIClickHandler, IUIDragStartHandler,
    IUIDragHandler, IUIDragEndHandler, IUIDragOverHandler, IUIDragOutHandler, IUIScrollHandler, IUISelectHandler
{
    public Action<GameObject>? OnClick;
    public Action<GameObject, bool>? OnHover;
    public Action<GameObject, bool>? OnPress;
    public Action<GameObject, bool>? OnSelect;
    public Action<GameObject>? OnDragStart;
    public Action<GameObject, Vector2>? OnDrag;
    public Action<GameObject>? OnDragEnd;
    public Action<GameObject, GameObject>? OnDragOver;
    public Action<GameObject, GameObject>? OnDragOut;
    public Action<GameObject, float>? OnScroll;

    /// <summary>Any data the owner wants to find again from the object.</summary>
    public object? Parameter { get; set; }

    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    void IUIClickHandler.OnClick() => OnClick?.Invoke(GameObject);
    void IUIHoverHandler.OnHover(bool isOver) => OnHover?.Invoke(GameObject, isOver);
    void IUIPressHandler.OnPress(bool isPressed) => OnPress?.Invoke(GameObject, isPressed);
    void IUISelectHandler.OnSelect(bool selected) => OnSelect?.Invoke(GameObject, selected);
    void IUIDragStartHandler.OnDragStart() => OnDragStart?.Invoke(GameObject);
    void IUIDragHandler.OnDrag(Vector2 delta) => OnDrag?.Invoke(GameObject, delta);
    void IUIDragEndHandler.OnDragEnd() => OnDragEnd?.Invoke(GameObject);
    void IUIDragOverHandler.OnDragOver(GameObject dragged) => OnDragOver?.Invoke(GameObject, dragged);
    void IUIDragOutHandler.OnDragOut(GameObject dragged) => OnDragOut?.Invoke(GameObject, dragged);
    void IUIScrollHandler.OnScroll(float delta) => OnScroll?.Invoke(GameObject, delta);
}

/// <summary>The pointer's state across a press: what it pressed, what it is over, how far it moved.</summary>
public sealed class UITouch
{
    /// <summary>The object pressed at the start of the current press, or null.</summary>
    public GameObject? Pressed { get; internal set; }

    /// <summary>The object under the pointer this frame, or null.</summary>
    public GameObject? Current { get; internal set; }

    /// <summary>The object that receives the drag events of the current press (the pressed object or a parent).</summary>
    public GameObject? DragTarget { get; internal set; }

    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement this frame in screen pixels, y up.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the press.</summary>
    public Vector2 TotalDelta { get; internal set; }

    public bool DragStarted { get; internal set; }

    public ClickNotification ClickNotification { get; set; } = ClickNotification.Always;

    public bool IsPressed => Pressed is not null;
}
