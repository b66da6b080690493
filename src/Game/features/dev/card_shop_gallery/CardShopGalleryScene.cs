/*
 * Builds a scene whose root object carries a context view and a key listener. The view creates and
 * starts the context, which binds the game and shop, then opens the draw banner popup by
 * dispatching a signal on launch. The listener holds no reference to that context: each frame it
 * looks up GlobalData in the cross-context binder and takes signals from its top context.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.SFX;

namespace KV.Dev.CardShopGallery;

/// <summary>
/// Developer scene: the card shop over a new hero of group 1 with diamonds and a few draw cards of each kind, the
/// real shop commands and screens (banners, draws and their presentation, history, banner details, the store);
/// C plays the chest opening, S opens the store and W the workshop. Nothing it does reaches the player's save.
/// </summary>
public static class CardShopGalleryScene
{
    /// <summary>
    /// Cards is added once per card type: 3 of All and 3 of Specific, 6 in total.
    /// </summary>
    public const int Diamonds = 5000, Cards = 3;

    [SceneBuilder("CardShopGallery", developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        GameTemplates.Install(host);
        // Created only while no instance is set, so building the scene again does not add a second
        // listener beside a live one.
        if (AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<AppEventListener>();
        new GameObject("SoundController").AddComponent<SoundController>();
        var root = new GameObject("CardShopGallery");
        root.AddComponent<CardShopGalleryContextView>();
        root.AddComponent<GalleryKeys>();
    }

    private sealed class GalleryKeys : Behaviour
    {
        protected override void Update()
        {
            var input = EngineHost.RequireCurrent().Input;
            // Keys do nothing until GlobalData can be resolved.
            if (!ContextRegistry.Current.CrossContextBinder.TryGetInstance<GlobalData>(out var state)) return;
            var binder = state.TopContext.InjectionBinder;
            // The key is tested first, so the binder is queried only on a press; an unbound signal
            // leaves the press without effect.
            if (input.GetKeyDown(Key.C) && binder.TryGetInstance<ShowFxOpenChestPopupSignal>(out var chest))
                chest.Dispatch(new FxOpenChestParameter(static () => Log.Info("Chest opened"), static () => Log.Info("Chest closed")));
            if (input.GetKeyDown(Key.S) && binder.TryGetInstance<ShowDirectShopPopupSignal>(out var store)) store.Dispatch(DirectShopTab.Diamond);
            if (input.GetKeyDown(Key.W) && binder.TryGetInstance<OpenWorkshopSignal>(out var workshop)) workshop.Dispatch();
        }
    }
}

public sealed class CardShopGalleryContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        // Assigned before Start, so code running during startup can already read the view's
        // Context.
        Context = new CardShopGalleryContext(this);
        Context.Start();
    }
}

public sealed class CardShopGalleryContext(CardShopGalleryContextView view) : MVCSContext(view, ContextStartupFlags.ManualMapping)
{
    protected override void MapBindings()
    {
        base.MapBindings();
        GalleryGame.Bind(this, "kelvaron-card-shop-gallery", static (hero, _) =>
        {
            hero.AddDiamond(CardShopGalleryScene.Diamonds, RewardSource.Developer);
            hero.InventoryData.GetCardStock(CardType.All).Add(CardShopGalleryScene.Cards, RewardSource.Developer);
            hero.InventoryData.GetCardStock(CardType.Specific).Add(CardShopGalleryScene.Cards, RewardSource.Developer);
        });
        new ShopBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
    }

    public override void Launch()
    {
        base.Launch();
        // The returned camera is discarded; the call itself matters, and it precedes the popup's
        // dispatch.
        _ = UiCameras.Get(UiLayer.UI_2);
        InjectionBinder.GetInstance<ShowDrawBannerPopupSignal>().Dispatch();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // Runs after the base removal and unmaps using this same context.
        SceneBindings.UnmapScene(this);
    }
}
