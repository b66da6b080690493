using System.Reflection;
using KV.Core.Resources;

namespace KV.Content.Templates;

/// <summary>Marks a static method <c>GameObject Build()</c> as the builder of the template at a resource path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>Registers every template builder of the game, and the readers of its configuration assets.</summary>
public static class GameTemplates
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, IReadOnlyList<(string Path, Func<GameObject> Build)>> _builders = new();

    /// <summary>The template paths the game builds in code.</summary>
    public static IReadOnlyList<string> Paths => Builders().Select(b => b.Path).ToArray();

    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        InstallFrom(host, typeof(GameTemplates).Assembly);
        ConfigAssets.RegisterReaders(host.Resources);
        KV.Core.Resources.AtlasNames.RegisterAtlases(host.Resources);
        KV.Combat.Skills.SkillConfigAssets.RegisterReaders(host.Resources);
        KV.Core.Gameplay.LayerUtils.DefineEngineLayers();
        MapTemplates.RegisterSpawners(host.Resources);
        WorldMapTemplates.RegisterLayouts(host.Resources);
        KV.Combat.Spawns.SpawnConfigJson.RegisterReaders(host.Resources);
        KV.Combat.Spawns.ConfigAssetLoader.RegisterReaders(host.Resources);
        KV.Combat.ResourcePreload2.RegisterReaders(host.Resources);
        KV.Combat.Input.ControllerConfig.RegisterReader(host.Resources);
        KV.Feature.MT.MasteryBookLayoutConfig.RegisterReader(host.Resources);
        KV.AI.Utils.RegisterReaders(host.Resources);
        KV.AI.Utils.Init();
        KV.Content.Characters.CharacterModels.Install(host.Resources);
        KV.Content.Materials.SkillMaterials.Install(host.Resources);
        WeaponLookTemplates.RegisterShowcase(host.Resources);
        KV.Core.Effects.InteractiveEnvironmentConfig.RegisterReader(host.Resources);
    }

    /// <summary>
    /// Registers the template builders of <paramref name="assembly"/> (another assembly of ours that builds templates
    /// over the game's, such as a workshop's), leaving a path that already has a template as it is.
    /// </summary>
    public static void InstallFrom(EngineHost host, Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var (path, build) in Builders(assembly))
        {
            // A builder is free to have been replaced by a fuller one registered before.
            if (!host.Resources.HasTemplate(path)) host.Resources.RegisterTemplate(path, build);
        }
    }

    private static IReadOnlyList<(string Path, Func<GameObject> Build)> Builders() => Builders(typeof(GameTemplates).Assembly);

    private static IReadOnlyList<(string Path, Func<GameObject> Build)> Builders(Assembly assembly) => _builders.GetOrAdd(assembly, Scan);

    private static IReadOnlyList<(string Path, Func<GameObject> Build)> Scan(Assembly assembly)
    {
        var list = new List<(string Path, Func<GameObject> Build)>();
        foreach (var m in MarkedMembers.Methods(assembly, typeof(TemplateAttribute)))
        {
            if (!m.IsStatic) continue;
            var attrs = m.GetCustomAttributes<TemplateAttribute>().ToArray();
            if (m.ReturnType != typeof(GameObject) || m.GetParameters().Length != 0)
                throw new InvalidOperationException($"Template builder {m.DeclaringType!.Name}.{m.Name} must be 'static GameObject ()'");
            var build = m.CreateDelegate<Func<GameObject>>();
            foreach (var a in attrs) list.Add((a.Path, build));
        }
        return list;
    }
}
