using KV.Skills.Progress;

namespace KV.Feature.Q;

/// <summary>A quest that an event completed: its id, which is also its completion group's id.</summary>
public readonly record struct CompletedRequirement(int Id);

/// <summary>
/// The quests of one group with their saved progress: events are counted through the metric engine (the battle
/// pass) or through a progress registry (the quest table: each quest one property and one entity), and the quests
/// an event completes are reported to the completion listeners.
/// </summary>
public sealed class QuestLogic
{
    private static readonly Action<CompletedRequirement[]> Nothing = static _ => { };

    /// <summary>The events whose quests track a value reached rather than a count.</summary>
    public static HashSet<QuestMetric> LevelMetrics { get; private set; } = new();

    private readonly IReadOnlyList<QuestDefinition> _quests;
    private readonly QuestSaveData _save;
    private readonly QuestLock? _lock;
    private readonly Dictionary<QuestMetric, List<int>> _index = new();
    private Action<CompletedRequirement[]> _listeners;
    private MetricEngine? _engine;
    private readonly bool _countsInRegistry;
    private readonly QuestCookieNameMatcher _names = new();

    public QuestLogic(IReadOnlyList<QuestDefinition> quests, QuestSaveData save, QuestLock? questLock = null)
        : this(quests, save, questLock, false)
    {
    }

    private QuestLogic(IReadOnlyList<QuestDefinition> quests, QuestSaveData save, QuestLock? questLock, bool countsInRegistry)
    {
        _countsInRegistry = countsInRegistry;
        _listeners = Nothing;
        LevelMetrics = new HashSet<QuestMetric>(QuestMetricDefinitions.BestValueMetrics);
        _quests = quests ?? throw new ArgumentNullException(nameof(quests));
        _save = save ?? throw new ArgumentNullException(nameof(save));
        _lock = questLock;
        foreach (var quest in _quests)
        {
            if (!_index.TryGetValue(quest.metricId, out var ids)) _index[quest.metricId] = ids = new List<int>();
            ids.Add(quest.id);
        }
        EnsureProgress();
        BuildEngine();
    }

    /// <summary>
    /// The quests of the quest table (daily, weekly or main): every quest is a property over its saved count, active
    /// once the count reaches its target, and an entity of that one property; the metrics list the quests counting them.
    /// The daily quests also count their own completions (<see cref="CountsOwnCompletions"/>).
    /// </summary>
    public static QuestLogic ForQuestTable(IReadOnlyList<QuestDefinition> quests, QuestSaveData save, bool countsOwnCompletions = false) =>
        new(quests, save, null, true) { CountsOwnCompletions = countsOwnCompletions };

    /// <summary>The registry the quest table's quests count in; none for a logic counting through the metric engine.</summary>
    public ProgressRegistry? Registry { get; private set; }

    public IReadOnlyList<QuestDefinition> Quests => _quests;

    public QuestSaveData Save => _save;

    public void AddCompletionListener(Action<CompletedRequirement[]> listener) => _listeners += listener;

    /// <summary>Starts every quest of the group again from its initial value (a new day or week).</summary>
    public void Reset()
    {
        _save.Clear();
        EnsureProgress();
        BuildEngine();
    }

    public CompletedRequirement[] ReportEvent(KV.Events.QuestEventType questEvent, int amount, KV.Events.QuestParam[] parameters) =>
        ReportEvent(QuestEvents.ToQuestEventId(questEvent), amount, QuestEvents.Box(parameters));

    /// <summary>
    /// Whether the quests this group completes count as an event of its own (the daily quests: completing some
    /// can complete a quest that asks for completed daily quests).
    /// </summary>
    public bool CountsOwnCompletions { get; init; }

    // How deep the chain of completions counted as events runs; -1 while none runs.
    private int _chainDepth = -1;
    private const int ChainLimit = 21;

    /// <summary>Counts an event; returns the quests it completed (each is reported once).</summary>
    public CompletedRequirement[] ReportEvent(QuestMetric id, int amount, QuestCookie[] cookies)
    {
        var done = Record(id, amount, cookies);
        if (!CountsOwnCompletions || done.Length == 0) return done;
        // A chain of quests that complete one another ends after a fixed depth.
        if (++_chainDepth >= ChainLimit)
        {
            _chainDepth = -1;
            return Array.Empty<CompletedRequirement>();
        }
        ReportEvent(QuestMetric.COMPLETE_A_DAILY_QUEST, done.Length, Array.Empty<QuestCookie>());
        _chainDepth = -1;
        return done;
    }

