namespace KV.Feature.S;

/// <summary>A store that sells products by sku and knows their localized price.</summary>
public interface IStorePurchases
{
    /// <summary>The store's localized price text of the product; throws when the store has no such product.</summary>
    string LocalizedPrice(string sku);

    /// <summary>The store's localized price text of the product, when the store has one for it.</summary>
    bool TryGetLocalizedPrice(string sku, out string price);

    /// <summary>Buys the product; <paramref name="completed"/> runs once the purchase went through, on the main thread.</summary>
    void Buy(string sku, Action completed, Action<string> failed);
}

/// <summary>
/// The store in the offline mode: no real money moves. A purchase completes only once the player confirms the
/// offline purchase (the question says no payment is made); declined, or with no way to ask, it fails and
/// nothing is granted. Prices come from the configuration, so the store reports no price of its own.
/// </summary>
public sealed class OfflineStorePurchases : IStorePurchases
{
    /// <summary>
    /// Asks the player to confirm the offline purchase of the sku (the first action on yes, the second on no) and
    /// says whether it could ask. By default the question opens in the scene on top.
    /// </summary>
    public Func<string, Action, Action, bool>? Confirm { get; set; } = AskInTopScene;

    public const string TitleKey = "OFFLINE_STORE_TITLE", QuestionKey = "OFFLINE_STORE_CONFIRM";

    private static bool AskInTopScene(string sku, Action ok, Action cancel)
    {
        if (!Kelvaron.Mvcs.ContextRegistry.Current.CrossContextBinder.TryGetInstance<KV.ES.GlobalData>(out var state)
            || !state.TopContext.InjectionBinder.TryGetInstance<KV.Scenes.ShowConfirmPopupSignal>(out var ask)) return false;
        ask.Dispatch(new KV.Scenes.ShowConfirmPopupParameter(KV.Core.Text.LocalizedTerms.Resolve(TitleKey),
            ShopLook.Format(QuestionKey, sku), KV.Core.Text.LocalizedTerms.BTN_OK, KV.Core.Text.LocalizedTerms.CANCEL, ok, cancel));
        return true;
    }

    public string LocalizedPrice(string sku) => throw new InvalidOperationException("The offline store has no price for " + sku);

    public bool TryGetLocalizedPrice(string sku, out string price)
    {
        price = string.Empty;
        return false;
    }

    public void Buy(string sku, Action completed, Action<string> failed)
    {
        var settled = false;
        var asked = Confirm is { } confirm && confirm(sku, () =>
        {
            if (settled) return;
            settled = true;
            Log.Info("Offline store: purchase of " + sku + " completed without payment");
            completed();
        }, () =>
        {
            if (settled) return;
            settled = true;
            Log.Info("Offline store: purchase of " + sku + " declined");
        });
        if (!asked) failed("the offline store cannot ask for a confirmation here");
    }
}
