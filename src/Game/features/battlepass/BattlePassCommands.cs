/*
 * Runs the battle pass's state changes and popups as commands, each started by the signal that
 * MapBindings ties to it. Experience enters through AddBattlePassExpCmd, which the level purchase
 * also uses once its diamonds are spent, and a rise in level leads on to the level-up popup.
 * Buying premium takes two commands: one talks to the store, and the other unlocks the season when
 * the confirmed transaction arrives. The commands that change progress work on the season data
 * from BattlePassUtils.GetSeasonData, whose weekly experience BattlePassWeek.Roll restarts from a
 * new-day callback.
 */
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Feature.S;
using KV.Feature.TT;

namespace KV.Feature.BP;

/// <summary>Which reward of which level and track a claim asks for.</summary>
public sealed class ClaimBattlePassRewardParameter(BattlePassTrackType track, int level, int index)
{
    public BattlePassTrackType Track { get; } = track;
    public int Level { get; } = level;
    public int Index { get; } = index;
}

/// <summary>
/// Carries the experience amount and where it came from. The source matters beyond logging, because
/// it decides whether the weekly cap applies.
/// </summary>
public sealed class AddBattlePassExpSignal : Signal<int, RewardSource>;
public sealed class ClaimBattlePassRewardSignal : Signal<ClaimBattlePassRewardParameter>;
/// <summary>
/// The number is how many levels to buy, not the level to reach; the command clips it to the levels
/// left.
/// </summary>
public sealed class BuyBattlePassLevelSignal : Signal<int>;
public sealed class BuyBattlePassPremiumSignal : Signal;
/// <summary>
/// Carries the transaction text built by BuyBattlePassPremiumCmd, which the unlock command uses to
/// refuse a repeated success.
/// </summary>
public sealed class BattlePassPremiumPurchasedSignal : Signal<string>;
public sealed class ShowBattlePassPopupSignal : Signal;
public sealed class ShowBattlePassOverviewPopupSignal : Signal;
public sealed class ShowBattlePassBuyLevelPopupSignal : Signal;
public sealed class ShowBattlePassLevelUpPopupSignal : Signal<int>;
/// <summary>
/// This signal and the next two report a change already made to the season data. No command is
/// bound to them here; they are mapped as singletons so that senders and listeners in a context
/// share one instance.
/// </summary>
public sealed class BattlePassExpChangedSignal : Signal;
public sealed class BattlePassPremiumChangedSignal : Signal;
public sealed class BattlePassRewardClaimedSignal : Signal;

/// <summary>The new level the level-up popup congratulates on.</summary>
public sealed class BattlePassLevelUpPopupParameter(int level) : PopupParameter
{
    public int Level { get; } = level;
}

