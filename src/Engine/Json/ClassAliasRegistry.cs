using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Kelvaron.Engine.Json;

/// <summary>
/// The allow-list of classes that typed JSON values may name. A "__type__" text resolves only through
/// this table, never through a reflection lookup by name, so data cannot make the reader build an
/// arbitrary class. Safe to use from several threads.
/// </summary>
public sealed class ClassAliasRegistry
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Type> _byAlias = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _byType = new();

    /// <summary>
    /// Also resolve a qualified name by its last segment: "Some.Namespace.Alias, module" finds "Alias". Off by
    /// default; a table whose aliases are bare class names turns it on.
    /// </summary>
    public bool MatchLastNameSegment { get; init; }

    /// <summary>The table the game fills at start-up; <see cref="JsonMapper.Default"/> reads it.</summary>
    public static ClassAliasRegistry Default { get; } = new();

    /// <summary>
    /// Registers <paramref name="alias"/> for <paramref name="type"/>. Registering the same pair again does
    /// nothing; the same alias for another type throws. A type may have several aliases (old names); the
    /// first one registered is the one written.
    /// </summary>
    public void Register(Type type, string alias)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(alias)) throw new ArgumentException("A class alias must not be empty.", nameof(alias));
        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException($"Class alias '{alias}' must name a closed class, not {type.FullName}.", nameof(type));
        }

        lock (_lock)
        {
            if (_byAlias.TryGetValue(alias, out var existing))
            {
                if (existing == type) return;
                throw new InvalidOperationException(
                    $"Class alias '{alias}' is already registered for {existing.FullName}; it cannot also name {type.FullName}.");
            }

            _byAlias.Add(alias, type);
            _byType.TryAdd(type, alias);
        }
    }

    public void Register<T>(string alias) => Register(typeof(T), alias);

    /// <summary>Registers every class of <paramref name="assembly"/> that carries <see cref="ClassAliasAttribute"/>; returns how many.</summary>
    public int RegisterMarkedTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var count = 0;
        foreach (var type in MarkedMembers.Types(assembly, typeof(ClassAliasAttribute)))
        {
            var marker = type.GetCustomAttribute<ClassAliasAttribute>(inherit: false);
            if (marker is null) continue;
            Register(type, marker.FullAssembleName);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Resolves a "__type__" text: the alias alone, or "alias, module" whose module part is ignored (and, with
    /// <see cref="MatchLastNameSegment"/>, a qualified name by its last segment).
    /// </summary>
    public bool TryResolve(string typeText, [NotNullWhen(true)] out Type? type)
    {
        ArgumentNullException.ThrowIfNull(typeText);
        lock (_lock)
        {
            if (_byAlias.TryGetValue(typeText, out type)) return true;
            var comma = typeText.IndexOf(',');
            var name = comma >= 0 ? typeText[..comma].Trim() : typeText.Trim();
            if (comma >= 0 && _byAlias.TryGetValue(name, out type)) return true;
            if (!MatchLastNameSegment) return false;
            var dot = name.LastIndexOf('.');
            return dot >= 0 && _byAlias.TryGetValue(name[(dot + 1)..], out type);
        }
    }

    /// <summary>Like <see cref="TryResolve"/>, but an unknown alias throws a <see cref="JsonMappingException"/> naming it.</summary>
    public Type Resolve(string typeText) =>
        TryResolve(typeText, out var type)
            ? type
            : throw new JsonMappingException($"Unknown class alias '{typeText}': it is not in the class alias registry.");

    public bool TryGetAlias(Type type, [NotNullWhen(true)] out string? alias)
    {
        lock (_lock) return _byType.TryGetValue(type, out alias);
    }

    /// <summary>A copy of the table, alias to class.</summary>
    public IReadOnlyDictionary<string, Type> Snapshot()
    {
        lock (_lock) return new Dictionary<string, Type>(_byAlias, StringComparer.Ordinal);
    }
}
