using KV.Core.Resources;

namespace KV.Feature.Q;

/// <summary>
/// The completion-point track of a quest tab: the points earned by its claimed quests and one chest per point
/// threshold of the tab's completion rewards (main quests have none). Made fresh for each refresh; the points and
/// claimed flags are those of the moment it was built.
/// </summary>
public sealed class QuestMileageData : MileageSource
{
    private readonly List<QuestMileageStep> _steps;

    public QuestMileageData(QuestType type, MainCharacterData player, QuestService service, ConfigManager config)
    {
        Type = type;
        var tiers = type != QuestType.MainQuest && config.TryGet<QuestConfig>(out var table)
            ? table.GetCompletionRewards((int)type)
            : new List<(int Require, List<QuestCompletionReward> Rewards)>();
        _steps = tiers.OrderBy(t => t.Require)
            .Select(t => new QuestMileageStep(type, t.Require, t.Rewards, config, QuestUtils.IsMilestoneClaimed(player, type, t.Require)))
            .ToList();
        CurrentPoints = QuestUtils.GetEarnedPoints(player, service, type, config);
    }

    public QuestType Type { get; }
    public int CurrentPoints { get; }
    public int MaxPoints => _steps.Count > 0 ? _steps[^1].RequiredPoints : 1;
    public string IconName => Type == QuestType.Daily ? IconNames.ICON_COMPLETION_POINT_DAILY : IconNames.ICON_COMPLETION_POINT_WEEKLY;
    public IReadOnlyList<MileageMilestone> Milestones => _steps;
}

/// <summary>One chest of a quest tab's track; claiming it asks for the tab's milestone rewards.</summary>
public sealed class QuestMileageStep(QuestType type, int threshold, IReadOnlyList<QuestCompletionReward> rewards, ConfigManager config, bool claimed)
    : MileageMilestone
{
    public QuestType Type { get; } = type;
    public int RequiredPoints { get; } = threshold;
    public bool Claimed { get; } = claimed;
    public int Kind => 0;

    public void Claim(IInjectionBinder binder) => binder.GetInstance<ClaimQuestCompletionSignal>().Dispatch(Type, RequiredPoints);

    public IReadOnlyList<AbsRewardLogic> Rewards => rewards
        .Select(r => KV.Core.Gameplay.RewardUtils.CreateRewardLogic(r.ParsedRewardType(), r.rewardValue, r.rewardQuantity, config, false))
        .OfType<AbsRewardLogic>().ToList();
}
