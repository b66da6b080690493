using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.PP;

// Least forms for the popup tables; the player profile fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class PlayerProfilePopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}
