/*
 * Connects the tower mode to the game's signals, commands and views, and checks the tower's
 * configuration. The binding class maps signals to commands and views to mediators for a context,
 * makes sure that one season manager is shared, and registers the tower's daily reset. When a
 * bound signal is dispatched, its command runs; the popup commands below name an asset path, get
 * or create the popup and show it, some with an injected parameter. The validator stands apart: it
 * goes through the configuration tables and throws at the first row that breaks a rule, so one run
 * reports one problem.
 */
using KV.Combat.End;
using KV.Combat.Record;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Feature.CM;
using Tower.Signal;

namespace Tower;

/// <summary>The tower's signals, commands and mediators, bound in every scene context.</summary>
public sealed class TowerBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // Dispatchers and listeners of these signals must get the same instance, or a dispatch
        // would reach nobody. The two ReShow signals are also bound to commands further down.
        Singleton<OnSelectTowerFloorSignal>(injectionBinder);
        Singleton<OnUpdateTowerLeaderboardRewardStatusSignal>(injectionBinder);
        Singleton<HideTowerFloorInfoPopupSignal>(injectionBinder);
        Singleton<ReShowTowerPopupSignal>(injectionBinder);
        Singleton<ReShowTowerRankingPopupSignal>(injectionBinder);
        EnsureSeasonManager(injectionBinder);

        commandBinder.Bind<ShowTowerPopupSignal>().To<ShowTowerPopupCmd>();
        commandBinder.Bind<ShowTowerSeasonalRewardPopupSignal>().To<ShowTowerSeasonalRewardPopupCmd>();
        commandBinder.Bind<ShowTowerRewardPopupSignal>().To<ShowTowerRewardPopupCmd>();
        commandBinder.Bind<ShowTowerLeaderboardPopupSignal>().To<ShowTowerLeaderboardPopupCmd>();
        commandBinder.Bind<ShowTowerWinSignal>().To<ShowTowerWinCmd>();
        commandBinder.Bind<ShowTowerRankingPopupSignal>().To<ShowTowerRankingPopupCmd>();
        commandBinder.Bind<ShowTowerFloorInfoPopupSignal>().To<ShowTowerFloorInfoPopupCmd>();
        commandBinder.Bind<ShowTowerRankUpPopupSignal>().To<ShowTowerRankUpPopupCmd>();
        commandBinder.Bind<ShowTowerClaimRewardPopupSignal>().To<ShowTowerClaimRewardPopupCmd>();
        commandBinder.Bind<ShowTowerJoinLeaderboardNotifyPopupSignal>().To<ShowTowerJoinLeaderboardNotifyPopupCmd>();
        commandBinder.Bind<ShowTowerSeasonPopupSignal>().To<ShowTowerSeasonPopupCmd>();
        commandBinder.Bind<OnTowerWinSignal>().To<OnTowerWinCmd>();
        commandBinder.Bind<BuyTowerKeySignal>().To<BuyTowerKeyCmd>();
        commandBinder.Bind<ReShowTowerPopupSignal>().To<ReShowTowerPopupCmd>();
        commandBinder.Bind<AddTowerTokenSignal>().To<AddTowerTokenCmd>();
        commandBinder.Bind<CheckShowTowerPopupSignal>().To<CheckShowTowerPopupCmd>();
        commandBinder.Bind<LoadAndShowTowerLeaderboardPopupSignal>().To<LoadAndShowTowerLeaderboardPopupCmd>();
        commandBinder.Bind<LoadAndShowTowerPreviousLeaderboardSignal>().To<LoadAndShowTowerPreviousLeaderboardCmd>();
        commandBinder.Bind<SubmitTowerProgressSignal>().To<SubmitTowerProgressCmd>();
        commandBinder.Bind<TowerCheckLeaderboardRewardStatusSignal>().To<TowerCheckLeaderboardRewardStatusCmd>();
        commandBinder.Bind<ClaimTowerLeaderboardRewardSignal>().To<ClaimTowerLeaderboardRewardCmd>();
        commandBinder.Bind<ClaimTowerSeasonalRewardSignal>().To<ClaimTowerSeasonalRewardCmd>();
        commandBinder.Bind<ClaimTowerDailyRewardSignal>().To<ClaimTowerDailyRewardCmd>();
        commandBinder.Bind<TowerGetRankingSignal>().To<TowerGetRankingCmd>();
        commandBinder.Bind<TowerMainCharacterDataStorageSignal>().To<TowerMainCharacterDataStorageCmd>();
        commandBinder.Bind<CheckSeasonValidSignal>().To<CheckSeasonValidCmd>();
        commandBinder.Bind<OnShowTowerShopSignal>().To<OnShowTowerShopCmd>();
        commandBinder.Bind<LoadAndShowTowerPlayerProfileSignal>().To<LoadAndShowTowerPlayerProfileCmd>();
        commandBinder.Bind<ReShowTowerRankingPopupSignal>().To<ReShowTowerRankingPopupCmd>();
        commandBinder.Bind<ClickStartTowerSignal>().To<ClickStarTowerCmd>();

        mediationBinder.Bind<TowerPopup>().To<TowerPopupMediator>();
        mediationBinder.Bind<TowerFloorInfoView>().To<TowerFloorInfoMediator>();
        mediationBinder.Bind<TowerFloorInfoPopup>().To<TowerFloorInfoPopupMediator>();
        mediationBinder.Bind<TowerRankingPopup>().To<TowerRankingPopupMediator>();

        // The static lambda captures nothing, so the registration holds no reference to this
        // context or its binders. The clock is read when the reset runs, not when it is
        // registered.
        KV.Events.NewDayResets.Register("tower", static (player, _) => player.TowerModeData.OnNewDay(EntryClock.NowSeconds));
    }

    /// <summary>
    /// Binds a type as a singleton unless the binder already has it, so repeating the mapping keeps
    /// the existing binding and the listeners attached to its instance.
    /// </summary>
    private static void Singleton<T>(IInjectionBinder binder) where T : class
    {
        if (!binder.HasBinding<T>()) binder.Bind<T>().ToSingleton();
    }

    /// <summary>One season manager for the whole run, shared by every context.</summary>
    private static void EnsureSeasonManager(IInjectionBinder binder)
    {
        if (binder.HasBinding<TowerSeasonManager>()) return;
        // The shared binder is preferred, and the local one serves where there is none. The first
        // context to get here creates the manager; later ones find it by one of the two checks and
        // leave it alone, so the season state is not split between instances.
        var cross = binder.CrossContextBinder ?? binder;
        if (!cross.HasBinding<TowerSeasonManager>()) cross.Bind<TowerSeasonManager>().ToValue(new TowerSeasonManager()).CrossContext();
    }
}

