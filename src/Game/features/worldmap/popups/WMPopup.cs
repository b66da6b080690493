using KV.Core.Resources;
using KV.Core.UI;
using KV.Flow;
using KV.Content.Templates;

namespace KV.Feature.WM;

/// <summary>
/// The world map: one chapter of one mode (the campaign, the boss mode or the altar of darkness) at one difficulty,
/// with a button per mode, the difficulty selector, the resources bar, the story and workshop buttons and the
/// shortcuts. It opens on the focused node and remembers, per mode, which map and node the player was on and where
/// each map was scrolled.
/// </summary>
public class WMPopup : BasePopup
{
    /// <summary>Where the player was in one mode: the map, the node, the difficulty and each map's scroll.</summary>
    public sealed class MapViewState
    {
        public int mapId;
        public int nodeId;
        public Difficulty difficulty;
        public readonly Dictionary<int, Vector3> position = new();
    }

    /// <summary>The counters of the resources bar in each mode, in the bar's order.</summary>
    public static IReadOnlyList<ResourceType> ResourcesOf(DungeonMode mode) => mode switch
    {
        DungeonMode.BossMode => [ResourceType.VideoCoin, ResourceType.BossKey, ResourceType.BossToken, ResourceType.Diamond],
        DungeonMode.AltarOfDarkness => [ResourceType.VideoCoin, ResourceType.AltarKey, ResourceType.AltarToken, ResourceType.Diamond],
        DungeonMode.Adventure => [ResourceType.VideoCoin, ResourceType.Stamina, ResourceType.Gold, ResourceType.Diamond],
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "The world map has no resources for this mode"),
    };

    /// <summary>The modes of the three mode buttons, in their order.</summary>
    public static readonly DungeonMode[] Modes = [DungeonMode.Adventure, DungeonMode.BossMode, DungeonMode.AltarOfDarkness];

    public const float SelectedModeScale = 1f;
    public const float OtherModeScale = 0.8f;

    public RegionView? regionView;
    public KV.Feature.BM.BmNodeContainer? bossNodes;
    public global::AltarOfDarkness.AltarOfDarknessNodeContainer? altarNodes;
    public KV.Feature.MS.ResourcesView? resources;
    public UISprite? storyButton;
    public GameObject? storyNewMarker;
    public FeatureButtonView? workshopButton;
    public KV.Feature.MS.FoldableCommonButtonContainer? shortcuts;
    public DiffSelection? difficultySelection;

    /// <summary>The campaign, boss mode and altar buttons (in the order of <see cref="Modes"/>) and their select effects.</summary>
    public UISprite? campaignButton;
    public FeatureButtonView? bossButton;
    public FeatureButtonView? altarButton;
    public readonly SelectGlow?[] modeEffects = new SelectGlow?[3];
    public UIGrid? modeGrid;

    // Read from the context when shown: the map needs a player, the tables and the game state.
    public MainCharacterData Player => Context!.InjectionBinder.GetInstance<MainCharacterData>();
    public GlobalData? GameState => Context?.InjectionBinder is { } b && b.TryGetInstance<GlobalData>(out var g) ? g : null;

    public int CurrentMapId { get; private set; }
    public int CurrentNodeId { get; private set; }
    public Difficulty CurrentDifficulty { get; private set; }

    /// <summary>The mode whose view state was saved last.</summary>
    public DungeonMode SavedMode { get; private set; } = DungeonMode.Adventure;

    /// <summary>Where the player was in each mode.</summary>
    public IReadOnlyDictionary<DungeonMode, MapViewState> ModeStates => _modeStates;

    /// <summary>The mode of the map shown.</summary>
    public DungeonMode CurrentMode => CurrentMapId >= 1 ? WorldMapUtils.GetModeLogicByMap(CurrentMapId).GetDungeonMode() : DungeonMode.Adventure;

    private readonly Dictionary<DungeonMode, MapViewState> _modeStates = new();
    private int? _savedFrameRate;
    private bool _wired;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (_wired) return;
        _wired = true;
        resources?.ShowBackHeader();
        resources?.AddBackAction(() => Close());
        resources?.SetTitle(LocalizedTerms.Resolve("BTN_ADVENTURE"));
        if (campaignButton is not null)
        {
            campaignButton.GameObject.AddSound(KV.Core.Resources.SoundId.ClickCampaign);
            UiKit.OnClick(campaignButton.GameObject, _ => SwitchMode(DungeonMode.Adventure, LocalizedTerms.Resolve("BTN_ADVENTURE")));
        }
        if (bossButton is not null)
        {
            bossButton.GameObject.AddSound(KV.Core.Resources.SoundId.ClickBossMode);
            bossButton.onClick = _ =>
            {
                if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.BM.ClickBossModeSignal>(out var click)) click.Dispatch();
                SwitchMode(DungeonMode.BossMode, LocalizedTerms.Resolve("BOSS_MODE"));
            };
        }
        LogDifficultyChoices(this, difficultySelection, () => CurrentMode);
        if (altarButton is not null)
        {
            altarButton.GameObject.AddSound(KV.Core.Resources.SoundId.ClickAltar);
            altarButton.onClick = _ => SwitchMode(DungeonMode.AltarOfDarkness, LocalizedTerms.Resolve("ALTAR_OF_DARKNESS"));
        }
    }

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
        var sameMode = CurrentMapId >= 1 && CurrentMode == (show?.Mode ?? DungeonMode.Adventure);
        if (show is null || show.Focus != WorldMapFocus.CurrentNode || CurrentMapId < 1 || CurrentNodeId <= 0 || !sameMode)
            OpenMap(focus.Map, focus.Difficulty, focus.Node, keepScroll: false);
        else
            OpenMap(CurrentMapId, CurrentDifficulty, CurrentNodeId, keepScroll: true);
        if (show is { OpenNodeInfo: true }) SelectNode(focus);
        resources?.SetTitle(TitleOf(CurrentMode));
        KV.Feature.SFX.SoundController.Instance?.PlayMusic(KV.Core.Resources.BgmType.Main);
        shortcuts?.Show();
        ShowPendingNotices(show?.Mode ?? CurrentMode, binder);
    }

    /// <summary>
    /// The notices waiting for the world map, then (on the boss mode) those of the boss mode. While another screen's
    /// notices are still being shown (the hub's, as the map opens over it on the way back from a fight) they are left
    /// to that run: two runs at once would show one notice over another and lose the first.
    /// </summary>
    private static void ShowPendingNotices(DungeonMode mode, IInjectionBinder binder)
    {
        if (!binder.TryGetInstance<AutoShowPopupQueue>(out var queue) || queue.IsRunning) return;
        queue.StartQueue(MainBackgroundKind.WorldMap, () =>
        {
            if (mode == DungeonMode.BossMode) queue.StartQueue(MainBackgroundKind.BossMode, static () => { });
        });
    }

    public static string TitleOf(DungeonMode mode) => mode switch
    {
        DungeonMode.BossMode => LocalizedTerms.Resolve("BOSS_MODE"),
        DungeonMode.AltarOfDarkness => LocalizedTerms.Resolve("ALTAR_OF_DARKNESS"),
        _ => LocalizedTerms.Resolve("BTN_ADVENTURE"),
    };

    public void OpenMap(int map, Difficulty difficulty, int node, bool keepScroll)
    {
        CurrentMapId = map;
        CurrentDifficulty = difficulty;
        CurrentNodeId = node;
        var binder = Context!.InjectionBinder;
        var region = MapRegion.For(map, difficulty, node, keepScroll, binder);
        var mode = WorldMapUtils.GetModeLogicByMap(map).GetDungeonMode();
        regionView?.Show(region, mode is not (DungeonMode.AltarOfDarkness or DungeonMode.BossMode));
        // The drop-down offers the map's difficulties; those the player has not reached show locked.
        var highest = region.HighestDifficulty();
        var reached = Difficulty.Normal;
        for (var d = Difficulty.Normal; d <= highest; d++)
            if (Player.AdventureModeData.HighestUnlockedNodeOfDifficulty(d) is { Status: not NodeStatus.Lock }) reached = d;
        difficultySelection?.SetMaxDifficulty(difficulty, reached);
        ShowButtons(mode);
        if (mode == DungeonMode.AltarOfDarkness) altarNodes?.Show(map, node, difficulty);
        else altarNodes?.Hide();
        if (mode == DungeonMode.BossMode) bossNodes?.Show(map, node, difficulty);
        else bossNodes?.Hide();
        resources?.ShowResources(Player, ResourcesOf(mode));
        for (int i = 0; i < Modes.Length; i++) MarkMode(i, Modes[i] == mode);
        storyNewMarker?.SetActive(Player.AdventureModeData.GetPendingChapters().Count > 0);
    }

    private void ShowButtons(DungeonMode mode)
    {
        bossButton?.Show(FeatureId.BossMode);
        altarButton?.Show(FeatureId.AltarOfDarkness);
        campaignButton?.GameObject.SetActive(true);
        storyButton?.GameObject.SetActive(mode == DungeonMode.Adventure);
        // The workshop sells what the campaign's progress has opened: its button shows on the campaign's maps.
        if (workshopButton is not null)
        {
            workshopButton.Show(FeatureId.Workshop);
            if (mode != DungeonMode.Adventure) workshopButton.GameObject.SetActive(false);
        }
        modeGrid?.Reposition();
    }

    // The shown mode's button stands full size with its effect playing; the others are smaller and still.
    private void MarkMode(int index, bool selected)
    {
        var button = index switch
        {
            0 => campaignButton?.GameObject,
            1 => bossButton?.GameObject,
            _ => altarButton?.GameObject,
        };
        if (button is not null)
        {
            var scale = selected ? SelectedModeScale : OtherModeScale;
            button.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (modeEffects[index] is not { } effect) return;
        if (selected) effect.Restart();
        else effect.Stop();
    }

    /// <summary>
    /// The difficulty list's opening and each pick are logged through their signals: a pick on the boss mode as the
    /// boss mode's, any other as the campaign's.
    /// </summary>
    public static void LogDifficultyChoices(View owner, DiffSelection? selection, Func<DungeonMode> mode)
    {
        if (selection is null) return;
        selection.AddOpenHandler(() =>
        {
            if (owner.Context?.InjectionBinder is { } binder && binder.TryGetInstance<ClickAdventureSignal>(out var click)) click.Dispatch();
        });
        selection.AddSelectHandler(difficulty =>
        {
            if (owner.Context?.InjectionBinder is not { } binder) return;
            if (mode() == DungeonMode.BossMode)
            {
                if (binder.TryGetInstance<KV.Feature.BM.SelectBossModeSignal>(out var boss)) boss.Dispatch(difficulty);
            }
            else if (binder.TryGetInstance<SelectAdventureSignal>(out var adventure)) adventure.Dispatch(difficulty);
        });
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
        // The boss and altar maps stay where they are; only the campaign's chapters follow the furthest node reached.
        if (CurrentMode != DungeonMode.Adventure)
        {
            OpenMap(CurrentMapId, difficulty, CurrentNodeId, keepScroll: true);
            return;
        }
        var map = CurrentMapId <= highest.DungeonId.Map ? CurrentMapId : highest.DungeonId.Map;
        OpenMap(map, difficulty, map == highest.DungeonId.Map ? highest.DungeonId.Node : CurrentNodeId, keepScroll: true);
    }

    /// <summary>
    /// A chapter was chosen in the story popup: the map comes back where it was scrolled; a chapter not seen yet
    /// opens on the furthest node, or on its last node when the furthest node lies on a later map.
    /// </summary>
    public void OpenChapter(int map, Difficulty difficulty)
    {
        Reopen();
        var mode = WorldMapUtils.GetModeLogicByMap(map).GetDungeonMode();
        if (_modeStates.TryGetValue(mode, out var state) && state.position.ContainsKey(map))
        {
            OpenMap(map, difficulty, CurrentNodeId, keepScroll: true);
            RestoreScroll(mode);
            return;
        }
        var furthest = Player.AdventureModeData.HighestUnlockedNodeOfDifficulty(difficulty)?.DungeonId;
        var node = furthest is null ? 1 : map < furthest.Map ? WorldMapUtils.AdventureNodesPerMap : furthest.Node;
        OpenMap(map, difficulty, node, keepScroll: false);
        RestoreScroll(mode);
    }

    /// <summary>Another screen on top closed (a node's info, the story): show the map again with the records as they are now.</summary>
    public void ReShow()
    {
        Reopen();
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

    /// <summary>Keeps where the player is in <see cref="SavedMode"/>: the map, node, difficulty and the map's scroll.</summary>
    public void SaveViewState()
    {
        if (!_modeStates.TryGetValue(SavedMode, out var state)) _modeStates[SavedMode] = state = new MapViewState();
        state.mapId = CurrentMapId;
        state.nodeId = CurrentNodeId;
        state.difficulty = CurrentDifficulty;
        state.position[CurrentMapId] = regionView?.ScrollPosition ?? Vector3.Zero;
    }

    /// <summary>Puts the map of <paramref name="mode"/> back where it was scrolled, when it was seen before.</summary>
    public void RestoreScroll(DungeonMode mode)
    {
        if (_modeStates.TryGetValue(mode, out var state) && state.position.TryGetValue(CurrentMapId, out var position))
            regionView?.RestoreScroll(position);
    }

    /// <summary>A mode button: keeps where the player was, then shows the mode where it was left (or its current node).</summary>
    public void SwitchMode(DungeonMode mode, string title)
    {
        SaveViewState();
        resources?.SetTitle(title);
        CurrentMapId = 0;
        CurrentNodeId = 0;
        GameState?.SetSelectedDungeon(null);
        if (_modeStates.TryGetValue(mode, out var state))
        {
            CurrentMapId = state.mapId;
            CurrentNodeId = state.nodeId;
            CurrentDifficulty = state.difficulty;
        }
        Show(new ShowWorldMapParameter(WorldMapFocus.CurrentNode, mode, false, Context!.InjectionBinder, null));
        RestoreScroll(mode);
        SavedMode = mode;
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
        // A boss node opens the boss's own information (its stars, rewards and keys), as a tap on it does.
        if (WorldMapUtils.ModeOf(dungeon) == DungeonMode.BossMode && Context!.InjectionBinder.TryGetInstance<KV.Feature.BM.ShowBossNodeInfoPopupSignal>(out var boss))
        {
            boss.Dispatch(new ShowAdventureNodeInfoParameter(dungeon));
            return;
        }
        Context!.InjectionBinder.GetInstance<ShowAdventureNodeInfoSignal>().Dispatch(new ShowAdventureNodeInfoParameter(dungeon));
    }

    /// <summary>A node was chosen (its information opens): it becomes the focus, the map centres on it and marks it.</summary>
    public void OnNodeSelected(ShowAdventureNodeInfoParameter parameter)
    {
        if (!GameObject.ActiveInHierarchy) return;
        var dungeon = parameter.DungeonId;
        GameState?.SetSelectedDungeon(dungeon);
        regionView?.FocusNode(dungeon);
        if (altarNodes is { GameObject.ActiveInHierarchy: true }) altarNodes.Select(dungeon);
        if (bossNodes is { GameObject.ActiveInHierarchy: true }) bossNodes.UpdateSelected(dungeon);
    }

    public void ClearSelection()
    {
        GameState?.SetSelectedDungeon(null);
        regionView?.ClearSelection();
    }

    public void OnClickStory()
    {
        SavedMode = CurrentMode;
        SaveViewState();
        Context!.InjectionBinder.GetInstance<ShowAdventureStoryPopupSignal>().Dispatch(new AdventureStoryParameter(CurrentDifficulty, CurrentMapId));
    }

    /// <summary>The workshop: the node's info closes first.</summary>
    public void OnClickWorkshop()
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<CloseNodeInfoSignal>(out var hide)) hide.Dispatch();
        binder.GetInstance<KV.Feature.S.OpenWorkshopSignal>().Dispatch();
    }

    public override void Close(object? sender = null)
    {
        if (_savedFrameRate is { } rate && EngineHost.Current is { } host) host.Time.TargetFrameRate = rate;
        _savedFrameRate = null;
        GameState?.SetSelectedDungeon(null);
        base.Close(sender);
    }
}

