using System.Reflection;

namespace Kelvaron.Engine;

/// <summary>
/// Marks a static method <c>void Build(Scene scene)</c> as the builder of a scene by name.
/// Developer scenes (galleries, test harnesses) are registered only in developer mode.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SceneBuilderAttribute(string name, bool developerOnly = false) : Attribute
{
    public string Name { get; } = name;
    public bool DeveloperOnly { get; } = developerOnly;
}

/// <summary>Registers the scene builders found in the given assemblies (our own assemblies only).</summary>
public static class SceneCatalog
{
    public static IReadOnlyList<string> RegisterAll(SceneManager scenes, bool developer, params Assembly[] assemblies)
    {
        var names = new List<string>();
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            foreach (var m in MarkedMembers.Methods(asm, typeof(SceneBuilderAttribute)))
            {
                if (!m.IsStatic) continue;
                var type = m.DeclaringType!;
                var attr = m.GetCustomAttribute<SceneBuilderAttribute>()!;
                if (attr.DeveloperOnly && !developer) continue;
                var ps = m.GetParameters();
                if (m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(Scene))
                    throw new InvalidOperationException($"Scene builder {type.Name}.{m.Name} must be 'static void (Scene)'");
                var owner = $"{type.FullName}.{m.Name}";
                // Two builders under one name would make the winner depend on reflection order.
                if (owners.TryGetValue(attr.Name, out var first))
                    throw new InvalidOperationException($"Scene '{attr.Name}' has two builders: {first} and {owner}");
                owners[attr.Name] = owner;
                var build = m.CreateDelegate<Action<Scene>>();
                scenes.Register(attr.Name, build);
                names.Add(attr.Name);
            }
        }
        return names;
    }
}
