using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.MT;

// Least forms for the popup tables; mastery fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class Popup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}
