namespace KV.Skills.Progress;

/// <summary>Something unlocked once all its properties are active (a quest, a feature, a reward).</summary>
public sealed class Entity(int id, int[] properties, bool unlocked)
{
    public int id { get; } = id;
    public int[] properties { get; } = properties ?? [];
    public bool unlocked { get; set; } = unlocked;

    public override string ToString() =>
        "Entity{id=" + id.ToString(CultureInfo.InvariantCulture) + ", properties=" + Texts.Of(properties) + ", unlocked=" + (unlocked ? "True" : "False") + "}";
}

/// <summary>A kind of game event and the properties it feeds.</summary>
public sealed class Metric
{
    public Metric(int id, int[] properties, string[] tags)
    {
        this.id = id;
        this.properties = properties ?? throw new NullReferenceException("Metric's properties cannot be null");
        this.tags = tags ?? throw new NullReferenceException("Metric's tags cannot be null");
    }

    public int id { get; }
    public int[] properties { get; }
    public string[] tags { get; }

    public override string ToString() =>
        "Metric{id='" + id.ToString(CultureInfo.InvariantCulture) + "', properties=" + Texts.Of(properties) + ", tags=" + Texts.Of(tags) + "}";
}

/// <summary>When a counter is active and which changes of it are allowed.</summary>
public interface IActivationRule
{
    bool IsActive(int value, int activationValue);
    bool CanChange(int oldValue, int newValue);
}

public sealed class ActiveIfGreaterThan : IActivationRule
{
    public bool IsActive(int value, int activationValue) => value > activationValue;
    public bool CanChange(int oldValue, int newValue) => newValue >= oldValue;
    public override string ToString() => "ActiveIfGreaterThan{}";
}

public sealed class ActiveIfGreaterThanOrEqual : IActivationRule
{
    public bool IsActive(int value, int activationValue) => value >= activationValue;
    public bool CanChange(int oldValue, int newValue) => newValue >= oldValue;
    public override string ToString() => "ActiveIfGreaterThanOrEqual{}";
}

public sealed class ActiveIfLessThan : IActivationRule
{
    public bool IsActive(int value, int activationValue) => value < activationValue;
    public bool CanChange(int oldValue, int newValue) => newValue < oldValue;
    public override string ToString() => "ActiveIfLessThan{}";
}

public interface IProperty
{
    int Id { get; }
    bool IsActive { get; }
    int getValue();
    void SetValue(int value);
    string[] Tags { get; }
    object[] Cookies { get; }
    void Reset();
    IActivationRule ActivationRule { get; }
}

/// <summary>A counter whose value lives with its owner, read and written through its adapter.</summary>
public sealed class Property : IProperty
{
    /// <summary>Where the owner keeps the counter's value.</summary>
    public interface Value
    {
        int get();
        void set(int value);
    }

    private readonly Value _syncedValue;

    public Property(int id, Value syncedValue, IActivationRule activationRule, int activationValue, int initialValue, string[] tags, object[] cookies)
    {
        Id = id;
        _syncedValue = syncedValue ?? throw new NullReferenceException("Synced value cannot be null");
        ActivationRule = activationRule ?? throw new NullReferenceException("Activation rule cannot be null");
        Tags = tags ?? throw new NullReferenceException("Tags cannot be null");
        Cookies = cookies ?? throw new NullReferenceException("Cookies cannot be null");
        ActivationValue = activationValue;
        InitialValue = initialValue;
    }

    public int Id { get; }
    public IActivationRule ActivationRule { get; }
    public int ActivationValue { get; }
    public int InitialValue { get; }
    public string[] Tags { get; }
    public object[] Cookies { get; }
    public bool IsActive => ActivationRule.IsActive(getValue(), ActivationValue);
    public int getValue() => _syncedValue.get();
    public void SetValue(int value) => _syncedValue.set(value);
    public void Reset() => _syncedValue.set(InitialValue);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Property{{id={Id}, syncedValue={_syncedValue}, activationRule={ActivationRule}, activationValue={ActivationValue}, initialValue={InitialValue}, tags={Texts.Of(Tags)}, cookies={Texts.Of(Cookies)}}}");
}

