using KV.Feature.TT;
using KV.Content.Templates;
using KV.Core.Resources;

namespace KV.Feature.ST;

/// <summary>
/// The account tab: the cloud user id (or the note that nobody is signed in), the game version, copy, save, load,
/// one row per sign-in provider with its link state, and log out. On this desktop build the signed-in user is the
/// local profile (<see cref="SignInService"/>); save and load reach the game's server and say so when none is set.
/// </summary>
public sealed class UserData : AbsTab
{
    public UILabel? lbUserId;
    public UILabel? lbVersion;
    public GameObject? btnCopy;
    public GameObject? btnSave;
    public GameObject? btnLoad;
    public GameObject? btnLogout;
    public GameObject? btnTest;
    /// <summary>Opens the sign-in popup of the providers; shown while no provider is linked.</summary>
    public GameObject? btnSignIn;
    /// <summary>Whether the game is signed in to its server, and as which user (never the token).</summary>
    public UILabel? lbServer;
    public UIGrid? linkGrid;
    public bool signedIn;
    public readonly Dictionary<KV.ES.LoginType, LinkAuthItemView> rows = new();

    protected override void Awake()
    {
        base.Awake();
        if (btnCopy is not null) ButtonDetector.GetOrAdd(btnCopy).onClick.Add(_ => { if (Account()?.UserId is { Length: > 0 } id) SystemShell.SetClipboard(id); });
        if (btnSave is not null) ButtonDetector.GetOrAdd(btnSave).onClick.Add(_ => SaveOrLoad(() => Optional<SaveToCloudSignal>()?.Dispatch(new SaveToCloudRequest())));
        if (btnLoad is not null) ButtonDetector.GetOrAdd(btnLoad).onClick.Add(_ => SaveOrLoad(() => Optional<LoadCloudDataSignal>()?.Dispatch()));
        if (btnTest is not null) ButtonDetector.GetOrAdd(btnTest).onClick.Add(_ => Optional<LinkAccountSignal>()?.Dispatch(KV.ES.LoginType.Test));
        if (btnLogout is not null) ButtonDetector.GetOrAdd(btnLogout).onClick.Add(_ => ConfirmLogout());
        if (btnSignIn is not null) ButtonDetector.GetOrAdd(btnSignIn).onClick.Add(_ => OpenSignIn());
        if (linkGrid is not null)
        {
            foreach (var type in new[] { KV.ES.LoginType.Google, KV.ES.LoginType.Facebook, KV.ES.LoginType.iTunes })
            {
                var row = AssetLoader.InstantiateFromPath(linkGrid.GameObject, UiPaths.LinkAuthItemView, keepTemplateScale: true).GetComponent<LinkAuthItemView>()!;
                row.GameObject.Name = "Link_" + type;
                row.GameObject.SetLayerRecursively(GameObject.Layer);
                row.Setup(type, () => Optional<LinkAccountSignal>()?.Dispatch(type));
                rows[type] = row;
            }
            linkGrid.Reposition();
        }
    }

    private KV.ES.UserData? Account() => Optional<KV.ES.SaveAndLoadController>()?.Target;

    /// <summary>
    /// The providers' sign-in popup; its answer takes the busy overlay down, says why a sign-in failed, and redraws
    /// the tab through the sign-in state.
    /// </summary>
    private void OpenSignIn() => Optional<KV.Feature.LI.ShowLoginPopupSignal>()?.Dispatch(new KV.Feature.LI.ShowLoginPopupParameter(result =>
    {
        Optional<BusyIndicator>()?.HideBusy(BusyIndicator.LOGIN);
        if (result.resultCode != CloudErrorCode.NONE) Optional<ShowTooltipPopupSignal>()?.Dispatch(new ShowTooltipParameter(CloudServices.LinkErrorText(result.resultCode), false));
        Optional<LoginStateChangedSignal>()?.Dispatch();
    }));

