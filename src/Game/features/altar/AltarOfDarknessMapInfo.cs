/*
 * Adapts the altar to the world map's generic region and node views. The region lists the node ids
 * and wraps each in view data, handing it the signals, character and configuration from the
 * binder. The view data stores no status: it looks the status up on each call, and from it picks
 * the sprite and decides whether a click opens the node popup or shows the locked tooltip. The
 * strip's own node rows share SpriteOf, so a change to its names reaches them too.
 */
using KV.Core.Resources;
using KV.Feature.TT;
using KV.Feature.WM;

namespace AltarOfDarkness;

/// <summary>The world map's altar map: its forty nodes at one difficulty, no side nodes, titled as the altar.</summary>
public sealed class AltarOfDarknessMapInfo : MapRegion
{
    public AltarOfDarknessMapInfo(int map, Difficulty difficulty, int focusNode, bool reshown, IInjectionBinder binder)
        : base(map, difficulty, focusNode, reshown, binder) { }

    /// <summary>
    /// Node numbers start at 1 and the second Range argument is a count, so 40 gives nodes 1 to 40.
    /// </summary>
    public override List<DungeonId> GetNodes() =>
        Enumerable.Range(1, new AltarOfDarknessModeLogic().GetNumOfNodeInDifficulty()).Select(n => new DungeonId(Map, n, Difficulty)).ToList();

    public override List<DungeonId> GetBonusNodes() => new();

    public override AbsNodeInfo CreateNodeInfo(DungeonId dungeon) => new AltarOfDarknessNodeViewData(dungeon, false,
        Binder.GetInstance<ShowAltarOfDarknessNodeInfoPopupSignal>(), Binder.GetInstance<ShowTooltipPopupSignal>(),
        Binder.GetInstance<MainCharacterData>(), Binder.GetInstance<ConfigManager>());

    /// <summary>
    /// Follows the character's furthest open node, not the difficulty this region was built with;
    /// Normal applies while no altar node has been met.
    /// </summary>
    public override Difficulty ShownDifficulty() =>
        Binder.GetInstance<MainCharacterData>().AltarOfDarknessData.GetHighestUnlockedNode()?.DungeonId.Difficulty ?? Difficulty.Normal;

    public override string Title() => string.Empty;

    public override string Name() => LocalizedTerms.Resolve("ALTAR_OF_DARKNESS");
}

/// <summary>One altar node as the map's generic node views show it: a tall sprite of its state, no name, no lock icon.</summary>
public sealed class AltarOfDarknessNodeViewData(
    DungeonId dungeonId, bool currentSelection, ShowAltarOfDarknessNodeInfoPopupSignal showInfo, ShowTooltipPopupSignal showTooltip,
    MainCharacterData mainCharacterData, ConfigManager configManager) : AbsNodeInfo
{
    public const string Atlas = AtlasNames.ALTAR_OF_DARKNESS;
    public const int SpriteHeight = 350;

    public ConfigManager ConfigManager { get; } = configManager;

    public void OnClickNode()
    {
        // Status is read at the click, so a node opened after this object was made responds as
        // open.
        if (GetNodeStatus() == NodeStatus.Lock)
        {
            showTooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("CLICK_NODE_LOCK"), false));
            return;
        }
        showInfo.Dispatch(new ShowAdventureNodeInfoParameter(dungeonId));
    }

    public string NodeName() => string.Empty;

    /// <summary>
    /// Not a pure read: the altar's lookup adds a locked record for a node never met, so merely
    /// drawing a node can grow the character's node table.
    /// </summary>
    public NodeStatus GetNodeStatus() => WorldMapUtils.GetModeLogic(dungeonId).GetNodeProgress(dungeonId, mainCharacterData).Status;

    public bool IsCurrentNodeSelect() => currentSelection;
    public Difficulty Difficulty() => dungeonId.Difficulty;
    public bool IsDisableNodeName() => true;
    public bool ShowRank() => false;
    public bool ShowStars() => false;
    public bool ShowLockMarker() => false;
    public DungeonId DungeonId() => dungeonId;

    public EffectType[] EffectSelect() => [EffectType.HighestNodeUnlock, EffectType.HighestNodeUnlockHard, EffectType.HighestNodeUnlockHell];

    /// <summary>"bg_lock" while locked; otherwise "bg_normal", with "_active" while open and not yet cleared.</summary>
    public string FrameSprite() => SpriteOf(GetNodeStatus(), rateUp: false);

    public string FrameAtlas() => Atlas;

    /// <summary>The node sprite's height; its width follows the picture's aspect.</summary>
    public int FrameHeight() => SpriteHeight;

    /// <summary>
    /// Lock wins over rateUp. For example, Unlocked with rateUp gives "bg_rateUp_active", a starred
    /// ordinary node gives "bg_normal", and a locked node gives "bg_lock" either way.
    /// </summary>
    public static string SpriteOf(NodeStatus status, bool rateUp) =>
        status == NodeStatus.Lock ? "bg_lock" : "bg" + (rateUp ? "_rateUp" : "_normal") + (status == NodeStatus.Unlocked ? "_active" : string.Empty);
}
