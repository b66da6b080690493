using KV.Events;

namespace KV.Feature.MS;

public sealed class OpenFanpageUrlSignal : Signal;

public sealed class GiveFeedbackSignal : Signal;

/// <summary>
/// Opens the fan page of the game configuration; the first time per account it also sends "Mkt_OpenFanpage".
/// The quest marker is then recomputed.
/// </summary>
public sealed class OpenFanpageCmd : Command
{
    public const string Event = "Mkt_OpenFanpage";

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        LinkReports.Once(InjectionBinder, Event);
        SystemShell.OpenLink(ConfigManager.GameConstants.fanpageUrl);
        LinkReports.MarkQuestsChanged(InjectionBinder);
    }
}

/// <summary>
/// The player goes to leave feedback: the store-feedback objective advances by one in every quest list, the first
/// time per account "Mkt_TapFeedback" is sent, the feedback page of the game configuration opens, and the quest
/// marker is recomputed.
/// </summary>
public sealed class GiveFeedbackCmd : Command
{
    public const string Event = "Mkt_TapFeedback";

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            QuestReports.Report(InjectionBinder, QuestEventType.GIVE_FEEDBACK_ON_STORE, 1);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        LinkReports.Once(InjectionBinder, Event);
        SystemShell.OpenLink(ConfigManager.GameConstants.feedbackUrl);
        LinkReports.MarkQuestsChanged(InjectionBinder);
    }
}

public static class LinkReports
{
    /// <summary>The marketing event without parameters, sent while the account's counter of it is below 1, then counted.</summary>
    public static void Once(IInjectionBinder binder, string name)
    {
        try
        {
            if (!binder.TryGetInstance<UserData>(out var account) || account.MetricData.MetricCount(name) >= 1) return;
            account.MetricData.CountMetric(name);
            if (binder.TryGetInstance<MetricsTracker>(out var tracker)) tracker.Marketing.Milestone(name);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void MarkQuestsChanged(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<GlobalData>(out var global)) global.QuestChanged = true;
    }
}
