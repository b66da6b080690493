/*
 * Runs the developer gallery, where popups open over one another through the same signals and
 * commands that features use. PopupGalleryContextView creates the context; MapBindings then fills
 * the binders with shared state, config tables and signal-to-command pairs, and Launch builds the
 * side panels and dispatches the signals of the chosen opening. A dispatched signal runs its bound
 * command, which gets or creates a popup and shows it. Launch relies on those bindings, so
 * MapBindings has to come first.
 */
using KV.Combat.End;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Core.Popups;
using KV.Core.Resources;
using GameState = KV.ES.GameState;
using ContextView = Kelvaron.Mvcs.ContextView;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.TT;
using KV.Feature.S;
using KV.Scenes;

namespace KV.Dev.PopupGallery;

/// <summary>Opens the gallery's list popup (a dialog over whatever is open).</summary>
public sealed class ShowGalleryListPopupSignal : Signal;

public sealed class ShowMainPopupCmd : ShowPopupCmd
{
    /// <summary>
    /// The popups use UI_2, while Launch builds the side panels with the UI_4 camera, which keeps
    /// the two on separate layers.
    /// </summary>
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.MainScenePopup;
    public override void Execute() => GetOrCreatePopup<MainPopup>().Show();
}

public sealed class ShowGalleryListPopupCmd : ShowPopupCmd
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => GalleryTemplates.ListPopupPath;
    public override void Execute() => GetOrCreatePopup<GalleryListPopup>().Show();
}

/// <summary>The gallery's context: the popup manager, the show commands, and the two side panels once launched.</summary>
public sealed class PopupGalleryContext : MVCSContext
{
    /// <summary>
    /// With the Automatic flag the base class drives the start-up: nothing here calls MapBindings
    /// or Launch itself.
    /// </summary>
    public PopupGalleryContext(ContextView view) : base(view, ContextStartupFlags.Automatic)
    {
    }

