using Kelvaron.Engine;
using KV.Feature.MS;
using KV.Feature.S;

namespace KV.Dev;

/// <summary>
/// The hub's shops on the road tour: the workshop from the map with an offer bought, the adventure keys bought
/// from the bar's plus, the inventory expansion and the store from the diamonds' plus, then back to the hub.
/// </summary>
public sealed partial class RoadTour
{
    private IEnumerable<bool> HubShopSteps()
    {
        // The workshop: the map's button, an offer's information, its purchase.
        foreach (var _ in Tap(ShownOf<MainHubView>()?.btn_adventure?.GameObject)) yield return false;
        foreach (var _ in Until("shop-workshop", () => ShownOf<KV.Feature.WM.WMPopup>() is { workshopButton.GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Tap(ShownOf<KV.Feature.WM.WMPopup>()!.workshopButton!.GameObject)) yield return false;
        foreach (var _ in Until("shop-workshop", () => ShownOf<ShopItemPopup>() is { Logic: not null })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("shop-workshop")) yield return false;
        var shop = ShownOf<ShopItemPopup>()!;
        var hero = ItemViewPlayer();
        // The free offer when there is one, else the cheapest the hero can pay.
        var cell = shop.cells.Where(c => c.GameObject.ActiveSelf && c.Item is { IsSoldOut: false } item
                                          && (item.Price == 0 || hero is not null && KV.Scenes.ResourceBalances.Balance(hero, item.PriceType, default) >= item.Price))
            .OrderBy(c => c.Item!.Price).FirstOrDefault();
        if (cell is not null)
        {
            foreach (var _ in Tap(cell.GameObject)) yield return false;
            foreach (var _ in Until("shop-workshop-offer", () => ShownOf<ShopItemItemInfoPopup>() is not null)) yield return false;
            if (Failed) yield break;
            foreach (var _ in Frames(20)) yield return false;
            foreach (var _ in Shot("shop-workshop-offer")) yield return false;
            foreach (var _ in Tap(ShownOf<ShopItemItemInfoPopup>()!.priceButton?.GameObject)) yield return false;
            foreach (var _ in Frames(60)) yield return false;
            foreach (var _ in Shot("shop-workshop-bought")) yield return false;
        }
        else Log.Warning("Road tour: the workshop has no offer the hero can pay");
        foreach (var _ in CloseTopmostUntil<MainPopup>()) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is MainPopup)) yield return false;
        if (Failed) yield break;

        // Adventure keys for diamonds, from the plus beside the keys.
        foreach (var _ in Tap(ShownOf<MainPopup>()?.resources?.Entry(ResourceType.Stamina)?.Plus)) yield return false;
        foreach (var _ in Until("shop-keys", () => ShownOf<PurchaseCurrencyPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("shop-keys")) yield return false;
        foreach (var _ in Tap(ShownOf<PurchaseCurrencyPopup>()!.priceButton?.GameObject)) yield return false;
        foreach (var _ in Frames(60)) yield return false;
        foreach (var _ in CloseTopmostUntil<MainPopup>()) yield return false;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("shop-keys-bar")) yield return false;

        // More room in the bag, from the plus beside its count.
        foreach (var _ in Tap(ShownOf<MainHubView>()?.btn_expand?.GameObject)) yield return false;
        foreach (var _ in Until("shop-expand-inventory", () => ShownOf<KV.Core.Popups.ExpanseInventoryPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("shop-expand-inventory")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is MainPopup)) yield return false;
        if (Failed) yield break;

        // The store, from the plus beside the diamonds.
        foreach (var _ in Tap(ShownOf<MainPopup>()?.resources?.Entry(ResourceType.Diamond)?.Plus)) yield return false;
        foreach (var _ in Until("shop-direct", () => ShownOf<DirectShopPopup>() is { ShownTab: not null })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("shop-direct")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }

    private KV.ES.MainCharacterData? ItemViewPlayer() =>
        Kelvaron.Mvcs.ContextRegistry.Current.CrossContextBinder.TryGetInstance<KV.ES.MainCharacterData>(out var hero) ? hero : null;
}
