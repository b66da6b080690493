/*
 * Carries requests to open, hide and restore the world map and its popups from a dispatched signal
 * to the command that answers it. WorldMapBindingConfig pairs signals with commands and views with
 * mediators; a popup command receives the signal's parameter by injection and hands it to the
 * popup it gets or creates. Coming back is a chain: ReShowStorySignal runs ReturnToWorldMapCmd,
 * which may dispatch ReShowWorldMapSignal, whose command may dispatch ShowWorldMapPopupSignal with
 * a new parameter. That parameter settles its focus node while it is constructed, from the last
 * dungeon and the player's progress.
 */
using KV.Core.Resources;
using KV.Events;
using KV.Feature.TT;

namespace KV.Feature.WM;

/// <summary>
/// A preference, not a guarantee: FindFocus falls back to another node when the wanted one can't be
/// determined.
/// </summary>
public enum WorldMapFocus
{
    CurrentNode = 0,
    /// <summary>
    /// Has no branch of its own in FindFocus; it is what remains when neither of the other two
    /// returns early.
    /// </summary>
    HighestNode = 1,
    SpecificNode = 2,
}

/// <summary>How the world map opens: on which node (computed once, here), for which mode, and whether the node's info opens too.</summary>
public sealed class ShowWorldMapParameter : PopupParameter
{
    public ShowWorldMapParameter(WorldMapFocus focus, DungeonMode mode, bool openNodeInfo, IInjectionBinder binder, DungeonId? specificNode)
    {
        Focus = focus;
        Mode = mode;
        OpenNodeInfo = openNodeInfo;
        Binder = binder;
        SpecificNode = specificNode;
        // Must stay last: FindFocus reads Mode, Focus and SpecificNode from the properties, not
        // from the arguments. The result is a snapshot, so progress made later needs a new
        // parameter to show.
        FocusNode = FindFocus(binder);
    }

    public WorldMapFocus Focus { get; }
    public DungeonMode Mode { get; }
    public bool OpenNodeInfo { get; }
    public IInjectionBinder Binder { get; }
    public DungeonId? SpecificNode { get; }
    /// <summary>
    /// Null when no node was found, or when a null SpecificNode was asked for; GetFocusNode
    /// supplies the default then.
    /// </summary>
    public DungeonId? FocusNode { get; }

    /// <summary>The node to open on: node 1 of map 1 at Normal when there is none.</summary>
    public DungeonId GetFocusNode() => FocusNode ?? new DungeonId(1, 1, Difficulty.Normal);

    /// <summary>
    /// Tries the last dungeon of the mode, then the highest unlocked node, then the last dungeon
    /// again. With 2-7 as the last dungeon, CurrentNode gives 2-7, and HighestNode gives 2-7 only
    /// if no highest node is found. Without a last dungeon, all three focus values lead to the
    /// highest unlocked node.
    /// </summary>
    private DungeonId? FindFocus(IInjectionBinder binder)
    {
        var current = binder.TryGetInstance<GlobalData>(out var state) ? state.LastDungeon(Mode) : null;
        if (current is not null && Focus == WorldMapFocus.CurrentNode) return current;
        if (current is not null && Focus == WorldMapFocus.SpecificNode) return SpecificNode;
        // The chain stops at the first missing piece: player data, config, a mode logic for the
        // mode (the lookup may return null) or an unlocked node.
        if (binder.TryGetInstance<MainCharacterData>(out var player) && binder.TryGetInstance<ConfigManager>(out var config)
            && WorldMapUtils.GetModeLogicByMode(Mode)?.GetHighestNodeUnlocked(player, config) is { } highest)
            return highest.DungeonId;
        return current;
    }
}

public sealed class ShowAdventureNodeInfoParameter : PopupParameter
{
    public ShowAdventureNodeInfoParameter(DungeonId dungeonId) => DungeonId = dungeonId;

    public DungeonId DungeonId { get; }
}

