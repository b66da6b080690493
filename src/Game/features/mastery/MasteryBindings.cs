/*
 * Connects the mastery feature to its scene and opens its popups. A screen sends a Show signal
 * with a parameter object, the binding config maps that signal to a command, and the command gets
 * the popup and shows it with the parameter. The other signals declared here are bound as
 * singletons, so that senders and listeners share one instance. The commands for the gem
 * information and the mastery screen also report the account's first look through a shared helper,
 * which keeps its own failures away from them.
 */
using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MT;

/// <summary>
/// The command injects this object and hands it unchanged to the popup's Show.
/// </summary>
public sealed class ShowEquipGemInventoryParameter(IMasteryItemKind itemKind, PresetMode combatMode) : PopupParameter
{
    public IMasteryItemKind ItemKind { get; } = itemKind;
    public PresetMode CombatMode { get; } = combatMode;
}

/// <summary>
/// Either side may be null. A null side alone means "no news" to Merge, so a caller that wants a
/// side emptied must also set its clear flag.
/// </summary>
public sealed class ShowGemCompareParameter(MasterySlotKey? slotKey, GemCollectData? left, GemCollectData? right, PresetMode combatMode,
    bool clearLeft = false, bool clearRight = false) : PopupParameter
{
    /// <summary>
    /// The slot and both sides have private setters because Merge replaces them in place; the mode
    /// and the clear flags keep the values this object was built with.
    /// </summary>
    public MasterySlotKey? SlotKey { get; private set; } = slotKey;
    public GemCollectData? Left { get; private set; } = left;
    public GemCollectData? Right { get; private set; } = right;
    public PresetMode CombatMode { get; } = combatMode;
    public bool ClearLeft { get; } = clearLeft;
    public bool ClearRight { get; } = clearRight;

    /// <summary>Takes into this (the open parameter) the new slot key when it has one, and each new side that is set or asked to clear.</summary>
    public ShowGemCompareParameter Merge(ShowGemCompareParameter next)
    {
        // A null key keeps the old slot, so a merge can change the slot but not unset it.
        if (next.SlotKey is not null) SlotKey = next.SlotKey;
        // Suppose gem A is open on the left and B on the right. A next parameter with two null
        // sides and clearLeft set empties the left and keeps B. Without the flag both gems would
        // stay.
        if (next.Left is not null || next.ClearLeft) Left = next.Left;
        if (next.Right is not null || next.ClearRight) Right = next.Right;
        // Returns the same object, so references to the open parameter see the merged values; next
        // is left unchanged.
        return this;
    }
}

/// <summary>
/// The slot is optional but the gem is not: the command reads the gem's stat for its first-look
/// report.
/// </summary>
public sealed class ShowGemInfoParameter(MasterySlotKey? slotKey, GemCollectData gem, PresetMode combatMode) : PopupParameter
{
    public MasterySlotKey? SlotKey { get; } = slotKey;
    public GemCollectData Gem { get; } = gem;
    public PresetMode CombatMode { get; } = combatMode;
}

public sealed class ShowPageTooltipParameter(GameObject? target, MainCharacterData player, MasteryPageInfo page, PresetMode combatMode) : PopupParameter
{
    public GameObject? Target { get; } = target;
    public MainCharacterData Player { get; } = player;
    public MasteryPageInfo Page { get; } = page;
    public PresetMode CombatMode { get; } = combatMode;
}

public sealed class ShowStatDetailParameter(MainCharacterData player, PresetMode combatMode) : PopupParameter
{
    public MainCharacterData Player { get; } = player;
    public PresetMode CombatMode { get; } = combatMode;
}

/// <summary>
/// Typed as ICollectable because skill shards are upgraded through this popup too; the command
/// checks the item's type to choose the layer.
/// </summary>
public sealed class ShowUpgradeGemParameter(ICollectable item) : PopupParameter
{
    public ICollectable Item { get; } = item;
}

public sealed class MasterySlotActionSignal : Signal<MasterySlotAction>;
public sealed class CloseGemComparePopupSignal : Signal;
public sealed class CloseGemPopupsSignal : Signal;
public sealed class MasteryNoticeChangedSignal : Signal;
public sealed class ShowEquipGemInventoryPopupSignal : Signal<ShowEquipGemInventoryParameter>;
public sealed class ShowGemComparePopupSignal : Signal<ShowGemCompareParameter>;
public sealed class ShowGemInfoPopupSignal : Signal<ShowGemInfoParameter>;
public sealed class ShowPageTooltipPopupSignal : Signal<ShowPageTooltipParameter>;
/// <summary>
/// The one Show signal without a parameter; its command passes an EmptyPopupParameter to the popup.
/// </summary>
public sealed class ShowMasteryPopupSignal : Signal;
public sealed class ShowStatDetailPopupSignal : Signal<ShowStatDetailParameter>;
public sealed class ShowUpgradeGemPopupSignal : Signal<ShowUpgradeGemParameter>;

