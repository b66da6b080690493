/*
 * Compares fixed lists of signal and view names with the bindings of two live scenes, a fight and
 * the hub, reached in one play-through. Names are turned into types by reflection, then looked up
 * in the scene's context; whatever is not found is collected and reported together at the end. A
 * second test needs no running game: it checks the order of the feature configs and which of them
 * supplies certain mediators, using an empty context. A signal or view added to the shared tables
 * belongs in the lists here as well.
 */
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Events;

/// <summary>
/// Every signal the shared tables name resolves in the real hub's and the real fight's contexts: to its command,
/// or to the one instance its mediators listen to; every shared view has its mediator there.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SharedBindingTableTests
{
    /// <summary>
    /// The signals every scene binds (the hub's, the equipment's and the game-wide ones). The crafting screens, the
    /// evolve-material choice and the hero pre-order request do not exist yet, and neither do their signals.
    /// </summary>
    private static readonly string[] Shared =
    [
        "AddCardSignal", "AddDiamondSignal", "AddDustSignal", "AddEquipmentSignal", "AddFragmentSignal", "AddGoldSignal",
        "AddRewardFromItemInfoSignal", "AscendDoneSignal", "AscendEquipmentSignal", "AutoEquipSignal", "BuyShopItemSignal",
        "ChangeDisplayNameSignal", "ChangeLanguageSignal", "CheckAndConsumeResourcesSignal", "CheckConsumableSpaceSignal",
        "CheckInventorySpaceSignal", "CheckObtainedBetterEquipmentSignal", "CloseEquipmentInfoPopupSignal",
        "ConsumeCardSignal", "ConsumeDiamondSignal", "ConsumeDustSignal", "ConsumeFragmentSignal",
        "ConsumeGoldSignal", "DeselectEvolveMaterialSignal", "DeselectPowerUpMaterialSignal",
        "DeselectRecycleItemSignal", "DustChangedSignal", "EquipEquipmentSignal", "EquipmentChangedSignal",
        "EquipmentCraftedSignal", "EquipmentEquippedSignal", "EquipmentLevelUpSignal", "EquipmentListChangedSignal",
        "EquipmentLockChangedSignal", "EquipmentRecycledSignal", "EquipmentUnequippedSignal", "EvolveDoneSignal",
        "EvolveEquipmentSignal", "EvolveMaterialsChangedSignal", "ExpanseInventorySignal", "FragmentChangedSignal",
        "GiveFeedbackSignal", "HideLoadingPopupSignal", "InventorySlotsChangedSignal", "LanguageChangedSignal",
        "LevelUpEquipmentSignal", "LoadCharacterSelectionSceneSignal", "LoadMainSceneSignal", "LogPurchaseKeySignal",
        "MainPopupSignal", "OnPreorderCharacterSuccessSignal", "OnPurchaseCharacterSuccessSignal", "OpenFanpageUrlSignal",
        "PlayGameWithCharacterSignal", "PowerChangedSignal", "RecycleSelectionChangedSignal", "RecycleSignal",
        "RefreshShopItemSignal", "RemoveEquipmentSignal", "SelectEquipmentSlotSignal", "SelectEvolveMaterialSignal",
        "SelectPowerUpMaterialSignal", "SelectRecycleItemSignal", "ShopItemPurchasedSignal", "ShopItemsRefreshedSignal",
        "ShowAutoPopupSignal", "ShowCharacterStatDetailPopupSignal", "ShowChestRewardPreviewPopupSignal", "ShowComparePopupSignal",
        "ShowConfirmPopupSignal", "ShowEquipmentInfoPopupSignal",
        "ShowEquipmentPopupSignal", "ShowExpanseInventoryPopupSignal", "ShowFilterPopupSignal", "ShowInfoPopupSignal",
        "ShowItemInfoPopupSignal", "ShowItemInfoSignal", "ShowItemTooltipPopupSignal", "ShowLoadingPopupSignal",
        "ShowMainBackgroundViewSignal", "ShowMainPopupSignal", "ShowMultiRewardPopupSignal", "ShowPowerUpPopupSignal",
        "ShowPowerUpResultPopupSignal", "ShowPurchaseCurrencyPopupSignal", "ShowRecyclePopupSignal",
        "ShowSelectionRewardPopupSignal", "ShowShopItemPopupSignal",
        "ShowTooltipPopupSignal", "ShowTooltipPowerChangePopupSignal", "ShowUserDataComparePopupSignal",
        "StorageItemClickedSignal", "StorageItemRefreshSignal", "ToggleLockEquipmentSignal", "UnequipEquipmentSignal",
        "ZoomCharacterSignal", "ShowChangeDisplayNamePopupSignal", "OpenChallengeMapSignal", "ReShowCmPopupSignal",
    ];

    /// <summary>The shared popups and views every scene gives a mediator, in the table's order.</summary>
    private static readonly Type[] SharedViews =
    [
        typeof(KV.Feature.LU.Popup), typeof(KV.Feature.MS.MaskPopup), typeof(KV.Feature.DE.Popup), typeof(KV.Feature.Q.QuestUnlockNotifyPopup),
        typeof(KV.Feature.ST.Control), typeof(KV.Feature.ST.UserData), typeof(KV.Feature.ST.SettingWindow), typeof(KV.Scenes.WaitCallbackPopup),
        typeof(KV.Feature.MS.Background), typeof(KV.Core.Popups.ExpanseInventoryPopup), typeof(KV.Feature.E.InventoryCommonContainer),
        typeof(KV.Feature.MS.ConsumableSelectContainer), typeof(KV.Feature.MS.ShopItemPopup), typeof(KV.Feature.MS.LoadingPopup),
        typeof(KV.Feature.ST.Language),
    ];

    /// <summary>
    /// Gives the full names of the shared views without a mediator binding in this context, each
    /// tagged with the scene for the failure message. The query is lazy, so it reads the context
    /// only when the caller enumerates it.
    /// </summary>
    private static IEnumerable<string> Unmediated(IContext context, string scene) =>
        SharedViews.Where(v => context.MediationBinder.GetBinding(v) is null).Select(v => v.FullName + " (" + scene + ")");

    /// <summary>Bound by the hub's own context alone.</summary>
    private static readonly string[] HubOnly = ["MainSceneStartSignal", "OpenAdventureSignal"];

    /// <summary>
    /// Read once and kept, as every name lookup scans the whole list. Only the assembly that holds
    /// GlobalData is searched, so a signal declared elsewhere would not be found.
    /// </summary>
    private static readonly Type[] GameTypes = typeof(GlobalData).Assembly.GetTypes();

    /// <summary>The one signal class of that name, or null when there is none or more than one.</summary>
    private static Type? SignalType(string name)
    {
        // Name leaves out the namespace, so two signals of the same name in different namespaces
        // both match. The result is then null rather than a guess between them.
        var found = GameTypes.Where(t => t.Name == name && typeof(IBaseSignal).IsAssignableFrom(t)).ToList();
        return found.Count == 1 ? found[0] : null;
    }

    /// <summary>
    /// A signal counts as bound when it has a command binding or an injection binding; one of the
    /// two is enough. A name without a single matching type gives false, so a renamed or deleted
    /// signal is reported as unbound and not passed over.
    /// </summary>
    private static bool Resolves(IContext context, string name) =>
        SignalType(name) is { } signal && (context.CommandBinder.GetBinding(signal) is not null || context.InjectionBinder.HasBinding(signal));

    /// <summary>
    /// Takes the latest context whose view sits in the named scene, as the list may hold several. A
    /// context without a view or scene compares as null and is skipped, and when none matches, Last
    /// throws and the test stops there.
    /// </summary>
    private static IContext ContextOf(GameDriver game, string scene) =>
        game.Get<GlobalData>().Contexts.Last(c => c.ContextView?.GameObject.Scene?.Name == scene);

    [Fact]
    public void Every_signal_of_the_tables_resolves_in_the_hub_and_the_game_wide_ones_in_a_fight()
    {
        // The new player starts inside a dungeon, so the fight is examined first and the hub after
        // the win.
        using var game = WinScreen.NewPlayerInDungeon();
        var fight = ContextOf(game, "Dungeon");
        // ToList has to run here, while the fight is still open. Left lazy, the lookups would
        // happen only after the scene had been left.
        var unbound = Shared.Where(n => !Resolves(fight, n)).Concat(Unmediated(fight, "fight")).ToList();
        game.WinFight();
        WinScreen.BackToHub(game);
        var hub = ContextOf(game, "Main");
        // The shared names are checked a second time because each scene has its own context, and a
        // binding in the fight says nothing about the hub. The suffix tells the two apart in the
        // message; names from the fight's signal check carry none.
        unbound.AddRange(Shared.Concat(HubOnly).Where(n => !Resolves(hub, n)).Select(n => n + " (hub)"));
        unbound.AddRange(Unmediated(hub, "hub"));
        // Asserting once on the whole list lets a single failure name every gap in both scenes,
        // instead of stopping at the first.
        Assert.True(unbound.Count == 0, "unbound: " + string.Join(", ", unbound));
    }

    [Fact]
    public void The_features_bindings_run_in_their_order_with_the_character_menu_and_the_dungeon_container_at_their_places()
    {
        // The configs are compared by type name in the order in which the list returns them.
        var names = KV.Events.SceneBindings.FeatureConfigs().Select(c => c.GetType().Name).ToList();
        string[] order =
        [
            "QuestBindingConfig", "EquipmentBindingConfig", "MasteryBindingConfig", "BossModeBindings", "AccountBindingConfig",
            "MainSceneBindingConfig", "WorldMapBindingConfig", "PotionBindingConfig", "SkillBindingConfig", "CharacterMenuBindingConfig",
            "TowerBindingConfig", "StorageBindingConfig", "AltarOfDarknessBindingConfig", "SecretMissionBindingConfig", "BulletinBindingConfig",
            "ChallengeMapBindings", "SubscriptionBindingConfig", "VideoPointBindingConfig", "BattlePassBindingConfig",
            "SkillShardBindingConfig",
        ];
        // Configs not named in the expected order are filtered out, so a new one may stand
        // anywhere without breaking the test. A listed config that is missing, swapped or present
        // twice does break it.
        Assert.Equal(order, names.Where(order.Contains));
        // The name entry and the challenge map have their mediators through them, not through the main scene's rows.
        var context = new MVCSContext(new Kelvaron.Engine.GameObject("Context").AddComponent<Kelvaron.Mvcs.ContextView>());
        new KV.Feature.MS.MainSceneBindingConfig().MapBindings(context.InjectionBinder, context.CommandBinder, context.MediationBinder);
        // This must come before the next call. All three configs write to the same binders, so
        // once the challenge map is mapped it could no longer be seen that the main scene's config
        // leaves this popup out.
        Assert.Null(context.MediationBinder.GetBinding(typeof(KV.Feature.CM.CmPopup)));
        new KV.Feature.CM.ChallengeMapBindings().MapBindings(context.InjectionBinder, context.CommandBinder, context.MediationBinder);
        new KV.Feature.CDM.CharacterMenuBindingConfig().MapBindings(context.InjectionBinder, context.CommandBinder, context.MediationBinder);
        // Null before and bound now: the mediator came from a config mapped in between, which is
        // why the order of the feature list matters to the popup.
        Assert.NotNull(context.MediationBinder.GetBinding(typeof(KV.Feature.CM.CmPopup)));
        Assert.NotNull(context.MediationBinder.GetBinding(typeof(KV.Feature.CDM.Popup)));
        Assert.NotNull(context.CommandBinder.GetBinding(typeof(KV.Feature.MS.ChangeDisplayNameSignal)));
    }
}
