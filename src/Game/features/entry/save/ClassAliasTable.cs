using System.Reflection;

namespace KV.ES;

/// <summary>
/// The class aliases that saved data may name in its type hints: every class of the game that derives from
/// one of the alias bases and declares a <see cref="ClassAliasAttribute"/>. Type hints resolve only through
/// this table, never by a class name from the data. Built once and cached.
/// </summary>
public static class ClassAliasTable
{
    private static readonly object Gate = new();
    private static readonly List<Type> Bases = [typeof(AbsRewardLogic), .. KV.Combat.Skills.SkillConfigAliases.Bases];
    private static ClassAliasRegistry? _registry;

    /// <summary>Adds a base class whose marked subclasses may appear in saved data (before the first use).</summary>
    public static void AddBase(Type baseType)
    {
        lock (Gate)
        {
            if (!Bases.Contains(baseType)) Bases.Add(baseType);
            _registry = null;
        }
    }

    public static ClassAliasRegistry Registry
    {
        get
        {
            lock (Gate) return _registry ??= Build(typeof(ClassAliasTable).Assembly, Bases);
        }
    }

    /// <summary>Builds the table from the marked subclasses of <paramref name="bases"/>; a repeated alias keeps the first class.</summary>
    public static ClassAliasRegistry Build(Assembly assembly, IEnumerable<Type> bases)
    {
        var registry = new ClassAliasRegistry();
        var baseList = bases.ToList();
        foreach (var type in MarkedMembers.Types(assembly, typeof(ClassAliasAttribute)).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!type.IsClass || !baseList.Any(b => b.IsAssignableFrom(type))) continue;
            var marker = type.GetCustomAttribute<ClassAliasAttribute>(inherit: false);
            if (marker is null) continue;
            if (registry.TryResolve(marker.Alias, out var first) && first != type)
            {
                Log.Error($"Class alias '{marker.Alias}' of {type.FullName} is already used by {first.FullName}; the first keeps it");
                continue;
            }
            registry.Register(type, marker.Alias);
        }
        return registry;
    }
}
