namespace KV.AI;

/// <summary>Typed get and set of blackboard values.</summary>
public interface IAiBlackboard
{
    T? Get<T>(string key);
    void Set<T>(T value, string key);
}

/// <summary>
/// The agent's memory: one table per value type, so one key can hold a float and an integer at the same time.
/// A key never written reads as the zero value of its type. Each type's table is typed, so reads and writes
/// of numbers do not box.
/// </summary>
public sealed class AiBlackboard : IAiBlackboard
{
    private readonly Dictionary<Type, object> _tables = new();

    public T? Get<T>(string key)
    {
        if (key is null) return default;
        if (!_tables.TryGetValue(typeof(T), out var table)) return default;
        return ((Dictionary<string, T>)table).TryGetValue(key, out var value) ? value : default;
    }

    public void Set<T>(T value, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_tables.TryGetValue(typeof(T), out var table))
        {
            table = new Dictionary<string, T>(StringComparer.Ordinal);
            _tables.Add(typeof(T), table);
        }
        ((Dictionary<string, T>)table)[key] = value;
    }

    public bool Has<T>(string key) =>
        key is not null && _tables.TryGetValue(typeof(T), out var table) && ((Dictionary<string, T>)table).ContainsKey(key);
}

/// <summary>The blackboard keys the framework writes.</summary>
public static class AiBlackboardKeys
{
    public const string Phase = "phase";
    public const string DungeonDataManager = "dungeonDataManager";
    public const string Empty = "empty";
    public const string EntitySelf = "entitySelf";
    public const string Global = "global";
    public const string Target = "target";
    public const string PromiseWorld = "promiseWorld";
    public const string SpawnPosition = "spawnPosition";
}

/// <summary>The fight phase of a monster, kept under "phase".</summary>
[Kelvaron.Engine.Json.JsonEnumAsNumber]
public enum AiPhase
{
    Phase1 = 0,
    Phase2 = 1,
    Phase3 = 2,
    Phase4 = 3,
}
