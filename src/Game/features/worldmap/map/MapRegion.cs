using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.WM;

/// <summary>A node on a map, as the region view draws it.</summary>
public interface AbsNodeInfo
{
    void OnClickNode();
    string NodeName();
    NodeStatus GetNodeStatus();
    bool IsCurrentNodeSelect();
    Difficulty Difficulty();
    bool IsDisableNodeName();
    bool ShowRank();
    DungeonId DungeonId();
    EffectType[] EffectSelect();

    /// <summary>Whether the star row shows (when the node shows no rank).</summary>
    bool ShowStars() => true;

    /// <summary>The frame picture: "icon_node_", "bonus_" for a side node, then the difficulty's name in lower case.</summary>
    string FrameSprite() => MapNodeModel.FrameSpriteOf(DungeonId());

    /// <summary>The atlas the frame picture is looked up from.</summary>
    string FrameAtlas() => "IconAtlas";

    /// <summary>The frame's height in pixels; its width follows the picture's aspect.</summary>
    int FrameHeight() => 100;

    /// <summary>Whether the lock marker shows while the node is locked.</summary>
    bool ShowLockMarker() => true;

    /// <summary>Added to the name label's base position.</summary>
    Vector3 NameOffset() => Vector3.Zero;
}

/// <summary>One map of one mode at one difficulty: which nodes it lists and how each is shown.</summary>
public abstract class MapRegion
{
    protected MapRegion(int map, Difficulty difficulty, int focusNode, bool reshown, IInjectionBinder binder)
    {
        Map = map;
        Difficulty = difficulty;
        FocusNode = focusNode;
        Reshown = reshown;
        Binder = binder;
    }

    public int Map { get; }
    public Difficulty Difficulty { get; }
    public int FocusNode { get; }
    public bool Reshown { get; }
    protected IInjectionBinder Binder { get; }

    public abstract List<DungeonId> GetNodes();
    public abstract List<DungeonId> GetBonusNodes();
    public abstract AbsNodeInfo CreateNodeInfo(DungeonId dungeon);
    public abstract Difficulty ShownDifficulty();
    public abstract string Title();
    public abstract string Name();

    /// <summary>The highest difficulty of the region's mode (the difficulty selector offers up to it).</summary>
    public Difficulty HighestDifficulty() => WorldMapUtils.GetModeLogicByMap(Map).GetHighestDifficulty(Binder.GetInstance<ConfigManager>());

    /// <summary>The region of a map's mode.</summary>
    public static MapRegion For(int map, Difficulty difficulty, int focusNode, bool reshown, IInjectionBinder binder) =>
        WorldMapUtils.GetModeLogicByMap(map).GetDungeonMode() switch
        {
            DungeonMode.BossMode => new BossModeMapRegion(map, difficulty, focusNode, reshown, binder),
            DungeonMode.AltarOfDarkness => new global::AltarOfDarkness.AltarOfDarknessMapInfo(map, difficulty, focusNode, reshown, binder),
            _ => new AdventureMapRegion(map, difficulty, focusNode, reshown, binder),
        };
}

public sealed class AdventureMapRegion : MapRegion
{
    public AdventureMapRegion(int map, Difficulty difficulty, int focusNode, bool reshown, IInjectionBinder binder)
        : base(map, difficulty, focusNode, reshown, binder) { }

    public override List<DungeonId> GetNodes() =>
        Enumerable.Range(1, WorldMapUtils.AdventureNodesPerMap).Select(n => new DungeonId(Map, n, Difficulty)).ToList();

    /// <summary>The side nodes of the table for this map and difficulty, in node order.</summary>
    public override List<DungeonId> GetBonusNodes() =>
        Binder.GetInstance<ConfigManager>().Get<DungeonConfig>().GetSpecialNodes(Map, Difficulty)
            .Select(n => new DungeonId(Map, n.nodeId, Difficulty)).ToList();

    public override AbsNodeInfo CreateNodeInfo(DungeonId dungeon) => new AdventureNodeInfo(dungeon, Binder);

    public override Difficulty ShownDifficulty() =>
        Binder.GetInstance<MainCharacterData>().AdventureModeData.HighestUnlockedNode()?.DungeonId.Difficulty ?? Difficulty.Normal;

    public override string Title() => LocalizedTerms.Resolve("CHAPTER") + " " + Map.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string Name() => WorldMapUtils.MapName(Map);
}

public sealed class BossModeMapRegion : MapRegion
{
    public BossModeMapRegion(int map, Difficulty difficulty, int focusNode, bool reshown, IInjectionBinder binder)
        : base(map, difficulty, focusNode, reshown, binder) { }

    public override List<DungeonId> GetNodes() =>
        Enumerable.Range(1, WorldMapUtils.BossNodesPerDifficulty).Select(n => new DungeonId(Map, n, Difficulty)).ToList();

    public override List<DungeonId> GetBonusNodes() => new();

    /// <summary>A boss node's own model, none of them the current selection.</summary>
    public override AbsNodeInfo CreateNodeInfo(DungeonId dungeon) => new KV.Feature.BM.BossNodeModel(dungeon, false, Binder.GetInstance<KV.Feature.BM.ShowBossNodeInfoPopupSignal>(),
        Binder.GetInstance<ShowTooltipPopupSignal>(), Binder.GetInstance<MainCharacterData>(), Binder.GetInstance<ConfigManager>());

