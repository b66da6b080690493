using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.SW;

// Least forms for the popup tables; storage fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class StorageWindow : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}
