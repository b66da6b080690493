namespace KV.Feature.Q;

/// <summary>
/// The notices of quests completed and of items obtained, shown one after another on whatever scene is up (the
/// hub, a fight, its win screen): each notice's close shows the next. A notice queued while no scene is up, or
/// while a scene change runs, waits for the next tick of the game loop that finds one up.
/// </summary>
public sealed class QuestUnlockNoticeQueue(KV.ES.GlobalData? global = null) : KV.ES.IGameLoopUpdatable
{
    private readonly List<ShowQuestUnlockParameter> _pending = new();

    public IReadOnlyList<ShowQuestUnlockParameter> Pending => _pending;

    /// <summary>Whether a notice is on screen now.</summary>
    public bool Showing { get; private set; }

    public void Enqueue(ShowQuestUnlockParameter notice)
    {
        _pending.Add(notice);
        Log.Info(notice.absRewardLogic is null ? "Quest completed: " + notice.desc : "Item obtained: " + notice.desc);
        if (!Showing) ShowNext();
    }

    /// <summary>Queues the notice of an item obtained, in the player's words for it.</summary>
    public void EnqueueReward(KV.ES.AbsRewardLogic reward, KV.ES.MainCharacterData player, KV.Config.ConfigManager config) =>
        Enqueue(new ShowQuestUnlockParameter(reward, player, config));

    /// <summary>Shows the first waiting notice unless one is on screen.</summary>
    public void ShowPending()
    {
        if (!Showing) ShowNext();
    }

    public void Tick(float elapsed)
    {
        if (_pending.Count > 0) ShowPending();
    }

    /// <summary>Drops every notice still waiting (the notice on screen went with its scene).</summary>
    public void Clear()
    {
        Showing = false;
        _pending.Clear();
    }

    public ShowQuestUnlockParameter? TakeNext()
    {
        if (_pending.Count == 0) return null;
        var next = _pending[0];
        _pending.RemoveAt(0);
        return next;
    }

    private void ShowNext()
    {
        Showing = false;
        if (_pending.Count == 0 || Signal() is not { } show) return;
        var next = TakeNext()!;
        Showing = true;
        next.OnClose = ShowNext;
        try
        {
            show.Dispatch(next);
        }
        catch (Exception e)
        {
            // A notice that cannot be shown is dropped; the ones after it still come.
            Log.Error("Quest notice could not be shown: " + e.Message);
            ShowNext();
        }
    }

    // The notice signal of the scene on top; none while no scene is up or while one is being changed for another.
    private ShowQuestUnlockNotifySignal? Signal()
    {
        if (global is not { Contexts.Count: > 0 } || global.TopContext is not { IsStarted: true, IsRemoved: false } top) return null;
        var binder = top.InjectionBinder;
        if (binder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) return null;
        return binder.TryGetInstance<ShowQuestUnlockNotifySignal>(out var show) ? show : null;
    }
}

/// <summary>
/// The battle pass quests: one quest logic per group, every gameplay event forwarded to each, and a notice queued
/// for every quest an event completes.
/// </summary>
public sealed class QuestManager
{
    private readonly SortedDictionary<QuestGroup, QuestLogic> _logics = new();

    public QuestUnlockNoticeQueue Notices { get; set; } = new();

    public KV.Config.ConfigManager? ConfigManager { get; set; }

    public KV.ES.MainCharacterData? PlayerData { get; set; }

    public void RegisterLogic(QuestGroup group, QuestLogic logic)
    {
        if (!_logics.TryAdd(group, logic)) throw new InvalidOperationException("Duplicate quest logic " + group);
        logic.AddCompletionListener(done => AnnounceCompleted(done, logic));
    }

    public QuestLogic? LogicOf(QuestGroup group) => _logics.GetValueOrDefault(group);

    public void ReportEvent(KV.Events.QuestEventType questEvent, int amount, KV.Events.QuestParam[] parameters)
    {
        var id = QuestEvents.ToQuestEventId(questEvent);
        foreach (var logic in _logics.Values) logic.ReportEvent(id, amount, QuestEvents.Box(parameters));
    }

    public void ReportEvent(QuestMetric id, int amount, QuestCookie[] cookies)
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
            if (logic.FindDefinition(requirement.Id) is not { } quest) continue;
            if (!quest.IsAvailable(ConfigManager) || logic.IsClaimed(quest) || logic.IsNotified(quest) || !logic.IsCompleted(quest, ConfigManager)) continue;
            logic.MarkNotified(quest);
            Notices.Enqueue(new ShowQuestUnlockParameter(QuestText.DisplayText(quest)));
        }
    }

    public bool IsClaimed(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.IsClaimed(quest) ?? false;

    public bool IsCompleted(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.IsCompleted(quest, ConfigManager) ?? false;

    public void MarkClaimed(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.MarkClaimed(quest);

    public int GetProgress(QuestGroup group, QuestDefinition quest) => LogicOf(group)?.GetProgress(quest) ?? 0;

    /// <summary>The progress a row shows: a main quest of a measured group reads the dungeon records as they stand.</summary>
    public int GetShownProgress(QuestGroup group, QuestDefinition quest) =>
        group == QuestGroup.BattlePassMain && PlayerData is { } player && DungeonProgressRequirement.Of(quest, player) is { } reading
            ? reading.Progress
            : GetProgress(group, quest);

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