/// <summary>The red dot of the altar button: the altar is open and a whole altar key is held.</summary>
public sealed class AltarNotify : AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }

    public override bool IsNotify() =>
        MainCharacterData is not null && ConfigManager is not null
        && FeatureUnlockRules.IsFeatureUnlocked(FeatureId.AltarOfDarkness, MainCharacterData, ConfigManager)
        && (int)MainCharacterData.AltarOfDarknessData.Keys.CurrentKeys() > 0;
}

/// <summary>Connects the world map to the difficulty selector, the story chapters and the node info.</summary>
public sealed class WMPopupMediator : Mediator
{
    [Inject] public WMPopup View { get; set; } = null!;
    [Inject] public SelectDifficultySignal SelectDifficulty { get; set; } = null!;
    [Inject] public OpenChapterSignal OpenChapter { get; set; } = null!;
    [Inject] public CloseWorldMapSignal CloseWorldMap { get; set; } = null!;
    [Inject] public HideWorldMapSignal HideWorldMap { get; set; } = null!;
    [Inject] public CloseNodeInfoSignal CloseNodeInfo { get; set; } = null!;
    [Inject] public ReShowWorldMapSignal ReShowWorldMap { get; set; } = null!;
    [Inject] public ShowAdventureNodeInfoSignal NodeSelected { get; set; } = null!;