/// <summary>The mastery feature in a scene: one shared model, its signals, commands and mediators.</summary>
public sealed class MasteryBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // An existing model is kept, so the upgrade target, chosen materials and mode in it are
        // not lost when the binder already has one.
        if (!injectionBinder.HasBinding<MasteryModel>()) injectionBinder.Bind<MasteryModel>().ToValue(new MasteryModel());
        // One shared instance of each signal is needed here: a listener on a different instance
        // would not hear the dispatch.
        injectionBinder.Bind<MasterySlotActionSignal>().ToSingleton();
        injectionBinder.Bind<MasteryGemsChangedSignal>().ToSingleton();
        injectionBinder.Bind<CloseGemPopupsSignal>().ToSingleton();
        injectionBinder.Bind<CloseGemComparePopupSignal>().ToSingleton();
        injectionBinder.Bind<UpgradeMaterialsChangedSignal>().ToSingleton();
        injectionBinder.Bind<GemUpgradedSignal>().ToSingleton();
        injectionBinder.Bind<GemEquippedSignal>().ToSingleton();
        injectionBinder.Bind<MasteryNoticeChangedSignal>().ToSingleton();

        // From here on a dispatch runs a command, which receives the signal's payload by
        // injection. A new request signal needs its own pair here, or no command answers it.
        commandBinder.Bind<EquipGemSignal>().To<EquipGemCmd>();
        commandBinder.Bind<RemoveGemSignal>().To<RemoveGemCmd>();
        commandBinder.Bind<ShowMasteryPopupSignal>().To<ShowMasteryPopupCmd>();
        commandBinder.Bind<ShowGemComparePopupSignal>().To<ShowGemComparePopupCmd>();
        commandBinder.Bind<ShowEquipGemInventoryPopupSignal>().To<ShowEquipGemInventoryPopupCmd>();
        commandBinder.Bind<ShowGemInfoPopupSignal>().To<ShowGemInfoPopupCmd>();
        commandBinder.Bind<ShowUpgradeGemPopupSignal>().To<ShowUpgradeGemPopupCmd>();
        commandBinder.Bind<ToggleUpgradeMaterialSignal>().To<ToggleUpgradeMaterialCmd>();
        commandBinder.Bind<UpgradeGemSignal>().To<UpgradeGemCmd>();
        commandBinder.Bind<AutoSelectUpgradeMaterialsSignal>().To<AutoSelectUpgradeMaterialsCmd>();
        commandBinder.Bind<AutoEquipGemsSignal>().To<AutoEquipGemsCmd>();
        commandBinder.Bind<ShowStatDetailPopupSignal>().To<ShowStatDetailPopupCmd>();
        commandBinder.Bind<ShowPageTooltipPopupSignal>().To<ShowPageTooltipPopupCmd>();
        commandBinder.Bind<CheckGemQuantitySignal>().To<CheckGemQuantityCmd>();
        // Gems arrive in every scene (rewards of fights, shops and quests).
        commandBinder.Bind<AddGemSignal>().To<AddGemCmd>();

        // Pairs a view with the mediator that serves it; a new mastery view that needs one has to
        // be added to this list.
        mediationBinder.Bind<PageView>().To<PageMediator>();
        mediationBinder.Bind<MasteryInventoryItemView>().To<MasteryInventoryItemMediator>();
        mediationBinder.Bind<GemComparePopup>().To<GemComparePopupMediator>();
        mediationBinder.Bind<PageStarView>().To<PageStarMediator>();
        // The names differ, but this is the popup that ShowEquipGemInventoryPopupCmd opens.
        mediationBinder.Bind<EquipItemInventoryPopup>().To<EquipGemInventoryPopupMediator>();
        mediationBinder.Bind<GemInfoPopup>().To<GemInfoPopupMediator>();
        mediationBinder.Bind<UpgradeGemPopup>().To<UpgradeGemPopupMediator>();
        mediationBinder.Bind<SlotView>().To<SlotMediator>();
        mediationBinder.Bind<MasteryTabView>().To<MasteryTabMediator>();
        mediationBinder.Bind<UpgradeGemMainInfoLayout>().To<UpgradeGemMainInfoLayoutMediator>();
    }
}

/// <summary>Opens the equip list of a slot; a failure while showing hides it again and is logged.</summary>
public sealed class ShowEquipGemInventoryPopupCmd : ShowPopupCmd
{
    [Inject] public ShowEquipGemInventoryParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.MasteryEquipGemInventoryPopup;

