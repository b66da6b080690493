using KV.Core.Resources;
using KV.Feature.TT;
using KV.Feature.WM;
using Tower.Signal;

namespace Tower;

/// <summary>
/// One tower floor as a node of a map list: named by its number, its status from the current season's record; a
/// tap on an open floor selects it, on a locked one says so.
/// </summary>
public sealed class TowerModeNodeInfo : MapNodeModel
{
    private readonly DungeonId _dungeon;
    private readonly MainCharacterData _player;
    private readonly ShowTooltipPopupSignal _tooltip;
    private readonly OnSelectTowerFloorSignal _select;

    public TowerModeNodeInfo(DungeonId dungeon, MainCharacterData player, ShowTooltipPopupSignal tooltip, OnSelectTowerFloorSignal select)
    {
        _dungeon = dungeon;
        _player = player;
        _tooltip = tooltip;
        _select = select;
    }

    public override void OnClickNode()
    {
        if (GetNodeStatus() >= NodeStatus.Unlocked) _select.Dispatch(_dungeon);
        else _tooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("CLICK_FLOOR_LOCK"), false));
    }

    public override string NodeName() => _dungeon.Node.ToString(CultureInfo.InvariantCulture);

    public override NodeStatus GetNodeStatus() =>
        _player.TowerModeData.GetCurrentSeasonalData().Nodes.TryPeek(_dungeon, out var record) ? record.Status : NodeStatus.Lock;

    public override bool IsCurrentNodeSelect() => false;
    public override Difficulty Difficulty() => _dungeon.Difficulty;
    public override bool IsDisableNodeName() => false;
    public override EffectType[] EffectSelect() => [EffectType.HighestNodeUnlock, EffectType.HighestNodeUnlockHard, EffectType.HighestNodeUnlockHell];
    public override DungeonId DungeonId() => _dungeon;
    public override bool ShowRank() => false;
}
