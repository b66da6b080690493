namespace KV.ES;

/// <summary>The declared type of an analytics parameter value.</summary>
public enum MetricValueType
{
    Text,
    Long,
    Double,
}

/// <summary>One analytics parameter: key, declared type and value.</summary>
public readonly record struct MetricEntry(string Key, MetricValueType Type, object Value)
{
    public string ValueText => Convert.ToString(Value, CultureInfo.InvariantCulture) ?? string.Empty;
}

/// <summary>The ordered parameters of one analytics event; keys may repeat (adds append, never replace).</summary>
public sealed class MetricParameters
{
    public const MetricValueType TypeText = MetricValueType.Text;
    public const MetricValueType TypeLong = MetricValueType.Long;
    public const MetricValueType TypeDouble = MetricValueType.Double;

    private readonly List<MetricEntry> _entries = new();

    public MetricParameters() { }

    /// <summary>The character snapshot: "heroId", "level", "gold", "diamond", "playTime".</summary>
    public MetricParameters(long heroId, long level, long gold, long diamond, long playTime)
    {
        AddHeroId(heroId).AddLevel(level).AddGold(gold).AddDiamond(diamond).AddPlayTime(playTime);
    }

    public IReadOnlyList<MetricEntry> Entries => _entries;

    public MetricParameters AddText(string key, object value) => Append(key, TypeText, value);
    public MetricParameters AddLong(string key, long value) => Append(key, TypeLong, value);
    public MetricParameters AddDouble(string key, double value) => Append(key, TypeDouble, value);

    public MetricParameters AddHeroId(long heroId) => AddText("heroId", heroId);
    public MetricParameters AddLevel(long level) => AddLong("level", level);
    public MetricParameters AddGold(long gold) => AddLong("gold", gold);
    public MetricParameters AddDiamond(long diamond) => AddLong("diamond", diamond);
    public MetricParameters AddPlayTime(long playTime) => AddLong("playTime", playTime);
    public MetricParameters AddNode(DungeonId dungeon) => AddText("node", NodeCode(dungeon));
    public MetricParameters AddMoney(double dollars) => AddDouble("money", dollars);
    public MetricParameters AddQuantity(long quantity) => AddLong("quantity", quantity);
    public MetricParameters AddSource(string source) => AddText("source", source);
    public MetricParameters AddReason(SpendReason reason) => AddText("reason", reason.ToString());
    public MetricParameters AddRetentionLocal(int days) => AddText("retentionLocal", RetentionCode(days));
    public MetricParameters AddRetentionServer(int days) => AddText("retentionServer", RetentionCode(days));

    /// <summary>"{difficulty:00}_{map:0000}_{node:0000}"; longer numbers are not cut.</summary>
    public static string NodeCode(int map, int node, Difficulty difficulty) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}_{1:D4}_{2:D4}", (int)difficulty, map, node);

    public static string NodeCode(DungeonId dungeon) => NodeCode(dungeon.Map, dungeon.Node, dungeon.Difficulty);

    public static string RetentionCode(int days) => string.Format(CultureInfo.InvariantCulture, "R_{0:D2}", days);

    public static string EquippedItemCode(int configId, int rarity, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D3}_{1:D2}_{2:D3}", configId, rarity, level);

    private MetricParameters Append(string key, MetricValueType type, object value)
    {
        _entries.Add(new MetricEntry(key, type, value));
        return this;
    }
}

/// <summary>The value of "highestNode": its text is "node_{map}_{node}_{difficulty name}".</summary>
public readonly record struct MetricNodeValue(int Map, int Node, Difficulty Difficulty)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"node_{Map}_{Node}_{Difficulty}");
}

/// <summary>One destination of analytics events.</summary>
public interface IMetricSink
{
    void LogEvent(string name, MetricParameters parameters);
}

