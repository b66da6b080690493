using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.PP;

// Least forms for the popup tables; the player profile fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class PlayerProfilePopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Stand-in screen: shows its name only.</summary>
public class AccountProfilePopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Opens the account profile from the avatar of the resources bar.</summary>
public sealed class ShowAccountProfilePopupParameter : PopupParameter;

public sealed class ShowAccountProfilePopupSignal : Signal<ShowAccountProfilePopupParameter>;

public sealed class ShowAccountProfilePopupCmd : ShowPopupCmd<AccountProfilePopup, ShowAccountProfilePopupParameter>
{
    public override string GetAssetPath() => KV.Core.Resources.UiPaths.AccountProfilePopup;
    public override KV.Core.Resources.UiLayer GetCamera() => KV.Core.Resources.UiLayer.UI_2;
}