public sealed class AdventureStoryParameter : PopupParameter
{
    public AdventureStoryParameter(Difficulty difficulty, int era)
    {
        Difficulty = difficulty;
        Era = era;
    }

    public Difficulty Difficulty { get; }

    /// <summary>The map whose chapter is current.</summary>
    public int Era { get; }
}

public sealed class OpenChapterSignal : Signal<int, Difficulty>;
public sealed class SelectDifficultySignal : Signal<Difficulty>;
public sealed class CloseNodeInfoSignal : Signal;
public sealed class CloseWorldMapSignal : Signal;

/// <summary>Hides the world map without telling the popup manager; it keeps where the player was for its next showing.</summary>
public sealed class HideWorldMapSignal : Signal;
/// <summary>
/// Typed with the base class, so an AdventureStoryParameter can travel through it.
/// </summary>
public sealed class ShowAdventureStoryPopupSignal : Signal<PopupParameter>;
public sealed class ShowAdventureNodeInfoSignal : Signal<ShowAdventureNodeInfoParameter>;
public sealed class ShowWorldMapPopupSignal : Signal<ShowWorldMapParameter>;

/// <summary>The world map's signals, commands and mediators, applied by every scene context.</summary>
public sealed class WorldMapBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // One shared instance, so the dispatcher and the listeners meet on the same signal.
        injectionBinder.Bind<CloseWorldMapSignal>().ToSingleton();
        // The guarded bindings here and below keep one that is already present instead of binding
        // again.
        if (!injectionBinder.HasBinding<HideWorldMapSignal>()) injectionBinder.Bind<HideWorldMapSignal>().ToSingleton();
        injectionBinder.Bind<CloseNodeInfoSignal>().ToSingleton();
        injectionBinder.Bind<SelectDifficultySignal>().ToSingleton();
        injectionBinder.Bind<OpenChapterSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<ReShowWorldMapSignal>()) injectionBinder.Bind<ReShowWorldMapSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<ReShowStorySignal>()) injectionBinder.Bind<ReShowStorySignal>().ToSingleton();

        if (commandBinder.GetBinding<EnterDungeonSignal>() is null) commandBinder.Bind<EnterDungeonSignal>().To<EnterDungeonCmd>();
        commandBinder.Bind<ReShowWorldMapSignal>().To<OpenWorldMapAtCurrentNodeCmd>();
        commandBinder.Bind<ReShowStorySignal>().To<ReturnToWorldMapCmd>();
        commandBinder.Bind<ShowAdventureNodeInfoSignal>().To<ShowAdventureNodeInfoCmd>();
        commandBinder.Bind<ShowAdventureStoryPopupSignal>().To<ShowAdventureStoryPopupCmd>();
        commandBinder.Bind<ClickAdventureSignal>().To<ClickAdventureCmd>();
        commandBinder.Bind<SelectAdventureSignal>().To<SelectAdventureCmd>();
        commandBinder.Bind<BuyAdventureKeySignal>().To<BuyAdventureKeyCmd>();
        if (commandBinder.GetBinding<PlayDungeonSignal>() is null) commandBinder.Bind<PlayDungeonSignal>().To<PlayDungeonCmd>();
        // If a command is already bound to this signal, that one keeps opening the map, also for
        // OpenWorldMapAtCurrentNodeCmd.
        if (commandBinder.GetBinding<ShowWorldMapPopupSignal>() is null) commandBinder.Bind<ShowWorldMapPopupSignal>().To<ShowWorldMapPopupCmd>();
        commandBinder.Bind<KV.Feature.BM.ClickBossModeSignal>().To<KV.Feature.BM.ClickBossModeCmd>();
        commandBinder.Bind<KV.Feature.BM.SelectBossModeSignal>().To<KV.Feature.BM.SelectBossModeCmd>();

        mediationBinder.Bind<WMPopup>().To<WMPopupMediator>();
        mediationBinder.Bind<AdventureStoryPopup>().To<AdventureStoryPopupMediator>();
        mediationBinder.Bind<AdventureInfo>().To<AdventureInfoMediator>();
    }
}

