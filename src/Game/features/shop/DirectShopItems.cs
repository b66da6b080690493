using KV.Feature.E;
using KV.Feature.TT;

namespace KV.Feature.S;

/// <summary>A sprite by name and atlas, with a height (0: the sprite's own).</summary>
public sealed record ShopIcon(string Sprite, string Atlas, int Size);

/// <summary>
/// One offer of the direct shop as its list shows it: icon, name, price, bonus, lock text and the buy action.
/// Operations take the injection binder, from which they fetch the player, the configuration, the store or a signal.
/// </summary>
public abstract class AbsDirectShopItemLogic
{
    public abstract string Icon();
    public abstract string Name(IInjectionBinder binder);
    public abstract string Price(IInjectionBinder binder);
    public abstract void BonusValue(IInjectionBinder binder, out int bonus, out bool limitedBonus, out bool permanentBonus);
    public abstract void Buy(IInjectionBinder binder);
    public virtual ShopIcon? IconPrice() => null;
    public virtual string LbLock(IInjectionBinder binder) => string.Empty;

    /// <summary>The amount (plain below 1000, with thousands separators from 1000 up), a space and the diamonds' name.</summary>
    protected static string DiamondName(int diamonds, IInjectionBinder binder)
    {
        var amount = diamonds < 1000 ? diamonds.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0:#,#}", diamonds);
        var player = binder.GetInstance<MainCharacterData>();
        return amount + " " + new DiamondRewardLogic(diamonds).RewardVisualInfo(player, binder.GetInstance<ConfigManager>()).Name();
    }
}

/// <summary>A diamond pack sold for real money.</summary>
public sealed class DiamondPackItemLogic(DiamondPackProduct pack) : AbsDirectShopItemLogic
{
    public DiamondPackProduct Pack { get; } = pack;

    public override string Icon() => Pack.icon.Replace(" ", string.Empty, StringComparison.Ordinal);
    public override string Name(IInjectionBinder binder) => DiamondName(Pack.diamondValue, binder);
    public override string Price(IInjectionBinder binder) => ShopUtils.PriceText(Pack.price, Pack.sku, binder.GetInstance<IStorePurchases>());

    public override void BonusValue(IInjectionBinder binder, out int bonus, out bool limitedBonus, out bool permanentBonus)
    {
        var count = binder.GetInstance<MainCharacterData>().DiamondPackHistory.CountOf(Pack.sku);
        bonus = DiamondPacks.Bonus(Pack, count);
        var state = Pack.GetBonusState(count);
        limitedBonus = state > 0;
        permanentBonus = state == 0;
    }

    public override void Buy(IInjectionBinder binder) => binder.GetInstance<BuyDiamondPackSignal>().Dispatch(Pack);
}

/// <summary>A diamond offer paid with video coins, once a day.</summary>
public sealed class VideoShopItemLogic(VideoShopItem item) : AbsDirectShopItemLogic
{
    public const string AvailableInKey = "VIDEO_SHOP_ITEM_AVAILABLE_IN";

    public VideoShopItem Item { get; } = item;

    public override string Icon() => Item.Icon;
    public override string Name(IInjectionBinder binder) => DiamondName(Item.DiamondValue, binder);
    public override string Price(IInjectionBinder binder) => Item.VideoCoinPrice.ToString(CultureInfo.InvariantCulture);

    public override void BonusValue(IInjectionBinder binder, out int bonus, out bool limitedBonus, out bool permanentBonus)
    {
        bonus = 0;
        limitedBonus = false;
        permanentBonus = false;
    }

    public override ShopIcon IconPrice() => new("icon_vod", "IconAtlas", 50);

    /// <summary>After today's purchase: the time left until the next game day.</summary>
    public override string LbLock(IInjectionBinder binder)
    {
        if (!binder.GetInstance<MainCharacterData>().VideoShopData.Contains(Item.Id)) return base.LbLock(binder);
        return LocalizedTerms.Resolve(AvailableInKey) + " " + KV.Core.Mathematics.TimeUtils.FormatLongDuration(SecondsToNextDay(), true, true);
    }

    public override void Buy(IInjectionBinder binder) => binder.GetInstance<BuyVideoShopItemSignal>().Dispatch(Item);

