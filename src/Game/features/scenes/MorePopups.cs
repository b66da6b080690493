/*
 * Opens shared popups on request and runs what their buttons lead to. Control enters through a
 * command, whose Execute gets or creates the popup and shows it, with the injected parameter where
 * there is one. TwoButtonPopup and FeedBackPopup keep the accepted parameter in Shown, because the
 * callbacks to run on a click or on closing come from it, and both close before running them.
 * MaskPopupMediator works the other way round: it listens for a hide signal and closes the mask.
 */
using KV.Core.Resources;

// The shared popups that any screen may open and whose own screens come with later features, in their least
// form: the name, the texts of the parameter and the buttons that close them, opened through their commands.

namespace KV.Scenes
{
    /// <summary>A question with a confirm (or price) button and an optional cancel button.</summary>
    public sealed class TwoButtonPopup : BasePopup
    {
        public UILabel? lbTitle;
        public UILabel? lbText;
        public UILabel? lbConfirm;
        public UILabel? lbCancel;
        public GameObject? btnConfirm;
        public GameObject? btnCancel;

        /// <summary>
        /// Holds the last accepted parameter. It is not cleared on closing, so the click handlers
        /// find it null only before the first accepted show.
        /// </summary>
        public ConfirmPopupParameter? Shown { get; private set; }

        public override bool EnableBack() => true;

        protected override void OnShowPopup<T>(T parameter)
        {
            if (parameter is not ConfirmPopupParameter p) return;
            Shown = p;
            if (lbTitle is not null) lbTitle.Text = p.Title;
            // The default text style gives the colour; without that style UIStyle.Text stands in.
            // The colour travels as markup inside the text, not as a property of the label.
            var colour = UiStyleUtils.StyleOf(TextStyleId.TextDefault)?.color.ToColor() ?? UIStyle.Text;
            if (lbText is not null) lbText.Text = KV.Feature.TT.ColorMarkup.Wrap(colour, p.Text);
            // A priced question shows the buy caption and the amount instead of the confirm
            // caption, joined by two spaces: "Buy" and 50 give "Buy  50".
            if (lbConfirm is not null)
                lbConfirm.Text = p.Price is { } price ? p.BuyCaption + "  " + price.Amount : p.ConfirmCaption;
            btnCancel?.SetActive(p.ShowsCancel);
            if (lbCancel is not null) lbCancel.Text = p.CancelCaption;
        }

        /// <summary>
        /// Plays the click sound unless the parameter is silent or missing, closes, then confirms.
        /// The parameter is taken into a local first, so the callback belongs to the question that
        /// was clicked even if Shown changes during the close.
        /// </summary>
        public void OnConfirmClicked(object? sender = null)
        {
            var p = Shown;
            if (p is { Silent: false }) SoundId.BtnClick.Play();
            Close(sender);
            p?.Confirm();
        }

        /// <summary>
        /// Unlike the confirm click, this plays its sound even for a silent parameter. The cancel
        /// callback is optional; without one the popup just closes.
        /// </summary>
        public void OnCancelClicked(object? sender = null)
        {
            var p = Shown;
            SoundId.BtnCancel.Play();
            Close(sender);
            p?.Cancel?.Invoke();
        }
    }

    /// <summary>Opens the confirm popup.</summary>
    public sealed class ShowConfirmPopupCmd : ShowPopupCmd
    {
        [Inject] public ShowConfirmPopupParameter Parameter { get; set; } = null!;
        public override string GetAssetPath() => UiPaths.ConfirmPopup;
        public override UiLayer GetCamera() => UiLayer.UI_3;
        public override void Execute() => GetOrCreatePopup<TwoButtonPopup>().Show(Parameter);
    }

    /// <summary>
    /// Asks the player to leave feedback in the store. Closed in any way, it stops asking for good and runs the
    /// parameter's callback; the feedback button closes it the same way, then opens the store page.
    /// </summary>
    public sealed class FeedBackPopup : BasePopup
    {
        public GameObject? btnClose;
        public UITable? buttonTable;
        public GameObject? closeArea;

        public KV.Feature.MS.ButtonText? NotNowButton { get; private set; }
        public KV.Core.UI.BtnHighLight? FeedbackButton { get; private set; }

        /// <summary>
        /// Doubles as the mark that the callback is still owed: Close clears it before running the
        /// callback.
        /// </summary>
        public ShowFeedBackParameter? Shown { get; private set; }

        public override bool EnableBack() => true;

        protected override void Awake()
        {
            base.Awake();
            // Must run before the handlers are attached: NotNowButton and FeedbackButton are null
            // until it has made them, and null entries are skipped below, so the buttons would get
            // no click handler.
            InitButtons();
            // The close area, the close button and the not-now button close with the closing sound alone.
            foreach (var closer in new[] { closeArea, btnClose, NotNowButton?.GameObject })
                if (closer is not null) KV.Content.Templates.UiKit.OnClick(closer, _ => OnCloseButton());
            if (FeedbackButton is not null) KV.Content.Templates.UiKit.OnClick(FeedbackButton.GameObject, _ => OnClickFeedback());
        }

