using KV.Core.Prefs;
using KV.Core.Resources;

namespace KV.Core.Popups;

/// <summary>
/// The base of every popup. Showing activates the popup, waits until its view is registered, tells the
/// <see cref="PopupManager"/> and fills the popup from its parameter. Closing tells the manager (which brings
/// back the screen the popup replaced) and then only deactivates it, so the same instance is shown again later.
/// The back key reaches a popup from the frame after it was enabled, only while the manager says it is topmost and
/// never while the loading screen swallows input. The listener the popups join is made by the entry context.
/// </summary>
public abstract class BasePopup : View
{
    private Action? _onBack;
    private int _enabledFrame = int.MaxValue;
    private Routine? _frontRoutine;

    /// <summary>When true, showing gives every object below the popup its parent's layer.</summary>
    public bool applyParentLayer = true;

    /// <summary>The one popup manager, injected when the view registers with its context.</summary>
    [Inject]
    public PopupManager Manager { get; set; } = null!;

    /// <summary>The panel on the popup's own object, looked up each time the popup is enabled.</summary>
    protected UIPanel? panel;

    /// <summary>False from each enabling until the next frame; the back key is ignored meanwhile.</summary>
    protected bool backReady => (Host() is { } host ? host.Time.FrameCount : int.MinValue) > _enabledFrame;

    public void Show() => Show(new EmptyPopupParameter());

    public void Show<T>(T parameter) where T : PopupParameter
    {
        BeforeShow(parameter);
        GameObject.SetActive(true);
        ApplyParentLayer();
        BringToFront();
        this.WhenViewRegistered(() =>
        {
            PrepareShow(parameter);
            RegisterWithManager();
            OnShowPopup(parameter);
        });
    }

    /// <summary>Runs before the popup object is activated (reset fades or positions here).</summary>
    protected virtual void BeforeShow<T>(T parameter) where T : PopupParameter { }

    /// <summary>Runs once the view is registered, before the manager hears of the popup.</summary>
    protected virtual void PrepareShow<T>(T parameter) where T : PopupParameter { }

    /// <summary>Fill the popup from its parameter.</summary>
    protected abstract void OnShowPopup<T>(T parameter) where T : PopupParameter;

    /// <summary>Tell the manager the popup closes (it fires the return signal), then hide it.</summary>
    public virtual void Close(object? sender = null)
    {
        Manager?.OnPopupClosing(this);
        Hide();
    }

    /// <summary>Deactivate the popup if it still exists.</summary>
    public virtual void Hide()
    {
        if (IsAlive(this) && IsAlive(GameObject)) GameObject.SetActive(false);
    }

    /// <summary>Play the closing sound and hide, without the manager's closing step (no return signal).</summary>
    public void HideWithSound(object? sender = null)
    {
        SoundId.ClosePopup.Play();
        Hide();
    }

    /// <summary>A close button's click: the closing sound, then the close.</summary>
    public void OnCloseButton(object? sender = null)
    {
        SoundId.ClosePopup.Play();
        Close(sender);
    }

    public virtual void ExecuteBack() => Close(null);

    /// <summary>Whether the back key may close this popup.</summary>
    public abstract bool EnableBack();

    /// <summary>Whether the popup enters the manager's list of open popups; tooltips answer false.</summary>
    public virtual bool TrackInStack() => true;

    /// <summary>
    /// Whether, shown outside the list of open popups, this popup takes the back key before the screen under it:
    /// the information popups that stand over a screen answer true, so the key closes them and not the screen.
    /// </summary>
    public virtual bool TakesBackOverStack() => false;

    protected override void Awake()
    {
        base.Awake();
        GameObject.SetActive(true);
    }

    protected sealed override void OnEnable()
    {
        base.OnEnable();
        AppEventListener.Instance?.AddBackListener(_onBack ??= OnBackKey);
        _enabledFrame = Host()?.Time.FrameCount ?? 0;
        onEnable();
    }

    /// <summary>Each enabling: finds the panel and brings it to the front one frame later.</summary>
    protected virtual void onEnable()
    {
        panel = GetComponent<UIPanel>();
        if (panel is not null) _frontRoutine = StartRoutine(BringToFrontNextFrame());
    }

    private System.Collections.IEnumerator BringToFrontNextFrame()
    {
        yield return null;
        if (IsAlive(panel)) GameUtils.BringToFront(panel!);
    }

    // The view's own disable step is not run: mediators keep seeing the popup as enabled while it is hidden.
    protected override void OnDisable()
    {
        try
        {
            if (_onBack is not null) AppEventListener.Instance?.RemoveBackListener(_onBack);
            Manager?.OnPopupHidden(this, false);
        }
        catch (Exception)
        {
            // A hidden popup must stay hidden whatever its listeners do.
        }
        _frontRoutine = null;
    }

    protected override void OnDestroy()
    {
        try
        {
            if (_onBack is not null) AppEventListener.Instance?.RemoveBackListener(_onBack);
        }
        catch (Exception)
        {
        }
        Manager?.OnPopupDestroyed(this);
        // The context forgets the view, so its mediators are removed with the popup.
        base.OnDestroy();
    }

    private void RegisterWithManager() => Manager?.OnPopupShown(this, TrackInStack());

    /// <summary>
    /// Activates the popup again, raises it above what was shown meanwhile and tells the manager it is shown (so the
    /// back key reaches it), without filling it anew.
    /// </summary>
    public void Reopen()
    {
        GameObject.SetActive(true);
        BringToFront();
        RegisterWithManager();
    }

    /// <summary>
    /// Raises the popup's panels above every other shown panel of its layer, keeping their order among themselves,
    /// so what lies under the popup never draws through it, whenever the screen below was built.
    /// </summary>
    private void BringToFront()
    {
        if (Host() is not { } host) return;
        var own = GameObject.GetComponentsInChildren<UIPanel>(true);
        if (own.Count == 0) return;
        var mine = new HashSet<UIPanel>(own);
        int layer = GameObject.Layer, highest = int.MinValue, lowestOwn = int.MaxValue;
        foreach (var panel in host.FindObjectsOfType<UIPanel>())
        {
            if (!mine.Contains(panel) && panel.GameObject.Layer == layer && panel.GameObject.ActiveInHierarchy) highest = Math.Max(highest, panel.Depth);
        }
        foreach (var panel in own) lowestOwn = Math.Min(lowestOwn, panel.Depth);
        if (highest == int.MinValue || lowestOwn > highest) return;
        var shift = highest + 1 - lowestOwn;
        foreach (var panel in own) panel.Depth += shift;
    }

    private void ApplyParentLayer()
    {
        var parent = Transform.Parent;
        if (!applyParentLayer || parent is null) return;
        GameObject.SetLayerRecursively(parent.GameObject.Layer);
    }

    private void OnBackKey()
    {
        // Behind the loading screen nothing takes the back key.
        if (KV.Flow.InputGate.IsSwallowed) return;
        var frame = Host()?.Time.FrameCount ?? 0;
        if (Manager is { } manager && (manager.BackTakenOverStack == frame || manager.BackTakerOverStack() is not null))
        {
            // An information popup over the screen takes this press alone.
            if (manager.BackTakenOverStack == frame || manager.BackTakerOverStack() != this || !backReady) return;
            manager.BackTakenOverStack = frame;
            ExecuteBack();
            return;
        }
        if (EnableBack() && CanTakeBack()) ExecuteBack();
    }

    private bool CanTakeBack()
    {
        bool topmost = Manager is not null && Manager.IsTopmost(this);
        return GameObject.ActiveInHierarchy && backReady && topmost;
    }

    private static EngineHost? Host() => EngineHost.Current;
}