    public override Difficulty ShownDifficulty() =>
        new BossModeLogic().GetHighestNodeUnlocked(Binder.GetInstance<MainCharacterData>(), Binder.GetInstance<ConfigManager>())?.DungeonId.Difficulty
        ?? Difficulty.Normal;

    public override string Title() => string.Empty;

    public override string Name() => LocalizedTerms.Resolve("BOSS_MODE");
}

/// <summary>An adventure node: its label, stars and lock from the player's records; a click opens its info or says what unlocks it.</summary>
public sealed class AdventureMapNode : AbsNodeInfo
{
    private readonly DungeonId _dungeon;
    private readonly IInjectionBinder _binder;

    public AdventureMapNode(DungeonId dungeon, IInjectionBinder binder)
    {
        _dungeon = dungeon;
        _binder = binder;
    }

    private MainCharacterData Player => _binder.GetInstance<MainCharacterData>();

    public void OnClickNode()
    {
        if (GetNodeStatus() == NodeStatus.Lock)
        {
            var config = _binder.TryGetInstance<ConfigManager>(out var c) ? c : null;
            _binder.GetInstance<ShowTooltipPopupSignal>().Dispatch(new ShowTooltipParameter(LockedText(_dungeon, Player, config), false));
            return;
        }
        _binder.GetInstance<ShowAdventureNodeInfoSignal>().Dispatch(new ShowAdventureNodeInfoParameter(_dungeon));
    }

    /// <summary>What a locked node says when clicked: the stage whose clear opens it, or that it is locked when none does.</summary>
    public static string LockedText(DungeonId dungeon, MainCharacterData? player, ConfigManager? config) =>
        player is not null && config is not null && UnlockedBy(dungeon, player, config) is { } before
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, KV.Flow.DungeonNames.NameOf(before))
            : LocalizedTerms.Resolve("CLICK_NODE_LOCK");

    /// <summary>The adventure stage whose clear opens <paramref name="dungeon"/>: its side path's stage, or the one before it in the campaign.</summary>
    public static DungeonId? UnlockedBy(DungeonId dungeon, MainCharacterData player, ConfigManager config)
    {
        if (WorldMapUtils.IsSideNode(dungeon))
        {
            var from = new DungeonId(dungeon.Map, (dungeon.Node - 1) / 100, dungeon.Difficulty);
            return (dungeon.Node - 1) % 100 == 0 && Equals(WorldMapUtils.SideNodeUnlockedBy(from, config), dungeon) ? from : null;
        }
        var logic = WorldMapUtils.GetModeLogic(dungeon);
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            foreach (var id in logic.ListIds(difficulty))
            {
                if (Equals(WorldMapUtils.NextUnlockable(id, player, config), dungeon)) return id;
            }
        }
        return null;
    }

    public string NodeName() =>
        GetNodeStatus() == NodeStatus.Lock ? "[b][/b]" : "[b][FFFFFFFF]" + WorldMapUtils.NodeLabel(_dungeon) + "[-][/b]";

    public NodeStatus GetNodeStatus() => Player.AdventureModeData.GetProgress(_dungeon).Status;

    public bool IsCurrentNodeSelect() =>
        GetNodeStatus() == NodeStatus.Unlocked && Player.AdventureModeData.HighestUnlockedNode() is { } highest
        && highest.DungeonId.Ordinal == _dungeon.Ordinal;

    public Difficulty Difficulty() => _dungeon.Difficulty;
    public bool IsDisableNodeName() => false;
    public bool ShowRank() => false;
    public DungeonId DungeonId() => _dungeon;

    public EffectType[] EffectSelect() => [EffectType.HighestNodeUnlock, EffectType.HighestNodeUnlockHard, EffectType.HighestNodeUnlockHell];
}

/// <summary>One chapter of the story popup: open when the player's furthest node of the difficulty reaches its map.</summary>
public sealed class StoryChapterModel
{
    private readonly MainCharacterData _player;
    private readonly OpenChapterSignal _open;
    private readonly ShowTooltipPopupSignal _notify;

    public StoryChapterModel(int id, Difficulty difficulty, MainCharacterData player, OpenChapterSignal open, ShowTooltipPopupSignal notify,
        bool isCurrentChapter, bool isLastChapter)
    {
        Id = id;
        Difficulty = difficulty;
        _player = player;
        _open = open;
        _notify = notify;
        IsCurrentChapter = isCurrentChapter;
        IsLastChapter = isLastChapter;
    }

    public int Id { get; }
    public Difficulty Difficulty { get; }
    public bool IsCurrentChapter { get; }
    public bool IsLastChapter { get; }

    public bool IsUnlocked() =>
        DungeonModes.TryOf(Id, out var mode) && mode == DungeonMode.Adventure
        && _player.AdventureModeData.HighestUnlockedNodeOfDifficulty(Difficulty) is { } highest && highest.DungeonId.Map >= Id;

    public void OnClick(ConfigManager config)
    {
        if (IsUnlocked())
        {
            _open.Dispatch(Id, Difficulty);
            return;
        }
        var comingSoon = new DungeonId(Id, 1, Difficulty).Ordinal > config.GameConstants.HighestAdventureStage.Ordinal;
        _notify.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(comingSoon ? "COMING_SOON" : "CLICK_MAP_LOCK"), false));
    }
}
