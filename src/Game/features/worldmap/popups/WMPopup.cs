using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Core.UI;
using KV.ES;
using KV.Flow;

namespace KV.Feature.WM;

/// <summary>
/// The world map: one chapter of the campaign at one difficulty, its nodes, the difficulty selector, the story
/// button and the adventure keys. It opens on the focused node and remembers where the player was between shows.
/// </summary>
public class WMPopup : BasePopup
{
    public RegionView? regionView;
    public KV.Feature.BM.BmNodeContainer? bossNodes;
    public global::AltarOfDarkness.AltarOfDarknessNodeContainer? altarNodes;
    public UILabel? lbKeys;
    public UISprite? storyButton;
    public GameObject? storyNewMarker;
    public FeatureButtonView? workshopButton;
    public KV.Feature.MS.FoldableCommonButtonContainer? shortcuts;
    public DiffSelection? difficultySelection;

    // Read from the context when shown: the map needs a player, the tables and the game state.
    public MainCharacterData Player => Context!.InjectionBinder.GetInstance<MainCharacterData>();
    public GlobalData? GameState => Context?.InjectionBinder is { } b && b.TryGetInstance<GlobalData>(out var g) ? g : null;

    public int CurrentMapId { get; private set; }
    public int CurrentNodeId { get; private set; }
    public Difficulty CurrentDifficulty { get; private set; }

    private int? _savedFrameRate;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        var host = EngineHost.Current;
        if (_savedFrameRate is null && host is not null)
        {
            _savedFrameRate = host.Time.TargetFrameRate;
            host.Time.TargetFrameRate = 60;
        }
        if (Context?.InjectionBinder is not { } binder || !binder.HasBinding<MainCharacterData>() || !binder.HasBinding<ConfigManager>())
        {
            Log.Warning("The world map needs a player and the configuration; it shows nothing here");
            return;
        }
        var show = parameter as ShowWorldMapParameter;
        var focus = show?.GetFocusNode() ?? new DungeonId(1, 1, Difficulty.Normal);
        // The map stays where the player was only within the mode asked for: the adventure button after a boss
        // fight opens the campaign, not the boss map shown last.
        var sameMode = CurrentMapId >= 1 && WorldMapUtils.GetModeLogicByMap(CurrentMapId).GetDungeonMode() == (show?.Mode ?? DungeonMode.Adventure);
        if (show is null || show.Focus != WorldMapFocus.CurrentNode || CurrentMapId < 1 || CurrentNodeId <= 0 || !sameMode)
            OpenMap(focus.Map, focus.Difficulty, focus.Node, keepScroll: false);
        else
            OpenMap(CurrentMapId, CurrentDifficulty, CurrentNodeId, keepScroll: true);
        if (show is { OpenNodeInfo: true }) SelectNode(focus);
        KV.Feature.SFX.SoundController.Instance?.PlayMusic(KV.Core.Resources.BgmType.Main);
        shortcuts?.Show();
        // The notices due on the map show over it (the boss map has its own place, where none waits today).
        AutoShowPopupQueue.StartIn(binder, show?.Mode == DungeonMode.BossMode ? MainBackgroundKind.BossMode : MainBackgroundKind.WorldMap, static () => { });
    }

    public void OpenMap(int map, Difficulty difficulty, int node, bool keepScroll)
    {
        CurrentMapId = map;
        CurrentDifficulty = difficulty;
        CurrentNodeId = node;
        var binder = Context!.InjectionBinder;
        var region = MapRegion.For(map, difficulty, node, keepScroll, binder);
        var mode = WorldMapUtils.GetModeLogicByMap(map).GetDungeonMode();
        regionView?.Show(region, mode is not (DungeonMode.AltarOfDarkness or DungeonMode.BossMode));
        if (mode == DungeonMode.BossMode) bossNodes?.Show(map, node, difficulty);
        else bossNodes?.Hide();
        if (mode == DungeonMode.AltarOfDarkness) altarNodes?.Show(map, node, difficulty);
        else altarNodes?.Hide();
        // The drop-down offers the map's difficulties; those the player has not reached show locked.
        var highest = region.HighestDifficulty();
        var reached = Difficulty.Normal;
        for (var d = Difficulty.Normal; d <= highest; d++)
            if (Player.AdventureModeData.HighestUnlockedNodeOfDifficulty(d) is { Status: not NodeStatus.Lock }) reached = d;
        difficultySelection?.SetMaxDifficulty(difficulty, reached);
        storyButton?.GameObject.SetActive(mode == DungeonMode.Adventure);
        // The workshop sells what the campaign's progress has opened: its button shows on the campaign's maps.
        if (workshopButton is not null)
        {
            workshopButton.Show(FeatureId.Workshop);
            if (mode != DungeonMode.Adventure) workshopButton.GameObject.SetActive(false);
        }
        storyNewMarker?.SetActive(Player.AdventureModeData.GetPendingChapters().Count > 0);
        RefreshKeys();
    }

    public void RefreshKeys()
    {
        if (lbKeys is null) return;
        var keys = Player.AdventureKeys;
        lbKeys.Text = $"{(int)keys.CurrentKeys()}/{keys.MaxKey}";
    }

    public void ChangeDifficulty(Difficulty difficulty)
    {
        // A difficulty the player has not reached stays closed.
        if (Player.AdventureModeData.HighestUnlockedNodeOfDifficulty(difficulty) is not { Status: not NodeStatus.Lock } highest)
        {
            Context!.InjectionBinder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>()
                .Dispatch(new KV.Feature.TT.ShowTooltipParameter(LocalizedTerms.Resolve("CLICK_MAP_LOCK"), false));
            return;
        }
        var map = CurrentMapId <= highest.DungeonId.Map ? CurrentMapId : highest.DungeonId.Map;
        OpenMap(map, difficulty, map == highest.DungeonId.Map ? highest.DungeonId.Node : CurrentNodeId, keepScroll: true);
    }

    /// <summary>A chapter was chosen in the story popup: show it, on the furthest node when it is the furthest chapter.</summary>
    public void OpenChapter(int map, Difficulty difficulty)
    {
        GameObject.SetActive(true);
        var furthest = Player.AdventureModeData.HighestUnlockedNodeOfDifficulty(difficulty)?.DungeonId;
        var node = furthest is null ? 1 : map < furthest.Map ? WorldMapUtils.AdventureNodesPerMap : furthest.Node;
        OpenMap(map, difficulty, node, keepScroll: false);
    }

    /// <summary>Another screen on top closed (a node's info, the story): show the map again with the records as they are now.</summary>
    public void ReShow()
    {
        GameObject.SetActive(true);
        if (Context?.InjectionBinder is not { } binder || !binder.HasBinding<MainCharacterData>()) return;
        if (GameState?.SelectedDungeon is { } focus)
        {
            OpenMap(focus.Map, focus.Difficulty, focus.Node, keepScroll: false);
            regionView?.FocusNode(focus);
        }
        else if (CurrentMapId > 0)
        {
            OpenMap(CurrentMapId, CurrentDifficulty, CurrentNodeId, keepScroll: true);
        }
    }

    public void SelectNode(DungeonId dungeon)
    {
        GameState?.SetSelectedDungeon(dungeon);
        regionView?.FocusNode(dungeon);
        if (WorldMapUtils.ModeOf(dungeon) == DungeonMode.AltarOfDarkness)
        {
            altarNodes?.Select(dungeon);
            Context!.InjectionBinder.GetInstance<global::AltarOfDarkness.ShowAltarOfDarknessNodeInfoPopupSignal>().Dispatch(new ShowAdventureNodeInfoParameter(dungeon));
            return;
        }
        Context!.InjectionBinder.GetInstance<ShowAdventureNodeInfoSignal>().Dispatch(new ShowAdventureNodeInfoParameter(dungeon));
    }

    public void ClearSelection()
    {
        GameState?.SetSelectedDungeon(null);
        regionView?.ClearSelection();
    }

    public void OnClickStory()
    {
        Context!.InjectionBinder.GetInstance<ShowAdventureStoryPopupSignal>().Dispatch(new AdventureStoryParameter(CurrentDifficulty, CurrentMapId));
    }

    public void OnClickWorkshop() => Context?.InjectionBinder.GetInstance<KV.Feature.S.OpenWorkshopSignal>().Dispatch();

    public override void Close(object? sender = null)
    {
        if (_savedFrameRate is { } rate && EngineHost.Current is { } host) host.Time.TargetFrameRate = rate;
        _savedFrameRate = null;
        GameState?.SetSelectedDungeon(null);
        base.Close(sender);
    }
}

