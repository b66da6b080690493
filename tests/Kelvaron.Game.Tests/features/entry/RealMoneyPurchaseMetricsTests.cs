/*
 * Checks which metric events a real-money purchase sends, and in what order. Buy reports one
 * purchase through RealMoneyPurchaseMetrics to a tracker whose only sink records the events. The
 * account and hero are kept between calls within a test, so purchase counts and the running total
 * build up from one Buy to the next.
 */
using Kelvaron.Game.Tests.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>What a real-money purchase sends: the pay events by count, the top-up, and the spend milestones once per account.</summary>
public sealed class RealMoneyPurchaseMetricsTests
{
    private sealed class Recording : IMetricSink
    {
        public List<(string Name, MetricParameters Parameters)> Events { get; } = new();
        public void LogEvent(string name, MetricParameters parameters) => Events.Add((name, parameters));
    }

    private readonly Recording _sink = new();
    private readonly MetricsTracker _tracker = new();
    private readonly UserData _account = new();
    private readonly MainCharacterData _hero;

    public RealMoneyPurchaseMetricsTests()
    {
        _tracker.AddSink(_sink);
        _hero = new MainCharacterData(1, 1, 1000, ConfigFixtures.LoadReady(ConfigFixtures.Complete()));
        _account.AddCharacter(_hero);
    }

    private List<string> Buy(double price, bool pack = true)
    {
        // Only the events of this purchase are returned; _sink.Events keeps them all, so later
        // checks can also look at earlier purchases.
        var from = _sink.Events.Count;
        RealMoneyPurchaseMetrics.Report(_tracker, _account, _hero, new RealMoneyPurchase("pack.small", price, "t1", pack));
        return _sink.Events.Skip(from).Select(e => e.Name).ToList();
    }

    /// <summary>
    /// The milestone is the highest threshold not above the price: 4.98 still falls to the
    /// one-dollar event, 4.99 reaches the five-dollar one, and 500 stays at the top one. Below 0.99
    /// there is none.
    /// </summary>
    [Theory]
    [InlineData(0.98f, null)]
    [InlineData(0.99f, "Mkt_Spend1Dollar")]
    [InlineData(4.98f, "Mkt_Spend1Dollar")]
    [InlineData(4.99f, "Mkt_Spend5Dollar")]
    [InlineData(99.99f, "Mkt_Spend100Dollar")]
    [InlineData(500f, "Mkt_Spend100Dollar")]
    public void A_price_reaches_the_highest_spend_milestone_at_or_below_it(float price, string? milestone) =>
        Assert.Equal(milestone, RealMoneyPurchaseMetrics.Milestone(price, RealMoneyPurchaseMetrics.SpendThresholds, RealMoneyPurchaseMetrics.SpendEvents));

    [Fact]
    public void A_total_of_exactly_three_purchases_of_099_reaches_the_three_dollar_total()
    {
        Buy(0.99);
        Buy(0.99);
        // Three times 0.99 is 2.97, summed in floating point. The comparison must not miss the
        // threshold through a tiny rounding loss in the running total.
        Assert.Contains("Mkt_TotalSpend3Dollar", Buy(0.99));
    }

    [Fact]
    public void A_first_purchase_of_9999_sends_only_the_highest_milestones_reached_and_a_passed_over_one_never_later()
    {
        // 99.99 passes several thresholds at once, yet only one event of each family is sent: 100
        // for the single spend and 60 for the total.
        var first = Buy(99.99);
        Assert.Equal(["ShopAndIap_Pay_1", "ShopAndIap_Pay", "Coreloop_PurchaseIap", "Mkt_PlayerTopUp", "Mkt_Spend100Dollar", "Mkt_TotalSpend60Dollar",
            "ShopAndIap_FirstTimeTopUp", "ShopAndIap_SpentValueIap"], first);
        // The cast checks that the price is kept as a double. Going through float would give a
        // nearby value that is not equal to 99.99.
        Assert.Equal(99.99, (double)_sink.Events.First(e => e.Name == "ShopAndIap_SpentValueIap").Parameters.Entries.First(e => e.Key == "money").Value);
        var topUp = _sink.Events.First(e => e.Name == "Mkt_PlayerTopUp").Parameters.Entries;
        Assert.Equal(["installReferrer", "installVersion", "playTime", "spentAmount", "transactionId"], topUp.Select(e => e.Key));

        // The second purchase: the count goes on, no first top-up; its own price reaches the one-dollar spend, but the
        // one-dollar total passed over by the first purchase is never sent.
        var second = Buy(0.99);
        Assert.Equal(["ShopAndIap_Pay_2", "ShopAndIap_Pay", "Coreloop_PurchaseIap", "Mkt_PlayerTopUp", "Mkt_Spend1Dollar", "ShopAndIap_SpentValueIap"], second);
        // Last picks the second purchase's event, as both purchases sent one under this name.
        Assert.Equal("2", _sink.Events.Last(e => e.Name == "ShopAndIap_Pay").Parameters.Entries.First(e => e.Key == "count").ValueText);
        Assert.Equal(0, _account.MetricData.MetricCount("Mkt_TotalSpend1Dollar"));
        // 99.99 + 0.99 = 100.98, compared to three decimals because the total is a rounded sum.
        Assert.Equal(100.98f, _account.MetricData.TotalCashSpent, 3);
    }

    [Fact]
    public void A_purchase_that_is_not_a_store_pack_reports_no_revenue()
    {
        // Only the revenue and first top-up events depend on the pack flag; the general top-up
        // event is still sent.
        var events = Buy(4.99, pack: false);
        Assert.DoesNotContain("ShopAndIap_SpentValueIap", events);
        Assert.DoesNotContain("ShopAndIap_FirstTimeTopUp", events);
        Assert.Contains("Mkt_PlayerTopUp", events);
    }
}