/// <summary>Analytics of the battle pass: a failure is logged and never stops the command.</summary>
public static class BattlePassReports
{
    /// <summary>Hands the hero's level, the season and the pass level to one of the core-loop operations.</summary>
    public static void Send(IInjectionBinder binder, MainCharacterData player, ConfigManager config, Action<CoreloopMetrics, MetricParameters> send)
    {
        // The parameters are built inside the try as well, so a failure while reading the season
        // or level is logged like a failed send and the calling command goes on.
        try
        {
            // Without a bound tracker nothing is sent and nothing is logged.
            if (!binder.TryGetInstance<MetricsTracker>(out var metrics)) return;
            send(metrics.Coreloop, Parameters(player, config, BattlePassUtils.GetLevel(player, config)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// The level is passed in rather than read here, so a caller can report the level it saw before
    /// its own change, as the level purchase does.
    /// </summary>
    public static MetricParameters Parameters(MainCharacterData player, ConfigManager config, long battlePassLevel) => ProgressParameters.CommonParameters(player)
        .AddLong("seasonId", BattlePassUtils.SeasonId(config))
        .AddLong("battlePassLevel", battlePassLevel);

    /// <summary>Whole days until the running battle-pass event ends, -1 when none runs.</summary>
    public static long RemainingDays(ConfigManager config) =>
        BattlePassUtils.RunningEvent(config) is { } info ? (long)((info.EndDate - KV.Core.Mathematics.TimeUtils.UtcNow()).TotalSeconds / 86400) : -1;
}

/// <summary>
/// Adds battle-pass experience. Experience from daily and weekly quests is clipped to what is left of the weekly
/// cap and dropped below 1; every accepted gain says the experience changed, and a rise in level opens the
/// level-up popup with the new level. The callers save.
/// </summary>
public sealed class AddBattlePassExpCmd : Command
{
    [Inject] public int Value { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public BattlePassExpChangedSignal ExpChanged { get; set; } = null!;
    [Inject] public ShowBattlePassLevelUpPopupSignal ShowLevelUp { get; set; } = null!;

    /// <summary>
    /// Works in a fixed order: clip, count towards the week, read the level, add, read the level
    /// again, then tell the listeners. Nothing is saved here, so a sender that needs the gain kept
    /// must save after dispatching.
    /// </summary>
    public override void Execute()
    {
        var season = BattlePassUtils.GetSeasonData(PlayerData, ConfigManager);
        var amount = Value;
        if (Source is RewardSource.BattlePassDailyQuest or RewardSource.BattlePassWeeklyQuest)
        {
            // With a cap of 1000 and 950 already earned this week, a quest worth 80 gives 50. At
            // or above the cap the difference is zero or negative, so the check below drops the
            // whole gain.
            amount = Math.Min(amount, BattlePassUtils.GetWeeklyExpCap(ConfigManager) - season.WeeklyExp);
            if (amount < 1)
            {
                Log.Info("Battle pass: the weekly experience cap is reached; " + Value + " experience dropped");
                return;
            }
            // Only the clipped amount counts towards the week, and only for the two quest sources.
            // Experience from other sources, such as bought levels, neither uses up the cap nor is
            // limited by it.
            season.AddWeeklyExp(amount);
        }
        // Quest gains below 1 have already returned, so this stops zero or negative values from
        // the other sources, without a log line or a signal.
        if (amount < 1) return;
        // The level must be read before AddExp, since the comparison below is what detects a
        // level-up. A gain that crosses several levels, say from 3 to 6, opens one popup, for
        // level 6.
        var before = BattlePassUtils.GetLevel(PlayerData, ConfigManager);
        season.AddExp(amount, Source);
        var after = BattlePassUtils.GetLevel(PlayerData, ConfigManager);
        Log.Info($"Battle pass: +{amount} experience from {Source}, level {after}");
        ExpChanged.Dispatch();
        if (after > before) ShowLevelUp.Dispatch(after);
    }
}

/// <summary>
/// Claims one reward of one level: refused with its reason as a toast; a choose-one reward first lets the player
/// pick (the same choices until a pick is made); the reward is granted with its popup, the claim recorded and
/// saved, and the screens told.
/// </summary>
public sealed class ClaimBattlePassRewardCmd : Command
{
    [Inject] public BattlePassClaimRequest Parameter { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public BattlePassRewardClaimedSignal RewardClaimed { get; set; } = null!;

    /// <summary>
    /// Every check that can refuse the claim comes before anything is granted or recorded, so a
    /// refused claim leaves the season data as it was and can be tried again.
    /// </summary>
    public override void Execute()
    {
        var p = Parameter;
        if (!BattlePassUtils.CanClaimReward(p.Track, p.Level, p.Index, PlayerData, ConfigManager, out var message))
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(message, false));
            return;
        }
        var entries = ConfigManager.Get<BattlePassConfig>().GetLevel(p.Level).Rewards(p.Track);
        // Null has two meanings here. An index outside the list gives null without being an error,
        // and the claim is later recorded with an empty reward list; an index inside the list
        // whose entry yields no reward logic is caught below and ends the claim.
        var reward = p.Index >= 0 && p.Index < entries.Count ? entries[p.Index].CreateReward(ConfigManager, false) : null;
        if (p.Index >= 0 && p.Index < entries.Count && reward is null)
        {
            Log.Error($"Battle pass reward {BattlePassSeasonData.ClaimKey(p.Track, p.Level)}[{p.Index}] has no reward logic; nothing is claimed");
            return;
        }
        // A choose-one reward must branch off before the common Generate call below, because what
        // is granted depends on the player's pick and is known only in the popup's callback.
        if (reward is SelectionRewardLogic selection)
        {
            ChooseThenGrant(selection);
            return;
        }
        GrantAndRecord(reward is null ? new List<AbsRewardLogic>() : new List<AbsRewardLogic> { reward.Generate(CharacterKey, ConfigManager) });
    }

    private string CharacterKey => BattlePassUtils.CharacterKey(PlayerData);

    /// <summary>
    /// Rolls the options from a stored seed and waits for the popup. Granting, recording and saving
    /// happen only in the pick callback, so closing the popup leaves the reward unclaimed.
    /// </summary>
    private void ChooseThenGrant(SelectionRewardLogic selection)
    {
        var key = BattlePassUtils.RewardKey(Parameter.Level, ConfigManager);
        var seeds = BattlePassUtils.Seeds(PlayerData);
        // Reading the seed with consume false leaves the draw where it is, so closing the popup
        // and claiming again rolls the same options. Consuming it here would let a player reopen
        // the popup until a better choice appears.
        GameRandom.InitState(seeds.NextSeed(key.Draw, consume: false));
        var options = selection.GenerateReward(CharacterKey, ConfigManager);
        // GameRandom is shared, so it is seeded anew once the options are rolled; otherwise later
        // rolls elsewhere would continue the predictable sequence of the stored seed.
        GameRandom.InitState(KV.Combat.Setup.RunSeed.Or(TimeUtilsSeconds()));
        // The command has to outlive Execute, because the callbacks still use its injected
        // properties. Each Retain needs its Release, so both the pick and the cancel callback call
        // it.
        Retain();
        var parameter = new SelectionRewardPopupParameter(options, chosen =>
        {
            // The draw is consumed only once a pick is made, and before GrantAndRecord, so that it
            // has already moved on when the forced save runs.
            BattlePassUtils.Seeds(PlayerData).NextSeed(key.Draw, consume: true);
            GrantAndRecord(new List<AbsRewardLogic> { chosen });
            Release();
        }, () => Release(), false);
        InjectionBinder.GetInstance<ShowSelectionRewardPopupSignal>().Dispatch(parameter);
    }

    private static int TimeUtilsSeconds() => KV.Core.Mathematics.TimeUtils.NowSeconds();

    /// <summary>
    /// Shared end of the direct and the choose-one claim. The grant and the claim mark both come
    /// before the save, so one save covers them, and RewardClaimed goes last so that listeners find
    /// the claim already recorded.
    /// </summary>
    private void GrantAndRecord(List<AbsRewardLogic> rewards)
    {
        var p = Parameter;
        Grant.Dispatch(new AddRewardParameter(rewards, null, true, RewardSource.BattlePassLevelReward));
        BattlePassUtils.GetSeasonData(PlayerData, ConfigManager).SetClaimed(p.Track, p.Level, p.Index);
        if (InjectionBinder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        RewardClaimed.Dispatch();
    }
}

/// <summary>
/// Buys battle pass levels with diamonds: the count is clipped to the levels left (none left: nothing happens);
/// the diamonds are spent through the shared spend command and only then the levels' experience is added.
/// </summary>
public sealed class BuyBattlePassLevelCmd : Command
{
    public const string FirstBuyCounter = CoreloopMetrics.FirstTimeBuyLevelBattlePassEvent;

    [Inject] public int Count { get; set; }
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal Spend { get; set; } = null!;
    [Inject] public AddBattlePassExpSignal AddExp { get; set; } = null!;

    public override void Execute()
    {
        var player = PlayerData;
        var config = ConfigManager;
        var current = BattlePassUtils.GetLevel(player, config);
        var max = BattlePassUtils.GetMaxLevel(config);
        ReportFirstPurchase(player, config, current);
        // With a top level of 50, a player at 48 who asks for 5 gets 2 and pays for 2. At the top
        // level the count becomes 0 and the command ends before any diamonds are asked for.
        var count = Count;
        if (current + count >= max) count = max - current;
        if (count <= 0) return;
        var price = BattlePassUtils.Constant(config).purchaseLevelPrice * count;
        // A level is sold as its worth of experience, not set directly, so progress already made
        // inside the current level is kept.
        var exp = count * BattlePassUtils.GetExpPerLevel(config);
        // The command is not retained, so the callback captures these locals instead of reading
        // the injected properties after Execute has returned.
        var addExp = AddExp;
        var binder = InjectionBinder;
        Spend.Dispatch(new SpendResourceRequest(ResourceType.Diamond, price, SpendReason.PurchaseBattlePassLevel, () =>
        {
            // Runs only when the spend succeeds. The purchase source keeps the bought experience
            // out of the weekly cap, and the save has to follow because the experience command
            // does not save.
            addExp.Dispatch(exp, RewardSource.BattlePassPurchaseLevel);
            if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        }));
    }

    // The character's first purchase is reported once, with the days the season has left.
    private void ReportFirstPurchase(MainCharacterData player, ConfigManager config, int level)
    {
        // Metrics must not stand in the way of the purchase: an exception is logged and Execute
        // carries on with the clipping and the spend.
        try
        {
            InjectionBinder.TryGetInstance<MetricsTracker>(out var tracker);
            OncePerAccount.SendForCharacter(tracker, player.MetricData, FirstBuyCounter,
                t => t.Coreloop.FirstTimeBuyLevelBattlePass(BattlePassReports.Parameters(player, config, level), BattlePassReports.RemainingDays(config)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Buys the premium pass through the store; a confirmed purchase carries its transaction on.</summary>
public sealed class BuyBattlePassPremiumCmd : Command
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public IStorePurchases Store { get; set; } = null!;
    [Inject] public BattlePassPremiumPurchasedSignal Purchased { get; set; } = null!;

    public override void Execute()
    {
        var sku = BattlePassUtils.Constant(ConfigManager).premiumProductId;
        var season = BattlePassUtils.SeasonId(ConfigManager);
        // The transaction is made before the store is called and captured by the success callback.
        // If the store reports the same success twice, both carry the same text and the second is
        // refused; a new run of this command gets a new Guid and so counts as a separate purchase.
        var purchased = Purchased;
        // One transaction per confirmed purchase of this season's pass.
        var transaction = sku + ":" + season + ":" + Guid.NewGuid().ToString("N");
        // Premium is not unlocked here: success only passes the transaction on to
        // UnlockBattlePassPremiumCmd, and a failure is logged without changing the season.
        Store.Buy(sku, () => purchased.Dispatch(transaction), error => Log.Error("Purchase of " + sku + " failed: " + error));
    }
}

/// <summary>
/// Unlocks premium for the current season after a confirmed purchase: once per transaction, and a season that
/// already has premium gains nothing from a second success. Saves at once and shows the unlock.
/// </summary>
public sealed class UnlockBattlePassPremiumCmd : Command
{
    [Inject] public string Transaction { get; set; } = string.Empty;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public BattlePassPremiumChangedSignal PremiumChanged { get; set; } = null!;

    /// <summary>The unlock notice's icon height.</summary>
    public const int UnlockIconHeight = 110;

    public const string UnlockIcon = "icon_bp_premium";

    public override void Execute()
    {
        var season = BattlePassUtils.GetSeasonData(PlayerData, ConfigManager);
        // TakePurchase stands first so that it sees the transaction even when the season already
        // has premium; with the operands swapped, the short circuit would skip it.
        if (!season.TakePurchase(Transaction) || season.PremiumUnlocked)
        {
            Log.Warning("Battle pass premium: purchase " + Transaction + " is already granted; nothing more is unlocked");
            return;
        }
        season.UnlockPremium();
        var constant = BattlePassUtils.Constant(ConfigManager);
        RealMoneyPurchaseMetrics.Report(InjectionBinder, new RealMoneyPurchase(constant.premiumProductId, constant.premiumPrice, Transaction, false));
        // The save comes before the sound, the signal and the notice, so a failure in presenting
        // the unlock cannot keep it from being stored.
        if (InjectionBinder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.BattlePassUnlockPremium);
        Log.Info("Battle pass: premium unlocked for season " + season.SeasonId);
        PremiumChanged.Dispatch();
        ShowUnlockNotice();
        var config = ConfigManager;
        BattlePassReports.Send(InjectionBinder, PlayerData, config, (m, bag) => m.BuyPremiumBattlePass(bag, BattlePassReports.RemainingDays(config)));
    }

    /// <summary>The feature-unlocked popup announcing the premium pass.</summary>
    private void ShowUnlockNotice()
    {
        // The notice is optional: where the feature-unlock signal is not bound, premium stays
        // unlocked and just no popup appears.
        if (!InjectionBinder.TryGetInstance<KV.Feature.FU.ShowFeatureUnlockSignal>(out var show)) return;
        var name = KV.Skills.Utilities.TextUtils.ToTitleCase(LocalizedTerms.BATTLE_PASS_PREMIUM_NAME);
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.UNLOCK_FEATURE_FORMAT, name);
        var notice = new KV.Flow.FeatureUnlockParams(text, UnlockIcon, AtlasNames.ICON_ATLAS, "bg_hidden", AtlasNames.ATLAS_ELEMENT, null)
        {
            IconHeight = UnlockIconHeight,
        }.SetEffect(EffectType.BattlePassPremiumUnlock);
        show.Dispatch(notice);
    }
}

public sealed class ShowBattlePassPopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.BattlePassPopup;
    /// <summary>
    /// The main popup uses UI_1 while the overview, the level shop and the level-up popup use UI_2,
    /// so these open on a different layer from the screen they belong to.
    /// </summary>
    public override UiLayer GetCamera() => UiLayer.UI_1;
    public override void Execute() => GetOrCreatePopup<BattlePassPopup>().Show(new EmptyPopupParameter());
}

public sealed class ShowBattlePassOverviewPopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.BattlePassOverviewPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<BattlePassOverviewPopup>().Show(new EmptyPopupParameter());
}

/// <summary>Opens the level shop, or says the top level is reached.</summary>
public sealed class ShowBattlePassBuyLevelPopupCmd : ShowPopupCmd
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.BattlePassBuyLevelPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        // BuyBattlePassLevelCmd clips its count to zero at the top level, so a shop opened there
        // would have nothing to sell; the player gets a toast instead.
        if (BattlePassUtils.GetLevel(PlayerData, ConfigManager) >= BattlePassUtils.GetMaxLevel(ConfigManager))
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(BattlePassUtils.ReachedMax), false));
            return;
        }
        GetOrCreatePopup<BattlePassBuyLevelPopup>().Show(new EmptyPopupParameter());
    }
}

public sealed class ShowBattlePassLevelUpPopupCmd : ShowPopupCmd
{
    [Inject] public int Level { get; set; }
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.BattlePassLevelUpPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        // The report reads the level from the player's data, while the popup shows the level the
        // signal carried. The experience is therefore already stored when this runs.
        BattlePassReports.Send(InjectionBinder, PlayerData, ConfigManager, static (m, bag) => m.LevelUpBattlePass(bag));
        KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.BattlePassLevelUpPopup);
        GetOrCreatePopup<BattlePassLevelUpPopup>().Show(new BattlePassLevelUpPopupParameter(Level));
    }
}