/// <summary>Connects the world map to the difficulty selector, the story chapters and the node info.</summary>
public sealed class WMPopupMediator : Mediator
{
    [Inject] public WMPopup View { get; set; } = null!;
    [Inject] public SelectDifficultySignal SelectDifficulty { get; set; } = null!;
    [Inject] public OpenChapterSignal OpenChapter { get; set; } = null!;
    [Inject] public CloseWorldMapSignal CloseWorldMap { get; set; } = null!;
    [Inject] public CloseNodeInfoSignal CloseNodeInfo { get; set; } = null!;
    [Inject] public ReShowWorldMapSignal ReShowWorldMap { get; set; } = null!;

    private Action? _close;

    public override void OnRegister()
    {
        SelectDifficulty.AddListener(View.ChangeDifficulty);
        OpenChapter.AddListener(View.OpenChapter);
        CloseWorldMap.AddListener(_close ??= () => View.Close());
        CloseNodeInfo.AddListener(View.ClearSelection);
        ReShowWorldMap.AddListener(View.ReShow);
    }

    public override void OnRemove()
    {
        SelectDifficulty.RemoveListener(View.ChangeDifficulty);
        OpenChapter.RemoveListener(View.OpenChapter);
        if (_close is not null) CloseWorldMap.RemoveListener(_close);
        CloseNodeInfo.RemoveListener(View.ClearSelection);
        ReShowWorldMap.RemoveListener(View.ReShow);
    }
}

/// <summary>Another popup over the world map closed: the map shows again.</summary>
public sealed class ReShowWorldMapSignal : Signal;

public sealed class ReShowAdventureStoryPopupSignal : Signal;
