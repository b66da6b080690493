using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.SK;

// Least forms for the popup tables; skills fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class SkillPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}
