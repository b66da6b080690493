using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using Kelvaron.Mvcs;
using KV.Core.Mathematics;
using KV.Core.Text;

namespace KV.Feature.Q;

/// <summary>
/// The shared quest row: its text, the progress bar and "progress/target", the claim button while it can be
/// claimed, the go mark while it is not complete, the claimed mark, the expired mark and the time left.
/// </summary>
public sealed class QuestRowView : View
{
    public UILabel? lbDescription;
    public UILabel? lbProgress;
    public UISprite? bar;
    public UISprite? background;
    public UISprite? btnClaim;
    public GameObject? goMark;
    public GameObject? claimedMark;
    public GameObject? expiredMark;
    public UILabel? lbTime;
    public UILabel? lbReward;

    public IQuest? Quest { get; private set; }

    public void Show(IQuest quest)
    {
        Quest = quest;
        GameObject.SetActive(true);
        var target = Math.Max(1, quest.GetShownTarget());
        var progress = Math.Min(quest.GetShownProgress(), target);
        var hasDeadline = quest.GetDeadline(out var deadline);
        var expired = hasDeadline && TimeUtils.Now() >= deadline;
        if (lbDescription is not null) lbDescription.Text = quest.GetDescription();
        if (lbProgress is not null) lbProgress.Text = progress.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        if (bar is not null) bar.FillAmount = (float)progress / target;
        btnClaim?.GameObject.SetActive(quest.IsClaimable() && !expired);
        goMark?.SetActive(!quest.IsCompleted() && !expired);
        claimedMark?.SetActive(quest.IsClaimed());
        expiredMark?.SetActive(!quest.IsClaimed() && expired);
        if (background is not null) background.SpriteName = quest.IsCompleted() ? "bg_33" : "bg_17";
        if (lbTime is not null)
            lbTime.Text = hasDeadline && !expired
                ? LocalizedTerms.Resolve("TIME_REMAINING") + " " + TimeUtils.FormatLongDuration((int)(deadline - TimeUtils.Now()).TotalSeconds, false, false)
                : string.Empty;
        if (lbReward is not null)
            lbReward.Text = string.Join("  ", quest.GetRewards().Select(r => "+" + KV.Feature.E.RewardTexts.FormatAmount(r.Quantity())));
    }

    public void Hide()
    {
        Quest = null;
        GameObject.SetActive(false);
    }

    public void OnClaim()
    {
        if (Quest is { } quest && Context?.InjectionBinder is { } binder) quest.Claim(binder);
    }
}
