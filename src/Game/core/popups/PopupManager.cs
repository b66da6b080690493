using KV.Core.Resources;
using KV.Feature.SFX;
using KV.Feature.UT;

namespace KV.Core.Popups;

/// <summary>
/// The one popup manager of the game. It keeps the tracked open popups in the order they were shown (the back
/// key reaches only the last), lets main popups replace one another, and fires, when a popup closes, the signal
/// that brings back the screen it replaced. The rules are fixed tables of popup and signal classes.
/// </summary>
public class PopupManager
{
    private readonly Dictionary<Type, Type> closeSignals = new();
    private readonly Dictionary<string, Type> returnSignals = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> pendingReturns = new();
    private readonly List<Type> keepOpenTypes = new();
    private readonly List<Type> mainPopupTypes = new();
    private readonly List<BasePopup> openPopups = new();
    private readonly List<BasePopup> shownOutsideStack = new();
    private readonly Action<BasePopup, bool> popupRemoved = static (_, _) => { };
    private bool rulesRegistered;
    private Type? lastMainType;

    public PopupManager()
    {
        RegisterDefaultLists();
    }

    [Inject]
    public GameState GameState { get; set; } = null!;

    /// <summary>The tracked open popups, oldest first.</summary>
    public IReadOnlyList<BasePopup> OpenPopups => openPopups;

    /// <summary>The popups shown outside the stack (notices and the like) that are still up, oldest first.</summary>
    public IReadOnlyList<BasePopup> ShownOutsideStack => shownOutsideStack;

    /// <summary>The class of the last main popup shown, if any.</summary>
    public Type? LastMainType => lastMainType;

    /// <summary>Fill the main and kept-open lists (appending; the constructor does it once).</summary>
    public void RegisterDefaultLists()
    {
        mainPopupTypes.AddRange(PopupRules.MainPopupTypes);
        keepOpenTypes.AddRange(PopupRules.KeepOpenTypes);
    }

    public bool IsMainPopup(Type popupType) => mainPopupTypes.Contains(popupType);

    /// <summary>Add the signal fired when a popup of class <paramref name="popupType"/> closes; false when it has one.</summary>
    public bool AddCloseSignal<S>(Type popupType) where S : IBaseSignal => AddCloseSignal(popupType, typeof(S));

    public bool AddCloseSignal(Type popupType, Type signalType)
    {
        if (closeSignals.ContainsKey(popupType)) return false;
        closeSignals[popupType] = signalType;
        return true;
    }

    /// <summary>Add the signal fired when a popup of class P, shown while Q was the last main popup, closes.</summary>
    public void AddReturnSignal<S>(Type popupType, Type previousMainType) where S : IBaseSignal =>
        AddReturnSignal(popupType, previousMainType, typeof(S));

    public void AddReturnSignal(Type popupType, Type previousMainType, Type signalType) =>
        returnSignals.TryAdd(KeyOf(popupType, previousMainType), signalType);

    public void OnPopupShown(BasePopup popup, bool track)
    {
        var type = popup.GetType();
        if (mainPopupTypes.Contains(type))
        {
            var key = KeyOf(type, lastMainType);
            if (!rulesRegistered) RegisterRules();
            if (returnSignals.ContainsKey(key)) pendingReturns[type] = key;
            lastMainType = type;
            for (int i = openPopups.Count - 1; i >= 0; i--)
            {
                var open = openPopups[i];
                if (!EngineObject.IsAlive(open) || keepOpenTypes.Contains(open.GetType()) || open == popup) continue;
                open.Hide();
            }
            openPopups.Clear();
        }
        else
        {
            var sound = popup.GetComponent<ManualSound>();
            SoundController.Instance?.PlaySound(sound is not null ? sound.sfx : SoundId.ShowPopup, false, false, null);
        }
        if (!track)
        {
            shownOutsideStack.Remove(popup);
            shownOutsideStack.Add(popup);
            return;
        }
        // A popup shown again while open moves to the top; listed twice, it would stay listed after it closes.
        openPopups.Remove(popup);
        openPopups.Add(popup);
    }

    public void OnPopupClosing(BasePopup popup)
    {
        var type = popup.GetType();
        if (pendingReturns.TryGetValue(type, out var key))
        {
            pendingReturns.Remove(type);
            Fire(returnSignals[key], popup);
            return;
        }
        if (closeSignals.TryGetValue(type, out var signalType)) Fire(signalType, popup);
    }

    /// <summary>The frame in which a popup over the stack took the back key, so nothing under it takes the same press.</summary>
    public int BackTakenOverStack { get; set; } = -1;

    /// <summary>The newest shown popup outside the list that takes the back key before the screens (an item's information), or null.</summary>
    public BasePopup? BackTakerOverStack()
    {
        for (int i = shownOutsideStack.Count - 1; i >= 0; i--)
        {
            var popup = shownOutsideStack[i];
            if (EngineObject.IsAlive(popup) && popup.GameObject.ActiveInHierarchy && popup.EnableBack() && popup.TakesBackOverStack()) return popup;
        }
        return null;
    }

    public void OnPopupHidden(BasePopup popup, bool flag)
    {
        shownOutsideStack.Remove(popup);
        int index = openPopups.IndexOf(popup);
        if (index >= 0)
        {
            openPopups.RemoveAt(index);
            popupRemoved(popup, flag);
        }
        pendingReturns.Remove(popup.GetType());
    }

    public void OnPopupDestroyed(BasePopup popup)
    {
        shownOutsideStack.Remove(popup);
        pendingReturns.Remove(popup.GetType());
        lastMainType = null;
    }

    /// <summary>Whether the popup is the last tracked open popup; a popup not in the list is topmost only when the list is empty.</summary>
    public bool IsTopmost(BasePopup popup)
    {
        try
        {
            return openPopups.Count == openPopups.LastIndexOf(popup) + 1;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private void RegisterRules()
    {
        rulesRegistered = true;
        foreach (var (popup, signal) in PopupRules.CloseSignals) AddCloseSignal(popup, signal);
        foreach (var (popup, previous, signal) in PopupRules.ReturnSignals) AddReturnSignal(popup, previous, signal);
    }

    // A signal the current context cannot supply must not keep the popup open: the error is logged and the
    // popup closes without bringing anything back.
    private void Fire(Type signalType, BasePopup popup)
    {
        IBaseSignal signal;
        try
        {
            var binder = (GameState ?? new GameState()).CurrentContext().InjectionBinder;
            signal = (IBaseSignal)binder.GetInstance(signalType);
        }
        catch (Exception e)
        {
            Log.Error($"Popup {popup.GetType().Name} closed without its return: {signalType.Name} is not available in the current context ({e.Message})");
            return;
        }
        signal.Dispatch(null);
    }

    private static string KeyOf(Type popupType, Type? previousMainType) =>
        popupType.FullName + "_" + (previousMainType?.FullName ?? string.Empty);
}