// ---- the popup commands ----

public sealed class ShowTowerWinCmd : ShowPopupCmd
{
    [Inject] public KV.Combat.Record.FightResult Result { get; set; } = null!;
    public override string GetAssetPath() => UiPaths.TowerWinPopup;
    /// <summary>
    /// Puts the popup on the UI_2 layer. Commands here that do not override GetCamera use the layer
    /// chosen by their base class.
    /// </summary>
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<TowerWinPopup>().Show(Result);
}

public sealed class ShowTowerRankingPopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.TowerRankingPopup;
    public override void Execute() => GetOrCreatePopup<TowerRankingPopup>().Show();
}

/// <summary>
/// Needs only the asset path: the popup and parameter types go to the generic base class, whose
/// Execute is used unchanged.
/// </summary>
public sealed class ShowTowerFloorInfoPopupCmd : ShowPopupCmd<TowerFloorInfoPopup, ShowTowerFloorInfoParameter>
{
    public override string GetAssetPath() => UiPaths.TowerFloorInfoPopup;
}

public sealed class ShowTowerSeasonalRewardPopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.TowerSeasonalRewardPopup;
    public override void Execute() => GetOrCreatePopup<TowerSeasonalRewardPopup>().Show();
}

public sealed class ShowTowerRewardPopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.TowerRewardPopup;

    public override void Execute()
    {
        // Here the sound is played directly, and skipped if there is no sound controller, whereas
        // other commands in this group attach a sound to the popup object.
        KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.ShowPopup, false, false, null);
        GetOrCreatePopup<TowerRewardPopup>().Show();
    }
}

public sealed class ShowTowerLeaderboardPopupCmd : ShowPopupCmd<TowerLeaderboardPopup, ShowTowerLeaderboardParameter>
{
    public override string GetAssetPath() => UiPaths.TowerLeaderboardPopup;
}

public sealed class ShowTowerRankUpPopupCmd : ShowPopupCmd
{
    [Inject] public ShowTowerRankUpParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => UiPaths.TowerRankUpPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<TowerRankUpPopup>();
        // The sound is attached before Show, so that it is already on the object when the popup
        // opens.
        popup.GameObject.AddSound(SoundId.TowerRankUp);
        popup.Show(Parameter);
    }
}

public sealed class ShowTowerClaimRewardPopupCmd : ShowPopupCmd
{
    [Inject] public ShowTowerClaimRewardPopupParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => UiPaths.TowerClaimRewardPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<TowerClaimRewardPopup>();
        // The same popup serves daily and seasonal claims; this flag in the parameter decides
        // which sound goes with it.
        popup.GameObject.AddSound(Parameter.ISDAILY ? SoundId.TowerDailyReward : SoundId.TowerSeasonReward);
        popup.Show(Parameter);
    }
}

public sealed class ShowTowerJoinLeaderboardNotifyPopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.TowerJoinLeaderboardNotifyPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<TowerJoinLeaderboardNotifyPopup>().Show();
}

