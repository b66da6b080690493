namespace KV.Feature.MS;

/// <summary>
/// What the quantity purchase popup shows and calls: title and tip, today's purchases and how many remain, the
/// price of one, the reward a quantity gives, and the purchase itself. The same popup sells keys, cards and the
/// like; each kind describes itself through a subclass.
/// </summary>
public abstract class PurchaseCurrencyLogic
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

    /// <summary>Shows in the cell what <paramref name="count"/> purchases give.</summary>
    public virtual void UpdateView(ItemView view, int count) =>
        view.ShowReward(RewardFor(count), ItemView.Optional<MainCharacterData>(view), ItemView.Optional<KV.Config.ConfigManager>(view));

    /// <summary>Seconds to the daily reset of the purchase limit.</summary>
    public virtual int SecondsToDailyReset => KV.Core.Mathematics.TimeUtils.SecondsToNextDay();

    public abstract void Purchase(int count, Action onDone);
}