        /// <summary>The not-now button, then the highlighted feedback button, laid out in the button table.</summary>
        public void InitButtons()
        {
            // NotNowButton marks the buttons as made, so a second call adds no duplicates.
            if (buttonTable is null || NotNowButton is not null) return;
            var notNow = AssetLoader.InstantiateFromPath(buttonTable.GameObject, UiPaths.ButtonWithLabel, keepTemplateScale: true);
            NotNowButton = notNow.GetComponent<KV.Feature.MS.ButtonText>() ?? notNow.AddComponent<KV.Feature.MS.ButtonText>();
            // References the template has already set are kept; only the empty ones are looked up,
            // the label in a child named Label and the background on the button itself.
            NotNowButton.lb_title ??= notNow.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
            NotNowButton.sp_bg ??= notNow.GetComponent<UISprite>();
            NotNowButton.SetTitle(KV.Core.Text.LocalizedTerms.Resolve("NOT_NOW"));
            var feedback = AssetLoader.InstantiateFromPath(buttonTable.GameObject, UiPaths.ButtonWithLabelActive, keepTemplateScale: true);
            FeedbackButton = feedback.GetComponent<KV.Core.UI.BtnHighLight>() ?? feedback.AddComponent<KV.Core.UI.BtnHighLight>();
            FeedbackButton.label ??= feedback.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
            FeedbackButton.background ??= feedback.GetComponent<UISprite>();
            FeedbackButton.SetText(KV.Core.Text.LocalizedTerms.Resolve("FEEDBACK"));
            FeedbackButton.state = KV.Core.UI.HighlightState.Highlight;
            FeedbackButton.SetHighlight();
            buttonTable.Reposition();
        }

        /// <summary>
        /// A parameter of another type clears Shown, so the next close runs no callback.
        /// </summary>
        protected override void OnShowPopup<T>(T parameter) => Shown = parameter as ShowFeedBackParameter;

        /// <summary>
        /// Runs the callback at most once per show: Shown is copied and cleared before the base
        /// close, so a second or nested Close finds null. The preference is written on every close,
        /// with or without a parameter, and before the callback runs.
        /// </summary>
        public override void Close(object? sender = null)
        {
            var shown = Shown;
            Shown = null;
            base.Close(sender);
            KV.Core.Prefs.GamePrefs.SetBool(KV.Core.Prefs.GamePrefs.NOTIFY_FEEDBACK_POPUP, false);
            shown?.Action();
        }

        /// <summary>
        /// Goes through Close, so the preference and the callback are dealt with before the signal
        /// is dispatched.
        /// </summary>
        public void OnClickFeedback(object? sender = null)
        {
            Close(sender);
            // Only the hub binds the store link; elsewhere the button just closes.
            if (Context?.InjectionBinder.TryGetInstance<KV.Feature.MS.GiveFeedbackSignal>(out var give) == true) give.Dispatch();
        }
    }

    public sealed class ShowFeedBackPopupCmd : ShowPopupCmd
    {
        [Inject] public ShowFeedBackParameter Parameter { get; set; } = null!;
        public override string GetAssetPath() => UiPaths.AskForFeedbackPopup;
        public override UiLayer GetCamera() => UiLayer.UI_2;
        public override void Execute() => GetOrCreatePopup<FeedBackPopup>().Show(Parameter);
    }

    public sealed class ShowRewardInfoPopupCmd : ShowPopupCmd
    {
        [Inject] public ShowRewardInfoParameter Parameter { get; set; } = null!;
        public override string GetAssetPath() => UiPaths.RewardPopup;
        public override UiLayer GetCamera() => UiLayer.UI_2;

        public override void Execute()
        {
            var popup = GetOrCreatePopup<KV.Feature.MS.RewardInfoPopup>();
            popup.GameObject.AddSound(SoundId.PopupReward);
            popup.Show(Parameter);
        }
    }

    public sealed class ShowMaskPopupCmd : ShowPopupCmd
    {
        [Inject] public ShowMaskParameter Parameter { get; set; } = null!;
        public override string GetAssetPath() => UiPaths.BlackMaskPopup;
        public override UiLayer GetCamera() => UiLayer.UI_2;
        public override void Execute()
        {
            GetOrCreatePopup<KV.Feature.MS.MaskPopup>().Show(Parameter);
        }
    }

    public sealed class ShowSettingWindowCmd : ShowPopupCmd
    {
        public override string GetAssetPath() => UiPaths.SettingPopup;
        public override UiLayer GetCamera() => UiLayer.UI_2;
        public override void Execute() => GetOrCreatePopup<KV.Feature.ST.SettingWindow>().Show();
    }

    public sealed class ShowDevToolPopupCmd : ShowPopupCmd
    {
        public override string GetAssetPath() => UiPaths.DevToolPopup;
        public override UiLayer GetCamera() => UiLayer.UI_2;
        /// <summary>
        /// The check comes before GetOrCreatePopup, so outside developer mode the panel is not even
        /// created, only a warning logged.
        /// </summary>
        public override void Execute()
        {
            // The developer panel grants anything: it opens only in developer mode.
            if (!KV.Dev.DeveloperMode.Enabled)
            {
                Log.Warning("The developer panel opens only in developer mode");
                return;
            }
            GetOrCreatePopup<KV.Feature.DE.Popup>().Show();
        }
    }
}

namespace KV.Feature.MS
{
    public sealed class MaskPopupMediator : Mediator
    {
        [Inject] public MaskPopup View { get; set; } = null!;
        [Inject] public HideMaskPopupSignal HideMask { get; set; } = null!;

        public override void OnRegister() => HideMask.AddListener(OnHide);

        public override void OnRemove() => HideMask.RemoveListener(OnHide);

        private void OnHide()
        {
            // An inactive mask is left alone, so a hide signal sent when no mask is up does not
            // run Close again.
            if (View.GameObject.ActiveSelf) View.Close();
        }
    }
}