/// <summary>Whether an event's cookies count for a property.</summary>
public interface ICookieMatcher
{
    bool Matches(int propertyId, object[] propertyCookies, int metricId, object[] metricCookies);
}

/// <summary>Same length, and each of the property's cookies equal to the event's at the same place.</summary>
public sealed class ExactCookieMatcher : ICookieMatcher
{
    public bool Matches(int propertyId, object[] propertyCookies, int metricId, object[] metricCookies)
    {
        if (propertyCookies.Length != metricCookies.Length) return false;
        for (var i = 0; i < propertyCookies.Length; i++)
        {
            if (!Equals(propertyCookies[i], metricCookies[i])) return false;
        }
        return true;
    }
}

public interface IRegistryLogger
{
    void Log(object[] values);
}

/// <summary>A logger that drops the registry's messages (its owners skip unknown ids on purpose).</summary>
public sealed class SilentRegistryLog : IRegistryLogger
{
    public static readonly SilentRegistryLog Instance = new();

    public void Log(object[] values) { }
}

public class EntityNotFoundException(string message) : Exception(message);
public class PropertyNotFoundException(string message) : Exception(message);
public class MetricNotFoundException(string message) : Exception(message);

/// <summary>A refused change of a property: its id, its value and the value refused.</summary>
public class IllegalPropertyValueException(string message, int propertyId, int oldValue, int newValue) : Exception(message)
{
    public int PropertyId { get; } = propertyId;
    public int OldValue { get; } = oldValue;
    public int NewValue { get; } = newValue;
}

/// <summary>
/// A small rule engine for counters that unlock things: a game event (a metric with an amount and cookies) advances
/// the matching properties of the metric, and an entity unlocks once all its properties are active. The maps keep
/// insertion order; adding under a present id replaces the earlier object in its place.
/// </summary>
public sealed class ProgressRegistry(IRegistryLogger? logger)
{
    private readonly OrderedMap<Entity> _entities = new();
    private readonly OrderedMap<IProperty> _properties = new();
    private readonly OrderedMap<Metric> _metrics = new();
    private ICookieMatcher _matcher = new ExactCookieMatcher();

    public Entity AddEntity(int id, int[] propertyIds, bool unlocked) => _entities.Put(id, new Entity(id, propertyIds, unlocked));

    public IProperty AddProperty(int id, Property.Value syncedValue, IActivationRule activationRule, int activationValue, int initialValue, string[] tags, object[] cookies) =>
        _properties.Put(id, new Property(id, syncedValue, activationRule, activationValue, initialValue, tags, cookies));

    public Metric AddMetric(int id, int[] propertyIds, string[] tags) => _metrics.Put(id, new Metric(id, propertyIds, tags));

    public Entity GetEntity(int id) => _entities.TryGet(id, out var e) ? e : throw new EntityNotFoundException("Entity id " + Text(id));
    public IProperty GetProperty(int id) => _properties.TryGet(id, out var p) ? p : throw new PropertyNotFoundException("Property id " + Text(id));
    public Metric GetMetric(int id) => _metrics.TryGet(id, out var m) ? m : throw new MetricNotFoundException("Metric id " + Text(id));

    public IReadOnlyList<KeyValuePair<int, Entity>> GetEntities() => _entities.Entries;
    public IReadOnlyList<KeyValuePair<int, IProperty>> GetProperties() => _properties.Entries;

    public int GetValue(int propertyId) => GetProperty(propertyId).getValue();

    /// <summary>Writes the value without asking the property's rule.</summary>
    public void SetValue(int propertyId, int value) => GetProperty(propertyId).SetValue(value);

    public void SetCookieMatcher(ICookieMatcher matcher) => _matcher = matcher;

    public List<IProperty> FindProperties(int metricId, object[] cookies) => FindProperties(metricId, cookies, _matcher);

