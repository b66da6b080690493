using KV.Skills.Progress;

namespace KV.Conditions;

/// <summary>
/// The account's condition tracker: countable requirements (properties) of the condition catalogue, each counted up
/// by the events of its metric whose parameters meet its cookies, and conditions (entities) met once all their
/// requirements are. The counts live in the store the tracker is given (the account's saved counts in play, by
/// requirement id); a progress registry does the counting. One per run, bound across contexts at the first tap.
/// </summary>
public sealed class AccountConditionTracker
{
    private readonly ProgressRegistry _registry = new(SilentRegistryLog.Instance);
    private readonly Dictionary<int, TrackerMetricDefinition> _metrics = new();
    private readonly Dictionary<int, TrackerPropertyDefinition> _properties = new();
    private readonly Func<IDictionary<string, int>> _store;

    /// <summary>A tracker keeping its counts to itself.</summary>
    public AccountConditionTracker() : this(null) { }

    /// <summary>A tracker whose counts are read from and written to the store (asked each time, so a replaced account is followed).</summary>
    public AccountConditionTracker(Func<IDictionary<string, int>>? store)
    {
        var own = new Dictionary<string, int>(StringComparer.Ordinal);
        _store = store ?? (() => own);
        _registry.SetCookieMatcher(new TrackerCookieMatcher());
        Feed = new AccountConditionFeed(this);
    }

    /// <summary>The tracker as the game's event reports reach it.</summary>
    public KV.Events.QuestProgressLogic Feed { get; }

    public IReadOnlyCollection<TrackerPropertyDefinition> Properties => _properties.Values;

    /// <summary>Adds a requirement counted by its metric's events; a count not yet stored starts at its initial value.</summary>
    public void AddProperty(TrackerPropertyDefinition property)
    {
        ArgumentNullException.ThrowIfNull(property);
        // The cookies are read first: a requirement whose cookie does not parse is refused whole.
        var cookies = property.cookies.Select(c => (object)ConditionParameter.Parse(c)).ToArray();
        _properties[property.id] = property;
        if (!_metrics.TryGetValue(property.metric, out var metric)) _metrics[property.metric] = metric = new TrackerMetricDefinition(property.metric);
        if (!metric.PropertyIds.Contains(property.id)) metric.AddProperty(property.id);
        var initial = Math.Max(0, property.initialValue);
        var key = Key(property.id);
        var store = _store();
        if (!store.TryGetValue(key, out var stored) || stored < 0) store[key] = initial;
        _registry.AddProperty(property.id, new Counted(_store, key), new ActiveIfGreaterThanOrEqual(), property.activationValue, initial, [], cookies);
        _registry.AddMetric(property.metric, metric.PropertyIds, []);
    }

    /// <summary>Adds a condition met once all the listed requirements are; one already met counts as met at once, unreported.</summary>
    public void AddCondition(int id, params int[] propertyIds)
    {
        _registry.AddEntity(id, propertyIds, false);
        _registry.TryUnlockEntity(id);
    }

    /// <summary>
    /// An event of a metric with its parameters: every requirement of that metric the parameters meet counts it.
    /// Returns the conditions the event met (none when it failed, which is logged).
    /// </summary>
    public int[] Record(TrackerMetric metric, IReadOnlyList<ConditionParameter> parameters, int amount = 1)
    {
        if (!_metrics.ContainsKey((int)metric)) return [];
        try
        {
            _registry.TrackMetric((int)metric, amount, parameters.Cast<object>().ToArray());
            return _registry.UnlockEntities().Select(e => e.id).ToArray();
        }
        catch (Exception e)
        {
            Log.Error($"Condition event {metric} failed: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// A game event as the quest reports carry it: an event of one of the catalogue's metrics is recorded with the
    /// parameters of its metric's layout (an unnamed place stays empty, a parameter the event lacks is left out);
    /// each condition it met is logged. Other events are not the tracker's.
    /// </summary>
    public int[] Report(KV.Events.QuestEventType questEvent, int amount, IReadOnlyList<KV.Events.QuestParam> parameters)
    {
        var metric = TrackerCatalogue.MetricOf((int)questEvent);
        if (!Enum.IsDefined(metric) || !_metrics.ContainsKey((int)metric)) return [];
        var carried = new List<ConditionParameter>();
        foreach (var name in TrackerCatalogue.Layout(metric))
        {
            if (name == ConditionParameterName.Undefined)
            {
                carried.Add(new ConditionParameter(name, string.Empty));
                continue;
            }
            var text = ConditionParameterNameTexts.Of(name);
            foreach (var parameter in parameters)
            {
                if (!string.Equals(parameter.Name.ToString(), text, StringComparison.Ordinal)) continue;
                carried.Add(new ConditionParameter(name, parameter.Value));
                break;
            }
        }
        var met = Record(metric, carried, amount);
        foreach (var id in met) Log.Info($"Account condition {id} met");
        return met;
    }

    /// <summary>The count of a requirement; 0 for one the tracker does not hold.</summary>
    public int ProgressOf(int propertyId) =>
        _properties.ContainsKey(propertyId) && _store().TryGetValue(Key(propertyId), out var value) ? Math.Max(0, value) : 0;

    /// <summary>Whether a requirement's count has reached its activation value.</summary>
    public bool IsMet(int propertyId) => _properties.ContainsKey(propertyId) && _registry.GetProperty(propertyId).IsActive;

    /// <summary>Whether a condition is met.</summary>
    public bool IsConditionMet(int id) => _registry.GetEntities().Any(e => e.Key == id && e.Value.unlocked);

    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private sealed class Counted(Func<IDictionary<string, int>> store, string key) : Property.Value
    {
        public int get() => store().TryGetValue(key, out var value) ? Math.Max(0, value) : 0;

        public void set(int value) =>
            store()[key] = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Value < 0 is not allowed");

        public override string ToString() => "TrackerProgress{id=" + key + "}";
    }
}

/// <summary>The account's tracker among the trackers the game's event reports go to; it counts what its catalogue knows.</summary>
public sealed class AccountConditionFeed(AccountConditionTracker tracker) : KV.Events.QuestProgressLogic
{
    public override void ReportQuestEvent(KV.Events.QuestEventType questEvent, int count, params KV.Events.QuestParam[] parameters)
    {
        base.ReportQuestEvent(questEvent, count, parameters);
        tracker.Report(questEvent, count, parameters);
    }
}

/// <summary>
/// Builds the account's condition tracker from the condition table over the account's saved counts and binds it
/// across contexts, once per run; later taps find it bound. A table row that cannot be read is logged and left out.
/// </summary>
public sealed class AccountConditionTrackerSetupCmd : Command
{
    [Inject] public KV.ES.SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        if (InjectionBinder.HasBinding<AccountConditionTracker>()) return;
        var saves = SaveAndLoadController;
        var spare = new Dictionary<string, int>(StringComparer.Ordinal);
        var tracker = new AccountConditionTracker(() => (IDictionary<string, int>?)saves?.Target?.ConditionProgress ?? spare);
        AccountConditionConfig.LoadShipped()?.Fill(tracker);
        InjectionBinder.Bind<AccountConditionTracker>().ToValue(tracker).CrossContext();
        Log.Info("Account condition tracker ready");
    }
}
