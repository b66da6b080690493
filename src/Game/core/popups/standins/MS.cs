using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.MS;

// Least forms for the popup tables; the main scene fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class MainPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

public sealed class ShowMainPopupSignal : Signal;

/// <summary>Asks to buy this many inventory expansions.</summary>
public sealed class ExpanseInventorySignal : Signal<int>;