/// <summary>The season's start or end notice; the notice is marked shown once the popup is up.</summary>
public sealed class ShowTowerSeasonPopupCmd : ShowPopupCmd
{
    [Inject] public ShowTowerSeasonPopupParameter Parameter { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    public override string GetAssetPath() => UiPaths.TowerSeasonPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<TowerSeasonPopup>();
        popup.GameObject.AddSound(Parameter.SEASONSTATE == SeasonState.SeasonStart ? SoundId.TowerStartSeason : SoundId.ShowPopup);
        popup.Show(Parameter);
        // Marking comes after Show on purpose: if creating or showing the popup throws, the notice
        // stays unmarked and can be shown again. A state other than start or end marks nothing and
        // gets the general popup sound.
        if (Parameter.SEASONSTATE == SeasonState.SeasonStart) MainCharacterData.TowerModeData.OnNotifyNewSeasonStart();
        else if (Parameter.SEASONSTATE == SeasonState.SeasonEnd) MainCharacterData.TowerModeData.OnNotifyPreviousSeasonEnd();
    }
}

/// <summary>
/// Checks the tower configuration: every floor's score bounds (a limit above the minimum, else the score formula
/// divides by zero), the star times, and that every reward row makes a reward.
/// </summary>
public sealed class ValidateTowerConfigLogic : ConfigValidator
{
    public ValidateTowerConfigLogic(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var tower = configManager.Get<TowerConfig>();
        foreach (var (key, floor) in tower.floors)
        {
            // Equal values are refused too, since their difference would be zero: a minimum of 60
            // with a maximum of 60 throws, while 60 with 61 passes.
            if (floor.maxTime <= floor.minTime)
                throw new InvalidOperationException($"Tower floor {key}: maxTime {floor.maxTime} must be above minTime {floor.minTime}");
            // Three stars must not allow more time than two. Equal limits pass: 30 and 30 is
            // accepted, but 31 for three stars with 30 for two throws.
            if (floor.time3Star > floor.time2Star)
                throw new InvalidOperationException($"Tower floor {key}: the three-star time {floor.time3Star} is above the two-star time {floor.time2Star}");
        }
        // Reward generation needs a character, so the checks below run for the current player's
        // own. A reward that fails only for another character would not be found by this run.
        var character = new CharacterId(mainCharacterData.GroupId, mainCharacterData.SubId).Text;
        ValidateShop(tower, character);
        // Two things are tested for each row: that it makes a reward at all, and that the reward
        // can be generated without throwing. What is generated is dropped. The key in the message
        // leads to the row at fault.
        foreach (var (key, row) in tower.starRewards)
            (row.CreateReward(configManager) ?? throw new InvalidOperationException("Tower star reward " + key + " makes no reward")).Generate(character, configManager);
        // Season and daily rows go through the same check in one pass. The message gives only the
        // key, so look for it in both tables.
        foreach (var (key, row) in tower.seasonRewards.Concat(tower.dailyRewards))
            (row.CreateReward(configManager, false) ?? throw new InvalidOperationException("Tower tier reward " + key + " makes no reward")).Generate(character, configManager);
        foreach (var (key, row) in tower.leaderboardRewards)
            (row.CreateReward(configManager, false) ?? throw new InvalidOperationException("Tower leaderboard reward " + key + " makes no reward")).Generate(character, configManager);
    }

    /// <summary>The shop opens from the first floor, every sheet offers at least as many products as the shop shows, and every product makes a reward.</summary>
    private void ValidateShop(TowerConfig tower, string character)
    {
        // A new player starts at the first floor, so an item sheet must already apply there.
        if (tower.GetItemUnlockInfo(1) is null) throw new InvalidOperationException("The tower shop has no item sheet for floor 1");
        var count = tower.GetConstant().shopItemCount;
        foreach (var unlock in tower.AllItemUnlockInfos())
        {
            var products = tower.GetItemSheet(unlock.itemSheet);
            // Every sheet must be able to fill the shop by itself. With a shop of 6 items, a sheet
            // of 5 products throws and one of 6 passes.
            if (products.Count < count) throw new InvalidOperationException("Reward sheet " + unlock.itemSheet + " reward count is " + products.Count + " < " + count);
            foreach (var product in products)
            {
                // The result is not used; the call is made so that a currency that cannot be
                // parsed fails here and not when the shop is opened.
                _ = product.ParsedCurrency();
                (product.CreateReward(configManager) ?? throw new InvalidOperationException("Tower shop product " + unlock.itemSheet + "." + product.productId + " makes no reward"))
                    .Generate(character, configManager);
            }
        }
        // Called for the same reason: an error in reading the refresh price should surface during
        // validation.
        _ = tower.GetRefreshPrice();
    }
}
