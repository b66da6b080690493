using KV.Feature.TT;
using KV.Core.Resources;

namespace KV.Feature.ST;

public sealed class LinkAccountSignal : Signal<LoginType>;
public sealed class LogoutSignal : Signal;
public sealed class RequestDeviceIdSignal : Signal<Action<string>>;

/// <summary>Signs in with a provider and keeps the cloud user id and the provider in the account.</summary>
public sealed class LinkAccountCmd : Command
{
    [Inject] public LoginType Type { get; set; }
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public LoginStateChangedSignal LoginStateChanged { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;

    public override void Execute()
    {
        var busy = InjectionBinder.TryGetInstance<BusyIndicator>(out var b) ? b : null;
        busy?.ShowBusy(BusyIndicator.LOGIN, null);
        ISignInService service;
        try
        {
            service = CloudServices.CreateSignInService(Type, InjectionBinder);
        }
        catch (ArgumentException e)
        {
            // No screen offers such a provider; the overlay must not stay up for it.
            Log.Error("Link account: " + e.Message);
            busy?.HideBusy(BusyIndicator.LOGIN);
            return;
        }
        Retain();
        service.SignIn(result =>
        {
            if (result.resultCode != CloudErrorCode.NONE) Tooltip(CloudServices.LinkErrorText(result.resultCode));
            else if (result.userId.Length == 0) Tooltip(LocalizedTerms.Resolve("INVALID_USER_ID"));
            else if (SaveAndLoadController.Target is { } account)
            {
                account.SetUserId(result.userId);
                account.AddLoginType(result.loginType);
                SaveAndLoadController.Save(SaveLevel.Lazy);
                Log.Info("Account linked with " + result.loginType);
            }
            LoginStateChanged.Dispatch();
            busy?.HideBusy(BusyIndicator.LOGIN);
            Release();
        });
    }

    private void Tooltip(string text) => ShowTooltip.Dispatch(new ShowTooltipParameter(text, false));
}

/// <summary>
/// Signs out of the providers, closes the settings, removes the save on the device (the cloud copy stays) and
/// starts again at the title with a new account.
/// </summary>
public sealed class LogoutCmd : Command
{
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public CloseSettingsSignal CloseSettings { get; set; } = null!;
    [Inject] public KV.Feature.TS.RestartTitleSignal RestartTitle { get; set; } = null!;

    public override void Execute()
    {
        new GoogleSignInService(InjectionBinder).SignOut();
        new FacebookSignInService(InjectionBinder).SignOut();
        CloseSettings.Dispatch();
        SaveAndLoadController.Delete();
        Log.Info("Logged out; back to the title");
        RestartAtTitle(RestartTitle);
    }

    /// <summary>The title scene, when it is the active one, hears the restart signal; any other scene loads the title.</summary>
    public static void RestartAtTitle(KV.Feature.TS.RestartTitleSignal restartTitle)
    {
        if (EngineHost.Current is not { } host) return;
        if (host.Scenes.ActiveScene?.Name == nameof(SceneKind.Title)) restartTitle.Dispatch();
        else host.Scenes.LoadScene(nameof(SceneKind.Title));
    }
}

/// <summary>Hands the device's identifier to the caller.</summary>
public sealed class RequestDeviceIdCmd : Command
{
    [Inject] public Action<string> Callback { get; set; } = null!;

    public override void Execute() => Callback(CloudServices.DeviceId());
}

/// <summary>
/// The account feature's bindings, made in every scene context: the login state's signal as one shared instance, the
/// commands of the sign-in popup, the cloud save and the account, then the sign-in popup's mediator.
/// </summary>
public sealed class AccountBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<LoginStateChangedSignal>()) injectionBinder.Bind<LoginStateChangedSignal>().ToSingleton();
        BindOnce<KV.Feature.LI.ShowLoginPopupSignal, KV.Feature.LI.ShowLoginPopupCmd>(commandBinder);
        commandBinder.Bind<SaveToCloudSignal>().To<SaveToCloudCmd>();
        commandBinder.Bind<LoadCloudDataSignal>().To<LoadCloudDataCmd>();
        commandBinder.Bind<RequestDeviceIdSignal>().To<RequestDeviceIdCmd>();
        commandBinder.Bind<ApplyCloudDataSignal>().To<ApplyCloudDataCmd>();
        commandBinder.Bind<LogoutSignal>().To<LogoutCmd>();
        commandBinder.Bind<LinkAccountSignal>().To<LinkAccountCmd>();
        mediationBinder.Bind<KV.Feature.LI.Popup>().To<KV.Feature.LI.PopupMediator>();
    }
}
