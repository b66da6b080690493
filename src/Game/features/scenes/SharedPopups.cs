/*
 * Carries requests for the shared popups from the code that asks to the popup that answers. A
 * request is a parameter object, with a signal typed to it; the show commands receive the
 * parameter by injection, get or create the popup and pass it to Show. InfoPopup and
 * MultiRewardPopup keep the parameter and run its callbacks after closing. WaitCallbackPopup is a
 * small state machine instead: its Update feeds elapsed time to Advance, and a hide request,
 * arriving through its mediator, or a time-out leads to Finish, which resets the state before
 * closing.
 */
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Scenes;

// ---- parameters ----

public sealed class ShowInfoParameter : PopupParameter
{
    public ShowInfoParameter(string title, string text, Action? confirm, Action? close)
    {
        Title = title;
        Text = text;
        Confirm = confirm;
        CloseAction = close;
    }

    public string Title { get; }
    public string Text { get; }
    public Action? Confirm { get; }
    public Action? CloseAction { get; }
}

public sealed class ShowConfirmPopupParameter : PopupParameter
{
    public ShowConfirmPopupParameter(string title, string text, string confirmCaption, string cancelCaption, Action confirm, Action? cancel)
    {
        Title = title;
        Text = text;
        ConfirmCaption = confirmCaption;
        CancelCaption = cancelCaption;
        Confirm = confirm;
        Cancel = cancel;
    }

    /// <summary>
    /// The priced question. Cancel stays null and the confirm caption empty, while the cancel
    /// caption is filled in from the localized terms.
    /// </summary>
    public ShowConfirmPopupParameter(string title, string text, ResourceAmount price, Action confirm)
    {
        Title = title;
        Text = text;
        Price = price;
        Confirm = confirm;
        ConfirmCaption = string.Empty;
        CancelCaption = LocalizedTerms.Resolve("CANCEL");
    }

    public string Title { get; }
    public string Text { get; }
    public string ConfirmCaption { get; }
    public string CancelCaption { get; }
    public Action Confirm { get; }
    public Action? Cancel { get; }
    public ResourceAmount? Price { get; }
    public string BuyCaption { get; private set; } = LocalizedTerms.Resolve("BTN_BUY");
    public bool Silent { get; private set; }

    /// <summary>
    /// An empty or null cancel caption stands for a question without a cancel button.
    /// </summary>
    public bool ShowsCancel => !string.IsNullOrEmpty(CancelCaption);

    public ShowConfirmPopupParameter SetBuyCaption(string caption)
    {
        BuyCaption = caption;
        return this;
    }

    public ShowConfirmPopupParameter SetSilent()
    {
        Silent = true;
        return this;
    }
}

public sealed class ShowMaskParameter : PopupParameter
{
    public ShowMaskParameter(float duration, float fromAlpha, float toAlpha, int closeAtEnd, Action? end)
    {
        Duration = duration;
        FromAlpha = fromAlpha;
        ToAlpha = toAlpha;
        CloseAtEnd = closeAtEnd;
        End = end;
    }

    public float Duration { get; }
    public float FromAlpha { get; }
    public float ToAlpha { get; }
    public int CloseAtEnd { get; }
    public Action? End { get; }
}

public sealed class ShowRewardInfoParameter : PopupParameter
{
    public ShowRewardInfoParameter(AbsRewardLogic reward, Action close)
    {
        Reward = reward;
        // A missing callback fails here, where the parameter is built, rather than later, when it
        // would be called.
        CloseAction = close ?? throw new ArgumentNullException(nameof(close));
    }

    public AbsRewardLogic Reward { get; }
    public Action CloseAction { get; }
    public bool Effect { get; private set; } = true;

    public ShowRewardInfoParameter WithoutEffect()
    {
        Effect = false;
        return this;
    }
}

/// <summary>The text under the busy overlay; shown followed by "...".</summary>
public sealed class BusyMessage
{
    public BusyMessage(string text) => Text = text;
    public string Text { get; set; }
}

public sealed class ShowWaitCallbackParameter : PopupParameter
{
    public ShowWaitCallbackParameter(bool showAtOnce, float minimumDisplay, float timeOut, BusyMessage? message)
    {
        ShowAtOnce = showAtOnce;
        MinimumDisplay = minimumDisplay;
        TimeOut = timeOut;
        Message = message;
    }

