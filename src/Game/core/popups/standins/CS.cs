using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.CS;

// Least forms for the popup tables; the character screen fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class Popup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}
