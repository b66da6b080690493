/*
 * Opens the card shop's popups and lays out its tab bars. Signals carry the request, parameter
 * objects carry what a popup needs, and each show command names a UI layer and an asset path, then
 * gets or creates its popup and shows it. Commands on the generic ShowPopupCmd inherit Execute,
 * while those on the plain one write their own because they wrap a value, show without a parameter
 * or do something extra. The tab bars differ only in their view, their measures and their toggle
 * group.
 */
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.IT;

namespace KV.Feature.S;

/// <summary>The tabs of the banner information popup; the numbers are stored.</summary>
public enum BannerInfoTab
{
    Rule = 0,
    DropRate = 1,
    History = 2,
}

/// <summary>The tabs of the direct shop; the numbers are stored.</summary>
public enum DirectShopTab
{
    Subscription = 0,
    Diamond = 1,
    Video = 2,
}

public sealed class BannerInfoParameter(BannerCategory category) : PopupParameter
{
    public BannerCategory Category { get; } = category;
}

public sealed class DirectShopParameter(DirectShopTab tab) : PopupParameter
{
    public DirectShopTab Tab { get; } = tab;
}

/// <summary>The rewards the presentation reveals, who drew them, and what runs when it closes.</summary>
public sealed class FxDrawResultParameter(List<AbsRewardLogic> rewards, CharacterId character, Action? onClose) : PopupParameter
{
    /// <summary>
    /// The caller's own list, not a copy: changes made to it after construction are visible to the
    /// popup.
    /// </summary>
    public List<AbsRewardLogic> Rewards { get; } = rewards;
    public CharacterId Character { get; } = character;
    /// <summary>
    /// May be null, so test it before the call.
    /// </summary>
    public Action? OnClose { get; } = onClose;
}

/// <summary>What the chest effect runs when it has played out, and when the player closes it.</summary>
public sealed class FxOpenChestParameter(Action? onFinished, Action? onClosed) : PopupParameter
{
    /// <summary>
    /// Both callbacks may be null, and they mark different moments, so neither stands in for the
    /// other.
    /// </summary>
    public Action? OnFinished { get; } = onFinished;
    public Action? OnClosed { get; } = onClosed;
}

public sealed class SelectBannerSignal : Signal<BannerCategory>;
public sealed class ShowBannerInfoPopupSignal : Signal<BannerInfoParameter>;
/// <summary>
/// Carries the bare tab, where the banner information signal carries a finished parameter;
/// ShowDirectShopPopupCmd wraps the tab in a DirectShopParameter itself.
/// </summary>
public sealed class ShowDirectShopPopupSignal : Signal<DirectShopTab>;
public sealed class ShowFxDrawResultPopupSignal : Signal<FxDrawResultParameter>;
public sealed class ShowFxOpenChestPopupSignal : Signal<FxOpenChestParameter>;
public sealed class ShowHistoryPopupSignal : Signal;

/// <summary>A banner was chosen; nothing follows from it.</summary>
public sealed class SelectBannerCmd : Command
{
    public override void Execute() { }
}

/// <summary>Counts and sends a one-off analytics event the first time, with the hero bound in the scene.</summary>
internal static class FirstTimeEvents
{
    /// <summary>
    /// Without a bound hero it passes null on to ShopFirstTime.Send instead of failing. The name
    /// and the send delegate must belong to the same event, as nothing here compares them.
    /// </summary>
    public static void Send(IInjectionBinder binder, string name, Action<CoreloopMetrics, MetricParameters> send) =>
        ShopFirstTime.Send(binder, binder.TryGetInstance<MainCharacterData>(out var hero) ? hero : null, name, send);
}

/// <summary>
/// States only the layer and the asset; the popup and parameter types are given to the generic
/// base, whose Execute it inherits.
/// </summary>
public sealed class ShowBannerInfoPopupCmd : ShowPopupCmd<BannerInfoPopup, BannerInfoParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.BannerInfoPopup;
}

public sealed class ShowDirectShopPopupCmd : ShowPopupCmd
{
    public const string FirstTimeEvent = CoreloopMetrics.OpenIapShopFirstTimeEvent;

    /// <summary>
    /// An enum property starts at 0, so if nothing is injected the shop opens on Subscription.
    /// </summary>
    [Inject] public DirectShopTab Tab { get; set; }

    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.DirectShopPopup;

    /// <summary>
    /// The popup is shown before the event is sent, so an exception while opening leaves the event
    /// unsent.
    /// </summary>
    public override void Execute()
    {
        GetOrCreatePopup<DirectShopPopup>().Show(new DirectShopParameter(Tab));
        FirstTimeEvents.Send(InjectionBinder, FirstTimeEvent, static (m, p) => m.OpenIapShopFirstTime(p));
    }
}

public sealed class ShowDrawBannerPopupCmd : ShowPopupCmd
{
    public const string FirstTimeEvent = CoreloopMetrics.ViewShopCardFirstTimeEvent;

