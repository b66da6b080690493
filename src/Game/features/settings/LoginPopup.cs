/*
 * Shows the sign-in popup and reports the outcome to whoever opened it. Dispatching the signal
 * with a parameter leads to the command, which names the asset and its layer; the template for
 * that asset builds the dialog and fills the popup's button fields. OnShowPopup keeps the
 * parameter, a click on a provider button starts that provider's sign-in, and its result goes back
 * through the parameter's callback. A second template builds the provider row used for linking
 * accounts.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.ST;

namespace KV.Feature.LI;

/// <summary>Whoever opens the sign-in popup gets the sign-in's result here (and hides the "login" overlay).</summary>
public sealed class ShowLoginPopupParameter(Action<SignInResult> onResult) : PopupParameter
{
    public Action<SignInResult> onResult { get; } = onResult;
}

public sealed class ShowLoginPopupSignal : Signal<ShowLoginPopupParameter>;

public sealed class ShowLoginPopupCmd : ShowPopupCmd<Popup, ShowLoginPopupParameter>
{
    public override string GetAssetPath() => UiPaths.LoginPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

/// <summary>The sign-in popup: a Google and a Facebook button; a successful sign-in closes it.</summary>
public sealed class Popup : BasePopup
{
    public GameObject? btnClose;
    public GameObject? btnBackdrop;
    public GameObject? btnGoogle;
    public GameObject? btnFacebook;
    public ShowLoginPopupParameter? Parameter { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var close in new[] { btnClose, btnBackdrop })
            if (close is not null) ButtonDetector.GetOrAdd(close).onClick.Add(_ => Close());
        if (btnGoogle is not null) ButtonDetector.GetOrAdd(btnGoogle).onClick.Add(_ => SignIn(LoginType.Google));
        if (btnFacebook is not null) ButtonDetector.GetOrAdd(btnFacebook).onClick.Add(_ => SignIn(LoginType.Facebook));
    }

    /// <summary>
    /// A parameter of another type becomes null here; sign-in still runs then, but its result is
    /// passed to nobody.
    /// </summary>
    protected override void OnShowPopup<T>(T parameter) => Parameter = parameter as ShowLoginPopupParameter;

    public override bool EnableBack() => true;

    private void SignIn(LoginType type)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        // Nothing in this class lowers this overlay again, so the callback in the parameter has to
        // do it after a failure as well as after a success.
        if (binder.TryGetInstance<BusyIndicator>(out var busy)) busy.ShowBusy(BusyIndicator.LOGIN, null);
        CloudServices.CreateSignInService(type, binder).SignIn(result =>
        {
            // Close comes before the callback, so a handler that opens something else does so
            // after this popup was told to go. With any other result code the popup stays, and the
            // player can try either button again.
            if (result.resultCode == CloudErrorCode.NONE) Close();
            Parameter?.onResult(result);
        });
    }
}

public sealed class PopupMediator : Mediator;

public static class LoginTemplates
{
    [Template(UiPaths.LoginPopup)]
    private static GameObject LoginPopup()
    {
        var root = UiKit.Root("LoginPopup");
        var popup = root.AddComponent<Popup>();
        var title = ScenesTemplates.Dialog(root, 520, 340, _ => popup.Close());
        title.Text = LocalizedTerms.Resolve("LOGIN");
        // The mask is looked up among the root's children, so this has to follow the Dialog call;
        // without a match the field stays null and Awake adds no click to it.
        popup.btnBackdrop = root.Transform.Find("Mask")?.GameObject;
        popup.btnGoogle = UiKit.Button(root, "btn_google", LocalizedTerms.Resolve("GOOGLE_PLAY"), 300, 64, 4, 0, 30).GameObject;
        popup.btnFacebook = UiKit.Button(root, "btn_facebook", LocalizedTerms.Resolve("FACEBOOK"), 300, 64, 4, 0, -60).GameObject;
        return root;
    }

    /// <summary>A provider row of the account tab: icon, name, linked / not-linked marks and the anchor of its link button.</summary>
    [Template(UiPaths.LinkAuthItemView)]
    private static GameObject LinkRow()
    {
        var root = UiKit.Root("LinkAuthItemView");
        var row = root.AddComponent<LinkAuthItemView>();
        UiKit.Sprite(root, "Background", "bg_4", 460, 56, 2);
        row.icon = UiKit.Sprite(root, "sp_icon", "empty", 36, 36, 3, -200, 0, UISpriteType.Simple);
        row.lbName = UiKit.Label(root, "lb_name", string.Empty, UIStyle.BodySize, 3, -60, 0, 220, 36);
        row.linked = UiKit.Label(root, "wg_linked", LocalizedTerms.Resolve("LINKED"), UIStyle.SmallSize, 3, 70, 0, 110, 30, UIStyle.Accent).GameObject;
        row.notLinked = UiKit.Label(root, "wg_notLinked", LocalizedTerms.Resolve("NOT_LINKED"), UIStyle.SmallSize, 3, 70, 0, 110, 30, UIStyle.TextDim).GameObject;
        row.buttonAnchor = UiKit.Child(root, "ButtonAnchor", 170, 0);
        return root;
    }
}
