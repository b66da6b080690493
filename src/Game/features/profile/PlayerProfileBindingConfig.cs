namespace KV.Feature.PP;

/// <summary>The player profile and the account profile popups, each opened by its signal; binds each at most once.</summary>
public sealed class PlayerProfileBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (commandBinder.GetBinding<ShowPlayerProfilePopupSignal>() is null) commandBinder.Bind<ShowPlayerProfilePopupSignal>().To<ShowPlayerProfilePopupCmd>();
        if (commandBinder.GetBinding<ShowAccountProfilePopupSignal>() is null) commandBinder.Bind<ShowAccountProfilePopupSignal>().To<ShowAccountProfilePopupCmd>();
    }
}
