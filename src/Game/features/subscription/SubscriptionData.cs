using KV.Core.Mathematics;

namespace KV.Feature.SUB;

/// <summary>
/// The player's subscription packs: the active ones in activation order and those that ran out. Every day
/// count of a pack is taken on one clock, the game's UTC time, so a claim and the next day's opening agree on
/// which day it is whatever the device's time zone.
/// </summary>
public sealed class SubscriptionData
{
    [JsonMember] private List<SubscriptionPackData> packs = new();
    [JsonMember] private List<SubscriptionPackData> deactivatedPacks = new();

    public IReadOnlyList<SubscriptionPackData> Packs => packs ??= new();
    public IReadOnlyList<SubscriptionPackData> DeactivatedPacks => deactivatedPacks ??= new();

    /// <summary>Activates the pack; false (no change) when it is active already.</summary>
    public bool ActivatePack(string sku)
    {
        if (IsPackActivated(sku)) return false;
        (packs ??= new()).Add(new SubscriptionPackData(sku));
        return true;
    }

    public void DeactivatePack(string sku)
    {
        if (GetActivatedPack(sku) is not { } pack) return;
        (deactivatedPacks ??= new()).Add(pack);
        packs.Remove(pack);
    }

    public SubscriptionPackData? GetActivatedPack(string? sku) =>
        string.IsNullOrEmpty(sku) ? null : Packs.FirstOrDefault(p => p.Sku == sku);

    public bool IsPackActivated(string? sku) => GetActivatedPack(sku) is not null;

    public List<string> GetActivatedPackSkus() => Packs.Select(p => p.Sku).ToList();

    public bool HasActivatedPack() => Packs.Count > 0;

    public bool CanClaimDailyReward() => Packs.Any(p => p.CanClaimDailyReward);

    /// <summary>Each pack active when the pass begins opens its claim when due, then expires when its days have run out.</summary>
    public void OnNewDay(ConfigManager config)
    {
        var table = config.Get<SubscriptionConfig>();
        foreach (var pack in Packs.ToList())
        {
            pack.OnNewDay(config);
            if (table.GetPack(pack.Sku) is { } product) CheckExpirePack(pack, product);
        }
    }

    public void CheckExpirePack(SubscriptionPackData pack, SubscriptionProductInfo product)
    {
        if (SubscriptionUtils.DaysSinceStart(pack) >= product.Duration) DeactivatePack(pack.Sku);
    }
}

/// <summary>One activated pack.</summary>
public sealed class SubscriptionPackData
{
    [JsonMember] private string sku = string.Empty;
    [JsonMember] private int startTime;
    [JsonMember] private int lastTimeClaimDaily;
    [JsonMember] private int dailyRewardClaimedCount;
    [JsonMember] private bool canClaimDailyReward;

    public SubscriptionPackData() { }

    public SubscriptionPackData(string sku)
    {
        this.sku = sku;
        startTime = TimeUtils.UtcNowSeconds();
        lastTimeClaimDaily = startTime;
    }

    public string Sku => sku;
    public int StartTime => startTime;
    public int LastTimeClaimDaily => lastTimeClaimDaily;
    public int DailyRewardClaimedCount => dailyRewardClaimedCount;
    public bool CanClaimDailyReward => canClaimDailyReward;

    /// <summary>Opens a claim on a later day than both the purchase and the last claim, while claims are left.</summary>
    public void OnNewDay(ConfigManager config)
    {
        var today = TimeUtils.UtcNow();
        if (TimeUtils.DayDifference(today, TimeUtils.FromTimestamp(lastTimeClaimDaily)) < 1) return;
        if (TimeUtils.DayDifference(today, TimeUtils.FromTimestamp(startTime)) < 1) return;
        if (config.Get<SubscriptionConfig>().GetPack(sku) is { } product && dailyRewardClaimedCount < product.Duration - 1)
            canClaimDailyReward = true;
    }

    public void OnClaimDaily()
    {
        canClaimDailyReward = false;
        lastTimeClaimDaily = TimeUtils.UtcNowSeconds();
        dailyRewardClaimedCount++;
    }
}

/// <summary>What the subscription screens and commands ask of the packs.</summary>
public static class SubscriptionUtils
{
    public static string GetSubscriptionTitle(SubscriptionProductInfo product) => LocalizedTerms.Resolve(product.Title);

    public static string GetSubscriptionDesc(SubscriptionProductInfo product) => LocalizedTerms.Resolve(product.Desc);

    /// <summary>Puts the pack's icon on the sprite.</summary>
    public static void ShowSubscriptionIcon(UISprite? sprite, SubscriptionProductInfo product)
    {
        if (sprite is not null) sprite.SpriteName = product.Icon;
    }

    /// <summary>A pack may be bought only while no pack is active.</summary>
    public static bool CanBuyPack(string sku, MainCharacterData player) => !player.SubscriptionData.HasActivatedPack();

    public static bool IsActivatedPack(string sku, MainCharacterData player) => player.SubscriptionData.IsPackActivated(sku);

    public static string GetActivatedPackSku(MainCharacterData player) => player.SubscriptionData.Packs.FirstOrDefault()?.Sku ?? string.Empty;

    public static SubscriptionPackData? GetActivatedPackData(MainCharacterData player) =>
        player.SubscriptionData.GetActivatedPack(GetActivatedPackSku(player));

    /// <summary>Calendar days (UTC) from the purchase to today.</summary>
    public static int DaysSinceStart(SubscriptionPackData pack) =>
        TimeUtils.DayDifference(TimeUtils.UtcNow(), TimeUtils.FromTimestamp(pack.StartTime));

    /// <summary>The duration on the day of purchase, counting down to 1 on the last day.</summary>
    public static int GetActivatedPackRemainingDay(SubscriptionPackData pack, SubscriptionProductInfo product) =>
        product.Duration - DaysSinceStart(pack);

    /// <summary>The remaining days of the first active pack; -1 without one.</summary>
    public static int GetRemainingDays(MainCharacterData player, ConfigManager config)
    {
        if (GetActivatedPackData(player) is not { } pack || config.Get<SubscriptionConfig>().GetPack(pack.Sku) is not { } product) return -1;
        return GetActivatedPackRemainingDay(pack, product);
    }
}