    private CompletedRequirement[] Record(QuestMetric id, int amount, QuestCookie[] cookies)
    {
        if (!_index.ContainsKey(id)) return Array.Empty<CompletedRequirement>();
        try
        {
            UpdateBestValues(id, cookies);
            var boxed = new QuestCookie[cookies.Length];
            for (int i = 0; i < cookies.Length; i++) boxed[i] = cookies[i].Copy();
            CompletedRequirement[] done;
            if (Registry is { } registry)
            {
                registry.TrackMetric((int)id, amount, boxed);
                done = registry.UnlockEntities().Select(e => new CompletedRequirement(e.id)).ToArray();
            }
            else
            {
                _engine!.RecordEvent(id, amount, boxed);
                done = _engine.CollectCompleted().Select(g => new CompletedRequirement(g)).ToArray();
            }
            _listeners(done);
            return done;
        }
        catch (Exception e)
        {
            Log.Error($"Quest event {id} failed: {e}");
            return Array.Empty<CompletedRequirement>();
        }
    }

    public QuestDefinition? FindDefinition(int id)
    {
        foreach (var quest in _quests) if (quest.id == id) return quest;
        return null;
    }

    public int GetProgress(QuestDefinition quest)
    {
        if (LevelMetrics.Contains(quest.metricId) && FindBestValue(quest.id) is { } level) return level.Value;
        return TryGetProgress(quest.id, out var progress) ? progress.Value : 0;
    }

    public int GetTarget(QuestDefinition quest)
    {
        if (!LevelMetrics.Contains(quest.metricId)) return quest.count;
        if (quest.cookies is not { Count: > 0 })
            throw new InvalidOperationException($"Property of metric {quest.metricId} is not configured with any cookies");
        if (QuestMetricDefinitions.TryGetBestValueCookie(quest.metricId, out var carrier))
            foreach (var cookie in quest.cookies)
                if (cookie.name == carrier) return int.Parse(cookie.value, CultureInfo.InvariantCulture);
        throw new InvalidOperationException("Missing cookieThatContainsRequirement for metric of name " + quest.metricId);
    }

    public bool IsCompleted(QuestDefinition quest, KV.Config.ConfigManager? config = null)
    {
        if (_lock is { IsLocked: true }) return false;
        return GetProgress(quest) >= GetTarget(quest);
    }

    public bool IsClaimed(QuestDefinition quest) => _save.questClaimed.Contains(quest.id);

    public void MarkClaimed(QuestDefinition quest) => _save.questClaimed.Add(quest.id);

    public bool IsNotified(QuestDefinition quest) => (_save.questNotified ??= new()).Contains(quest.id);

    public void MarkNotified(QuestDefinition quest) => (_save.questNotified ??= new()).Add(quest.id);

    // A best-value quest gets its record of the value reached also when its counted record exists already: a save
    // from before the quest's metric kept a best value has only the count, which would never rise again.
    private void EnsureProgress()
    {
        foreach (var quest in _quests)
        {
            if (!TryGetProgress(quest.id, out _)) ProgressList.Add(new QuestProgress(quest.id, -1));
            if (LevelMetrics.Contains(quest.metricId) && FindBestValue(quest.id) is null) AddBestValue(new QuestBestValue(quest.id));
        }
    }

    // The group's own lists in the saved quest data: the counted progress and the best values reached.
    private List<QuestProgress> ProgressList => _save.progress ??= new();

    private void AddBestValue(QuestBestValue record) => (_save.incProgress ??= new()).Add(record);

    private QuestBestValue? FindBestValue(int id) => _save.FindLevelProgress(id);

    private bool TryGetProgress(int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out QuestProgress? record) =>
        (record = _save.FindProgress(id)) is not null;

