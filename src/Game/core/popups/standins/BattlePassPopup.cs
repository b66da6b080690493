using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.BP;

// Least forms for the popup tables; the battle pass fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class BattlePassPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}
