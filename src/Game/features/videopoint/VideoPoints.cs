/*
 * Runs rewarded video ads, from the offer to the coins they pay. ShowWatchVideoAdsPopupCmd opens
 * the offer, whose button dispatches WatchAdSignal, and WatchAdCmd plays the ad. After a watched
 * ad that command raises the day's count, signals the offer to redraw and dispatches a
 * VideoPointRewardLogic as the reward. Granting the reward dispatches AddVideoPointSignal, whose
 * command writes the coins to the player's VideoPointData. MapBindings ties the signals to their
 * commands, so it has to run before they are dispatched.
 */
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.S;
using KV.Feature.TT;

namespace KV.Feature.VP;

/// <summary>
/// The two values reach AddVideoPointCmd's Value and Reason by type, so the signal's types and
/// those properties must change together.
/// </summary>
public sealed class AddVideoPointSignal : Signal<int, RewardSource>;
public sealed class WatchAdSignal : Signal;
public sealed class OnWatchAdSuccessSignal : Signal;

/// <summary>The limits of video ads: the coins held, the ads per day and the coins one ad pays.</summary>
public static class VideoPointUtils
{
    public const string ReachedMaxCoin = "REACHED_MAX_VIDEO_COIN";
    public const string ReachedLimitToday = "REACHED_LIMIT_ADS_TODAY";

    public static int GetMaxVideoCoin(ConfigManager config) => config.GameConstants.maxVideoCoin;

    public static int GetMaxAdCanWatchPerDay(ConfigManager config) => config.GameConstants.maxAdWatchPerDay;

    /// <summary>
    /// Element 0 is the minimum and element 1 the maximum; the ad command and the popup both read
    /// them by position.
    /// </summary>
    public static int[] GetVideoCoinCanObtainWhenWatchAd(ConfigManager config) =>
        [config.GameConstants.minVideoCoinObtainWhenWatchAd, config.GameConstants.maxVideoCoinObtainWhenWatchAd];

    /// <summary>The coins held, spending counted.</summary>
    public static int Coins(MainCharacterData player) => ResourceBalances.Balance(player, ResourceType.VideoCoin, default);

    /// <summary>The cap comes first, then the ads left today.</summary>
    public static bool CanWatchVideoAds(MainCharacterData player, ConfigManager config, out string reason)
    {
        reason = string.Empty;
        // The cap is tested before an ad, not when its coins are added: with a cap of 20 and 19
        // held the ad is still allowed, and its whole payment is passed on.
        if (Coins(player) >= GetMaxVideoCoin(config))
        {
            reason = LocalizedTerms.Resolve(ReachedMaxCoin);
            return false;
        }
        // With a limit of 5, counts 0 to 4 pass and 5 is refused; a limit of 0 refuses every ad.
        if (player.VideoPointData.WatchCount < GetMaxAdCanWatchPerDay(config)) return true;
        reason = LocalizedTerms.Resolve(ReachedLimitToday);
        return false;
    }
}

/// <summary>Video coins as a reward: granting them hands the amount to the add command.</summary>
[ClassAlias("VideoPointRewardLogic")]
public sealed class VideoPointRewardLogic : AbsRewardLogic
{
    [JsonMember] public int value;

    public VideoPointRewardLogic() { }

    public VideoPointRewardLogic(int amount) => value = amount;

    /// <summary>
    /// The amount is already fixed, so the same object is returned, not a copy: a later
    /// IncreaseQuantity on the result also changes this reward.
    /// </summary>
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // The character argument is not used; the coins go to the player injected into
        // AddVideoPointCmd.
        binder.GetInstance<AddVideoPointSignal>().Dispatch(value, source);
        return this;
    }

    public override int Quantity() => value;
    public override void IncreaseQuantity(int amount) => value += amount;
    /// <summary>
    /// The amount is the only data here, so any two video coin rewards match whatever their values,
    /// and a caller can merge them through IncreaseQuantity: 3 and 4 become 7.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new AmountRewardVisualInfo("icon_vod", Rarity.Magic, "VOD_FULL_DESC", RewardTexts.FormatAmount(value));
}

public sealed class AddVideoPointCmd : Command
{
    [Inject] public int Value { get; set; }
    [Inject] public RewardSource Reason { get; set; }
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;

