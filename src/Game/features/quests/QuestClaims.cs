using KV.Feature.TT;

namespace KV.Feature.Q;

/// <summary>A quest as its row shows it and its claim grants it.</summary>
public interface IQuestRowData
{
    void Claim(IInjectionBinder binder);
    void MarkClaimed(IInjectionBinder binder);
    string GetDescription();
    int GetProgress();
    int GetTarget();
    /// <summary>The progress and target the quest's row shows (a live reading where the quest has one).</summary>
    int GetShownProgress() => GetProgress();
    int GetShownTarget() => GetTarget();
    bool CanClaim();
    bool IsCompleted();
    bool IsClaimed();
    List<AbsRewardLogic> GetRewards();
    /// <summary>Where the row comes from: the claim's analytics event follows it.</summary>
    QuestSource GetSource();
    bool TryGetExpiry(out DateTime deadline);
    RewardSource GetRewardSource();
}

/// <summary>Claims the claimable ones among the quests.</summary>
public sealed class ClaimQuestSignal : Signal<List<IQuestRowData>>;

/// <summary>Quests were claimed.</summary>
public sealed class QuestRewardClaimedSignal : Signal;

/// <summary>A completion-point chest was opened.</summary>
public sealed class QuestCompletionClaimedSignal : Signal;

/// <summary>
/// Keeps the claimable quests; with none, says the reward was claimed already. Otherwise marks them claimed,
/// grants all their rewards in one grant with the first quest's source (the notices they bring follow), and tells
/// the quest screens.
/// </summary>
public sealed class ClaimQuestCmd : Command
{
    public const string ClaimedTerm = "CLAIMED_THE_REWARD";

    [Inject] public List<IQuestRowData> Quests { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public QuestRewardClaimedSignal QuestsChanged { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;

    public override void Execute()
    {
        var claimable = Quests.Where(q => q.CanClaim()).ToList();
        if (claimable.Count == 0)
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(ClaimedTerm), false));
            return;
        }
        var rewards = new List<AbsRewardLogic>();
        foreach (var quest in claimable)
        {
            quest.MarkClaimed(InjectionBinder);
            rewards.AddRange(quest.GetRewards());
        }
        // Battle-pass experience alone is shown by the battle pass itself, not by the reward popup.
        var shown = rewards.Any(r => r is not IUnreportedReward);
        // Once the rewards are shown, the notices they brought (a level-up, …) follow.
        var binder = InjectionBinder;
        Grant.Dispatch(new AddRewardParameter(rewards, () => AutoShowPopupQueue.StartIn(binder, MainBackgroundKind.AfterObtainReward, static () => { }),
            shown, claimable[0].GetRewardSource()));
        QuestsChanged.Dispatch();
        QuestAnalytics.Claimed(InjectionBinder, claimable);
        if (InjectionBinder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        Log.Info("Quests claimed: " + claimable.Count);
    }
}
