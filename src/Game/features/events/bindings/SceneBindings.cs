/*
 * Wires a scene context's injection, command and mediation bindings when the scene sets itself up,
 * and takes the context out of the game state on removal. MapScene drives the setup: it passes the
 * same three binders to the game-wide table, then to StartBindingConfig, then to each feature
 * config, so a later step can test for rows bound by an earlier one. StartBindingConfig first
 * calls GameServices.Ensure, which binds the services shared between contexts where they are
 * missing, and then adds its own rows. The order matters because several rows are bound only if
 * nothing has claimed their signal yet.
 */
using Kelvaron.Mvcs;
using KV.Account;
using KV.Config;
using KV.Core.Popups;
using KV.ES;
using KV.Feature.LU;
using KV.Scenes;
using KV.Feature.TT;

namespace KV.Events;

/// <summary>What every scene context does while it sets itself up, and on removal.</summary>
public static class SceneBindings
{
    /// <summary>Registers the context in the game state, then runs the game-wide table and the start bindings.</summary>
    public static void MapScene(IContext context)
    {
        // A context whose binder has no GlobalData goes unregistered and the mapping carries on;
        // UnmapScene makes the same test.
        if (context.InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.RegisterContext(context);
        // Has to run before StartBindingConfig, whose guarded rows look for an existing binding
        // and give way to it. Swapped round, those guards would run before this table had bound
        // anything.
        new GameBindingTable().MapAll(context.InjectionBinder, context.CommandBinder, context.MediationBinder);
        new StartBindingConfig().MapBindings(context.InjectionBinder, context.CommandBinder, context.MediationBinder);
        // FeatureConfigs is a lazy iterator, so each config is constructed only after the previous
        // one has finished its MapBindings. An exception in one config ends the loop: the configs
        // after it are not even made, and the two registrations below do not run.
        foreach (var feature in FeatureConfigs()) feature.MapBindings(context.InjectionBinder, context.CommandBinder, context.MediationBinder);
        // The shop's daily resets and save upgrade hold in every scene, so a new day met in a fight is not lost.
        KV.Feature.S.ShopBindingConfig.RegisterResets();
        SaveProgressChecks.Register();
    }

    /// <summary>
    /// The features' bindings every scene context runs, in their order: each is made, run with the context's binders
    /// and dropped. The shop's screens belong to the main scene, which runs its bindings itself.
    /// </summary>
    public static IEnumerable<BaseBindingConfig> FeatureConfigs()
    {
        yield return new KV.Feature.Q.QuestBindingConfig();
        yield return new KV.Feature.E.EquipmentBindingConfig();
        yield return new KV.Feature.MT.MasteryBindingConfig();
        yield return new KV.Feature.BM.BossModeBindings();
        yield return new KV.Feature.ST.AccountBindingConfig();
        yield return new KV.Feature.MS.MainSceneBindingConfig();
        yield return new KV.Feature.WM.WorldMapBindingConfig();
        yield return new KV.Feature.PO.PotionBindingConfig();
        yield return new KV.Feature.SK.SkillBindingConfig();
        yield return new KV.Feature.CDM.CharacterMenuBindingConfig();
        yield return new global::Tower.TowerBindingConfig();
        yield return new KV.Feature.SW.StorageBindingConfig();
        yield return new global::AltarOfDarkness.AltarOfDarknessBindingConfig();
        yield return new KV.Feature.SM.SecretMissionBindingConfig();
        yield return new KV.Feature.BU.BulletinBindingConfig();
        yield return new KV.Feature.CM.ChallengeMapBindings();
        yield return new KV.Feature.SUB.SubscriptionBindingConfig();
        yield return new KV.Feature.VP.VideoPointBindingConfig();
        yield return new KV.Feature.BP.BattlePassBindingConfig();
        // Shares a namespace with ShopBindingConfig, which is not in this list: MapScene calls
        // only that class's RegisterResets.
        yield return new KV.Feature.S.SkillShardBindingConfig();
        yield return new KV.Feature.GameEvent.EventBindingConfig();
    }

    /// <summary>
    /// Undoes only the registration made by MapScene; the bindings added to the context's binders
    /// are not removed here.
    /// </summary>
    public static void UnmapScene(IContext context)
    {
        if (context.InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.UnregisterContext(context);
    }
}

/// <summary>
/// The game-wide rows of the start of play, the shared popups, the spend command and the level-up: bound in
/// every scene context, so any of these signals dispatched in any scene runs its command.
/// </summary>
public sealed class StartBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // Comes ahead of the rows so that the shared services are bound before any command or
        // mediator mapped below can ask for them.
        GameServices.Ensure(injectionBinder);

        // The commands run in the order they are chained, so quests are initialised before secret
        // missions, and battle pass quests come last.
        commandBinder.Bind<QuestLogicInitSignal>().To<InitQuestCmd>().To<KV.Feature.SM.InitSecretMissionTaskLogicCommand>().To<InitBattlePassQuestCmd>().InSequence();
        // The chain order is the start-up order: SaveDataValidationCmd runs after
        // PlayGameWithCharacterCmd has had its turn, and FirstPlayRoutingCmd comes last, once
        // GameStartInitCmd has run. A new start-up step belongs at the point where the steps it
        // relies on have already run.
        commandBinder.Bind<PlayGameWithCharacterSignal>()
            .To<PlayGameWithCharacterCmd>().To<SaveDataValidationCmd>().To<EntryKeyConfigCmd>().To<GameStartInitCmd>().To<FirstPlayRoutingCmd>()
            .InSequence();
        commandBinder.Bind<PlayTimeMilestoneSignal>().To<PlaytimeMilestoneCmd>();

        // These signals get no command here. As singletons, they give a sender and a listener
        // injected through this binder the same instance; with separate instances a dispatch would
        // not reach the listener.
        injectionBinder.Bind<HideMaskPopupSignal>().ToSingleton();
        injectionBinder.Bind<CloseSettingsSignal>().ToSingleton();
        // Heard by the title scene; sent from any scene that starts the game again at the title while it is active.
        injectionBinder.Bind<KV.Feature.TS.RestartTitleSignal>().ToSingleton();
        injectionBinder.Bind<HideWaitCallbackPopupSignal>().ToSingleton();
        injectionBinder.Bind<InputLayoutChangedSignal>().ToSingleton();
        injectionBinder.Bind<LoginStateChangedSignal>().ToSingleton();
        // This and the next three signals are bound only when the binder does not hold them yet,
        // so an earlier binding and its instance stay in use.
        if (!injectionBinder.HasBinding<KV.Core.Popups.ZoomCharacterSignal>()) injectionBinder.Bind<KV.Core.Popups.ZoomCharacterSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<KV.Core.Popups.ShowCharacterPreviewSignal>()) injectionBinder.Bind<KV.Core.Popups.ShowCharacterPreviewSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<KV.Feature.CS.OnPreorderCharacterSuccessSignal>()) injectionBinder.Bind<KV.Feature.CS.OnPreorderCharacterSuccessSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<KV.Feature.CS.OnPurchaseCharacterSuccessSignal>()) injectionBinder.Bind<KV.Feature.CS.OnPurchaseCharacterSuccessSignal>().ToSingleton();

        // ConsumeGoldCmd and ConsumeDiamondCmd stop when Spend returns false, so a refused amount
        // causes neither a save nor a report. The potion and token commands pass the amount on and
        // ignore any result.
        commandBinder.Bind<ConsumeGoldSignal>().To<ConsumeGoldCmd>();
        // Unlike gold, a diamond spend passes purchaseEvent as true, so CurrencySpending.Saved
        // also sends the marketing purchase report.
        commandBinder.Bind<ConsumeDiamondSignal>().To<ConsumeDiamondCmd>();
        commandBinder.Bind<ConsumePotionSignal>().To<DecreasePotionCmd>();
        commandBinder.Bind<ConsumeBossTokenSignal>().To<ConsumeBossTokenCmd>();
        commandBinder.Bind<ConsumeTowerTokenSignal>().To<ConsumeTowerTokenCmd>();
        // The command makes no balance check and writes the amount to the ledger negated: spending
        // 5 adds -5 under VideoCoinSpent. The sender must have checked the balance first.
        commandBinder.Bind<ConsumeVideoPointSignal>().To<ConsumeVideoPointCmd>();
        commandBinder.Bind<global::AltarOfDarkness.SpendAltarCoinSignal>().To<global::AltarOfDarkness.SpendAltarCoinCmd>();
        commandBinder.Bind<AddHeroExpSignal>().To<AddHeroExpCmd>();
        commandBinder.Bind<HeroLevelUpSignal>().To<HeroLevelUpCmd>();
        // No command is attached, so a dispatch runs nothing from this row and any reaction has to
        // come from listeners. DailyLoginCheckSignal below is bound the same way.
        commandBinder.Bind<SkillsUnlockedSignal>();
        commandBinder.Bind<ShowTooltipPopupSignal>().To<ShowTooltipPopupCmd>();
        commandBinder.Bind<CheckAndConsumeResourcesSignal>().To<CheckAndConsumeResourcesCmd>();
        commandBinder.Bind<ShowInfoPopupSignal>().To<ShowInfoPopupCmd>();
        // Keeps a row that an earlier step bound for this signal, so the command chosen there
        // stays in force; LoadMainSceneCmd is only the default.
        if (commandBinder.GetBinding<LoadMainSceneSignal>() is null) commandBinder.Bind<LoadMainSceneSignal>().To<LoadMainSceneCmd>();
        commandBinder.Bind<RedeemGiftCodeSignal>().To<RedeemGiftCodeCmd>();
        commandBinder.Bind<ShowRewardInfoQueueSignal>().To<ShowRewardInfoQueueCmd>();
        commandBinder.Bind<ShowRewardInfoPopupSignal>().To<ShowRewardInfoPopupCmd>();
        commandBinder.Bind<SendGiftCodeSignal>().To<KV.Feature.ST.SendGiftCodeCmd>();
        commandBinder.Bind<DailyLoginCheckSignal>();
        commandBinder.Bind<NewDaySignal>().To<NewDayCmd>();
        commandBinder.Bind<ShowWaitCallbackPopupSignal>().To<ShowWaitCallbackPopupCmd>();
        // User data is loaded before the command that opens the character selection scene, so the
        // sequence must keep this order.
        commandBinder.Bind<LoadCharacterSelectionSceneSignal>().To<LoadUserDataCmd>().To<LoadCharacterSelectionSceneCmd>().InSequence();
        commandBinder.Bind<ShowMultiRewardPopupSignal>().To<ShowMultiRewardPopupCmd>();
        commandBinder.Bind<ShowLevelUpPopupSignal>().To<ShowLevelUpPopupCmd>();
        commandBinder.Bind<KV.Feature.FU.ShowFeatureUnlockSignal>().To<KV.Feature.FU.ShowFeatureUnlockCmd>();
        commandBinder.Bind<ShowConfirmPopupSignal>().To<ShowConfirmPopupCmd>();
        commandBinder.Bind<ShowMaskPopupSignal>().To<ShowMaskPopupCmd>();
        commandBinder.Bind<ShowFeedBackPopupSignal>().To<ShowFeedBackPopupCmd>();
        commandBinder.Bind<ShowDifficultyWarningPopupSignal>().To<ShowDifficultyWarningPopupCmd>();
        commandBinder.Bind<ShowSettingWindowSignal>().To<ShowSettingWindowCmd>();
        commandBinder.Bind<ShowDevToolPopupSignal>().To<ShowDevToolPopupCmd>();
        commandBinder.Bind<ShowExpanseInventoryPopupSignal>().To<ShowExpanseInventoryPopupCmd>();
        commandBinder.Bind<KV.Feature.E.CheckInventorySpaceSignal>().To<KV.Feature.E.CheckInventorySpaceCmd>();
        commandBinder.Bind<KV.Feature.E.CheckConsumableSpaceSignal>().To<KV.Feature.E.CheckConsumableSpaceCmd>();
        // This guard and the next see only rows bound before StartBindingConfig runs. The feature
        // configs, the world map's among them, are mapped afterwards, so their rows cannot
        // influence the choice made here.
        if (commandBinder.GetBinding<PlayDungeonSignal>() is null) commandBinder.Bind<PlayDungeonSignal>().To<KV.Feature.WM.PlayDungeonCmd>();
        if (commandBinder.GetBinding<KV.Feature.WM.EnterDungeonSignal>() is null) commandBinder.Bind<KV.Feature.WM.EnterDungeonSignal>().To<KV.Feature.WM.EnterDungeonCmd>();

        // Three views bound here are called Popup and their mediators PopupMediator, told apart
        // only by namespace. Keep the full names: KV.Feature.LU is imported above, so a bare Popup
        // could compile and bind the wrong view.
        mediationBinder.Bind<KV.Feature.LU.Popup>().To<KV.Feature.LU.PopupMediator>();
        mediationBinder.Bind<KV.Feature.FU.Popup>().To<KV.Feature.FU.PopupMediator>();
        mediationBinder.Bind<WaitCallbackPopup>().To<WaitingCallbackPopupMediator>();
        mediationBinder.Bind<KV.Feature.MS.MaskPopup>().To<KV.Feature.MS.MaskPopupMediator>();
        mediationBinder.Bind<KV.Feature.DE.Popup>().To<KV.Feature.DE.PopupMediator>();
        mediationBinder.Bind<KV.Feature.Q.QuestUnlockNotifyPopup>().To<KV.Feature.Q.QuestUnlockNotifyPopupMediator>();
        mediationBinder.Bind<KV.Feature.MS.Background>().To<KV.Feature.MS.BackgroundMediator>();
        // The settings rows come in through this call; FeatureConfigs has no entry for them.
        KV.Feature.ST.SettingBindings.Map(injectionBinder, commandBinder, mediationBinder);
    }
}

