/*
 * Delivers tracked events to four destinations: the log, the analytics SDK, the social SDK and the
 * attribution SDK. The tracker calls LogEvent on its sinks in order, and an exception that leaves
 * one call keeps the event from the sinks after it. The analytics and social sinks hold events in
 * a list until their service is up, then replay them through their own LogEvent. The attribution
 * sink keeps nothing back: it joins the tracker when analytics startup completes and forwards a
 * single kind of event.
 */
using System.Text;
using System.Text.Json;
using KV.Platform;

namespace KV.ES;

/// <summary>Writes every event to the game's log.</summary>
public sealed class LogMetricSink : IMetricSink
{
    private readonly StringBuilder _builder = new();

    public void LogEvent(string name, MetricParameters parameters)
    {
        // The builder is reused between calls, so the previous event's text has to go first; calls
        // must not overlap.
        _builder.Clear();
        _builder.Append("Event: ").Append(name).Append('\n');
        foreach (var entry in parameters.Entries) _builder.Append(entry.Key).Append(" : ").Append(entry.ValueText).Append('\n');
        Log.Info(_builder.ToString());
    }
}

/// <summary>Hands events to the analytics service once it is ready; earlier events are kept and replayed in order.</summary>
public sealed class AnalyticsMetricSink : IMetricSink
{
    private readonly IAnalyticsSdk _sdk;
    private readonly List<(string Name, MetricParameters Parameters)> _kept = new();

    public AnalyticsMetricSink(IAnalyticsSdk sdk) => _sdk = sdk;

    public bool IsReady { get; private set; }
    public int KeptCount => _kept.Count;

    public void LogEvent(string name, MetricParameters parameters)
    {
        if (!IsReady)
        {
            _kept.Add((name, parameters));
            return;
        }
        // A list rather than a dictionary, so repeated keys and their order reach the SDK.
        var list = new List<KeyValuePair<string, object>>(parameters.Entries.Count);
        foreach (var entry in parameters.Entries)
        {
            switch (entry.Type)
            {
                // The declared type decides what is sent, not the runtime type: a hero id added as
                // Text goes out as a string although it is a long.
                case MetricValueType.Text: list.Add(new(entry.Key, entry.ValueText)); break;
                case MetricValueType.Double: list.Add(new(entry.Key, Convert.ToDouble(entry.Value, CultureInfo.InvariantCulture))); break;
                case MetricValueType.Long: list.Add(new(entry.Key, Convert.ToInt64(entry.Value, CultureInfo.InvariantCulture))); break;
            }
        }
        _sdk.LogEvent(name, list);
    }

    public void MarkReady()
    {
        // Set before the replay, because LogEvent would otherwise put each event back into the
        // kept list.
        IsReady = true;
        foreach (var (name, parameters) in _kept.ToArray()) LogEvent(name, parameters);
        _kept.Clear();
    }
}

/// <summary>Hands events to the social service's app events once its start resolved true.</summary>
public sealed class SocialMetricSink : IMetricSink
{
    /// <summary>
    /// Event name to the key of the parameter reported as its value to sum; events not listed here
    /// report 0.
    /// </summary>
    private static readonly Dictionary<string, string> ValueToSumKeys = new(StringComparer.Ordinal)
    {
        ["Mkt_PlayerTopUp"] = "spentAmount",
    };

    private readonly ISocialSdk _sdk;
    private readonly List<(string Name, MetricParameters Parameters)> _kept = new();

    public SocialMetricSink(IPromise<bool> started, ISocialSdk sdk)
    {
        _sdk = sdk;
        started.Done(ok =>
        {
            // On false the sink stays unstarted and LogEvent goes on keeping events.
            if (!ok) return;
            IsStarted = true;
            foreach (var (name, parameters) in _kept.ToArray()) LogEvent(name, parameters);
            _kept.Clear();
        }, e => Log.Exception(e));
    }

    public bool IsStarted { get; private set; }
    public int KeptCount => _kept.Count;

    /// <summary>The last event sent: name, value to sum and parameters (for the log and tests).</summary>
    public (string Name, float ValueToSum, Dictionary<string, object> Parameters)? LastSent { get; private set; }

    public void LogEvent(string name, MetricParameters parameters)
    {
        if (!IsStarted)
        {
            _kept.Add((name, parameters));
            return;
        }
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        var valueToSum = 0f;
        ValueToSumKeys.TryGetValue(name, out var sumKey);
        foreach (var entry in parameters.Entries)
        {
            // A repeated key overwrites the earlier value, so the last one is sent.
            map[entry.Key] = entry.Value;
            // Text entries are not summed even when their key matches.
            if (sumKey is null || entry.Key != sumKey || entry.Type == MetricValueType.Text) continue;
            try
            {
                // Assigned, not added: Mkt_PlayerTopUp with a Double spentAmount of 4.99 gives
                // 4.99, and a second spentAmount would replace it.
                valueToSum = Convert.ToSingle(entry.Value, CultureInfo.InvariantCulture);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        // The JSON is only for the log. Serializing can throw, for example on a NaN double, and
        // the event must still reach the SDK.
        try
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "FbEvent: {0}, valueToSum: {1}, parameters:{2}",
                name, valueToSum, JsonSerializer.Serialize(map)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        LastSent = (name, valueToSum, map);
        _sdk.LogAppEvent(name, valueToSum, map);
    }
}

/// <summary>Reports purchase revenue to the install-attribution service; joins the tracker when analytics has started.</summary>
public sealed class AttributionMetricSink : IMetricSink, IStartupService
{
    public const string SpentValueIapEvent = "ShopAndIap_SpentValueIap";

    private readonly IAttributionSdk _sdk;
    private readonly string _developerKey;
    private readonly Promise _started = new();

    public AttributionMetricSink(AnalyticsStartupService analytics, IAttributionSdk sdk, string developerKey)
    {
        _sdk = sdk;
        _developerKey = developerKey;
        analytics.Completed.Done(() =>
        {
            // Joins before the promise resolves, so whoever waits on the start finds the sink
            // already in the tracker, if there is one.
            analytics.Tracker?.AddSink(this);
            _started.Resolve();
        }, e => Log.Exception(e));
    }

    /// <summary>
    /// Read only inside Start, so set it before that call.
    /// </summary>
    public bool Debug { get; set; }

    public IPromise Start()
    {
        _sdk.Initialise(_developerKey);
        if (Debug) _sdk.SetDebug(true);
        _sdk.Start();
        // Resolved by analytics completion, not by the attribution SDK's own start.
        return _started;
    }

    public IPromise StartOffline() => _started;

    public void LogEvent(string name, MetricParameters parameters)
    {
        if (name != SpentValueIapEvent) return;
        foreach (var entry in parameters.Entries)
        {
            // The amount counts only when declared Double, as AddMoney does.
            if (entry.Key != "money" || entry.Type != MetricValueType.Double) continue;
            // Rounded up to whole units: 4.99 is sent as "5", and 5.0 stays "5".
            var revenue = Math.Ceiling(Convert.ToDouble(entry.Value, CultureInfo.InvariantCulture));
            _sdk.SendEvent("purchase", new Dictionary<string, string>
            {
                ["revenue"] = revenue.ToString(CultureInfo.InvariantCulture),
                ["currency"] = "USD",
                ["quantity"] = "1",
                ["content_type"] = "category_iap",
            });
            // Stops at the first matching entry, so one event reports at most one purchase.
            return;
        }
    }
}
