using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace Tower;

// Least forms for the popup tables; the tower mode fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class TowerPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Stand-in screen: shows its name only.</summary>
public class TowerRankingPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Stand-in screen: shows its name only.</summary>
public class TowerSeasonalRewardPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Stand-in screen: shows its name only.</summary>
public class TowerRewardPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

public sealed class ReShowTowerPopupSignal : Signal;

public sealed class ReShowTowerRankingPopupSignal : Signal;
