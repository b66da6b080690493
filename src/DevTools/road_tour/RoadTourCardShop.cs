/*
 * Scripts one pass through the banner and store popups as an iterator that drives the live UI with
 * taps and Escape presses. Each step drains a helper iterator and passes its yields upward, so the
 * caller regains control between steps instead of being blocked. A screen change follows one
 * pattern: act, wait with Until for the expected popup, stop if Failed is set, let some frames
 * pass, then take a shot. The order is fixed, because each section starts from the screen the
 * previous one left on top.
 */
using Kelvaron.Engine;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Flow;

namespace KV.Dev;

/// <summary>
/// The card shop on the road tour: from the hub to the banners, a draw of one card paid with a card bought for
/// diamonds, its presentation and its card, the history, the banner's details and the store, then back to the hub.
/// </summary>
public sealed partial class RoadTour
{
    /// <summary>
    /// Looks at the one object FindObjectOfType returns and gives null when it is absent or
    /// inactive in the hierarchy. A popup that still exists but is hidden therefore counts as
    /// closed, which the waits below rely on.
    /// </summary>
    private T? ShownOf<T>() where T : Behaviour => _host.FindObjectOfType<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>
    /// Features and featureButtons are parallel: a feature's position in the first picks its button
    /// in the second. With the hub not shown the whole chain yields null and no lookup happens; a
    /// feature missing from Features gives index -1, which throws.
    /// </summary>
    private GameObject? FeatureButton(FeatureId feature) =>
        ShownOf<MainPopup>()?.featureButtons[Array.IndexOf(MainPopup.Features, feature)]?.GameObject;

    private IEnumerable<bool> CardShop()
    {
        ReportHub("hub-before-shop");
        foreach (var _ in Tap(FeatureButton(FeatureId.ShopCard))) yield return false;
        foreach (var _ in Until("banner-main", () => ShownOf<DrawBannerPopup>() is { tabBar: not null })) yield return false;
        // The following lines dereference the popup with the null-forgiving operator, so the
        // sequence has to end here when the wait failed.
        if (Failed) yield break;
        var shop = ShownOf<DrawBannerPopup>()!;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("banner-main")) yield return false;
        foreach (var _ in Tap(shop.tabBar!.Tabs.FirstOrDefault(t => t.value == BannerCategory.All)?.GameObject)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("banner-grand")) yield return false;