    public bool ShowAtOnce { get; }
    public float MinimumDisplay { get; }
    public float TimeOut { get; }
    public BusyMessage? Message { get; }

    /// <summary>Run when the overlay gives up waiting because its time-out ran out.</summary>
    public Action? TimedOut { get; set; }
}

public sealed class ShowFeedBackParameter : PopupParameter
{
    /// <summary>
    /// The action must not be null: FeedBackPopup.Close calls it without a check.
    /// </summary>
    public ShowFeedBackParameter(Action action) => Action = action;
    public Action Action { get; }
}

/// <summary>Carries the multi-reward parameter of the grant command to the popup.</summary>
public sealed class MultiRewardPopupWrapper(MultiRewardParameter inner) : PopupParameter
{
    public MultiRewardParameter Inner { get; } = inner;
}

// ---- signals ----

public sealed class ShowInfoPopupSignal : Signal<ShowInfoParameter>;
public sealed class ShowConfirmPopupSignal : Signal<ShowConfirmPopupParameter>;
public sealed class ShowMaskPopupSignal : Signal<ShowMaskParameter>;
public sealed class ShowRewardInfoPopupSignal : Signal<ShowRewardInfoParameter>;
public sealed class ShowWaitCallbackPopupSignal : Signal<ShowWaitCallbackParameter>;
public sealed class ShowFeedBackPopupSignal : Signal<ShowFeedBackParameter>;
public sealed class ShowSettingWindowSignal : Signal;
public sealed class ShowDevToolPopupSignal : Signal;
public sealed class ShowExpanseInventoryPopupSignal : Signal;
public sealed class HideMaskPopupSignal : Signal;
public sealed class CloseSettingsSignal : Signal;
/// <summary>
/// Asks for the busy overlay to go. WaitingCallbackPopupMediator passes it to HideRequested, which
/// may keep the overlay up until its minimum display has passed.
/// </summary>
public sealed class HideWaitCallbackPopupSignal : Signal;
public sealed class InputLayoutChangedSignal : Signal;
public sealed class LoginStateChangedSignal : Signal;
public sealed class RedeemGiftCodeSignal : Signal<string>;
public sealed class SendGiftCodeSignal : Signal<string, MainCharacterData>;

// ---- popups ----

/// <summary>A title and a text with a confirm and a close button.</summary>
public sealed class InfoPopup : BasePopup
{
    public UILabel? lbTitle;
    public UILabel? lbText;

    public override bool EnableBack() => true;

    public ShowInfoParameter? Shown { get; private set; }

    /// <summary>
    /// A parameter of another type is ignored and the earlier texts stay.
    /// </summary>
    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowInfoParameter p) return;
        Shown = p;
        if (lbTitle is not null) lbTitle.Text = p.Title;
        if (lbText is not null) lbText.Text = p.Text;
    }

    /// <summary>
    /// The parameter is read before the close and its callback run after it. In the other order, a
    /// callback that shows this same popup again would have it closed at once.
    /// </summary>
    public void OnConfirmClicked(object? sender = null)
    {
        var p = Shown;
        Close(sender);
        p?.Confirm?.Invoke();
    }

    public void OnCloseClicked(object? sender = null)
    {
        var p = Shown;
        Close(sender);
        p?.CloseAction?.Invoke();
    }
}

/// <summary>A scrolled list of rewards with optional bonus markers. Cells are kept; a shorter list hides the extra ones.</summary>
public sealed class MultiRewardPopup : BasePopup
{
    /// <summary>
    /// Grows to the longest list shown so far and never shrinks. Index i holds reward i of the
    /// current list.
    /// </summary>
    private readonly List<ItemView> _cells = new();

    public UITable? table;
    public UIScrollView? scrollView;

    /// <summary>Builds one new cell under the table (the template supplies it).</summary>
    public Func<Transform, ItemView>? makeCell;

    public override bool EnableBack() => true;

    public MultiRewardParameter? Shown { get; private set; }

