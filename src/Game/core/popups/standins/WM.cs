using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.WM;

// Least forms for the popup tables; the world map and adventure story fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class WMPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Stand-in screen: shows its name only.</summary>
public class AdventureStoryPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

public sealed class ReShowWorldMapSignal : Signal;

public sealed class ReShowAdventureStoryPopupSignal : Signal;
