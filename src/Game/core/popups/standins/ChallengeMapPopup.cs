using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.CM;

// Least forms for the popup tables; the challenge map fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class CmPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

public sealed class ReShowCmPopupSignal : Signal;
