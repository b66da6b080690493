using System.Runtime.CompilerServices;

namespace KV.Core.Resources;

/// <summary>
/// State that the game keeps once per running engine (caches, camera maps), so engines running side by side
/// in tests never see each other's entries. Without an engine on the thread, one copy per thread.
/// </summary>
public static class PerHost<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<EngineHost, T> ByHost = new();
    [ThreadStatic] private static T? _withoutHost;

    public static T Get()
    {
        var host = EngineHost.Current;
        if (host is not null) return ByHost.GetValue(host, static _ => new T());
        return _withoutHost ??= new T();
    }

    /// <summary>Drop the state of the current engine (a new one is made on the next use).</summary>
    public static void Reset()
    {
        var host = EngineHost.Current;
        if (host is not null) ByHost.Remove(host);
        else _withoutHost = null;
    }
}