    public IReadOnlyList<ItemView> Cells => _cells;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not MultiRewardPopupWrapper { Inner: var p }) return;
        Shown = p;
        var n = p.Rewards.Count;
        var parent = table?.Transform ?? Transform;
        while (_cells.Count < n)
        {
            var cell = makeCell?.Invoke(parent) ?? new GameObject("ItemView").AddComponent<ItemView>();
            // The factory was given the parent; a cell made here has to be attached by hand.
            if (makeCell is null) cell.Transform.SetParent(parent, false);
            cell.bonus?.HideMark();
            _cells.Add(cell);
        }
        // Runs over all kept cells, not just the n in use: after 5 rewards, a list of 3 shows
        // cells 0 to 2 and hides 3 and 4, which keep their old content unseen.
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            cell.GameObject.SetActive(i < n);
            if (i >= n) continue;
            cell.Show(p.Rewards[i], ItemView.Optional<MainCharacterData>(this), ItemView.Optional<ConfigManager>(this));
            cell.bonus?.SetVisible(p.FirstTimeIndexes.Contains(i));
        }
        // Follows the showing and hiding above, so the layout is made with the cells in their new
        // state, and the scroll view is reset on that layout.
        table?.Reposition();
        scrollView?.ResetPosition();
    }

    public override void Close(object? sender = null)
    {
        base.Close(sender);
        Shown?.OnClosed();
    }
}

/// <summary>
/// The busy overlay: shown at once or after half a second, counts its time-out down, and closes once it was
/// told to (or timed out) and has been up for its minimum display time.
/// </summary>
public sealed class WaitCallbackPopup : BasePopup
{
    public const float DelayBeforeShow = 0.5f;

    /// <summary>What is drawn while the overlay is displayed (hidden during the half-second delay).</summary>
    public GameObject? content;
    public UILabel? lbMessage;
    public UILabel? lbCountdown;
    /// <summary>Where the loading effect is made, once, when the popup wakes.</summary>
    public GameObject? effectParent;
    public GameObject? loadingEffect;

    private WaitingPopupParameter? _parameter;
    /// <summary>
    /// Time since the last show, counted also while the content is hidden; _displayed counts only
    /// the time it is visible.
    /// </summary>
    private float _sinceShow;
    private float _displayed;
    private float _remaining;
    /// <summary>
    /// Set by HideRequested or by the time-out; it also keeps TimedOut from being run again.
    /// </summary>
    private bool _hideAsked;

    public override bool EnableBack() => false;

