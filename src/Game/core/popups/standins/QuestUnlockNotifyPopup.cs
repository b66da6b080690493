using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.Q;

// Least forms for the popup tables; quests fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class QuestUnlockNotifyPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}
