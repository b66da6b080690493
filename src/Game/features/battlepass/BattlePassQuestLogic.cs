/*
 * Gates the battle pass quests on a running event and adapts one quest's config to what quest rows
 * and claiming need. Progress, target and claimed state are not stored here: each call asks the
 * tracker's quest manager, under the group matching the quest's type. The season event is looked
 * up once, on construction, and expiry is worked out from it. Claiming only sends a signal;
 * marking the quest claimed is a separate call.
 */
using KV.Core.Mathematics;
using KV.Events;
using KV.Feature.Q;

namespace KV.Feature.BP;

/// <summary>The battle pass quests are closed while no battle pass event runs.</summary>
public sealed class BattlePassQuestLock(ConfigManager config) : QuestLock
{
    public bool IsLocked => BattlePassUtils.RunningEvent(config) is null;
}

/// <summary>One battle pass quest as its row and the claim see it; made whenever a list is built, never kept.</summary>
public sealed class BattlePassQuestLogic : IQuestRowData
{
    private readonly BattlePassQuestType _type;
    private readonly BattlePassQuestConfig _config;
    private readonly ConfigManager _configManager;
    private readonly BattlePassQuestDataManager? _tracker;
    private readonly EventInfo? _seasonEvent;

    public BattlePassQuestLogic(BattlePassQuestType type, BattlePassQuestConfig config, ConfigManager configManager, BattlePassQuestDataManager? tracker)
    {
        _type = type;
        _config = config;
        _configManager = configManager;
        _tracker = tracker;
        _seasonEvent = BattlePassUtils.RunningEvent(configManager);
    }

    public BattlePassQuestType QuestType => _type;
    public BattlePassQuestConfig GetConfig() => _config;
    public int GetId() => _config.id;

    private QuestManager? Manager => _tracker?.Manager;
    /// <summary>
    /// Casts by number, so both enums must keep the same values for matching kinds, or progress and
    /// claims would go to another group.
    /// </summary>
    private QuestGroup Group => (QuestGroup)(int)_type;

    public void Claim(IInjectionBinder binder) => binder.GetInstance<ClaimQuestSignal>().Dispatch(new List<IQuestRowData> { this });

    public void MarkClaimed(IInjectionBinder binder)
    {
        KV.Feature.SFX.SoundController.Instance?.PlaySound(KV.Core.Resources.SoundId.BattlePassClaimQuest);
        // Without a tracker or manager this does nothing, though the sound has already been asked
        // for.
        Manager?.MarkClaimed(Group, _config);
    }

    public string GetDescription() => QuestText.DisplayText(_config);
    public int GetProgress() => Manager?.GetProgress(Group, _config) ?? 0;
    public int GetShownProgress() => Manager?.GetShownProgress(Group, _config) ?? 0;
    /// <summary>
    /// With no manager or no logic for the group, the target is 999999 while progress falls back to
    /// 0, so the quest reads as far from done.
    /// </summary>
    public int GetTarget() => Manager?.LogicOf(Group) is null ? 999999 : Manager.GetTarget(Group, _config);
    public bool IsCompleted() => Manager?.IsCompleted(Group, _config) ?? false;
    public bool IsClaimed() => Manager?.IsClaimed(Group, _config) ?? false;
    public bool CanClaim() => !IsClaimed() && IsCompleted() && !IsExpired();

    /// <summary>
    /// The deadline moment itself counts as expired; a quest without a deadline never expires.
    /// </summary>
    public bool IsExpired() => TryGetExpiry(out var deadline) && TimeUtils.Now() >= deadline;

    public List<AbsRewardLogic> GetRewards() => new() { new BattlePassExpRewardLogic(_config.exp) };

    public QuestSource GetSource() => QuestSource.BattlePass;

    /// <summary>The season's start plus the quest's days, in game time; none without a season or without days.</summary>
    public bool TryGetExpiry(out DateTime deadline)
    {
        deadline = default;
        // DeadlineDays of 7 ends the quest seven days after the season starts; 0 or less means no
        // deadline.
        if (_seasonEvent is null || _config.DeadlineDays <= 0) return false;
        deadline = TimeUtils.ToServerLocal(_seasonEvent.StartDate.AddDays(_config.DeadlineDays));
        return true;
    }

    public RewardSource GetRewardSource() => _type switch
    {
        BattlePassQuestType.Daily => RewardSource.BattlePassDailyQuest,
        BattlePassQuestType.Weekly => RewardSource.BattlePassWeeklyQuest,
        _ => RewardSource.BattlePassMainQuest,
    };
}
