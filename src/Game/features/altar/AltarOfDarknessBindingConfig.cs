using KV.Combat.End;
using KV.Combat.Record;
using KV.Core.Resources;
using KV.Feature.WM;

namespace AltarOfDarkness;

/// <summary>An open altar node's information opens: the node's id.</summary>
public sealed class ShowAltarOfDarknessNodeInfoPopupSignal : Signal<ShowAdventureNodeInfoParameter>;

/// <summary>The altar's signals, commands and mediator, bound in every scene context.</summary>
public sealed class AltarOfDarknessBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        commandBinder.Bind<ShowAltarOfDarknessNodeInfoPopupSignal>().To<ShowAltarOfDarknessNodeInfoPopupCmd>();
        commandBinder.Bind<OnAltarLoseSignal>().To<OnAltarLoseCmd>();
        commandBinder.Bind<OnAltarWinSignal>().To<OnAltarWinCmd>();
        // The fight's win display sends an altar result on this signal.
        commandBinder.Bind<ShowAltarOfDarknessWinPopupSignal>().To<ShowAltarOfDarknessWinPopupCmd>();
        commandBinder.Bind<BuyAltarKeySignal>().To<BuyAltarKeyCmd>();
        commandBinder.Bind<AddAltarCoinSignal>().To<AddAltarCoinCmd>();
        // The spend command pays coins through this signal in every context; the shared rows may have bound it already.
        if (commandBinder.GetBinding<SpendAltarCoinSignal>() is null) commandBinder.Bind<SpendAltarCoinSignal>().To<SpendAltarCoinCmd>();
        mediationBinder.Bind<AltarOfDarknessNodeInfoPopup>().To<AltarOfDarknessNodeInfoPopupMediator>();
        // A new day brings a new altar shop offer, drawn when the shop is next opened.
        KV.Events.NewDayResets.Register("altar shop", static (player, _) => player.AltarOfDarknessData.ClearShopItems());
    }
}

/// <summary>Opens the altar node's information and remembers the node as the altar's selected one.</summary>
public sealed class ShowAltarOfDarknessNodeInfoPopupCmd : ShowPopupCmd
{
    [Inject] public ShowAdventureNodeInfoParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.AltarOfDarknessNodeInfoPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        GetOrCreatePopup<AltarOfDarknessNodeInfoPopup>().Show(Parameter);
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global))
        {
            global.SetSelectedDungeon(Parameter.DungeonId);
            global.SetLastDungeon(Parameter.DungeonId);
        }
    }
}

/// <summary>Opens the altar's win popup with the fight's result.</summary>
public sealed class ShowAltarOfDarknessWinPopupCmd : ShowPopupCmd
{
    [Inject] public FightResult Result { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.AltarOfDarknessWinPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute()
    {
        var popup = GetOrCreatePopup<AltarOfDarknessWinPopup>();
        popup.Prepare(InjectionBinder, InjectionBinder.TryGetInstance<DungeonDataManager>(out var record) ? record.Dungeon : null);
        popup.Show(Result);
    }
}
