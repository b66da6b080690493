namespace KV.ES;

/// <summary>What a real-money purchase is: the store product, its price in US dollars and the store's transaction.</summary>
public sealed record RealMoneyPurchase(string ProductId, double PriceUsd, string TransactionId, bool IsStorePack);

/// <summary>
/// What a completed real-money purchase leaves in the saved records: its transaction and product in the account's
/// store record, and the purchase in the current character's and the account's purchase lists.
/// </summary>
public static class PurchaseRecords
{
    /// <summary>Records the purchase; false, with nothing recorded twice, when its transaction was already recorded.</summary>
    public static bool Record(UserData account, RealMoneyPurchase purchase, int timeSeconds)
    {
        if (account.IapData.HasTransaction(purchase.TransactionId))
        {
            Log.Warning("Purchase transaction " + purchase.TransactionId + " was already recorded");
            return false;
        }
        account.IapData.AddTransaction(purchase.TransactionId);
        // The offline store hands out no receipt: the product is kept with an empty one.
        account.IapData.AddProduct(new PurchasedProduct(purchase.ProductId, null));
        account.AddPurchaseInfo(new PurchaseInfo(purchase.ProductId, purchase.TransactionId, purchase.PriceUsd, timeSeconds));
        return true;
    }
}

/// <summary>
/// What a completed real-money purchase leaves in the analytics: the money goes into the account's total and the
/// character's purchase count, then the pay events, the core-loop purchase, the top-up with the player properties,
/// and the spend and total-spend milestones (each the highest one reached, once per account). A store pack or a
/// subscription pack also reports its price as revenue, and the account's first purchase as its first top-up.
/// Every step runs on its own: one that fails is logged and the next one still runs.
/// </summary>
public static class RealMoneyPurchaseMetrics
{
    public const string PayEvent = "ShopAndIap_Pay";
    public const string PayCountPrefix = "ShopAndIap_Pay_";
    public const string FirstTimeTopUpEvent = "ShopAndIap_FirstTimeTopUp";
    public const string SpentValueIapEvent = "ShopAndIap_SpentValueIap";
    public const string PlayerTopUpEvent = "Mkt_PlayerTopUp";

    public static readonly float[] SpendThresholds = [0.99f, 4.99f, 14.99f, 29.99f, 99.99f];
    public static readonly string[] SpendEvents = ["Mkt_Spend1Dollar", "Mkt_Spend5Dollar", "Mkt_Spend15Dollar", "Mkt_Spend30Dollar", "Mkt_Spend100Dollar"];

    public static readonly float[] TotalSpendThresholds = [0.99f, 2.97f, 9.98f, 29.98f, 59.98f, 199.98f];
    public static readonly string[] TotalSpendEvents =
        ["Mkt_TotalSpend1Dollar", "Mkt_TotalSpend3Dollar", "Mkt_TotalSpend10Dollar", "Mkt_TotalSpend30Dollar", "Mkt_TotalSpend60Dollar", "Mkt_TotalSpend200Dollar"];

    /// <summary>
    /// Reports a purchase of the account bound in <paramref name="binder"/>, made by its current character (none on
    /// the character selection: then only the account's events go out).
    /// </summary>
    public static void Report(IInjectionBinder binder, RealMoneyPurchase purchase)
    {
        if (!binder.TryGetInstance<UserData>(out var account))
        {
            Log.Warning("Purchase of " + purchase.ProductId + " completed with no account bound; it is not reported");
            return;
        }
        PurchaseRecords.Record(account, purchase, KV.Core.Mathematics.TimeUtils.NowSeconds());
        binder.TryGetInstance<MetricsTracker>(out var metrics);
        Report(metrics, account, binder.TryGetInstance<MainCharacterData>(out var player) ? player : null, purchase);
    }

    public static void Report(MetricsTracker? metrics, UserData account, MainCharacterData? player, RealMoneyPurchase purchase)
    {
        Guard(() =>
        {
            account.MetricData.AddCashSpent((float)purchase.PriceUsd);
            player?.MetricData.CountIapPurchase();
        });
        if (metrics is null) return;
        if (player is not null)
        {
            Guard(() =>
            {
                var count = player.MetricData.IapPurchaseCount;
                metrics.Track(PayCountPrefix + count.ToString(CultureInfo.InvariantCulture), PayBag(player, purchase, count));
                metrics.Track(PayEvent, PayBag(player, purchase, count));
            });
            Guard(() => metrics.Coreloop.PurchaseIap(metrics.Coreloop.CommonParameters(player), purchase.ProductId));
        }
        Guard(() => metrics.Track(PlayerTopUpEvent, MarketingMetrics.PlayerProperties(account, player)
            .AddDouble("spentAmount", purchase.PriceUsd).AddText("transactionId", purchase.TransactionId)));
        Guard(() => SendOnce(metrics, account, Milestone((float)purchase.PriceUsd, SpendThresholds, SpendEvents)));
        Guard(() => SendOnce(metrics, account, Milestone(account.MetricData.TotalCashSpent, TotalSpendThresholds, TotalSpendEvents)));
        if (purchase.IsStorePack && player is not null)
        {
            Guard(() =>
            {
                if (account.Characters.Sum(c => c.MetricData.IapPurchaseCount) <= 1) metrics.Track(FirstTimeTopUpEvent, RevenueBag(player, purchase.PriceUsd));
            });
            Guard(() => metrics.Track(SpentValueIapEvent, RevenueBag(player, purchase.PriceUsd)));
        }
    }

    /// <summary>
    /// The highest milestone whose threshold the value has reached (a threshold within single-precision rounding
    /// of the value counts as reached), or null below the first.
    /// </summary>
    public static string? Milestone(float value, float[] thresholds, string[] names)
    {
        for (var i = thresholds.Length - 1; i >= 0; i--)
        {
            if (thresholds[i] < value || Approximately(thresholds[i], value)) return names[i];
        }
        return null;
    }

    private static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1E-06f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);

    private static void SendOnce(MetricsTracker metrics, UserData account, string? milestone)
    {
        if (milestone is not null) OncePerAccount.Send(metrics, account.MetricData, milestone, t => t.Marketing.Milestone(milestone));
    }

    private static MetricParameters PayBag(MainCharacterData player, RealMoneyPurchase purchase, int count)
    {
        var bag = ProgressParameters.CommonParameters(player).AddText("id", purchase.ProductId)
            .AddText("count", count.ToString(CultureInfo.InvariantCulture));
        if (player.LastDungeonPlayed is { } node) bag.AddNode(node);
        return bag;
    }

    private static MetricParameters RevenueBag(MainCharacterData player, double price)
    {
        var bag = new MetricParameters(player.GroupId, (long)player.Level, (long)player.Gold.Value, (long)player.Diamond.Value, player.PlayTime);
        if (ProgressParameters.HighestAdventure(player) is { } highest)
            bag.AddText("highestNode", new MetricNodeValue(highest.Map, highest.Node, highest.Difficulty)).AddText("highestNodeValue", MetricParameters.NodeCode(highest));
        return bag.AddMoney(price);
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
