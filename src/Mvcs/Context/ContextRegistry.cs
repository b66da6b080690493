using System.Runtime.CompilerServices;
using Kelvaron.Engine;

namespace Kelvaron.Mvcs;

/// <summary>
/// The live contexts of one engine host, in creation order: the first holds the shared cross-context
/// binder, the last is the current context. Kept per host (per thread when there is no host), so hosts
/// running side by side never share contexts.
/// </summary>
public sealed class ContextRegistry
{
    private static readonly ConditionalWeakTable<EngineHost, ContextRegistry> ByHost = new();
    [ThreadStatic] private static ContextRegistry? _withoutHost;

    private readonly List<IContext> _contexts = new();
    private InjectionBinder? _crossContextBinder;

    /// <summary>The registry of the calling thread's engine host.</summary>
    public static ContextRegistry Current
    {
        get
        {
            var host = EngineHost.Current;
            if (host is not null) return ByHost.GetValue(host, static _ => new ContextRegistry());
            return _withoutHost ??= new ContextRegistry();
        }
    }

    public IReadOnlyList<IContext> Contexts => _contexts;

    /// <summary>The oldest live context (the application's root context), or null.</summary>
    public IContext? FirstContext => _contexts.Count > 0 ? _contexts[0] : null;

    /// <summary>The most recently created live context, or null.</summary>
    public IContext? CurrentContext => _contexts.Count > 0 ? _contexts[^1] : null;

    /// <summary>The binder shared by all live contexts; made with the first one and dropped when none is left.</summary>
    public InjectionBinder CrossContextBinder => _crossContextBinder ??= new InjectionBinder();

    internal void Add(IContext context)
    {
        if (!_contexts.Contains(context)) _contexts.Add(context);
    }

    internal void Remove(IContext context)
    {
        _contexts.Remove(context);
        if (_contexts.Count == 0) _crossContextBinder = null;
    }
}
