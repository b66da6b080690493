namespace KV.Feature.BU;

/// <summary>The bulletin board opens by its signal in every scene.</summary>
public sealed class BulletinBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder) =>
        BindOnce<ShowBulletinPopupSignal, ShowBulletinPopupCmd>(commandBinder);
}