    /// <summary>The game's sign-in to its server: the user it signed in as, or that it is not signed in.</summary>
    public static string ServerStateText(ServerSession? session) =>
        session is { SignedIn: true, UserId: { } id }
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.Resolve("SERVER_SIGNED_IN_FORMAT"), id)
            : LocalizedTerms.Resolve("SERVER_NOT_SIGNED_IN");

    private void SaveOrLoad(Action send)
    {
        if (!signedIn) Tooltip("LOGIN_REQUIRED_TO_SAVE_LOAD");
        else if (GiftCodeServer.Address() is null) Tooltip("NO_INTERNET");
        else send();
    }

    /// <summary>Two questions: log out at all, then whether to save to the cloud first (the logout follows a successful upload only).</summary>
    private void ConfirmLogout()
    {
        if (Optional<ShowConfirmPopupSignal>() is not { } confirm) return;
        confirm.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"), LocalizedTerms.Resolve("LOGOUT_WARNING"),
            LocalizedTerms.Resolve("LOGOUT"), LocalizedTerms.Resolve("CANCEL"), () =>
                confirm.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("LOGOUT"), LocalizedTerms.Resolve("LOGOUT_SUGGEST_SAVE"),
                    LocalizedTerms.Resolve("SAVE"), LocalizedTerms.Resolve("LOGOUT"),
                    SaveThenLogout, () => Optional<LogoutSignal>()?.Dispatch())), null));
    }

    private void SaveThenLogout()
    {
        if (GiftCodeServer.Address() is null)
        {
            // No server to upload to: logging out now would lose what only this device holds.
            Tooltip("NO_INTERNET");
            return;
        }
        // The save on this device is removed by the logout only once the cloud holds it.
        Optional<SaveToCloudSignal>()?.Dispatch(new SaveToCloudRequest(onResult: code =>
        {
            if (code == CloudErrorCode.NONE) Optional<LogoutSignal>()?.Dispatch();
            else
            {
                Log.Warning("Logout stopped: the save did not reach the server; the save on this device is kept");
                Tooltip("LOGOUT_SAVE_FAILED");
            }
        }));
    }

    public void Refresh()
    {
        var auth = Optional<KV.ES.SignInService>();
        var account = Account();
        var id = auth?.CurrentUserId;
        signedIn = !string.IsNullOrEmpty(id) && account is not null;
        if (lbUserId is not null)
        {
            lbUserId.Text = signedIn ? id! : LocalizedTerms.Resolve("EMPTY_USER_ID_DESC");
            lbUserId.Color = signedIn ? UIStyle.Text : UIStyle.TextDim;
        }
        if (lbVersion is not null)
            lbVersion.Text = LocalizedTerms.Resolve("VERSION") + ": " + (typeof(UserData).Assembly.GetName().Version?.ToString() ?? "1.0.0.0");
        var anyLinked = false;
        foreach (var (type, row) in rows)
        {
            var linked = CloudServices.IsLinked(type, auth, account);
            anyLinked |= linked && type != KV.ES.LoginType.iTunes;
            row.SetLinked(linked);
            row.RefreshLabel();
            row.GameObject.SetActive(type != KV.ES.LoginType.iTunes);
        }
        btnTest?.SetActive(false);
        btnLogout?.SetActive(signedIn);
        btnSignIn?.SetActive(!anyLinked);
        if (lbServer is not null)
        {
            var session = EngineHost.Current is { } host ? ServerSession.For(host) : null;
            lbServer.Text = ServerStateText(session);
            lbServer.Color = session?.SignedIn == true ? UIStyle.Text : UIStyle.TextDim;
        }
        linkGrid?.Reposition();
    }

    public override void OnShowPanel() => Refresh();
}

/// <summary>Redraws the account tab when the sign-in state or the language changes.</summary>
public sealed class UserDataMediator : Mediator
{
    [Inject] public UserData View { get; set; } = null!;
    [Inject] public LoginStateChangedSignal LoginStateChanged { get; set; } = null!;
    [Inject] public LanguageChangedSignal LanguageChanged { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(LoginStateChanged, OnChanged);
        Listen(LanguageChanged, OnChanged);
    }

    private void OnChanged()
    {
        if (View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}

/// <summary>One sign-in provider of the account tab: its look, whether the account is linked with it, and a link button.</summary>
public sealed class LinkAuthItemView : View
{
    public UISprite? icon;
    public UILabel? lbName;
    public GameObject? buttonAnchor;
    public GameObject? linked;
    public GameObject? notLinked;
    public UILabel? buttonLabel;
    private Action? onLink;

    protected override void Start()
    {
        base.Start();
        if (buttonAnchor is null || buttonLabel is not null) return;
        var button = UiKit.Button(buttonAnchor, "btn_link", LocalizedTerms.Resolve("BTN_LINK"), 100, 44, 4);
        button.GameObject.SetLayerRecursively(buttonAnchor.Layer);
        buttonLabel = button.GameObject.GetComponentInChildren<UILabel>();
        ButtonDetector.GetOrAdd(button.GameObject).onClick.Add(_ => onLink?.Invoke());
    }

    public void Setup(KV.ES.LoginType type, Action action)
    {
        onLink = action;
        var (sprite, key) = type switch
        {
            KV.ES.LoginType.Google => ("icon_google", "GOOGLE_PLAY"),
            KV.ES.LoginType.Facebook => ("icon_facebook", "FACEBOOK"),
            KV.ES.LoginType.iTunes => ("icon_itunes", "ITUNES"),
            _ => (string.Empty, string.Empty),
        };
        if (icon is not null)
        {
            icon.SpriteName = sprite;
            icon.MakePixelPerfect();
        }
        if (lbName is not null) lbName.Text = key.Length > 0 ? LocalizedTerms.Resolve(key) : string.Empty;
    }

    public void SetLinked(bool value)
    {
        linked?.SetActive(value);
        notLinked?.SetActive(!value);
    }

    public void RefreshLabel()
    {
        if (buttonLabel is not null) buttonLabel.Text = LocalizedTerms.Resolve("BTN_LINK");
    }
}