    public static int SecondsToNextDay()
    {
        var now = EntryClock.NowSeconds;
        return (now / KV.Events.NewDayWatcher.SecondsPerDay + 1) * KV.Events.NewDayWatcher.SecondsPerDay - now;
    }
}

public static class DiamondPacks
{
    /// <summary>The bonus diamonds of the purchase after <paramref name="count"/> earlier ones; fractions are dropped.</summary>
    public static int Bonus(DiamondPackProduct pack, int count)
    {
        var rate = pack.GetBonusPercent(count);
        return rate > 0 ? (int)(rate * pack.diamondValue) : 0;
    }
}

/// <summary>Buys a diamond pack through the store; a completed purchase carries the pack on to the grant.</summary>
public sealed class BuyDiamondPackCmd : Command
{
    [Inject] public DiamondPackProduct Pack { get; set; } = null!;
    [Inject] public IStorePurchases Store { get; set; } = null!;
    [Inject] public DiamondPackBoughtSignal Bought { get; set; } = null!;

    public override void Execute()
    {
        var pack = Pack;
        var bought = Bought;
        Store.Buy(pack.sku, () => bought.Dispatch(pack), error => Log.Error("Purchase of " + pack.sku + " failed: " + error));
    }
}

/// <summary>Grants a bought pack with the bonus of its purchase number, then saves at once.</summary>
public sealed class DiamondPackBoughtCmd : Command
{
    [Inject] public DiamondPackProduct Pack { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public DirectShopChangedSignal DirectShopChanged { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;

    public override void Execute()
    {
        var pack = Pack;
        var history = PlayerData.DiamondPackHistory;
        var bonus = DiamondPacks.Bonus(pack, history.CountOf(pack.sku));
        history.Add(pack.sku);
        if (InjectionBinder.TryGetInstance<UserData>(out var account)) account.MetricData.CountTopUp();
        RealMoneyPurchaseMetrics.Report(InjectionBinder, new RealMoneyPurchase(pack.sku, pack.price, pack.sku + ":" + Guid.NewGuid().ToString("N"), true));
        Grant.Dispatch(new AddRewardParameter(new DiamondRewardLogic(pack.diamondValue + bonus), null, true, RewardSource.BuyDiamondPack));
        DirectShopChanged.Dispatch();
        Save.Save(SaveLevel.Force);
    }
}

/// <summary>Sells a video-coin offer once per game day; short of coins, it offers an ad when one can be watched.</summary>
public sealed class BuyVideoShopItemCmd : Command
{
    public const string OncePerDayKey = "VIDEO_SHOP_ITEM_PURCHASE_ONCE_TIME_PER_DAY";

    [Inject] public VideoShopDiamondInfo Item { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal Spend { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;
    [Inject] public DirectShopChangedSignal DirectShopChanged { get; set; } = null!;
    [Inject] public ShowWatchVideoAdsPopupSignal ShowWatchVideoAds { get; set; } = null!;

    public override void Execute()
    {
        var item = Item;
        var player = PlayerData;
        if (player.VideoShopData.Contains(item.Id))
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(OncePerDayKey), false) { Sfx = KV.Core.Resources.SoundId.ShowPopup });
            return;
        }
        if (ResourceBalances.Balance(player, ResourceType.VideoCoin, default) < item.VideoCoinPrice && VideoAds.CanWatch(InjectionBinder))
        {
            ShowWatchVideoAds.Dispatch();
            return;
        }
        var grant = Grant;
        var changed = DirectShopChanged;
        var binder = InjectionBinder;
        Spend.Dispatch(new SpendResourceRequest(ResourceType.VideoCoin, item.VideoCoinPrice, SpendReason.BuyVideoShop, () =>
        {
            grant.Dispatch(new AddRewardParameter(new DiamondRewardLogic(item.DiamondValue), null, true, RewardSource.BuyVideoShop));
            player.VideoShopData.Add(item.Id);
            changed.Dispatch();
            if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        }));
    }
}

/// <summary>Whether a video ad may be watched now: an ad service is bound and has an ad ready.</summary>
public static class VideoAds
{
    public static bool CanWatch(IInjectionBinder binder) => binder.TryGetInstance<AdsController>(out var ads) && ads.IsReady();
}
