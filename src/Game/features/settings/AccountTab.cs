using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Core.Text;
using KV.Feature.TT;
using KV.Core.Popups;
using KV.Feature.MS;
using KV.Scenes;

namespace KV.Feature.ST;

/// <summary>
/// The account tab: the cloud user id (or the note that nobody is signed in), the game version, copy, save,
/// load. On this desktop build the signed-in user is the local profile (<see cref="CloudAccount"/>); save and
/// load reach the game's server and say so when none is set. Logging out of the local profile is not offered.
/// </summary>
public sealed class UserData : AbsTab
{
    public UILabel? lbUserId;
    public UILabel? lbVersion;
    public GameObject? btnCopy;
    public GameObject? btnSave;
    public GameObject? btnLoad;
    public GameObject? btnLogout;
    public bool signedIn;

    protected override void Awake()
    {
        base.Awake();
        if (btnCopy is not null) ButtonDetector.GetOrAdd(btnCopy).onClick.Add(_ => { if (CloudAccount.UserId() is { } id) SystemShell.SetClipboard(id); });
        if (btnSave is not null) ButtonDetector.GetOrAdd(btnSave).onClick.Add(_ => SaveOrLoad(() => Optional<SaveToCloudSignal>()?.Dispatch(new SaveToCloudRequest())));
        if (btnLoad is not null) ButtonDetector.GetOrAdd(btnLoad).onClick.Add(_ => SaveOrLoad(() => Optional<LoadCloudDataSignal>()?.Dispatch()));
    }

    private void SaveOrLoad(Action send)
    {
        if (!signedIn) Tooltip("LOGIN_REQUIRED_TO_SAVE_LOAD");
        else if (GiftCodeServer.Address() is null) Tooltip("NO_INTERNET");
        else send();
    }

    public void Refresh()
    {
        var id = CloudAccount.UserId();
        signedIn = !string.IsNullOrEmpty(id);
        if (lbUserId is not null)
        {
            lbUserId.Text = signedIn ? id! : LocalizedTerms.Resolve("EMPTY_USER_ID_DESC");
            lbUserId.Color = signedIn ? UIStyle.Text : UIStyle.TextDim;
        }
        if (lbVersion is not null)
            lbVersion.Text = LocalizedTerms.Resolve("VERSION") + ": " + (typeof(UserData).Assembly.GetName().Version?.ToString() ?? "1.0.0.0");
        btnLogout?.SetActive(false);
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
        LoginStateChanged.AddListener(OnChanged);
        LanguageChanged.AddListener(OnChanged);
    }

    public override void OnRemove()
    {
        LoginStateChanged.RemoveListener(OnChanged);
        LanguageChanged.RemoveListener(OnChanged);
    }

    private void OnChanged()
    {
        if (View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}