    // A level quest's requirement reads its level progress and its target from its cookies, so the engine reports it
    // when the value reached arrives there; a counting quest's requirement reads and writes its counted progress.
    private void BuildEngine()
    {
        if (_countsInRegistry)
        {
            BuildRegistry();
            return;
        }
        var engine = new MetricEngine { Matcher = new QuestCookieMatcher(0) };
        foreach (var quest in _quests)
        {
            if (!TryGetProgress(quest.id, out var entry)) throw new InvalidOperationException("Cannot find progress of id " + quest.id);
            if (!entry.IsReady) entry.Value = Math.Max(0, quest.initialValue);
            if (quest.activationRule != (int)ActivationRule.gt) throw new InvalidOperationException("Cannot init rule for property item of id " + quest.id);
            var cookies = (quest.cookies ?? new()).Select(c => c.Copy()).ToArray();
            var level = LevelMetrics.Contains(quest.metricId);
            var accessor = level
                ? new ProgressAccessor(() => GetProgress(quest), _ => { })
                : new ProgressAccessor(() => entry.Value, v => entry.Value = v);
            engine.RegisterRequirement(new MetricEngine.Requirement(quest.id, accessor, ActivationRule.gt,
                level ? GetTarget(quest) : quest.count, quest.initialValue, cookies, !level));
        }
        foreach (var (id, quests) in _index) engine.RegisterEvent(id, quests.ToArray());
        foreach (var quest in _quests) engine.RegisterGroup(quest.id, [quest.id]);
        engine.CollectCompleted();
        _engine = engine;
    }

    // Each quest counts in its saved progress entry and is active at its target; quests already complete in the save
    // are unlocked here, so no later event reports them.
    private void BuildRegistry()
    {
        var registry = new ProgressRegistry(SilentRegistryLog.Instance);
        registry.SetCookieMatcher(new QuestRegistryMatcher(new QuestCookieMatcher(0)));
        foreach (var quest in _quests)
        {
            if (quest.activationRule != (int)ActivationRule.gt) throw new InvalidOperationException("Cannot init rule for property item of id " + quest.id);
            if (!TryGetProgress(quest.id, out var entry)) throw new InvalidOperationException("Cannot find progress of id " + quest.id);
            if (!entry.IsReady) entry.Value = Math.Max(0, quest.initialValue);
            var cookies = (quest.cookies ?? new()).Select(c => (object)c.Copy()).ToArray();
            registry.AddProperty(quest.id, new SavedProgress(entry), new ActiveIfGreaterThanOrEqual(), quest.count, quest.initialValue, [], cookies);
        }
        foreach (var (id, quests) in _index) registry.AddMetric((int)id, quests.ToArray(), []);
        foreach (var quest in _quests) registry.AddEntity(quest.id, [quest.id], false);
        registry.UnlockEntities();
        Registry = registry;
    }

    /// <summary>A quest's count as the registry reads and writes it: the saved entry, with its own checks.</summary>
    private sealed class SavedProgress(QuestProgress entry) : Property.Value
    {
        public int get() => entry.Value;
        public void set(int value) => entry.Value = value;
        public override string ToString() => "QuestProgress{id=" + entry.Id.ToString(CultureInfo.InvariantCulture) + "}";
    }

    /// <summary>The quest cookie rules over the registry's untyped cookie lists.</summary>
    private sealed class QuestRegistryMatcher(IQuestCookieMatcher rules) : ICookieMatcher
    {
        public bool Matches(int propertyId, object[] propertyCookies, int metricId, object[] metricCookies) =>
            rules.Matches(propertyId, propertyCookies.Cast<QuestCookie>().ToArray(), (QuestMetric)metricId, metricCookies.Cast<QuestCookie>().ToArray());
    }

    // The best value reached rises for every level quest of the metric whose required cookie names the event
    // carries, whatever their values.
    private void UpdateBestValues(QuestMetric id, QuestCookie[] cookies)
    {
        if (!LevelMetrics.Contains(id) || !_index.TryGetValue(id, out var ids)) return;
        QuestMetricDefinitions.TryGetBestValueCookie(id, out var carrierName);
        foreach (var questId in ids)
        {
            if (FindDefinition(questId) is not { } quest || !_names.Matches(quest.id, quest.cookies ?? new(), id, cookies)) continue;
            if (FindBestValue(quest.id) is not { } level) continue;
            var carrier = cookies.FirstOrDefault(c => c.name == carrierName)
                ?? throw new InvalidOperationException("Missing cookieThatContainsRequirement for metric of name " + id);
            level.Raise(int.Parse(carrier.value, CultureInfo.InvariantCulture));
        }
    }
}
