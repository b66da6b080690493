using KV.ES;
using KV.Scenes;

namespace KV.Feature.MS;

/// <summary>
/// What the quantity purchase popup shows and calls: title and tip, today's purchases and how many remain, the
/// price of one, the reward a quantity gives, and the purchase itself. The popup comes with the main scene's
/// purchase screens; the shop's card packs describe themselves through it now.
/// </summary>
public abstract class PurchasePopupData
{
    public abstract string TitlePopup { get; }
    public abstract string Tip { get; }

    /// <summary>How many more may be bought (today, for daily limits).</summary>
    public abstract int MaxPurchase { get; }

    public abstract int PurchaseCount { get; }
    public abstract bool IsShowPurchaseCount { get; }
    public abstract ResourceAmount PricePerPurchase { get; }
    public abstract bool IsShowResetDaily { get; }
    public abstract ResourceType ResourcesType { get; }

    /// <summary>The quantity the popup starts at.</summary>
    public virtual int InitialQuantity => 1;

    /// <summary>The reward the item cell shows for <paramref name="count"/> purchases.</summary>
    public abstract AbsRewardLogic RewardFor(int count);

    public abstract void Purchase(int count, Action onDone);
}
