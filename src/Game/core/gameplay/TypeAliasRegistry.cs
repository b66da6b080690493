using System.Reflection;

namespace KV.Core.Gameplay;

/// <summary>
/// One shared map from a class alias stored in configuration data to the class's assembly-qualified name: every
/// class of the game's assembly that is or derives from the spawn configuration's node bases, the behaviour trees'
/// node bases or the reward logic, and carries its own alias marker, then those of the skill configuration's
/// polymorphic bases (actions, triggers, conditions, modifier configurations, effects, sound events), which the
/// skill frames, modifier presets and sound configuration name. The first class met for an alias keeps it. Built
/// on the first request; every configuration reader resolves its typed values through it (<see cref="Registry"/>),
/// while saved data keeps its own, narrower table.
/// </summary>
public static class TypeAliasRegistry
{
    private static readonly object Gate = new();
    private static Dictionary<string, string>? _map;

    /// <summary>The alias bases, in the order their classes are looked at.</summary>
    public static IReadOnlyList<Type> Bases { get; } =
    [
        .. KV.Combat.Spawns.SpawnConfigJson.PolymorphicBases,
        typeof(KV.AI.AiNode), typeof(KV.AI.AiService),
        typeof(KV.ES.AbsRewardLogic),
        .. KV.Combat.Skills.SkillConfigAliases.Bases,
    ];

    private static ClassAliasRegistry? _registry;

    /// <summary>The reader's table of the whole shared map, built once from it.</summary>
    public static ClassAliasRegistry Registry
    {
        get
        {
            lock (Gate) if (_registry is { } built) return built;
            var made = RegistryOf(Bases);
            lock (Gate) return _registry ??= made;
        }
    }

    public static IReadOnlyDictionary<string, string> GetAliasMap()
    {
        lock (Gate) return _map ??= Build(typeof(TypeAliasRegistry).Assembly, Bases);
    }

    public static Dictionary<string, string> Build(Assembly assembly, IReadOnlyList<Type> bases)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var types = MarkedMembers.Types(assembly, typeof(ClassAliasAttribute));
        foreach (var type in types)
        {
            foreach (var b in bases)
            {
                if (!type.IsClass || !b.IsAssignableFrom(type)) continue;
                if (type.GetCustomAttribute<ClassAliasAttribute>(inherit: false) is not { } marker) continue;
                if (type.AssemblyQualifiedName is { } name) map.TryAdd(marker.Alias, name);
            }
        }
        return map;
    }

    /// <summary>A reader's table of the shared map's classes that derive from <paramref name="bases"/>.</summary>
    public static ClassAliasRegistry RegistryOf(IReadOnlyList<Type> bases)
    {
        var registry = new ClassAliasRegistry();
        foreach (var (alias, name) in GetAliasMap())
        {
            if (Type.GetType(name) is not { } type || !bases.Any(b => b.IsAssignableFrom(type))) continue;
            if (registry.TryResolve(alias, out var first) && first != type) continue;
            registry.Register(type, alias);
        }
        return registry;
    }
}