/// <summary>The analytics tracker every feature talks to: hands each event to its sinks in order.</summary>
public sealed class MetricsTracker
{
    private readonly List<IMetricSink> _sinks = new();
    private readonly List<(string Name, MetricParameters Parameters)> _kept = new();

    public MetricsTracker()
    {
        PlayerProgress = new PlayerProgressMetrics(this);
        Coreloop = new CoreloopMetrics(this);
        ShopAndIap = new ShopAndIapMetrics(this);
        Marketing = new MarketingMetrics(this);
        System = new SystemMetrics(this);
    }

    public PlayerProgressMetrics PlayerProgress { get; }
    public CoreloopMetrics Coreloop { get; }
    public ShopAndIapMetrics ShopAndIap { get; }
    public MarketingMetrics Marketing { get; }
    public SystemMetrics System { get; }

    public IReadOnlyList<IMetricSink> Sinks => _sinks;
    public int KeptCount => _kept.Count;

    public void AddSink(IMetricSink? sink)
    {
        if (sink is not null) _sinks.Add(sink);
    }

    /// <summary>Sends to every sink (kept back while a <see cref="Hold"/> lasts); a sink's error stops the loop and reaches the caller.</summary>
    public void Track(string name, MetricParameters parameters)
    {
        if (_holds > 0)
        {
            _held.Add((name, parameters));
            return;
        }
        foreach (var sink in _sinks.ToArray()) sink.LogEvent(name, parameters);
    }

    private readonly List<(string Name, MetricParameters Parameters)> _held = new();
    private int _holds;

    /// <summary>
    /// Keeps every event tracked from now on back until the returned hold is disposed, then sends them in their order
    /// (one failing event is logged and the others still go out): what a step grants is told once the step is saved.
    /// </summary>
    public IDisposable Hold()
    {
        _holds++;
        return new Holding(this);
    }

    private void Release()
    {
        if (--_holds > 0) return;
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (name, parameters) in held)
        {
            try
            {
                Track(name, parameters);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private sealed class Holding(MetricsTracker tracker) : IDisposable
    {
        private MetricsTracker? _tracker = tracker;

        public void Dispose()
        {
            _tracker?.Release();
            _tracker = null;
        }
    }

    public void Enqueue(string name, MetricParameters parameters) => _kept.Add((name, parameters));

    /// <summary>Sends every kept event; one failing event is logged and the others still go out.</summary>
    public void FlushQueued()
    {
        foreach (var (name, parameters) in _kept.ToArray())
        {
            try
            {
                Track(name, parameters);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _kept.Clear();
    }
}

/// <summary>Events sent once per account: the account's counter named after the event and the send go together.</summary>
public static class OncePerAccount
{
    /// <summary>
    /// Sends <paramref name="eventName"/> through <paramref name="send"/> while the account's counter of it is 0,
    /// counting it first. Without a tracker nothing is counted, so the event can still go out on a later run.
    /// </summary>
    public static bool Send(MetricsTracker? tracker, AccountMetricData account, string eventName, Action<MetricsTracker> send)
    {
        if (tracker is null || account.MetricCount(eventName) >= 1) return false;
        account.CountMetric(eventName);
        send(tracker);
        return true;
    }

    /// <summary>Sends while the character's counter of the event is below <paramref name="limit"/>, counting each one sent.</summary>
    public static bool SendForCharacterUpTo(MetricsTracker? tracker, CharacterMetricData character, string eventName, int limit, Action<MetricsTracker> send)
    {
        if (tracker is null || character.MetricCount(eventName) >= limit) return false;
        character.CountMetric(eventName);
        send(tracker);
        return true;
    }

    /// <summary>The same once per character: the character's own counter of the event.</summary>
    public static bool SendForCharacter(MetricsTracker? tracker, CharacterMetricData character, string eventName, Action<MetricsTracker> send)
    {
        if (tracker is null || character.MetricCount(eventName) >= 1) return false;
        character.CountMetric(eventName);
        send(tracker);
        return true;
    }
}
