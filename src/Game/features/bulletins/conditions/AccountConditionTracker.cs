using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Skills.Progress;

namespace KV.Conditions;

/// <summary>
/// The account's condition tracker: countable requirements (properties) of the condition catalogue, each counted up
/// by the events of its metric whose parameters meet its cookies, and conditions (entities) met once all their
/// requirements are. The counts live in the tracker's progress records; a progress registry does the counting.
/// One per run, bound across contexts at the first tap.
/// </summary>
public sealed class AccountConditionTracker
{
    private readonly ProgressRegistry _registry = new(SilentRegistryLog.Instance);
    private readonly Dictionary<int, TrackerMetricDefinition> _metrics = new();
    private readonly Dictionary<int, TrackerPropertyDefinition> _properties = new();
    private readonly Dictionary<int, TrackerProgress> _progress = new();

    public AccountConditionTracker() => _registry.SetCookieMatcher(new TrackerCookieMatcher());

    public IReadOnlyCollection<TrackerPropertyDefinition> Properties => _properties.Values;

    /// <summary>Adds a requirement counted by its metric's events, starting at its initial value.</summary>
    public void AddProperty(TrackerPropertyDefinition property)
    {
        ArgumentNullException.ThrowIfNull(property);
        _properties[property.id] = property;
        if (!_metrics.TryGetValue(property.metric, out var metric)) _metrics[property.metric] = metric = new TrackerMetricDefinition(property.metric);
        if (!metric.PropertyIds.Contains(property.id)) metric.AddProperty(property.id);
        var progress = _progress[property.id] = new TrackerProgress(property.id, Math.Max(0, property.initialValue));
        var cookies = property.cookies.Select(c => (object)ConditionParameter.Parse(c)).ToArray();
        _registry.AddProperty(property.id, new Counted(progress), new ActiveIfGreaterThanOrEqual(), property.activationValue, Math.Max(0, property.initialValue), [], cookies);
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

    /// <summary>The count of a requirement; 0 for one the tracker does not hold.</summary>
    public int ProgressOf(int propertyId) => _progress.TryGetValue(propertyId, out var p) && p.IsReady ? p.Value : 0;

    /// <summary>Whether a requirement's count has reached its activation value.</summary>
    public bool IsMet(int propertyId) => _properties.ContainsKey(propertyId) && _registry.GetProperty(propertyId).IsActive;

    /// <summary>Whether a condition is met.</summary>
    public bool IsConditionMet(int id) => _registry.GetEntities().Any(e => e.Key == id && e.Value.unlocked);

    private sealed class Counted(TrackerProgress progress) : Property.Value
    {
        public int get() => progress.Value;
        public void set(int value) => progress.Value = value;
        public override string ToString() => "TrackerProgress{id=" + progress.id + "}";
    }
}

/// <summary>Builds the account's condition tracker and binds it across contexts, once per run; later taps find it bound.</summary>
public sealed class AccountConditionTrackerSetupCmd : Command
{
    public override void Execute()
    {
        if (InjectionBinder.HasBinding<AccountConditionTracker>()) return;
        InjectionBinder.Bind<AccountConditionTracker>().ToValue(new AccountConditionTracker()).CrossContext();
        Log.Info("Account condition tracker ready");
    }
}
