using Kelvaron.Engine;
using KV.Core.Popups;
using KV.Core.Text;

namespace KV.Feature.Q;

/// <summary>
/// The notices of quests completed and of items obtained, shown one after another. Here they wait in order until a
/// screen takes them (the quest screen and the notice popup read <see cref="Pending"/>).
/// </summary>
public sealed class QuestUnlockQueue
{
    private readonly List<ShowQuestUnlockParameter> _pending = new();

    public IReadOnlyList<ShowQuestUnlockParameter> Pending => _pending;

    public void Enqueue(ShowQuestUnlockParameter notice)
    {
        _pending.Add(notice);
        Log.Info(notice.absRewardLogic is null ? "Quest completed: " + notice.desc : "Item obtained: " + notice.desc);
    }

    /// <summary>Queues the notice of an item obtained, in the player's words for it.</summary>
    public void EnqueueReward(KV.ES.AbsRewardLogic reward, KV.ES.MainCharacterData player, KV.Config.ConfigManager config) =>
        Enqueue(new ShowQuestUnlockParameter(reward, player, config));

    /// <summary>Drops every notice still waiting.</summary>
    public void Clear() => _pending.Clear();

    public ShowQuestUnlockParameter? TakeNext()
    {
        if (_pending.Count == 0) return null;
        var next = _pending[0];
        _pending.RemoveAt(0);
        return next;
    }
}

/// <summary>
/// The battle pass quests: one quest logic per group, every gameplay event forwarded to each, and a notice queued
/// for every quest an event completes.
/// </summary>
public sealed class QuestManager
{
    private readonly SortedDictionary<QuestGroup, QuestLogic> _logics = new();

    public QuestUnlockQueue Notices { get; set; } = new();

    public KV.Config.ConfigManager? ConfigManager { get; set; }

    public KV.ES.MainCharacterData? PlayerData { get; set; }

    public void RegisterLogic(QuestGroup group, QuestLogic logic)
    {
        if (!_logics.TryAdd(group, logic)) throw new InvalidOperationException("Duplicate quest logic " + group);
        logic.AddCompletionListener(done => AnnounceCompleted(done, logic));
    }

    public QuestLogic? LogicOf(QuestGroup group) => _logics.GetValueOrDefault(group);

    public void ReportEvent(KV.Events.QuestEvent questEvent, int amount, KV.Events.QuestParam[] parameters)
    {
        var id = QuestEvents.ToQuestEventId(questEvent);
        foreach (var logic in _logics.Values) logic.ReportEvent(id, amount, QuestEvents.Box(parameters));
    }

    public void ReportEvent(QuestEventId id, int amount, QuestEventArg[] cookies)
    {
        foreach (var logic in _logics.Values) logic.ReportEvent(id, amount, cookies);
    }

    /// <summary>
    /// Queues a notice for each quest of the batch that is available, complete and not yet claimed. An entry that
    /// does not qualify is passed over and the rest of the batch is still announced.
    /// </summary>
    public void AnnounceCompleted(CompletedRequirement[] done, QuestLogic logic)
    {
        foreach (var requirement in done)
        {
            if (logic.FindQuest(requirement.Id) is not { } quest) continue;
            if (!quest.IsAvailable(ConfigManager) || logic.IsClaimed(quest) || !logic.IsCompleted(quest, ConfigManager)) continue;
            Notices.Enqueue(new ShowQuestUnlockParameter(QuestText.DisplayText(quest)));
        }
    }

    public bool IsClaimed(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.IsClaimed(quest) ?? false;

    public bool IsCompleted(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.IsCompleted(quest, ConfigManager) ?? false;

    public void MarkClaimed(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.MarkClaimed(quest);

    public int GetProgress(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.GetProgress(quest) ?? 0;

    public int GetTarget(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.GetTarget(quest) ?? 999999;

    public void ResetGroup(QuestGroup group) => LogicOf(group)?.Reset();
}

/// <summary>The display text of a quest, from its keys and parameters.</summary>
public static class QuestText
{
    public static string DisplayText(QuestDefinition quest)
    {
        var first = ParameterText(quest.para1);
        var second = ParameterText(quest.para2);
        var prefix = string.IsNullOrEmpty(quest.prefixKey) ? string.Empty : Translate(quest.prefixKey) + " ";
        var format = Translate(quest.localizeKey);
        if (first.Length == 0) return prefix + format;
        return prefix + (second.Length > 0 ? SafeFormat(format, first, second) : SafeFormat(format, first));
    }

    public static string ParameterText(string text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var translated = Localization.Source.HasTerm(text) ? LocalizedTerms.Resolve(text, false) : string.Empty;
        return string.IsNullOrEmpty(translated) ? text : translated.ToUpperInvariant();
    }

    private static string Translate(string key) => string.IsNullOrEmpty(key) ? string.Empty : LocalizedTerms.Resolve(key, true);

    // A table text with a broken placeholder shows unfilled, with a log line, rather than failing the notice.
    private static string SafeFormat(string format, params object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning("Quest text has a bad placeholder: " + format);
            return format;
        }
    }
}
