using Kelvaron.Engine;

namespace KV.Feature.S;

/// <summary>A store that sells products by sku and knows their localized price.</summary>
public interface IStorePurchases
{
    /// <summary>The store's localized price text of the product; throws when the store has no such product.</summary>
    string LocalizedPrice(string sku);

    /// <summary>Buys the product; <paramref name="completed"/> runs once the purchase went through, on the main thread.</summary>
    void Buy(string sku, Action completed, Action<string> failed);
}

/// <summary>
/// The store in the offline mode: no real money moves. A purchase completes at once and is logged as an offline
/// purchase; prices come from the configuration, so the store reports no price of its own.
/// </summary>
public sealed class OfflineStorePurchases : IStorePurchases
{
    public string LocalizedPrice(string sku) => throw new InvalidOperationException("The offline store has no price for " + sku);

    public void Buy(string sku, Action completed, Action<string> failed)
    {
        Log.Info("Offline store: purchase of " + sku + " completed without payment");
        completed();
    }
}
