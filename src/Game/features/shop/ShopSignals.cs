namespace KV.Feature.S;

/// <summary>A draw of <see cref="Quantity"/> cards from one banner.</summary>
public sealed class DrawCardRequest(BannerCategory category, int quantity)
{
    public BannerCategory Category { get; } = category;
    public int Quantity { get; } = quantity;
}

/// <summary>What the bought popup shows: the granted cards, the draw and the character who drew.</summary>
public sealed class BoughtPopupParameter(List<AbsRewardLogic> rewards, DrawCardRequest request, CharacterId character)
    : KV.Core.Popups.PopupParameter
{
    public List<AbsRewardLogic> Rewards { get; } = rewards;
    public DrawCardRequest Request { get; } = request;
    public CharacterId Character { get; } = character;
}

public sealed class DrawCardSignal : Signal<DrawCardRequest>;
public sealed class BuyCardAllSignal : Signal<int, Action>;
public sealed class BuyCardSpecificSignal : Signal<int, Action>;
public sealed class BuyVideoShopItemSignal : Signal<VideoShopDiamondInfo>;
public sealed class BuyDiamondPackSignal : Signal<DiamondPackProduct>;
public sealed class DiamondPackBoughtSignal : Signal<DiamondPackProduct>;
public sealed class OpenWorkshopSignal : Signal;
public sealed class ShowBoughtPopupSignal : Signal<BoughtPopupParameter>;

/// <summary>Cards were drawn; shared by every context of the scene.</summary>
public sealed class CardsDrawnSignal : Signal;

/// <summary>A direct-shop offer changed (bought or unlocked); the direct-shop list and its marker refresh on it.</summary>
public sealed class DirectShopChangedSignal : Signal;

/// <summary>Offers a video ad to a player short of video coins; the offer popup comes with the video points.</summary>
public sealed class ShowWatchVideoAdsPopupSignal : Signal;

/// <summary>Opens the item-shop popup for a shop logic; the popup comes with the main scene's item shops.</summary>
public sealed class ShowItemShopPopupSignal : Signal<WorkshopShopLogic>;
