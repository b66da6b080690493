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
/// load and log out. Save and load need a signed-in cloud user; no cloud sign-in exists on this desktop build,
/// so the tab shows the player as not signed in and save and load say that a sign-in is needed.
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

    /// <summary>The signed-in cloud user's id, or null; the desktop build has no cloud sign-in.</summary>
    public static string? CloudUserId() => null;

    protected override void Awake()
    {
        base.Awake();
        if (btnCopy is not null) ButtonDetector.GetOrAdd(btnCopy).onClick.Add(_ => { if (CloudUserId() is { } id) SystemShell.SetClipboard(id); });
        if (btnSave is not null) ButtonDetector.GetOrAdd(btnSave).onClick.Add(_ => SaveOrLoad());
        if (btnLoad is not null) ButtonDetector.GetOrAdd(btnLoad).onClick.Add(_ => SaveOrLoad());
    }

    private void SaveOrLoad()
    {
        if (!signedIn) Tooltip("LOGIN_REQUIRED_TO_SAVE_LOAD");
    }

    public void Refresh()
    {
        var id = CloudUserId();
        signedIn = !string.IsNullOrEmpty(id);
        if (lbUserId is not null)
        {
            lbUserId.Text = signedIn ? id! : LocalizedTerms.Resolve("EMPTY_USER_ID_DESC");
            lbUserId.Color = signedIn ? UIStyle.Text : UIStyle.TextDim;
        }
        if (lbVersion is not null)
            lbVersion.Text = LocalizedTerms.Resolve("VERSION") + ": " + (typeof(UserData).Assembly.GetName().Version?.ToString() ?? "1.0.0.0");
        btnLogout?.SetActive(signedIn);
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
