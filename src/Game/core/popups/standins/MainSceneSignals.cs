namespace KV.Feature.MS;

// Least forms for the popup tables; the main scene fills them in.

public sealed class ShowMainPopupSignal : Signal;

/// <summary>Asks to buy this many inventory expansions.</summary>
public sealed class ExpanseInventorySignal : Signal<int>;
