using KV.Core.Resources;
using KV.Feature.TT;
using KV.Feature.WM;

namespace KV.Feature.BM;

/// <summary>
/// One boss node on the boss map: its number as its name, its status from the player's boss mode record shown as a
/// star rank, the boss mode's own node pictures; a tap opens its information, or says why it is locked.
/// </summary>
public sealed class BossNodeModel : MapNodeModel
{
    private readonly DungeonId _dungeon;
    private readonly bool _isCurrentSelection;
    private readonly ShowBossNodeInfoPopupSignal _openNodeInfo;
    private readonly ShowTooltipPopupSignal _tooltip;
    private readonly MainCharacterData _player;
    private readonly ConfigManager _config;

    public BossNodeModel(DungeonId dungeon, bool isCurrentSelection, ShowBossNodeInfoPopupSignal openNodeInfo, ShowTooltipPopupSignal tooltip,
        MainCharacterData player, ConfigManager config)
    {
        _dungeon = dungeon;
        _isCurrentSelection = isCurrentSelection;
        _openNodeInfo = openNodeInfo;
        _tooltip = tooltip;
        _player = player;
        _config = config;
    }

    public override void OnClickNode()
    {
        if (GetNodeStatus() != NodeStatus.Lock)
        {
            _openNodeInfo.Dispatch(new ShowAdventureNodeInfoParameter(_dungeon));
            return;
        }
        _tooltip.Dispatch(new ShowTooltipParameter(LockedText(_dungeon, _player, _config), false));
    }

    /// <summary>
    /// A locked boss node's message: the adventure stage to clear while that stage is itself still locked, else that
    /// the node is locked (it opens by winning the boss before it).
    /// </summary>
    public static string LockedText(DungeonId dungeon, MainCharacterData player, ConfigManager config)
    {
        var required = config.Get<BossModeConfig>().FindNode(dungeon)?.GetRequiredStage();
        if (required is { } stage && player.AdventureModeData.GetProgress(stage).Status == NodeStatus.Lock)
            return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, KV.Flow.DungeonNames.NameOf(stage));
        return LocalizedTerms.Resolve("CLICK_NODE_LOCK");
    }

    public override string NodeName() => _dungeon.Node.ToString(CultureInfo.InvariantCulture);
    public override NodeStatus GetNodeStatus() => _player.BossModeData.GetOrCreateProgress(_dungeon).Status;
    public override bool IsCurrentNodeSelect() => _isCurrentSelection;
    public override Difficulty Difficulty() => _dungeon.Difficulty;
    public override bool IsDisableNodeName() => false;
    public override EffectType[] EffectSelect() => [EffectType.CurrentBossNodeSelectNormal, EffectType.CurrentBossNodeSelectHard, EffectType.CurrentBossNodeSelectHell];
    public override DungeonId DungeonId() => _dungeon;
    public override bool ShowRank() => true;
    public override string backgroundSprite() => GetNodeStatus() == NodeStatus.Lock ? "bg_lock" : "bg_1";
    public override string atlasName() => "BossModeAtlas";
    public override int backgroundHeight() => 446;
    public override Vector3 labelOffset() => new(0, 140, 0);
}