/// <summary>The game-wide services of the scene flow, bound across contexts once.</summary>
public static class GameServices
{
    /// <summary>
    /// Runs for every scene context that is mapped, so each service is tested with HasBinding
    /// first. Where a binding is found, the existing instance is kept and no second one is made,
    /// which is what lets scenes share popups, loading and saving.
    /// </summary>
    public static void Ensure(IInjectionBinder binder)
    {
        // The popups of every scene share one manager; the root context binds it when it exists.
        if (!binder.HasBinding<GameState>()) binder.Bind<GameState>().ToSingleton().CrossContext();
        if (!binder.HasBinding<KV.Core.Popups.PopupManager>()) binder.Bind<KV.Core.Popups.PopupManager>().ToSingleton().CrossContext();
        // ToValue hands over a finished object and ToInject(false) keeps the binder from injecting
        // into it, so anything such a service needs must be given to it by hand, as is done for
        // the two below.
        if (!binder.HasBinding<SceneLoader>()) binder.Bind<SceneLoader>().ToValue(new SceneLoader()).CrossContext().ToInject(false);
        if (!binder.HasBinding<BusyIndicator>())
        {
            // The lambda looks the context up each time it is called, so the indicator follows the
            // current scene instead of holding on to the one that first created it. Being static,
            // it cannot capture the binder by accident.
            var busy = new BusyIndicator(static () => ContextRegistry.Current.CurrentContext);
            binder.Bind<BusyIndicator>().ToValue(busy).CrossContext().ToInject(false);
        }
        if (!binder.HasBinding<SaveAndLoadController>())
        {
            var save = new SaveAndLoadController();
            // Hands over the binder explicitly because injection is switched off for this object,
            // and does so before the binding exists, so nobody can obtain the controller through
            // the binder before this call.
            save.ReportTo(binder);
            binder.Bind<SaveAndLoadController>().ToValue(save).CrossContext().ToInject(false);
        }
    }
}