        // Too few cards: the draw asks, then offers a card for diamonds.
        var page = shop.bannerInfoView!;
        // This same button is tapped twice in the sequence. The first tap must find too few cards
        // in the save, otherwise the out-of-cards question never appears and the wait below cannot
        // be met; the second, after the purchase, performs the draw.
        foreach (var _ in Tap(page.buttons?.button1?.GameObject)) yield return false;
        foreach (var _ in Until("banner-out-of-cards", () => ShownOf<KV.Scenes.TwoButtonPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(15)) yield return false;
        foreach (var _ in Shot("banner-out-of-cards")) yield return false;
        foreach (var _ in Tap(ShownOf<KV.Scenes.TwoButtonPopup>()!.btnConfirm)) yield return false;
        foreach (var _ in Until("banner-card-purchase", () => ShownOf<PurchaseCurrencyPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(15)) yield return false;
        foreach (var _ in Shot("banner-card-purchase")) yield return false;
        foreach (var _ in Tap(ShownOf<PurchaseCurrencyPopup>()!.priceButton?.GameObject)) yield return false;
        foreach (var _ in Frames(40)) yield return false;
        // Looks the notice up again on each pass, so several in a row are dismissed one by one, at
        // most five, and none at all is fine too.
        for (var i = 0; i < 5 && ShownOf<RewardInfoPopup>() is { } notice; i++)
        {
            foreach (var _ in Tap(notice.tapArea)) yield return false;
            foreach (var _ in Frames(20)) yield return false;
        }

        // The draw: the presentation, a tap past the card, then the dealt card with the buttons to draw again.
        foreach (var _ in Tap(page.buttons?.button1?.GameObject)) yield return false;
        // Requires the popup to be both present and idle, so the shot is not taken while it is
        // still busy.
        foreach (var _ in Until("banner-reveal", () => ShownOf<FxDrawResultPopup>() is { Busy: false })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("banner-reveal")) yield return false;
        // The number of taps needed is not assumed: tapping goes on until the presentation is
        // gone, with twelve passes as the limit.
        for (var i = 0; i < 12 && ShownOf<FxDrawResultPopup>() is { } fx; i++)
        {
            // The negated pattern also holds for null, so the wait ends either when the popup is
            // idle or when it has closed by itself. The null check that follows tells the two
            // apart and avoids tapping a closed popup.
            foreach (var _ in Until("banner-reveal", () => ShownOf<FxDrawResultPopup>() is not { Busy: true })) yield return false;
            if (ShownOf<FxDrawResultPopup>() is null) break;
            foreach (var _ in Tap(fx.tapArea)) yield return false;
        }
        // The popup being shown is not enough; the layout must also report all cards revealed
        // before the shot.
        foreach (var _ in Until("banner-cards", () => ShownOf<BoughtPopup>() is { Layout.AllRevealed: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("banner-cards")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;

        // Back on the banners: the history and the banner's details.
        foreach (var _ in Until("banner-main", () => ShownOf<DrawBannerPopup>() is not null && ShownOf<BoughtPopup>() is null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        // The page reference taken before the draw is still used here, so the banner popup must
        // stay the same instance beneath the popups opened over it.
        foreach (var _ in Tap(page.btn_history)) yield return false;
        foreach (var _ in Until("banner-history", () => ShownOf<HistoryPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("banner-history")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Tap(page.btn_info)) yield return false;
        foreach (var _ in Until("banner-info", () => ShownOf<BannerInfoPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("banner-info")) yield return false;
        var info = ShownOf<BannerInfoPopup>()!;
        foreach (var _ in Tap(info.tabBar?.Tabs.FirstOrDefault(t => t.value == BannerInfoTab.DropRate)?.GameObject)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("banner-info-rates")) yield return false;
        foreach (var _ in Tap(info.tabBar?.Tabs.FirstOrDefault(t => t.value == BannerInfoTab.History)?.GameObject)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("banner-info-history")) yield return false;
        // Two Escape presses are needed: the first closes the banner's details, the second leaves
        // the banners for the hub. The frames between them let the first close take effect.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;

        // The store, from the hub's own button.
        foreach (var _ in Until("banner-store", () => ShownOf<MainPopup>() is not null && ShownOf<DrawBannerPopup>() is null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Tap(FeatureButton(FeatureId.ShopIAP))) yield return false;
        // Waits for a selected tab as well as the popup, so the store has content to show.
        foreach (var _ in Until("banner-store", () => ShownOf<DirectShopPopup>() is { ShownTab: not null })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("banner-store")) yield return false;
        // The store opens on its subscriptions once they are unlocked; the diamonds' tab is one tap away.
        if (ShownOf<DirectShopPopup>()?.tabBar?.Tabs.FirstOrDefault(t => t.value == DirectShopTab.Diamond) is { } diamonds)
        {
            foreach (var _ in Tap(diamonds.GameObject)) yield return false;
            foreach (var _ in Frames(30)) yield return false;
            foreach (var _ in Shot("banner-store-diamonds")) yield return false;
        }
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        // Checks that the store is gone as well as that the hub is shown, since the hub may be
        // active underneath it.
        foreach (var _ in Until("hub-after-shop", () => ShownOf<DirectShopPopup>() is null && ShownOf<MainPopup>() is not null)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        // Counterpart of the report made before the shop was opened, labelled so that the two hub
        // states can be set side by side.
        ReportHub("hub-after-shop");
    }
}