    /// <summary>The metric's properties, in its order, whose cookies the matcher accepts; an unknown id is logged and skipped.</summary>
    public List<IProperty> FindProperties(int metricId, object[] cookies, ICookieMatcher matcher)
    {
        var metric = GetMetric(metricId);
        var found = new List<IProperty>();
        foreach (var id in metric.properties)
        {
            if (_properties.TryGet(id, out var property))
            {
                if (matcher.Matches(id, property.Cookies, metricId, cookies)) found.Add(property);
            }
            else
            {
                logger?.Log([string.Format(CultureInfo.InvariantCulture, "No property found for metric id '{0}' cookies '{1}'", metricId, Texts.Of(cookies))]);
            }
        }
        return found;
    }

    public void TrackMetric(int metricId, int amount, object[] cookies)
    {
        foreach (var property in FindProperties(metricId, cookies)) IncreaseProperty(property.Id, amount);
    }

    public void TrackMetricFor(int metricId, int amount, object[] cookies, int[] propertyIds)
    {
        foreach (var property in FindProperties(metricId, cookies))
        {
            if (propertyIds.Contains(property.Id)) IncreaseProperty(property.Id, amount);
        }
    }

    /// <summary>Adds the amount when the rule allows the change; a refused change fails and leaves the value.</summary>
    public void IncreaseProperty(int propertyId, int amount)
    {
        var property = GetProperty(propertyId);
        var value = property.getValue();
        var next = unchecked(value + amount);
        if (!property.ActivationRule.CanChange(value, next))
        {
            throw new IllegalPropertyValueException(
                string.Format(CultureInfo.InvariantCulture, "Property id '{0}' value '{1}'", propertyId, amount), propertyId, value, next);
        }
        property.SetValue(next);
    }

    /// <summary>Every id is looked up first, so an unknown one fails before anything changes.</summary>
    public void IncreaseProperties(int[] propertyIds, int amount)
    {
        foreach (var id in propertyIds) GetProperty(id);
        foreach (var id in propertyIds) IncreaseProperty(id, amount);
    }

    public IProperty[] ResetByTags(string[] tags)
    {
        if (tags is null) throw new NullReferenceException("Tags used to reset cannot be null");
        var reset = new List<IProperty>();
        foreach (var (_, property) in _properties.Entries)
        {
            if (!property.Tags.Any(t => tags.Contains(t, StringComparer.Ordinal))) continue;
            property.Reset();
            reset.Add(property);
        }
        return reset.ToArray();
    }

    public Entity TryUnlockEntity(int entityId)
    {
        var entity = GetEntity(entityId);
        if (!entity.unlocked && AllActive(entity)) entity.unlocked = true;
        return entity;
    }

    /// <summary>The entities this call unlocked: those not yet unlocked whose properties are all active.</summary>
    public Entity[] UnlockEntities()
    {
        var unlocked = new List<Entity>();
        foreach (var (_, entity) in _entities.Entries)
        {
            if (entity.unlocked || !AllActive(entity)) continue;
            entity.unlocked = true;
            unlocked.Add(entity);
        }
        return unlocked.ToArray();
    }

    private bool AllActive(Entity entity)
    {
        var active = 0;
        foreach (var id in entity.properties)
        {
            if (GetProperty(id).IsActive) active++;
        }
        return active == entity.properties.Length;
    }

    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A map in insertion order whose replaced entries keep their place.</summary>
    private sealed class OrderedMap<T>
    {
        private readonly List<KeyValuePair<int, T>> _entries = new();
        private readonly Dictionary<int, int> _index = new();

        public IReadOnlyList<KeyValuePair<int, T>> Entries => _entries;

        public T Put(int id, T value)
        {
            if (_index.TryGetValue(id, out var at)) _entries[at] = new(id, value);
            else
            {
                _index[id] = _entries.Count;
                _entries.Add(new(id, value));
            }
            return value;
        }

        public bool TryGet(int id, out T value)
        {
            if (_index.TryGetValue(id, out var at))
            {
                value = _entries[at].Value;
                return true;
            }
            value = default!;
            return false;
        }
    }
}

internal static class Texts
{
    public static string Of<T>(IEnumerable<T>? values) =>
        values is null ? "null" : "[" + string.Join(", ", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture))) + "]";
}
