using System.Runtime.CompilerServices;

namespace Kelvaron.Engine;

/// <summary>
/// One instance of an engine system per host, created on first use. Keeping the systems beside the host
/// (not in statics) lets tests run hosts in parallel without sharing colliders, animations or particles.
/// </summary>
internal static class HostSystems<T> where T : class
{
    private static readonly ConditionalWeakTable<EngineHost, T> Table = new();

    public static T Get(EngineHost host, Func<EngineHost, T> create)
    {
        if (Table.TryGetValue(host, out var existing)) return existing;
        lock (Table)
        {
            if (Table.TryGetValue(host, out existing)) return existing;
            var made = create(host);
            Table.Add(host, made);
            return made;
        }
    }
}