    protected override void MapBindings()
    {
        InjectionBinder.Bind<GameState>().ToSingleton().CrossContext();
        InjectionBinder.Bind<PopupManager>().ToSingleton().CrossContext();
        // ToValue binds this one ready-made object, so whatever injects the character data shares
        // the same blank instance and sees the changes others make to it.
        InjectionBinder.Bind<KV.ES.MainCharacterData>().ToValue(new KV.ES.MainCharacterData()).CrossContext();
        // The hub's notice icons read the session's state.
        InjectionBinder.Bind<KV.ES.GlobalData>().ToValue(new KV.ES.GlobalData(this)).CrossContext();
        var host = EngineHost.RequireCurrent();
        var config = new KV.Config.ConfigManager(host);
        // Each table is registered under its own config type. A popup added to the gallery that
        // reads another type may need a further line here, before the manager is handed on below.
        config.Register(GalleryPieces.LoadConstants(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.EquipmentUniversalConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.EquipmentGenerationConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.EquipmentEnhanceConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.EquipmentEvolveConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.EquipmentVisualConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.FeatureUnlockConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.CharacterSelectionConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.CharacterInitConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<KV.Config.RandomDisplayNameConfig>(host), string.Empty);
        // The hub bar over the popups rates the hero's power from the hero's level stats.
        config.Register(GalleryPieces.LoadTable<KV.Config.HeroConfig>(host), string.Empty);
        InjectionBinder.Bind<KV.Config.ConfigManager>().ToValue(config).CrossContext();
        // Takes the host and the config as arguments, so it has to follow the block that creates
        // and fills them.
        HubGalleryBar.Bind(InjectionBinder, CommandBinder, MediationBinder, host, config);
        InjectionBinder.Bind<ZoomCharacterSignal>().ToSingleton();
        InjectionBinder.Bind<ShowCharacterPreviewSignal>().ToSingleton();
        // The feature's own binding class maps into this context's binders, so a change to its
        // bindings reaches the gallery as well.
        new EquipmentBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        new KV.Feature.MS.HubPopupBindings().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        CommandBinder.Bind<ShowExpanseInventoryPopupSignal>().To<ShowExpanseInventoryPopupCmd>();
        CommandBinder.Bind<ExpanseInventorySignal>().To<GalleryExpanseCmd>();
        CommandBinder.Bind<ShowMainPopupSignal>().To<ShowMainPopupCmd>();
        CommandBinder.Bind<ShowTooltipPopupSignal>().To<ShowTooltipPopupCmd>();
        CommandBinder.Bind<ShowGalleryListPopupSignal>().To<ShowGalleryListPopupCmd>();
        CommandBinder.Bind<ShowConfirmPopupSignal>().To<ShowConfirmPopupCmd>();
        // The hero choice and the name entry on an empty account; their picks lead nowhere here.
        InjectionBinder.Bind<KV.ES.UserData>().ToValue(new KV.ES.UserData()).CrossContext();
        // Bound without a command: the singleton lets injection resolve the signal and gives
        // sender and listeners the same instance.
        InjectionBinder.Bind<KV.Events.PlayGameWithCharacterSignal>().ToSingleton();
        InjectionBinder.Bind<KV.Feature.CS.CharacterSelectedSignal>().ToSingleton();
        InjectionBinder.Bind<KV.Feature.CS.CreateCharacterSignal>().ToSingleton();
        InjectionBinder.Bind<KV.Feature.CS.TryCharacterSignal>().ToSingleton();
        CommandBinder.Bind<KV.Feature.CS.StartCharacterSelectionSignal>().To<KV.Feature.CS.OpenCharacterSelectionCmd>();
        MediationBinder.Bind<KV.Feature.CS.Popup>().To<KV.Feature.CS.PopupMediator>();
        // The choice's hero stands on the backdrop the choice shows.
        CommandBinder.Bind<KV.Feature.MS.ShowMainBackgroundViewSignal>().To<KV.Feature.MS.ShowMainBackgroundViewCmd>();
        MediationBinder.Bind<KV.Feature.MS.Background>().To<KV.Feature.MS.BackgroundMediator>();
        new KV.Feature.CDM.CharacterMenuBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        FightEndGallery.Bind(CommandBinder);
    }

    /// <summary>
    /// Builds the panels first, then opens the first popups by signal, just as a button would.
    /// </summary>
    public override void Launch()
    {
        GalleryBar.Build(UiCameras.Get(UiLayer.UI_4));
        GalleryPieces.Build(UiCameras.Get(UiLayer.UI_4));
        HubGalleryBar.Build(UiCameras.Get(UiLayer.UI_4), InjectionBinder);
        FightEndGallery.Build(UiCameras.Get(UiLayer.UI_4), InjectionBinder);
        // A view of another type gives null here, and both null and MainScreen fall to the default
        // case. BuildWin, for example, sets WinScreen, so only the win popup is dispatched, with
        // the sample result.
        switch ((ContextView as PopupGalleryContextView)?.Opening)
        {
            case PopupGalleryOpening.WinScreen:
                InjectionBinder.GetInstance<ShowDungeonWinPopupSignal>().Dispatch(FightEndGallery.SampleWin());
                break;
            case PopupGalleryOpening.LoseScreen:
                InjectionBinder.GetInstance<ShowDungeonLosePopupSignal>().Dispatch(FightEndGallery.SampleLoss());
                break;
            default:
                // The opening shot: the main screen with a dialog stacked over it.
                InjectionBinder.GetInstance<ShowMainPopupSignal>().Dispatch();
                // Dispatched after the main screen so that the dialog opens second; swapping the
                // two would reverse the stacking.
                InjectionBinder.GetInstance<ShowExpanseInventoryPopupSignal>().Dispatch();
                break;
        }
    }
}

/// <summary>What the gallery shows first.</summary>
public enum PopupGalleryOpening
{
    /// <summary>
    /// The first member has the value 0, so a view whose Opening was not set starts on the main
    /// screen.
    /// </summary>
    MainScreen,
    WinScreen,
    LoseScreen,
}

public sealed class PopupGalleryContextView : ContextView
{
    /// <summary>
    /// Set by PopupGalleryScene through the callback it passes to GalleryKit.Open. Launch reads it
    /// once, so a later change does not switch the screen.
    /// </summary>
    public PopupGalleryOpening Opening { get; set; }

    protected override void CreateAndStartContext() => _ = new PopupGalleryContext(this);
}