    /// <summary>
    /// VideoPointData.Add ignores 0 or less, so this command cannot be used to take coins away.
    /// </summary>
    public override void Execute() => PlayerData.VideoPointData.Add(Value, Reason);
}

/// <summary>Opens the ad offer while an ad may be watched; otherwise says why not.</summary>
public sealed class ShowWatchVideoAdsPopupCmd : ShowPopupCmd
{
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.WatchVideoAdsPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        if (!VideoPointUtils.CanWatchVideoAds(PlayerData, ConfigManager, out var reason))
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(reason, false));
            return;
        }
        GetOrCreatePopup<WatchVideoAdsPopup>().Show(new EmptyPopupParameter());
    }
}

/// <summary>
/// Plays a rewarded video when the limits allow; a failed ad shows the ad service's message and changes nothing;
/// a watched one counts, tells the offer, and grants a random number of coins in the configured range.
/// </summary>
public sealed class WatchAdCmd : Command
{
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;
    [Inject] public OnWatchAdSuccessSignal WatchSuccess { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        var player = PlayerData;
        var config = ConfigManager;
        // The offer stays open after an ad, so the limits may have been reached since it was
        // opened and are checked again here.
        if (!VideoPointUtils.CanWatchVideoAds(player, config, out var reason))
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(reason, false));
            return;
        }
        // Reported before the ads controller is looked up, so an attempt is recorded even when no
        // ad can be played.
        Report(static (m, hero) => m.WatchVideo(hero));
        var tooltip = ShowTooltip;
        var success = WatchSuccess;
        var grant = Grant;
        // Without a controller the command ends before Retain, so there is nothing to release and
        // the day's count is unchanged.
        if (!InjectionBinder.TryGetInstance<AdsController>(out var ads))
        {
            tooltip.Dispatch(new ShowTooltipParameter(AdsController.NotReadyMessage, false));
            return;
        }
        // Keeps the command alive until the ad's callback, and comes before Show in case the
        // callback runs at once. The finally block below is its matching Release.
        Retain();
        ads.Show((ok, message) =>
        {
            try
            {
                if (!ok)
                {
                    tooltip.Dispatch(new ShowTooltipParameter(message, false));
                    return;
                }
                Report(static (m, hero) => m.CompleteVideo(hero));
                // Counted before the success signal, because the mediator's listener redraws the
                // offer from WatchCount; the other way round it would show the old number.
                player.VideoPointData.OnWatch();
                success.Dispatch();
                var range = VideoPointUtils.GetVideoCoinCanObtainWhenWatchAd(config);
                // The 1 added lets the configured maximum itself be drawn: limits of 2 and 5 give
                // Range(2, 6), so 2, 3, 4 or 5 coins.
                var coins = GameRandom.Range(range[0], range[1] + 1);
                Log.Info("Video ad watched: " + coins + " video coins");
                grant.Dispatch(new AddRewardParameter(new VideoPointRewardLogic(coins), static () => { }, true, RewardSource.WatchAds));
            }
            finally
            {
                // Runs for a failed ad, a watched one and an exception alike, so the retained
                // command is let go in each case.
                Release();
            }
        });
    }

    /// <summary>
    /// Metrics are optional: without a tracker nothing is sent, and an exception is logged and
    /// swallowed so that it cannot stop the ad, the count or the coins.
    /// </summary>
    private void Report(Action<ShopAndIapMetrics, MainCharacterData> send)
    {
        try
        {
            if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics))
                send(metrics.ShopAndIap, PlayerData);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The ad offer: the coins one ad pays, the ads watched today of the allowed, and the watch button. It stays open after an ad.</summary>
