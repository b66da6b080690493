using KV.Core.Resources;

namespace KV.Feature.WM;

/// <summary>
/// A node model of a map with the look a node shows by default: star sprites, the difficulty's node picture from the
/// icon atlas at a height of 100, the lock icon, the name at its base place. A mode's nodes override what they show
/// otherwise.
/// </summary>
public abstract class MapNodeModel : AbsNodeInfo
{
    public abstract void OnClickNode();
    public abstract string NodeName();
    public abstract NodeStatus GetNodeStatus();
    public abstract bool IsCurrentNodeSelect();
    public abstract Difficulty Difficulty();
    public abstract bool IsDisableNodeName();
    public abstract EffectType[] EffectSelect();
    public abstract DungeonId DungeonId();
    public abstract bool ShowRank();

    public virtual bool showStars() => true;

    /// <summary>"icon_node_", "bonus_" for a side node (number 100 or more), then the difficulty's name in lower case.</summary>
    public virtual string backgroundSprite() => FrameSpriteOf(DungeonId());

    /// <summary>The frame picture of a node of <paramref name="dungeon"/>: "icon_node_", "bonus_" for a side node, the difficulty's name in lower case.</summary>
    public static string FrameSpriteOf(DungeonId dungeon) =>
        "icon_node_" + (WorldMapUtils.IsSideNode(dungeon) ? "bonus_" : string.Empty) + dungeon.Difficulty.ToString().ToLowerInvariant();

    public virtual string atlasName() => "IconAtlas";
    public virtual int backgroundHeight() => 100;
    public virtual bool showLockIcon() => true;
    public virtual Vector3 labelOffset() => Vector3.Zero;

    // The node view reads the look under the node info's names.
    bool AbsNodeInfo.ShowStars() => showStars();
    string AbsNodeInfo.FrameSprite() => backgroundSprite();
    string AbsNodeInfo.FrameAtlas() => atlasName();
    int AbsNodeInfo.FrameHeight() => backgroundHeight();
    bool AbsNodeInfo.ShowLockMarker() => showLockIcon();
    Vector3 AbsNodeInfo.NameOffset() => labelOffset();
}