    public override void Execute()
    {
        // Stays outside the try because the catch needs the popup to hide it. A failure while
        // creating the popup is therefore not handled here.
        var popup = GetOrCreatePopup<EquipItemInventoryPopup>();
        try
        {
            popup.Show(Parameter);
        }
        catch (Exception e)
        {
            // Hiding comes before logging, so a half-filled list does not stay on screen.
            popup.Hide();
            Log.Error(e.ToString());
        }
    }
}

/// <summary>
/// Supplies just the asset path; getting the popup and showing it with the parameter is inherited.
/// </summary>
public sealed class ShowGemComparePopupCmd : ShowPopupCmd<GemComparePopup, ShowGemCompareParameter>
{
    public override string GetAssetPath() => UiPaths.MasteryGemComparePopup;
}

/// <summary>Opens a gem's information and counts the account's first look at a gem.</summary>
public sealed class ShowGemInfoPopupCmd : ShowPopupCmd<GemInfoPopup, ShowGemInfoParameter>
{
    /// <summary>
    /// Doubles as the key under which the first look is remembered, so a different value would make
    /// the event count anew.
    /// </summary>
    public const string FirstTimeKey = CoreloopMetrics.ViewGemFirstTimeEvent;

    public override string GetAssetPath() => UiPaths.MasteryGemInfoPopup;

    public override void Execute()
    {
        // The popup is shown first, so the report follows only when showing did not throw.
        base.Execute();
        // Read into a local so that the callback below holds just the stat and not this command.
        var stat = Parameter.Gem.GemId.StatType;
        MasteryFirstLooks.Report(InjectionBinder, FirstTimeKey, (m, bag) => m.ViewGemFirstTime(bag, stat));
    }
}

public sealed class ShowPageTooltipPopupCmd : ShowPopupCmd<PageTooltipPopup, ShowPageTooltipParameter>
{
    public override string GetAssetPath() => UiPaths.MasteryPageTooltipPopup;
}

/// <summary>Opens the mastery screen, counts the account's first look at it and clears the mastery button's dot.</summary>
public sealed class ShowMasteryPopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = CoreloopMetrics.ViewMasteryFirstTimeEvent;

    public override string GetAssetPath() => UiPaths.MasteryPopup;

    public override void Execute()
    {
        GetOrCreatePopup<Popup>().Show(new EmptyPopupParameter());
        MasteryFirstLooks.Report(InjectionBinder, FirstTimeKey, static (m, bag) => m.ViewMasteryFirstTime(bag));
        // The flag drops as soon as the screen is opened, whether or not a gem gets equipped.
        // Without a bound GlobalData there is nothing to clear and the step is skipped.
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.NewEquippableGem = false;
    }
}

public sealed class ShowStatDetailPopupCmd : ShowPopupCmd<StatDetailPopup, ShowStatDetailParameter>
{
    public override string GetAssetPath() => UiPaths.MasteryStatDetailPopup;
}

public sealed class ShowUpgradeGemPopupCmd : ShowPopupCmd<UpgradeGemPopup, ShowUpgradeGemParameter>
{
    public override string GetAssetPath() => UiPaths.MasteryUpgradeGemPopup;

    // A shard's information is drawn over the skill screens, so its upgrade goes on that layer too.
    public override UiLayer GetCamera() => Parameter.Item is SkillShardCollectData ? UiLayer.UI_2 : base.GetCamera();
}

/// <summary>The account's first looks at the mastery screens, once per account; a failure is logged and nothing else.</summary>
public static class MasteryFirstLooks
{
    /// <summary>
    /// The caller passes the event name and the call that sends it; the lookups, the once-only
    /// check and the common parameters are handled here.
    /// </summary>
    public static void Report(IInjectionBinder binder, string eventName, Action<CoreloopMetrics, MetricParameters> send)
    {
        try
        {
            // Both the account and the hero are required. If either is missing, the method returns
            // before OncePerAccount is asked, so the look is not used up and can be reported
            // later.
            if (!binder.TryGetInstance<UserData>(out var user) || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
            // The result is not checked, so metrics may be unset; the case without a tracker is
            // left to OncePerAccount.Send.
            binder.TryGetInstance<MetricsTracker>(out var metrics);
            // The common parameters are built inside the callback, so that work is done only when
            // the event is really sent.
            OncePerAccount.Send(metrics, user.MetricData, eventName, t => send(t.Coreloop, t.Coreloop.CommonParameters(hero)));
        }
        catch (Exception e)
        {
            // Swallowed after logging so that callers carry on: ShowMasteryPopupCmd still has to
            // clear the button's dot after its report.
            Log.Exception(e);
        }
    }
}
