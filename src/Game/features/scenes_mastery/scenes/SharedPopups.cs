/*
 * Holds the data, signals, popups and commands behind the game's common dialogs and overlays. A
 * show command receives its parameter by injection, gets the bound popup from FindOrLoad and shows
 * it, so a second show reuses the same live object and replaces what it held. Each popup takes
 * what it needs in OnShowPopup and ignores parameters of another type. The toast and the busy
 * overlay draw themselves through a ScreenPainter and run on unscaled time, while the info and
 * reward popups only keep values and run callbacks on closing. Hiding the busy overlay goes from
 * HideWaitCallbackPopupSignal through WaitingCallbackPopupMediator to the popup.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Mvcs;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;

namespace KV.Scenes;

// ---- parameters ----

public sealed class ShowTooltipParameter : AbsPopupParameter
{
    public ShowTooltipParameter(string text, bool placement)
    {
        Text = text;
        Placement = placement;
    }

    public string Text { get; }

    /// <summary>False: the toast's bottom edge at the middle of its anchor; true: 20 pixels above the bottom.</summary>
    public bool Placement { get; }

    public SfxType Sfx { get; set; } = SfxType.ShowPopup;
}

public sealed class ShowInfoParameter : AbsPopupParameter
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

public sealed class ShowConfirmPopupParameter : AbsPopupParameter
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
    /// The purchase form: it carries a price and no cancel callback, leaves ConfirmCaption empty
    /// and takes the cancel caption from the localized texts.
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
    /// <summary>
    /// Resolved once as the parameter is created, so it keeps the text of that moment unless
    /// SetBuyCaption replaces it.
    /// </summary>
    public string BuyCaption { get; private set; } = LocalizedTerms.Resolve("BTN_BUY");
    public bool Silent { get; private set; }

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

public sealed class ShowMaskParameter : AbsPopupParameter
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

public sealed class ShowRewardInfoParameter : AbsPopupParameter
{
    public ShowRewardInfoParameter(AbsRewardLogic reward, Action close)
    {
        Reward = reward;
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
    /// <summary>
    /// The overlay reads this at each repaint, so whoever keeps the object can change the text
    /// while the overlay is up.
    /// </summary>
    public string Text { get; set; }
}

public sealed class ShowWaitCallbackParameter : AbsPopupParameter
{
    public ShowWaitCallbackParameter(bool showAtOnce, float minimumDisplay, float timeOut, BusyMessage? message)
    {
        ShowAtOnce = showAtOnce;
        MinimumDisplay = minimumDisplay;
        TimeOut = timeOut;
        Message = message;
    }

    public bool ShowAtOnce { get; }
    /// <summary>
    /// Seconds, counted from the moment the overlay becomes visible, not from the show call.
    /// </summary>
    public float MinimumDisplay { get; }
    /// <summary>
    /// Seconds, counted from the show call even while the overlay is still invisible; a show during
    /// an earlier wait adds this to the time left.
    /// </summary>
    public float TimeOut { get; }
    public BusyMessage? Message { get; }

    /// <summary>Run when the overlay gives up waiting because its time-out ran out.</summary>
    public Action? TimedOut { get; set; }
}

public sealed class ShowFeedBackParameter : AbsPopupParameter
{
    public ShowFeedBackParameter(Action action) => Action = action;
    public Action Action { get; }
}

// ---- signals ----

public sealed class ShowTooltipPopupSignal : Signal<ShowTooltipParameter>;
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
public sealed class HideWaitCallbackPopupSignal : Signal;
public sealed class InputLayoutChangedSignal : Signal;
public sealed class LoginStateChangedSignal : Signal;
public sealed class RedeemGiftCodeSignal : Signal<string>;
public sealed class SendGiftCodeSignal : Signal<string, MainCharacterData>;

// ---- popups ----

/// <summary>A short toast that fades in, holds and closes itself; never an open popup, so the back key passes it.</summary>
public sealed class TooltipP : BasePopup, ILayeredScreen
{
    public const float FadeIn = 0.15f;
    public const float Hold = 1.6f;
    public const float FadeOut = 0.35f;

    private ScreenPainter? _painter;
    private float _elapsed;

    public override bool EnableBack => true;
    public override bool TrackAsOpen => false;

    public UiLayer Layer { get => Painter.Layer; set => Painter.Layer = value; }

    public string Text { get; private set; } = string.Empty;
    public bool Placement { get; private set; }
    public float Alpha { get; private set; }
    public SfxType ManualSound { get; private set; } = SfxType.ShowPopup;

    /// <summary>
    /// Created on first use by whichever comes first, Awake or the Layer setter, so FindOrLoad can
    /// assign a layer without depending on Awake.
    /// </summary>
    private ScreenPainter Painter => _painter ??= GameObject.GetComponent<ScreenPainter>() ?? GameObject.AddComponent<ScreenPainter>();

    protected override void Awake()
    {
        Painter.Paint = Paint;
        base.Awake();
    }

    protected override void PreShow(AbsPopupParameter parameter)
    {
        if (parameter is ShowTooltipParameter p) ShowSound = p.Sfx;
    }

    protected override void OnShowPopup(AbsPopupParameter parameter)
    {
        if (parameter is not ShowTooltipParameter p) return;
        Placement = p.Placement;
        ManualSound = p.Sfx;
        var colour = ColorHex(UiStyleUtils.StyleOf(HudStyle.TextDefault)?.color.ToColor() ?? ScreenStyle.Text);
        // The colour goes in front as eight hex digits, a form StripMarkup recognises and removes
        // before the toast is measured and drawn.
        Text = $"[{colour}]{p.Text}[-]";
        _elapsed = 0;
        Alpha = 1;
    }

    private static string ColorHex(Color c)
    {
        // Clamps before scaling so that a channel fits two hex digits: 0.93 becomes 237, or ED,
        // and the colour ScreenStyle.Text becomes EDF0FAFF.
        static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }

    protected override void Update()
    {
        _elapsed += EngineHost.Current?.Time.UnscaledDeltaTime ?? 0;
        // Three stretches of time: at 0.075 s alpha is 0.5, from 0.15 s to 1.75 s it is 1, and at
        // 1.925 s it is back to 0.5; Math.Max stops a late frame from taking it below 0.
        Alpha = _elapsed < FadeIn ? _elapsed / FadeIn
            : _elapsed < FadeIn + Hold ? 1f
            : Math.Max(0f, 1f - (_elapsed - FadeIn - Hold) / FadeOut);
        if (_elapsed >= FadeIn + Hold + FadeOut) Close();
    }

    private void Paint(DrawList list, float w, float h)
    {
        var plain = ScreenStyle.StripMarkup(Text);
        var size = TextMetrics.Measurer.Measure(plain, 22);
        var boxW = Math.Min(w - 80, size.X + 56);
        var boxH = size.Y + 28;
        var bottom = Placement ? h - 20 : h / 2f;
        // Built upwards from the bottom edge: at h = 720 with Placement true and a box 54 high, it
        // spans 646 to 700.
        var rect = new Rect((w - boxW) / 2f, bottom - boxH, boxW, boxH);
        var a = Alpha;
        list.AddRect(rect, ScreenStyle.Panel with { A = 0.94f * a }, 12, 2, ScreenStyle.PanelBorder with { A = a });
        ScreenStyle.CenteredText(list, rect, plain, 22, ScreenStyle.Text with { A = a });
    }
}

/// <summary>A title and a text with a confirm and a close button.</summary>
public sealed class InfoPopup : BasePopup
{
    public override bool EnableBack => true;

    public ShowInfoParameter? Shown { get; private set; }
    public string TitleText { get; private set; } = string.Empty;
    public string BodyText { get; private set; } = string.Empty;

    protected override void OnShowPopup(AbsPopupParameter parameter)
    {
        if (parameter is not ShowInfoParameter p) return;
        Shown = p;
        TitleText = p.Title;
        BodyText = p.Text;
    }

    public void OnConfirmClicked()
    {
        var p = Shown;
        // Closing comes before the callback, so a callback that shows this popup again is not
        // undone by it. The back key calls Close directly, and then neither Confirm nor
        // CloseAction runs.
        Close();
        p?.Confirm?.Invoke();
    }

    public void OnCloseClicked()
    {
        var p = Shown;
        Close();
        p?.CloseAction?.Invoke();
    }
}

/// <summary>A list of rewards with optional bonus markers. Cells are kept; a shorter list hides the extra ones.</summary>
public sealed class MultiRewardPopup : BasePopup
{
    private readonly List<RewardCell> _cells = new();

    public override bool EnableBack => true;

    public MultiRewardPopupParameter? Shown { get; private set; }

    public IReadOnlyList<RewardCell> Cells => _cells;

    protected override void OnShowPopup(AbsPopupParameter parameter)
    {
        if (parameter is not MultiRewardPopupWrapper { Inner: var p }) return;
        Shown = p;
        var n = p.Rewards.Count;
        while (_cells.Count < n) _cells.Add(new RewardCell());
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            // With five cells kept and three rewards, cells 3 and 4 are hidden and lose their
            // reward and bonus, so nothing from the earlier list remains. FirstTimeIndexes holds
            // positions in Rewards, counted from 0.
            cell.Visible = i < n;
            cell.Reward = i < n ? p.Rewards[i] : null;
            cell.Bonus = i < n && p.FirstTimeIndexes.Contains(i);
        }
    }

    public override void Close()
    {
        // The popup leaves the open list and is deactivated before OnClosed runs. The back key
        // closes through this override too, so OnClosed runs for it as well.
        base.Close();
        Shown?.OnClosed();
    }

    public sealed class RewardCell
    {
        public bool Visible { get; set; }
        public AbsRewardLogic? Reward { get; set; }
        public bool Bonus { get; set; }
    }
}

/// <summary>
/// The busy overlay: shown at once or after half a second, counts its time-out down, and closes once it was
/// told to (or timed out) and has been up for its minimum display time.
/// </summary>
public sealed class WaitCallbackPopup : BasePopup, ILayeredScreen
{
    public const float DelayBeforeShow = 0.5f;

    private ScreenPainter? _painter;
    private ShowWaitCallbackParameter? _parameter;
    private float _sinceShow;
    private float _displayed;
    private float _remaining;
    private bool _hideAsked;

    public override bool EnableBack => false;

    public UiLayer Layer { get => Painter.Layer; set => Painter.Layer = value; }

    public bool IsDisplayed { get; private set; }
    /// <summary>
    /// Rounds up, so 4.2 s left reads 5s and 0s appears only when no time is left.
    /// </summary>
    public string CountdownText => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}s", (int)Math.Ceiling(Math.Max(0, _remaining)));

    private ScreenPainter Painter => _painter ??= GameObject.GetComponent<ScreenPainter>() ?? GameObject.AddComponent<ScreenPainter>();

    protected override void Awake()
    {
        Painter.Paint = Paint;
        base.Awake();
    }

    protected override void OnShowPopup(AbsPopupParameter parameter)
    {
        if (parameter is not ShowWaitCallbackParameter p) return;
        _parameter = p;
        _hideAsked = false;
        _sinceShow = 0;
        _displayed = 0;
        // Time left from a wait still running is added to: with 6 s left, a new 10 s time-out
        // gives 16 s. Finish resets the rest to 0, so a fresh wait starts with just its own.
        _remaining += p.TimeOut;
        // A wait that has timed out but is held up by its minimum display has 0 or less remaining;
        // from -1 the sum would be 9, and this raises it to the full 10.
        if (_remaining < p.TimeOut) _remaining = p.TimeOut;
        // A second show also starts the visibility delay and the minimum display over, and its
        // parameter replaces the earlier one together with that one's TimedOut.
        IsDisplayed = p.ShowAtOnce;
    }

    /// <summary>The wait ended; closes now if never displayed, otherwise once the minimum display has passed.</summary>
    public void HideRequested()
    {
        _hideAsked = true;
        // Never having been visible, the overlay owes no minimum display, so with ShowAtOnce false
        // a wait shorter than half a second passes without a flash.
        if (!IsDisplayed) Finish();
    }

    /// <summary>Advances the overlay; the frame loop calls it with the real time elapsed.</summary>
    public void Advance(float dt)
    {
        if (_parameter is null || !IsShown) return;
        _sinceShow += dt;
        if (!IsDisplayed && _sinceShow >= DelayBeforeShow) IsDisplayed = true;
        if (IsDisplayed) _displayed += dt;
        _remaining -= dt;
        var timedOut = _remaining <= 0;
        if (timedOut && !_hideAsked)
        {
            // Set before the callback, so TimedOut runs once per show even if the minimum display
            // keeps the overlay up for more frames. If the callback shows the overlay again,
            // OnShowPopup clears the flag and the check below leaves it open.
            _hideAsked = true;
            _parameter.TimedOut?.Invoke();
        }
        // With MinimumDisplay 1 and the overlay visible from 0.5 s, a hide request at 0.8 s closes
        // it at about 1.5 s. The !IsDisplayed test must stay first: if the callback led to Finish,
        // _parameter is already null here.
        if (_hideAsked && (!IsDisplayed || _displayed >= _parameter.MinimumDisplay)) Finish();
    }

    protected override void Update() => Advance(EngineHost.Current?.Time.UnscaledDeltaTime ?? 0);

    private void Finish()
    {
        _parameter = null;
        _remaining = 0;
        IsDisplayed = false;
        Close();
    }

    private void Paint(DrawList list, float w, float h)
    {
        // During the delay the object is already active, as Update must count the time, but
        // nothing is drawn.
        if (!IsDisplayed) return;
        list.AddRect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.45f));
        var box = new Rect(w / 2 - 170, h / 2 - 50, 340, 100);
        ScreenStyle.PanelBox(list, box);
        var message = (_parameter?.Message?.Text ?? string.Empty) + "...";
        ScreenStyle.CenteredText(list, box with { Height = 60 }, message, 22, ScreenStyle.Text);
        ScreenStyle.CenteredText(list, box with { Y = box.Y + 52, Height = 40 }, CountdownText, 18, ScreenStyle.Muted);
    }
}

public sealed class WaitingCallbackPopupMediator : Mediator
{
    [Inject] public WaitCallbackPopup View { get; set; } = null!;
    [Inject] public HideWaitCallbackPopupSignal Hide { get; set; } = null!;

    public override void OnRegister() => Hide.AddListener(View.HideRequested);

    /// <summary>
    /// Names the same method on the same View, which makes a delegate equal to the one added;
    /// without this step the signal would keep calling the popup after its mediator is removed.
    /// </summary>
    public override void OnRemove() => Hide.RemoveListener(View.HideRequested);
}

// ---- show commands ----

public sealed class ShowTooltipPopupCmd : AbsShowPopupCmd<TooltipP>
{
    [Inject] public ShowTooltipParameter Parameter { get; set; } = null!;

    protected override string GetAssetPath() => "UIPrefabs/Misc/TooltipPopup";
    protected override UiLayer GetCamera() => UiLayer.UI_4;

    /// <summary>
    /// Plays the sound itself instead of using ShowWith; Show makes no sound of its own, so the
    /// toast's Sfx is started once.
    /// </summary>
    public override void Execute()
    {
        var popup = FindOrLoad();
        if (popup is null) return;
        popup.ShowSound = SfxType.None;
        popup.Show(Parameter);
        SfxExtension.Play(Parameter.Sfx);
    }
}

public sealed class ShowInfoPopupCmd : AbsShowPopupCmd<InfoPopup>
{
    [Inject] public ShowInfoParameter Parameter { get; set; } = null!;

    protected override string GetAssetPath() => "UIPrefabs/Misc/InfoPopup";
    protected override UiLayer GetCamera() => UiLayer.UI_3;

    public override void Execute() => ShowWith(Parameter);
}

/// <summary>Carries the multi-reward parameter of the grant command to the popup.</summary>
public sealed class MultiRewardPopupWrapper(MultiRewardPopupParameter inner) : AbsPopupParameter
{
    public MultiRewardPopupParameter Inner { get; } = inner;
}

public sealed class ShowMultiRewardPopupCmd : AbsShowPopupCmd<MultiRewardPopup>
{
    [Inject] public MultiRewardPopupParameter Parameter { get; set; } = null!;

    protected override string GetAssetPath() => "UIPrefabs/Misc/MultiRewardPopup";
    protected override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute() => ShowWith(new MultiRewardPopupWrapper(Parameter));
}

public sealed class ShowWaitCallbackPopupCmd : AbsShowPopupCmd<WaitCallbackPopup>
{
    [Inject] public ShowWaitCallbackParameter Parameter { get; set; } = null!;

    protected override string GetAssetPath() => "UIPrefabs/Misc/WaitingResponsePopup";
    protected override UiLayer GetCamera() => UiLayer.UI_4;

    public override void Execute() => ShowWith(Parameter);
}
