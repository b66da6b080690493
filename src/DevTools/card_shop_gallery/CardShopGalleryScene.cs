using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Feature.S;

namespace KV.Dev.CardShopGallery;

/// <summary>
/// Developer scene: the card shop over a new hero of group 1 with diamonds and a few draw cards of each kind, the
/// real shop commands and screens (banners, draws and their presentation, history, banner details, the store);
/// C plays the chest opening, S opens the store and W the workshop. Nothing it does reaches the player's save.
/// </summary>
public static class CardShopGalleryScene
{
    public const int Diamonds = 5000, Cards = 3;

    [SceneBuilder("CardShopGallery", developerOnly: true)]
    public static void Build(Scene scene)
    {
        GalleryKit.Open<CardShopGalleryContextView>("CardShopGallery").AddComponent<GalleryKeys>();
    }

    private sealed class GalleryKeys : Behaviour
    {
        protected override void Update()
        {
            var input = EngineHost.RequireCurrent().Input;
            if (!ContextRegistry.Current.CrossContextBinder.TryGetInstance<GlobalData>(out var state)) return;
            var binder = state.TopContext.InjectionBinder;
            if (input.GetKeyDown(Key.C) && binder.TryGetInstance<ShowFxOpenChestPopupSignal>(out var chest))
                chest.Dispatch(new FxOpenChestParameter(static () => Log.Info("Chest opened"), static () => Log.Info("Chest closed")));
            if (input.GetKeyDown(Key.S) && binder.TryGetInstance<ShowDirectShopPopupSignal>(out var store)) store.Dispatch(DirectShopTab.Diamond);
            if (input.GetKeyDown(Key.W) && binder.TryGetInstance<OpenWorkshopSignal>(out var workshop)) workshop.Dispatch();
        }
    }
}

public sealed class CardShopGalleryContextView : GalleryContextView
{
    protected override MVCSContext CreateContext() => new CardShopGalleryContext(this);
}

public sealed class CardShopGalleryContext(CardShopGalleryContextView view) : HubGalleryContext(view)
{
    protected override string ScratchFolder => "kelvaron-card-shop-gallery";

    protected override bool ShowsHub => false;

    protected override void Stock(MainCharacterData hero, ConfigManager config)
    {
        hero.AddDiamond(CardShopGalleryScene.Diamonds, RewardSource.Developer);
        hero.InventoryData.GetCardStock(CardType.All).Add(CardShopGalleryScene.Cards, RewardSource.Developer);
        hero.InventoryData.GetCardStock(CardType.Specific).Add(CardShopGalleryScene.Cards, RewardSource.Developer);
    }

    protected override void BindScreen() => new ShopBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);

    protected override void OpenScreen()
    {
        _ = UiCameras.Get(UiLayer.UI_2);
        InjectionBinder.GetInstance<ShowDrawBannerPopupSignal>().Dispatch();
    }
}
