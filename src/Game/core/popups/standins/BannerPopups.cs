using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.S;

// Least forms for the popup tables; gacha banners fills them in.

/// <summary>Stand-in screen: shows its name only.</summary>
public class DrawBannerPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

/// <summary>Stand-in screen: shows its name only.</summary>
public class BoughtPopup : BasePopup
{
    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => true;
}

public sealed class ShowDrawBannerPopupSignal : Signal;

/// <summary>Opens the skill shard information popup with its parameter.</summary>
public sealed class ShowSkillShardInfoPopupSignal : Signal<PopupParameter>;
