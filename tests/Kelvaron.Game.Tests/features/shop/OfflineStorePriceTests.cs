/*
 * Asks each screen for its price text twice, first with the offline store and then with a stub
 * that has a price. During the offline call it listens for first-chance exceptions, so one that is
 * thrown and caught inside the price code still counts.
 */
using System.Runtime.ExceptionServices;
using KV.Feature.BP;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The offline store has no prices of its own: every price text shows the configured price, and asking throws nothing.</summary>
public sealed class OfflineStorePriceTests
{
    private sealed class PricedStore : IStorePurchases
    {
        public string LocalizedPrice(string sku) => "4,99 €";
        public bool TryGetLocalizedPrice(string sku, out string price)
        {
            price = LocalizedPrice(sku);
            return true;
        }
        public void Buy(string sku, Action completed, Action<string> failed) => completed();
    }

    public static TheoryData<string, Func<IStorePurchases, string>, string> PriceTexts() => new()
    {
        { "shop", store => ShopUtils.PriceText(4.99f, "kv.pack", store), "$4.99" },
        { "battle pass", store => BattlePassNameContainer.PriceText(9.99f, "kv.pass", store), "$9.99" },
    };

    [Theory]
    [MemberData(nameof(PriceTexts))]
    public void A_price_text_shows_the_configured_price_offline_without_throwing_and_the_stores_own_when_it_has_one(string screen, Func<IStorePurchases, string> text, string configured)
    {
        var thrown = 0;
        // Tests run side by side: only the offline store's own refusal is counted.
        void Count(object? sender, FirstChanceExceptionEventArgs e)
        {
            // The handler runs on the thread that throws, so the count is raised atomically.
            if (e.Exception.Message.StartsWith("The offline store", StringComparison.Ordinal)) Interlocked.Increment(ref thrown);
        }
        AppDomain.CurrentDomain.FirstChanceException += Count;
        string offline;
        try
        {
            offline = text(new OfflineStorePurchases());
        }
        finally
        {
            // The event belongs to the whole process, so the handler must be removed even when the
            // call fails.
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }
        Assert.Equal(configured, offline);
        Assert.True(thrown == 0, screen + ": the offline price threw " + thrown + " exception(s)");
        // The stub's text must come back unchanged, comma and euro sign included, in place of the
        // configured dollar amount.
        Assert.Equal("4,99 €", text(new PricedStore()));
    }
}