    [Inject] public IInjectionBinder Binder { get; set; } = null!;

    private Action? _close;
    private Action? _hide;
    private KV.Feature.BM.ShowBossNodeInfoPopupSignal? _bossNodeSelected;

    public override void OnRegister()
    {
        // A boss node opened from the strip is selected on the map too (where the boss mode is bound).
        if (Binder.TryGetInstance(out _bossNodeSelected)) _bossNodeSelected!.AddListener(View.OnNodeSelected);
        SelectDifficulty.AddListener(View.ChangeDifficulty);
        OpenChapter.AddListener(View.OpenChapter);
        CloseWorldMap.AddListener(_close ??= () => View.Close());
        HideWorldMap.AddListener(_hide ??= () => View.Hide());
        CloseNodeInfo.AddListener(View.ClearSelection);
        ReShowWorldMap.AddListener(View.ReShow);
        NodeSelected.AddListener(View.OnNodeSelected);
    }

    public override void OnRemove()
    {
        SelectDifficulty.RemoveListener(View.ChangeDifficulty);
        OpenChapter.RemoveListener(View.OpenChapter);
        if (_close is not null) CloseWorldMap.RemoveListener(_close);
        if (_hide is not null) HideWorldMap.RemoveListener(_hide);
        CloseNodeInfo.RemoveListener(View.ClearSelection);
        ReShowWorldMap.RemoveListener(View.ReShow);
        NodeSelected.RemoveListener(View.OnNodeSelected);
        _bossNodeSelected?.RemoveListener(View.OnNodeSelected);
    }
}

/// <summary>Another popup over the world map closed: the map shows again.</summary>
public sealed class ReShowWorldMapSignal : Signal;

public sealed class ReShowStorySignal : Signal;
