using System.Text;
using Kelvaron.Widgets;
using KV.Core.Popups;
using KV.Events;

namespace KV.Feature.Q;

/// <summary>
/// The quest screen: every battle pass quest of each group with its text, progress and target, and whether it is
/// complete or claimed.
/// </summary>
public class QuestPopup : BasePopup
{
    public UILabel? lbQuests;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (Context?.InjectionBinder.TryGetInstance<BattlePassQuestDataManager>(out var pass) != true || pass.Manager is not { } manager) return;
        lbQuests ??= KV.Content.Templates.UiKit.Label(GameObject, "Quests", string.Empty, KV.Content.Templates.TextSizes.Body, 3, 0, -20, 1000, 520);
        lbQuests.Text = Rows(manager);
    }

    /// <summary>One line per quest: "[group] text  progress/target" with its state.</summary>
    public static string Rows(QuestManager manager)
    {
        var text = new StringBuilder();
        foreach (var group in Enum.GetValues<QuestGroup>())
        {
            if (manager.LogicOf(group) is not { } logic) continue;
            foreach (var quest in logic.Quests)
            {
                var target = manager.GetTarget(group, quest);
                var progress = Math.Min(manager.GetProgress(group, quest), target);
                var state = manager.IsClaimed(group, quest) ? "claimed" : manager.IsCompleted(group, quest) ? "complete" : string.Empty;
                text.Append('[').Append(group.ToString().Replace("BattlePass", string.Empty)).Append("] ")
                    .Append(QuestText.DisplayText(quest)).Append("  ").Append(progress).Append('/').Append(target);
                if (state.Length > 0) text.Append("  ").Append(state);
                text.Append('\n');
            }
        }
        return text.ToString().TrimEnd('\n');
    }
}