public sealed class ShowWorldMapPopupCmd : ShowPopupCmd
{
    [Inject] public ShowWorldMapParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.WorldMapPopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;

    public override void Execute()
    {
        // The results are dropped, so these calls matter only for what Get itself does, and they
        // run before the popup is shown. ShowAdventureNodeInfoCmd places its popup on UI_2.
        _ = UiCameras.Get(UiLayer.UI_3);
        _ = UiCameras.Get(UiLayer.UI_2);
        GetOrCreatePopup<WMPopup>().Show(Parameter);
    }
}

public sealed class ShowAdventureStoryPopupCmd : ShowPopupCmd
{
    /// <summary>
    /// Declared as PopupParameter to match the type its signal carries; change both together.
    /// </summary>
    [Inject] public PopupParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.AdventureStoryPopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;

    public override void Execute() => GetOrCreatePopup<AdventureStoryPopup>().Show(Parameter);
}

public sealed class ShowAdventureNodeInfoCmd : ShowPopupCmd
{
    /// <summary>
    /// Used both as the once-per-account key and as the tracked event's name, so renaming it
    /// changes both.
    /// </summary>
    public const string FirstTimeFlag = "PlayerProgress_ShowNodeInfoFirstTime";

    [Inject] public ShowAdventureNodeInfoParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.AdventureNodeInfoPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        GetOrCreatePopup<AdventureInfo>().Show(Parameter);
        var id = Parameter.DungeonId;
        // Recorded when the info is shown, not when a fight starts; FindFocus asks the same
        // GlobalData for the last dungeon.
        if (InjectionBinder.TryGetInstance<GlobalData>(out var state)) state.SetLastDungeon(id);
        // Only map 1, node 1 goes on to the metric. Difficulty isn't compared, so 1-1 passes at
        // any difficulty, while 1-2 stops here.
        if (id.Map != 1 || id.Node != 1) return;
        try
        {
            if (InjectionBinder.TryGetInstance<UserData>(out var user))
            {
                InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics);
                OncePerAccount.Send(metrics, user.MetricData, FirstTimeFlag, t => t.Track(FirstTimeFlag, new MetricParameters()));
            }
        }
        catch (Exception e)
        {
            // A metrics failure is only logged; by now the popup is shown and the last dungeon
            // set.
            Log.Exception(e);
        }
    }
}

/// <summary>The story popup was to come back but none exists any more: the world map comes back instead.</summary>
public sealed class ReturnToWorldMapCmd : Command
{
    [Inject] public ReShowWorldMapSignal ReShowWorldMap { get; set; } = null!;

    public override void Execute()
    {
        // HasBinding comes first so that GetInstance is asked only for a bound popup; IsAlive then
        // rules out one that is bound but destroyed.
        if (InjectionBinder.HasBinding<AdventureStoryPopup>() && EngineObject.IsAlive(InjectionBinder.GetInstance<AdventureStoryPopup>())) return;
        ReShowWorldMap.Dispatch();
    }
}

/// <summary>Opens a world map at the current adventure node unless one exists (a world map given back that was destroyed opens anew).</summary>
public sealed class OpenWorldMapAtCurrentNodeCmd : Command
{
    [Inject] public ShowWorldMapPopupSignal ShowWorldMap { get; set; } = null!;

    public override void Execute()
    {
        if (InjectionBinder.HasBinding<WMPopup>() && EngineObject.IsAlive(InjectionBinder.GetInstance<WMPopup>())) return;
        // Opens on the last adventure dungeon, else the highest unlocked node, else 1-1 at Normal,
        // with the node info closed.
        ShowWorldMap.Dispatch(new ShowWorldMapParameter(WorldMapFocus.CurrentNode, DungeonMode.Adventure, false, InjectionBinder, null));
    }
}