    /// <summary>
    /// The card shop and the bought popup use UI_1, and the other popups opened here use UI_2. The
    /// history and the direct shop open over the card shop, so keep their layers apart from this
    /// one.
    /// </summary>
    public override UiLayer GetCamera() => UiLayer.UI_1;
    public override string GetAssetPath() => UiPaths.ShopCardBannerPopup;

    /// <summary>
    /// Shown without a parameter; the event follows the opening, as in the direct shop's command.
    /// </summary>
    public override void Execute()
    {
        GetOrCreatePopup<DrawBannerPopup>().Show();
        FirstTimeEvents.Send(InjectionBinder, FirstTimeEvent, static (m, p) => m.ViewShopCardFirstTime(p));
    }
}

public sealed class ShowFxDrawResultPopupCmd : ShowPopupCmd<FxDrawResultPopup, FxDrawResultParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.ShopCardFxDrawResultPopup;
}

public sealed class ShowFxOpenChestPopupCmd : ShowPopupCmd<FxOpenChestPopup, FxOpenChestParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.ShopCardFxOpenPopup;
}

/// <summary>Opens the bought popup silently: its own open sound is none.</summary>
public sealed class ShowBoughtPopupCmd : ShowPopupCmd
{
    [Inject] public BoughtPopupParameter Parameter { get; set; } = null!;

    public override UiLayer GetCamera() => UiLayer.UI_1;
    public override string GetAssetPath() => UiPaths.ShopCardBoughtPopup;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<BoughtPopup>();
        // Set before Show, so the popup's object already carries the silent sound when it opens.
        // It is set on every opening, whether the popup was just created or already there.
        popup.GameObject.AddSound(SoundId.None);
        popup.Show(Parameter);
    }
}

public sealed class ShowHistoryPopupCmd : ShowPopupCmd
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.ShopCardDrawHistoryPopup;
    /// <summary>
    /// The history takes no parameter, which is why its signal has no payload either.
    /// </summary>
    public override void Execute() => GetOrCreatePopup<HistoryPopup>().Show();
}

// ---- the shop's tab bars ----

public sealed class BannerInfoTabBar : AbsTabController<BannerInfoTab, BannerInfoTabView>
{
    public BannerInfoTabBar(GameObject parent, List<TabEntry<BannerInfoTab>> entries) : base(parent, entries) { }

    public override int OffsetY => -43;
    public override float OffsetX => 5;
    public override int ItemWidth => 210;
    public override int ItemHeight => 66;
    public override int GridItemHeightOffset => 4;
    /// <summary>
    /// Taken from the instance, so the number is not fixed between runs; do not store it or compare
    /// it with a literal.
    /// </summary>
    public override int TooggleGroup => GetHashCode();
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}

/// <summary>
/// Uses the same BannerCategory keys as HistoryTabBar but its own tab view and prefab; the other
/// bars here keep the base's PrefabPath.
/// </summary>
public sealed class ShopCardBannerTabBar : AbsTabController<BannerCategory, ShopCardBannerTabView>
{
    public ShopCardBannerTabBar(GameObject parent, List<TabEntry<BannerCategory>> entries) : base(parent, entries) { }

    public override string PrefabPath => UiPaths.ShopCardBannerTabView;
    public override int OffsetY => -42;
    public override float OffsetX => 6;
    public override int ItemWidth => 202;
    public override int ItemHeight => 78;
    public override int GridItemHeightOffset => 8;
    /// <summary>
    /// A fixed number, where the other three bars use their hash code. A bar that opens over the
    /// card shop must not return 1 as well, or the two would share a group and switching one could
    /// change the other.
    /// </summary>
    public override int TooggleGroup => 1;
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}

/// <summary>
/// Sets no item height or grid height offset, so both come from the base; a change of those
/// defaults moves this bar and not the other three.
/// </summary>
public sealed class HistoryTabBar : AbsTabController<BannerCategory, HistoryTab>
{
    public HistoryTabBar(GameObject parent, List<TabEntry<BannerCategory>> entries) : base(parent, entries) { }

    public override int OffsetY => -30;
    public override float OffsetX => 10;
    public override int ItemWidth => 200;
    // Its own group: the history opens over the card shop, whose banner tabs must stay as they are.
    public override int TooggleGroup => GetHashCode();
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}

public sealed class DirectShopTabBar : AbsTabController<DirectShopTab, ShopDirectTabView>
{
    public DirectShopTabBar(GameObject parent, List<TabEntry<DirectShopTab>> entries) : base(parent, entries) { }

    public override int OffsetY => -65;
    public override float OffsetX => 13;
    /// <summary>
    /// A constant, so layout code can use the width without a bar instance; ItemWidth returns it,
    /// which keeps the two equal.
    /// </summary>
    public const int TabWidth = 290;

    public override int ItemWidth => TabWidth;
    public override int ItemHeight => 74;
    public override int GridItemHeightOffset => 18;
    // Its own group: the store opens over the card shop (from the diamonds' plus) without switching its tabs.
    public override int TooggleGroup => GetHashCode();
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}
