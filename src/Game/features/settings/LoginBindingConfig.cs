namespace KV.Feature.LI;

/// <summary>The sign-in popup: opened by its signal in every scene, its view served by its mediator.</summary>
public sealed class LoginBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        BindOnce<ShowLoginPopupSignal, ShowLoginPopupCmd>(commandBinder);
        mediationBinder.Bind<Popup>().To<PopupMediator>();
    }
}