public sealed class WatchVideoAdsPopup : BasePopup
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public WatchAdSignal WatchAd { get; set; } = null!;

    public UILabel? lb_tip;
    public ItemView? itemView;
    public GameObject? btn_close;
    public GameObject? btn_mask;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        // The close button and a tap beside the offer both close it with the closing sound.
        if (btn_close is not null) ButtonDetector.GetOrAdd(btn_close).onClick.Add(OnCloseButton);
        if (btn_mask is not null) ButtonDetector.GetOrAdd(btn_mask).onClick.Add(OnCloseButton);
    }

    protected override void OnShowPopup<T>(T parameter) => Refresh();

    public void Refresh()
    {
        // The injected player and config start out null, so nothing is drawn before the view is
        // registered.
        if (!Registered) return;
        var range = VideoPointUtils.GetVideoCoinCanObtainWhenWatchAd(ConfigManager);
        if (itemView is not null)
        {
            // This reward is only displayed, not granted; the range set after it carries the
            // configured minimum and maximum.
            itemView.ShowReward(new VideoPointRewardLogic(1), PlayerData, ConfigManager);
            itemView.ShowRange(range[0], range[1]);
        }
        if (lb_tip is not null)
        {
            var format = LocalizedTerms.Resolve("WATCH_ADS_POPUP_TIP2");
            // Plain replacement, unlike string.Format, does not throw on stray braces. "{0}/{1}"
            // with 2 watched of 5 becomes "2/5"; a text without {0} is shown as it is, even if it
            // holds {1}.
            lb_tip.Text = format.Contains("{0}", StringComparison.Ordinal)
                ? format.Replace("{0}", PlayerData.VideoPointData.WatchCount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("{1}", VideoPointUtils.GetMaxAdCanWatchPerDay(ConfigManager).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                : format;
        }
    }

    /// <summary>
    /// Checks nothing itself: WatchAdCmd tests the limits and shows the reason for a refusal.
    /// </summary>
    public void Watch() => WatchAd.Dispatch();
}

public sealed class WatchVideoAdsPopupMediator : Mediator
{
    [Inject] public WatchVideoAdsPopup View { get; set; } = null!;
    [Inject] public OnWatchAdSuccessSignal WatchSuccess { get; set; } = null!;

    public override void OnRegister() => WatchSuccess.AddListener(OnWatched);
    /// <summary>
    /// The signal is a singleton that outlives the popup, so a listener left on it would go on
    /// being called for a removed view.
    /// </summary>
    public override void OnRemove() => WatchSuccess.RemoveListener(OnWatched);

    private void OnWatched()
    {
        // A hidden offer can be skipped, since OnShowPopup refreshes it when it is next shown.
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}

/// <summary>The video-ad signals, commands and offer; the daily reset of the ads watched.</summary>
public sealed class VideoPointBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // WatchAdCmd and the mediator must share one instance for the signal to arrive. The
        // binding crosses contexts, so it may already exist and is then left alone.
        if (!injectionBinder.HasBinding<OnWatchAdSuccessSignal>()) injectionBinder.Bind<OnWatchAdSuccessSignal>().ToSingleton().CrossContext();
        commandBinder.Bind<ShowWatchVideoAdsPopupSignal>().To<ShowWatchVideoAdsPopupCmd>();
        commandBinder.Bind<WatchAdSignal>().To<WatchAdCmd>();
        commandBinder.Bind<AddVideoPointSignal>().To<AddVideoPointCmd>();
        mediationBinder.Bind<WatchVideoAdsPopup>().To<WatchVideoAdsPopupMediator>();
        // Sets WatchCount back to 0 on a new day; without it a player who reached the daily limit
        // would stay refused.
        KV.Events.NewDayResets.Register("video ads", static (player, _) => player.VideoPointData.OnNewDay());
    }
}

public static class VideoPointTemplates
{
    [KV.Content.Templates.Template(UiPaths.WatchVideoAdsPopup)]
    private static GameObject Popup()
    {
        var root = KV.Content.Templates.UiKit.Root("WatchVideoAdsPopup");
        var popup = root.AddComponent<WatchVideoAdsPopup>();
        popup.btn_close = KV.Content.Templates.PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("WATCH_ADS"), 620, 420, closeRunsClose: false).GameObject;
        // Found by name once Frame has run on the root; a root without a child named "Mask" fails
        // here.
        popup.btn_mask = root.Transform.Find("Mask")!.GameObject;
        popup.itemView = KV.Content.Templates.ScenesTemplates.Cell(root, 110, 3, 0, 50);
        popup.lb_tip = KV.Content.Templates.UiKit.Label(root, "lb_tip", string.Empty, KV.Content.Templates.TextSizes.Body, 3, 0, -50, 540, 30);
        KV.Content.Templates.ScenesTemplates.Button(root, "btn_watch", LocalizedTerms.Resolve("BTN_WATCH"), "btn_1", 0, -140, _ => popup.Watch(), 240, 64);
        return root;
    }
}