/// <summary>The battle pass signals, commands and mediators, in every scene context.</summary>
public sealed class BattlePassBindingConfig : BaseBindingConfig
{
    /// <summary>
    /// Runs for each scene context, so bindings that another context or feature may have made
    /// already are checked first. The battle pass's own commands and mediators are bound without a
    /// check.
    /// </summary>
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<BattlePassExpChangedSignal>()) injectionBinder.Bind<BattlePassExpChangedSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<BattlePassPremiumChangedSignal>()) injectionBinder.Bind<BattlePassPremiumChangedSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<BattlePassRewardClaimedSignal>()) injectionBinder.Bind<BattlePassRewardClaimedSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<KV.Feature.Q.QuestRewardClaimedSignal>()) injectionBinder.Bind<KV.Feature.Q.QuestRewardClaimedSignal>().ToSingleton();
        // The offline store is only a fallback: a store bound before this runs is kept. The value
        // is shared across contexts, and ToInject(false) keeps the binder from injecting into the
        // ready-made instance.
        if (!injectionBinder.HasBinding<IStorePurchases>())
            injectionBinder.Bind<IStorePurchases>().ToValue(new OfflineStorePurchases()).CrossContext().ToInject(false);
        commandBinder.Bind<AddBattlePassExpSignal>().To<AddBattlePassExpCmd>();
        commandBinder.Bind<ClaimBattlePassRewardSignal>().To<ClaimBattlePassRewardCmd>();
        commandBinder.Bind<BuyBattlePassLevelSignal>().To<BuyBattlePassLevelCmd>();
        commandBinder.Bind<BuyBattlePassPremiumSignal>().To<BuyBattlePassPremiumCmd>();
        commandBinder.Bind<BattlePassPremiumPurchasedSignal>().To<UnlockBattlePassPremiumCmd>();
        commandBinder.Bind<ShowBattlePassPopupSignal>().To<ShowBattlePassPopupCmd>();
        commandBinder.Bind<ShowBattlePassOverviewPopupSignal>().To<ShowBattlePassOverviewPopupCmd>();
        commandBinder.Bind<ShowBattlePassBuyLevelPopupSignal>().To<ShowBattlePassBuyLevelPopupCmd>();
        commandBinder.Bind<ShowBattlePassLevelUpPopupSignal>().To<ShowBattlePassLevelUpPopupCmd>();
        // The quest claim belongs to the quest feature but is also needed by the battle pass's
        // quests, so it is bound here only if nothing else has done so.
        if (commandBinder.GetBinding<KV.Feature.Q.ClaimQuestSignal>() is null)
            commandBinder.Bind<KV.Feature.Q.ClaimQuestSignal>().To<KV.Feature.Q.ClaimQuestCmd>();
        mediationBinder.Bind<BattlePassMainInfoContainer>().To<BattlePassMainInfoContainerMediator>();
        mediationBinder.Bind<BattlePassRewardContainer>().To<BattlePassRewardContainerMediator>();
        mediationBinder.Bind<BattlePassLevelView>().To<BattlePassLevelViewMediator>();
        mediationBinder.Bind<BattlePassQuestContainer>().To<BattlePassQuestContainerMediator>();
        mediationBinder.Bind<BattlePassNameContainer>().To<BattlePassNameContainerMediator>();
        mediationBinder.Bind<BattlePassBuyLevelPopup>().To<BattlePassBuyLevelPopupMediator>();
        // The static callback takes its configuration from the binder handed to it when the day
        // changes, so it holds on to no binder from this context. Without a configuration the roll
        // is skipped for that day.
        KV.Events.NewDayResets.Register("battle pass week", static (player, binder) =>
        {
            if (binder.TryGetInstance<ConfigManager>(out var config)) BattlePassWeek.Roll(player, config, KV.Core.Mathematics.TimeUtils.Now());
        });
    }
}

/// <summary>The weekly reset of the battle pass: the weekly experience starts again once the reset weekday has come.</summary>
public static class BattlePassWeek
{
    /// <summary>
    /// Returns true only when a new week was started. It can be called on any day, because
    /// WeeklyResetDue compares the stored week start with the given time and the reset weekday.
    /// </summary>
    public static bool Roll(MainCharacterData player, ConfigManager config, DateTime now)
    {
        var season = BattlePassUtils.GetSeasonData(player, config);
        // The reset weekday is shared with the quests, so weekly quests and the weekly cap turn
        // over on the same day; without a quest configuration it is Monday.
        var resetDay = config.TryGet<QuestConfig>(out var quests) ? quests.Constant.ResetDay() : DayOfWeek.Monday;
        if (!KV.Events.NewDayCmd.WeeklyResetDue(KV.Core.Mathematics.TimeUtils.FromTimestamp(season.WeekStart), now, resetDay)) return false;
        // The new start is stored as a timestamp in seconds taken from the clock, not from the now
        // argument, and the next call measures from it.
        season.StartNewWeek(KV.Core.Mathematics.TimeUtils.NowSeconds());
        return true;
    }
}
