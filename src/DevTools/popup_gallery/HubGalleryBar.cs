/*
 * Prepares the services behind the hub's popups and draws a column of buttons that open them with
 * sample data. Bind loads tables, maps the features and fills in missing signals and managers; it
 * has to finish before the buttons are used. Build makes one button per entry, and its handlers
 * fetch their signals from the binder when clicked, so it holds no signals itself. Some entries
 * touch shared player data: Potions may add stock to the bound MainCharacterData, and Compare uses
 * the bound account if there is one.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.TT;
using KV.Scenes;

namespace KV.Dev.PopupGallery;

/// <summary>The gallery's second column: the hub's shared popups, the calendar, the challenge map and the battle pass.</summary>
public static class HubGalleryBar
{
    /// <summary>The purchase the gallery sells: keys at 30 diamonds, two left today.</summary>
    private sealed class SampleKeys : PurchaseCurrencyLogic
    {
        public override string TitlePopup => "Boss keys";
        public override string Tip => "Keys open the boss fights.";
        public override int MaxPurchase => 2;
        public override int PurchaseCount => 3;
        public override bool IsShowPurchaseCount => true;
        /// <summary>
        /// The amount is passed as text, not as a number.
        /// </summary>
        public override ResourceAmount PricePerPurchase => new(ResourceType.Diamond, "30");
        public override bool IsShowResetDaily => true;
        public override ResourceType ResourcesType => ResourceType.BossKey;
        public override AbsRewardLogic RewardFor(int count) => new KV.Account.AdventureKeyRewardLogic(count);
        /// <summary>
        /// Reports success at once, without taking diamonds or granting keys, so the dialog can run
        /// to its end and the player's data stays unchanged.
        /// </summary>
        public override void Purchase(int count, Action onDone) => onDone();
    }

    /// <summary>
    /// Expects MainCharacterData to be bound in the injection binder already, since the quest
    /// managers below may be created from it. Order matters: tables are registered before the
    /// objects that read them, and the checks for existing bindings come after the feature mappings
    /// that might have made them.
    /// </summary>
    public static void Bind(IInjectionBinder injection, ICommandBinder commands, IMediationBinder mediation, EngineHost host, ConfigManager config)
    {
        config.Register(GalleryPieces.LoadTable<EventConfig>(host), string.Empty);
        config.Register(GalleryPieces.LoadTable<DailyLoginConfig>(host), string.Empty);
        new KV.Feature.CM.ChallengeMapBindings().MapBindings(injection, commands, mediation);
        new KV.Feature.D.DailyLoginBindings().MapBindings(injection, commands, mediation);
        commands.Bind<ShowTooltipPowerChangePopupSignal>().To<ShowTooltipPowerChangePopupCmd>();
        commands.Bind<ShowRewardInfoPopupSignal>().To<ShowRewardInfoPopupCmd>();
        commands.Bind<ShowDifficultyWarningPopupSignal>().To<ShowDifficultyWarningPopupCmd>();
        // Checked first, here and for the settings, unlock and storage signals, so a command bound
        // elsewhere in the gallery is not bound a second time.
        if (commands.GetBinding<ShowFeedBackPopupSignal>() is null) commands.Bind<ShowFeedBackPopupSignal>().To<ShowFeedBackPopupCmd>();
        commands.Bind<ShowWaitCallbackPopupSignal>().To<ShowWaitCallbackPopupCmd>();
        commands.Bind<ShowMaskPopupSignal>().To<ShowMaskPopupCmd>();
        // This signal has no command, so it is bound as a singleton: sender and listener must
        // receive the same instance, or a dispatch would reach nobody. The check keeps an instance
        // that is already bound. The same holds for the other signals bound this way below.
        if (!injection.HasBinding<HideMaskPopupSignal>()) injection.Bind<HideMaskPopupSignal>().ToSingleton();
        if (!injection.HasBinding<HideWaitCallbackPopupSignal>()) injection.Bind<HideWaitCallbackPopupSignal>().ToSingleton();
        // Pairs the popup's view with its mediator, so it must be in place before the popup is
        // first shown.
        mediation.Bind<WaitCallbackPopup>().To<WaitingCallbackPopupMediator>();
        mediation.Bind<MaskPopup>().To<MaskPopupMediator>();
        if (commands.GetBinding<ShowSettingWindowSignal>() is null) commands.Bind<ShowSettingWindowSignal>().To<ShowSettingWindowCmd>();
        if (!injection.HasBinding<CloseSettingsSignal>()) injection.Bind<CloseSettingsSignal>().ToSingleton();
        if (!injection.HasBinding<InputLayoutChangedSignal>()) injection.Bind<InputLayoutChangedSignal>().ToSingleton();
        if (!injection.HasBinding<LoginStateChangedSignal>()) injection.Bind<LoginStateChangedSignal>().ToSingleton();
        KV.Feature.ST.SettingBindings.Map(injection, commands, mediation);
        new KV.Feature.ST.AccountBindingConfig().MapBindings(injection, commands, mediation);
        new KV.Feature.BU.BulletinBindingConfig().MapBindings(injection, commands, mediation);
        if (commands.GetBinding<KV.Feature.FU.ShowFeatureUnlockSignal>() is null)
            commands.Bind<KV.Feature.FU.ShowFeatureUnlockSignal>().To<KV.Feature.FU.ShowFeatureUnlockCmd>();
        if (commands.GetBinding<KV.Feature.SW.ShowStorageSignal>() is null)
            commands.Bind<KV.Feature.SW.ShowStorageSignal>().To<KV.Feature.SW.ShowStoragePopupCmd>();
        if (!injection.HasBinding<AddRewardFromItemInfoSignal>()) injection.Bind<AddRewardFromItemInfoSignal>().ToSingleton();
        // The battle pass of a fresh player, its quests over the shipped table (claims and purchases stay in the gallery).
        config.Register(GalleryPieces.LoadTable<BattlePassConfig>(host), string.Empty);
        // Must precede the creation of the battle pass quests and the quest service, as both are
        // handed this configuration.
        config.Register(GalleryPieces.LoadTable<QuestConfig>(host), string.Empty);
        new KV.Feature.BP.BattlePassBindingConfig().MapBindings(injection, commands, mediation);
        // Asked after the battle pass mapping, so a manager bound by it or by earlier setup is
        // kept and the quests are not created twice.
        if (!injection.HasBinding<KV.Events.BattlePassQuestDataManager>())
            injection.Bind<KV.Events.BattlePassQuestDataManager>().ToValue(KV.Feature.Q.BattlePassQuests.Create(config, injection.GetInstance<MainCharacterData>()));
        // The quest screen over the shipped quest table, and the potion slot's choice with a few potions held.
        new KV.Feature.Q.QuestBindingConfig().MapBindings(injection, commands, mediation);
        new KV.Feature.PO.PotionBindingConfig().MapBindings(injection, commands, mediation);
        // Started just once per binder: if a service is bound already, its quest state is left
        // alone.
        if (!injection.HasBinding<KV.Feature.Q.QuestService>()) KV.Feature.Q.QuestService.Start(injection, config, injection.GetInstance<MainCharacterData>());
    }

    public static void Build(GameObject camera, IInjectionBinder binder)
    {
        var root = UiKit.Child(camera, "HubGalleryBar", -370, 0);
        // Inactive while the buttons are added, then switched on once the tree has the camera's
        // layer.
        root.SetActive(false);
        UiKit.Panel(root, 200);
        UiKit.Sprite(root, "Background", "bg_bar_frame", 150, 660, 0);
        // Created once per Build, so every click on Selection passes the same list and reward
        // objects, unlike most entries, which make new parameters.
        var rewards = new List<AbsRewardLogic> { new GoldRewardLogic(500), new DustRewardLogic(40), new FragmentRewardLogic(12), new GoldRewardLogic(2000) };
        (string Caption, Action Run)[] entries =
        [
            ("Loading", () => binder.GetInstance<ShowLoadingPopupSignal>().Dispatch(new LoadingParameter(3))),
            ("Reward", () => binder.GetInstance<ShowRewardInfoPopupSignal>().Dispatch(new ShowRewardInfoParameter(
                new EquipmentRewardLogic(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Legendary, EquipmentGrade.One, 1, 0.5f, new())), static () => { }))),
            ("Selection", () => binder.GetInstance<ShowSelectionRewardPopupSignal>().Dispatch(new SelectionRewardPopupParameter(rewards, _ => { }, static () => { }))),
            ("Purchase", () => binder.GetInstance<ShowPurchaseCurrencyPopupSignal>().Dispatch(new ShowPurchaseCurrencyPopupParameter(new SampleKeys()))),
            ("Skill info", () => binder.GetInstance<ShowSkillInfoPopupSignal>().Dispatch(new SkillInfoParameter(null,
                new SkillConfigEntry { name = "Skill1", groupId = 1, level = 1 }, true, null, 2, true))),
            ("Power", () => binder.GetInstance<ShowTooltipPowerChangePopupSignal>().Dispatch(new ShowTooltipPowerChangePopupParameter(1200, true))),
            ("Calendar", () => binder.GetInstance<KV.Feature.BU.ShowBulletinPopupSignal>().Dispatch(KV.Feature.BU.BulletinTabType.Event)),
            ("Challenge", () => binder.GetInstance<KV.Feature.CM.OpenChallengeMapSignal>().Dispatch()),
            ("Waiting", () => binder.GetInstance<ShowWaitCallbackPopupSignal>().Dispatch(new ShowWaitCallbackParameter(true, 0.2f, 3f, new BusyMessage("Saving")))),
            ("Mask", () => binder.GetInstance<ShowMaskPopupSignal>().Dispatch(new ShowMaskParameter(0.6f, 0f, 0.8f, 1, null))),
            ("Unlock", () => binder.GetInstance<KV.Feature.FU.ShowFeatureUnlockSignal>().Dispatch(new KV.Flow.FeatureUnlockParams(KV.Flow.FeatureId.ChallengeMap, null,
                binder.TryGetInstance<ConfigManager>(out var config) ? config : null))),
            ("Storage", () => binder.GetInstance<KV.Feature.SW.ShowStorageSignal>().Dispatch()),
            ("Battle pass", () => binder.GetInstance<KV.Feature.BP.ShowBattlePassPopupSignal>().Dispatch()),
            ("Quests", () => binder.GetInstance<KV.Feature.Q.ShowQuestPopupSignal>().Dispatch()),
            ("Potions", () =>
            {
                var player = binder.GetInstance<MainCharacterData>();
                // Tops up a potion just when none is held: a quantity of 0 becomes 3, while 2
                // stays 2. Repeated clicks therefore do not pile up stock. It runs before the
                // dispatch so the popup has something to offer.
                foreach (var type in new[] { PotionType.Hp, PotionType.HpLarge, PotionType.FireBomb })
                    if (player.ItemStorage.GetPotion(type).GetQuantity() == 0) player.ItemStorage.GetPotion(type).Add(3, RewardSource.Developer);
                binder.GetInstance<KV.Feature.PO.ShowSelectConsumableItemPopupSignal>().Dispatch(new KV.Feature.PO.ShowSelectConsumableItemPopupParameter(0));
            }),
            ("Settings", () => binder.GetInstance<ShowSettingWindowSignal>().Dispatch()),
            ("Compare", () => binder.GetInstance<KV.Feature.ST.ShowUserDataComparePopupSignal>().Dispatch(new KV.Feature.ST.SaveDataCompareParameter(
                binder.TryGetInstance<UserData>(out var account) ? account : new UserData(), new UserData(), static () => { }, true))),
            ("Sign in", () => binder.GetInstance<KV.Feature.LI.ShowLoginPopupSignal>().Dispatch(new KV.Feature.LI.ShowLoginPopupParameter(result =>
            {
                Log.Info("Gallery sign-in: " + result);
                // Hides the sign-in busy overlay once a result arrives, whatever that result is.
                // The indicator is optional, so a gallery without one skips this step.
                if (binder.TryGetInstance<BusyIndicator>(out var busy)) busy.HideBusy(BusyIndicator.LOGIN);
            }))),
            ("Account", () => binder.GetInstance<KV.Feature.PP.ShowAccountProfilePopupSignal>().Dispatch(new KV.Feature.PP.ShowAccountProfilePopupParameter())),
            ("Chest", () => binder.GetInstance<ShowChestRewardPreviewPopupSignal>().Dispatch(new ShowChestRewardPreviewPopupParameter(root,
                [new KV.Feature.E.GoldRewardLogic(500), new KV.Feature.E.DiamondRewardLogic(20), new KV.ES.DustRewardLogic(40)]))),
        ];
        for (var i = 0; i < entries.Length; i++)
        {
            // Holds this entry's action for the click. Reading entries[i] inside the handler would
            // use the final value of i, which is past the end.
            var run = entries[i].Run;
            // Rows are 30 apart and 27 high, so 3 units separate them. The twentieth and last lies
            // at 305 - 19 * 30 = -265. The background reaches down to -330, so one more entry fits
            // at -295, but a second at -325 would stick out.
            var button = UiKit.Button(root, "btn_hub_" + i, entries[i].Caption, 130, 27, 2, 0, 305 - i * 30);
            UiKit.OnClick(button.GameObject, _ => run());
        }
        // Comes after the loop because it reaches just the objects that exist by then; a button
        // added later would keep its own layer.
        root.SetLayerRecursively(camera.Layer);
        root.SetActive(true);
    }
}
