using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.E;

// Least forms for the popup tables; equipment fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class RecyclePopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Stand-in screen: shows its name only.</summary>
public class PowerUpPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

public sealed class ShowEquipmentPopupSignal : Signal;
