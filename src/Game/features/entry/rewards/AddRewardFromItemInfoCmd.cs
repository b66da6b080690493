/*
 * Carries a reward grant from request to screen: AddRewardParameter holds the request and
 * AddRewardFromItemInfoCmd executes it. The command adds each reward to the character, collects
 * what was really added, requests a lazy save, then either closes at once or hands a merged list
 * to one of two popup signals. Callers must set the popup flag, indexes and listeners before the
 * command runs, because it reads them during Execute.
 */
namespace KV.ES;

/// <summary>A reward that is granted but never shown or reported (battle-pass experience).</summary>
public interface IUnreportedReward;

/// <summary>What <see cref="AddRewardFromItemInfoSignal"/> carries: the rewards, their source and how to show them.</summary>
public sealed class AddRewardParameter
{
    public AddRewardParameter(List<AbsRewardLogic> rewards, Action? onClosed, bool showPopup, RewardSource source)
    {
        Rewards = rewards ?? new List<AbsRewardLogic>();
        OnClosed = onClosed ?? (() => { });
        ShowPopup = showPopup;
        Source = source;
    }

    public AddRewardParameter(AbsRewardLogic reward, Action? onClosed, bool showPopup, RewardSource source)
        : this(new List<AbsRewardLogic> { reward }, onClosed, showPopup, source) { }

    public List<AbsRewardLogic> Rewards { get; }
    public Action OnClosed { get; }
    public bool ShowPopup { get; }
    /// <summary>
    /// Read only when ShowPopup is true; it then picks the multi-reward popup over the info queue.
    /// </summary>
    public bool UseMultiRewardPopupFlag { get; private set; }
    public RewardSource Source { get; }
    /// <summary>
    /// Starts as an empty delegate, so Execute can call it without a null check and AddOnAdded can
    /// chain listeners, which run in the order added.
    /// </summary>
    public Action<List<AbsRewardLogic>> OnAdded { get; private set; } = _ => { };
    public List<int> FirstTimeIndexes { get; } = new();

    public AddRewardParameter AddOnAdded(Action<List<AbsRewardLogic>> listener)
    {
        OnAdded += listener;
        return this;
    }

    public AddRewardParameter UseMultiRewardPopup(bool value = true)
    {
        UseMultiRewardPopupFlag = value;
        return this;
    }
}


/// <summary>Grants a list of rewards to the current character, asks for a lazy save, shows them and reports them.</summary>
public sealed class AddRewardFromItemInfoCmd : Command
{
    [Inject] public AddRewardParameter Parameter { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public ShowRewardInfoQueueSignal ShowRewardInfoQueueSignal { get; set; } = null!;
    [Inject] public ShowMultiRewardPopupSignal ShowMultiRewardPopupSignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        var added = new List<AbsRewardLogic>();
        foreach (var reward in Parameter.Rewards)
        {
            var granted = reward.AddRewardToInventory(MainCharacterData, Parameter.Source, InjectionBinder);
            // A null result means nothing was added. An unreported reward is already in the
            // inventory here, and is only kept from the popups and OnAdded.
            if (granted is not null and not IUnreportedReward) added.Add(granted);
        }

        SaveAndLoadController.Save(SaveLevel.Lazy);

        var onClosed = Parameter.OnClosed;
        void Done()
        {
            // While the first request is still counting down this changes nothing; if that save
            // was written while a popup stayed open, it starts a new countdown.
            SaveAndLoadController.Save(SaveLevel.Lazy);
            onClosed();
        }

        if (!Parameter.ShowPopup)
        {
            Done();
        }
        else
        {
            var merged = KV.Core.Gameplay.RewardUtils.MergeRewards(added, false);
            if (!Parameter.UseMultiRewardPopupFlag) ShowRewardInfoQueueSignal.Dispatch(merged, Done);
            else ShowMultiRewardPopupSignal.Dispatch(new MultiRewardParameter(merged, Done, Parameter.FirstTimeIndexes));
        }

        // Without a popup, onClosed has already run by now. Listeners get the list collected
        // above, not the merged one.
        Parameter.OnAdded(added);
    }
}
