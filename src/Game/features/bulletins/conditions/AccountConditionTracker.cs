using Kelvaron.Engine;
using Kelvaron.Mvcs;

namespace KV.Conditions;

/// <summary>
/// The account's condition tracker: countable requirements (properties) of the condition catalogue, each counted up
/// by the events of its metric whose parameters meet its cookies. One per run, bound across contexts at the first tap.
/// </summary>
public sealed class AccountConditionTracker
{
    private readonly Dictionary<int, TrackerMetricDefinition> _metrics = new();
    private readonly Dictionary<int, TrackerPropertyDefinition> _properties = new();
    private readonly Dictionary<int, TrackerProgress> _progress = new();
    private readonly TrackerCookieMatcher _matcher = new();

    public IReadOnlyCollection<TrackerPropertyDefinition> Properties => _properties.Values;

    /// <summary>Adds a requirement counted by its metric's events, starting at its initial value.</summary>
    public void AddProperty(TrackerPropertyDefinition property)
    {
        ArgumentNullException.ThrowIfNull(property);
        _properties[property.id] = property;
        if (!_metrics.TryGetValue(property.metric, out var metric)) _metrics[property.metric] = metric = new TrackerMetricDefinition(property.metric);
        metric.AddProperty(property.id);
        _progress[property.id] = new TrackerProgress(property.id, Math.Max(0, property.initialValue));
    }

    /// <summary>An event of a metric with its parameters: every requirement of that metric the parameters meet counts it.</summary>
    public void Record(TrackerMetric metric, IReadOnlyList<ConditionParameter> parameters, int amount = 1)
    {
        if (amount <= 0 || !_metrics.TryGetValue((int)metric, out var definition)) return;
        var eventCookies = parameters.Cast<object>().ToArray();
        foreach (var id in definition.PropertyIds)
        {
            var property = _properties[id];
            var cookies = property.cookies.Select(c => (object)ConditionParameter.Parse(c)).ToArray();
            if (_matcher.Matches(id, cookies, (int)metric, eventCookies)) _progress[id].Value += amount;
        }
    }

    /// <summary>The count of a requirement; 0 for one the tracker does not hold.</summary>
    public int ProgressOf(int propertyId) => _progress.TryGetValue(propertyId, out var p) && p.IsReady ? p.Value : 0;

    /// <summary>Whether a requirement's count is above its activation value.</summary>
    public bool IsMet(int propertyId) =>
        _properties.TryGetValue(propertyId, out var property) && property.Rule == TrackerRule.gt && ProgressOf(propertyId) > property.activationValue;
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
