using KV.Core.Mathematics;
using KV.Core.UI;

namespace KV.Feature.Q;

/// <summary>
/// The shared quest row: its text, the progress bar and "progress/target", up to three reward cells, the claim
/// button while it can be claimed, the in-progress mark while it is not complete, the claimed mark, the expired
/// mark and the time left. A recycled list binds it to a <see cref="QuestRowData"/>; a fixed list shows a quest.
/// </summary>
public sealed class QuestRowView : BaseWrapContentRowView
{
    public const int RewardCells = 3;

    public UILabel? lbDescription;
    public UILabel? lbProgress;
    public UISprite? bar;
    public UISprite? background;
    public UISprite? btnClaim;
    public GameObject? goMark;
    public GameObject? claimedMark;
    public GameObject? expiredMark;
    public UILabel? lbTime;
    public readonly List<ItemView> rewardCells = new();

    public IQuestRowData? Quest { get; private set; }

    public void Show(IQuestRowData quest)
    {
        Quest = quest;
        GameObject.SetActive(true);
        var target = Math.Max(1, quest.GetShownTarget());
        var progress = Math.Min(quest.GetShownProgress(), target);
        var hasDeadline = quest.TryGetExpiry(out var deadline);
        var expired = hasDeadline && TimeUtils.Now() >= deadline;
        if (lbDescription is not null) lbDescription.Text = quest.GetDescription();
        if (lbProgress is not null) lbProgress.Text = progress.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        if (bar is not null) bar.FillAmount = (float)progress / target;
        btnClaim?.GameObject.SetActive(quest.CanClaim() && !expired);
        goMark?.SetActive(!quest.IsCompleted() && !expired);
        claimedMark?.SetActive(quest.IsClaimed());
        expiredMark?.SetActive(!quest.IsClaimed() && expired);
        if (background is not null) background.SpriteName = quest.IsCompleted() ? "bg_33" : "bg_17";
        if (lbTime is not null)
            lbTime.Text = hasDeadline && !expired
                ? LocalizedTerms.Resolve("TIME_REMAINING") + " " + TimeUtils.FormatLongDuration((int)(deadline - TimeUtils.Now()).TotalSeconds, false, false)
                : string.Empty;
        ShowRewards(quest);
    }

    private void ShowRewards(IQuestRowData quest)
    {
        if (rewardCells.Count == 0) return;
        var binder = Context?.InjectionBinder;
        var player = binder is not null && binder.TryGetInstance<MainCharacterData>(out var p) ? p : null;
        var config = binder is not null && binder.TryGetInstance<ConfigManager>(out var c) ? c : null;
        var rewards = quest.GetRewards();
        for (var i = 0; i < rewardCells.Count; i++)
        {
            if (i < rewards.Count)
            {
                rewardCells[i].GameObject.SetActive(true);
                rewardCells[i].ShowReward(rewards[i], player, config);
            }
            else rewardCells[i].Hide();
        }
        rewardCells[0].GameObject.Transform.Parent?.GameObject.GetComponent<UIGrid>()?.Reposition();
    }

    protected override void OnBind(WrapRowData item, int at)
    {
        if (item is QuestRowData row) Show(row.Quest);
    }

    protected override void OnHidden() => Quest = null;

    public void OnClaim()
    {
        if (Quest is { } quest && Context?.InjectionBinder is { } binder) quest.Claim(binder);
    }
}

/// <summary>One quest as a row of a recycled list.</summary>
public sealed record QuestRowData(IQuestRowData Quest) : WrapRowData;