    protected override void Awake()
    {
        base.Awake();
        if (effectParent is not null && loadingEffect is null)
            loadingEffect = KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.EffectLoading, effectParent, 3, addRenderQueueController: true, disablePlayOnAwake: true);
    }

    public bool IsDisplayed { get; private set; }

    /// <summary>
    /// Rounds up, so 2.1 seconds left reads 3s, and never goes below 0s.
    /// </summary>
    public string CountdownText => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}s", (int)Math.Ceiling(Math.Max(0, _remaining)));

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not WaitingPopupParameter p) return;
        _parameter = p;
        _hideAsked = false;
        _sinceShow = 0;
        _displayed = 0;
        // A show during a running wait extends it: 4 seconds left plus a time-out of 10 give 14.
        // If the rest was below zero, say -1, the sum of 9 is raised to the full 10.
        _remaining += p.TimeOut;
        if (_remaining < p.TimeOut) _remaining = p.TimeOut;
        SetDisplayed(p.ShowAtOnce);
        Refresh();
    }

    /// <summary>The wait ended; closes now if never displayed, otherwise once the minimum display has passed.</summary>
    public void HideRequested()
    {
        _hideAsked = true;
        if (!IsDisplayed) Finish();
    }

    /// <summary>Advances the overlay by the real time elapsed.</summary>
    public void Advance(float dt)
    {
        if (_parameter is null || !GameObject.ActiveSelf) return;
        _sinceShow += dt;
        // The step that reaches the delay also counts as displayed time. With steps of 0.25 and a
        // minimum of 1 second, the content appears at 0.5 with _displayed at 0.25; a hide asked
        // for at 0.75 takes effect at 1.25, when _displayed reaches 1.
        if (!IsDisplayed && _sinceShow >= DelayBeforeShow) SetDisplayed(true);
        if (IsDisplayed) _displayed += dt;
        _remaining -= dt;
        // The flag is set before the callback, so it runs at most once per show and not at all
        // after a hide request. On a fresh show, a time-out of zero runs out on the first Advance.
        if (_remaining <= 0 && !_hideAsked)
        {
            _hideAsked = true;
            _parameter.TimedOut?.Invoke();
        }
        // An overlay that is not displayed owes no minimum time. In that case _parameter is not
        // read either, which matters if the callback has already finished the wait and cleared it.
        if (_hideAsked && (!IsDisplayed || _displayed >= _parameter.MinimumDisplay)) Finish();
        else Refresh();
    }

    /// <summary>
    /// Uses unscaled time, so the countdown runs on when game time is slowed or stopped; without an
    /// engine host no time passes.
    /// </summary>
    protected override void Update() => Advance(EngineHost.Current?.Time.UnscaledDeltaTime ?? 0);

    private void SetDisplayed(bool displayed)
    {
        IsDisplayed = displayed;
        content?.SetActive(displayed);
        // The content appears with its loading effect played from its start.
        if (displayed) KV.Feature.MS.ButtonEffects.Restart([loadingEffect]);
    }

    /// <summary>
    /// What the labels last showed. The starting values, null and -1, match no message or second
    /// count that Refresh produces, so its first run writes both labels.
    /// </summary>
    private string? _shownMessage;
    private int _shownSeconds = -1;

    /// <summary>Rewrites a label only when what it shows changed: the message, or the whole seconds left.</summary>
    private void Refresh()
    {
        var message = _parameter?.Message?.Text ?? string.Empty;
        // Compares references, not contents: cheap on each frame, and an equal string in another
        // instance only causes the same text to be written again.
        if (lbMessage is not null && !ReferenceEquals(message, _shownMessage))
        {
            _shownMessage = message;
            // Without a message the label stays empty, dots and all.
            lbMessage.Text = _parameter?.Message is null ? string.Empty : message + "...";
        }
        var seconds = (int)Math.Ceiling(Math.Max(0, _remaining));
        if (lbCountdown is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            lbCountdown.Text = _remaining > 0 ? CountdownText : string.Empty;
        }
    }

    private void Finish()
    {
        _parameter = null;
        // The rest of the time is dropped, or the next show would add to it: 7 seconds left and a
        // time-out of 10 would give 17.
        _remaining = 0;
        SetDisplayed(false);
        Close();
    }
}

public sealed class WaitingCallbackPopupMediator : Mediator
{
    [Inject] public WaitCallbackPopup View { get; set; } = null!;
    [Inject] public HideWaitCallbackPopupSignal Hide { get; set; } = null!;

    /// <summary>
    /// Both methods build the handler from View, so View must be the same object at removal for the
    /// listener to be found.
    /// </summary>
    public override void OnRegister() => Hide.AddListener(View.HideRequested);

    public override void OnRemove() => Hide.RemoveListener(View.HideRequested);
}

// ---- show commands ----

public sealed class ShowInfoPopupCmd : ShowPopupCmd
{
    [Inject] public ShowInfoParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.InfoPopup;
    public override UiLayer GetCamera() => UiLayer.UI_3;

    public override void Execute() => GetOrCreatePopup<InfoPopup>().Show(Parameter);
}

public sealed class ShowMultiRewardPopupCmd : ShowPopupCmd
{
    [Inject] public MultiRewardParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.MultiRewardPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<MultiRewardPopup>();
        // The rewards open with the reward sound, not the plain opening one.
        popup.GameObject.AddSound(SoundId.PopupReward);
        // This popup's OnShowPopup accepts only the wrapper and takes the parameter out of it
        // again.
        popup.Show(new MultiRewardPopupWrapper(Parameter));
    }
}

public sealed class ShowWaitCallbackPopupCmd : ShowPopupCmd
{
    [Inject] public ShowWaitCallbackParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.WaitingResponsePopup;
    public override UiLayer GetCamera() => UiLayer.UI_4;

    public override void Execute() => GetOrCreatePopup<WaitCallbackPopup>().Show(Parameter);
}
