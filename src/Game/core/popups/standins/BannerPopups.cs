namespace KV.Feature.S;

/// <summary>Opens the card shop's banners.</summary>
public sealed class ShowDrawBannerPopupSignal : Signal;

/// <summary>Opens the skill shard information popup with its parameter.</summary>
public sealed class ShowSkillShardInfoPopupSignal : Signal<PopupParameter>;
